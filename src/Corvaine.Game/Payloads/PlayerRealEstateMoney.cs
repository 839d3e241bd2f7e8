namespace Corvaine.Game.Payloads;

/// <summary>The result of buying a property or collecting its income: the property and the player's money after it.</summary>
public sealed class PlayerRealEstateMoney
{
    public int realEstateHash;
    /// <summary>The player's money after the action.</summary>
    public int money;
}
