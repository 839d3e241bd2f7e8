namespace Corvaine.Client.Services;

/// <summary>One interstitial of the advertising SDK; a new one is made for every request.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised when it has loaded.</summary>
    event Action? Loaded;

    /// <summary>Raised when loading failed.</summary>
    event Action? FailedToLoad;

    /// <summary>Raised when it closed after being shown.</summary>
    event Action? Closed;

    /// <summary>Whether it is loaded and ready to show.</summary>
    bool IsLoaded { get; }

    /// <summary>Starts loading.</summary>
    void Load();

    /// <summary>Shows it.</summary>
    void Show();
}
