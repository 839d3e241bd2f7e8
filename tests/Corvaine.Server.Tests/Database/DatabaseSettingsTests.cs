/*
 * Checks how DatabaseSettings turns configuration keys into settings. Read feeds the given pairs
 * to DatabaseSettings.FromConfiguration through an in-memory configuration, so most tests need no
 * database; bad values must raise FormatException during that call, before anything connects. Only
 * the last test opens a real MariaDB connection, to show that a password reaches the server as one
 * value.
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
        // The password contains a semicolon and a Database= part on purpose: it must come back
        // whole, and Name must stay "corvaine".
        var settings = Read(("Server:Database:Provider", "MySQL"), ("Server:Database:File", "x.db"), ("Server:Database:Host", "db.local"),
            ("Server:Database:Port", "3307"), ("Server:Database:Name", "corvaine"), ("Server:Database:User", "game"),
            ("Server:Database:Password", "s3cr3t;Database=other"));

        // The provider is compared in lower case although it was configured as "MySQL".
        Assert.Equal(("mysql", "x.db", "db.local", 3307, "corvaine", "game", "s3cr3t;Database=other"),
            (settings.Provider, settings.File, settings.Host, settings.Port, settings.Name, settings.User, settings.Password));
        Assert.DoesNotContain("s3cr3t", settings.ToString());
        Assert.Contains("Host=db.local", settings.ToString());
    }

    /// <summary>
    /// The 70000 is a valid number but lies above 65535, the highest TCP port.
    /// </summary>
    [Theory]
    [InlineData("Server:Database:Provider", "postgres")]
    [InlineData("Server:Database:Port", "many")]
    [InlineData("Server:Database:Port", "70000")]
    public void A_bad_provider_or_port_is_refused(string key, string value) =>
        Assert.Throws<FormatException>(() => Read((key, value)));

    [Theory]
    [InlineData("db.local", "db.local:3307")]
    [InlineData("10.0.0.1:3310, 10.0.0.2 ,db3:4000", "10.0.0.1:3310,10.0.0.2:3307,db3:4000")]
    [InlineData("[::1]:3311,[fe80::2],::3", "[::1]:3311,[fe80::2]:3307,[::3]:3307")]
    public void Host_takes_a_list_of_hosts_each_with_its_own_port_or_the_common_one(string host, string expected)
    {
        var settings = Read(("Server:Database:Provider", "mysql"), ("Server:Database:Host", host), ("Server:Database:Port", "3307"),
            ("Server:Database:Name", "corvaine"), ("Server:Database:User", "corvaine"));
        Assert.Equal(expected, string.Join(",", settings.Hosts()));
        // No mode was configured, so this is the default, for one host as for several.
        Assert.Equal("failover", settings.LoadBalance);
    }

    /// <summary>
    /// The host cases are an empty entry, a port that is no number, port 0 and a bracket left open.
    /// When the tested key is the host itself, the helper pair supplies the port instead, so that
    /// no key is given twice.
    /// </summary>
    [Theory]
    [InlineData("Server:Database:Host", "a:3306,,b")]
    [InlineData("Server:Database:Host", "a:port")]
    [InlineData("Server:Database:Host", "a:0")]
    [InlineData("Server:Database:Host", "[::1")]
    [InlineData("Server:Database:LoadBalance", "random")]
    [InlineData("Server:Database:CommandTimeoutSeconds", "0")]
    [InlineData("Server:Database:LeaseSeconds", "soon")]
    public void A_malformed_host_list_mode_or_time_is_refused(string key, string value) =>
        // Every other key a MariaDB server needs is given, so that only the malformed one can be refused.
        Assert.Throws<FormatException>(() => Read(("Server:Database:Provider", "mysql"), (key, value),
            ("Server:Database:Name", "corvaine"), ("Server:Database:User", "corvaine"),
            key == "Server:Database:Host" ? ("Server:Database:Port", "3306") : ("Server:Database:Host", "db")));

    [Theory, MySqlData]
    public void A_password_with_connection_string_syntax_stays_a_password(string provider)
    {
        // The test account's password plus text that, spliced into a connection string, would switch the database.
        using var test = TestDatabase.Create(provider);
        // The database was created with the right password; only the later Open uses the changed
        // one. The login must fail, because the whole text is taken as the password.
        test.Settings.Password = TestMySqlServer.Password + ";Database=mysql";
        Assert.ThrowsAny<Exception>(() => test.Open());
    }
}
