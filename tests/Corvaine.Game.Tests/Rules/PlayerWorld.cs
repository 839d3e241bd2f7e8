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
