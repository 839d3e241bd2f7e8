/*
 * Runs two VIP scenarios against a running server with one registered player. Each test sets the
 * level on the live player through OnPlayer, then checks what reaches the users row and, in one
 * case, the snapshot of a second login. Both disconnect and wait for the player list to empty
 * before querying, because the logout is what saves the player.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>VIP levels on a running server: a grant replaces the level held, reaches the row and the next login, and the frame update ends it.</summary>
public sealed class BuffVipTests : IAsyncLifetime
{
    private const string Name = "Patron";
    private TestServer _server = null!;
    private TestClient _client = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _client = await _server.ConnectAsync();
        await _client.RegisterWithNameAsync("patron@example.com", Name);
    }

    public async Task DisposeAsync()
    {
        // The frame update test has already disposed this client, so Dispose has to tolerate a
        // second call.
        _client.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_granted_level_is_stored_at_logout_and_comes_back_with_the_login_snapshot()
    {
        // Seven days, replacing a level that had thirty left.
        var end = await _server.OnPlayer(Name, p =>
        {
            p.vip = new VIP(TestContent.Gold, p.gameManager.ServerTime.AddDays(30));
            TestContent.Gold.Apply(p);
            return p.vip.vipTimeEnd - p.gameManager.ServerTime;
        });
        // Adding to the old level would leave about 37 days and keeping it about 30, so only a
        // replacement lands in this range. The minute of slack covers server time passing between
        // Apply and the subtraction.
        Assert.InRange(end, TimeSpan.FromDays(7) - TimeSpan.FromMinutes(1), TimeSpan.FromDays(7));

        _client.Dispose();
        await _server.WaitUntil(s => s.players.Count == 0, "the player was saved and removed");
        using (var db = _server.Database.Open())
        {
            Assert.Equal(TestContent.Gold.name.GetStableHashCode(), db.ExecuteScalar("SELECT VIP FROM users WHERE charName=@name", ("@name", Name)));
        }

        // Stored in the field again so that DisposeAsync closes this second connection.
        _client = await _server.ConnectAsync();
        var snapshot = await _client.LoginAsync("patron@example.com");
        Assert.Equal(TestContent.Gold.name.GetStableHashCode(), snapshot.vip);
    }

    [Fact]
    public async Task The_server_frame_update_ends_a_level_and_the_stored_row_loses_it()
    {
        await _server.OnPlayer(Name, p =>
        {
            TestContent.Gold.Apply(p);
            // Has to follow Apply, which sets an end seven days away that the wait below could not
            // outlast.
            p.vip.vipTimeEnd = p.gameManager.ServerTime.AddMilliseconds(200);
            return 0;
        });

        await _server.WaitUntil(s => s.players.Values.Single().vip.hash == 0, "the level ended");

        _client.Dispose();
        await _server.WaitUntil(s => s.players.Count == 0, "the player was saved and removed");
        using var db = _server.Database.Open();
        Assert.Equal(0, db.ExecuteScalar("SELECT VIP FROM users WHERE charName=@name", ("@name", Name)));
    }
}
