/*
 * Feeds mail, guild and smuggling replies into a client and checks what they do to the player
 * mirror. Each test builds its own ClientHarness, logs in to get the mirror, pushes a message code
 * with JSON text through Receive, and then asserts on the mirror's fields and sometimes on the
 * popup. Login has to come first, because the mirror it returns is the object the later replies
 * change. No state is shared between tests.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Handling;

/// <summary>The replies that fill the mirror's guild and mail fields and replay the smuggling rules.</summary>
public class SocialAndMarketHandlingTests
{
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("[]")]
    public void SyncMails_with_no_mail_leaves_an_empty_list_not_an_absent_one(string? text)
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        // One mail is loaded first, so the empty list asserted below can only come from the second
        // reply and not from the state after login.
        h.Receive(NetMessageTypes.SyncMails, "[{\"id\":3,\"sender\":\"{system}\",\"getter\":\"Tester\",\"subject\":\"s\",\"message\":\"m\",\"items\":null,\"deleted\":false}]");
        Assert.Single(mirror.mails);

        h.Receive(NetMessageTypes.SyncMails, text);
        Assert.NotNull(mirror.mails);
        Assert.Empty(mirror.mails);
    }

    [Fact]
    public void Collected_mail_items_replace_the_inventory_and_the_mail_list()
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        // The second inventory entry has no item and amount 0. The count of 2 asserted below shows
        // that an empty slot keeps its place in the list.
        var record = new MailInventory
        {
            mails = [new Mail { id = 4, sender = "Sal", getter = "Tester", subject = "\u0000\u202E", message = new string('m', 16 * 1024), items = [] }],
            inventory = [new ScriptableItemAndAmount(ClientHarness.Helmet, 1), new ScriptableItemAndAmount(null, 0)],
        };
        h.Client.GetItemsFromMailRequest(4);
        h.Receive(NetMessageTypes.GetItemsFromMailSucceed, WireJson.Write(record));

        Assert.Equal(2, mirror.inventory.Count);
        Assert.Equal(ClientHarness.Helmet.hash, mirror.inventory[0].item!.hash);
        Assert.Equal(16 * 1024, Assert.Single(mirror.mails).message!.Length);
        Assert.False(h.Popup.panelVisible);
    }

    [Fact]
    public void A_guild_broadcast_replaces_the_whole_guild_record()
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        var guild = new Guild
        {
            name = "Kesslers", notice = "\u0007 meet", crimePoints = 90, money = 5,
            members = [new GuildMember { name = "Tester", crimePoints = 90, online = true, rank = GuildRank.Master }],
        };
        h.Receive(NetMessageTypes.BroadcastGuildData, WireJson.Write(guild));
        Assert.Equal(("Kesslers", "\u0007 meet", 1), (mirror.guild.name, mirror.guild.notice, mirror.guild.members!.Count));

        // A null name in the payload must overwrite "Kesslers", so it is a value to store and not
        // a field to skip.
        h.Receive(NetMessageTypes.BroadcastGuildData, WireJson.Write(Guild.Empty));
        Assert.Null(mirror.guild.name);
    }

    [Fact]
    public void Smuggling_trades_replay_the_shared_rule_on_the_received_price_list()
    {
        using var h = new ClientHarness();
        var mirror = h.Login(p => p.money = 100);
        // The price list has to arrive before the trades: their replies carry only an index and an
        // amount, so item and price come from entry 0 here.
        h.Receive(NetMessageTypes.GetSmugglingItemsSucceed, WireJson.Write(new List<ScriptableItemAndPrice> { new() { hash = ClientHarness.Cigars.hash, price = 12 } }));

        // Five at 12 cost 60, which leaves 40 of the 100.
        h.Receive(NetMessageTypes.BuySmugglingItemsSucceed, WireJson.Write(new ShopItemDatas { index = 0, amount = 5 }));
        Assert.Equal(40, mirror.money);
        Assert.Equal(5, mirror.inventory.Where(s => s.item?.hash == ClientHarness.Cigars.hash).Sum(s => s.amount));

        // Selling pays the same 12 each: 40 + 24 = 64, and 5 - 2 = 3 stay in the inventory.
        h.Receive(NetMessageTypes.SellSmugglingItemsSucceed, WireJson.Write(new ShopItemDatas { index = 0, amount = 2 }));
        Assert.Equal(64, mirror.money);
        Assert.Equal(3, mirror.inventory.Where(s => s.item?.hash == ClientHarness.Cigars.hash).Sum(s => s.amount));
        Assert.False(h.Popup.panelVisible);
    }

    [Theory]
    [InlineData(NetMessageTypes.SyncMails, "{\"id\":1}")]
    [InlineData(NetMessageTypes.BroadcastGuildData, "[]")]
    [InlineData(NetMessageTypes.GetItemsFromMailSucceed, "{\"inventory\":[{\"item\":{\"hash\":5},\"amount\":1}]}")]
    public void Social_payloads_that_do_not_decode_change_nothing(NetMessageTypes code, string text)
    {
        using var h = new ClientHarness();
        var mirror = h.Login();
        // Guild and mails are serialised alongside the MirrorState text, so a half-applied reply
        // to either makes the two strings differ.
        string before = MirrorState.Of(mirror) + WireJson.Write(mirror.guild) + WireJson.Write(mirror.mails);
        h.Receive(code, text);
        Assert.Equal(before, MirrorState.Of(mirror) + WireJson.Write(mirror.guild) + WireJson.Write(mirror.mails));
    }
}
