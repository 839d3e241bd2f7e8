using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The buy/sell panel: the figures of the selected shop row (to buy) or inventory slot (to sell), and one button that trades one piece.</summary>
/// <remarks>
/// The selection stays until another row or cell is pressed; every frame the panel looks it up again, so a sale that
/// empties the slot hides the panel on the next frame. Only equipment is traded here: any other item hides the panel,
/// and its button then sends nothing.
/// </remarks>
public sealed class UIItemBuySell(UiContext context) : UIItemPanel(context)
{
    /// <summary>Whether the selection is an inventory slot (true) or a shop row (false).</summary>
    public bool bInventory;

    /// <summary>The shop category of a shop selection.</summary>
    public PlayerEquipmentTypes eqType;

    /// <summary>The inventory index or the index in the category's shop list; −1 before anything is selected.</summary>
    public int no = -1;

    /// <summary>Inventory size bonus.</summary>
    public string bagSize = "";

    /// <summary>The label of the price: the shop price or the sale price.</summary>
    public string buySellPriceLabel = "";

    /// <summary>The price of one piece.</summary>
    public string buySellPriceText = "";

    /// <summary>The button's text: sell or buy.</summary>
    public string buySellText = "";

    /// <summary>Selects an inventory slot (<paramref name="bInventory"/> true, <paramref name="no"/> its index) or a shop row (<paramref name="eqType"/> and the index in its list).</summary>
    public void SetItem(bool bInventory, PlayerEquipmentTypes eqType, int no)
    {
        this.bInventory = bInventory;
        this.eqType = eqType;
        this.no = no;
    }

    /// <inheritdoc />
    protected override void Show(Player mirror, EquipmentItem equipment)
    {
        bagSize = FigureText.Grouped(Context, equipment.inventorySizeBonus);
        requirementsMet = equipment.CanUse(mirror, bInventory ? no : -1);
        buySellPriceLabel = Context.T(bInventory ? "itemSellPrice" : "itemBuyPrice");
        buySellPriceText = FigureText.Grouped(Context, bInventory ? equipment.sellPrice : equipment.buyPrice);
        buySellText = Context.T(bInventory ? "SELL" : "BUY");
    }

    /// <summary>The button: sells one piece of the selected slot, or buys one piece of the selected shop row; nothing when the panel would not show the item.</summary>
    public void Click() => Context.Send((client, mirror) =>
    {
        if (Selected(mirror) is not EquipmentItem equipment)
        {
            return;
        }
        if (bInventory)
        {
            client.SellShopItemRequest(no, 1);
        }
        else
        {
            client.BuyShopItemRequest(equipment.category, no, 1);
        }
    });

    /// <inheritdoc />
    public override ScriptableItem? Selected(Player mirror)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        if (bInventory)
        {
            return ItemMoves.InventoryItem(mirror, no);
        }
        var stock = mirror.content.ShopListFor(eqType)?.items;
        if (stock == null || no < 0 || no >= stock.Count)
        {
            return null;
        }
        var item = stock[no];
        return item.hash != 0 ? item : null;
    }
}
