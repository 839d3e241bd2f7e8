using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>Cards in rows that wrap to the width at hand: as many columns as fit, at least one.</summary>
public sealed class CardFlow
{
    private readonly Grid _grid;
    private readonly List<Widget> _cards = new();
    private readonly int _cardWidth;
    private readonly int _spacing;
    private int _columns;

    /// <summary>A flow of cards <paramref name="cardWidth"/> wide (pixels, scaled) with <paramref name="spacing"/> between them.</summary>
    public CardFlow(int cardWidth, int spacing)
    {
        _cardWidth = cardWidth;
        _spacing = spacing;
        _grid = new Grid { ColumnSpacing = spacing, RowSpacing = spacing };
    }

    /// <summary>The flow's widget.</summary>
    public Widget Root => _grid;

    /// <summary>Adds a card at the end.</summary>
    public void Add(Widget card)
    {
        _cards.Add(card);
        _grid.Widgets.Add(card);
        _columns = 0;
    }

    /// <summary>Places the cards for <paramref name="width"/> pixels; nothing moves while the number of columns stays.</summary>
    public void Reflow(int width)
    {
        int fit = Math.Max(1, (width + _spacing) / (_cardWidth + _spacing));
        if (fit == _columns)
        {
            return;
        }
        _columns = fit;
        _grid.ColumnsProportions.Clear();
        for (int i = 0; i < Math.Min(_columns, Math.Max(1, _cards.Count)); i++)
        {
            _grid.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        }
        for (int i = 0; i < _cards.Count; i++)
        {
            Grid.SetColumn(_cards[i], i % _columns);
            Grid.SetRow(_cards[i], i / _columns);
        }
    }
}
