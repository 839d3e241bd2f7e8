/*
 * Feeds server replies to a client built by ClientHarness and checks what they do to the player
 * mirror, the popups, the panel calls, the log and the advertising and analytics records. A
 * typical test logs in to get a mirror, passes a code and its text to Receive, then compares the
 * state with expected values or with a snapshot from MirrorState.Of. Login itself shows a popup
 * and adds user interface calls, so baselines are taken, or call lists cleared, after it. Each
 * test builds its own harness, so no client state passes between tests. Two theories run over
 * tables: RefusalRows, drawn from the client's own route list, and Garbage, written by hand.
 */
using Corvaine.Client.Handling;
using Corvaine.Client.Popups;
using Corvaine.Client.Services;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Tests.Handling;

/// <summary>What each received code does to the mirror and the user interface, and what bad input does not do.</summary>
public class HandlingTests
{
    /// <summary>
    /// Payloads refer to a crime or story by the stable hash of its content name, so these must
    /// come from the same content objects the harness loads. A hash that matches no content makes
    /// the client drop the message, as the "unknown crime target" row of Garbage shows.
    /// </summary>
    private static readonly int PickpocketHash = ClientHarness.Pickpocket.name.GetStableHashCode();
    private static readonly int StoryHash = ClientHarness.FirstStory.name.GetStableHashCode();

