using Corvaine.Client.Services;

namespace Corvaine.Client.Headless;

/// <summary>An advertising service without videos: it records each request; interstitials are never ready.</summary>
public sealed class RecordingAdvertisement : IAdvertisementService
{
    /// <summary>The kinds of the rewarded videos asked for, in order.</summary>
    public List<rewardedAdsTypes> RewardedRequests { get; } = new();

    /// <inheritdoc />
    public void ShowRewardedAds(rewardedAdsTypes rewardedAdsType) => RewardedRequests.Add(rewardedAdsType);

    /// <inheritdoc />
    public void ShowInterstitial(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(false);
    }
}
