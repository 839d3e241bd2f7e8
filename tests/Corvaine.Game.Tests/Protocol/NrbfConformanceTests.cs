/*
 * Feeds the output of ObjectToByteArray to .NET's NrbfDecoder, so the format is judged by a reader
 * other than the project's own. The theory walks the object graph from the root class to the
 * nested enum record and the text, while the second test checks the payload header alone.
 */
using System.Formats.Nrbf;
using Corvaine.Game.Protocol;

namespace Corvaine.Game.Tests.Protocol;

/// <summary>An independent MS-NRBF reader must see in our bytes exactly the object the peers expect.</summary>
public class NrbfConformanceTests
{
    /// <summary>
    /// Both the message class and the enum record must report this full name, so one changed
    /// character in the encoded library name fails the theory.
    /// </summary>
    private const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The 200-letter text and the 8000-letter one (16000 bytes, as each letter takes two) need a
    /// length prefix of more than one byte.
    /// </summary>
    public static TheoryData<int, string?> Envelopes => new()
    {
        { (int)NetMessageTypes.RegisterRequest, null },
        { (int)NetMessageTypes.GiveABribeRequest, "" },
        { (int)NetMessageTypes.LoginFailed, "LoginFailed" },
        { (int)NetMessageTypes.CommitCrimeRequest, "-123456789" },
        { (int)NetMessageTypes.SetCharnameRequest, "\u00DCber" },
        { (int)NetMessageTypes.SendChatMessage, "\u041F\u0440\u0438\u0432\u0435\u0442 \u4F60\u597D \U0001F3B2 \"quoted\" \\ \t" },
        { (int)NetMessageTypes.SetCharnameSucceed, new string('a', 200) },
        { (int)NetMessageTypes.SyncMails, new string('\u00E9', 8000) },
        { 999, "not in the tables" },
        { -42, "negative" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void NrbfReaderSeesTheEnvelopeClassWithCodeAndText(int code, string? text)
    {
        byte[] bytes = new NetworkMessage((NetMessageTypes)code, text).ObjectToByteArray();

        using var stream = new MemoryStream(bytes);
        // leaveOpen keeps the stream usable for the Position check, which shows that the reader
        // stopped exactly after the last byte.
        ClassRecord root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);

        Assert.Equal(bytes.Length, stream.Position);
        Assert.Equal("NetworkMessage", root.TypeName.FullName);
        Assert.Equal(LibraryName, root.TypeName.AssemblyName?.FullName);
        Assert.Equal(["netMessageType", "message"], root.MemberNames);

        // An enum is written as a class record of its own, whose one member value__ holds the
        // integer.
        ClassRecord? codeRecord = root.GetClassRecord("netMessageType");
        Assert.NotNull(codeRecord);
        Assert.Equal("NetMessageTypes", codeRecord.TypeName.FullName);
        Assert.Equal(LibraryName, codeRecord.TypeName.AssemblyName?.FullName);
        Assert.Equal(["value__"], codeRecord.MemberNames);
        Assert.Equal(code, codeRecord.GetInt32("value__"));

        Assert.Equal(text, root.GetString("message"));
    }

    [Fact]
    public void NrbfReaderRecognisesTheBytesAsNrbf()
    {
        byte[] bytes = new NetworkMessage(NetMessageTypes.LoginFailed, "LoginFailed").ObjectToByteArray();

        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
    }
}
