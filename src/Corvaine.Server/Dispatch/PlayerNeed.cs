namespace Corvaine.GameServer.Dispatch;

/// <summary>Which connections a request acts for: one that holds a player, or one that holds none yet.</summary>
public enum PlayerNeed
{
    /// <summary>Every request but registration and login: a connection without a player gets nothing.</summary>
    Player,

    /// <summary>Registration and login: a connection that already holds a player gets nothing.</summary>
    NoPlayer,
}
