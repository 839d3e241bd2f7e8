namespace Corvaine.GameServer;

/// <summary>Logger categories of the server, so that an operator can filter the routine lines the game logs at error level.</summary>
public static class ServerLog
{
    /// <summary>The category of the server's own events: start-up, connections, failures of one request.</summary>
    public const string Category = "Corvaine.Server.Server";

    /// <summary>The category of routine lines logged at error level by design: "Server Started..." and every received code name.</summary>
    public const string RoutineCategory = "Corvaine.Server.Routine";
}
