using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>One row of the smuggling market: the good's picture, name and price, how many the player holds, a count and the buy and sell buttons.</summary>
public sealed class UISmugglingSlot(UiContext context)
{
    /// <summary>The row's position in the price list.</summary>
    public int index;

    /// <summary>Money per unit, for buying and selling.</summary>
    public int price;

    /// <summary>The good of the row; null when the entry names no known definition.</summary>
    public ScriptableItem? scriptableItem;

    /// <summary>The count input; starts at one piece.</summary>
    public string count = "1";

    /// <summary>Whether picture, name and price show (a good with a hash other than 0).</summary>
    public bool visible;

    /// <summary>The picture's content path.</summary>
    public string? image;

    /// <summary>The good's translated name.</summary>
    public string nameText = "";

    /// <summary>The price.</summary>
    public string priceText = "";

    /// <summary>How many of the good the player holds.</summary>
    public string heldText = "";

    /// <summary>The buy button's label.</summary>
    public string buyText = "";

    /// <summary>The sell button's label.</summary>
    public string sellText = "";

    /// <summary>Binds the row to entry <paramref name="entryIndex"/> of the mirror's price list and draws it.</summary>
    public void Draw(Player mirror, int entryIndex)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        var entry = mirror.smugglingItems[entryIndex];
        index = entryIndex;
        price = entry.price;
        scriptableItem = mirror.content.Items.TryGet(entry.hash, out var item) ? item : null;
        visible = scriptableItem is { hash: not 0 };
        buyText = context.T("BUY");
        sellText = context.T("SELL");
        if (!visible)
        {
            return;
        }
        image = scriptableItem!.image;
        nameText = context.T(scriptableItem.name);
        priceText = FigureText.Grouped(context, price);
        heldText = context.T("smugglingHeld").Replace("{count}", FigureText.Grouped(context, mirror.InventoryCountItem(scriptableItem)), StringComparison.Ordinal);
    }

    /// <summary>Sells the count's pieces of the row's good.</summary>
    public void ClickSell()
    {
        if (Amount() is int amount)
        {
            int at = index;
            context.Send((client, _) => client.SellSmugglingItemRequest(at, amount));
        }
    }

    /// <summary>Buys the count's pieces of the row's good.</summary>
    public void ClickBuy()
    {
        if (Amount() is int amount)
        {
            int at = index;
            context.Send((client, _) => client.BuySmugglingItemRequest(at, amount));
        }
    }

    // A count of 0 or less trades one piece; a text that is no whole number trades nothing.
    private int? Amount() => UIUtils.TryInteger(count, out int amount) ? Math.Max(1, amount) : null;
}
