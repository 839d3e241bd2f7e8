/*
 * Stops MariaDB beneath a running server and follows one bank deposit through the outage. A
 * deposit of 10 is acknowledged first; a second of 20 is sent while the database is down, and its
 * reply must stay held until the commit succeeds. The class shares its collection with the other
 * restart tests, so xUnit does not run them in parallel while the database is stopped.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>MariaDB stopped under a running server: changes wait with their replies, logins are refused, and everything acknowledged is stored once it returns.</summary>
[Collection(MySqlRestartGroup.Name)]
public sealed class DatabaseDownTests
{
    [MySqlRestartFact]
    public async Task While_MariaDB_is_down_a_change_is_held_and_a_login_refused_and_afterwards_the_change_is_stored()
    {
        await using var server = await TestServer.StartAsync(DatabaseSettings.MySqlProvider);
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("down@example.com", "Down");
        await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, Deposit(10), NetMessageTypes.MoneyBankTransferSucceed);

        bool stopped = false;
        try
        {
            TestMySqlServer.Stop();
            // Set only once Stop has returned, so the finally block does not start a database that
            // was never stopped.
            stopped = true;
            client.Send(NetMessageTypes.MoneyBankTransferRequest, Deposit(20));
            // The failed commit proves that the deposit reached the database step, so the held
            // reply counted next is not just one waiting for its first attempt.
            await server.WaitUntil(_ => server.Log.Lines.Any(l => l.Text.StartsWith("Commit ", StringComparison.Ordinal) && l.Text.Contains(" failed", StringComparison.Ordinal)), "a commit failed");
            Assert.True(await server.OnLoop(s => s.HeldReplyCount) >= 1);

            using var late = await server.ConnectAsync();
            late.SendLogin("down@example.com", "secret1");
            Assert.Equal(ReasonKeys.LoginFailed, (await late.ExpectAsync(NetMessageTypes.LoginFailed)).message);
            // Still held: the deposit's reply cannot have left the server while its commit has not happened.
            Assert.True(await server.OnLoop(s => s.HeldReplyCount) >= 1);
        }
        finally
        {
            if (stopped)
            {
                // Needed for the rest of this test, and also after a failed assertion, so that
                // later tests find the database running.
                TestMySqlServer.StartAgain();
            }
        }

        var reply = WireJson.Read<PlayerMoneyBankMoney>((await client.ExpectAsync(NetMessageTypes.MoneyBankTransferSucceed)).message!);
        // 10 + 20 = 30: a lost deposit would leave 10, and one applied twice would give 50.
        Assert.Equal(30, reply.bankMoney);
        using var db = server.Database.Open();
        Assert.Equal(30, db.ExecuteScalar("SELECT moneyBank FROM users WHERE charName=@name", ("@name", "Down")));
        // Read while the player is still logged in, so the row must come from the held commit and
        // not from a save at logout.
        Assert.Equal(reply.money, db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", "Down")));
        Assert.Contains(server.Log.Lines, l => l.Text.StartsWith("Commits work again after", StringComparison.Ordinal));
    }

    private static string Deposit(int amount) => WireJson.Write(new PlayerMoneyBankMoney { fromBankToInventory = false, money = amount });
}
