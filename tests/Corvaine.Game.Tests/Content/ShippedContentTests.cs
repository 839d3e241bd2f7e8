/*
 * Guards the real content folder of the repository, so a mistake in a data file fails here rather
 * than in play. The set is loaded once into a static field and shared by the tests, which only
 * read it. They check that the catalogues build, that the amounts and price ladders are as agreed,
 * and that pictures and English terms exist for what the data refers to. Two tests also create a
 * GameManager to compare content and tuning with the rules.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Tests.TestSupport;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;

namespace Corvaine.Game.Tests.Content;

/// <summary>The content set that ships with the game loads, is complete and is playable from the start.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Must stay above Content: static fields are initialised in the order they are written, and
    /// the load below needs this logger to exist already.
    /// </summary>
    private static readonly LogCapture Log = new();
    /// <summary>
    /// If loading throws, the type initialiser fails and the tests of this class fail with it,
    /// whichever file was at fault.
    /// </summary>
    private static readonly ContentSet Content = ContentLoader.Load(RepositoryPaths.Content, Log);

    [Fact]
    public void Every_catalogue_builds_without_duplicates()
    {
        Assert.NotNull(Content.Items.dict);
        Assert.NotNull(Content.Enemies.dict);
        Assert.NotNull(Content.Stories.dict);
        Assert.NotNull(Content.RealEstates.dict);
        Assert.NotNull(Content.Managements.dict);
        Assert.NotNull(Content.Buffs.dict);
        Assert.NotNull(Content.VIPs.dict);
        Assert.NotNull(Content.ShopLists.dict);
        // Checked last because tables are built when dict is read, so a duplicate would be logged
        // only by the lines above.
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Has_the_promised_amount_of_content()
    {
        var enemies = Content.Enemies.Definitions;
        Assert.True(enemies.Count >= 12);
        // Rank -1 is what an enemy gets when its file gives no rank.
        Assert.Contains(enemies, e => e.rank == -1);
        Assert.True(enemies.Select(e => e.rank).Distinct().Count() >= 6, "crime targets spread over story ranks");
        // Requires story numbers 0 to 9 exactly once; a gap, a repeat or an eleventh story fails,
        // but the order in the file does not matter.
        Assert.Equal(Enumerable.Range(0, 10), Content.Stories.Definitions.Select(s => s.storyNo).Order());
        Assert.Equal(8, Content.RealEstates.Definitions.Count);
        Assert.Equal(8, Content.Managements.Definitions.Count);
        Assert.Equal(3, Content.Buffs.Definitions.Count);
        Assert.Equal(3, Content.VIPs.Definitions.Count);
        Assert.Equal(6, Content.SmugglingItemDatas.Count);
        Assert.All(Content.SmugglingItemDatas, s => Assert.IsType<SmugglingItem>(s.item));
        // Both comparisons are strict, so a good with a fixed price, such as 100 to 100, is
        // rejected.
        Assert.All(Content.SmugglingItemDatas, s => Assert.True(s.priceMin > 0 && s.priceMax > s.priceMin));
    }

    [Theory]
    [InlineData(PlayerEquipmentTypes.Weapon)]
    [InlineData(PlayerEquipmentTypes.Head)]
    [InlineData(PlayerEquipmentTypes.Chest)]
    [InlineData(PlayerEquipmentTypes.Hands)]
    [InlineData(PlayerEquipmentTypes.Legs)]
    [InlineData(PlayerEquipmentTypes.Feet)]
    [InlineData(PlayerEquipmentTypes.Bag)]
    public void Each_category_has_a_shop_list_of_rising_items(PlayerEquipmentTypes category)
    {
        var list = Content.ShopListFor(category);
        Assert.NotNull(list);
        // The list was found by its name, so its eqType field has to be checked separately for
        // agreement.
        Assert.Equal(category, list.eqType);
        Assert.InRange(list.items.Count, 3, 5);
        // The cast throws if a list contains anything but equipment, which the loader itself would
        // accept.
        var gear = list.items.Cast<EquipmentItem>().ToList();
        Assert.All(gear, g => Assert.Equal(category, g.category));
        for (int i = 1; i < gear.Count; i++)
        {
            Assert.True(gear[i].buyPrice > gear[i - 1].buyPrice, $"{gear[i].name} costs more than {gear[i - 1].name}");
            // Only the sum of the two requirements may not fall. Going from strength 5 and
            // intelligence 0 to 2 and 4 is fine, as 5 rises to 6. Equal sums pass too, unlike
            // equal prices.
            Assert.True(gear[i].strengthRequirement + gear[i].intelligenceRequirement
                >= gear[i - 1].strengthRequirement + gear[i - 1].intelligenceRequirement, $"{gear[i].name} asks at least as much");
        }
    }

    [Fact]
    public void A_new_character_can_afford_its_first_weapon_and_armour()
    {
        var gm = new GameManager(new FakeTimeProvider(), runsServer: true);
        // The first entry is the cheapest, given the rising prices checked above, so this compares
        // the lowest outlay for both pieces together. No tuning file is applied here: the start
        // money is the GameManager's own value.
        var weapon = Content.ShopListFor(PlayerEquipmentTypes.Weapon)!.items[0];
        var armour = Content.ShopListFor(PlayerEquipmentTypes.Chest)!.items[0];
        Assert.True(weapon.buyPrice + armour.buyPrice <= gm.playerStartMoney);
    }

    [Fact]
    public void Tuning_has_sixteen_ascending_grades_and_full_training_tables()
    {
        var gm = new GameManager(new FakeTimeProvider(), runsServer: true);
        // Applies the shipped tuning files without configuration overrides, so the assertions
        // below judge the files.
        TuningLoader.Apply(gm, RepositoryPaths.Content, configuration: null);
        // Grades must be listed in enum order from 0 to 15, with none missing or repeated.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (PlayerGrade)i), gm.gradePoints.Select(g => g.grade));
        Assert.Equal(0, gm.gradePoints[0].point);
        // Pairs each grade with its successor, 15 pairs for 16 grades, and requires strictly more
        // points; equal thresholds would fail.
        Assert.True(gm.gradePoints.Zip(gm.gradePoints.Skip(1)).All(p => p.First.point < p.Second.point));
        Assert.Equal(6, gm.trainGainRates.Count);
        Assert.Equal(6, gm.trainMoneyRates.Count);
        Assert.Equal(6, gm.trainHealthRates.Count);
    }

    [Fact]
    public void Every_definition_has_its_picture()
    {
        var images = Content.Items.Definitions.Select(d => (d.name, d.image))
            .Concat(Content.Enemies.Definitions.Select(d => (d.name, d.image)))
            .Concat(Content.Stories.Definitions.Select(d => (d.name, d.image)))
            .Concat(Content.RealEstates.Definitions.Select(d => (d.name, d.image)))
            .Concat(Content.Managements.Definitions.Select(d => (d.name, d.image)))
            .Concat(Content.Buffs.Definitions.Select(d => (d.name, d.image)))
            .Concat(Content.VIPs.Definitions.Select(d => (d.name, d.image)));
        // Image paths are relative to the content folder. An empty path fails as well, because it
        // leads to the folder and File.Exists is false for a directory.
        Assert.All(images, d => Assert.True(File.Exists(Path.Combine(RepositoryPaths.Content, d.image)), $"{d.name}: {d.image}"));
    }

    [Fact]
    public void Every_display_name_and_description_has_an_english_term()
    {
        var terms = JObject.Parse(File.ReadAllText(Path.Combine(RepositoryPaths.Content, "terms", "en.json")));
        // Items are looked up by name alone, while the other kinds use _name and description as
        // term keys.
        var keys = Content.Items.Definitions.Select(d => d.name)
            .Concat(Content.Enemies.Definitions.SelectMany(d => new[] { d._name, d.description }))
            .Concat(Content.Stories.Definitions.SelectMany(d => new[] { d._name, d.description }))
            .Concat(Content.RealEstates.Definitions.SelectMany(d => new[] { d._name, d.description }))
            .Concat(Content.Managements.Definitions.SelectMany(d => new[] { d._name, d.description }))
            .Concat(Content.Buffs.Definitions.SelectMany(d => new[] { d._name, d.description }))
            .Concat(Content.VIPs.Definitions.SelectMany(d => new[] { d._name, d.description }));
        // A missing term reads as null and so fails in the same way as a blank one.
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace((string?)terms[k]), $"term {k}"));
    }
}
