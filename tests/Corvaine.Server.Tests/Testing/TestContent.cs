using Corvaine.Game.Content;

namespace Corvaine.GameServer.Tests.Testing;

/// <summary>A small content set built in code: a few items, a weapon shop, one VIP level and a two-good smuggling market.</summary>
public static partial class TestContent
{
    /// <summary>A plain stackable item.</summary>
    public static readonly ScriptableItem Bread = new() { name = "Bread", maxStack = 10, buyPrice = 5, sellPrice = 2, sellable = true };

    /// <summary>A weapon.</summary>
    public static readonly EquipmentItem Knife = new() { name = "Knife", category = PlayerEquipmentTypes.Weapon, buyPrice = 100, sellPrice = 50 };

    /// <summary>A bag that adds three inventory slots.</summary>
    public static readonly EquipmentItem Satchel = new() { name = "Satchel", category = PlayerEquipmentTypes.Bag, inventorySizeBonus = 3, buyPrice = 40 };

    /// <summary>The weapon shop: 0 Knife, 1 Bread, 2 Satchel.</summary>
    public static ScriptableShopList WeaponShop() =>
        new() { name = "WeaponShopList", eqType = PlayerEquipmentTypes.Weapon, items = [Knife, Bread, Satchel] };

    /// <summary>A smuggling good with one possible price (100).</summary>
    public static readonly SmugglingItem Cigars = new() { name = "Cigars", maxStack = 50 };

    /// <summary>A smuggling good priced 100 to 199.</summary>
    public static readonly SmugglingItem Watches = new() { name = "Watches", maxStack = 50 };

    /// <summary>A VIP level.</summary>
    public static readonly ScriptableVIP Gold = new() { name = "GoldVIP", vipDay = 7 };

    /// <summary>A fresh content set of these definitions.</summary>
    public static ContentSet Create() => new(
        items: [Bread, Knife, Satchel, Cigars, Watches],
        vips: [Gold],
        shopLists: [WeaponShop()],
        enemies: [Mugging, BankHeist],
        stories: [Prologue],
        realEstates: [Apartment],
        managements: [Casino],
        smugglingItemDatas: [new SmugglingItemDatas(Cigars, 100, 101), new SmugglingItemDatas(Watches, 100, 200)]);
}
