using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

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

    /// <summary>A label for <see cref="SetCut"/>: one line, as wide as its column.</summary>
    public static Label Cut(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Wrap = false;
        label.HorizontalAlignment = HorizontalAlignment.Stretch;
        return label;
    }

    /// <summary>Sets a cut label's text, cut with an ellipsis to the width its container had in the last layout, the whole text in its tooltip.</summary>
    /// <remarks>For texts of the game (translated names); texts from players and operators go into <see cref="PlainText"/>.</remarks>
    public static void SetCut(Label label, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        int width = label.Parent is { } container ? container.ActualBounds.Width - container.Padding.Left - container.Padding.Right : 0;
        if (label.Tag is CutState state && state.text == text && state.width == width)
        {
            return;
        }
        label.Tag = new CutState(text, width);
        WidgetKit.Set(label, width > 0 ? Shorten(label, text, width) : text);
        WidgetKit.SetTooltip(label, text);
    }

    // The longest beginning of the text that fits, followed by an ellipsis; the whole text when it fits.
    private static string Shorten(Label label, string text, int width)
    {
        var font = label.Font;
        if (font == null || font.MeasureString(text).X <= width)
        {
            return text;
        }
        int low = 0, high = text.Length;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (font.MeasureString(text[..middle] + Ellipsis).X <= width)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }
        return text[..low] + Ellipsis;
    }

    private const string Ellipsis = "…";

    private sealed record CutState(string text, int width);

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

    /// <summary>Makes <paramref name="content"/> as wide as the panel <paramref name="frame"/> shows, so that long texts wrap or are cut instead of running off.</summary>
    /// <remarks>The panel scrolls up and down only; its width is the one of the last layout.</remarks>
    public static void FitWidth(Theme theme, Widget frame, Widget content)
    {
        ArgumentNullException.ThrowIfNull(theme);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(content);
        // The frame's own width may follow its content; the area that holds it does not.
        var area = frame.Parent ?? frame;
        int width = area.ActualBounds.Width - theme.Px(2 * 18) - theme.Px(16);
        int? fitted = width > 0 ? width : null;
        if (content.Width != fitted)
        {
            content.Width = fitted;
        }
    }
}
