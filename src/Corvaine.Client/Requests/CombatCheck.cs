using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Requests;

/// <summary>The local precondition of crime, story, arena and theft requests: equipped with a weapon and armour, and trained.</summary>
public static class CombatCheck
{
    // Slots 0 to 6: one per equipment category, None excluded.
    private static readonly int SlotCount = Enum.GetNames<PlayerEquipmentTypes>().Length - 1;

    private const int WeaponSlot = 0;
    private const int BagSlot = 6;

    /// <summary>What <paramref name="player"/> lacks for a fight, or <see cref="CombatReadiness.Ready"/>.</summary>
    public static CombatReadiness Evaluate(Player? player)
    {
        if (player == null)
        {
            return CombatReadiness.NoMirror;
        }
        bool equipped = IsEquipped(player);
        if (HasSomethingToEquip(player) && !equipped)
        {
            return CombatReadiness.NeedsToEquip;
        }
        if (equipped)
        {
            return player.strength != 1.0f || player.intelligence != 1.0f
                ? CombatReadiness.Ready
                : CombatReadiness.NeedsToTrain;
        }
        return CombatReadiness.NeedsWeaponAndArmour;
    }

    /// <summary>A weapon in slot 0 and armour hashes in slots 1 to 5 that do not add up to 0 (32-bit wrapping sums).</summary>
    public static bool IsEquipped(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        int weapon = SlotHash(player, WeaponSlot);
        int bag = SlotHash(player, BagSlot);
        int sum = 0;
        for (int slot = 0; slot < SlotCount; slot++)
        {
            sum = unchecked(sum + SlotHash(player, slot));
        }
        return weapon != 0 && unchecked(sum - weapon - bag) != 0;
    }

    /// <summary>Whether some inventory slot holds equipment.</summary>
    public static bool HasSomethingToEquip(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (var slot in player.inventory)
        {
            if (slot.amount > 0 && slot.item is EquipmentItem { hash: not 0 })
            {
                return true;
            }
        }
        return false;
    }

    private static int SlotHash(Player player, int slot) =>
        slot < player.equipments.Count ? player.equipments[slot].hash : 0;
}
