using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>The server's timers on a fake loop clock: announcement refresh, smuggling redraws and per-player regeneration.</summary>
public sealed class TimerTests : FakeLoopTests
{
    [Fact]
    public async Task Only_active_announcements_are_sent_and_a_newly_active_one_appears_after_the_refresh()
    {
        Db.ExecuteNonQuery("INSERT INTO announcements (header, text, imageLink, clickLink, active) VALUES (@h, @t, NULL, @c, 1)",
            ("@h", "Welcome"), ("@t", "Hello"), ("@c", "https://example.com"));
        Db.ExecuteNonQuery("INSERT INTO announcements (header, text, active) VALUES (@h, @t, 0)", ("@h", "Hidden"), ("@t", "Later"));
        // The cache was read at the first frame, before these rows existed; the refresh after 300 s reads them.
        Assert.Empty(await Announcements("before@example.com"));

        Time.Advance(TimeSpan.FromSeconds(300));
        await Server.WaitUntil(s => s.AnnouncementCount == 1, "the refresh read the active row");
        // The list is sent at login, so each look at the cache needs a fresh account.
        var shown = await Announcements("after@example.com");

        var only = Assert.Single(shown);
        Assert.Equal(("Welcome", "Hello", (string?)null, "https://example.com"), (only.header, only.text, only.imageLink, only.clickLink));

        // The row changes in the database only; the cached list stays at one entry until another
        // 300 s have passed.
        Db.ExecuteNonQuery("UPDATE announcements SET active=1 WHERE header=@h", ("@h", "Hidden"));
        Time.Advance(TimeSpan.FromSeconds(300));
        await Server.WaitUntil(s => s.AnnouncementCount == 2, "the second refresh read both rows");
        Assert.Equal(["Welcome", "Hidden"], (await Announcements("third@example.com")).Select(a => a.header));
    }

    [Fact]
    public async Task A_redraw_sends_every_logged_in_player_the_new_price_list()
    {
        using var a = await Server.ConnectAsync();
        using var b = await Server.ConnectAsync();
        // Neither account is given a character name here, so being logged in is enough to be sent
        // the prices.
        await a.RegisterAsync("a@example.com");
        await b.RegisterAsync("b@example.com");

        // The period lies from 15 to 30 minutes with the default tuning; 30 minutes covers the first firing.
        Time.Advance(TimeSpan.FromMinutes(30));

        foreach (var client in new[] { a, b })
        {
            var prices = WireJson.Read<List<ScriptableItemAndPrice>>((await client.ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed)).message);
            Assert.Equal([TestContent.Cigars.hash, TestContent.Watches.hash], prices.Select(p => p.hash));
            Assert.Equal(100, prices[0].price);
            Assert.InRange(prices[1].price, 100, 199);
        }
    }

    [Fact]
    public async Task An_ended_buff_leaves_at_the_players_next_tick_not_at_every_frame()
    {
        using var client = await Server.ConnectAsync();
        await client.RegisterWithNameAsync("buffed@example.com", "Buffed");
        await Server.OnPlayer("Buffed", p =>
        {
            p.buffs.Add(new Buff { hash = 1, buffTimeEnd = p.gameManager.ServerTime - TimeSpan.FromSeconds(1) });
            // Added behind the rules' back: the test marks what it changed, as a rule does.
            p.MarkChanged(PlayerColumns.Buffs);
            return 0;
        });

        // Frames run for the requests, but the clock has not reached the tick.
        await client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
        Assert.Single(await Server.OnPlayer("Buffed", p => p.buffs.ToList()));

        Time.Advance(TimeSpan.FromSeconds(1));
        await Server.WaitUntil(s => s.players.Values.Single().buffs.Count == 0, "the tick removed the ended buff");
    }

    [Fact]
    public async Task A_named_player_regenerates_every_period_and_hears_of_it()
    {
        using var client = await Server.ConnectAsync();
        await client.RegisterWithNameAsync("regen@example.com", "Healer");
        await Server.OnPlayer("Healer", p => p.curHealth = 50);

        Time.Advance(TimeSpan.FromMinutes(10));

        // The frame carries the new value, not the gain: 50 plus 5 is 55.
        Assert.Equal("55", (await client.ExpectAsync(NetMessageTypes.SyncHealth)).message);
        Assert.Equal(55, await Server.OnPlayer("Healer", p => p.curHealth));
    }

    private async Task<List<AnnouncementDatas>> Announcements(string mail)
    {
        using var client = await Server.ConnectAsync();
        // The list follows the login reply unasked. The client is closed on return, so these
        // accounts do not stay connected.
        client.SendRegister(mail, "secret1");
        await client.ExpectAsync(NetMessageTypes.LoginSucceed);
        var list = await client.ExpectAsync(NetMessageTypes.GetAnnouncementsSucceed);
        return WireJson.Read<List<AnnouncementDatas>>(list.message);
    }
}
