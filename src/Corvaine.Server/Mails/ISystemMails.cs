using Corvaine.Game.Rules;

namespace Corvaine.GameServer.Mails;

/// <summary>The mails the game itself writes to tell a player what another did: the mail service.</summary>
public interface ISystemMails
{
    /// <summary>Stores a system mail telling the receiver what another player did; it never carries attachments.</summary>
    void SaveSystemMail(string getter, string subject, string message);

    /// <summary>After a new mail to an online receiver: its fresh list at once (an offline one finds it at login).</summary>
    void RefreshMails(Player receiver);
}
