using Corvaine.Game.Protocol;
using Corvaine.Game.Transport;

namespace Corvaine.Server;

public sealed partial class Server
{
    /// <summary>How much JSON text a player's mail list may take, so that it fits the login snapshot and the mail sync beside everything else they carry.</summary>
    public const int MailListBudgetBytes = TransportLimits.MaxMessageSize / 2;

    // At most the newest 200 rows are read for a player's list, however many the table holds.
    private const string PlayerMailsSql =
        "SELECT id, sender, getter, subject, message, items, deleted FROM mails WHERE getter=@getter ORDER BY id DESC LIMIT 200";

    // Whether a reply fits one transport frame. A larger one would be refused by the transport and never arrive,
    // so lists that outside players can grow (applicants, guild names, mails) are kept within it.
    private static bool FitsInFrame(NetMessageTypes code, string text) =>
        new NetworkMessage(code, text).ObjectToByteArray().Length <= TransportLimits.MaxMessageSize;
}
