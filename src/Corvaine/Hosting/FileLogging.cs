using System.Globalization;
using Microsoft.Extensions.Configuration;
using Serilog;

namespace Corvaine.Hosting;

/// <summary>The optional rolling log file (<c>Logging:File:*</c>), written by Serilog's file sink beside the console.</summary>
internal static class FileLogging
{
    /// <summary>The file logger of the settings, or null when <c>Logging:File:Path</c> is not set.</summary>
    /// <exception cref="FormatException">The rolling interval or the retained file count is not valid.</exception>
    public static Serilog.Core.Logger? Create(IConfiguration configuration)
    {
        var section = configuration.GetSection("Logging:File");
        if (section["Path"] is not { Length: > 0 } path)
        {
            return null;
        }
        var interval = RollingInterval.Day;
        if (section["RollingInterval"] is { } intervalText && !Enum.TryParse(intervalText, ignoreCase: true, out interval))
        {
            throw new FormatException($"Logging:File:RollingInterval must be one of {string.Join(", ", Enum.GetNames<RollingInterval>())}, not \"{intervalText}\".");
        }
        var retained = 7;
        if (section["RetainedFiles"] is { } retainedText
            && (!int.TryParse(retainedText, NumberStyles.None, CultureInfo.InvariantCulture, out retained) || retained < 1))
        {
            throw new FormatException($"Logging:File:RetainedFiles must be a whole number from 1, not \"{retainedText}\".");
        }
        // Every level reaches the sink: the Logging:LogLevel filters of the host decide, as for the console.
        return new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(path, rollingInterval: interval, retainedFileCountLimit: retained,
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}",
                formatProvider: CultureInfo.InvariantCulture, hooks: new PrivateLogFiles())
            .CreateLogger();
    }
}
