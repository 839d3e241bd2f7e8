using Corvaine.Game.Records;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The index of the first active buff whose definition has this name, or -1.</summary>
    public int GetBuffIndexByName(string buffName) =>
        buffs.FindIndex(buff => buff.Name(content) == buffName);

    /// <summary>Replaces the active buff of the same definition in place, or appends the buff when none is active.</summary>
    /// <remarks>A renewed buff ends at its new end time; durations never add up.</remarks>
    public void AddOrRefreshBuff(Buff buff)
    {
        int index = GetBuffIndexByName(buff.Name(content));
        MarkChanged(PlayerColumns.Buffs);
        if (index >= 0)
        {
            buffs[index] = buff;
        }
        else
        {
            buffs.Add(buff);
        }
    }

    /// <summary>Removes every buff that has ended, keeping the order of the others.</summary>
    public void CleanupBuffs()
    {
        // A plain loop rather than a predicate: the server runs this for every player on every tick, and a
        // predicate that reads the game manager would be a new closure each time.
        for (int i = buffs.Count - 1; i >= 0; i--)
        {
            if (buffs[i].BuffTimeRemaining(gameManager) == 0)
            {
                buffs.RemoveAt(i);
                MarkChanged(PlayerColumns.Buffs);
            }
        }
    }
}
