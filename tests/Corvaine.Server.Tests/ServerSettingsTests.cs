/*
 * Builds small in-memory configurations and checks what ServerSettings.FromConfiguration makes of
 * them. Each test passes key and value pairs to the Configuration helper, hands the result to the
 * reader and compares several settings at once in a tuple. Keys are full paths such as
 * Server:LoginThrottle:FreeFailures, with a colon between sections. No server is started and the
 * tests share no state, so they can run in any order.
 */
using Corvaine.Game.Transport;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Limits;
using Microsoft.Extensions.Configuration;

namespace Corvaine.GameServer.Tests;

/// <summary>Reading the server's settings from configuration: defaults, overrides and refused values.</summary>
public sealed class ServerSettingsTests
{
    [Fact]
    public void Missing_keys_keep_their_defaults()
    {
        // With no pairs the configuration has no Server section at all, so this also shows that
        // the section itself is optional.
        var settings = ServerSettings.FromConfiguration(Configuration());

        Assert.Equal((50900, 1, PasswordHasher.DefaultIterations, "sqlite"),
            (settings.Port, settings.Version, settings.PasswordIterations, settings.Database.Provider));
    }

    [Fact]
    public void Given_keys_override_the_defaults()
    {
        var settings = ServerSettings.FromConfiguration(Configuration(
            ("Server:Port", "50901"), ("Server:Version", "3"), ("Server:PasswordIterations", "5000"),
            ("Server:Database:Provider", "mysql"), ("Server:Database:Host", "db"), ("Server:Database:Name", "game"), ("Server:Database:User", "game")));

        Assert.Equal((50901, 3, 5000, "mysql", "db"),
            (settings.Port, settings.Version, settings.PasswordIterations, settings.Database.Provider, settings.Database.Host));
    }

    [Fact]
    public void The_VIP_offer_is_read_and_a_text_longer_than_is_sent_is_refused()
    {
        var settings = ServerSettings.FromConfiguration(Configuration(("Server:Vip:Offer", "Ask Vito."), ("Server:Vip:OfferLink", "https://corvaine.example/vip")));
        Assert.Equal(("Ask Vito.", "https://corvaine.example/vip"), (settings.VipOffer, settings.VipOfferLink));
        // Without the keys both texts are empty, not null, so a reader of the settings can compare
        // them with the empty text.
        Assert.Equal(("", ""), (new ServerSettings().VipOffer, new ServerSettings().VipOfferLink));

        // One character over the limit is enough to throw: the text is refused, not cut to fit.
        Assert.Throws<FormatException>(() => ServerSettings.FromConfiguration(Configuration(("Server:Vip:Offer", new string('x', ServerSettings.MaxVipOfferLength + 1)))));
    }

    [Fact]
    public void The_transport_keys_set_the_listener_s_limits_and_time_outs()
    {
        var defaults = ServerSettings.FromConfiguration(Configuration()).Transport;
        // 2.5 shows that fractions of a second are read, and 0 that the login time-out accepts
        // zero, although negative time-outs are refused.
        var settings = ServerSettings.FromConfiguration(Configuration(
            ("Server:MaxConnections", "500"), ("Server:MaxConnectionsPerAddress", "4"), ("Server:FrameTimeoutSeconds", "2.5"),
            ("Server:LoginTimeoutSeconds", "0"), ("Server:SendStallSeconds", "7"))).Transport;

        Assert.Equal((DescriptorLimit.DefaultMaxConnections, 32, 30.0, 60.0, 10.0), (defaults.MaxConnections, defaults.MaxConnectionsPerAddress,
            defaults.FrameTimeout.TotalSeconds, defaults.LoginTimeout.TotalSeconds, defaults.SendStall.TotalSeconds));
        Assert.Equal((500, 4, 2.5, 0.0, 7.0), (settings.MaxConnections, settings.MaxConnectionsPerAddress,
            settings.FrameTimeout.TotalSeconds, settings.LoginTimeout.TotalSeconds, settings.SendStall.TotalSeconds));
    }

