using Corvaine.Desktop.Tests.TestSupport;
using Xunit.Abstractions;

namespace Corvaine.Desktop.Tests;

/// <summary>The plots and the VIP note in the real window, in English and German, with the market redrawing its prices every second.</summary>
public sealed class PlotWindowTests(ITestOutputHelper log) : IDisposable
{
    // A plot counts as redrawn when this many pixels of its area changed: a new point on a line and the axes moving.
    private const int RedrawnPlot = 150;

    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 800;
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "corvaine-plots-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_price_plot_shows_after_two_redraws_and_the_profile_and_VIP_panels_show_theirs_in_both_languages()
    {
        foreach (string language in new[] { "EN", "DE" })
        {
            string shots = Repository.FreshScreenshotFolder("plots-" + language.ToLowerInvariant());
            using var display = VirtualDisplay.Start(ScreenWidth, ScreenHeight);
            using var game = GameWindow.Start(display, Path.Combine(_scratch, language),
                // A tuning of 0 minutes redraws the market every second.
                "--Tuning:smugglingItemChangeMinMinute=0", "--Tuning:smugglingItemChangeMaxMinute=0",
                "--Server:Vip:Offer=Ask Vito in the chat.", "--Server:Vip:OfferLink=https://corvaine.example/vip");
            try
            {
                var login = game.WaitForLoginScreen();
                // The first click of a window that just took the focus can go unseen: a player clicks again, and so does the test.
                bool Chosen() => File.ReadAllText(game.PreferencesFile).Contains("\"" + language + "\"", StringComparison.Ordinal);
                for (int click = 0; click < 3 && !Chosen(); click++)
                {
                    game.Click(login.Widgets["language:" + language]);
                    try
                    {
                        Deadline.Until(Chosen, TimeSpan.FromSeconds(3), "the language chosen");
                    }
                    catch (TimeoutException) when (click < 2)
                    {
                        log.WriteLine("the language button's click was not seen; clicking again");
                    }
                }
                var form = game.WaitForLayout(l => l.Widgets.ContainsKey("form:LoginRegisterPanel"), "the login form");
                // The registration's Tab order counts from the login mail: the focus goes back there after the click on the language.
                game.Click(form.Widgets["login:mail"]);
                game.Register("plot." + language.ToLowerInvariant() + "@corvaine.test", "Sixsix-66");
                game.NameCharacter("Plotter" + language);
                game.AnswerInfoBoxesUntilTheMenuShows();

                game.OpenMenuPanel("SmugglingMenuPanel");
                var shown = game.WaitForLayout(l => l.Widgets.ContainsKey("plot:prices"), "the price plot");
                var area = shown.Widgets["plot:prices"];
                Assert.True(area.X >= 0 && area.Y >= 0 && area.X + area.Width <= ScreenWidth && area.Y + area.Height <= ScreenHeight,
                    "the price plot lies outside the window: " + area);
                var first = game.ScreenshotAfterChange(Path.Combine(shots, "00-prices.png"), null, null, 0, "the price plot");
                var second = game.ScreenshotAfterChange(Path.Combine(shots, "01-prices-redrawn.png"), first, area, RedrawnPlot, "the plot after a redraw");
                var third = game.ScreenshotAfterChange(Path.Combine(shots, "02-prices-redrawn-again.png"), second, area, RedrawnPlot, "the plot after a second redraw");
                Assert.True(third.DifferingPixels(first, area) >= RedrawnPlot, "two redraws left the plot as it was");
                // An own purchase is marked on the plot (the cheapest good, one piece).
                game.Click(game.ReadLayout()!.Widgets["smuggling:buy0"]);
                game.WaitForLayout(l => !l.DialogShown, "the purchase done");
                game.ScreenshotAfterChange(Path.Combine(shots, "03-prices-with-purchase.png"), third, area, RedrawnPlot, "the plot with the purchase");

                game.OpenMenuPanel("ProfileMenuPanel");
                game.WaitForLayout(l => l.Widgets.ContainsKey("plot:days"), "the plot of the last days");
                game.ScreenshotAfterChange(Path.Combine(shots, "04-profile.png"), third, null, RedrawnPlot, "the profile");

                game.OpenMenuPanel("VIPMenuPanel");
                var vip = game.ScreenshotAfterChange(Path.Combine(shots, "05-vip.png"), third, null, RedrawnPlot, "the VIP panel");

                // The other language chosen in the settings: the bank's empty inputs show that language's hint at once.
                string other = language == "EN" ? "DE" : "EN";
                game.OpenMenuPanel("SettingsMenuPanel");
                // The panel's rows settle after it opens: the button is where the settled layout says.
                var settings = game.WaitForSteadyLayout(l => l.Open == "SettingsMenuPanel" && l.Widgets.ContainsKey("settings:language:" + other),
                    "the settings laid out");
                game.Click(settings.Widgets["settings:language:" + other]);
                // The rail's words change width with the language: its buttons are where the settled layout says.
                Deadline.Until(() => File.ReadAllText(game.PreferencesFile).Contains("\"" + other + "\"", StringComparison.Ordinal),
                    GameWindow.StepTimeout, "the other language chosen");
                game.WaitForSteadyLayout(l => l.Open == "SettingsMenuPanel", "the settings in the other language");
                game.OpenMenuPanel("BankPanel");
                game.ScreenshotAfterChange(Path.Combine(shots, "06-bank-" + other.ToLowerInvariant() + ".png"), vip, null, RedrawnPlot, "the bank");
                log.WriteLine(language + ": " + shots);
                Assert.Equal(0, game.Terminate());
            }
            finally
            {
                File.WriteAllText(Path.Combine(shots, "game.log"), game.Output);
            }
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_scratch))
        {
            Directory.Delete(_scratch, recursive: true);
        }
    }
}
