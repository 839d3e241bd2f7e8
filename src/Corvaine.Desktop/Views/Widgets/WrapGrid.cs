using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>Widgets in reading order in a grid whose number of columns follows the room the panel has.</summary>
public sealed class WrapGrid
{
    private readonly List<Widget> _widgets = new();

    /// <summary>An empty grid with <paramref name="spacing"/> pixels (already scaled) between cells.</summary>
    public WrapGrid(int spacing, int columns)
    {
        Spacing = spacing;
        Root = new Grid { ColumnSpacing = spacing, RowSpacing = spacing };
        SetColumns(columns);
    }

    /// <summary>The grid's widget.</summary>
    public Grid Root { get; }

    /// <summary>The space between cells, in pixels.</summary>
    public int Spacing { get; }

    /// <summary>The number of columns.</summary>
    public int Columns { get; private set; }

    /// <summary>The widgets, in reading order.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>Adds a widget after the last.</summary>
    public void Add(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        Place(widget, _widgets.Count);
        _widgets.Add(widget);
        Root.Widgets.Add(widget);
    }

    /// <summary>Removes the last widget.</summary>
    public void RemoveLast()
    {
        Root.Widgets.Remove(_widgets[^1]);
        _widgets.RemoveAt(_widgets.Count - 1);
    }

    /// <summary>Lays the widgets out in <paramref name="columns"/> columns (at least one).</summary>
    public void SetColumns(int columns)
    {
        columns = Math.Max(1, columns);
        if (columns == Columns)
        {
            return;
        }
        Columns = columns;
        Root.ColumnsProportions.Clear();
        for (int i = 0; i < columns; i++)
        {
            Root.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        }
        for (int i = 0; i < _widgets.Count; i++)
        {
            Place(_widgets[i], i);
        }
    }

    /// <summary>The most columns of cells <paramref name="cellWidth"/> wide (scaled) that fit in <paramref name="width"/>, between <paramref name="least"/> and <paramref name="most"/>.</summary>
    public int ColumnsFitting(int width, int cellWidth, int least, int most) =>
        Math.Clamp((width + Spacing) / Math.Max(1, cellWidth + Spacing), least, most);

    /// <summary>The most columns (up to the number of widgets) whose widest widgets (padding included, as last laid out) fit in <paramref name="width"/>; 0 before the first layout.</summary>
    public int ColumnsFittingWidgets(int width)
    {
        if (_widgets.Count == 0 || _widgets.Any(w => w.Bounds.Width == 0))
        {
            return 0;
        }
        for (int columns = _widgets.Count; columns > 1; columns--)
        {
            int total = -Spacing;
            for (int column = 0; column < columns; column++)
            {
                int widest = 0;
                for (int i = column; i < _widgets.Count; i += columns)
                {
                    widest = Math.Max(widest, _widgets[i].Bounds.Width);
                }
                total += widest + Spacing;
            }
            if (total <= width)
            {
                return columns;
            }
        }
        return 1;
    }

    private void Place(Widget widget, int index)
    {
        Grid.SetColumn(widget, index % Columns);
        Grid.SetRow(widget, index / Columns);
    }
}
