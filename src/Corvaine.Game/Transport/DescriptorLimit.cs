using System.Globalization;

namespace Corvaine.Game.Transport;

/// <summary>The process's limit of open descriptors and the connection cap that fits within it.</summary>
public static class DescriptorLimit
{
    /// <summary>The cap used where the limit cannot be read (systems without /proc).</summary>
    public const int FallbackMaxConnections = 10_000;

    /// <summary>The cap used where the process may open any number of descriptors.</summary>
    public const int UnlimitedMaxConnections = 100_000;

    /// <summary>Descriptors always left to the database, log files and the runtime's own threads, however low the limit.</summary>
    public const int MinimumReserve = 256;

    /// <summary>The connection cap for this process's present limit.</summary>
    public static int DefaultMaxConnections { get; } = MaxConnectionsFor(ReadSoftLimit());

    /// <summary>The connection cap for a soft descriptor limit: a tenth of it, at least <see cref="MinimumReserve"/> (a fresh server already holds about 160), stays free.</summary>
    /// <param name="softLimit">The limit; null when unknown, <see cref="long.MaxValue"/> when there is none.</param>
    public static int MaxConnectionsFor(long? softLimit)
    {
        if (softLimit is not { } limit)
        {
            return FallbackMaxConnections;
        }
        long reserve = Math.Max(MinimumReserve, limit / 10);
        return (int)Math.Clamp(limit - reserve, 1, UnlimitedMaxConnections);
    }

    /// <summary>The soft limit of open files from /proc/self/limits; null when it cannot be read, <see cref="long.MaxValue"/> for "unlimited".</summary>
    public static long? ReadSoftLimit()
    {
        const string path = "/proc/self/limits";
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return ParseSoftLimit(File.ReadAllLines(path));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The soft limit of the "Max open files" line of a limits table, as the kernel writes it.</summary>
    public static long? ParseSoftLimit(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        const string name = "Max open files";
        foreach (var line in lines)
        {
            if (!line.StartsWith(name, StringComparison.Ordinal))
            {
                continue;
            }
            var fields = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0)
            {
                return null;
            }
            if (fields[0] == "unlimited")
            {
                return long.MaxValue;
            }
            return long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out long value) ? value : null;
        }
        return null;
    }
}
