/*
 * Opens thousands of loopback sockets that send two bytes and then stall, and checks that a
 * registered player is still answered during and after the flood. One test hosts the server itself
 * and counts the closes in its log. The other starts the built program as a child process under a
 * lowered descriptor limit, and judges it by its process state and by what the sockets see. Both
 * keep the stalled sockets in a list so that they stay open until the finally block, and SeesClose
 * tells from the client's side whether a connection has ended.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Many connections that never finish a frame: the server closes them all, keeps serving its players and never falls over.</summary>
public sealed class ConnectionFloodTests
{
    [Fact]
    public async Task Five_thousand_stalled_partial_frames_are_all_closed_after_the_frame_time_out_while_a_player_keeps_being_answered()
    {
        // Every socket comes from the loopback address, so the per-address cap must exceed the
        // 5000 stalled ones plus the player. The time-out of two seconds also appears in the log
        // text counted below, so the two must change together.
        await using var server = await TestServer.StartAsync(configure: s => s.Transport = s.Transport with
        {
            FrameTimeout = TimeSpan.FromSeconds(2),
            MaxConnectionsPerAddress = 10_000,
        });
        using var player = await server.ConnectAsync();
        await player.RegisterWithNameAsync("steady@example.com", "Steady");

        var stalled = new List<Socket>();
        try
        {
            for (int i = 0; i < 5000; i++)
            {
                var socket = Connect(server.Port);
                stalled.Add(socket);
                // Two bytes of a frame header, then nothing.
                socket.Send([0, 0]);
                // Asks at 0, 500 and so on up to 4500, ten times in all. Each answer is awaited,
                // so a server that stops serving partway fails here and not only at the end.
                if (i % 500 == 0)
                {
                    await player.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
                }
            }
            // The one connection left is the player's: it has gone quiet too, but between whole
            // frames.
            await server.WaitUntil(s => s._netServer!.ConnectionCount == 1, "every stalled connection is closed");

            await player.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
            Assert.All(stalled, s => Assert.True(SeesClose(s)));
            var closes = server.Log.Lines.Count(l => l.Text.Contains("closed: no complete frame within 2 s of its last byte", StringComparison.Ordinal));
            // An exact count shows that each stalled socket was closed for this reason and not for
            // another, and that the player was not.
            Assert.Equal(5000, closes);
        }
        finally
        {
            stalled.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task Under_a_descriptor_limit_of_1024_the_program_refuses_what_it_cannot_hold_and_survives_3000_attempts()
    {
        using var database = TestDatabase.Create(DatabaseSettings.SqliteProvider);
        using var program = StartLimitedProgram(database.Settings.File, 1024);
        int port = await ProgramQuitTests.ReadPortAsync(program);
        // Connects before the attempts begin, so the player already holds its place when
        // descriptors run short.
        using var player = await TestClient.ConnectAsync(port);
        await player.RegisterWithNameAsync("holder@example.com", "Holder");

        var attempts = new List<Socket>();
        try
        {
            for (int i = 0; i < 3000; i++)
            {
                if (TryConnect(port) is { } socket)
                {
                    attempts.Add(socket);
                    TrySend(socket, [0, 0]);
                }
                if (i % 250 == 0)
                {
                    await player.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
                }
            }
            await player.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
            // Beyond the cap (the limit less its reserve) connections were closed at once; the rest are still held.
            int open = attempts.Count(s => !SeesClose(s, TimeSpan.FromMilliseconds(1)));
            // At most 1024 - 256 = 768 attempts may still be held. The lower bound of 1 rules out
            // a server that passes by dropping them all.
            Assert.InRange(open, 1, 1024 - 256);
            Assert.False(program.HasExited, "the program fell over");
        }
        finally
        {
            attempts.ForEach(s => s.Dispose());
        }
        // Once the attackers are gone there is room again.
        using var late = await ConnectWithRetryAsync(port);
        // The greeting shows that the server took the connection on; a bare TCP connect could
        // succeed from the backlog alone.
        Assert.Equal(NetMessageTypes.SetServerTime, late.Greeting.netMessageType);
        Assert.False(program.HasExited);
        program.Kill();
        // Waits for the process to end before the using declarations dispose the database it has
        // open.
        await program.WaitForExitAsync();
    }

    /// <summary>
    /// Lets a failed connect throw and so fail the test, unlike TryConnect. NoDelay sends the two
    /// header bytes at once instead of letting them wait to be joined with more.
    /// </summary>
    private static Socket Connect(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        return socket;
    }

    /// <summary>
    /// Returns a connected socket that the caller must dispose, or null after disposing it here
    /// when the connect fails.
    /// </summary>
    private static Socket? TryConnect(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
            return socket;
        }
        catch (SocketException)
        {
            // A full backlog may refuse the attempt outright; that counts as an attempt all the same.
            socket.Dispose();
            return null;
        }
    }

    /// <summary>
    /// A failed send is no test failure: the socket stays in the caller's list, and SeesClose later
    /// counts it as closed.
    /// </summary>
    private static void TrySend(Socket socket, byte[] bytes)
    {
        try
        {
            socket.Send(bytes);
        }
        catch (SocketException)
        {
            // Already reset by a refusing server.
        }
    }

    /// <summary>
    /// Retries every 50 ms, but only on InvalidOperationException. Once the deadline has passed the
    /// filter no longer matches, so the last failure reaches the test with its own message.
    /// </summary>
    private static async Task<TestClient> ConnectWithRetryAsync(int port)
    {
        var until = DateTime.UtcNow + TestClient.Deadline;
        while (true)
        {
            try
            {
                return await TestClient.ConnectAsync(port);
            }
            catch (InvalidOperationException) when (DateTime.UtcNow < until)
            {
                // The server may not have seen every attacker leave yet.
                await Task.Delay(50);
            }
        }
    }

    /// <summary>True when the peer sees the connection end (orderly close or reset) within the wait, after whatever frames came first.</summary>
    private static bool SeesClose(Socket socket, TimeSpan? wait = null)
    {
        var buffer = new byte[4096];
        try
        {
            // Poll returns true both for waiting data and for a closed connection, so Receive
            // decides: 0 bytes means an orderly close, anything else is discarded and the loop
            // polls again. A greeting followed by a close therefore takes two rounds. The wait
            // applies to each poll, not to the whole call, and a poll that runs out means the
            // connection is still open.
            while (socket.Poll(wait ?? TestClient.Deadline, SelectMode.SelectRead))
            {
                if (socket.Receive(buffer) == 0)
                {
                    return true;
                }
            }
            return false;
        }
        catch (SocketException)
        {
            // A reset surfaces as an exception rather than as a read of 0 bytes.
            return true;
        }
    }

    private static Process StartLimitedProgram(string databaseFile, int descriptorLimit)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // Climbs from tests/<project>/bin/<configuration>/<framework> to the repository root in
        // five steps. The program is then looked up under the same configuration and framework as
        // the tests, so it must have been built that way first.
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string program = Path.Combine(root, "src", "Corvaine", "bin", here.Parent!.Name, here.Name, "corvaine.dll");
        Assert.True(File.Exists(program), $"the program is not built at {program}");
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The limit is lowered for the child only; "$@" passes the program and its switches untouched.
        foreach (var argument in new[] { "-c", $"ulimit -n {descriptorLimit} && exec dotnet \"$@\"", "bash", program, "server",
                     "--Server:Port=0", "--Server:PasswordIterations=1000", "--Server:MaxConnectionsPerAddress=100000",
                     "--Server:Database:Provider=sqlite", $"--Server:Database:File={databaseFile}",
                     "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Corvaine.Server.Server=Information" })
        {
            // Added one by one, so paths with spaces need no quoting. The "bash" after the script
            // fills $0, which makes $@ begin with the program's path.
            start.ArgumentList.Add(argument);
        }
        // Because exec replaces the shell with dotnet, this handle is the server's own process,
        // and HasExited and Kill act on it directly.
        return Process.Start(start)!;
    }
}
