/*
 * Exercises the picture fetcher with HTTP requests to a server that the test object owns. A test
 * registers an answer under a path, asks for that path's address and waits for Finished before it
 * reads Failed and Bytes, because the download runs in the background. Captured log lines show how
 * many warnings were written, and the server's request count shows whether a repeated address was
 * answered from the earlier fetch. A refused address gives null instead of a fetch, so there is
 * nothing to await.
 */
using Corvaine.Testing.Logging;
using Corvaine.Client.Ui;

namespace Corvaine.Client.Tests.Ui.Pictures;

public sealed class WebImageFetcherTests : IDisposable
{
    /// <summary>
    /// Bounds each wait on Finished: WaitAsync throws after 20 seconds, so a fetch that never ends
    /// fails its test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly TinyHttpServer _server = new();
    private readonly LogCapture _logs = new();

    public void Dispose() => _server.Dispose();

    private WebImageFetcher Fetcher(int maxBytes = WebImageFetcher.DefaultMaxBytes, TimeSpan? timeout = null) =>
        new(_logs.CreateLogger("pictures"), timeout, maxBytes);

    /// <summary>
    /// The cast keeps the low eight bits, so index 36 gives 252 and index 37 gives 259 - 256 = 3.
    /// Neighbouring bytes differ, and a body shifted by one byte no longer matches.
    /// </summary>
    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

    private int Warnings => _logs.Lines.Count(l => l.Category == "pictures");

    [Theory]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/images/a.png")]
    [InlineData("127.0.0.1/a.png")]
    [InlineData("")]
    public void Addresses_other_than_http_and_https_are_refused_and_logged_once(string link)
    {
        using var fetcher = Fetcher();

        Assert.Null(fetcher.Fetch(link));
        // The second call must also give null but add no warning, so the fetcher has to remember
        // refused links.
        Assert.Null(fetcher.Fetch(link));

        Assert.Equal(1, Warnings);
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public async Task A_small_picture_arrives_whole_and_one_fetch_serves_its_address()
    {
        var body = Body(5000);
        _server.Serve("/a.png", body);
        using var fetcher = Fetcher();

        var fetch = fetcher.Fetch(_server.Address("/a.png"))!;
        await fetch.Finished.WaitAsync(Deadline);

        Assert.Equal(body, fetch.Bytes);
        Assert.False(fetch.Failed);
        Assert.Same(fetch, fetcher.Fetch(_server.Address("/a.png")));
        Assert.Equal(1, _server.Requests);
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public async Task A_body_announced_larger_than_two_mebibytes_is_refused_before_it_is_read()
    {
        // Only the header is sent: the fetcher must refuse without waiting for the body.
        _server.Serve("/big.png", [], contentLength: WebImageFetcher.DefaultMaxBytes + 1L);
        using var fetcher = Fetcher();

        var fetch = fetcher.Fetch(_server.Address("/big.png"))!;
        await fetch.Finished.WaitAsync(Deadline);

        Assert.True(fetch.Failed);
        Assert.Null(fetch.Bytes);
        // The cap is 2 * 1024 * 1024 = 2097152, so the announced length is one byte above it.
        Assert.Contains("announces 2097153 bytes", Assert.Single(_logs.Lines).Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    public async Task A_body_without_a_length_is_cut_off_at_the_cap_while_reading(int length, bool refused)
    {
        // With no announced length the fetcher can only count while reading: 1024 bytes equal the
        // cap and pass, 1025 exceed it by one and leave Bytes null.
        _server.Serve("/stream.png", Body(length), contentLength: null);
        using var fetcher = Fetcher(maxBytes: 1024);

        var fetch = fetcher.Fetch(_server.Address("/stream.png"))!;
        await fetch.Finished.WaitAsync(Deadline);

        Assert.Equal(refused, fetch.Failed);
        Assert.Equal(refused ? null : Body(length), fetch.Bytes);
        Assert.Equal(refused ? 1 : 0, Warnings);
    }

    [Fact]
    public async Task An_error_answer_fails_and_is_logged_once_however_often_it_is_asked_for()
    {
        _server.Serve("/gone.png", [], status: 404);
        using var fetcher = Fetcher();

        var fetch = fetcher.Fetch(_server.Address("/gone.png"))!;
        await fetch.Finished.WaitAsync(Deadline);
        fetcher.Fetch(_server.Address("/gone.png"));

        Assert.True(fetch.Failed);
        Assert.Equal(1, Warnings);
        Assert.Equal(1, _server.Requests);
    }

    [Fact]
    public async Task A_server_that_never_answers_runs_into_the_time_out()
    {
        // Nothing is registered for the path asked for here, and 300 ms ends the fetch well inside
        // Deadline.
        using var fetcher = Fetcher(timeout: TimeSpan.FromMilliseconds(300));

        var fetch = fetcher.Fetch(_server.Address("/silent.png"))!;
        await fetch.Finished.WaitAsync(Deadline);

        Assert.True(fetch.Failed);
        Assert.Contains(_logs.Lines, l => l.Text.Contains("timed out", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_picture_the_window_rejects_counts_as_failed_and_is_logged_once()
    {
        _server.Serve("/broken.png", Body(100));
        using var fetcher = Fetcher();
        var fetch = fetcher.Fetch(_server.Address("/broken.png"))!;
        await fetch.Finished.WaitAsync(Deadline);

        fetch.Reject("it is no picture");
        fetch.Reject("it is no picture");

        Assert.True(fetch.Failed);
        Assert.Null(fetch.Bytes);
        Assert.Equal(1, Warnings);
    }
}
