using System.Net;
using System.Net.Sockets;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>A peer that sends nothing but garbage writes a bounded amount of log and is closed.</summary>
public sealed class BadFrameFloodTests
{
    [Fact]
    public async Task A_flood_of_a_hundred_thousand_bad_frames_writes_a_bounded_log_and_closes_the_connection()
    {
        await using var server = await TestServer.StartAsync();
        int before = server.Log.Lines.Count;
        using var peer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await peer.ConnectAsync(new IPEndPoint(IPAddress.Loopback, server.Port));

        // 100,000 frames of one byte that is no envelope: a length of 1, then 0xFF.
        var flood = new byte[100_000 * 5];
        for (int i = 0; i < 100_000; i++)
        {
            flood[i * 5 + 3] = 1;
            flood[i * 5 + 4] = 0xFF;
        }
        try
        {
            await peer.SendAsync(flood, SocketFlags.None);
        }
        catch (SocketException)
        {
            // Closed by the server before all of it was taken.
        }
        await server.WaitUntil(_ => server.Log.Lines.Any(l => l.Text.EndsWith("closed after 100 frames that are not requests", StringComparison.Ordinal)) &&
            server.Log.Lines.Any(l => l.Text.EndsWith(" Disconnected", StringComparison.Ordinal)), "the peer was closed");

        var bytes = server.Log.Lines.Skip(before).Sum(l => System.Text.Encoding.UTF8.GetByteCount(l.Rendered));
        Assert.InRange(bytes, 1, 16 * 1024);
        // The server closed it: reading ends.
        var buffer = new byte[64 * 1024];
        using var wait = new CancellationTokenSource(TestClient.Deadline);
        int read;
        do
        {
            try
            {
                read = await peer.ReceiveAsync(buffer, SocketFlags.None, wait.Token);
            }
            catch (SocketException)
            {
                read = 0;
            }
        }
        while (read > 0);
    }
}
