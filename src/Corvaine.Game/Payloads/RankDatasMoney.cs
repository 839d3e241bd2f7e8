namespace Corvaine.Game.Payloads;

/// <summary>One entry of the money ranking.</summary>
public sealed class RankDatasMoney
{
    /// <summary>Position in the whole ranking, 0 for the best.</summary>
    public int no;
    public string? charName;
    public int money;
}
