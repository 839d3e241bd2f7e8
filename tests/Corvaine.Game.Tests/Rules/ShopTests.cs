/*
 * Checks buying and selling in the shop, on the server player and on a mirror that replays what
 * the server confirmed. Inventories are written as text, one entry per slot: "_" is an empty slot
 * and "Coin:4" a stack of four. ItemWorld's Set puts that state in place before the act, and
 * Describe turns the result back into text for comparison. The tables hold the ordinary and
 * extreme inputs, while the separate tests cover jail, the order of storing and replying, and a
 * storage failure.
 */
using Corvaine.Game.Content;
using static Corvaine.Game.Tests.Rules.ItemWorld;

namespace Corvaine.Game.Tests.Rules;

public class ShopTests
{
    private const PlayerEquipmentTypes Weapon = PlayerEquipmentTypes.Weapon;

    // WeaponShopList: 0 Knife (50), 1 Coin (10, stacks to 5), 2 Crown (2^62). HeadShopList: 0 Cap (free).
    public static TheoryData<string, int, PlayerEquipmentTypes, int, int, string, string, int> Buys => new()
    {
        // inventory, money, category, index, amount, reply ("" for none), inventory after, money after
        { "Coin:4 _", 30, Weapon, 1, 3, "BuyShopItemSucceed Weapon 1 3", "Coin:5 Coin:2", 0 },
        { "Coin:4 _", 29, Weapon, 1, 3, "TryBuyShopItemFailed Notenoughtmoney", "Coin:4 _", 29 },
        { "Coin:3 Gem", 20, Weapon, 1, 2, "BuyShopItemSucceed Weapon 1 2", "Coin:5 Gem:1", 0 },
        { "Coin:3 Gem", 1000, Weapon, 1, 3, "TryBuyShopItemFailed Notenoughtmoney", "Coin:3 Gem:1", 1000 },
        { "_ _", 75, Weapon, 0, 1, "BuyShopItemSucceed Weapon 0 1", "Knife:1 _", 25 },
        { "_ _", 0, PlayerEquipmentTypes.Head, 0, 1, "BuyShopItemSucceed Head 0 1", "Cap:1 _", 0 },
        { "_ _", 1000, Weapon, 3, 1, "", "_ _", 1000 },
        { "_ _", 1000, Weapon, -1, 1, "", "_ _", 1000 },
        { "_ _", 1000, Weapon, int.MaxValue, 1, "", "_ _", 1000 },
        { "_ _", 1000, Weapon, 1, 0, "", "_ _", 1000 },
        { "_ _", 1000, Weapon, 1, -1, "", "_ _", 1000 },
        { "_ _", 1000, Weapon, 1, int.MinValue, "", "_ _", 1000 },
        { "_ _", 1000, PlayerEquipmentTypes.Chest, 0, 1, "", "_ _", 1000 },
        { "_ _", 1000, (PlayerEquipmentTypes)99, 0, 1, "", "_ _", 1000 },
        { "_ _", 1000, (PlayerEquipmentTypes)(-1), 0, 1, "", "_ _", 1000 },
        // 2^62 × 4 wraps to 0 in 64 bits; 10 × the largest amount passes 32 bits.
        { "_ _", 0, Weapon, 2, 4, "TryBuyShopItemFailed Notenoughtmoney", "_ _", 0 },
        { "_ _", int.MaxValue, Weapon, 1, int.MaxValue, "TryBuyShopItemFailed Notenoughtmoney", "_ _", int.MaxValue },
        { "_ _", int.MaxValue, Weapon, 2, 1, "TryBuyShopItemFailed Notenoughtmoney", "_ _", int.MaxValue },
    };

