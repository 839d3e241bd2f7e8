using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    // The replies that fill the mirror's arena, guild and mail fields or replay the market rules; true when the code was one of them.
    private bool DispatchSharedRule(NetMessageTypes code, string? text)
    {
        switch (code)
        {
            case NetMessageTypes.SellSmugglingItemsSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().SellSmugglingItem(record.index, record.amount);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.BuySmugglingItemsSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().BuySmugglingItem(record.index, record.amount);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.BroadcastGuildData:
                {
                    var guild = Read<Guild>(text);
                    Mirror().guild = guild;
                    break;
                }
            case NetMessageTypes.SyncMails:
                {
                    // An empty or absent text means no mail: the list is emptied, never left absent.
                    var mails = string.IsNullOrEmpty(text) ? new List<Mail>() : ReadList<Mail>(text);
                    Mirror().mails = mails;
                    break;
                }
            case NetMessageTypes.GetItemsFromMailSucceed:
                {
                    var record = Read<MailInventory>(text);
                    var mirror = Mirror();
                    mirror.inventory = record.inventory ?? new List<ScriptableItemAndAmount>();
                    mirror.mails = record.mails ?? new List<Mail>();
                    popup.Hide();
                    break;
                }
            default:
                return false;
        }
        return true;
    }
}
