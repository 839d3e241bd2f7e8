using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Corvaine.Game.Content;
using Newtonsoft.Json;

namespace Corvaine.Game.Payloads;

/// <summary>The JSON conventions of payload records and list columns: how every record is written and strictly read back.</summary>
/// <remarks>
/// Writing: fields in declaration order, then readable properties, no white space; floats in their shortest round-trip
/// form with at least one fraction digit; dates as ISO text with Z only for UTC; enumerations as numbers; absent texts
/// and lists as null; texts escaped for quotation mark, backslash and control characters only.
/// Reading: members by exact name, else ignoring case; missing members keep their defaults; unknown members are
/// skipped; a value of the wrong kind is an error. Every reading error is a <see cref="PayloadFormatException"/>.
/// </remarks>
public static class WireJson
{
    /// <summary>The deepest nesting a reader follows; the records themselves nest at most six levels.</summary>
    public const int MaxDepth = 32;

    private const string DateFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF";
    private static readonly string[] DateReadFormats = ["yyyy'-'MM'-'dd'T'HH':'mm':'ss", "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'FFFFFFF"];

    // Stands in when a caller reads records that name no definitions; a definition in the text then fails as unknown.
    private static readonly ContentSet NoContent = new();

    /// <summary>The JSON text of a record, a list of records or a list of texts.</summary>
    /// <exception cref="InvalidOperationException">The type holds a member that has no wire form (a programming error).</exception>
    public static string Write<T>(T value)
    {
        // Each thread keeps one builder for its next text; taken out while in use, so a nested write makes its own.
        var builder = _threadBuilder ?? new StringBuilder(256);
        _threadBuilder = null;
        builder.Clear();
        WriteValue(builder, WireType.Of(value?.GetType() ?? typeof(T)), value);
        string text = builder.ToString();
        if (builder.Capacity <= MostKeptBuilderCapacity)
        {
            _threadBuilder = builder;
        }
        return text;
    }

    // A builder grown past this (a large list) is not kept for the thread's next text.
    private const int MostKeptBuilderCapacity = 64 * 1024;

    [ThreadStatic]
    private static StringBuilder? _threadBuilder;

    // The shared pool of characters, as the JSON reader asks for its buffers.
    private sealed class SharedChars : IArrayPool<char>
    {
        public static readonly SharedChars Instance = new();

        public char[] Rent(int minimumLength) => System.Buffers.ArrayPool<char>.Shared.Rent(minimumLength);

        public void Return(char[]? array)
        {
            if (array is not null)
            {
                System.Buffers.ArrayPool<char>.Shared.Return(array);
            }
        }
    }

    /// <summary>Reads a record (or a list) whose text names no content definitions.</summary>
    /// <exception cref="PayloadFormatException">The text is not valid JSON of <typeparamref name="T"/>.</exception>
    public static T Read<T>(string? text) => Read<T>(text, NoContent);

    /// <summary>Reads a record (or a list); item definitions inside inventory slots are taken from the content set by hash.</summary>
    /// <exception cref="PayloadFormatException">The text is not valid JSON of <typeparamref name="T"/>, or names an item the content set lacks.</exception>
    public static T Read<T>(string? text, ContentSet content) => (T)Read(typeof(T), text, content);

