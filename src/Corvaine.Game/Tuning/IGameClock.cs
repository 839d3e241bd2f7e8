namespace Corvaine.Game.Tuning;

/// <summary>The game clock every rule, timer and stored time reads.</summary>
public interface IGameClock
{
    /// <summary>The current game time in UTC.</summary>
    DateTime ServerTime { get; }
}
