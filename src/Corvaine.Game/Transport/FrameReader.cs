using System.Buffers.Binary;

namespace Corvaine.Game.Transport;

/// <summary>Cuts a received byte stream into frames: a 4-byte big-endian length, then that many bytes of content.</summary>
/// <remarks>
/// Bytes may come in pieces of any size; a frame is handed on once it is whole. The length is untrusted input: it
/// is checked against <see cref="TransportLimits.MaxMessageSize"/> before anything is allocated, and the one
/// allocation per frame is its exact-size content.
/// </remarks>
public sealed class FrameReader
{
    /// <summary>The size of a frame's length header.</summary>
    public const int HeaderSize = 4;

    private readonly byte[] header = new byte[HeaderSize];
    private int headerFilled;
    private byte[]? body;
    private int bodyFilled;

    /// <summary>True while a frame has begun and is not whole yet.</summary>
    public bool InFrame => headerFilled > 0 || body is not null;

    /// <summary>The length of the header that stopped the reader for being negative or above the limit; null while none did.</summary>
    public int? OversizeLength { get; private set; }

    /// <summary>Reads the next piece of the stream, handing each whole frame's content to <paramref name="deliver"/> in order.</summary>
    /// <returns>False once the reader stopped: a header above the limit (see <see cref="OversizeLength"/>) or <paramref name="deliver"/> returned false.</returns>
    public bool Consume(ReadOnlySpan<byte> bytes, Func<byte[], bool> deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        return Consume(bytes, deliver, static (d, frame) => d(frame));
    }

    /// <summary>Reads the next piece of the stream, handing each whole frame's content with <paramref name="state"/> to <paramref name="deliver"/> in order.</summary>
    /// <returns>False once the reader stopped: a header above the limit (see <see cref="OversizeLength"/>) or <paramref name="deliver"/> returned false.</returns>
    /// <remarks>A static <paramref name="deliver"/> with its receiver as the state costs no delegate per reader.</remarks>
    public bool Consume<TState>(ReadOnlySpan<byte> bytes, TState state, Func<TState, byte[], bool> deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        if (OversizeLength is not null)
        {
            return false;
        }
        while (!bytes.IsEmpty)
        {
            if (body is null)
            {
                int take = Math.Min(HeaderSize - headerFilled, bytes.Length);
                bytes[..take].CopyTo(header.AsSpan(headerFilled));
                headerFilled += take;
                bytes = bytes[take..];
                if (headerFilled < HeaderSize)
                {
                    return true;
                }
                headerFilled = 0;
                int length = BinaryPrimitives.ReadInt32BigEndian(header);
                if (length < 0 || length > TransportLimits.MaxMessageSize)
                {
                    OversizeLength = length;
                    return false;
                }
                if (length == 0)
                {
                    if (!deliver(state, []))
                    {
                        return false;
                    }
                    continue;
                }
                body = new byte[length];
                bodyFilled = 0;
            }
            else
            {
                int take = Math.Min(body.Length - bodyFilled, bytes.Length);
                bytes[..take].CopyTo(body.AsSpan(bodyFilled));
                bodyFilled += take;
                bytes = bytes[take..];
                if (bodyFilled == body.Length)
                {
                    byte[] frame = body;
                    body = null;
                    if (!deliver(state, frame))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }
}
