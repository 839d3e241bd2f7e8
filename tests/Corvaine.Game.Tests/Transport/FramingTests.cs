/*
 * Feeds hand-made bytes through raw sockets to check how the transports cut a stream into
 * messages. Frame puts a length header before its content, and Header makes a header alone, so a
 * test can split, join or falsify frames in ways the normal Send does not offer. The first tests
 * vary how the same frames are spread over writes and expect identical Data events. The later ones
 * send forbidden lengths or more data than the reader takes.
 */
using System.Net.Sockets;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging;
using static Corvaine.Game.Tests.Transport.TransportKit;

namespace Corvaine.Game.Tests.Transport;

/// <summary>How the byte stream is cut into frames: batching, splitting, limits and hostile headers.</summary>
public sealed class FramingTests
{
    // A normal frame, an empty one, the largest allowed one and a one-byte one.
    private static readonly byte[][] Contents = [Pattern(5, 1), [], Pattern(TransportLimits.MaxMessageSize, 2), [42]];

    /// <summary>
    /// Joins the frames of all Contents into one stream, in the order in which ExpectContents later
    /// checks them.
    /// </summary>
    private static byte[] AllFrames() => Contents.SelectMany(Frame).ToArray();

    /// <summary>
    /// Reads one Data event per entry of Contents and compares every byte. A wrong cut at one
    /// boundary would shift all that follows, so it shows up at the next entry.
    /// </summary>
    private static void ExpectContents(TcpTransportServer server, int id)
    {
        foreach (var content in Contents)
        {
            var e = Expect(server, TransportEventKind.Data);
            Assert.Equal(id, e.connectionId);
            Assert.Equal(content, e.data);
        }
    }

    [Fact]
    public void Frames_written_back_to_back_in_one_write_arrive_in_order_with_exact_contents()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // Checking the returned count confirms that the socket took the whole stream in this
        // single call.
        Assert.Equal(AllFrames().Length, raw.Send(AllFrames()));

        ExpectContents(server, id);
    }

    [Fact]
    public void A_stream_written_one_byte_at_a_time_is_reassembled()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // Only the small frames byte by byte (the 16 KiB one would take long); the split still crosses every boundary.
        byte[] small = Frame(Pattern(5, 1)).Concat(Frame([])).Concat(Frame([42])).ToArray();
        // With 4-byte headers the stream is 9 + 4 + 5 = 18 bytes, so a header as well as a content
        // can reach the server in fragments.
        foreach (byte b in small)
        {
            raw.Send([b]);
        }

        foreach (var content in new[] { Pattern(5, 1), [], [42] })
        {
            var e = Expect(server, TransportEventKind.Data);
            Assert.Equal(id, e.connectionId);
            Assert.Equal(content, e.data);
        }
    }

    [Fact]
    public void The_largest_frame_split_into_odd_pieces_is_reassembled()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        Expect(server, TransportEventKind.Connected);

        byte[] stream = AllFrames();
        // The stream is 9 + 4 + 16388 + 5 = 16406 bytes, which makes 16 pieces of 1021 and a last
        // one of 70. The piece size does not line up with the frames, so cuts fall inside them.
        for (int offset = 0; offset < stream.Length; offset += 1021)
        {
            raw.Send(stream, offset, Math.Min(1021, stream.Length - offset), SocketFlags.None);
        }

        // The server is new and this is its first connection, so the id is 1.
        ExpectContents(server, 1);
    }

    /// <summary>
    /// The lengths are the first value past the limit, a negative one, which a check against the
    /// upper limit alone would let through, and the largest int.
    /// </summary>
    [Theory]
    [InlineData(TransportLimits.MaxMessageSize + 1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_header_above_the_limit_closes_the_connection_on_the_server(int length)
    {
        var log = new LogCapture();
        using var server = new TcpTransportServer(log);
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // No content follows, so the server has to decide from the header alone. Waiting for the
        // announced bytes would never end.
        raw.Send(Header(length));

        var e = Expect(server, TransportEventKind.Disconnected);
        Assert.Equal(id, e.connectionId);
        // The log is read without waiting, so the warning must be written before the Disconnected
        // is handed out.
        Assert.True(log.Has(LogLevel.Warning, "ReadMessageBlocking: possible allocation attack with a header of: " + length + " bytes."));
        Assert.True(SeesClose(raw), "the misbehaving peer should see the connection close");
        Assert.False(server.Send(id, [1]));
        Assert.True(StaysQuiet(server));
    }

    [Fact]
    public void A_header_above_the_limit_closes_the_connection_on_the_client_after_earlier_frames()
    {
        var log = new LogCapture();
        // A bare listener plays the server here, because the test needs to write a header that the
        // real server refuses to send.
        using var listener = RawListener();
        using var client = new TcpTransportClient(log);
        client.Connect("127.0.0.1", PortOf(listener));
        using var raw = RawAccept(listener);
        Expect(client, TransportEventKind.Connected);

        // One write holds a good frame, the bad header and 64 further bytes. The good frame must
        // still be delivered, although the fault may already be in the same read.
        raw.Send(Frame([7, 8]).Concat(Header(TransportLimits.MaxMessageSize + 1)).Concat(new byte[64]).ToArray());

        Assert.Equal([7, 8], Expect(client, TransportEventKind.Data).data);
        Assert.Equal(0, Expect(client, TransportEventKind.Disconnected).connectionId);
        Assert.True(log.Has(LogLevel.Warning, "ReadMessageBlocking: possible allocation attack with a header of: 16385 bytes."));
        Assert.False(client.Connected);
        Assert.True(SeesClose(raw));
    }
    [Fact]
    public void A_peer_that_sends_faster_than_the_owner_drains_is_held_back_then_resumes_without_loss()
    {
        // 64 KiB is room for about four of the largest messages, so the server soon has to stop
        // reading from the socket.
        using var server = new TcpTransportServer(new LogCapture(), new TransportOptions { MaxUnreadBytes = 64 * 1024 });
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // 64 MiB is far beyond loopback's socket buffers: it only fits if the server keeps reading into its queue.
        const int frameCount = 4096;
        var frame = Frame(Pattern(TransportLimits.MaxMessageSize, 3));
        // Makes a blocked Send throw after two seconds instead of hanging the test. That time-out
        // is the sign that the server has stopped reading.
        raw.SendTimeout = 2000;
        // Raised only after a Send returns, so a frame cut short by the time-out is not counted.
        // It is declared outside the lambda because the count is needed after the exception.
        int sent = 0;
        // If all 4096 frames went through, nothing would be thrown and the test would fail here.
        var stalled = Assert.Throws<SocketException>(() =>
        {
            for (; sent < frameCount; sent++)
            {
                raw.Send(frame);
            }
        });
        Assert.Equal(SocketError.TimedOut, stalled.SocketErrorCode);

        // Draining lets the paused receive loop go on: every frame that was fully written arrives, in order.
        for (int i = 0; i < sent; i++)
        {
            var e = Expect(server, TransportEventKind.Data);
            Assert.Equal(id, e.connectionId);
            Assert.Equal(TransportLimits.MaxMessageSize, e.data!.Length);
        }
    }
}
