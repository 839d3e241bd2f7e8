using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Corvaine.Client.Ui;

/// <summary>The small helpers every panel uses: keeping one row per list entry, durations, figures and web addresses.</summary>
public static class UIUtils
{
    /// <summary>Keeps exactly <paramref name="amount"/> rows: copies of the template are added at the end, surplus rows are removed from the last down.</summary>
    /// <remarks>Existing rows stay in place and are not reset; callers bind rows to entries by index afterwards.</remarks>
    public static void BalancePrefabs<T>(List<T> rows, int amount, Func<T> template)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(template);
        amount = Math.Max(0, amount);
        for (int n = rows.Count; n < amount; n++)
        {
            rows.Add(template());
        }
        for (int i = rows.Count - 1; i >= amount; i--)
        {
            rows.RemoveAt(i);
        }
    }

    /// <summary>A remaining time as h:m:s: the hours part (whole days not shown), minutes and seconds, without leading zeros.</summary>
    public static string Duration(double seconds)
    {
        var span = ToSpan(seconds);
        return Decimal(span.Hours) + ":" + Decimal(span.Minutes) + ":" + Decimal(span.Seconds);
    }

    /// <summary>A remaining time as d:h:m:s, without leading zeros.</summary>
    public static string DurationWithDays(double seconds)
    {
        var span = ToSpan(seconds);
        return Decimal(span.Days) + ":" + Duration(seconds);
    }

    /// <summary>A whole number in plain decimal, a minus sign for negative ones.</summary>
    public static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A single-precision figure in general format: up to 7 significant digits, no trailing zeros.</summary>
    public static string Single(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Reads a decimal integer typed by the player; anything else (blank, letters, out of range) gives false.</summary>
    public static bool TryInteger(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Whether <paramref name="link"/> is an absolute http or https address.</summary>
    public static bool TryWebAddress(string? link, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link, UriKind.Absolute, out Uri? parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        address = parsed;
        return true;
    }

    private static TimeSpan ToSpan(double seconds)
    {
        if (!(seconds > 0))
        {
            return TimeSpan.Zero;
        }
        // Past what a TimeSpan holds the figure is meaningless anyway; it is shown as the largest span.
        return seconds >= TimeSpan.MaxValue.TotalSeconds ? TimeSpan.MaxValue : TimeSpan.FromSeconds(Math.Floor(seconds));
    }
}
