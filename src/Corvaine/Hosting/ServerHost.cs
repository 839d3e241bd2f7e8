using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Corvaine.Hosting;

/// <summary>Builds the generic host that runs the game server with the given settings, console logging and the optional log file.</summary>
internal static class ServerHost
{
    /// <summary>Builds the host and validates its settings sections before anything starts.</summary>
    /// <exception cref="OptionsValidationException">A setting is wrong.</exception>
    public static IHost Build(IConfiguration configuration)
    {
        const SettingsSections Sections = SettingsSections.Server | SettingsSections.Logging | SettingsSections.Content;
        // Checked before the host is built too: its own logging reads the logging section as it is built.
        StartupSettings.Check(configuration, Sections).Dispose();
        var builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { Configuration = new ConfigurationManager() });
        builder.Configuration.AddConfiguration(configuration);
        StartupSettings.Add(builder.Services, configuration, Sections);
        builder.Logging.AddConfiguration(configuration.GetSection("Logging"));
        // The host's console formatter: one line per entry, or JSON with Logging:Console:FormatterName=json.
        bool json = string.Equals(configuration["Logging:Console:FormatterName"], "json", StringComparison.OrdinalIgnoreCase);
        if (json)
        {
            builder.Logging.AddJsonConsole();
        }
        else
        {
            builder.Logging.AddSimpleConsole(options => options.SingleLine = true);
        }
        builder.Services.AddSingleton<ILoggerProvider>(services =>
            FileLogging.Create(services.GetRequiredService<IOptions<LoggingSettings>>().Value) is { } file
                ? new Serilog.Extensions.Logging.SerilogLoggerProvider(file, dispose: true)
                : NullLoggerProvider.Instance);
        // Under systemd: the readiness notice once started, the stop notice, and the journal's line format on the console.
        ServiceManager.Add(builder.Services, formatterChosen: json);
        builder.Services.AddHostedService<ServerService>();
        var host = builder.Build();
        try
        {
            StartupSettings.Validate(host.Services);
        }
        catch (OptionsValidationException)
        {
            host.Dispose();
            throw;
        }
        return host;
    }
}
