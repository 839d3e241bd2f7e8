using System.Globalization;
using Corvaine.Desktop.Tests.TestSupport;
using Xunit.Abstractions;

namespace Corvaine.Desktop.Tests;

/// <summary>
/// The window's layout check for real: at each UI scale a player registers, and the window (`--Window:LayoutCheck`)
/// then opens the login and the character-name forms, every menu panel and the three dialogs (the general one, the
/// result and a loss with its picture) in English and German at 1024×600, 1280×800 and 1920×1080, checking the drawn widget
/// tree each time: nothing shown may leave the window or its scroll area, overlap a sibling, or be cut without a tooltip.
/// </summary>
[Collection(RunAlone.Name)]
public sealed class LayoutWindowTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>Nine screens a second and then some: three sizes × two languages × every panel, each settling a few frames.</summary>
    private static readonly TimeSpan WalkTimeout = TimeSpan.FromMinutes(3);

    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "corvaine-layout-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Every_panel_fits_every_size_in_both_languages_at_100_percent() => CheckAt(100);

    [WindowFact]
    public void Every_panel_fits_every_size_in_both_languages_at_125_percent() => CheckAt(125);

    [WindowFact]
    public void Every_panel_fits_every_size_in_both_languages_at_150_percent() => CheckAt(150);

    private void CheckAt(int percent)
    {
        string scale = percent.ToString(CultureInfo.InvariantCulture);
        string folder = Path.Combine(_scratch, scale);
        string report = Path.Combine(folder, "layout-check.txt");
        // The screen holds the largest window checked.
        using var display = VirtualDisplay.Start(1920, 1080);
        string pictures = Path.Combine(ScreenshotFolder(), scale);
        if (Directory.Exists(pictures))
        {
            Directory.Delete(pictures, recursive: true);
        }
        using var game = GameWindow.Start(display, folder, "--Client:UiScale=" + scale, "--Window:LayoutCheck=" + report, "--Window:LayoutPictures=" + pictures);
        string[] lines;
        try
        {
            game.WaitForLoginScreen();
            game.Register("layout" + scale + "@corvaine.test", "Sixsix-66");
            game.NameCharacter("Layout" + scale);
            var home = game.AnswerInfoBoxesUntilTheMenuShows();
            lines = Deadline.Until(() => File.Exists(report) && File.ReadAllText(report) is { } text && text.Contains("done ", StringComparison.Ordinal)
                ? text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                : null, WalkTimeout, "the layout check", () => game.Output);
            // The two forms, every panel of the rail and the three dialogs, in both languages, at the three sizes.
            Assert.Equal("done " + ((2 + home.MenuPanels.Count + 3) * 2 * 3).ToString(CultureInfo.InvariantCulture), lines[^1]);
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            Screenshot.Take(display, Path.Combine(ScreenshotFolder(), "layout-" + scale + "-last.png"));
            File.WriteAllText(Path.Combine(ScreenshotFolder(), "layout-" + scale + ".log"), game.Output);
        }
        var faults = lines[..^1];
        File.WriteAllLines(Path.Combine(ScreenshotFolder(), "layout-" + scale + ".txt"), faults);
        foreach (string fault in faults.Take(40))
        {
            log.WriteLine(fault);
        }
        Assert.True(faults.Length == 0, faults.Length + " layout faults at " + scale + " %, the first:\n" + string.Join('\n', faults.Take(40)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }

    private static string ScreenshotFolder()
    {
        string folder = Path.Combine(Repository.ScreenshotFolder, "layout");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
