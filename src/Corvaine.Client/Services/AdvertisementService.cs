using Corvaine.Client.Popups;
using Corvaine.Client.Localisation;

namespace Corvaine.Client.Services;

/// <summary>Rewarded and interstitial videos: a rewarded video that reports its reward sends the grant's request to the server.</summary>
/// <remarks>
/// The SDK's events must arrive on the client's main thread (the window posts them there): the handlers touch the
/// popup, the connection and the requests. The send time-out is raised to 60 seconds while a video plays, because
/// the app may be paused in the background meanwhile, and set back to 5 when it rewards or closes.
/// A failed load is retried after a delay that starts at one second and doubles up to five minutes (a successful load
/// resets it), so a network that is down is not asked again and again without pause; the player hears of it only when
/// they ask for a video that is not there. The window calls <see cref="Update"/> every frame to run the retries.
/// </remarks>
public sealed class AdvertisementService : IAdvertisementService
{
    private readonly IAdvertisingSdk _sdk;
    private readonly AdvertisementSettings _settings;
    private readonly Func<CorvaineClient?> _client;
    private readonly CGUIPopUp _popup;
    private readonly TermTable _terms;
    private readonly IAnalyticsService? _analytics;
    private readonly TimeProvider _time;
    private readonly Backoff _videoRetry = new();
    private readonly Backoff _interstitialRetry = new();

    /// <summary>The first delay before a failed load is tried again.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>The longest delay between two tries of a failed load.</summary>
    public static readonly TimeSpan LongestRetryDelay = TimeSpan.FromMinutes(5);

    /// <summary>Starts the service: initialises the SDK, subscribes the rewarded-video events and loads both kinds of video.</summary>
    /// <param name="client">The client whose requests the rewards send; read at each reward, as the client is made after the service.</param>
    /// <param name="time">The clock of the retry delays; the system clock when absent.</param>
    public AdvertisementService(IAdvertisingSdk sdk, AdvertisementSettings settings, Func<CorvaineClient?> client, CGUIPopUp popup, TermTable terms, IAnalyticsService? analytics,
        TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(popup);
        ArgumentNullException.ThrowIfNull(terms);
        _sdk = sdk;
        _settings = settings;
        _client = client;
        _popup = popup;
        _terms = terms;
        _analytics = analytics;
        _time = time ?? TimeProvider.System;

        sdk.Initialize(settings.applicationId);
        rewardBasedVideo = sdk.RewardedVideo;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        RequestRewardBasedVideo();
        RequestInterstitial();
    }

    /// <summary>The kind of the rewarded video last shown.</summary>
    public rewardedAdsTypes rewardedAdsType { get; private set; }

    /// <summary>The SDK's rewarded-video object.</summary>
    public IRewardedVideoAd rewardBasedVideo { get; }

    /// <summary>The interstitial of the last request.</summary>
    public IInterstitialAd? interstitial { get; private set; }

    /// <summary>The continuation of the interstitial last shown.</summary>
    public Action<bool>? callback { get; private set; }

    /// <inheritdoc />
    public void ShowRewardedAds(rewardedAdsTypes rewardedAdsType)
    {
        if (!rewardBasedVideo.IsLoaded)
        {
            // The player asked and there is nothing to show: now is the time to say so.
            _popup.ShowInfo(_terms.T("Info"), _terms.T("FailedToLoadAds"), "OK", _popup.Hide);
            return;
        }
        this.rewardedAdsType = rewardedAdsType;
        _client()?.ChangeTimeoutTime(60);
        rewardBasedVideo.Show();
    }

    /// <inheritdoc />
    public void ShowInterstitial(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.callback = callback;
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
        }
        else
        {
            callback(false);
        }
    }

    /// <summary>Loads the next rewarded video.</summary>
    public void RequestRewardBasedVideo() => rewardBasedVideo.Load(_settings.rewardedUnitId);

    /// <summary>Makes and loads a new interstitial.</summary>
    public void RequestInterstitial()
    {
        var next = _sdk.CreateInterstitial(_settings.interstitialUnitId);
        next.Loaded += HandleOnAdLoaded;
        next.FailedToLoad += HandleOnAdFailedToLoad;
        next.Closed += HandleOnAdClosed;
        interstitial = next;
        next.Load();
    }

    /// <summary>A rewarded video failed to load: try again after the growing delay.</summary>
    public void HandleRewardBasedVideoFailedToLoad() => _videoRetry.Failed(_time.GetUtcNow());

    /// <summary>Runs the retries that are due; a loaded video or interstitial resets its delay.</summary>
    public void Update()
    {
        var now = _time.GetUtcNow();
        if (rewardBasedVideo.IsLoaded)
        {
            _videoRetry.Succeeded();
        }
        else if (_videoRetry.Due(now))
        {
            RequestRewardBasedVideo();
        }
        if (interstitial is { IsLoaded: true })
        {
            _interstitialRetry.Succeeded();
        }
        else if (_interstitialRetry.Due(now))
        {
            RequestInterstitial();
        }
    }

    /// <summary>When the next try of a failed rewarded-video load is due, if one failed.</summary>
    public DateTimeOffset? NextVideoRetry => _videoRetry.NextTry;

    /// <summary>The viewer earned the reward: send the grant's request.</summary>
    public void HandleRewardBasedVideoRewarded()
    {
        var current = _client();
        current?.ChangeTimeoutTime(5);
        switch (rewardedAdsType)
        {
            case rewardedAdsTypes.freeMoney:
                current?.GetFreeMoneyRequest();
                break;
            case rewardedAdsTypes.freeEnergy:
                current?.GetFreeEnergyRequest();
                break;
            case rewardedAdsTypes.prison:
                current?.EscapeFromPrisonRequest();
                _analytics?.AddProgressionEvent(ProgressionStatus.Complete, "rewardedAdsPrison", 1);
                break;
        }
    }

    /// <summary>The video closed: the short time-out again, and the next video loads.</summary>
    public void HandleRewardBasedVideoClosed()
    {
        _client()?.ChangeTimeoutTime(5);
        RequestRewardBasedVideo();
    }

    /// <summary>An interstitial loaded; nothing to do.</summary>
    public void HandleOnAdLoaded()
    {
    }

    /// <summary>An interstitial failed to load: make the next one after the growing delay.</summary>
    public void HandleOnAdFailedToLoad() => _interstitialRetry.Failed(_time.GetUtcNow());

    /// <summary>An interstitial closed: the caller goes on, and the next one loads.</summary>
    public void HandleOnAdClosed()
    {
        callback?.Invoke(true);
        RequestInterstitial();
    }

    // One kind of load's retry: the delay doubles on every failure in a row, up to the longest, and a success resets it.
    private sealed class Backoff
    {
        private TimeSpan _delay = FirstRetryDelay;

        public DateTimeOffset? NextTry { get; private set; }

        public void Failed(DateTimeOffset now)
        {
            NextTry = now + _delay;
            _delay = _delay * 2 > LongestRetryDelay ? LongestRetryDelay : _delay * 2;
        }

        public void Succeeded()
        {
            _delay = FirstRetryDelay;
            NextTry = null;
        }

        public bool Due(DateTimeOffset now)
        {
            if (NextTry is { } next && next <= now)
            {
                NextTry = null;
                return true;
            }
            return false;
        }
    }
}
