using System.Globalization;
using System.Text;

namespace Corvaine.GameServer.Operations;

/// <summary>The text form of a field in the operator tables: control characters written as escapes, so that stored text cannot forge a row or a column.</summary>
public static class AdminText
{
    /// <summary>The field with "\" written as "\\", tab, line feed and carriage return as "\t", "\n", "\r", and every other control or separator character as "\u{XXXX}".</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(NeedsEscape))
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\':
                    escaped.Append(@"\\");
                    break;
                case '\t':
                    escaped.Append(@"\t");
                    break;
                case '\n':
                    escaped.Append(@"\n");
                    break;
                case '\r':
                    escaped.Append(@"\r");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        escaped.Append(@"\u{").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)).Append('}');
                    }
                    else
                    {
                        escaped.Append(c);
                    }
                    break;
            }
        }
        return escaped.ToString();
    }

    // Controls (C0, DEL, C1), line and paragraph separators, and the format characters that reorder text on a terminal.
    private static bool NeedsEscape(char c) =>
        c == '\\' || char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format;
}
