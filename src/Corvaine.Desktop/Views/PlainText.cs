namespace Corvaine.Desktop.Views;

/// <summary>Text from players and operators (names, notices, messages) made safe to give a label or a tooltip.</summary>
/// <remarks>
/// Labels read commands that start with "/" (colour, spacing, pictures); a picture command without a picture source throws
/// while the frame is laid out, so a notice or a name holding one would stop the window. A doubled "/" is drawn as one
/// "/", so doubling each keeps the text exactly as the player typed it.
/// </remarks>
public static class PlainText
{
    /// <summary>The text with every "/" doubled; null gives the empty text.</summary>
    public static string Of(string? text) => (text ?? "").Replace("/", "//", StringComparison.Ordinal);
}
