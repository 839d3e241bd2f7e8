using System.Net.Sockets;
using Corvaine.Game.Transport;
using Microsoft.Extensions.Logging;
using static Corvaine.Game.Tests.Transport.TransportKit;

namespace Corvaine.Game.Tests.Transport;

/// <summary>What the transports accept for sending, and what happens to peers that do not read.</summary>
public sealed class SendingTests
{
    /// <summary>
    /// 16385 is MaxMessageSize + 1, the size the test sends. The server is expected to log the same
    /// text as the client, including the word Client.
    /// </summary>
    private const string TooBig = "Client.Send: message too big: 16385. Limit: 16384";

    [Fact]
    public void Oversize_content_is_refused_with_the_error_line_and_both_connections_stay_usable()
    {
        var serverLog = new LogCapture();
        var clientLog = new LogCapture();
        using var server = new TcpTransportServer(serverLog);
        server.Start(0);
        using var client = new TcpTransportClient(clientLog);
        client.Connect("127.0.0.1", server.LocalPort);
        Expect(client, TransportEventKind.Connected);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        Assert.False(client.Send(new byte[TransportLimits.MaxMessageSize + 1]));
        Assert.False(server.Send(id, new byte[TransportLimits.MaxMessageSize + 1]));

        Assert.True(clientLog.Has(LogLevel.Error, TooBig));
        Assert.True(serverLog.Has(LogLevel.Error, TooBig));
        Assert.True(client.Send([1, 2, 3]));
        Assert.Equal([1, 2, 3], Expect(server, TransportEventKind.Data).data);
        // Content of exactly the limit is accepted, so the limit is inclusive.
        Assert.True(server.Send(id, new byte[TransportLimits.MaxMessageSize]));
        Assert.Equal(TransportLimits.MaxMessageSize, Expect(client, TransportEventKind.Data).data!.Length);
    }

    [Fact]
    public void Sending_without_a_connection_is_refused()
    {
        var log = new LogCapture();
        // Both transports share one log, so the single expected line proves that the client warned
        // and that the server added nothing.
        using var server = new TcpTransportServer(log);
        using var client = new TcpTransportClient(log);

        Assert.False(client.Send([1]));
        Assert.False(server.Send(1, [1]));

        // The client warns; the server stays silent about ids that are not open.
        Assert.Equal([(LogLevel.Warning, "Client.Send: not connected!")], log.Lines.Select(l => (l.Level, l.Text)));
    }

    [Fact]
    public void Many_sends_from_several_threads_arrive_whole_and_in_each_thread_order()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var client = new TcpTransportClient(new LogCapture());
        client.Connect("127.0.0.1", server.LocalPort);
        Expect(client, TransportEventKind.Connected);
        Expect(server, TransportEventKind.Connected);

        const int Threads = 4, PerThread = 500;
        // Each t is one iteration that sends one frame after another, so order is defined within a
        // t but not between different ones.
        Parallel.For(0, Threads, t =>
        {
            for (int i = 0; i < PerThread; i++)
            {
                // Varying sizes make a torn or interleaved frame show as a wrong length or a wrong pattern.
                Assert.True(client.Send([(byte)t, (byte)(i >> 8), (byte)i, .. Pattern(i % 300, t)]));
            }
        });

