namespace Corvaine.GameServer.Limits;

/// <summary>How many requests of each kind a player may send: a steady rate per second and a burst.</summary>
public sealed class RateLimitSettings
{
    /// <summary>The configuration section below "Server".</summary>
    public const string SectionName = "RateLimits";

    /// <summary>Chat lines per second.</summary>
    public int ChatPerSecond { get; set; } = 5;

    /// <summary>Chat lines sent at once.</summary>
    public int ChatBurst { get; set; } = 10;

    /// <summary>Requests that may write the database, per second.</summary>
    public int WritesPerSecond { get; set; } = 20;

    /// <summary>Requests that may write the database, sent at once.</summary>
    public int WritesBurst { get; set; } = 40;

    /// <summary>Ranking and list requests per second.</summary>
    public int ListsPerSecond { get; set; } = 2;

    /// <summary>Ranking and list requests sent at once.</summary>
    public int ListsBurst { get; set; } = 10;

    /// <summary>Seconds between two log lines about one player's refused requests of one kind.</summary>
    public int LogIntervalSeconds { get; set; } = 10;

    /// <summary>The steady rate and the burst of a kind.</summary>
    public (int perSecond, int burst) Of(RateLimitKind kind) => kind switch
    {
        RateLimitKind.Chat => (ChatPerSecond, ChatBurst),
        RateLimitKind.Write => (WritesPerSecond, WritesBurst),
        RateLimitKind.List => (ListsPerSecond, ListsBurst),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "The kind is not limited."),
    };
}
