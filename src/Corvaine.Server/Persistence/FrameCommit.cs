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
public sealed class FrameCommit : Messaging.IReplyHolder, IGuildMarks
{
    private readonly Storage.DatabaseJournal _connection;
    private readonly PlayerRowWriter _rows;
    private readonly Guilds.GuildRows _guildRows;
    private readonly Players.OnlinePlayers _online;
    private readonly Messaging.ReplyOutlet _outlet;
    // Made once: every frame filters its marked players with it.
    private readonly Func<Player, bool> _isOnline;
    private readonly ILogger _log;
    private readonly HashSet<Player> _players = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Guild> _guilds = new(ReferenceEqualityComparer.Instance);
    // A held reply goes to one connection, or (a broadcast, encoded once) to every connection of its list.
    private List<HeldReply> _held = new();
    // Commits handed to the worker and not yet stored, oldest first, each with the replies that wait for it and the
    // requests whose players' rows it writes.
    private readonly LinkedList<(long number, List<HeldReply> replies, Dictionary<Player, List<RequestTag>> requests)> _inFlight = new();
    // The requests of the frame so far, by the player they ran for.
    private Dictionary<Player, List<RequestTag>> _requests = new(ReferenceEqualityComparer.Instance);
    // The request being run, whose replies to its own connection and statements are its.
    private RequestTag? _request;
    private long _number;
    private bool _failing;
    // True while a reply made at its release (see SendWhenReleased) is being made: it goes out at once.
    private bool _releasing;
    // Made once: every frame hands it to the worker.
    private readonly Action<long> _committed;

    /// <summary>Creates the frame's commit over the server's database.</summary>
    /// <param name="connection">The loop's journal, whose worker stores each frame's statements in one transaction.</param>
    /// <param name="rows">Writes a marked player's row.</param>
    /// <param name="guildRows">Writes a marked guild's row and its members' guild columns, while it is the server's current one (a terminated guild has no row to write).</param>
    /// <param name="online">The logged-in players: a marked one logged out was saved at its logout, and a connection without one gets its replies at once.</param>
    /// <param name="outlet">The transport the released replies go to.</param>
    /// <param name="log">The server's logger.</param>
    public FrameCommit(Storage.DatabaseJournal connection, PlayerRowWriter rows, Guilds.GuildRows guildRows, Players.OnlinePlayers online,
        Messaging.ReplyOutlet outlet, ILogger log)
    {
        _connection = connection;
        _rows = rows;
        _guildRows = guildRows;
        _online = online;
        _isOnline = online.IsCurrent;
        _outlet = outlet;
        _log = log;
        _committed = Committed;
    }

    /// <summary>The encoded refusal of a request code, for a request whose change could not be stored; null for one without a refusal.</summary>
    public Func<Corvaine.Game.Protocol.NetMessageTypes, byte[]?>? RefusalFor { get; set; }

    /// <summary>Marks the start of a request: its replies to its connection, and the statements it makes, are its own until <see cref="EndRequest"/>.</summary>
    /// <remarks>
    /// When a statement of it, or the write of its player's row, is left out of the commit for its own data, its
    /// replies are not sent: the first is replaced by its refusal (<see cref="RefusalFor"/>), so that the player is
    /// not told of a change that was not stored.
    /// </remarks>
    public void BeginRequest(int connectionId, Corvaine.Game.Protocol.NetMessageTypes code, Player? player)
    {
        var request = new RequestTag(connectionId, code, _log);
        _request = request;
        _connection.OwnFailure = request.Refuse;
        if (player is not null)
        {
            if (!_requests.TryGetValue(player, out var list))
            {
                _requests[player] = list = new List<RequestTag>(1);
            }
            list.Add(request);
        }
    }

    /// <summary>Marks the end of the request begun last.</summary>
    public void EndRequest()
    {
        _request = null;
        _connection.OwnFailure = null;
    }

