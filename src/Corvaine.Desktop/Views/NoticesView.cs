/*
 * Draws the model's shown notices as a stack of buttons whose clicks go back to the model by
 * position. Sync adds buttons when there are more notices than before and hides surplus ones
 * instead of removing them, so a button keeps its index for as long as the view exists.
 */
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The stack of notices above the panel, on the right; a click opens what the notice is about.</summary>
public sealed class NoticesView : IPanelView
{
    private readonly UINotices _model;
    private readonly WidgetKit _kit;
    private readonly VerticalStackPanel _stack;
    private readonly List<Button> _buttons = new();

    /// <summary>A view of <paramref name="model"/>.</summary>
    public NoticesView(WidgetKit kit, UINotices model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        _model = model;
        _stack = kit.Column(6);
        _stack.HorizontalAlignment = HorizontalAlignment.Right;
        _stack.VerticalAlignment = VerticalAlignment.Top;
        _stack.Margin = new Thickness(kit.Theme.Px(16), kit.Theme.Px(6), kit.Theme.Px(16), 0);
        Root = _stack;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Show(_stack, _model.shown.Count > 0);
        while (_buttons.Count < _model.shown.Count)
        {
            // The copy fixes the position for the handler; reading _buttons.Count inside the
            // lambda would give the count at the time of the click.
            int index = _buttons.Count;
            var button = _kit.Button("", () => _model.Click(index), primary: true);
            button.MinWidth = _kit.Theme.Px(220);
            WidgetKit.LabelOf(button).HorizontalAlignment = HorizontalAlignment.Left;
            _buttons.Add(button);
            _stack.Widgets.Add(button);
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            // With three buttons and one notice, button 0 is shown and 1 and 2 are hidden; their
            // texts are skipped because shown[i] would be out of range.
            bool shown = i < _model.shown.Count;
            WidgetKit.Show(_buttons[i], shown);
            if (shown)
            {
                WidgetKit.Set(WidgetKit.LabelOf(_buttons[i]), _model.shown[i].text);
            }
        }
    }
}
