using System.Globalization;
using Microsoft.Extensions.Configuration;
using Serilog;

namespace Corvaine.Hosting;

/// <summary>The <c>Logging:File</c> section: the optional rolling log file.</summary>
internal sealed class FileLogSettings
{
    /// <summary>The file's path (the date goes before the extension); null writes no file.</summary>
    public string? Path { get; init; }

    /// <summary>When a new file starts.</summary>
    public RollingInterval RollingInterval { get; init; } = RollingInterval.Day;

    /// <summary>How many files are kept.</summary>
    public int RetainedFiles { get; init; } = 7;

    /// <summary>Reads the section, keeping the default of every key not given.</summary>
    /// <exception cref="FormatException">The rolling interval or the retained file count is not valid.</exception>
    public static FileLogSettings FromConfiguration(IConfiguration configuration)
    {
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
        return new FileLogSettings { Path = section["Path"] is { Length: > 0 } path ? path : null, RollingInterval = interval, RetainedFiles = retained };
    }
}
