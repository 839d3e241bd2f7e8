/*
 * Checks when the TCP transport closes connections on its own account, using real loopback sockets
 * for the peers. A test sets short time-outs or low caps through TransportOptions, drives raw
 * sockets, and follows the transport through its events, its log lines and what the raw peer sees.
 * Where a connection must survive, a message sent to it afterwards proves that it still works. The
 * last two tests need no sockets: they cover how DescriptorLimit reads the soft limit and turns it
 * into a default connection cap.
 */
using System.Net;
using System.Net.Sockets;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging;
using static Corvaine.Game.Tests.Transport.TransportKit;

namespace Corvaine.Game.Tests.Transport;

/// <summary>How the server guards itself: connection caps, the frame and login time-outs, and the descriptor limit.</summary>
public sealed class ConnectionGuardTests
{
    /// <summary>
    /// The log texts expected below show this value as "0.3 s", so changing it means changing them
    /// too.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// A frame is a 4-byte header and its body. Two bytes stop inside the header; nine bytes are
    /// the whole header and 5 of the 10 body bytes.
    /// </summary>
    [Theory]
    [InlineData("two header bytes", 2)]
    [InlineData("a header and half the body", 4 + 5)]
    public void A_frame_left_incomplete_past_the_frame_time_out_closes_its_connection_only(string what, int bytes)
    {
        var log = new LogCapture();
        // With a login time-out of zero, connections stay open although none is marked as logged
        // in, so a close here can come only from the frame time-out.
        using var server = new TcpTransportServer(log, new TransportOptions { FrameTimeout = Short, LoginTimeout = TimeSpan.Zero });
        server.Start(0);
        using var idle = RawConnect(server.LocalPort);
        int idleId = Expect(server, TransportEventKind.Connected).connectionId;
        idle.Send(Frame([1, 2, 3]));
        Assert.Equal([1, 2, 3], Expect(server, TransportEventKind.Data).data);
        using var stalled = RawConnect(server.LocalPort);
        int stalledId = Expect(server, TransportEventKind.Connected).connectionId;

        stalled.Send(Frame(Pattern(10, 1))[..bytes]);

        Assert.Equal(stalledId, Expect(server, TransportEventKind.Disconnected).connectionId);
        // The case's description serves as the failure message, to tell which of the two cases
        // broke.
        Assert.True(SeesClose(stalled), what);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Information
            && l.Text == $"Transport: connection {stalledId} closed: no complete frame within 0.3 s of its last byte");
        // The peer that completed its frames is idle, not stalled: it stays.
        Assert.True(StaysQuiet(server));
        Assert.True(server.Send(idleId, [9]));
        Assert.Equal([9], ReadFrame(idle));
    }

    [Fact]
    public void The_client_closes_a_connection_whose_frame_stays_incomplete_past_the_frame_time_out()
    {
        var log = new LogCapture();
        using var listener = RawListener();
        using var client = new TcpTransportClient(log, new TransportOptions { FrameTimeout = Short });
        client.Connect("127.0.0.1", PortOf(listener));
        using var raw = RawAccept(listener);
        Expect(client, TransportEventKind.Connected);

        // One complete frame, then a header that announces 7 bytes which never follow. The
        // complete frame must still be delivered before the connection is closed.
        raw.Send(Frame([1, 2]).Concat(Header(7)).ToArray());

        Assert.Equal([1, 2], Expect(client, TransportEventKind.Data).data);
        Assert.Equal(TransportEventKind.Disconnected, Expect(client, TransportEventKind.Disconnected).kind);
        Assert.Contains((LogLevel.Information, "Transport: connection 0 closed: no complete frame within 0.3 s of its last byte"), log.Lines.Select(l => (l.Level, l.Text)));
        Assert.True(SeesClose(raw));
    }

    [Fact]
    public void A_peer_held_back_because_the_owner_does_not_drain_is_not_taken_for_a_stalled_one()
    {
        using var server = new TcpTransportServer(new LogCapture(),
            new TransportOptions { FrameTimeout = Short, LoginTimeout = TimeSpan.Zero, MaxUnreadBytes = 64 * 1024 });
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // Far more than the unread limit: the server stops reading, mid-frame, until the owner drains, and the
        // write waits longer than the frame time-out.
        var frame = Frame(Pattern(TransportLimits.MaxMessageSize - 7, 3));
        // The blocked write gives up after 4 x 300 = 1200 ms, well past the frame time-out, so a
        // server that mistook its own pause for a stall would have closed the connection by then.
        raw.SendTimeout = (int)(Short * 4).TotalMilliseconds;
        int sent = 0;
        // Sending succeeds until the buffers on the way are full. The bound of 4096 ends the loop
        // if the server never stops reading, and the missing exception then fails the test.
        var held = Assert.Throws<SocketException>(() =>
        {
            for (; sent < 4096; sent++)
            {
                raw.Send(frame);
            }
        });
        Assert.Equal(SocketError.TimedOut, held.SocketErrorCode);

        // The send that timed out skipped the increment, so sent counts only the frames handed
        // over whole, and each of them must arrive.
        for (int i = 0; i < sent; i++)
        {
            var e = Expect(server, TransportEventKind.Data);
            // The event carries the body alone, so its length is the frame's less the 4 header
            // bytes.
            Assert.Equal((id, frame.Length - 4), (e.connectionId, e.data!.Length));
        }
        Assert.True(server.Send(id, [5]));
        Assert.Equal([5], ReadFrame(raw));
    }

    [Fact]
    public void A_connection_without_a_player_is_closed_after_the_login_time_out_and_one_with_a_player_stays()
    {
        var log = new LogCapture();
        using var server = new TcpTransportServer(log, new TransportOptions { LoginTimeout = Short });
        server.Start(0);
        using var player = RawConnect(server.LocalPort);
        int playerId = Expect(server, TransportEventKind.Connected).connectionId;
        // Done before the second peer connects: the login period runs from the opening of the
        // connection, so marking it late would let this one be closed as well.
        Assert.True(server.MarkLoggedIn(playerId));
        using var anonymous = RawConnect(server.LocalPort);
        int anonymousId = Expect(server, TransportEventKind.Connected).connectionId;

        Assert.Equal(anonymousId, Expect(server, TransportEventKind.Disconnected).connectionId);
        Assert.True(SeesClose(anonymous));
        Assert.Contains((LogLevel.Information, $"Transport: connection {anonymousId} closed: no player within 0.3 s of opening"), log.Lines.Select(l => (l.Level, l.Text)));
        Assert.True(StaysQuiet(server));
        Assert.True(server.Send(playerId, [4]));
        Assert.Equal([4], ReadFrame(player));
        // The id belongs to a connection that is already closed, and the call answers false
        // instead of throwing.
        Assert.False(server.MarkLoggedIn(anonymousId));
    }

    /// <summary>
    /// Each case sets one cap to 3 and the other far out of reach, so only the cap under test can
    /// refuse a connection.
    /// </summary>
    [Theory]
    [InlineData("per address", 1000, 3)]
    [InlineData("in all", 3, 1000)]
    public void A_connection_beyond_a_cap_is_closed_at_once_and_never_reported(string cap, int maxConnections, int perAddress)
    {
        var log = new LogCapture();
        using var server = new TcpTransportServer(log, new TransportOptions
        {
            MaxConnections = maxConnections, MaxConnectionsPerAddress = perAddress, RefusalLogInterval = TimeSpan.FromHours(1),
        });
        server.Start(0);
        // ToList opens the sockets here and once; a lazy sequence would connect anew each time it
        // was enumerated.
        var admitted = Enumerable.Range(0, 3).Select(_ => RawConnect(server.LocalPort)).ToList();
        var ids = admitted.Select(_ => Expect(server, TransportEventKind.Connected).connectionId).ToList();

        var refused = Enumerable.Range(0, 5).Select(_ => RawConnect(server.LocalPort)).ToList();

        Assert.All(refused, r => Assert.True(SeesClose(r), cap));
        // A refused connection raises neither a Connected nor a Disconnected event, so the owner
        // never has to clean up after it.
        Assert.True(StaysQuiet(server));
        Assert.Equal(3, server.ConnectionCount);
        // Five refusals within the interval make one line, however many there were.
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        // The first refusal is logged at once, hence the count of 1; the other four fall within
        // the interval of one hour, 3600 s.
        Assert.StartsWith("Server: closed 1 new connection(s) at once (reported once per 3600 s): ", warnings[0].Text, StringComparison.Ordinal);
        // A closed connection makes room again.
        admitted[0].Dispose();
        // Waiting for the event makes sure the server has noticed the close before the next peer
        // asks for the free place.
        Assert.Equal(ids[0], Expect(server, TransportEventKind.Disconnected).connectionId);
        using var late = RawConnect(server.LocalPort);
        // The five refused connections used up no ids: the next one follows directly on the last
        // admitted.
        Assert.Equal(ids[^1] + 1, Expect(server, TransportEventKind.Connected).connectionId);
        refused.ForEach(r => r.Dispose());
        admitted.ForEach(a => a.Dispose());
    }

    [Fact]
    public void The_address_cap_counts_each_remote_address_on_its_own()
    {
        using var server = new TcpTransportServer(new LogCapture(), new TransportOptions { MaxConnectionsPerAddress = 1 });
        server.Start(0);
        using var first = RawConnect(server.LocalPort);
        Expect(server, TransportEventKind.Connected);

        using var other = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Binding the client end to a second loopback address makes the server see another remote
        // address; port 0 lets the system choose a free port.
        other.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
        other.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort));
        using var again = RawConnect(server.LocalPort);

        // The other address gets in although one connection is open, while the repeat from the
        // first address exceeds its cap of 1.
        Assert.Equal(TransportEventKind.Connected, Next(server).kind);
        Assert.True(SeesClose(again));
        Assert.True(StaysQuiet(server));
    }

    /// <summary>
    /// The reserve is the larger of 256 and a tenth, rounded down. 1024 keeps 256 and gives 768; at
    /// 2560 both are 256; 4096 keeps 409 and gives 3687. A limit of 100 is below the reserve, so
    /// the cap stops at 1. An unlimited or unknown limit gets a fixed cap.
    /// </summary>
    [Theory]
    [InlineData(1024L, 768)]
    [InlineData(2560L, 2304)]
    [InlineData(4096L, 3687)]
    [InlineData(20000L, 18000)]
    [InlineData(100L, 1)]
    [InlineData(long.MaxValue, DescriptorLimit.UnlimitedMaxConnections)]
    [InlineData(null, DescriptorLimit.FallbackMaxConnections)]
    public void The_default_connection_cap_leaves_a_tenth_of_the_descriptors_and_at_least_256_free(long? limit, int expected)
    {
        Assert.Equal(expected, DescriptorLimit.MaxConnectionsFor(limit));
    }

    /// <summary>
    /// The first number is the soft limit, so 1024 counts and 524288 does not. "unlimited" becomes
    /// long.MaxValue, while an unreadable value or a missing row gives null; MaxConnectionsFor
    /// accepts both of these.
    /// </summary>
    [Theory]
    [InlineData("Max open files            1024                 524288               files", 1024L)]
    [InlineData("Max open files            unlimited            unlimited            files", long.MaxValue)]
    [InlineData("Max open files            many                 many                 files", null)]
    [InlineData("Max processes             63704                63704                processes", null)]
    public void The_soft_limit_is_read_from_the_kernel_s_limits_table(string line, long? expected)
    {
        string[] table = ["Limit                     Soft Limit           Hard Limit           Units", line];

        Assert.Equal(expected, DescriptorLimit.ParseSoftLimit(table));
    }
}
