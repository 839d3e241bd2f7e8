using Corvaine.Client.Ui;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.Brushes;

namespace Corvaine.Desktop;

/// <summary>The look of the night city: the palette, the shipped font in its sizes, and the UI scale.</summary>
public sealed class Theme : IDisposable
{
    /// <summary>The window's background.</summary>
    public static readonly Color Background = new(0x15, 0x17, 0x1c);

    /// <summary>Panels and cards, a step lighter.</summary>
    public static readonly Color Panel = new(0x1f, 0x23, 0x2b);

    /// <summary>Cards inside panels.</summary>
    public static readonly Color Card = new(0x29, 0x2e, 0x38);

    /// <summary>The accent of primary actions and the selected menu item.</summary>
    public static readonly Color Accent = new(0xc9, 0xa2, 0x27);

    /// <summary>Money gains.</summary>
    public static readonly Color Gain = new(0x3f, 0xa3, 0x4d);

    /// <summary>Health loss, jail and danger.</summary>
    public static readonly Color Danger = new(0xc0, 0x39, 0x2b);

    /// <summary>Body text.</summary>
    public static readonly Color Text = new(0xe8, 0xe6, 0xe1);

    /// <summary>Secondary lines.</summary>
    public static readonly Color Secondary = new(0x9a, 0x9f, 0xa8);

    /// <summary>The paper-coloured area behind lines from other players.</summary>
    public static readonly Color Paper = new(0xf1, 0xea, 0xd8);

    /// <summary>The dimmed backdrop behind a dialog.</summary>
    public static readonly Color Backdrop = new(0, 0, 0, 170);

    /// <summary>The colour of a meaning: the danger colour, the gain colour, the accent for neither.</summary>
    public static Color Of(Meaning meaning) => meaning switch
    {
        Meaning.Danger => Danger,
        Meaning.Gain => Gain,
        _ => Accent,
    };

    private readonly FontSystem _regular = new();
    private readonly FontSystem _bold = new();

    /// <summary>Loads the shipped fonts from <paramref name="fontFolder"/> at <paramref name="scale"/> (1, 1.25 or 1.5).</summary>
    public Theme(string fontFolder, float scale)
    {
        _regular.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf")));
        _bold.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")));
        Scale = scale;
        FontFolder = fontFolder;
    }

    /// <summary>The folder of the shipped fonts.</summary>
    public string FontFolder { get; }

    /// <summary>The UI scale.</summary>
    public float Scale { get; }

    /// <summary>Body text, 15 px at 100 %.</summary>
    public SpriteFontBase Body => _regular.GetFont(16 * Scale);

    /// <summary>Small secondary text.</summary>
    public SpriteFontBase Small => _regular.GetFont(14 * Scale);

    /// <summary>Headings.</summary>
    public SpriteFontBase Heading => _bold.GetFont(22 * Scale);

    /// <summary>Bold body text: figures and buttons.</summary>
    public SpriteFontBase Strong => _bold.GetFont(16 * Scale);

    /// <summary>A length in pixels at the current scale.</summary>
    public int Px(int pixels) => (int)MathF.Round(pixels * Scale);

    /// <summary>A plain colour brush.</summary>
    public static SolidBrush Brush(Color color) => new(color);

    /// <inheritdoc />
    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
