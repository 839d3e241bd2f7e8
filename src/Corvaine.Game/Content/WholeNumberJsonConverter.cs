using System.Globalization;
using Newtonsoft.Json;

namespace Corvaine.Game.Content;

/// <summary>Reads int and long members from whole JSON numbers only, so that 1.5 in a content file is an error instead of a silent 2.</summary>
internal sealed class WholeNumberJsonConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        objectType == typeof(int) || objectType == typeof(long) || objectType == typeof(int?) || objectType == typeof(long?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool isLong = objectType == typeof(long) || objectType == typeof(long?);
        switch (reader.TokenType)
        {
            case JsonToken.Null when Nullable.GetUnderlyingType(objectType) != null:
                return null;
            case JsonToken.Integer:
                // Numbers beyond 64 bits arrive as a BigInteger, which Convert cannot take: out of range either way.
                var integer = reader.Value is System.Numerics.BigInteger
                    ? decimal.MaxValue
                    : Convert.ToDecimal(reader.Value, CultureInfo.InvariantCulture);
                if (isLong ? integer < long.MinValue || integer > long.MaxValue : integer < int.MinValue || integer > int.MaxValue)
                {
                    throw new JsonSerializationException("The number " + reader.Value + " at " + reader.Path + " is out of range for " + (isLong ? "a long." : "an int."));
                }
                return isLong ? (object)(long)integer : (int)integer;
            default:
                throw new JsonSerializationException("A whole number is required at " + reader.Path + ", not " + reader.TokenType + " " + reader.Value + ".");
        }
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("This converter only reads.");
}
