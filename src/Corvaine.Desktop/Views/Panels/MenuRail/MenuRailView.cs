/*
 * Builds a scrolling column of menu buttons and repaints it from the shell's button models. The
 * constructor makes the main menu button and then each group's heading and buttons, all through
 * MenuButton, which also records what Sync needs later. A click goes to the shell and changes
 * nothing here directly; the new state shows when Sync next reads the models' active and marked
 * flags.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.MenuRail;

/// <summary>The left rail: the menu buttons in their groups, each with its icon; the pressed one keeps the accent, prison is marked while jailed, a dot marks what is new (unread mail).</summary>
public sealed class MenuRailView : IPanelView
{
    private readonly UIManager _shell;
    private readonly UiContext _context;
    private readonly List<(Label label, string key)> _headings = new();
    private readonly List<(Button button, UITopMenuButton model)> _buttons = new();
    /// <summary>
    /// Filled in MenuButton together with _buttons, so the lookup in Sync finds an entry for every
    /// button listed there.
    /// </summary>
    private readonly Dictionary<Button, (Label label, Label marker)> _texts = new();

    /// <summary>A view of the shell's menu.</summary>
    public MenuRailView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _shell = shell;
        _context = context;
        var column = kit.Column(2);
        column.Padding = new Thickness(kit.Theme.Px(8));
        // The main menu button stands outside the groups, so it is added by hand, above the first
        // heading.
        column.Widgets.Add(MenuButton(kit, shell.MainMenuButton));
        foreach (var (heading, group) in shell.MenuGroups)
        {
            var label = kit.Hint();
            label.Margin = new Thickness(0, kit.Theme.Px(6), 0, 0);
            _headings.Add((label, heading));
            column.Widgets.Add(label);
            foreach (var button in group)
            {
                column.Widgets.Add(MenuButton(kit, button));
            }
        }
        // The width is fixed, so long labels are cut in Sync rather than widening the rail, while
        // a column taller than the window can scroll.
        var scroll = new ScrollViewer { Content = column, ShowHorizontalScrollBar = false, Width = kit.Theme.Px(206) };
        var rail = new Panel { Background = Theme.Brush(Theme.Panel) };
        rail.Widgets.Add(scroll);
        Root = rail;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>The rail's buttons with the panels they open, for the window's layout file.</summary>
    public IEnumerable<(Button button, UiPanel panel)> Buttons => _buttons.Select(b => (b.button, b.model.panel));

    /// <inheritdoc />
    public void Sync()
    {
        foreach (var (label, key) in _headings)
        {
            WidgetKit.Set(label, _context.T(key));
        }
        foreach (var (button, model) in _buttons)
        {
            var (label, marker) = _texts[button];
            WidgetKit.SetCutting(label, _context.T(model.label));
            WidgetKit.Show(marker, model.marked);
            // On an active button the background is the accent colour itself, so the dot switches
            // to the background colour to stay visible.
            WidgetKit.Colour(marker, model.active ? Theme.Background : Theme.Accent);
            bool danger = model.panel == UiPanel.PrisonPanel && _shell.jailed;
            // Active wins over danger: with the player jailed and the prison panel open, the label
            // takes the background colour; it turns to the danger colour once another panel is
            // active.
            WidgetKit.Colour(label, model.active ? Theme.Background : danger ? Theme.Danger : Theme.Text);
            var background = model.active ? Theme.Accent : Theme.Card;
            // The current brush's colour serves as the remembered state, so new brushes are made
            // when the colour has to change and not on every Sync. A background that is not a
            // solid brush counts as changed.
            if (button.Background is not Myra.Graphics2D.Brushes.SolidBrush brush || brush.Color != background)
            {
                button.Background = Theme.Brush(background);
                // An inactive button lightens by a tenth towards white under the mouse; an active
                // one keeps its colour.
                button.OverBackground = Theme.Brush(model.active ? background : Microsoft.Xna.Framework.Color.Lerp(Theme.Card, Microsoft.Xna.Framework.Color.White, 0.1f));
            }
        }
    }

    /// <summary>
    /// Creates the button and registers it in _texts and _buttons; a button made any other way
    /// would not be refreshed by Sync.
    /// </summary>
    private Button MenuButton(WidgetKit kit, UITopMenuButton model)
    {
        var button = kit.Button("", () => _shell.PressTopMenuButton(model));
        button.HorizontalAlignment = HorizontalAlignment.Stretch;
        button.Padding = kit.ButtonPadding(12, 4);
        var label = WidgetKit.LabelOf(button);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        var marker = kit.Figure("●", Theme.Accent);
        marker.Visible = false;
        var icon = kit.Picture(20);
        icon.VerticalAlignment = VerticalAlignment.Center;
        kit.SetPicture(icon, MenuIcons.PathOf(model.panel));
        // Icon and dot take their own width and the label fills the rest, which pushes the dot to
        // the right edge. The icon sets no column because a grid child starts in column 0.
        var content = new Grid { ColumnSpacing = kit.Theme.Px(6) };
        content.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        content.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        content.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        content.Widgets.Add(icon);
        Grid.SetColumn(label, 1);
        content.Widgets.Add(label);
        Grid.SetColumn(marker, 2);
        content.Widgets.Add(marker);
        button.Content = content;
        _texts[button] = (label, marker);
        _buttons.Add((button, model));
        return button;
    }
}
