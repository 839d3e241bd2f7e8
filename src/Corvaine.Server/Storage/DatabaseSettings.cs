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

    /// <summary>The MySQL server's host name or address.</summary>
    public string Host { get; set; } = "";

    /// <summary>The MySQL server's port.</summary>
    public int Port { get; set; } = 3306;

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
        if (section["CommandTimeoutSeconds"] is { } timeout)
        {
            if (!int.TryParse(timeout, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) || seconds is < 1 or > 3600)
            {
                throw new FormatException($"{SectionName}:CommandTimeoutSeconds must be a number from 1 to 3600, not \"{timeout}\".");
            }
            settings.CommandTimeoutSeconds = seconds;
        }
        settings.Validate();
        return settings;
    }

    /// <summary>Fails when the provider is not one this server knows, or a key the provider needs is empty.</summary>
    /// <exception cref="FormatException">The provider is neither "sqlite" nor "mysql"; the SQLite file, or the MySQL host, database or user, is empty.</exception>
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
    }

    /// <summary>Describes the settings for a log line; the password shows only whether one is set.</summary>
    public override string ToString() => Provider == SqliteProvider
        ? $"Provider={Provider}; File={File}"
        : $"Provider={Provider}; Host={Host}; Port={Port}; Name={Name}; User={User}; Password={(Password.Length == 0 ? "(none)" : "(set)")}";
}
