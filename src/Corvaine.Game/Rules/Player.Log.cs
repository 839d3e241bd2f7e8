using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>Where the rules of this player write their faults; the wiring that creates the player sets it, silent otherwise.</summary>
    /// <remarks>Both sides log through it, so a rule replayed on the client's mirror reports the same faults as on the server.</remarks>
    public ILogger logger = NullLogger.Instance;
}
