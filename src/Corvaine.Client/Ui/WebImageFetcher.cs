using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Ui;

/// <summary>Downloads announcement pictures off the main thread, with a time-out and a size cap, from http and https addresses only.</summary>
/// <remarks>
/// One fetch serves every row that shows the same address. A failure (refused address, error, time-out, too large,
/// or a picture the window rejects) is logged once per address.
/// </remarks>
public sealed class WebImageFetcher : IDisposable
{
    /// <summary>The largest picture downloaded, in bytes.</summary>
    public const int DefaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>The most addresses kept; past it the kept fetches are forgotten and fetched again when asked for.</summary>
    public const int MaxKept = 64;

    private readonly HttpClient _http;
    private readonly ILogger _logger;
    private readonly int _maxBytes;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _disposed = new();
    private readonly ConcurrentDictionary<string, byte> _logged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ImageFetch> _kept = new(StringComparer.Ordinal);

    /// <summary>A fetcher with its own web client.</summary>
    /// <param name="logger">Where failures are logged.</param>
    /// <param name="timeout">How long one download may take in all.</param>
    /// <param name="maxBytes">The largest body accepted.</param>
    public WebImageFetcher(ILogger logger, TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _logger = logger;
        _maxBytes = maxBytes;
        _timeout = timeout ?? TimeSpan.FromSeconds(10);
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            UseCookies = false,
            ConnectTimeout = _timeout,
        };
        _http = new HttpClient(handler) { Timeout = _timeout, MaxResponseContentBufferSize = maxBytes };
    }

    /// <summary>Starts fetching <paramref name="link"/> (or returns the fetch already made of it); null when it is no absolute http or https address.</summary>
    /// <remarks>Called on the main thread; the download runs on the thread pool.</remarks>
    public ImageFetch? Fetch(string link)
    {
        if (!UIUtils.TryWebAddress(link, out Uri? address))
        {
            LogOnce(link, "it is not an http or https address");
            return null;
        }
        lock (_kept)
        {
            if (_kept.TryGetValue(link, out var known))
            {
                return known;
            }
            if (_kept.Count >= MaxKept)
            {
                _kept.Clear();
            }
            var fetch = new ImageFetch(link, (f, reason) => LogOnce(f.link, reason));
            _kept[link] = fetch;
            _ = Task.Run(() => DownloadAsync(address, fetch));
            return fetch;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _disposed.Cancel();
        _http.Dispose();
        _disposed.Dispose();
    }

    private async Task DownloadAsync(Uri address, ImageFetch fetch)
    {
        try
        {
            // The client's own time-out ends at the headers; this one covers the body too.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(_disposed.Token);
            limit.CancelAfter(_timeout);
            byte[]? body = await ReadCappedAsync(address, limit.Token).ConfigureAwait(false);
            if (body == null)
            {
                fetch.Fail();
            }
            else
            {
                fetch.Complete(body);
            }
        }
        catch (Exception error) when (error is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException or ObjectDisposedException)
        {
            string reason = error is OperationCanceledException && !_disposed.IsCancellationRequested ? "the download timed out" : error.GetType().Name + ": " + error.Message;
            LogOnce(fetch.link, reason);
            fetch.Fail();
        }
    }

    // Null (logged) when the answer is no success or the body is larger than the cap, told in advance or found while reading.
    private async Task<byte[]?> ReadCappedAsync(Uri address, CancellationToken cancel)
    {
        using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            LogOnce(address.OriginalString, "the server answered " + (int)response.StatusCode);
            return null;
        }
        if (response.Content.Headers.ContentLength is long length && length > _maxBytes)
        {
            LogOnce(address.OriginalString, "it announces " + length + " bytes, more than " + _maxBytes);
            return null;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return body.ToArray();
            }
            if (body.Length + read > _maxBytes)
            {
                LogOnce(address.OriginalString, "its body is larger than " + _maxBytes + " bytes");
                return null;
            }
            body.Write(buffer, 0, read);
        }
    }

    private void LogOnce(string? link, string reason)
    {
        string key = link ?? "";
        if (_logged.Count >= MaxKept * 16)
        {
            // Only a server sending ever new addresses gets here; from now on those are logged again.
            _logged.Clear();
        }
        if (_logged.TryAdd(key, 0))
        {
            ClientLog.PictureRefused(_logger, Shown(key), Shown(reason));
        }
    }

    // Addresses come from the server, reasons may quote the picture's bytes: logs get a short, printable excerpt.
    private static string Shown(string link)
    {
        string shown = link.Length > 200 ? link[..200] + "…" : link;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}
