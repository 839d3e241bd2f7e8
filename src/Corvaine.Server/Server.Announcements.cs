using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Payloads;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    // The active announcements, replaced wholesale by each refresh.
    private List<AnnouncementDatas> _announcementDatas = new();

    /// <summary>The number of active announcements in the cache.</summary>
    public int AnnouncementCount => _announcementDatas.Count;

    /// <summary>Sends the cached announcements to a player (code 120); done after every login and registration.</summary>
    public void SendAnnouncements(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.GetAnnouncementsSucceed, WireJson.Write(_announcementDatas));
    }

    /// <summary>The active announcements in table order.</summary>
    public List<AnnouncementDatas> GetAnnouncements() =>
        connection.ExecuteReader("SELECT * FROM announcements WHERE active=@active", ("@active", 1))
            .Select(row => new AnnouncementDatas { id = (int)row[0], header = Text(row[1]), text = Text(row[2]), imageLink = Text(row[3]), clickLink = Text(row[4]) })
            .ToList();

    // A failed read keeps the previous list; the timer goes on.
    private void RefreshAnnouncements()
    {
        try
        {
            _announcementDatas = GetAnnouncements();
        }
        catch (Exception error)
        {
            _log.LogError(error, "Reading the announcements failed; the previous list stays: {Error}", error.Message);
        }
    }

    private static string? Text(object value) => value is DBNull ? null : (string)value;
}
