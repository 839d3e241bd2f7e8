using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>The fields and buttons of a form, or of whatever is on screen, in reading order, for Tab and Shift+Tab.</summary>
public sealed class FocusRing
{
    private readonly List<Widget> _order = new();

    /// <summary>Adds the next widget of the reading order; it takes keyboard focus from now on.</summary>
    public T Add<T>(T widget) where T : Widget
    {
        widget.AcceptsKeyboardFocus = true;
        _order.Add(widget);
        return widget;
    }

    /// <summary>
    /// The controls shown under <paramref name="root"/> that the keyboard can reach, in the order of the tree (top to bottom,
    /// left to right as laid out): enabled text boxes, check boxes and buttons (menu items, tiles, tabs, list entries).
    /// </summary>
    /// <remarks>A button is reached only by the keyboard: a click does not focus it, so a ring never stays on what the mouse pressed.</remarks>
    public static FocusRing Shown(Widget root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var ring = new FocusRing();
        Collect(root, ring._order);
        return ring;
    }

    /// <summary>Whether <paramref name="widget"/> belongs to this form.</summary>
    public bool Contains(Widget? widget) => widget != null && _order.Contains(widget);

    /// <summary>The widget after (or before, backwards) <paramref name="current"/>, wrapping around; the first when none has focus.</summary>
    public Widget? Next(Widget? current, bool backwards)
    {
        if (_order.Count == 0)
        {
            return null;
        }
        int index = current == null ? -1 : _order.IndexOf(current);
        if (index < 0)
        {
            return backwards ? _order[^1] : _order[0];
        }
        int step = backwards ? -1 : 1;
        return _order[(index + step + _order.Count) % _order.Count];
    }

    /// <summary>The first widget of the order.</summary>
    public Widget? First => _order.Count > 0 ? _order[0] : null;

    /// <summary>Scrolls every scroll area around <paramref name="widget"/> so that it is in sight.</summary>
    public static void Reveal(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        for (var area = widget.Parent; area != null; area = area.Parent)
        {
            if (area is not ScrollViewer scroll)
            {
                continue;
            }
            int top = widget.ToGlobal(widget.ActualBounds.Location).Y;
            int bottom = top + widget.ActualBounds.Height;
            int viewTop = scroll.ToGlobal(scroll.ActualBounds.Location).Y;
            int viewBottom = viewTop + scroll.ActualBounds.Height;
            int shift = bottom > viewBottom ? bottom - viewBottom : top < viewTop ? top - viewTop : 0;
            if (shift != 0)
            {
                var position = scroll.ScrollPosition;
                scroll.ScrollPosition = new Microsoft.Xna.Framework.Point(position.X, Math.Clamp(position.Y + shift, 0, scroll.ScrollMaximum.Y));
            }
        }
    }

    private static void Collect(Widget widget, List<Widget> order)
    {
        if (!widget.Visible || !widget.Enabled)
        {
            return;
        }
        if (widget.AcceptsKeyboardFocus || widget is ButtonBase2)
        {
            order.Add(widget);
            // What a control holds (a button's label and picture) is part of it, not a stop of its own.
            return;
        }
        foreach (var child in widget.GetChildren(false, _ => true))
        {
            Collect(child, order);
        }
    }
}
