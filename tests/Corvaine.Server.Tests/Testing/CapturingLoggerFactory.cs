using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.Testing;

/// <summary>A logger factory that keeps every line written through it, with category and level, for assertions.</summary>
public sealed class CapturingLoggerFactory : ILoggerFactory
{
    /// <summary>Every line logged so far, in order.</summary>
    public ConcurrentQueue<LogLine> Lines { get; } = new();

    /// <inheritdoc />
    public ILogger CreateLogger(string categoryName) => new CapturingLogger(this, categoryName);

    /// <inheritdoc />
    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException();

    /// <inheritdoc />
    public void Dispose()
    {
    }

    /// <summary>One captured line: its category, level and the rendered message with any exception text.</summary>
    public sealed record LogLine(string Category, LogLevel Level, string Message);

    private sealed class CapturingLogger(CapturingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var properties = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}"))
                : "";
            owner.Lines.Enqueue(new LogLine(category, logLevel, $"{formatter(state, exception)} {exception} {properties}"));
        }
    }
}
