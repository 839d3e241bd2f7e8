namespace Corvaine.GameServer.Storage;

/// <summary>The game server that holds a database's lease: its owner id, its address and the age of its last heartbeat.</summary>
public sealed record LeaseHolder(string Owner, string Address, TimeSpan Age);
