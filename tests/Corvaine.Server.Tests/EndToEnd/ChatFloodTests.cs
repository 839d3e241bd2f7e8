using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>A player flooding the local channel with long lines: every player that reads stays connected.</summary>
public sealed class ChatFloodTests
{
    [Fact]
    public async Task A_flood_of_long_local_lines_leaves_ten_reading_players_connected()
    {
        await using var server = await TestServer.StartAsync();
        var readers = new List<TestClient>();
        using var stop = new CancellationTokenSource();
        try
        {
            for (int i = 0; i < 10; i++)
            {
                var reader = await server.ConnectAsync();
                readers.Add(reader);
                await reader.RegisterWithNameAsync($"reader{i}@example.com", $"Reader{i}");
            }
            using var flooder = await server.ConnectAsync();
            await flooder.RegisterWithNameAsync("loud@example.com", "Loud");
            // Every reader takes what arrives for as long as the flood lasts, more slowly than the flood comes, as a
            // player on a slow line would: it reads on and must stay connected, missing lines rather than its place.
            var reading = readers.Select(r => Task.Run(async () =>
            {
                int lines = 0;
                while (!stop.IsCancellationRequested)
                {
                    if (lines % 5 == 4)
                    {
                        await Task.Delay(2);
                    }
                    var message = await r.NextAsync();
                    lines += message.netMessageType == NetMessageTypes.SendChatMessage ? 1 : 0;
                    if (message.netMessageType == NetMessageTypes.GetSmugglingItemsSucceed)
                    {
                        return lines;
                    }
                }
                return lines;
            })).ToList();
            // The flooder reads too (the local channel includes the sender) and counts the answers of its pacing requests.
            using var answered = new SemaphoreSlim(0);
            var flooderReading = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    if ((await flooder.NextAsync()).netMessageType == NetMessageTypes.GetSmugglingItemsSucceed)
                    {
                        answered.Release();
                    }
                }
            });

            // As fast as the flooder's own outgoing queue allows: 50 lines, then a request whose answer shows the server took them.
            var line = WireJson.Write(new ChatMessage { message = new string('x', 15_800) });
            for (int batch = 0; batch < 60; batch++)
            {
                for (int n = 0; n < 50; n++)
                {
                    flooder.Send(NetMessageTypes.SendChatMessage, line);
                }
                flooder.Send(NetMessageTypes.GetSmugglingItemsRequest, null);
                Assert.True(await answered.WaitAsync(TestClient.Deadline), "the flooder's request was not answered");
            }

            Assert.Equal(11, await server.OnLoop(s => s.players.Count));
            Assert.DoesNotContain(server.Log.Lines, l => l.Text.Contains("the peer does not read", StringComparison.Ordinal));
            // The readers are still served: each one's own request is answered behind the lines it still has to read.
            readers.ForEach(r => r.Send(NetMessageTypes.GetSmugglingItemsRequest, null));
            var counts = await Task.WhenAll(reading).WaitAsync(TestClient.Deadline * 3);
            Assert.All(counts, c => Assert.InRange(c, 1, 3000));
        }
        finally
        {
            await stop.CancelAsync();
            readers.ForEach(r => r.Dispose());
        }
    }
}
