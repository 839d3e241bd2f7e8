/*
 * Wires the whole client together in one pass and then hands the thread to the window. Settings,
 * assets and preference files come first, then a shared UI context that the shell, chat and client
 * are built around, and last the game loop. The order matters because later objects take earlier
 * ones as constructor arguments, while the context is filled in step by step as its parts come
 * into being. The ad service needs the client before it exists, so it gets a callback that reads a
 * local variable set later. Advertising and analytics can each be switched off, and null then
 * stands for the absent service.
 */
using System.Diagnostics;
using Corvaine.Client;
using Corvaine.Client.Connection;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Client.Services;
using Corvaine.Client.Services.StandIn;
using Corvaine.Client.Ui.Panels;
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
        // Started before anything is loaded, since this one clock feeds both the UI's `appTime`
        // and the logged time to the first frame, which therefore includes loading the assets.
        var started = Stopwatch.StartNew();
        var logger = loggerFactory.CreateLogger("Corvaine.Desktop");
        // An unsupported size or scale throws FormatException here, before the assets are loaded
        // or a window exists.
        var options = DesktopOptions.FromConfiguration(configuration, contentFolder);
        var assets = ClientAssets.Load(contentFolder, configuration, TimeProvider.System, loggerFactory);
        // DoNotVerify returns the path even when the folder is absent, instead of an empty string
        // that would make the result relative to the working directory.
        string dataFolder = configuration["Client:DataFolder"]
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "corvaine");
        // The key of the encrypted login file has a folder setting of its own, so it can be kept
        // apart from `login.bin` in the data folder.
        string keyFolder = configuration["Client:KeyFolder"]
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "corvaine");
        var preferencesLogger = loggerFactory.CreateLogger("Corvaine.Client.Preferences");
        var preferences = new FilePreferences(Path.Combine(dataFolder, "preferences.json"), preferencesLogger);
        // The saved scale counts only when the configuration names none. A saved "125" gives 1.25;
        // text that is no number, or a number not in `UISettings.Scales`, leaves the scale as it
        // was.
        if (configuration["Client:UiScale"] == null
            && int.TryParse(preferences.GetString(UISettings.UiScaleKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int percent)
            && UISettings.Scales.Contains(percent))
        {
            options.scale = percent / 100f;
        }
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
        // Using declarations are disposed in reverse order, so the game goes first, then the
        // client, and this fetcher last, after its users.
        using var pictures = new WebImageFetcher(loggerFactory.CreateLogger("Corvaine.Client.Pictures"));
        context.fetchImage = pictures.Fetch;
        var adSettings = AdSettings.FromConfiguration(configuration);
        var analytics = AnalyticsFrom(adSettings, dataFolder, loggerFactory);
        // Captured by the callback below, which yields null until the client is assigned further
        // down; code calling it has to allow for that.
        CorvaineClient? built = null;
        var (ads, standIn) = AdsFrom(adSettings, () => built, popup, assets.terms, analytics);
        context.ads = ads;
        var shell = new UIManager(context);
        UIManager.instance = shell;
        // The chat keeps the lines received while its panel is closed, so it exists before the client.
        var chat = new UIChat(context);
        UIChat.instance = chat;
        context.chat = chat;
        var clientSettings = ClientSettings.FromConfiguration(configuration);
        if (!options.serverFixed)
        {
            // The server chosen in the settings panel wins over the configured one.
            clientSettings.ipAdress = preferences.GetString(UISettings.ServerAddressKey, clientSettings.ipAdress);
            // A missing or unusable port keeps the configured one: "70000" parses but fails the
            // range test. Address and port are checked separately, so one may come from the
            // preferences and the other from the configuration.
            if (int.TryParse(preferences.GetString(UISettings.ServerPortKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
                && port is >= 1 and <= 65535)
            {
                clientSettings.port = port;
            }
        }
        using var client = new CorvaineClient(clientSettings, new ClientServices
        {
            gameManager = assets.gameManager,
            content = assets.content,
            terms = assets.terms,
            preferences = preferences,
            ui = shell,
            chat = chat,
            popup = popup,
            winLose = winLose,
            isValidEmail = isValidEmail,
            ads = ads,
            analytics = analytics,
            systemLanguageCode = SystemLanguage.Get2LetterISOCodeFromSystemLanguage(System.Globalization.CultureInfo.CurrentUICulture),
            loggerFactory = loggerFactory,
            // The window keeps its connection by itself; `play` talks to its own server and never asks how.
            connectionHealing = new ConnectionHealing { fixedServer = options.serverFixed },
        });
        // From here on the ad service's callback returns the real client.
        built = client;
        context.Attach(client);
        client.Publish();
        // The overlay shares the SDK object with the ad service, so both work on the same video
        // state; without ads there is no overlay.
        var overlay = standIn != null ? new UIVideoOverlay(context, standIn) : null;
        using var game = new CorvaineGame(options, client, shell, context, logger, overlay, () =>
        {
            standIn?.Update();
            ads?.Update();
        }, stop);
        // Subscribed before `Run`, which blocks until the window closes; a later subscription
        // would miss the first frame.
        game.FirstFrameDrawn += () => DesktopLog.LoginScreenUp(logger, started.ElapsedMilliseconds);
        game.Run();
        return 0;
    }

    // `Client:Ads:Enabled=false` runs without videos: every rewarded offer is then left out.
    private static (AdvertisementService? ads, StandInAdvertisingSdk? sdk) AdsFrom(AdSettings settings, Func<CorvaineClient?> client,
        CGUIPopUp popup, TermTable terms, IAnalyticsService? analytics)
    {
        if (!settings.adsEnabled)
        {
            return (null, null);
        }
        var sdk = new StandInAdvertisingSdk(settings.standIn, TimeProvider.System);
        // The SDK is returned beside the service that wraps it because the caller also updates it
        // and gives it to the overlay.
        return (new AdvertisementService(sdk, settings.identifiers, client, popup, terms, analytics), sdk);
    }

    private static AnalyticsService? AnalyticsFrom(AdSettings settings, string dataFolder, ILoggerFactory loggerFactory)
    {
        if (!settings.analyticsEnabled)
        {
            return null;
        }
        // Without a configured file the events go next to the preferences in the data folder.
        string file = settings.analyticsFile ?? Path.Combine(dataFolder, "analytics.jsonl");
        return new AnalyticsService(new FileAnalyticsSdk(file, TimeProvider.System, loggerFactory.CreateLogger("Corvaine.Client.Analytics")));
    }

    private static string[] ResultPictures(string contentFolder, string kind)
    {
        // A missing folder is allowed and gives an empty list, so no pictures are added for that
        // result.
        string folder = Path.Combine(contentFolder, "images", "results");
        if (!Directory.Exists(folder))
        {
            return [];
        }
        // Directory enumeration promises no order, so the paths are sorted by character code,
        // which puts `win10.png` before `win2.png`. Results are relative to the content folder
        // with forward slashes on every platform, such as `images/results/win2.png`.
        return Directory.EnumerateFiles(folder, kind + "*.png").Order(StringComparer.Ordinal)
            .Select(file => Path.GetRelativePath(contentFolder, file).Replace('\\', '/')).ToArray();
    }
}
