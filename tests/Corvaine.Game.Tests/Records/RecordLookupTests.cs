/*
 * Checks how the records Item, RealEstate, Management, Buff and VIP reach their shared
 * definitions. A record carries the hash of a definition's name; Data looks it up in the
 * ContentSet passed in, and methods such as Name and Image give values of the definition found.
 * The lookups run against one ContentSet with a single definition of each kind. A hash that it
 * does not hold raises KeyNotFoundException with a message for that kind.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Records;

public class RecordLookupTests
{
    /// <summary>
    /// The sell price is above the buy price, so the 300 expected from SellPrice shows that the
    /// stored 900 is not passed on and the buy price is the limit.
    /// </summary>
    private static readonly ScriptableItem Knife = new EquipmentItem { name = "Knife", buyPrice = 300, sellPrice = 900, sellable = true, image = "images/knife.png" };
    private static readonly ScriptableRealEstate Flat = new() { name = "Flat", image = "images/flat.png" };
    private static readonly ScriptableManagement Laundry = new() { name = "Laundry", image = "images/laundry.png" };
    private static readonly ScriptableBuff Rage = new() { name = "Rage", image = "images/rage.png" };
    private static readonly ScriptableVIP Gold = new() { name = "Gold", image = "images/gold.png" };
    private static readonly ContentSet Content = new(items: [Knife], realEstates: [Flat], managements: [Laundry], buffs: [Rage], vips: [Gold]);

    [Fact]
    public void Records_find_their_shared_definition_and_its_derived_values()
    {
        var item = new Item(Knife);
        // Same compares references, so the record must return the very object in the set and not
        // an equal copy.
        Assert.Same(Knife, item.Data(Content));
        Assert.Equal(("Knife", 300L, 300L, true, "images/knife.png"),
            (item.Name(Content), item.BuyPrice(Content), item.SellPrice(Content), item.Sellable(Content), item.Image(Content)));

        var property = new RealEstate(Flat, DateTime.UnixEpoch);
        Assert.Same(Flat, property.Data(Content));
        Assert.Equal(("Flat", "images/flat.png"), (property.Name(Content), property.Image(Content)));
        var business = new Management(Laundry, DateTime.UnixEpoch);
        Assert.Equal(("Laundry", "images/laundry.png"), (business.Name(Content), business.Image(Content)));
        var buff = new Buff(Rage, DateTime.UnixEpoch);
        Assert.Equal(("Rage", "images/rage.png"), (buff.Name(Content), buff.Image(Content)));
        var vip = new VIP(Gold, DateTime.UnixEpoch);
        Assert.Equal(("Gold", "images/gold.png"), (vip.Name(Content), vip.Image(Content)));
    }

    [Fact]
    public void Hash_comes_from_the_definition_name_never_from_a_stored_field()
    {
        // The record must compute its hash from "Brick"; taking over the definition's field would
        // give 12345.
        var stale = new ScriptableItem { name = "Brick", hash = 12345 };
        Assert.Equal("Brick".GetStableHashCode(), new Item(stale).hash);
    }

    /// <summary>
    /// Pairs each message with a lookup that receives the content set. Some go through Name or
    /// Image, to show that these fail with the same error as Data. Hash 0 is what a record holds
    /// before it is filled. The item message says "all ScriptableItems" where the others repeat the
    /// singular, so a template that only swaps the kind would not match.
    /// </summary>
    public static TheoryData<string, Func<ContentSet, object>> UnknownHashes => new()
    {
        { "There is no ScriptableItem with hash=-77. Make sure that all ScriptableItems are in the Resources folder so they are loaded properly.", c => new Item { hash = -77 }.Data(c) },
        { "There is no ScriptableItem with hash=0. Make sure that all ScriptableItems are in the Resources folder so they are loaded properly.", c => new Item().Name(c) },
        { "There is no ScriptableRealEstate with hash=5. Make sure that all ScriptableRealEstate are in the Resources folder so they are loaded properly.", c => new RealEstate { hash = 5 }.Data(c) },
        { "There is no ScriptableManagement with hash=5. Make sure that all ScriptableManagement are in the Resources folder so they are loaded properly.", c => new Management { hash = 5 }.Name(c) },
        { "There is no ScriptableBuff with hash=2147483647. Make sure that all ScriptableBuff are in the Resources folder so they are loaded properly.", c => new Buff { hash = int.MaxValue }.Data(c) },
        { "There is no ScriptableVIP with hash=-2147483648. Make sure that all ScriptableVIP are in the Resources folder so they are loaded properly.", c => new VIP { hash = int.MinValue }.Image(c) },
    };

    [Theory]
    [MemberData(nameof(UnknownHashes))]
    public void Unknown_hash_fails_with_the_kinds_key_not_found_message(string expected, Func<ContentSet, object> lookup)
    {
        // The delegate delays the lookup until Assert.Throws can catch its exception, which must
        // be KeyNotFoundException itself and not a derived type.
        var ex = Assert.Throws<KeyNotFoundException>(() => lookup(Content));
        Assert.Equal(expected, ex.Message);
    }
}