    /// <summary>Reads a record (or a list) of a type known only at run time, as <see cref="Read{T}(string, ContentSet)"/> does.</summary>
    /// <exception cref="PayloadFormatException">The text is not valid JSON of the type, or names an item the content set lacks.</exception>
    /// <exception cref="InvalidOperationException">The type has no wire form (a programming error).</exception>
    public static object Read(Type recordType, string? text, ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(recordType);
        ArgumentNullException.ThrowIfNull(content);
        var type = WireType.Of(recordType);
        string typeName = recordType.Name;
        if (text is null)
        {
            throw new PayloadFormatException($"The {typeName} text is missing.");
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = MaxDepth,
                CloseInput = true,
                // The reader's character buffer comes from the shared pool: a fresh one per payload was most of a request's garbage.
                ArrayPool = SharedChars.Instance,
            };
            Next(reader);
            object? value = ReadValue(reader, type, content)
                ?? throw new PayloadFormatException($"A {typeName} text must not be null.");
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    throw Error(reader, "content after the end of the payload");
                }
            }
            return value;
        }
        catch (JsonException exception)
        {
            throw new PayloadFormatException($"Not a valid {typeName} text: {exception.Message}", exception);
        }
        catch (Exception exception) when (exception is OverflowException or InvalidCastException or ArgumentException
                                              || (exception is FormatException && exception is not PayloadFormatException))
        {
            // Not expected from the tokenizer, but a hostile text must still end as a format error of its own kind.
            throw new PayloadFormatException($"Not a valid {typeName} text: {exception.Message}", exception);
        }
    }

    /// <summary>Reads an integer payload: an optional leading minus sign and decimal digits, nothing else (no white space, plus sign or separators).</summary>
    /// <returns>False when the text is absent, is not of that form or does not fit 32 bits.</returns>
    public static bool TryReadInt(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        bool negative = text[0] == '-';
        int start = negative ? 1 : 0;
        if (start == text.Length)
        {
            return false;
        }
        long magnitude = 0;
        for (int i = start; i < text.Length; i++)
        {
            int digit = text[i] - '0';
            if ((uint)digit > 9)
            {
                return false;
            }
            magnitude = magnitude * 10 + digit;
            if (magnitude > 1L + int.MaxValue)
            {
                return false;
            }
        }
        long signed = negative ? -magnitude : magnitude;
        if (signed > int.MaxValue)
        {
            return false;
        }
        value = (int)signed;
        return true;
    }

    /// <summary>The ISO text of a date-time: a fraction of one to seven digits only when there is one, Z only for UTC.</summary>
    public static string DateText(DateTime value)
    {
        if (value.Kind == DateTimeKind.Local)
        {
            value = value.ToUniversalTime();
        }
        string text = value.ToString(DateFormat, CultureInfo.InvariantCulture);
        return value.Kind == DateTimeKind.Utc ? text + "Z" : text;
    }

    /// <summary>A text as a JSON string: quotation mark, backslash and control characters escaped, everything else as is.</summary>
    public static string Quote(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var builder = new StringBuilder(value.Length + 2);
        AppendQuoted(builder, value);
        return builder.ToString();
    }

    private static void AppendQuoted(StringBuilder builder, string value)
    {
        builder.Append('"');
        int start = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c != '"' && c != '\\' && !char.IsControl(c))
            {
                continue;
            }
            builder.Append(value, start, i - start);
            start = i + 1;
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                default: builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        builder.Append(value, start, value.Length - start).Append('"');
    }

    private static void WriteValue(StringBuilder builder, WireType type, object? value)
    {
        var invariant = CultureInfo.InvariantCulture;
        switch (type.Kind)
        {
            case WireKind.Int32:
                builder.Append(invariant, $"{(int)value!}");
                break;
            case WireKind.Int64:
                builder.Append(invariant, $"{(long)value!}");
                break;
            case WireKind.Single:
                AppendSingle(builder, (float)value!);
                break;
            case WireKind.Boolean:
                builder.Append((bool)value! ? "true" : "false");
                break;
            case WireKind.DateTime:
                builder.Append('"').Append(DateText((DateTime)value!)).Append('"');
                break;
            case WireKind.Enum:
                builder.Append(invariant, $"{Convert.ToInt64(value, invariant)}");
                break;
            case WireKind.String:
                if (value is null)
                {
                    builder.Append("null");
                }
                else
                {
                    AppendQuoted(builder, (string)value);
                }
                break;
            case WireKind.List:
                if (value is null)
                {
                    builder.Append("null");
                    break;
                }
                builder.Append('[');
                bool first = true;
                foreach (object? element in (IList)value)
                {
                    if (!first)
                    {
                        builder.Append(',');
                    }
                    first = false;
                    WriteValue(builder, type.Element!, element);
                }
                builder.Append(']');
                break;
            case WireKind.ItemDefinition:
                if (value is null)
                {
                    builder.Append("null");
                    break;
                }
                var item = (ScriptableItem)value;
                builder.Append(invariant, $"{{\"hash\":{item.name.GetStableHashCode()},\"name\":");
                AppendQuoted(builder, item.name);
                builder.Append(",\"hideFlags\":0}");
                break;
            default:
                if (value is null)
                {
                    builder.Append("null");
                    break;
                }
                builder.Append('{');
                var members = type.Members;
                for (int i = 0; i < members.Count; i++)
                {
                    // Member names are C# identifiers: nothing in them needs escaping.
                    builder.Append(i == 0 ? "\"" : ",\"").Append(members[i].Name).Append("\":");
                    WriteValue(builder, members[i].Wire, members[i].Get(value));
                }
                builder.Append('}');
                break;
        }
    }

    // The library's own float form: the shortest round-trip text, ".0" added when it has neither point nor exponent,
    // and the three non-finite values as texts.
    private static void AppendSingle(StringBuilder builder, float value)
    {
        if (float.IsNaN(value))
        {
            builder.Append("\"NaN\"");
        }
        else if (float.IsInfinity(value))
        {
            builder.Append(value > 0 ? "\"Infinity\"" : "\"-Infinity\"");
        }
        else
        {
            builder.Append(JsonConvert.ToString(value));
        }
    }

    // The reader stands on the value's first token; on return it stands on the value's last token.
    private static object? ReadValue(JsonTextReader reader, WireType type, ContentSet content)
    {
        var token = reader.TokenType;
        switch (type.Kind)
        {
            case WireKind.Int32:
                return (int)ReadInteger(reader, int.MinValue, int.MaxValue, "a 32-bit integer");
            case WireKind.Int64:
                return ReadInteger(reader, long.MinValue, long.MaxValue, "a 64-bit integer");
            case WireKind.Single:
                return ReadSingle(reader);
            case WireKind.Boolean:
                return token == JsonToken.Boolean ? (bool)reader.Value! : throw Error(reader, "expected true or false");
            case WireKind.String:
                return token switch
                {
                    JsonToken.Null => null,
                    JsonToken.String => (string)reader.Value!,
                    _ => throw Error(reader, "expected a text"),
                };
            case WireKind.DateTime:
                return token == JsonToken.String ? ParseDate(reader, (string)reader.Value!) : throw Error(reader, "expected a date text");
            case WireKind.Enum:
                return Enum.ToObject(type.ClrType, ReadInteger(reader, type.EnumMin, type.EnumMax, "an enumeration number"));
            case WireKind.List:
                return ReadList(reader, type, content);
            case WireKind.ItemDefinition:
                return ReadItemDefinition(reader, content);
            default:
                return ReadRecord(reader, type, content);
        }
    }

    private static long ReadInteger(JsonTextReader reader, long min, long max, string expected)
    {
        if (reader.TokenType == JsonToken.Integer && reader.Value is long value && value >= min && value <= max)
        {
            return value;
        }
        throw Error(reader, "expected " + expected);
    }

    private static float ReadSingle(JsonTextReader reader)
    {
        double value;
        switch (reader.TokenType)
        {
            case JsonToken.Integer:
                value = reader.Value is BigInteger big ? (double)big : (long)reader.Value!;
                break;
            case JsonToken.Float:
                value = (double)reader.Value!;
                break;
            case JsonToken.String:
                // The writer spells the three non-finite values as texts; nothing else is a number in a text.
                return (string)reader.Value! switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => throw Error(reader, "expected a number"),
                };
            default:
                throw Error(reader, "expected a number");
        }
        float single = (float)value;
        if (double.IsFinite(value) && !float.IsFinite(single))
        {
            throw Error(reader, "the number is beyond the single-precision range");
        }
        return single;
    }

    private static DateTime ParseDate(JsonTextReader reader, string text)
    {
        bool utc = text.EndsWith('Z');
        string local = utc ? text[..^1] : text;
        if (!DateTime.TryParseExact(local, DateReadFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
        {
            throw Error(reader, "expected an ISO date text yyyy-MM-ddTHH:mm:ss[.fffffff][Z]");
        }
        return DateTime.SpecifyKind(value, utc ? DateTimeKind.Utc : DateTimeKind.Unspecified);
    }

    private static IList? ReadList(JsonTextReader reader, WireType type, ContentSet content)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonToken.StartArray)
        {
            throw Error(reader, "expected a list");
        }
        var list = (IList)type.Create();
        var element = type.Element!;
        while (true)
        {
            Next(reader);
            if (reader.TokenType == JsonToken.EndArray)
            {
                return list;
            }
            object? value = ReadValue(reader, element, content);
            if (value is null && element.Kind == WireKind.Record)
            {
                throw Error(reader, "a list of records holds null");
            }
            list.Add(value);
        }
    }

    private static object ReadRecord(JsonTextReader reader, WireType type, ContentSet content)
    {
        if (reader.TokenType != JsonToken.StartObject)
        {
            throw Error(reader, "expected a " + type.ClrType.Name + " object");
        }
        object record = type.Create();
        while (true)
        {
            Next(reader);
            if (reader.TokenType == JsonToken.EndObject)
            {
                return record;
            }
            var member = type.Find((string)reader.Value!);
            Next(reader);
            if (member?.Set is null)
            {
                reader.Skip();
                continue;
            }
            member.Set(record, ReadValue(reader, member.Wire, content));
        }
    }

    // Only the hash names the definition; the name and flags beside it are written for every definition but never read.
    private static ScriptableItem? ReadItemDefinition(JsonTextReader reader, ContentSet content)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonToken.StartObject)
        {
            throw Error(reader, "expected an item definition object");
        }
        int hash = 0;
        while (true)
        {
            Next(reader);
            if (reader.TokenType == JsonToken.EndObject)
            {
                break;
            }
            bool isHash = string.Equals((string)reader.Value!, "hash", StringComparison.OrdinalIgnoreCase);
            Next(reader);
            if (isHash)
            {
                hash = (int)ReadInteger(reader, int.MinValue, int.MaxValue, "a 32-bit integer");
            }
            else
            {
                reader.Skip();
            }
        }
        if (hash == 0)
        {
            return null;
        }
        if (!content.Items.TryGet(hash, out var item))
        {
            throw Error(reader, content.Items.NotFoundMessage(hash));
        }
        return item;
    }

    // Comments are not content; every other token is.
    private static void Next(JsonTextReader reader)
    {
        do
        {
            if (!reader.Read())
            {
                throw Error(reader, "the text ends early");
            }
        }
        while (reader.TokenType == JsonToken.Comment);
    }

    private static PayloadFormatException Error(JsonTextReader reader, string problem) =>
        new($"{problem} at '{reader.Path}' (line {reader.LineNumber}, position {reader.LinePosition}).");
}
