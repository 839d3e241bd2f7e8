/*
 * Runs ContentLoader.Load against JSON files written to a temporary folder, one file per kind of
 * content. WriteFullSet lays down a valid set whose entries refer to each other by name; the
 * success test follows those references to shared objects and checks defaults and validation. The
 * broken-file cases overwrite one file of that set, so the failure can only come from the replaced
 * text, and expect a ContentLoadException that locates it. Duplicate names are not a load error:
 * they surface later, when the catalogue is read.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Tests.TestSupport;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Game.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>
    /// Also used alone by the missing-files test, so it must not refer to other content.
    /// </summary>
    private const string Buffs = """
        [ { "name": "Adrenaline", "_name": "adrenaline", "buffHour": 1, "attackBonus": 5 } ]
        """;

    /// <summary>
    /// Several values are chosen to be changed on load: Brick sells above its buying price and has
    /// a stack size of 0, and Cigars are marked sellable. Backpack gives its category as a number
    /// and Knife as a name, since both forms are accepted.
    /// </summary>
    private const string Items = """
        [
          { "kind": "ScriptableItem", "name": "Brick", "buyPrice": 10, "sellPrice": 20, "sellable": true, "maxStack": 0, "image": "images/brick.png" },
          { "kind": "UsableItem", "name": "Syringe", "buyPrice": 50, "cooldownBuff": "Adrenaline", "strengthRequirement": 2 },
          { "kind": "UsableItem", "name": "Candy", "cooldownBuff": null },
          { "kind": "EquipmentItem", "name": "Knife", "category": "Weapon", "attackBonus": 3, "strengthBonus": 1.5, "maxStack": 1 },
          { "kind": "EquipmentItem", "name": "Backpack", "category": 7, "inventorySizeBonus": 5 },
          { "kind": "SmugglingItem", "name": "Cigars", "sellable": true, "maxStack": 50 }
        ]
        """;

    /// <summary>
    /// The files depend on each other by name: items need buffs.json, while vips, shoplists and
    /// smuggling need items.json. Renaming an entry here breaks those references and the cases in
    /// BrokenFiles that rely on them.
    /// </summary>
    private static void WriteFullSet(TempFolder folder)
    {
        folder.Write("buffs.json", Buffs);
        folder.Write("items.json", Items);
        folder.Write("enemies.json", """[ { "name": "Pickpocket", "healthRequirement": 5, "jailRate": 12.5 } ]""");
        folder.Write("stories.json", """[ { "name": "Chapter1", "storyNo": 0, "moneyMax": 100 } ]""");
        folder.Write("realestates.json", """[ { "name": "Flat", "buyPrice": 1000, "income": 20 } ]""");
        folder.Write("managements.json", """[ { "name": "Laundry", "buyPrice": 3000, "income": 90 } ]""");
        // Bronze omits the alpha of its colour and Silver the whole colour, which covers both
        // levels of default.
        folder.Write("vips.json", """
            [ { "name": "Bronze", "vipMonth": 1, "vipLvl": 1, "chatMessageColor": { "r": 0.5, "g": 0.25, "b": 0 },
                "bonusItems": [ { "item": "Cigars", "amount": 3 } ] },
              { "name": "Silver", "vipLvl": 2 } ]
            """);
        folder.Write("shoplists.json", """[ { "name": "WeaponShopList", "eqType": "Weapon", "items": [ "Knife", "Brick" ] } ]""");
        folder.Write("smuggling.json", """[ { "item": "Cigars", "priceMin": 100, "priceMax": 200 } ]""");
    }

    [Fact]
    public void Loads_every_kind_resolving_references_by_name_and_validating()
    {
        using var folder = new TempFolder();
        WriteFullSet(folder);

        var set = ContentLoader.Load(folder.Path, NullLogger.Instance);

        var adrenaline = set.Buffs.Get("Adrenaline".GetStableHashCode());
        Assert.Equal(1, adrenaline.buffHour);

        var brick = set.Items.Get("Brick".GetStableHashCode());
        Assert.IsType<ScriptableItem>(brick);
        // The file says 20, but the selling price is capped at the buying price of 10; likewise
        // the stack size of 0 becomes 1.
        Assert.Equal(10, brick.sellPrice);
        Assert.Equal(1, brick.maxStack);
        Assert.Equal("Brick".GetStableHashCode(), brick.hash);
        Assert.Equal("images/brick.png", brick.image);

        var syringe = Assert.IsType<UsableItem>(set.Items.Get("Syringe".GetStableHashCode()));
        // The reference is resolved to the catalogue's own buff object, not to a second one with
        // equal values.
        Assert.Same(adrenaline, syringe.cooldownBuff);
        Assert.Equal(2, syringe.strengthRequirement);
        // An explicit null is a valid way to say "no buff", whereas an unknown buff name is an
        // error.
        Assert.Null(Assert.IsType<UsableItem>(set.Items.Get("Candy".GetStableHashCode())).cooldownBuff);

        var knife = Assert.IsType<EquipmentItem>(set.Items.Get("Knife".GetStableHashCode()));
        Assert.Equal(PlayerEquipmentTypes.Weapon, knife.category);
        Assert.Equal(1.5f, knife.strengthBonus);
        // The number 7 in the file reads as the Bag category.
        Assert.Equal(PlayerEquipmentTypes.Bag, Assert.IsType<EquipmentItem>(set.Items.Get("Backpack".GetStableHashCode())).category);

        var cigars = Assert.IsType<SmugglingItem>(set.Items.Get("Cigars".GetStableHashCode()));
        // Smuggling goods lose the sellable flag during validation, although the file sets it to
        // true.
        Assert.False(cigars.sellable);

        var enemy = set.Enemies.Get("Pickpocket".GetStableHashCode());
        // Neither rank nor attackPeriod is in the file, so -1 and 60 are the defaults for absent
        // fields.
        Assert.Equal(-1, enemy.rank);
        Assert.Equal(60f, enemy.attackPeriod);
        Assert.Equal(12.5f, enemy.jailRate);
        Assert.Equal(0, set.Stories.Get("Chapter1".GetStableHashCode()).storyNo);
        Assert.Equal(20, set.RealEstates.Get("Flat".GetStableHashCode()).income);
        Assert.Equal(90, set.Managements.Get("Laundry".GetStableHashCode()).income);

        var bronze = set.VIPs.Get("Bronze".GetStableHashCode());
        // The missing alpha becomes 1, opaque; a colour left out altogether becomes black, as
        // Silver shows below.
        Assert.Equal(new ColorRgba(0.5f, 0.25f, 0f, 1f), bronze.chatMessageColor);
        var bonus = Assert.Single(bronze.bonusItems);
        Assert.Same(cigars, bonus.item);
        Assert.Equal(3, bonus.amount);
        Assert.Equal(ColorRgba.Black, set.VIPs.Get("Silver".GetStableHashCode()).chatMessageColor);

        var weapons = set.ShopListFor(PlayerEquipmentTypes.Weapon);
        Assert.NotNull(weapons);
        // The hash is not in the file; it is computed from the name while the set is built.
        Assert.Equal(-1918421273, weapons.hash);
        // The order in the file is kept, and a shop list may mix equipment with plain items.
        Assert.Equal([knife, brick], weapons.items);

        // Smuggling entries have no name of their own and no catalogue; they are a plain list that
        // points at items.
        var market = Assert.Single(set.SmugglingItemDatas);
        Assert.Same(cigars, market.item);
        Assert.Equal((100, 200), (market.priceMin, market.priceMax));
    }

    [Fact]
    public void Missing_files_are_empty_kinds()
    {
        using var folder = new TempFolder();
        folder.Write("buffs.json", Buffs);

        var set = ContentLoader.Load(folder.Path, NullLogger.Instance);

        Assert.Single(set.Buffs.Definitions);
        Assert.Empty(set.Items.Definitions);
        // An absent file gives a built but empty table. That differs from null, which marks a
        // table that could not be built.
        Assert.NotNull(set.Items.dict);
        Assert.Empty(set.VIPs.Definitions);
        Assert.Empty(set.SmugglingItemDatas);
    }

    /// <summary>
    /// Each row holds the file to replace, its new text and the fragments the message must contain.
    /// Entries are counted from zero, so the second one is "entry 1". The entry's name follows in
    /// brackets when it is known, and smuggling rows use their item name for it. Where the name is
    /// missing or the entry is not an object, the index is followed directly by a colon.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        { "items.json", """[ { "kind": "ScriptableItem", "name": "Brick", ] """, ["items.json", "malformed JSON"] },
        { "items.json", """{ "name": "Brick" }""", ["items.json", "array"] },
        { "items.json", """[ { "kind": "ScriptableItem", "name": "Brick" }, { "kind": "ScriptableItem", "buyPrice": 3 } ]""", ["items.json, entry 1:", "\"name\""] },
        { "items.json", """[ { "kind": "ScriptableItem", "name": "Brick" }, 7 ]""", ["items.json, entry 1:", "object"] },
        { "items.json", """[ { "kind": "Gun", "name": "Colt" } ]""", ["items.json, entry 0 (\"Colt\")", "unknown kind \"Gun\""] },
        { "items.json", """[ { "name": "Colt" } ]""", ["items.json, entry 0 (\"Colt\")", "\"kind\""] },
        { "items.json", """[ { "kind": "UsableItem", "name": "Pill", "cooldownBuff": "Nirvana" } ]""", ["items.json, entry 0 (\"Pill\")", "\"Nirvana\""] },
        { "items.json", """[ { "kind": "ScriptableItem", "name": "Brick", "cooldownBuff": "Adrenaline" } ]""", ["items.json, entry 0 (\"Brick\")", "cooldownBuff"] },
        { "items.json", """[ { "kind": "ScriptableItem", "name": "Brick", "buyPrise": 5 } ]""", ["items.json, entry 0 (\"Brick\")", "buyPrise"] },
        { "items.json", """[ { "kind": "EquipmentItem", "name": "Knife", "category": "Sword" } ]""", ["items.json, entry 0 (\"Knife\")", "Sword"] },
        { "items.json", """[ { "kind": "ScriptableItem", "name": "Brick", "buyPrice": "cheap" } ]""", ["items.json, entry 0 (\"Brick\")", "cheap"] },
        { "shoplists.json", """[ { "name": "WeaponShopList", "items": [ "Knife", "Rifle" ] } ]""", ["shoplists.json, entry 0 (\"WeaponShopList\")", "\"Rifle\""] },
        { "vips.json", """[ { "name": "Gold", "bonusItems": [ { "item": "Caviar", "amount": 1 } ] } ]""", ["vips.json, entry 0 (\"Gold\")", "\"Caviar\""] },
        { "vips.json", """[ { "name": "Gold", "bonusItems": [ { "item": "Knife", "amount": -1 } ] } ]""", ["vips.json, entry 0 (\"Gold\")", "amount"] },
        { "smuggling.json", """[ { "item": "Cigars", "priceMin": 1, "priceMax": 2 }, { "item": "Rum", "priceMin": 1, "priceMax": 2 } ]""", ["smuggling.json, entry 1 (\"Rum\")", "does not exist"] },
        { "smuggling.json", """[ { "priceMin": 1, "priceMax": 2 } ]""", ["smuggling.json, entry 0:", "\"item\""] },
        { "enemies.json", """[ { "name": "Thug", "rank": 1.5 } ]""", ["enemies.json, entry 0 (\"Thug\")"] },
        // Beyond 64 bits the JSON reader hands over a big integer, which must read as out of range too.
        { "items.json", """[ { "kind": "ScriptableItem", "name": "Brick", "buyPrice": 99999999999999999999999 } ]""", ["items.json, entry 0 (\"Brick\")", "out of range"] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_stops_loading_with_a_message_naming_file_and_entry(string fileName, string text, string[] expectedFragments)
    {
        using var folder = new TempFolder();
        WriteFullSet(folder);
        // Overwrites one file of the complete set, so references into the other files still
        // resolve and only the intended fault remains.
        var path = folder.Write(fileName, text);

        var ex = Assert.Throws<ContentLoadException>(() => ContentLoader.Load(folder.Path, NullLogger.Instance));

        // The exception carries the full path as a property, and its message begins with that
        // path.
        Assert.Equal(path, ex.File);
        Assert.StartsWith(path, ex.Message);
        foreach (var fragment in expectedFragments)
        {
            Assert.Contains(fragment, ex.Message);
        }
    }

    [Fact]
    public void Loaded_duplicates_are_reported_by_the_catalogue_not_the_loader()
    {
        using var folder = new TempFolder();
        folder.Write("enemies.json", """[ { "name": "Thug" }, { "name": "Thug" } ]""");
        var logger = new LogCapture();

        // Loading must succeed here: two entries with one name are well formed, and uniqueness is
        // checked by the catalogue.
        var set = ContentLoader.Load(folder.Path, logger);

        Assert.Null(set.Enemies.dict);
        // A single line after one read of dict shows that the loader itself had logged nothing.
        Assert.Equal("Resources folder contains multiple ScriptableEnemy with the name Thug.", Assert.Single(logger.Lines).Text);
    }
}
