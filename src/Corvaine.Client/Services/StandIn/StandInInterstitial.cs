/*
 * Imitates a full-screen ad by passing callbacks to the SDK, whose Update later completes the load
 * as either Loaded or FailedToLoad.
 */
namespace Corvaine.Client.Services.StandIn;

/// <summary>The stand-in SDK's interstitial: the same countdown without a reward.</summary>
public sealed class StandInInterstitial : IInterstitialAd
{
    private readonly StandInAdvertisingSdk _sdk;

    internal StandInInterstitial(StandInAdvertisingSdk sdk) => _sdk = sdk;

    /// <inheritdoc />
    public event Action? Loaded;

    /// <inheritdoc />
    public event Action? FailedToLoad;

    /// <inheritdoc />
    public event Action? Closed;

    /// <inheritdoc />
    public bool IsLoaded { get; private set; }

    /// <inheritdoc />
    public void Load() => _sdk.Load(() =>
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }, () => FailedToLoad?.Invoke());

    /// <inheritdoc />
    public void Show()
    {
        // Play refuses while another video is on screen, and the ad then stays loaded; once shown,
        // it needs another Load.
        if (IsLoaded && _sdk.Play(rewarded: false, _ => Closed?.Invoke()))
        {
            IsLoaded = false;
        }
    }
}
