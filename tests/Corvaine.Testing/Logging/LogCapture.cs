using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Corvaine.Testing.Logging;

/// <summary>Keeps every line logged through it, from any thread: as a logger factory (each line with its category) or as one logger of the empty category.</summary>
public sealed class LogCapture : ILoggerFactory, ILogger
{
    private readonly ConcurrentQueue<LogEntry> _lines = new();

    /// <summary>Every line logged so far, in order.</summary>
    public IReadOnlyList<LogEntry> Lines => _lines.ToArray();

    /// <summary>Whether a line of this level and exact text was logged.</summary>
    public bool Has(LogLevel level, string text) => _lines.Any(l => l.Level == level && l.Text == text);

    /// <summary>Forgets the lines logged so far.</summary>
    public void Clear() => _lines.Clear();

    /// <inheritdoc />
    public ILogger CreateLogger(string categoryName) => new CapturedLogger(this, categoryName);

    /// <inheritdoc />
    public void AddProvider(ILoggerProvider provider)
    {
    }

    /// <inheritdoc />
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <inheritdoc />
    public bool IsEnabled(LogLevel logLevel) => true;

    /// <inheritdoc />
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Add("", logLevel, state, exception, formatter);

    /// <inheritdoc />
    public void Dispose()
    {
    }

    private void Add<TState>(string category, LogLevel level, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        var properties = state is IEnumerable<KeyValuePair<string, object?>> pairs
            ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}"))
            : "";
        _lines.Enqueue(new LogEntry(category, level, formatter(state, exception), exception, properties));
    }

    private sealed class CapturedLogger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Add(category, logLevel, state, exception, formatter);
    }
}
