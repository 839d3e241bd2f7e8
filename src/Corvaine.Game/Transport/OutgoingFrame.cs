using System.Buffers;

namespace Corvaine.Game.Transport;

/// <summary>One frame (header and content) waiting in a connection's outgoing queue.</summary>
/// <param name="Buffer">The bytes; a pooled buffer may be longer than the frame.</param>
/// <param name="Length">The frame's length at the start of the buffer.</param>
/// <param name="Pooled">True when the buffer is this queue's own, rented from the pool; false when queues of several connections share it.</param>
internal readonly record struct OutgoingFrame(byte[] Buffer, int Length, bool Pooled)
{
    /// <summary>Gives a pooled buffer back once its bytes are copied or written; a shared one is left to the collector.</summary>
    public void Release()
    {
        if (Pooled)
        {
            ArrayPool<byte>.Shared.Return(Buffer);
        }
    }
}
