using System.Diagnostics;
using Corvaine.Client;
using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Randomness;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Corvaine.Desktop;

/// <summary>Builds the client core, its shell and the window from the settings, and runs the window until it closes.</summary>
public static class DesktopRunner
{
    /// <summary>Opens the game window against the server of the `Client:` settings; returns when the window closed.</summary>
    /// <param name="configuration">The settings (`Client:*`, `Window:*`).</param>
    /// <param name="contentFolder">The content folder.</param>
    /// <param name="loggerFactory">Where the client logs.</param>
    /// <param name="isValidEmail">The mail address test of registration.</param>
    /// <param name="stop">Closes the window when cancelled (Ctrl-C, SIGTERM, the server stopping).</param>
    public static int Run(IConfiguration configuration, string contentFolder, ILoggerFactory loggerFactory, Func<string, bool> isValidEmail, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        var started = Stopwatch.StartNew();
        var logger = loggerFactory.CreateLogger("Corvaine.Desktop");
        var options = DesktopOptions.FromConfiguration(configuration, contentFolder);
        var assets = ClientAssets.Load(contentFolder, configuration, TimeProvider.System, loggerFactory);
        string dataFolder = configuration["Client:DataFolder"]
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "corvaine");
        string keyFolder = configuration["Client:KeyFolder"]
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "corvaine");
        var preferencesLogger = loggerFactory.CreateLogger("Corvaine.Client.Preferences");
        var preferences = new FilePreferences(Path.Combine(dataFolder, "preferences.json"), preferencesLogger);
        var secure = new EncryptedPreferences(Path.Combine(dataFolder, "login.bin"), Path.Combine(keyFolder, "login.key"), preferencesLogger);

        var popup = new CGUIPopUp();
        var winLose = new CGUIPopUpWinLose(new SeededRandomSource());
        foreach (string picture in ResultPictures(contentFolder, "win"))
        {
            winLose.PlayerWins.Add(new PopupPicture(picture));
        }
        foreach (string picture in ResultPictures(contentFolder, "lose"))
        {
            winLose.EnemyLoses.Add(new PopupPicture(picture));
        }
        var context = new UiContext
        {
            popup = popup,
            winLose = winLose,
            preferences = preferences,
            securePreferences = secure,
            content = assets.content,
            terms = assets.terms,
            gameManager = assets.gameManager,
            appTime = () => started.Elapsed.TotalSeconds,
            openUrl = address => SystemBrowser.Open(address, logger),
        };
        using var pictures = new WebImageFetcher(loggerFactory.CreateLogger("Corvaine.Client.Pictures"));
        context.fetchImage = pictures.Fetch;
        var shell = new UIManager(context);
        UIManager.instance = shell;
        using var client = new CorvaineClient(ClientSettings.FromConfiguration(configuration), new ClientServices
        {
            gameManager = assets.gameManager,
            content = assets.content,
            terms = assets.terms,
            preferences = preferences,
            ui = shell,
            chat = new NoChat(),
            popup = popup,
            winLose = winLose,
            isValidEmail = isValidEmail,
            systemLanguageCode = SystemLanguage.Get2LetterISOCodeFromSystemLanguage(System.Globalization.CultureInfo.CurrentUICulture),
            loggerFactory = loggerFactory,
        });
        context.Attach(client);
        client.Publish();
        using var game = new CorvaineGame(options, client, shell, context, logger, stop);
        game.FirstFrameDrawn += () => logger.LogInformation("Login screen up after {Milliseconds} ms", started.ElapsedMilliseconds);
        game.Run();
        return 0;
    }

    private static IEnumerable<string> ResultPictures(string contentFolder, string kind)
    {
        string folder = Path.Combine(contentFolder, "images", "results");
        if (!Directory.Exists(folder))
        {
            return [];
        }
        return Directory.EnumerateFiles(folder, kind + "*.png").Order(StringComparer.Ordinal)
            .Select(file => Path.GetRelativePath(contentFolder, file).Replace('\\', '/')).ToArray();
    }
}
