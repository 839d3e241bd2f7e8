using Corvaine.Client.Services;
using Corvaine.Client.Services.StandIn;
using Microsoft.Extensions.Configuration;

namespace Corvaine.Desktop;

/// <summary>The <c>Client:Ads</c> and <c>Client:Analytics</c> sections: rewarded videos and the analytics file.</summary>
public sealed class AdSettings
{
    /// <summary>Whether rewarded videos are offered (`Client:Ads:Enabled`).</summary>
    public bool adsEnabled = true;

    /// <summary>The stand-in's video length and failing loads (`Client:Ads:VideoSeconds`, `:FailLoading`).</summary>
    public StandInAdOptions standIn = new();

    /// <summary>The advertising SDK's identifiers (`Client:Ads:ApplicationId`, `:RewardedUnitId`, `:InterstitialUnitId`).</summary>
    public AdvertisementSettings identifiers = new();

    /// <summary>Whether analytics events are written (`Client:Analytics:Enabled`).</summary>
    public bool analyticsEnabled = true;

    /// <summary>The analytics file (`Client:Analytics:File`); null for analytics.jsonl in the data folder.</summary>
    public string? analyticsFile;

    /// <summary>Reads both sections; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A switch is not true or false, the provider is not the stand-in, or the video length is out of range.</exception>
    public static AdSettings FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var ads = configuration.GetSection("Client:Ads");
        var analytics = configuration.GetSection("Client:Analytics");
        var settings = new AdSettings
        {
            adsEnabled = Switch(ads, "Enabled", true),
            analyticsEnabled = Switch(analytics, "Enabled", true),
            analyticsFile = analytics["File"],
        };
        // The stand-in is the only provider the desktop has; a real network would be a second implementation of the SDK interface.
        string provider = ads["Provider"] ?? "standin";
        if (!string.Equals(provider, "standin", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException("Client:Ads:Provider must be 'standin', not '" + provider + "'.");
        }
        settings.standIn.failLoading = Switch(ads, "FailLoading", false);
        if (ads["VideoSeconds"] is { } seconds
            && (!double.TryParse(seconds, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out settings.standIn.videoSeconds)
                || !(settings.standIn.videoSeconds is >= 0 and <= 600)))
        {
            throw new FormatException("Client:Ads:VideoSeconds must be a number of seconds from 0 to 600, not '" + seconds + "'.");
        }
        settings.identifiers.applicationId = ads["ApplicationId"] ?? "corvaine-desktop";
        settings.identifiers.rewardedUnitId = ads["RewardedUnitId"] ?? "rewarded";
        settings.identifiers.interstitialUnitId = ads["InterstitialUnitId"] ?? "interstitial";
        return settings;
    }

    private static bool Switch(IConfigurationSection section, string key, bool fallback)
    {
        string? text = section[key];
        if (text == null)
        {
            return fallback;
        }
        return bool.TryParse(text, out bool value) ? value : throw new FormatException(section.Path + ":" + key + " must be true or false, not '" + text + "'.");
    }
}
