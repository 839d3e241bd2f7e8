/*
 * Seeds a fresh test database with chosen rows, asks the ranking service about them and compares
 * its replies with positions worked out by hand or by query. Two numbers recur: an entry's
 * position, counted from 0 in the listed order, and a standing, the count of rows with an equal or
 * higher value. Pages are cut by position, while the requester's own page and the opponent lists
 * are placed by standing, so ties make the two differ. Rows without a name take up positions but
 * are left out of ranking pages, and opponent lists keep them. Each test disposes the database it
 * was given.
 */
using Corvaine.GameServer.Messaging;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Rankings;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Rankings;

/// <summary>Rankings, standings and opponent lists over a real database of each provider.</summary>
public sealed class RankingServiceTests
{
    /// <summary>
    /// The caller owns the returned database and has to dispose it; the service works on the
    /// connection opened here and is of no use afterwards. No RankIndex is passed to the service.
    /// </summary>
    private static (TestDatabase test, RankingService service) Seeded(string provider, IEnumerable<RankedUser> users, ILogger? log = null)
    {
        var test = TestDatabase.Create(provider);
        var database = test.Open();
        RankedUser.Insert(database, users);
        return (test, new RankingService(database, log ?? NullLogger.Instance));
    }

    /// <summary>
    /// The code is checked before the text is parsed, because a failure reply carries a plain word
    /// instead of a JSON list.
    /// </summary>
    private static List<RankDatasCrimePoint> CrimePointEntries(RankingReply? reply)
    {
        Assert.NotNull(reply);
        Assert.Equal(NetMessageTypes.GetRankCrimePointsSucceed, reply.Value.Code);
        return WireJson.Read<List<RankDatasCrimePoint>>(reply.Value.Text);
    }

    private static List<RankDatasKillDeath> KillDeathEntries(string text) => WireJson.Read<List<RankDatasKillDeath>>(text);

    [Theory, SqliteData, MySqlData]
    public void Pages_of_twenty_five_characters_count_positions_from_the_top(string provider)
    {
        // The ladder gives P00 25 points and P24 1 point, so position i holds 25 - i. Page 2 of 10
        // covers positions 10 to 19, with 15 down to 6 points.
        var (test, service) = Seeded(provider, RankedUser.Ladder(25));
        using var _ = test;

        var second = CrimePointEntries(service.GetRank(RankDataTypes.crimepoints, 2, 10));
        Assert.Equal(Enumerable.Range(10, 10), second.Select(e => e.no));
        Assert.Equal(Enumerable.Range(10, 10).Select(i => $"P{i:D2}"), second.Select(e => e.charName));
        Assert.Equal(Enumerable.Range(10, 10).Select(i => 25 - i), second.Select(e => e.crimePoint));

        // The last page is short: positions 20 to 24 are what remains of 25 rows.
        var third = CrimePointEntries(service.GetRank(RankDataTypes.crimepoints, 3, 10));
        Assert.Equal(Enumerable.Range(20, 5), third.Select(e => e.no));

        // Page 4 would start at position 30, past the last row, and gets no reply at all rather
        // than an empty list.
        Assert.Null(service.GetRank(RankDataTypes.crimepoints, 4, 10));
    }

