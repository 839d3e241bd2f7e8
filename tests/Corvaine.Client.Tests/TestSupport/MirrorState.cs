using Corvaine.Game.Payloads;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Tests.TestSupport;

/// <summary>The whole of a mirror as text, to show that a message changed nothing or that two players agree.</summary>
public static class MirrorState
{
    public static string Of(Player player)
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(player);
        // The VIP time left depends on when it is taken; the end itself is compared instead.
        snapshot.vipTimeEnd = player.vip.vipTimeEnd.ToString("O");
        return WireJson.Write(snapshot) + "|bank " + player.moneyBank + "|regen " + player.healthRegenerationTime +
            "|steal " + string.Join(",", player.stealMoneyPlayerList) + "|apply " + string.Join(",", player.guildListForApply) +
            "|smuggling " + WireJson.Write(player.smugglingItems) + "|announcements " + WireJson.Write(player.announcements);
    }
}
