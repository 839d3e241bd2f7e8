/*
 * Supplies the definitions and the content set that payload tests use to resolve hashes into
 * items, buffs, VIPs, real estates and managements. The objects are shared static instances, so
 * tests can compare by reference and must not change them.
 */
using Corvaine.Game.Content;

namespace Corvaine.Game.Tests.Payloads;

/// <summary>A small content set whose definitions payload tests name by hash.</summary>
internal static class PayloadFixtures
{
    /// <summary>An item whose name has the stable hash 42.</summary>
    public static readonly ScriptableItem Hash42 = new() { name = "ahyacmzt", maxStack = 10 };
    public static readonly EquipmentItem Knife = new() { name = "Knife", category = PlayerEquipmentTypes.Weapon, attackBonus = 3 };
    public static readonly EquipmentItem Cap = new() { name = "Cap", category = PlayerEquipmentTypes.Head, defenseBonus = 1 };
    public static readonly EquipmentItem Backpack = new() { name = "Backpack", category = PlayerEquipmentTypes.Bag, inventorySizeBonus = 4 };
    /// <summary>
    /// The quotes and the Ü make tests that write this name cover escaping and non-ASCII text.
    /// </summary>
    public static readonly ScriptableItem Cigarettes = new() { name = "Cigarettes \"Blue\" Ü", maxStack = 50 };
    public static readonly ScriptableBuff Rage = new() { name = "Rage" };
    public static readonly ScriptableVIP Gold = new() { name = "Gold" };
    public static readonly ScriptableRealEstate Flat = new() { name = "Flat" };
    public static readonly ScriptableManagement Laundry = new() { name = "Laundry" };

    /// <summary>
    /// Static fields are initialized in textual order, so this must stay below the definitions;
    /// above them it would receive nulls.
    /// </summary>
    public static readonly ContentSet Content = new(
        items: [Hash42, Knife, Cap, Backpack, Cigarettes],
        buffs: [Rage],
        vips: [Gold],
        realEstates: [Flat],
        managements: [Laundry]);
}
