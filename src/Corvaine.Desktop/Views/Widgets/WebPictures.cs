using Corvaine.Client.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>Turns downloaded pictures into textures, checking the size in the picture's header before decoding anything.</summary>
/// <remarks>
/// Decoding runs on the thread pool; only the texture is made on the main thread. A picture larger than
/// <see cref="MaxSide"/> on a side, or one that does not decode, is rejected on its fetch (which logs it once) and shows
/// nothing. Textures are kept per fetch and released when no row shows them any more.
/// </remarks>
public sealed class WebPictures(GraphicsDevice device) : IDisposable
{
    /// <summary>The largest width and height decoded.</summary>
    public const int MaxSide = 2048;

    private readonly Dictionary<ImageFetch, Texture2D?> _decoded = new();
    private readonly Dictionary<ImageFetch, Task<Decoding>> _decoding = new();

    /// <summary>Whether the picture of <paramref name="fetch"/> is settled: <paramref name="texture"/> is then the picture, or null for none.</summary>
    /// <returns>False while the download or the decoding still runs.</returns>
    public bool TryGet(ImageFetch? fetch, out Texture2D? texture)
    {
        texture = null;
        if (fetch == null || fetch.Failed)
        {
            return true;
        }
        if (_decoded.TryGetValue(fetch, out texture))
        {
            return true;
        }
        if (fetch.Bytes is not { } bytes)
        {
            return false;
        }
        if (!_decoding.TryGetValue(fetch, out var running))
        {
            _decoding[fetch] = Task.Run(() => Decode(bytes));
            return false;
        }
        if (!running.IsCompleted)
        {
            return false;
        }
        _decoding.Remove(fetch);
        var result = running.IsCompletedSuccessfully
            ? running.Result
            : Decoding.Refused("decoding failed: " + running.Exception?.GetBaseException().Message);
        if (result.pixels != null)
        {
            texture = new Texture2D(device, result.width, result.height, false, SurfaceFormat.Color);
            texture.SetData(result.pixels);
        }
        else
        {
            fetch.Reject(result.refusal ?? "it does not decode");
        }
        _decoded[fetch] = texture;
        return true;
    }

    /// <summary>Releases the textures of every fetch not in <paramref name="inUse"/>.</summary>
    public void Retain(IReadOnlySet<ImageFetch> inUse)
    {
        ArgumentNullException.ThrowIfNull(inUse);
        foreach (var fetch in _decoded.Keys.Where(f => !inUse.Contains(f)).ToList())
        {
            _decoded[fetch]?.Dispose();
            _decoded.Remove(fetch);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var texture in _decoded.Values)
        {
            texture?.Dispose();
        }
        _decoded.Clear();
    }

    /// <summary>Whether a picture header of <paramref name="width"/> × <paramref name="height"/> may be decoded.</summary>
    public static bool Acceptable(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    // Any thread: the size from the header first, then the pixels, premultiplied as textures are drawn.
    private static Decoding Decode(byte[] bytes)
    {
        ImageInfo? info;
        using (var header = new MemoryStream(bytes, writable: false))
        {
            info = ImageInfo.FromStream(header);
        }
        if (info is not { } size)
        {
            return Decoding.Refused("it is no picture that can be read");
        }
        if (!Acceptable(size.Width, size.Height))
        {
            return Decoding.Refused("it measures " + size.Width + " × " + size.Height + ", more than " + MaxSide + " × " + MaxSide);
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports a broken picture with plain exceptions of several kinds; each one is logged through the fetch.
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            return Decoding.Refused("it does not decode: " + error.Message);
        }
        if (!Acceptable(image.Width, image.Height) || image.Data.Length != image.Width * image.Height * 4)
        {
            return Decoding.Refused("it decodes to another size than its header says");
        }
        var pixels = new Color[image.Width * image.Height];
        var data = image.Data;
        for (int i = 0; i < pixels.Length; i++)
        {
            byte a = data[i * 4 + 3];
            pixels[i] = new Color(data[i * 4] * a / 255, data[i * 4 + 1] * a / 255, data[i * 4 + 2] * a / 255, a);
        }
        return new Decoding(image.Width, image.Height, pixels, null);
    }

    private sealed record Decoding(int width, int height, Color[]? pixels, string? refusal)
    {
        public static Decoding Refused(string reason) => new(0, 0, null, reason);
    }
}
