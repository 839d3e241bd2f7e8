using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>What a closing connection writes, and how a save that fails at that moment is kept and retried.</summary>
public sealed class SessionSaveTests : FakeLoopTests
{
    [Fact]
    public async Task A_closing_connection_saves_its_player_and_stamps_the_logout()
    {
        using (var client = await Server.ConnectAsync())
        {
            await client.RegisterWithNameAsync("save@example.com", "Saver");
            await client.RequestAsync(NetMessageTypes.GetFreeEnergyRequest, null, NetMessageTypes.GetFreeEnergySucceed);
            // An answered request is stored with its frame; a change no request made waits for the logout.
            Assert.Equal(100, Column("curHealth"));
            await Server.OnPlayer("Saver", p => p.curHealth = 42);
            Assert.Equal(100, Column("curHealth"));
        }
        await Server.WaitUntil(s => s.players.Count == 0, "the connection is gone");

        Assert.Equal(42, Column("curHealth"));
        Assert.IsType<string>(Column("lastLogout"));
    }

    [Fact]
    public async Task A_connection_that_never_logged_in_writes_nothing()
    {
        var client = await Server.ConnectAsync();
        client.SendLogin("nobody@example.com", "secret1", version: 0);
        await client.ExpectAsync(NetMessageTypes.LoginFailed);
        int statements = Statements();
        int disconnects = Disconnects();

        client.Dispose();
        // Counted only once the server has handled the close; before that the count could not have changed yet.
        await Server.WaitUntil(_ => Disconnects() > disconnects, "the server handled the close");

        Assert.Equal(statements, Statements());
    }

    private int Disconnects() => Server.Log.Lines.Count(l => l.Rendered.Contains(" Disconnected", StringComparison.Ordinal));

    [Fact]
    public async Task A_failed_save_keeps_the_player_in_memory_retries_it_and_then_lets_the_account_in()
    {
        using (var client = await Server.ConnectAsync())
        {
            await client.RegisterWithNameAsync("retry@example.com", "Retry");
            await client.RequestAsync(NetMessageTypes.GetFreeEnergyRequest, null, NetMessageTypes.GetFreeEnergySucceed);
            await Server.OnPlayer("Retry", p => p.curHealth = 42);
            // Every full save fails from here on; the money-only save still works.
            Db.ExecuteNonQuery("CREATE TRIGGER fail_save BEFORE UPDATE OF strength ON users BEGIN SELECT RAISE(ABORT, 'storage unavailable'); END");
        }
        await Server.WaitUntil(s => s.players.Count == 0 && s.UnsavedPlayers.Count == 1, "the failed save is kept");
        Assert.Contains(Server.Log.Lines, l => l.Level == LogLevel.Error && l.Rendered.Contains("kept in memory", StringComparison.Ordinal));

        // While the save still fails, a login of the account is refused rather than loaded from the stale row.
        using var client2 = await Server.ConnectAsync();
        client2.SendLogin("retry@example.com", "secret1");
        Assert.Equal(ReasonKeys.LoginFailed, (await client2.ExpectAsync(NetMessageTypes.LoginFailed)).message);
        Assert.Equal(100, Column("curHealth"));

        Db.ExecuteNonQuery("DROP TRIGGER fail_save");
        Time.Advance(TimeSpan.FromSeconds(30));
        await Server.WaitUntil(s => s.UnsavedPlayers.Count == 0, "the retry saved the player");

        Assert.Equal(42, Column("curHealth"));
        Assert.Equal(42, (await client2.LoginAsync("retry@example.com")).curHealth);
    }

    private object Column(string column) =>
        Db.ExecuteScalar($"SELECT {column} FROM users WHERE mail LIKE @mail", ("@mail", "%@example.com"))!;

    private int Statements() => Server.Log.Lines.Count(l => l.Category == Corvaine.GameServer.Storage.Database.StatementLogCategory);
}
