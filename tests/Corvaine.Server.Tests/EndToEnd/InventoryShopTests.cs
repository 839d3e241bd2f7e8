/*
 * Drives the shop and the equipment swaps through real requests and compares the reply code, the
 * payload and the state they leave. The Shop and Swap helpers build the JSON payloads, and a
 * success reply is compared with that same text. Money is read from the users row right after a
 * trade, while items are read from the live player, or from the row once a logout has saved them.
 * One test replays the success replies on a local Player to show that both sides reach the same
 * state by the same rules.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Shop buys and sales and equipment swaps over a real connection: reply code, payload and the stored row.</summary>
public sealed class InventoryShopTests() : OnePlayerTests("trader@example.com", Name)
{
    // A new character holds 1500 money and 15 empty slots.
    private const string Name = "Trader";

    [Fact]
    public async Task A_buy_echoes_the_request_stores_the_money_and_stacks_the_items()
    {
        // Bread costs 5 and stacks to 10.
        var reply = await Client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 12), NetMessageTypes.BuyShopItemSucceed);

        // 12 loaves cost 60, leaving 1440, and split into a full stack of 10 and a stack of 2.
        Assert.Equal(Shop(PlayerEquipmentTypes.Weapon, 1, 12), reply.message);
        Assert.Equal(1440, Db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", Name)));
        Assert.Equal("Bread:10 Bread:2", await Inventory());
    }

    [Fact]
    public async Task A_buy_beyond_the_money_is_refused_and_bad_buys_get_no_reply()
    {
        // 301 loaves cost 1505.
        var refused = await Client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 301), NetMessageTypes.TryBuyShopItemFailed);
        Assert.Equal("Notenoughtmoney", refused.message);

        // In turn: a shop index above the 0 to 2 used elsewhere here, an amount of zero, a
        // negative index with a huge amount, an undefined category, and text that is no JSON. Had
        // one been answered, that reply would arrive in place of the success expected below.
        Client.Send(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 3, 1));
        Client.Send(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 0));
        Client.Send(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, -1, int.MaxValue));
        Client.Send(NetMessageTypes.BuyShopItemRequest, "{\"eqType\":99,\"index\":0,\"amount\":1}");
        Client.Send(NetMessageTypes.BuyShopItemRequest, "not json");
        // A buy of all the money, 15 knives at 100 into the 15 slots, is the next frame: the requests before it
        // were answered with nothing.
        var exact = await Client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 0, 15), NetMessageTypes.BuyShopItemSucceed);

        Assert.Equal(Shop(PlayerEquipmentTypes.Weapon, 0, 15), exact.message);
        // 1500 − 15 × 100 = 0: a price equal to the money held is still accepted.
        Assert.Equal(0, Db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", Name)));
    }

    [Fact]
    public async Task A_sale_pays_stores_the_money_and_answers_with_category_none()
    {
        // Three loaves cost 15 and land in inventory slot 0, the slot sold from below.
        await Client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 3), NetMessageTypes.BuyShopItemSucceed);

        // In a sale the index is an inventory slot, not a place in the shop list. The category
        // sent does not matter: Weapon goes out and None comes back.
        var sold = await Client.RequestAsync(NetMessageTypes.SellShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 0, 2), NetMessageTypes.SellShopItemSucceed);
        Assert.Equal(Shop(PlayerEquipmentTypes.None, 0, 2), sold.message);
        // Slot 1 was never filled, so this sale is refused with a reply rather than dropped.
        var empty = await Client.RequestAsync(NetMessageTypes.SellShopItemRequest, Shop(PlayerEquipmentTypes.None, 1, 1), NetMessageTypes.TrySellShopItemFailed);
        Assert.Equal("notSellable", empty.message);

        // 1500 - 15 + 2 × 2.
        Assert.Equal(1489, Db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", Name)));
        // 3 bought − 2 sold leaves one loaf in the stack.
        Assert.Equal("Bread:1", await Inventory());
    }

    [Fact]
    public async Task A_jailed_player_is_refused_both_ways()
    {
        // The end of the jail time is set from the game's own ServerTime, so the sentence is still
        // running when the requests arrive.
        await Server.OnPlayer(Name, p => p.jailFinishTime = p.gameManager.ServerTime.AddMinutes(10));

        Assert.Equal("Jailed", (await Client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 1), NetMessageTypes.TryBuyShopItemFailed)).message);
        Assert.Equal("Jailed", (await Client.RequestAsync(NetMessageTypes.SellShopItemRequest, Shop(PlayerEquipmentTypes.None, 0, 1), NetMessageTypes.TrySellShopItemFailed)).message);
        // Neither refusal may touch the player: the money is still 1500 and no slot holds
        // anything.
        Assert.Equal((1500, ""), await Server.OnPlayer(Name, p => (p.money, string.Join(" ", p.inventory.Where(slot => slot.amount > 0)))));
    }

    [Fact]
    public async Task Swaps_equip_grow_the_bag_refuse_bad_slots_and_reach_the_stored_row_at_logout()
    {
        // The knife lands in inventory slot 0 and the satchel in slot 1; the swaps below rely on
        // this order.
        await Client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 0, 1), NetMessageTypes.BuyShopItemSucceed);
        await Client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 2, 1), NetMessageTypes.BuyShopItemSucceed);

        // Equipment slot 1 does not take a knife, which brings SwapItemFailed. Slot numbers out of
        // range bring the other code, TrySwapItemFailed.
        Assert.Equal("cantequip", (await Client.RequestAsync(NetMessageTypes.SwapItemRequest, Swap(0, 1), NetMessageTypes.SwapItemFailed)).message);
        Assert.Equal("error", (await Client.RequestAsync(NetMessageTypes.SwapItemRequest, Swap(0, 7), NetMessageTypes.TrySwapItemFailed)).message);
        Assert.Equal("error", (await Client.RequestAsync(NetMessageTypes.SwapItemRequest, Swap(-1, 0), NetMessageTypes.TrySwapItemFailed)).message);
        // The knife moves to equipment slot 0 and leaves inventory slot 0 empty.
        Assert.Equal(Swap(0, 0), (await Client.RequestAsync(NetMessageTypes.SwapItemRequest, Swap(0, 0), NetMessageTypes.SwapItemSucceed)).message);
        Assert.Equal(Swap(1, 6), (await Client.RequestAsync(NetMessageTypes.SwapItemRequest, Swap(1, 6), NetMessageTypes.SwapItemSucceed)).message);
        // The worn satchel adds 3 slots to the 15.
        Assert.Equal(18, await Server.OnPlayer(Name, p => p.inventory.Count));
        // Taking the bag off into one of the three slots it gives is refused.
        Assert.Equal("bagisusing", (await Client.RequestAsync(NetMessageTypes.SwapItemRequest, Swap(16, 6), NetMessageTypes.TrySwapItemFailed)).message);

        // Closing the connection logs the player out. The items reach the row with that save, so
        // the test must wait for the player to be gone before it reads the columns.
        Client.Dispose();
        await Server.WaitUntil(s => s.players.Count == 0, "the player was saved and removed");

        var equipment = ListColumns.Read<Item>((string)Db.ExecuteScalar("SELECT equipments FROM users WHERE charName=@name", ("@name", Name))!);
        // The column keeps an item as the stable hash of its name, so the hashes are compared.
        Assert.Equal(TestContent.Knife.name.GetStableHashCode(), equipment[0].hash);
        Assert.Equal(TestContent.Satchel.name.GetStableHashCode(), equipment[6].hash);
        // Inventory slots refer to content items, so reading them back needs a content set, unlike
        // the equipment above.
        var inventory = ListColumns.Read<ScriptableItemAndAmount>(
            (string)Db.ExecuteScalar("SELECT inventory FROM users WHERE charName=@name", ("@name", Name))!, TestContent.Create());
        Assert.Equal(18, inventory.Count);
        // Both items are worn, so all 18 slots are stored, the three from the bag included, and
        // hold nothing.
        Assert.All(inventory, slot => Assert.Equal(0, slot.amount));
    }

    [Fact]
    public async Task A_mirror_that_replays_every_success_reply_with_the_same_rules_ends_where_the_server_did()
    {
        // A second connection with its own character; the base class's player takes no part in
        // this test.
        using var second = await Server.ConnectAsync();
        var snapshot = await second.RegisterWithNameAsync("mirror@example.com", "Mirror");
        // The mirror is a Player with no server behind it, and its GameManager is told that it
        // does not run one.
        var mirror = new Player(new GameManager(TimeProvider.System, runsServer: false), TestContent.Create(), null, null);
        // The mirror must start from the registration snapshot, before the first request changes
        // the server's copy.
        snapshot.CopyPlayer(mirror);

        // Bread: 5 each, stacks to 10; the satchel adds 3 slots; knives are not bought back.
        (NetMessageTypes Code, string Text, NetMessageTypes Reply)[] requests =
        [
            (NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 14), NetMessageTypes.BuyShopItemSucceed),
            (NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 2, 1), NetMessageTypes.BuyShopItemSucceed),
            (NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 0, 2), NetMessageTypes.BuyShopItemSucceed),
            (NetMessageTypes.SwapItemRequest, Swap(2, 6), NetMessageTypes.SwapItemSucceed),
            (NetMessageTypes.SwapItemRequest, Swap(3, 0), NetMessageTypes.SwapItemSucceed),
            (NetMessageTypes.SellShopItemRequest, Shop(PlayerEquipmentTypes.None, 1, 3), NetMessageTypes.SellShopItemSucceed),
            (NetMessageTypes.SwapItemRequest, Swap(4, 0), NetMessageTypes.SwapItemSucceed),
            (NetMessageTypes.SellShopItemRequest, Shop(PlayerEquipmentTypes.None, 4, 1), NetMessageTypes.TrySellShopItemFailed),
            (NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 160), NetMessageTypes.TryBuyShopItemFailed),
            (NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 159), NetMessageTypes.BuyShopItemSucceed),
        ];
        int replayed = 0;
        // The last two buys probe the room left. After the swaps and the sale, slot 1 holds one
        // loaf, slot 4 a knife, and 15 of the 18 slots are empty: 9 + 15 × 10 = 159 loaves fit,
        // and 160 do not.
        foreach (var (code, text, expected) in requests)
        {
            var reply = await second.RequestAsync(code, text, expected);
            // A refusal matches no case and leaves the mirror alone, just as it must leave the
            // server's player unchanged.
            switch (reply.netMessageType)
            {
                case NetMessageTypes.BuyShopItemSucceed:
                    var buy = WireJson.Read<ShopItemDatas>(reply.message);
                    // The replay takes its arguments from the reply, not from the request, so the
                    // echoed payload must be enough to repeat the change.
                    mirror.BuyShopItem(buy.eqType, buy.index, buy.amount);
                    replayed++;
                    break;
                case NetMessageTypes.SellShopItemSucceed:
                    var sell = WireJson.Read<ShopItemDatas>(reply.message);
                    // A sale is replayed from slot and amount alone; the category in the reply is
                    // None and carries nothing.
                    mirror.SellShopItem(sell.index, sell.amount);
                    replayed++;
                    break;
                case NetMessageTypes.SwapItemSucceed:
                    var swap = WireJson.Read<SwapItemDatas>(reply.message);
                    mirror.SwapInventoryEquip(swap.invNo, swap.eqNo);
                    replayed++;
                    break;
            }
        }

        // Ten requests less the two refused ones. Without this count, a switch that skipped
        // replies would be harder to tell from a rule that differs.
        Assert.Equal(8, replayed);
        var onServer = await Server.OnPlayer("Mirror", p => (p.money, ListColumns.WriteText(p.inventory), ListColumns.WriteText(p.equipments)));
        // Comparing the written lists covers slot order and amounts as well as which items are
        // held.
        Assert.Equal(onServer, (mirror.money, ListColumns.WriteText(mirror.inventory), ListColumns.WriteText(mirror.equipments)));
        // The mirror's own swap has to grow the bag too, from 15 to 18 slots.
        Assert.Equal(18, mirror.inventory.Count);
    }

    [Fact]
    public async Task Requests_from_a_connection_without_a_player_get_nothing()
    {
        // This connection has neither registered nor logged in, so no player belongs to it yet.
        using var anonymous = await Server.ConnectAsync();
        anonymous.Send(NetMessageTypes.SwapItemRequest, Swap(0, 0));
        anonymous.Send(NetMessageTypes.BuyShopItemRequest, Shop(PlayerEquipmentTypes.Weapon, 1, 1));
        anonymous.Send(NetMessageTypes.SellShopItemRequest, Shop(PlayerEquipmentTypes.None, 0, 1));

        // The registration's reply is the next frame.
        var snapshot = await anonymous.RegisterAsync("anonymous@example.com");
        // A full purse also shows that the earlier buy was not kept and charged to the new player.
        Assert.Equal(1500, snapshot.money);
    }

    /// <summary>
    /// For a buy, eqType and index pick an entry of the shop's lists; for a sale, index is the
    /// inventory slot.
    /// </summary>
    private static string Shop(PlayerEquipmentTypes eqType, int index, int amount) =>
        WireJson.Write(new ShopItemDatas { eqType = eqType, index = index, amount = amount });

    /// <summary>
    /// invNo is the inventory slot and eqNo the equipment slot; the reply to a successful swap
    /// repeats both.
    /// </summary>
    private static string Swap(int invNo, int eqNo) => WireJson.Write(new SwapItemDatas { invNo = invNo, eqNo = eqNo });

    /// <summary>
    /// Lists the filled slots in slot order as name:amount, such as "Bread:10 Bread:2". Empty slots
    /// are filtered out first because they may have no item to name.
    /// </summary>
    private Task<string> Inventory() => Server.OnPlayer(Name, p =>
        string.Join(" ", p.inventory.Where(slot => slot.amount > 0).Select(slot => slot.item!.name + ":" + slot.amount)));
}
