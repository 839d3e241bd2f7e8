using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The corner stack of notices; a click opens what the notice is about.</summary>
public sealed class NoticesView : IPanelView
{
    private readonly UINotices model;
    private readonly WidgetKit kit;
    private readonly VerticalStackPanel stack;
    private readonly List<Button> buttons = new();

    /// <summary>A view of <paramref name="model"/>.</summary>
    public NoticesView(WidgetKit kit, UINotices model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
        this.model = model;
        stack = kit.Column(6);
        stack.HorizontalAlignment = HorizontalAlignment.Right;
        stack.VerticalAlignment = VerticalAlignment.Bottom;
        stack.Margin = new Thickness(kit.Theme.Px(16));
        Root = stack;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        while (buttons.Count < model.shown.Count)
        {
            int index = buttons.Count;
            var button = kit.Button("", () => model.Click(index), primary: true);
            button.MinWidth = kit.Theme.Px(220);
            WidgetKit.LabelOf(button).HorizontalAlignment = HorizontalAlignment.Left;
            buttons.Add(button);
            stack.Widgets.Add(button);
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            bool shown = i < model.shown.Count;
            WidgetKit.Show(buttons[i], shown);
            if (shown)
            {
                WidgetKit.Set(WidgetKit.LabelOf(buttons[i]), model.shown[i].text);
            }
        }
    }
}
