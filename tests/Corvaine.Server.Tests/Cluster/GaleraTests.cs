using System.Diagnostics;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Corvaine.Testing.Logging;
using Corvaine.Testing.Servers;

namespace Corvaine.GameServer.Tests.Cluster;

/// <summary>The server on a three-node Galera cluster: the writer's node killed, cut off or stopped, replies resume within 10 s and every acknowledged change is on every node; the crash test; a second server on another node is refused.</summary>
[Collection(GaleraGroup.Name)]
public sealed class GaleraTests
{
    private static readonly TimeSpan ResumeLimit = TimeSpan.FromSeconds(10);

    [GaleraFact]
    public Task Replies_resume_after_the_writers_node_is_killed() => RideOut(GaleraCluster.Kill);

    [GaleraFact]
    public Task Replies_resume_after_the_writers_node_is_cut_off_the_cluster() => RideOut(GaleraCluster.Isolate);

    [GaleraFact]
    public Task Replies_resume_after_the_writers_node_hangs() => RideOut(GaleraCluster.Pause);

    [GaleraFact]
    public async Task After_SIGKILL_of_the_server_every_stored_character_is_what_the_acknowledged_requests_made()
    {
        using var database = GaleraCluster.CreateDatabase();
        await Persistence.CrashTests.KillAndCheck(database);
    }

    [GaleraFact]
    public async Task A_second_server_on_another_node_of_the_cluster_does_not_start()
    {
        using var database = GaleraCluster.CreateDatabase(GaleraCluster.Address(1));
        await using var first = await TestServer.StartAsync(database, ownsDatabase: false);
        var elsewhere = new DatabaseSettings
        {
            Provider = DatabaseSettings.MySqlProvider,
            Host = GaleraCluster.Address(2),
            Name = database.Settings.Name,
            User = database.Settings.User,
            Password = database.Settings.Password,
        };
        var log = new LogCapture();
        using (var second = new LoopbackServer(new ServerSettings { Port = 0, Database = elsewhere }, new GameManager(TimeProvider.System, true),
            TestContent.Create(), new SeededRandomSource(1), log))
        {
            Assert.False(await second.Server.Started.WaitAsync(LoopbackServer.Deadline));
        }
        Assert.Contains(log.Lines, l => l.Text.StartsWith($"The database is held by game server {first.Server.LeaseOwner} at ", StringComparison.Ordinal));
    }

    // One player deposits one unit after the other on a server that names every node (node 1, the writer's, first);
    // the fault strikes node 1 amid them. Every reply after it must come within the limit of the one before (or of
    // the fault), and once node 1 is back every node must hold every acknowledged deposit.
    private static async Task RideOut(Action<int> fault)
    {
        using var database = GaleraCluster.CreateDatabase();
        int acknowledged = 0;
        var server = await TestServer.StartAsync(database, ownsDatabase: false, tune: g => g.playerStartMoney = 1_000_000, configure: s =>
        {
            s.RateLimits.WritesPerSecond = 1_000_000;
            s.RateLimits.WritesBurst = 1_000_000;
        });
        bool struck = false;
        try
        {
            using var client = await server.ConnectAsync();
            await client.RegisterWithNameAsync("cluster@example.com", "Cluster");
            async Task Deposit()
            {
                var reply = WireJson.Read<PlayerMoneyBankMoney>((await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest,
                    WireJson.Write(new PlayerMoneyBankMoney { fromBankToInventory = false, money = 1 }), NetMessageTypes.MoneyBankTransferSucceed)).message!);
                acknowledged++;
                Assert.Equal(acknowledged, reply.bankMoney);
            }
            for (int i = 0; i < 20; i++)
            {
                await Deposit();
            }
            // A deposit in flight when the fault strikes.
            var pending = Deposit();
            fault(1);
            struck = true;
            long previous = Stopwatch.GetTimestamp();
            var longest = TimeSpan.Zero;
            for (int i = 0; i < 40; i++)
            {
                await (i == 0 ? pending : Deposit());
                var gap = Stopwatch.GetElapsedTime(previous);
                longest = gap > longest ? gap : longest;
                previous = Stopwatch.GetTimestamp();
            }
            Assert.True(longest < ResumeLimit, $"replies stopped for {longest.TotalSeconds:0.0} s");
            Assert.Contains(server.Log.Lines, l => l.Text.StartsWith("The database connection moved to host 127.0.0.", StringComparison.Ordinal));
        }
        finally
        {
            await server.DisposeAsync();
            if (struck)
            {
                GaleraCluster.Rejoin(1);
            }
        }
        for (int node = 1; node <= 3; node++)
        {
            using var connection = GaleraCluster.Connect(node, database.Settings.Name);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT moneyBank FROM users WHERE charName = 'Cluster'";
            Assert.Equal(acknowledged, Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
