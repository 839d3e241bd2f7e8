/*
 * Covers trades in which goods are named by their index in a price list. xUnit creates a new
 * instance for each case, so the constructor gives each one a fresh world with the same three
 * prices, while the static item definitions are shared and only read. The tests set money or
 * stock, call BuySmugglingItem or SellSmugglingItem, and compare replies, balance and stock, since
 * a refused trade must leave the last two unchanged. The client test has no server and takes
 * prices from the player's own smugglingItems list.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Rules;

/// <summary>Buying and selling smuggling goods at the listed prices, on the server and replayed on the client's mirror.</summary>
public sealed class PlayerSmugglingTests
{
    /// <summary>
    /// A stack of 2 makes small trades span several slots, while the 1000 of Watches lets large
    /// amounts fit.
    /// </summary>
    private static readonly SmugglingItem Cigars = new() { name = "Cigars", maxStack = 2 };
    private static readonly SmugglingItem Watches = new() { name = "Watches", maxStack = 1000 };
    private static readonly ScriptableItem Bread = new() { name = "Bread", maxStack = 10 };

    private readonly ActivityWorld _world = new(items: [Cigars, Watches, Bread]);

    private Player Player => _world.Player;

    public PlayerSmugglingTests()
    {
        _world.Server!.PriceList.AddRange(Prices(50, 65_537, 7));
    }

    // Index 0: Cigars, 1: Watches, 2: Bread (listed by mistake: not a smuggling good).
    private static IEnumerable<ScriptableItemAndPrice> Prices(int cigars, int watches, int bread) =>
    [
        new(Cigars.name.GetStableHashCode(), cigars),
        new(Watches.name.GetStableHashCode(), watches),
        new(Bread.name.GetStableHashCode(), bread),
    ];

    /// <summary>
    /// Keeps the trade replies and drops other recorded calls, such as the saving of money after a
    /// successful trade.
    /// </summary>
    private List<string> Replies() =>
        _world.Server!.Calls.Where(c => c.Contains("SmugglingItems", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Buying_with_exactly_the_cost_succeeds_and_one_short_is_refused()
    {
        Player.money = 150;
        // 3 × 50 is exactly the 150 held. With stacks of 2 the units take two slots.
        Player.BuySmugglingItem(0, 3);

        Assert.Equal(0, Player.money);
        Assert.Equal(3, Player.InventoryCountItem(Cigars));
        Assert.Equal(["BuySmugglingItemsSucceed 0 3"], Replies());

        var poorer = new ActivityWorld(items: [Cigars, Watches, Bread]);
        poorer.Server!.PriceList.AddRange(Prices(50, 1, 1));
        poorer.Player.money = 149;
        poorer.Player.BuySmugglingItem(0, 3);

        Assert.Equal(149, poorer.Player.money);
        Assert.Equal(0, poorer.Player.InventoryCountItem(Cigars));
        // The full call list is compared here, so a refusal must not save anything either.
        Assert.Equal(["BuySmugglingItemsFailed Notenoughtmoney"], poorer.Server.Calls);
        Assert.Contains(poorer.Server.Log.Lines, l => l is { Level: LogLevel.Error, Text: "5" });
    }

    [Theory]
    // 65,536 × 65,537 wraps to 65,536 in 32 bits, which this player could pay.
    [InlineData(65_536, 100_000)]
    // 2 × 2,147,483,647 wraps to −2, which would pay the buyer.
    [InlineData(2, int.MaxValue)]
    public void A_cost_beyond_32_bits_is_refused_like_too_little_money(int amount, int money)
    {
        _world.Server!.PriceList[1] = new ScriptableItemAndPrice(Watches.name.GetStableHashCode(), amount == 2 ? int.MaxValue : 65_537);
        Player.money = money;
        Player.inventory.Clear();
        // 65,536 units at 1000 a stack need 66 slots, so 70 leave room. With too few slots the
        // same reply would come from lack of room and the cost check would go untested.
        Player.inventory.AddRange(Enumerable.Range(0, 70).Select(_ => new ScriptableItemAndAmount(null, 0)));

        Player.BuySmugglingItem(1, amount);

        Assert.Equal(money, Player.money);
        Assert.Equal(0, Player.InventoryCountItem(Watches));
        Assert.Equal(["BuySmugglingItemsFailed Notenoughtmoney"], Replies());
    }

    [Fact]
    public void More_units_than_the_inventory_holds_are_refused()
    {
        Player.money = 1_000_000;
        // With 15 slots this is 30, and 31 units cost 1,550, well within the money. Lack of room
        // is thus what refuses the purchase, although the reply names money.
        int room = Player.inventory.Count * Cigars.maxStack;

        Player.BuySmugglingItem(0, room + 1);

        Assert.Equal(1_000_000, Player.money);
        Assert.Equal(["BuySmugglingItemsFailed Notenoughtmoney"], Replies());
    }

    /// <summary>
    /// The list has indexes 0 to 2, so 3 is the first outside it. These requests get no reply at
    /// all. A negative amount would otherwise make a negative cost and raise the balance.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(3, 1)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(0, 0)]
    [InlineData(0, -5)]
    public void A_bad_index_or_a_non_positive_buy_is_ignored(int index, int amount)
    {
        Player.money = 1000;
        Player.BuySmugglingItem(index, amount);
        Assert.Empty(_world.Server!.Calls);
        Assert.Equal(1000, Player.money);
    }

    [Fact]
    public void A_jailed_player_can_neither_buy_nor_sell()
    {
        Player.money = 1000;
        _world.Jail(TimeSpan.FromMinutes(1));

        Player.BuySmugglingItem(0, 1);
        // No cigars are held, yet the answer is Jailed, so the jail check comes before the count.
        Player.SellSmugglingItem(0, 1);

        Assert.Equal(["TryBuySmugglingItemsFailed Jailed", "TrySellSmugglingItemsFailed Jailed"], Replies());
        Assert.Equal(1000, Player.money);
    }

    [Fact]
    public void Selling_across_two_stacks_needs_every_unit_and_empties_both()
    {
        Player.InventoryAddItem(Cigars, 2);
        Player.InventoryAddItem(Bread, 1);
        // The first stack is full at 2, so these units go to a new slot behind the bread.
        Player.InventoryAddItem(Cigars, 2);
        Assert.Equal([2, 1, 2], Player.inventory.Where(s => s.amount > 0).Select(s => s.amount));
        Player.money = 7;

        // Five are asked for and four held: the sale is refused whole, not filled in part.
        Player.SellSmugglingItem(0, 5);
        Assert.Equal(4, Player.InventoryCountItem(Cigars));
        Assert.Equal(7, Player.money);

        Player.SellSmugglingItem(0, 4);
        Assert.Equal(0, Player.InventoryCountItem(Cigars));
        Assert.Equal(1, Player.InventoryCountItem(Bread));
        Assert.Equal(7 + 4 * 50, Player.money);
        Assert.Equal(["SellSmugglingItemsFailed notenoughtcount", "SellSmugglingItemsSucceed 0 4"], Replies());
    }

    /// <summary>
    /// Bread is listed and held in sufficient number, but it is not a SmugglingItem, and that alone
    /// refuses it. Unlike a purchase, a sale of zero or fewer units is answered.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "notSellable")]
    [InlineData(0, 0, "notenoughtcount")]
    [InlineData(0, -1, "notenoughtcount")]
    public void A_sale_of_something_else_or_of_no_units_is_refused(int index, int amount, string reason)
    {
        Player.InventoryAddItem(Bread, 3);
        Player.InventoryAddItem(Cigars, 1);

        Player.SellSmugglingItem(index, amount);

        Assert.Equal(["SellSmugglingItemsFailed " + reason], Replies());
        Assert.Equal((3, 1, 0), (Player.InventoryCountItem(Bread), Player.InventoryCountItem(Cigars), Player.money));
    }

    [Fact]
    public void A_sale_whose_proceeds_do_not_fit_the_balance_is_refused_and_keeps_the_goods()
    {
        // Two units bring 4,294,967,294, more than an int balance can hold. Cutting the proceeds
        // to the limit would take the goods for less than their price, so the sale is refused.
        _world.Server!.PriceList[1] = new ScriptableItemAndPrice(Watches.name.GetStableHashCode(), int.MaxValue);
        Player.InventoryAddItem(Watches, 2);
        Player.money = 0;

        Player.SellSmugglingItem(1, 2);

        Assert.Equal(["SellSmugglingItemsFailed Notenoughtmoney"], Replies());
        Assert.Equal((2, 0), (Player.InventoryCountItem(Watches), Player.money));
    }

    [Fact]
    public void A_listed_hash_without_a_definition_fails_the_request()
    {
        _world.Server!.PriceList[0] = new ScriptableItemAndPrice(12345, 1);
        Player.money = 100;
        // The definition lookup throws before money moves, and the exception reaches the caller
        // instead of turning into a reply.
        Assert.Throws<KeyNotFoundException>(() => Player.BuySmugglingItem(0, 1));
        Assert.Throws<KeyNotFoundException>(() => Player.SellSmugglingItem(0, 1));
        Assert.Equal(100, Player.money);
    }

    [Fact]
    public void The_client_replays_a_trade_on_its_copy_of_the_list()
    {
        var client = new ActivityWorld(items: [Cigars, Watches, Bread], withServer: false, withClient: true);
        var mirror = client.Player;
        mirror.smugglingItems = Prices(40, 1, 1).ToList();
        mirror.money = 200;
        // The jail check is the server's: a reply the server already sent is replayed whatever the mirror thinks.
        client.Jail(TimeSpan.FromMinutes(1));

        mirror.BuySmugglingItem(0, 3);
        Assert.Equal((80, 3), (mirror.money, mirror.InventoryCountItem(Cigars)));

        // A trade reads the list as it stands at that moment: the purchase cost 3 × 40, and the
        // sale now brings 3 × 60, taking 80 to 260.
        mirror.smugglingItems = Prices(60, 1, 1).ToList();
        mirror.SellSmugglingItem(0, 3);
        Assert.Equal((260, 0), (mirror.money, mirror.InventoryCountItem(Cigars)));
        Assert.Contains("SmugglingItem 3", client.Client!.Calls);
    }
}
