using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The buy/sell panel: the figures of the selected shop row (to buy) or inventory slot (to sell), and one button that trades one piece.</summary>
/// <remarks>
/// The selection stays until another row or cell is pressed; every frame the panel looks it up again, so a sale that
/// empties the slot hides the panel on the next frame. Only equipment is traded here: any other item hides the panel,
/// and its button then sends nothing.
/// </remarks>
public sealed class UIItemBuySell(UiContext context) : IPanelModel
{
    /// <summary>Whether the selection is an inventory slot (true) or a shop row (false).</summary>
    public bool bInventory;

    /// <summary>The shop category of a shop selection.</summary>
    public PlayerEquipmentTypes eqType;

    /// <summary>The inventory index or the index in the category's shop list; −1 before anything is selected.</summary>
    public int no = -1;

    /// <summary>Whether the panel shows.</summary>
    public bool panelVisible;

    /// <summary>Whether the figures show.</summary>
    public bool statsVisible;

    /// <summary>The item's picture path.</summary>
    public string image = "";

    /// <summary>The item's definition name.</summary>
    public string itemName = "";

    /// <summary>The item's description.</summary>
    public string decsription = "";

    /// <summary>Attack bonus.</summary>
    public string attack = "";

    /// <summary>Defense bonus.</summary>
    public string defense = "";

    /// <summary>Inventory size bonus.</summary>
    public string bagSize = "";

    /// <summary>Strength needed.</summary>
    public string strengthReq = "";

    /// <summary>Intelligence needed.</summary>
    public string intelligenceReq = "";

    /// <summary>Whether the mirror meets the item's requirements (the requirement figures turn red otherwise).</summary>
    public bool requirementsMet = true;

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
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        var item = Selected(mirror);
        if (item is not EquipmentItem equipment)
        {
            statsVisible = false;
            panelVisible = false;
            return;
        }
        image = equipment.image;
        itemName = equipment.name;
        decsription = equipment.description;
        attack = UIUtils.Decimal(equipment.attackBonus);
        defense = UIUtils.Decimal(equipment.defenseBonus);
        bagSize = UIUtils.Decimal(equipment.inventorySizeBonus);
        strengthReq = UIUtils.Decimal(equipment.strengthRequirement);
        intelligenceReq = UIUtils.Decimal(equipment.intelligenceRequirement);
        requirementsMet = equipment.CanUse(mirror, bInventory ? no : -1);
        buySellPriceLabel = context.T(bInventory ? "itemSellPrice" : "itemBuyPrice");
        buySellPriceText = UIUtils.Decimal(bInventory ? equipment.sellPrice : equipment.buyPrice);
        buySellText = context.T(bInventory ? "SELL" : "BUY");
        statsVisible = true;
        panelVisible = true;
    }

    /// <summary>The button: sells one piece of the selected slot, or buys one piece of the selected shop row; nothing when the panel would not show the item.</summary>
    public void Click() => context.Send((client, mirror) =>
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

    /// <summary>The selected item as the mirror and the shop hold it now, or null when the selection names nothing.</summary>
    public ScriptableItem? Selected(Player mirror)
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
