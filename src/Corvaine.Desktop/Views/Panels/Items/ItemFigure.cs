using Microsoft.Xna.Framework;

namespace Corvaine.Desktop.Views.Panels.Items;

/// <summary>One figure row of an item card: whether it shows, its label, its value and the value's colour (body text when null).</summary>
public readonly record struct ItemFigure(bool Shown, string Label, string Value, Color? Colour = null);
