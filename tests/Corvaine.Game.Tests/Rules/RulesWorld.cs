using Corvaine.Game.Content;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Time.Testing;

namespace Corvaine.Game.Tests.Rules;

/// <summary>The set-up the rule worlds share: a clock at a fixed UTC time, a game manager, a content set, recording sides and one player.</summary>
internal abstract class RulesWorld
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 30, 0, TimeSpan.Zero);

    /// <param name="content">The content the player plays with.</param>
    /// <param name="withServer">Whether the game manager runs the server side and the player reports to a recording server.</param>
    /// <param name="withClient">Whether the player plays its effects on a recording client.</param>
    /// <param name="configure">Tunes the game manager before the player is made, since the player reads it when built.</param>
    /// <param name="parts">The parts of the recording server the player is given; all of them when null.</param>
    protected RulesWorld(ContentSet content, bool withServer, bool withClient, Action<GameManager>? configure = null,
        Func<RecordingServer, ServerParts>? parts = null)
    {
        Clock = new FakeTimeProvider(Start);
        GameManager = new GameManager(Clock, runsServer: withServer);
        configure?.Invoke(GameManager);
        Content = content;
        Server = withServer ? new RecordingServer() : null;
        Client = withClient ? new RecordingClient() : null;
        Player = Server != null && parts != null
            ? new Player(GameManager, Content, parts(Server), Client)
            : new Player(GameManager, Content, Server, Client);
    }

    public FakeTimeProvider Clock { get; }
    public GameManager GameManager { get; }
    public ContentSet Content { get; }
    public RecordingServer? Server { get; }
    public RecordingClient? Client { get; }
    public Player Player { get; }
}
