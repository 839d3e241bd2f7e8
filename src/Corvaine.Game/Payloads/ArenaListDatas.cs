namespace Corvaine.Game.Payloads;

/// <summary>One possible arena opponent around the requester's own standing.</summary>
public sealed class ArenaListDatas
{
    /// <summary>Position within the list, from 0.</summary>
    public int no;
    /// <summary>The character name; null for a row without one.</summary>
    public string? name;
    public int crimePoints;
}
