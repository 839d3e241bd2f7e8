using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>A panel's parts: the main part and a detail card beside it when the panel is wide enough, below it otherwise; an optional last part goes under the main part, after the card when that is below.</summary>
public sealed class PanelColumns
{
    // The scroll bar of the frame's scroll viewer does not grow with the UI scale.
    private const int ScrollBarWidth = 12;

    private readonly WidgetKit kit;
    private readonly Widget main;
    private readonly Widget card;
    private readonly Widget? after;
    private readonly int gap;
    private readonly Grid besideLayout;
    private readonly VerticalStackPanel besideColumn;
    private readonly VerticalStackPanel belowLayout;
    private bool? beside;

    /// <summary>The main part <paramref name="main"/>, the <paramref name="card"/> and the part <paramref name="after"/>, <paramref name="gap"/> pixels (at 100 %) apart; the main part takes the rest of the width when <paramref name="fillLeft"/>.</summary>
    public PanelColumns(WidgetKit kit, Widget main, Widget card, Widget? after, int gap, bool fillLeft)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(card);
        this.kit = kit;
        this.main = main;
        this.card = card;
        this.after = after;
        this.gap = gap;
        besideColumn = kit.Column(gap);
        besideLayout = new Grid { ColumnSpacing = kit.Theme.Px(gap) };
        besideLayout.ColumnsProportions.Add(new Proportion(fillLeft ? ProportionType.Fill : ProportionType.Auto));
        besideLayout.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        besideLayout.Widgets.Add(besideColumn);
        belowLayout = kit.Column(gap);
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
        int cardWidth = card.Width ?? card.Bounds.Width;
        int besideWidth = width - cardWidth - kit.Theme.Px(gap);
        Place(besideWidth >= leastMain);
        return beside == true ? besideWidth : width;
    }

    private void Place(bool side)
    {
        if (beside == side)
        {
            return;
        }
        beside = side;
        besideColumn.Widgets.Clear();
        besideLayout.Widgets.Remove(card);
        belowLayout.Widgets.Clear();
        Root.Widgets.Clear();
        if (side)
        {
            besideColumn.Widgets.Add(main);
            if (after != null)
            {
                besideColumn.Widgets.Add(after);
            }
            Grid.SetColumn(card, 1);
            besideLayout.Widgets.Add(card);
            Root.Widgets.Add(besideLayout);
        }
        else
        {
            Grid.SetColumn(card, 0);
            belowLayout.Widgets.Add(main);
            belowLayout.Widgets.Add(card);
            if (after != null)
            {
                belowLayout.Widgets.Add(after);
            }
            Root.Widgets.Add(belowLayout);
        }
    }
}
