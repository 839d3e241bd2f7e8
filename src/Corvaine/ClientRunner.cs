using Corvaine.Desktop;
using Corvaine.Game.Content;
using Corvaine.Hosting;
using Corvaine.GameServer.Accounts;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Corvaine;

/// <summary>`corvaine client`: the game window against the server of the `Client:` settings.</summary>
internal static class ClientRunner
{
    public static int Run(string[] switches)
    {
        var configuration = Settings.Build(switches);
        using var settings = StartupSettings.Check(configuration, SettingsSections.Logging | SettingsSections.Client | SettingsSections.Window | SettingsSections.Content);
        using var loggerFactory = LoggerFactory.Create(logging =>
        {
            logging.AddConfiguration(configuration.GetSection("Logging"));
            logging.AddSimpleConsole(options => options.SingleLine = true);
        });
        using var stop = new CancellationTokenSource();
        // Ctrl-C and SIGTERM close the window the normal way, so the client disconnects cleanly.
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Close);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Close);
        return Window(configuration, loggerFactory, "client", stop.Token);

        void Close(System.Runtime.InteropServices.PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Cancel();
        }
    }

    /// <summary>Runs the window until it closes; 0 on a normal close, 1 when the settings or content stop it.</summary>
    public static int Window(IConfiguration configuration, ILoggerFactory loggerFactory, string role, CancellationToken stop)
    {
        // Without a display the window library waits forever instead of failing; say what is missing instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine($"corvaine {role}: there is no display to open the game window on (DISPLAY is not set)"
                + (role == "play" ? "; corvaine play --headless plays the scripted session instead." : "."));
            return 1;
        }
        try
        {
            return DesktopRunner.Run(configuration, Settings.ContentPath(configuration), loggerFactory, GameUtils.IsValidEmail, stop);
        }
        catch (Exception error) when (error is FormatException or ContentLoadException or IOException)
        {
            Console.Error.WriteLine($"corvaine {role}: {error.Message}");
            return 1;
        }
    }
}
