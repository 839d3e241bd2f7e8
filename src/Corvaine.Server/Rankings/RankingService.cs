using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;
using Corvaine.GameServer.Messaging;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Rankings;

/// <summary>The four rankings and the two opponent lists, read straight from the players' table so that offline characters count.</summary>
/// <remarks>
/// The requester's own value and standing come from the in-memory <see cref="RankIndex"/>, which the statements that
/// write the ranked columns keep in step with the table; the pages and windows are read from the table itself.
/// Every statement text is built only from the fixed column table below and constant words; the requester's name,
/// the page and the counts are bound as parameters. Rows are ordered by the ranking column descending, then the
/// character name by the database's binary text order (code-point order on both providers), then the row id, so
/// that rows without a name also page in one fixed order. A null result means "send nothing".
/// </remarks>
public sealed class RankingService
{
    /// <summary>How many rows either side of the requester's standing the opponent lists show.</summary>
    public const int DefaultUserMinusPlus = 10;

    // The smallest text one ranking entry can take ({"no":0,"charName":"","money":0} and a comma): a page with more
    // named entries than a frame holds at this size cannot be sent, so it is given up before it is built.
    private const int SmallestEntryBytes = 32;

    /// <summary>The most named entries a ranking reply can carry and still fit one frame.</summary>
    public const int MaxEntriesPerReply = TransportLimits.MaxMessageSize / SmallestEntryBytes;

    private static readonly Ranking[] Rankings =
    [
        new("crimePoints", NetMessageTypes.GetRankCrimePointsSucceed, NetMessageTypes.GetRankCrimePointsFailed),
        new("money", NetMessageTypes.GetRankMoneySucceed, NetMessageTypes.GetRankMoneyFailed),
        new("totalPvEKill", NetMessageTypes.GetRankTotalPvEKillSucceed, NetMessageTypes.GetRankTotalPvEKillFailed),
        new("totalPvEDeath", NetMessageTypes.GetRankTotalPvEDeathSucceed, NetMessageTypes.GetRankTotalPvEDeathFailed),
    ];

    private readonly Corvaine.GameServer.Storage.Database _database;
    private readonly RankIndex _index;
    private readonly ILogger _routine;

    /// <summary>Creates the service over the server's database, with an index of its own read from it now.</summary>
    /// <param name="database">The opened database.</param>
    /// <param name="routine">The log of routine lines written at error level by design (the requester's standing).</param>
    public RankingService(Corvaine.GameServer.Storage.Database database, ILogger routine)
        : this(database, LoadedIndex(database), routine)
    {
    }

