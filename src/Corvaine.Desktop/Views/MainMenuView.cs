/*
 * Builds a home screen from the shell's menu groups: a heading per group and under it a row of
 * tiles that press the matching menu button. The groups are read once, in the constructor, so an
 * entry added to them later gets no tile. Each heading and tile label is stored in texts with its
 * term key, and Sync looks the keys up again to refresh them.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The home panel after login: a tile for every menu entry, grouped as in the rail.</summary>
public sealed class MainMenuView : IPanelView
{
    private readonly UiContext context;
    private readonly Label title;
    private readonly Label hint;
    private readonly List<(Label label, string key)> texts = new();

    /// <summary>A view of the home panel.</summary>
    public MainMenuView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(shell);
        this.context = context;
        title = kit.Heading();
        hint = kit.Hint();
        var body = kit.Column(14);
        foreach (var (heading, group) in shell.MenuGroups)
        {
            var label = kit.Figure(color: Theme.Accent);
            texts.Add((label, heading));
            body.Widgets.Add(label);
            var row = kit.Row(10);
            foreach (var button in group)
            {
                var tile = kit.Button("", () => shell.PressTopMenuButton(button));
                tile.MinWidth = kit.Theme.Px(150);
                tile.MinHeight = kit.Theme.Px(56);
                texts.Add((WidgetKit.LabelOf(tile), button.label));
                row.Widgets.Add(tile);
            }
            body.Widgets.Add(row);
        }
        Root = kit.Frame(title, hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        // Without a Mirror or a name the {name} placeholder is replaced by nothing, so it never
        // reaches the screen as written.
        string name = context.Mirror?.charName ?? "";
        WidgetKit.Set(title, context.T("homeTitle").Replace("{name}", name, StringComparison.Ordinal));
        WidgetKit.Set(hint, context.T("homeHint"));
        foreach (var (label, key) in texts)
        {
            WidgetKit.Set(label, context.T(key));
        }
    }
}
