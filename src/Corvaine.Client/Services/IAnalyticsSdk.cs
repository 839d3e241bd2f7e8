namespace Corvaine.Client.Services;

/// <summary>The analytics SDK as the analytics service uses it; the real SDK comes with the window.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Initialises the SDK once.</summary>
    void Initialize();

    /// <summary>Sends a progression event.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression, int score);

    /// <summary>Sends a design event.</summary>
    void DesignEvent(string eventName, float eventValue);

    /// <summary>Sends an error event.</summary>
    void ErrorEvent(string severity, string message);
}
