using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Testing;
using Corvaine.Testing.Clients;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Players behind one address (a shared network's one public address) all play: the per-address cap counts connections without a player only.</summary>
public sealed class SharedAddressTests
{
    [Fact]
    public async Task Forty_players_behind_one_address_all_log_in_and_play_while_strangers_from_it_stay_capped()
    {
        await using var server = await TestServer.StartAsync(configure: s => s.Transport = s.Transport with { MaxConnectionsPerAddress = 32 });
        var players = new List<TestClient>();
        try
        {
            for (int i = 0; i < 40; i++)
            {
                var client = await server.ConnectAsync();
                players.Add(client);
                await client.RegisterWithNameAsync($"shared{i}@example.com", $"Shared{i}");
            }
            foreach (var client in players)
            {
                await client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
            }
            Assert.Equal(40, await server.OnLoop(s => s.players.Count));

            // Connections without a player are still capped: 32 are admitted beside the 40 players, the next is closed.
            var strangers = new List<TestClient>();
            try
            {
                for (int i = 0; i < 32; i++)
                {
                    strangers.Add(await server.ConnectAsync());
                }
                await Assert.ThrowsAnyAsync<Exception>(server.ConnectAsync);
            }
            finally
            {
                foreach (var stranger in strangers)
                {
                    stranger.Dispose();
                }
            }
        }
        finally
        {
            foreach (var client in players)
            {
                client.Dispose();
            }
        }
    }
}
