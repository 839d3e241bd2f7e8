namespace Corvaine.Game.Payloads;

/// <summary>One entry of the crimes-won or crimes-lost ranking; the other count is 0.</summary>
public sealed class RankDatasKillDeath
{
    /// <summary>Position in the whole ranking, 0 for the best.</summary>
    public int no;
    public string? charName;
    public int kill;
    public int death;
}
