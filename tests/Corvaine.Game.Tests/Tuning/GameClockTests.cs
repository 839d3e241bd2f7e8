/*
 * Checks how GameManager derives server time from its TimeProvider, using fake clocks that move
 * only when advanced. A holder that runs the server reports its own clock, while a client adds
 * serverMinusClientTimeSpan, which SetServerTime works out from a received time.
 */
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Tuning;

public class GameClockTests
{
    private static readonly DateTimeOffset ServerNow = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Server_clock_is_utc_whatever_offset_is_held()
    {
        var time = new FakeTimeProvider(ServerNow);
        // If the server applied this offset, it would report 17:00 instead of 12:00.
        var game = new GameManager(time, runsServer: true) { serverMinusClientTimeSpan = TimeSpan.FromHours(5) };

        Assert.Equal(ServerNow.UtcDateTime, game.ServerTime);
        Assert.Equal(DateTimeKind.Utc, game.ServerTime.Kind);
        Assert.Equal(ServerNow.UtcDateTime, game.serverTime);
    }

    [Fact]
    public void Client_running_90_seconds_behind_reads_server_time_once_aligned()
    {
        var serverClock = new FakeTimeProvider(ServerNow);
        var clientClock = new FakeTimeProvider(ServerNow - TimeSpan.FromSeconds(90));
        var server = new GameManager(serverClock, runsServer: true);
        var client = new GameManager(clientClock, runsServer: false);

        // Before any time is received the offset is zero, so the client reports its own 11:58:30.
        Assert.Equal(TimeSpan.Zero, client.serverMinusClientTimeSpan);
        Assert.Equal(clientClock.GetUtcNow().UtcDateTime, client.ServerTime);

        client.SetServerTime(server.ServerTime);

        Assert.Equal(TimeSpan.FromSeconds(90), client.serverMinusClientTimeSpan);
        Assert.Equal(server.ServerTime, client.serverTime);
        Assert.Equal(server.ServerTime, client.ServerTime);

        // Both clocks move by the same amount, so the stored 90 seconds must still fit without
        // another SetServerTime.
        serverClock.Advance(TimeSpan.FromMinutes(7));
        clientClock.Advance(TimeSpan.FromMinutes(7));
        Assert.Equal(server.ServerTime, client.ServerTime);
    }

    [Fact]
    public void Unspecified_received_time_is_taken_as_utc()
    {
        var client = new GameManager(new FakeTimeProvider(ServerNow), runsServer: false);

        // Reading this value as local time would shift the offset by the machine's zone instead of
        // giving 30 seconds.
        client.SetServerTime(DateTime.SpecifyKind(ServerNow.UtcDateTime.AddSeconds(30), DateTimeKind.Unspecified));

        Assert.Equal(TimeSpan.FromSeconds(30), client.serverMinusClientTimeSpan);
        Assert.Equal(DateTimeKind.Utc, client.ServerTime.Kind);
    }
}
