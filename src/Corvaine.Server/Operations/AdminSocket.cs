using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Corvaine.GameServer.Operations;

/// <summary>The wire form of the operator socket: one JSON request line from the tool, one JSON reply line from the server.</summary>
public static class AdminSocket
{
    /// <summary>The longest request line the server reads; a longer one is refused.</summary>
    public const int MaxLineBytes = 64 * 1024;

    /// <summary>File mode of the socket's folder: only its owner may enter it.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>File mode of the socket: only its owner may connect.</summary>
    public const UnixFileMode SocketMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Sends a command to the server listening on the socket and returns its reply; null when no server listens there.</summary>
    /// <exception cref="IOException">The server accepted the command but the reply did not arrive.</exception>
    public static AdminReply? TrySend(string path, AdminRequest request, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!File.Exists(path))
        {
            return null;
        }
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException error) when (error.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable)
        {
            // A socket file left behind by a server that did not stop cleanly: nobody listens.
            return null;
        }
        socket.SendTimeout = socket.ReceiveTimeout = (int)timeout.TotalMilliseconds;
        using var stream = new NetworkStream(socket, ownsSocket: false);
        WriteLine(stream, JsonSerializer.Serialize(request));
        var line = ReadLine(stream) ?? throw new IOException("The server closed the operator socket without a reply.");
        return JsonSerializer.Deserialize<AdminReply>(line) ?? throw new IOException("The server's reply was empty.");
    }

    /// <summary>Writes one line in UTF-8.</summary>
    public static void WriteLine(Stream stream, string line)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
        stream.Flush();
    }

    /// <summary>Reads one UTF-8 line of at most <see cref="MaxLineBytes"/> without holding a thread while it waits; null at the end of the stream.</summary>
    /// <exception cref="InvalidDataException">The line is longer than <see cref="MaxLineBytes"/>.</exception>
    /// <exception cref="OperationCanceledException">The token was cancelled first.</exception>
    public static async Task<string?> ReadLineAsync(Stream stream, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.Length == 0 ? null : Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
            int end = Array.IndexOf(chunk, (byte)'\n', 0, read);
            int take = end < 0 ? read : end;
            if (buffer.Length + take > MaxLineBytes)
            {
                throw new InvalidDataException($"A line of the operator socket is longer than {MaxLineBytes} bytes.");
            }
            buffer.Write(chunk, 0, take);
            if (end >= 0)
            {
                // One request per connection: whatever follows the line is not read.
                return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
        }
    }

    /// <summary>Reads one UTF-8 line of at most <see cref="MaxLineBytes"/>; null at the end of the stream.</summary>
    /// <exception cref="InvalidDataException">The line is longer than <see cref="MaxLineBytes"/>.</exception>
    public static string? ReadLine(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = new MemoryStream();
        var one = new byte[1];
        while (stream.Read(one, 0, 1) == 1)
        {
            if (one[0] == (byte)'\n')
            {
                return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
            if (buffer.Length >= MaxLineBytes)
            {
                throw new InvalidDataException($"A line of the operator socket is longer than {MaxLineBytes} bytes.");
            }
            buffer.WriteByte(one[0]);
        }
        return buffer.Length == 0 ? null : Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
