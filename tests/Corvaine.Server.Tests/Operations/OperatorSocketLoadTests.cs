/*
 * Puts the admin socket under strain and measures whether the game still answers. One test holds
 * 64 silent connections open while a player makes requests, then waits for the server to close
 * them. The other pauses a private MariaDB while a command needs it and checks that the server's
 * loop keeps running frames. Both clean up in finally blocks, whose order matters in the second
 * test.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The operator socket cannot stall the game: idle connections hold no thread, and a command waiting for a database that does not answer holds no frame.</summary>
public sealed class OperatorSocketLoadTests
{
    [Fact]
    public async Task Sixty_four_idle_operator_connections_leave_a_players_round_trip_short_and_are_closed()
    {
        await using var admin = await AdminServer.StartAsync(DatabaseSettings.SqliteProvider);
        using var player = await admin.Server.ConnectAsync();
        await player.RegisterWithNameAsync("busy@example.com", "Busy");

        var idle = new List<Socket>();
        try
        {
            for (int i = 0; i < 64; i++)
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // The socket joins the list before it connects, so the finally block disposes it
                // even when the connection fails.
                idle.Add(socket);
                socket.Connect(new UnixDomainSocketEndPoint(admin.SocketPath));
            }

            var trips = new List<double>();
            for (int i = 0; i < 10; i++)
            {
                var clock = Stopwatch.StartNew();
                await player.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
                trips.Add(clock.Elapsed.TotalMilliseconds);
            }
            // After sorting the ten times, index 5 is the sixth smallest and stands for the
            // median. A single slow trip therefore does not fail the test.
            trips.Sort();
            Assert.True(trips[trips.Count / 2] < 100, $"the median round trip took {trips[trips.Count / 2]:0} ms");

            // Every idle connection is closed by the server: at once beyond the ones it serves, the rest after the idle time.
            var buffer = new byte[1];
            foreach (var socket in idle)
            {
                // Each socket gets a fresh time limit, as the sockets are read in turn. If the
                // limit passes, the cancellation is not caught and the test fails.
                using var wait = new CancellationTokenSource(AdminSocketServer.IdleTimeout + TimeSpan.FromSeconds(20));
                int read;
                try
                {
                    // A read of 0 bytes means that the other side closed the connection. A reset
                    // raises a SocketException instead, which is counted as closed too.
                    read = await socket.ReceiveAsync(buffer, SocketFlags.None, wait.Token);
                }
                catch (SocketException)
                {
                    read = 0;
                }
                Assert.Equal(0, read);
            }
            // With the idle connections gone, the socket must serve commands again.
            Assert.Equal(0, admin.Send("players").ExitCode);
        }
        finally
        {
            foreach (var socket in idle)
            {
                socket.Dispose();
            }
        }
    }

    /// <summary>
    /// Uses a private database because pausing it would stall any other test on the same server. It
    /// is paused only after the game server has started, since starting needs the database.
    /// </summary>
    [PrivateMariaDbFact]
    public async Task A_command_waiting_for_a_database_that_does_not_answer_leaves_the_frames_running_and_fails_after_its_limit()
    {
        using var maria = PrivateMariaDb.Start();
        var settings = maria.CreateDatabase("corvaine_operator");
        // The three limits are staggered: the statement gives up after 3 seconds, the test waits
        // 45 for the reply and the sender 60. The failure thus comes back as a reply with exit
        // code 1 and not as a timeout of the sender.
        settings.CommandTimeoutSeconds = 3;
        // The name is kept short because the system limits a Unix socket path to about a hundred
        // bytes.
        var folder = Path.Combine(Path.GetTempPath(), "cv-ops-" + Guid.NewGuid().ToString("N")[..10]);
        var socketPath = Path.Combine(folder, "admin", "admin.sock");
        try
        {
            await using var server = await TestServer.StartAsync(TestDatabase.Existing(settings), ownsDatabase: true,
                content: OperationsContent.Create(), configure: s => s.AdminSocket = socketPath);
            maria.Pause();
            try
            {
                // TrySend blocks until the reply comes, so it runs on another thread while the
                // test watches the loop.
                var command = Task.Run(() => AdminSocket.TrySend(socketPath, new AdminRequest { Command = "players" }, TimeSpan.FromSeconds(60)));
                long before = server.FrameCount;
                // The loop answers and its frames go on while the command waits.
                for (int i = 0; i < 5; i++)
                {
                    var clock = Stopwatch.StartNew();
                    await server.OnLoop(_ => 0);
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the loop took {clock.Elapsed.TotalMilliseconds:0} ms to answer");
                }
                // Had the command already finished, the quick loop answers above would prove
                // nothing.
                Assert.False(command.IsCompleted, "the command did not wait for the database");
                Assert.True(server.FrameCount > before, "no frame ran while the command waited");

                var reply = await command.WaitAsync(TimeSpan.FromSeconds(45));
                Assert.NotNull(reply);
                Assert.Equal(1, reply.ExitCode);
            }
            finally
            {
                // This runs before the server is disposed at the end of the outer block, so the
                // server shuts down with a database that answers.
                maria.Continue();
            }
        }
        finally
        {
            // The server is already disposed here and no longer uses the socket in this folder.
            Directory.Delete(folder, recursive: true);
        }
    }
}
