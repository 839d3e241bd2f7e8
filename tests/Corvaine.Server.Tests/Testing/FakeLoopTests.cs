using Microsoft.Extensions.Time.Testing;

namespace Corvaine.GameServer.Tests.Testing;

/// <summary>The common start of an end-to-end test class that drives the server's timers: a fresh server on a fake loop clock, its database open.</summary>
public abstract class FakeLoopTests : IAsyncLifetime
{
    /// <summary>The server's clock; nothing timed happens until a test advances it.</summary>
    protected FakeTimeProvider Time { get; } = TestServer.FakeClock();

    /// <summary>The running server, on its own database.</summary>
    protected TestServer Server { get; private set; } = null!;

    /// <summary>A connection of the test's own into the server's database, to read what was stored.</summary>
    protected Corvaine.GameServer.Storage.Database Db { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await TestServer.StartAsync(time: Time);
        Db = Server.Database.Open();
    }

    public async Task DisposeAsync()
    {
        Db.Dispose();
        await Server.DisposeAsync();
    }
}
