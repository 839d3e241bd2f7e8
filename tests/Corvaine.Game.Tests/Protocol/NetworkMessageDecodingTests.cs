/*
 * Tests how NetworkMessage.ByteArrayToObject turns envelope bytes back into a code and a text.
 * Good input comes from ObjectToByteArray; bad input is mostly made by splicing bytes at fixed
 * offsets into the 227-byte LoginFailed envelope from EnvelopeBytes. The offsets follow from its
 * layout: 205 prefix bytes, the code at 205, the text record at 209, the text length at 214, the
 * text at 215 and the end record at 226. A change to the encoded layout therefore moves the
 * offsets used here.
 */
using System.Text;
using Corvaine.Game.Protocol;
using static Corvaine.Game.Tests.Protocol.EnvelopeBytes;

namespace Corvaine.Game.Tests.Protocol;

public class NetworkMessageDecodingTests
{
    /// <summary>
    /// Empty and null texts must stay distinct, and codes without a named enum value must survive
    /// unchanged. The 16000-character text needs a two-byte length prefix, since one byte carries
    /// only seven bits of length.
    /// </summary>
    public static TheoryData<int, string?> RoundTripCases => new()
    {
        { (int)NetMessageTypes.GiveABribeRequest, "" },
        { (int)NetMessageTypes.GiveABribeRequest, null },
        { (int)NetMessageTypes.LoginFailed, "LoginFailed" },
        { (int)NetMessageTypes.SetServerTime, """{"year":2021,"month":3,"day":4,"hour":5,"minute":6,"second":7,"milliseconds":80}""" },
        { (int)NetMessageTypes.SendChatMessage, "\u00DCber \u4E2D\u6587 \U0001F600 \0 \r\n" },
        { (int)NetMessageTypes.SyncMails, new string('z', 16000) },
        { 999, "unknown code" },
        { -7, "negative code" },
        { int.MinValue, null },
        { int.MaxValue, "" },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void EveryEncodedEnvelopeDecodesToTheSameCodeAndText(int code, string? text)
    {
        byte[] bytes = new NetworkMessage((NetMessageTypes)code, text).ObjectToByteArray();

        // The target starts with another code and text, so a decode that failed to assign either,
        // including a null text, would be noticed.
        var decoded = new NetworkMessage(NetMessageTypes.LoginSucceed, "overwritten");
        decoded.ByteArrayToObject(bytes);

        Assert.Equal(code, (int)decoded.netMessageType);
        Assert.Equal(text, decoded.message);
    }

    [Fact]
    public void SpanOverloadDecodesAnEnvelopeInsideALargerBuffer()
    {
        byte[] envelope = LoginFailed();
        byte[] buffer = [0xAA, 0xBB, .. envelope, 0xCC];

        var decoded = new NetworkMessage();
        // The slice leaves out the two bytes before and the one after; the decoder must stay
        // within the span, as a trailing byte inside it would be refused.
        decoded.ByteArrayToObject(buffer.AsSpan(2, envelope.Length));

        Assert.Equal(NetMessageTypes.LoginFailed, decoded.netMessageType);
        Assert.Equal("LoginFailed", decoded.message);
    }

    [Fact]
    public void IdsAndLibraryNameAreTakenAsRead()
    {
        // Other object ids, another library id used consistently and another library name still form the same shape.
        byte[] bytes = LoginFailed();
        // Up to the last splice each replacement is as long as what it replaces, so the offsets of
        // the untouched envelope stay valid. Ids here are four bytes, low byte first.
        bytes = Splice(bytes, 1, 8, "07000000 09000000");
        bytes = Splice(bytes, 18, 4, "05000000");
        bytes = Splice(bytes, 94, 4, "03000000");
        // The enum member's library id and the class's library id stand side by side. Both must
        // become 5, like the id declared at 18 and the one at 201, because a library id that
        // differs from the declared one is refused.
        bytes = Splice(bytes, 158, 8, "05000000 05000000");
        bytes = Splice(bytes, 167, 4, "F0FFFFFF");
        bytes = Splice(bytes, 201, 4, "05000000");
        bytes = Splice(bytes, 210, 4, "2A000000");
        // This comes last because it shortens the envelope: the length byte and 70 name bytes
        // become four bytes, moving everything behind them 67 bytes forward.
        bytes = Splice(bytes, 22, 71, "03" + Ascii("Lib"));

        var decoded = new NetworkMessage();
        decoded.ByteArrayToObject(bytes);

        Assert.Equal(NetMessageTypes.LoginFailed, decoded.netMessageType);
        Assert.Equal("LoginFailed", decoded.message);
    }

    [Fact]
    public void EveryTruncationIsRejected()
    {
        byte[] bytes = LoginFailed();
        // Covers the lengths 0 to 226, so the input ends once inside or between all the fields.
        // The reported offset may equal the length, which means the fault lies at the end of the
        // input.
        for (int length = 0; length < bytes.Length; length++)
        {
            var error = Assert.Throws<EnvelopeFormatException>(() => new NetworkMessage().ByteArrayToObject(bytes.AsSpan(0, length)));
            Assert.InRange(error.Offset, 0, length);
        }
    }

    [Fact]
    public void NullArrayIsRejected()
    {
        // The cast selects the array overload, which must report null as a format error like other
        // bad input.
        Assert.Throws<EnvelopeFormatException>(() => new NetworkMessage().ByteArrayToObject((byte[])null!));
    }

    /// <summary>
    /// Each case damages one aspect of a good envelope, and its label names the fault. Length
    /// prefixes hold seven bits per byte, lowest first: 8B80808010 is 2^32 + 11, which would wrap
    /// to the true length 11 in 32-bit arithmetic, and FFFFFFFF0F would become -1. A length of 0C
    /// takes 12 bytes, the 11 of the text and the end record. The invalid UTF-8 cases must be
    /// refused, not replaced by substitute characters.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedEnvelopes()
    {
        byte[] valid = LoginFailed();
        // With a null text the end record is at offset 210, so the case using this envelope
        // inserts a string record just before it.
        byte[] absent = new NetworkMessage(NetMessageTypes.LoginFailed, null).ObjectToByteArray();
        return new()
        {
            { "trailing byte", [.. valid, 0x00] },
            { "two envelopes back to back", [.. valid, .. valid] },
            { "header record type", Splice(valid, 0, 1, "01") },
            { "major version", Splice(valid, 9, 4, "02000000") },
            { "minor version", Splice(valid, 13, 4, "01000000") },
            { "library record type", Splice(valid, 17, 1, "0D") },
            { "library name beyond the input", Splice(valid, 22, 1, "FFFFFFFF07") },
            { "library name invalid UTF-8", Splice(valid, 23, 2, "C328") },
            { "class record type", Splice(valid, 93, 1, "04") },
            { "class name", Splice(valid, 99, 1, Ascii("M")) },
            { "class name in another case", Splice(valid, 99, 14, Ascii("networkmessage")) },
            { "class name shorter", Splice(valid, 98, 15, "0D" + Ascii("NetworkMessag")) },
            { "member count", Splice(valid, 113, 4, "03000000") },
            { "first member name", Splice(valid, 118, 1, Ascii("N")) },
            { "members swapped", Splice(valid, 117, 23, "07" + Ascii("message") + "0E" + Ascii("netMessageType")) },
            { "second member name", Splice(valid, 133, 7, Ascii("Message")) },
            { "first member type kind", Splice(valid, 140, 1, "01") },
            { "second member type kind", Splice(valid, 141, 1, "04") },
            { "first member class name", Splice(valid, 143, 1, Ascii("X")) },
            { "first member library id", Splice(valid, 158, 4, "03000000") },
            { "class library id", Splice(valid, 162, 4, "03000000") },
            { "code record type", Splice(valid, 166, 1, "06") },
            { "code class name", Splice(valid, 172, 1, Ascii("X")) },
            { "code member count", Splice(valid, 187, 4, "02000000") },
            { "code member name", Splice(valid, 192, 7, Ascii("value_X")) },
            { "code member type kind", Splice(valid, 199, 1, "01") },
            { "code primitive type", Splice(valid, 200, 1, "09") },
            { "code library id", Splice(valid, 201, 4, "03000000") },
            { "text record type", Splice(valid, 209, 1, "09") },
            { "text as an earlier-object reference", Splice(valid, 209, 17, "09 01000000") },
            { "end record", Splice(valid, 226, 1, "0C") },
            { "null record followed by a string", Splice(absent, 210, 0, "06 04000000 00") },
            { "text longer than the rest", Splice(valid, 214, 1, "7F") },
            { "text swallowing the end record", Splice(valid, 214, 1, "0C") },
            { "length prefix of six bytes", Splice(valid, 214, 1, "808080808000") },
            { "length prefix of minus one", Splice(valid, 214, 1, "FFFFFFFF0F") },
            { "length prefix of 2^31", Splice(valid, 214, 1, "8080808008") },
            { "length prefix of int.MaxValue", Splice(valid, 214, 1, "FFFFFFFF07") },
            { "length prefix wrapping past 32 bits to the true length", Splice(valid, 214, 1, "8B80808010") },
            { "text invalid UTF-8 sequence", Splice(valid, 215, 2, "C328") },
            { "text overlong encoding", Splice(valid, 215, 2, "C0AF") },
            { "text encoded surrogate", Splice(valid, 215, 3, "EDA080") },
            { "text truncated multi-byte character", Splice(valid, 225, 1, "E2") },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedEnvelopes))]
    public void MalformedEnvelopeIsRejectedAndLeavesTheEnvelopeUnchanged(string fault, byte[] bytes)
    {
        // The known code and text show whether a failed decode wrote anything. Some faults lie
        // behind the code, so nothing may be assigned until the whole input has been checked.
        var target = new NetworkMessage(NetMessageTypes.SyncMoney, "before");

        var error = Assert.Throws<EnvelopeFormatException>(() => target.ByteArrayToObject(bytes));

        Assert.False(string.IsNullOrEmpty(error.Message), fault);
        Assert.Equal(NetMessageTypes.SyncMoney, target.netMessageType);
        Assert.Equal("before", target.message);
    }

