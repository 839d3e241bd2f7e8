namespace Corvaine.Client.Services.StandIn;

/// <summary>The stand-in SDK's rewarded video: played to its end it rewards, then closes; closed early it only closes.</summary>
public sealed class StandInRewardedVideo : IRewardedVideoAd
{
    private readonly StandInAdvertisingSdk _sdk;

    internal StandInRewardedVideo(StandInAdvertisingSdk sdk) => _sdk = sdk;

    /// <inheritdoc />
    public event Action? FailedToLoad;

    /// <inheritdoc />
    public event Action? Rewarded;

    /// <inheritdoc />
    public event Action? Closed;

    /// <inheritdoc />
    public bool IsLoaded { get; private set; }

    /// <inheritdoc />
    public void Load(string adUnitId)
    {
        if (IsLoaded)
        {
            return;
        }
        _sdk.Load(() => IsLoaded = true, () => FailedToLoad?.Invoke());
    }

    /// <inheritdoc />
    public void Show()
    {
        if (!IsLoaded)
        {
            return;
        }
        if (_sdk.Play(rewarded: true, completed =>
            {
                if (completed)
                {
                    Rewarded?.Invoke();
                }
                Closed?.Invoke();
            }))
        {
            IsLoaded = false;
        }
    }
}
