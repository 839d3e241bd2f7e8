using Corvaine.Game.Content;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One shop row: the item's picture and definition name; a press shows it in the buy/sell panel.</summary>
public sealed class UIShopSlot(UiContext context, UIItemBuySell? buySellPanel)
{
    /// <summary>The row's shop category.</summary>
    public PlayerEquipmentTypes eqType;

    /// <summary>The row's index in the category's shop list.</summary>
    public int no = -1;

    /// <summary>The item of the row.</summary>
    public ScriptableItem? scriptableItem;

    /// <summary>Whether the picture shows (an item with a hash other than 0).</summary>
    public bool imageVisible;

    /// <summary>The picture path.</summary>
    public string image = "";

    /// <summary>The item's definition name.</summary>
    public string textName = "";

    /// <summary>The price of one piece.</summary>
    public string priceText = "";

    /// <summary>Whether the buy/sell panel shows this row.</summary>
    public bool selected;

    /// <summary>The tooltip of the row.</summary>
    public string tooltip = "";

    // What the tooltip was written for; it is written again only when the item or the language changed.
    private (ScriptableItem? item, string language) _tooltipFor = (null, "");

    /// <summary>Binds the row to item <paramref name="index"/> of the shop list of <paramref name="category"/> and redraws it.</summary>
    public void Bind(PlayerEquipmentTypes category, int index, ScriptableItem? item)
    {
        eqType = category;
        no = index;
        scriptableItem = item;
        imageVisible = item is { hash: not 0 };
        if (imageVisible)
        {
            image = item!.image;
            textName = context.T(item.name);
            priceText = FigureText.Grouped(context, item.buyPrice);
        }
        selected = buySellPanel is { bInventory: false } panel && panel.eqType == eqType && panel.no == no;
        var key = (item, context.terms.CurrentLanguageCode);
        if (key != _tooltipFor)
        {
            tooltip = Tooltip();
            _tooltipFor = key;
        }
    }

    /// <summary>The tooltip text: the item's name, kind, figures and price.</summary>
    public string Tooltip() =>
        scriptableItem is { hash: not 0 } item
            ? ItemTexts.Tooltip(context, item, ItemTexts.WithValue(context, "tipPrice", FigureText.Grouped(context, item.buyPrice)))
            : "";

    /// <summary>A press: the buy/sell panel shows this row.</summary>
    public void Click() => buySellPanel?.SetItem(false, eqType, no);
}
