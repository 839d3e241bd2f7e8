namespace Corvaine.Game.Rules;

/// <summary>The replies of crimes and story missions.</summary>
public interface ICrimeReplies
{
    /// <summary>Code 41: the player's health, money, crime points, cooldown end and jail end after a won crime.</summary>
    void CommitCrimeSucceed(Player player, int enemyHash);

    /// <summary>Code 42: the player's health and cooldown end after a lost crime, and the jail end when the loss jailed the player.</summary>
    void CommitCrimeFailed(Player player, int enemyHash, bool jailed);

    /// <summary>Code 43: a crime refused before it started, with its reason key.</summary>
    void TryCommitCrimeFailed(Player player, string reason);

    /// <summary>Code 131: the player's health, money, crime points and story progress after a won mission.</summary>
    void DoStorySucceed(Player player, int storyHash);

    /// <summary>Code 132: the player's health after a lost mission.</summary>
    void DoStoryFailed(Player player, int storyHash);

    /// <summary>Code 133: a mission refused before it started, with its reason key.</summary>
    void TryDoStoryFailed(Player player, string reason);
}
