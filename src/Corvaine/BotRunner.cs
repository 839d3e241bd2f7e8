using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Game.Content;
using Corvaine.Hosting;
using Corvaine.GameServer.Accounts;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Corvaine;

/// <summary>`corvaine bot`: one headless player plays a scripted session against a server and prints each step.</summary>
/// <remarks>
/// Settings: the client's `Client:` keys, and `Bot:Mail`, `Bot:Password`, `Bot:Name` for the account (a fresh random
/// account when absent). The password is never printed.
/// </remarks>
internal static class BotRunner
{
    public static int Run(string[] switches)
    {
        var configuration = Settings.Build(switches);
        using var settings = StartupSettings.Check(configuration, SettingsSections.Logging | SettingsSections.Client | SettingsSections.Content);
        using var loggerFactory = LoggerFactory.Create(logging =>
        {
            logging.AddConfiguration(configuration.GetSection("Logging"));
            logging.AddSimpleConsole(options => options.SingleLine = true);
        });
        return Play(configuration, loggerFactory);
    }

    /// <summary>Plays the scripted session with the given settings; 0 when the player got into the game.</summary>
    public static int Play(IConfiguration configuration, ILoggerFactory loggerFactory)
    {
        try
        {
            string contentPath = Settings.ContentPath(configuration);
            var assets = ClientAssets.Load(contentPath, configuration, TimeProvider.System, loggerFactory);

            string tag = Guid.NewGuid().ToString("N")[..8];
            string mail = configuration["Bot:Mail"] ?? "bot-" + tag + "@corvaine.test";
            string password = configuration["Bot:Password"] ?? Guid.NewGuid().ToString("N");
            string name = configuration["Bot:Name"] ?? "Bot" + tag;

            using var bot = new HeadlessPlayer(ClientSettings.FromConfiguration(configuration), assets.content, assets.terms, assets.gameManager,
                GameUtils.IsValidEmail, loggerFactory);
            bot.Connect();
            Console.WriteLine("account: " + mail);
            foreach (string step in BotSession.Play(bot, mail, password, name))
            {
                Console.WriteLine(step);
            }
            var mirror = bot.Mirror;
            if (mirror != null)
            {
                Console.WriteLine($"player: {mirror.charName} money {mirror.money} crime points {mirror.crimePoints} health {mirror.curHealth} strength {mirror.strength}");
            }
            bot.Disconnect();
            return mirror != null ? 0 : 1;
        }
        catch (Exception error) when (error is FormatException or ContentLoadException or IOException or TimeoutException or InvalidOperationException)
        {
            Console.Error.WriteLine($"corvaine bot: {error.Message}");
            return 1;
        }
    }
}
