using System.Text;
using Corvaine.Game.Protocol;

namespace Corvaine.Game.Tests.Protocol;

/// <summary>Byte fixtures for envelope tests: hex parsing and the envelope's documented fixed bytes, written out independently of the encoder.</summary>
internal static class EnvelopeBytes
{
    /// <summary>The 205 bytes before the message code, assembled from the record table by hand.</summary>
    public static readonly byte[] FixedPrefix = Hex(
        "00 01000000 FFFFFFFF 01000000 00000000"
        + "0C 02000000 46" + Ascii("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
        + "05 01000000 0E" + Ascii("NetworkMessage") + "02000000"
        + "0E" + Ascii("netMessageType") + "07" + Ascii("message")
        + "04 01 0F" + Ascii("NetMessageTypes") + "02000000 02000000"
        + "05 FDFFFFFF 0F" + Ascii("NetMessageTypes") + "01000000"
        + "07" + Ascii("value__") + "00 08 02000000");

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static string Ascii(string text) => Convert.ToHexString(Encoding.ASCII.GetBytes(text));

    /// <summary>The encoded "LoginFailed" refusal (code 12), the documented 227-byte example.</summary>
    public static byte[] LoginFailed() => new NetworkMessage(NetMessageTypes.LoginFailed, "LoginFailed").ObjectToByteArray();

    /// <summary>A copy of <paramref name="bytes"/> with <paramref name="remove"/> bytes at <paramref name="offset"/> replaced by <paramref name="insertHex"/>.</summary>
    public static byte[] Splice(byte[] bytes, int offset, int remove, string insertHex)
    {
        byte[] insert = Hex(insertHex);
        return [.. bytes.AsSpan(0, offset), .. insert, .. bytes.AsSpan(offset + remove)];
    }
}
