using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A menu panel's frame: title, hint and body, a help button at the top right, and the help overlay over it all.</summary>
public sealed class MenuFrame
{
    private readonly UiContext _context;
    private readonly string _titleKey;
    private readonly string _hintKey;
    private readonly UIHelpPanel _help;
    private readonly Label _title;
    private readonly Label _hint;
    private readonly Widget _frame;
    private readonly Button _helpButton;
    private readonly Widget _overlay;
    private readonly Label _helpHeader;
    private readonly Label _helpText;
    private readonly Button _close;
    private readonly int _margins;

    /// <summary>A frame titled by the term <paramref name="titleKey"/>, with <paramref name="body"/> under the hint and the overlay of <paramref name="help"/>.</summary>
    public MenuFrame(WidgetKit kit, UiContext context, string titleKey, string hintKey, UIHelpPanel help, Widget body)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(help);
        _context = context;
        _titleKey = titleKey;
        _hintKey = hintKey;
        _help = help;
        var theme = kit.Theme;
        _title = kit.Heading();
        _hint = kit.Hint();
        // Room on the right of the title for the help button.
        _hint.Margin = new Thickness(0, 0, theme.Px(110), 0);
        _frame = kit.Frame(_title, _hint, body);
        // The frame's padding on both sides and the scroll bar.
        _margins = theme.Px(36) + theme.Px(16);

        _helpButton = kit.Button("", help.Toggle);
        _helpButton.HorizontalAlignment = HorizontalAlignment.Right;
        _helpButton.VerticalAlignment = VerticalAlignment.Top;
        _helpButton.Margin = new Thickness(0, theme.Px(14), theme.Px(24), 0);

        _helpHeader = kit.Heading();
        _helpText = kit.Text();
        _helpText.Wrap = true;
        _close = kit.Button("", () => help.OpenPanel(false), primary: true);
        var buttons = kit.Row(10);
        buttons.Widgets.Add(_close);
        var box = kit.Column(12);
        box.Padding = new Thickness(theme.Px(20));
        box.Background = Theme.Brush(Theme.Card);
        box.Border = Theme.Brush(Theme.Accent);
        box.BorderThickness = new Thickness(1);
        box.Width = theme.Px(520);
        box.HorizontalAlignment = HorizontalAlignment.Center;
        box.VerticalAlignment = VerticalAlignment.Center;
        box.Widgets.Add(_helpHeader);
        box.Widgets.Add(_helpText);
        box.Widgets.Add(buttons);
        var backdrop = new Panel { Background = Theme.Brush(Theme.Backdrop), Visible = false };
        backdrop.Widgets.Add(box);
        _overlay = backdrop;

        var root = new Panel();
        root.Widgets.Add(_frame);
        root.Widgets.Add(_helpButton);
        root.Widgets.Add(_overlay);
        Root = root;
    }

    /// <summary>The panel's root widget.</summary>
    public Widget Root { get; }

    /// <summary>The width the body has, for cards that wrap.</summary>
    public int BodyWidth => Math.Max(0, _frame.ActualBounds.Width - _margins);

    /// <summary>Copies the titles and the help overlay's state.</summary>
    public void Sync()
    {
        WidgetKit.Set(_title, _context.T(_titleKey));
        WidgetKit.Set(_hint, _context.T(_hintKey));
        WidgetKit.Set(WidgetKit.LabelOf(_helpButton), _context.T("cardHelp"));
        WidgetKit.Show(_overlay, _help.helpPanel);
        WidgetKit.Set(_helpHeader, _help.headerText);
        WidgetKit.Set(_helpText, _help.helpText);
        WidgetKit.Set(WidgetKit.LabelOf(_close), _context.T("cardClose"));
    }

    /// <summary>The help button and the overlay's close button, for the window's layout file.</summary>
    public IEnumerable<(string name, Widget widget)> Probes => [("help:open", _helpButton), ("help:close", _close), ("help:overlay", _overlay)];

    /// <summary>Closes the help overlay when it shows.</summary>
    /// <returns>Whether it was shown.</returns>
    public bool CloseOverlay()
    {
        if (!_help.helpPanel)
        {
            return false;
        }
        _help.OpenPanel(false);
        return true;
    }
}
