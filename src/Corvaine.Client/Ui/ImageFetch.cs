namespace Corvaine.Client.Ui;

/// <summary>A picture being fetched off the main thread: the bytes once they arrived, or failed when they could not be had.</summary>
public sealed class ImageFetch
{
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<ImageFetch, string>? rejected;
    private volatile byte[]? bytes;
    private volatile bool failed;

    /// <summary>A fetch of <paramref name="link"/> not yet complete.</summary>
    /// <param name="link">The address fetched.</param>
    /// <param name="rejected">Told when the window finds the downloaded bytes are no picture it will show, with the reason.</param>
    public ImageFetch(string link, Action<ImageFetch, string>? rejected = null)
    {
        this.link = link;
        this.rejected = rejected;
    }

    /// <summary>The address fetched.</summary>
    public string link { get; }

    /// <summary>The downloaded bytes, once complete and successful.</summary>
    public byte[]? Bytes => bytes;

    /// <summary>Whether the fetch ended without a picture.</summary>
    public bool Failed => failed;

    /// <summary>Whether the fetch has ended, either way.</summary>
    public bool Done => bytes != null || failed;

    /// <summary>Completes once the fetch has ended, either way.</summary>
    public Task Finished => finished.Task;

    /// <summary>Completes the fetch with the downloaded bytes (any thread).</summary>
    public void Complete(byte[] downloaded)
    {
        bytes = downloaded;
        finished.TrySetResult();
    }

    /// <summary>Ends the fetch without a picture (any thread).</summary>
    public void Fail()
    {
        failed = true;
        finished.TrySetResult();
    }

    /// <summary>The downloaded bytes are no picture to show (broken, or too large): the fetch counts as failed from now on.</summary>
    public void Reject(string reason)
    {
        bool first = !failed;
        failed = true;
        bytes = null;
        finished.TrySetResult();
        if (first)
        {
            rejected?.Invoke(this, reason);
        }
    }
}
