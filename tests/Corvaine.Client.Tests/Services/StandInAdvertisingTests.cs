/*
 * Plays AdvertisementService against the StandInAdvertisingSdk, where loads and videos take
 * simulated time. Start builds the pair on the harness's fake clock, and Run moves that clock in
 * small steps, updating the SDK and then the service. Tests place their checks before and after
 * the known moments: a load takes 1 second and a video 5. Frames, time-out, popup and analytics
 * show the outcome.
 */
using Corvaine.Client.Headless;
using Corvaine.Client.Services;
using Corvaine.Client.Services.StandIn;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;

namespace Corvaine.Client.Tests.Services;

/// <summary>The rewarded-video grants played through the desktop's stand-in SDK: its load delay, countdown, close button and failing network.</summary>
public sealed class StandInAdvertisingTests : IDisposable
{
    private readonly ClientHarness _h = new();
    private readonly RecordingAnalytics _analytics = new();

    public StandInAdvertisingTests()
    {
        _h.Transport.Enqueue(TransportEventKind.Connected);
        _h.Client.Update(TimeSpan.Zero);
        _h.Popup.Hide();
    }

    public void Dispose() => _h.Dispose();

    private (AdvertisementService ads, StandInAdvertisingSdk sdk) Start(bool failLoading = false)
    {
        // These two lengths set every span used below: 1.5 seconds is enough for a load, and 4.5
        // seconds stops just short of a video's end.
        var sdk = new StandInAdvertisingSdk(new StandInAdOptions { loadSeconds = 1, videoSeconds = 5, failLoading = failLoading }, _h.Time);
        var ads = new AdvertisementService(sdk, new AdvertisementSettings { applicationId = "desk", rewardedUnitId = "r", interstitialUnitId = "i" },
            () => _h.Client, _h.Popup, _h.Terms, _analytics, _h.Time);
        return (ads, sdk);
    }

    private void Run(AdvertisementService ads, StandInAdvertisingSdk sdk, TimeSpan span)
    {
        // Steps are whole, so a span that is no multiple of 100 ms is rounded up: 250 ms runs
        // three steps. The SDK updates first so that the service sees its events in the same step.
        for (var passed = TimeSpan.Zero; passed < span; passed += TimeSpan.FromMilliseconds(100))
        {
            _h.Time.Advance(TimeSpan.FromMilliseconds(100));
            sdk.Update();
            ads.Update();
        }
    }

    [Fact]
    public void A_free_energy_video_closed_before_its_reward_sends_nothing_and_sets_the_time_out_back()
    {
        var (ads, sdk) = Start();
        Run(ads, sdk, TimeSpan.FromSeconds(1.5));
        Assert.True(sdk.RewardedVideo.IsLoaded);

        ads.ShowRewardedAds(rewardedAdsTypes.freeEnergy);
        Assert.Equal(60000, _h.Client._netClient!.SendTimeoutMs);
        Run(ads, sdk, TimeSpan.FromSeconds(2));
        Assert.NotNull(sdk.Playing);
        // Closed about 2 seconds into a 5-second video, before the reward is due.
        sdk.Playing!.Close();

        // Runs well past the moment the video would have ended, so a reward still pending after
        // the close would show up as a frame.
        Run(ads, sdk, TimeSpan.FromSeconds(10));
        Assert.Empty(_h.Transport.Frames);
        Assert.Equal(5000, _h.Client._netClient.SendTimeoutMs);
        Assert.Null(sdk.Playing);
    }

    [Fact]
    public void A_prison_video_played_to_its_end_sends_one_escape_and_one_event()
    {
        var (ads, sdk) = Start();
        Run(ads, sdk, TimeSpan.FromSeconds(1.5));
        ads.ShowRewardedAds(rewardedAdsTypes.prison);
        // Half a second before the end nothing may have been sent. This shows the grant waits for
        // the reward and not for the start.
        Run(ads, sdk, TimeSpan.FromSeconds(4.5));
        Assert.Empty(_h.Transport.Frames);

        // Ten seconds hold the last half second of the video, its close and the one-second load of
        // the next one.
        Run(ads, sdk, TimeSpan.FromSeconds(10));
        Assert.Equal([NetMessageTypes.EscapeFromPrisonRequest], _h.Transport.Sent.Select(m => m.netMessageType));
        Assert.Equal([(ProgressionStatus.Complete, "rewardedAdsPrison", 1)], _analytics.Progressions);
        Assert.Equal(5000, _h.Client._netClient!.SendTimeoutMs);
        // The next video loads after the close, ready for the next offer.
        Assert.True(sdk.RewardedVideo.IsLoaded);
    }

    [Fact]
    public void An_interstitial_before_any_loaded_answers_false_at_once_and_one_played_answers_true()
    {
        var (ads, sdk) = Start();
        var answers = new List<bool>();
        ads.ShowInterstitial(answers.Add);
        Assert.Equal([false], answers);
        Assert.Null(sdk.Playing);

        Run(ads, sdk, TimeSpan.FromSeconds(1.5));
        ads.ShowInterstitial(answers.Add);
        // Playing is used for both kinds of ad, and this flag tells an interstitial from a
        // rewarded video.
        Assert.False(sdk.Playing!.rewarded);
        Run(ads, sdk, TimeSpan.FromSeconds(6));
        Assert.Equal([false, true], answers);
        Assert.Empty(_h.Transport.Frames);
    }

    [Fact]
    public void A_failing_network_is_retried_with_the_growing_delay_and_told_once_only_when_asked()
    {
        var (ads, sdk) = Start(failLoading: true);
        int popups = 0;
        var loadTimes = new List<double>();
        // Start has already issued the first load, at this same clock time, so the first failure
        // is due at 1 second.
        var start = _h.Time.GetUtcNow();
        ((StandInRewardedVideo)sdk.RewardedVideo).FailedToLoad += () => loadTimes.Add((_h.Time.GetUtcNow() - start).TotalSeconds);
        // 400 steps make 40 seconds. That takes in the sixth failure at 37 and stops before the
        // next try at 69, which follows a 32-second delay.
        for (int step = 0; step < 400; step++)
        {
            bool shown = _h.Popup.panelVisible;
            Run(ads, sdk, TimeSpan.FromMilliseconds(100));
            // Counts only the change from hidden to visible, so a popup that stays open counts
            // once.
            if (!shown && _h.Popup.panelVisible)
            {
                popups++;
            }
        }
        // Loads fail one second after each try; tries follow after 1, 2, 4, 8 and 16 seconds.
        Assert.Equal([1, 3, 6, 11, 20, 37], loadTimes.Select(t => (int)Math.Round(t)));
        Assert.Equal(0, popups);

        ads.ShowRewardedAds(rewardedAdsTypes.freeEnergy);
        Assert.Equal(("Info", "FailedToLoadAds"), (_h.Popup.Header, _h.Popup.Description));
        Assert.Empty(_h.Transport.Frames);
    }
}
