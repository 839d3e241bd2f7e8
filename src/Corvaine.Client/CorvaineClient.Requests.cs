using System.Globalization;
using Corvaine.Client.Requests;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    /// <summary>Registers an account when the form passes the checks the server repeats (code 0); else shows the first failure.</summary>
    /// <returns>Whether the registration passed the local checks and was sent.</returns>
    public bool RegisterRequest(string mail, string mail2, string password, string password2)
    {
        string? failure = RegistrationCheck.FirstFailure(mail, mail2, password, password2, _gameManager.minPasswordLenght, _services.isValidEmail);
        if (failure != null)
        {
            _popup.ShowInfo(T("Error"), T(failure), T("Retry"), _popup.Hide);
            return false;
        }
        Send(NetMessageTypes.RegisterRequest, WireJson.Write(new PlayerMailPassword
        {
            version = version,
            mail = mail,
            mail2 = mail2,
            password = password,
            password2 = password2,
        }));
        return true;
    }

    /// <summary>Logs in (code 10).</summary>
    public void LoginRequest(string mail, string password) =>
        Send(NetMessageTypes.LoginRequest, WireJson.Write(new PlayerMailPassword { version = version, mail = mail, password = password }));

    /// <summary>Sends a character name (code 20).</summary>
    public void SetCharnameRequest(string charname) => SendWithStatus(NetMessageTypes.SetCharnameRequest, charname, "Characteriscreating");

    /// <summary>Commits a crime against a target, when the character is ready to fight (code 40).</summary>
    public void CommitCrimeRequest(int enemyHash)
    {
        if (CanAttack())
        {
            SendWithStatus(NetMessageTypes.CommitCrimeRequest, Decimal(enemyHash), "CommitingCrime");
        }
    }

    /// <summary>Buys a property (code 50).</summary>
    public void BuyRealEstateRequest(int realEstateHash) => SendWithStatus(NetMessageTypes.BuyRealEstateRequest, Decimal(realEstateHash), "buyingRealEstate");

    /// <summary>Collects a property's income (code 60).</summary>
    public void GetIncomeRealEstateRequest(int realEstateHash) => SendWithStatus(NetMessageTypes.GetIncomeRealEstateRequest, Decimal(realEstateHash), "gettingIncomeRealEstate");

    /// <summary>Buys a business (code 70).</summary>
    public void BuyManagementRequest(int managementHash) => SendWithStatus(NetMessageTypes.BuyManagementRequest, Decimal(managementHash), "buyingManagement");

    /// <summary>Collects a business's income (code 80).</summary>
    public void GetIncomeManagementRequest(int managementHash) => SendWithStatus(NetMessageTypes.GetIncomeManagementRequest, Decimal(managementHash), "gettingIncomeManagement");

    /// <summary>Trains a stat, "STR" or "INT" (code 90).</summary>
    public void TrainRequest(string trainType) => SendWithStatus(NetMessageTypes.TrainRequest, trainType, "training");

    /// <summary>Offers a bribe to leave jail (code 100).</summary>
    public void GiveABribeRequest() => SendWithStatus(NetMessageTypes.GiveABribeRequest, "", "givingABribe");

    /// <summary>Escapes from jail after a rewarded video (code 105).</summary>
    public void EscapeFromPrisonRequest() => SendWithStatus(NetMessageTypes.EscapeFromPrisonRequest, "", "tryingEscape");

    /// <summary>Moves money between the hand and the bank (code 110).</summary>
    public void PutMoneyBank(bool fromBankToInventory, int money) =>
        SendWithStatus(NetMessageTypes.MoneyBankTransferRequest,
            WireJson.Write(new PlayerMoneyBankMoney { money = money, bankMoney = 0, fromBankToInventory = fromBankToInventory }), "PutingMoney");

    /// <summary>Swaps an inventory slot with an equipment slot (code 140).</summary>
    public void SwapItemRequest(int invNo, int eqNo) =>
        SendWithStatus(NetMessageTypes.SwapItemRequest, WireJson.Write(new SwapItemDatas { invNo = invNo, eqNo = eqNo }), "swappingItems");

    /// <summary>Buys an item of a shop category (code 150).</summary>
    public void BuyShopItemRequest(PlayerEquipmentTypes eqType, int index, int amount) =>
        SendWithStatus(NetMessageTypes.BuyShopItemRequest, WireJson.Write(new ShopItemDatas { eqType = eqType, index = index, amount = amount }), "swappingItems");

    /// <summary>Sells from an inventory slot (code 160).</summary>
    public void SellShopItemRequest(int index, int amount) =>
        SendWithStatus(NetMessageTypes.SellShopItemRequest, WireJson.Write(new ShopItemDatas { eqType = 0, index = index, amount = amount }), "swappingItems");

    /// <summary>Asks for a ranking page (codes 170, 180, 190, 200 for rank types 0 to 3); another rank type sends nothing but still waits.</summary>
    public void GetRankRequest(int rankType, int pageNo, int userPerPage) =>
        SendRank(rankType, new GetRankDatas { myRank = false, rankDataType = (RankDataTypes)rankType, pageNo = pageNo, userPerPage = userPerPage });

    /// <summary>Asks for the ranking page that holds the player.</summary>
    public void GetMyRankRequest(int rankType, int userPerPage) =>
        SendRank(rankType, new GetRankDatas { myRank = true, rankDataType = (RankDataTypes)rankType, pageNo = 0, userPerPage = userPerPage });

    /// <summary>Buys smuggled goods (code 320).</summary>
    public void BuySmugglingItemRequest(int index, int amount) =>
        SendWithStatus(NetMessageTypes.BuySmugglingItemsRequest, WireJson.Write(new ShopItemDatas { eqType = 0, index = index, amount = amount }), "buyingSmugglingItems");

    /// <summary>Sells smuggled goods (code 310).</summary>
    public void SellSmugglingItemRequest(int index, int amount) =>
        SendWithStatus(NetMessageTypes.SellSmugglingItemsRequest, WireJson.Write(new ShopItemDatas { eqType = 0, index = index, amount = amount }), "swappingItems");

    /// <summary>Sends a chat line built by the chat panel (code 350).</summary>
    public void SendChatMessage(ChatMessage chatMessage) =>
        Send(NetMessageTypes.SendChatMessage, WireJson.Write(chatMessage));

    /// <summary>Plays the next story mission, when the character is ready to fight (code 130).</summary>
    public void DoStoryRequest(int storyHash)
    {
        if (CanAttack())
        {
            SendWithStatus(NetMessageTypes.DoStoryRequest, Decimal(storyHash), "DoingStory");
        }
    }

    /// <summary>Attacks a player in the arena, when the character is ready to fight (code 330).</summary>
    public void ArenaAttackRequest(string enemyName)
    {
        if (CanAttack())
        {
            SendWithStatus(NetMessageTypes.ArenaAttackRequest, enemyName, "arenaAttacking");
        }
    }

    /// <summary>Asks for the arena's opponents (code 340).</summary>
    public void GetArenaListRequest() => SendWithStatus(NetMessageTypes.GetArenaListRequest, "", "gettingArenaList");

    /// <summary>Founds a guild (code 370).</summary>
    public void CreateGuildRequest(string guildName) => Send(NetMessageTypes.CreateGuildRequest, guildName);

    /// <summary>Leaves the guild (code 371).</summary>
    public void LeaveGuildRequest() => Send(NetMessageTypes.LeaveGuildRequest, "");

    /// <summary>Dissolves the guild (code 372).</summary>
    public void TerminateGuildRequest() => Send(NetMessageTypes.TerminateGuildRequest, "");

    /// <summary>Sets the guild's notice (code 373).</summary>
    public void SetGuildNoticeRequest(string notice) => Send(NetMessageTypes.SetGuildNoticeRequest, notice);

    /// <summary>Removes a member from the guild (code 374).</summary>
    public void KickFromGuildRequest(string member) => Send(NetMessageTypes.KickFromGuildRequest, member);

    /// <summary>Invites a player into the guild (code 375).</summary>
    public void InviteToGuildRequest(string member) => Send(NetMessageTypes.InviteToGuildRequest, member);

    /// <summary>Applies to join a guild (code 376).</summary>
    public void ApplyToGuildRequest(string guildName) => Send(NetMessageTypes.ApplyToGuildRequest, guildName);

    /// <summary>Raises a member's rank (code 377).</summary>
    public void PromoteMemberRequest(string member) => Send(NetMessageTypes.PromoteMemberRequest, member);

    /// <summary>Lowers a member's rank (code 378).</summary>
    public void DemoteMemberRequest(string member) => Send(NetMessageTypes.DemoteMemberRequest, member);

    /// <summary>Searches guild names to apply to (code 379).</summary>
    public void GetGuildNamesForApplyRequest(string guildName) => SendWithStatus(NetMessageTypes.GetGuildNamesForApplyRequest, guildName, "gettingGuildNamesForApplyRequest");

    /// <summary>Accepts a guild's invitation (code 381).</summary>
    public void AcceptGuildRequest(string guildName) => Send(NetMessageTypes.AcceptGuildRequest, guildName);

    /// <summary>Rejects a guild's invitation (code 382).</summary>
    public void RejectGuildRequest(string guildName) => Send(NetMessageTypes.RejectGuildRequest, guildName);

    /// <summary>Accepts a player's application (code 384).</summary>
    public void AcceptGuildApplyRequest(string appliedName) => Send(NetMessageTypes.AcceptGuildApplyRequest, appliedName);

    /// <summary>Rejects a player's application (code 385).</summary>
    public void RejectGuildApplyRequest(string appliedName) => Send(NetMessageTypes.RejectGuildApplyRequest, appliedName);

    /// <summary>Takes the items attached to the mail being read (code 401).</summary>
    /// <param name="readingMailId">The id of the mail open in the mail panel.</param>
    public void GetItemsFromMailRequest(int readingMailId) => SendWithStatus(NetMessageTypes.GetItemsFromMailRequest, Decimal(readingMailId), "gettingItemsFromMail");

    /// <summary>Asks for players to steal from (code 411).</summary>
    public void GetStealMoneyPlayersList() => SendWithStatus(NetMessageTypes.GetStealMoneyPlayersList, "", "gettingPlayerListForStealMoney");

    /// <summary>Steals money from a player, when the character is ready to fight (code 414).</summary>
    public void StealMoneyRequest(string enemyName)
    {
        if (CanAttack())
        {
            SendWithStatus(NetMessageTypes.StealMoneyRequest, enemyName, "stealingMoney");
        }
    }

    /// <summary>Claims free energy after a rewarded video (code 440).</summary>
    public void GetFreeEnergyRequest() => Send(NetMessageTypes.GetFreeEnergyRequest, "");

    /// <summary>Claims the last money gain again after a rewarded video (code 450).</summary>
    public void GetFreeMoneyRequest() => Send(NetMessageTypes.GetFreeMoneyRequest, "");

    /// <summary>Whether the character may fight; if not, shows what it lacks with a button that opens the panel to fix it.</summary>
    public bool CanAttack()
    {
        switch (CombatCheck.Evaluate(player))
        {
            case CombatReadiness.Ready:
                return true;
            case CombatReadiness.NeedsToEquip:
                _popup.ShowInfo(T("Info"), T("Youneedtoequip"), "OK", () =>
                {
                    _ui.OpenInventoryMenuPanel(true);
                    _popup.Hide();
                });
                return false;
            case CombatReadiness.NeedsToTrain:
                _popup.ShowInfo(T("Info"), T("Youneedtotrain"), "OK", () =>
                {
                    _ui.OpenShootingRangePanel(true);
                    _popup.Hide();
                });
                return false;
            case CombatReadiness.NeedsWeaponAndArmour:
                _popup.ShowInfo(T("Info"), T("Youneedweaponandarmors"), "OK", () =>
                {
                    _ui.OpenShopMenuPanel(true);
                    _popup.Hide();
                });
                return false;
            default:
                return false;
        }
    }

    private void SendRank(int rankType, GetRankDatas datas)
    {
        if (RankRequestCodes.For(rankType) is { } code)
        {
            Send(code, WireJson.Write(datas));
        }
        _popup.ShowStatus(T("Info"), T("gettingRankDatas"));
        _waitingSince = _gameManager.TimeProvider.GetUtcNow();
    }

    /// <summary>Asks for the server's own texts; a server that does not know the request leaves it unanswered.</summary>
    public void GetServerInfoRequest() => Send(NetMessageTypes.GetServerInfoRequest, "");

    /// <summary>Asks for the market's recent prices and the player's own trades; unanswered by a server that does not keep them.</summary>
    public void GetPriceHistoryRequest() => Send(NetMessageTypes.GetPriceHistoryRequest, "");

    /// <summary>Asks for the player's figures of the last days; unanswered by a server that does not keep them.</summary>
    public void GetDailyFiguresRequest() => Send(NetMessageTypes.GetDailyFiguresRequest, "");

    private void Send(NetMessageTypes code, string text) => SendData(new NetworkMessage(code, text));

    // The status popup comes after the hand-over, so a refusal by the transport still leaves it waiting for the reconnect question.
    private void SendWithStatus(NetMessageTypes code, string text, string statusKey)
    {
        Send(code, text);
        _popup.ShowStatus(T("Info"), T(statusKey));
        _waitingSince = _gameManager.TimeProvider.GetUtcNow();
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
