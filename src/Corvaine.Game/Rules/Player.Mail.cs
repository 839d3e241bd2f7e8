using Corvaine.Game.Payloads;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The player's mails as last loaded, in the order the database returned them.</summary>
    public List<Mail> mails = new();
}
