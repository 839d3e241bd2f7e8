using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Guilds;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Guild;

/// <summary>The guild panel's model over a real mirror: the views with and without a guild, the controls the rules offer, and what each button sends.</summary>
public sealed class UIGuildTests : IDisposable
{
    private readonly GuildPanelWorld world = new();

    public void Dispose() => world.Dispose();

    private static readonly (string, GuildRank)[] Family = [("Boss", GuildRank.Master), ("Vic", GuildRank.Vice), ("Mo", GuildRank.Member)];

    // One letter per control of a member row: P promote and D demote interactable; K kick shown and interactable, k shown
    // but greyed; L leave shown; T dissolve shown; "-" where the control is greyed or hidden.
    private static string Controls(UIGuildMember row) => string.Concat(
        row.buttonPromoteInteractable ? "P" : "-",
        row.buttonDemoteInteractable ? "D" : "-",
        !row.buttonKickVisible ? "-" : row.buttonKickInteractable ? "K" : "k",
        row.buttonLeaveVisible && row.buttonLeaveInteractable ? "L" : "-",
        row.buttonTerminateVisible && row.buttonTerminateInteractable ? "T" : "-");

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
        world.Harness.Login(charName: viewer);
        world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", Family));

        Assert.Equal((true, false), (world.Panel.guildPanelVisible, world.Panel.noGuildPanelVisible));
        Assert.Equal(expected, string.Join(", ", world.Panel.guildMembersGrid.Select(r => r.textGuildMemberName + " " + Controls(r))));
        Assert.Equal((managesNotice, managesNotice), (world.Panel.buttonChangeNoticeVisible, world.Panel.buttonMemberPanelOpenVisible));
        Assert.Equal(["Master", "Vice", "Member"], world.Panel.guildMembersGrid.Select(r => r.textGuildMemberRank));
    }

    [Fact]
    public void The_master_alone_is_offered_dissolution_and_it_is_sent_only_after_saying_yes()
    {
        world.Harness.Login(charName: "Boss");
        world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", ("Boss", GuildRank.Master)));
        var own = Assert.Single(world.Panel.guildMembersGrid);
        Assert.Equal("----T", Controls(own));

        own.Terminate();
        Assert.Equal(CGUIPopUpTypes.Question, world.Harness.Popup.ShownForm);
        Assert.Empty(world.TakeSent());
        world.Harness.Popup.NoButton.Click();
        Assert.Empty(world.TakeSent());

        own.Terminate();
        world.Harness.Popup.YesButton.Click();
        Assert.Equal(["372:"], world.TakeSent());
        Assert.False(world.Harness.Popup.panelVisible);
    }

    [Fact]
    public void Row_buttons_send_the_rows_name_and_a_greyed_button_sends_nothing()
    {
        world.Harness.Login(charName: "Boss");
        world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", Family));
        var vic = world.Panel.guildMembersGrid[1];
        var mo = world.Panel.guildMembersGrid[2];

        mo.Promote();
        vic.Demote();
        vic.Promote();
        mo.Demote();
        Assert.Equal(["377:Mo", "378:Vic"], world.TakeSent());

        mo.Kick();
        Assert.Equal("guildPanelConfirmKick".Replace("{name}", "Mo", StringComparison.Ordinal), world.Harness.Popup.Description);
        world.Harness.Popup.YesButton.Click();
        Assert.Equal(["374:Mo"], world.TakeSent());
    }

    [Fact]
    public void Two_invitations_show_two_rows_and_accepting_one_switches_to_the_guild_when_its_record_arrives()
    {
        world.Harness.Login(charName: "Sal");
        world.Harness.Receive(NetMessageTypes.SetInvitedGuilds, """["Kesslers","Moretti"]""");
        world.Panel.Update();
        Assert.Equal((false, true), (world.Panel.guildPanelVisible, world.Panel.noGuildPanelVisible));
        Assert.Equal(["Kesslers", "Moretti"], world.Panel.invitedGuildGrid.Select(r => r.textGuildName));
        Assert.Equal("", world.Panel.textInvitationsEmpty);

        world.Panel.invitedGuildGrid[1].AcceptGuildRequest();
        Assert.Equal(["381:Moretti"], world.TakeSent());

        // The server joins the player, broadcasts the record, then empties the invitation list.
        world.Broadcast(GuildPanelWorld.GuildOf("Moretti", ("Don", GuildRank.Master), ("Sal", GuildRank.Member)));
        world.Harness.Receive(NetMessageTypes.SetInvitedGuilds, "[]");
        world.Panel.Update();
        Assert.Equal((true, false), (world.Panel.guildPanelVisible, world.Panel.noGuildPanelVisible));
        Assert.Equal("Moretti", world.Panel.textGuildName);
        Assert.Equal(["Don", "Sal"], world.Panel.guildMembersGrid.Select(r => r.textGuildMemberName));
    }

    [Fact]
    public void Declining_an_invitation_sends_its_guild_name()
    {
        world.Harness.Login(charName: "Sal");
        world.Harness.Receive(NetMessageTypes.SetInvitedGuilds, """["Kesslers","Moretti"]""");
        world.Panel.Update();
        world.Panel.invitedGuildGrid[0].RejectGuildRequest();
        Assert.Equal(["382:Kesslers"], world.TakeSent());
    }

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
        Assert.Equal(10000, world.Harness.Game.GuildCreationPrice);
        world.Harness.Login(p =>
        {
            p.money = money;
            if (vip)
            {
                ClientHarness.GoldVip.Apply(p);
            }
        });
        // The login greets with a dialog of its own; it is closed so that only the panel's dialog can show.
        world.Harness.Popup.Hide();
        world.Panel.Update();
        world.Panel.CreateGuildInputField = "Night_Owls";

        world.Panel.CreateGuild();

        Assert.Equal(sent is null ? [] : [sent], world.TakeSent());
        if (popupKey is null)
        {
            Assert.False(world.Harness.Popup.panelVisible);
            return;
        }
        Assert.Equal(CGUIPopUpTypes.Info, world.Harness.Popup.ShownForm);
        Assert.Equal(("Info", popupKey, "OK"), (world.Harness.Popup.Header, world.Harness.Popup.Description, world.Harness.Popup.YesButtonText));
        world.Harness.Popup.YesButton.Click();
        Assert.False(world.Harness.Popup.panelVisible);
    }

    [Theory]
    [InlineData("Night_Owls2", true)]
    [InlineData("Night Owls", false)]
    [InlineData("", false)]
    [InlineData("Éclair", false)]
    public void The_typed_name_is_judged_by_the_guild_name_rule_yet_creation_still_leaves_the_name_to_the_server(string typed, bool valid)
    {
        world.Harness.Login(p => { p.money = 10000; ClientHarness.GoldVip.Apply(p); });
        world.Panel.Update();
        world.Panel.CreateGuildInputField = typed;
        world.Panel.Update();
        Assert.Equal(valid, world.Panel.createNameValid);
        Assert.Equal("10000", world.Panel.textGuildCreationPrice);

        world.Panel.CreateGuild();
        Assert.Equal(["370:" + typed], world.TakeSent());
    }

    [Fact]
    public void The_member_list_follows_each_new_guild_record_and_an_empty_record_brings_back_the_view_without_guild()
    {
        world.Harness.Login(charName: "Boss");
        world.Broadcast(GuildPanelWorld.GuildOf("Kesslers", Family));
        Assert.Equal(3, world.Panel.guildMembersGrid.Count);
        var boss = world.Panel.guildMembersGrid[0];

        var after = GuildPanelWorld.GuildOf("Kesslers", ("Boss", GuildRank.Master), ("Mo", GuildRank.Vice));
        after.members![1].online = false;
        after.members[1].crimePoints = 75;
        world.Broadcast(after);

        Assert.Same(boss, world.Panel.guildMembersGrid[0]);
        Assert.Equal(["Boss Master 0 online", "Mo Vice 75 offline"], world.Panel.guildMembersGrid.Select(r =>
            r.textGuildMemberName + " " + r.textGuildMemberRank + " " + r.textCrimePoints + " " + (r.imageOnline ? "online" : "offline")));
        Assert.Equal("2/10", world.Panel.textGuildMemberCount);
        // With Mo now a vice, the master may demote and kick but not promote.
        Assert.Equal("-DK--", Controls(world.Panel.guildMembersGrid[1]));

        world.Broadcast(Corvaine.Game.Guilds.Guild.Empty);
        Assert.Equal((false, true), (world.Panel.guildPanelVisible, world.Panel.noGuildPanelVisible));
    }

    [Fact]
    public void Without_a_mirror_the_panel_keeps_its_state_and_sends_nothing()
    {
        world.Panel.Update();
        world.Panel.CreateGuild();
        world.Panel.SearchGuild();
        Assert.Equal((false, false), (world.Panel.guildPanelVisible, world.Panel.noGuildPanelVisible));
        Assert.Empty(world.TakeSent());
        Assert.False(world.Harness.Popup.panelVisible);
    }

    [Fact]
    public void Search_sends_the_typed_text_and_the_rows_apply_to_the_found_guilds()
    {
        world.Harness.Login(charName: "Sal");
        world.Panel.Update();
        Assert.Equal("guildPanelSearchFirst", world.Panel.textSearchEmpty);

        world.Panel.SearchGuildInputField = "";
        world.Panel.SearchGuild();
        Assert.Equal(["379:"], world.TakeSent());
        world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, "[]");
        world.Panel.Update();
        Assert.Equal("guildPanelSearchNone", world.Panel.textSearchEmpty);

        world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, """["Kesslers","Moretti"]""");
        world.Panel.Update();
        Assert.Equal(["Kesslers", "Moretti"], world.Panel.guildListGrid.Select(r => r.textGuildName));
        world.Panel.guildListGrid[1].ApplyforGuild();
        world.Panel.Update();
        Assert.Equal(["376:Moretti"], world.TakeSent());
        Assert.Equal([false, true], world.Panel.guildListGrid.Select(r => r.applied));
    }

    [Fact]
    public void Only_a_player_who_may_change_the_notice_gets_the_editor_and_a_notice_the_server_would_drop_is_not_sent()
    {
        world.Harness.Login(charName: "Mo");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        guild.notice = "meet at nine";
        world.Broadcast(guild);
        world.Panel.ChangeGuildNotice();
        Assert.Equal((true, false), (world.Panel.textGuildNoticeVisible, world.Panel.inputFieldNoticeVisible));

        guild.members![2].rank = GuildRank.Vice;
        world.Broadcast(guild);
        world.Panel.ChangeGuildNotice();
        Assert.Equal((false, true, "meet at nine"), (world.Panel.textGuildNoticeVisible, world.Panel.inputFieldNoticeVisible, world.Panel.inputFieldNotice));

        world.Panel.inputFieldNotice = new string('x', world.Harness.Game.GuildNoticeMaxLength + 1);
        world.Panel.Update();
        Assert.True(world.Panel.noticeTooLong);
        world.Panel.SubmitGuildNotice();
        Assert.Empty(world.TakeSent());

        world.Panel.inputFieldNotice = new string('x', world.Harness.Game.GuildNoticeMaxLength);
        world.Panel.Update();
        world.Panel.SubmitGuildNotice();
        Assert.Equal(["373:" + world.Panel.inputFieldNotice], world.TakeSent());
        Assert.Equal((true, false), (world.Panel.textGuildNoticeVisible, world.Panel.inputFieldNoticeVisible));
    }

    [Fact]
    public void Inviting_follows_the_invite_rule_and_a_full_guild_invites_nobody()
    {
        world.Harness.Login(charName: "Vic");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        world.Broadcast(guild);
        world.Panel.OpenMemberPanel(true);
        world.Panel.Update();
        Assert.False(world.Panel.buttonInvitePlayerInteractable);

        world.Panel.inputFieldInvitePlayer = "Sal";
        world.Panel.Update();
        Assert.True(world.Panel.buttonInvitePlayerInteractable);
        world.Panel.InvitePlayer();
        Assert.Equal(["375:Sal"], world.TakeSent());
        Assert.Equal("guildPanelInviteSent", world.Panel.textFeedback);

        for (int i = guild.members!.Count; i < world.Harness.Game.GuildCapacity; i++)
        {
            guild.members.Add(new GuildMember("M" + i, 0, false, GuildRank.Member));
        }
        world.Broadcast(guild);
        Assert.False(world.Panel.buttonInvitePlayerInteractable);
        world.Panel.InvitePlayer();
        Assert.Empty(world.TakeSent());
    }

    [Fact]
    public void Applicants_show_with_their_marker_and_are_taken_or_turned_away_by_name()
    {
        world.Harness.Login(charName: "Boss");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        world.Broadcast(guild);
        Assert.Equal((false, "guildPanelNoApplicants"), (world.Panel.newMemberRequestImageVisible, world.Panel.textApplicantsEmpty));

        guild.appliedPlayers = ["Sal", "Tony"];
        world.Broadcast(guild);
        Assert.Equal((true, "2", ""), (world.Panel.newMemberRequestImageVisible, world.Panel.textAppliedCount, world.Panel.textApplicationsWaiting));
        world.Panel.appliedMembersGrid[0].AcceptApplyRequest();
        world.Panel.appliedMembersGrid[1].RejectApplyRequest();
        Assert.Equal(["384:Sal", "385:Tony"], world.TakeSent());
    }

    [Fact]
    public void A_demoted_vice_loses_the_open_notice_editor_and_member_panel()
    {
        world.Harness.Login(charName: "Vic");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        world.Broadcast(guild);
        world.Panel.ChangeGuildNotice();
        world.Panel.OpenMemberPanel(true);
        Assert.True(world.Panel.inputFieldNoticeVisible && world.Panel.memberPanelVisible);

        guild.members![1].rank = GuildRank.Member;
        world.Broadcast(guild);
        Assert.Equal((false, true, false), (world.Panel.inputFieldNoticeVisible, world.Panel.textGuildNoticeVisible, world.Panel.memberPanelVisible));
    }

    [Fact]
    public void A_member_who_cannot_open_the_applicants_sees_the_marker_with_how_many_wait()
    {
        world.Harness.Login(charName: "Mo");
        var guild = GuildPanelWorld.GuildOf("Kesslers", Family);
        guild.appliedPlayers = ["Sal", "Tony", "Vito"];
        world.Broadcast(guild);
        Assert.Equal((false, true), (world.Panel.buttonMemberPanelOpenVisible, world.Panel.newMemberRequestImageVisible));
        Assert.Equal("guildPanelApplicationsWaiting", world.Panel.textApplicationsWaiting);

        guild.appliedPlayers = [];
        world.Broadcast(guild);
        Assert.Equal((false, ""), (world.Panel.newMemberRequestImageVisible, world.Panel.textApplicationsWaiting));
    }

    [Fact]
    public void A_new_login_keeps_nothing_the_last_one_typed_searched_or_applied_for()
    {
        world.Harness.Login(charName: "Sal");
        world.Panel.Update();
        world.Panel.CreateGuildInputField = "Night_Owls";
        world.Panel.SearchGuildInputField = "Kes";
        world.Panel.SearchGuild();
        world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, """["Kesslers"]""");
        world.Panel.Update();
        world.Panel.guildListGrid[0].ApplyforGuild();
        world.Panel.Update();
        Assert.True(world.Panel.guildListGrid[0].applied);

        world.Harness.Login(charName: "Tony");
        world.Harness.Receive(NetMessageTypes.SendGuildNamesForApplyRequest, """["Kesslers"]""");
        world.Panel.Update();
        Assert.Equal(("", "", "", false), (world.Panel.CreateGuildInputField, world.Panel.SearchGuildInputField, world.Panel.textFeedback, world.Panel.guildListGrid[0].applied));
    }
}