    [Fact]
    public void ErrorNamesTheOffsetOfTheFault()
    {
        // Offset 200 holds the primitive type of the enum's value, 08 in a good envelope. The
        // error must point at this byte, not at the start of its record or at the position reached
        // after reading it.
        byte[] bytes = Splice(LoginFailed(), 200, 1, "09");

        var error = Assert.Throws<EnvelopeFormatException>(() => new NetworkMessage().ByteArrayToObject(bytes));

        Assert.Equal(200, error.Offset);
        Assert.Contains("offset 200", error.Message, StringComparison.Ordinal);
        // Callers that catch FormatException also catch envelope errors, so the base type is part
        // of the contract.
        Assert.IsAssignableFrom<FormatException>(error);
    }

    [Fact]
    public void Utf8ByteOrderMarkInTextIsKept()
    {
        // GetString keeps the byte order mark as the character U+FEFF, so the text has two
        // characters. A decoder that strips a leading mark would return only A and change the
        // message.
        string text = Encoding.UTF8.GetString([0xEF, 0xBB, 0xBF, 0x41]);

        byte[] bytes = new NetworkMessage(NetMessageTypes.SetCharnameRequest, text).ObjectToByteArray();
        var decoded = new NetworkMessage();
        decoded.ByteArrayToObject(bytes);

        Assert.Equal("\uFEFFA", decoded.message);
    }
}
