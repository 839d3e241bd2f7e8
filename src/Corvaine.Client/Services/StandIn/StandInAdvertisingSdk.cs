namespace Corvaine.Client.Services.StandIn;

/// <summary>The desktop's advertising SDK: videos are drawn by the game itself as a full-window countdown, loads take a moment and may be set to fail.</summary>
/// <remarks>
/// Everything happens on the main thread in <see cref="Update"/>, so the service's handlers run where the game state
/// lives. A real ad network would be a second implementation of <see cref="IAdvertisingSdk"/>.
/// </remarks>
public sealed class StandInAdvertisingSdk : IAdvertisingSdk
{
    private readonly StandInAdOptions _options;
    private readonly TimeProvider _time;
    private readonly List<(DateTimeOffset at, Action run)> _pending = new();
    private readonly StandInRewardedVideo _video;

    /// <summary>A stand-in SDK on <paramref name="time"/>.</summary>
    public StandInAdvertisingSdk(StandInAdOptions options, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(time);
        _options = options;
        _time = time;
        _video = new StandInRewardedVideo(this);
    }

    /// <summary>The application identifier the SDK was initialised with.</summary>
    public string applicationId { get; private set; } = "";

    /// <summary>The video on screen, if any.</summary>
    public StandInPlayback? Playing { get; private set; }

    /// <summary>The clock of the countdowns.</summary>
    public TimeProvider Time => _time;

    /// <inheritdoc />
    public IRewardedVideoAd RewardedVideo => _video;

    /// <inheritdoc />
    public void Initialize(string applicationId) => this.applicationId = applicationId ?? "";

    /// <inheritdoc />
    public IInterstitialAd CreateInterstitial(string adUnitId) => new StandInInterstitial(this);

    /// <summary>Completes the loads and ends the video whose time has come; called every frame on the main thread.</summary>
    public void Update()
    {
        var now = _time.GetUtcNow();
        if (Playing is { Ended: false } playing && playing.endsAt <= now)
        {
            playing.End(completed: true);
        }
        for (int i = 0; i < _pending.Count;)
        {
            if (_pending[i].at <= now)
            {
                var run = _pending[i].run;
                _pending.RemoveAt(i);
                run();
            }
            else
            {
                i++;
            }
        }
    }

    internal void Load(Action loaded, Action failed)
    {
        var at = _time.GetUtcNow() + TimeSpan.FromSeconds(_options.loadSeconds);
        _pending.Add((at, _options.failLoading ? failed : loaded));
    }

    internal bool Play(bool rewarded, Action<bool> ended)
    {
        if (Playing is { Ended: false })
        {
            return false;
        }
        var endsAt = _time.GetUtcNow() + TimeSpan.FromSeconds(_options.videoSeconds);
        Playing = new StandInPlayback(rewarded, endsAt, _options.videoSeconds, completed =>
        {
            Playing = null;
            ended(completed);
        });
        return true;
    }
}
