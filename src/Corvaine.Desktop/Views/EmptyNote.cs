using Corvaine.Client.Ui;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>A panel's cards, or a line saying there is nothing here when the content has none.</summary>
public sealed class EmptyNote
{
    private readonly UiContext context;
    private readonly Label? note;

    /// <summary><paramref name="body"/> itself, or the line when <paramref name="count"/> is 0.</summary>
    public EmptyNote(WidgetKit kit, UiContext context, Widget body, int count)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.context = context;
        if (count > 0)
        {
            Root = body;
            return;
        }
        note = kit.Text(color: Theme.Secondary);
        Root = note;
    }

    /// <summary>The cards or the line.</summary>
    public Widget Root { get; }

    /// <summary>Follows the language.</summary>
    public void Sync()
    {
        if (note != null)
        {
            WidgetKit.Set(note, context.T("cardEmpty"));
        }
    }
}
