/*
 * Tests buying holdings and collecting their income. The tests work through the nested Holdings
 * class, which builds a world with one definition of either kind and passes each operation to the
 * player method for the chosen kind. State is prepared with Hold, which writes to the player's
 * list directly, or with Buy and Add, which go through the rule. The tests then move the clock
 * where time matters and compare money, unit count, collection time and replies.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Tests.TestSupport;

namespace Corvaine.Game.Tests.Rules;

/// <summary>Properties and businesses follow one rule with their own lists and replies; every case runs for both kinds.</summary>
public class PlayerPropertyTests
{
    /// <summary>
    /// The strings do double duty: Holdings compares them to pick the kind, and the tests splice
    /// them into the expected reply names, so their spelling must match both.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "RealEstate", "Management" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_purchase_at_exactly_the_money_succeeds_and_one_more_is_refused(string kind)
    {
        var shop = new Holdings(kind, buyPrice: 1000, income: 100);
        shop.World.Player.money = 1000;

        shop.Buy();

        // A price equal to the balance leaves 0, and the first purchase starts the collection
        // clock at the current time.
        Assert.Equal((0, 1, shop.World.Now), (shop.World.Player.money, shop.Count, shop.LastCollectTime));
        Assert.Equal([$"Buy{kind}Succeed {shop.Hash}"], shop.World.Replies);

        // One short of the price: neither the unit count nor the buy counter may move.
        shop.World.Player.money = 999;
        shop.Buy();

        Assert.Equal((999, 1), (shop.World.Player.money, shop.Count));
        Assert.Equal($"TryBuy{kind}Failed Notenoughtmoney", shop.World.Replies[^1]);
        Assert.Equal(1, shop.BuyCounter);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_further_unit_keeps_the_collection_clock_and_the_next_collection_pays_for_both(string kind)
    {
        var shop = new Holdings(kind, buyPrice: 10, income: 100);
        shop.World.Player.money = 100;
        shop.Buy();
        var firstBought = shop.World.Now;
        shop.World.Clock.Advance(TimeSpan.FromHours(1));

        // The second purchase joins the existing record and leaves its time alone. Two purchases
        // at 10 take the 100 down to the 80 used below.
        shop.Buy();
        Assert.Equal((2, firstBought), (shop.Count, shop.LastCollectTime));

        shop.World.Clock.Advance(TimeSpan.FromHours(5)); // 18:30, the next six-hour block
        // The first purchase at 12:30 lies in the block from 12:00 to 18:00, so by 18:30 a new
        // block has begun. Both units are paid in full, 2 × 100, although the second was bought an
        // hour later.
        shop.Collect();

        Assert.Equal(80 + 200, shop.World.Player.money);
        Assert.Equal(shop.World.Now, shop.LastCollectTime);
        Assert.Equal($"Get{kind}IncomeSucceed {shop.Hash}", shop.World.Replies[^1]);
        // One collection is counted however many units it pays for, while the money counter takes
        // the full 200.
        Assert.Equal((1L, 200L), shop.IncomeCounters);
    }

    [Theory]
    [InlineData("RealEstate", 3, 100, 0f, 300)]
    [InlineData("RealEstate", 3, 100, 10f, 330)]
    [InlineData("Management", 1, 33, 5f, 34)] // 34.65 rounds down
    [InlineData("Management", 3, 100, 10f, 330)]
    [InlineData("RealEstate", 100_000, 100_000, 0f, int.MaxValue)] // 10^10 would wrap in 32 bits
    public void A_collection_pays_every_unit_raised_by_the_vip_increaser(string kind, int count, int income, float increaser, int expected)
    {
        var shop = new Holdings(kind, buyPrice: 10, income: income, incomeIncreaser: increaser);
        // Seven hours is longer than a block, so income is due whatever the time of day.
        shop.Hold(count, collectedAt: shop.World.Now.AddHours(-7));
        // With an increaser of 0 no level is granted, so those rows cover a player without VIP.
        if (increaser != 0)
        {
            shop.World.GrantVip(shop.World.Content.VIPs.Definitions[0]);
        }

        shop.Collect();

        Assert.Equal(expected, shop.World.Player.money);
        // The balance started at 0, so it must equal the amount. GetIncomeAmount applies the
        // increase and the limit itself: 3 × 100 raised by 10 percent is 330.
        Assert.Equal(expected, shop.World.Player.GetIncomeAmount(count, income));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_collection_before_the_next_block_is_answered_with_the_hash_and_pays_nothing(string kind)
    {
        var shop = new Holdings(kind, buyPrice: 10, income: 100);
        shop.World.SetTime(TestClock.Utc(2026, 3, 11, 5, 59, 0));
        shop.Hold(1, collectedAt: TestClock.Utc(2026, 3, 11, 5, 0, 0));

        shop.Collect();

        Assert.Equal(0, shop.World.Player.money);
        Assert.Equal(TestClock.Utc(2026, 3, 11, 5, 0, 0), shop.LastCollectTime);
        Assert.Equal([$"Get{kind}IncomeNotDue {shop.Hash}"], shop.World.Replies);

        // Blocks begin at fixed hours, so 06:00 is due just one hour after 05:00. The second
        // Collect finds the time already moved to 06:00 and pays nothing.
        shop.World.SetTime(TestClock.Utc(2026, 3, 11, 6, 0, 0));
        shop.Collect();
        shop.Collect();

        Assert.Equal(100, shop.World.Player.money);
        Assert.Equal([$"Get{kind}IncomeSucceed {shop.Hash}", $"Get{kind}IncomeNotDue {shop.Hash}"], shop.World.Replies.Skip(1));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_collection_of_a_definition_not_held_is_answered_with_its_hash(string kind)
    {
        var shop = new Holdings(kind, buyPrice: 10, income: 100);

        // Nothing is held, so there is no collection time to compare and the answer is Failed
        // instead of NotDue.
        shop.Collect();

        Assert.Equal([$"Get{kind}IncomeFailed {shop.Hash}"], shop.World.Replies);
        Assert.Equal(0, shop.World.Player.money);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_jailed_player_can_neither_buy_nor_collect(string kind)
    {
        var shop = new Holdings(kind, buyPrice: 10, income: 100);
        shop.World.Player.money = 100;
        // Enough money and a day-old collection leave jail as the one reason to refuse either
        // call.
        shop.Hold(1, collectedAt: shop.World.Now.AddDays(-1));
        shop.World.Jail(TimeSpan.FromMinutes(1));

        shop.Buy();
        shop.Collect();

        Assert.Equal([$"TryBuy{kind}Failed Jailed", $"TryGet{kind}IncomeFailed Jailed"], shop.World.Replies);
        Assert.Equal((100, 1), (shop.World.Player.money, shop.Count));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Adding_on_the_client_reports_the_first_unit_apart_from_further_ones(string kind)
    {
        var shop = new Holdings(kind, buyPrice: 10, income: 100, withServer: false);
        var earlier = shop.World.Now.AddHours(-3);

        shop.Add(earlier, 1);
        // The later time of this call is dropped: its units join the existing record, giving 1 + 2
        // = 3 with the earlier time.
        shop.Add(shop.World.Now, 2);

        Assert.Equal(["BuyManagementFirst 1", "BuyManagement 1"], shop.World.Client!.Calls);
        Assert.Equal((3, earlier), (shop.Count, shop.LastCollectTime));
    }

    /// <summary>One kind of holding with the operations of its rule.</summary>
    private sealed class Holdings
    {
        /// <summary>
        /// Set once in the constructor and consulted by the members below; a string other than
        /// RealEstate selects management.
        /// </summary>
        private readonly bool _realEstate;
        private readonly ScriptableRealEstate _property;
        private readonly ScriptableManagement _business;

        public Holdings(string kind, int buyPrice, int income, float incomeIncreaser = 0, bool withServer = true)
        {
            _realEstate = kind == "RealEstate";
            _property = new ScriptableRealEstate { name = "Flat", buyPrice = buyPrice, income = income };
            _business = new ScriptableManagement { name = "Laundry", buyPrice = buyPrice, income = income };
            // The definitions must exist first, because the world takes them in here. It gets
            // either a server or a client, so the counter properties below need withServer to be
            // true.
            World = new ActivityWorld(
                realEstates: [_property],
                managements: [_business],
                vips: [ActivityWorld.Vip(incomeIncreaser: incomeIncreaser)],
                withServer: withServer,
                withClient: !withServer);
        }

        public ActivityWorld World { get; }

        public int Hash => (_realEstate ? _property.name : _business.name).GetStableHashCode();

        /// <summary>
        /// Single throws when the list is empty or holds two records, so reading the count also
        /// checks that units of one definition share a record.
        /// </summary>
        public int Count => _realEstate ? World.Player.realEstates.Single().count : World.Player.managements.Single().count;

        public DateTime LastCollectTime =>
            _realEstate ? World.Player.realEstates.Single().lastCollectTime : World.Player.managements.Single().lastCollectTime;

        public long BuyCounter => _realEstate ? World.Server!.Counters.totalRealEstateBuy : World.Server!.Counters.totalManagementBuy;

        public (long Count, long Money) IncomeCounters => _realEstate
            ? (World.Server!.Counters.totalRealEstateIncomeCount, World.Server.Counters.totalRealEstateIncomeMoney)
            : (World.Server!.Counters.totalManagementIncomeCount, World.Server.Counters.totalManagementIncomeMoney);

        public void Buy()
        {
            if (_realEstate)
            {
                World.Player.BuyRealEstate(_property);
            }
            else
            {
                World.Player.BuyManagement(_business);
            }
        }

        public void Collect()
        {
            if (_realEstate)
            {
                World.Player.GetIncomeRealEstate(_property);
            }
            else
            {
                World.Player.GetIncomeManagement(_business);
            }
        }

        public void Add(DateTime lastCollectTime, int count)
        {
            if (_realEstate)
            {
                World.Player.AddRealEstate(new RealEstate(_property, lastCollectTime), count);
            }
            else
            {
                World.Player.AddManagement(new Management(_business, lastCollectTime), count);
            }
        }

        /// <summary>
        /// Puts the record straight into the list, past the purchase rule, so no money is taken, no
        /// reply is recorded and collectedAt can lie in the past.
        /// </summary>
        public void Hold(int count, DateTime collectedAt)
        {
            if (_realEstate)
            {
                World.Player.realEstates.Add(new RealEstate(_property, collectedAt, count));
            }
            else
            {
                World.Player.managements.Add(new Management(_business, collectedAt, count));
            }
        }
    }
}
