/*
 * Pins the name hash to fixed numbers, because stored values depend on it: "a" gives 23*31+97 =
 * 810, and longer names wrap around into negative values.
 */
using Corvaine.Game.Content;

namespace Corvaine.Game.Tests.Content;

public class StableHashTests
{
    [Theory]
    [InlineData("", 23)]
    [InlineData("a", 810)]
    [InlineData("abc", 781547)]
    [InlineData("Knife", 731115726)]
    [InlineData("WeaponShopList", -1918421273)]
    [InlineData("The Long Night of the Harbour Warehouse Raid", -153009546)]
    [InlineData("é€😀", 37992989)] // the emoji counts as two UTF-16 code units
    public void Hash_is_the_fixed_value_stored_in_the_database(string name, int expected)
    {
        Assert.Equal(expected, name.GetStableHashCode());
    }

    [Fact]
    public void Different_names_can_share_a_hash()
    {
        // The catalogue must cope with this; see CatalogueTests.
        Assert.Equal("Aa".GetStableHashCode(), "BB".GetStableHashCode());
    }

    [Fact]
    public void FindDuplicates_lists_each_repeated_key_once_in_first_occurrence_order()
    {
        var names = new[] { "b", "a", "c", "a", "b", "b", "A" };
        // "b" leads because it occurs first, although "a" is the first to repeat; "A" counts as a
        // different key.
        Assert.Equal(["b", "a"], names.FindDuplicates(n => n));
    }
}
