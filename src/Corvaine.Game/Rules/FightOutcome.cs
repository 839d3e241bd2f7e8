namespace Corvaine.Game.Rules;

/// <summary>One decided fight: its scores and the roll that decided it.</summary>
/// <param name="scores">The scores the roll was drawn against.</param>
/// <param name="roll">A float draw from 0 to the sum of both scores.</param>
public readonly record struct FightOutcome(FightScores scores, float roll)
{
    /// <summary>Whether the player won: the roll fell within the player's score; a tie goes to the player.</summary>
    public bool PlayerWon => roll <= scores.playerScore;
}
