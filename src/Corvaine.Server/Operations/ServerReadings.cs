using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Operations;

/// <summary>The values of a running server that its metrics read when they are collected.</summary>
/// <param name="Connections">Open client connections.</param>
/// <param name="LoggedIn">Players logged in.</param>
/// <param name="PasswordChecksQueued">Password checks whose hashing has not finished.</param>
/// <param name="Counters">The activity counters.</param>
public sealed record ServerReadings(int Connections, int LoggedIn, int PasswordChecksQueued, ServerCounters Counters);
