/*
 * Builds the top bar's widgets once and refreshes them from the shell on each Sync. The bar stacks
 * two lines: the first holds grade, health, stats, money, free energy and connection, the second
 * is empty and hidden until Arrange moves the stats there. Much of the rest keeps the layout still
 * while values change: SetSteady lets a figure's minimum width only grow, and the rise marks are
 * recoloured instead of hidden. The only input is the free-energy button, which calls the shell
 * directly.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.TopBar;

/// <summary>The top bar: grade with its progress, health with the regeneration countdown, the stats, money, free energy and the connection.</summary>
public sealed class TopBarView : IPanelView
{
    private readonly UIManager _shell;
    private readonly UiContext _context;
    private readonly Label _grade;
    private readonly HorizontalProgressBar _gradeBar;
    private readonly Label _crimePoints;
    private readonly HorizontalProgressBar _healthBar;
    private readonly Label _health;
    private readonly Label _regeneration;
    private readonly Label _strength;
    private readonly Label _intelligence;
    private readonly Label _attack;
    private readonly Label _defense;
    private readonly Label _money;
    private readonly Label _moneyRise;
    private readonly Label _crimePointsRise;
    private readonly Label _strengthRise;
    private readonly Label _intelligenceRise;
    private readonly Button _freeEnergy;
    private readonly Label _connection;
    /// <summary>
    /// Filled by Caption during construction and translated again on each Sync, so the captions
    /// follow a change of language.
    /// </summary>
    private readonly List<(Label caption, string key)> _captions = new();
    /// <summary>
    /// A single panel that Arrange moves between the two lines, so its figures exist once and Sync
    /// need not know where they are.
    /// </summary>
    private readonly HorizontalStackPanel _stats;
    private readonly HorizontalStackPanel _line;
    private readonly HorizontalStackPanel _secondLine;

    /// <summary>A view of the shell's top bar.</summary>
    public TopBarView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _shell = shell;
        _context = context;
        _grade = kit.Figure(color: Theme.Accent);
        _gradeBar = Bar(kit, Theme.Accent);
        _crimePoints = kit.Hint();
        _healthBar = Bar(kit, Theme.Danger);
        _health = kit.Figure();
        _regeneration = kit.Hint();
        _strength = kit.Figure();
        _intelligence = kit.Figure();
        _attack = kit.Figure();
        _defense = kit.Figure();
        _money = kit.Figure(color: Theme.Gain);
        // The marks start out transparent; ShowRise colours them while the shell's matching
        // animator is visible.
        _moneyRise = Rise(kit);
        _crimePointsRise = Rise(kit);
        _strengthRise = Rise(kit);
        _intelligenceRise = Rise(kit);
        _freeEnergy = kit.Button("", shell.GetFreeEnergyRequest, primary: true);
        _connection = kit.Hint();

        var row = kit.Row(16);
        row.Padding = new Thickness(kit.Theme.Px(12), kit.Theme.Px(6));

        var gradeColumn = kit.Column(2);
        var gradeLine = kit.Row(6);
        gradeLine.Widgets.Add(_grade);
        gradeLine.Widgets.Add(_crimePoints);
        gradeLine.Widgets.Add(_crimePointsRise);
        gradeColumn.Widgets.Add(gradeLine);
        gradeColumn.Widgets.Add(_gradeBar);
        row.Widgets.Add(gradeColumn);

        var healthColumn = kit.Column(2);
        var healthLine = kit.Row(6);
        healthLine.Widgets.Add(Caption(kit, "statHealth"));
        healthLine.Widgets.Add(_health);
        healthLine.Widgets.Add(_regeneration);
        healthColumn.Widgets.Add(healthLine);
        healthColumn.Widgets.Add(_healthBar);
        row.Widgets.Add(healthColumn);

        // Must stay the third child of the row, after the grade and health columns: Arrange puts
        // it back at index 2.
        _stats = kit.Row(14);
        _stats.Widgets.Add(Stat(kit, "statStrength", _strength, _strengthRise));
        _stats.Widgets.Add(Stat(kit, "statIntelligence", _intelligence, _intelligenceRise));
        // Attack and defense pass null because they have no rise mark.
        _stats.Widgets.Add(Stat(kit, "statAttack", _attack, null));
        _stats.Widgets.Add(Stat(kit, "statDefense", _defense, null));
        row.Widgets.Add(_stats);
        row.Widgets.Add(Stat(kit, "statMoney", _money, _moneyRise));
        _freeEnergy.VerticalAlignment = VerticalAlignment.Center;
        row.Widgets.Add(_freeEnergy);
        _connection.VerticalAlignment = VerticalAlignment.Center;
        row.Widgets.Add(_connection);
        _line = row;

        // Hidden at first, so the bar starts as one line until Arrange is called with true.
        _secondLine = kit.Row(0);
        // No padding at the top, since the first line's bottom padding already separates the two;
        // the sides match the first line so that both start at the same edge.
        _secondLine.Padding = new Thickness(kit.Theme.Px(12), 0, kit.Theme.Px(12), kit.Theme.Px(6));
        _secondLine.Visible = false;
        var bar = new VerticalStackPanel { Background = Theme.Brush(Theme.Panel) };
        bar.Widgets.Add(row);
        bar.Widgets.Add(_secondLine);
        Root = bar;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>The free-energy button, for the window's layout file.</summary>
    public Widget FreeEnergyButton => _freeEnergy;

    /// <summary>The money figure, for the window's layout file.</summary>
    public Widget MoneyFigure => _money;

    /// <summary>On a narrow window (for its UI scale) the four stats move to a second line, so nothing is cut off.</summary>
    public void Arrange(bool twoLines)
    {
        // Detached first because a widget belongs to one parent at a time. This also makes it
        // harmless to call Arrange twice with the same value: the panel is taken out and put back
        // in the same place.
        _stats.RemoveFromParent();
        if (twoLines)
        {
            _secondLine.Widgets.Add(_stats);
        }
        else
        {
            // With the stats detached, the line holds grade at 0, health at 1 and money at 2, so
            // inserting at 2 restores them between health and money. A widget added before them in
            // the constructor would shift this index.
            _line.Widgets.Insert(2, _stats);
        }
        WidgetKit.Show(_secondLine, twoLines);
    }

    /// <inheritdoc />
    public void Sync()
    {
        foreach (var (caption, key) in _captions)
        {
            WidgetKit.Set(caption, _context.T(key));
        }
        WidgetKit.Set(_grade, _shell.gradeText);
        // The bar runs from 0 to 1, so a value outside is held at the nearer end: 1.2 draws a full
        // bar and -0.1 an empty one.
        _gradeBar.Value = Math.Clamp(_shell.gradeSlider, 0f, 1f);
        SetSteady(_crimePoints, _shell.crimePointsText);
        _healthBar.Value = Math.Clamp(_shell.healthSlider, 0f, 1f);
        SetSteady(_health, _shell.healthText);
        WidgetKit.Set(_regeneration, _shell.healthRegenerationtimeText);
        WidgetKit.Show(_regeneration, _shell.healthRegenerationtimeVisible);
        SetSteady(_strength, _shell.strenghtText);
        SetSteady(_intelligence, _shell.intelligenceText);
        SetSteady(_attack, _shell.attackText);
        SetSteady(_defense, _shell.defenseText);
        SetSteady(_money, _shell.moneyText);
        // Only the colour of the mark depends on the animator; the figure beside it is set
        // separately above.
        ShowRise(_moneyRise, _shell.moneyAnimator.visible);
        ShowRise(_crimePointsRise, _shell.crimePointsAnimator.visible);
        ShowRise(_strengthRise, _shell.strAnimator.visible);
        ShowRise(_intelligenceRise, _shell.intAnimator.visible);
        WidgetKit.Set(WidgetKit.LabelOf(_freeEnergy), _context.T("freeEnergyButton"));
        WidgetKit.Show(_freeEnergy, _shell.buttonFreeEnergyVisible);
        WidgetKit.Set(_connection, _shell.connectionText);
        WidgetKit.Colour(_connection, _shell.connected ? Theme.Gain : Theme.Danger);
        WidgetKit.SetTooltip(_connection, _context.T("connectionUp"));
    }

    /// <summary>
    /// Stacks the caption over a line with the figure and, if one is given, its rise mark to the
    /// right. The figure and mark are created by the caller, which keeps them in fields for Sync.
    /// </summary>
    private VerticalStackPanel Stat(WidgetKit kit, string key, Label figure, Label? rise)
    {
        var column = kit.Column(0);
        column.Widgets.Add(Caption(kit, key));
        var line = kit.Row(4);
        line.Widgets.Add(figure);
        if (rise != null)
        {
            line.Widgets.Add(rise);
        }
        column.Widgets.Add(line);
        return column;
    }

    /// <summary>
    /// Registers the label under its key and leaves the text empty; the first Sync fills it in. The
    /// caller adds the label to the layout.
    /// </summary>
    private Label Caption(WidgetKit kit, string key)
    {
        var label = kit.Hint();
        _captions.Add((label, key));
        return label;
    }

    // The rise mark keeps its place while hidden (drawn clear), so the figures beside it do not move when it comes and goes.
    private static Label Rise(WidgetKit kit) => kit.Figure("▲", Color.Transparent);

    /// <summary>
    /// Recolours the mark instead of changing its visibility, because a hidden widget would give up
    /// its place in the line.
    /// </summary>
    private static void ShowRise(Label rise, bool visible) => WidgetKit.Colour(rise, visible ? Theme.Gain : Color.Transparent);

    // A top-bar figure never gets narrower while the bar is shown: a figure that loses a digit keeps its place, so the
    // bar does not jump sideways each time money or health changes width.
    private static void SetSteady(Label figure, string text)
    {
        WidgetKit.Set(figure, text);
        // Without a font there is nothing to measure, so the text still changes but the minimum
        // width stays as it was.
        if (figure.Font is { } font)
        {
            // Rounded up, so that a text measuring 41.2 pixels gets 42 and is not a fraction
            // short.
            int width = (int)Math.Ceiling(font.MeasureString(text).X);
            // An unset minimum counts as 0, so the first non-empty text sets it. If one text
            // measures 40 pixels and the next 30, the minimum remains 40; a later one of 48 raises
            // it.
            if (width > (figure.MinWidth ?? 0))
            {
                figure.MinWidth = width;
            }
        }
    }

    /// <summary>
    /// The range of 0 to 1 is what Sync clamps its values to, so the two have to change together.
    /// Width and height go through the theme's Px, as the paddings do.
    /// </summary>
    private static HorizontalProgressBar Bar(WidgetKit kit, Color fill) => new()
    {
        Width = kit.Theme.Px(130),
        Height = kit.Theme.Px(8),
        Minimum = 0,
        Maximum = 1,
        Filler = Theme.Brush(fill),
        Background = Theme.Brush(new Color(0x0b, 0x0c, 0x10)),
    };
}
