using System.Globalization;
using Corvaine.Desktop.Views;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop;

/// <summary>
/// Finds in a laid-out widget tree what a player sees as broken: a shown widget that leaves the window or the width of
/// the scroll area it sits in, two shown siblings of a stack or of different grid cells that overlap, and a text cut
/// with an ellipsis (or clipped) that has no tooltip with the whole text.
/// </summary>
public static class LayoutCheck
{
    /// <summary>One line per fault, with the widget's text or kind and its place; none for a sound tree.</summary>
    /// <param name="root">The tree's root, laid out (after a frame was drawn).</param>
    /// <param name="window">The window's area in the root's coordinates.</param>
    public static List<string> Faults(Widget root, Rectangle window)
    {
        ArgumentNullException.ThrowIfNull(root);
        var faults = new List<string>();
        Walk(root, window, scrolled: false, "window", faults);
        return faults;
    }

    // Returns whether the widget or something in it leaves its area; a widget is named only when nothing inside it
    // leaves too, so that the line names the part that is too wide rather than every container around it.
    private static bool Walk(Widget widget, Rectangle area, bool scrolled, string areaName, List<string> faults)
    {
        if (!widget.Visible)
        {
            return false;
        }
        var bounds = Global(widget);
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return false;
        }
        // A scroll area scrolls up and down only: what it holds may run past its bottom, never past its sides.
        bool inside = scrolled
            ? bounds.Left >= area.Left - 1 && bounds.Right <= area.Right + 1
            : bounds.Left >= area.Left - 1 && bounds.Right <= area.Right + 1 && bounds.Top >= area.Top - 1 && bounds.Bottom <= area.Bottom + 1;
        CheckText(widget, bounds, faults);
        var children = widget.GetChildren(false, _ => true).Where(c => c.Visible).ToList();
        CheckOverlaps(widget, children, faults);
        var childArea = area;
        bool childScrolled = scrolled;
        string childAreaName = areaName;
        if (widget is ScrollViewer)
        {
            childArea = Rectangle.Intersect(area, bounds);
            childScrolled = true;
            childAreaName = "scroll area";
        }
        bool childLeaves = false;
        foreach (var child in children)
        {
            childLeaves |= Walk(child, childArea, childScrolled, childAreaName, faults);
        }
        if (!inside && !childLeaves)
        {
            faults.Add(Describe(widget, bounds) + " leaves the " + areaName + " " + Place(area));
        }
        return !inside || childLeaves;
    }

    private static void CheckText(Widget widget, Rectangle bounds, List<string> faults)
    {
        switch (widget)
        {
            case Label label when Cut(label, bounds.Width) && label.Tooltip == null && (label.Parent?.Tooltip == null):
                faults.Add(Describe(widget, bounds) + " is cut without a tooltip");
                break;
            case PlainText plain when plain.IsCut && plain.Tooltip == null:
                faults.Add(Describe(widget, bounds) + " is cut without a tooltip");
                break;
        }
    }

    // A label that wraps breaks its text over lines, unless it is boxed to one line with an ellipsis; any other label
    // shows the text on one line and loses what is wider than its place.
    private static bool Cut(Label label, int width)
    {
        string text = Shown(label.Text);
        if (text.Length == 0 || label.Font is not { } font)
        {
            return false;
        }
        if (label.Wrap && label.AutoEllipsisMethod == AutoEllipsisMethod.None)
        {
            return false;
        }
        float widest = text.Split('\n').Max(line => font.MeasureString(line).X);
        return widest > width + 1;
    }

    private static void CheckOverlaps(Widget container, List<Widget> children, List<string> faults)
    {
        bool grid = container is Grid;
        if (!grid && container is not (HorizontalStackPanel or VerticalStackPanel))
        {
            // Other containers (panels, buttons) lay their children over each other on purpose.
            return;
        }
        var placed = children.Select(c => (widget: c, bounds: Global(c))).Where(c => c.bounds.Width > 0 && c.bounds.Height > 0).ToList();
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, boundsA) = placed[i];
                var (b, boundsB) = placed[j];
                if (grid && Grid.GetRow(a) == Grid.GetRow(b) && Grid.GetColumn(a) == Grid.GetColumn(b))
                {
                    continue;
                }
                var common = Rectangle.Intersect(boundsA, boundsB);
                // A shared edge pixel from rounding is not an overlap.
                if (common.Width > 1 && common.Height > 1)
                {
                    faults.Add(Describe(a, boundsA) + " overlaps " + Describe(b, boundsB));
                }
            }
        }
    }

    private static Rectangle Global(Widget widget)
    {
        var inside = widget.ActualBounds;
        var origin = widget.ToGlobal(inside.Location);
        return new Rectangle(origin.X, origin.Y, inside.Width, inside.Height);
    }

    private static string Describe(Widget widget, Rectangle bounds)
    {
        string text = widget switch
        {
            Label label => "\"" + Shown(label.Text) + "\"",
            PlainText plain => "\"" + plain.Text + "\"",
            Button { Content: Label label } => "button \"" + Shown(label.Text) + "\"",
            _ => widget.GetType().Name + FirstText(widget),
        };
        return text + " " + Place(bounds);
    }

    // A container is named by the first text inside it, so that a line says where on the screen to look.
    private static string FirstText(Widget widget)
    {
        var label = widget.FindChild<Label>(l => !string.IsNullOrEmpty(l.Text));
        return label == null ? "" : " with \"" + Shown(label.Text) + "\"";
    }

    private static string Place(Rectangle r) => string.Create(CultureInfo.InvariantCulture, $"at {r.X},{r.Y} {r.Width}×{r.Height}");

    // Labels are given "//" for a shown "/" (see WidgetKit.Plain).
    private static string Shown(string? text) => (text ?? "").Replace("//", "/", StringComparison.Ordinal);
}
