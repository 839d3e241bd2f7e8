using System.Globalization;
using System.Text;

namespace Corvaine.Client.Ui;

/// <summary>Figures that are only shown (never sent), with the thousands separator of the current language.</summary>
public static class FigureText
{
    /// <summary>The term holding the current language's thousands separator.</summary>
    public const string SeparatorKey = "figureGroupSeparator";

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
        string separator = context.T(SeparatorKey);
        // A term table without the separator gives the key back: such a language groups nothing.
        return Grouped(value, separator == SeparatorKey ? "" : separator);
    }
}
