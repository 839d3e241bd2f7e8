namespace Corvaine.Client.Ui.Panels;

/// <summary>The item panels of one shell: the shop, the inventory with the equipment cells and the two detail panels they share.</summary>
/// <remarks>
/// A shop row or inventory cell pressed in either menu panel selects into the same detail panels, as there is one of
/// each per shell. The two menu models update their parts in order: lists first, then the detail panel, so the panel
/// draws the selection made by the latest press.
/// </remarks>
public sealed class ItemPanels
{
    /// <summary>The item panels over <paramref name="context"/>.</summary>
    public ItemPanels(UiContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        BuySell = new UIItemBuySell(context);
        EquipUnequip = new UIItemEquipUnequip(context);
        Shop = new UIShop(context, BuySell);
        Inventory = new UIInventory(context, EquipUnequip, BuySell);
        ShopMenu = new Group(Shop, Inventory, BuySell);
        InventoryMenu = new Group(Inventory, EquipUnequip);
    }

    /// <summary>The buy/sell panel.</summary>
    public UIItemBuySell BuySell { get; }

    /// <summary>The equip panel.</summary>
    public UIItemEquipUnequip EquipUnequip { get; }

    /// <summary>The shop's categories and rows.</summary>
    public UIShop Shop { get; }

    /// <summary>The inventory and equipment cells.</summary>
    public UIInventory Inventory { get; }

    /// <summary>The shop menu panel's model: the rows, the inventory cells to sell from, the buy/sell panel.</summary>
    public IPanelModel ShopMenu { get; }

    /// <summary>The inventory menu panel's model: the inventory and equipment cells, the equip panel.</summary>
    public IPanelModel InventoryMenu { get; }

    private sealed class Group(params IPanelModel[] parts) : IPanelModel
    {
        public void Update()
        {
            foreach (var part in parts)
            {
                part.Update();
            }
        }
    }
}
