using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Operations;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>A buff or VIP level that ended while its character was away is cleared when the row is loaded, before any save can write it back.</summary>
public sealed class EndedGrantsTests
{
    [Theory, SqliteData, MySqlData]
    public async Task An_ended_buff_and_VIP_level_are_gone_at_login_and_a_logout_at_once_writes_them_out(string provider)
    {
        // The loop's timers never run: only the load can clear what ended.
        await using var server = await TestServer.StartAsync(provider, time: TestServer.FakeClock(), content: OperationsContent.Create());
        using var db = server.Database.Open();
        using (var client = await server.ConnectAsync())
        {
            await client.RegisterWithNameAsync("ended@example.com", "Ended");
            await server.OnPlayer("Ended", p =>
            {
                var past = server.GameManager.ServerTime.AddMinutes(-1);
                p.buffs = [new Buff(OperationsContent.Shield, past)];
                p.vip = new VIP(OperationsContent.Silver, past);
                return 0;
            });
        }
        await server.WaitUntil(s => s.players.Count == 0, "the player was saved at its logout");
        var stored = db.ExecuteReader("SELECT VIP, buffs FROM users WHERE charName='Ended'").Single();
        Assert.NotEqual(0, Convert.ToInt32(stored[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Single(WireJson.Read<List<Buff>>((string)stored[1]));

        using (var client = await server.ConnectAsync())
        {
            var snapshot = await client.LoginAsync("ended@example.com");
            Assert.Equal(0, snapshot.vip);
            Assert.True(string.IsNullOrEmpty(snapshot.buffs) || WireJson.Read<List<Buff>>(snapshot.buffs).Count == 0, snapshot.buffs);
        }
        await server.WaitUntil(s => s.players.Count == 0, "the player logged out at once");

        var row = db.ExecuteReader("SELECT VIP, buffs FROM users WHERE charName='Ended'").Single();
        Assert.Equal(0, Convert.ToInt32(row[0], System.Globalization.CultureInfo.InvariantCulture));
        // No buff is written as no text at all.
        Assert.True(row[1] is DBNull || WireJson.Read<List<Buff>>((string)row[1]).Count == 0);
    }
}
