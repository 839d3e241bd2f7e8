/*
 * Tests who may do what in a guild, and what the guild record itself guarantees. The rules take
 * names, find the ranks in the member list and compare them with thresholds from a GameManager, so
 * the tests build a small guild and try names against it. Rules with a requester and a target are
 * checked as full tables of pairs, so a permission granted by mistake fails as surely as one that
 * is missing. The rest covers the master property, the JSON form of a guild and the check of guild
 * names.
 */
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Tests.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Guilds;

public class GuildPermissionTests
{
    // A guild with every rank twice but the master, and a name that is in no guild.
    private static readonly string[] Names = ["Ann", "Vic", "Val", "Mem", "Moe", "Out"];

    /// <summary>
    /// Builds a fresh guild on each call, because several tests remove members or change ranks.
    /// Those tests use list positions, so the order matters: Ann is 0, Vic 1 and Moe 4.
    /// </summary>
    private static Guild FiveMembers() => new()
    {
        name = "Owls",
        notice = "",
        members =
        [
            new("Ann", 0, true, GuildRank.Master),
            new("Vic", 0, true, GuildRank.Vice),
            new("Val", 0, false, GuildRank.Vice),
            new("Mem", 0, true, GuildRank.Member),
            new("Moe", 0, false, GuildRank.Member),
        ],
        appliedPlayers = [],
    };

    private static GameManager Tuning(GuildRank promoteMinRank = GuildRank.Master) =>
        new(new FakeTimeProvider(), runsServer: true) { GuildPromoteMinRank = promoteMinRank };

    /// <summary>
    /// Holds 30 pairs, six names times five others, written as "requester&gt;target". It reads
    /// Names while being initialised, so it must stay declared below it.
    /// </summary>
    private static readonly string[] EveryoneButSelf =
        Names.SelectMany(r => Names.Where(t => t != r).Select(t => r + ">" + t)).ToArray();

    /// <summary>
    /// Lists the allowed pairs for a rule and a promote rank; a pair not listed must be refused.
    /// The invite row keeps 15 pairs, those requested by Ann, Vic or Val, even where the target is
    /// already a member.
    /// </summary>
    public static TheoryData<string, GuildRank, string[]> TwoNameTables => new()
    {
        { "kick", GuildRank.Master, ["Ann>Vic", "Ann>Val", "Ann>Mem", "Ann>Moe", "Vic>Mem", "Vic>Moe", "Val>Mem", "Val>Moe"] },
        { "promote", GuildRank.Master, ["Ann>Mem", "Ann>Moe"] },
        { "demote", GuildRank.Master, ["Ann>Vic", "Ann>Val"] },
        { "invite", GuildRank.Master, EveryoneButSelf.Where(p => p.StartsWith("Ann", StringComparison.Ordinal) || p.StartsWith('V')).ToArray() },
        // A promote rank of Vice lets a vice demote the other vice and even the master, but promote nobody:
        // a member raised to vice would not stay below the vice's own rank.
        { "promote", GuildRank.Vice, ["Ann>Mem", "Ann>Moe"] },
        { "demote", GuildRank.Vice, ["Ann>Vic", "Ann>Val", "Vic>Ann", "Vic>Val", "Val>Ann", "Val>Vic"] },
        { "kick", GuildRank.Vice, ["Ann>Vic", "Ann>Val", "Ann>Mem", "Ann>Moe", "Vic>Mem", "Vic>Moe", "Val>Mem", "Val>Moe"] },
    };

    [Theory]
    [MemberData(nameof(TwoNameTables))]
    public void Two_name_rules_allow_exactly_the_listed_pairs(string rule, GuildRank promoteMinRank, string[] allowed)
    {
        var guild = FiveMembers();
        var tuning = Tuning(promoteMinRank);
        var actual = new List<string>();
        // Tries all 36 pairs, including a name acting on itself, which no row allows.
        foreach (var r in Names)
        {
            foreach (var t in Names)
            {
                bool result = rule switch
                {
                    "kick" => guild.CanKick(r, t, tuning),
                    "promote" => guild.CanPromote(r, t, tuning),
                    "demote" => guild.CanDemote(r, t, tuning),
                    "invite" => guild.CanInvite(r, t, tuning),
                    _ => throw new ArgumentException(rule),
                };
                if (result)
                {
                    actual.Add(r + ">" + t);
                }
            }
        }
        // Sorting both sides makes the order of the table irrelevant and leaves missing or extra
        // pairs as the only differences.
        Assert.Equal(allowed.Order(), actual.Order());
    }

    [Fact]
    public void One_name_rules_by_rank()
    {
        var guild = FiveMembers();
        var tuning = Tuning();
        // The master is absent because a master cannot leave, and Out because it is not a member.
        Assert.Equal(["Vic", "Val", "Mem", "Moe"], Names.Where(n => guild.CanLeave(n)));
        Assert.Equal(["Ann", "Vic", "Val"], Names.Where(n => guild.CanNotify(n, tuning)));
        Assert.DoesNotContain(Names, n => guild.CanTerminate(n));
    }

    [Fact]
    public void Only_a_lone_master_may_dissolve()
    {
        var guild = FiveMembers();
        // Leaves Ann and Vic, so one remaining vice is enough to block dissolving; removing index
        // 1 then leaves Ann alone.
        guild.members!.RemoveRange(2, 3);
        Assert.False(guild.CanTerminate("Ann"));
        guild.members.RemoveAt(1);
        Assert.True(guild.CanTerminate("Ann"));
        Assert.False(guild.CanTerminate("ann"));

        // A lone entry that is no longer the master does not make its holder the master.
        guild.members[0].rank = GuildRank.Vice;
        Assert.False(guild.CanTerminate("Ann"));
    }

