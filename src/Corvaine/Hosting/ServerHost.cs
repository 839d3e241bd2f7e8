using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Serilog;

namespace Corvaine.Hosting;

/// <summary>Builds the generic host that runs the game server with the given settings, console logging and the optional log file.</summary>
internal static class ServerHost
{
    public static IHost Build(IConfiguration configuration)
    {
        var builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { Configuration = new ConfigurationManager() });
        builder.Configuration.AddConfiguration(configuration);
        builder.Logging.AddConfiguration(configuration.GetSection("Logging"));
        // The host's console formatter: one line per entry, or JSON with Logging:Console:FormatterName=json.
        if (string.Equals(configuration["Logging:Console:FormatterName"], "json", StringComparison.OrdinalIgnoreCase))
        {
            builder.Logging.AddJsonConsole();
        }
        else
        {
            builder.Logging.AddSimpleConsole(options => options.SingleLine = true);
        }
        if (FileLogging.Create(configuration) is { } file)
        {
            builder.Logging.AddSerilog(file, dispose: true);
        }
        builder.Services.AddHostedService<ServerService>();
        return builder.Build();
    }
}