    [Theory, SqliteData, MySqlData]
    public void Each_ranking_reads_its_own_column_into_its_own_entry_field(string provider)
    {
        // A different character leads in money, kills and deaths, so a ranking that read the wrong
        // column would put another name first.
        var (test, service) = Seeded(provider,
        [
            new RankedUser("Rich", CrimePoints: 1, Money: 900, Kill: 2, Death: 7),
            new RankedUser("Killer", CrimePoints: 2, Money: 100, Kill: 50, Death: 1),
            new RankedUser("Loser", CrimePoints: 3, Money: 0, Kill: 0, Death: 99),
        ]);
        using var _ = test;

        var money = service.GetRank(RankDataTypes.money, 1, 1)!.Value;
        Assert.Equal(NetMessageTypes.GetRankMoneySucceed, money.Code);
        var rich = Assert.Single(WireJson.Read<List<RankDatasMoney>>(money.Text));
        Assert.Equal(("Rich", 900), (rich.charName, rich.money));

        var kills = service.GetRank(RankDataTypes.totalPvEKill, 1, 1)!.Value;
        Assert.Equal(NetMessageTypes.GetRankTotalPvEKillSucceed, kills.Code);
        var killer = Assert.Single(WireJson.Read<List<RankDatasKillDeath>>(kills.Text));
        // Killer's row has one death, yet the entry shows 0: the kill ranking fills only the kill
        // field.
        Assert.Equal(("Killer", 50, 0), (killer.charName, killer.kill, killer.death));

        var deaths = service.GetRank(RankDataTypes.totalPvEDeath, 1, 1)!.Value;
        Assert.Equal(NetMessageTypes.GetRankTotalPvEDeathSucceed, deaths.Code);
        var loser = Assert.Single(WireJson.Read<List<RankDatasKillDeath>>(deaths.Text));
        Assert.Equal(("Loser", 0, 99), (loser.charName, loser.kill, loser.death));
    }

    [Theory, SqliteData, MySqlData]
    public void Equal_values_are_ordered_by_name_in_code_point_order_on_every_provider(string provider)
    {
        // Binary order: capitals before small letters, accented letters after both; a case- or accent-folding
        // collation would interleave them.
        var (test, service) = Seeded(provider,
        [
            new RankedUser("Carl", 5), new RankedUser("bob", 5), new RankedUser("Álvaro", 5), new RankedUser("Alice", 5),
            new RankedUser("Bob", 5), new RankedUser("Top", 6), new RankedUser("Zed", 5),
        ]);
        using var _ = test;

        // Top leads by value; the other six tie at 5, so their sequence rests on the name alone.
        var page = CrimePointEntries(service.GetRank(RankDataTypes.crimepoints, 1, 10));
        Assert.Equal(["Top", "Alice", "Bob", "Carl", "Zed", "bob", "Álvaro"], page.Select(e => e.charName));
        // Tied rows still get positions of their own, 0 to 6 without gaps or repeats.
        Assert.Equal(Enumerable.Range(0, 7), page.Select(e => e.no));
    }

    [Theory, SqliteData, MySqlData]
    public void Standing_counts_every_tie_and_a_missing_name_stands_at_zero(string provider)
    {
        var (test, service) = Seeded(provider,
        [
            new RankedUser("A", 30), new RankedUser("B", 20), new RankedUser("C", 20), new RankedUser("D", 20), new RankedUser("E", 10),
        ]);
        using var _ = test;

        // A standing is the number of rows at or above the value: B, C and D share 20 and have A
        // above them, so each stands at 1 + 3 = 4, and E at 5.
        Assert.Equal(1, service.Standing("A", RankDataTypes.crimepoints));
        Assert.Equal(4, service.Standing("B", RankDataTypes.crimepoints));
        Assert.Equal(4, service.Standing("D", RankDataTypes.crimepoints));
        Assert.Equal(5, service.Standing("E", RankDataTypes.crimepoints));
        // A row counts itself, so an existing name stands at 1 or more and 0 can only mean that
        // the name was not found.
        Assert.Equal(0, service.Standing("nobody", RankDataTypes.crimepoints));
        // A name that reads as SQL is only a name.
        Assert.Equal(0, service.Standing("A' OR '1'='1", RankDataTypes.crimepoints));
    }

    [Theory, SqliteData, MySqlData]
    public void My_rank_gives_the_page_that_holds_the_standing(string provider)
    {
        var (test, service) = Seeded(provider, RankedUser.Ladder(30));
        using var _ = test;

        // P24 stands at 25, which is page 3 and starts at position 20; P19 stands at 20, the last
        // place of page 2; P00 stands at 1, on page 1.
        foreach (var (name, first) in new[] { ("P24", 20), ("P19", 10), ("P00", 0) })
        {
            var reply = service.GetMyRank(name, RankDataTypes.money, 10)!.Value;
            Assert.Equal(NetMessageTypes.GetRankMoneySucceed, reply.Code);
            var entries = WireJson.Read<List<RankDatasMoney>>(reply.Text);
            Assert.Equal(Enumerable.Range(first, 10), entries.Select(e => e.no));
            Assert.Contains(entries, e => e.charName == name);
        }
    }

