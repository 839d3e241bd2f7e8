using Corvaine.Client.Ui;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A panel's cards, or a line saying there is nothing here when the content has none.</summary>
public sealed class EmptyNote
{
    private readonly UiContext _context;
    private readonly Label? _note;

    /// <summary><paramref name="body"/> itself, or the line when <paramref name="count"/> is 0.</summary>
    public EmptyNote(WidgetKit kit, UiContext context, Widget body, int count)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _context = context;
        if (count > 0)
        {
            Root = body;
            return;
        }
        _note = kit.Text(color: Theme.Secondary);
        Root = _note;
    }

    /// <summary>The cards or the line.</summary>
    public Widget Root { get; }

    /// <summary>Follows the language.</summary>
    public void Sync()
    {
        if (_note != null)
        {
            WidgetKit.Set(_note, _context.T("cardEmpty"));
        }
    }
}
