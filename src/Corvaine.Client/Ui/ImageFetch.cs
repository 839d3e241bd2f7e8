namespace Corvaine.Client.Ui;

/// <summary>A picture being fetched off the main thread: the bytes once they arrived, or failed when they could not be had.</summary>
public sealed class ImageFetch
{
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<ImageFetch, string>? _rejected;
    private volatile byte[]? _bytes;
    private volatile bool _failed;

    /// <summary>A fetch of <paramref name="link"/> not yet complete.</summary>
    /// <param name="link">The address fetched.</param>
    /// <param name="rejected">Told when the window finds the downloaded bytes are no picture it will show, with the reason.</param>
    public ImageFetch(string link, Action<ImageFetch, string>? rejected = null)
    {
        this.link = link;
        _rejected = rejected;
    }

    /// <summary>The address fetched.</summary>
    public string link { get; }

    /// <summary>The downloaded bytes, once complete and successful.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>Whether the fetch ended without a picture.</summary>
    public bool Failed => _failed;

    /// <summary>Whether the fetch has ended, either way.</summary>
    public bool Done => _bytes != null || _failed;

    /// <summary>Completes once the fetch has ended, either way.</summary>
    public Task Finished => _finished.Task;

    /// <summary>Completes the fetch with the downloaded bytes (any thread).</summary>
    public void Complete(byte[] downloaded)
    {
        _bytes = downloaded;
        _finished.TrySetResult();
    }

    /// <summary>Ends the fetch without a picture (any thread).</summary>
    public void Fail()
    {
        _failed = true;
        _finished.TrySetResult();
    }

    /// <summary>The downloaded bytes are no picture to show (broken, or too large): the fetch counts as failed from now on.</summary>
    public void Reject(string reason)
    {
        bool first = !_failed;
        _failed = true;
        _bytes = null;
        _finished.TrySetResult();
        if (first)
        {
            _rejected?.Invoke(this, reason);
        }
    }
}
