using System.Globalization;
using Serilog;

namespace Corvaine.Hosting;

/// <summary>The optional rolling log file (<c>Logging:File:*</c>), written by Serilog's file sink beside the console.</summary>
internal static class FileLogging
{
    /// <summary>The file logger of the settings, or null when <c>Logging:File:Path</c> is not set.</summary>
    public static Serilog.Core.Logger? Create(LoggingSettings settings)
    {
        if (settings.Path is not { } path)
        {
            return null;
        }
        // Every level reaches the sink: the Logging:LogLevel filters of the host decide, as for the console.
        return new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(path, rollingInterval: settings.RollingInterval, retainedFileCountLimit: settings.RetainedFiles,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}",
                formatProvider: CultureInfo.InvariantCulture, hooks: new PrivateLogFiles())
            .CreateLogger();
    }
}
