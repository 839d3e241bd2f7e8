using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    // The replies whose handling runs the shared inventory, property and market rules on the mirror,
    // or fills the mirror's arena, guild and mail fields; true when the code was one of them.
    private bool DispatchSharedRule(NetMessageTypes code, string? text)
    {
        switch (code)
        {
            case NetMessageTypes.GetArenaListSucceed:
                {
                    var list = ReadList<ArenaListDatas>(text);
                    Mirror().arenaPlayerList = list;
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.BuyRealEstateSucceed: OnBuyRealEstateSucceed(text); break;
            case NetMessageTypes.GetIncomeRealEstateSucceed: OnGetIncomeRealEstateSucceed(text); break;
            case NetMessageTypes.BuyManagementSucceed: OnBuyManagementSucceed(text); break;
            case NetMessageTypes.GetIncomeManagementSucceed: OnGetIncomeManagementSucceed(text); break;
            case NetMessageTypes.SwapItemSucceed:
                {
                    var record = Read<SwapItemDatas>(text);
                    var mirror = Mirror();
                    popup.Hide();
                    mirror.SwapInventoryEquip(record.invNo, record.eqNo);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.BuyShopItemSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().BuyShopItem(record.eqType, record.index, record.amount);
                    popup.Hide();
                    break;
                }
            case NetMessageTypes.SellShopItemSucceed:
                {
                    var record = Read<ShopItemDatas>(text);
                    Mirror().SellShopItem(record.index, record.amount);
                    popup.Hide();
                    break;
                }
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

    private void OnBuyRealEstateSucceed(string? text)
    {
        var record = Read<PlayerRealEstateMoney>(text);
        var definition = Lookup(content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddRealEstate(new RealEstate(definition, gameManager.ServerTime, 0), 1);
        popup.Hide();
    }

    private void OnGetIncomeRealEstateSucceed(string? text)
    {
        var record = Read<PlayerRealEstateMoney>(text);
        var definition = Lookup(content.RealEstates, record.realEstateHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        int index = mirror.GetRealEstateIndexByName(definition.name);
        if (index != -1)
        {
            mirror.realEstates[index].lastCollectTime = gameManager.ServerTime;
        }
        popup.Hide();
    }

    private void OnBuyManagementSucceed(string? text)
    {
        var record = Read<PlayerManagementMoney>(text);
        var definition = Lookup(content.Managements, record.managementHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        mirror.AddManagement(new Management(definition, gameManager.ServerTime, 0), 1);
        popup.Hide();
    }

    private void OnGetIncomeManagementSucceed(string? text)
    {
        var record = Read<PlayerManagementMoney>(text);
        var definition = Lookup(content.Managements, record.managementHash);
        var mirror = Mirror();
        mirror.SetMoney(record.money);
        int index = mirror.GetManagementIndexByName(definition.name);
        if (index != -1)
        {
            mirror.managements[index].lastCollectTime = gameManager.ServerTime;
        }
        popup.Hide();
    }
}
