/*
 * Collects formatted log lines in memory so that tests can search them while other threads still
 * write.
 */
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Tests.Transport;

/// <summary>A logger that keeps every line with its level, readable from any thread.</summary>
internal sealed class ListLogger : ILogger
{
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            // Returns a copy made under the lock, so a caller can enumerate it while Log goes on
            // adding.
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (lines)
        {
            lines.Add((logLevel, formatter(state, exception)));
        }
    }

    /// <summary>
    /// Matches the level and the whole text exactly, not a part of it.
    /// </summary>
    public bool Has(LogLevel level, string text) => Lines.Contains((level, text));
}
