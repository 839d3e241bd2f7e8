/*
 * Drives AdvertisementService against hand-made fakes, so each test decides when an ad loads,
 * fails, pays out or closes. The constructor connects a ClientHarness over its recording transport
 * and then builds the service, which starts its first loads at once. Tests raise SDK events
 * through the Raise methods, move the fake clock and call Update, since retries happen there and
 * not on a timer. Results are read from the sent frames, the transport's send time-out, the popup
 * and the counters in the fakes. The last test covers AnalyticsService alone and needs none of
 * that shared state.
 */
using Corvaine.Client.Headless;
using Corvaine.Client.Services;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;

namespace Corvaine.Client.Tests.Services;

/// <summary>Rewarded videos and interstitials: which request a reward sends, the send time-out around a video, reloads and the failed-load popup.</summary>
public sealed class AdvertisementServiceTests : IDisposable
{
    private readonly ClientHarness _h = new();
    private readonly FakeSdk _sdk = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly AdvertisementService _ads;

    public AdvertisementServiceTests()
    {
        // The queued event only reaches the client during Update, so this pair has to run before a
        // test expects a connected client. Hiding the popup afterwards gives the popup assertions
        // a known starting point.
        _h.Transport.Enqueue(TransportEventKind.Connected);
        _h.Client.Update(TimeSpan.Zero);
        _h.Popup.Hide();
        // The service is built here with its own analytics recorder. The harness hands the client
        // a separate RecordingAdvertisement, so nothing the client does by itself reaches this
        // service.
        _ads = new AdvertisementService(_sdk, new AdvertisementSettings { applicationId = "app", rewardedUnitId = "rewarded", interstitialUnitId = "inter" },
            () => _h.Client, _h.Popup, _h.Terms, _analytics, _h.Time);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Start_up_initialises_the_sdk_and_loads_both_kinds()
    {
        Assert.Equal("app", _sdk.ApplicationId);
        Assert.Equal(["rewarded"], _sdk.Video.Loads);
        var interstitial = Assert.Single(_sdk.Interstitials);
        Assert.Equal(("inter", 1), (interstitial.UnitId, interstitial.Loads));
    }

    [Theory]
    [InlineData(rewardedAdsTypes.freeMoney, NetMessageTypes.GetFreeMoneyRequest)]
    [InlineData(rewardedAdsTypes.freeEnergy, NetMessageTypes.GetFreeEnergyRequest)]
    [InlineData(rewardedAdsTypes.prison, NetMessageTypes.EscapeFromPrisonRequest)]
    public void A_rewarded_video_sends_exactly_its_grant_with_the_long_time_out_only_while_it_plays(rewardedAdsTypes kind, NetMessageTypes request)
    {
        // The fake never changes IsLoaded on its own. It stays true after the show and the reload,
        // until a test sets it back.
        _sdk.Video.IsLoaded = true;
        _ads.ShowRewardedAds(kind);
        Assert.Equal((1, 60000), (_sdk.Video.Shows, _h.Client._netClient!.SendTimeoutMs));

        // The reward comes before the close, and the request must go out exactly once across both
        // events. The close then puts the time-out back from 60000 to 5000.
        _sdk.Video.RaiseRewarded();
        _sdk.Video.RaiseClosed();

        Assert.Equal([request], _h.Transport.Sent.Select(m => m.netMessageType));
        Assert.Equal(5000, _h.Client._netClient.SendTimeoutMs);
        // Only the prison reward reports a progression event. The other two kinds must leave the
        // count of that exact tuple at zero.
        Assert.Equal(kind == rewardedAdsTypes.prison ? 1 : 0, _analytics.Progressions.Count(p => p == (ProgressionStatus.Complete, "rewardedAdsPrison", 1)));
        // One load comes from start-up and the second from the close, so the next video is
        // requested without an Update.
        Assert.Equal(2, _sdk.Video.Loads.Count);
    }

    [Fact]
    public void A_free_energy_video_closed_before_its_reward_sends_nothing_and_restores_the_time_out()
    {
        _sdk.Video.IsLoaded = true;
        _ads.ShowRewardedAds(rewardedAdsTypes.freeEnergy);
        // Closed is raised with no Rewarded before it, so the close alone must restore 5000, the
        // value RecordingTransport starts with.
        _sdk.Video.RaiseClosed();
        Assert.Empty(_h.Transport.Frames);
        Assert.Equal(5000, _h.Client._netClient!.SendTimeoutMs);
    }

    [Fact]
    public void Asking_for_a_video_that_is_not_loaded_grants_nothing_keeps_the_time_out_and_says_so()
    {
        // IsLoaded is still false here although start-up called Load, because the fake only
        // records the request.
        _ads.ShowRewardedAds(rewardedAdsTypes.freeMoney);
        Assert.Equal((0, 5000), (_sdk.Video.Shows, _h.Client._netClient!.SendTimeoutMs));
        Assert.Empty(_h.Transport.Frames);
        // The harness's term table holds nothing but the language name, so texts appear as their
        // keys.
        Assert.Equal(("Info", "FailedToLoadAds", "OK"), (_h.Popup.Header, _h.Popup.Description, _h.Popup.YesButtonText));
        _h.Popup.YesButton.Click();
        Assert.False(_h.Popup.panelVisible);
    }

    [Fact]
    public void Failed_loads_retry_after_a_delay_doubling_to_five_minutes_without_a_popup_and_a_load_resets_it()
    {
        var waits = new List<TimeSpan>();
        // Eleven failures cover the nine doublings from 1 to 256 seconds and then two waits at the
        // limit, where 512 would otherwise follow 256.
        for (int failure = 0; failure < 11; failure++)
        {
            int loads = _sdk.Video.Loads.Count;
            _sdk.Video.RaiseFailedToLoad();
            var start = _h.Time.GetUtcNow();
            // An Update with no time passed must not load again. This separates a delayed retry
            // from an immediate one.
            _ads.Update();
            Assert.Equal(loads, _sdk.Video.Loads.Count);
            while (_sdk.Video.Loads.Count == loads)
            {
                // Quarter-second steps divide every expected delay evenly, so the measured wait is
                // exact: the first retry comes after four steps, the second after eight.
                _h.Time.Advance(TimeSpan.FromMilliseconds(250));
                _ads.Update();
            }
            waits.Add(_h.Time.GetUtcNow() - start);
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 128, 256, 300, 300], waits.Select(w => (int)w.TotalSeconds));
        Assert.False(_h.Popup.panelVisible);

        // A load that succeeds starts the delays again at one second.
        _sdk.Video.IsLoaded = true;
        // FakeVideo has no loaded event, so the service can notice the success only by reading
        // IsLoaded during this Update. Without the call, the next failure would still wait 300
        // seconds.
        _ads.Update();
        _sdk.Video.IsLoaded = false;
        _sdk.Video.RaiseFailedToLoad();
        Assert.Equal(_h.Time.GetUtcNow() + TimeSpan.FromSeconds(1), _ads.NextVideoRetry);
    }

