namespace Corvaine.GameServer.Storage;

/// <summary>The key the database gave a row inserted without one, learnt when the insert ran.</summary>
/// <remarks>
/// Written on the database worker's thread each time the insert runs and made known once its commit is stored (an attempt
/// rolled back leaves it unknown); read on the loop's thread, before the replies that wait for it go out.
/// </remarks>
public sealed class AssignedId
{
    private long _value;
    private long _pending;

    /// <summary>The key, or 0 while the insert is not stored.</summary>
    public long Value => Volatile.Read(ref _value);

    /// <summary>Whether the insert is stored.</summary>
    public bool Known => Value != 0;

    // The key the insert got in an attempt that may still be rolled back.
    internal void Set(long value) => Volatile.Write(ref _pending, value);

    // The attempt was committed: its key is the row's.
    internal void Publish() => Volatile.Write(ref _value, Volatile.Read(ref _pending));
}
