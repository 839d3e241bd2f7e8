using Corvaine.Game.Content;
using Corvaine.GameServer;
using Corvaine.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Corvaine;

/// <summary>`corvaine play`: a game server on the embedded database and the game window against it, in one process.</summary>
/// <remarks>
/// Closing the window quits the client and then the server, which saves the player the normal way. With `--headless`
/// the scripted player plays instead of a person: it registers, names itself, equips, trains and plays a crime and a
/// story mission, printing each step.
/// </remarks>
internal static class PlayRunner
{
    public static int Run(string[] switches)
    {
        bool headless = switches.Contains("--headless", StringComparer.Ordinal);
        switches = [.. switches.Where(s => s != "--headless")];
        // The quick start: the embedded database in the working folder and a free port, unless told otherwise.
        var defaults = new Dictionary<string, string?>
        {
            ["Server:Database:Provider"] = "sqlite",
            ["Server:Database:File"] = "corvaine.db",
            ["Server:Port"] = "0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Corvaine.Server.Routine"] = "None",
            ["Logging:LogLevel:Corvaine.Server.Database.Statements"] = "None",
            ["Logging:LogLevel:Corvaine.Client.Events"] = "None",
        };
        if (OperatingSystem.IsWindows())
        {
            // The operator socket needs Unix file modes; a player's own server on Windows runs without it.
            defaults["Server:AdminSocket"] = "";
        }
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(defaults)
            .AddConfiguration(Settings.Build(switches))
            .Build();

        // The server's sections are checked as its host is built; the window's here, before anything starts.
        using var settings = StartupSettings.Check(configuration, SettingsSections.Client | SettingsSections.Window);
        try
        {
            using var host = ServerHost.Build(configuration);
            host.Start();
            var server = Server.instance;
            if (server == null || server.Port == 0)
            {
                Console.Error.WriteLine("corvaine play: the server did not start.");
                host.StopAsync().GetAwaiter().GetResult();
                return 1;
            }
            Console.WriteLine($"server: listening on port {server.Port}, database {configuration["Server:Database:File"]}");

            var playerSettings = new ConfigurationBuilder()
                .AddConfiguration(configuration)
                .AddInMemoryCollection(new Dictionary<string, string?>
                {
                    ["Client:Address"] = "127.0.0.1",
                    ["Client:ServerFixed"] = "true",
                    ["Client:Port"] = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                })
                .Build();
            var loggerFactory = host.Services.GetRequiredService<ILoggerFactory>();
            try
            {
                return headless ? BotRunner.Play(playerSettings, loggerFactory) : ClientRunner.Window(playerSettings, loggerFactory, "play",
                    host.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping);
            }
            finally
            {
                // Whatever the player met, the server takes its quit path and saves it.
                host.StopAsync().GetAwaiter().GetResult();
            }
        }
        catch (Exception error) when (error is FormatException or ContentLoadException or IOException)
        {
            Console.Error.WriteLine($"corvaine play: {error.Message}");
            return 1;
        }
    }
}
