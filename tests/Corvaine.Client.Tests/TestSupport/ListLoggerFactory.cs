/*
 * Collects log lines from every logger it creates into one queue, which tests read through Lines
 * or Has.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Tests.TestSupport;

/// <summary>A logger factory whose loggers keep every line, with its category and level.</summary>
public sealed class ListLoggerFactory : ILoggerFactory
{
    /// <summary>
    /// A concurrent queue, because loggers may be called from several threads while a test reads.
    /// </summary>
    private readonly ConcurrentQueue<(string category, LogLevel level, string message)> lines = new();

    /// <summary>
    /// Copies the queue on each read, so a list taken earlier does not grow.
    /// </summary>
    public IReadOnlyList<(string category, LogLevel level, string message)> Lines => lines.ToArray();

    /// <summary>
    /// The message must match in full, after formatting. The category is ignored.
    /// </summary>
    public bool Has(LogLevel level, string message) => Lines.Any(l => l.level == level && l.message == message);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<(string, LogLevel, string)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Formats at once and keeps only the text, so an exception shows up only if the formatter
        /// writes it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue((category, logLevel, formatter(state, exception)));
    }
}
