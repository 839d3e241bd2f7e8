/*
 * Feeds a client server messages, logins and player input, then checks the dialog, notice, input
 * error or outgoing frames that follow. Each test builds its own world, a ClientHarness, SocialUi
 * or ShellWorld, and disposes it at the end, so no client state passes between tests. A login
 * comes before the step under test because the handlers need a character in play. Where the test
 * looks at what was sent or opened, the recorded frames or calls are cleared just before that
 * step, so login traffic does not count.
 */
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Handling;

/// <summary>Every result a player meets has a way out, and every refusal says what happened.</summary>
public sealed class WayOutTests
{
    /// <summary>
    /// One minute after the harness's start time, in the text form the payloads use; the result
    /// rows share it for their attack, theft and jail times.
    /// </summary>
    private static readonly string AttackEnd = ClientHarness.TimeTextOf(ClientHarness.Start.AddMinutes(1));

    /// <summary>
    /// Each row holds a label for failure messages, the message code, its payload, and whether
    /// closing the result must request the arena list again. Only the two arena rows expect that
    /// request, whether won or lost.
    /// </summary>
    public static TheoryData<string, NetMessageTypes, string, bool> Results => new()
    {
        { "crime won", NetMessageTypes.CommitCrimeSucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsAttackTimeJailTime
            { curHealth = 70, enemyHash = ClientHarness.Pickpocket.name.GetStableHashCode(), curMoney = 1600, curCrimePoints = 3, lastAttackTime = AttackEnd, jailFinishTime = AttackEnd }), false },
        { "story won", NetMessageTypes.DoStorySucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsLastSucceedStoryNo
            { curHealth = 70, enemyHash = ClientHarness.FirstStory.name.GetStableHashCode(), curMoney = 1600, curCrimePoints = 3, lastSucceedStoryNo = 0 }), false },
        { "arena won", NetMessageTypes.ArenaAttackSucceed, WireJson.Write(new ArenaAttackDatas
            { enemyName = "Sal", curHealth = 60, curMoney = 1600, curCrimePoints = 1, lastArenaAttackTime = AttackEnd }), true },
        { "theft", NetMessageTypes.StealMoneySucceed, WireJson.Write(new StealMoneyDatas { enemyName = "Sal", curMoney = 1600, lastStealMoneyTime = AttackEnd }), false },
        { "arena lost", NetMessageTypes.ArenaAttackFailed, WireJson.Write(new ArenaAttackDatas
            { enemyName = "Sal", curHealth = 10, curMoney = 1500, curCrimePoints = 0, lastArenaAttackTime = AttackEnd }), true },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Every_result_closes_without_choosing_grants_nothing_and_has_a_plain_button(string kind, NetMessageTypes code, string payload, bool asksForArena)
    {
        // The same result is played with and without ads, since the buttons on offer may differ
        // while the way out must not. A new harness for each pass keeps the first dialog out of
        // the second.
        foreach (bool withAds in new[] { true, false })
        {
            using var h = new ClientHarness(withAds: withAds);
            h.Login();
            h.Receive(code, payload);
            // A result may land in either dialog. The win/lose one is taken if it is up, otherwise
            // the general one, and the next assertion fails if neither is showing.
            CGUIPopUp shown = h.WinLose.panelVisible ? h.WinLose : h.Popup;
            Assert.True(shown.panelVisible, kind);
            // Whatever else it offers, one button is a plain "OK".
            Assert.Contains("OK", new[] { shown.YesButton.visible ? shown.YesButtonText : null, shown.NoButton.visible ? shown.NoButtonText : null });
            // Drops the frames sent so far, so the arena list check below sees only what closing
            // the dialog sends.
            h.Transport.Frames.Clear();

            Assert.True(shown.Dismiss(), kind);

            // Gone, or replaced by the waiting box of the arena list it asked for.
            Assert.True(!shown.panelVisible || shown.ShownForm == CGUIPopUpTypes.Status, kind);
            // Closing must not count as choosing the rewarded offer, so no rewarded ad may have
            // been requested.
            Assert.Empty(h.Ads.RewardedRequests);
            // Compares in both directions: an arena result must send the request, and a crime,
            // story or theft result must not.
            Assert.Equal(asksForArena, h.Transport.Sent.Any(m => m.netMessageType == NetMessageTypes.GetArenaListRequest));
        }
    }

    [Fact]
    public void The_general_dialog_takes_no_for_a_question_its_button_for_information_and_keeps_a_status()
    {
        var popup = new CGUIPopUp();
        var pressed = new List<string>();
        popup.ShowQuestion("h", "d", "yes", () => pressed.Add("yes"), "no", () => pressed.Add("no"));
        Assert.True(popup.Dismiss());
        popup.ShowInfo("h", "d", "ok", () => pressed.Add("ok"));
        Assert.True(popup.Dismiss());
        // Dismissing the question ran its "no" action and dismissing the information ran its only
        // button, in that order; "yes" never ran.
        Assert.Equal(["no", "ok"], pressed);

        // A status waits for its answer: nothing to press.
        popup.ShowStatus("h", "waiting");
        // False tells the caller that nothing was dismissed, and the box stays up.
        Assert.False(popup.Dismiss());
        Assert.True(popup.panelVisible);
    }

    [Fact]
    public void An_empty_name_is_not_sent_and_asks_for_a_name()
    {
        using var world = new Ui.Shell.ShellWorld();
        world.Login(p => p.charName = "");
        world.Shell.OpenSetCharacterNamePanel(true);
        // Three spaces, not an empty text: a name made only of blanks has to be refused as well.
        world.Shell.CharacterNameSet = "   ";
        world.Transport.Frames.Clear();

        world.Shell.SetCharacterName();

        Assert.Empty(world.Transport.Frames);
        Assert.Equal("charnameEmpty", world.Popup.Description);
        // The panel stays open behind the message so the player can type another name.
        Assert.True(world.Shell.IsOpen(Corvaine.Client.Ui.UiPanel.SetCharacterNamePanel));
    }

    [Fact]
    public void Income_not_due_says_when_it_is_and_a_holding_not_owned_says_so()
    {
        // Only incomeNotDue is given a text here, so the second refusal below appears as its bare
        // key, "notOwned".
        var terms = Ui.Social.SocialUi.Terms(("incomeNotDue", "due in {time}"));
        using var h = new ClientHarness(terms: terms);
        var flat = ClientHarness.Flat.name.GetStableHashCode();
        var mirror = h.Login(p => p.AddRealEstate(new RealEstate(ClientHarness.Flat, ClientHarness.Start, 0), 1));

        h.Receive(NetMessageTypes.GetIncomeRealEstateFailed, flat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Built from the mirror's own remaining time, because the message carries only the
        // holding's hash and the client has to work out the wait itself.
        string expected = "due in " + Corvaine.Client.Ui.UIUtils.Duration(mirror.realEstates[0].GetIncomeTimeRemaining(h.Game));
        Assert.Equal(expected, h.Popup.Description);
        // The hash from the payload is a number for the program and must not leak into the text
        // the player reads.
        Assert.DoesNotContain(flat.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Popup.Description, StringComparison.Ordinal);

        h.Receive(NetMessageTypes.TryGetIncomeRealEstateFailed, flat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("notOwned", h.Popup.Description);
    }

    [Fact]
    public void A_fresh_snapshot_of_the_character_in_play_keeps_the_panel_and_tells_what_was_granted()
    {
        var terms = Ui.Social.SocialUi.Terms(("grantReceived", "granted: {what}"), ("vip.gold", "Gold"));
        // The name is what gets hashed to identify the level, while _name is the term key that
        // turns into "Gold" in the notice.
        var gold = new ScriptableVIP { name = "GoldVip", _name = "vip.gold", vipDay = 30 };
        var content = new ContentSet(items: [.. ClientHarness.Content.Items.Definitions], vips: [gold]);
        using var h = new ClientHarness(terms: terms, content: content);
        h.Login(charName: "Vito");
        h.Popup.Hide();
        h.Ui.Open(Corvaine.Client.Ui.UiPanel.BankPanel);
        // Forgets the calls made by the first login and by opening the bank panel, so what remains
        // comes from the second snapshot alone.
        h.Ui.Calls.Clear();

        // The same character name marks this as a fresh snapshot of the character in play; only
        // the VIP level differs, and that difference is what the notice reports.
        h.Login(p => p.vip = VIP.Start(gold, p.gameManager), charName: "Vito");

        Assert.Equal(gold.name.GetStableHashCode(), h.Mirror.vip.hash);
        Assert.Equal(["granted: Gold"], h.Ui.Notices);
        Assert.Contains("Notify", h.Ui.Calls);
        // With no Open or Close call recorded, the bank panel opened earlier is still the one in
        // front of the player.
        Assert.DoesNotContain(h.Ui.Calls, c => c.StartsWith("Open", StringComparison.Ordinal) || c.StartsWith("Close", StringComparison.Ordinal));
        Assert.False(h.Popup.panelVisible);
    }

    /// <summary>
    /// The player is Vito and has no guild. "/g " is reported as empty while "/g meet at nine" is
    /// reported as lacking a guild, so the check for text comes before the check for membership.
    /// "/w Sal" names a target but has no message.
    /// </summary>
    [Theory]
    [InlineData("", "chatRefusedEmpty")]
    [InlineData("/", "chatRefusedCommand")]
    [InlineData("/me waves", "chatRefusedCommand")]
    [InlineData("/w Sal", "chatRefusedWhisper")]
    [InlineData("/w Vito hello me", "chatRefusedWhisperSelf")]
    [InlineData("/g ", "chatRefusedEmpty")]
    [InlineData("/g meet at nine", "chatRefusedNoGuild")]
    public void A_chat_line_the_server_would_not_carry_is_not_sent_and_the_input_says_why(string line, string refusal)
    {
        using var ui = new Ui.Social.SocialUi();
        ui.Login(charName: "Vito");
        var chat = new UIChat(ui.Context) { messageText = line };

        chat.SendChatMessage();

        Assert.Empty(ui.Sent);
        Assert.Equal(refusal, chat.inputError);
        // The refused line stays in the input, so the player can correct it instead of typing it
        // again.
        Assert.Equal(line, chat.messageText);
    }

    [Fact]
    public void A_whisper_sent_shows_in_the_whisper_tab_since_the_server_sends_no_copy()
    {
        using var ui = new Ui.Social.SocialUi(Ui.Social.SocialUi.Terms(("chatWhisperTo", "to {name}")));
        ui.Login(charName: "Vito");
        var chat = new UIChat(ui.Context) { messageText = "/w Sal see you at the docks" };

        chat.SendChatMessage();

        Assert.Single(ui.Sent);
        var own = Assert.Single(chat.whispers);
        // The sender column shows the addressee through the chatWhisperTo text, and the message
        // has lost its "/w Sal" prefix.
        Assert.Equal(("to Sal", "see you at the docks"), (own.sender, own.message));
        Assert.Equal("", chat.inputError);
    }
}