    [Theory, SqliteData, MySqlData]
    public void Two_ties_behind_the_requester_move_my_rank_to_the_next_page(string provider)
    {
        // "M" is listed ninth (no 8) but two others share its value, so its standing is 11: page 2.
        var users = Enumerable.Range(0, 8).Select(i => new RankedUser($"A{i}", 100 - i)).ToList();
        // M, N and O tie at 50 behind eight higher rows, so the name puts M at position 8, and Z
        // closes the table at position 11.
        users.AddRange([new RankedUser("M", 50), new RankedUser("N", 50), new RankedUser("O", 50), new RankedUser("Z", 1)]);
        var (test, service) = Seeded(provider, users);
        using var _ = test;

        // Eight rows above plus the three tied ones make 11, and 11 at ten per page falls on page
        // 2.
        Assert.Equal(11, service.Standing("M", RankDataTypes.crimepoints));
        var page = CrimePointEntries(service.GetMyRank("M", RankDataTypes.crimepoints, 10));
        // Page 2 holds just the last two of the twelve rows, so the requester is not on the page
        // it is given.
        Assert.Equal([10, 11], page.Select(e => e.no));
        Assert.Equal(["O", "Z"], page.Select(e => e.charName));
        Assert.Contains(CrimePointEntries(service.GetRank(RankDataTypes.crimepoints, 1, 10)), e => e is { charName: "M", no: 8 });
    }

    /// <summary>
    /// The page is (standing - 0.5) / count, rounded up: 24.5 / 10 = 2.45 gives 3, and 19.5 / 10 =
    /// 1.95 gives 2, so a standing that fills a page exactly stays on it.
    /// </summary>
    [Fact]
    public void My_rank_page_is_rounded_up_from_half_a_place_before_the_standing()
    {
        Assert.Equal(3, RankingService.MyRankPage(25, 10));
        Assert.Equal(2, RankingService.MyRankPage(20, 10));
        Assert.Equal(2, RankingService.MyRankPage(11, 10));
        Assert.Equal(1, RankingService.MyRankPage(1, 10));
        // A standing of 0 gives -0.05, which rounds up to 0; pages count from 1, so this is a page
        // that gets no reply.
        Assert.Equal(0, RankingService.MyRankPage(0, 10));
        Assert.Equal(100_000, RankingService.MyRankPage(100_000, 1));
    }

