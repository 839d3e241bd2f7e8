using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Corvaine.Desktop;

/// <summary>The window's settings: size, UI scale, where the fonts and the content are, and the test layout file.</summary>
public sealed class DesktopOptions
{
    /// <summary>The window's width at start (`Window:Width`).</summary>
    public int width = 1280;

    /// <summary>The window's height at start (`Window:Height`).</summary>
    public int height = 800;

    /// <summary>The UI scale, 1, 1.25 or 1.5 (`Client:UiScale` in percent: 100, 125, 150).</summary>
    public float scale = 1f;

    /// <summary>The folder of the shipped fonts.</summary>
    public string fontFolder = Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The content folder (pictures).</summary>
    public string contentFolder = "content";

    /// <summary>Whether the game runs its own server (`corvaine play`), so the client's server cannot be changed.</summary>
    public bool serverFixed;

    /// <summary>Where the window writes its buttons' places for tests (`Window:LayoutFile`); off when null.</summary>
    public string? layoutFile;

    /// <summary>Where the window writes the faults of its layout check (`Window:LayoutCheck`, see <see cref="LayoutWalk"/>); off when null.</summary>
    public string? layoutCheckFile;

    /// <summary>Where the layout check keeps a picture of each form and dialog it checks and of each screen with a fault (`Window:LayoutPictures`); none when null.</summary>
    public string? layoutPicturesFolder;

    /// <summary>How often the frame figures are logged at debug level, in seconds (`Window:FrameReportSeconds`).</summary>
    public int frameReportSeconds = 5;

    /// <summary>Reads the `Window:` keys and `Client:UiScale`.</summary>
    /// <exception cref="FormatException">A size or the scale is not one the window supports.</exception>
    public static DesktopOptions FromConfiguration(IConfiguration configuration, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new DesktopOptions
        {
            contentFolder = contentFolder,
            layoutFile = configuration["Window:LayoutFile"],
            layoutCheckFile = configuration["Window:LayoutCheck"],
            layoutPicturesFolder = configuration["Window:LayoutPictures"],
            serverFixed = string.Equals(configuration["Client:ServerFixed"], bool.TrueString, StringComparison.OrdinalIgnoreCase),
        };
        options.width = Whole(configuration, "Window:Width", options.width, CorvaineGame.MinimumWidth, 7680);
        options.height = Whole(configuration, "Window:Height", options.height, CorvaineGame.MinimumHeight, 4320);
        options.frameReportSeconds = Whole(configuration, "Window:FrameReportSeconds", options.frameReportSeconds, 1, 3600);
        int percent = Whole(configuration, "Client:UiScale", 100, 100, 150);
        if (percent is not (100 or 125 or 150))
        {
            throw new FormatException("Client:UiScale must be 100, 125 or 150, not '" + percent.ToString(CultureInfo.InvariantCulture) + "'.");
        }
        options.scale = percent / 100f;
        return options;
    }

    private static int Whole(IConfiguration configuration, string key, int fallback, int min, int max)
    {
        string? text = configuration[key];
        if (text == null)
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            throw new FormatException(key + " must be a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", not '" + text + "'.");
        }
        return value;
    }
}
