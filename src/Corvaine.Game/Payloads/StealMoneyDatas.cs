using Corvaine.Game.Rules;

namespace Corvaine.Game.Payloads;

/// <summary>The result of a theft attempt: the target, the thief's money after it and the end of the theft cooldown.</summary>
public sealed class StealMoneyDatas
{
    /// <summary>The target's character name.</summary>
    public string? enemyName;
    /// <summary>The thief's money after the attempt.</summary>
    public int curMoney;
    /// <summary>Time text of the end of the theft cooldown.</summary>
    public string? lastStealMoneyTime;

    /// <summary>Applies the theft result to the client's player mirror.</summary>
    /// <exception cref="PayloadFormatException">The time text is not valid; the money stays applied.</exception>
    public void CopyPlayer(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.SetMoney(curMoney);
        player.lastStealMoneyTime = TimeText.Read(lastStealMoneyTime);
    }
}
