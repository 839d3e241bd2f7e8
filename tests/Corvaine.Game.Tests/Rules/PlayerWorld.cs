using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Tests.Rules;

/// <summary>A small world for one player: a controllable clock, a content set built in code and recording sides.</summary>
internal sealed class PlayerWorld : RulesWorld
{
    public PlayerWorld(
        IEnumerable<ScriptableItem>? items = null,
        IEnumerable<ScriptableBuff>? buffs = null,
        IEnumerable<ScriptableVIP>? vips = null,
        bool withServer = true,
        bool withClient = false)
        : base(new ContentSet(items: items, buffs: buffs, vips: vips), withServer, withClient)
    {
    }

    public static EquipmentItem Equipment(
        string name,
        PlayerEquipmentTypes category,
        int attack = 0,
        int defense = 0,
        float strength = 0,
        float intelligence = 0,
        int inventorySize = 0) => new()
        {
            name = name,
            category = category,
            attackBonus = attack,
            defenseBonus = defense,
            strengthBonus = strength,
            intelligenceBonus = intelligence,
            inventorySizeBonus = inventorySize,
        };

    /// <summary>Puts the item into the first equipment slot of its category.</summary>
    public void Equip(EquipmentItem item) =>
        Player.equipments[Player.GetEquipableIndex(item)] = new Item(item);

    /// <summary>Grants the VIP level until an hour from now.</summary>
    public void GrantVip(ScriptableVIP level) =>
        Player.vip = new VIP(level, GameManager.ServerTime.AddHours(1));
}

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

/// <summary>Records the user-interface and analytics effects the rules played.</summary>
internal sealed class RecordingClient : IClientSide
{
    public List<string> Calls { get; } = new();

    public void PlayMoneyAnimation() => Calls.Add("MoneyAnimation");

    public void PlayCrimePointAnimation() => Calls.Add("CrimePointAnimation");

    public void ProgressionEvent(string name, int value) => Calls.Add(name + " " + value);
}
