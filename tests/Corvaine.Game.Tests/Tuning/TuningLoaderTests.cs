/*
 * Checks how TuningLoader lays settings over the defaults of a GameManager. Apply reads
 * tuning.json from a folder and then the "Tuning" section of the configuration, so the
 * configuration wins; ApplyConfiguration does the second step alone. Each test builds a fresh
 * holder, applies its input and reads the fields back. Bad input must end in a
 * ContentLoadException whose message points to the file or key at fault.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Tests.TestSupport;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Tuning;

public class TuningLoaderTests
{
    /// <summary>
    /// Grades appear both by name and by number, since the loader takes either form: 1 is read as
    /// Grade1.
    /// </summary>
    private const string TuningJson = """
        {
          "gradePoints": [ { "grade": "Grade0", "point": 0 }, { "grade": 1, "point": 100 }, { "grade": "Grade2", "point": 400 } ],
          "trainGainRates": [ 1, 2, 3, 4, 5, 6 ],
          "trainMoneyRates": [ 10, 20, 30, 40, 50, 60 ],
          "trainHealthRates": [ 5, 5, 6, 6, 7, 7 ],
          "GuildCapacity": 11,
          "regenerationMinute": 2.5,
          "GuildPromoteMinRank": "Vice",
          "whisper": { "command": "/t", "identifierOut": "(To)", "identifierIn": "(From)" }
        }
        """;

    private static GameManager NewGame() => new(new FakeTimeProvider(), runsServer: true);

    /// <summary>
    /// Builds an in-memory configuration in which colons separate the levels of a key, as in
    /// "Tuning:guild:command".
    /// </summary>
    private static IConfiguration Config(params (string Key, string Value)[] pairs) =>
        new ConfigurationBuilder().AddInMemoryCollection(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value))).Build();

    [Fact]
    public void File_supplies_tables_and_overrides_then_configuration_overrides_the_file()
    {
        using var folder = new TempFolder();
        folder.Write("tuning.json", TuningJson);
        var game = NewGame();

        // GuildCapacity passes through all three layers: 10 by default, 11 from the file, 12 from
        // the configuration. The arena period skips the file, and its decimal point must be read
        // the same under any machine culture.
        TuningLoader.Apply(game, folder.Path, Config(("Tuning:GuildCapacity", "12"), ("Tuning:arenaAttackPeriod", "150.5")));

        Assert.Equal([(PlayerGrade.Grade0, 0), (PlayerGrade.Grade1, 100), (PlayerGrade.Grade2, 400)], game.gradePoints.Select(g => (g.grade, g.point)));
        Assert.Equal([1, 2, 3, 4, 5, 6], game.trainGainRates);
        Assert.Equal([10, 20, 30, 40, 50, 60], game.trainMoneyRates);
        Assert.Equal([5, 5, 6, 6, 7, 7], game.trainHealthRates);
        Assert.Equal(12, game.GuildCapacity);
        Assert.Equal(150.5f, game.arenaAttackPeriod);
        Assert.Equal(2.5f, game.regenerationMinute);
        Assert.Equal(GuildRank.Vice, game.GuildPromoteMinRank);
        Assert.Equal(("/t", "(To)", "(From)"), (game.whisper.command, game.whisper.identifierOut, game.whisper.identifierIn));
        // Named in neither source, so it keeps its default.
        Assert.Equal(1500, game.playerStartMoney);
    }

    [Fact]
    public void Configuration_sets_scalars_enums_channel_parts_and_lists()
    {
        var game = NewGame();

        // Keys match in any letter case, as "guildcapacity" shows. The list entries are given with
        // index 1 before index 0 to prove that the index sets the order. The "Other" key lies
        // outside the section and must have no effect.
        TuningLoader.ApplyConfiguration(game, Config(
            ("Tuning:guildcapacity", "7"),
            ("Tuning:GuildKickMinRank", "Master"),
            ("Tuning:GuildInviteMinRank", "0"),
            ("Tuning:guild:command", "/c"),
            ("Tuning:trainGainRates:1", "20"),
            ("Tuning:trainGainRates:0", "10"),
            ("Tuning:gradePoints:0:grade", "Grade3"),
            ("Tuning:gradePoints:0:point", "999"),
            ("Other:GuildCapacity", "99")));

        Assert.Equal(7, game.GuildCapacity);
        Assert.Equal(GuildRank.Master, game.GuildKickMinRank);
        // The text "0" is accepted as the number of a rank.
        Assert.Equal(GuildRank.Member, game.GuildInviteMinRank);
        // Setting one part of a channel leaves its other parts at their defaults.
        Assert.Equal(("/c", "(Guild)"), (game.guild.command, game.guild.identifierOut));
        Assert.Equal([10, 20], game.trainGainRates);
        Assert.Equal((PlayerGrade.Grade3, 999), (game.gradePoints[0].grade, game.gradePoints[0].point));
    }

    [Fact]
    public void Missing_file_changes_nothing()
    {
        using var folder = new TempFolder();
        var game = NewGame();
        // The folder is empty and the configuration null; both are allowed and leave the defaults
        // standing.
        TuningLoader.Apply(game, folder.Path, configuration: null);
        Assert.Equal(10, game.GuildCapacity);
        Assert.Empty(game.gradePoints);
    }

    /// <summary>
    /// Unlike configuration keys, names in the file are case-sensitive: "guildCapacity" is refused
    /// with a hint at the right spelling. The other cases cover an unknown name, a member that may
    /// not be tuned, a fraction for an integer, a rank that does not exist, a misspelt inner name,
    /// null for a list, a root that is not an object, and cut-off JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "GuildCapacty": 3 }""", "\"GuildCapacty\"")]
    [InlineData("""{ "guildCapacity": 3 }""", "did you mean \"GuildCapacity\"")]
    [InlineData("""{ "serverMinusClientTimeSpan": "00:10:00" }""", "\"serverMinusClientTimeSpan\"")]
    [InlineData("""{ "GuildCapacity": "many" }""", "\"GuildCapacity\"")]
    [InlineData("""{ "GuildCapacity": 2.5 }""", "\"GuildCapacity\"")]
    [InlineData("""{ "GuildKickMinRank": "Boss" }""", "\"GuildKickMinRank\"")]
    [InlineData("""{ "GuildKickMinRank": 9 }""", "\"GuildKickMinRank\"")]
    [InlineData("""{ "gradePoints": [ { "grade": "Grade1", "points": 3 } ] }""", "\"gradePoints\"")]
    [InlineData("""{ "trainGainRates": null }""", "\"trainGainRates\"")]
    [InlineData("""[ 1, 2 ]""", "object")]
    [InlineData("""{ "GuildCapacity": 3, """, "malformed JSON")]
    public void Bad_tuning_file_is_an_error_naming_the_member(string json, string expectedFragment)
    {
        using var folder = new TempFolder();
        var path = folder.Write("tuning.json", json);

        var ex = Assert.Throws<ContentLoadException>(() => TuningLoader.Apply(NewGame(), folder.Path, null));

        // The full path has to come first, so the reader knows which file to open before reading
        // what is wrong in it.
        Assert.StartsWith(path, ex.Message);
        Assert.Contains(expectedFragment, ex.Message);
    }

    /// <summary>
    /// For a bad key below a channel or list, the expected text reaches only to the member, such as
    /// "Tuning:whisper". Rank 7 is a number without a defined rank, and 3.5 does not fit an
    /// integer.
    /// </summary>
    [Theory]
    [InlineData("Tuning:GuildCapacty", "3", "Tuning:GuildCapacty")]
    [InlineData("Tuning:GuildCapacity", "3.5", "Tuning:GuildCapacity")]
    [InlineData("Tuning:GuildKickMinRank", "7", "Tuning:GuildKickMinRank")]
    [InlineData("Tuning:whisper:colour", "red", "Tuning:whisper")]
    [InlineData("Tuning:trainGainRates:x", "1", "Tuning:trainGainRates")]
    public void Bad_configuration_key_is_an_error_naming_the_key(string key, string value, string expectedFragment)
    {
        var ex = Assert.Throws<ContentLoadException>(() => TuningLoader.ApplyConfiguration(NewGame(), Config((key, value))));
        Assert.Contains(expectedFragment, ex.Message);
    }
}
