namespace Corvaine.Client.Services;

/// <summary>A pass-through to the analytics SDK.</summary>
public interface IAnalyticsService
{
    /// <summary>Sends a progression event.</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression, int score);

    /// <summary>Sends a design event.</summary>
    void AddDesignEvent(string eventName, float eventValue);

    /// <summary>Sends an error event.</summary>
    void AddErrorEvent(string severity, string message);
}
