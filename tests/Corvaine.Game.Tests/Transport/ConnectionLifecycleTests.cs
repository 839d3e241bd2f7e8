/*
 * Drives TCP servers and clients through connecting, ending and reconnecting, and checks which
 * events each side reports, in what order and how often. Servers start on port 0, so the tests
 * read LocalPort to learn which port was bound. Events are pulled with Next or Expect, and
 * StaysQuiet then checks that nothing extra follows. A server event carries the id of its
 * connection, while a client event carries 0. State such as Connected or ConnectionCount is
 * checked only after the matching event or wait, because the network work runs alongside the test.
 */
using System.Net;
using System.Net.Sockets;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging;
using static Corvaine.Game.Tests.Transport.TransportKit;

namespace Corvaine.Game.Tests.Transport;

/// <summary>Connection ids, event order, failed and repeated connects, stopping, and IPv6.</summary>
public sealed class ConnectionLifecycleTests
{
    [Fact]
    public void Server_numbers_connections_in_accept_order_and_never_reuses_an_id()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        var clients = new List<TcpTransportClient>();
        try
        {
            // Each pass waits for the server's Connected before the next client starts, so accept
            // order is fixed and the ids must come out as 1, 2 and 3.
            for (int expected = 1; expected <= 3; expected++)
            {
                var client = new TcpTransportClient(new LogCapture());
                clients.Add(client);
                client.Connect("127.0.0.1", server.LocalPort);
                Assert.Equal(expected, Expect(server, TransportEventKind.Connected).connectionId);
                Assert.Equal(0, Expect(client, TransportEventKind.Connected).connectionId);
            }
            Assert.Equal(3, server.ConnectionCount);

            Assert.True(server.Disconnect(2));
            Assert.Equal(2, Expect(server, TransportEventKind.Disconnected).connectionId);
            // Once the Disconnected has been read, id 2 counts as unknown: a second Disconnect and
            // a Send both return false instead of throwing.
            Assert.False(server.Disconnect(2));
            Assert.False(server.Send(2, [1]));

            var late = new TcpTransportClient(new LogCapture());
            clients.Add(late);
            late.Connect("127.0.0.1", server.LocalPort);
            // The freed id 2 is not handed out again, so the newcomer gets 4. The count is back at
            // 3, because one connection left and one joined.
            Assert.Equal(4, Expect(server, TransportEventKind.Connected).connectionId);
            Assert.Equal(3, server.ConnectionCount);
        }
        finally
        {
            // The clients live in a list, not in using declarations, so this releases them even
            // when an assertion fails midway. The server is disposed afterwards, when its own
            // scope ends.
            clients.ForEach(c => c.Dispose());
        }
    }

    [Theory]
    [InlineData("server disconnects")]
    [InlineData("client disconnects")]
    [InlineData("both disconnect at once")]
    [InlineData("server stops")]
    public void Each_side_sees_connected_then_its_data_in_order_then_exactly_one_disconnected(string ending)
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var client = new TcpTransportClient(new LogCapture());
        client.Connect("127.0.0.1", server.LocalPort);
        // Next takes whatever comes first, so this also proves that no other event precedes
        // Connected.
        Assert.Equal(TransportEventKind.Connected, Next(client).kind);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // All sends happen before the first read, so the events have to wait in order on both
        // sides. The payload is the loop index, which makes a lost or swapped frame show as a
        // wrong byte.
        for (int i = 0; i < 50; i++)
        {
            Assert.True(server.Send(id, [(byte)i]));
            Assert.True(client.Send([(byte)i]));
        }
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal([(byte)i], Expect(client, TransportEventKind.Data).data!);
            Assert.Equal([(byte)i], Expect(server, TransportEventKind.Data).data!);
        }

        // Frames still in flight while the connection ends must not follow the Disconnected.
        for (int i = 0; i < 20; i++)
        {
            // The results are ignored because nothing here depends on how many of these frames
            // arrive. The drain below accepts any number of Data events before the end.
            server.Send(id, new byte[1000]);
            client.Send(new byte[1000]);
        }
        switch (ending)
        {
            case "server disconnects":
                Assert.True(server.Disconnect(id));
                break;
            case "client disconnects":
                client.Disconnect();
                break;
            case "both disconnect at once":
                // Either call may win, so the result of the server's Disconnect is not asserted.
                // What matters is that two closers still yield a single Disconnected per side.
                Parallel.Invoke(() => server.Disconnect(id), client.Disconnect);
                break;
            default:
                server.Stop();
                Assert.False(server.Active);
                break;
        }

        // Both queues are drained up to their Disconnected first. Only then can the quiet checks
        // show that no second Disconnected and no late frame follows.
        AssertDataThenOneDisconnected(() => Next(client), 0);
        AssertDataThenOneDisconnected(() => Next(server), id);
        Assert.True(StaysQuiet(client));
        Assert.True(StaysQuiet(server));
        Assert.False(client.Connected);
        Assert.Equal(0, server.ConnectionCount);
    }

    /// <summary>
    /// Reads events until the Disconnected, requiring the same connection id on each and Data as
    /// the only other kind. A stray Connected therefore fails the test, and the Disconnected itself
    /// must carry no data.
    /// </summary>
    private static void AssertDataThenOneDisconnected(Func<TransportEvent> next, int id)
    {
        while (true)
        {
            var e = next();
            Assert.Equal(id, e.connectionId);
            if (e.kind == TransportEventKind.Disconnected)
            {
                Assert.Null(e.data);
                return;
            }
            Assert.Equal(TransportEventKind.Data, e.kind);
        }
    }

    [Fact]
    public void A_connect_to_a_closed_port_is_logged_and_reported_as_disconnected()
    {
        // The port is taken from a listener that is closed again before the connect, which gives a
        // number that was just free and that nobody listens on.
        int port;
        using (var probe = RawListener())
        {
            port = PortOf(probe);
        }
        var log = new LogCapture();
        using var client = new TcpTransportClient(log);

        client.Connect("127.0.0.1", port);

        var e = Next(client);
        Assert.Equal(new TransportEvent(0, TransportEventKind.Disconnected, null), e);
        Assert.False(client.Connected);
        Assert.False(client.Connecting);
        string prefix = "Client Recv: failed to connect to ip=127.0.0.1 port=" + port + " reason=";
        // The text after the prefix is only required to be non-empty, since the reason's wording
        // can differ between systems.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith(prefix, StringComparison.Ordinal)
            && l.Text.Length > prefix.Length);
    }

    [Fact]
    public void A_new_connect_discards_events_left_from_the_previous_connection()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        // Counts events as the client queues them. The test must know that the stale events are
        // waiting without reading them, because reading would remove what the second connect has
        // to discard. The callback can run on another thread, hence Interlocked and Volatile.
        int queued = 0;
        using var client = new TcpTransportClient(new LogCapture(), () => Interlocked.Increment(ref queued));
        client.Connect("127.0.0.1", server.LocalPort);
        int first = Expect(server, TransportEventKind.Connected).connectionId;
        for (int i = 0; i < 3; i++)
        {
            server.Send(first, [0xEE]);
        }
        // Connected plus three frames, all still unread on the client.
        WaitUntil(() => Volatile.Read(ref queued) >= 4, "the stale events to be queued");
        client.Disconnect();
        // The fifth event is the Disconnected, after one Connected and three frames. Reconnecting
        // before it is queued would leave it out of the stale events under test.
        WaitUntil(() => Volatile.Read(ref queued) >= 5, "the stale Disconnected to be queued");

        client.Connect("127.0.0.1", server.LocalPort);
        // The server may see the first connection end before or after the second begins.
        TransportEvent e;
        // Skips the first connection's Disconnected if it is reported before the second Connected.
        do
        {
            e = Next(server);
        }
        while (e.kind != TransportEventKind.Connected);
        int second = e.connectionId;
        Assert.NotEqual(first, second);
        server.Send(second, [0x11]);

        // The stale queue also began with a Connected, so this line alone proves little. The
        // payload decides: 0x11 belongs to the second connection, while a leftover frame would
        // show 0xEE.
        Assert.Equal(TransportEventKind.Connected, Next(client).kind);
        Assert.Equal([0x11], Expect(client, TransportEventKind.Data).data);
        Assert.True(StaysQuiet(client));
    }

    [Fact]
    public void Disconnect_during_a_connect_attempt_reports_one_disconnected()
    {
        // A listener with a full backlog is not needed: an unroutable address keeps the attempt pending.
        using var client = new TcpTransportClient(new LogCapture());
        client.Connect("10.255.255.1", 9);
        client.Disconnect();

        Assert.Equal(TransportEventKind.Disconnected, Next(client).kind);
        Assert.False(client.Connecting);
        // The abandoned attempt ends on its own later, and that end must not add a second
        // Disconnected.
        Assert.True(StaysQuiet(client));
    }

    [Fact]
    public void Disconnect_racing_the_end_of_a_connect_attempt_never_leaves_the_connection_open()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var client = new TcpTransportClient(new LogCapture());
        // Loopback connects finish within microseconds, so varying the pause before Disconnect lands it
        // before, during and after the moment the attempt turns into a connection.
        for (int i = 0; i < 5000; i++)
        {
            client.Connect("127.0.0.1", server.LocalPort);
            // The operators apply left to right, so the pause is (i % 200) * 50 spins: 0 for i =
            // 0, 150 for i = 203 and 9950 for i = 199. The 5000 attempts sweep that range 25
            // times.
            for (int spin = i % 200 * 50; spin > 0; spin--)
            {
                Thread.SpinWait(1);
            }
            client.Disconnect();
            // Connected is checked only after the attempt is over. While it is still pending,
            // Connected could be false and turn true a moment later, hiding the failure this test
            // looks for.
            WaitUntil(() => !client.Connecting, "the connect attempt to end");
            Assert.False(client.Connected, "attempt " + i + " stayed connected after Disconnect");
        }
    }

    [IPv6LoopbackFact]
    public void A_client_reaches_the_server_over_IPv6_loopback()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var client = new TcpTransportClient(new LogCapture());

        client.Connect("::1", server.LocalPort);

        Expect(client, TransportEventKind.Connected);
        int id = Expect(server, TransportEventKind.Connected).connectionId;
        Assert.True(client.Send([6]));
        Assert.Equal([6], Expect(server, TransportEventKind.Data).data);
        Assert.True(server.Send(id, [9]));
        Assert.Equal([9], Expect(client, TransportEventKind.Data).data);
    }

    [Fact]
    public void The_server_also_accepts_IPv4_and_stops_listening_on_stop()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        // Saved now because the port is needed again after Stop.
        int port = server.LocalPort;
        using (var raw = RawConnect(port))
        {
            Expect(server, TransportEventKind.Connected);
        }
        // Disposing the raw socket ends the connection from the peer's side, and the server has to
        // notice without any call of its own.
        Expect(server, TransportEventKind.Disconnected);

        server.Stop();

        Assert.False(server.Active);
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var refused = Assert.Throws<SocketException>(() => probe.Connect(new IPEndPoint(IPAddress.Loopback, port)));
        // A refusal, unlike a time-out, shows that the port is reachable but nothing listens on it
        // any more.
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }
}
