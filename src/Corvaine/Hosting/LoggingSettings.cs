using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Serilog;

namespace Corvaine.Hosting;

/// <summary>The <c>Logging</c> section: the level filters, the console's format and the optional rolling log file.</summary>
internal sealed class LoggingSettings
{
    /// <summary>The file's path (the date goes before the extension); null writes no file.</summary>
    public string? Path { get; init; }

    /// <summary>When a new file starts.</summary>
    public RollingInterval RollingInterval { get; init; } = RollingInterval.Day;

    /// <summary>How many files are kept.</summary>
    public int RetainedFiles { get; init; } = 7;

    private static readonly string[] ConsoleFormats = ["simple", "json", "systemd"];

    /// <summary>Reads the section, keeping the default of every key not given.</summary>
    /// <exception cref="FormatException">A level filter, the console's format, the rolling interval or the retained file count is not valid.</exception>
    public static LoggingSettings FromConfiguration(IConfiguration configuration)
    {
        // Every level filter, of the console's own section too (Logging:Console:LogLevel:...), names a level.
        foreach (var filters in new[] { configuration.GetSection("Logging:LogLevel"), configuration.GetSection("Logging:Console:LogLevel") })
        {
            foreach (var filter in filters.GetChildren())
            {
                if (filter.Value is { } level && !Enum.TryParse<LogLevel>(level, ignoreCase: true, out _))
                {
                    throw new FormatException($"{filter.Path} must be one of {string.Join(", ", Enum.GetNames<LogLevel>())}, not \"{level}\".");
                }
            }
        }
        if (configuration["Logging:Console:FormatterName"] is { } format && !ConsoleFormats.Contains(format, StringComparer.OrdinalIgnoreCase))
        {
            throw new FormatException($"Logging:Console:FormatterName must be one of {string.Join(", ", ConsoleFormats)}, not \"{format}\".");
        }
        var section = configuration.GetSection("Logging:File");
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
        return new LoggingSettings { Path = section["Path"] is { Length: > 0 } path ? path : null, RollingInterval = interval, RetainedFiles = retained };
    }
}
