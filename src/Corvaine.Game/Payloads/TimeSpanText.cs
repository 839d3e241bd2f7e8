using System.Globalization;
using System.Text.RegularExpressions;

namespace Corvaine.Game.Payloads;

/// <summary>The time-span text [-][d.]hh:mm:ss[.fffffff] of the snapshot's VIP time left.</summary>
public static partial class TimeSpanText
{
    /// <summary>The text of a span: seven fraction digits only when the span has a fraction of a second.</summary>
    public static string Write(TimeSpan span) => span.ToString("c", CultureInfo.InvariantCulture);

    /// <summary>The span a text names.</summary>
    /// <remarks>Only the written shape is accepted (two-digit hours, minutes and seconds); the parser's laxer short forms are refused.</remarks>
    /// <exception cref="PayloadFormatException">The text is missing, has another shape, or is out of range.</exception>
    public static TimeSpan Read(string? text)
    {
        if (text is null || !Shape().IsMatch(text))
        {
            throw new PayloadFormatException($"Not a time-span text [-][d.]hh:mm:ss[.fffffff]: '{text}'.");
        }
        if (!TimeSpan.TryParseExact(text, "c", CultureInfo.InvariantCulture, out var span))
        {
            throw new PayloadFormatException($"The time-span text '{text}' is out of range.");
        }
        return span;
    }

    [GeneratedRegex(@"^-?([0-9]{1,8}\.)?[0-9]{2}:[0-9]{2}:[0-9]{2}(\.[0-9]{1,7})?$", RegexOptions.CultureInvariant)]
    private static partial Regex Shape();
}
