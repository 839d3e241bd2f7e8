namespace Corvaine.Game.Protocol;

/// <summary>The message code carried by every envelope; requests have a base code, their results base + 1 to base + 3.</summary>
/// <remarks>Each code is marked with the way it travels (<see cref="ToServerAttribute"/>, <see cref="ToClientAttribute"/>, both for a chat line), read by <see cref="NetMessageDirections"/>.</remarks>
public enum NetMessageTypes
{
    [ToServer] RegisterRequest = 0,
    [ToClient] RegisterSucceed = 1,
    [ToClient] RegisterFailed = 2,

    [ToServer] LoginRequest = 10,
    [ToClient] LoginSucceed = 11,
    [ToClient] LoginFailed = 12,

    [ToServer] SetCharnameRequest = 20,
    [ToClient] SetCharnameSucceed = 21,
    [ToClient] SetCharnameFailed = 22,

    [ToClient] SyncHealth = 30,
    [ToClient] SyncMoney = 31,

    [ToServer] CommitCrimeRequest = 40,
    [ToClient] CommitCrimeSucceed = 41,
    [ToClient] CommitCrimeFailed = 42,
    [ToClient] TryCommitCrimeFailed = 43,

    [ToServer] BuyRealEstateRequest = 50,
    [ToClient] BuyRealEstateSucceed = 51,
    [ToClient] BuyRealEstateFailed = 52,
    [ToClient] TryBuyRealEstateFailed = 53,

    [ToServer] GetIncomeRealEstateRequest = 60,
    [ToClient] GetIncomeRealEstateSucceed = 61,
    [ToClient] GetIncomeRealEstateFailed = 62,
    [ToClient] TryGetIncomeRealEstateFailed = 63,

    [ToServer] BuyManagementRequest = 70,
    [ToClient] BuyManagementSucceed = 71,
    [ToClient] BuyManagementFailed = 72,
    [ToClient] TryBuyManagementFailed = 73,

    [ToServer] GetIncomeManagementRequest = 80,
    [ToClient] GetIncomeManagementSucceed = 81,
    [ToClient] GetIncomeManagementFailed = 82,
    [ToClient] TryGetIncomeManagementFailed = 83,

    [ToServer] TrainRequest = 90,
    [ToClient] TrainSucceed = 91,
    [ToClient] TrainFailed = 92,
    [ToClient] TryTrainFailed = 93,

    [ToServer] GiveABribeRequest = 100,
    [ToClient] GiveABribeSucceed = 101,
    [ToClient] GiveABribeFailed = 102,
    [ToClient] TryGiveABribeFailed = 103,

    [ToServer] EscapeFromPrisonRequest = 105,
    [ToClient] EscapeFromPrisonSucceed = 106,
    [ToClient] EscapeFromPrisonFailed = 107,
    [ToClient] TryEscapeFromPrisonFailed = 108,

    [ToServer] MoneyBankTransferRequest = 110,
    [ToClient] MoneyBankTransferSucceed = 111,
    [ToClient] MoneyBankTransferFailed = 112,
    [ToClient] TryMoneyBankTransferFailed = 113,

    [ToClient] GetAnnouncementsSucceed = 120,
    [ToClient] GetAnnouncementsFailed = 121,

    [ToServer] DoStoryRequest = 130,
    [ToClient] DoStorySucceed = 131,
    [ToClient] DoStoryFailed = 132,
    [ToClient] TryDoStoryFailed = 133,

    [ToServer] SwapItemRequest = 140,
    [ToClient] SwapItemSucceed = 141,
    [ToClient] SwapItemFailed = 142,
    [ToClient] TrySwapItemFailed = 143,

    [ToServer] BuyShopItemRequest = 150,
    [ToClient] BuyShopItemSucceed = 151,
    [ToClient] BuyShopItemFailed = 152,
    [ToClient] TryBuyShopItemFailed = 153,

    [ToServer] SellShopItemRequest = 160,
    [ToClient] SellShopItemSucceed = 161,
    [ToClient] SellShopItemFailed = 162,
    [ToClient] TrySellShopItemFailed = 163,

    [ToServer] GetRankCrimePointsRequest = 170,
    [ToClient] GetRankCrimePointsSucceed = 171,
    [ToClient] GetRankCrimePointsFailed = 172,

    [ToServer] GetRankMoneyRequest = 180,
    [ToClient] GetRankMoneySucceed = 181,
    [ToClient] GetRankMoneyFailed = 182,

