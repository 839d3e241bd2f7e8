using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A small table of figures: a label on the left, its value right-aligned on the right, one row per figure; a hidden row takes no room.</summary>
public sealed class FigureRows
{
    private readonly WidgetKit _kit;
    private readonly List<(Grid row, Label label, Label value)> _rows = new();

    /// <summary>An empty table.</summary>
    public FigureRows(WidgetKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        Root = kit.Column(3);
    }

    /// <summary>The table's widget.</summary>
    public VerticalStackPanel Root { get; }

    /// <summary>Adds a row and returns its number.</summary>
    public int Add()
    {
        var row = new Grid { ColumnSpacing = _kit.Theme.Px(12) };
        row.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        row.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        var label = _kit.Text();
        label.TextColor = Theme.Secondary;
        var value = _kit.Figure();
        value.HorizontalAlignment = HorizontalAlignment.Right;
        Grid.SetColumn(value, 1);
        row.Widgets.Add(label);
        row.Widgets.Add(value);
        Root.Widgets.Add(row);
        _rows.Add((row, label, value));
        return _rows.Count - 1;
    }

    /// <summary>Shows row <paramref name="index"/> with its label and value (in <paramref name="colour"/>, body text by default), or hides it.</summary>
    public void Set(int index, bool visible, string label, string value, Color? colour = null)
    {
        var (row, labelWidget, valueWidget) = _rows[index];
        WidgetKit.Show(row, visible);
        WidgetKit.Set(labelWidget, label);
        WidgetKit.Set(valueWidget, value);
        WidgetKit.Colour(valueWidget, colour ?? Theme.Text);
    }
}
