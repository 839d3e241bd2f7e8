using System.Globalization;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Messaging;

namespace Corvaine.GameServer.Rewards;

/// <summary>The free rewards: energy once per block of the energy schedule, and money that doubles the last win once.</summary>
public sealed class FreeRewardService(GameManager gameManager, MessageSender sender)
{
    /// <summary>Free energy (code 440): once per block of the energy schedule, health rises by the tuned amount up to the maximum.</summary>
    public void ProcessFreeEnergyRequest(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.GetEnergyTimeRemaining() <= 0)
        {
            player.curHealth = (int)Math.Min(player.health, (long)player.curHealth + gameManager.freeEnergy);
            player.lastEnergyCollected = gameManager.ServerTime;
            sender.Send(player, NetMessageTypes.GetFreeEnergySucceed, player.curHealth.ToString(CultureInfo.InvariantCulture));
            return;
        }
        sender.Send(player, NetMessageTypes.GetFreeEnergyFailed, "");
    }

    /// <summary>Free money (code 450): doubles the last crime or story win once, by the tuned ratio; a claim with nothing left to double pays 0.</summary>
    public void ProcessFreeMoneyRequest(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Cleared before the money moves, so that a failing save cannot leave the win claimable twice.
        int amount = (int)Math.Clamp((long)player.unclaimedWinMoney * gameManager.freeMoneyRatio, 0, int.MaxValue);
        player.unclaimedWinMoney = 0;
        player.ChangeMoney(amount);
        sender.Send(player, NetMessageTypes.GetFreeMoneySucceed, amount.ToString(CultureInfo.InvariantCulture));
    }
}
