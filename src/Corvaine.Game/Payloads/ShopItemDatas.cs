using Corvaine.Game.Content;

namespace Corvaine.Game.Payloads;

/// <summary>A shop or smuggling trade: the shop category, the index in its list (or inventory) and the amount.</summary>
public sealed class ShopItemDatas
{
    /// <summary>The shop list's category; None for sales and smuggling trades.</summary>
    public PlayerEquipmentTypes eqType;
    public int index;
    public int amount;
}
