namespace Corvaine.Game.Rules;

/// <summary>What a rule tells the guild service about a member.</summary>
public interface IGuildHooks
{
    /// <summary>Brings the player's crime points into its guild's record.</summary>
    void SetGuildCrimePoint(Player player);
}