    /// <summary>Creates the service over the server's database and the index that the server keeps in step with it.</summary>
    /// <param name="database">The opened database.</param>
    /// <param name="index">The standings and own values of every row, kept current by the statements that write them.</param>
    /// <param name="routine">The log of routine lines written at error level by design (the requester's standing).</param>
    public RankingService(Corvaine.GameServer.Storage.Database database, RankIndex index, ILogger routine)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(index);
        ArgumentNullException.ThrowIfNull(routine);
        _database = database;
        _index = index;
        _routine = routine;
    }

    /// <summary>One page of a ranking, pages counted from 1, cut to its longest start that fits one frame; null (no reply) for an unknown ranking, a bad page or count, or a page past the end.</summary>
    public RankingReply? GetRank(RankDataTypes rankType, int pageNo, int userPerPage)
    {
        if (!IsKnown(rankType) || pageNo < 1 || userPerPage < 1)
        {
            return null;
        }
        return Page(_database, rankType, ((long)pageNo - 1) * userPerPage, userPerPage);
    }

    /// <summary><see cref="GetRank"/> as a function of the database, for whichever thread holds it.</summary>
    public Func<Corvaine.GameServer.Storage.Database, RankingReply?> RankWork(RankDataTypes rankType, int pageNo, int userPerPage)
    {
        if (!IsKnown(rankType) || pageNo < 1 || userPerPage < 1)
        {
            return static _ => null;
        }
        long offset = ((long)pageNo - 1) * userPerPage;
        return db => Page(db, rankType, offset, userPerPage);
    }

    /// <summary>The page of a ranking that holds the requester's standing; null (no reply) as for <see cref="GetRank"/>, and for a requester without a row.</summary>
    public RankingReply? GetMyRank(string charName, RankDataTypes rankType, int userPerPage) => MyRankWork(charName, rankType, userPerPage)(_database);

    /// <summary>
    /// <see cref="GetMyRank"/> in two steps: the standing read from the index now, on the loop's thread; the page's
    /// rows read by the function returned, on whichever thread holds the database.
    /// </summary>
    public Func<Corvaine.GameServer.Storage.Database, RankingReply?> MyRankWork(string charName, RankDataTypes rankType, int userPerPage)
    {
        ArgumentNullException.ThrowIfNull(charName);
        if (!IsKnown(rankType) || userPerPage < 1)
        {
            return static _ => null;
        }
        string column = RankingOf(rankType).Column;
        int? own = _index.ValueOf(charName, rankType);
        long standing = own is { } value ? _index.CountAtLeast(rankType, value) : 0;
        RankingLog.Standing(_routine, standing);
        long page = MyRankPage(standing, userPerPage);
        if (page < 1)
        {
            // A requester without a row stands at 0: page 0 would start before the first row.
            return static _ => null;
        }
        long offset = (page - 1) * userPerPage;
        long inside = standing - offset;
        return db => MyRankPage(db, rankType, column, own, offset, inside, userPerPage);
    }

    private RankingReply? MyRankPage(Corvaine.GameServer.Storage.Database db, RankDataTypes rankType, string column, int? own, long offset, long inside, int userPerPage)
    {
        if (own is { } ownValue && userPerPage <= MaxEntriesPerReply && inside >= 1 && inside <= userPerPage)
        {
            // The page holds the last tie of the requester's value at its place inside: the rows of that value or
            // more that end the page's first part, then the rows below it; two short index walks instead of skipping.
            var rows = db.ExecuteReader(
                $"SELECT charName, {column} FROM users WHERE {column} >= @own ORDER BY {column} ASC, charName DESC, id DESC LIMIT @count",
                ("@own", ownValue), ("@count", inside));
            rows.Reverse();
            rows.AddRange(db.ExecuteReader(
                $"SELECT charName, {column} FROM users WHERE {column} < @own ORDER BY {column} DESC, charName ASC, id ASC LIMIT @count",
                ("@own", ownValue), ("@count", (long)userPerPage - rows.Count)));
            return Reply(rankType, offset, rows);
        }
        return Page(db, rankType, offset, userPerPage);
    }

    /// <summary>The page that holds a standing: the smallest whole number not below (standing − ½) ÷ per page, in single precision.</summary>
    public static long MyRankPage(long standing, int userPerPage) =>
        (long)MathF.Ceiling((standing - 0.5f) / userPerPage);

    /// <summary>The arena opponents around the requester's crime-point standing (code 341), or "error" (code 342) when no row comes back.</summary>
    public RankingReply GetArenaList(string charName, int userMinusPlus) => ArenaList(Window(charName, userMinusPlus)(_database));

    /// <summary><see cref="GetArenaList"/> in two steps: the index read now, the rows by the function returned, on whichever thread holds the database.</summary>
    public Func<Corvaine.GameServer.Storage.Database, RankingReply> ArenaListWork(string charName, int userMinusPlus)
    {
        var window = Window(charName, userMinusPlus);
        return db => ArenaList(window(db));
    }

    private static RankingReply ArenaList(List<object[]> rows)
    {
        if (rows.Count == 0)
        {
            return new RankingReply(NetMessageTypes.GetArenaListFailed, ReasonKeys.Error);
        }
        var list = new List<ArenaListDatas>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            list.Add(new ArenaListDatas { no = i, name = rows[i][0] as string, crimePoints = (int)rows[i][1] });
        }
        return new RankingReply(NetMessageTypes.GetArenaListSucceed, WireJson.Write(list));
    }

    /// <summary>The names around the requester's crime-point standing, a null for a row without one; empty when no row comes back.</summary>
    public List<string?> GetStealMoneyPlayersList(string charName, int userMinusPlus) => StealMoneyPlayersListWork(charName, userMinusPlus)(_database);

    /// <summary><see cref="GetStealMoneyPlayersList"/> in two steps: the index read now, the rows by the function returned, on whichever thread holds the database.</summary>
    public Func<Corvaine.GameServer.Storage.Database, List<string?>> StealMoneyPlayersListWork(string charName, int userMinusPlus)
    {
        var window = Window(charName, userMinusPlus);
        return db => window(db).Select(row => row[0] as string).ToList();
    }

    /// <summary>The number of rows whose value in the ranking's column is at least the named character's own, ties counted in full; 0 for a name without a row.</summary>
    public long Standing(string charName, RankDataTypes rankType)
    {
        ArgumentNullException.ThrowIfNull(charName);
        _ = RankingOf(rankType);
        return _index.Standing(charName, rankType);
    }

    /// <summary>Whether a rank type names one of the four rankings.</summary>
    public static bool IsKnown(RankDataTypes rankType) => (uint)rankType < (uint)Rankings.Length;

    private static Ranking RankingOf(RankDataTypes rankType) =>
        IsKnown(rankType) ? Rankings[(int)rankType] : throw new ArgumentOutOfRangeException(nameof(rankType), rankType, "No such ranking.");

    private static List<object[]> Rows(Corvaine.GameServer.Storage.Database db, string column, long offset, long count) =>
        db.ExecuteReader(
            $"SELECT charName, {column} FROM users ORDER BY {column} DESC, charName ASC, id ASC LIMIT @count OFFSET @offset",
            ("@count", count), ("@offset", offset));

    private static RankIndex LoadedIndex(Corvaine.GameServer.Storage.Database database)
    {
        var index = new RankIndex();
        index.Load(database);
        return index;
    }

    // The rows from position max(a − n, 0), 2n of them, where a is the requester's standing. The first a rows of the
    // order are exactly those whose value is at least the requester's, so the window is the last n (or all a) of
    // them followed by the first rows below that value: two short index walks, where skipping a − n rows would
    // walk half the table for a player in the middle of it.
    // The index is read now; the rows by the function returned.
    private Func<Corvaine.GameServer.Storage.Database, List<object[]>> Window(string charName, int userMinusPlus)
    {
        ArgumentNullException.ThrowIfNull(charName);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(userMinusPlus);
        long count = 2L * userMinusPlus;
        if (_index.ValueOf(charName, RankDataTypes.crimepoints) is not { } own)
        {
            // Without a row of its own the requester stands at 0: the window starts at the top.
            return db => Rows(db, "crimePoints", 0, count);
        }
        return db => Window(db, own, userMinusPlus, count);
    }

    private static List<object[]> Window(Corvaine.GameServer.Storage.Database db, int own, int userMinusPlus, long count)
    {
        var window = db.ExecuteReader(
            "SELECT charName, crimePoints FROM users WHERE crimePoints >= @own ORDER BY crimePoints ASC, charName DESC, id DESC LIMIT @count",
            ("@own", own), ("@count", (long)userMinusPlus));
        window.Reverse();
        window.AddRange(db.ExecuteReader(
            "SELECT charName, crimePoints FROM users WHERE crimePoints < @own ORDER BY crimePoints DESC, charName ASC, id ASC LIMIT @count",
            ("@own", own), ("@count", count - window.Count)));
        return window;
    }

    private RankingReply? Page(Corvaine.GameServer.Storage.Database db, RankDataTypes rankType, long offset, int userPerPage)
    {
        var ranking = RankingOf(rankType);
        // Read in pieces no larger than a reply can be, so that a huge count costs no huge list: rows without a
        // name take a position but give no entry, so the named entries are counted as they come.
        var entries = new List<(long no, string name, int value)>();
        long read = 0;
        while (read < userPerPage)
        {
            long take = Math.Min(userPerPage - read, MaxEntriesPerReply + 1L);
            var rows = Rows(db, ranking.Column, offset + read, take);
            for (int i = 0; i < rows.Count; i++)
            {
                if (rows[i][0] is string name)
                {
                    entries.Add((offset + read + i, name, (int)rows[i][1]));
                }
            }
            read += rows.Count;
            if (entries.Count >= MaxEntriesPerReply)
            {
                // More than a frame can carry: the page is cut below to what fits.
                entries.RemoveRange(MaxEntriesPerReply, entries.Count - MaxEntriesPerReply);
                break;
            }
            if (rows.Count < take)
            {
                break;
            }
        }
        if (read == 0)
        {
            return null;
        }
        return EntriesReply(ranking, rankType, entries, _routine);
    }

    // A page read in one piece (at most one reply's worth of rows) starting at the position offset.
    private RankingReply? Reply(RankDataTypes rankType, long offset, List<object[]> rows)
    {
        if (rows.Count == 0)
        {
            return null;
        }
        var entries = new List<(long no, string name, int value)>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i][0] is string name)
            {
                entries.Add((offset + i, name, (int)rows[i][1]));
            }
        }
        return EntriesReply(RankingOf(rankType), rankType, entries, _routine);
    }

    // The page's entries, or the longest start of them whose reply fits one frame (long names make a page of few
    // entries too large); null when not even the first entry fits.
    private static RankingReply? EntriesReply(Ranking ranking, RankDataTypes rankType, List<(long no, string name, int value)> entries, ILogger routine)
    {
        if (entries.Count == 0)
        {
            return new RankingReply(ranking.Failed, "datasareempty");
        }
        string text = EntriesText(rankType, entries);
        if (MessageSender.FitsInFrame(ranking.Succeed, text))
        {
            return new RankingReply(ranking.Succeed, text);
        }
        // The reply grows with every entry: the longest fitting start is found by halving.
        int fits = 0;
        int fails = entries.Count;
        string? best = null;
        while (fails - fits > 1)
        {
            int middle = fits + (fails - fits) / 2;
            string candidate = EntriesText(rankType, entries.GetRange(0, middle));
            if (MessageSender.FitsInFrame(ranking.Succeed, candidate))
            {
                (fits, best) = (middle, candidate);
            }
            else
            {
                fails = middle;
            }
        }
        RankingLog.PageCut(routine, ranking.Column, entries.Count, fits);
        return best is null ? null : new RankingReply(ranking.Succeed, best);
    }

    private static string EntriesText(RankDataTypes rankType, List<(long no, string name, int value)> entries) => rankType switch
    {
        RankDataTypes.crimepoints => WireJson.Write(entries.Select(e => new RankDatasCrimePoint { no = checked((int)e.no), charName = e.name, crimePoint = e.value }).ToList()),
        RankDataTypes.money => WireJson.Write(entries.Select(e => new RankDatasMoney { no = checked((int)e.no), charName = e.name, money = e.value }).ToList()),
        RankDataTypes.totalPvEKill => WireJson.Write(entries.Select(e => new RankDatasKillDeath { no = checked((int)e.no), charName = e.name, kill = e.value }).ToList()),
        _ => WireJson.Write(entries.Select(e => new RankDatasKillDeath { no = checked((int)e.no), charName = e.name, death = e.value }).ToList()),
    };

    private sealed record Ranking(string Column, NetMessageTypes Succeed, NetMessageTypes Failed);
}
