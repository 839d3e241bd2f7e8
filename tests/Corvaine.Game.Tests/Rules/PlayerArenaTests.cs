/*
 * Runs Player.ArenaAttack in a fresh ActivityWorld and compares both players, the recorded server
 * calls, the stored mail, the counters and the log with fixed values. The constructor gives the
 * attacker a name, crime points and money, NewTarget builds the opponent, and ScriptFight queues
 * the draw that decides the winner. ScriptFight reads the scores of both fighters, so it has to
 * come after their state is set and before the attack. ArenaCalls then narrows the server's record
 * to replies, saves, mails and syncs, in the order they were made.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Rules;

/// <summary>The arena rule: refusals, the fight, what moves between the two players, the saves and the target's mail.</summary>
public sealed class PlayerArenaTests
{
    /// <summary>
    /// Shared by the whole class, so tests must not change it. Its 50 percent turns the 300 second
    /// wait into 150.
    /// </summary>
    private static readonly ScriptableVIP HalfArenaWait = new() { name = "HalfArenaWait", arenaAttackTimeDecreaser = 50 };

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the clock, the scripted
    /// draws and the recorded calls start empty every time.
    /// </summary>
    private readonly ActivityWorld _world = new(vips: [HalfArenaWait]);

    private Player Attacker => _world.Player;

    /// <summary>
    /// The target starts with 200 crime points, 4 kills and 6 deaths, which is where the expected
    /// 185 or 215 points and the "4 7" or "5 6" tallies come from.
    /// </summary>
    private Player NewTarget(int money, bool online)
    {
        var target = new Player(_world.GameManager, _world.Content, _world.Server, null)
        {
            charName = "Target",
            crimePoints = 200,
            online = online,
            totalArenaKill = 4,
            totalArenaDeath = 6,
        };
        target.money = money;
        return target;
    }

    private void ScriptFight(Player target, bool attackerWins)
    {
        var scores = FightFormula.Scores(Fighter.Of(Attacker), Fighter.Of(target));
        // A draw of 0 falls to the attacker, and a draw equal to the sum of both scores falls to
        // the target. The sum is taken now, so a later change to either fighter would make the
        // scripted draw stale.
        _world.Script.Floats(attackerWins ? 0f : scores.playerScore + scores.opponentScore);
    }

    /// <summary>
    /// SaveCrimePointMoney matches none of these prefixes, which is why the test of a won attack
    /// looks for it in the unfiltered list.
    /// </summary>
    private List<string> ArenaCalls() =>
        _world.Server!.Calls.Where(c => c.StartsWith("Arena", StringComparison.Ordinal) || c.StartsWith("UserSave", StringComparison.Ordinal)
                                       || c.StartsWith("SaveMail", StringComparison.Ordinal) || c.StartsWith("Sync", StringComparison.Ordinal)).ToList();

    public PlayerArenaTests()
    {
        Attacker.charName = "Hunter";
        Attacker.crimePoints = 100;
        Attacker.money = 10;
    }

    /// <summary>
    /// A quarter of 1003 is 250.75 and is cut to 250, so the attacker goes from 10 to 260 and the
    /// target from 1003 to 753. Fifteen crime points move as well: 100 becomes 115 and 200 becomes
    /// 185.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_attack_takes_a_quarter_of_the_money_and_fifteen_crime_points(bool targetOnline)
    {
        var target = NewTarget(1003, targetOnline);
        ScriptFight(target, attackerWins: true);

        Attacker.ArenaAttack(target);

        Assert.Equal((115, 260), (Attacker.crimePoints, Attacker.money));
        Assert.Equal((185, 753), (target.crimePoints, target.money));
        Assert.Equal((1, 0), (Attacker.totalArenaKill, Attacker.totalArenaDeath));
        Assert.Equal((4, 7), (target.totalArenaKill, target.totalArenaDeath));
        // Only the attacker pays the health cost; the target keeps its 95 even though it lost.
        Assert.Equal(95 - _world.GameManager.arenaHealthRequirement, Attacker.curHealth);
        Assert.Equal(95, target.curHealth);
        // The order is part of the rule: the reply goes out first, then the attacker's save, the
        // target's save and the mail. The reply carries the attacker's health, money and crime
        // points after the fight; a save lists crime points, money, kills and deaths.
        var expected = new List<string>
        {
            "ArenaAttackSucceed Target 85 260 115",
            "UserSave Hunter 115 260 1 0",
            "UserSave Target 185 753 4 7",
            "SaveMail Target",
        };
        // Only an online target gets the syncs, and they come after the mail has been saved.
        if (targetOnline)
        {
            expected.AddRange(["SyncMoney Target 753", "SyncMails Target"]);
        }
        Assert.Equal(expected, ArenaCalls());
        // Both setters store at once, whether the target is online or only a copy from the database.
        Assert.Contains("SaveCrimePointMoney 185 753", _world.Server!.Calls);

        var mail = Assert.Single(_world.Server.StoredMails);
        // The mail names the attacker and the amount that really moved, and its id is still -1
        // when it is handed over for storing.
        Assert.Equal((-1, "{system}", "Target", "{arena}", "Hunter {killedyouinarena} - 250", false),
            (mail.id, mail.sender, mail.getter, mail.subject, mail.message, mail.deleted));
        Assert.Null(mail.items);
        Assert.Equal(1, _world.Server.Counters.totalPvPSucceed);
        Assert.Contains(_world.Server.Log.Lines, l => l is { Level: LogLevel.Error, Text: "Player Win" });
    }

    /// <summary>
    /// Three gives 0.75, cut to 0. Minus nine would give -2 by plain division, but nothing is
    /// taken, so a target in debt neither pays nor gains. The largest int gives 536870911, which
    /// still fits on top of the attacker's 10.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 0)]
    [InlineData(-9, 0)]
    [InlineData(int.MaxValue, int.MaxValue / 4)]
    public void The_money_taken_is_a_truncated_quarter_and_never_negative(int targetMoney, int taken)
    {
        var target = NewTarget(targetMoney, online: false);
        ScriptFight(target, attackerWins: true);

        Attacker.ArenaAttack(target);

        Assert.Equal(10 + taken, Attacker.money);
        Assert.Equal(targetMoney - taken, target.money);
    }

    /// <summary>
    /// A quarter of 1003 is 250, but the winner has room for only 100. That one limited amount has
    /// to be used for the gain, the loss and the mail text, or money would vanish between the two
    /// players.
    /// </summary>
    [Fact]
    public void A_winner_near_the_money_limit_takes_only_what_it_can_hold_and_the_target_loses_no_more()
    {
        Attacker.money = int.MaxValue - 100;
        var target = NewTarget(1003, online: false);
        ScriptFight(target, attackerWins: true);

        Attacker.ArenaAttack(target);

        Assert.Equal((int.MaxValue, 903), (Attacker.money, target.money));
        Assert.Equal("Hunter {killedyouinarena} - 100", Assert.Single(_world.Server!.StoredMails).message);
    }

    /// <summary>
    /// The fifteen points go the other way, 100 to 85 and 200 to 215, while both money values stay
    /// as they were.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lost_attack_gives_the_target_fifteen_crime_points_and_moves_no_money(bool targetOnline)
    {
        var target = NewTarget(1003, targetOnline);
        ScriptFight(target, attackerWins: false);

        Attacker.ArenaAttack(target);

        Assert.Equal((85, 10), (Attacker.crimePoints, Attacker.money));
        Assert.Equal((215, 1003), (target.crimePoints, target.money));
        Assert.Equal((0, 1), (Attacker.totalArenaKill, Attacker.totalArenaDeath));
        Assert.Equal((5, 6), (target.totalArenaKill, target.totalArenaDeath));
        var expected = new List<string>
        {
            "ArenaAttackFailed Target 85 10 85",
            "UserSave Hunter 85 10 0 1",
            "UserSave Target 215 1003 5 6",
            "SaveMail Target",
        };
        // No money moved, so unlike after a win there is no SyncMoney, only the sync of the mails.
        if (targetOnline)
        {
            expected.Add("SyncMails Target");
        }
        Assert.Equal(expected, ArenaCalls());
        Assert.Equal("Hunter {istriedtokillyouinarena}", Assert.Single(_world.Server!.StoredMails).message);
        Assert.Equal(1, _world.Server.Counters.totalPvPFailed);
        Assert.Contains(_world.Server.Log.Lines, l => l is { Level: LogLevel.Error, Text: "Enemy Win" });
    }

    [Fact]
    public void The_cooldown_runs_whatever_the_outcome_and_a_vip_decreaser_shortens_it()
    {
        var target = NewTarget(100, online: false);
        ScriptFight(target, attackerWins: false);
        Attacker.ArenaAttack(target);
        Assert.Equal(_world.Now.AddSeconds(300), Attacker.lastArenaAttackTime);

        _world.GrantVip(HalfArenaWait);
        // Moves the clock exactly to the end of the first wait, where the next attack is already
        // allowed. The second fight needs its own scripted draw.
        _world.Clock.Advance(TimeSpan.FromSeconds(300));
        ScriptFight(target, attackerWins: true);
        Attacker.ArenaAttack(target);
        Assert.Equal(_world.Now.AddSeconds(150), Attacker.lastArenaAttackTime);
    }

    /// <summary>
    /// The wait is 300 seconds times the share left over: 60 percent off leaves 120, 80 leaves 60
    /// and 33 leaves 201.
    /// </summary>
    [Theory]
    [InlineData(60f, 120)]
    [InlineData(80f, 60)]
    [InlineData(33f, 201)]
    public void The_vip_cooldown_is_the_whole_seconds_of_the_exact_share(float decreaser, int seconds)
    {
        var level = new ScriptableVIP { name = "Arena" + decreaser, arenaAttackTimeDecreaser = decreaser };
        var vipWorld = new ActivityWorld(vips: [level]);
        vipWorld.GrantVip(level);

        Assert.Equal(TimeSpan.FromSeconds(seconds), vipWorld.Player.ArenaCooldown());
    }

    /// <summary>
    /// The first value picks a case of the switch in the test below, the second is the reason the
    /// server must send.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "jailed", "Jailed" },
        { "cooling down", "Needtowaitforarena" },
        { "tired", "Healthisnotenought" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_attack_changes_nothing(string state, string reason)
    {
        switch (state)
        {
            case "jailed": _world.Jail(TimeSpan.FromSeconds(30)); break;
            case "cooling down": Attacker.lastArenaAttackTime = _world.Now.AddSeconds(1); break;
            // Any state without a case of its own lands here, so a new row in Refusals needs its
            // own case or it will be tested as tired.
            default: Attacker.curHealth = _world.GameManager.arenaHealthRequirement - 1; break;
        }
        // Read after the switch, because the tired case lowers the health itself.
        int health = Attacker.curHealth;
        var target = NewTarget(1003, online: true);

        Attacker.ArenaAttack(target);

        // Compares the whole list of calls, so a save, mail or sync after a refusal would fail
        // here too.
        Assert.Equal(["TryArenaAttackFailed " + reason], _world.Server!.Calls);
        Assert.Equal((health, 100, 10), (Attacker.curHealth, Attacker.crimePoints, Attacker.money));
        Assert.Equal((200, 1003), (target.crimePoints, target.money));
        // The refusal must come before the fight is drawn, or a refused attack would use up a
        // random number.
        Assert.Empty(_world.Script.Draws);
    }

    [Fact]
    public void Health_equal_to_the_requirement_may_attack_and_ends_at_zero()
    {
        Attacker.curHealth = _world.GameManager.arenaHealthRequirement;
        var target = NewTarget(40, online: false);
        ScriptFight(target, attackerWins: true);

        Attacker.ArenaAttack(target);

        Assert.Equal(0, Attacker.curHealth);
        Assert.StartsWith("ArenaAttackSucceed", ArenaCalls()[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Jail, cooldown and health are checked for the attacker alone. The target fails all three
    /// here and still loses 100 of its 400, which lifts the attacker from 10 to 110.
    /// </summary>
    [Fact]
    public void A_jailed_or_cooling_target_can_still_be_attacked()
    {
        var target = NewTarget(400, online: false);
        target.jailFinishTime = _world.Now.AddHours(1);
        target.lastArenaAttackTime = _world.Now.AddHours(1);
        target.curHealth = 0;
        ScriptFight(target, attackerWins: true);

        Attacker.ArenaAttack(target);

        Assert.Equal(110, Attacker.money);
    }

    /// <summary>
    /// The attacker has no server while the target belongs to a world with one, so it is the
    /// attacker's side that decides. No fight is scripted because none may be drawn.
    /// </summary>
    [Fact]
    public void Where_no_server_runs_the_rule_does_nothing()
    {
        var mirror = new ActivityWorld(withServer: false).Player;
        var target = NewTarget(1003, online: true);

        mirror.ArenaAttack(target);

        Assert.Equal(95, mirror.curHealth);
        Assert.Equal(1003, target.money);
    }
}
