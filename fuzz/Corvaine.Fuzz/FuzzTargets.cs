using System.Globalization;
using System.Text;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Tests.Payloads;
using Corvaine.Game.Transport;

namespace Corvaine.Fuzz;

/// <summary>Every target: the envelope decoder, the frame reader, the integer reader and every payload reader.</summary>
/// <remarks>
/// Each check lets through only the refusal its reader promises (<see cref="EnvelopeFormatException"/>,
/// <see cref="PayloadFormatException"/>); any other exception, a broken round trip or an oversize frame is a finding.
/// Inputs longer than one frame are skipped: nothing longer ever reaches a reader.
/// </remarks>
internal static class FuzzTargets
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The targets by name.</summary>
    public static IReadOnlyList<FuzzTarget> All { get; } = Build();

    private static List<FuzzTarget> Build()
    {
        var targets = new List<FuzzTarget>
        {
            new("envelope", CheckEnvelope, () => WireExamples.Envelopes().Select(m => m.ObjectToByteArray())),
            new("frame", CheckFrames, FrameSeeds),
            new("integer", CheckInteger, () => Texts(WireExamples.IntegerTexts)),
            new("time-text", input => Expect(() => TimeText.Read(Text(input))), () => Texts(WireExamples.PayloadTexts)),
            new("time-span-text", input => Expect(() => TimeSpanText.Read(Text(input))), () => Texts(WireExamples.PayloadTexts)),
            new("list-column", input => Expect(() => ListColumns.Read<ScriptableItemAndAmount>(Text(input), PayloadFixtures.Content)),
                () => Texts(WireExamples.PayloadTexts)),
        };
        foreach (var type in WireExamples.RecordTypes)
        {
            targets.Add(new("record-" + NameOf(type), input => Expect(() => WireJson.Read(type, Text(input), PayloadFixtures.Content)),
                () => Texts(WireExamples.PayloadTexts.Append(WireJson.Write(Activator.CreateInstance(type))))));
        }
        return targets;
    }

    private static string NameOf(Type type) =>
        type.IsGenericType ? type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)] + "-" + NameOf(type.GetGenericArguments()[0]) : type.Name;

    private static bool TooLong(byte[] input) => input.Length > TransportLimits.MaxMessageSize;

    private static string Text(byte[] input) => Utf8.GetString(input);

    private static IEnumerable<byte[]> Texts(IEnumerable<string> texts) => texts.Select(Utf8.GetBytes);

    // A decoded envelope encodes to the exact form, which decodes back to the same code and text.
    private static void CheckEnvelope(byte[] input)
    {
        if (TooLong(input))
        {
            return;
        }
        var message = new NetworkMessage();
        try
        {
            message.ByteArrayToObject(input);
        }
        catch (EnvelopeFormatException)
        {
            return;
        }
        var again = new NetworkMessage();
        again.ByteArrayToObject(message.ObjectToByteArray());
        if (again.netMessageType != message.netMessageType || again.message != message.message)
        {
            throw new FuzzFinding("a decoded envelope does not survive encoding and decoding again");
        }
    }

    // The first byte sets the size of the pieces the rest of the stream arrives in. Every frame handed on is
    // within the limit and the frames with their headers never add up to more than the stream; once a header
    // above the limit stopped the reader, it stays stopped.
    private static void CheckFrames(byte[] input)
    {
        if (input.Length == 0 || TooLong(input))
        {
            return;
        }
        int piece = input[0] + 1;
        var reader = new FrameReader();
        long delivered = 0;
        bool stopped = false;
        for (int offset = 1; offset < input.Length && !stopped; offset += piece)
        {
            var bytes = input.AsSpan(offset, Math.Min(piece, input.Length - offset));
            stopped = !reader.Consume(bytes, frame =>
            {
                if (frame.Length > TransportLimits.MaxMessageSize)
                {
                    throw new FuzzFinding($"a frame of {frame.Length} bytes was handed on");
                }
                delivered += FrameReader.HeaderSize + frame.Length;
                return true;
            });
        }
        if (delivered > input.Length - 1)
        {
            throw new FuzzFinding($"{delivered} bytes of frames came out of a stream of {input.Length - 1}");
        }
        if (stopped && (reader.OversizeLength is not { } length || length is >= 0 and <= TransportLimits.MaxMessageSize
            || reader.Consume([0, 0, 0, 0], _ => true)))
        {
            throw new FuzzFinding("the reader stopped without an oversize header, or went on after one");
        }
    }

    // Read exactly when the text is an optional minus sign and digits whose value fits 32 bits.
    private static void CheckInteger(byte[] input)
    {
        if (TooLong(input))
        {
            return;
        }
        string text = Text(input);
        bool read = WireJson.TryReadInt(text, out int value);
        int sign = text.StartsWith('-') ? 1 : 0;
        bool shaped = text.Length > sign && text.Skip(sign).All(char.IsAsciiDigit);
        int expected = 0;
        bool fits = shaped && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out expected);
        if (read != fits || value != expected)
        {
            throw new FuzzFinding($"the integer reader {(read ? "took" : "refused")} \"{text}\" as {value}");
        }
    }

    private static void Expect(Func<object> read)
    {
        try
        {
            read();
        }
        catch (PayloadFormatException)
        {
            // The one refusal a payload reader promises.
        }
    }

    private static IEnumerable<byte[]> FrameSeeds()
    {
        var frames = WireExamples.Envelopes().Select(m => Frame(m.ObjectToByteArray())).ToList();
        yield return [0, .. frames.SelectMany(f => f)];
        yield return [6, .. frames[0], .. frames[1]];
        yield return [255, 0, 0, 0, 0, 0, 0, 0x40, 0x00, .. new byte[16]];
        yield return [1, 0, 0, 0x40, 0x01];
    }

    private static byte[] Frame(byte[] content) =>
        [(byte)(content.Length >> 24), (byte)(content.Length >> 16), (byte)(content.Length >> 8), (byte)content.Length, .. content];
}
