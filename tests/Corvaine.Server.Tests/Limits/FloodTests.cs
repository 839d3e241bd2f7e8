using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Limits;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.Limits;

/// <summary>Floods from logged-in players over real TCP: the flooder is limited, everyone else keeps playing.</summary>
public sealed class FloodTests
{
    private static readonly RateLimitSettings Defaults = new();

    [Fact]
    public async Task A_chat_flood_leaves_the_readers_connected_and_the_flooder_limited()
    {
        var clock = TestServer.FakeClock();
        await using var server = await TestServer.StartAsync(time: clock);
        var readers = await Task.WhenAll(Enumerable.Range(0, 10).Select(async i =>
        {
            var reader = await server.ConnectAsync();
            await reader.RegisterWithNameAsync($"reader{i}@example.com", $"Reader{i}");
            return reader;
        }));
        using var flooder = await server.ConnectAsync();
        await flooder.RegisterWithNameAsync("flooder@example.com", "Flooder");

        var line = new NetworkMessage(NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { message = new string('x', 2000) })).ObjectToByteArray();
        // While the clock stands still the flooder has its burst; a second later, one second's lines more.
        foreach (int expected in new[] { Defaults.ChatBurst, Defaults.ChatPerSecond })
        {
            for (int i = 0; i < 300; i++)
            {
                flooder.SendRaw(line);
            }
            // The flooder's own lines come back to it too; its price list marks the end of its flood on the server.
            flooder.Send(NetMessageTypes.GetSmugglingItemsRequest, null);
            int echoed = (await CountBefore(flooder, NetMessageTypes.SendChatMessage, NetMessageTypes.GetSmugglingItemsSucceed)).counted;

            Assert.Equal(expected, echoed);
            foreach (var reader in readers)
            {
                reader.Send(NetMessageTypes.GetSmugglingItemsRequest, null);
                Assert.Equal(echoed, (await CountBefore(reader, NetMessageTypes.SendChatMessage, NetMessageTypes.GetSmugglingItemsSucceed)).counted);
            }
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal(11, await server.OnLoop(s => s.players.Count));
        Assert.Contains(server.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("over the Chat rate limit", StringComparison.Ordinal));
        foreach (var reader in readers)
        {
            reader.Dispose();
        }
    }

    [Fact]
    public async Task Ten_free_money_floods_leave_a_healthy_players_request_answered()
    {
        var clock = TestServer.FakeClock();
        await using var server = await TestServer.StartAsync(time: clock);
        var flooders = await Task.WhenAll(Enumerable.Range(0, 10).Select(async i =>
        {
            var flooder = await server.ConnectAsync();
            await flooder.RegisterWithNameAsync($"flooder{i}@example.com", $"Flooder{i}");
            return flooder;
        }));
        using var healthy = await server.ConnectAsync();
        await healthy.RegisterWithNameAsync("healthy@example.com", "Healthy");

        var claim = new NetworkMessage(NetMessageTypes.GetFreeMoneyRequest, null).ObjectToByteArray();
        foreach (var flooder in flooders)
        {
            for (int i = 0; i < 2000; i++)
            {
                flooder.SendRaw(claim);
            }
        }
        await healthy.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);

        foreach (var flooder in flooders)
        {
            flooder.Send(NetMessageTypes.GetSmugglingItemsRequest, null);
            var (answered, refused) = await CountBefore(flooder, NetMessageTypes.GetFreeMoneySucceed, NetMessageTypes.GetSmugglingItemsSucceed,
                NetMessageTypes.GetFreeMoneyFailed);
            // The clock stands still: the character name took one write of the burst, every claim beyond the rest got its refusal.
            Assert.Equal(Defaults.WritesBurst - 1, answered);
            Assert.Equal(2000, answered + refused);
            flooder.Dispose();
        }
    }

    // Counts the frames of one code, and of its refusal ("error") when given, that arrive before the frame that ends the count; any other code fails.
    private static async Task<(int counted, int refused)> CountBefore(TestClient client, NetMessageTypes counted, NetMessageTypes end,
        NetMessageTypes? refusal = null)
    {
        int count = 0;
        int refused = 0;
        while (true)
        {
            var message = await client.NextAsync();
            if (message.netMessageType == end)
            {
                return (count, refused);
            }
            if (refusal is { } code && message.netMessageType == code)
            {
                Assert.Equal("error", message.message);
                refused++;
                continue;
            }
            Assert.Equal(counted, message.netMessageType);
            count++;
        }
    }
}