    /// <summary>
    /// In the first row three coins cost 30: one tops up the stack of 4 to 5 and two open a new
    /// stack. "Notenoughtmoney" also answers a lack of space, as with 1000 money and room for only
    /// two of three coins. An index outside the list, an amount below 1 or a category without goods
    /// gets no reply. The player with 0 money matters in the overflow row, since a price wrapped to
    /// 0 would look affordable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buys))]
    public void A_buy_pays_and_stocks_or_is_refused_or_ignored_without_change(
        string inventory, int money, PlayerEquipmentTypes eqType, int index, int amount,
        string reply, string inventoryAfter, int moneyAfter)
    {
        var world = new ItemWorld(baseInventorySize: 2);
        world.Set(inventory, money: money);

        world.Player.BuyShopItem(eqType, index, amount);

        // An empty reply text in a row stands for no reply at all, so an ignored request must be
        // silent as well as leave the player unchanged.
        Assert.Equal(reply == "" ? [] : [reply], world.Server.Replies());
        Assert.Equal(inventoryAfter, Describe(world.Player));
        Assert.Equal(moneyAfter, world.Player.money);
        if (reply.StartsWith("BuyShopItemSucceed", StringComparison.Ordinal))
        {
            // The mirror starts from the same inventory and money and is told only of confirmed
            // buys. It has to reach the same stacks and balance by itself, so both sides must fill
            // slots in the same order.
            world.Mirror.BuyShopItem(eqType, index, amount);
            Assert.Equal(inventoryAfter, Describe(world.Mirror));
            Assert.Equal(moneyAfter, world.Mirror.money);
        }
    }

    public static TheoryData<string, int, int, int, string, string, int> Sales => new()
    {
        // inventory, money, slot, amount, reply ("" for none), inventory after, money after
        { "Coin:2 _", 0, 0, 2, "SellShopItemSucceed 0 2", "_ _", 8 },
        { "Coin:2 _", 0, 0, 1, "SellShopItemSucceed 0 1", "Coin:1 _", 4 },
        { "_ Knife", 5, 1, 1, "SellShopItemSucceed 1 1", "_ _", 25 },
        { "Coin:2 _", 0, 0, 3, "", "Coin:2 _", 0 },
        { "Coin:2 _", 0, 0, 0, "", "Coin:2 _", 0 },
        { "Coin:2 _", 0, 0, -1, "", "Coin:2 _", 0 },
        { "Coin:2 _", 0, 2, 1, "", "Coin:2 _", 0 },
        { "Coin:2 _", 0, -1, 1, "", "Coin:2 _", 0 },
        { "Coin:2 _", 0, int.MinValue, 1, "", "Coin:2 _", 0 },
        { "Gem _", 0, 0, 1, "TrySellShopItemFailed notSellable", "Gem:1 _", 0 },
        { "Coin:2 _", 0, 1, 1, "TrySellShopItemFailed notSellable", "Coin:2 _", 0 },
        { "Coin:2 _", 0, 1, -5, "TrySellShopItemFailed notSellable", "Coin:2 _", 0 },
        // 99 × the largest price passes 32 bits: the balance stops at the largest value instead of wrapping.
        { "Crown:99 _", int.MaxValue - 5, 0, 99, "SellShopItemSucceed 0 99", "_ _", int.MaxValue },
        { "Crown:99 _", 0, 0, 2, "SellShopItemSucceed 0 2", "Crown:97 _", int.MaxValue },
    };

    /// <summary>
    /// Selling uses its own price: two coins bring 8, so 4 each against a buying price of 10, and a
    /// knife brings 20. An empty slot is refused as not sellable even for an amount of -5, so that
    /// check comes before the amount check. Slots outside the inventory, amounts below 1 and
    /// amounts above the stack are ignored without a reply.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sales))]
    public void A_sale_pays_the_sell_price_or_is_refused_or_ignored_without_change(
        string inventory, int money, int index, int amount, string reply, string inventoryAfter, int moneyAfter)
    {
        var world = new ItemWorld(baseInventorySize: 2);
        world.Set(inventory, money: money);

        world.Player.SellShopItem(index, amount);

        Assert.Equal(reply == "" ? [] : [reply], world.Server.Replies());
        Assert.Equal(inventoryAfter, Describe(world.Player));
        Assert.Equal(moneyAfter, world.Player.money);
        if (reply.StartsWith("SellShopItemSucceed", StringComparison.Ordinal))
        {
            // Replaying the sale must give the mirror the same balance, including the rows where
            // the sum stops at the largest value.
            world.Mirror.SellShopItem(index, amount);
            Assert.Equal(inventoryAfter, Describe(world.Mirror));
            Assert.Equal(moneyAfter, world.Mirror.money);
        }
    }

