using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One inventory cell: the item's picture and amount, or nothing for an empty slot; a press selects it, a double press puts it on.</summary>
public sealed class UIInventorySlot(UiContext context, UIItemEquipUnequip? equipPanel, UIItemBuySell? buySellPanel) : IPanelModel
{
    /// <summary>The inventory index; −1 while unbound.</summary>
    public int no = -1;

    /// <summary>How long a series of presses lasts, in seconds.</summary>
    public double doubleClickTime = ClickSeries.DoubleClickTime;

    /// <summary>Presses in the current series.</summary>
    public int clickCount;

    /// <summary>When the current series began, in seconds since the app started.</summary>
    public double lastClickTime = double.NegativeInfinity;

    /// <summary>Whether the slot holds something (picture and amount shown).</summary>
    public bool filled;

    /// <summary>The item's picture path.</summary>
    public string image = "";

    /// <summary>The amount in the slot.</summary>
    public string countText = "";

    /// <summary>Whether the equip panel shows this cell (an item is there and selected).</summary>
    public bool equipSelected;

    /// <summary>Whether the buy/sell panel shows this cell (an item is there and selected).</summary>
    public bool saleSelected;

    /// <summary>The tooltip of the cell: the item's figures, or nothing for an empty slot.</summary>
    public string tooltip = "";

    // What the tooltip was written for; it is written again only when the slot or the language changed.
    private (int no, ScriptableItem? item, int amount, string language) _tooltipFor = (-1, null, -1, "");

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        var item = ItemMoves.InventoryItem(mirror, no);
        filled = item != null;
        image = item?.image ?? "";
        countText = item != null ? FigureText.Grouped(context, mirror.inventory[no].amount) : "";
        // An emptied cell keeps the selection (an item landing there shows again) but not the highlight.
        equipSelected = filled && equipPanel is { bInventory: true } e && e.no == no;
        saleSelected = filled && buySellPanel is { bInventory: true } s && s.no == no;
        var key = (no, item, item != null ? mirror.inventory[no].amount : 0, context.terms.CurrentLanguageCode);
        if (key != _tooltipFor)
        {
            tooltip = Tooltip(mirror);
            _tooltipFor = key;
        }
    }

    /// <summary>The tooltip text: name, kind and figures, what the shop pays for it, and that a double press puts it on.</summary>
    public string Tooltip(Player mirror)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        if (ItemMoves.InventoryItem(mirror, no) is not { } item)
        {
            return "";
        }
        string priceLine = item switch
        {
            SmugglingItem => context.T("tipSmuggling"),
            EquipmentItem when item.sellable => ItemTexts.WithValue(context, "tipSellsFor", FigureText.Grouped(context, item.sellPrice)),
            EquipmentItem => context.T("tipNotSellable"),
            _ => "",
        };
        string text = ItemTexts.Tooltip(context, item, priceLine);
        if (mirror.inventory[no].amount > 1)
        {
            text += "\n" + ItemTexts.WithValue(context, "tipAmount", FigureText.Grouped(context, mirror.inventory[no].amount));
        }
        return item is EquipmentItem ? text + "\n" + context.T("tipEquipHint") : text;
    }

    /// <summary>A press: selects the cell in the equip panel (and, for equipment, in the buy/sell panel); a second press within the double-click time puts the item on.</summary>
    public void Click()
    {
        bool doubleClick = ClickSeries.Press(context.appTime(), doubleClickTime, ref clickCount, ref lastClickTime);
        if (doubleClick)
        {
            ItemMoves.Equip(context, no);
            return;
        }
        equipPanel?.SetItem(true, no);
        if (buySellPanel != null && context.Mirror is { } mirror && ItemMoves.InventoryItem(mirror, no) is EquipmentItem equipment)
        {
            buySellPanel.SetItem(true, equipment.category, no);
        }
    }
}
