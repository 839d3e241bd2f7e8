namespace Corvaine.GameServer.Storage;

/// <summary>The key the database gave a row inserted without one, learnt when the insert ran.</summary>
/// <remarks>
/// Written on the database worker's thread each time the insert runs (the last time is the one its commit stored) and
/// read on the loop's thread once that commit is stored, before the replies that wait for it go out.
/// </remarks>
public sealed class AssignedId
{
    private long _value;

    /// <summary>The key, or 0 while the insert has not run.</summary>
    public long Value => Volatile.Read(ref _value);

    /// <summary>Whether the insert has run.</summary>
    public bool Known => Value != 0;

    internal void Set(long value) => Volatile.Write(ref _value, value);
}
