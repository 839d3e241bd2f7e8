/*
 * Drives Player.PutMoneyBank, where true withdraws and false deposits, and checks the replies and
 * both balances. World sets the money in hand and in the bank and can grant a VIP level that
 * raises the cap. The cap is 50 percent, plus the VIP increaser, of hand and bank money together,
 * so a deposit does not move it.
 */
namespace Corvaine.Game.Tests.Rules;

public class PlayerBankTests
{
    /// <summary>
    /// The level is always part of the content but is granted only for an increaser other than 0.
    /// The balances are assigned directly, which leaves no server call behind, so tests can compare
    /// the full list.
    /// </summary>
    private static ActivityWorld World(int money, int bank, float vipIncreaser = 0)
    {
        var vip = ActivityWorld.Vip(maxMoneyBankIncreaser: vipIncreaser);
        var world = new ActivityWorld(vips: [vip]);
        if (vipIncreaser != 0)
        {
            world.GrantVip(vip);
        }
        world.Player.money = money;
        world.Player.moneyBank = bank;
        return world;
    }

    /// <summary>
    /// With 1000 in all, the cap is 500 without an increaser and 750 with 25. One unit more refuses
    /// the whole deposit instead of filling up the rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 500, true)]
    [InlineData(0f, 501, false)]
    [InlineData(25f, 750, true)]
    [InlineData(25f, 751, false)]
    public void A_deposit_may_fill_the_bank_up_to_its_share_of_all_the_money(float increaser, int amount, bool allowed)
    {
        var world = World(1000, 0, increaser);

        world.Player.PutMoneyBank(false, amount);

        Assert.Equal(allowed ? ["MoneyBankTransferSucceed"] : ["TryMoneyBankTransferFailed bankMoneyMax"], world.Replies);
        Assert.Equal(allowed ? (1000 - amount, amount) : (1000, 0), (world.Player.money, world.Player.moneyBank));
    }

    /// <summary>
    /// After the first deposit 500 and 500 still add up to 1000, so the cap stays 500 and is
    /// already reached.
    /// </summary>
    [Fact]
    public void A_full_bank_refuses_every_further_deposit_and_the_totals_stay()
    {
        var world = World(1000, 0);
        world.Player.PutMoneyBank(false, 500);

        world.Player.PutMoneyBank(false, 1);
        world.Player.PutMoneyBank(false, 100);

        Assert.Equal(["MoneyBankTransferSucceed", "TryMoneyBankTransferFailed bankMoneyMax", "TryMoneyBankTransferFailed bankMoneyMax"], world.Replies);
        Assert.Equal((500, 500), (world.Player.money, world.Player.moneyBank));
    }

    /// <summary>
    /// The amount of 150 lies under the cap but above the 100 in hand, so this refusal comes from
    /// the hand alone.
    /// </summary>
    [Fact]
    public void A_deposit_above_the_money_in_hand_is_refused_even_under_a_high_cap()
    {
        var world = World(100, 0, vipIncreaser: 150); // cap 200

        world.Player.PutMoneyBank(false, 150);

        Assert.Equal(["TryMoneyBankTransferFailed Notenoughtmoney"], world.Replies);
        Assert.Equal((100, 0), (world.Player.money, world.Player.moneyBank));
    }

    /// <summary>
    /// Asking for 301 of 300 is refused, not cut down. The valid withdrawal stores the new balance
    /// of 400 before the success reply and sets lastEarnedMoney to 300.
    /// </summary>
    [Fact]
    public void A_withdrawal_takes_what_the_bank_holds_and_counts_as_earned_money()
    {
        var world = World(100, 300);

        world.Player.PutMoneyBank(true, 301);
        world.Player.PutMoneyBank(true, 300);

        Assert.Equal(["TryMoneyBankTransferFailed Notenoughtmoney", "SaveCrimePointMoney 0 400", "SetGuildCrimePoint 0", "MoneyBankTransferSucceed"], world.Server!.Calls);
        Assert.Equal((400, 0, 300), (world.Player.money, world.Player.moneyBank, world.Player.lastEarnedMoney));
    }

    /// <summary>
    /// A negative amount would turn a deposit into a withdrawal and the reverse. The smallest int
    /// is included because it has no positive counterpart, so negating it overflows.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, -50)]
    [InlineData(false, -50)]
    [InlineData(false, int.MinValue)]
    public void An_amount_of_zero_or_below_is_refused_and_moves_nothing(bool fromBank, int amount)
    {
        var world = World(1000, 200);

        world.Player.PutMoneyBank(fromBank, amount);

        Assert.Equal(["TryMoneyBankTransferFailed Notenoughtmoney"], world.Server!.Calls);
        Assert.Equal((1000, 200, 0), (world.Player.money, world.Player.moneyBank, world.Player.lastEarnedMoney));
    }

    /// <summary>
    /// Jail blocks both directions, and its reason is given although both amounts would otherwise
    /// be fine.
    /// </summary>
    [Fact]
    public void A_jailed_player_cannot_use_the_bank()
    {
        var world = World(1000, 200);
        world.Jail(TimeSpan.FromSeconds(5));

        world.Player.PutMoneyBank(true, 100);
        world.Player.PutMoneyBank(false, 100);

        Assert.Equal(["TryMoneyBankTransferFailed Jailed", "TryMoneyBankTransferFailed Jailed"], world.Server!.Calls);
        Assert.Equal((1000, 200), (world.Player.money, world.Player.moneyBank));
    }

    [Fact]
    public void Balances_near_the_largest_value_neither_wrap_the_cap_nor_lose_money()
    {
        var world = World(int.MaxValue - 5, int.MaxValue - 5);

        // Hand and bank add up to 4294967284, too much for an int, while half of it, 2147483642,
        // fits. The margin of 1000 leaves room for floating point rounding.
        Assert.InRange(world.Player.GetMoneyBankCap(), int.MaxValue - 1000L, int.MaxValue + 1000L);
        world.Player.PutMoneyBank(true, 10); // the hand cannot hold it

        Assert.Equal(["TryMoneyBankTransferFailed Notenoughtmoney"], world.Replies);
        Assert.Equal((int.MaxValue - 5, int.MaxValue - 5), (world.Player.money, world.Player.moneyBank));
    }
}
