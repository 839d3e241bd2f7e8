using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Dispatch;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.Dispatch;

/// <summary>The request table guards registration and login, names what each route reads, and ignores every code that is not a request.</summary>
public sealed class RequestTableTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run; xunit awaits that before the test body, so the
    /// tests can use it without a check.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    // That every request code has exactly one route and every other code none is checked against the protocol's
    // directions beside the client's reply table (RouteTablesTests): a copy of the table here would only restate it.

    [Fact]
    public void Only_registration_and_login_act_for_a_connection_without_a_player() =>
        Assert.Equal(
            [NetMessageTypes.RegisterRequest, NetMessageTypes.LoginRequest],
            Server.RequestRoutes.Where(r => r.Need == PlayerNeed.NoPlayer).Select(r => r.Code).Order());

    [Fact]
    public void A_route_names_the_record_or_definition_it_reads_and_only_then() =>
        Assert.All(Server.RequestRoutes, r =>
        {
            Assert.Equal(r.Payload is PayloadKind.Record or PayloadKind.Hash, r.Record is not null);
            if (r.Payload == PayloadKind.Hash)
            {
                Assert.True(r.Record!.IsSubclassOf(typeof(ScriptableDefinition)), r.Code.ToString());
            }
        });

    [Fact]
    public async Task Every_code_without_a_route_gets_no_reply_and_no_error_from_a_logged_in_player()
    {
        using var client = await _server.ConnectAsync();
        await client.RegisterWithNameAsync("unrouted@example.com", "Unrouted");
        int errorsBefore = Errors();
        var unrouted = Enum.GetValues<NetMessageTypes>().Where(c => !NetMessageDirections.Of(c).HasFlag(MessageDirection.ToServer)).Select(c => (int)c).Concat([-1, 3, 451, 9999]);

        foreach (int code in unrouted)
        {
            client.Send(code, "12345");
        }

        // The next frame answers the request sent after them all: none of them was answered.
        await client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
        Assert.Equal(0, Errors() - errorsBefore);
    }

    /// <summary>
    /// Counts only error lines in the server's own log category; errors of other categories and
    /// lower levels do not affect the result.
    /// </summary>
    private int Errors() => _server.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Category == ServerLog.Category);
}
