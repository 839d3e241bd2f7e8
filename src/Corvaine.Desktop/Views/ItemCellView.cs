/*
 * Draws one inventory slot as a button whose face stacks a faint background picture, the item's
 * picture and an amount label. The constructor builds the widgets once; Sync may then be called
 * repeatedly and switches visibility, pictures and border to match the slot. The cell knows
 * nothing of the slot itself: state comes in through Sync, and presses go out through the click
 * action.
 */
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>One square item cell: the item's picture (or a faint background picture when empty), the amount in a corner, a gold border while selected.</summary>
public sealed class ItemCellView
{
    private static readonly Color Faint = new(40, 40, 40, 60);
    private readonly WidgetKit kit;
    private readonly Image picture;
    private readonly Image background;
    private readonly Label count;
    private readonly Button button;
    /// <summary>
    /// What the border shows at present. It starts as false, which matches the plain card border
    /// set in the constructor.
    /// </summary>
    private bool selected;

    /// <summary>A cell of <paramref name="size"/> pixels (at 100 %) whose presses run <paramref name="click"/>.</summary>
    public ItemCellView(WidgetKit kit, int size, Action click)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(click);
        this.kit = kit;
        // Leaves room for padding and border, 2 each on both sides: 2 * (2 + 2) = 8, so a cell of
        // 64 has a face of 56.
        int inner = size - 8;
        background = kit.Picture(inner);
        background.Color = Faint;
        background.HorizontalAlignment = HorizontalAlignment.Center;
        background.VerticalAlignment = VerticalAlignment.Center;
        picture = kit.Picture(inner);
        picture.HorizontalAlignment = HorizontalAlignment.Center;
        picture.VerticalAlignment = VerticalAlignment.Center;
        count = new Label
        {
            Font = kit.Theme.Small,
            TextColor = Theme.Text,
            Background = Theme.Brush(new Color(0, 0, 0, 170)),
            Padding = new Thickness(kit.Theme.Px(3), 0),
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Bottom,
        };
        var face = new Panel { Width = kit.Theme.Px(inner), Height = kit.Theme.Px(inner) };
        // Later widgets are drawn over earlier ones, so the amount has to be added last to stay
        // readable on top of the picture.
        face.Widgets.Add(background);
        face.Widgets.Add(picture);
        face.Widgets.Add(count);
        button = new Button
        {
            Content = face,
            Padding = new Thickness(kit.Theme.Px(2)),
            Background = Theme.Brush(new Color(0x14, 0x16, 0x1b)),
            OverBackground = Theme.Brush(Color.Lerp(Theme.Card, Color.White, 0.1f)),
            PressedBackground = Theme.Brush(Color.Lerp(Theme.Card, Color.Black, 0.3f)),
            BorderThickness = new Thickness(kit.Theme.Px(2)),
            Border = Theme.Brush(Theme.Card),
        };
        button.Click += (_, _) => click();
        Root = button;
    }

    /// <summary>The cell's widget.</summary>
    public Widget Root { get; }

    /// <summary>Shows the cell's state: the picture and amount when <paramref name="filled"/>, otherwise the faint background picture.</summary>
    public void Sync(bool filled, string image, string amount, bool isSelected, string tooltip, string backgroundImage = "")
    {
        // The item's picture and the background are never visible together, since one needs filled
        // and the other its opposite.
        WidgetKit.Show(picture, filled);
        if (filled)
        {
            // Set only while filled, so an emptied cell keeps its last picture hidden until it is
            // filled again.
            kit.SetPicture(picture, image);
        }
        // An empty name means no background picture, and the unfilled cell then shows just the
        // button.
        WidgetKit.Show(background, !filled && backgroundImage.Length > 0);
        if (!filled)
        {
            kit.SetPicture(background, backgroundImage);
        }
        WidgetKit.Set(count, amount);
        // An amount such as "12" shows on a filled cell; an empty one hides the label, so its dark
        // backing does not remain as a small box.
        WidgetKit.Show(count, filled && amount.Length > 0);
        // A new border brush is requested only when the selection changes, not on every Sync.
        if (selected != isSelected)
        {
            selected = isSelected;
            button.Border = Theme.Brush(isSelected ? Theme.Accent : Theme.Card);
        }
        WidgetKit.SetTooltip(button, tooltip);
    }
}
