namespace Corvaine.Game.Payloads;

/// <summary>One entry of the crime-points ranking.</summary>
public sealed class RankDatasCrimePoint
{
    /// <summary>Position in the whole ranking, 0 for the best.</summary>
    public int no;
    public string? charName;
    public int crimePoint;
}
