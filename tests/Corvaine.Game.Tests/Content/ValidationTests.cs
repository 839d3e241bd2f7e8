/*
 * Covers the corrections that Validate makes to definitions: capping prices, raising stack sizes,
 * clearing the sellable flag of smuggling goods and computing hashes. Most tests call Validate
 * directly; the last shows that building a ContentSet does it too.
 */
using Corvaine.Game.Content;

namespace Corvaine.Game.Tests.Content;

public class ValidationTests
{
    [Theory]
    // buyPrice, sellPrice, maxStack -> sellPrice, maxStack
    [InlineData(100L, 50L, 5, 50L, 5)]
    [InlineData(100L, 200L, 5, 100L, 5)]
    [InlineData(100L, 100L, 0, 100L, 1)]
    [InlineData(0L, 10L, -3, 0L, 1)]
    [InlineData(5_000_000_000L, 4_000_000_000L, 1, 4_000_000_000L, 1)]
    public void Item_validation_caps_sell_price_and_raises_stack_size(long buy, long sell, int maxStack, long expectedSell, int expectedStack)
    {
        // Runs the sub-kinds through the same rules, so an override that skips the shared part
        // would fail.
        foreach (var item in new ScriptableItem[] { new ScriptableItem(), new UsableItem(), new EquipmentItem(), new SmugglingItem() })
        {
            item.name = "Thing";
            item.buyPrice = buy;
            item.sellPrice = sell;
            item.maxStack = maxStack;
            // A deliberately wrong hash: validation must overwrite it from the name, not merely
            // fill in a zero.
            item.hash = 42;

            item.Validate();

            Assert.Equal(expectedSell, item.sellPrice);
            Assert.Equal(expectedStack, item.maxStack);
            Assert.Equal("Thing".GetStableHashCode(), item.hash);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Smuggling_good_is_never_sellable_to_the_shop(bool marked, bool expected)
    {
        var good = new SmugglingItem { name = "Cigars", sellable = marked };
        good.Validate();
        Assert.Equal(expected, good.sellable);
    }

    [Fact]
    public void Other_item_kinds_keep_their_sellable_flag()
    {
        var item = new EquipmentItem { name = "Knife", sellable = true };
        item.Validate();
        Assert.True(item.sellable);
    }

    [Fact]
    public void Content_set_validates_items_and_shop_lists_it_is_built_from()
    {
        var good = new SmugglingItem { name = "Cigars", sellable = true, maxStack = 0 };
        var list = new ScriptableShopList { name = "WeaponShopList", hash = 7 };

        // The constructor changes the passed objects in place, so the result is discarded and the
        // originals are inspected.
        _ = new ContentSet(items: [good], shopLists: [list]);

        Assert.Equal("Cigars".GetStableHashCode(), good.hash);
        Assert.False(good.sellable);
        Assert.Equal(1, good.maxStack);
        // The preset 7 has been replaced by the hash of "WeaponShopList".
        Assert.Equal(-1918421273, list.hash);
    }
}
