namespace Corvaine.Client.Ui;

/// <summary>A picture being fetched off the main thread: the bytes once they arrived, or failed when they could not be had.</summary>
public sealed class ImageFetch
{
    private volatile byte[]? bytes;
    private volatile bool failed;

    /// <summary>The address fetched.</summary>
    public string link { get; }

    /// <summary>A fetch of <paramref name="link"/> not yet complete.</summary>
    public ImageFetch(string link) => this.link = link;

    /// <summary>The downloaded bytes, once complete and successful.</summary>
    public byte[]? Bytes => bytes;

    /// <summary>Whether the fetch ended without a picture.</summary>
    public bool Failed => failed;

    /// <summary>Whether the fetch has ended, either way.</summary>
    public bool Done => bytes != null || failed;

    /// <summary>Completes the fetch with the downloaded bytes (any thread).</summary>
    public void Complete(byte[] downloaded) => bytes = downloaded;

    /// <summary>Ends the fetch without a picture (any thread).</summary>
    public void Fail() => failed = true;
}
