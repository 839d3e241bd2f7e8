namespace Corvaine.Game.Rules;

/// <summary>The word a crime or story card shows for the player's chance to win, as a term key.</summary>
public static class DifficultyWord
{
    /// <summary>"tooEasy" from 80 percent, "easy" from 60, "balanced" from 50, "hard" from 20, "tooHard" from 0, and the empty term below 0.</summary>
    /// <remarks>Each bound belongs to the word above it; a chance that is not a number gets the empty term.</remarks>
    public static string For(float chance)
    {
        if (chance >= 80)
        {
            return "tooEasy";
        }
        if (chance >= 60)
        {
            return "easy";
        }
        if (chance >= 50)
        {
            return "balanced";
        }
        if (chance >= 20)
        {
            return "hard";
        }
        if (chance >= 0)
        {
            return "tooHard";
        }
        return "";
    }
}
