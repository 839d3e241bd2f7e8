namespace Corvaine.Client.Services;

/// <summary>The advertising SDK as the advertisement service uses it; the real SDK comes with the window.</summary>
public interface IAdvertisingSdk
{
    /// <summary>Initialises the SDK with the application identifier.</summary>
    void Initialize(string applicationId);

    /// <summary>The application's rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }

    /// <summary>A new interstitial for the ad unit.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);
}