    [Fact]
    public void An_interstitial_not_ready_answers_false_at_once_and_a_closed_one_answers_true_and_reloads()
    {
        var answers = new List<bool>();
        // The callback runs inside ShowInterstitial, so the answer is in the list as soon as the
        // call returns. FakeInterstitial has already raised Loaded by now, but IsLoaded is false
        // and that decides.
        _ads.ShowInterstitial(answers.Add);
        Assert.Equal([false], answers);
        Assert.Equal(0, _sdk.Interstitials[0].Shows);

        _sdk.Interstitials[0].RaiseFailedToLoad();
        // A failed interstitial is replaced by a new object rather than loaded again, and only
        // once the one-second delay has passed and Update runs.
        Assert.Single(_sdk.Interstitials);
        _h.Time.Advance(TimeSpan.FromSeconds(1));
        _ads.Update();
        Assert.Equal(2, _sdk.Interstitials.Count);
        _sdk.Interstitials[1].IsLoaded = true;
        _ads.ShowInterstitial(answers.Add);
        Assert.Equal(1, _sdk.Interstitials[1].Shows);
        // The true answer arrives on the close, not on the show. The third interstitial is created
        // in the same step, with no delay and no Update.
        _sdk.Interstitials[1].RaiseClosed();
        Assert.Equal([false, true], answers);
        Assert.Equal(3, _sdk.Interstitials.Count);
    }

