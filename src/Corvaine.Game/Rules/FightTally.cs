namespace Corvaine.Game.Rules;

/// <summary>Which fights count as kills and deaths: the server's rules and the client's mirror both count through here, so that both keep equal counts.</summary>
/// <remarks>Counters stop at the largest value instead of wrapping.</remarks>
public static class FightTally
{
    /// <summary>One more, or the counter as it is at the largest value.</summary>
    public static int CountUp(int counter) => counter == int.MaxValue ? counter : counter + 1;

    /// <summary>A crime: a win counts nothing, a loss counts a death only when it jails.</summary>
    public static void CrimeFought(Player player, bool won, bool jailed)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!won && jailed)
        {
            player.totalPvEDeath = CountUp(player.totalPvEDeath);
        }
    }

    /// <summary>A story mission: a win counts a kill, a loss a death.</summary>
    public static void StoryFought(Player player, bool won)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (won)
        {
            player.totalPvEKill = CountUp(player.totalPvEKill);
        }
        else
        {
            player.totalPvEDeath = CountUp(player.totalPvEDeath);
        }
    }

    /// <summary>An arena attack: the winner counts a kill, the loser a death; <paramref name="target"/> is null where only the attacker is known.</summary>
    public static void ArenaFought(Player attacker, Player? target, bool attackerWon)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        if (attackerWon)
        {
            attacker.totalArenaKill = CountUp(attacker.totalArenaKill);
            if (target is not null)
            {
                target.totalArenaDeath = CountUp(target.totalArenaDeath);
            }
        }
        else
        {
            if (target is not null)
            {
                target.totalArenaKill = CountUp(target.totalArenaKill);
            }
            attacker.totalArenaDeath = CountUp(attacker.totalArenaDeath);
        }
    }
}
