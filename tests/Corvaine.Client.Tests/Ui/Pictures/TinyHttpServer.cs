using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvaine.Client.Tests.Ui.Pictures;

/// <summary>A minimal web server on loopback: answers each path with a canned response, or holds the connection open without answering.</summary>
public sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, byte[]> _responses = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _held = new();
    private int _requests;

    public TinyHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Address(string path) => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + path;

    /// <summary>How many requests arrived.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Answers <paramref name="path"/> with a status, headers and body; without <paramref name="contentLength"/> the body ends with the connection.</summary>
    public void Serve(string path, byte[] body, int status = 200, long? contentLength = -1)
    {
        var head = new StringBuilder("HTTP/1.1 " + status + " X\r\nContent-Type: image/png\r\nConnection: close\r\n");
        long? length = contentLength == -1 ? body.Length : contentLength;
        if (length is long announced)
        {
            head.Append("Content-Length: ").Append(announced).Append("\r\n");
        }
        head.Append("\r\n");
        lock (_responses)
        {
            _responses[path] = [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _held)
        {
            client.Dispose();
        }
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        Interlocked.Increment(ref _requests);
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, _stop.Token) == 1)
            {
                head.Append((char)one[0]);
            }
            string path = head.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "";
            byte[]? response;
            lock (_responses)
            {
                _responses.TryGetValue(path, out response);
            }
            if (response == null)
            {
                // An unknown path never gets an answer: the connection stays open until the test ends.
                _held.Add(client);
                return;
            }
            await stream.WriteAsync(response, _stop.Token);
            client.Dispose();
        }
        catch (Exception error) when (error is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The fetcher may hang up early (a refused size); that ends this answer.
            client.Dispose();
        }
    }
}
