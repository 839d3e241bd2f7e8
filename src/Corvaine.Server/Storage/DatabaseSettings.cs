using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Corvaine.GameServer.Storage;

/// <summary>Where the server keeps its lasting state: the provider and its connection settings.</summary>
public sealed class DatabaseSettings
{
    /// <summary>The configuration section the settings are read from.</summary>
    public const string SectionName = "Server:Database";

    /// <summary>Provider name of the embedded file database (the default).</summary>
    public const string SqliteProvider = "sqlite";

    /// <summary>Provider name of a MySQL or MariaDB server.</summary>
    public const string MySqlProvider = "mysql";

    /// <summary>"sqlite" or "mysql".</summary>
    public string Provider { get; set; } = SqliteProvider;

    /// <summary>The SQLite file, relative to the working directory unless rooted.</summary>
    public string File { get; set; } = "corvaine.db";

    /// <summary>Load-balancing mode in which every connection uses the first host that answers, and all move on together (the default).</summary>
    public const string FailoverMode = "failover";

    /// <summary>Load-balancing mode in which each new connection starts at the next host.</summary>
    public const string RoundRobinMode = "roundrobin";

    /// <summary>The MySQL server's host name or address, or a comma-separated list of <c>host[:port]</c> (an IPv6 address in brackets).</summary>
    public string Host { get; set; } = "";

    /// <summary>The MySQL server's port, for every host that names none.</summary>
    public int Port { get; set; } = 3306;

    /// <summary>How the connections spread over several hosts: <see cref="FailoverMode"/> or <see cref="RoundRobinMode"/>.</summary>
    public string LoadBalance { get; set; } = FailoverMode;

    /// <summary>Seconds after its last heartbeat the lease of a server that stopped renewing it may be taken over.</summary>
    public int LeaseSeconds { get; set; } = 30;

    /// <summary>The MySQL database (schema) name; it must exist, its tables are created at start.</summary>
    public string Name { get; set; } = "";

    /// <summary>The MySQL user.</summary>
    public string User { get; set; } = "";

    /// <summary>The MySQL password; kept out of every log line and of <see cref="ToString"/>.</summary>
    public string Password { get; set; } = "";

    /// <summary>The longest a statement or a commit may take, and the time-out of the link's connect, reads and writes, in seconds.</summary>
    /// <remarks>A database that stops answering (its process stopped, the link open) is then detected like one that is down.</remarks>
    public int CommandTimeoutSeconds { get; set; } = 5;

    /// <summary>Reads the settings from the "Server:Database" section, keeping the default of every key not given.</summary>
    /// <exception cref="FormatException">The provider is unknown or the port is not a number from 1 to 65535.</exception>
    public static DatabaseSettings FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection(SectionName);
        var settings = new DatabaseSettings();
        if (section["Provider"] is { } provider)
        {
            settings.Provider = provider.Trim().ToLowerInvariant();
        }
        settings.File = section["File"] ?? settings.File;
        settings.Host = section["Host"] ?? settings.Host;
        settings.Name = section["Name"] ?? settings.Name;
        settings.User = section["User"] ?? settings.User;
        settings.Password = section["Password"] ?? settings.Password;
        if (section["Port"] is { } port)
        {
            if (!int.TryParse(port, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value is < 1 or > 65535)
            {
                throw new FormatException($"{SectionName}:Port must be a number from 1 to 65535, not \"{port}\".");
            }
            settings.Port = value;
        }
        if (section["LoadBalance"] is { } mode)
        {
            settings.LoadBalance = mode.Trim().ToLowerInvariant();
        }
        settings.CommandTimeoutSeconds = Seconds(section, "CommandTimeoutSeconds", settings.CommandTimeoutSeconds);
        settings.LeaseSeconds = Seconds(section, "LeaseSeconds", settings.LeaseSeconds);
        settings.Validate();
        return settings;
    }

