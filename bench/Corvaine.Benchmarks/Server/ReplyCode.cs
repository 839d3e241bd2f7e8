using System.Buffers.Binary;
using Corvaine.Game.Protocol;

namespace Corvaine.Benchmarks.Server;

/// <summary>The code of an envelope the server made, read without decoding it, so that a load client passes over the frames it has no use for.</summary>
/// <remarks>
/// At 10,000 players every chat line reaches every client: one thread decoding each of them would measure itself, not
/// the server. Where the code sits is learnt from the encoder itself, from two envelopes that differ in their code alone.
/// </remarks>
internal static class ReplyCode
{
    private static readonly byte[] Prefix = LearnPrefix();

    /// <summary>The envelope's code, or null when the frame does not start the way the encoder starts every envelope.</summary>
    public static NetMessageTypes? Peek(byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return frame.Length >= Prefix.Length + 4 && frame.AsSpan(0, Prefix.Length).SequenceEqual(Prefix)
            ? (NetMessageTypes)BinaryPrimitives.ReadInt32LittleEndian(frame.AsSpan(Prefix.Length))
            : null;
    }

    private static byte[] LearnPrefix()
    {
        byte[] one = new NetworkMessage((NetMessageTypes)1, null).ObjectToByteArray();
        byte[] two = new NetworkMessage((NetMessageTypes)2, null).ObjectToByteArray();
        return one[..one.AsSpan().CommonPrefixLength(two)];
    }
}
