/*
 * Checks the per-kind lookup tables that a ContentSet builds from its definitions, keyed by the
 * stable hash of each name. Reading dict triggers the build: a successful table is kept and handed
 * out again, while a clash of names or hashes gives null, writes an error and is tried again on
 * the next read. Contains, TryGet and Get go through the same table, so a failed build makes them
 * act as if the kind had no entries. The tests build small sets in memory and read the outcome
 * from the lookups and a LogCapture.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Tests.TestSupport;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Content;

public class CatalogueTests
{
    /// <summary>A content set in which exactly one kind holds two definitions named "Twin", and a probe of that kind's catalogue.</summary>
    private static (ContentSet Set, Func<ContentSet, bool> Built) SetWithTwins(string kind, ILogger logger) => kind switch
    {
        "ScriptableItems" => (new ContentSet(items: [new ScriptableItem { name = "Twin" }, new EquipmentItem { name = "Twin" }, new ScriptableItem { name = "Other" }], logger: logger), s => s.Items.dict != null),
        "ScriptableEnemy" => (new ContentSet(enemies: [new() { name = "Twin" }, new() { name = "Twin" }], logger: logger), s => s.Enemies.dict != null),
        "ScriptableStory" => (new ContentSet(stories: [new() { name = "Twin" }, new() { name = "Twin" }], logger: logger), s => s.Stories.dict != null),
        "ScriptableRealEstate" => (new ContentSet(realEstates: [new() { name = "Twin" }, new() { name = "Twin" }], logger: logger), s => s.RealEstates.dict != null),
        "ScriptableManagement" => (new ContentSet(managements: [new() { name = "Twin" }, new() { name = "Twin" }], logger: logger), s => s.Managements.dict != null),
        "ScriptableBuff" => (new ContentSet(buffs: [new() { name = "Twin" }, new() { name = "Twin" }], logger: logger), s => s.Buffs.dict != null),
        "ScriptableVIP" => (new ContentSet(vips: [new() { name = "Twin" }, new() { name = "Twin" }], logger: logger), s => s.VIPs.dict != null),
        "ScriptableShopList" => (new ContentSet(shopLists: [new() { name = "Twin" }, new() { name = "Twin" }], logger: logger), s => s.ShopLists.dict != null),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("ScriptableItems")]
    [InlineData("ScriptableEnemy")]
    [InlineData("ScriptableStory")]
    [InlineData("ScriptableRealEstate")]
    [InlineData("ScriptableManagement")]
    [InlineData("ScriptableBuff")]
    [InlineData("ScriptableVIP")]
    [InlineData("ScriptableShopList")]
    public void Duplicate_name_logs_its_line_on_every_access_and_serves_no_catalogue(string kindWord)
    {
        var logger = new LogCapture();
        // The kind word picks the set and is also the word expected in the message, which is why
        // items use the plural "ScriptableItems". The item twins are a ScriptableItem and an
        // EquipmentItem, so names must be unique across item sub-kinds, not just within one class.
        var (set, built) = SetWithTwins(kindWord, logger);
        var expected = (LogLevel.Error, "Resources folder contains multiple " + kindWord + " with the name Twin.");

        Assert.False(built(set));
        // Exactly one line after the first read shows that constructing the set reported nothing;
        // the build and its error belong to the access.
        Assert.Equal([expected], logger.Lines.Select(l => (l.Level, l.Text)));
        Assert.False(built(set));
        // The failure is not remembered: the second read builds again and adds a second identical
        // line.
        Assert.Equal([expected, expected], logger.Lines.Select(l => (l.Level, l.Text)));
    }

    [Fact]
    public void Kind_without_catalogue_behaves_as_empty()
    {
        var set = new ContentSet(items: [new ScriptableItem { name = "Twin" }, new ScriptableItem { name = "Twin" }, new ScriptableItem { name = "Single" }]);
        int single = "Single".GetStableHashCode();

        // "Single" is unique, yet it is unreachable too, because one duplicated name costs the
        // whole kind its table rather than only the clashing entries.
        Assert.False(set.Items.Contains(single));
        Assert.False(set.Items.TryGet(single, out _));
        var ex = Assert.Throws<KeyNotFoundException>(() => set.Items.Get(single));
        Assert.Equal("There is no ScriptableItem with hash=" + single + ". Make sure that all ScriptableItems are in the Resources folder so they are loaded properly.", ex.Message);
        // Definitions is the plain list and does not depend on the table, so the three items,
        // twins included, can still be enumerated.
        Assert.Equal(3, set.Items.Definitions.Count);
    }

    [Fact]
    public void Colliding_hashes_of_different_names_leave_the_catalogue_empty_and_are_logged()
    {
        var logger = new LogCapture();
        // Both names hash to 24215: with seed 23 and factor 31, "Aa" gives (23*31+65)*31+97 and
        // "BB" gives (23*31+66)*31+66. A table keyed by hash cannot hold both.
        var set = new ContentSet(buffs: [new ScriptableBuff { name = "Aa" }, new ScriptableBuff { name = "BB" }], logger: logger);

        Assert.Null(set.Buffs.dict);
        var line = Assert.Single(logger.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("Aa", line.Text);
        Assert.Contains("BB", line.Text);
        Assert.Contains("24215", line.Text);

        // Every access retries the build and reports again.
        Assert.False(set.Buffs.Contains("Aa".GetStableHashCode()));
        Assert.Equal(2, logger.Lines.Count);
    }

    [Fact]
    public void Built_catalogue_maps_name_hashes_to_the_shared_definitions_of_every_item_sub_kind()
    {
        var logger = new LogCapture();
        var plain = new ScriptableItem { name = "Brick" };
        var usable = new UsableItem { name = "Medkit" };
        var equipment = new EquipmentItem { name = "Knife", category = PlayerEquipmentTypes.Weapon };
        var smuggled = new SmugglingItem { name = "Cigars" };
        var set = new ContentSet(items: [plain, usable, equipment, smuggled], logger: logger);

        var first = set.Items.dict;
        Assert.NotNull(first);
        // The same instance on a second read means a successful build is cached, unlike a failed
        // one.
        Assert.Same(first, set.Items.dict);
        // Four sub-kinds of item share one table, and the lookups below return the very objects
        // passed in, not copies.
        Assert.Equal(4, first.Count);
        Assert.Same(equipment, set.Items.Get("Knife".GetStableHashCode()));
        Assert.Same(smuggled, set.Items.Get("Cigars".GetStableHashCode()));
        Assert.True(set.Items.TryGet("Medkit".GetStableHashCode(), out var found));
        Assert.Same(usable, found);
        // The hash depends on letter case, so "knife" does not find "Knife".
        Assert.False(set.Items.Contains("knife".GetStableHashCode()));
        Assert.Empty(logger.Lines);
    }

    [Theory]
    [InlineData(PlayerEquipmentTypes.Weapon, "WeaponShopList")]
    [InlineData(PlayerEquipmentTypes.Bag, "BagShopList")]
    [InlineData(PlayerEquipmentTypes.Head, null)]
    public void Shop_list_of_a_category_is_found_by_category_name_and_suffix(PlayerEquipmentTypes category, string? expected)
    {
        // The third list has eqType Head but is named "HeadShop" instead of "HeadShopList". It is
        // not found, which shows that the lookup goes by name and ignores eqType.
        var set = new ContentSet(shopLists:
        [
            new ScriptableShopList { name = "WeaponShopList", eqType = PlayerEquipmentTypes.Weapon },
            new ScriptableShopList { name = "BagShopList", eqType = PlayerEquipmentTypes.Bag },
            new ScriptableShopList { name = "HeadShop", eqType = PlayerEquipmentTypes.Head },
        ]);

        Assert.Equal(expected, set.ShopListFor(category)?.name);
    }
}
