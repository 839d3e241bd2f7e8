using Corvaine.Game.Content;

namespace Corvaine.Game.Rules;

/// <summary>The four values a side brings into a fight: attack, defense, strength and intelligence.</summary>
/// <param name="attack">Attack value.</param>
/// <param name="defense">Defense value, taken from the other side's score.</param>
/// <param name="strength">Strength; the stronger side's attack is multiplied by the strength ratio.</param>
/// <param name="intelligence">Intelligence; each side's score is scaled by its intelligence ratio.</param>
public readonly record struct Fighter(int attack, int defense, float strength, float intelligence)
{
    /// <summary>A player's derived stats, read once.</summary>
    public static Fighter Of(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return new Fighter(player.attack, player.defense, player.strength, player.intelligence);
    }

    /// <summary>A crime target's fight values.</summary>
    public static Fighter Of(ScriptableEnemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        return new Fighter(enemy.attack, enemy.defense, enemy.strength, enemy.intelligence);
    }

    /// <summary>A story mission's fight values.</summary>
    public static Fighter Of(ScriptableStory story)
    {
        ArgumentNullException.ThrowIfNull(story);
        return new Fighter(story.attack, story.defense, story.strength, story.intelligence);
    }
}
