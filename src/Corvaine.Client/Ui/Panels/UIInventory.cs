namespace Corvaine.Client.Ui.Panels;

/// <summary>The inventory grid and the equipment cells: one cell per inventory slot of the mirror (empty ones included) and one per equipment slot.</summary>
public sealed class UIInventory(UiContext context, UIItemEquipUnequip? equipPanel, UIItemBuySell? buySellPanel) : IPanelModel
{
    /// <summary>The inventory cells.</summary>
    public readonly List<UIInventorySlot> slots = new();

    /// <summary>The equipment cells.</summary>
    public readonly List<UIEquipmentSlot> equipmentSlots = new();

    /// <summary>How many slots are in use, out of how many.</summary>
    public string slotsText = "";

    /// <inheritdoc />
    public void Update()
    {
        if (context.Mirror is not { } mirror)
        {
            return;
        }
        UIUtils.BalancePrefabs(slots, mirror.inventory.Count, () => new UIInventorySlot(context, equipPanel, buySellPanel));
        int used = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].no = i;
            slots[i].Update();
            used += slots[i].filled ? 1 : 0;
        }
        UIUtils.BalancePrefabs(equipmentSlots, Math.Min(mirror.equipments.Count, mirror.equipmentInfo.Length), () => new UIEquipmentSlot(context, equipPanel));
        for (int i = 0; i < equipmentSlots.Count; i++)
        {
            equipmentSlots[i].no = i;
            equipmentSlots[i].Update();
        }
        slotsText = context.T("inventorySlots")
            .Replace("{used}", FigureText.Grouped(context, used), StringComparison.Ordinal)
            .Replace("{size}", FigureText.Grouped(context, slots.Count), StringComparison.Ordinal);
    }
}
