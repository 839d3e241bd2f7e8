namespace Corvaine.Game.Protocol;

/// <summary>The message code carried by every envelope; requests have a base code, their results base + 1 to base + 3.</summary>
public enum NetMessageTypes
{
    RegisterRequest = 0,
    RegisterSucceed = 1,
    RegisterFailed = 2,

    LoginRequest = 10,
    LoginSucceed = 11,
    LoginFailed = 12,

    SetCharnameRequest = 20,
    SetCharnameSucceed = 21,
    SetCharnameFailed = 22,

    SyncHealth = 30,
    SyncMoney = 31,

    CommitCrimeRequest = 40,
    CommitCrimeSucceed = 41,
    CommitCrimeFailed = 42,
    TryCommitCrimeFailed = 43,

    BuyRealEstateRequest = 50,
    BuyRealEstateSucceed = 51,
    BuyRealEstateFailed = 52,
    TryBuyRealEstateFailed = 53,

    GetIncomeRealEstateRequest = 60,
    GetIncomeRealEstateSucceed = 61,
    GetIncomeRealEstateFailed = 62,
    TryGetIncomeRealEstateFailed = 63,

    BuyManagementRequest = 70,
    BuyManagementSucceed = 71,
    BuyManagementFailed = 72,
    TryBuyManagementFailed = 73,

    GetIncomeManagementRequest = 80,
    GetIncomeManagementSucceed = 81,
    GetIncomeManagementFailed = 82,
    TryGetIncomeManagementFailed = 83,

    TrainRequest = 90,
    TrainSucceed = 91,
    TrainFailed = 92,
    TryTrainFailed = 93,

    GiveABribeRequest = 100,
    GiveABribeSucceed = 101,
    GiveABribeFailed = 102,
    TryGiveABribeFailed = 103,

    EscapeFromPrisonRequest = 105,
    EscapeFromPrisonSucceed = 106,
    EscapeFromPrisonFailed = 107,
    TryEscapeFromPrisonFailed = 108,

    MoneyBankTransferRequest = 110,
    MoneyBankTransferSucceed = 111,
    MoneyBankTransferFailed = 112,
    TryMoneyBankTransferFailed = 113,

    GetAnnouncementsSucceed = 120,
    GetAnnouncementsFailed = 121,

    DoStoryRequest = 130,
    DoStorySucceed = 131,
    DoStoryFailed = 132,
    TryDoStoryFailed = 133,

    SwapItemRequest = 140,
    SwapItemSucceed = 141,
    SwapItemFailed = 142,
    TrySwapItemFailed = 143,

    BuyShopItemRequest = 150,
    BuyShopItemSucceed = 151,
    BuyShopItemFailed = 152,
    TryBuyShopItemFailed = 153,

    SellShopItemRequest = 160,
    SellShopItemSucceed = 161,
    SellShopItemFailed = 162,
    TrySellShopItemFailed = 163,

    GetRankCrimePointsRequest = 170,
    GetRankCrimePointsSucceed = 171,
    GetRankCrimePointsFailed = 172,

    GetRankMoneyRequest = 180,
    GetRankMoneySucceed = 181,
    GetRankMoneyFailed = 182,

    GetRankTotalPvEKillRequest = 190,
    GetRankTotalPvEKillSucceed = 191,
    GetRankTotalPvEKillFailed = 192,

    GetRankTotalPvEDeathRequest = 200,
    GetRankTotalPvEDeathSucceed = 201,
    GetRankTotalPvEDeathFailed = 202,

    GetSmugglingItemsRequest = 300,
    GetSmugglingItemsSucceed = 301,
    GetSmugglingItemsFailed = 302,

    SellSmugglingItemsRequest = 310,
    SellSmugglingItemsSucceed = 311,
    SellSmugglingItemsFailed = 312,
    TrySellSmugglingItemsFailed = 313,

    BuySmugglingItemsRequest = 320,
    BuySmugglingItemsSucceed = 321,
    BuySmugglingItemsFailed = 322,
    TryBuySmugglingItemsFailed = 323,

    ArenaAttackRequest = 330,
    ArenaAttackSucceed = 331,
    ArenaAttackFailed = 332,
    TryArenaAttackFailed = 333,

    GetArenaListRequest = 340,
    GetArenaListSucceed = 341,
    GetArenaListFailed = 342,

    SendChatMessage = 350,

    SetServerTime = 360,

    CreateGuildRequest = 370,
    LeaveGuildRequest = 371,
    TerminateGuildRequest = 372,
    SetGuildNoticeRequest = 373,
    KickFromGuildRequest = 374,
    InviteToGuildRequest = 375,
    ApplyToGuildRequest = 376,
    PromoteMemberRequest = 377,
    DemoteMemberRequest = 378,
    GetGuildNamesForApplyRequest = 379,
    BroadcastGuildData = 380,
    AcceptGuildRequest = 381,
    RejectGuildRequest = 382,
    SetInvitedGuilds = 383,
    AcceptGuildApplyRequest = 384,
    RejectGuildApplyRequest = 385,
    SendGuildNamesForApplyRequest = 386,

    SyncMails = 400,
    GetItemsFromMailRequest = 401,
    GetItemsFromMailSucceed = 402,
    GetItemsFromMailFailed = 403,

    GetStealMoneyPlayersList = 411,
    GetStealMoneyPlayersListSucceed = 412,
    GetStealMoneyPlayersListFailed = 413,
    StealMoneyRequest = 414,
    StealMoneySucceed = 415,
    StealMoneyFailed = 416,
    TryStealMoneyFailed = 417,

    GetFreeEnergyRequest = 440,
    GetFreeEnergySucceed = 441,
    GetFreeEnergyFailed = 442,

    GetFreeMoneyRequest = 450,
    GetFreeMoneySucceed = 451,
    GetFreeMoneyFailed = 452,

    // Beyond the table the game started with: a server that does not know a code ignores it, and the client then
    // simply goes without what it asked for.

    /// <summary>Asks for the server's own texts (its VIP offer); no payload.</summary>
    GetServerInfoRequest = 900,
    /// <summary>The server's own texts, a <c>ServerInfoDatas</c>.</summary>
    ServerInfo = 901,
    /// <summary>Asks for the smuggling market's recent prices and the player's own trades; no payload.</summary>
    GetPriceHistoryRequest = 910,
    /// <summary>The recent prices and own trades, a <c>PriceHistoryDatas</c>.</summary>
    PriceHistory = 911,
    /// <summary>Asks for the player's money and crime points of the last days; no payload.</summary>
    GetDailyFiguresRequest = 920,
    /// <summary>The player's figures of the last days, a <c>DailyFiguresDatas</c>.</summary>
    DailyFigures = 921,
}
