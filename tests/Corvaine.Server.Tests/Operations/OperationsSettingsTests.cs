/*
 * Feeds ServerSettings.FromConfiguration an in-memory configuration holding a single key per case,
 * then checks the admin socket path or metrics port it derives, or the exception it throws.
 */
using Microsoft.Extensions.Configuration;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The operator socket and metrics settings: the socket beside the database by default, empty turning it off, the port's range.</summary>
public sealed class OperationsSettingsTests
{
    [Fact]
    public void The_socket_sits_in_an_owner_folder_beside_the_sqlite_file_and_metrics_are_off_by_default()
    {
        var settings = ServerSettings.FromConfiguration(Configuration(("Server:Database:File", "/srv/corvaine/game.db")));

        // The path follows the database file's folder: /srv/corvaine/game.db gives /srv/corvaine,
        // with corvaine-admin/admin.sock below it.
        Assert.Equal("/srv/corvaine/corvaine-admin/admin.sock", settings.AdminSocket);
        Assert.Equal(0, settings.MetricsPort);
    }

    /// <summary>
    /// An empty value differs from a missing key: empty yields null, missing yields the default
    /// path.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("/run/corvaine/ops.sock", "/run/corvaine/ops.sock")]
    public void A_configured_socket_replaces_the_default_and_empty_turns_it_off(string value, string? expected)
    {
        Assert.Equal(expected, ServerSettings.FromConfiguration(Configuration(("Server:AdminSocket", value))).AdminSocket);
    }

    [Theory]
    [InlineData("9464", 9464)]
    [InlineData("0", 0)]
    public void The_metrics_port_is_read(string value, int expected)
    {
        Assert.Equal(expected, ServerSettings.FromConfiguration(Configuration(("Server:Metrics:Port", value))).MetricsPort);
    }

    /// <summary>
    /// 65536 is one past the highest port, -1 one below the accepted 0, and the last is no number.
    /// </summary>
    [Theory]
    [InlineData("65536")]
    [InlineData("-1")]
    [InlineData("metrics")]
    public void A_malformed_metrics_port_is_refused_with_its_key(string value)
    {
        // Assert.Throws matches the exact type, so an exception derived from FormatException would
        // fail too.
        var error = Assert.Throws<FormatException>(() => ServerSettings.FromConfiguration(Configuration(("Server:Metrics:Port", value))));
        Assert.Contains("Server:Metrics:Port", error.Message);
    }

    /// <summary>
    /// Keys not passed stay absent, which lets a test reach the defaults.
    /// </summary>
    private static IConfiguration Configuration(params (string key, string value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.key, v.value))).Build();
}
