/*
 * Throws random and damaged input at NetworkMessage.ByteArrayToObject and SYSTEMTIME.FromJson and
 * fails on an exception of an unexpected type. The envelope tests go through DecodeEnvelope, which
 * turns the outcome into a bool and sends whatever decodes through a second round trip; Mutate
 * supplies damaged copies of ValidEnvelopes. The time test builds and edits its texts inline. Each
 * test creates its own seeded Random, so a failing input comes up again on the next run as long as
 * the number and order of draws stay the same.
 */
using System.Text;
using Corvaine.Game.Protocol;

namespace Corvaine.Game.Tests.Protocol;

/// <summary>Random and mutated inputs from a fixed seed: the decoders may refuse, but only with their format error.</summary>
public class UntrustedInputFuzzTests
{
    private const int Iterations = 20_000;

    /// <summary>
    /// Iterations start from these same arrays, so they must stay intact, which holds because
    /// Mutate returns a new array. The last text needs a length prefix of two bytes, the others one
    /// or none.
    /// </summary>
    private static readonly byte[][] ValidEnvelopes =
    [
        new NetworkMessage(NetMessageTypes.LoginFailed, "LoginFailed").ObjectToByteArray(),
        new NetworkMessage(NetMessageTypes.GiveABribeRequest, "").ObjectToByteArray(),
        new NetworkMessage(NetMessageTypes.GiveABribeRequest, null).ObjectToByteArray(),
        new NetworkMessage(NetMessageTypes.SendChatMessage, "\u00DCber \u4E2D\u6587 \U0001F600").ObjectToByteArray(),
        new NetworkMessage(NetMessageTypes.SetCharnameSucceed, new string('a', 200)).ObjectToByteArray(),
    ];

    [Fact]
    public void RandomBytesOnlyEverFailWithTheEnvelopeError()
    {
        var random = new Random(20210304);
        for (int i = 0; i < Iterations; i++)
        {
            byte[] bytes = new byte[random.Next(0, 300)];
            random.NextBytes(bytes);
            if (bytes.Length > 0 && random.Next(2) == 0)
            {
                bytes[0] = 0x00; // get past the first record check more often
            }
            Assert.False(DecodeEnvelope(bytes), "random bytes should not form an envelope");
        }
    }

    [Fact]
    public void MutatedEnvelopesOnlyEverFailWithTheEnvelopeError()
    {
        var random = new Random(1337);
        int decoded = 0;
        int refused = 0;
        for (int i = 0; i < Iterations; i++)
        {
            byte[] bytes = ValidEnvelopes[random.Next(ValidEnvelopes.Length)];
            // The upper bound is exclusive, so this gives one to three mutations. Each works on
            // the result of the one before, so damage piles up.
            int mutations = random.Next(1, 4);
            for (int m = 0; m < mutations; m++)
            {
                bytes = Mutate(bytes, random);
            }
            if (DecodeEnvelope(bytes))
            {
                decoded++;
            }
            else
            {
                refused++;
            }
        }
        // Both outcomes must occur, or the mutations are not reaching the interesting paths.
        Assert.True(decoded > 100, $"only {decoded} mutated envelopes decoded");
        Assert.True(refused > 100, $"only {refused} mutated envelopes were refused");
    }

    [Fact]
    public void RandomAndMutatedTimeTextsOnlyEverFailWithAFormatError()
    {
        var random = new Random(80);
        // Brackets, digits, escapes and the letters of member names and JSON keywords come closer
        // to real JSON than arbitrary characters would.
        const string alphabet = "{}[]\":,0123456789-+.eE yearmonthdayYEARnulltruefalse\\/*\u00DC\n\t";
        string valid = new SYSTEMTIME(new DateTime(2021, 3, 4, 5, 6, 7, 80)).ToJson();
        int parsed = 0;
        for (int i = 0; i < Iterations; i++)
        {
            string text;
            // About half the texts are drawn from nothing, 0 to 79 characters long; the others
            // start from valid JSON and take one to three edits.
            if (random.Next(2) == 0)
            {
                var builder = new StringBuilder();
                int length = random.Next(0, 80);
                for (int c = 0; c < length; c++)
                {
                    builder.Append(alphabet[random.Next(alphabet.Length)]);
                }
                text = builder.ToString();
            }
            else
            {
                var builder = new StringBuilder(valid);
                int edits = random.Next(1, 4);
                // An edit can delete everything, and an empty builder has no position left to
                // change.
                for (int e = 0; e < edits && builder.Length > 0; e++)
                {
                    int at = random.Next(builder.Length);
                    switch (random.Next(3))
                    {
                        case 0: builder[at] = alphabet[random.Next(alphabet.Length)]; break;
                        // Removes at least one character and at most all from this position on.
                        // With at = 5 and length 8, Next(1, 4) gives 1 to 3.
                        case 1: builder.Remove(at, random.Next(1, builder.Length - at + 1)); break;
                        default: builder.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                    }
                }
                text = builder.ToString();
            }

            try
            {
                SYSTEMTIME time = SYSTEMTIME.FromJson(text);
                parsed++;
                Assert.Equal(time.ToJson(), SYSTEMTIME.FromJson(time.ToJson()).ToJson());
                try
                {
                    time.Get();
                }
                catch (FormatException)
                {
                    // parts that name no date are refused, which is the documented outcome
                }
            }
            catch (FormatException)
            {
                // refused, which is the documented outcome
            }
            catch (Exception exception)
            {
                Assert.Fail($"FromJson({text}) threw {exception.GetType()}: {exception.Message}");
            }
        }
        // Without this check, a FromJson that refused everything would pass.
        Assert.True(parsed > 100, $"only {parsed} time texts parsed");
    }

