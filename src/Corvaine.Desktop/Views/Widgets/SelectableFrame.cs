using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>The pressable frame of an item cell or shop row: lighter under the mouse, darker while pressed, and a border in the card colour that turns gold while its item is selected and white while it has the keyboard.</summary>
public sealed class SelectableFrame
{
    private bool _selected;

    /// <summary>A frame around <paramref name="content"/> on <paramref name="background"/> whose presses run <paramref name="click"/>.</summary>
    public SelectableFrame(WidgetKit kit, Widget content, Thickness padding, Color background, Action click)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(click);
        Button = new Button
        {
            Content = content,
            Padding = padding,
            Background = Theme.Brush(background),
            OverBackground = Theme.Brush(Color.Lerp(Theme.Card, Color.White, 0.1f)),
            PressedBackground = Theme.Brush(Color.Lerp(Theme.Card, Color.Black, 0.3f)),
            BorderThickness = new Thickness(kit.Theme.Px(2)),
            Border = Theme.Brush(Theme.Card),
            // While Tab has put the keyboard here, the edge is white, over the gold of a selection too.
            FocusedBorder = Theme.Brush(Color.White),
        };
        Button.Click += (_, _) => click();
    }

    /// <summary>The frame's widget.</summary>
    public Button Button { get; }

    /// <summary>Draws the border gold while <paramref name="selected"/>, in the card colour otherwise.</summary>
    public void Select(bool selected)
    {
        if (_selected != selected)
        {
            _selected = selected;
            Button.Border = Theme.Brush(selected ? Theme.Accent : Theme.Card);
        }
    }
}
