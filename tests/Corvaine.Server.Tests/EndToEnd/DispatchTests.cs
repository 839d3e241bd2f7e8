/*
 * Sends requests in the wrong state, unknown codes, broken payloads and bursts to a running
 * server, and checks what comes back. Silence cannot be observed directly, so the tests follow the
 * doubtful frame with a request whose reply is known. Frames of a connection are handled in order,
 * so that reply also marks the point where the earlier frame is done with, and the log and the
 * database can be checked.
 */
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>The connection's first frame, who may send which code, and what happens to unknown codes and malformed payloads.</summary>
public sealed class DispatchTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// xUnit creates a new instance for each test and each data row, so every case has its own
    /// server. The row counts below rely on starting with no users.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_new_connection_receives_only_the_server_time_before_it_sends_anything()
    {
        using var client = await _server.ConnectAsync();

        Assert.Equal(NetMessageTypes.SetServerTime, client.Greeting.netMessageType);
        var sent = SYSTEMTIME.FromJson(client.Greeting.message!).Get();
        Assert.InRange(sent, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        // The next frame answers the first request: nothing else was sent in between.
        client.SendLogin("nobody@example.com", "secret1", version: 0);
        // Version 0 draws this refusal without any account existing, which makes it a handy marker
        // for a connection that has not logged in.
        Assert.Equal(ReasonKeys.VersionsAreNotSame, (await client.ExpectAsync(NetMessageTypes.LoginFailed)).message);
    }

    [Theory]
    [InlineData(NetMessageTypes.SetCharnameRequest, "Anon")]
    [InlineData(NetMessageTypes.GetSmugglingItemsRequest, null)]
    [InlineData(NetMessageTypes.GetFreeEnergyRequest, null)]
    [InlineData(NetMessageTypes.GetFreeMoneyRequest, null)]
    [InlineData(NetMessageTypes.CommitCrimeRequest, "12345")]
    public async Task Requests_without_a_player_are_ignored_and_a_following_login_works(NetMessageTypes code, string? text)
    {
        using var setup = await _server.ConnectAsync();
        // Registers without choosing a character name, so the final query can tell whether an
        // ignored SetCharnameRequest took effect after all.
        await setup.RegisterAsync("anon@example.com");
        setup.Dispose();
        // The account must be offline before the second connection logs in to it.
        await _server.WaitUntil(s => s.players.Count == 0, "the first connection is gone");

        using var client = await _server.ConnectAsync();
        client.Send(code, text);
        var snapshot = await client.LoginAsync("anon@example.com");

        // 1500 is what a new account starts with, so the ignored requests changed no money.
        Assert.Equal(1500, snapshot.money);
        Assert.Equal(0L, _server.Database.Open().ExecuteScalar("SELECT COUNT(*) FROM users WHERE charName IS NOT NULL"));
    }

    [Theory]
    [InlineData(9999, "x")]
    [InlineData(1, "")]
    [InlineData(40, "12345")]
    [InlineData(130, "not a hash")]
    [InlineData(-5, null)]
    public async Task Unknown_codes_and_codes_without_a_rule_get_no_reply(int code, string? text)
    {
        using var client = await _server.ConnectAsync();
        // With a player registered, the missing reply is down to the code itself and not to a
        // missing login.
        await client.RegisterAsync($"unknown{code}@example.com");

        client.Send(code, text);

        await client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
    }

    /// <summary>
    /// Mixes text that is not JSON, missing text, valid JSON with values of the wrong type, a
    /// number too large for 64 bits, 5000 nested arrays and a string that is never closed. Each row
    /// must fail while being read, since the test expects exactly one error line for it.
    /// </summary>
    public static TheoryData<int, string?> MalformedPayloads => new()
    {
        { 0, "not json" },
        { 0, null },
        { 0, "{\"version\":\"1\",\"mail\":\"a@b.cd\"}" },
        { 0, "{\"version\":null}" },
        { 0, "{\"version\":1.5}" },
        { 0, "{\"version\":99999999999999999999}" },
        { 0, "{\"version\":1,\"mail\":5}" },
        { 0, "[1,2,3]" },
        { 0, "{\"version\":1} trailing" },
        { 10, new string('[', 5000) },
        { 10, "{\"version\":1,\"mail\":\"" + new string('a', 15000) },
        { 10, "{\"password\":{\"nested\":true}}" },
        { 10, "" },
    };

    [Theory]
    [MemberData(nameof(MalformedPayloads))]
    public async Task A_malformed_payload_is_dropped_with_one_error_and_the_next_request_is_answered(int code, string? text)
    {
        using var client = await _server.ConnectAsync();
        // Counted as a difference, so lines logged while the server started or the client
        // connected do not matter.
        int errorsBefore = Errors();

        client.Send(code, text);
        client.SendLogin("nobody@example.com", "secret1", version: 0);

        Assert.Equal(ReasonKeys.VersionsAreNotSame, (await client.ExpectAsync(NetMessageTypes.LoginFailed)).message);
        // Checked only after the login's reply, when the malformed frame has been dealt with. The
        // refused login logs no error of its own, so the difference is exactly 1.
        Assert.Equal(1, Errors() - errorsBefore);
        Assert.Equal(0L, _server.Database.Open().ExecuteScalar("SELECT COUNT(*) FROM users"));
    }

    [Fact]
    public async Task A_frame_that_is_not_an_envelope_is_dropped_and_the_connection_stays_open()
    {
        using var client = await _server.ConnectAsync();
        int errorsBefore = Errors();

        // Goes out without the envelope that Send would put around a code and text. Had the server
        // closed the connection over it, the login below would get no reply.
        client.SendRaw([0, 1, 2, 3, 4, 5]);
        client.SendLogin("nobody@example.com", "secret1", version: 0);

        await client.ExpectAsync(NetMessageTypes.LoginFailed);
        Assert.Equal(1, Errors() - errorsBefore);
    }

    [Fact]
    public async Task Frames_of_one_burst_are_answered_in_arrival_order()
    {
        using var client = await _server.ConnectAsync();
        await client.RegisterWithNameAsync("burst@example.com", "Burst");

        // All four are sent before any reply is read. Each has a reply type of its own, so a
        // swapped pair would show. The third fails because the player is already named Burst,
        // which puts a refusal in the middle of the order.
        client.Send(NetMessageTypes.GetFreeMoneyRequest, null);
        client.Send(NetMessageTypes.GetSmugglingItemsRequest, null);
        client.Send(NetMessageTypes.SetCharnameRequest, "Again");
        client.Send(NetMessageTypes.GetFreeEnergyRequest, null);

        await client.ExpectAsync(NetMessageTypes.GetFreeMoneySucceed);
        await client.ExpectAsync(NetMessageTypes.GetSmugglingItemsSucceed);
        await client.ExpectAsync(NetMessageTypes.SetCharnameFailed);
        await client.ExpectAsync(NetMessageTypes.GetFreeEnergySucceed);
    }

    // Failure lines of the server's own category; the routine code-name lines have a category of their own.
    private int Errors() => _server.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Category == ServerLog.Category);
}
