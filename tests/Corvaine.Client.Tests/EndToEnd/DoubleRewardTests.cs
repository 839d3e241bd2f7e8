/*
 * Follows one won crime from the fight to its doubled reward, with a real server, a headless
 * player and an advertising service on a fake clock. The test first rigs the server's character
 * until a crime is won, and keeps the money gained. It then checks the offer on the win popup, and
 * sends the reward request through a second service whose video runs on simulated time. Money is
 * compared on the client's mirror and on the server, since the two hold separate copies.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Services;
using Corvaine.Client.Services.StandIn;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Accounts;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Client.Tests.EndToEnd;

/// <summary>The double reward after a won crime, through the stand-in advertising SDK, against the real server on loopback.</summary>
public sealed class DoubleRewardTests : IDisposable
{
    private readonly ShippedServer _server = new();
    private readonly HeadlessPlayer _bot;

    public DoubleRewardTests()
    {
        _bot = new HeadlessPlayer(new ClientSettings { ipAdress = "127.0.0.1", port = _server.Port, version = 1 },
            _server.Content, _server.Terms, ShippedServer.Tuned(runsServer: false), GameUtils.IsValidEmail);
    }

    public void Dispose()
    {
        // The player goes first, so its connection closes while the server still runs.
        _bot.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_won_crime_pays_the_ratio_of_its_money_once_after_the_video_and_the_client_keeps_the_servers_money()
    {
        _bot.Connect();
        string mail = "double" + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        BotSession.Play(_bot, mail, "secret-1", "Doubler");
        var mirror = _bot.Mirror!;
        var target = _server.Content.Enemies.Definitions.First(e => e.rank <= mirror.lastSucceedStoryNo);

        // The crime is won for sure and may be committed at once: the server's character is made far stronger.
        int won = 0;
        // A reply may still be a loss, so up to ten tries are allowed; the loop ends at the first
        // gain above zero.
        for (int attempt = 0; attempt < 10 && won == 0; attempt++)
        {
            _server.OnLoop(s =>
            {
                var player = s.players.Values.Single(p => p.charName == "Doubler");
                player._strength = 100_000;
                player._intelligence = 100_000;
                player.curHealth = player.health;
                player.lastAttackTime = DateTime.MinValue;
                return 0;
            });
            // The edit on the server does not reach the mirror, so its cooldown and health are
            // reset here as well.
            mirror.lastAttackTime = DateTime.MinValue;
            mirror.curHealth = mirror.health;
            // Read anew for each try, so that won holds the gain of the winning crime alone.
            int before = mirror.money;
            var reply = _bot.Await(() => _bot.Client.CommitCrimeRequest(target.name.GetStableHashCode()),
                NetMessageTypes.CommitCrimeSucceed, NetMessageTypes.CommitCrimeFailed, NetMessageTypes.TryCommitCrimeFailed);
            if (reply == NetMessageTypes.CommitCrimeSucceed)
            {
                won = mirror.money - before;
            }
        }
        Assert.True(won > 0, "a crime was won");

        // The win offers the double reward; its button asks the advertising service for a free-money video.
        Assert.Equal(_server.Terms.T("ShowAdsAndEarn2x"), _bot.WinLose.YesButtonText);
        // This click is merely recorded by the bot's own advertising object; no video plays and no
        // money moves yet.
        _bot.WinLose.YesButton.Click();
        Assert.Equal([rewardedAdsTypes.freeMoney], _bot.Ads.RewardedRequests);

        // The same request through the real service and the desktop's stand-in SDK, played to its end.
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        var sdk = new StandInAdvertisingSdk(new StandInAdOptions { loadSeconds = 1, videoSeconds = 5 }, time);
        var ads = new AdvertisementService(sdk, new AdvertisementSettings(), () => _bot.Client, _bot.Popup, _server.Terms, null, time);
        void Run(double seconds)
        {
            // Steps of a quarter second: Run(1.5) makes six, enough for the one-second load, and
            // Run(6) outlasts the five-second video. The SDK is updated before the service, so the
            // service sees the SDK's state of the same step.
            for (double passed = 0; passed < seconds; passed += 0.25)
            {
                time.Advance(TimeSpan.FromSeconds(0.25));
                sdk.Update();
                ads.Update();
            }
        }
        Run(1.5);
        int beforeReward = mirror.money;
        Assert.Equal(NetMessageTypes.GetFreeMoneySucceed, _bot.Await(() =>
        {
            ads.ShowRewardedAds(rewardedAdsTypes.freeMoney);
            Run(6);
        }, NetMessageTypes.GetFreeMoneySucceed, NetMessageTypes.GetFreeMoneyFailed));

        int ratio = ShippedServer.Tuned(runsServer: true).freeMoneyRatio;
        // The crime's own money was paid before beforeReward was read. With a ratio of 2 and 120
        // won, the rise checked here would be 240.
        Assert.Equal(ratio * won, mirror.money - beforeReward);
        Assert.Equal(mirror.money, _server.OnLoop(s => s.players.Values.Single(p => p.charName == "Doubler").money));

        // A second video pays nothing more: the win was doubled once.
        Run(1.5);
        int afterReward = mirror.money;
        // The reply code is not asserted, because what counts is that neither copy of the money
        // changes.
        _bot.Await(() =>
        {
            ads.ShowRewardedAds(rewardedAdsTypes.freeMoney);
            Run(6);
        }, NetMessageTypes.GetFreeMoneySucceed, NetMessageTypes.GetFreeMoneyFailed);
        Assert.Equal(afterReward, mirror.money);
        Assert.Equal(mirror.money, _server.OnLoop(s => s.players.Values.Single(p => p.charName == "Doubler").money));
    }
}
