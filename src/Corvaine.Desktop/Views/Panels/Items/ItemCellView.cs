using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Items;

/// <summary>One square item cell: the item's picture (or a faint background picture when empty), the amount in a corner, a gold border while selected.</summary>
public sealed class ItemCellView
{
    private static readonly Color Faint = new(40, 40, 40, 60);
    private readonly WidgetKit _kit;
    private readonly Image _picture;
    private readonly Image _background;
    private readonly Label _count;
    private readonly SelectableFrame _frame;

    /// <summary>A cell of <paramref name="size"/> pixels (at 100 %) whose presses run <paramref name="click"/>.</summary>
    public ItemCellView(WidgetKit kit, int size, Action click)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(click);
        _kit = kit;
        int inner = size - 8;
        _background = kit.Picture(inner);
        _background.Color = Faint;
        _background.HorizontalAlignment = HorizontalAlignment.Center;
        _background.VerticalAlignment = VerticalAlignment.Center;
        _picture = kit.Picture(inner);
        _picture.HorizontalAlignment = HorizontalAlignment.Center;
        _picture.VerticalAlignment = VerticalAlignment.Center;
        _count = new Label
        {
            Font = kit.Theme.Small,
            TextColor = Theme.Text,
            Background = Theme.Brush(new Color(0, 0, 0, 170)),
            Padding = new Thickness(kit.Theme.Px(3), 0),
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Bottom,
        };
        var face = new Panel { Width = kit.Theme.Px(inner), Height = kit.Theme.Px(inner) };
        face.Widgets.Add(_background);
        face.Widgets.Add(_picture);
        face.Widgets.Add(_count);
        _frame = new SelectableFrame(kit, face, new Thickness(kit.Theme.Px(2)), new Color(0x14, 0x16, 0x1b), click);
        Root = _frame.Button;
    }

    /// <summary>The cell's widget.</summary>
    public Widget Root { get; }

    /// <summary>Shows the cell's state: the picture and amount when <paramref name="filled"/>, otherwise the faint background picture.</summary>
    public void Sync(bool filled, string image, string amount, bool isSelected, string tooltip, string backgroundImage = "")
    {
        WidgetKit.Show(_picture, filled);
        if (filled)
        {
            _kit.SetPicture(_picture, image);
        }
        WidgetKit.Show(_background, !filled && backgroundImage.Length > 0);
        if (!filled)
        {
            _kit.SetPicture(_background, backgroundImage);
        }
        WidgetKit.Set(_count, amount);
        WidgetKit.Show(_count, filled && amount.Length > 0);
        _frame.Select(isSelected);
        WidgetKit.SetTooltip(_frame.Button, tooltip);
    }
}
