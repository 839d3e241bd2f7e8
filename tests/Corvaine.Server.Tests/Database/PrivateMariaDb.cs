using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Corvaine.GameServer.Storage;
using MySqlConnector;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>A MariaDB server of the test's own (its data folder under the temporary folder, its own port and socket), which the test may stop and continue.</summary>
/// <remarks>
/// Started as the user mysql with the grant tables skipped, so that it needs no account; it listens on loopback only
/// and is killed and removed on dispose. The shared test server is never touched.
/// </remarks>
public sealed class PrivateMariaDb : IDisposable
{
    /// <summary>The server program, as the Debian package installs it.</summary>
    public const string ServerProgram = "/usr/sbin/mariadbd";

    private const string InstallProgram = "/usr/bin/mariadb-install-db";

    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);

    private readonly string _directory;
    private readonly Process _process;

    private PrivateMariaDb(string directory, int port, Process process)
    {
        _directory = directory;
        Port = port;
        _process = process;
    }

    /// <summary>Why such a server cannot run here (not root, the package missing), or null.</summary>
    public static string? Unavailable =>
        !Environment.IsPrivilegedProcess ? "starting a private MariaDB server needs root (it runs as the user mysql)"
        : !File.Exists(ServerProgram) || !File.Exists(InstallProgram) ? "mariadb-server is not installed (scripts/prepare-test-env.sh installs it)"
        : null;

    /// <summary>The loopback port it listens on.</summary>
    public int Port { get; }

    /// <summary>Creates the data folder, starts the server and returns once it accepts connections.</summary>
    public static PrivateMariaDb Start()
    {
        if (Unavailable is { } why)
        {
            throw new InvalidOperationException(why);
        }
        var directory = Path.Combine(Path.GetTempPath(), "corvaine-mariadb-" + Guid.NewGuid().ToString("N")[..12]);
        var data = Path.Combine(directory, "data");
        Directory.CreateDirectory(data);
        Run("chown", "-R", "mysql:mysql", directory);
        Run(InstallProgram, "--no-defaults", "--user=mysql", "--datadir=" + data, "--auth-root-authentication-method=normal",
            "--skip-test-db", "--skip-name-resolve");
        int port = FreePort();
        var start = new ProcessStartInfo(ServerProgram)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[]
        {
            "--no-defaults", "--user=mysql", "--datadir=" + data, "--socket=" + Path.Combine(directory, "mysqld.sock"),
            "--pid-file=" + Path.Combine(directory, "mysqld.pid"), "--port=" + port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bind-address=127.0.0.1", "--skip-grant-tables", "--skip-name-resolve", "--skip-log-bin",
            "--innodb-buffer-pool-size=32M", "--log-error=" + Path.Combine(directory, "error.log"),
        })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("mariadbd did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new PrivateMariaDb(directory, port, process);
        try
        {
            server.WaitUntilReachable();
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>Creates a database and gives the settings that reach it (any account works: the grant tables are skipped).</summary>
    public DatabaseSettings CreateDatabase(string name)
    {
        using var connection = new MySqlConnection(ConnectionString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE DATABASE {name} CHARACTER SET utf8mb4";
        command.ExecuteNonQuery();
        return new DatabaseSettings
        {
            Provider = DatabaseSettings.MySqlProvider, Host = "127.0.0.1", Port = Port, Name = name, User = "corvaine", Password = "unused",
        };
    }

    /// <summary>Stops the server's process (SIGSTOP): its sockets stay open, nothing answers.</summary>
    public void Pause() => Run("kill", "-STOP", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Lets a stopped server go on (SIGCONT).</summary>
    public void Continue() => Run("kill", "-CONT", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Kills the server and removes its folder.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Continue();
            _process.Kill();
            _process.WaitForExit(StartDeadline);
        }
        _process.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    private string ConnectionString() => new MySqlConnectionStringBuilder
    {
        Server = "127.0.0.1", Port = (uint)Port, UserID = "root", Pooling = false, ConnectionTimeout = 5,
    }.ConnectionString;

    private void WaitUntilReachable()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(_process.HasExited, "mariadbd exited: " + ErrorLog());
            try
            {
                using var connection = new MySqlConnection(ConnectionString());
                connection.Open();
                return;
            }
            catch (MySqlException error)
            {
                Assert.True(clock.Elapsed < StartDeadline, $"the private MariaDB did not answer within {StartDeadline.TotalSeconds} s: {error.Message} {ErrorLog()}");
            }
            using var pause = new ManualResetEventSlim();
            pause.Wait(TimeSpan.FromMilliseconds(100));
        }
    }

    private string ErrorLog()
    {
        var path = Path.Combine(_directory, "error.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(StartDeadline), $"{program} did not finish");
        Assert.True(process.ExitCode == 0, $"{program} failed ({process.ExitCode}): {output.Result} {errors.Result}");
    }
}
