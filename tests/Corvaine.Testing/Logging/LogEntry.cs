using Microsoft.Extensions.Logging;

namespace Corvaine.Testing.Logging;

/// <summary>One captured log line.</summary>
/// <param name="Category">The logger's category.</param>
/// <param name="Level">The line's level.</param>
/// <param name="Text">The formatted message, as a log sink writes it.</param>
/// <param name="Exception">The exception logged with the line, or null.</param>
/// <param name="Properties">The structured values of the line as "Name=value" pairs, space separated.</param>
public sealed record LogEntry(string Category, LogLevel Level, string Text, Exception? Exception, string Properties)
{
    /// <summary>The message, the exception's text and the structured values in one text, for checks that look past the message.</summary>
    public string Rendered => $"{Text} {Exception} {Properties}";
}
