/*
 * Drives UIGuild as a running client would: a login creates the player's mirror, a server message
 * changes it, Update carries it into the panel's fields and rows, and a button method puts a
 * request on the recording transport. Broadcast delivers a guild record and updates the panel in
 * one call; after a bare Receive or typed text the test calls Update itself. TakeSent returns the
 * requests as code and text and empties the record, so each check covers only what was sent since
 * the one before.
 */
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Guild;

/// <summary>The guild panel's model over a real mirror: the views with and without a guild, the controls the rules offer, and what each button sends.</summary>
public sealed class UIGuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no login, dialog or sent
    /// request carries over from one case to the next.
    /// </summary>
    private readonly GuildPanelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The order matters: tests reach Vic as row 1 and Mo as row 2, and GuildOf derives the crime
    /// points 0, 10 and 20 from the position. GuildOf makes new GuildMember objects, so a test may
    /// change ranks without touching this array.
    /// </summary>
    private static readonly (string, GuildRank)[] Family = [("Boss", GuildRank.Master), ("Vic", GuildRank.Vice), ("Mo", GuildRank.Member)];

    // One letter per control of a member row: P promote and D demote interactable; K kick shown and interactable, k shown
    // but greyed; L leave shown; T dissolve shown; "-" where the control is greyed or hidden.
    private static string Controls(UIGuildMember row) => string.Concat(
        row.buttonPromoteInteractable ? "P" : "-",
        row.buttonDemoteInteractable ? "D" : "-",
        !row.buttonKickVisible ? "-" : row.buttonKickInteractable ? "K" : "k",
        row.buttonLeaveVisible && row.buttonLeaveInteractable ? "L" : "-",
        row.buttonTerminateVisible && row.buttonTerminateInteractable ? "T" : "-");

    /// <summary>
    /// Each entry holds the viewer, the rows he should see, and whether he gets the notice and
    /// member panel buttons. "Vic -DK--" in the master's view means that Vic can be demoted and
    /// kicked, but not promoted, as he is a vice already.
    /// </summary>
    public static TheoryData<string, string, bool> DefaultRanks => new()
    {
        // The master's own row offers neither kick nor leave and, with others left, no dissolution; only a member can be promoted.
        { "Boss", "Boss -----, Vic -DK--, Mo P-K--", true },
        // A vice may leave and kick a member, but neither promote nor demote, nor touch the master.
        { "Vic", "Boss --k--, Vic ---L-, Mo --K--", true },
        // A member may only leave.
        { "Mo", "Boss --k--, Vic --k--, Mo ---L-", false },
    };

    [Theory]
    [MemberData(nameof(DefaultRanks))]
    public void With_the_default_ranks_each_member_row_offers_what_the_guild_rules_allow_the_viewer(string viewer, string expected, bool managesNotice)
    {
        // The login gives only a name; the viewer's rank comes from the member of that name in the
        // broadcast record.
        _world.Harness.Login(charName: viewer);
        _world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", Family));

        Assert.Equal((true, false), (_world.Panel.guildPanelVisible, _world.Panel.noGuildPanelVisible));
        Assert.Equal(expected, string.Join(", ", _world.Panel.guildMembersGrid.Select(r => r.textGuildMemberName + " " + Controls(r))));
        Assert.Equal((managesNotice, managesNotice), (_world.Panel.buttonChangeNoticeVisible, _world.Panel.buttonMemberPanelOpenVisible));
        Assert.Equal(["Master", "Vice", "Member"], _world.Panel.guildMembersGrid.Select(r => r.textGuildMemberRank));
    }

    [Fact]
    public void The_master_alone_is_offered_dissolution_and_it_is_sent_only_after_saying_yes()
    {
        _world.Harness.Login(charName: "Boss");
        // With the master as the only member his row offers dissolution, which the three-member
        // guild denies him.
        _world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", ("Boss", GuildRank.Master)));
        var own = Assert.Single(_world.Panel.guildMembersGrid);
        Assert.Equal("----T", Controls(own));

        // Terminate only asks. No is tried first and must leave nothing sent, so the question has
        // to be opened again before Yes. The request carries no text, hence "372:" with nothing
        // after the colon.
        own.Terminate();
        Assert.Equal(CGUIPopUpTypes.Question, _world.Harness.Popup.ShownForm);
        Assert.Empty(_world.TakeSent());
        _world.Harness.Popup.NoButton.Click();
        Assert.Empty(_world.TakeSent());

        own.Terminate();
        _world.Harness.Popup.YesButton.Click();
        Assert.Equal(["372:"], _world.TakeSent());
        Assert.False(_world.Harness.Popup.panelVisible);
    }

    [Fact]
    public void Row_buttons_send_the_rows_name_and_a_greyed_button_sends_nothing()
    {
        _world.Harness.Login(charName: "Boss");
        _world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", Family));
        var vic = _world.Panel.guildMembersGrid[1];
        var mo = _world.Panel.guildMembersGrid[2];

        mo.Promote();
        vic.Demote();
        // Vic is already a vice and Mo already a plain member, so these two buttons are greyed.
        // The direct calls get past the button state, which means the row methods have to check it
        // themselves.
        vic.Promote();
        mo.Demote();
        Assert.Equal(["377:Mo", "378:Vic"], _world.TakeSent());

        // Unlike promotion and demotion, a kick waits for a Yes. Terms show as their keys here,
        // and the key holds no {name}, so the expected description is the bare key.
        mo.Kick();
        Assert.Equal("guildPanelConfirmKick".Replace("{name}", "Mo", StringComparison.Ordinal), _world.Harness.Popup.Description);
        _world.Harness.Popup.YesButton.Click();
        Assert.Equal(["374:Mo"], _world.TakeSent());
    }

    [Fact]
    public void Two_invitations_show_two_rows_and_accepting_one_switches_to_the_guild_when_its_record_arrives()
    {
        _world.Harness.Login(charName: "Sal");
        _world.Harness.Receive(NetMessageTypes.SetInvitedGuilds, """["Kesslers","Moretti"]""");
        _world.Panel.Update();
        Assert.Equal((false, true), (_world.Panel.guildPanelVisible, _world.Panel.noGuildPanelVisible));
        Assert.Equal(["Kesslers", "Moretti"], _world.Panel.invitedGuildGrid.Select(r => r.textGuildName));
        Assert.Equal("", _world.Panel.textInvitationsEmpty);

        // Accepting only sends a request. The view changes once the guild record arrives, not on
        // the click.
        _world.Panel.invitedGuildGrid[1].AcceptGuildRequest();
        Assert.Equal(["381:Moretti"], _world.TakeSent());

        // The server joins the player, broadcasts the record, then empties the invitation list.
        _world.Broadcast(GuildPanelWorld.GuildOf("Moretti", ("Don", GuildRank.Master), ("Sal", GuildRank.Member)));
        // The guild view must stay when the invitations are gone, since it depends on the guild
        // record and not on this list.
        _world.Harness.Receive(NetMessageTypes.SetInvitedGuilds, "[]");
        _world.Panel.Update();
        Assert.Equal((true, false), (_world.Panel.guildPanelVisible, _world.Panel.noGuildPanelVisible));
        Assert.Equal("Moretti", _world.Panel.textGuildName);
        Assert.Equal(["Don", "Sal"], _world.Panel.guildMembersGrid.Select(r => r.textGuildMemberName));
    }

    [Fact]
    public void Declining_an_invitation_sends_its_guild_name()
    {
        _world.Harness.Login(charName: "Sal");
        _world.Harness.Receive(NetMessageTypes.SetInvitedGuilds, """["Kesslers","Moretti"]""");
        _world.Panel.Update();
        _world.Panel.invitedGuildGrid[0].RejectGuildRequest();
        Assert.Equal(["382:Kesslers"], _world.TakeSent());
    }

    /// <summary>
    /// Each entry holds the money, whether the player has a VIP level, the expected dialog text and
    /// the expected request; exactly one of the last two is null. 9999 is one short of the price,
    /// and 10000 shows that having exactly the price is enough.
    /// </summary>
    public static TheoryData<int, bool, string?, string?> Creation => new()
    {
        // Money is tested before the VIP level.
        { 9999, true, "Notenoughtmoney", null },
        { 9999, false, "Notenoughtmoney", null },
        { 10000, false, "NeedtohaveVIP", null },
        { 10000, true, null, "370:Night_Owls" },
    };

    [Theory]
    [MemberData(nameof(Creation))]
    public void Founding_checks_the_money_then_the_VIP_level_before_anything_is_sent(int money, bool vip, string? popupKey, string? sent)
    {
        // The entries are built around a price of 10000, so a changed price fails here first and
        // not as a puzzling dialog mismatch.
        Assert.Equal(10000, _world.Harness.Game.GuildCreationPrice);
        _world.Harness.Login(p =>
        {
            p.money = money;
            if (vip)
            {
                ClientHarness.GoldVip.Apply(p);
            }
        });
        // The login greets with a dialog of its own; it is closed so that only the panel's dialog can show.
        _world.Harness.Popup.Hide();
        _world.Panel.Update();
        // The name is typed after an Update, because a new login clears the typed fields.
        _world.Panel.CreateGuildInputField = "Night_Owls";

        _world.Panel.CreateGuild();

        Assert.Equal(sent is null ? [] : [sent], _world.TakeSent());
        // Without an expected dialog the founding went through, and no dialog may be open.
        if (popupKey is null)
        {
            Assert.False(_world.Harness.Popup.panelVisible);
            return;
        }
        // The dialog's single answer sits on the Yes button, relabelled "OK"; clicking it only
        // closes the dialog.
        Assert.Equal(CGUIPopUpTypes.Info, _world.Harness.Popup.ShownForm);
        Assert.Equal(("Info", popupKey, "OK"), (_world.Harness.Popup.Header, _world.Harness.Popup.Description, _world.Harness.Popup.YesButtonText));
        _world.Harness.Popup.YesButton.Click();
        Assert.False(_world.Harness.Popup.panelVisible);
    }

    /// <summary>
    /// Letters, a digit and an underscore pass; a space, an empty name and an accented letter do
    /// not.
    /// </summary>
    [Theory]
    [InlineData("Night_Owls2", true)]
    [InlineData("Night Owls", false)]
    [InlineData("", false)]
    [InlineData("Éclair", false)]
    public void The_typed_name_is_judged_by_the_guild_name_rule_yet_creation_still_leaves_the_name_to_the_server(string typed, bool valid)
    {
        _world.Harness.Login(p => { p.money = 10000; ClientHarness.GoldVip.Apply(p); });
        _world.Panel.Update();
        _world.Panel.CreateGuildInputField = typed;
        // The typed text is judged during Update, so createNameValid would lag behind without this
        // call.
        _world.Panel.Update();
        Assert.Equal(valid, _world.Panel.createNameValid);
        Assert.Equal("10000", _world.Panel.textGuildCreationPrice);

        // createNameValid informs the player but does not hold the request back: even the empty
        // name goes out, as "370:".
        _world.Panel.CreateGuild();
        Assert.Equal(["370:" + typed], _world.TakeSent());
    }

    [Fact]
    public void The_member_list_follows_each_new_guild_record_and_an_empty_record_brings_back_the_view_without_guild()
    {
        _world.Harness.Login(charName: "Boss");
        _world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", Family));
        Assert.Equal(3, _world.Panel.guildMembersGrid.Count);
        // The row is kept to compare it by reference after the next record.
        var boss = _world.Panel.guildMembersGrid[0];

        var after = GuildPanelWorld.GuildOf("Kesslers", ("Boss", GuildRank.Master), ("Mo", GuildRank.Vice));
        // GuildOf makes every member online and would give Mo 10 points, so "75 offline" can only
        // come from these changes.
        after.members![1].online = false;
        after.members[1].crimePoints = 75;
        _world.Broadcast(after);

        // The Boss row must be the same object after the update, so a reference held across
        // records keeps working. Vic's departure moves Mo up to row 1.
        Assert.Same(boss, _world.Panel.guildMembersGrid[0]);
        Assert.Equal(["Boss Master 0 online", "Mo Vice 75 offline"], _world.Panel.guildMembersGrid.Select(r =>
            r.textGuildMemberName + " " + r.textGuildMemberRank + " " + r.textCrimePoints + " " + (r.imageOnline ? "online" : "offline")));
        Assert.Equal("2/10", _world.Panel.textGuildMemberCount);
        // With Mo now a vice, the master may demote and kick but not promote.
        Assert.Equal("-DK--", Controls(_world.Panel.guildMembersGrid[1]));

        // Having no guild is signalled by an empty record; it must switch both views at once.
        _world.Broadcast(Corvaine.Game.Guilds.Guild.Empty);
        Assert.Equal((false, true), (_world.Panel.guildPanelVisible, _world.Panel.noGuildPanelVisible));
    }

    [Fact]
    public void Without_a_mirror_the_panel_keeps_its_state_and_sends_nothing()
    {
        // Nobody has logged in, so there is no player to show. Neither view may appear, and the
        // buttons must return quietly, without a request or a dialog.
        _world.Panel.Update();
        _world.Panel.CreateGuild();
        _world.Panel.SearchGuild();
        Assert.Equal((false, false), (_world.Panel.guildPanelVisible, _world.Panel.noGuildPanelVisible));
        Assert.Empty(_world.TakeSent());
        Assert.False(_world.Harness.Popup.panelVisible);
    }

    [Fact]
    public void Search_sends_the_typed_text_and_the_rows_apply_to_the_found_guilds()
    {
        _world.Harness.Login(charName: "Sal");
        _world.Panel.Update();
        // The empty result list has two meanings: nothing searched yet, and a search that found
        // nothing. The panel therefore has to tell a missing answer from an empty one.
        Assert.Equal("guildPanelSearchFirst", _world.Panel.textSearchEmpty);

        _world.Panel.SearchGuildInputField = "";
        _world.Panel.SearchGuild();
        // An empty search text is allowed and goes to the server as it is.
        Assert.Equal(["379:"], _world.TakeSent());
        _world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, "[]");
        _world.Panel.Update();
        Assert.Equal("guildPanelSearchNone", _world.Panel.textSearchEmpty);

        _world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, """["Kesslers","Moretti"]""");
        _world.Panel.Update();
        Assert.Equal(["Kesslers", "Moretti"], _world.Panel.guildListGrid.Select(r => r.textGuildName));
        _world.Panel.guildListGrid[1].ApplyforGuild();
        _world.Panel.Update();
        Assert.Equal(["376:Moretti"], _world.TakeSent());
        // No server answer comes between the click and this check, so the panel itself remembers
        // which guilds were applied for.
        Assert.Equal([false, true], _world.Panel.guildListGrid.Select(r => r.applied));
    }

    [Fact]
    public void Only_a_player_who_may_change_the_notice_gets_the_editor_and_a_notice_the_server_would_drop_is_not_sent()
    {
        _world.Harness.Login(charName: "Mo");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        guild.notice = "meet at nine";
        _world.Broadcast(guild);
        // Mo is a plain member here, so the call must leave the text in place and the editor
        // closed.
        _world.Panel.ChangeGuildNotice();
        Assert.Equal((true, false), (_world.Panel.textGuildNoticeVisible, _world.Panel.inputFieldNoticeVisible));

        // Changing the local record has no effect on the panel until Broadcast serialises it
        // again. As a vice, Mo then gets the editor, filled with the current notice.
        guild.members![2].rank = GuildRank.Vice;
        _world.Broadcast(guild);
        _world.Panel.ChangeGuildNotice();
        Assert.Equal((false, true, "meet at nine"), (_world.Panel.textGuildNoticeVisible, _world.Panel.inputFieldNoticeVisible, _world.Panel.inputFieldNotice));

        // One character over the limit is refused and exactly the limit is accepted, so the bound
        // is inclusive.
        _world.Panel.inputFieldNotice = new string('x', _world.Harness.Game.GuildNoticeMaxLength + 1);
        _world.Panel.Update();
        Assert.True(_world.Panel.noticeTooLong);
        _world.Panel.SubmitGuildNotice();
        Assert.Empty(_world.TakeSent());

        _world.Panel.inputFieldNotice = new string('x', _world.Harness.Game.GuildNoticeMaxLength);
        _world.Panel.Update();
        _world.Panel.SubmitGuildNotice();
        Assert.Equal(["373:" + _world.Panel.inputFieldNotice], _world.TakeSent());
        // The editor closes as soon as the notice is sent, without waiting for a new guild record.
        Assert.Equal((true, false), (_world.Panel.textGuildNoticeVisible, _world.Panel.inputFieldNoticeVisible));
    }

    [Fact]
    public void Inviting_follows_the_invite_rule_and_a_full_guild_invites_nobody()
    {
        _world.Harness.Login(charName: "Vic");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        _world.Broadcast(guild);
        _world.Panel.OpenMemberPanel(true);
        _world.Panel.Update();
        // A vice may invite, but with no name typed the button stays greyed.
        Assert.False(_world.Panel.buttonInvitePlayerInteractable);

        _world.Panel.inputFieldInvitePlayer = "Sal";
        _world.Panel.Update();
        Assert.True(_world.Panel.buttonInvitePlayerInteractable);
        _world.Panel.InvitePlayer();
        Assert.Equal(["375:Sal"], _world.TakeSent());
        Assert.Equal("guildPanelInviteSent", _world.Panel.textFeedback);

        // The loop fills the guild up to its capacity, and the index keeps the names unique: with
        // three members and room for ten it adds M3 to M9.
        for (int i = guild.members!.Count; i < _world.Harness.Game.GuildCapacity; i++)
        {
            guild.members.Add(new GuildMember("M" + i, 0, false, GuildRank.Member));
        }
        _world.Broadcast(guild);
        Assert.False(_world.Panel.buttonInvitePlayerInteractable);
        // The call is made although the button is greyed, so InvitePlayer must refuse on its own.
        _world.Panel.InvitePlayer();
        Assert.Empty(_world.TakeSent());
    }

    [Fact]
    public void Applicants_show_with_their_marker_and_are_taken_or_turned_away_by_name()
    {
        _world.Harness.Login(charName: "Boss");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        _world.Broadcast(guild);
        Assert.Equal((false, "guildPanelNoApplicants"), (_world.Panel.newMemberRequestImageVisible, _world.Panel.textApplicantsEmpty));

        guild.appliedPlayers = ["Sal", "Tony"];
        _world.Broadcast(guild);
        // The master can open the applicants, so the line about waiting applications stays empty
        // for him; the marker and the count show instead.
        Assert.Equal((true, "2", ""), (_world.Panel.newMemberRequestImageVisible, _world.Panel.textAppliedCount, _world.Panel.textApplicationsWaiting));
        _world.Panel.appliedMembersGrid[0].AcceptApplyRequest();
        // No new record has arrived since Sal was accepted, so the list must still hold both
        // applicants and row 1 must still be Tony.
        _world.Panel.appliedMembersGrid[1].RejectApplyRequest();
        Assert.Equal(["384:Sal", "385:Tony"], _world.TakeSent());
    }

    [Fact]
    public void A_demoted_vice_loses_the_open_notice_editor_and_member_panel()
    {
        _world.Harness.Login(charName: "Vic");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        _world.Broadcast(guild);
        _world.Panel.ChangeGuildNotice();
        _world.Panel.OpenMemberPanel(true);
        // Both are opened and checked first, so the later assertion proves that they were closed.
        Assert.True(_world.Panel.inputFieldNoticeVisible && _world.Panel.memberPanelVisible);

        guild.members![1].rank = GuildRank.Member;
        // Losing the rank must close the editor and the member panel in the same update that
        // brings the new record.
        _world.Broadcast(guild);
        Assert.Equal((false, true, false), (_world.Panel.inputFieldNoticeVisible, _world.Panel.textGuildNoticeVisible, _world.Panel.memberPanelVisible));
    }

    [Fact]
    public void A_member_who_cannot_open_the_applicants_sees_the_marker_with_how_many_wait()
    {
        _world.Harness.Login(charName: "Mo");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        guild.appliedPlayers = ["Sal", "Tony", "Vito"];
        _world.Broadcast(guild);
        // The marker does not depend on the right to open the member panel. Here it comes with the
        // waiting line, which the master does not get.
        Assert.Equal((false, true), (_world.Panel.buttonMemberPanelOpenVisible, _world.Panel.newMemberRequestImageVisible));
        Assert.Equal("guildPanelApplicationsWaiting", _world.Panel.textApplicationsWaiting);

        guild.appliedPlayers = [];
        _world.Broadcast(guild);
        Assert.Equal((false, ""), (_world.Panel.newMemberRequestImageVisible, _world.Panel.textApplicationsWaiting));
    }

    [Fact]
    public void The_line_about_a_sent_invitation_follows_a_change_of_language()
    {
        // This test needs real sentences in two languages, so it builds its own world on the term
        // tables and leaves the shared one, where terms show as keys, unused.
        var terms = TermTableLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var world = new UiWorld(new UiWorldOptions { Terms = terms });
        var panel = world.Panels.Guild;
        world.Harness.Login(charName: "Vic");
        world.Harness.Receive(NetMessageTypes.BroadcastGuildData, WireJson.Write(GuildPanelWorld.GuildOf("Kesslers", Family)));
        // The language is set explicitly, so the result does not depend on the system's language.
        terms.SetCurrentLanguage("EN");
        panel.Update();
        panel.OpenMemberPanel(true);
        panel.inputFieldInvitePlayer = "Sal";
        panel.Update();
        panel.InvitePlayer();
        panel.Update();
        Assert.Equal("Invitation sent to Sal; only a player who is online receives it.", panel.textFeedback);

        terms.SetCurrentLanguage("DE");
        // Only the language has changed since the invitation, so the panel has to build the
        // sentence again from its term and the name Sal; a stored finished text would stay
        // English.
        panel.Update();

        Assert.Equal("Einladung an Sal geschickt; nur wer online ist, erhält sie.", panel.textFeedback);
    }

    [Fact]
    public void A_new_login_keeps_nothing_the_last_one_typed_searched_or_applied_for()
    {
        _world.Harness.Login(charName: "Sal");
        _world.Panel.Update();
        _world.Panel.CreateGuildInputField = "Night_Owls";
        _world.Panel.SearchGuildInputField = "Kes";
        _world.Panel.SearchGuild();
        _world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, """["Kesslers"]""");
        _world.Panel.Update();
        _world.Panel.guildListGrid[0].ApplyforGuild();
        _world.Panel.Update();
        // The mark is checked before the second login, so its absence afterwards means it was
        // cleared.
        Assert.True(_world.Panel.guildListGrid[0].applied);

        _world.Harness.Login(charName: "Tony");
        // The same search answer is delivered again so that the Kesslers row exists for Tony. A
        // mark kept by guild name from Sal's session would show up on it.
        _world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, """["Kesslers"]""");
        _world.Panel.Update();
        Assert.Equal(("", "", "", false), (_world.Panel.CreateGuildInputField, _world.Panel.SearchGuildInputField, _world.Panel.textFeedback, _world.Panel.guildListGrid[0].applied));
    }
}
