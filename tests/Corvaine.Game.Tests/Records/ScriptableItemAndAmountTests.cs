/*
 * Pins how ScriptableItemAndAmount changes its amount: both methods limit n, apply the result and
 * return it, so the caller learns how much really moved.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Records;

public class ScriptableItemAndAmountTests
{
    /// <summary>
    /// The limits for n are 0 and maxStack - amount. With 8 of 10 there is room for 2, so asking
    /// for 5 returns 2. With 12 of 10 the room is -2: n = 3 exceeds it and becomes -2, while n = -1
    /// meets the lower limit and becomes 0.
    /// </summary>
    [Theory]
    // maxStack, amount, n -> returned, amount after
    [InlineData(10, 8, 5, 2, 10)]
    [InlineData(10, 8, 1, 1, 9)]
    [InlineData(10, 8, 2, 2, 10)]
    [InlineData(10, 0, 0, 0, 0)]
    [InlineData(10, 8, -1, 0, 8)]
    [InlineData(10, 12, 3, -2, 10)]   // above the stack size: the negative room, shrinking to maxStack
    [InlineData(10, 12, 0, -2, 10)]
    [InlineData(10, 12, -1, 0, 12)]   // the lower bound is tested first
    [InlineData(1, 0, int.MaxValue, 1, 1)]
    public void IncreaseAmount_adds_up_to_the_room_left(int maxStack, int amount, int n, int expectedReturn, int expectedAmount)
    {
        var slot = new ScriptableItemAndAmount(new ScriptableItem { name = "Brick", maxStack = maxStack }, amount);
        Assert.Equal(expectedReturn, slot.IncreaseAmount(n));
        Assert.Equal(expectedAmount, slot.amount);
    }

    /// <summary>
    /// The upper limit is the amount held: taking 5 from 3 returns 3 and leaves 0, and a negative n
    /// adds nothing.
    /// </summary>
    [Theory]
    // amount, n -> returned, amount after
    [InlineData(3, 5, 3, 0)]
    [InlineData(3, 2, 2, 1)]
    [InlineData(3, -1, 0, 3)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(3, 0, 0, 3)]
    public void DecreaseAmount_takes_up_to_what_the_slot_holds(int amount, int n, int expectedReturn, int expectedAmount)
    {
        var slot = new ScriptableItemAndAmount(new ScriptableItem { name = "Brick", maxStack = 10 }, amount);
        Assert.Equal(expectedReturn, slot.DecreaseAmount(n));
        Assert.Equal(expectedAmount, slot.amount);
    }

    [Fact]
    public void IncreaseAmount_on_a_slot_without_item_is_an_error()
    {
        // The room depends on the item's maxStack, so a slot without an item has no limit to
        // apply.
        Assert.Throws<InvalidOperationException>(() => new ScriptableItemAndAmount().IncreaseAmount(1));
    }
}
