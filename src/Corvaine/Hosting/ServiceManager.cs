using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Hosting.Systemd;
using Microsoft.Extensions.Logging.Console;

namespace Corvaine.Hosting;

/// <summary>Ties the host into systemd when it runs the program: readiness and stop notices, SIGTERM, and the journal's line format.</summary>
/// <remarks>
/// The service manager is recognised by its own signs: systemd as the parent process, or the notification socket
/// (<c>NOTIFY_SOCKET</c>, handed to a <c>Type=notify</c> unit, also when a wrapper stands between) for the notices, and the
/// journal's stream (<c>JOURNAL_STREAM</c>) for the format. A console format chosen in the settings is kept.
/// </remarks>
internal static class ServiceManager
{
    public static void Add(IServiceCollection services, bool formatterChosen)
    {
        bool notify = SystemdHelpers.IsSystemdService() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NOTIFY_SOCKET"));
        if (notify)
        {
            services.AddSingleton<ISystemdNotifier, SystemdNotifier>();
            services.AddSingleton<IHostLifetime, SystemdLifetime>();
        }
        bool journal = SystemdHelpers.IsSystemdService() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("JOURNAL_STREAM"));
        if (journal && !formatterChosen)
        {
            services.Configure<ConsoleLoggerOptions>(options => options.FormatterName = ConsoleFormatterNames.Systemd);
        }
    }
}
