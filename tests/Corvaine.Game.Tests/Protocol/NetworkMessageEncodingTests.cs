/*
 * Pins the exact bytes that NetworkMessage.ObjectToByteArray produces. After the 205 bytes of
 * FixedPrefix comes a four-byte code, then either the lone null record 0A or a string record (06,
 * a four-byte id, a length prefix at offset 214 and the UTF-8 text), and 0B ends the message.
 * Bytes are compared as hex strings, so a failure shows where they differ. Two tests also decode
 * the result with ByteArrayToObject to check the text that is read back.
 */
using System.Text;
using Corvaine.Game.Protocol;
using static Corvaine.Game.Tests.Protocol.EnvelopeBytes;

namespace Corvaine.Game.Tests.Protocol;

public class NetworkMessageEncodingTests
{
    [Fact]
    public void LoginFailedIsTheDocumentedBytesExactly()
    {
        byte[] expected = [.. FixedPrefix, .. Hex("0C000000 06 04000000 0B" + Ascii("LoginFailed") + "0B")];

        byte[] actual = LoginFailed();

        // 205 prefix bytes, 4 for the code, 5 for the string record's tag and id, 1 for the
        // length, 11 letters and the end mark make 227.
        Assert.Equal(227, actual.Length);
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(actual));
    }

    /// <summary>
    /// A reader must be able to tell "" from null: the empty text costs a full string record with
    /// length 00, the absent one a single 0A, hence five bytes less.
    /// </summary>
    [Fact]
    public void EmptyAndAbsentTextsAreEncodedDifferently()
    {
        byte[] empty = new NetworkMessage(NetMessageTypes.GiveABribeRequest, "").ObjectToByteArray();
        byte[] absent = new NetworkMessage(NetMessageTypes.GiveABribeRequest, null).ObjectToByteArray();

        Assert.Equal(Convert.ToHexString([.. FixedPrefix, .. Hex("64000000 06 04000000 00 0B")]), Convert.ToHexString(empty));
        Assert.Equal(Convert.ToHexString([.. FixedPrefix, .. Hex("64000000 0A 0B")]), Convert.ToHexString(absent));
        Assert.Equal(216, empty.Length);
        Assert.Equal(211, absent.Length);
    }

    [Fact]
    public void DefaultEnvelopeIsCodeZeroWithAbsentText()
    {
        byte[] bytes = new NetworkMessage().ObjectToByteArray();

        Assert.Equal(Convert.ToHexString([.. FixedPrefix, .. Hex("00000000 0A 0B")]), Convert.ToHexString(bytes));
    }

    [Theory]
    [InlineData(999, "E7030000")]
    [InlineData(-1, "FFFFFFFF")]
    [InlineData(int.MinValue, "00000080")]
    [InlineData(int.MaxValue, "FFFFFF7F")]
    public void CodeIsWrittenLittleEndianAtOffset205(int code, string codeHex)
    {
        byte[] bytes = new NetworkMessage((NetMessageTypes)code, "x").ObjectToByteArray();

        Assert.Equal(codeHex, Convert.ToHexString(bytes, 205, 4));
    }

    /// <summary>
    /// Each byte carries seven bits and sets 0x80 when another follows: 200 is 1 * 128 + 72, so
    /// 0x48 with 0x80 gives C8, then 01. The prefix grows by a byte between 127 and 128 and again
    /// between 16383 and 16384.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(200, "C801")]
    [InlineData(16383, "FF7F")]
    [InlineData(16384, "808001")]
    public void LengthPrefixUsesSevenBitGroupsLowFirst(int asciiLength, string prefixHex)
    {
        string text = new('a', asciiLength);

        byte[] bytes = new NetworkMessage(NetMessageTypes.SendChatMessage, text).ObjectToByteArray();

        int prefixLength = prefixHex.Length / 2;
        Assert.Equal(215 + prefixLength + asciiLength, bytes.Length);
        Assert.Equal(prefixHex, Convert.ToHexString(bytes, 214, prefixLength));
        Assert.Equal(0x0B, bytes[^1]);
    }

    [Fact]
    public void NonAsciiTextIsCountedInUtf8Bytes()
    {
        const string name = "\u00DCber"; // four letters, the first two UTF-8 bytes long

        byte[] bytes = new NetworkMessage(NetMessageTypes.SetCharnameRequest, name).ObjectToByteArray();

        Assert.Equal(0x05, bytes[214]);
        Assert.Equal("C39C626572", Convert.ToHexString(bytes, 215, 5));
        Assert.Equal(221, bytes.Length);
        var decoded = new NetworkMessage();
        decoded.ByteArrayToObject(bytes);
        Assert.Equal(name, decoded.message);
    }

    [Fact]
    public void LoneSurrogateIsSentAsReplacementCharacter()
    {
        // A text that is not valid Unicode cannot travel as UTF-8; the encoder must still size the array exactly.
        byte[] bytes = new NetworkMessage(NetMessageTypes.SendChatMessage, "a\uD800b").ObjectToByteArray();

        var decoded = new NetworkMessage();
        decoded.ByteArrayToObject(bytes);
        Assert.Equal("a\uFFFDb", decoded.message);
        // U+FFFD takes three UTF-8 bytes, so the prefix must say 5 for three characters.
        Assert.Equal(Encoding.UTF8.GetByteCount("a\uFFFDb"), bytes[214]);
    }

    [Fact]
    public void EncodingDoesNotShareTheFixedPrefix()
    {
        byte[] first = LoginFailed();
        // If both results came from one array, this change would show up in the second.
        first[0] = 0xEE;

        byte[] second = LoginFailed();

        Assert.Equal(0x00, second[0]);
    }
}
