using Corvaine.Game.Protocol;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>MariaDB restarted under a running server: requests that touch the database work again afterwards.</summary>
[Collection(MySqlRestartGroup.Name)]
public sealed class DatabaseRestartTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    [MySqlRestartFact]
    public async Task Requests_that_touch_the_database_work_again_after_MariaDB_restarts()
    {
        await using var server = await TestServer.StartAsync(DatabaseSettings.MySqlProvider);
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("restart@example.com", "Restart");
        await server.OnPlayer("Restart", p => p.unclaimedWinMoney = 100);

        TestMySqlServer.Restart();

        // The claim that meets the session that died with the database may fail without a reply; the server
        // reconnects for the next statement. The price list (no database) marks the end of each attempt.
        var until = DateTime.UtcNow + Deadline;
        bool claimed = false;
        while (!claimed)
        {
            Assert.True(DateTime.UtcNow < until, "no free-money claim was answered after the restart");
            client.Send(NetMessageTypes.GetFreeMoneyRequest, null);
            client.Send(NetMessageTypes.GetSmugglingItemsRequest, null);
            var first = await client.NextAsync();
            claimed = first.netMessageType == NetMessageTypes.GetFreeMoneySucceed;
            if (claimed)
            {
                await client.ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed);
            }
        }

        // A claim that pays 0 stores nothing, so the money of a claim whose save met the dead session reaches the
        // row with the save at the logout.
        client.Dispose();
        await server.WaitUntil(s => s.players.Count == 0, "the player logged out");
        var db = server.Database.Open();
        Assert.Equal(1600, db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", "Restart")));
        using var newcomer = await server.ConnectAsync();
        Assert.Equal(1500, (await newcomer.RegisterAsync("after-restart@example.com")).money);
    }
}
