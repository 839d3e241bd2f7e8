using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One equipment cell: the worn item's picture, or the slot's background when nothing is worn; a press selects it, a double press takes the item off.</summary>
public sealed class UIEquipmentSlot(UiContext context, UIItemEquipUnequip? equipPanel) : IPanelModel
{
    /// <summary>The equipment index.</summary>
    public int no = -1;

    /// <summary>How long a series of presses lasts, in seconds.</summary>
    public double doubleClickTime = ClickSeries.DoubleClickTime;

    /// <summary>Presses in the current series.</summary>
    public int clickCount;

    /// <summary>When the current series began, in seconds since the app started.</summary>
    public double lastClickTime = double.NegativeInfinity;

    /// <summary>Whether an item is worn here (its picture shown, the background hidden).</summary>
    public bool filled;

    /// <summary>The worn item's picture path.</summary>
    public string image = "";

    /// <summary>The picture shown faintly while nothing is worn: the first item the shop sells for the slot's kind, if any.</summary>
    public string backgroundImage = "";

    /// <summary>The kind of item the slot takes, in words.</summary>
    public string kindText = "";

    /// <summary>Whether the equip panel shows this cell (an item is worn there and selected).</summary>
    public bool equipSelected;

    /// <summary>The tooltip of the cell.</summary>
    public string tooltip = "";

    // What the tooltip was written for; it is written again only when the slot or the language changed.
    private (int no, ScriptableItem? item, string language) _tooltipFor = (-1, null, "");

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        var item = ItemMoves.EquippedItem(mirror, no);
        filled = item != null;
        image = item?.image ?? "";
        kindText = KindText(mirror);
        backgroundImage = BackgroundImage(mirror);
        equipSelected = filled && equipPanel is { bInventory: false } e && e.no == no;
        var key = (no, item, context.terms.CurrentLanguageCode);
        if (key != _tooltipFor)
        {
            tooltip = Tooltip(mirror);
            _tooltipFor = key;
        }
    }

    /// <summary>The tooltip text: the worn item's name, kind and figures and that a double press takes it off; the slot's kind when empty.</summary>
    public string Tooltip(Player mirror)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        if (ItemMoves.EquippedItem(mirror, no) is not { } item)
        {
            return ItemTexts.WithValue(context, "tipEmptySlot", KindText(mirror));
        }
        string text = ItemTexts.Tooltip(context, item, null);
        return item is EquipmentItem ? text + "\n" + context.T("tipUnequipHint") : text;
    }

    /// <summary>A press: selects the cell in the equip panel; a second press within the double-click time moves the worn item into the first empty inventory slot.</summary>
    public void Click()
    {
        bool doubleClick = ClickSeries.Press(context.appTime(), doubleClickTime, ref clickCount, ref lastClickTime);
        if (doubleClick)
        {
            ItemMoves.Unequip(context, no);
            return;
        }
        equipPanel?.SetItem(false, no);
    }

    private string KindText(Player mirror) =>
        no >= 0 && no < mirror.equipmentInfo.Length ? context.T(ItemTexts.KindKey(mirror.equipmentInfo[no].requiredCategory)) : "";

    private string BackgroundImage(Player mirror)
    {
        if (no < 0 || no >= mirror.equipmentInfo.Length)
        {
            return "";
        }
        var stock = context.content.ShopListFor(mirror.equipmentInfo[no].requiredCategory)?.items;
        return stock is { Count: > 0 } ? stock[0].image : "";
    }
}
