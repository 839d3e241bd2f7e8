using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>Text from other players or operators, drawn exactly as written: no markup, control characters as spaces.</summary>
/// <remarks>
/// A label reads slash commands in its text (colours, fonts, pictures) and fails on some of them, so a chat line such
/// as "hi /f[x]" would stop every window that shows it. This widget hands the text to the font as it is. On one line
/// it is cut to the width it gets, with an ellipsis; with <see cref="Wrap"/> it breaks between words instead.
/// </remarks>
public sealed class PlainText : Widget
{
    private const string Ellipsis = "…";
    private const int Unbounded = 1 << 20;
    private int measuredLines = -1;
    private bool asksForWidth = true;
    private string text = "";
    private SpriteFontBase font;
    private bool wrap;
    private string laidOutFor = "";
    private int laidOutWidth = -1;
    private readonly List<string> lines = new();

    /// <summary>An empty text in <paramref name="font"/> and <paramref name="color"/>.</summary>
    public PlainText(SpriteFontBase font, Color color)
    {
        this.font = font;
        TextColor = color;
    }

    /// <summary>The text as written; line breaks and other control characters are shown as spaces.</summary>
    public string Text
    {
        get => text;
        set
        {
            string flat = Flatten(value ?? "");
            if (!string.Equals(flat, text, StringComparison.Ordinal))
            {
                text = flat;
                InvalidateMeasure();
            }
        }
    }

    /// <summary>The font.</summary>
    public SpriteFontBase Font
    {
        get => font;
        set
        {
            font = value;
            laidOutWidth = -1;
            InvalidateMeasure();
        }
    }

    /// <summary>The colour of the text.</summary>
    public Color TextColor { get; set; }

    /// <summary>Whether the text asks for its own width when laid out; off, it stretches to the width its parent gives and is cut there.</summary>
    /// <remarks>Off inside a scrolled list, whose content may be measured without a width limit.</remarks>
    public bool AsksForWidth
    {
        get => asksForWidth;
        set
        {
            asksForWidth = value;
            if (!value)
            {
                HorizontalAlignment = HorizontalAlignment.Stretch;
            }
            InvalidateMeasure();
        }
    }

    /// <summary>Whether the text breaks into lines between words instead of being cut.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            laidOutWidth = -1;
            InvalidateMeasure();
        }
    }

    /// <inheritdoc />
    protected override Point InternalMeasure(Point availableSize)
    {
        if (!wrap)
        {
            int full = asksForWidth ? (int)Math.Ceiling(font.MeasureString(text).X) : 0;
            return new Point(Math.Min(full, Math.Max(0, availableSize.X)), font.LineHeight);
        }
        // Inside a scrolled area the width may come unbounded; then the lines are broken at the width last drawn in.
        int limit = availableSize.X < Unbounded ? availableSize.X : ActualBounds.Width > 0 ? ActualBounds.Width : font.LineHeight * 24;
        LayOut(limit);
        measuredLines = lines.Count;
        int widest = lines.Count == 0 ? 0 : lines.Max(line => (int)Math.Ceiling(font.MeasureString(line).X));
        return new Point(Math.Min(widest, Math.Max(0, limit)), Math.Max(1, lines.Count) * font.LineHeight);
    }

    /// <inheritdoc />
    public override void InternalRender(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var bounds = ActualBounds;
        // A long list draws only the rows inside its scrolled window.
        var corner = ToGlobal(new Point(bounds.X, bounds.Y));
        if (!context.Scissor.Intersects(new Rectangle(corner.X, corner.Y, bounds.Width, bounds.Height)))
        {
            return;
        }
        LayOut(bounds.Width);
        if (wrap && lines.Count != measuredLines)
        {
            // Drawn at another width than measured, the text has another number of lines: its height changes.
            InvalidateMeasure();
        }
        for (int i = 0; i < lines.Count; i++)
        {
            context.DrawString(font, lines[i], new Vector2(bounds.X, bounds.Y + i * font.LineHeight), TextColor, 0f);
        }
    }

    private void LayOut(int width)
    {
        if (width == laidOutWidth && ReferenceEquals(laidOutFor, text))
        {
            return;
        }
        laidOutWidth = width;
        laidOutFor = text;
        lines.Clear();
        if (text.Length == 0)
        {
            return;
        }
        if (!wrap)
        {
            lines.Add(Cut(text, width));
            return;
        }
        var line = new StringBuilder();
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (WidthOf(candidate) <= width)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            // A word wider than the whole line is broken where it reaches the edge.
            string rest = word;
            while (rest.Length > 0 && WidthOf(rest) > width)
            {
                int fits = Math.Max(1, Fitting(rest, width, ""));
                lines.Add(rest[..fits]);
                rest = rest[fits..];
            }
            line.Append(rest);
        }
        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }
    }

    private string Cut(string whole, int width)
    {
        if (WidthOf(whole) <= width)
        {
            return whole;
        }
        int fits = Fitting(whole, width, Ellipsis);
        return whole[..fits] + Ellipsis;
    }

    // The longest start of the text that, followed by the suffix, fits the width; never a lone half of a surrogate pair.
    private int Fitting(string whole, int width, string suffix)
    {
        int low = 0;
        int high = whole.Length;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (WidthOf(whole[..middle] + suffix) <= width)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }
        if (low > 0 && low < whole.Length && char.IsHighSurrogate(whole[low - 1]))
        {
            low--;
        }
        return low;
    }

    private float WidthOf(string part) => font.MeasureString(part).X;

    private static string Flatten(string value)
    {
        if (!value.Any(char.IsControl))
        {
            return value;
        }
        var flat = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            flat.Append(char.IsControl(c) ? ' ' : c);
        }
        return flat.ToString();
    }
}
