using System.Globalization;
using System.Text;
using Corvaine.Client.Localisation;

namespace Corvaine.Client.Ui;

/// <summary>Figures that are only shown (never sent), with the thousands separator of the current language.</summary>
public static class FigureText
{
    /// <summary>The term holding the current language's thousands separator.</summary>
    public const string SeparatorKey = "figureGroupSeparator";

    /// <summary>The term holding the current language's decimal mark.</summary>
    public const string DecimalMarkKey = "figureDecimalMark";

    /// <summary><paramref name="value"/> in decimal with <paramref name="separator"/> between groups of three digits, a minus sign for negative ones.</summary>
    public static string Grouped(long value, string separator)
    {
        ArgumentNullException.ThrowIfNull(separator);
        string digits = value.ToString(CultureInfo.InvariantCulture);
        int start = value < 0 ? 1 : 0;
        var text = new StringBuilder(digits.Length + digits.Length / 3 * separator.Length);
        text.Append(digits, 0, start);
        for (int i = start; i < digits.Length; i++)
        {
            if (i > start && (digits.Length - i) % 3 == 0)
            {
                text.Append(separator);
            }
            text.Append(digits[i]);
        }
        return text.ToString();
    }

    /// <summary><paramref name="value"/> grouped with the separator of the current language of <paramref name="context"/>.</summary>
    public static string Grouped(UiContext context, long value)
    {
        ArgumentNullException.ThrowIfNull(context);
        return Grouped(context.terms, value);
    }

    /// <summary><paramref name="value"/> grouped with the separator of the current language of <paramref name="terms"/>.</summary>
    public static string Grouped(TermTable terms, long value)
    {
        return Grouped(value, Separator(terms));
    }

    /// <summary>The thousands separator of the current language of <paramref name="terms"/>; none for a language without the term.</summary>
    public static string Separator(TermTable terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        return Term(terms, SeparatorKey, "");
    }

    /// <summary>
    /// <paramref name="value"/> with up to six decimals (no trailing zeros), the whole part grouped by <paramref name="separator"/>
    /// and the fraction after <paramref name="decimalMark"/>; a value that rounds to a whole number shows no mark.
    /// </summary>
    public static string Fraction(double value, string separator, string decimalMark)
    {
        ArgumentNullException.ThrowIfNull(separator);
        ArgumentNullException.ThrowIfNull(decimalMark);
        if (!double.IsFinite(value))
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        // A value that rounds to zero is shown as "0", never "-0".
        double rounded = Math.Round(value, 6);
        string plain = (rounded == 0 ? 0d : rounded).ToString("0.######", CultureInfo.InvariantCulture);
        int mark = plain.IndexOf('.', StringComparison.Ordinal);
        string whole = mark < 0 ? plain : plain[..mark];
        string shown = whole.Length > 15 ? whole : Grouped(long.Parse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), separator);
        // "-0" stays "-0" from the format ("-0.5" rounds its whole part to zero), so the sign is kept from the text.
        if (whole.StartsWith('-') && !shown.StartsWith('-'))
        {
            shown = "-" + shown;
        }
        return mark < 0 ? shown : shown + decimalMark + plain[(mark + 1)..];
    }

    /// <summary><paramref name="value"/> as <see cref="Fraction(double, string, string)"/> in the current language of <paramref name="context"/>.</summary>
    public static string Fraction(UiContext context, double value)
    {
        ArgumentNullException.ThrowIfNull(context);
        return Fraction(value, Term(context.terms, SeparatorKey, ""), Term(context.terms, DecimalMarkKey, "."));
    }

    // A term table without the term gives the key back: such a language falls back to the plain form.
    private static string Term(TermTable terms, string key, string fallback)
    {
        string text = terms.T(key);
        return text == key ? fallback : text;
    }
}
