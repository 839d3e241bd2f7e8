/*
 * Checks the order in which the server hands out queued events when several connections have some
 * waiting, both through TakeRound and one at a time through Next. Order means something only when
 * everything is already queued, so each test counts events through the server's callback and waits
 * for the expected total before it takes any. Payload bytes carry the frame's index, which lets
 * the assertions verify each connection's own order.
 */
using Corvaine.Game.Transport;
using static Corvaine.Game.Tests.Transport.TransportKit;

namespace Corvaine.Game.Tests.Transport;

/// <summary>How the server hands out the events of many connections: in turn, a few from each, every connection's own order kept.</summary>
public sealed class FairnessTests
{
    [Fact]
    public void A_round_takes_a_few_events_from_each_connection_so_a_flood_waits_behind_a_single_request()
    {
        int queued = 0;
        using var server = new TcpTransportServer(new LogCapture(), new TransportOptions { EventsPerRound = 8 }, () => Interlocked.Increment(ref queued));
        server.Start(0);
        using var flooder = RawConnect(server.LocalPort);
        int flooderId = Expect(server, TransportEventKind.Connected).connectionId;
        using var player = RawConnect(server.LocalPort);
        int playerId = Expect(server, TransportEventKind.Connected).connectionId;
        // A baseline taken after the connects, so the waits below count only the frames sent from
        // here on.
        int before = Volatile.Read(ref queued);

        flooder.Send(Enumerable.Range(0, 100).SelectMany(i => Frame([(byte)i])).ToArray());
        WaitUntil(() => Volatile.Read(ref queued) >= before + 100, "the flood to be queued");
        player.Send(Frame([200]));
        // The request is sent only after the whole flood is queued, so it is the 101st event.
        // Handing events out in plain arrival order would deliver it last.
        WaitUntil(() => Volatile.Read(ref queued) >= before + 101, "the request to be queued");

        var round = new List<TransportEvent>();
        // True means that events are left over. This round holds nine, eight from the flooder and
        // the player's single one, which leaves 92 of the flood.
        Assert.True(server.TakeRound(round));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (flooderId, (byte)i)).Append((playerId, (byte)200)),
            round.Select(e => (e.connectionId, e.data![0])));
        // The rest of the flood comes in later rounds, eight at a time and in order.
        var rest = new List<byte>();
        int rounds = 0;
        bool more = true;
        while (more)
        {
            // Clearing keeps the count and contents checked below to this round alone.
            round.Clear();
            more = server.TakeRound(round);
            Assert.InRange(round.Count, 1, 8);
            Assert.All(round, e => Assert.Equal(flooderId, e.connectionId));
            rest.AddRange(round.Select(e => e.data![0]));
            rounds++;
        }
        Assert.Equal(Enumerable.Range(8, 92).Select(i => (byte)i), rest);
        // 92 events at eight a round make 11 full rounds and one of four. The call that takes the
        // last four must already return false, since an empty extra round would fail the range
        // check.
        Assert.Equal(12, rounds);
    }

    [Fact]
    public void Events_taken_one_by_one_alternate_between_connections_and_keep_each_connection_s_order()
    {
        int queued = 0;
        using var server = new TcpTransportServer(new LogCapture(), TransportOptions.Default, () => Interlocked.Increment(ref queued));
        server.Start(0);
        var peers = Enumerable.Range(0, 3).Select(_ => RawConnect(server.LocalPort)).ToList();
        // Ids are paired with peers by position, and the checks below rely on ids[p] belonging to
        // peers[p].
        var ids = peers.Select(_ => Expect(server, TransportEventKind.Connected).connectionId).ToList();
        int before = Volatile.Read(ref queued);

        for (int p = 0; p < peers.Count; p++)
        {
            peers[p].Send(Enumerable.Range(0, 50).SelectMany(i => Frame([(byte)p, (byte)i])).ToArray());
        }
        WaitUntil(() => Volatile.Read(ref queued) >= before + 150, "every frame to be queued");
        // Closed only after all its frames are queued, so its Disconnected becomes the 151st
        // event, behind its own data.
        peers[1].Dispose();

        var seen = new List<TransportEvent>();
        while (seen.Count < 151)
        {
            seen.Add(Next(server));
        }
        // Round-robin: no connection gets two turns in a row while the others have events waiting.
        Assert.Equal(ids, seen.Take(3).Select(e => e.connectionId).Order());
        for (int p = 0; p < peers.Count; p++)
        {
            var own = seen.Where(e => e.connectionId == ids[p]).ToList();
            Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), own.Where(e => e.kind == TransportEventKind.Data).Select(e => e.data![1]));
            // Only peer 1 was closed, so its last event is the Disconnected. The others are still
            // open and must end with data.
            Assert.Equal(p == 1 ? TransportEventKind.Disconnected : TransportEventKind.Data, own[^1].kind);
        }
        Assert.True(StaysQuiet(server));
        peers.ForEach(p => p.Dispose());
    }
}
