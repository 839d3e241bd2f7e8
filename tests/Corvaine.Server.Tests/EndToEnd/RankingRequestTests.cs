/*
 * Checks ranking pages and opponent lists by sending requests from a connected test client and
 * reading the reply frames. Start brings up a server, fills its user table through a separate
 * database handle and registers the player "Me"; the calling test then owns and disposes all
 * three. Request builds only the JSON payload, while the test picks the message code, which lets
 * code and payload disagree on purpose. Each test runs once per database provider.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Rankings;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Ranking and opponent-list requests over a real connection, on both providers.</summary>
public sealed class RankingRequestTests
{
    /// <summary>
    /// The ladder rows go in before "Me" registers, so once this returns the table holds the others
    /// plus one. The tuple hands over ownership, and nothing here disposes its parts.
    /// </summary>
    private static async Task<(TestServer server, Corvaine.GameServer.Storage.Database db, TestClient client)> Start(string provider, IEnumerable<RankedUser> others)
    {
        var server = await TestServer.StartAsync(provider);
        var db = server.Database.Open();
        RankedUser.Insert(db, others);
        var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("ranked@example.com", "Me");
        return (server, db, client);
    }

    private static string Request(RankDataTypes type, int pageNo, int userPerPage, bool myRank = false) =>
        WireJson.Write(new GetRankDatas { myRank = myRank, rankDataType = type, pageNo = pageNo, userPerPage = userPerPage });

    [Theory, SqliteData, MySqlData]
    public async Task The_ranking_is_the_one_the_record_names_whichever_code_carried_it(string provider)
    {
        var (server, db, client) = await Start(provider, RankedUser.Ladder(25));
        // Locals declared with using are disposed in reverse order: the client first, then the
        // database handle, then the server they depend on.
        await using var _ = server;
        using var __ = db;
        using var ___ = client;

        // The code asks for money but the record says crimepoints, and the crime-point reply comes
        // back. Pages count from 1 and positions from 0: page 2 of 10 starts at (2 - 1) * 10 = 10
        // and ends at 19.
        var crime = await client.RequestAsync(NetMessageTypes.GetRankMoneyRequest, Request(RankDataTypes.crimepoints, 2, 10), NetMessageTypes.GetRankCrimePointsSucceed);
        Assert.Equal(Enumerable.Range(10, 10), WireJson.Read<List<RankDatasCrimePoint>>(crime.message).Select(e => e.no));

        // With myRank set the server works out the page from the standing, so pageNo 0 is accepted
        // below, although it gets no answer without the flag.
        await server.OnPlayer("Me", p => { p.SetMoney(18); return 0; });
        // 18 money: seven ladder characters hold more and P07 as much, so the standing is 9 and page 1 holds "Me".
        var mine = await client.RequestAsync(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.money, 0, 10, myRank: true), NetMessageTypes.GetRankMoneySucceed);
        Assert.Contains(WireJson.Read<List<RankDatasMoney>>(mine.message), e => e is { charName: "Me", money: 18 });

        var arena = WireJson.Read<List<ArenaListDatas>>((await client.RequestAsync(NetMessageTypes.GetArenaListRequest, null, NetMessageTypes.GetArenaListSucceed)).message);
        // "Me" has 0 crime points: last of 26, so the list starts 10 places above it and "Me" closes it.
        Assert.Equal(10, arena.Count);
        // The no field is the place within this list, not in the ladder: P16 to P24 take 0 to 8
        // and "Me" takes 9.
        Assert.Equal(("Me", 9), (arena[^1].name, arena[^1].no));
        Assert.Equal("P16", arena[0].name);
        var names = WireJson.Read<List<string>>((await client.RequestAsync(NetMessageTypes.GetStealMoneyPlayersList, null, NetMessageTypes.GetStealMoneyPlayersListSucceed)).message);
        Assert.Equal(arena.Select(e => e.name), names);
    }

    [Theory, SqliteData, MySqlData]
    public async Task Bad_requests_get_nothing_and_the_connection_goes_on(string provider)
    {
        var (server, db, client) = await Start(provider, RankedUser.Ladder(5));
        await using var _ = server;
        using var __ = db;
        using var ___ = client;

        // Pages and sizes below 1 get no answer. Page 2 of size int.MaxValue would end at 2 *
        // 2147483647 = 4294967294, beyond an int, and page int.MaxValue of that size starts
        // further out still.
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, 0, 10));
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, -1, 10));
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, 1, 0));
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, 1, -10));
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, 2, int.MaxValue));
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, Request((RankDataTypes)7, 1, 10));
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, int.MaxValue, int.MaxValue, myRank: false));
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, "{\"rankDataType\":\"money\"}");
        client.Send(NetMessageTypes.GetRankCrimePointsRequest, null);
        // The next frame answers this request: none of the ones before it got a reply.
        var page = await client.RequestAsync(NetMessageTypes.GetRankTotalPvEDeathRequest, Request(RankDataTypes.crimepoints, 1, int.MaxValue), NetMessageTypes.GetRankCrimePointsSucceed);
        Assert.Equal(6, WireJson.Read<List<RankDatasCrimePoint>>(page.message).Count);
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_page_too_big_for_one_frame_is_answered_with_the_largest_start_that_fits(string provider)
    {
        // 400 entries with 60-character names need about 34 KB: more than a frame holds.
        var others = Enumerable.Range(0, 400).Select(i => new RankedUser($"{i:D3}" + new string('n', 57), CrimePoints: 1000 - i));
        // Points fall from 1000 to 601 as the number in the name rises, so position and name
        // prefix agree; "Me" with 0 points comes after all of them.
        var (server, db, client) = await Start(provider, others);
        await using var _ = server;
        using var __ = db;
        using var ___ = client;

        var page = await client.RequestAsync(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, 1, 400), NetMessageTypes.GetRankCrimePointsSucceed);
        var entries = WireJson.Read<List<RankDatasCrimePoint>>(page.message);
        Assert.InRange(entries.Count, 100, 399);
        // The cut keeps the start of the page without gaps: with 380 entries, positions run from 0
        // to 379 and the last name starts with 379.
        Assert.Equal(Enumerable.Range(0, entries.Count), entries.Select(e => e.no));
        Assert.Equal($"{entries.Count - 1:D3}" + new string('n', 57), entries[^1].charName);

        // One entry more than came does not fit either; the connection goes on.
        var again = await client.RequestAsync(NetMessageTypes.GetRankCrimePointsRequest, Request(RankDataTypes.crimepoints, 1, entries.Count + 1), NetMessageTypes.GetRankCrimePointsSucceed);
        Assert.Equal(entries.Count, WireJson.Read<List<RankDatasCrimePoint>>(again.message).Count);
        Assert.DoesNotContain(server.Log.Lines, l => l.Rendered.Contains("message too big", StringComparison.Ordinal));
    }
}
