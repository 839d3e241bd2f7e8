using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>`corvaine server` as a child process on a fixed loopback port with its own SQLite file: started, killed and started again.</summary>
public sealed class GameServerProcess : IDisposable
{
    private readonly string[] _arguments;
    private readonly string _folder;
    private readonly StringBuilder _output = new();
    private Process? _process;

    private GameServerProcess(string folder, int port, string[] arguments)
    {
        _folder = folder;
        Port = port;
        _arguments = arguments;
    }

    /// <summary>The port the server listens on, the same across restarts.</summary>
    public int Port { get; }

    /// <summary>The server's SQLite file.</summary>
    public string DatabaseFile => Path.Combine(_folder, "corvaine.db");

    /// <summary>What the server printed so far, over all its runs.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Starts a server on a free port with its database under <paramref name="folder"/> and the content of <paramref name="contentFolder"/>.</summary>
    public static GameServerProcess Start(string folder, string contentFolder, params string[] extraArguments)
    {
        Directory.CreateDirectory(folder);
        int port = FreePort();
        var server = new GameServerProcess(folder, port,
        [
            "--Server:Port=" + port.ToString(CultureInfo.InvariantCulture),
            "--Server:Database:File=" + Path.Combine(folder, "corvaine.db"),
            "--Content:Path=" + contentFolder,
            .. extraArguments,
        ]);
        server.StartAgain();
        return server;
    }

    /// <summary>Starts the server (again) with the same settings and waits until it accepts connections.</summary>
    public void StartAgain()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        start.ArgumentList.Add(Repository.GameDll);
        start.ArgumentList.Add("server");
        foreach (string argument in _arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the server");
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;
        Deadline.Until(() =>
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The server ended ({process.ExitCode}) at start.\n{Output}");
            }
            return Accepts() ? (object)true : null;
        }, GameWindow.StartTimeout, "the server accepting connections", () => Output);
    }

    /// <summary>Ends the server at once (SIGKILL), as a crash or a pulled plug does, and waits until it is gone.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } process)
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>Runs the headless player (`corvaine bot`) against this server to make an equipped character that has played a little.</summary>
    public void CreateCharacter(string contentFolder, string mail, string password, string name) =>
        Tool.Run("dotnet",
        [
            Repository.GameDll, "bot", "--Client:Port=" + Port.ToString(CultureInfo.InvariantCulture), "--Content:Path=" + contentFolder,
            "--Bot:Mail=" + mail, "--Bot:Password=" + password, "--Bot:Name=" + name,
        ], timeout: GameWindow.StartTimeout);

    /// <inheritdoc />
    public void Dispose()
    {
        Kill();
        _process?.Dispose();
    }

    private bool Accepts()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void Append(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_output)
        {
            _output.Append(line).Append('\n');
        }
    }
}
