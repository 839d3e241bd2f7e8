using Corvaine.Client.Services;

namespace Corvaine.Client.Headless;

/// <summary>An analytics service that keeps the events instead of sending them.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>Progression events as (status, name, score), in order.</summary>
    public List<(ProgressionStatus status, string progression, int score)> Progressions { get; } = new();

    /// <summary>Design events as (name, value), in order.</summary>
    public List<(string eventName, float eventValue)> Designs { get; } = new();

    /// <summary>Error events as (severity, message), in order.</summary>
    public List<(string severity, string message)> Errors { get; } = new();

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression, int score) => Progressions.Add((status, progression, score));

    /// <inheritdoc />
    public void AddDesignEvent(string eventName, float eventValue) => Designs.Add((eventName, eventValue));

    /// <inheritdoc />
    public void AddErrorEvent(string severity, string message) => Errors.Add((severity, message));
}
