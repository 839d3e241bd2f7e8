/*
 * Calls the client's request methods and inspects the two things they leave behind: messages in
 * the harness's transport and the form shown by the popup. Plain requests run straight from the
 * Requests table without a login. Fight requests first pass the CanAttack check, which reads the
 * player mirror, so those tests log in and shape the mirror through Equip and Hold before sending.
 * Registration has its own checks on the typed texts. Where a check refuses, the tests assert both
 * an empty transport and the popup that explains why, or no popup when there is no mirror.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Tests.Requests;

/// <summary>Every request's code, payload and status popup, and the local checks that keep a request from being sent.</summary>
public class RequestTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the call, the expected numeric code, the
    /// exact payload and the status key; a null key means that no popup may appear. Requests
    /// without arguments send an empty text, and texts go out as typed, with blanks and control
    /// characters kept. For rankings the type picks the code, 0 to 3 giving 170, 180, 190 and 200,
    /// while myRank inside the payload tells the two methods apart. A new request needs a row here.
    /// </summary>
    public static TheoryData<string, Action<CorvaineClient>, int, string?, string?> Requests => new()
    {
        { "SetCharnameRequest", c => c.SetCharnameRequest(" Vito\u0001 "), 20, " Vito\u0001 ", "Characteriscreating" },
        { "BuyRealEstateRequest", c => c.BuyRealEstateRequest(-17), 50, "-17", "buyingRealEstate" },
        { "GetIncomeRealEstateRequest", c => c.GetIncomeRealEstateRequest(5), 60, "5", "gettingIncomeRealEstate" },
        { "BuyManagementRequest", c => c.BuyManagementRequest(int.MinValue), 70, "-2147483648", "buyingManagement" },
        { "GetIncomeManagementRequest", c => c.GetIncomeManagementRequest(8), 80, "8", "gettingIncomeManagement" },
        { "TrainRequest", c => c.TrainRequest("STR"), 90, "STR", "training" },
        { "GiveABribeRequest", c => c.GiveABribeRequest(), 100, "", "givingABribe" },
        { "EscapeFromPrisonRequest", c => c.EscapeFromPrisonRequest(), 105, "", "tryingEscape" },
        { "PutMoneyBank", c => c.PutMoneyBank(true, 250), 110, """{"money":250,"bankMoney":0,"fromBankToInventory":true}""", "PutingMoney" },
        { "SwapItemRequest", c => c.SwapItemRequest(4, 0), 140, """{"invNo":4,"eqNo":0}""", "swappingItems" },
        { "BuyShopItemRequest", c => c.BuyShopItemRequest(PlayerEquipmentTypes.Head, 2, 1), 150, """{"eqType":2,"index":2,"amount":1}""", "swappingItems" },
        { "SellShopItemRequest", c => c.SellShopItemRequest(3, 1), 160, """{"eqType":0,"index":3,"amount":1}""", "swappingItems" },
        { "GetRankRequest", c => c.GetRankRequest(1, 2, 10), 180, """{"myRank":false,"rankDataType":1,"pageNo":2,"userPerPage":10}""", "gettingRankDatas" },
        { "GetMyRankRequest", c => c.GetMyRankRequest(2, 10), 190, """{"myRank":true,"rankDataType":2,"pageNo":0,"userPerPage":10}""", "gettingRankDatas" },
        { "GetMyRankRequest crime points", c => c.GetMyRankRequest(0, 5), 170, """{"myRank":true,"rankDataType":0,"pageNo":0,"userPerPage":5}""", "gettingRankDatas" },
        { "GetRankRequest story losses", c => c.GetRankRequest(3, 1, 20), 200, """{"myRank":false,"rankDataType":3,"pageNo":1,"userPerPage":20}""", "gettingRankDatas" },
        { "BuySmugglingItemRequest", c => c.BuySmugglingItemRequest(1, 7), 320, """{"eqType":0,"index":1,"amount":7}""", "buyingSmugglingItems" },
        { "SellSmugglingItemRequest", c => c.SellSmugglingItemRequest(0, 2), 310, """{"eqType":0,"index":0,"amount":2}""", "swappingItems" },
        { "GetArenaListRequest", c => c.GetArenaListRequest(), 340, "", "gettingArenaList" },
        { "SendChatMessage", c => c.SendChatMessage(new() { sender = "Vito", identifier = "/g", message = "hi \"all\"", replyPrefix = "", vipHash = 0 }), 350,
            """{"sender":"Vito","identifier":"/g","message":"hi \"all\"","replyPrefix":"","vipHash":0}""", null },
        { "CreateGuildRequest", c => c.CreateGuildRequest("The Family"), 370, "The Family", null },
        { "LeaveGuildRequest", c => c.LeaveGuildRequest(), 371, "", null },
        { "TerminateGuildRequest", c => c.TerminateGuildRequest(), 372, "", null },
        { "SetGuildNoticeRequest", c => c.SetGuildNoticeRequest("  meet at nine  "), 373, "  meet at nine  ", null },
        { "KickFromGuildRequest", c => c.KickFromGuildRequest("Sal"), 374, "Sal", null },
        { "InviteToGuildRequest", c => c.InviteToGuildRequest("Sal"), 375, "Sal", null },
        { "ApplyToGuildRequest", c => c.ApplyToGuildRequest("Kesslers"), 376, "Kesslers", null },
        { "PromoteMemberRequest", c => c.PromoteMemberRequest("Sal"), 377, "Sal", null },
        { "DemoteMemberRequest", c => c.DemoteMemberRequest("Sal"), 378, "Sal", null },
        { "GetGuildNamesForApplyRequest", c => c.GetGuildNamesForApplyRequest("Kes"), 379, "Kes", "gettingGuildNamesForApplyRequest" },
        { "AcceptGuildRequest", c => c.AcceptGuildRequest("Kesslers"), 381, "Kesslers", null },
        { "RejectGuildRequest", c => c.RejectGuildRequest("Kesslers"), 382, "Kesslers", null },
        { "AcceptGuildApplyRequest", c => c.AcceptGuildApplyRequest("Sal"), 384, "Sal", null },
        { "RejectGuildApplyRequest", c => c.RejectGuildApplyRequest("Sal"), 385, "Sal", null },
        { "GetItemsFromMailRequest", c => c.GetItemsFromMailRequest(42), 401, "42", "gettingItemsFromMail" },
        { "GetStealMoneyPlayersList", c => c.GetStealMoneyPlayersList(), 411, "", "gettingPlayerListForStealMoney" },
        { "GetFreeEnergyRequest", c => c.GetFreeEnergyRequest(), 440, "", null },
        { "GetFreeMoneyRequest", c => c.GetFreeMoneyRequest(), 450, "", null },
        { "LoginRequest", c => c.LoginRequest("a@b.io", "secret1"), 10, """{"version":3,"mail":"a@b.io","mail2":null,"password":"secret1","password2":null}""", null },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_sends_its_code_and_payload_then_shows_its_status(string name, Action<CorvaineClient> request, int code, string? payload, string? statusKey)
    {
        // No login takes place, so a row whose request came to depend on the mirror would fail
        // here.
        using var h = new ClientHarness();
        request(h.Client);

        var sent = Assert.Single(h.Transport.Sent);
        // Assert.True is used for its message: it puts the row's label and the code actually sent
        // into the failure text.
        Assert.True((int)sent.netMessageType == code, name + " sent code " + (int)sent.netMessageType);
        Assert.Equal(payload, sent.message);
        if (statusKey is null)
        {
            Assert.False(h.Popup.panelVisible);
        }
        else
        {
            Assert.Equal(Corvaine.Client.Popups.CGUIPopUpTypes.Status, h.Popup.ShownForm);
            Assert.Equal(("Info", statusKey), (h.Popup.Header, h.Popup.Description));
        }
    }

    [Fact]
    public void A_request_sent_while_disconnected_is_dropped_by_the_transport_and_its_status_stays()
    {
        using var h = new ClientHarness();
        h.Transport.Connected = false;
        h.Client.TrainRequest("INT");
        // The client hands its frame over without looking at the connection, so Frames holds one
        // entry even though Connected is false. The status is shown regardless and no reply will
        // come to replace it.
        Assert.Single(h.Transport.Frames);
        Assert.Equal("training", h.Popup.Description);
    }

    [Fact]
    public void An_unknown_rank_type_sends_nothing_but_still_shows_the_status()
    {
        using var h = new ClientHarness();
        // The table above uses types 0 to 3, so 4 and -1 lie just outside on either side. Neither
        // has a code to send under, but the status popup does not depend on that.
        h.Client.GetRankRequest(4, 1, 10);
        h.Client.GetMyRankRequest(-1, 10);
        Assert.Empty(h.Transport.Frames);
        Assert.Equal("gettingRankDatas", h.Popup.Description);
    }

    /// <summary>
    /// Several rows break more than one rule, and the expected key shows which check comes first:
    /// mails equal, passwords equal, password length, address form. In the first row both pairs
    /// differ and the mails are reported; in the fifth the address is bad too, but the short
    /// password is reported. Two empty texts count as not the same, and the comparison of mails is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("a@b.io", "x@b.io", "secret1", "other12", "Mailsarenotsame")]
    [InlineData("", "", "secret1", "secret1", "Mailsarenotsame")]
    [InlineData("a@b.io", "a@b.io", "secret1", "secret2", "Passwordsarenotsame")]
    [InlineData("a@b.io", "a@b.io", "", "", "Passwordsarenotsame")]
    [InlineData("not-an-address", "not-an-address", "abc", "abc", "Passwordistooshort")]
    [InlineData("not-an-address", "not-an-address", "secret1", "secret1", "Mailaddressisnotvalid")]
    [InlineData("A@b.io", "a@b.io", "secret1", "secret1", "Mailsarenotsame")]
    public void Registration_checks_run_in_order_and_a_failure_sends_nothing(string mail, string mail2, string password, string password2, string key)
    {
        using var h = new ClientHarness();
        h.Client.RegisterRequest(mail, mail2, password, password2);

        Assert.Empty(h.Transport.Frames);
        Assert.Equal(("Error", key, "Retry"), (h.Popup.Header, h.Popup.Description, h.Popup.YesButtonText));
        Assert.False(h.Popup.NoButton.visible);
        // The Retry button only has to close the popup, which leaves the player free to correct
        // the texts.
        h.Popup.YesButton.Click();
        Assert.False(h.Popup.panelVisible);
    }

    [Fact]
    public void A_registration_that_passes_sends_all_four_texts_with_the_version_and_no_status()
    {
        using var h = new ClientHarness();
        // The password has six characters and passes, while the three of "abc" above are too
        // short. Unlike a login, which leaves mail2 and password2 null, a registration sends the
        // repeated texts as well.
        h.Client.RegisterRequest("vito@corvaine.test", "vito@corvaine.test", "sixsix", "sixsix");
        var sent = Assert.Single(h.Transport.Sent);
        Assert.Equal(NetMessageTypes.RegisterRequest, sent.netMessageType);
        Assert.Equal("""{"version":3,"mail":"vito@corvaine.test","mail2":"vito@corvaine.test","password":"sixsix","password2":"sixsix"}""", sent.message);
        Assert.False(h.Popup.panelVisible);
    }

    /// <summary>
    /// Each row shapes the mirror and names the expected text key and panel call, both null when
    /// the player is ready. Slot 0 holds the weapon and slot 1 counts as armour, but the bag in
    /// slot 6 does not. If equipment is missing, a wearable item in the inventory leads to the
    /// inventory panel, otherwise to the shop. Training is looked at only once the equipment is
    /// complete, and raising either _strength or _intelligence is enough.
    /// </summary>
    public static TheoryData<string, Action<Player>, string?, string?> Readiness => new()
    {
        { "weapon, no armour, helmet in the inventory", p => { Equip(p, 0, ClientHarness.Pistol); Hold(p, ClientHarness.Helmet); }, "Youneedtoequip", "OpenInventoryMenuPanel(True)" },
        { "weapon and helmet equipped, untrained", p => { Equip(p, 0, ClientHarness.Pistol); Equip(p, 1, ClientHarness.Helmet); }, "Youneedtotrain", "OpenShootingRangePanel(True)" },
        { "nothing equipped, nothing to equip", p => Hold(p, ClientHarness.Cigars), "Youneedweaponandarmors", "OpenShopMenuPanel(True)" },
        { "armour but no weapon, nothing to equip", p => Equip(p, 1, ClientHarness.Helmet), "Youneedweaponandarmors", "OpenShopMenuPanel(True)" },
        { "weapon and bag only", p => { Equip(p, 0, ClientHarness.Pistol); Equip(p, 6, ClientHarness.Satchel); }, "Youneedweaponandarmors", "OpenShopMenuPanel(True)" },
        { "equipped, strength 1 but intelligence 1.5", p => { Equip(p, 0, ClientHarness.Pistol); Equip(p, 1, ClientHarness.Helmet); p._intelligence = 0.5f; }, null, null },
        { "equipped and trained, helmet spare in the inventory", p => { Equip(p, 0, ClientHarness.Pistol); Equip(p, 1, ClientHarness.Helmet); Hold(p, ClientHarness.Helmet); p._strength = 2; }, null, null },
    };

    [Theory]
    [MemberData(nameof(Readiness))]
    public void CanAttack_shows_what_is_missing_with_a_button_that_opens_the_panel_to_fix_it(string name, Action<Player> shape, string? key, string? opens)
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        // The shape changes the very mirror the client reads, so CanAttack sees it at once without
        // any server reply.
        shape(mirror);
        // Calls made during login are dropped, because the assertion below compares the whole list
        // with the one panel call.
        h.Ui.Calls.Clear();

        h.Client.CommitCrimeRequest(ClientHarness.Pickpocket.name.GetStableHashCode());

        // A ready player's request goes straight out, so there is no popup to examine and the test
        // ends here.
        if (key is null)
        {
            Assert.True(h.Client.CanAttack(), name);
            Assert.Equal(NetMessageTypes.CommitCrimeRequest, h.Transport.Sent[0].netMessageType);
            return;
        }
        Assert.Empty(h.Transport.Frames);
        Assert.Equal(("Info", key, "OK"), (h.Popup.Header, h.Popup.Description, h.Popup.YesButtonText));
        // The button must do two things: open the panel that helps and close the popup.
        h.Popup.YesButton.Click();
        Assert.Equal([opens!], h.Ui.Calls);
        Assert.False(h.Popup.panelVisible);
    }

    /// <summary>
    /// With no mirror there is no equipment to judge, so the requests end silently and CanAttack
    /// answers false, in contrast to the popups a logged-in but unready player gets.
    /// </summary>
    [Fact]
    public void Without_a_mirror_no_fight_request_is_sent_and_nothing_is_shown()
    {
        using var h = new ClientHarness();
        h.Client.CommitCrimeRequest(1);
        h.Client.DoStoryRequest(1);
        h.Client.ArenaAttackRequest("Sal");
        h.Client.StealMoneyRequest("Sal");
        Assert.Empty(h.Transport.Frames);
        Assert.False(h.Popup.panelVisible);
        Assert.False(h.Client.CanAttack());
    }

    [Fact]
    public void The_four_fight_requests_carry_their_codes_and_status_keys_when_ready()
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        Equip(mirror, 0, ClientHarness.Pistol);
        // Armour in slot 2 satisfies the check just as slot 1 does in the rows above.
        Equip(mirror, 2, ClientHarness.Helmet);
        // Without this the player would count as untrained and the requests below would stop at
        // the training popup.
        mirror._strength = 1;

        // Each status is checked before the next request is made, since the popup keeps only the
        // latest text.
        h.Client.CommitCrimeRequest(11);
        Assert.Equal("CommitingCrime", h.Popup.Description);
        h.Client.DoStoryRequest(12);
        Assert.Equal("DoingStory", h.Popup.Description);
        h.Client.ArenaAttackRequest("Sal");
        Assert.Equal("arenaAttacking", h.Popup.Description);
        h.Client.StealMoneyRequest("Ann");
        Assert.Equal("stealingMoney", h.Popup.Description);

        // The whole sequence is compared, so a request sent twice or out of order fails as well.
        // Hashes travel as decimal text and player names unchanged.
        Assert.Equal(
            [(40, "11"), (130, "12"), (330, "Sal"), (414, "Ann")],
            h.Transport.Sent.Select(m => ((int)m.netMessageType, m.message)));
    }

    /// <summary>
    /// Writes into the player's slot directly and skips the swap request, so no frame or popup
    /// disturbs the assertions that follow. The slot must already exist.
    /// </summary>
    private static void Equip(Player player, int slot, EquipmentItem item) => player.equipments[slot] = new Item(item);

    /// <summary>
    /// Overwrites the first inventory entry, so the inventory must have at least one, and a second
    /// call replaces the item of the first.
    /// </summary>
    private static void Hold(Player player, ScriptableItem item) => player.inventory[0] = new ScriptableItemAndAmount(item, 1);
}