    private static int Seconds(IConfigurationSection section, string key, int fallback)
    {
        if (section[key] is not { } text)
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value is < 1 or > 3600)
        {
            throw new FormatException($"{SectionName}:{key} must be a number of seconds from 1 to 3600, not \"{text}\".");
        }
        return value;
    }

    /// <summary>The hosts of <see cref="Host"/> in their order, each with its own port or <see cref="Port"/>.</summary>
    /// <exception cref="FormatException">An entry is empty or its port is not a number from 1 to 65535.</exception>
    public IReadOnlyList<DatabaseHost> Hosts()
    {
        var hosts = new List<DatabaseHost>();
        if (Host.Trim().Length == 0)
        {
            return hosts;
        }
        foreach (var part in Host.Split(',', StringSplitOptions.TrimEntries))
        {
            string name = part;
            string? port = null;
            if (part.StartsWith('['))
            {
                int close = part.IndexOf(']', StringComparison.Ordinal);
                if (close < 0 || (close + 1 < part.Length && part[close + 1] != ':'))
                {
                    throw new FormatException($"{SectionName}:Host entry \"{part}\" must be [address] or [address]:port.");
                }
                name = part[1..close];
                port = close + 1 < part.Length ? part[(close + 2)..] : null;
            }
            else if (part.IndexOf(':', StringComparison.Ordinal) is var colon and >= 0 && colon == part.LastIndexOf(':'))
            {
                // One colon: name:port; more are an IPv6 address without a port.
                name = part[..colon];
                port = part[(colon + 1)..];
            }
            if (name.Length == 0)
            {
                throw new FormatException($"{SectionName}:Host must list host names or addresses, not \"{Host}\".");
            }
            int number = Port;
            if (port is not null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number is < 1 or > 65535))
            {
                throw new FormatException($"{SectionName}:Host entry \"{part}\" must end in a port from 1 to 65535.");
            }
            hosts.Add(new DatabaseHost(name, number));
        }
        return hosts;
    }

    /// <summary>Fails when the provider is not one this server knows, or a key the provider needs is empty or malformed.</summary>
    /// <exception cref="FormatException">The provider is neither "sqlite" nor "mysql"; the SQLite file, or the MySQL host, database or user, is empty; the load-balancing mode is unknown or a MySQL host entry is malformed.</exception>
    public void Validate()
    {
        if (Provider != SqliteProvider && Provider != MySqlProvider)
        {
            throw new FormatException($"{SectionName}:Provider must be \"{SqliteProvider}\" or \"{MySqlProvider}\", not \"{Provider}\".");
        }
        var needed = Provider == SqliteProvider ? [("File", File)] : new[] { ("Host", Host), ("Name", Name), ("User", User) };
        foreach (var (key, value) in needed)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                throw new FormatException($"{SectionName}:{key} must be set with the provider \"{Provider}\", not \"{value}\".");
            }
        }
        if (CommandTimeoutSeconds is < 1 or > 3600)
        {
            throw new FormatException($"{SectionName}:CommandTimeoutSeconds must be a number from 1 to 3600, not {CommandTimeoutSeconds}.");
        }
        if (LoadBalance != FailoverMode && LoadBalance != RoundRobinMode)
        {
            throw new FormatException($"{SectionName}:LoadBalance must be \"{FailoverMode}\" or \"{RoundRobinMode}\", not \"{LoadBalance}\".");
        }
        if (Provider == MySqlProvider)
        {
            _ = Hosts();
        }
    }

    /// <summary>Describes the settings for a log line; the password shows only whether one is set.</summary>
    public override string ToString() => Provider == SqliteProvider
        ? $"Provider={Provider}; File={File}"
        : $"Provider={Provider}; Host={Host}; Port={Port}; LoadBalance={LoadBalance}; Name={Name}; User={User}; Password={(Password.Length == 0 ? "(none)" : "(set)")}";
}
