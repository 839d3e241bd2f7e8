using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Notices;

/// <summary>
/// The strip of notices above the panel: the newest ones side by side on the right, in a strip of one button's height
/// that is always there, so that nothing under it moves when a notice comes or goes; a click opens what the notice is about.
/// </summary>
public sealed class NoticesView : IPanelView
{
    private readonly UINotices _model;
    private readonly WidgetKit _kit;
    private readonly HorizontalStackPanel _stack;

    /// <summary>The most notices shown side by side: two fit beside each other in the smallest window at 150 %.</summary>
    public const int ShownAtOnce = 2;
    private readonly List<Button> _buttons = new();

    /// <summary>A view of <paramref name="model"/>.</summary>
    public NoticesView(WidgetKit kit, UINotices model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        _stack = kit.Row(6);
        _stack.HorizontalAlignment = HorizontalAlignment.Right;
        _stack.VerticalAlignment = VerticalAlignment.Top;
        var strip = new Panel
        {
            // A button's height (its line and its padding) and the space around it, in the colour of the panel below.
            Height = kit.Theme.Strong.LineHeight + 2 * kit.Theme.Px(7) + kit.Theme.Px(6),
            Padding = new Thickness(kit.Theme.Px(16), kit.Theme.Px(6), kit.Theme.Px(16), 0),
            Background = Theme.Brush(Theme.Panel),
        };
        strip.Widgets.Add(_stack);
        Root = strip;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        while (_buttons.Count < _model.shown.Count)
        {
            int index = _buttons.Count;
            var button = _kit.Button("", () => _model.Click(index), primary: true);
            button.MinWidth = _kit.Theme.Px(220);
            WidgetKit.LabelOf(button).HorizontalAlignment = HorizontalAlignment.Left;
            _buttons.Add(button);
            _stack.Widgets.Add(button);
        }
        int first = Math.Max(0, _model.shown.Count - ShownAtOnce);
        for (int i = 0; i < _buttons.Count; i++)
        {
            bool shown = i >= first && i < _model.shown.Count;
            WidgetKit.Show(_buttons[i], shown);
            if (shown)
            {
                WidgetKit.Set(WidgetKit.LabelOf(_buttons[i]), _model.shown[i].text);
            }
        }
    }
}
