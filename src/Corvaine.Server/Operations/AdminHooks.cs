using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Operations;

/// <summary>What a running server offers the operator commands: the players it holds in memory and how to reach them.</summary>
/// <param name="FindHeld">The player object the server holds for an account id (logged in, or waiting for a retried save), or null.</param>
/// <param name="Changed">Tells a logged-in player's client its new state (a fresh snapshot).</param>
/// <param name="Disconnect">Closes every connection logged in to an account id.</param>
/// <param name="AnnouncementsChanged">Reads the active announcements again.</param>
public sealed record AdminHooks(Func<int, Player?> FindHeld, Action<Player> Changed, Action<int> Disconnect, Action AnnouncementsChanged)
{
    /// <summary>Runs work on the server's loop and gives its result: at once for a command that runs there, posted and waited for by one that runs beside it.</summary>
    /// <remarks>What touches the players the server holds (finding one, changing it, telling its client) goes through here.</remarks>
    public Func<Func<string?>, string?> OnLoop { get; init; } = work => work();

    /// <summary>Tells the server that a held player's character name changed from the one given, on the loop.</summary>
    public Action<Player, string> Renamed { get; init; } = (_, _) => { };

    /// <summary>The front of the server's loop: a held player changed in <see cref="OnLoop"/> is saved through it, with the loop's next commit.</summary>
    public Storage.IDatabaseFront? LoopFront { get; init; }
}
