using Microsoft.Xna.Framework;
using FontStashSharp.RichText;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>Rows of a list drawn as a table: every row a grid with the same column widths, so the columns line up.</summary>
public static class TableRows
{
    /// <summary>The width that takes what the other columns leave.</summary>
    public const int Fill = -1;

    /// <summary>A row with columns of <paramref name="widths"/> pixels at 100 % (<see cref="Fill"/> for the stretching one).</summary>
    public static Grid Row(Theme theme, Color? background, params int[] widths)
    {
        ArgumentNullException.ThrowIfNull(theme);
        ArgumentNullException.ThrowIfNull(widths);
        var grid = new Grid
        {
            ColumnSpacing = theme.Px(10),
            Padding = new Thickness(theme.Px(10), theme.Px(6)),
            HorizontalAlignment = HorizontalAlignment.Stretch,
        };
        if (background is { } color)
        {
            grid.Background = Theme.Brush(color);
        }
        foreach (int width in widths)
        {
            grid.ColumnsProportions.Add(width == Fill ? new Proportion(ProportionType.Fill) : new Proportion(ProportionType.Pixels, theme.Px(width)));
        }
        return grid;
    }

    /// <summary>Puts <paramref name="widget"/> into column <paramref name="column"/> of <paramref name="row"/>.</summary>
    public static T Place<T>(Grid row, T widget, int column) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(widget);
        Grid.SetColumn(widget, column);
        row.Widgets.Add(widget);
        return widget;
    }

    /// <summary>A label that is cut with an ellipsis when it is wider than its column, the whole text in its tooltip.</summary>
    public static Label Cut(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.AutoEllipsisMethod = AutoEllipsisMethod.Character;
        label.HorizontalAlignment = HorizontalAlignment.Stretch;
        return label;
    }

    /// <summary>Sets a cut label's text, drawn as plain text, and its tooltip when they differ.</summary>
    public static void SetCut(Label label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        text = Plain(text);
        WidgetKit.Set(label, text);
        if (!string.Equals(label.Tooltip, text, StringComparison.Ordinal))
        {
            label.Tooltip = text;
        }
    }

    /// <summary>A text from players or operators as the labels draw it: the command sign doubled, so nothing in it changes colours or fonts.</summary>
    public static string Plain(string text) => text.Replace("/", "//", StringComparison.Ordinal);

    /// <summary>A figure aligned to the right of its column.</summary>
    public static Label Right(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.HorizontalAlignment = HorizontalAlignment.Right;
        return label;
    }

    /// <summary>A secondary button drawn on a card: a step lighter than the card, so that it reads as a button.</summary>
    public static Button OnCard(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Background = Theme.Brush(Color.Lerp(Theme.Card, Color.White, 0.12f));
        button.OverBackground = Theme.Brush(Color.Lerp(Theme.Card, Color.White, 0.22f));
        return button;
    }

    /// <summary>Keeps <paramref name="content"/> no wider than the panel <paramref name="frame"/> shows, so that long texts wrap or are cut instead of running off.</summary>
    /// <remarks>The panel scrolls up and down only; its width is the one of the last layout.</remarks>
    public static void FitWidth(Theme theme, Widget frame, Widget content)
    {
        ArgumentNullException.ThrowIfNull(theme);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(content);
        int width = frame.ActualBounds.Width - theme.Px(2 * 18) - theme.Px(16);
        int? fitted = width > 0 ? width : null;
        if (content.MaxWidth != fitted)
        {
            content.MaxWidth = fitted;
        }
    }

    /// <summary>Keeps exactly <paramref name="count"/> row views in <paramref name="list"/> and its stack, adding new ones at the end.</summary>
    public static void Balance<T>(List<T> list, VerticalStackPanel stack, int count, Func<T> create, Func<T, Widget> root)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(root);
        while (list.Count < count)
        {
            var row = create();
            list.Add(row);
            stack.Widgets.Add(root(row));
        }
        while (list.Count > count)
        {
            stack.Widgets.Remove(root(list[^1]));
            list.RemoveAt(list.Count - 1);
        }
    }
}
