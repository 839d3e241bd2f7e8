/*
 * Checks how database settings are built from configuration keys, with defaults for absent keys
 * and FormatException for bad ones. Read feeds in-memory pairs to the real parser, so no file or
 * environment variable plays a part. The last test goes further and opens a MySQL database to see
 * how the password reaches the connection.
 */
using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Configuration;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>Reading the database settings from configuration and keeping the password out of their text.</summary>
public sealed class DatabaseSettingsTests
{
    private static DatabaseSettings Read(params (string key, string value)[] values) => DatabaseSettings.FromConfiguration(
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.key, v.value))).Build());

    [Fact]
    public void Defaults_apply_when_nothing_is_configured()
    {
        var settings = Read();
        Assert.Equal(("sqlite", "corvaine.db", 3306, ""), (settings.Provider, settings.File, settings.Port, settings.Password));
    }

    [Fact]
    public void Every_key_of_the_section_is_read_and_the_password_never_shows()
    {
        // The provider is given as "MySQL" and must come back as "mysql", the form the settings
        // are compared in. The password contains a semicolon and an equals sign and must arrive
        // uncut.
        var settings = Read(("Server:Database:Provider", "MySQL"), ("Server:Database:File", "x.db"), ("Server:Database:Host", "db.local"),
            ("Server:Database:Port", "3307"), ("Server:Database:Name", "corvaine"), ("Server:Database:User", "game"),
            ("Server:Database:Password", "s3cr3t;Database=other"));

        Assert.Equal(("mysql", "x.db", "db.local", 3307, "corvaine", "game", "s3cr3t;Database=other"),
            (settings.Provider, settings.File, settings.Host, settings.Port, settings.Name, settings.User, settings.Password));
        Assert.DoesNotContain("s3cr3t", settings.ToString());
        Assert.Contains("Host=db.local", settings.ToString());
    }

    /// <summary>
    /// An unknown provider, a port that is not a number, and 70000, which is above the highest TCP
    /// port, 65535.
    /// </summary>
    [Theory]
    [InlineData("Server:Database:Provider", "postgres")]
    [InlineData("Server:Database:Port", "many")]
    [InlineData("Server:Database:Port", "70000")]
    public void A_bad_provider_or_port_is_refused(string key, string value) =>
        Assert.Throws<FormatException>(() => Read((key, value)));

    [Theory, MySqlData]
    public void A_password_with_connection_string_syntax_stays_a_password(string provider)
    {
        // The test account's password plus text that, spliced into a connection string, would switch the database.
        using var test = TestDatabase.Create(provider);
        test.Settings.Password = TestMySqlServer.Password + ";Database=mysql";
        // The server must see the whole text as the password and refuse the login. A successful
        // open would mean the part after the semicolon had been read as a setting.
        Assert.ThrowsAny<Exception>(() => test.Open());
    }
}
