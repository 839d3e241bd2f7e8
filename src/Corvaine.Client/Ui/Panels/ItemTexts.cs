using Corvaine.Game.Content;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The texts the item cells share: the word for an equipment kind and the lines of an item's tooltip.</summary>
public static class ItemTexts
{
    /// <summary>The term key of an equipment kind, such as "eqKindWeapon".</summary>
    public static string KindKey(PlayerEquipmentTypes kind) => "eqKind" + kind.ToString();

    /// <summary>An item's tooltip: its name, kind and figures (bonuses other than 0, requirements above 0), then the price line.</summary>
    /// <param name="context">For the terms.</param>
    /// <param name="item">The item.</param>
    /// <param name="priceLine">The last line (what it costs or sells for), or null for none.</param>
    public static string Tooltip(UiContext context, ScriptableItem item, string? priceLine)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(item);
        var lines = new List<string> { context.T(item.name) };
        if (item is EquipmentItem equipment)
        {
            lines.Add(context.T(KindKey(equipment.category)));
            AddFigure(lines, context, "tipAttack", equipment.attackBonus != 0, Signed(context, equipment.attackBonus));
            AddFigure(lines, context, "tipDefense", equipment.defenseBonus != 0, Signed(context, equipment.defenseBonus));
            AddFigure(lines, context, "tipStrength", equipment.strengthBonus != 0, Signed(context, equipment.strengthBonus));
            AddFigure(lines, context, "tipIntelligence", equipment.intelligenceBonus != 0, Signed(context, equipment.intelligenceBonus));
            AddFigure(lines, context, "tipBagSize", equipment.inventorySizeBonus != 0, Signed(context, equipment.inventorySizeBonus));
        }
        if (item is UsableItem usable && (usable.strengthRequirement > 0 || usable.intelligenceRequirement > 0))
        {
            lines.Add(context.T("tipRequires")
                .Replace("{strength}", FigureText.Grouped(context, usable.strengthRequirement), StringComparison.Ordinal)
                .Replace("{intelligence}", FigureText.Grouped(context, usable.intelligenceRequirement), StringComparison.Ordinal));
        }
        if (!string.IsNullOrEmpty(priceLine))
        {
            lines.Add(priceLine);
        }
        return string.Join('\n', lines);
    }

    /// <summary>A term whose "{value}" is replaced by <paramref name="value"/>.</summary>
    public static string WithValue(UiContext context, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.T(key).Replace("{value}", value, StringComparison.Ordinal);
    }

    private static string Signed(UiContext context, long value) => (value > 0 ? "+" : "") + FigureText.Grouped(context, value);

    private static string Signed(UiContext context, float value) => (value > 0 ? "+" : "") + FigureText.Fraction(context, value);

    private static void AddFigure(List<string> lines, UiContext context, string key, bool shown, string value)
    {
        if (shown)
        {
            lines.Add(WithValue(context, key, value));
        }
    }
}
