using System.Globalization;
using Corvaine.Client.Connection;
using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Shell;

/// <summary>Which of a character's mails are new: those stored after the newest one the character saw in the mail panel.</summary>
/// <remarks>
/// The database numbers mails upward, so one number per character, kept in the plain preferences store, marks every
/// mail up to it as seen; it survives a restart of the game.
/// </remarks>
public sealed class UnreadMail(IPreferences preferences)
{
    /// <summary>The prefix of the stored key; the character name follows it.</summary>
    public const string KeyPrefix = "mailSeenUpTo.";

    /// <summary>Whether the mirror holds a mail newer than the newest one seen.</summary>
    public bool Any(Player mirror)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        int seen = SeenUpTo(mirror.charName);
        return mirror.mails.Exists(mail => mail.id > seen);
    }

    /// <summary>Marks every mail of the mirror as seen.</summary>
    public void MarkSeen(Player mirror)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        if (mirror.mails.Count == 0)
        {
            return;
        }
        int newest = mirror.mails.Max(mail => mail.id);
        if (newest > SeenUpTo(mirror.charName))
        {
            preferences.SetString(KeyPrefix + mirror.charName, UIUtils.Decimal(newest));
        }
    }

    private int SeenUpTo(string charName) =>
        int.TryParse(preferences.GetString(KeyPrefix + charName), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) ? id : int.MinValue;
}