    [Fact]
    public void A_jailed_player_is_refused_on_the_server_while_the_mirror_replays_what_the_server_allowed()
    {
        var world = new ItemWorld(baseInventorySize: 2);
        world.Set("Coin:2 _", money: 100);
        // Both sides are jailed until the same moment on the server's clock, so any difference in
        // behaviour comes from the side and not from the state.
        foreach (var player in new[] { world.Player, world.Mirror })
        {
            player.jailFinishTime = world.ServerGame.ServerTime.AddMinutes(5);
        }

        world.Player.BuyShopItem(Weapon, 1, 1);
        world.Player.SellShopItem(0, 1);
        // Index and amount are both invalid here, yet the answer is "Jailed", which shows that
        // jail is checked before the arguments.
        world.Player.BuyShopItem(Weapon, -1, -1);

        Assert.Equal(["TryBuyShopItemFailed Jailed", "TrySellShopItemFailed Jailed", "TryBuyShopItemFailed Jailed"], world.Server.Calls);
        Assert.Equal(("Coin:2 _", 100), (Describe(world.Player), world.Player.money));

        world.Mirror.BuyShopItem(Weapon, 1, 1);
        world.Mirror.SellShopItem(0, 3);
        // The mirror skips the jail check: buying one coin leaves 100 - 10 = 90 and a stack of
        // three, and selling all three adds 12, giving 102. It must not refuse, or it would drift
        // from a server that had already accepted the trade.
        Assert.Equal(("_ _", 102), (Describe(world.Mirror), world.Mirror.money));
    }

    [Fact]
    public void The_money_is_stored_before_the_buy_is_confirmed()
    {
        var world = new ItemWorld(baseInventorySize: 2);
        world.Set("_ _", money: 80);
        world.Player.crimePoints = 7;

        world.Player.BuyShopItem(Weapon, 0, 1);

        // The knife costs 50, so the save already holds 80 - 50 = 30 along with the unchanged 7
        // crime points. The reply comes last, so a buy is not confirmed before its money has been
        // handed to storage.
        Assert.Equal(["SaveCrimePointMoney 7 30", "SetGuildCrimePoint 7", "BuyShopItemSucceed Weapon 0 1"], world.Server.Calls);
    }

    [Fact]
    public void A_failure_to_store_the_money_leaves_a_whole_buy_or_sale_in_memory_and_sends_no_reply()
    {
        var world = new ItemWorld(baseInventorySize: 2);
        world.Set("Coin:2 _", money: 100);
        // The fault stays set for both calls. The recorder throws while the money is being saved,
        // which is after the balance in memory has changed.
        world.Server.StorageFault = new InvalidOperationException("database gone");

        Assert.Throws<InvalidOperationException>(() => world.Player.BuyShopItem(Weapon, 0, 1));
        // The knife is already in the slot and 50 is paid although the call threw. The stock
        // therefore has to change before the money is set, or the player would have paid for
        // nothing.
        Assert.Equal(("Coin:2 Knife:1", 50), (Describe(world.Player), world.Player.money));

        Assert.Throws<InvalidOperationException>(() => world.Player.SellShopItem(0, 2));
        // The sale starts from the 50 left by the failed buy and adds 2 × 4, giving 58 with the
        // coins gone. Replies leaves out the attempted saves, so an empty list means that neither
        // trade was confirmed.
        Assert.Equal(("_ Knife:1", 58), (Describe(world.Player), world.Player.money));
        Assert.Empty(world.Server.Replies());
    }
}
