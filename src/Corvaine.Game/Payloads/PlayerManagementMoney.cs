namespace Corvaine.Game.Payloads;

/// <summary>The result of buying a business or collecting its income: the business and the player's money after it.</summary>
public sealed class PlayerManagementMoney
{
    public int managementHash;
    /// <summary>The player's money after the action.</summary>
    public int money;
}
