using Corvaine.Game.Guilds;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Persistence;

/// <summary>The end of every frame: the rows the frame changed handed to the database worker as one commit, and the frame's replies released once it is stored.</summary>
/// <remarks>
/// Requests and the rules mark what they touched (a player whose request ran, a logged-in player whose money or arena
/// record changed, a guild whose record changed); the statements the frame ran on rows that are not in memory (mails,
/// an offline victim's money, a member's rank) are already journaled. At the frame's end the marked rows join that
/// journal and the worker stores all of it in one transaction while the loop goes on with the next frames. A reply
/// is held until the commit that stores what it tells of is stored, so a client is never told of a change a crash
/// could undo; replies go out in the order they were made, so a frame that changed nothing releases its replies
/// only after the commits before it. A failed commit is the worker's to repeat: nothing is lost, replies wait.
/// </remarks>
public sealed class FrameCommit
{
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
    private List<HeldReply> _held = new();
    // Commits handed to the worker and not yet stored, oldest first, each with the replies that wait for it.
    private readonly LinkedList<(long number, List<HeldReply> replies)> _inFlight = new();
    private long _number;
    private bool _failing;
    // Made once: every frame hands it to the worker.
    private readonly Action<long> _committed;

    /// <summary>Creates the frame's commit over the server's database.</summary>
    /// <param name="connection">The database, whose worker stores each frame's journal in one transaction.</param>
    /// <param name="store">Writes a marked player's row.</param>
    /// <param name="saveGuild">Writes a marked guild's row and its members' guild columns.</param>
    /// <param name="guildExists">Whether a marked guild still exists (a terminated one has no row to write).</param>
    /// <param name="isOnline">Whether a marked player is still logged in (a logged-out one was saved at its logout).</param>
    /// <param name="holdsPlayer">Whether a connection has a logged-in player.</param>
    /// <param name="release">Hands one encoded reply to the transport.</param>
    /// <param name="releaseMany">Hands one encoded broadcast to the transport for many connections.</param>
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
        _committed = Committed;
    }

    /// <summary>Whether replies are held for the frame's commit; off until the server runs, and again at quit.</summary>
    public bool Holding { get; set; }

    /// <summary>The replies waiting for a commit.</summary>
    public int HeldCount => _held.Count + _inFlight.Sum(entry => entry.replies.Count);

    /// <summary>Whether commits are failing and at least <paramref name="limit"/> replies wait for them: the server should read no more requests until they are stored.</summary>
    public bool Overloaded(int limit) => _failing && HeldCount >= limit;

    /// <summary>The commits handed to the worker and not yet stored.</summary>
    public int CommitsInFlight => _inFlight.Count;

    /// <summary>Marks a player whose row the frame must write.</summary>
    public void MarkPlayer(Player player) => _players.Add(player);

    /// <summary>Marks a guild whose row the frame must write.</summary>
    public void MarkGuild(Guild guild) => _guilds.Add(guild);

    /// <summary>Keeps an encoded reply until the frame's commit; sends it at once when nothing is held.</summary>
    public void Send(int connectionId, byte[] frame)
    {
        if (Holding)
        {
            _held.Add(new HeldReply(connectionId, null, frame));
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
            _held.Add(new HeldReply(0, connectionIds, frame));
        }
        else
        {
            _releaseMany(connectionIds, frame);
        }
    }

    /// <summary>Runs work once everything handed to the worker so far is stored: at once when nothing is in flight or commits are failing.</summary>
    public void WhenStored(Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        if (_inFlight.Last is { } last && !_failing)
        {
            last.Value.replies.Add(new HeldReply(0, null, null, then));
        }
        else
        {
            then();
        }
    }

    /// <summary>Journals the marked rows, hands the frame's journal to the worker and holds the frame's replies until it is stored.</summary>
    public void Finish()
    {
        if (_players.Count > 0)
        {
            _store.SaveChangedAll(_players.Where(_isOnline));
        }
        foreach (var guild in _guilds)
        {
            if (_guildExists(guild))
            {
                _saveGuild(guild);
            }
        }
        _players.Clear();
        _guilds.Clear();
        long number = ++_number;
        bool handedOver = _connection.HandOver(number, _committed);
        if (handedOver)
        {
            _inFlight.AddLast((number, _held));
            _held = new List<HeldReply>();
        }
        else if (_connection.Journaling && _inFlight.Last is { } last)
        {
            // Nothing to store, but replies must not overtake those of the commits before.
            last.Value.replies.AddRange(_held);
            _held.Clear();
        }
        else
        {
            // Nothing waits (without a worker every statement ran and committed at once).
            Release(_held);
            _held.Clear();
        }
        if (_failing)
        {
            ReleaseAnonymous();
        }
    }

    /// <summary>Told by the worker (on the loop's thread) when its commits start failing or work again.</summary>
    public void FailingChanged(bool failing)
    {
        _failing = failing;
        if (failing)
        {
            PersistenceLog.CommitsFailing(_log, _inFlight.Count, HeldCount);
            ReleaseAnonymous();
        }
    }

    // A commit is stored: its replies, and those of every commit before it, go out.
    private void Committed(long number)
    {
        while (_inFlight.First is { } first && first.Value.number <= number)
        {
            _inFlight.RemoveFirst();
            Release(first.Value.replies);
        }
    }

    private void Release(List<HeldReply> replies)
    {
        foreach (var reply in replies)
        {
            if (reply.Then is { } then)
            {
                then();
            }
            else if (reply.Many is { } many)
            {
                _releaseMany(many, reply.Frame!);
            }
            else
            {
                _release(reply.ConnectionId, reply.Frame!);
            }
        }
    }

    // A connection without a player was told of no stored change (a login or registration that stored something has
    // a player), so its replies (the greeting, refusals) need not wait for the database to come back.
    private void ReleaseAnonymous()
    {
        ReleaseAnonymous(_held);
        foreach (var (_, replies) in _inFlight)
        {
            ReleaseAnonymous(replies);
        }
    }

    private void ReleaseAnonymous(List<HeldReply> replies)
    {
        int kept = 0;
        for (int i = 0; i < replies.Count; i++)
        {
            var reply = replies[i];
            if (reply.Then is { } then)
            {
                // Whoever waits for the store is told now rather than after the database came back.
                then();
            }
            // Broadcasts go to players: they wait with the players' replies.
            else if (reply.Many != null || _holdsPlayer(reply.ConnectionId))
            {
                replies[kept++] = reply;
            }
            else
            {
                _release(reply.ConnectionId, reply.Frame!);
            }
        }
        replies.RemoveRange(kept, replies.Count - kept);
    }

    // A reply to one connection, a broadcast to many, or (no frame) work to run once the commits before it are stored.
    private readonly record struct HeldReply(int ConnectionId, int[]? Many, byte[]? Frame, Action? Then = null);
}
