/*
 * Plays a seeded random mix of guild requests from four clients against a real server and checks
 * that memory and storage agree. Each walk runs six rounds: a burst of requests, a drain that
 * waits until they are handled, one client dropped and logged in again, then a comparison of the
 * guild table with the stored rows. A second server then starts on the same database and must load
 * the same guilds with the same members. The drain has to come before the comparison, which reads
 * memory and rows in separate steps.
 */
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>Seeded random guild requests, well-formed and not, from four players: the table and both tables of rows stay consistent, also across a restart.</summary>
public sealed class GuildFuzzTests
{
    private static readonly string[] Players = ["Ann", "Bob", "Carl", "Dan"];

    private static readonly NetMessageTypes[] Codes =
    [
        NetMessageTypes.CreateGuildRequest, NetMessageTypes.LeaveGuildRequest, NetMessageTypes.TerminateGuildRequest,
        NetMessageTypes.SetGuildNoticeRequest, NetMessageTypes.KickFromGuildRequest, NetMessageTypes.InviteToGuildRequest,
        NetMessageTypes.ApplyToGuildRequest, NetMessageTypes.PromoteMemberRequest, NetMessageTypes.DemoteMemberRequest,
        NetMessageTypes.AcceptGuildRequest, NetMessageTypes.RejectGuildRequest, NetMessageTypes.AcceptGuildApplyRequest,
        NetMessageTypes.RejectGuildApplyRequest,
    ];

    /// <summary>
    /// Player names, guild names and bad texts share one pool, so a request often gets an argument
    /// of the wrong kind, such as a guild name where a player is expected. "owls" and "Owls "
    /// differ from "Owls" only by case and a trailing space.
    /// </summary>
    private static readonly string?[] Arguments =
        ["Ann", "Bob", "Carl", "Dan", "Owls", "Bats", "owls", "", null, "Eve", "Owls ", new string('x', 60), "'; DELETE FROM users; --"];

    [Theory, SqliteData, MySqlData]
    public async Task Random_requests_keep_memory_and_rows_consistent(string provider)
    {
        int guildsSeen = 0;
        for (int seed = 1; seed <= 3; seed++)
        {
            // A seed fixes which client sends what, 6 x 60 = 360 requests per walk, but not how
            // the server interleaves the four connections.
            guildsSeen += await RandomWalk(provider, seed);
        }
        // The walk must reach the interesting states, not only refusals.
        Assert.True(guildsSeen > 0);
    }

    // Returns the number of guilds that existed at the end.
    private static async Task<int> RandomWalk(string provider, int seed)
    {
        using var database = TestDatabase.Create(provider);
        Dictionary<string, string[]> before;
        // With room for three members and four players, a guild can fill up and refuse the last
        // one. The database is not owned by the server, so it outlives this block for the restart
        // below.
        await using (var server = await TestServer.StartAsync(database, ownsDatabase: false, tune: g => g.GuildCapacity = 3))
        {
            using var db = server.Database.Open();
            var clients = new List<TestClient>();
            foreach (var name in Players)
            {
                clients.Add(await server.JoinAsync(name));
                // Three times the price lets a player found a guild again after leaving or ending
                // one.
                await server.Fund(name, server.GameManager.GuildCreationPrice * 3);
            }
            var random = new Random(seed);
            for (int round = 0; round < 6; round++)
            {
                for (int i = 0; i < 60; i++)
                {
                    var client = clients[random.Next(clients.Count)];
                    client.Send(Codes[random.Next(Codes.Length)], Arguments[random.Next(Arguments.Length)]);
                }
                // Dropping and logging in again moves members on and off the online lists.
                int leaving = random.Next(clients.Count);
                await DrainAsync(clients);
                clients[leaving].Dispose();
                // The old session must be gone before the same account logs in again.
                await server.WaitUntil(s => s.players.Count == clients.Count - 1, "the player left");
                var (again, _, _) = await server.LoginAsync(Players[leaving]);
                clients[leaving] = again;
                await server.AssertConsistentAsync(db);
            }
            // Names are sorted because only membership has to survive the restart, not the order
            // of the members.
            before = await server.OnLoop(s => s.guilds.ToDictionary(g => g.Key, g => g.Value.members!.Select(m => m.name!).Order(StringComparer.Ordinal).ToArray()));
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }

        await using (var server = await TestServer.StartAsync(database, ownsDatabase: false, tune: g => g.GuildCapacity = 3))
        {
            var after = await server.OnLoop(s => s.guilds.ToDictionary(g => g.Key, g => g.Value.members!.Select(m => m.name!).Order(StringComparer.Ordinal).ToArray()));
            Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
            foreach (var (name, members) in before)
            {
                // The key sets are already equal here, so the lookup cannot miss.
                Assert.Equal(members, after[name]);
            }
        }
        return before.Count;
    }

    // Every client's earlier requests are handled once its probe is answered; what came before the answer is read and dropped.
    private static async Task DrainAsync(List<TestClient> clients)
    {
        foreach (var client in clients)
        {
            client.Send(NetMessageTypes.GetGuildNamesForApplyRequest, "No_such_guild_probe");
            while (true)
            {
                var frame = await client.NextAsync();
                if (frame.netMessageType == NetMessageTypes.SendGuildNamesForApplyRequest && frame.message == "[]")
                {
                    break;
                }
            }
        }
    }
}
