/*
 * Lets tests drive a transport server or client and talk to it through plain loopback sockets. The
 * event helpers all end in one private Next loop, which reaches server and client alike through
 * delegates and fails the test once Deadline has passed. The raw helpers work with frames made of
 * a 4-byte big-endian length followed by the content. Sockets from RawConnect and RawAccept carry
 * a receive timeout, which ReadFrame and SeesClose need in order to stop waiting on a silent peer.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Corvaine.Game.Transport;

namespace Corvaine.Game.Tests.Transport;

/// <summary>Deadline-bound helpers for driving transports and raw peers over loopback.</summary>
internal static class TransportKit
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    public static TransportEvent Next(TcpTransportServer server) => Next(server.WaitForEvent, server.TryGetNextEvent);

    public static TransportEvent Next(TcpTransportClient client) => Next(client.WaitForEvent, client.TryGetNextEvent);

    /// <summary>
    /// Consumes exactly one event and does not skip others, so a test has to expect events in the
    /// order they arrive.
    /// </summary>
    public static TransportEvent Expect(TcpTransportServer server, TransportEventKind kind)
    {
        var e = Next(server);
        Assert.Equal(kind, e.kind);
        return e;
    }

    public static TransportEvent Expect(TcpTransportClient client, TransportEventKind kind)
    {
        var e = Next(client);
        Assert.Equal(kind, e.kind);
        return e;
    }

    /// <summary>True when nothing more arrives within a short grace period (used after the last expected event).</summary>
    public static bool StaysQuiet(TcpTransportServer server) => !server.WaitForEvent(TimeSpan.FromMilliseconds(300));

    public static bool StaysQuiet(TcpTransportClient client) => !client.WaitForEvent(TimeSpan.FromMilliseconds(300));

    public static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = Environment.TickCount64 + (long)Deadline.TotalMilliseconds;
        while (!condition())
        {
            // Checked only after the condition has come out false, so the condition is tried at
            // least once.
            if (Environment.TickCount64 > deadline)
            {
                Assert.Fail("timed out waiting for " + what);
            }
            Thread.Yield();
        }
    }

    public static Socket RawConnect(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        // Makes a blocking Receive throw SocketException with TimedOut instead of waiting forever;
        // SeesClose tells silence from a close by that code.
        socket.ReceiveTimeout = (int)Deadline.TotalMilliseconds;
        return socket;
    }

    public static Socket RawListener()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, so tests do not collide; PortOf reads the
        // chosen number.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(16);
        return socket;
    }

    public static int PortOf(Socket socket) => ((IPEndPoint)socket.LocalEndPoint!).Port;

    public static Socket RawAccept(Socket listener)
    {
        var task = listener.AcceptAsync();
        Assert.True(task.Wait(Deadline), "no connection was accepted");
        var accepted = task.Result;
        accepted.NoDelay = true;
        accepted.ReceiveTimeout = (int)Deadline.TotalMilliseconds;
        return accepted;
    }

    public static byte[] Frame(byte[] content) => Header(content.Length).Concat(content).ToArray();

    /// <summary>
    /// Separate from Frame so that a test can announce a length without sending matching content. A
    /// length of 5 gives the bytes 0, 0, 0, 5.
    /// </summary>
    public static byte[] Header(int length)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        return header;
    }

    /// <summary>
    /// The cast keeps the low 8 bits: with seed 0, index 37 gives 259, stored as 3. Neighbouring
    /// bytes differ, so shifted or lost data shows up in a comparison.
    /// </summary>
    public static byte[] Pattern(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + seed)).ToArray();

    /// <summary>Reads one whole frame from a raw peer.</summary>
    public static byte[] ReadFrame(Socket socket)
    {
        var header = ReadExactly(socket, 4);
        return ReadExactly(socket, BinaryPrimitives.ReadInt32BigEndian(header));
    }

    /// <summary>True when the raw peer sees the connection end (orderly close or reset) before the deadline.</summary>
    public static bool SeesClose(Socket socket)
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                // Data still in flight is read and dropped; only a count of 0 marks the orderly
                // end.
                if (socket.Receive(buffer) == 0)
                {
                    return true;
                }
            }
        }
        catch (SocketException ex) when (ex.SocketErrorCode != SocketError.TimedOut)
        {
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static byte[] ReadExactly(Socket socket, int count)
    {
        var buffer = new byte[count];
        int filled = 0;
        while (filled < count)
        {
            // TCP may hand over a part of what was asked for, so the loop continues at the filled
            // offset.
            int read = socket.Receive(buffer, filled, count - filled, SocketFlags.None);
            // Zero means the peer closed in mid-read; without this check the loop would spin
            // forever.
            Assert.NotEqual(0, read);
            filled += read;
        }
        return buffer;
    }

    private static TransportEvent Next(Func<TimeSpan, bool> wait, TryGet tryGet)
    {
        var deadline = Environment.TickCount64 + (long)Deadline.TotalMilliseconds;
        while (true)
        {
            if (tryGet(out var e))
            {
                return e;
            }
            long left = deadline - Environment.TickCount64;
            if (left <= 0 || !wait(TimeSpan.FromMilliseconds(left)))
            {
                // One last try catches an event that was queued just as the wait ran out.
                if (tryGet(out e))
                {
                    return e;
                }
                Assert.Fail("timed out waiting for a transport event");
            }
        }
    }

    /// <summary>
    /// Func cannot carry an out parameter, hence a delegate of its own.
    /// </summary>
    private delegate bool TryGet(out TransportEvent e);
}