    [Fact]
    public void Names_that_differ_in_case_are_other_names()
    {
        var guild = FiveMembers();
        var tuning = Tuning();
        // With the right spelling these requests from Ann are allowed, so only the letter case can
        // cause the refusals.
        Assert.False(guild.CanKick("Ann", "mem", tuning));
        Assert.False(guild.CanPromote("Ann", "MEM", tuning));
        Assert.False(guild.CanDemote("Ann", "vic", tuning));
        Assert.False(guild.CanLeave("vic"));
        Assert.False(guild.CanNotify("ann", tuning));
        // The invite rule does not look at the target, so only the requester's name must match.
        Assert.True(guild.CanInvite("Ann", "ann", tuning));
        Assert.False(guild.CanInvite("ann", "Bob", tuning));
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    public void Invitations_stop_at_the_capacity(int memberCount, bool allowed)
    {
        var guild = FiveMembers();
        // Fills the guild with plain members up to the wanted size. The limit is ten: with nine
        // there is room for one more, with ten there is none, and a guild already above the limit
        // is refused as well.
        while (guild.members!.Count < memberCount)
        {
            guild.members.Add(new("Extra" + guild.members.Count, 0, false, GuildRank.Member));
        }
        var tuning = Tuning();
        Assert.Equal(allowed, guild.CanInvite("Ann", "Out", tuning));
        Assert.Equal(allowed, guild.CanInvite("Vic", "Out", tuning));
    }

    [Fact]
    public void Every_rule_refuses_a_record_without_members()
    {
        // Uses Member as the promote threshold, so a refusal to promote or demote does not come
        // from a strict rank setting.
        var tuning = Tuning(GuildRank.Member);
        foreach (var guild in new[] { Guild.Empty, new Guild { name = "Owls" } })
        {
            Assert.False(guild.CanLeave("Ann"));
            Assert.False(guild.CanTerminate("Ann"));
            Assert.False(guild.CanNotify("Ann", tuning));
            Assert.False(guild.CanInvite("Ann", "Bob", tuning));
            Assert.False(guild.CanKick("Ann", "Bob", tuning));
            Assert.False(guild.CanPromote("Ann", "Bob", tuning));
            Assert.False(guild.CanDemote("Ann", "Bob", tuning));
        }
    }

    [Fact]
    public void Master_is_the_first_master_entry_null_when_demoted_and_empty_without_members()
    {
        var guild = FiveMembers();
        Assert.Equal("Ann", guild.master);
        guild.members![0].rank = GuildRank.Vice;
        // A guild that has members but no master gives null, while the empty record below gives an
        // empty string; callers have to expect both.
        Assert.Null(guild.master);
        guild.members[4].rank = GuildRank.Master;
        // The property follows the current ranks instead of remembering a name, so raising Moe
        // changes it at once.
        Assert.Equal("Moe", guild.master);
        Assert.Equal("", Guild.Empty.master);
    }

    [Fact]
    public void A_new_guild_holds_its_creator_as_online_master_and_travels_without_the_online_list()
    {
        var world = new PlayerWorld();
        var creator = world.Player;
        creator.charName = "Ann";
        creator.crimePoints = 7;
        var applied = new List<string>();

        var guild = new Guild(creator, "Night_Owls2", applied, 0, 0);

        // The guild keeps the list it was given, so later changes to that list show up in the
        // guild.
        Assert.Same(applied, guild.appliedPlayers);
        Assert.Equal([creator], guild.onlineMembers!);
        // The creator's points go into the member entry while the guild's own total stays 0. Ranks
        // are written as numbers, with master as 2, and the computed master name is included.
        Assert.Equal(
            """{"name":"Night_Owls2","notice":"","crimePoints":0,"money":0,"members":[{"name":"Ann","crimePoints":7,"online":true,"rank":2}],"appliedPlayers":[],"master":"Ann"}""",
            WireJson.Write(guild));
    }

    /// <summary>
    /// The default limit is 20 characters: the 20-letter name passes and the one with 21 fails.
    /// Letters and digits outside ASCII, such as the full-width O, are refused, so Unicode-wide
    /// character classes would not do. The "Owls\n" row matters because a regex ending in $ also
    /// matches before a final line break.
    /// </summary>
    [Theory]
    [InlineData("Night_Owls2", true)]
    [InlineData("a", true)]
    [InlineData("_", true)]
    [InlineData("ABCDEFGHIJ0123456789", true)]
    [InlineData("ABCDEFGHIJ0123456789_", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Night Owls", false)]
    [InlineData("Night-Owls", false)]
    [InlineData("Nacht_Eulen_ü", false)]
    [InlineData("Ｏwls", false)]
    [InlineData("Owls\n", false)]
    [InlineData("\nOwls", false)]
    [InlineData("Owls'; DROP TABLE guilds;--", false)]
    [InlineData("٣Owls", false)]
    public void Guild_names_are_ascii_words_up_to_the_maximum_length(string? name, bool valid)
    {
        Assert.Equal(valid, Guild.IsValidGuildName(name, Tuning()));
    }

    [Fact]
    public void The_maximum_name_length_comes_from_the_tuning()
    {
        var tuning = Tuning();
        // Three characters pass and four fail, so the limit is inclusive and is read from the
        // tuning at the time of the call.
        tuning.GuildNameMaxLength = 3;
        Assert.True(Guild.IsValidGuildName("abc", tuning));
        Assert.False(Guild.IsValidGuildName("abcd", tuning));
        // Length is counted before the pattern runs, so an enormous name costs no matching time.
        Assert.False(Guild.IsValidGuildName(new string('a', 1_000_000), tuning));
    }
}
