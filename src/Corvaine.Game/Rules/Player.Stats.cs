using Corvaine.Game.Content;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Equipped strength bonuses + trained strength + 1 + the VIP level's strength bonus.</summary>
    public float strength
    {
        get => EquippedFloat(static e => e.strengthBonus) + _strength + 1 + (HeldVip()?.strengthBonus ?? 0);
    }

    /// <summary>Equipped intelligence bonuses + trained intelligence + 1 + the VIP level's intelligence bonus.</summary>
    public float intelligence
    {
        get => EquippedFloat(static e => e.intelligenceBonus) + _intelligence + 1 + (HeldVip()?.intelligenceBonus ?? 0);
    }

    /// <summary>(5 + equipped attack bonuses) times 1 + the VIP attack bonus in whole hundreds.</summary>
    public int attack
    {
        get
        {
            int sum = 5 + EquippedInt(static e => e.attackBonus);
            return sum * VipFactor(HeldVip()?.attackBonus ?? 0);
        }
    }

    /// <summary>(5 + equipped defense bonuses) times 1 + the VIP defense bonus in whole hundreds.</summary>
    public int defense
    {
        get
        {
            int sum = 5 + EquippedInt(static e => e.defenseBonus);
            return sum * VipFactor(HeldVip()?.defenseBonus ?? 0);
        }
    }

    /// <summary>The base inventory size + equipped inventory bonuses + the VIP level's inventory bonus.</summary>
    public int inventorySize
    {
        get
        {
            return gameManager.playerInventorySize + EquippedInt(static e => e.inventorySizeBonus) + (HeldVip()?.inventorySizeBonus ?? 0);
        }
    }

    /// <summary>Whether the jail term still runs by the game clock; never stored as a flag.</summary>
    public bool bJailed => (jailFinishTime - gameManager.ServerTime).TotalSeconds > 0;

    /// <summary>Recomputes <see cref="playerGrade"/> from the crime points; the last threshold reached wins.</summary>
    /// <remarks>Below every threshold the grade is left as it was, so a grade never falls back that way.</remarks>
    public void CheckGrade()
    {
        foreach (var gradePoint in gameManager.gradePoints)
        {
            if (gradePoint.point <= crimePoints)
            {
                playerGrade = gradePoint.grade;
            }
        }
    }

    // The percentage counts only in whole hundreds: 99 leaves the factor at 1, 150 doubles.
    private static int VipFactor(int percentBonus) => 1 + percentBonus / 100;

    private ScriptableVIP? HeldVip() => VipEffects.Held(this);

    // Sums one bonus over the equipped items, in slot order (the float sums keep that order).
    private float EquippedFloat(Func<EquipmentItem, float> bonus)
    {
        float sum = 0;
        foreach (var equipment in EquippedItems())
        {
            sum += bonus(equipment);
        }
        return sum;
    }

    private int EquippedInt(Func<EquipmentItem, int> bonus)
    {
        int sum = 0;
        foreach (var equipment in EquippedItems())
        {
            sum += bonus(equipment);
        }
        return sum;
    }

    private IEnumerable<EquipmentItem> EquippedItems()
    {
        foreach (var item in equipments)
        {
            if (item.hash == 0)
            {
                continue;
            }
            var definition = item.Data(content);
            yield return definition as EquipmentItem
                ?? throw new InvalidOperationException(
                    "Equipment slot holds " + definition.name + ", which is not an EquipmentItem.");
        }
    }
}
