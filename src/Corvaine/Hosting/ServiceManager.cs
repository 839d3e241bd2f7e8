using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Hosting.Systemd;
using Microsoft.Extensions.Logging.Console;

namespace Corvaine.Hosting;

/// <summary>Ties the host into systemd when systemd runs the program: readiness and stop notices, SIGTERM, and the journal's line format.</summary>
/// <remarks>
/// systemd is recognised as the host's systemd integration recognises it, by being the parent process; a notification
/// socket or journal stream merely inherited from elsewhere changes nothing. A console format chosen in the settings is kept.
/// </remarks>
internal static class ServiceManager
{
    public static void Add(IServiceCollection services, bool formatterChosen)
    {
        if (!SystemdHelpers.IsSystemdService())
        {
            return;
        }
        services.AddSingleton<ISystemdNotifier, SystemdNotifier>();
        services.AddSingleton<IHostLifetime, SystemdLifetime>();
        if (!formatterChosen)
        {
            services.Configure<ConsoleLoggerOptions>(options => options.FormatterName = ConsoleFormatterNames.Systemd);
        }
    }
}
