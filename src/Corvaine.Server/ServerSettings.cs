using System.Globalization;
using Corvaine.Game.Transport;
using Corvaine.Server.Accounts;
using Corvaine.Server.Database;
using Microsoft.Extensions.Configuration;

namespace Corvaine.Server;

/// <summary>The settings of one game server: its game port, the lowest accepted client version, its database and password hashing cost.</summary>
public sealed class ServerSettings
{
    /// <summary>The configuration section the settings are read from.</summary>
    public const string SectionName = "Server";

    /// <summary>The game port clients connect to when none is configured.</summary>
    public const int DefaultPort = 50900;

    /// <summary>The TCP port of the game protocol; 0 picks a free port (tests, side-by-side servers).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The lowest client version accepted at registration and login.</summary>
    public int Version { get; set; } = 1;

    /// <summary>PBKDF2 iterations of newly stored passwords.</summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>Where the lasting state is kept.</summary>
    public DatabaseSettings Database { get; set; } = new();

    /// <summary>The listener's connection limits and time-outs (MaxConnections, MaxConnectionsPerAddress, FrameTimeoutSeconds, LoginTimeoutSeconds, SendStallSeconds).</summary>
    public TransportOptions Transport { get; set; } = TransportOptions.Default;

    /// <summary>Reads the "Server" section, keeping the default of every key not given.</summary>
    /// <exception cref="FormatException">A number is malformed or out of its range, or the database settings are invalid.</exception>
    public static ServerSettings FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var section = configuration.GetSection(SectionName);
        var settings = new ServerSettings
        {
            Database = DatabaseSettings.FromConfiguration(configuration),
        };
        settings.Port = ReadInt(section, "Port", settings.Port, 0, 65535);
        settings.Version = ReadInt(section, "Version", settings.Version, int.MinValue, int.MaxValue);
        settings.PasswordIterations = ReadInt(section, "PasswordIterations", settings.PasswordIterations, 1, PasswordHasher.MaxIterations);
        var transport = settings.Transport;
        settings.Transport = transport with
        {
            MaxConnections = ReadInt(section, "MaxConnections", transport.MaxConnections, 1, int.MaxValue),
            MaxConnectionsPerAddress = ReadInt(section, "MaxConnectionsPerAddress", transport.MaxConnectionsPerAddress, 1, int.MaxValue),
            FrameTimeout = ReadSeconds(section, "FrameTimeoutSeconds", transport.FrameTimeout),
            LoginTimeout = ReadSeconds(section, "LoginTimeoutSeconds", transport.LoginTimeout),
            SendStall = ReadSeconds(section, "SendStallSeconds", transport.SendStall),
        };
        return settings;
    }

    // Whole or decimal seconds from 0 (the check is off) up to one day.
    private static TimeSpan ReadSeconds(IConfigurationSection section, string key, TimeSpan fallback)
    {
        if (section[key] is not { } text)
        {
            return fallback;
        }
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || seconds > 86400)
        {
            throw new FormatException($"{SectionName}:{key} must be a number of seconds from 0 to 86400, not \"{text}\".");
        }
        return TimeSpan.FromSeconds(seconds);
    }

    private static int ReadInt(IConfigurationSection section, string key, int fallback, int min, int max)
    {
        if (section[key] is not { } text)
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new FormatException($"{SectionName}:{key} must be a whole number from {min} to {max}, not \"{text}\".");
        }
        return value;
    }
}
