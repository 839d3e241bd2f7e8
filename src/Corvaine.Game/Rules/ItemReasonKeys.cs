namespace Corvaine.Game.Rules;

/// <summary>The reason keys of the inventory, equipment and shop refusals; term keys the client translates, spelt as its table has them.</summary>
public static class ItemReasonKeys
{
    /// <summary>A slot index the player does not have.</summary>
    public const string Error = "error";

    /// <summary>The item cannot go into that equipment slot.</summary>
    public const string CantEquip = "cantequip";

    /// <summary>The swap would remove inventory slots that still hold items.</summary>
    public const string BagIsUsing = "bagisusing";

    /// <summary>The player is in jail.</summary>
    public const string Jailed = "Jailed";

    /// <summary>Not enough money, or not enough room, for the purchase.</summary>
    public const string NotEnoughMoney = "Notenoughtmoney";

    /// <summary>An empty slot, or an item the shop does not buy back.</summary>
    public const string NotSellable = "notSellable";
}
