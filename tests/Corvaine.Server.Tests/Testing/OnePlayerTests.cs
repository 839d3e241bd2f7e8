using Corvaine.Game.Tuning;

namespace Corvaine.GameServer.Tests.Testing;

/// <summary>The common start of an end-to-end test class: a fresh server, its database open, and one character registered over one connection.</summary>
public abstract class OnePlayerTests : IAsyncLifetime
{
    private readonly string _mail;
    private readonly string _name;
    private readonly Action<GameManager>? _tune;

    /// <param name="mail">The account the character registers with.</param>
    /// <param name="name">The character's name.</param>
    /// <param name="tune">Tunes the server's game manager before it starts.</param>
    protected OnePlayerTests(string mail, string name, Action<GameManager>? tune = null)
    {
        _mail = mail;
        _name = name;
        _tune = tune;
    }

    /// <summary>The running server, on its own database.</summary>
    protected TestServer Server { get; private set; } = null!;

    /// <summary>The connection the character registered on.</summary>
    protected TestClient Client { get; private set; } = null!;

    /// <summary>A connection of the test's own into the server's database, to read what was stored.</summary>
    protected Corvaine.GameServer.Storage.Database Db { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await TestServer.StartAsync(tune: _tune);
        Db = Server.Database.Open();
        Client = await Server.ConnectAsync();
        await Client.RegisterWithNameAsync(_mail, _name);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        Db.Dispose();
        await Server.DisposeAsync();
    }
}
