using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The fields and buttons of a form in reading order, for Tab and Shift+Tab.</summary>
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
}
