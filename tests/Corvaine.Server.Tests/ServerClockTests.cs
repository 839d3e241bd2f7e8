using Corvaine.Game.Randomness;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.GameServer.Tests;

/// <summary>A server runs on one clock: its loop's timers and its game times cannot drift apart.</summary>
public sealed class ServerClockTests
{
    [Fact]
    public void A_loop_and_a_game_manager_on_different_clocks_make_no_server()
    {
        using var loop = new FrameLoop(new FakeTimeProvider(), NullLogger.Instance);
        var gameManager = new GameManager(new FakeTimeProvider(), runsServer: true);

        Assert.Throws<ArgumentException>(() =>
            new Server(new ServerSettings { Port = 0 }, gameManager, TestContent.Create(), loop, new SeededRandomSource(1), NullLoggerFactory.Instance));
    }
}
