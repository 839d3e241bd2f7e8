namespace Corvaine.Client.Services;

/// <summary>Rewarded and interstitial videos; the real advertising SDK stands behind it.</summary>
public interface IAdvertisementService
{
    /// <summary>Plays a rewarded video of <paramref name="rewardedAdsType"/> when one is loaded; does nothing otherwise.</summary>
    void ShowRewardedAds(rewardedAdsTypes rewardedAdsType);

    /// <summary>Plays an interstitial and later calls <paramref name="callback"/> with true, or at once with false when none is ready.</summary>
    void ShowInterstitial(Action<bool> callback);
}