    /// <summary>True when the bytes decoded; false when refused; any other exception fails the test with the input.</summary>
    private static bool DecodeEnvelope(byte[] bytes)
    {
        var message = new NetworkMessage();
        try
        {
            message.ByteArrayToObject(bytes);
        }
        catch (EnvelopeFormatException)
        {
            return false;
        }
        catch (Exception exception)
        {
            // Assert.Fail throws, so the code below runs only after a successful decode. The hex
            // in the message lets the input be replayed.
            Assert.Fail($"ByteArrayToObject({Convert.ToHexString(bytes)}) threw {exception.GetType()}: {exception.Message}");
        }

        // What decodes must encode and decode to the same envelope again.
        var again = new NetworkMessage();
        // This stands outside the try, so an EnvelopeFormatException raised here fails the test
        // and does not count as a refusal.
        again.ByteArrayToObject(message.ObjectToByteArray());
        Assert.Equal(message.netMessageType, again.netMessageType);
        Assert.Equal(message.message, again.message);
        return true;
    }

    /// <summary>
    /// Applies one of six kinds of damage at or near a random position and leaves its argument
    /// unchanged.
    /// </summary>
    private static byte[] Mutate(byte[] bytes, Random random)
    {
        if (bytes.Length == 0)
        {
            // An earlier cut can leave nothing. Next(0) would return 0, which is no valid index
            // here, so the array restarts with one random byte.
            return [(byte)random.Next(256)];
        }
        int at = random.Next(bytes.Length);
        switch (random.Next(6))
        {
            case 0:
            {
                byte[] flipped = (byte[])bytes.Clone();
                // Flipping one bit is sure to change the byte, whereas the replacement below may
                // draw the value already there.
                flipped[at] ^= (byte)(1 << random.Next(8));
                return flipped;
            }
            case 1:
            {
                byte[] replaced = (byte[])bytes.Clone();
                replaced[at] = (byte)random.Next(256);
                return replaced;
            }
            case 2:
                // Drops the byte at this position and all after it, so position 0 yields an empty
                // array.
                return bytes[..at];
            case 3:
            {
                byte[] insert = new byte[random.Next(1, 8)];
                random.NextBytes(insert);
                // The position is at most Length - 1, so the one to seven new bytes land in front
                // of at least one old byte.
                return [.. bytes.AsSpan(0, at), .. insert, .. bytes.AsSpan(at)];
            }
            case 4:
            {
                // A forged length prefix where the payload text's prefix usually sits, or anywhere.
                int offset = random.Next(2) == 0 && bytes.Length > 214 ? 214 : at;
                // FF 7F claims 16383 bytes, far more than the starting envelopes hold, and the
                // six-byte prefix is longer than the five groups an int can need.
                byte[][] prefixes =
                [
                    [0xFF, 0xFF, 0xFF, 0xFF, 0x07],
                    [0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
                    [0x80, 0x80, 0x80, 0x80, 0x80, 0x01],
                    [0xFF, 0x7F],
                    [0x80, 0x80, 0x80, 0x80, 0x08],
                ];
                byte[] prefix = prefixes[random.Next(prefixes.Length)];
                // One old byte makes way and the rest moves back: with FF 7F, an envelope of 227
                // bytes becomes 228.
                int remove = Math.Min(1, bytes.Length - offset);
                return [.. bytes.AsSpan(0, offset), .. prefix, .. bytes.AsSpan(offset + remove)];
            }
            default:
            {
                // Overwrite a text byte so that valid envelopes with changed or broken UTF-8 appear.
                byte[] text = (byte[])bytes.Clone();
                // Text starts at 215 after a one-byte prefix, and the exclusive bound Length - 1
                // spares the end mark. An envelope with empty text has 216 bytes and nothing to
                // overwrite, so the random position is used there.
                int textAt = bytes.Length > 216 ? random.Next(215, bytes.Length - 1) : at;
                text[textAt] = (byte)random.Next(0x20, 0x100);
                return text;
            }
        }
    }
}
