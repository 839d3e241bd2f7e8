using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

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
    private int _measuredLines = -1;
    private bool _asksForWidth = true;
    private string _text = "";
    private SpriteFontBase _font;
    private bool _wrap;
    private string _laidOutFor = "";
    private int _laidOutWidth = -1;
    private readonly List<string> _lines = new();
    private string? _cutTooltip;

    /// <summary>An empty text in <paramref name="font"/> and <paramref name="color"/>.</summary>
    public PlainText(SpriteFontBase font, Color color)
    {
        _font = font;
        TextColor = color;
    }

    /// <summary>The text as written; line breaks and other control characters are shown as spaces.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string flat = Flatten(value ?? "");
            if (!string.Equals(flat, _text, StringComparison.Ordinal))
            {
                _text = flat;
                InvalidateMeasure();
            }
        }
    }

    /// <summary>Whether the last layout cut the text with an ellipsis (one line only: wrapped text is never cut).</summary>
    public bool IsCut => !_wrap && _lines.Count == 1 && !string.Equals(_lines[0], _text, StringComparison.Ordinal);

    /// <summary>The font.</summary>
    public SpriteFontBase Font
    {
        get => _font;
        set
        {
            _font = value;
            _laidOutWidth = -1;
            InvalidateMeasure();
        }
    }

    /// <summary>The colour of the text.</summary>
    public Color TextColor { get; set; }

    /// <summary>Whether the text asks for its own width when laid out; off, it stretches to the width its parent gives and is cut there.</summary>
    /// <remarks>Off inside a scrolled list, whose content may be measured without a width limit.</remarks>
    public bool AsksForWidth
    {
        get => _asksForWidth;
        set
        {
            _asksForWidth = value;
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
        get => _wrap;
        set
        {
            _wrap = value;
            _laidOutWidth = -1;
            InvalidateMeasure();
        }
    }

    /// <inheritdoc />
    protected override Point InternalMeasure(Point availableSize)
    {
        if (!_wrap)
        {
            int full = _asksForWidth ? (int)Math.Ceiling(_font.MeasureString(_text).X) : 0;
            return new Point(Math.Min(full, Math.Max(0, availableSize.X)), _font.LineHeight);
        }
        // Inside a scrolled area the width may come unbounded; then the lines are broken at the width last drawn in.
        int limit = availableSize.X < Unbounded ? availableSize.X : ActualBounds.Width > 0 ? ActualBounds.Width : _font.LineHeight * 24;
        LayOut(limit);
        _measuredLines = _lines.Count;
        int widest = _lines.Count == 0 ? 0 : _lines.Max(line => (int)Math.Ceiling(_font.MeasureString(line).X));
        return new Point(Math.Min(widest, Math.Max(0, limit)), Math.Max(1, _lines.Count) * _font.LineHeight);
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
        if (_wrap && _lines.Count != _measuredLines)
        {
            // Drawn at another width than measured, the text has another number of lines: its height changes.
            InvalidateMeasure();
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            context.DrawString(_font, _lines[i], new Vector2(bounds.X, bounds.Y + i * _font.LineHeight), TextColor, 0f);
        }
    }

    private void LayOut(int width)
    {
        if (width == _laidOutWidth && ReferenceEquals(_laidOutFor, _text))
        {
            return;
        }
        _laidOutWidth = width;
        _laidOutFor = _text;
        _lines.Clear();
        if (_text.Length == 0)
        {
            return;
        }
        if (!_wrap)
        {
            _lines.Add(Cut(_text, width));
            return;
        }
        var line = new StringBuilder();
        foreach (string word in _text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (WidthOf(candidate) <= width)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                _lines.Add(line.ToString());
                line.Clear();
            }
            // A word wider than the whole line is broken where it reaches the edge.
            string rest = word;
            while (rest.Length > 0 && WidthOf(rest) > width)
            {
                int fits = Math.Max(1, Fitting(rest, width, ""));
                _lines.Add(rest[..fits]);
                rest = rest[fits..];
            }
            line.Append(rest);
        }
        if (line.Length > 0)
        {
            _lines.Add(line.ToString());
        }
    }

    // A cut line carries the whole text in its tooltip (unless the owner gave it a tooltip of its own).
    private string Cut(string whole, int width)
    {
        if (WidthOf(whole) <= width)
        {
            ShowWholeInTooltip(null);
            return whole;
        }
        int fits = Fitting(whole, width, Ellipsis);
        ShowWholeInTooltip(whole);
        return whole[..fits] + Ellipsis;
    }

    private void ShowWholeInTooltip(string? whole)
    {
        if (Tooltip != null && !string.Equals(Tooltip, _cutTooltip, StringComparison.Ordinal))
        {
            return;
        }
        _cutTooltip = whole == null ? null : WidgetKit.Plain(whole);
        Tooltip = _cutTooltip;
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

    private float WidthOf(string part) => _font.MeasureString(part).X;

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
