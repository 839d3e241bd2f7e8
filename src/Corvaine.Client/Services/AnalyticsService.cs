namespace Corvaine.Client.Services;

/// <summary>A thin pass-through to the analytics SDK, initialised once when it starts.</summary>
public sealed class AnalyticsService : IAnalyticsService
{
    private readonly IAnalyticsSdk sdk;

    /// <summary>Starts the service and initialises the SDK.</summary>
    public AnalyticsService(IAnalyticsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        this.sdk = sdk;
        sdk.Initialize();
    }

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression, int score) => sdk.ProgressionEvent(status, progression, score);

    /// <inheritdoc />
    public void AddDesignEvent(string eventName, float eventValue) => sdk.DesignEvent(eventName, eventValue);

    /// <inheritdoc />
    public void AddErrorEvent(string severity, string message) => sdk.ErrorEvent(severity, message);
}