    [Theory, SqliteData, MySqlData]
    public void The_standing_is_logged_and_a_requester_without_a_row_gets_no_reply(string provider)
    {
        using var logs = new LogCapture();
        var (test, service) = Seeded(provider, RankedUser.Ladder(5), logs.CreateLogger("routine"));
        using var _ = test;

        // P03 has 2 of the 5 points on the ladder and stands at 4, the number with which the log
        // line has to begin.
        service.GetMyRank("P03", RankDataTypes.crimepoints, 10);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Error && l.Rendered.StartsWith("4 ", StringComparison.Ordinal));
        Assert.Null(service.GetMyRank("", RankDataTypes.crimepoints, 10));
        Assert.Null(service.GetMyRank("nobody", RankDataTypes.crimepoints, 10));
    }

    /// <summary>
    /// The provider is part of each row because the theory takes its data from here instead of from
    /// the provider attributes.
    /// </summary>
    public static TheoryData<string, RankDataTypes, int, int> BadRequests()
    {
        var data = new TheoryData<string, RankDataTypes, int, int>();
        foreach (var provider in new[] { "sqlite", "mysql" })
        {
            // Page numbers start at 1; int.MinValue also covers arithmetic such as pageNo - 1,
            // which would wrap round in int.
            data.Add(provider, RankDataTypes.crimepoints, 0, 10);
            data.Add(provider, RankDataTypes.crimepoints, -3, 10);
            data.Add(provider, RankDataTypes.crimepoints, int.MinValue, 10);
            data.Add(provider, RankDataTypes.money, 1, 0);
            data.Add(provider, RankDataTypes.money, 1, -1);
            data.Add(provider, RankDataTypes.money, 1, int.MinValue);
            // The casts produce ranking values outside the four that these tests read, and they
            // have to be turned down, not mapped to some column.
            data.Add(provider, (RankDataTypes)4, 1, 10);
            data.Add(provider, (RankDataTypes)(-1), 1, 10);
            // Both numbers are valid alone, but the rows to skip, (pageNo - 1) * userPerPage, go
            // far beyond the range of int.
            data.Add(provider, RankDataTypes.totalPvEKill, int.MaxValue, int.MaxValue);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_pages_counts_and_rankings_get_no_reply(string provider, RankDataTypes rankType, int pageNo, int userPerPage)
    {
        // Rows from MemberData do not pass through the MySQL attribute, so the test itself has to
        // end early when no server is available.
        if (provider == "mysql" && TestMySqlServer.SkipReason is not null)
        {
            return;
        }
        var (test, service) = Seeded(provider, RankedUser.Ladder(3));
        using var _ = test;

        Assert.Null(service.GetRank(rankType, pageNo, userPerPage));
        // GetMyRank takes no page number. The rows with another page have a valid ranking and
        // count, for which P00 would get a reply.
        if (pageNo == 1)
        {
            Assert.Null(service.GetMyRank("P00", rankType, userPerPage));
        }
    }

    [Theory, SqliteData, MySqlData]
    public void A_huge_count_returns_what_there_is_up_to_what_fits_one_frame(string provider)
    {
        var (test, service) = Seeded(provider, RankedUser.Ladder(25));
        using (test)
        {
            // Disposed before the larger database is seeded, so the two are not open together.
            Assert.Equal(25, CrimePointEntries(service.GetRank(RankDataTypes.crimepoints, 1, int.MaxValue)).Count);
        }

        // Rows without a name take places but no room, so a long page of them still fits.
        var users = Enumerable.Range(0, RankingService.MaxEntriesPerReply + 1).Select(i => new RankedUser($"N{i:D4}", 1000)).ToList();
        // Their value lies between 1000 and 1, which puts the 700 unnamed rows after the N names
        // and before Last.
        users.AddRange(Enumerable.Range(0, 700).Select(_ => new RankedUser(null, 5)));
        users.Add(new RankedUser("Last", 1));
        var (big, bigService) = Seeded(provider, users);
        using (big)
        {
            // More named entries than a frame carries: the longest start of the page that fits, and asking for one
            // entry more than that gives no more.
            var reply = bigService.GetRank(RankDataTypes.crimepoints, 1, int.MaxValue)!.Value;
            Assert.True(MessageSender.FitsInFrame(reply.Code, reply.Text));
            var fitting = CrimePointEntries(reply);
            // The N rows tie at 1000 and their numbers are padded to four digits, so name order is
            // number order and entry i has to be N followed by i.
            Assert.Equal(Enumerable.Range(0, fitting.Count).Select(i => ((string?)$"N{i:D4}", i)), fitting.Select(e => (e.charName, e.no)));
            // The upper bound shows that the frame size cut the list before the entry limit did;
            // the lower bound rules out a reply cut far too short.
            Assert.InRange(fitting.Count, 100, RankingService.MaxEntriesPerReply - 1);
            Assert.Equal(fitting.Count, CrimePointEntries(bigService.GetRank(RankDataTypes.crimepoints, 1, fitting.Count + 1)).Count);
            // N0000 ties with the other N rows and so has a high standing, but with a count this
            // large it still falls on page 1.
            Assert.Equal(fitting.Count, CrimePointEntries(bigService.GetMyRank("N0000", RankDataTypes.crimepoints, int.MaxValue)).Count);
            // Page 2 of 701 skips the named rows and holds 512 unnamed ones and "Last", read in more than one piece.
            var tail = CrimePointEntries(bigService.GetRank(RankDataTypes.crimepoints, 2, 701));
            var last = Assert.Single(tail);
            // Last has the lowest value, so its position is the row count less one: the skipped
            // unnamed rows are still counted in it.
            Assert.Equal(("Last", users.Count - 1), (last.charName, last.no));
        }
    }

    [Theory, SqliteData, MySqlData]
    public void A_page_of_rows_without_names_is_answered_as_empty(string provider)
    {
        // The named rows have 20 down to 1 points and the five unnamed ones 0, so the latter fill
        // positions 20 to 24, which is the whole of page 3.
        var users = RankedUser.Ladder(20).Concat(Enumerable.Range(0, 5).Select(_ => new RankedUser(null, 0)));
        var (test, service) = Seeded(provider, users);
        using var _ = test;

        // The page has rows but no names, so the reply is a failure code, unlike a page past the
        // end, which gets null.
        Assert.Equal(new RankingReply(NetMessageTypes.GetRankCrimePointsFailed, "datasareempty"), service.GetRank(RankDataTypes.crimepoints, 3, 10));
        // With every value equal, rows without a name come first: both providers order NULL before any text.
        Assert.Equal(new RankingReply(NetMessageTypes.GetRankTotalPvEDeathFailed, "datasareempty"), service.GetRank(RankDataTypes.totalPvEDeath, 1, 5));
        // The ladder leaves deaths at 0, so the five unnamed rows take page 1 and page 2 starts
        // with the first named ones.
        Assert.Equal(5, KillDeathEntries(service.GetRank(RankDataTypes.totalPvEDeath, 2, 5)!.Value.Text).Count);
    }

    [Theory, SqliteData, MySqlData]
    public void Opponent_lists_are_the_twenty_rows_around_the_requester(string provider)
    {
        var (test, service) = Seeded(provider, RankedUser.Ladder(40));
        using var _ = test;

        // P24 stands at 25, and the window starts ten before that, at position 15, and runs for 20
        // rows: P15 to P34. The numbers in the list start again at 0 and are not positions in the
        // ranking.
        var reply = service.GetArenaList("P24", RankingService.DefaultUserMinusPlus);
        Assert.Equal(NetMessageTypes.GetArenaListSucceed, reply.Code);
        var around25th = WireJson.Read<List<ArenaListDatas>>(reply.Text);
        Assert.Equal(Enumerable.Range(0, 20), around25th.Select(e => e.no));
        Assert.Equal(Enumerable.Range(15, 20).Select(i => $"P{i:D2}"), around25th.Select(e => e.name));
        Assert.Equal(Enumerable.Range(15, 20).Select(i => 40 - i), around25th.Select(e => e.crimePoints));

        // P02 stands at 3, and 3 - 10 would be negative, so the window starts at the top and still
        // has its full 20 rows.
        var around3rd = WireJson.Read<List<ArenaListDatas>>(service.GetArenaList("P02", 10).Text);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"P{i:D2}"), around3rd.Select(e => e.name));
        Assert.Equal(2, around3rd.Single(e => e.name == "P02").no);

        // The list for stealing money uses the same window but returns names only.
        Assert.Equal(Enumerable.Range(15, 20).Select(i => $"P{i:D2}"), service.GetStealMoneyPlayersList("P24", 10));
        // Without a row of its own the requester stands at 0 and sees the top of the ranking.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"P{i:D2}"), service.GetStealMoneyPlayersList("nobody", 10).Take(10));
    }

    [Theory, SqliteData, MySqlData]
    public void Opponent_lists_keep_rows_without_names_and_an_empty_table_is_an_error(string provider)
    {
        var (test, service) = Seeded(provider, [new RankedUser("Only", 3), new RankedUser(null, 1)]);
        using (test)
        {
            var list = WireJson.Read<List<ArenaListDatas>>(service.GetArenaList("Only", 10).Text);
            // The unnamed row appears with a null name, where a ranking page would leave it out.
            Assert.Equal(["Only", null], list.Select(e => e.name));
            Assert.Equal(["Only", null], service.GetStealMoneyPlayersList("Only", 10));
        }

        // With no rows, the arena list answers with a failure reply, while the other list is
        // merely empty.
        var (empty, emptyService) = Seeded(provider, []);
        using (empty)
        {
            Assert.Equal(new RankingReply(NetMessageTypes.GetArenaListFailed, "error"), emptyService.GetArenaList("x", 10));
            Assert.Empty(emptyService.GetStealMoneyPlayersList("x", 10));
        }
    }

    [Theory, SqliteData, MySqlData]
    public void Opponent_lists_are_the_window_of_the_whole_order_at_the_standing_among_many_ties(string provider)
    {
        // 37 and 60 share no factor, so i * 37 % 60 gives 60 different names in scrambled order.
        // Values 0 to 6 are shared by 8 or 9 rows each, and seven rows have no name.
        var users = Enumerable.Range(0, 60).Select(i => new RankedUser(i % 9 == 4 ? null : $"U{(i * 37) % 60:D2}", CrimePoints: i % 7)).ToList();
        var (test, service) = Seeded(provider, users);
        using var _ = test;
        // The expected order is read by a query of its own, so the lists are checked against the
        // table and not against the service's own paging.
        var database = test.Open();
        var order = database.ExecuteReader("SELECT charName, crimePoints FROM users ORDER BY crimePoints DESC, charName ASC, id ASC")
            .Select(r => (name: r[0] as string, crimePoints: (int)r[1])).ToList();

        foreach (var (name, crimePoints) in order.Where(r => r.name is not null))
        {
            int standing = order.Count(r => r.crimePoints >= crimePoints);
            // The eight rows with 6 points stand at 8, so their window starts at 0. Those with 5
            // stand at 16 and see positions 6 to 25. Those with 0 stand at 60 and get only the
            // last ten rows.
            var expected = order.Skip(Math.Max(standing - 10, 0)).Take(20).ToList();
            var list = WireJson.Read<List<ArenaListDatas>>(service.GetArenaList(name!, 10).Text);
            Assert.Equal(expected, list.Select(e => (e.name, e.crimePoints)));
            Assert.Equal(Enumerable.Range(0, expected.Count), list.Select(e => e.no));
            Assert.Equal(expected.Select(r => r.name), service.GetStealMoneyPlayersList(name!, 10));
        }
    }

    [Theory, SqliteData, MySqlData]
    public void My_rank_is_the_numbered_page_of_the_standing_among_many_ties(string provider)
    {
        // 17 and 45 share no factor, so the names differ. Money has five values with nine rows
        // each and deaths only two values, which makes ties longer than the pages asked for.
        var users = Enumerable.Range(0, 45).Select(i => new RankedUser(i % 8 == 3 ? null : $"V{(i * 17) % 45:D2}", Money: i % 5, Death: i % 2)).ToList();
        var (test, service) = Seeded(provider, users);
        using var _ = test;
        var names = users.Where(u => u.Name is not null).Select(u => u.Name!).ToList();

        foreach (var rankType in new[] { RankDataTypes.money, RankDataTypes.totalPvEDeath })
        {
            // With one row per page the page number equals the standing, so the reply is the last
            // row of the tie. With three, a standing of 9 gives 8.5 / 3, rounded up to page 3.
            foreach (int perPage in new[] { 1, 3, 10 })
            {
                foreach (var name in names)
                {
                    long page = RankingService.MyRankPage(service.Standing(name, rankType), perPage);
                    Assert.Equal(service.GetRank(rankType, (int)page, perPage), service.GetMyRank(name, rankType, perPage));
                }
            }
        }
    }
}
