using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.History;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.History;

/// <summary>A player's daily figures on both providers: one row per character and day, replaced as the day goes on, the last days answered.</summary>
public sealed class DailyFiguresTests
{
    private const string Name = "Counter";

    [Theory, SqliteData, MySqlData]
    public async Task A_request_stores_today_and_answers_the_last_days_and_a_logout_stores_again(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("counter@example.com", Name);
        var now = server.GameManager.ServerTime;
        string today = DailyFiguresService.Day(now);
        string yesterday = DailyFiguresService.Day(now.AddDays(-1));
        // Older than the answer's span, and another character's row of today: neither is answered.
        db.ExecuteNonQuery("INSERT INTO daily_figures (charName, day, money, moneyBank, crimePoints) VALUES (@n, @d, 10, 20, 3)", ("@n", Name), ("@d", yesterday));
        db.ExecuteNonQuery("INSERT INTO daily_figures (charName, day, money, moneyBank, crimePoints) VALUES (@n, @d, 1, 1, 1)", ("@n", Name), ("@d", DailyFiguresService.Day(now.AddDays(-DailyFiguresDatas.Days))));
        db.ExecuteNonQuery("INSERT INTO daily_figures (charName, day, money, moneyBank, crimePoints) VALUES (@n, @d, 5, 5, 5)", ("@n", "Other"), ("@d", today));
        await server.OnPlayer(Name, p => { p.SetMoney(1234); p.moneyBank = 66; p.crimePoints = 7; return 0; });

        var reply = await client.RequestAsync(NetMessageTypes.GetDailyFiguresRequest, null, NetMessageTypes.DailyFigures);
        var days = WireJson.Read<DailyFiguresDatas>(reply.message).days;
        Assert.Equal([(yesterday, 10, 20, 3), (today, 1234, 66, 7)], days.Select(d => (d.day, d.money, d.moneyBank, d.crimePoints)));

        // The row of the day is replaced, never doubled; leaving the game stores the figures once more.
        await server.OnPlayer(Name, p => { p.SetMoney(2000); return 0; });
        await client.RequestAsync(NetMessageTypes.GetDailyFiguresRequest, null, NetMessageTypes.DailyFigures);
        await server.OnPlayer(Name, p => { p.SetMoney(3000); return 0; });
        client.Dispose();
        await server.WaitUntil(s => s.players.Count == 0, "the logout");
        await server.WaitUntil(_ => Convert.ToInt32(db.ExecuteScalar("SELECT money FROM daily_figures WHERE charName=@n AND day=@d", ("@n", Name), ("@d", today)), System.Globalization.CultureInfo.InvariantCulture) == 3000,
            "the logout's figures stored");
        Assert.Equal(1L, Convert.ToInt64(db.ExecuteScalar("SELECT COUNT(*) FROM daily_figures WHERE charName=@n AND day=@d", ("@n", Name), ("@d", today)), System.Globalization.CultureInfo.InvariantCulture));
    }
}
