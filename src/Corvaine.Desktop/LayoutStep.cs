using Corvaine.Client.Ui;
using Microsoft.Xna.Framework;

namespace Corvaine.Desktop;

/// <summary>One screen of the layout check: a language, a window size, the menu panel open and the dialog over it, if any.</summary>
/// <param name="dialog">"popup" (the general dialog), "result" (the result dialog with its figures), "loss" (the general dialog with a lost crime's picture), or null for none.</param>
public readonly record struct LayoutStep(string language, Point size, UiPanel panel, string? dialog = null);
