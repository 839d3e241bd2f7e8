using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvaine.Client.Tests.Ui.Pictures;

/// <summary>A minimal web server on loopback: answers each path with a canned response, or holds the connection open without answering.</summary>
public sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, byte[]> responses = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> held = new();
    private int requests;

    public TinyHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Address(string path) => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + path;

    /// <summary>How many requests arrived.</summary>
    public int Requests => Volatile.Read(ref requests);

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
        lock (responses)
        {
            responses[path] = [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var client in held)
        {
            client.Dispose();
        }
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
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
        Interlocked.Increment(ref requests);
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, stop.Token) == 1)
            {
                head.Append((char)one[0]);
            }
            string path = head.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "";
            byte[]? response;
            lock (responses)
            {
                responses.TryGetValue(path, out response);
            }
            if (response == null)
            {
                // An unknown path never gets an answer: the connection stays open until the test ends.
                held.Add(client);
                return;
            }
            await stream.WriteAsync(response, stop.Token);
            client.Dispose();
        }
        catch (Exception error) when (error is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The fetcher may hang up early (a refused size); that ends this answer.
            client.Dispose();
        }
    }
}