    /// <summary>Told when the write of a player's row was left out of its commit: the requests of that player it stored are refused.</summary>
    public void RowRefused(Player player)
    {
        foreach (var (_, _, requests) in _inFlight)
        {
            if (requests.TryGetValue(player, out var list))
            {
                foreach (var request in list)
                {
                    request.Refuse(null);
                }
                return;
            }
        }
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
    /// <remarks>
    /// A connection without a player was told of no stored change (a login or registration that stored something
    /// has a player), so its replies (the greeting, refusals) go out at once: nothing before them waits for the database.
    /// </remarks>
    public void Send(int connectionId, byte[] frame)
    {
        if (Holding && !_releasing && _online.ByConnection.ContainsKey(connectionId))
        {
            _held.Add(new HeldReply(connectionId, null, frame, Tag: TagFor(connectionId)));
        }
        else
        {
            _outlet.Send(connectionId, frame);
        }
    }

    /// <summary>Keeps a broadcast (one encoding for many connections) until the frame's commit; sends it at once when nothing is held.</summary>
    public void Broadcast(int[] connectionIds, byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(connectionIds);
        if (Holding && !_releasing)
        {
            _held.Add(new HeldReply(0, connectionIds, frame));
        }
        else
        {
            _outlet.Send(connectionIds, frame);
        }
    }

    /// <summary>Makes and sends a reply when the frame's replies are released, in its place among them; at once when nothing is held.</summary>
    /// <remarks>For a reply that tells what only the frame's commit learns (the key the database gave a new row).</remarks>
    public void SendWhenReleased(int connectionId, Action send)
    {
        ArgumentNullException.ThrowIfNull(send);
        if (Holding && !_releasing)
        {
            _held.Add(new HeldReply(connectionId, null, null, send, Made: true, Tag: TagFor(connectionId)));
        }
        else
        {
            send();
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
            _rows.SaveChangedAll(_players.Where(_isOnline));
        }
        foreach (var guild in _guilds)
        {
            if (_guildRows.IsCurrent(guild))
            {
                _guildRows.SaveGuildDatabase(guild);
            }
        }
        _players.Clear();
        _guilds.Clear();
        long number = ++_number;
        bool handedOver = _connection.HandOver(number, _committed);
        if (handedOver)
        {
            _inFlight.AddLast((number, _held, _requests));
            _held = new List<HeldReply>();
            _requests = new Dictionary<Player, List<RequestTag>>(ReferenceEqualityComparer.Instance);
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
        if (!handedOver)
        {
            _requests.Clear();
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
            if (reply.Tag is { Refused: true } refused)
            {
                // A request whose change was not stored: its refusal in place of its first reply, nothing for the rest.
                if (!refused.Answered)
                {
                    refused.Answered = true;
                    if (RefusalFor?.Invoke(refused.Code) is { } refusal)
                    {
                        _outlet.Send(refused.ConnectionId, refusal);
                    }
                }
            }
            else if (reply.Made)
            {
                MakeNow(reply.Then!);
            }
            else if (reply.Then is { } then)
            {
                then();
            }
            else if (reply.Many is { } many)
            {
                _outlet.Send(many, reply.Frame!);
            }
            else
            {
                _outlet.Send(reply.ConnectionId, reply.Frame!);
            }
        }
    }

    // A connection without a player was told of no stored change (a login or registration that stored something has
    // a player), so its replies (the greeting, refusals) need not wait for the database to come back.
    private void ReleaseAnonymous()
    {
        // Oldest first, so that a connection's replies keep their order.
        foreach (var (_, replies, _) in _inFlight)
        {
            ReleaseAnonymous(replies);
        }
        ReleaseAnonymous(_held);
    }

    private void ReleaseAnonymous(List<HeldReply> replies)
    {
        int kept = 0;
        for (int i = 0; i < replies.Count; i++)
        {
            var reply = replies[i];
            if (reply.Made)
            {
                if (_online.ByConnection.ContainsKey(reply.ConnectionId))
                {
                    replies[kept++] = reply;
                }
                else
                {
                    MakeNow(reply.Then!);
                }
            }
            else if (reply.Then is { } then)
            {
                // Whoever waits for the store is told now rather than after the database came back.
                then();
            }
            // Broadcasts go to players: they wait with the players' replies.
            else if (reply.Many != null || _online.ByConnection.ContainsKey(reply.ConnectionId))
            {
                replies[kept++] = reply;
            }
            else
            {
                _outlet.Send(reply.ConnectionId, reply.Frame!);
            }
        }
        replies.RemoveRange(kept, replies.Count - kept);
    }

    private RequestTag? TagFor(int connectionId) => _request is { } request && request.ConnectionId == connectionId ? request : null;

    private void MakeNow(Action send)
    {
        _releasing = true;
        try
        {
            send();
        }
        finally
        {
            _releasing = false;
        }
    }

    // A reply to one connection, a broadcast to many, (no frame) work to run once the commits before it are stored, or
    // (made) a reply to one connection made when it is released.
    private readonly record struct HeldReply(int ConnectionId, int[]? Many, byte[]? Frame, Action? Then = null, bool Made = false,
        RequestTag? Tag = null);

    // One request of a frame: refused once something it changed was left out of its commit.
    private sealed class RequestTag(int connectionId, Corvaine.Game.Protocol.NetMessageTypes code, ILogger log)
    {
        public int ConnectionId { get; } = connectionId;

        public Corvaine.Game.Protocol.NetMessageTypes Code { get; } = code;

        public bool Refused { get; private set; }

        public bool Answered { get; set; }

        public void Refuse(Exception? error)
        {
            if (!Refused)
            {
                Refused = true;
                PersistenceLog.RequestRefused(log, ConnectionId, Code, error?.Message ?? "its player's row was not stored");
            }
        }
    }
}
