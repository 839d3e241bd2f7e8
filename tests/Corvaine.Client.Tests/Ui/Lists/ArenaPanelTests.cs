/*
 * Tests the arena list: its row texts, which rows offer an attack, the cooldown timer and the
 * requests sent. Arena logs in as Vito, feeds a list reply through the client and updates the
 * panel once. After a further reply or a change of time a test calls Update again, because the
 * panel takes over new state there. Arena ends by emptying the sent list, so later checks see just
 * what the test itself caused.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Tests.Ui.Lists;

public class ArenaPanelTests
{
    private static (ListPanelHarness h, Player mirror, UIArena arena) Arena(params ArenaListDatas[] opponents)
    {
        var h = new ListPanelHarness();
        var mirror = h.Client.Login(charName: "Vito");
        // Ready to fight: a weapon, armour and some training.
        mirror.equipments[0] = new Item(ClientHarness.Pistol);
        mirror.equipments[1] = new Item(ClientHarness.Helmet);
        mirror._strength = 1;
        // Without arguments this is still a reply, with an empty list, which is how a test gets
        // arena.empty to be true.
        h.Client.Receive(NetMessageTypes.GetArenaListSucceed, WireJson.Write(opponents.ToList()));
        var arena = new UIArena(h.Context);
        arena.Update();
        h.TakeSent();
        return (h, mirror, arena);
    }

    [Fact]
    public void The_players_own_row_has_no_attack_button_and_the_others_do()
    {
        // Names are compared by exact case: "Vito" is the player's own row, while "vito" is
        // someone else and can be attacked. Positions start at 0 and are shown plus one.
        var (h, _, arena) = Arena(
            new ArenaListDatas { no = 0, name = "Sal", crimePoints = 900 },
            new ArenaListDatas { no = 1, name = "Vito", crimePoints = 450 },
            new ArenaListDatas { no = 2, name = "vito", crimePoints = 300 });
        using var _ = h;

        Assert.Equal(
            [("1", "Sal", "900", true, false), ("2", "Vito", "450", false, true), ("3", "vito", "300", true, false)],
            arena.rows.Select(r => (r.noText, r.nameText, r.crimepointText, r.attackVisible, r.own)));

        arena.rows[0].Click();
        var sent = Assert.Single(h.TakeSent());
        Assert.Equal((NetMessageTypes.ArenaAttackRequest, "Sal"), (sent.netMessageType, sent.message));
    }

    [Fact]
    public void A_row_without_a_name_offers_no_attack_and_sends_nothing()
    {
        var (h, _, arena) = Arena(new ArenaListDatas { no = 0, name = null, crimePoints = 10 });
        using var _ = h;

        Assert.False(arena.rows[0].attackVisible);
        // Clicking despite the hidden button shows that the row itself refuses to send an attack
        // without a name.
        arena.rows[0].Click();
        Assert.Empty(h.TakeSent());
    }

    [Fact]
    public void An_entry_numbered_minus_one_keeps_the_texts_its_row_had()
    {
        var (h, _, arena) = Arena(new ArenaListDatas { no = 4, name = "Sal", crimePoints = 90 });
        using var _ = h;
        // This entry lands on the index of Sal's row. The row skips it because of the -1, so
        // position 4 still reads "5" and Ann does not appear.
        h.Client.Receive(NetMessageTypes.GetArenaListSucceed, WireJson.Write(new List<ArenaListDatas> { new() { no = -1, name = "Ann", crimePoints = 1 } }));

        arena.Update();

        Assert.Equal(("5", "Sal", "90"), (arena.rows[0].noText, arena.rows[0].nameText, arena.rows[0].crimepointText));
        Assert.True(arena.rows[0].attackVisible);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds, shown without leading zeros. Zero or less
    /// counts as run out: the timer hides, its text is empty and the attack button works.
    /// </summary>
    [Theory]
    [InlineData(3725, true, "1:2:5")]
    [InlineData(1, true, "0:0:1")]
    [InlineData(0, false, "")]
    [InlineData(-30, false, "")]
    public void The_timer_shows_while_the_cooldown_runs(int secondsLeft, bool shown, string text)
    {
        var (h, mirror, arena) = Arena(new ArenaListDatas { no = 0, name = "Sal", crimePoints = 900 });
        using var _ = h;
        // Despite its name the field is used as the moment the cooldown ends, so a time ahead of
        // the server clock is the wait still left.
        mirror.lastArenaAttackTime = h.Client.Game.ServerTime.AddSeconds(secondsLeft);

        arena.Update();

        Assert.Equal(shown, arena.arenaAttackTimerVisible);
        Assert.Equal(text, arena.arenaAttackTimer);
        Assert.Equal(!shown, arena.rows[0].attackInteractable);
    }

    [Fact]
    public void The_timer_hides_once_the_cooldown_has_passed()
    {
        var (h, mirror, arena) = Arena();
        using var _ = h;
        mirror.lastArenaAttackTime = h.Client.Game.ServerTime.AddSeconds(2);
        arena.Update();
        Assert.True(arena.arenaAttackTimerVisible);
        Assert.True(arena.empty);

        // Exactly the two seconds that were left: zero remaining already hides the timer.
        h.Client.Time.Advance(TimeSpan.FromSeconds(2));
        arena.Update();

        Assert.False(arena.arenaAttackTimerVisible);
    }

    [Fact]
    public void Opening_the_arena_and_refreshing_ask_for_the_list()
    {
        var (h, _, arena) = Arena();
        using var _ = h;

        // Opening the menu sends one request and Refresh another, although no reply came in
        // between.
        h.Shell.OpenArenaMenuPanel(true);
        arena.Refresh();

        Assert.Equal([NetMessageTypes.GetArenaListRequest, NetMessageTypes.GetArenaListRequest], h.TakeSent().Select(m => m.netMessageType));
    }
}