    [Fact]
    public void The_login_throttle_is_read_from_its_section()
    {
        var settings = ServerSettings.FromConfiguration(Configuration(
            ("Server:LoginThrottle:FreeFailures", "3"), ("Server:LoginThrottle:FirstDelayMilliseconds", "50"),
            ("Server:LoginThrottle:MaxDelayMilliseconds", "400")));

        // ForgetAfterMinutes is not among the given keys, so its 60 is the default: a section that
        // is only partly filled keeps defaults for the rest.
        Assert.Equal((3, 50, 400, 60), (settings.LoginThrottle.FreeFailures, settings.LoginThrottle.FirstDelayMilliseconds,
            settings.LoginThrottle.MaxDelayMilliseconds, settings.LoginThrottle.ForgetAfterMinutes));
    }

    [Fact]
    public void The_rate_limits_are_read_from_their_section()
    {
        var settings = ServerSettings.FromConfiguration(Configuration(("Server:RateLimits:ChatPerSecond", "2"), ("Server:RateLimits:WritesBurst", "7")));

        // Each pair is rate per second, then burst. Chat has its rate set to 2 and keeps the burst
        // of 10, Write keeps the rate of 20 and has its burst set to 7, and List keeps both
        // defaults.
        Assert.Equal(((2, 10), (20, 7), (2, 10)), (settings.RateLimits.Of(RateLimitKind.Chat),
            settings.RateLimits.Of(RateLimitKind.Write), settings.RateLimits.Of(RateLimitKind.List)));
    }

    /// <summary>
    /// Several rows sit just outside a range: 65536 is one above the highest TCP port and 86401 one
    /// second more than a day. 1e3 would be a plain 1000 if exponents were read, so it pins the
    /// accepted notation. The last link lacks a scheme.
    /// </summary>
    [Theory]
    [InlineData("Server:MaxConnections", "0")]
    [InlineData("Server:MaxConnectionsPerAddress", "-3")]
    [InlineData("Server:FrameTimeoutSeconds", "-1")]
    [InlineData("Server:LoginTimeoutSeconds", "1e3")]
    [InlineData("Server:SendStallSeconds", "86401")]
    [InlineData("Server:Port", "65536")]
    [InlineData("Server:Port", "-1")]
    [InlineData("Server:Port", "port")]
    [InlineData("Server:Version", "1.5")]
    [InlineData("Server:PasswordIterations", "0")]
    [InlineData("Server:PasswordIterations", "2000001")]
    [InlineData("Server:HashingThreads", "-1")]
    [InlineData("Server:Database:Provider", "oracle")]
    [InlineData("Server:LoginThrottle:FirstDelayMilliseconds", "0")]
    [InlineData("Server:LoginThrottle:FreeFailures", "-1")]
    [InlineData("Server:RateLimits:ChatPerSecond", "0")]
    [InlineData("Server:RateLimits:ListsBurst", "many")]
    [InlineData("Server:Vip:OfferLink", "javascript:alert(1)")]
    [InlineData("Server:Vip:OfferLink", "corvaine.example/vip")]
    public void Malformed_values_are_refused_with_the_key_named(string key, string value)
    {
        // ThrowsAny also accepts exceptions derived from FormatException, while Throws would
        // demand exactly that type.
        var error = Assert.ThrowsAny<FormatException>(() => ServerSettings.FromConfiguration(Configuration((key, value))));

        // Only the last segment is looked for: for Server:RateLimits:ListsBurst the message must
        // contain ListsBurst, in that casing.
        Assert.Contains(key.Split(':')[^1], error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A call without arguments gives an empty configuration. The pairs are rebuilt because the
    /// in-memory source takes KeyValuePair items with nullable values.
    /// </summary>
    private static IConfiguration Configuration(params (string key, string value)[] pairs) =>
        new ConfigurationBuilder().AddInMemoryCollection(pairs.Select(p => new KeyValuePair<string, string?>(p.key, p.value))).Build();
}
