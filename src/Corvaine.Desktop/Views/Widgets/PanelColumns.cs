using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A panel's parts: the main part and a detail card beside it when the panel is wide enough, below it otherwise; an optional last part goes under the main part, after the card when that is below.</summary>
public sealed class PanelColumns
{
    // The scroll bar of the frame's scroll viewer does not grow with the UI scale.
    private const int ScrollBarWidth = 12;

    private readonly WidgetKit _kit;
    private readonly Widget _main;
    private readonly Widget _card;
    private readonly Widget? _after;
    private readonly int _gap;
    private readonly Grid _besideLayout;
    private readonly VerticalStackPanel _besideColumn;
    private readonly VerticalStackPanel _belowLayout;
    private bool? _beside;

    /// <summary>The main part <paramref name="main"/>, the <paramref name="card"/> and the part <paramref name="after"/>, <paramref name="gap"/> pixels (at 100 %) apart; the main part takes the rest of the width when <paramref name="fillLeft"/>.</summary>
    public PanelColumns(WidgetKit kit, Widget main, Widget card, Widget? after, int gap, bool fillLeft)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(card);
        _kit = kit;
        _main = main;
        _card = card;
        _after = after;
        _gap = gap;
        _besideColumn = kit.Column(gap);
        _besideLayout = new Grid { ColumnSpacing = kit.Theme.Px(gap) };
        _besideLayout.ColumnsProportions.Add(new Proportion(fillLeft ? ProportionType.Fill : ProportionType.Auto));
        _besideLayout.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        _besideLayout.Widgets.Add(_besideColumn);
        _belowLayout = kit.Column(gap);
        Root = new Panel();
        Place(true);
    }

    /// <summary>The parts' widget.</summary>
    public Panel Root { get; }

    /// <summary>The width inside a frame made by <see cref="WidgetKit.Frame"/>: its width less the padding and the scroll bar; 0 before the first layout.</summary>
    public static int ContentWidth(WidgetKit kit, Widget frame)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(frame);
        int width = frame.ActualBounds.Width;
        return width <= 0 ? 0 : width - kit.Theme.Px(36) - ScrollBarWidth;
    }

    /// <summary>Puts the card beside the main part when <paramref name="width"/> holds the card and <paramref name="leastMain"/> pixels of main part, below it otherwise; returns the main part's width.</summary>
    public int Arrange(int width, int leastMain)
    {
        int cardWidth = _card.Width ?? _card.Bounds.Width;
        int besideWidth = width - cardWidth - _kit.Theme.Px(_gap);
        Place(besideWidth >= leastMain);
        return _beside == true ? besideWidth : width;
    }

    private void Place(bool side)
    {
        if (_beside == side)
        {
            return;
        }
        _beside = side;
        _besideColumn.Widgets.Clear();
        _besideLayout.Widgets.Remove(_card);
        _belowLayout.Widgets.Clear();
        Root.Widgets.Clear();
        if (side)
        {
            _besideColumn.Widgets.Add(_main);
            if (_after != null)
            {
                _besideColumn.Widgets.Add(_after);
            }
            Grid.SetColumn(_card, 1);
            _besideLayout.Widgets.Add(_card);
            Root.Widgets.Add(_besideLayout);
        }
        else
        {
            Grid.SetColumn(_card, 0);
            _belowLayout.Widgets.Add(_main);
            _belowLayout.Widgets.Add(_card);
            if (_after != null)
            {
                _belowLayout.Widgets.Add(_after);
            }
            Root.Widgets.Add(_belowLayout);
        }
    }
}
