using Corvaine.Game.Rules;
using Corvaine.Game.Tests.TestSupport;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Rules;

public class FightFormulaTests
{
    public static TheoryData<Fighter, Fighter, float, float, float> ScoreCases => new()
    {
        // Equal new characters: both scores fall to the floor of 1, an even fight.
        { new Fighter(5, 5, 1, 1), new Fighter(5, 5, 1, 1), 1f, 1f, 50f },
        // A harmless target: P = 5 − 0, E = max(0 − 5, 1).
        { new Fighter(5, 5, 1, 1), new Fighter(0, 0, 1, 1), 5f, 1f, 100f * 5 / 6 },
        // Twice the strength doubles the player's attack only: kP = 2, kE = 1.
        { new Fighter(5, 0, 2, 1), new Fighter(5, 0, 1, 1), 10f, 5f, 100f * 10 / 15 },
        // Twice the intelligence scales the player up and the target down: P = 2 × 10 − 4, E = 0.5 × 8 − 2.
        { new Fighter(10, 2, 1, 2), new Fighter(8, 4, 1, 1), 16f, 2f, 100f * 16 / 18 },
        // Defense beyond the other's attack cannot push a score below 1.
        { new Fighter(1, 100, 1, 1), new Fighter(1, 100, 1, 1), 1f, 1f, 50f },
    };

    [Theory]
    [MemberData(nameof(ScoreCases))]
    public void Scores_follow_the_ratios_attack_and_defense(Fighter player, Fighter opponent, float p, float e, float chance)
    {
        var scores = FightFormula.Scores(player, opponent);

        Assert.Equal(p, scores.playerScore);
        Assert.Equal(e, scores.opponentScore);
        Assert.Equal(chance, scores.WinChancePercent, 3);
    }

    [Fact]
    public void A_target_without_strength_or_intelligence_leaves_a_finite_decidable_fight()
    {
        var scores = FightFormula.Scores(new Fighter(5, 5, 1, 1), new Fighter(5, 5, 0, 0));

        Assert.True(float.IsFinite(scores.playerScore) && scores.playerScore >= 1);
        Assert.True(float.IsFinite(scores.opponentScore) && scores.opponentScore >= 1);
        Assert.True(float.IsFinite(scores.playerScore + scores.opponentScore));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, true)] // the roll equals P: a tie goes to the player
    [InlineData(5.0001f, false)]
    [InlineData(6f, false)]
    public void Roll_up_to_the_player_score_wins_and_the_fight_logs_its_seven_numbers(float roll, bool won)
    {
        var random = new ScriptedRandomSource().Floats(roll);
        var log = new LogCapture();

        var outcome = FightFormula.Fight(new Fighter(5, 5, 1, 1), new Fighter(0, 0, 1, 1), random, log);

        Assert.Equal(won, outcome.PlayerWon);
        Assert.Equal(["float 0 6"], random.Draws);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.Equal(FormattableString.Invariant($"1 1 1 1 5 1 {roll}"), line.Text);
    }
}
