/*
 * Pins the values a new GameManager holds before any tuning is applied. Scalars and chat channels
 * are looked up by field name through reflection, so one theory serves many fields. Further tests
 * check that the tables start empty, that the rank thresholds give each rank the intended rights,
 * and that no two holders share channels or tables.
 */
using Corvaine.Game.Guilds;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Tuning;

public class GameManagerDefaultsTests
{
    private static GameManager NewGame() => new(new FakeTimeProvider(), runsServer: true);

    /// <summary>
    /// Keys must match the field names letter for letter, odd spellings included. Values must also
    /// have the field's type, since they are compared as boxed objects: a boxed 10 does not equal a
    /// boxed 10f.
    /// </summary>
    public static TheoryData<string, object> ScalarDefaults => new()
    {
        { "minPasswordLenght", 6 },
        { "playerInventorySize", 15 },
        { "regenerationMinute", 10f },
        { "regenerationHealth", 5 },
        { "arenaHealthRequirement", 10 },
        { "arenaAttackPeriod", 300f },
        { "arenaWinCrimePoints", 15 },
        { "taxCollectPeriod", 6f },
        { "baseMoneyJailSeconds", 3f },
        { "bribeSuccessRate", 29 },
        { "escapeFromPrisonRate", -1 },
        { "GuildCapacity", 10 },
        { "GuildNoticeMaxLength", 50 },
        { "GuildCreationPrice", 10000 },
        { "GuildNameMaxLength", 20 },
        { "GuildInviteMinRank", GuildRank.Vice },
        { "GuildKickMinRank", GuildRank.Vice },
        { "GuildPromoteMinRank", GuildRank.Master },
        { "GuildNotifyMinRank", GuildRank.Vice },
        { "playerStartMoney", 1500 },
        { "stealMoneyAttackTime", 900f },
        { "freeEnergy", 20 },
        { "freeMoneyRatio", 1 },
        { "smugglingItemChangeMinMinute", 15 },
        { "smugglingItemChangeMaxMinute", 30 },
    };

    [Theory]
    [MemberData(nameof(ScalarDefaults))]
    public void Scalar_field_has_its_default(string field, object expected)
    {
        // GetField finds public fields only, with exact case. A renamed field, or one turned into
        // a property, gives null and fails the test here with an exception.
        var value = typeof(GameManager).GetField(field)!.GetValue(NewGame());
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("whisper", "/w", "(TO)", "(FROM)")]
    [InlineData("local", "", "", "")]
    [InlineData("guild", "/g", "(Guild)", "(Guild)")]
    [InlineData("info", "", "(Info)", "(Info)")]
    public void Chat_channel_has_its_default(string field, string command, string identifierOut, string identifierIn)
    {
        var channel = (ChannelInfo)typeof(GameManager).GetField(field)!.GetValue(NewGame())!;
        Assert.Equal((command, identifierOut, identifierIn), (channel.command, channel.identifierOut, channel.identifierIn));
    }

    [Fact]
    public void Tables_without_default_start_empty()
    {
        var game = NewGame();
        Assert.Empty(game.gradePoints);
        Assert.Empty(game.trainGainRates);
        Assert.Empty(game.trainMoneyRates);
        Assert.Empty(game.trainHealthRates);
    }

    [Theory]
    [InlineData(GuildRank.Member, false, false, false, false)]
    [InlineData(GuildRank.Vice, true, true, true, false)]
    [InlineData(GuildRank.Master, true, true, true, true)]
    public void Default_rank_thresholds_let_a_vice_invite_kick_and_notify_and_only_the_master_promote(
        GuildRank rank, bool invite, bool kick, bool notify, bool promote)
    {
        var game = NewGame();
        // A threshold is the lowest rank allowed, so the check is "at least". It rests on the
        // numeric order Member, Vice, Master: Vice passes a Vice threshold but not the Master one
        // for promoting. Reordering the enum would change who holds which right.
        Assert.Equal(invite, (byte)rank >= (byte)game.GuildInviteMinRank);
        Assert.Equal(kick, (byte)rank >= (byte)game.GuildKickMinRank);
        Assert.Equal(notify, (byte)rank >= (byte)game.GuildNotifyMinRank);
        Assert.Equal(promote, (byte)rank >= (byte)game.GuildPromoteMinRank);
    }

    [Fact]
    public void Each_holder_has_its_own_channels_and_tables()
    {
        var first = NewGame();
        var second = NewGame();
        // Edits one holder in place; if the defaults were shared static objects, the second holder
        // would see "/tell" and the added rate.
        first.whisper.command = "/tell";
        first.trainGainRates.Add(1);
        Assert.Equal("/w", second.whisper.command);
        Assert.Empty(second.trainGainRates);
    }
}
