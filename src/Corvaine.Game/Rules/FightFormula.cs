using Corvaine.Game.Randomness;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Rules;

/// <summary>The one fight formula of crimes, story missions and the arena, and the client's win-chance display.</summary>
/// <remarks>
/// Every step is single-precision, as the win chances shown to players have always been; the scores are a pure
/// function of the two sides, and only <see cref="Fight"/> draws and logs.
/// </remarks>
public static class FightFormula
{
    /// <summary>The largest score either side can reach; half the float range, so that the sum of both stays finite.</summary>
    public const float MaxScore = float.MaxValue / 2;

    /// <summary>The scores of the player against an opponent.</summary>
    public static FightScores Scores(Fighter player, Fighter opponent)
    {
        float pI = player.intelligence;
        float eI = opponent.intelligence;
        float pS = player.strength;
        float eS = opponent.strength;

        float intelligenceRatio = pI / eI;
        float opponentIntelligenceRatio = eI / pI;
        float kP = Math.Max(pS / eS, 1f);
        float kE = Math.Max(eS / pS, 1f);
        float p = intelligenceRatio * (kP * player.attack) - opponent.defense;
        float e = opponentIntelligenceRatio * (kE * opponent.attack) - player.defense;
        return new FightScores(intelligenceRatio, opponentIntelligenceRatio, kP, kE, Bounded(p), Bounded(e));
    }

    /// <summary>Fights once: computes the scores, draws the roll from 0 to P + E and logs the fight's information line.</summary>
    /// <param name="player">The side whose win the outcome reports.</param>
    /// <param name="opponent">The other side.</param>
    /// <param name="random">The source of the roll.</param>
    /// <param name="logger">Receives one information line of seven numbers: pI ÷ eI, eI ÷ pI, kP, kE, P, E, roll.</param>
    public static FightOutcome Fight(Fighter player, Fighter opponent, IRandomSource random, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(logger);
        var scores = Scores(player, opponent);
        float roll = random.Range(0f, scores.playerScore + scores.opponentScore);
        RulesLog.FightScores(
            logger,
            scores.intelligenceRatio,
            scores.opponentIntelligenceRatio,
            scores.playerStrengthFactor,
            scores.opponentStrengthFactor,
            scores.playerScore,
            scores.opponentScore,
            roll);
        return new FightOutcome(scores, roll);
    }

    // A stat of 0 in content divides by zero; keeping each score a finite number of at least 1 leaves such a fight
    // decidable (the side with the infinite ratio simply wins almost always) instead of rolling against NaN.
    private static float Bounded(float score) =>
        float.IsNaN(score) ? 1f : Math.Clamp(score, 1f, MaxScore);
}
