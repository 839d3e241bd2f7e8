using Corvaine.Client.Ui.Panels;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;
using SkiaSharp;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>A plot drawn by the plotting library into a texture shown by an image widget; drawn again only when its model's version, the language or its size changes.</summary>
public sealed class PlotPicture : IDisposable
{
    private const string FontName = "DejaVu Sans";
    private static readonly object FontLock = new();
    private static bool _fontAdded;

    private readonly WidgetKit _kit;
    private readonly Image _image;
    private Texture2D? _texture;
    private (int version, int width, int height) _drawn = (-1, 0, 0);

    /// <summary>A plot of <paramref name="height"/> pixels (at 100 %) that fills the width it is given.</summary>
    public PlotPicture(WidgetKit kit, int height)
    {
        ArgumentNullException.ThrowIfNull(kit);
        _kit = kit;
        Height = kit.Theme.Px(height);
        _image = new Image { Height = Height, ResizeMode = ImageResizeMode.Stretch, HorizontalAlignment = HorizontalAlignment.Stretch };
        lock (FontLock)
        {
            if (!_fontAdded)
            {
                // The window's own font, so that the plot reads like the rest and needs no system fonts.
                ScottPlot.Fonts.AddFontFile(FontName, Path.Combine(kit.Theme.FontFolder, "DejaVuSans.ttf"));
                ScottPlot.Fonts.AddFontFile(FontName, Path.Combine(kit.Theme.FontFolder, "DejaVuSans-Bold.ttf"), bold: true);
                _fontAdded = true;
            }
        }
    }

    /// <summary>The image widget.</summary>
    public Widget Root => _image;

    /// <summary>The plot's height in pixels.</summary>
    public int Height { get; }

    /// <summary>Draws the plot at <paramref name="width"/> pixels when <paramref name="version"/> or the width changed since the last drawing.</summary>
    /// <param name="version">The model's version of what the plot shows.</param>
    /// <param name="width">The width to draw at; nothing is drawn below 50 pixels.</param>
    /// <param name="fill">Adds the plot's content to a styled plot.</param>
    public void Draw(int version, int width, Action<ScottPlot.Plot> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (width < 50 || _drawn == (version, width, Height))
        {
            return;
        }
        _drawn = (version, width, Height);
        using var plot = new ScottPlot.Plot();
        Style(plot);
        fill(plot);
        using var bitmap = new SKBitmap(new SKImageInfo(width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            plot.Render(canvas, width, Height);
        }
        var texture = new Texture2D(_kit.Textures.Device, width, Height, false, SurfaceFormat.Color);
        texture.SetData(bitmap.Bytes);
        WidgetKit.SetTexture(_image, texture);
        _texture?.Dispose();
        _texture = texture;
    }

    /// <summary>The x value of a time on the plot's date axis.</summary>
    public static double X(DateTime time) => time.ToOADate();

    /// <summary>Adds a line per series to <paramref name="plot"/>, with markers on its points, and returns the lines; <paramref name="value"/> maps the values (a logarithm, say).</summary>
    public static List<ScottPlot.Plottables.Scatter> Lines(ScottPlot.Plot plot, IEnumerable<PlotSeries> series, Func<double, double>? value = null)
    {
        ArgumentNullException.ThrowIfNull(plot);
        ArgumentNullException.ThrowIfNull(series);
        var lines = new List<ScottPlot.Plottables.Scatter>();
        foreach (var line in series)
        {
            var scatter = plot.Add.Scatter(line.times.Select(X).ToArray(), line.values.Select(value ?? (v => v)).ToArray());
            scatter.LegendText = line.name;
            scatter.LineWidth = 2;
            scatter.MarkerSize = 4;
            lines.Add(scatter);
        }
        return lines;
    }

    // The game's dark look: panel background, light text, faint grid.
    private static void Style(ScottPlot.Plot plot)
    {
        var background = ToPlot(Theme.Card);
        plot.FigureBackground.Color = background;
        plot.DataBackground.Color = ToPlot(Theme.Background);
        plot.Axes.Color(ToPlot(Theme.Secondary));
        plot.Grid.MajorLineColor = ToPlot(Theme.Secondary).WithAlpha(40);
        plot.Font.Set(FontName);
        plot.Legend.BackgroundColor = background;
        plot.Legend.FontColor = ToPlot(Theme.Text);
        plot.Legend.OutlineColor = ToPlot(Theme.Secondary);
    }

    /// <summary>Dates on the bottom axis, labelled by <paramref name="label"/>.</summary>
    public static void Times(ScottPlot.Plot plot, Func<DateTime, string> label)
    {
        ArgumentNullException.ThrowIfNull(plot);
        var axis = plot.Axes.DateTimeTicksBottom();
        if (axis.TickGenerator is ScottPlot.TickGenerators.DateTimeAutomatic ticks)
        {
            ticks.LabelFormatter = label;
        }
    }

    /// <summary>Whole numbers on <paramref name="axis"/> labelled by <paramref name="label"/>; on a logarithmic axis the values are powers of ten and only whole powers are ticked.</summary>
    public static void Numbers(ScottPlot.IYAxis axis, Func<double, string> label, bool logarithmic)
    {
        ArgumentNullException.ThrowIfNull(axis);
        ArgumentNullException.ThrowIfNull(label);
        axis.TickGenerator = logarithmic
            ? new ScottPlot.TickGenerators.NumericAutomatic
            {
                LabelFormatter = y => label(Math.Pow(10, y)),
                IntegerTicksOnly = true,
                MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            }
            : new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = label, IntegerTicksOnly = true };
    }

    /// <summary>A window colour as the plotting library's colour.</summary>
    public static ScottPlot.Color ToPlot(Microsoft.Xna.Framework.Color colour) => new(colour.R, colour.G, colour.B, colour.A);

    /// <inheritdoc />
    public void Dispose()
    {
        _texture?.Dispose();
        _texture = null;
    }
}