    /// <summary>
    /// The texts are chosen so that a mistaken handler would leave a trace. The last row, for
    /// instance, is well-formed JSON with a money field, which would move the balance from 700 to 5
    /// if it were applied.
    /// </summary>
    [Theory]
    [InlineData(40, "17")]
    [InlineData(350 + 1000, "x")]
    [InlineData(-1, null)]
    [InlineData(110, "{\"money\":5}")]
    public void A_code_that_is_not_a_reply_changes_nothing_shows_nothing_and_logs_nothing(int code, string? text)
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 700);
        // Login leaves its own "LoginSucceed" popup open. It must be hidden here, or the later
        // check that nothing is shown would fail whatever the code did.
        h.Popup.Hide();
        string before = MirrorState.Of(mirror);
        // Calls and log lines accumulate from the moment the harness is built, so silence is
        // proved by equal counts before and after, not by empty lists.
        int calls = h.Ui.Calls.Count, lines = h.Logs.Lines.Count;

        // The cast accepts a number that has no enum member, which lets a row send a code such as
        // -1 through the normal receive path.
        h.Receive((NetMessageTypes)code, text);

        Assert.Equal(before, MirrorState.Of(mirror));
        Assert.False(h.Popup.panelVisible);
        Assert.Equal(calls, h.Ui.Calls.Count);
        Assert.Equal(lines, h.Logs.Lines.Count);
    }

    /// <summary>
    /// The lambda edits the server-side player before it is sent as a snapshot, so the values
    /// checked on the mirror have travelled through the login message and its decoding.
    /// </summary>
    [Fact]
    public void Login_with_a_name_builds_the_mirror_and_opens_the_top_bar_and_main_menu()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => { p.money = 4321; p.crimePoints = 12; p.equipments[0] = new Item(ClientHarness.Pistol); }, charName: "Vito");

        Assert.Equal(("Vito", 4321, 12), (mirror.charName, mirror.money, mirror.crimePoints));
        Assert.Equal(ClientHarness.Pistol.hash, mirror.equipments[0].hash);
        Assert.Same(h.Client, mirror.client == null ? null : h.Client);
        Assert.Equal(("Info", "LoginSucceed"), (h.Popup.Header, h.Popup.Description));
        Assert.Equal(["MainMenuPanel", "TopBarPanel"], h.Ui.OpenPanels);
    }

    /// <summary>
    /// An empty name marks an account that has not finished naming its character, so login must
    /// stop at the name panel and leave the game panels closed.
    /// </summary>
    [Fact]
    public void Login_with_an_empty_name_opens_only_the_character_name_panel()
    {
        using var h = new ClientHarness();
        // The connection has to be played through first: one update to start, a queued Connected
        // event, and a second update to process it. That leaves the login panel open, which the
        // last assertion relies on.
        h.Client.Update(TimeSpan.Zero);
        h.Transport.Enqueue(Game.Transport.TransportEventKind.Connected);
        h.Client.Update(TimeSpan.Zero);
        // Drops the calls made while connecting, so the list compared below holds what login
        // caused. Panel state is kept apart from this list, which is why IsOpen still reports the
        // login panel afterwards.
        h.Ui.Calls.Clear();

        h.Login(charName: "");

        Assert.Equal(["OpenSetCharacterNamePanel(True)"], PanelCalls(h));
        Assert.False(h.Ui.IsOpen("TopBarPanel"));
        Assert.True(h.Ui.IsOpen("LoginRegisterPanel"));
    }

    /// <summary>
    /// Walks one session through three stages in order: registration creates the mirror, the naming
    /// reply fills in its name, and two popup clicks lead on to the shop. A later stage depends on
    /// the popup or mirror left by the one before it.
    /// </summary>
    [Fact]
    public void Registration_naming_and_the_first_message_lead_to_the_shop()
    {
        using var h = new ClientHarness();
        // The Login helper sends the login code, so the snapshot is built by hand here to carry
        // the same kind of data under RegisterSucceed.
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(h.ServerSidePlayer(""));
        h.Receive(NetMessageTypes.RegisterSucceed, WireJson.Write(snapshot));

        Assert.NotNull(h.Client.player);
        Assert.Equal("RegisterSucceed", h.Popup.Description);
        Assert.Equal(["OpenLoginRegisterPanel(False)", "OpenSetCharacterNamePanel(True)"], PanelCalls(h));
        Assert.True(h.Logs.Has(LogLevel.Error, "Register Succeed"));

        // The payload is the bare name, not JSON. The snowman character shows that text outside
        // ASCII reaches the mirror unchanged.
        h.Receive(NetMessageTypes.SetCharnameSucceed, "Vito \u2603");
        Assert.Equal("Vito \u2603", h.Mirror.charName);
        Assert.Equal("SetCharnameSucceed", h.Popup.Description);
        // The first click confirms the name popup, which opens the game panels and puts the
        // welcome message in the same popup object. The second click answers that message, so the
        // same button now closes the popup and swaps the main menu for the shop.
        h.Popup.YesButton.Click();
        Assert.True(h.Ui.IsOpen("TopBarPanel") && h.Ui.IsOpen("MainMenuPanel"));
        Assert.Equal("gamefirstMessage", h.Popup.Description);
        Assert.True(h.Popup.panelVisible);
        h.Popup.YesButton.Click();
        Assert.False(h.Popup.panelVisible);
        Assert.True(h.Ui.IsOpen("ShopMenuPanel"));
        Assert.False(h.Ui.IsOpen("MainMenuPanel"));
    }

    /// <summary>
    /// The name panel must come back after the player confirms the refusal. Otherwise an account
    /// without a name would have no way to continue.
    /// </summary>
    [Fact]
    public void A_refused_name_shows_the_reason_and_reopens_the_name_panel()
    {
        using var h = new ClientHarness();
        h.Login(charName: "");
        h.Receive(NetMessageTypes.SetCharnameFailed, "SetCharnameFailed");
        Assert.Equal(("Info", "SetCharnameFailed"), (h.Popup.Header, h.Popup.Description));
        // Login with an empty name has already opened the name panel once. Without clearing, that
        // earlier call would stay in the list and the exact comparison below would fail.
        h.Ui.Calls.Clear();
        h.Popup.YesButton.Click();
        Assert.Equal(["OpenSetCharacterNamePanel(True)"], h.Ui.Calls);
    }

    /// <summary>
    /// A reason that differs from the heading is appended after " - ", so "Youarebanned" gives
    /// "LoginFailed - Youarebanned". The log line is fixed text per code and does not carry the
    /// reason.
    /// </summary>
    [Theory]
    [InlineData(NetMessageTypes.RegisterFailed, "Thismailalreadyused", "RegisterFailed - Thismailalreadyused", "Register Failed")]
    [InlineData(NetMessageTypes.LoginFailed, "Youarebanned", "LoginFailed - Youarebanned", "Login Failed")]
    // A reason that only repeats the heading, or none, is not said twice.
    [InlineData(NetMessageTypes.LoginFailed, "LoginFailed", "LoginFailed", "Login Failed")]
    [InlineData(NetMessageTypes.LoginFailed, null, "LoginFailed", "Login Failed")]
    public void Account_failures_join_two_translations_and_log_at_error_level(NetMessageTypes code, string? reason, string shown, string logLine)
    {
        using var h = new ClientHarness();
        h.Receive(code, reason);
        Assert.Equal(("Info", shown, "OK"), (h.Popup.Header, h.Popup.Description, h.Popup.YesButtonText));
        Assert.Contains(h.Logs.Lines, l => l.Level == LogLevel.Error && l.Text == logLine && l.Category == "Corvaine.Client.Events");
        Assert.Null(h.Client.player);
    }

    /// <summary>
    /// Before login these two syncs have no target and are skipped without creating a mirror. After
    /// login the number replaces the old value, and a negative balance such as -25 is stored as it
    /// is.
    /// </summary>
    [Fact]
    public void Health_and_money_syncs_without_a_mirror_are_ignored_and_with_one_are_applied()
    {
        using var h = new ClientHarness();
        h.Receive(NetMessageTypes.SyncHealth, "40");
        h.Receive(NetMessageTypes.SyncMoney, "40");
        Assert.Null(h.Client.player);

        var mirror = h.Login();
        // Three is a value the sync must overwrite. The expected 600 then proves that a health
        // sync restarts the regeneration timer as well as setting the health.
        mirror.healthRegenerationTime = 3;
        h.Receive(NetMessageTypes.SyncHealth, "60");
        h.Receive(NetMessageTypes.SyncMoney, "-25");
        Assert.Equal((60, -25, 600f), (mirror.curHealth, mirror.money, mirror.healthRegenerationTime));
    }

    /// <summary>
    /// Number parsing is strict about form: a leading minus is accepted, as the -25 sent here
    /// shows, but surrounding spaces and a plus sign are not.
    /// </summary>
    [Theory]
    [InlineData(" 70")]
    [InlineData("70 ")]
    [InlineData("+70")]
    public void A_number_with_white_space_or_a_plus_sign_is_dropped(string text)
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        // Sets known values different from 70 through the same two codes. If a malformed text were
        // parsed leniently, health or money would become 70 and the comparison would show it.
        h.Receive(NetMessageTypes.SyncHealth, "60");
        h.Receive(NetMessageTypes.SyncMoney, "-25");

        h.Receive(NetMessageTypes.SyncHealth, text);
        h.Receive(NetMessageTypes.SyncMoney, text);

        Assert.Equal((60, -25), (mirror.curHealth, mirror.money));
    }

    /// <summary>
    /// The offset is server time minus client time, and ServerTime is the client clock with that
    /// offset added.
    /// </summary>
    [Fact]
    public void Server_time_90_seconds_ahead_sets_the_offset_and_a_second_connection_replaces_it()
    {
        using var h = new ClientHarness();
        h.Receive(NetMessageTypes.SetServerTime, ClientHarness.TimeTextOf(ClientHarness.Start.AddSeconds(90)));
        Assert.Equal(TimeSpan.FromSeconds(90), h.Game.serverMinusClientTimeSpan);
        Assert.Equal(ClientHarness.Start.AddSeconds(90), h.Game.ServerTime);

        // The client clock moves on five minutes and the server reports 30 seconds less than that,
        // so the offset must be -30 seconds. Adding the second reading to the first would give 60
        // seconds instead.
        h.Time.Advance(TimeSpan.FromMinutes(5));
        h.Receive(NetMessageTypes.SetServerTime, ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(5).AddSeconds(-30)));
        Assert.Equal(TimeSpan.FromSeconds(-30), h.Game.serverMinusClientTimeSpan);
    }

    /// <summary>
    /// The popup shows differences while the payload carries new totals, so the handler must
    /// subtract before it writes the mirror. Here that gives 13 - 10 = 3 crime points, 1120 - 1000
    /// = 120 money and 75 - 80 = -5 health. Written in the other order, the three figures would be
    /// 0.
    /// </summary>
    [Fact]
    public void A_won_crime_shows_the_changes_against_the_mirror_before_the_update()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => { p.curHealth = 80; p.money = 1000; p.crimePoints = 10; });
        // Sends the request first, as in play, so the reply also has to clear any waiting dialog.
        // The check that Popup is hidden depends on this.
        h.Client.CommitCrimeRequest(PickpocketHash);
        var attackEnd = ClientHarness.Start.AddMinutes(1);

        h.Receive(NetMessageTypes.CommitCrimeSucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsAttackTimeJailTime
        {
            curHealth = 75, enemyHash = PickpocketHash, curMoney = 1120, curCrimePoints = 13,
            lastAttackTime = ClientHarness.TimeTextOf(attackEnd), jailFinishTime = ClientHarness.TimeTextOf(DateTime.MinValue),
        }));

        // The kill counter stays at 0: a won crime does not raise totalPvEKill, whereas a won
        // story does.
        Assert.Equal((75, 1120, 13, 0), (mirror.curHealth, mirror.money, mirror.crimePoints, mirror.totalPvEKill));
        Assert.Equal(attackEnd, mirror.lastAttackTime);
        Assert.Equal(("3", "120", "-5"), (h.WinLose.textCrimePoint, h.WinLose.textMoney, h.WinLose.textHealth));
        Assert.Equal(("WIN", "Commitcrimesucceed", "ShowAdsAndEarn2x"), (h.WinLose.Header, h.WinLose.Description, h.WinLose.YesButtonText));
        Assert.Equal(CGUIPopUpWinLoseTypes.Win, h.WinLose.CGUIPopUpWinLoseType);
        Assert.True(h.WinLose.buttonBackgroundEnabled);
        Assert.False(h.Popup.panelVisible);
        Assert.Contains("AnimateMoney", h.Ui.Calls);

        // The background grants nothing; the yes button asks for a double-reward video and closes the popup.
        h.WinLose.backgroundButton.Click();
        Assert.Empty(h.Ads.RewardedRequests);
        h.WinLose.YesButton.Click();
        Assert.Equal([rewardedAdsTypes.freeMoney], h.Ads.RewardedRequests);
        Assert.False(h.WinLose.panelVisible);
    }

    /// <summary>
    /// With no advertising service the window keeps its win form, but its yes button reads "OK" and
    /// closes the window.
    /// </summary>
    [Fact]
    public void Without_an_advertising_service_a_won_crime_offers_no_double_reward()
    {
        using var h = new ClientHarness(withAds: false);
        h.Login(p => { p.curHealth = 80; p.money = 1000; });
        h.Client.CommitCrimeRequest(PickpocketHash);
        h.Receive(NetMessageTypes.CommitCrimeSucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsAttackTimeJailTime
        {
            curHealth = 75, enemyHash = PickpocketHash, curMoney = 1120, curCrimePoints = 3,
            lastAttackTime = ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(1)), jailFinishTime = ClientHarness.TimeTextOf(DateTime.MinValue),
        }));

        Assert.Equal(("WIN", "OK", CGUIPopUpWinLoseTypes.Win), (h.WinLose.Header, h.WinLose.YesButtonText, h.WinLose.CGUIPopUpWinLoseType));
        h.WinLose.YesButton.Click();
        Assert.False(h.WinLose.panelVisible);
    }

    /// <summary>
    /// A null and an empty jail time mean the same: no jail. In those cases the health and attack
    /// time are still applied, but the death counter, the jail end and the analytics event stay as
    /// they were. With a jail end sent, the three change together and the text becomes "Jailed".
    /// </summary>
    [Theory]
    [InlineData(null, "Pickpocket Commitcrimefailed")]
    [InlineData("", "Pickpocket Commitcrimefailed")]
    [InlineData("jail", "Jailed")]
    public void A_lost_crime_jails_only_when_a_jail_end_is_sent(string? jail, string shown)
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.curHealth = 50);
        var jailEnd = ClientHarness.Start.AddMinutes(3);
        // Kept from before the reply, because the rows without jail must leave exactly this value
        // and not reset it to some default.
        DateTime jailBefore = mirror.jailFinishTime;

        h.Receive(NetMessageTypes.CommitCrimeFailed, WireJson.Write(new EnemyHashHealthJail
        {
            enemyHash = PickpocketHash, health = 41,
            lastAttackTime = ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(1)),
            jailFinishTime = jail == "jail" ? ClientHarness.TimeTextOf(jailEnd) : jail,
        }));

        Assert.Equal((41, jail == "jail" ? 1 : 0), (mirror.curHealth, mirror.totalPvEDeath));
        Assert.Equal(ClientHarness.Start.AddMinutes(1), mirror.lastAttackTime);
        Assert.Equal(jail == "jail" ? jailEnd : jailBefore, mirror.jailFinishTime);
        Assert.Equal(("Info", shown), (h.Popup.Header, h.Popup.Description));
        Assert.Equal(jail == "jail", h.Analytics.Progressions.Contains((ProgressionStatus.Complete, "jailed", 1)));
    }

    /// <summary>
    /// The four losing codes go to the plain information popup, not the win or lose window, and
    /// differ in the picture chosen. The activity column is the part of the file name that picture
    /// must have.
    /// </summary>
    [Theory]
    [InlineData(NetMessageTypes.CommitCrimeFailed, "crime")]
    [InlineData(NetMessageTypes.DoStoryFailed, "story")]
    [InlineData(NetMessageTypes.ArenaAttackFailed, "arena")]
    [InlineData(NetMessageTypes.StealMoneyFailed, "theft")]
    public void A_lost_fight_keeps_its_information_box_and_shows_the_loser_picture_of_its_activity(NetMessageTypes code, string activity)
    {
        using var h = new ClientHarness();
        h.Login(p => p.curHealth = 50);
        // The scene's loser pictures, as the window finds them in the content's results folder.
        foreach (string name in new[] { "lose-arena", "lose-crime", "lose-story", "lose-theft", "lose" })
        {
            // The pictures are offered together, including the general "lose" one, so a match by
            // position or a fall back to the general picture would give the wrong name in the
            // assertion.
            h.WinLose.EnemyLoses.Add(new PopupPicture("images/results/" + name + ".png"));
        }
        var time = ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(1));
        // Each code needs the payload shape its handler decodes, or the message would be dropped
        // before any popup appeared. The theft code carries no data, so it gets an empty text.
        string text = code switch
        {
            NetMessageTypes.CommitCrimeFailed => WireJson.Write(new EnemyHashHealthJail { enemyHash = PickpocketHash, health = 41, lastAttackTime = time }),
            NetMessageTypes.DoStoryFailed => WireJson.Write(new EnemyHashHealthJail { enemyHash = StoryHash, health = 30 }),
            NetMessageTypes.ArenaAttackFailed => WireJson.Write(new ArenaAttackDatas { enemyName = "Sal", curHealth = 40, lastArenaAttackTime = time }),
            _ => "",
        };

        h.Receive(code, text);

        Assert.Equal((CGUIPopUpTypes.Info, "Info", "OK"), (h.Popup.ShownForm, h.Popup.Header, h.Popup.YesButtonText));
        Assert.Equal("images/results/lose-" + activity + ".png", h.Popup.picture);
        Assert.False(h.WinLose.panelVisible);
        // The picture is lent to the information popup by its path. The window's own copies must
        // stay hidden, or one could appear beside the next result.
        Assert.DoesNotContain(h.WinLose.EnemyLoses, p => p.visible);

        // The next box of another kind shows no picture.
        h.Receive(NetMessageTypes.TryStealMoneyFailed, "Needtowaitforstealmoney");
        Assert.Null(h.Popup.picture);
    }

    /// <summary>
    /// As with a crime, the figures are differences from the mirror before the update: 25 - 0 = 25,
    /// 600 - 100 = 500 and 70 - 90 = -20. Unlike a crime, a won story raises totalPvEKill, and a
    /// lost one raises totalPvEDeath without any jail.
    /// </summary>
    [Fact]
    public void Story_win_and_loss_update_the_mirror_and_name_the_mission()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => { p.curHealth = 90; p.money = 100; p.crimePoints = 0; });
        h.Receive(NetMessageTypes.DoStorySucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsLastSucceedStoryNo
        {
            curHealth = 70, enemyHash = StoryHash, curMoney = 600, curCrimePoints = 25, lastSucceedStoryNo = 0,
        }));
        Assert.Equal((70, 600, 25, 0, 1), (mirror.curHealth, mirror.money, mirror.crimePoints, mirror.lastSucceedStoryNo, mirror.totalPvEKill));
        Assert.Equal(("Dostorysucceed", "25", "500", "-20"), (h.WinLose.Description, h.WinLose.textCrimePoint, h.WinLose.textMoney, h.WinLose.textHealth));

        // The story failure is sent without an attack time, so the mirror must keep the one it
        // has. Reading it beforehand is what makes that visible.
        DateTime attackBefore = mirror.lastAttackTime;
        h.Receive(NetMessageTypes.DoStoryFailed, WireJson.Write(new EnemyHashHealthJail { enemyHash = StoryHash, health = 30 }));
        Assert.Equal((30, 1, attackBefore), (mirror.curHealth, mirror.totalPvEDeath, mirror.lastAttackTime));
        Assert.Equal("FirstStory Dostoryfailed", h.Popup.Description);
    }

    /// <summary>
    /// The counters must saturate. Plain unchecked addition would turn 2147483647 + 1 into
    /// -2147483648, and the mirror would then disagree with the server.
    /// </summary>
    [Fact]
    public void Fight_counters_at_the_largest_value_stay_there_as_on_the_server()
    {
        var time = ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(1));
        var arena = WireJson.Write(new ArenaAttackDatas { enemyName = "Sal", curHealth = 60, curMoney = 10, curCrimePoints = 1, lastArenaAttackTime = time });
        // Each case pairs a message with the counter it raises. The lost crime includes a jail end
        // because a crime without one does not touch totalPvEDeath, and the case would then pass
        // without testing the limit.
        var cases = new (NetMessageTypes code, string text, Func<Player, int> counter)[]
        {
            (NetMessageTypes.DoStorySucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsLastSucceedStoryNo { curHealth = 1, enemyHash = StoryHash, curMoney = 1, curCrimePoints = 1 }), p => p.totalPvEKill),
            (NetMessageTypes.DoStoryFailed, WireJson.Write(new EnemyHashHealthJail { enemyHash = StoryHash, health = 1 }), p => p.totalPvEDeath),
            (NetMessageTypes.CommitCrimeFailed, WireJson.Write(new EnemyHashHealthJail { enemyHash = PickpocketHash, health = 1, lastAttackTime = time, jailFinishTime = time }), p => p.totalPvEDeath),
            (NetMessageTypes.ArenaAttackSucceed, arena, p => p.totalArenaKill),
            (NetMessageTypes.ArenaAttackFailed, arena, p => p.totalArenaDeath),
        };
        foreach (var (code, text, counter) in cases)
        {
            // A new harness per case keeps one message's effects out of the next, so a wrapped
            // counter can be blamed on the code named in the failure text.
            using var h = new ClientHarness();
            var mirror = h.Login(p => (p.totalPvEKill, p.totalPvEDeath, p.totalArenaKill, p.totalArenaDeath) = (int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue));
            h.Receive(code, text);
            Assert.True(counter(mirror) == int.MaxValue, code + " wrapped its counter to " + counter(mirror));
        }
    }

    /// <summary>
    /// Strength is looked at first. With 1.5 and 0.5 just the strength animation plays, with 0.0
    /// and 0.5 the intelligence one, and with two zeros neither.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, "AnimateSTR")]
    [InlineData(1.0f, 0.5f, "AnimateSTR")]
    [InlineData(0.0f, 0.5f, "AnimateINT")]
    [InlineData(0.0f, 0.0f, null)]
    public void Training_plays_at_most_one_animation_and_strength_wins(float strength, float intelligence, string? animation)
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 500);
        // Applying the login snapshot already triggers animation calls, so the list is emptied to
        // leave those caused by the training reply.
        h.Ui.Calls.Clear();

        h.Receive(NetMessageTypes.TrainSucceed, WireJson.Write(new PlayerHealthMoneyStrengthIntelligence
        {
            health = 80, money = 400, strength = strength, intelligence = intelligence,
        }));

        // The two prefixes select the strength and intelligence animations and leave out others
        // such as AnimateMoney, which the balance change from 500 to 400 could add.
        Assert.Equal(animation is null ? [] : new[] { animation }, h.Ui.Calls.Where(c => c.StartsWith("AnimateS", StringComparison.Ordinal) || c.StartsWith("AnimateI", StringComparison.Ordinal)));
        Assert.Equal((80, 400, strength, intelligence), (mirror.curHealth, mirror.money, mirror._strength, mirror._intelligence));
    }

    /// <summary>
    /// The expected room fits a cap of half of all money, or three quarters with VIP, minus what is
    /// already banked. For 1000 and 200 that is 600 - 200 = 400, or 900 - 200 = 700 with VIP. It
    /// may be negative: 500 and 700 give 600 - 700 = -100. The last row sums to 4294967294, which
    /// single precision rounds to 4294967296. Three quarters is 3221225472, and taking off
    /// 2147483647 leaves 1073741825.
    /// </summary>
    [Theory]
    [InlineData(1000, 200, false, "400")]
    [InlineData(1000, 200, true, "700")]
    [InlineData(500, 700, false, "-100")]
    // Large balances: the server adds them exactly before the single-precision step and keeps a cap beyond 32 bits.
    [InlineData(16777217, 1, false, "8388608")]
    [InlineData(int.MaxValue, int.MaxValue, true, "1073741825")]
    public void The_bank_refusal_shows_the_deposit_room_left_under_the_cap(int money, int bank, bool vip, string room)
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p =>
        {
            p.money = money;
            p.moneyBank = bank;
            if (vip)
            {
                p.vip = VIP.Start(ClientHarness.GoldVip, p.gameManager);
            }
        });
        h.Terms.SetCurrentLanguage("EN");
        // The placeholder appears twice so that a handler replacing just the first occurrence
        // would fail.
        h.Receive(NetMessageTypes.TryMoneyBankTransferFailed, "at most {maxmoney}, {maxmoney}");

        Assert.Equal("at most {maxmoney}, {maxmoney}".Replace("{maxmoney}", room, StringComparison.Ordinal), h.Popup.Description);
        Assert.Equal(("OK", "VIP"), (h.Popup.YesButtonText, h.Popup.NoButtonText));
        h.Popup.NoButton.Click();
        // Login has left earlier calls in the list, so the last two are compared. Their order
        // matters: the open menus are closed before the VIP panel opens.
        Assert.Equal(["CloseMenuPanels", "OpenVIPMenuPanel(True)"], h.Ui.Calls.TakeLast(2));
        Assert.False(h.Popup.panelVisible);
        Assert.Equal((money, bank), (mirror.money, mirror.moneyBank));
    }

    /// <summary>
    /// The cooldown is 900 seconds, and VIP cuts it by a fifth to 720. The reply carries no time,
    /// so the client has to work out the end itself, and it must reach the same moment as the
    /// server or it would offer a theft too early or too late.
    /// </summary>
    [Theory]
    [InlineData(true, 720)]
    [InlineData(false, 900)]
    public void A_failed_theft_starts_the_cooldown_the_server_uses(bool vip, int seconds)
    {
        using var h = new ClientHarness(terms: Ui.Social.SocialUi.Terms(("stealNextTry", "next try in {time}")));
        h.Game.stealMoneyAttackTime = 900;
        var mirror = h.Login(p =>
        {
            if (vip)
            {
                p.vip = VIP.Start(ClientHarness.GoldVip, p.gameManager);
            }
        });

        h.Receive(NetMessageTypes.StealMoneyFailed, "");

        // The stored time is the end of the cooldown, not the moment of the theft. Exact equality
        // works because the harness clock stands still unless a test advances it.
        Assert.Equal(h.Game.ServerTime.AddSeconds(seconds), mirror.lastStealMoneyTime);
        Assert.Equal(0, mirror.totalArenaDeath);
        // It says that it failed and when the next try is possible, not that something went wrong.
        Assert.Equal("stealmoneyfailed. next try in 0:" + (seconds / 60) + ":0", h.Popup.Description);
    }

    /// <summary>
    /// The gain is 450 - 300 = 150, worked out against the old balance. Crime points and health are
    /// not part of a theft reply, so their figures read "0", and the arena kill counter does not
    /// move.
    /// </summary>
    [Fact]
    public void A_theft_shows_the_money_gained_with_figures_and_a_close_button()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 300);
        h.Receive(NetMessageTypes.StealMoneySucceed, WireJson.Write(new StealMoneyDatas
        {
            enemyName = "Sal", curMoney = 450, lastStealMoneyTime = ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(15)),
        }));
        Assert.Equal((450, 0, ClientHarness.Start.AddMinutes(15)), (mirror.money, mirror.totalArenaKill, mirror.lastStealMoneyTime));
        Assert.Equal(("0", "150", "0"), (h.WinLose.textCrimePoint, h.WinLose.textMoney, h.WinLose.textHealth));
        Assert.Equal((CGUIPopUpTypes.Info, "OK"), (h.WinLose.ShownForm, h.WinLose.YesButtonText));
        h.WinLose.YesButton.Click();
        Assert.False(h.WinLose.panelVisible);
    }

    /// <summary>
    /// The figures again come from the mirror before the update: 20 - 5 = 15, 150 - 100 = 50 and 80
    /// - 90 = -10. Fighting makes the opponent list out of date, so dismissing a result requests a
    /// new one.
    /// </summary>
    [Fact]
    public void Arena_results_show_the_opponent_name_as_received_and_ask_for_the_list_again()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => { p.curHealth = 90; p.money = 100; p.crimePoints = 5; });
        // Combines a control character, a right-to-left override and 16384 further letters, so any
        // trimming, filtering or shortening of the name would break the comparison below.
        string name = "S\u0007l \u202E" + new string('x', 16 * 1024);
        var end = ClientHarness.Start.AddMinutes(5);

        h.Receive(NetMessageTypes.ArenaAttackSucceed, WireJson.Write(new ArenaAttackDatas
        {
            enemyName = name, curHealth = 80, curMoney = 150, curCrimePoints = 20, lastArenaAttackTime = ClientHarness.TimeTextOf(end),
        }));
        Assert.Equal((80, 150, 20, 1, end), (mirror.curHealth, mirror.money, mirror.crimePoints, mirror.totalArenaKill, mirror.lastArenaAttackTime));
        Assert.Equal(name + " - arenaAttackSucceed", h.WinLose.Description);
        Assert.Equal(("15", "50", "-10"), (h.WinLose.textCrimePoint, h.WinLose.textMoney, h.WinLose.textHealth));
        Assert.Contains((ProgressionStatus.Complete, "ArenaAttack", 1), h.Analytics.Progressions);
        // Here the background click also acts, unlike in the crime window. Each of the two clicks
        // sends a list request, which gives the two entries expected next.
        h.WinLose.backgroundButton.Click();
        h.WinLose.YesButton.Click();
        Assert.Equal([NetMessageTypes.GetArenaListRequest, NetMessageTypes.GetArenaListRequest], h.Transport.Sent.Select(m => m.netMessageType));
        Assert.False(h.WinLose.panelVisible);

        h.Receive(NetMessageTypes.ArenaAttackFailed, WireJson.Write(new ArenaAttackDatas
        {
            enemyName = "Sal", curHealth = 60, curMoney = 150, curCrimePoints = 20, lastArenaAttackTime = ClientHarness.TimeTextOf(end),
        }));
        Assert.Equal(("Sal - arenaAttackFailed", 60, 1, 1), (h.Popup.Description, mirror.curHealth, mirror.totalArenaKill, mirror.totalArenaDeath));
        h.Popup.YesButton.Click();
        // The third frame is the request sent by closing the failure popup. The same popup object
        // then turns into the waiting dialog for that request.
        Assert.Equal(3, h.Transport.Frames.Count);
        Assert.Equal((CGUIPopUpTypes.Status, "gettingArenaList"), (h.Popup.ShownForm, h.Popup.Description));
    }

    /// <summary>
    /// The money in these replies is the new balance, not a price or an income, so it replaces the
    /// mirror's value. The holdings are counted and timed by the client itself.
    /// </summary>
    [Fact]
    public void Property_and_business_replies_add_holdings_and_restart_their_collection_clocks()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 5000);
        int flat = ClientHarness.Flat.name.GetStableHashCode();
        int kiosk = ClientHarness.Kiosk.name.GetStableHashCode();

        h.Receive(NetMessageTypes.BuyRealEstateSucceed, WireJson.Write(new PlayerRealEstateMoney { realEstateHash = flat, money = 4000 }));
        // Buying the same property again must raise the count of the existing holding to 2. Adding
        // a second entry would make Assert.Single fail.
        h.Receive(NetMessageTypes.BuyRealEstateSucceed, WireJson.Write(new PlayerRealEstateMoney { realEstateHash = flat, money = 3000 }));
        h.Receive(NetMessageTypes.BuyManagementSucceed, WireJson.Write(new PlayerManagementMoney { managementHash = kiosk, money = 1000 }));
        var holding = Assert.Single(mirror.realEstates);
        Assert.Equal((flat, 2, ClientHarness.Start), (holding.hash, holding.count, holding.lastCollectTime));
        Assert.Equal((1, 1000), (Assert.Single(mirror.managements).count, mirror.money));

        // Moves the clock so that a restarted collection time can be told from the purchase time.
        // Collecting must change that time and the balance but leave the count at 2.
        h.Time.Advance(TimeSpan.FromHours(6));
        h.Receive(NetMessageTypes.GetIncomeRealEstateSucceed, WireJson.Write(new PlayerRealEstateMoney { realEstateHash = flat, money = 1200 }));
        h.Receive(NetMessageTypes.GetIncomeManagementSucceed, WireJson.Write(new PlayerManagementMoney { managementHash = kiosk, money = 1350 }));
        Assert.Equal((ClientHarness.Start.AddHours(6), 2), (holding.lastCollectTime, holding.count));
        Assert.Equal(ClientHarness.Start.AddHours(6), mirror.managements[0].lastCollectTime);
        Assert.Equal(1350, mirror.money);

        // The reason looks like a number but has to be shown as text, just as it arrived.
        h.Receive(NetMessageTypes.BuyRealEstateFailed, "12345");
        Assert.Equal("12345", h.Popup.Description);
    }

    /// <summary>
    /// These replies name positions and amounts but no prices or balances, so the client has to
    /// carry out the same trade itself. The money goes 500, then 400 after the purchase, then 450
    /// after the sale, and any difference in the rules would put the mirror out of step.
    /// </summary>
    [Fact]
    public void Swap_and_shop_replies_replay_the_shared_rules_on_the_mirror()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 500);

        h.Receive(NetMessageTypes.BuyShopItemSucceed, WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = 0, amount = 1 }));
        Assert.Equal(400, mirror.money);
        // The client chooses the inventory slot, so the test looks up where the item landed and
        // uses that index in the later messages.
        int slot = mirror.inventory.FindIndex(s => s.amount > 0);
        Assert.Equal(ClientHarness.Pistol.hash, mirror.inventory[slot].item!.hash);

        h.Receive(NetMessageTypes.SwapItemSucceed, WireJson.Write(new SwapItemDatas { invNo = slot, eqNo = 0 }));
        Assert.Equal(ClientHarness.Pistol.hash, mirror.equipments[0].hash);
        Assert.Equal(0, mirror.inventory[slot].amount);

        // Repeating the same swap takes the pistol off again. It has to be back in the inventory
        // before the sale, because the sale refers to an inventory slot.
        h.Receive(NetMessageTypes.SwapItemSucceed, WireJson.Write(new SwapItemDatas { invNo = slot, eqNo = 0 }));
        h.Receive(NetMessageTypes.SellShopItemSucceed, WireJson.Write(new ShopItemDatas { index = slot, amount = 1 }));
        Assert.Equal(450, mirror.money);
        Assert.Equal(0, mirror.equipments[0].hash);
        Assert.Equal(0, mirror.inventory[slot].amount);
        Assert.False(h.Popup.panelVisible);
    }

    /// <summary>
    /// The rows cover four treatments of the text: ignored in favour of an empty message, shown as
    /// it is, replaced by a fixed text named after the code, or joined to a heading with " - ". In
    /// all of them the popup is an "Info" box that the OK button closes.
    /// </summary>
    [Theory]
    [InlineData(NetMessageTypes.SellShopItemFailed, "ignored", "")]
    [InlineData(NetMessageTypes.GetRankMoneyFailed, null, "")]
    [InlineData(NetMessageTypes.TryCommitCrimeFailed, "Needtowaitforcrime", "Needtowaitforcrime")]
    [InlineData(NetMessageTypes.TryBuyShopItemFailed, "Notenoughtmoney", "Notenoughtmoney")]
    [InlineData(NetMessageTypes.GetFreeEnergyFailed, "x", "GetFreeEnergyFailed")]
    [InlineData(NetMessageTypes.EscapeFromPrisonFailed, null, "EscapeFromPrisonFailed")]
    [InlineData(NetMessageTypes.GiveABribeFailed, "", "GiveABribeFailed")]
    [InlineData(NetMessageTypes.GetItemsFromMailFailed, "mailisnotfound", "getitemsfrommailfailed - mailisnotfound")]
    [InlineData(NetMessageTypes.GetStealMoneyPlayersListFailed, "error", "getStealMoneyPlayerListFailed - error")]
    [InlineData(NetMessageTypes.TryStealMoneyFailed, "Needtowaitforstealmoney", "Needtowaitforstealmoney")]
    public void Refusals_show_their_reason_and_change_nothing(NetMessageTypes code, string? text, string shown)
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        string before = MirrorState.Of(mirror);
        h.Receive(code, text);
        Assert.Equal(("Info", shown, "OK"), (h.Popup.Header, h.Popup.Description, h.Popup.YesButtonText));
        Assert.Equal(before, MirrorState.Of(mirror));
        h.Popup.YesButton.Click();
        Assert.False(h.Popup.panelVisible);
    }

    /// <summary>
    /// Built from the client's own routing table, so a code newly routed with HideReason is tested
    /// without editing this class.
    /// </summary>
    public static TheoryData<NetMessageTypes> RefusalRows =>
        new(CorvaineClient.ReplyRoutes.Where(r => r.Effect == ReplyEffect.HideReason).Select(r => r.Code));

    [Theory]
    [MemberData(nameof(RefusalRows))]
    public void A_refusal_row_closes_the_waiting_dialog_and_shows_its_reason(NetMessageTypes code)
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        // Puts up the waiting dialog that a request would have left. The refusal has to replace it
        // with a box the player can dismiss, or the client would stay stuck on "Waiting".
        h.Popup.ShowStatus("Info", "Waiting");
        string before = MirrorState.Of(mirror);
        int calls = h.Ui.Calls.Count;

        h.Receive(code, "Notenoughtmoney");

        Assert.Equal((CGUIPopUpTypes.Info, "Info", "Notenoughtmoney", "OK"), (h.Popup.ShownForm, h.Popup.Header, h.Popup.Description, h.Popup.YesButtonText));
        Assert.Equal(before, MirrorState.Of(mirror));
        Assert.Equal(calls, h.Ui.Calls.Count);
        h.Popup.YesButton.Click();
        Assert.False(h.Popup.panelVisible);
    }

    /// <summary>
    /// Sends a chain of replies to one mirror, so the money values build on each other. The free
    /// money text is an amount to add, 100 + 250 = 350, while the bribe text is the balance that
    /// remains, so 350 becomes 20.
    /// </summary>
    [Fact]
    public void Rewards_lists_and_prison_replies_write_the_mirror()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => { p.money = 100; p.jailFinishTime = ClientHarness.Start.AddHours(1); });
        // Moves the clock away from the start so that the energy collection time checked below has
        // to come from the current server time.
        h.Time.Advance(TimeSpan.FromSeconds(10));

        h.Receive(NetMessageTypes.GetFreeMoneySucceed, "250");
        Assert.Equal((350, "GetFreeMoneySucceed - 250"), (mirror.money, h.Popup.Description));
        h.Receive(NetMessageTypes.GetFreeEnergySucceed, "100");
        Assert.Equal((100, h.Game.ServerTime), (mirror.curHealth, mirror.lastEnergyCollected));
        // The login set a jail end one hour ahead and ten seconds have passed, so bJailed can turn
        // false here only because the bribe reply ended the sentence.
        h.Receive(NetMessageTypes.GiveABribeSucceed, "20");
        Assert.Equal(20, mirror.money);
        Assert.False(mirror.bJailed);
        h.Receive(NetMessageTypes.MoneyBankTransferSucceed, WireJson.Write(new PlayerMoneyBankMoney { money = 5, bankMoney = 15 }));
        Assert.Equal((5, 15), (mirror.money, mirror.moneyBank));
        h.Receive(NetMessageTypes.GetStealMoneyPlayersListSucceed, "[\"Ann\",\"Bo\\u0000b\"]");
        Assert.Equal(["Ann", "Bo\0b"], mirror.stealMoneyPlayerList);
        // An empty JSON array must give an empty list and not null, because Assert.Empty does not
        // accept null.
        h.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, "[]");
        Assert.Empty(mirror.guildListForApply);
        h.Receive(NetMessageTypes.SetInvitedGuilds, "[\"Kesslers\"]");
        Assert.Equal(["Kesslers"], mirror.invitedGuilds);
        // The request puts up a waiting dialog. Sending it first gives meaning to the later check
        // that the arena list reply leaves no popup open.
        h.Client.GetArenaListRequest();
        h.Receive(NetMessageTypes.GetArenaListSucceed, "[{\"no\":0,\"name\":\"Sal\",\"crimePoints\":90},{\"no\":1,\"name\":\"Tester\",\"crimePoints\":5}]");
        Assert.Equal(["Sal", "Tester"], mirror.arenaPlayerList.Select(a => a.name));
        Assert.False(h.Popup.panelVisible);
        h.Receive(NetMessageTypes.GetSmugglingItemsSucceed, "[{\"hash\":7,\"price\":30}]");
        Assert.Equal((7, 30), (mirror.smugglingItems[0].hash, mirror.smugglingItems[0].price));
        h.Receive(NetMessageTypes.GetAnnouncementsSucceed, "[{\"id\":1,\"header\":\"h\",\"text\":\"t\",\"imageLink\":null,\"clickLink\":null}]");
        Assert.Equal("h", Assert.Single(mirror.announcements).header);
        Assert.Contains("RefreshAnnouncements", h.Ui.Calls);
        // The control characters are escaped in the JSON and restored on arrival. The length check
        // shows that a long message is neither cut nor stripped.
        h.Receive(NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { sender = "Sal", identifier = "", message = new string('\u0001', 16 * 1024) }));
        Assert.Equal(16 * 1024, Assert.Single(h.Chat.Messages).message!.Length);
    }

    // The snapshot's money and crime points go through the mirror's setters, which flash the rise indicators.
    private static List<string> PanelCalls(ClientHarness h) => h.Ui.Calls.Where(c => !c.StartsWith("Animate", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The first column names the row in a failure message. Several rows are partly valid on
    /// purpose: the bad theft time comes with a readable balance of 99999, which would reach the
    /// mirror if fields were written before the whole payload was checked. The two calendar rows
    /// hold real dates at the limits of DateTime, where further time arithmetic can leave the
    /// range, so decoding alone is not enough to accept them.
    /// </summary>
    public static TheoryData<string, NetMessageTypes, string?> Garbage => new()
    {
        { "not JSON", NetMessageTypes.CommitCrimeSucceed, "{{{" },
        { "absent payload", NetMessageTypes.TrainSucceed, null },
        { "wrong shape", NetMessageTypes.CommitCrimeSucceed, "[1,2,3]" },
        { "text for a number", NetMessageTypes.MoneyBankTransferSucceed, "{\"money\":\"5\",\"bankMoney\":1}" },
        { "bad time text", NetMessageTypes.CommitCrimeSucceed, "{\"curHealth\":1,\"curMoney\":2,\"curCrimePoints\":3,\"lastAttackTime\":\"soon\",\"jailFinishTime\":null}" },
        { "bad arena time", NetMessageTypes.ArenaAttackSucceed, "{\"enemyName\":\"x\",\"curHealth\":1,\"curMoney\":2,\"curCrimePoints\":3,\"lastArenaAttackTime\":\"{}\"}" },
        { "bad theft time", NetMessageTypes.StealMoneySucceed, "{\"enemyName\":\"x\",\"curMoney\":99999,\"lastStealMoneyTime\":\"no\"}" },
        { "unknown crime target", NetMessageTypes.CommitCrimeFailed, "{\"enemyHash\":5,\"health\":1,\"lastAttackTime\":null,\"jailFinishTime\":null}" },
        { "unknown property", NetMessageTypes.BuyRealEstateSucceed, "{\"realEstateHash\":5,\"money\":1}" },
        { "not a number", NetMessageTypes.SyncMoney, "12abc" },
        { "number too big", NetMessageTypes.GetFreeMoneySucceed, "99999999999" },
        { "snapshot with unknown item", NetMessageTypes.LoginSucceed, "{\"charName\":\"X\",\"money\":9,\"equipments\":\"[{\\\"hash\\\":5}]\"}" },
        { "snapshot with unknown VIP", NetMessageTypes.LoginSucceed, "{\"charName\":\"X\",\"vip\":5,\"vipTimeEnd\":\"1.00:00:00\"}" },
        { "snapshot that is a list", NetMessageTypes.RegisterSucceed, "[]" },
        { "list of the wrong records", NetMessageTypes.GetSmugglingItemsSucceed, "[\"a\"]" },
        { "deep nesting", NetMessageTypes.SetInvitedGuilds, new string('[', 5000) + new string(']', 5000) },
        { "bad clock", NetMessageTypes.SetServerTime, "{\"year\":2021,\"month\":13,\"day\":40}" },
        { "clock at the end of the calendar", NetMessageTypes.SetServerTime, "{\"year\":9999,\"month\":12,\"day\":31,\"hour\":23,\"minute\":59,\"second\":59,\"milliseconds\":0}" },
        { "clock at the start of the calendar", NetMessageTypes.SetServerTime, "{\"year\":1,\"month\":1,\"day\":1,\"hour\":0,\"minute\":0,\"second\":0,\"milliseconds\":0}" },
    };

    /// <summary>
    /// A handler has to decode and check everything before it changes anything. The mirror, the
    /// popup, the clock offset and the player object are therefore all compared after the failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_payload_that_does_not_decode_is_dropped_with_a_log_line_and_changes_nothing(string name, NetMessageTypes code, string? text)
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 777);
        // Leaves a waiting dialog open to show that a dropped message does not close or replace
        // it.
        h.Popup.ShowStatus("Info", "waiting");
        string before = MirrorState.Of(mirror);
        var offset = h.Game.serverMinusClientTimeSpan;
        int lines = h.Logs.Lines.Count;

        h.Receive(code, text);

        Assert.True(before == MirrorState.Of(mirror), name);
        // The snapshot rows would build a new player, so equal contents are not enough. The client
        // must still hold the very same mirror object.
        Assert.Same(mirror, h.Client.player);
        Assert.Equal("waiting", h.Popup.Description);
        Assert.Equal(offset, h.Game.serverMinusClientTimeSpan);
        // Skips the lines logged before the message, so an earlier warning cannot satisfy the
        // check. The numeric code in the prefix ties the line to this message.
        Assert.Contains(h.Logs.Lines.Skip(lines), l => l.Level >= LogLevel.Warning && l.Text.StartsWith("Dropped message " + (int)code, StringComparison.Ordinal));

        // The client stays usable: the next good message applies.
        h.Receive(NetMessageTypes.SyncMoney, "5");
        Assert.Equal(5, mirror.money);
    }

    /// <summary>
    /// Goes one level below the other tests by handing raw bytes to OnNetworkReceive, so the
    /// envelope decoding itself meets damaged input.
    /// </summary>
    [Fact]
    public void Frames_that_are_not_envelopes_are_dropped_with_a_log_line()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 10);
        var good = new NetworkMessage(NetMessageTypes.SyncMoney, "99").ObjectToByteArray();
        // The fixed seed makes the same mutations and noise come up in each run on the same
        // runtime, so a crash found here can be repeated.
        var random = new Random(11);
        // Four handmade cases come first: no bytes at all, the valid frame without its last byte,
        // the valid frame with one byte too many, and 4096 zero bytes.
        var frames = new List<byte[]> { Array.Empty<byte>(), good[..^1], good.Append((byte)0).ToArray(), new byte[4096] };
        for (int i = 0; i < 300; i++)
        {
            var mutated = (byte[])good.Clone();
            // The mask runs from 1 to 255 and is never 0, so the exclusive or always changes the
            // chosen byte.
            mutated[random.Next(mutated.Length)] ^= (byte)(1 + random.Next(255));
            frames.Add(mutated);
            var noise = new byte[random.Next(1, 400)];
            random.NextBytes(noise);
            frames.Add(noise);
        }
        foreach (var frame in frames)
        {
            h.Client.OnNetworkReceive(frame);
        }
        // A mutation may still be a valid envelope (another code, another number): anything goes but a crash.
        Assert.Same(mirror, h.Client.player);
        Assert.Contains(h.Logs.Lines, l => l.Text.StartsWith("Dropped a frame that is not an envelope", StringComparison.Ordinal));
        // A mutated frame may have set the balance to some other number. The untouched frame
        // carries an absolute value, so 99 is the right result whatever came before.
        h.Client.OnNetworkReceive(good);
        Assert.Equal(99, mirror.money);
    }

    /// <summary>
    /// Without a mirror there is nothing to update, so these codes are dropped before they show a
    /// popup. In particular, the naming reply must not create a player.
    /// </summary>
    [Fact]
    public void Mirror_changing_codes_without_a_mirror_are_dropped_and_change_nothing()
    {
        using var h = new ClientHarness();
        h.Receive(NetMessageTypes.GetFreeMoneySucceed, "10");
        h.Receive(NetMessageTypes.StealMoneyFailed, "");
        h.Receive(NetMessageTypes.SetCharnameSucceed, "Vito");
        Assert.Null(h.Client.player);
        Assert.False(h.Popup.panelVisible);
        // The exact count of 3 requires one line per dropped message. The level is Information,
        // below the Warning that a payload failing to decode must reach.
        Assert.Equal(3, h.Logs.Lines.Count(l => l.Level == LogLevel.Information && l.Text.EndsWith(": no player mirror exists yet", StringComparison.Ordinal)));
    }
}