    [Fact]
    public void The_analytics_service_initialises_once_and_passes_events_through()
    {
        var calls = new List<string>();
        var service = new AnalyticsService(new FakeAnalyticsSdk(calls));
        service.AddProgressionEvent(ProgressionStatus.Complete, "ArenaAttack", 1);
        service.AddDesignEvent("d", 1.5f);
        service.AddErrorEvent("warning", "m");
        // The fake writes all calls into one list, so this checks the order too: a single init
        // comes ahead of the first event.
        Assert.Equal(["init", "progression Complete ArenaAttack 1", "design d 1.5", "error warning m"], calls);
    }

    /// <summary>
    /// Hands out the same FakeVideo every time but a new FakeInterstitial per call, so
    /// Interstitials doubles as a history of creations, with the newest last.
    /// </summary>
    private sealed class FakeSdk : IAdvertisingSdk
    {
        public string? ApplicationId { get; private set; }

        public FakeVideo Video { get; } = new();

        public List<FakeInterstitial> Interstitials { get; } = new();

        public IRewardedVideoAd RewardedVideo => Video;

        public void Initialize(string applicationId) => ApplicationId = applicationId;

        public IInterstitialAd CreateInterstitial(string adUnitId)
        {
            var made = new FakeInterstitial(adUnitId);
            Interstitials.Add(made);
            return made;
        }
    }

    private sealed class FakeVideo : IRewardedVideoAd
    {
        public event Action? FailedToLoad;
        public event Action? Rewarded;
        public event Action? Closed;

        public bool IsLoaded { get; set; }

        public List<string> Loads { get; } = new();

        public int Shows { get; private set; }

        public void Load(string adUnitId) => Loads.Add(adUnitId);

        public void Show() => Shows++;

        public void RaiseFailedToLoad() => FailedToLoad?.Invoke();

        public void RaiseRewarded() => Rewarded?.Invoke();

        public void RaiseClosed() => Closed?.Invoke();
    }

    private sealed class FakeInterstitial(string unitId) : IInterstitialAd
    {
        public event Action? Loaded;
        public event Action? FailedToLoad;
        public event Action? Closed;

        public string UnitId { get; } = unitId;

        public bool IsLoaded { get; set; }

        public int Loads { get; private set; }

        public int Shows { get; private set; }

        /// <summary>
        /// Raises Loaded synchronously, while the caller is still inside Load, and leaves IsLoaded
        /// to the test. Handlers must be attached before Load to see the event.
        /// </summary>
        public void Load()
        {
            Loads++;
            Loaded?.Invoke();
        }

        public void Show() => Shows++;

        public void RaiseFailedToLoad() => FailedToLoad?.Invoke();

        public void RaiseClosed() => Closed?.Invoke();
    }

    private sealed class FakeAnalyticsSdk(List<string> calls) : IAnalyticsSdk
    {
        public void Initialize() => calls.Add("init");

        public void ProgressionEvent(ProgressionStatus status, string progression, int score) => calls.Add($"progression {status} {progression} {score}");

        /// <summary>
        /// Invariant formatting keeps the decimal point in "1.5" on machines whose culture writes a
        /// comma.
        /// </summary>
        public void DesignEvent(string eventName, float eventValue) => calls.Add(FormattableString.Invariant($"design {eventName} {eventValue}"));

        public void ErrorEvent(string severity, string message) => calls.Add($"error {severity} {message}");
    }
}
