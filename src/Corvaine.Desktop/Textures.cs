using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Corvaine.Desktop;

/// <summary>The content's pictures, loaded once at start from the content folder and looked up by their content path.</summary>
public sealed class Textures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byPath = new(StringComparer.Ordinal);

    /// <summary>Loads every PNG under <paramref name="contentFolder"/>/images; a picture that cannot be read is logged and left out.</summary>
    public Textures(GraphicsDevice device, string contentFolder, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(logger);
        Device = device;
        string images = Path.Combine(contentFolder, "images");
        if (!Directory.Exists(images))
        {
            DesktopLog.NoPictures(logger, images);
            return;
        }
        foreach (string file in Directory.EnumerateFiles(images, "*.png", SearchOption.AllDirectories))
        {
            string key = Path.GetRelativePath(contentFolder, file).Replace('\\', '/');
            try
            {
                _byPath[key] = Texture2D.FromFile(device, file);
            }
            catch (Exception error) when (error is IOException or InvalidOperationException or ArgumentException)
            {
                DesktopLog.PictureUnreadable(logger, key, error.Message);
            }
        }
    }

    /// <summary>The device the pictures live on, for pictures drawn at run time (the plots).</summary>
    public GraphicsDevice Device { get; }

    /// <summary>The picture of a content path such as "images/items/Fedora.png", or null when there is none.</summary>
    public Texture2D? Get(string? path) => path != null && _byPath.TryGetValue(path, out var texture) ? texture : null;

    /// <summary>How many pictures were loaded.</summary>
    public int Count => _byPath.Count;

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var texture in _byPath.Values)
        {
            texture.Dispose();
        }
        _byPath.Clear();
    }
}
