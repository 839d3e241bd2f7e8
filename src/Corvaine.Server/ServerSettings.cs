using System.Globalization;
using Corvaine.Game.Transport;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Limits;
using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Configuration;

namespace Corvaine.GameServer;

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

    /// <summary>Threads that check passwords at login; 0 takes a quarter of the cores (at least one).</summary>
    /// <remarks>More threads let a burst of logins through sooner, at the cost of the other players' replies meanwhile.</remarks>
    public int HashingThreads { get; set; }

    /// <summary>Where the lasting state is kept.</summary>
    public DatabaseSettings Database { get; set; } = new();

    /// <summary>The listener's connection limits and time-outs (MaxConnections, MaxConnectionsPerAddress, FrameTimeoutSeconds, LoginTimeoutSeconds, SendStallSeconds).</summary>
    public TransportOptions Transport { get; set; } = TransportOptions.Default;

    /// <summary>The operator socket's path; null runs the server without one.</summary>
    public string? AdminSocket { get; set; }

    /// <summary>The loopback HTTP port of the metrics and the health check; 0 runs the server without them.</summary>
    public int MetricsPort { get; set; }

    /// <summary>The operator socket when none is configured: the folder corvaine-admin beside the SQLite file (or in the working folder), then admin.sock.</summary>
    public static string DefaultAdminSocket(DatabaseSettings database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var dataFolder = database.Provider == DatabaseSettings.SqliteProvider
            ? Path.GetDirectoryName(Path.GetFullPath(database.File))!
            : Directory.GetCurrentDirectory();
        return Path.Combine(dataFolder, "corvaine-admin", "admin.sock");
    }

    /// <summary>How failed logins delay the next ones.</summary>
    public LoginThrottleSettings LoginThrottle { get; set; } = new();

    /// <summary>How many requests of each kind a player may send.</summary>
    public RateLimitSettings RateLimits { get; set; } = new();

    /// <summary>While the database cannot store, the replies that may wait before the server stops reading requests until it can.</summary>
    public int MaxHeldReplies { get; set; } = 200_000;

    /// <summary>The longest VIP offer text a server sends its players.</summary>
    public const int MaxVipOfferLength = 500;

    /// <summary>The operator's text on how VIP levels are offered on this server (shown on the VIP panel); empty for none.</summary>
    public string VipOffer { get; set; } = "";

    /// <summary>An absolute http or https address of the server's own VIP offer, opened from the VIP panel; empty for none.</summary>
    public string VipOfferLink { get; set; } = "";

    /// <summary>Frames that are not requests (not an envelope, a code without a route, a payload that does not read) a connection may send before it is closed.</summary>
    public int MaxBadFrames { get; set; } = 100;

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
        settings.HashingThreads = ReadInt(section, "HashingThreads", settings.HashingThreads, 0, 1024);
        var transport = settings.Transport;
        settings.Transport = transport with
        {
            MaxConnections = ReadInt(section, "MaxConnections", transport.MaxConnections, 1, int.MaxValue),
            MaxConnectionsPerAddress = ReadInt(section, "MaxConnectionsPerAddress", transport.MaxConnectionsPerAddress, 1, int.MaxValue),
            FrameTimeout = ReadSeconds(section, "FrameTimeoutSeconds", transport.FrameTimeout),
            LoginTimeout = ReadSeconds(section, "LoginTimeoutSeconds", transport.LoginTimeout),
            SendStall = ReadSeconds(section, "SendStallSeconds", transport.SendStall),
        };
        // Empty turns the operator socket off.
        var adminSocket = section["AdminSocket"] ?? DefaultAdminSocket(settings.Database);
        settings.AdminSocket = adminSocket.Length == 0 ? null : adminSocket;
        settings.MetricsPort = ReadInt(section.GetSection("Metrics"), "Port", 0, 0, 65535);
        settings.MaxHeldReplies = ReadInt(section, "MaxHeldReplies", settings.MaxHeldReplies, 1, int.MaxValue);
        var vip = section.GetSection("Vip");
        settings.VipOffer = vip["Offer"] ?? "";
        if (settings.VipOffer.Length > MaxVipOfferLength)
        {
            throw new FormatException("Server:Vip:Offer holds " + settings.VipOffer.Length + " characters; at most " + MaxVipOfferLength + " are sent.");
        }
        settings.VipOfferLink = vip["OfferLink"] ?? "";
        if (settings.VipOfferLink.Length > 0
            && !(Uri.TryCreate(settings.VipOfferLink, UriKind.Absolute, out var link) && (link.Scheme == Uri.UriSchemeHttp || link.Scheme == Uri.UriSchemeHttps)))
        {
            throw new FormatException("Server:Vip:OfferLink must be an absolute http or https address.");
        }

        settings.MaxBadFrames = ReadInt(section, "MaxBadFrames", settings.MaxBadFrames, 1, int.MaxValue);
        var throttle = section.GetSection(LoginThrottleSettings.SectionName);
        var login = settings.LoginThrottle;
        login.FreeFailures = ReadInt(throttle, "FreeFailures", login.FreeFailures, 0, 1000);
        login.FirstDelayMilliseconds = ReadInt(throttle, "FirstDelayMilliseconds", login.FirstDelayMilliseconds, 1, 3_600_000);
        login.MaxDelayMilliseconds = ReadInt(throttle, "MaxDelayMilliseconds", login.MaxDelayMilliseconds, login.FirstDelayMilliseconds, 86_400_000);
        login.ForgetAfterMinutes = ReadInt(throttle, "ForgetAfterMinutes", login.ForgetAfterMinutes, 1, 10_080);
        var limitSection = section.GetSection(RateLimitSettings.SectionName);
        var limits = settings.RateLimits;
        limits.ChatPerSecond = ReadInt(limitSection, "ChatPerSecond", limits.ChatPerSecond, 1, 1_000_000);
        limits.ChatBurst = ReadInt(limitSection, "ChatBurst", limits.ChatBurst, 1, 1_000_000);
        limits.WritesPerSecond = ReadInt(limitSection, "WritesPerSecond", limits.WritesPerSecond, 1, 1_000_000);
        limits.WritesBurst = ReadInt(limitSection, "WritesBurst", limits.WritesBurst, 1, 1_000_000);
        limits.ListsPerSecond = ReadInt(limitSection, "ListsPerSecond", limits.ListsPerSecond, 1, 1_000_000);
        limits.ListsBurst = ReadInt(limitSection, "ListsBurst", limits.ListsBurst, 1, 1_000_000);
        limits.LogIntervalSeconds = ReadInt(limitSection, "LogIntervalSeconds", limits.LogIntervalSeconds, 1, 86_400);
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
            throw new FormatException($"{section.Path}:{key} must be a whole number from {min} to {max}, not \"{text}\".");
        }
        return value;
    }
}
