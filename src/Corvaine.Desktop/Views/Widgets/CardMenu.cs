using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>The frame of a menu panel of cards: title, hint and help, the cards flowing in rows, or a line saying there is nothing here when there are none.</summary>
public sealed class CardMenu
{
    private readonly MenuFrame _frame;
    private readonly CardFlow _flow;
    private readonly EmptyNote _empty;

    /// <summary>A panel under <paramref name="titleKey"/> and <paramref name="hintKey"/> with the overlay of <paramref name="help"/>, showing <paramref name="cards"/> in their order.</summary>
    public CardMenu(WidgetKit kit, UiContext context, string titleKey, string hintKey, UIHelpPanel help, IReadOnlyList<Widget> cards)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(cards);
        _flow = new CardFlow(kit.Theme.Px(CardView.DefaultWidth), kit.Theme.Px(12));
        foreach (var card in cards)
        {
            _flow.Add(card);
        }
        _empty = new EmptyNote(kit, context, _flow.Root, cards.Count);
        _frame = new MenuFrame(kit, context, titleKey, hintKey, help, _empty.Root);
    }

    /// <summary>The panel's widget.</summary>
    public Widget Root => _frame.Root;

    /// <summary>Closes the help overlay when it shows.</summary>
    public bool CloseOverlay() => _frame.CloseOverlay();

    /// <summary>The frame's named widgets.</summary>
    public IEnumerable<(string name, Widget widget)> Probes => _frame.Probes;

    /// <summary>Follows the language and fits the cards to the panel's width; the cards themselves are synced by the view.</summary>
    public void Sync()
    {
        _frame.Sync();
        _empty.Sync();
        _flow.Reflow(_frame.BodyWidth);
    }
}
