using Corvaine.Game.Guilds;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Persistence;

/// <summary>The end of every frame: the rows the frame changed written in one transaction, then the frame's replies released.</summary>
/// <remarks>
/// Requests and the rules mark what they touched (a player whose request ran, a logged-in player whose money or arena
/// record changed, a guild whose record changed); the statements the frame ran on rows that are not in memory (mails,
/// an offline victim's money, a member's rank) already sit in the same open transaction. A reply is held until the transaction that stores what it
/// tells of commits, so a client is never told of a change a crash could undo. When the commit fails, nothing of it
/// is stored: the marks stay, the replies stay held, and the next attempt, after a growing delay, writes the marked
/// rows again.
/// </remarks>
public sealed class FrameCommit
{
    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(5);

    private readonly Storage.Database _connection;
    private readonly PlayerStore _store;
    private readonly Action<Guild> _saveGuild;
    private readonly Func<Guild, bool> _guildExists;
    private readonly Func<Player, bool> _isOnline;
    private readonly Func<int, bool> _holdsPlayer;
    private readonly Action<int, byte[]> _release;
    private readonly Action<int[], byte[]> _releaseMany;
    private readonly ILogger _log;
    private readonly HashSet<Player> _players = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Guild> _guilds = new(ReferenceEqualityComparer.Instance);
    // A held reply goes to one connection, or (a broadcast, encoded once) to every connection of its list.
    private readonly List<(int connectionId, int[]? many, byte[] frame)> _held = new();
    private TimeSpan _retryDelay = TimeSpan.Zero;
    private int _failures;

    /// <summary>Creates the frame's commit over the server's database.</summary>
    /// <param name="connection">The database, whose statements run in one deferred transaction per frame.</param>
    /// <param name="store">Writes a marked player's row.</param>
    /// <param name="saveGuild">Writes a marked guild's row and its members' guild columns.</param>
    /// <param name="guildExists">Whether a marked guild still exists (a terminated one has no row to write).</param>
    /// <param name="isOnline">Whether a marked player is still logged in (a logged-out one was saved at its logout).</param>
    /// <param name="holdsPlayer">Whether a connection has a logged-in player.</param>
    /// <param name="release">Hands one encoded reply to the transport.</param>
    /// <param name="log">The server's logger.</param>
    public FrameCommit(Storage.Database connection, PlayerStore store, Action<Guild> saveGuild, Func<Guild, bool> guildExists,
        Func<Player, bool> isOnline, Func<int, bool> holdsPlayer, Action<int, byte[]> release, Action<int[], byte[]> releaseMany, ILogger log)
    {
        _releaseMany = releaseMany;
        _holdsPlayer = holdsPlayer;
        _connection = connection;
        _store = store;
        _saveGuild = saveGuild;
        _guildExists = guildExists;
        _isOnline = isOnline;
        _release = release;
        _log = log;
    }

    /// <summary>Whether replies are held for the frame's commit; off until the server runs, and again at quit.</summary>
    public bool Holding { get; set; }

    /// <summary>How long to wait before the next attempt after a failed one: growing from a quarter second to five seconds.</summary>
    public TimeSpan RetryDelay => _retryDelay;

    /// <summary>The replies waiting for a commit.</summary>
    public int HeldCount => _held.Count;

    /// <summary>Marks a player whose row the frame must write.</summary>
    public void MarkPlayer(Player player) => _players.Add(player);

    /// <summary>Marks a guild whose row the frame must write.</summary>
    public void MarkGuild(Guild guild) => _guilds.Add(guild);

    /// <summary>Keeps an encoded reply until the frame's commit; sends it at once when nothing is held.</summary>
    public void Send(int connectionId, byte[] frame)
    {
        if (Holding)
        {
            _held.Add((connectionId, null, frame));
        }
        else
        {
            _release(connectionId, frame);
        }
    }

    /// <summary>Keeps a broadcast (one encoding for many connections) until the frame's commit; sends it at once when nothing is held.</summary>
    public void Broadcast(int[] connectionIds, byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(connectionIds);
        if (Holding)
        {
            _held.Add((0, connectionIds, frame));
        }
        else
        {
            _releaseMany(connectionIds, frame);
        }
    }

    /// <summary>Writes the marked rows, commits the frame's transaction and releases the held replies; a failure keeps all three for the next attempt.</summary>
    /// <returns>True when everything up to now is stored (or nothing needed storing); false: retry after <see cref="RetryDelay"/>.</returns>
    public bool Finish()
    {
        var loggedOut = _store.TakeLoggedOut();
        try
        {
            foreach (var player in _players)
            {
                if (_isOnline(player))
                {
                    _store.SaveChanged(player);
                }
            }
            foreach (var guild in _guilds)
            {
                if (_guildExists(guild))
                {
                    _saveGuild(guild);
                }
            }
            _connection.CommitFrame();
        }
        catch (Exception error)
        {
            _failures++;
            _retryDelay = _retryDelay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, LongestRetryDelay.Ticks));
            // Whatever reached the database in the failed transaction is gone: logged-out players are retried from memory.
            _store.KeepUnsaved(loggedOut);
            _connection.RollbackFrame();
            _store.ForgetWritten();
            PersistenceLog.CommitFailed(_log, error, _failures, _players.Count, _guilds.Count, _held.Count, (int)_retryDelay.TotalMilliseconds, error.Message);
            ReleaseAnonymous();
            return false;
        }
        if (_failures > 0)
        {
            PersistenceLog.CommitBack(_log, _failures);
        }
        _failures = 0;
        _retryDelay = TimeSpan.Zero;
        _players.Clear();
        _guilds.Clear();
        foreach (var (connectionId, many, frame) in _held)
        {
            if (many != null)
            {
                _releaseMany(many, frame);
            }
            else
            {
                _release(connectionId, frame);
            }
        }
        _held.Clear();
        return true;
    }

    // A connection without a player was told of no stored change (a login or registration that stored something has
    // a player), so its replies (the greeting, refusals) need not wait for the database to come back.
    private void ReleaseAnonymous()
    {
        int kept = 0;
        for (int i = 0; i < _held.Count; i++)
        {
            var (connectionId, many, frame) = _held[i];
            // Broadcasts go to players: they wait with the players' replies.
            if (many != null || _holdsPlayer(connectionId))
            {
                _held[kept++] = _held[i];
            }
            else
            {
                _release(connectionId, frame);
            }
        }
        _held.RemoveRange(kept, _held.Count - kept);
    }
}
