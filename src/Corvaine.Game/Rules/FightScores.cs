namespace Corvaine.Game.Rules;

/// <summary>The intermediate values and the two scores of one fight, before the roll.</summary>
/// <param name="intelligenceRatio">The player's intelligence over the opponent's.</param>
/// <param name="opponentIntelligenceRatio">The opponent's intelligence over the player's.</param>
/// <param name="playerStrengthFactor">The player's strength over the opponent's, at least 1.</param>
/// <param name="opponentStrengthFactor">The opponent's strength over the player's, at least 1.</param>
/// <param name="playerScore">The player's score, at least 1.</param>
/// <param name="opponentScore">The opponent's score, at least 1.</param>
public readonly record struct FightScores(
    float intelligenceRatio,
    float opponentIntelligenceRatio,
    float playerStrengthFactor,
    float opponentStrengthFactor,
    float playerScore,
    float opponentScore)
{
    /// <summary>The player's win chance in percent: 100 × P ÷ (P + E).</summary>
    public float WinChancePercent => 100f * playerScore / (playerScore + opponentScore);
}
