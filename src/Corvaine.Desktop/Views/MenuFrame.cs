using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>A menu panel's frame: title, hint and body, a help button at the top right, and the help overlay over it all.</summary>
public sealed class MenuFrame
{
    private readonly UiContext context;
    private readonly string titleKey;
    private readonly string hintKey;
    private readonly UIHelpPanel help;
    private readonly Label title;
    private readonly Label hint;
    private readonly Widget frame;
    private readonly Button helpButton;
    private readonly Widget overlay;
    private readonly Label helpHeader;
    private readonly Label helpText;
    private readonly Button link;
    private readonly Button close;
    private readonly int margins;

    /// <summary>A frame titled by the term <paramref name="titleKey"/>, with <paramref name="body"/> under the hint and the overlay of <paramref name="help"/>.</summary>
    public MenuFrame(WidgetKit kit, UiContext context, string titleKey, string hintKey, UIHelpPanel help, Widget body)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(help);
        this.context = context;
        this.titleKey = titleKey;
        this.hintKey = hintKey;
        this.help = help;
        var theme = kit.Theme;
        title = kit.Heading();
        hint = kit.Hint();
        // Room on the right of the title for the help button.
        hint.Margin = new Thickness(0, 0, theme.Px(110), 0);
        frame = kit.Frame(title, hint, body);
        // The frame's padding on both sides and the scroll bar.
        margins = theme.Px(36) + theme.Px(16);

        helpButton = kit.Button("", help.Toggle);
        helpButton.HorizontalAlignment = HorizontalAlignment.Right;
        helpButton.VerticalAlignment = VerticalAlignment.Top;
        helpButton.Margin = new Thickness(0, theme.Px(14), theme.Px(24), 0);

        helpHeader = kit.Heading();
        helpText = kit.Text();
        helpText.Wrap = true;
        link = kit.Button("", help.link.Click);
        close = kit.Button("", () => help.OpenPanel(false), primary: true);
        var buttons = kit.Row(10);
        buttons.Widgets.Add(link);
        buttons.Widgets.Add(close);
        var box = kit.Column(12);
        box.Padding = new Thickness(theme.Px(20));
        box.Background = Theme.Brush(Theme.Card);
        box.Border = Theme.Brush(Theme.Accent);
        box.BorderThickness = new Thickness(1);
        box.Width = theme.Px(520);
        box.HorizontalAlignment = HorizontalAlignment.Center;
        box.VerticalAlignment = VerticalAlignment.Center;
        box.Widgets.Add(helpHeader);
        box.Widgets.Add(helpText);
        box.Widgets.Add(buttons);
        var backdrop = new Panel { Background = Theme.Brush(Theme.Backdrop), Visible = false };
        backdrop.Widgets.Add(box);
        overlay = backdrop;

        var root = new Panel();
        root.Widgets.Add(frame);
        root.Widgets.Add(helpButton);
        root.Widgets.Add(overlay);
        Root = root;
    }

    /// <summary>The panel's root widget.</summary>
    public Widget Root { get; }

    /// <summary>The width the body has, for cards that wrap.</summary>
    public int BodyWidth => Math.Max(0, frame.ActualBounds.Width - margins);

    /// <summary>Copies the titles and the help overlay's state.</summary>
    public void Sync()
    {
        WidgetKit.Set(title, context.T(titleKey));
        WidgetKit.Set(hint, context.T(hintKey));
        WidgetKit.Set(WidgetKit.LabelOf(helpButton), context.T("cardHelp"));
        WidgetKit.Show(overlay, help.helpPanel);
        WidgetKit.Set(helpHeader, help.headerText);
        WidgetKit.Set(helpText, help.helpText);
        WidgetKit.Set(WidgetKit.LabelOf(link), context.T("cardHelpLink"));
        WidgetKit.Show(link, help.link.visible);
        WidgetKit.Set(WidgetKit.LabelOf(close), context.T("cardClose"));
    }

    /// <summary>A help overlay model for the term <paramref name="helpKey"/>, with the link of the help texts.</summary>
    public static UIHelpPanel Help(UiContext context, string helpKey) =>
        new(context, helpKey, new UIButtonOpenUrl(context, "cardHelpLinkUrl"));
}
