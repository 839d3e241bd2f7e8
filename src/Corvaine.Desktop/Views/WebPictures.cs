using Corvaine.Client.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Corvaine.Desktop.Views;

/// <summary>Turns downloaded pictures into textures, checking the size in the picture's header before decoding anything.</summary>
/// <remarks>
/// A picture larger than <see cref="MaxSide"/> on a side, or one that does not decode, is rejected on its fetch (which
/// logs it once) and shows nothing. Textures are kept per fetch and released when no row shows them any more.
/// </remarks>
public sealed class WebPictures(GraphicsDevice device) : IDisposable
{
    /// <summary>The largest width and height decoded.</summary>
    public const int MaxSide = 2048;

    private readonly Dictionary<ImageFetch, Texture2D?> decoded = new();

    /// <summary>The texture of a completed fetch; null while it runs, when it failed or was rejected.</summary>
    public Texture2D? Get(ImageFetch? fetch)
    {
        if (fetch == null || !fetch.Done)
        {
            return null;
        }
        if (decoded.TryGetValue(fetch, out var known))
        {
            return known;
        }
        var texture = fetch.Bytes is { } bytes ? Decode(fetch, bytes) : null;
        decoded[fetch] = texture;
        return texture;
    }

    /// <summary>Releases the textures of every fetch not in <paramref name="inUse"/>.</summary>
    public void Retain(IReadOnlySet<ImageFetch> inUse)
    {
        ArgumentNullException.ThrowIfNull(inUse);
        foreach (var fetch in decoded.Keys.Where(f => !inUse.Contains(f)).ToList())
        {
            decoded[fetch]?.Dispose();
            decoded.Remove(fetch);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var texture in decoded.Values)
        {
            texture?.Dispose();
        }
        decoded.Clear();
    }

    /// <summary>Whether a picture header of <paramref name="width"/> × <paramref name="height"/> may be decoded.</summary>
    public static bool Acceptable(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    private Texture2D? Decode(ImageFetch fetch, byte[] bytes)
    {
        ImageInfo? info;
        using (var header = new MemoryStream(bytes, writable: false))
        {
            info = ImageInfo.FromStream(header);
        }
        if (info is not { } size)
        {
            fetch.Reject("it is no picture that can be read");
            return null;
        }
        if (!Acceptable(size.Width, size.Height))
        {
            fetch.Reject("it measures " + size.Width + " × " + size.Height + ", more than " + MaxSide + " × " + MaxSide);
            return null;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports a broken picture with plain exceptions of several kinds; each one is logged through the fetch.
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            fetch.Reject("it does not decode: " + error.Message);
            return null;
        }
        if (!Acceptable(image.Width, image.Height) || image.Data.Length != image.Width * image.Height * 4)
        {
            fetch.Reject("it decodes to another size than its header says");
            return null;
        }
        var pixels = new Color[image.Width * image.Height];
        var data = image.Data;
        for (int i = 0; i < pixels.Length; i++)
        {
            // Textures are drawn with premultiplied alpha.
            byte a = data[i * 4 + 3];
            pixels[i] = new Color(data[i * 4] * a / 255, data[i * 4 + 1] * a / 255, data[i * 4 + 2] * a / 255, a);
        }
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }
}
