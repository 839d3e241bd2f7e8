/*
 * Draws the player's key figures from the shell as one bar that can split into two lines. The
 * constructor builds the widgets once and registers each translated caption with its key in a
 * shared list. Sync then refreshes captions, figures, bars and visibility from the shell and the
 * context, without creating or moving widgets. Arrange alone changes the layout, by moving the
 * stats group between the first and second line. The two can be called in either order, since Sync
 * writes to the labels wherever they are placed.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The top bar: grade with its progress, health with the regeneration countdown, the stats, money, free energy and the connection.</summary>
public sealed class TopBarView : IPanelView
{
    private readonly UIManager shell;
    private readonly UiContext context;
    private readonly Label grade;
    private readonly HorizontalProgressBar gradeBar;
    private readonly Label crimePoints;
    private readonly HorizontalProgressBar healthBar;
    private readonly Label health;
    private readonly Label regeneration;
    private readonly Label strength;
    private readonly Label intelligence;
    private readonly Label attack;
    private readonly Label defense;
    private readonly Label money;
    private readonly Label moneyRise;
    private readonly Label crimePointsRise;
    private readonly Label strengthRise;
    private readonly Label intelligenceRise;
    private readonly Button freeEnergy;
    private readonly Label connection;
    /// <summary>
    /// Filled by Caption while the constructor runs and only read afterwards; Sync looks up each
    /// key again, so captions can change language without a rebuild.
    /// </summary>
    private readonly List<(Label caption, string key)> captions = new();
    /// <summary>
    /// The group that Arrange moves; it sits in exactly one of the two lines below.
    /// </summary>
    private readonly HorizontalStackPanel stats;
    private readonly HorizontalStackPanel line;
    private readonly HorizontalStackPanel secondLine;

    /// <summary>A view of the shell's top bar.</summary>
    public TopBarView(WidgetKit kit, UIManager shell, UiContext context)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.shell = shell;
        this.context = context;
        grade = kit.Figure(color: Theme.Accent);
        gradeBar = Bar(kit, Theme.Accent);
        crimePoints = kit.Hint();
        healthBar = Bar(kit, Theme.Danger);
        health = kit.Figure();
        regeneration = kit.Hint();
        strength = kit.Figure();
        intelligence = kit.Figure();
        attack = kit.Figure();
        defense = kit.Figure();
        money = kit.Figure(color: Theme.Gain);
        moneyRise = Rise(kit);
        crimePointsRise = Rise(kit);
        strengthRise = Rise(kit);
        intelligenceRise = Rise(kit);
        // The button has no text until Sync gives it its translated caption.
        freeEnergy = kit.Button("", shell.GetFreeEnergyRequest, primary: true);
        connection = kit.Hint();

        var row = kit.Row(16);
        row.Padding = new Thickness(kit.Theme.Px(12), kit.Theme.Px(6));

        var gradeColumn = kit.Column(2);
        var gradeLine = kit.Row(6);
        gradeLine.Widgets.Add(grade);
        gradeLine.Widgets.Add(crimePoints);
        gradeLine.Widgets.Add(crimePointsRise);
        gradeColumn.Widgets.Add(gradeLine);
        gradeColumn.Widgets.Add(gradeBar);
        row.Widgets.Add(gradeColumn);

        var healthColumn = kit.Column(2);
        var healthLine = kit.Row(6);
        // Health has its caption beside the figure instead of above it, so it uses Caption
        // directly and not Stat.
        healthLine.Widgets.Add(Caption(kit, "statHealth"));
        healthLine.Widgets.Add(health);
        healthLine.Widgets.Add(regeneration);
        healthColumn.Widgets.Add(healthLine);
        healthColumn.Widgets.Add(healthBar);
        row.Widgets.Add(healthColumn);

        stats = kit.Row(14);
        stats.Widgets.Add(Stat(kit, "statStrength", strength, strengthRise));
        stats.Widgets.Add(Stat(kit, "statIntelligence", intelligence, intelligenceRise));
        // Attack and defense pass null because they have no rise arrow.
        stats.Widgets.Add(Stat(kit, "statAttack", attack, null));
        stats.Widgets.Add(Stat(kit, "statDefense", defense, null));
        // This makes the stats the third child of the row, after grade and health; Arrange relies
        // on that position.
        row.Widgets.Add(stats);
        // Money is added to the row itself and not to the stats group, so it stays on the first
        // line in both layouts.
        row.Widgets.Add(Stat(kit, "statMoney", money, moneyRise));
        freeEnergy.VerticalAlignment = VerticalAlignment.Center;
        row.Widgets.Add(freeEnergy);
        connection.VerticalAlignment = VerticalAlignment.Center;
        row.Widgets.Add(connection);
        line = row;

        secondLine = kit.Row(0);
        // The top padding is 0 because the first line already has 6 below it; the sides match that
        // line, so both start at the same left edge.
        secondLine.Padding = new Thickness(kit.Theme.Px(12), 0, kit.Theme.Px(12), kit.Theme.Px(6));
        // Hidden while it is empty, so its padding takes no height in the one-line layout.
        secondLine.Visible = false;
        var bar = new VerticalStackPanel { Background = Theme.Brush(Theme.Panel) };
        bar.Widgets.Add(row);
        bar.Widgets.Add(secondLine);
        Root = bar;
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <summary>On a narrow window (for its UI scale) the four stats move to a second line, so nothing is cut off.</summary>
    public void Arrange(bool twoLines)
    {
        // Detaching first lets the method be called again with the same value: the stats are put
        // back where they were instead of being added twice.
        stats.RemoveFromParent();
        if (twoLines)
        {
            secondLine.Widgets.Add(stats);
        }
        else
        {
            // Without the stats the line holds grade (0), health (1), money (2), free energy (3)
            // and connection (4), so inserting at 2 puts them back between health and money.
            line.Widgets.Insert(2, stats);
        }
        WidgetKit.Show(secondLine, twoLines);
    }

    /// <inheritdoc />
    public void Sync()
    {
        foreach (var (caption, key) in captions)
        {
            WidgetKit.Set(caption, context.T(key));
        }
        WidgetKit.Set(grade, shell.gradeText);
        // The bar runs from 0 to 1, so a value outside is held at the nearest end: 1.2 draws as a
        // full bar and -0.1 as an empty one.
        gradeBar.Value = Math.Clamp(shell.gradeSlider, 0f, 1f);
        WidgetKit.Set(crimePoints, shell.crimePointsText);
        healthBar.Value = Math.Clamp(shell.healthSlider, 0f, 1f);
        WidgetKit.Set(health, shell.healthText);
        WidgetKit.Set(regeneration, shell.healthRegenerationtimeText);
        WidgetKit.Show(regeneration, shell.healthRegenerationtimeVisible);
        WidgetKit.Set(strength, shell.strenghtText);
        WidgetKit.Set(intelligence, shell.intelligenceText);
        WidgetKit.Set(attack, shell.attackText);
        WidgetKit.Set(defense, shell.defenseText);
        WidgetKit.Set(money, shell.moneyText);
        // The arrows' text never changes; a rise is shown only by making the arrow visible while
        // its animator says so.
        WidgetKit.Show(moneyRise, shell.moneyAnimator.visible);
        WidgetKit.Show(crimePointsRise, shell.crimePointsAnimator.visible);
        WidgetKit.Show(strengthRise, shell.strAnimator.visible);
        WidgetKit.Show(intelligenceRise, shell.intAnimator.visible);
        WidgetKit.Set(WidgetKit.LabelOf(freeEnergy), context.T("freeEnergyButton"));
        WidgetKit.Show(freeEnergy, shell.buttonFreeEnergyVisible);
        WidgetKit.Set(connection, shell.connectionText);
        // The colour carries the state beside the text: the gain colour when connected, the danger
        // colour when not.
        WidgetKit.Colour(connection, shell.connected ? Theme.Gain : Theme.Danger);
        WidgetKit.SetTooltip(connection, context.T("connectionUp"));
    }

    /// <summary>
    /// Stacks the caption over the figure, with the arrow right of the figure when there is one.
    /// The figure and arrow labels are made by the caller, which keeps them for Sync.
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
    /// Returns an empty label and remembers its key; a caption made without this method would not
    /// be filled by Sync.
    /// </summary>
    private Label Caption(WidgetKit kit, string key)
    {
        var label = kit.Hint();
        captions.Add((label, key));
        return label;
    }

    /// <summary>
    /// Starts hidden, so no arrow shows before the first Sync.
    /// </summary>
    private static Label Rise(WidgetKit kit)
    {
        var label = kit.Figure("▲", Theme.Gain);
        label.Visible = false;
        return label;
    }

    /// <summary>
    /// The 0 to 1 range has to match the clamping in Sync; width and height are scaled by the
    /// theme.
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
