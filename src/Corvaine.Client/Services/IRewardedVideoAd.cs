namespace Corvaine.Client.Services;

/// <summary>The advertising SDK's rewarded-video object, one per application.</summary>
public interface IRewardedVideoAd
{
    /// <summary>Raised when a load failed.</summary>
    event Action? FailedToLoad;

    /// <summary>Raised when the viewer earned the reward.</summary>
    event Action? Rewarded;

    /// <summary>Raised when the video closed, rewarded or not.</summary>
    event Action? Closed;

    /// <summary>Whether a video is loaded and ready to show.</summary>
    bool IsLoaded { get; }

    /// <summary>Loads the next video of the ad unit.</summary>
    void Load(string adUnitId);

    /// <summary>Shows the loaded video.</summary>
    void Show();
}
