using Corvaine.Game.Randomness;
using Microsoft.Extensions.Logging;

namespace Corvaine.Game.Rules;

/// <summary>The services a server lends the rules that draw, log and count: its random source, its routine logger and its activity counters.</summary>
public interface IRuleServices
{
    /// <summary>The uniform random source of every draw the server's rules make (fights, rewards, jail, bribes).</summary>
    IRandomSource RandomSource { get; }

    /// <summary>The logger of the rules' routine lines: fight lines, and the outcomes that are logged at error level by design.</summary>
    ILogger RuleLog { get; }

    /// <summary>The activity statistics the rules add to.</summary>
    ServerCounters Counters { get; }
}
