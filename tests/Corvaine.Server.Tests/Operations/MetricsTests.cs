/*
 * Runs a real server with a metrics port, drives it as a game client and checks what HTTP requests
 * to that port return. The tests take a port from FreePort, build addresses with MetricsUri and
 * pick single numbers out of the text with Value. Requests have to be answered, or polled for,
 * before their counts are compared, because the text shows only what the server has counted by
 * then. The nested class stops and restarts the MariaDB test server and waits for the health check
 * to follow.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The metrics endpoint of a running server: the Prometheus text after some requests, and the health check.</summary>
public sealed partial class MetricsTests
{
    /// <summary>
    /// Sends a known number of requests and expects exactly those counts, so any extra request
    /// added to this test changes the expected numbers. Timings, bytes and statements depend on the
    /// server's own work and are only checked for a lower bound.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task The_endpoint_answers_with_the_counters_of_the_requests_it_served(string provider)
    {
        await using var admin = await AdminServer.StartAsync(provider, metricsPort: FreePort());
        using var client = await admin.Server.ConnectAsync();
        await client.RegisterWithNameAsync("metrics@example.com", "Metered");
        await client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed);
        await client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed);
        // The crime may succeed or fail, so NextAsync takes whichever reply comes. Waiting for it
        // also ensures the request was handled before the metrics are read.
        client.Send(NetMessageTypes.CommitCrimeRequest, TestContent.Mugging.name.GetStableHashCode().ToString(CultureInfo.InvariantCulture));
        await client.NextAsync();

        using var http = new HttpClient();
        var text = await http.GetStringAsync(MetricsUri(admin, "/metrics"));

        Assert.Equal(1, Value(text, "corvaine_requests_total", "code=\"RegisterRequest\""));
        Assert.Equal(2, Value(text, "corvaine_requests_total", "code=\"GetFreeMoneyRequest\""));
        Assert.Equal(2, Value(text, "corvaine_replies_total", "code=\"GetFreeMoneySucceed\""));
        Assert.Equal(1, Value(text, "corvaine_players_logged_in", null));
        Assert.Equal(1, Value(text, "corvaine_connections", null));
        Assert.Equal(0, Value(text, "corvaine_password_checks_queued", null));
        // The sum of both outcomes is 1 whichever way the crime went. It is read on the server's
        // loop and then compared with the same two counters in the text.
        var counters = await admin.Server.OnLoop(s => s.Counters.totalPvESucceed + s.Counters.totalPvEFailed);
        Assert.Equal(1, counters);
        Assert.Equal(counters, Value(text, "corvaine_activity_total", "counter=\"totalPvESucceed\"") + Value(text, "corvaine_activity_total", "counter=\"totalPvEFailed\""));
        Assert.True(Value(text, "corvaine_statements_total", "kind=\"update\"") >= 1);
        Assert.True(Value(text, "corvaine_statements_total", "kind=\"insert\"") >= 1);
        // A kind without failures may have no line at all, so a missing line counts as 0 here.
        Assert.Equal(0, Value(text, "corvaine_statements_failed_total", "kind=\"select\"", missingIsZero: true));
        Assert.True(Value(text, "corvaine_statement_duration_seconds_count", "kind=\"select\"") >= 1);
        Assert.True(Value(text, "corvaine_frame_duration_seconds_count", null) >= 1);
        Assert.True(Value(text, "corvaine_frame_lag_seconds_count", null) >= 1);
        Assert.True(Value(text, "corvaine_received_bytes_total", null) > 0);
        Assert.True(Value(text, "corvaine_sent_bytes_total", null) > 0);

        using var health = await http.GetAsync(MetricsUri(admin, "/healthz"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    /// <summary>
    /// A client chooses the codes it sends, so a series per code would let it grow the metrics
    /// without bound. The 90 codes from 100000 to 100089 must therefore share one series.
    /// </summary>
    [Fact]
    public async Task Made_up_request_codes_from_a_stranger_add_no_series_but_count_under_unknown()
    {
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider, metricsPort: FreePort());
        using var stranger = await admin.Server.ConnectAsync();
        // Fewer than the bad frames that close a connection.
        for (int code = 100_000; code < 100_090; code++)
        {
            stranger.Send(code, null);
        }
        // This frame is sent last on the same connection and serves as a marker: once it is
        // counted, the 90 frames before it are expected to be counted too. The malformed body does
        // not matter, as the request is counted by its code.
        stranger.Send(NetMessageTypes.LoginRequest, "not json");

        using var http = new HttpClient();
        string text;
        // No reply is awaited for these frames, so the text is fetched again until the marker
        // shows up or the deadline passes.
        var until = DateTime.UtcNow + TestClient.Deadline;
        while (true)
        {
            text = await http.GetStringAsync(MetricsUri(admin, "/metrics"));
            if (Value(text, "corvaine_requests_total", "code=\"LoginRequest\"", missingIsZero: true) == 1)
            {
                break;
            }
            Assert.True(DateTime.UtcNow < until, "the frames were not all counted in time");
        }
        // The opening brace in the prefix leaves out the comment lines of the Prometheus format.
        // The two series left are LoginRequest and unknown.
        var series = text.Split('\n').Where(l => l.StartsWith("corvaine_requests_total{", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, series.Count);
        Assert.Equal(90, Value(text, "corvaine_requests_total", "code=\"unknown\""));
    }

    [Fact]
    public async Task The_endpoint_listens_on_the_loopback_address_only()
    {
        var port = FreePort();
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider, metricsPort: port);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(MetricsUri(admin, "/healthz"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(MetricsUri(admin, "/other"))).StatusCode);

        // Looks for an IPv4 address of this machine that is not loopback. Without one there is
        // nothing to connect to, and the rest of the test is skipped.
        var outside = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(i => i.GetIPProperties().UnicastAddresses).Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        if (outside is not null)
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            // Only a refusal passes. If the attempt hangs, WaitAsync throws a TimeoutException,
            // which is not the expected type and fails the test.
            var refused = await Assert.ThrowsAsync<System.Net.Sockets.SocketException>(() => socket.ConnectAsync(outside, port).WaitAsync(TestClient.Deadline));
            Assert.Equal(System.Net.Sockets.SocketError.ConnectionRefused, refused.SocketErrorCode);
        }
    }

    [Fact]
    public async Task Without_a_port_the_server_runs_no_metrics()
    {
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider);
        Assert.Null(admin.Server.Server.Metrics);
    }

    /// <summary>
    /// xunit runs the tests of one collection one after another, so tests in this group do not meet
    /// a database that another of them has stopped.
    /// </summary>
    [Collection(MySqlRestartGroup.Name)]
    public sealed class WhileMariaDbIsDown
    {
        [MySqlRestartFact]
        public async Task The_health_check_turns_503_while_MariaDB_is_stopped_and_200_once_it_is_back()
        {
            await using var admin = await AdminServer.StartAsync(DatabaseSettings.MySqlProvider, metricsPort: FreePort());
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            var uri = MetricsUri(admin, "/healthz");
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(uri)).StatusCode);

            TestMySqlServer.Stop();
            // The restart sits in a finally block so that a failed wait does not leave the
            // database down for later tests.
            try
            {
                await WaitForStatus(http, uri, HttpStatusCode.ServiceUnavailable);
            }
            finally
            {
                TestMySqlServer.StartAgain();
            }
            await WaitForStatus(http, uri, HttpStatusCode.OK);
        }

        /// <summary>
        /// Asks again without a pause until the status matches. The deadline is checked only after
        /// a wrong answer, so one slow request can overrun it by up to the client's 30 second
        /// timeout.
        /// </summary>
        private static async Task WaitForStatus(HttpClient http, Uri uri, HttpStatusCode status)
        {
            var until = DateTime.UtcNow + TestMySqlServer.ServiceDeadline;
            while ((await http.GetAsync(uri)).StatusCode != status)
            {
                Assert.True(DateTime.UtcNow < until, $"the health check did not turn {(int)status}");
            }
        }
    }

    private static Uri MetricsUri(AdminServer admin, string path) => new($"http://127.0.0.1:{admin.MetricsPort}{path}");

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The listener is closed on return,
    /// which lets the server bind the port, but nothing reserves it, so call this just before
    /// starting the server.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Returns the number of the first line with this metric name and label. For example,
    /// corvaine_requests_total{code="RegisterRequest"} 1 gives 1. A missing line fails the test
    /// with the whole text, unless missingIsZero is set.
    /// </summary>
    private static double Value(string text, string name, string? label, bool missingIsZero = false)
    {
        // Without a label only a line without braces matches. With one, the label may stand
        // anywhere among others inside the braces. Doubled braces are the interpolated string's
        // way to write a single one.
        var pattern = label is null ? $@"^{name} (\S+)$" : $@"^{name}\{{[^}}]*{Regex.Escape(label)}[^}}]*\}} (\S+)$";
        var match = Regex.Match(text, pattern, RegexOptions.Multiline);
        if (!match.Success)
        {
            Assert.True(missingIsZero, $"no line {name} {label} in\n{text}");
            return 0;
        }
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
