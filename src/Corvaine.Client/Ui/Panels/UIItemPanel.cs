using Corvaine.Game.Content;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Panels;

/// <summary>What the buy/sell panel and the equip panel share: every frame they look the selection up again and show its picture, name, description and figures, or hide when it is no piece of equipment.</summary>
public abstract class UIItemPanel(UiContext context) : IPanelModel
{
    /// <summary>Whether the panel shows.</summary>
    public bool panelVisible;

    /// <summary>Whether the figures show.</summary>
    public bool statsVisible;

    /// <summary>The item's picture path.</summary>
    public string image = "";

    /// <summary>The item's name in the current language.</summary>
    public string itemName = "";

    /// <summary>The item's description.</summary>
    public string decsription = "";

    /// <summary>Attack bonus.</summary>
    public string attack = "";

    /// <summary>Defense bonus.</summary>
    public string defense = "";

    /// <summary>Strength needed.</summary>
    public string strengthReq = "";

    /// <summary>Intelligence needed.</summary>
    public string intelligenceReq = "";

    /// <summary>Whether the mirror meets the item's requirements (the requirement figures turn red otherwise).</summary>
    public bool requirementsMet = true;

    /// <summary>What the panel reads and sends through.</summary>
    protected UiContext Context { get; } = context;

    /// <inheritdoc />
    public void Update()
    {
        if (Context.Mirror is not { } mirror)
        {
            return;
        }
        var item = Selected(mirror);
        if (item is not EquipmentItem equipment)
        {
            statsVisible = false;
            panelVisible = false;
            return;
        }
        image = equipment.image;
        itemName = Context.T(equipment.name);
        decsription = equipment.description;
        attack = FigureText.Grouped(Context, equipment.attackBonus);
        defense = FigureText.Grouped(Context, equipment.defenseBonus);
        strengthReq = FigureText.Grouped(Context, equipment.strengthRequirement);
        intelligenceReq = FigureText.Grouped(Context, equipment.intelligenceRequirement);
        Show(mirror, equipment);
        statsVisible = true;
        panelVisible = true;
    }

    /// <summary>The selected item as the mirror (and the shop) hold it now, or null when the selection names nothing.</summary>
    public abstract ScriptableItem? Selected(Player mirror);

    /// <summary>Fills what only this panel shows of <paramref name="equipment"/>, the selected item.</summary>
    protected abstract void Show(Player mirror, EquipmentItem equipment);
}
