using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>A MariaDB server that stops answering with its sockets open (SIGSTOP) is detected within the command time-out, like a stopped one.</summary>
public sealed class HungDatabaseTests
{
    private const int TimeoutSeconds = 2;

    [PrivateMariaDbFact]
    public async Task A_stopped_database_process_fails_the_commit_within_the_time_out_while_greetings_go_on_and_its_change_is_stored_once_it_goes_on()
    {
        using var maria = PrivateMariaDb.Start();
        var settings = maria.CreateDatabase("corvaine_hang");
        settings.CommandTimeoutSeconds = TimeoutSeconds;
        await using var server = await TestServer.StartAsync(TestDatabase.Existing(settings), ownsDatabase: true);
        using var player = await server.ConnectAsync();
        await player.RegisterWithNameAsync("hung@example.com", "Hung");

        maria.Pause();
        bool paused = true;
        try
        {
            var clock = Stopwatch.StartNew();
            player.Send(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { money = 100 }));
            try
            {
                await server.WaitUntil(_ => server.Log.Lines.Any(l => l.Text.StartsWith("Commit ", StringComparison.Ordinal) && l.Text.Contains(" failed ", StringComparison.Ordinal)),
                    "the commit failed");
            }
            catch (TimeoutException)
            {
                throw new TimeoutException(string.Join("\n", server.Log.Lines.TakeLast(40).Select(l => l.Category + ": " + l.Text)));
            }
            // Detected by the time-out, not by the database waking: the first try and the first retry's connect fit.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 3 * TimeoutSeconds + 2);

            // A new connection is greeted although the database does not answer.
            using var newcomer = await server.ConnectAsync();
            Assert.Equal(NetMessageTypes.SetServerTime, newcomer.Greeting.netMessageType);

            maria.Continue();
            paused = false;
            // The change was kept and repeated: it is stored and only then told.
            await player.ExpectAsync(NetMessageTypes.MoneyBankTransferSucceed);
            using var db = server.Database.Open();
            Assert.Equal(100, Convert.ToInt32(db.ExecuteScalar("SELECT moneyBank FROM users WHERE charName='Hung'"), CultureInfo.InvariantCulture));
        }
        finally
        {
            if (paused)
            {
                maria.Continue();
            }
        }
    }
}
