using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Limits;

/// <summary>How many log lines one connection may cause: a few in full per interval, then one summary line with the count of the rest.</summary>
/// <remarks>
/// For the lines a peer causes by what it sends (frames that are not envelopes, codes without a route, payloads that do
/// not read, requests dropped for who sent them), so that no peer can fill the disk with log. The summary of an interval
/// is written with the first line of a later one, or when the connection closes.
/// </remarks>
public sealed class PeerLogBudget
{
    /// <summary>Lines written in full per connection and interval.</summary>
    public const int FullLines = 10;

    private readonly TimeSpan _interval;
    private readonly Func<DateTime> _now;
    private readonly ILogger _log;
    private readonly Dictionary<int, Entry> _entries = new();

    /// <summary>Creates the budget.</summary>
    /// <param name="interval">The interval of <see cref="FullLines"/> lines and one summary.</param>
    /// <param name="now">The clock.</param>
    /// <param name="log">Where the summary lines go.</param>
    public PeerLogBudget(TimeSpan interval, Func<DateTime> now, ILogger log)
    {
        _interval = interval;
        _now = now;
        _log = log;
    }

    /// <summary>Whether the connection's next line is written in full; when not, it is counted for the summary.</summary>
    public bool Allow(int connectionId)
    {
        var now = _now();
        if (!_entries.TryGetValue(connectionId, out var entry))
        {
            _entries[connectionId] = entry = new Entry { Start = now };
        }
        else if (now - entry.Start >= _interval)
        {
            Summarise(connectionId, entry);
            entry.Start = now;
            entry.Lines = 0;
        }
        if (entry.Lines < FullLines)
        {
            entry.Lines++;
            return true;
        }
        entry.Suppressed++;
        return false;
    }

    /// <summary>Writes the summary of a closed connection and forgets it.</summary>
    public void ConnectionClosed(int connectionId)
    {
        if (_entries.Remove(connectionId, out var entry))
        {
            Summarise(connectionId, entry);
        }
    }

    private void Summarise(int connectionId, Entry entry)
    {
        if (entry.Suppressed > 0)
        {
            LimitLog.LinesSuppressed(_log, connectionId, entry.Suppressed);
            entry.Suppressed = 0;
        }
    }

    private sealed class Entry
    {
        public DateTime Start { get; set; }

        public int Lines { get; set; }

        public int Suppressed { get; set; }
    }
}
