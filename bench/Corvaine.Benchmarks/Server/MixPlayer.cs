using System.Globalization;

namespace Corvaine.Benchmarks.Server;

/// <summary>The load side of one logged-in client of the play mix: its character, its own fixed-seed draws and its request in flight.</summary>
internal sealed class MixPlayer(int index, int seed)
{
    /// <summary>The client's position, which is also its account's number.</summary>
    public int Index { get; } = index;

    /// <summary>The character name of the client's account.</summary>
    public string Name { get; } = "Bench" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The client's draws, the same sequence in every run.</summary>
    public Random Random { get; } = new(seed);

    /// <summary>The id of the newest mail the server told the client of; -1 before the first.</summary>
    public int MailId { get; set; } = -1;

    /// <summary>The request in flight.</summary>
    public MixRequest? Current { get; set; }

    /// <summary>When the request in flight was sent (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long SentAt { get; set; }
}
