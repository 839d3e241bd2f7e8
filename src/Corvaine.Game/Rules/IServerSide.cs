namespace Corvaine.Game.Rules;

/// <summary>What a running server offers the rules of a player it holds: replies, storage and guild hooks.</summary>
/// <remarks>A player created without one lives where no server runs (the client's mirror) and skips these effects.</remarks>
public partial interface IServerSide
{
    /// <summary>Sends the player its current health (message 30).</summary>
    void SyncHealth(Player player);

    /// <summary>Stores the player's crime points and money at once, in the row of its character name.</summary>
    void SaveCrimePointMoney(Player player);

    /// <summary>Brings the player's crime points into its guild's record.</summary>
    void SetGuildCrimePoint(Player player);
}
