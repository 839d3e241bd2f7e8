using System.Net;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Corvaine.GameServer.Operations;

/// <summary>The loopback HTTP endpoint: <c>/metrics</c> in the Prometheus text format and <c>/healthz</c> (200 healthy, 503 not).</summary>
public sealed class MetricsEndpoint : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CollectorRegistry _registry;
    private readonly Func<Task<bool>> _healthy;
    private readonly ILogger _log;

    /// <summary>Creates the endpoint on 127.0.0.1 and the port; nothing listens until <see cref="Start"/>.</summary>
    /// <param name="port">The loopback port.</param>
    /// <param name="registry">The metrics exported.</param>
    /// <param name="healthy">Tells whether the server is healthy; it answers within its own deadline.</param>
    /// <param name="log">The logger of failed requests.</param>
    public MetricsEndpoint(int port, CollectorRegistry registry, Func<Task<bool>> healthy, ILogger log)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        Port = port;
        _registry = registry;
        _healthy = healthy;
        _log = log;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
    }

    /// <summary>The loopback port.</summary>
    public int Port { get; }

    /// <summary>Starts listening and answering.</summary>
    /// <exception cref="HttpListenerException">The port is taken.</exception>
    public void Start()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
        OperationsLog.MetricsListening(_log, Port);
    }

    /// <summary>Stops listening.</summary>
    public void Dispose() => _listener.Close();

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closed at stop.
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url?.AbsolutePath)
            {
                case "/metrics":
                    response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await _registry.CollectAndExportAsTextAsync(response.OutputStream).ConfigureAwait(false);
                    break;
                case "/healthz":
                    var healthy = await _healthy().ConfigureAwait(false);
                    response.StatusCode = healthy ? 200 : 503;
                    response.ContentType = "text/plain";
                    await response.OutputStream.WriteAsync(healthy ? "ok\n"u8.ToArray() : "unhealthy\n"u8.ToArray()).ConfigureAwait(false);
                    break;
                default:
                    response.StatusCode = 404;
                    break;
            }
        }
        catch (Exception error) when (error is HttpListenerException or IOException or ObjectDisposedException)
        {
            OperationsLog.MetricsRequestFailed(_log, error, error.Message);
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException)
            {
                OperationsLog.MetricsRequestFailed(_log, error, error.Message);
            }
        }
    }
}
