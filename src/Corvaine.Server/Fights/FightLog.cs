using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Fights;

/// <summary>The log lines of the fights between players; the win and loss lines are the rules' own (<see cref="Game.Rules.RulesLog"/>).</summary>
public static partial class FightLog
{
    /// <summary>The numbers of one theft: both ratios, both factors, both scores and the roll, each in its shortest invariant form.</summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "{A1} {A2} {S1} {S2} {T} {V} {R}")]
    public static partial void TheftScores(ILogger logger, string a1, string a2, string s1, string s2, string t, string v, string r);
}
