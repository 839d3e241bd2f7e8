namespace Corvaine.Client.Services;

/// <summary>A thin pass-through to the analytics SDK, initialised once when it starts.</summary>
public sealed class AnalyticsService : IAnalyticsService
{
    private readonly IAnalyticsSdk _sdk;

    /// <summary>Starts the service and initialises the SDK.</summary>
    public AnalyticsService(IAnalyticsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        sdk.Initialize();
    }

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression, int score) => _sdk.ProgressionEvent(status, progression, score);

    /// <inheritdoc />
    public void AddDesignEvent(string eventName, float eventValue) => _sdk.DesignEvent(eventName, eventValue);

    /// <inheritdoc />
    public void AddErrorEvent(string severity, string message) => _sdk.ErrorEvent(severity, message);
}
