using Corvaine.Game.Balance;
using Corvaine.Game.Content;
using Corvaine.Game.Tuning;
using Corvaine.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Corvaine;

/// <summary>Runs one role of the program with the settings given after the subcommand.</summary>
internal static class RoleRunner
{
    // The early game the progression table follows.
    private const int ProgressionHours = 12;

    /// <summary>Runs the game server until Ctrl-C or SIGTERM, which take the quit path.</summary>
    public static int RunServer(string[] switches)
    {
        var configuration = Settings.Build(switches);
        try
        {
            using var host = ServerHost.Build(configuration);
            host.Run();
        }
        catch (Exception error) when (error is FormatException or ContentLoadException or IOException)
        {
            Console.Error.WriteLine($"corvaine server: {error.Message}");
            return 1;
        }
        return Environment.ExitCode;
    }

    /// <summary>Prints the balance report of the configured content folder and tuning to standard output.</summary>
    public static int RunBalance(string[] switches)
    {
        var configuration = Settings.Build(switches);
        using var settings = StartupSettings.Check(configuration, SettingsSections.Logging | SettingsSections.Content);
        var contentPath = settings.GetRequiredService<IOptions<ContentSettings>>().Value.Path;
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddSimpleConsole(options => options.SingleLine = true));
        try
        {
            var gameManager = new GameManager(TimeProvider.System, runsServer: true);
            TuningLoader.Apply(gameManager, contentPath, configuration);
            var content = ContentLoader.Load(contentPath, loggerFactory.CreateLogger("Corvaine.Game.Content"));
            Console.Out.Write(BalanceReport.Compute(content, gameManager).ToTable());
            Console.Out.WriteLine();
            Console.Out.Write(ProgressionReport.Compute(content, gameManager, ProgressionHours).ToTable());
            return 0;
        }
        catch (Exception error) when (error is ContentLoadException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"corvaine balance: {error.Message}");
            return 1;
        }
    }

}
