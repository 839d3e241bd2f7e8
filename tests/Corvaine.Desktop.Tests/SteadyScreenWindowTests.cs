using Corvaine.Desktop.Tests.TestSupport;
using Xunit.Abstractions;

namespace Corvaine.Desktop.Tests;

/// <summary>
/// What only the real window shows of a steady screen: the top bar keeps its place when the money figure loses digits,
/// and a tooltip goes as soon as the pointer is off its owner, even onto the tooltip itself over the next row.
/// </summary>
[Collection(RunAlone.Name)]
public sealed class SteadyScreenWindowTests(ITestOutputHelper log) : IDisposable
{
    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 800;

    /// <summary>A changed figure differs in at least this many pixels of its box.</summary>
    private const int ChangedFigure = 20;

    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "corvaine-steady-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_top_bar_keeps_its_place_when_money_shrinks_and_a_tooltip_leaves_with_the_pointer()
    {
        string shots = Repository.FreshScreenshotFolder("steady-screen");
        using var display = VirtualDisplay.Start(ScreenWidth, ScreenHeight);
        using var game = GameWindow.Start(display, Path.Combine(_scratch, "steady"));
        try
        {
            game.WaitForLoginScreen();
            game.Register("steady.tester@corvaine.test", "Sixsix-66");
            game.NameCharacter("SteadyTester");
            game.AnswerInfoBoxesUntilTheMenuShows();

            // A deposit of 750 (as much as a new character's bank takes) brings the money in hand from 1,500 to 750: the
            // figure loses two places, the bar stays put.
            var bank = game.OpenMenuPanel("BankPanel");
            var (money, energy) = (bank.Widgets["topbar:money"], bank.Widgets["topbar:freeEnergy"]);
            var before = game.ScreenshotAfterChange(Path.Combine(shots, "01-bank-1500.png"), null, null, 0, "the bank");
            game.Click(bank.Widgets["bank:put"]);
            game.Type("750");
            game.Click(bank.Widgets["bank:deposit"]);
            var after = game.ScreenshotAfterChange(Path.Combine(shots, "02-bank-750.png"), before, money, ChangedFigure, "the money figure after the deposit");
            var deposited = game.ReadLayout()!;
            Assert.False(deposited.DialogShown, "the deposit was refused");
            Assert.Equal(energy, deposited.Widgets["topbar:freeEnergy"]);
            Assert.True(deposited.Widgets["topbar:money"].Width >= money.Width, $"the money figure got narrower: {money} then {deposited.Widgets["topbar:money"]}");
            // Nothing right of the money moved: the free-energy button is drawn where it was.
            Assert.True(after.DifferingPixels(before, energy) < ChangedFigure, "the free-energy button moved");

            // The shop's rows carry their item's figures as a tooltip: the pointer finds one, then moves onto the
            // tooltip below the row, which no longer belongs under it.
            var shop = game.OpenMenuPanel("ShopMenuPanel");
            var panel = shop.Widgets["panel:ShopMenuPanel"];
            var (pointer, tooltip) = FindTooltip(game, panel);
            game.ScreenshotAfterChange(Path.Combine(shots, "03-tooltip.png"), null, null, 0, "the tooltip");
            int onTooltipY = tooltip.Y + tooltip.Height - 6;
            Assert.True(onTooltipY - pointer.y > 50, $"the tooltip {tooltip} does not reach below the row at {pointer}");
            game.MoveTo(tooltip.X + tooltip.Width / 2, onTooltipY);
            game.WaitForLayout(l => !l.Widgets.TryGetValue("tooltip", out var shown) || shown != tooltip, "the tooltip gone once the pointer left its row");

            // Off every row, no tooltip stays.
            game.MoveTo(panel.X + panel.Width - 20, panel.Y + panel.Height - 20);
            game.WaitForLayout(l => !l.Widgets.ContainsKey("tooltip"), "no tooltip over the empty corner");
            game.ScreenshotAfterChange(Path.Combine(shots, "04-no-tooltip.png"), null, null, 0, "the shop without a tooltip");
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            File.WriteAllText(Path.Combine(shots, "game.log"), game.Output);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    // Walks the pointer down the middle of the panel's list until a tooltip shows; its place and the pointer's.
    private ((int x, int y) pointer, Box tooltip) FindTooltip(GameWindow game, Box panel)
    {
        int x = panel.X + panel.Width / 3;
        for (int y = panel.Y + 120; y < panel.Y + panel.Height - 100; y += 20)
        {
            game.MoveTo(x, y);
            try
            {
                // A tooltip is in the layout file once it is laid out, not in the frame it was made in.
                var shown = game.WaitForLayout(l => l.Widgets.TryGetValue("tooltip", out var box) && box.Width > 0, "a tooltip", TimeSpan.FromSeconds(2));
                return ((x, y), shown.Widgets["tooltip"]);
            }
            catch (TimeoutException)
            {
                log.WriteLine($"no tooltip at {x},{y}");
            }
        }
        throw new InvalidOperationException("no row of the shop showed a tooltip");
    }
}
