using Corvaine.Game.Transport;

namespace Corvaine.Benchmarks;

/// <summary>Transport settings for load runs: every load client comes from 127.0.0.1, so the per-address cap is lifted.</summary>
internal static class LoopbackLoadOptions
{
    /// <summary>The default settings with no per-address cap and, for servers that never log a player in, no login time-out.</summary>
    public static TransportOptions Server { get; } = TransportOptions.Default with
    {
        MaxConnectionsPerAddress = int.MaxValue,
        LoginTimeout = TimeSpan.Zero,
    };
}
