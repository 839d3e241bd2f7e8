using StbImageSharp;

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>A picture of the whole screen, saved as PNG and decoded for comparing pixels.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgb;

    private Screenshot(string path, int width, int height, byte[] rgb)
    {
        Path = path;
        Width = width;
        Height = height;
        this._rgb = rgb;
    }

    /// <summary>Where the PNG file is.</summary>
    public string Path { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Takes a picture of the root window of <paramref name="display"/> into <paramref name="path"/> (ImageMagick's import).</summary>
    public static Screenshot Take(VirtualDisplay display, string path)
    {
        ArgumentNullException.ThrowIfNull(display);
        Tool.Run("import", ["-display", display.Name, "-window", "root", path]);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Screenshot(path, image.Width, image.Height, image.Data);
    }

    /// <summary>How many pixels of <paramref name="area"/> in this picture differ from those of <paramref name="otherArea"/> (as large) in <paramref name="other"/>.</summary>
    /// <remarks>Compares two places of the screen, such as two fields of the same size.</remarks>
    public int DifferingPixels(Box area, Screenshot other, Box otherArea)
    {
        ArgumentNullException.ThrowIfNull(other);
        int width = Math.Min(area.Width, otherArea.Width), height = Math.Min(area.Height, otherArea.Height);
        int differing = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((area.Y + y) * Width + area.X + x) * 3;
                int j = ((otherArea.Y + y) * other.Width + otherArea.X + x) * 3;
                if (_rgb[i] != other._rgb[j] || _rgb[i + 1] != other._rgb[j + 1] || _rgb[i + 2] != other._rgb[j + 2])
                {
                    differing++;
                }
            }
        }
        return differing;
    }

    /// <summary>How many pixels inside <paramref name="area"/> are exactly <paramref name="colour"/> (red, green, blue) here and were not in <paramref name="before"/>.</summary>
    public int NewPixelsOf(Screenshot before, Box area, (byte red, byte green, byte blue) colour)
    {
        ArgumentNullException.ThrowIfNull(before);
        int left = Math.Max(0, area.X), top = Math.Max(0, area.Y);
        int right = Math.Min(Width, area.X + area.Width), bottom = Math.Min(Height, area.Y + area.Height);
        int found = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                int i = (y * Width + x) * 3;
                bool now = _rgb[i] == colour.red && _rgb[i + 1] == colour.green && _rgb[i + 2] == colour.blue;
                bool then = before._rgb[i] == colour.red && before._rgb[i + 1] == colour.green && before._rgb[i + 2] == colour.blue;
                if (now && !then)
                {
                    found++;
                }
            }
        }
        return found;
    }

    /// <summary>How many pixels inside <paramref name="area"/> (the whole screen when null) differ between this picture and <paramref name="other"/>.</summary>
    public int DifferingPixels(Screenshot other, Box? area = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
        {
            return Width * Height;
        }
        var box = area ?? new Box(0, 0, Width, Height);
        int left = Math.Max(0, box.X), top = Math.Max(0, box.Y);
        int right = Math.Min(Width, box.X + box.Width), bottom = Math.Min(Height, box.Y + box.Height);
        int differing = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                int i = (y * Width + x) * 3;
                if (_rgb[i] != other._rgb[i] || _rgb[i + 1] != other._rgb[i + 1] || _rgb[i + 2] != other._rgb[i + 2])
                {
                    differing++;
                }
            }
        }
        return differing;
    }
}
