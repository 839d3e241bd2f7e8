using Corvaine.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Corvaine;

/// <summary>Runs one role of the program with the settings given after the subcommand.</summary>
internal static class RoleRunner
{
    /// <summary>Runs the game server until Ctrl-C or SIGTERM, which take the quit path.</summary>
    public static int RunServer(string[] switches)
    {
        var configuration = Settings.Build(switches);
        var builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { Configuration = new ConfigurationManager() });
        builder.Configuration.AddConfiguration(configuration);
        builder.Logging.AddConfiguration(configuration.GetSection("Logging"));
        builder.Logging.AddSimpleConsole(options => options.SingleLine = true);
        builder.Services.AddHostedService<ServerService>();
        try
        {
            using var host = builder.Build();
            host.Run();
        }
        catch (Exception error) when (error is FormatException or Corvaine.Game.Content.ContentLoadException or IOException)
        {
            Console.Error.WriteLine($"corvaine server: {error.Message}");
            return 1;
        }
        return Environment.ExitCode;
    }

    public static int RunClient(string[] switches) => NotYet("client");

    public static int RunPlay(string[] switches) => NotYet("play");

    private static int NotYet(string role)
    {
        Console.Error.WriteLine($"corvaine {role}: this role is not built yet.");
        return 2;
    }
}
