using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>Cards in rows that wrap to the width at hand: as many columns as fit, at least one.</summary>
public sealed class CardFlow
{
    private readonly Grid grid;
    private readonly List<Widget> cards = new();
    private readonly int cardWidth;
    private readonly int spacing;
    private int columns;

    /// <summary>A flow of cards <paramref name="cardWidth"/> wide (pixels, scaled) with <paramref name="spacing"/> between them.</summary>
    public CardFlow(int cardWidth, int spacing)
    {
        this.cardWidth = cardWidth;
        this.spacing = spacing;
        grid = new Grid { ColumnSpacing = spacing, RowSpacing = spacing };
    }

    /// <summary>The flow's widget.</summary>
    public Widget Root => grid;

    /// <summary>Adds a card at the end.</summary>
    public void Add(Widget card)
    {
        cards.Add(card);
        grid.Widgets.Add(card);
        columns = 0;
    }

    /// <summary>Places the cards for <paramref name="width"/> pixels; nothing moves while the number of columns stays.</summary>
    public void Reflow(int width)
    {
        int fit = Math.Max(1, (width + spacing) / (cardWidth + spacing));
        if (fit == columns)
        {
            return;
        }
        columns = fit;
        grid.ColumnsProportions.Clear();
        for (int i = 0; i < Math.Min(columns, Math.Max(1, cards.Count)); i++)
        {
            grid.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        }
        for (int i = 0; i < cards.Count; i++)
        {
            Grid.SetColumn(cards[i], i % columns);
            Grid.SetRow(cards[i], i / columns);
        }
    }
}