    [ToServer] GetRankTotalPvEKillRequest = 190,
    [ToClient] GetRankTotalPvEKillSucceed = 191,
    [ToClient] GetRankTotalPvEKillFailed = 192,

    [ToServer] GetRankTotalPvEDeathRequest = 200,
    [ToClient] GetRankTotalPvEDeathSucceed = 201,
    [ToClient] GetRankTotalPvEDeathFailed = 202,

    [ToServer] GetSmugglingItemsRequest = 300,
    [ToClient] GetSmugglingItemsSucceed = 301,
    [ToClient] GetSmugglingItemsFailed = 302,

    [ToServer] SellSmugglingItemsRequest = 310,
    [ToClient] SellSmugglingItemsSucceed = 311,
    [ToClient] SellSmugglingItemsFailed = 312,
    [ToClient] TrySellSmugglingItemsFailed = 313,

    [ToServer] BuySmugglingItemsRequest = 320,
    [ToClient] BuySmugglingItemsSucceed = 321,
    [ToClient] BuySmugglingItemsFailed = 322,
    [ToClient] TryBuySmugglingItemsFailed = 323,

    [ToServer] ArenaAttackRequest = 330,
    [ToClient] ArenaAttackSucceed = 331,
    [ToClient] ArenaAttackFailed = 332,
    [ToClient] TryArenaAttackFailed = 333,

    [ToServer] GetArenaListRequest = 340,
    [ToClient] GetArenaListSucceed = 341,
    [ToClient] GetArenaListFailed = 342,

    [ToServer, ToClient] SendChatMessage = 350,

    [ToClient] SetServerTime = 360,

    [ToServer] CreateGuildRequest = 370,
    [ToServer] LeaveGuildRequest = 371,
    [ToServer] TerminateGuildRequest = 372,
    [ToServer] SetGuildNoticeRequest = 373,
    [ToServer] KickFromGuildRequest = 374,
    [ToServer] InviteToGuildRequest = 375,
    [ToServer] ApplyToGuildRequest = 376,
    [ToServer] PromoteMemberRequest = 377,
    [ToServer] DemoteMemberRequest = 378,
    [ToServer] GetGuildNamesForApplyRequest = 379,
    [ToClient] BroadcastGuildData = 380,
    [ToServer] AcceptGuildRequest = 381,
    [ToServer] RejectGuildRequest = 382,
    [ToClient] SetInvitedGuilds = 383,
    [ToServer] AcceptGuildApplyRequest = 384,
    [ToServer] RejectGuildApplyRequest = 385,
    [ToClient] SendGuildNamesForApplyRequest = 386,

    [ToClient] SyncMails = 400,
    [ToServer] GetItemsFromMailRequest = 401,
    [ToClient] GetItemsFromMailSucceed = 402,
    [ToClient] GetItemsFromMailFailed = 403,

    [ToServer] GetStealMoneyPlayersList = 411,
    [ToClient] GetStealMoneyPlayersListSucceed = 412,
    [ToClient] GetStealMoneyPlayersListFailed = 413,
    [ToServer] StealMoneyRequest = 414,
    [ToClient] StealMoneySucceed = 415,
    [ToClient] StealMoneyFailed = 416,
    [ToClient] TryStealMoneyFailed = 417,

    [ToServer] GetFreeEnergyRequest = 440,
    [ToClient] GetFreeEnergySucceed = 441,
    [ToClient] GetFreeEnergyFailed = 442,

    [ToServer] GetFreeMoneyRequest = 450,
    [ToClient] GetFreeMoneySucceed = 451,
    [ToClient] GetFreeMoneyFailed = 452,

    // Beyond the table the game started with: a server that does not know a code ignores it, and the client then
    // simply goes without what it asked for.

    /// <summary>Asks for the server's own texts (its VIP offer); no payload.</summary>
    [ToServer] GetServerInfoRequest = 900,
    /// <summary>The server's own texts, a <c>ServerInfoDatas</c>.</summary>
    [ToClient] ServerInfo = 901,
    /// <summary>Asks for the smuggling market's recent prices and the player's own trades; no payload.</summary>
    [ToServer] GetPriceHistoryRequest = 910,
    /// <summary>The recent prices and own trades, a <c>PriceHistoryDatas</c>.</summary>
    [ToClient] PriceHistory = 911,
    /// <summary>Asks for the player's money and crime points of the last days; no payload.</summary>
    [ToServer] GetDailyFiguresRequest = 920,
    /// <summary>The player's figures of the last days, a <c>DailyFiguresDatas</c>.</summary>
    [ToClient] DailyFigures = 921,
}
