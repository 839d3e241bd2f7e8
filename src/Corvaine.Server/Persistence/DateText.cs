using System.Globalization;

namespace Corvaine.GameServer.Persistence;

/// <summary>The text form of the date-time columns of <c>users</c>: one fixed pattern (MM/dd/yyyy HH:mm:ss), whatever the process culture.</summary>
/// <remarks>
/// Every server sharing a database must write and read the same form, so it never follows the machine's
/// culture. Fractions of a second are dropped; the value read back carries no zone mark.
/// </remarks>
public static class DateText
{
    /// <summary>The pattern, the invariant culture's general date and long time.</summary>
    public const string Pattern = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The stored text of a date-time.</summary>
    public static string Write(DateTime value) => value.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date text.</summary>
    /// <exception cref="FormatException">The text is not a date of the pattern.</exception>
    public static DateTime Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return DateTime.ParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None);
    }
}
