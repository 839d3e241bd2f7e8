using Corvaine.Game.Rules;

namespace Corvaine.Game.Tests.Rules;

/// <summary>Records what the rules asked of the server, with the values the player held at that moment.</summary>
internal sealed partial class RecordingServer : IServerSide
{
    public List<string> Calls { get; } = new();

    public void SyncHealth(Player player) => Calls.Add("SyncHealth " + player.curHealth);

    public void SaveCrimePointMoney(Player player)
    {
        Calls.Add("SaveCrimePointMoney " + player.crimePoints + " " + player.money);
        ThrowStorageFault();
    }

    public void SetGuildCrimePoint(Player player) => Calls.Add("SetGuildCrimePoint " + player.crimePoints);
}
