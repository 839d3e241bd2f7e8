/*
 * Builds a one-player world in which tests run activity rules such as crimes, stories and bribes.
 * The constructor packs the given content into a ContentSet and passes it to RulesWorld, which
 * makes the clock, game manager, recording sides and player. A test creates content with the
 * static factories, hands it to the constructor, arranges the player and clock, and queues draws
 * on Script before calling a rule. It then reads the outcome from the player and from the
 * recording server.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tests.TestSupport;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Tests.Rules;

/// <summary>A world for the activity rules: a clock at a fixed UTC time, content built in code, a recording server with scripted draws.</summary>
internal sealed class ActivityWorld : RulesWorld
{
    /// <summary>
    /// The grade table goes in through the base's configure callback, which runs before the player
    /// is built, so the player never sees a game manager without it. The parts function counts only
    /// when withServer is true; left null, the player gets the whole recording server.
    /// </summary>
    public ActivityWorld(
        IEnumerable<ScriptableEnemy>? enemies = null,
        IEnumerable<ScriptableStory>? stories = null,
        IEnumerable<ScriptableRealEstate>? realEstates = null,
        IEnumerable<ScriptableManagement>? managements = null,
        IEnumerable<ScriptableVIP>? vips = null,
        IEnumerable<ScriptableItem>? items = null,
        bool withServer = true,
        bool withClient = false,
        Func<RecordingServer, ServerParts>? parts = null)
        : base(
            new ContentSet(
                items: items, enemies: enemies, stories: stories, realEstates: realEstates, managements: managements, vips: vips),
            withServer,
            withClient,
            game => game.gradePoints =
            [
                new GradePoint { grade = PlayerGrade.Grade0, point = 0 },
                new GradePoint { grade = PlayerGrade.Grade1, point = 100 },
                new GradePoint { grade = PlayerGrade.Grade2, point = 500 },
            ],
            parts)
    {
    }

    /// <summary>
    /// Follows the fake clock, so a value read before SetTime is stale after it.
    /// </summary>
    public DateTime Now => GameManager.ServerTime;

    /// <summary>
    /// Needs withServer: without a server this throws a NullReferenceException.
    /// </summary>
    public ScriptedRandomSource Script => Server!.Script;

    /// <summary>The replies the rules sent, without the storage calls of the money setters.</summary>
    public List<string> Replies => Server!.ActivityReplies;

    /// <summary>
    /// Stores an absolute finish time: five minutes granted at 12:30 ends at 12:35, and moving the
    /// clock later shortens what is left.
    /// </summary>
    public void Jail(TimeSpan left) => Player.jailFinishTime = Now + left;

    /// <summary>
    /// The level ends an hour after the current time, so moving the clock further than that passes
    /// its end.
    /// </summary>
    public void GrantVip(ScriptableVIP level) => Player.vip = new VIP(level, Now.AddHours(1));

    /// <summary>Moves the clock to a UTC time of the world's day (or later), for schedules.</summary>
    public void SetTime(DateTime utc) => Clock.SetUtcNow(new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)));

    /// <summary>
    /// The money and crime point ranges limit what a test can script, because ScriptedRandomSource
    /// throws on a value outside the range a rule asks for.
    /// </summary>
    public static ScriptableEnemy Enemy(
        string name = "Pickpocket",
        int rank = -1,
        int healthRequirement = 10,
        int attack = 5,
        int defense = 5,
        float strength = 1,
        float intelligence = 1,
        int moneyMin = 100,
        int moneyMax = 200,
        int crimePointMin = 5,
        int crimePointMax = 10,
        float attackPeriod = 60,
        float jailRate = 50,
        float jailSeconds = 120) => new()
        {
            name = name,
            rank = rank,
            healthRequirement = healthRequirement,
            attack = attack,
            defense = defense,
            strength = strength,
            intelligence = intelligence,
            moneyMin = moneyMin,
            moneyMax = moneyMax,
            crimePointMin = crimePointMin,
            crimePointMax = crimePointMax,
            attackPeriod = attackPeriod,
            jailRate = jailRate,
            jailSeconds = jailSeconds,
        };

    /// <summary>
    /// Strength and intelligence stay at 1, so only attack and defense tune the fight.
    /// </summary>
    public static ScriptableStory Story(
        string name,
        int storyNo,
        int healthRequirement = 10,
        int attack = 5,
        int defense = 5,
        int moneyMin = 300,
        int moneyMax = 400,
        int crimePointMin = 20,
        int crimePointMax = 30) => new()
        {
            name = name,
            storyNo = storyNo,
            healthRequirement = healthRequirement,
            attack = attack,
            defense = defense,
            strength = 1,
            intelligence = 1,
            moneyMin = moneyMin,
            moneyMax = moneyMax,
            crimePointMin = crimePointMin,
            crimePointMax = crimePointMax,
        };

    /// <summary>
    /// Each bonus defaults to zero, so a test can switch on just the one it examines.
    /// </summary>
    public static ScriptableVIP Vip(
        string name = "Gold",
        float attackTimeDecreaser = 0,
        float jailTimeDecreaser = 0,
        float incomeIncreaser = 0,
        float maxMoneyBankIncreaser = 0,
        float strengthBonus = 0,
        float intelligenceBonus = 0) => new()
        {
            name = name,
            vipDay = 30,
            attackTimeDecreaser = attackTimeDecreaser,
            jailTimeDecreaser = jailTimeDecreaser,
            incomeIncreaser = incomeIncreaser,
            maxMoneyBankIncreaser = maxMoneyBankIncreaser,
            strengthBonus = strengthBonus,
            intelligenceBonus = intelligenceBonus,
        };
}
