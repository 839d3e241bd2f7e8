/*
 * Builds one clickable tile per menu entry and afterwards refreshes it in place. The constructor
 * walks the shell's menu groups once, stores each label with its text key and each group's grid,
 * and routes tile clicks to the shell. Sync then looks up the texts again and refits the grids to
 * the current width, so the labels stay blank until its first call.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.MainMenu;

/// <summary>The home panel after login: a tile with its icon for every menu entry, grouped as in the rail.</summary>
public sealed class MainMenuView : IPanelView
{
    private readonly UiContext _context;
    private readonly Label _title;
    private readonly Label _hint;
    /// <summary>
    /// Group headings and tile labels share this list, because Sync treats both alike: look up the
    /// key, set the text.
    /// </summary>
    private readonly List<(Label label, string key)> _texts = new();
    private readonly List<WrapGrid> _rows = new();
    private readonly WidgetKit _kit;

    /// <summary>A view of the home panel.</summary>
    public MainMenuView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(shell);
        _context = context;
        _kit = kit;
        _title = kit.Heading();
        _hint = kit.Hint();
        var body = kit.Column(14);
        foreach (var (heading, group) in shell.MenuGroups)
        {
            var groupLabel = kit.Figure(color: Theme.Accent);
            _texts.Add((groupLabel, heading));
            body.Widgets.Add(groupLabel);
            // Each group's tiles wrap onto as many lines as the panel's width needs.
            var row = new WrapGrid(kit.Theme.Px(10), group.Count);
            _rows.Add(row);
            foreach (var button in group)
            {
                // The lambda captures this iteration's own button, so each tile presses its own
                // entry.
                var tile = kit.Button("", () => shell.PressTopMenuButton(button));
                tile.MinWidth = kit.Theme.Px(150);
                tile.MinHeight = kit.Theme.Px(56);
                // Taken before Content is replaced below; the same label moves into the new row
                // beside the icon, so the reference kept in _texts still reaches what is shown.
                var label = WidgetKit.LabelOf(tile);
                _texts.Add((label, button.label));
                var icon = kit.Picture(32);
                icon.VerticalAlignment = VerticalAlignment.Center;
                kit.SetPicture(icon, MenuIcons.PathOf(button.panel));
                var content = kit.Row(8);
                content.HorizontalAlignment = HorizontalAlignment.Center;
                content.VerticalAlignment = VerticalAlignment.Center;
                content.Widgets.Add(icon);
                content.Widgets.Add(label);
                tile.Content = content;
                row.Add(tile);
            }
            body.Widgets.Add(row.Root);
        }
        Root = kit.Frame(_title, _hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public void Sync()
    {
        // With no mirror or no name yet, the placeholder is replaced by nothing instead of staying
        // visible as "{name}".
        string name = _context.Mirror?.charName ?? "";
        WidgetKit.Set(_title, _context.T("homeTitle").Replace("{name}", name, StringComparison.Ordinal));
        WidgetKit.Set(_hint, _context.T("homeHint"));
        foreach (var (label, key) in _texts)
        {
            WidgetKit.Set(label, _context.T(key));
        }
        int width = PanelColumns.ContentWidth(_kit, Root);
        foreach (var row in _rows)
        {
            // A width of zero or less gives 0 here, and the grid then keeps the columns it has, at
            // first one per button of the group.
            int fitting = width > 0 ? row.ColumnsFittingWidgets(width) : 0;
            if (fitting > 0)
            {
                row.SetColumns(fitting);
            }
        }
    }
}
