using System.Diagnostics;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Clients that flood requests delay only themselves: another player's request is answered within the flood, not after it.</summary>
public sealed class FloodFairnessTests
{
    [Fact]
    public async Task Ten_clients_flooding_free_money_claims_leave_a_player_s_request_answered_before_most_of_the_flood()
    {
        // The frame loop's order is under test, so every claim must reach it: the per-player write limit would drop most.
        await using var server = await TestServer.StartAsync(configure: s =>
        {
            s.RateLimits.WritesPerSecond = 1_000_000;
            s.RateLimits.WritesBurst = 1_000_000;
        });
        var flooders = new List<TestClient>();
        try
        {
            for (int i = 0; i < 10; i++)
            {
                var flooder = await server.ConnectAsync();
                flooders.Add(flooder);
                await flooder.RegisterWithNameAsync($"flood{i}@example.com", $"Flood{i}");
            }
            using var player = await server.ConnectAsync();
            await player.RegisterWithNameAsync("calm@example.com", "Calm");

            const int PerFlooder = 2000;
            // Each flooder's replies are stamped as they arrive, on a task of its own.
            var arrivals = flooders.Select(f => Task.Run(async () =>
            {
                var stamps = new List<long>();
                for (int n = 0; n < PerFlooder; n++)
                {
                    await f.ExpectAsync(NetMessageTypes.GetFreeMoneySucceed);
                    stamps.Add(Stopwatch.GetTimestamp());
                }
                return stamps;
            })).ToList();
            // A claim that pays nothing stores nothing and is cheap, so the server would keep up with the flood as it is
            // sent. The loop is held until every claim and the player's request are on their way, so that the flood waits
            // in the queues when the player asks.
            using var held = new ManualResetEventSlim();
            using var release = new ManualResetEventSlim();
            var holding = server.OnLoop(_ =>
            {
                held.Set();
                return release.Wait(TestClient.Deadline);
            });
            Assert.True(await Task.Run(() => held.Wait(TestClient.Deadline)), "the loop was not held");
            foreach (var flooder in flooders)
            {
                for (int n = 0; n < PerFlooder; n++)
                {
                    flooder.Send(NetMessageTypes.GetFreeMoneyRequest, null);
                }
            }
            var asking = player.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
            release.Set();
            Assert.True(await holding, "the loop was held past the deadline");
            await asking;
            long answered = Stopwatch.GetTimestamp();

            var stamps = (await Task.WhenAll(arrivals)).SelectMany(s => s).ToList();
            Assert.Equal(10 * PerFlooder, stamps.Count);
            int before = stamps.Count(s => s < answered);
            Assert.True(before < stamps.Count / 4, $"{before} of {stamps.Count} flood replies came before the player's answer");
        }
        finally
        {
            flooders.ForEach(f => f.Dispose());
        }
    }
}
