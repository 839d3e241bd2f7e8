/*
 * Checks that rules work with only the server parts their area needs. Each entry in Activities
 * pairs a choice of parts with a scenario, and the theory runs that scenario twice in separate
 * worlds, with the whole server and with the chosen parts, then compares recorded calls, money and
 * health. A last test hands the player no parts and expects the rule to do nothing.
 */
using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

/// <summary>Each rule reaches only the parts of the server its area uses: given those alone, it asks the server for what it asks of the whole one.</summary>
public class ServerPartsTests
{
    // An activity: the parts it may reach (its own area's, and the money's where it pays or charges), and the run.
    private sealed record Activity(Func<RecordingServer, ServerParts> Parts, Func<Func<RecordingServer, ServerParts>?, ActivityWorld> Run);

    /// <summary>
    /// Run must build a new world on each call, since its two results are compared. Every part in
    /// an entry is the same recorder, so calls through different parts land in one list in order.
    /// </summary>
    private static readonly Dictionary<string, Activity> Activities = new()
    {
        ["a crime won"] = new(
            server => new ServerParts { CrimeReplies = server, RuleServices = server, RuleStorage = server, GuildHooks = server },
            parts =>
            {
                var enemy = ActivityWorld.Enemy();
                var world = new ActivityWorld(enemies: [enemy], parts: parts);
                // A roll of 0 cannot exceed the player's score, so the crime succeeds; 150 and 7
                // fit the enemy's default money and crime point ranges.
                world.Script.Floats(0f).Ints(150, 7);
                world.Player.CommitCrime(enemy);
                return world;
            }),
        ["a story mission lost"] = new(
            server => new ServerParts { CrimeReplies = server, RuleServices = server },
            parts =>
            {
                var story = ActivityWorld.Story("Mission", 2);
                var world = new ActivityWorld(stories: [story], parts: parts);
                world.Player.lastSucceedStoryNo = 1;
                // With both scores at their floor of 1 the roll spans 0 to 2, and 2 lies above the
                // player's 1, so the mission is lost.
                world.Script.Floats(2f);
                world.Player.DoStory(story);
                return world;
            }),
        ["a bribe paid"] = new(
            server => new ServerParts { TrainingReplies = server, RuleServices = server, RuleStorage = server, GuildHooks = server },
            parts =>
            {
                var world = new ActivityWorld(parts: parts);
                world.GameManager.baseMoneyJailSeconds = 1;
                world.Jail(TimeSpan.FromMinutes(5));
                world.Player.money = 5000;
                world.Script.Ints(98);
                world.Player.GiveABribe();
                return world;
            }),
        ["a bank deposit"] = new(
            server => new ServerParts { TrainingReplies = server, RuleStorage = server, GuildHooks = server },
            parts =>
            {
                var world = new ActivityWorld(parts: parts);
                world.Player.money = 1000;
                world.Player.PutMoneyBank(false, 100);
                return world;
            }),
        ["health regained"] = new(
            server => new ServerParts { StateSync = server },
            parts =>
            {
                var world = new ActivityWorld(parts: parts);
                world.Player.charName = "Rook";
                // Lowered first, to leave health to regain.
                world.Player.curHealth = 10;
                world.Player.IncreaseHealth();
                return world;
            }),
    };

    /// <summary>
    /// Only the keys go to the theory, as the private Activity type cannot appear in a public
    /// signature.
    /// </summary>
    public static TheoryData<string> Names => new(Activities.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_rule_given_only_the_parts_it_uses_asks_what_it_asks_of_the_whole_server(string name)
    {
        var activity = Activities[name];

        var whole = activity.Run(null);
        var narrow = activity.Run(activity.Parts);

        // Without this, two runs that both asked nothing would compare as equal and pass.
        Assert.NotEmpty(whole.Server!.Calls);
        Assert.Equal(whole.Server.Calls, narrow.Server!.Calls);
        Assert.Equal((whole.Player.money, whole.Player.curHealth), (narrow.Player.money, narrow.Player.curHealth));
    }

    [Fact]
    public void A_player_without_parts_runs_no_server_side_of_a_rule()
    {
        var enemy = ActivityWorld.Enemy();
        // The recorder still exists but is not given to the player, so its empty call list shows
        // that nothing reached it.
        var world = new ActivityWorld(enemies: [enemy], parts: _ => ServerParts.None);
        int health = world.Player.curHealth;

        world.Player.CommitCrime(enemy);

        Assert.Empty(world.Server!.Calls);
        Assert.Equal(health, world.Player.curHealth);
    }
}
