using System.Globalization;
using Newtonsoft.Json;

namespace Corvaine.Game.Protocol;

/// <summary>A point in time as seven calendar parts, the form in which times travel inside payload texts.</summary>
public sealed class SYSTEMTIME
{
    private static readonly string[] MemberNames = ["year", "month", "day", "hour", "minute", "second", "milliseconds"];

    /// <summary>The year, 1 to 9999.</summary>
    public int year;

    /// <summary>The month, 1 to 12.</summary>
    public int month;

    /// <summary>The day of the month, 1 to 31.</summary>
    public int day;

    /// <summary>The hour, 0 to 23.</summary>
    public int hour;

    /// <summary>The minute, 0 to 59.</summary>
    public int minute;

    /// <summary>The second, 0 to 59.</summary>
    public int second;

    /// <summary>The milliseconds, 0 to 999.</summary>
    public int milliseconds;

    /// <summary>Creates a record with all seven parts zero (not a valid date until set).</summary>
    public SYSTEMTIME()
    {
    }

    /// <summary>Creates a record holding the calendar parts of a date-time.</summary>
    public SYSTEMTIME(DateTime dateTime)
    {
        Set(dateTime);
    }

    /// <summary>Overwrites the seven parts with those of a date-time; finer fractions than a millisecond are dropped.</summary>
    public void Set(DateTime dateTime)
    {
        year = dateTime.Year;
        month = dateTime.Month;
        day = dateTime.Day;
        hour = dateTime.Hour;
        minute = dateTime.Minute;
        second = dateTime.Second;
        milliseconds = dateTime.Millisecond;
    }

    /// <summary>The date-time with these parts and no time zone mark.</summary>
    /// <exception cref="FormatException">The parts do not name an existing date and time (for example all zero).</exception>
    public DateTime Get()
    {
        // Checked part by part so that a bad record from a peer reads as a format error, not an argument error.
        bool valid = year is >= 1 and <= 9999
            && month is >= 1 and <= 12
            && day >= 1 && day <= DateTime.DaysInMonth(year, month)
            && hour is >= 0 and <= 23
            && minute is >= 0 and <= 59
            && second is >= 0 and <= 59
            && milliseconds is >= 0 and <= 999;
        if (!valid)
        {
            throw new FormatException($"The time parts {ToJson()} are not a valid date and time.");
        }
        return new DateTime(year, month, day, hour, minute, second, milliseconds, DateTimeKind.Unspecified);
    }

    /// <summary>The JSON text of the record: the seven members in order, without white space.</summary>
    public string ToJson() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"year\":{year},\"month\":{month},\"day\":{day},\"hour\":{hour},\"minute\":{minute},\"second\":{second},\"milliseconds\":{milliseconds}}}");

    /// <summary>Reads a record from its JSON text; members match by name ignoring case, missing members stay 0, unknown ones are skipped.</summary>
    /// <exception cref="FormatException">The text is not one JSON object whose known members are integers in the 32-bit range.</exception>
    public static SYSTEMTIME FromJson(string json)
    {
        if (json is null)
        {
            throw new FormatException("A SYSTEMTIME text is missing.");
        }
        try
        {
            return Read(json);
        }
        catch (JsonException exception)
        {
            throw new FormatException($"Not a SYSTEMTIME text: {exception.Message}", exception);
        }
    }

    /// <inheritdoc />
    public override string ToString() => ToJson();

    private static SYSTEMTIME Read(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            // Integers stay integers and dates stay texts: a member's kind is checked, never converted.
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        var time = new SYSTEMTIME();

        if (!ReadSignificant(reader) || reader.TokenType != JsonToken.StartObject)
        {
            throw new FormatException("A SYSTEMTIME text must be a JSON object.");
        }
        while (true)
        {
            if (!ReadSignificant(reader))
            {
                throw new FormatException("A SYSTEMTIME text ends inside its object.");
            }
            if (reader.TokenType == JsonToken.EndObject)
            {
                break;
            }
            if (reader.TokenType != JsonToken.PropertyName)
            {
                throw new FormatException($"Unexpected {reader.TokenType} in a SYSTEMTIME text.");
            }
            string name = (string)reader.Value!;
            int member = FindMember(name);
            if (!ReadSignificant(reader))
            {
                throw new FormatException($"A SYSTEMTIME text ends before the value of '{name}'.");
            }
            if (member < 0)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonToken.Integer || reader.Value is not long value || value < int.MinValue || value > int.MaxValue)
            {
                throw new FormatException($"The SYSTEMTIME member '{name}' must be a 32-bit integer, found {reader.TokenType}.");
            }
            time.SetMember(member, (int)value);
        }
        if (ReadSignificant(reader))
        {
            throw new FormatException("A SYSTEMTIME text has content after its object.");
        }
        return time;
    }

    // Comments are not content; every other token is.
    private static bool ReadSignificant(JsonTextReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                return true;
            }
        }
        return false;
    }

    private static int FindMember(string name)
    {
        int index = Array.IndexOf(MemberNames, name);
        if (index >= 0)
        {
            return index;
        }
        for (int i = 0; i < MemberNames.Length; i++)
        {
            if (string.Equals(MemberNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    private void SetMember(int member, int value)
    {
        switch (member)
        {
            case 0: year = value; break;
            case 1: month = value; break;
            case 2: day = value; break;
            case 3: hour = value; break;
            case 4: minute = value; break;
            case 5: second = value; break;
            default: milliseconds = value; break;
        }
    }
}
