namespace Corvaine.Client.Services;

/// <summary>The advertising SDK's identifiers, deployment settings (`Ads:ApplicationId`, `Ads:RewardedUnitId`, `Ads:InterstitialUnitId`).</summary>
public sealed class AdvertisementSettings
{
    /// <summary>The application identifier.</summary>
    public string applicationId = "";

    /// <summary>The ad unit of rewarded videos.</summary>
    public string rewardedUnitId = "";

    /// <summary>The ad unit of interstitials.</summary>
    public string interstitialUnitId = "";
}
