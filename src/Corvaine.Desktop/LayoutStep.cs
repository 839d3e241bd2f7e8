using Corvaine.Client.Ui;
using Microsoft.Xna.Framework;

namespace Corvaine.Desktop;

/// <summary>One screen of the layout check: a language, a window size and the menu panel open.</summary>
public readonly record struct LayoutStep(string language, Point size, UiPanel panel);
