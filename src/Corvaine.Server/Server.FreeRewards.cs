using System.Globalization;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>Free energy (code 440): once per block of the energy schedule, health rises by the tuned amount up to the maximum.</summary>
    public void ProcessFreeEnergyRequest(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.GetEnergyTimeRemaining() <= 0)
        {
            player.curHealth = (int)Math.Min(player.health, (long)player.curHealth + _gameManager.freeEnergy);
            player.lastEnergyCollected = _gameManager.ServerTime;
            Send(player, NetMessageTypes.GetFreeEnergySucceed, player.curHealth.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Send(player, NetMessageTypes.GetFreeEnergyFailed, "");
    }

    /// <summary>Free money (code 450): doubles the last crime or story win once, by the tuned ratio; a claim with nothing left to double pays 0.</summary>
    public void ProcessFreeMoneyRequest(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Cleared before the money moves, so that a failing save cannot leave the win claimable twice.
        int amount = (int)Math.Clamp((long)player.unclaimedWinMoney * _gameManager.freeMoneyRatio, 0, int.MaxValue);
        player.unclaimedWinMoney = 0;
        player.ChangeMoney(amount);
        Send(player, NetMessageTypes.GetFreeMoneySucceed, amount.ToString(CultureInfo.InvariantCulture));
    }
}
