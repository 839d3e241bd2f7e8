using Corvaine.Game.Protocol;

namespace Corvaine.Game.Payloads;

/// <summary>The time text of payload records: the JSON of the clock record, carried inside the outer record as a JSON string.</summary>
public static class TimeText
{
    /// <summary>The clock record's JSON of a date-time; fractions finer than a millisecond are dropped.</summary>
    public static string Write(DateTime time) => new SYSTEMTIME(time).ToJson();

    /// <summary>The date-time a time text names, without time zone mark.</summary>
    /// <exception cref="PayloadFormatException">The text is missing, is not a clock record, or names no existing date and time.</exception>
    public static DateTime Read(string? text)
    {
        if (text is null)
        {
            throw new PayloadFormatException("A time text is missing.");
        }
        try
        {
            return SYSTEMTIME.FromJson(text).Get();
        }
        catch (FormatException exception)
        {
            throw new PayloadFormatException($"Not a valid time text: {exception.Message}", exception);
        }
    }
}
