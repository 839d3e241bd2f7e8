using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Messaging;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Announcements;

/// <summary>The <c>announcements</c> table: the cache of active announcements, refreshed by a timer and sent after every login.</summary>
public sealed class AnnouncementService(Storage.IDatabaseFront connection, MessageSender sender, ILogger log)
{
    // The active announcements, replaced wholesale by each refresh.
    private List<AnnouncementDatas> _announcementDatas = new();

    /// <summary>The number of active announcements in the cache.</summary>
    public int AnnouncementCount => _announcementDatas.Count;

    /// <summary>Sends the cached announcements to a player (code 120); done after every login and registration.</summary>
    public void SendAnnouncements(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        sender.Send(player, NetMessageTypes.GetAnnouncementsSucceed, WireJson.Write(_announcementDatas));
    }

    /// <summary>The active announcements in table order, read on the database given.</summary>
    public static List<AnnouncementDatas> Read(Storage.Database db) =>
        db.ExecuteReader("SELECT * FROM announcements WHERE active=@active", ("@active", 1))
            .Select(row => new AnnouncementDatas { id = (int)row[0], header = Text(row[1]), text = Text(row[2]), imageLink = Text(row[3]), clickLink = Text(row[4]) })
            .ToList();

    /// <summary>Reads the active announcements into the cache at once from the connection the caller owns; a failed read keeps the previous list.</summary>
    /// <remarks>For start-up, whose first logins must see them; later refreshes use <see cref="RefreshAnnouncements"/>.</remarks>
    public void RefreshAnnouncementsNow(Storage.Database db)
    {
        try
        {
            _announcementDatas = Read(db);
        }
        catch (Exception error)
        {
            ServerLog.AnnouncementsFailed(log, error, error.Message);
        }
    }

    /// <summary>Reads the active announcements through a front that waits (an operator command's), then puts them in the cache on the loop; a failed read keeps the previous list.</summary>
    /// <param name="front">The waiting thread's front.</param>
    /// <param name="onLoop">Runs the change of the cache on the loop and waits for it.</param>
    public void RefreshAnnouncementsNow(Storage.WaitingFront front, Action<Action> onLoop)
    {
        ArgumentNullException.ThrowIfNull(front);
        ArgumentNullException.ThrowIfNull(onLoop);
        List<AnnouncementDatas> announcements;
        try
        {
            announcements = front.Now(Read);
        }
        catch (Exception error)
        {
            ServerLog.AnnouncementsFailed(log, error, error.Message);
            return;
        }
        onLoop(() => _announcementDatas = announcements);
    }

    /// <summary>Reads the active announcements into the cache, through the database worker while one runs; a failed read keeps the previous list.</summary>
    public void RefreshAnnouncements() =>
        connection.Read(Read, announcements => _announcementDatas = announcements,
            error => ServerLog.AnnouncementsFailed(log, error, error.Message));

    private static string? Text(object value) => value is DBNull ? null : (string)value;
}
