using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Fights;

/// <summary>The log lines of the fights between players; the win and loss lines are the rules' own (<see cref="Game.Rules.RulesLog"/>).</summary>
public static partial class FightLog
{
    /// <summary>The numbers of one theft: both ratios, both factors, both scores and the roll, each in its shortest invariant form.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{A1} {A2} {S1} {S2} {T} {V} {R}")]
    public static partial void TheftScores(ILogger logger, string a1, string a2, string s1, string s2, string t, string v, string r);

    /// <summary>An offline target's row could not be read; the fight is refused as if there were no such character.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "The row of a fight's target could not be read: {Error}")]
    public static partial void TargetReadFailed(ILogger logger, Exception exception, string error);
}
