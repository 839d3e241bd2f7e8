using Corvaine.Game.Payloads;

namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>On the client, the announcements last received at login.</summary>
    public List<AnnouncementDatas> announcements = new();
}
