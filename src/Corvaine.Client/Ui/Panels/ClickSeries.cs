namespace Corvaine.Client.Ui.Panels;

/// <summary>The double-click rule of the item cells: presses within the double-click time of a series' first press are double clicks.</summary>
public static class ClickSeries
{
    /// <summary>The time a series lasts, in seconds, counted from its first press.</summary>
    public const double DoubleClickTime = 0.5;

    /// <summary>Counts a press at <paramref name="now"/> (seconds since the app started) and tells whether it is a double click.</summary>
    /// <remarks>
    /// A press more than <paramref name="doubleClickTime"/> after <paramref name="lastClickTime"/> starts a new series
    /// (count 1, the series' time moves to now); any other press adds to the series, whose time stays at its first press.
    /// </remarks>
    public static bool Press(double now, double doubleClickTime, ref int clickCount, ref double lastClickTime)
    {
        if (now - lastClickTime > doubleClickTime)
        {
            clickCount = 1;
            lastClickTime = now;
        }
        else
        {
            clickCount++;
        }
        return clickCount > 1;
    }
}
