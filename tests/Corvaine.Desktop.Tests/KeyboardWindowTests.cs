using Corvaine.Desktop.Tests.TestSupport;
using Xunit.Abstractions;

namespace Corvaine.Desktop.Tests;

/// <summary>
/// The keyboard in the real window: Tab walks every control on screen (menu items, tiles, card buttons, dialog buttons,
/// text boxes), the control it reaches shows a ring, Enter presses the button the ring is on, and the mouse takes the
/// ring away from a button again. Input comes from X key and mouse events only.
/// </summary>
[Collection(RunAlone.Name)]
public sealed class KeyboardWindowTests(ITestOutputHelper log) : IDisposable
{
    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 800;

    /// <summary>More presses than the controls of the fullest screen: a walk that never arrives fails instead of looping.</summary>
    private const int MostPresses = 80;

    /// <summary>How long a press of Tab may take to show before it counts as lost.</summary>
    private static readonly TimeSpan SeenWithin = TimeSpan.FromSeconds(3);

    private static readonly (byte, byte, byte) ButtonRing = (255, 255, 255);
    private static readonly (byte, byte, byte) FieldRing = (0xc9, 0xa2, 0x27);

    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "corvaine-keyboard-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Tab_puts_a_ring_on_every_kind_of_control_and_Enter_presses_the_button_under_it()
    {
        string shots = Repository.FreshScreenshotFolder("keyboard");
        using var display = VirtualDisplay.Start(ScreenWidth, ScreenHeight);
        using var game = GameWindow.Start(display, Path.Combine(_scratch, "keyboard"));
        try
        {
            game.WaitForLoginScreen();
            game.Register("keys.tester@corvaine.test", "Sixsix-66");
            game.NameCharacter("KeysTester");
            game.AnswerInfoBoxesUntilTheMenuShows();
            var home = game.OpenMenuPanel("MainMenuPanel");
            Assert.False(home.Widgets.ContainsKey("focus"), "a control has the keyboard before any Tab");
            var plain = game.ScreenshotAfterChange(Path.Combine(shots, "00-home.png"), null, null, 0, "the home panel");

            // The rail's items and the Home tiles are reached; the Crimes item takes a white ring and Enter opens its panel.
            var visited = new List<Box>();
            var crimesItem = home.Widgets["menu:CrimeMenuPanel"];
            var onCrimes = TabUntil(game, l => l.Widgets["focus"] == crimesItem, "the Crimes item of the rail", visited);
            AssertRing(game, Path.Combine(shots, "01-ring-on-rail-item.png"), plain, onCrimes.Widgets["focus"], ButtonRing, "the rail item");
            game.Key("Return");
            var crimes = game.WaitForLayout(l => l.Open == "CrimeMenuPanel" && !l.DialogShown, "the crimes opened with Enter");
            var crimesShot = game.ScreenshotAfterChange(Path.Combine(shots, "02-crimes.png"), plain, crimes.Widgets["panel:CrimeMenuPanel"], 150, "the crimes drawn");

            // A card's button inside the panel: ring, then Enter asks the crime's question.
            var commit = crimes.Widgets["crime:Pickpocketing"];
            var onCommit = TabUntil(game, l => l.Widgets["focus"] == commit, "the first crime's button", visited);
            AssertRing(game, Path.Combine(shots, "03-ring-on-card-button.png"), crimesShot, onCommit.Widgets["focus"], ButtonRing, "the card's button");
            game.Key("Return");
            var question = game.WaitForLayout(l => l.Widgets.ContainsKey("dialog:popup") && l.Widgets.ContainsKey("popup:no"), "the crime's question");

            // In a dialog Tab goes round its own buttons only; Enter presses the one it is on (No closes and sends nothing).
            var dialog = question.Widgets["dialog:popup"];
            var (yes, no) = (question.Widgets["popup:yes"], question.Widgets["popup:no"]);
            var seen = new List<Box>();
            TabUntil(game, l => l.Widgets["focus"] == no, "the question's No", seen);
            TabUntil(game, l => l.Widgets["focus"] == yes, "the question's Yes after No", seen);
            TabUntil(game, l => l.Widgets["focus"] == no, "No again after going round", seen);
            Assert.All(seen, box => Assert.True(Inside(box, dialog), $"Tab left the dialog for {box}"));
            game.ScreenshotAfterChange(Path.Combine(shots, "04-ring-in-dialog.png"), null, null, 0, "the dialog with a ring");
            game.Key("Return");
            game.WaitForLayout(l => !l.DialogShown && l.Open == "CrimeMenuPanel", "the question closed by No");

            // The mouse takes the ring off a button; a click in a text box gives the box its gold ring.
            TabUntil(game, l => l.Widgets.ContainsKey("focus"), "any control", visited);
            game.Click(game.ReadLayout()!.Widgets["menu:BankPanel"]);
            var bank = game.WaitForLayout(l => l.Open == "BankPanel" && !l.Widgets.ContainsKey("focus"), "the bank, no ring left on a button");
            var bankShot = game.ScreenshotAfterChange(Path.Combine(shots, "05-bank.png"), crimesShot, bank.Widgets["panel:BankPanel"], 150, "the bank drawn");
            game.Key("Tab");
            var field = TabUntil(game, l => Inside(l.Widgets["focus"], l.Widgets["panel:BankPanel"]) && l.Widgets["focus"].Width >= 200, "the bank's amount box", visited);
            AssertRing(game, Path.Combine(shots, "06-ring-on-text-box.png"), bankShot, field.Widgets["focus"], FieldRing, "the text box");

            Assert.Contains(visited, box => Inside(box, home.Widgets["panel:MainMenuPanel"]));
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

    // Presses Tab, one at a time, each once the window shows the focus moved, until the layout satisfies the condition.
    private Layout TabUntil(GameWindow game, Func<Layout, bool> arrived, string what, List<Box> visited)
    {
        for (int press = 0; press < MostPresses; press++)
        {
            var before = game.ReadLayout()!;
            if (before.Widgets.ContainsKey("focus") && arrived(before))
            {
                return before;
            }
            Box? was = before.Widgets.TryGetValue("focus", out var box) ? box : null;
            bool Moved(Layout l) => l.Widgets.TryGetValue("focus", out var now) && now != was;
            game.Key("Tab");
            Layout after;
            try
            {
                after = game.WaitForLayout(Moved, "the focus to move on towards " + what, SeenWithin);
            }
            catch (TimeoutException)
            {
                // Now and then a synthetic press never reaches the window's key events (seen once a run, after the rail's
                // last item, at this pace; not by hand): the window gets it once more, and the log says so.
                log.WriteLine("Tab pressed again towards " + what);
                game.Key("Tab");
                after = game.WaitForLayout(Moved, "the focus to move on towards " + what);
            }
            visited.Add(after.Widgets["focus"]);
        }
        log.WriteLine("visited: " + string.Join(", ", visited));
        throw new InvalidOperationException($"{MostPresses} presses of Tab did not reach {what}");
    }

    // The ring lies around the control's inside, within its padding: new pixels of its colour close around the box.
    private static void AssertRing(GameWindow game, string path, Screenshot before, Box control, (byte, byte, byte) colour, string what)
    {
        var around = new Box(control.X - 16, control.Y - 12, control.Width + 32, control.Height + 24);
        int perimeter = 2 * (control.Width + control.Height);
        var shot = game.ScreenshotAfterChange(path, before, around, perimeter, "the ring on " + what);
        int ring = shot.NewPixelsOf(before, around, colour);
        Assert.True(ring >= perimeter, $"the ring on {what} has {ring} new pixels of its colour, fewer than the {perimeter} of one line around it");
    }

    private static bool Inside(Box box, Box area) =>
        box.X >= area.X && box.Y >= area.Y && box.X + box.Width <= area.X + area.Width && box.Y + box.Height <= area.Y + area.Height;
}