        // Holds the next expected index for each sender, since the four sequences arrive mixed.
        var next = new int[Threads];
        for (int n = 0; n < Threads * PerThread; n++)
        {
            byte[] data = Expect(server, TransportEventKind.Data).data!;
            // The index needs two bytes because it runs to 499. For 499 the sender writes 1 and
            // 243, and (1 << 8) | 243 gives 499 again.
            int t = data[0], i = (data[1] << 8) | data[2];
            Assert.Equal(next[t]++, i);
            Assert.Equal(Pattern(i % 300, t), data[3..]);
        }
    }

    [Fact]
    public void A_peer_that_never_reads_is_closed_once_its_queue_is_full()
    {
        var log = new LogCapture();
        using var server = new TcpTransportServer(log);
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        var frame = new byte[TransportLimits.MaxMessageSize];
        // Feeds the check after the loop: with its header a frame takes 16388 bytes, so (accepted
        // + 1) * 16388 must exceed MaxQueuedBytes. The long cast there keeps the product from
        // overflowing.
        int accepted = 0;
        WaitUntil(() =>
        {
            // Each poll sends one more frame, and the first refusal ends the wait.
            if (server.Send(id, frame))
            {
                accepted++;
                return false;
            }
            return true;
        }, "the server to refuse sending to a peer that does not read");

        // Refused only once the next frame (with its 4-byte header) would pass the cap; what the kernel already
        // took off the queue adds to the count, but when the send loop has not run yet it adds nothing.
        Assert.True((accepted + 1) * (long)(frame.Length + 4) > server.Options.MaxQueuedBytes,
            $"only {accepted} frames were accepted; log: " + string.Join(" | ", log.Lines.Select(l => l.Text)));
        // The refusal does more than drop a frame: it also closes the connection, which is then
        // reported like any other end.
        Assert.Equal(id, Expect(server, TransportEventKind.Disconnected).connectionId);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("does not read", StringComparison.Ordinal));
        Assert.False(server.Send(id, [1]));
    }

    [Fact]
    public void A_peer_that_does_not_read_is_closed_once_its_outgoing_queue_has_not_shrunk_for_the_stall_time()
    {
        var log = new LogCapture();
        // No write time-out and a queue far larger than the kernel's buffers: the stall check alone must find the peer.
        using var server = new TcpTransportServer(log, new TransportOptions
        {
            SendTimeoutMs = 0, SendStall = TimeSpan.FromMilliseconds(500), MaxQueuedBytes = 256 * 1024 * 1024, LoginTimeout = TimeSpan.Zero,
        });
        server.Start(0);
        using var raw = RawConnect(server.LocalPort);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        var frame = new byte[TransportLimits.MaxMessageSize];
        // 2048 frames of 16388 bytes are about 32 MiB, far below the 256 MiB cap, so no send may
        // be refused for lack of room. The loop must also finish before the stall check closes the
        // connection.
        for (int i = 0; i < 2048; i++)
        {
            Assert.True(server.Send(id, frame));
        }

        Assert.Equal(id, Expect(server, TransportEventKind.Disconnected).connectionId);
        // The 500 ms from the options appear as 0.5 s, and this closing is logged as Information,
        // not as a Warning.
        Assert.Contains((LogLevel.Information, $"Transport: connection {id} closed: the peer does not read: its outgoing queue has not shrunk for 0.5 s"),
            log.Lines.Select(l => (l.Level, l.Text)));
        Assert.False(server.Send(id, [1]));
    }

    [Fact]
    public void Broadcasts_beyond_half_the_queue_are_refused_and_a_reading_peer_stays_connected_with_whole_frames_in_order()
    {
        var log = new LogCapture();
        // Half of this queue is 32768 bytes. A broadcast below takes 2 + 4000 bytes plus its
        // header, 4006 in all, so about eight of them fill that half.
        using var server = new TcpTransportServer(log, new TransportOptions { MaxQueuedBytes = 64 * 1024, LoginTimeout = TimeSpan.Zero });
        server.Start(0);
        using var client = new TcpTransportClient(new LogCapture());
        client.Connect("127.0.0.1", server.LocalPort);
        Expect(client, TransportEventKind.Connected);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // Far faster than the reader takes them: some broadcasts are refused, none is torn, and the connection stays.
        int refused = 0;
        for (int i = 0; i < 2000; i++)
        {
            // The list form returns 1 when this connection took the frame and 0 when it refused
            // it. The first two bytes hold the index, so the reader can check the order.
            refused += server.Send([id], [(byte)(i >> 8), (byte)i, .. Pattern(4000, i)]) == 1 ? 0 : 1;
        }
        // A reply still finds room beside the broadcasts that fill their half.
        Assert.True(server.Send(id, [0xFF, 0xFF]));

        int last = -1;
        while (true)
        {
            var data = Expect(client, TransportEventKind.Data).data!;
            // Broadcasts are 4002 bytes long, so the two-byte reply marks the end of the stream.
            if (data.Length == 2)
            {
                break;
            }
            int i = (data[0] << 8) | data[1];
            // The index only has to grow, not to rise by one, because refused broadcasts leave
            // gaps.
            Assert.True(i > last, "frames out of order");
            Assert.Equal(Pattern(4000, i), data[2..]);
            last = i;
        }
        Assert.True(refused > 0, "the flood never filled the queue");
        Assert.True(client.Connected);
        // However many broadcasts are refused, the flood may log this warning only once, and its
        // count of 1 shows that it is written at the first refusal.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning
            && l.Text.StartsWith($"Transport: connection {id}: more than 32768 bytes are waiting to be sent; 1 broadcast frame(s) refused", StringComparison.Ordinal));
    }

    [Fact]
    public void One_frame_sent_to_many_connections_reaches_each_of_them_and_skips_ids_that_are_not_open()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        var peers = Enumerable.Range(0, 3).Select(_ => RawConnect(server.LocalPort)).ToList();
        var ids = peers.Select(_ => Expect(server, TransportEventKind.Connected).connectionId).ToList();
        var content = Pattern(TransportLimits.MaxMessageSize, 5);

        for (int n = 0; n < 20; n++)
        {
            // 999 was never given out, so the result is 3, not 4, and the unknown id does not stop
            // the others from being served.
            Assert.Equal(3, server.Send([.. ids, 999], content));
        }
        // An oversize frame is refused for the whole list, so the count is 0.
        Assert.Equal(0, server.Send(ids, new byte[TransportLimits.MaxMessageSize + 1]));

        // Twenty whole copies each: the shared bytes are never recycled under a receiver that still sends them.
        foreach (var peer in peers)
        {
            // The peers read nothing until all 20 sends are done, so copies of the same content
            // are pending for several receivers at once.
            for (int n = 0; n < 20; n++)
            {
                Assert.Equal(content, ReadFrame(peer));
            }
        }
        peers.ForEach(p => p.Dispose());
    }

    [Fact]
    public void A_broadcast_waits_only_for_receivers_that_wait_for_nothing_and_rides_with_their_next_reply_in_order()
    {
        // A delay no test outlives: a gathered broadcast can only leave with a reply.
        using var server = new TcpTransportServer(new LogCapture(), new TransportOptions { BroadcastDelay = TimeSpan.FromHours(1), LoginTimeout = TimeSpan.Zero });
        server.Start(0);
        using var asking = RawConnect(server.LocalPort);
        int askingId = Expect(server, TransportEventKind.Connected).connectionId;
        using var idle = RawConnect(server.LocalPort);
        int idleId = Expect(server, TransportEventKind.Connected).connectionId;
        asking.Send(Frame([9]));
        Assert.Equal([9], Expect(server, TransportEventKind.Data).data);

        Assert.Equal(2, server.Send([askingId, idleId], [1]));
        // The peer that asked has its answer at once, and waits for nothing any more: the next broadcast is gathered for
        // it too. (Its send loop may still be running from the answer, and a running loop takes what is queued, so when
        // that broadcast leaves is not looked at; its order is.)
        Assert.Equal([1], ReadFrame(asking));
        Assert.Equal(2, server.Send([askingId, idleId], [2]));
        Assert.False(idle.Poll(TimeSpan.FromMilliseconds(300), SelectMode.SelectRead), "a broadcast to an idle peer left before its delay");

        Assert.True(server.Send(idleId, [3]));
        Assert.True(server.Send(askingId, [3]));
        Assert.Equal([[1], [2], [3]], Enumerable.Range(0, 3).Select(_ => ReadFrame(idle)).ToArray());
        Assert.Equal([[2], [3]], Enumerable.Range(0, 2).Select(_ => ReadFrame(asking)).ToArray());
    }

    [Fact]
    public void Gathered_broadcasts_reach_every_idle_receiver_once_in_order_beside_its_replies_in_batches_larger_than_one_write()
    {
        using var server = new TcpTransportServer(new LogCapture(), new TransportOptions { BroadcastDelay = TimeSpan.FromMilliseconds(20), LoginTimeout = TimeSpan.Zero });
        server.Start(0);
        var peers = Enumerable.Range(0, 4).Select(_ => RawConnect(server.LocalPort)).ToList();
        var ids = peers.Select(_ => Expect(server, TransportEventKind.Connected).connectionId).ToArray();

        // Broadcasts of 10 KB and replies of 3 bytes, held and flushed like the frames of a loop: each flush holds more
        // than one write takes, so some frames lead the write after theirs.
        var expected = ids.ToDictionary(id => id, _ => new List<byte[]>());
        for (int round = 0; round < 40; round++)
        {
            server.HoldSends();
            var shared = Pattern(10_000, round);
            Assert.Equal(ids.Length, server.Send(ids, shared));
            foreach (int id in ids)
            {
                expected[id].Add(shared);
            }
            int target = ids[round % ids.Length];
            byte[] reply = [(byte)round, 0xAB, 0xCD];
            Assert.True(server.Send(target, reply));
            expected[target].Add(reply);
            server.FlushSends();
        }

        for (int p = 0; p < peers.Count; p++)
        {
            foreach (var frame in expected[ids[p]])
            {
                Assert.Equal(frame, ReadFrame(peers[p]));
            }
        }
        peers.ForEach(p => p.Dispose());
    }

    [Fact]
    public void Held_sends_leave_only_at_the_flush_in_their_order()
    {
        using var server = new TcpTransportServer(new LogCapture());
        server.Start(0);
        using var client = new TcpTransportClient(new LogCapture());
        client.Connect("127.0.0.1", server.LocalPort);
        Expect(client, TransportEventKind.Connected);
        int id = Expect(server, TransportEventKind.Connected).connectionId;

        // While held, sends still report success: that means queued, not transmitted.
        server.HoldSends();
        Assert.True(server.Send(id, [1]));
        Assert.Equal(1, server.Send([id], [2]));
        Assert.True(server.Send(id, [3]));
        Assert.True(StaysQuiet(client));
        server.FlushSends();

        // Single and list sends share one queue, so 2 has to arrive between 1 and 3, and each as a
        // frame of its own.
        Assert.Equal([[1], [2], [3]], Enumerable.Range(0, 3).Select(_ => Expect(client, TransportEventKind.Data).data!));
        // After the flush a send goes out at once again.
        Assert.True(server.Send(id, [4]));
        Assert.Equal([4], Expect(client, TransportEventKind.Data).data);
    }

    [Fact]
    public void A_send_that_cannot_complete_within_the_time_out_closes_the_connection()
    {
        using var listener = RawListener();
        var log = new LogCapture();
        // The loop sends at most 4096 * 16388 bytes, about 64 MiB. With a 256 MiB queue the cap
        // cannot close the connection first, which leaves the write time-out.
        using var client = new TcpTransportClient(log, new TransportOptions { SendTimeoutMs = 200, MaxQueuedBytes = 256 * 1024 * 1024 });
        client.Connect("127.0.0.1", PortOf(listener));
        // The accepted socket is kept open but never read. Closing it would end the connection for
        // another reason.
        using var raw = RawAccept(listener);
        Expect(client, TransportEventKind.Connected);

        // Far more than loopback's socket buffers hold, so a write must wait for a reader that never comes.
        var frame = new byte[TransportLimits.MaxMessageSize];
        // Stops early once the connection is gone. The result of Send is ignored because the close
        // can fall between the check and the call.
        for (int i = 0; i < 4096 && client.Connected; i++)
        {
            client.Send(frame);
        }

        Assert.Equal(TransportEventKind.Disconnected, Next(client).kind);
        Assert.False(client.Connected);
        Assert.True(log.Lines.Any(l => l.Text.Contains("send timed out after 200 ms", StringComparison.Ordinal)),
            "log: " + string.Join(" | ", log.Lines.Select(l => l.Text)));
    }
}
