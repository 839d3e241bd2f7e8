namespace Corvaine.Client.Localisation;

/// <summary>The term keys the game itself shows, beside the display names of the content: every language must translate them.</summary>
public static class TermKeys
{
    /// <summary>Keys of the client's dialogs, waiting texts, panels and buttons.</summary>
    public static readonly IReadOnlyList<string> Client =
    [
        "", "Info", "Error", "Retry", "WIN", "connect", "Disconnected", "reconnect", "YES", "NO",
        "RegisterSucceed", "RegisterFailed", "LoginSucceed", "LoginFailed", "SetCharnameSucceed", "gamefirstMessage",
        "Characteriscreating", "CommitingCrime", "buyingRealEstate", "gettingIncomeRealEstate", "buyingManagement",
        "gettingIncomeManagement", "training", "givingABribe", "tryingEscape", "PutingMoney", "DoingStory", "swappingItems",
        "gettingRankDatas", "buyingSmugglingItems", "arenaAttacking", "gettingArenaList", "gettingGuildNamesForApplyRequest",
        "gettingItemsFromMail", "gettingPlayerListForStealMoney", "stealingMoney",
        "Youneedtoequip", "Youneedtotrain", "Youneedweaponandarmors",
        "Commitcrimesucceed", "Commitcrimefailed", "Dostorysucceed", "Dostoryfailed", "ShowAdsAndEarn2x",
        "arenaAttackSucceed", "arenaAttackFailed", "StealMoneySucceed", "stealmoneyfailed", "getStealMoneyPlayerListFailed",
        "getitemsfrommailfailed", "EscapeFromPrisonSucceed", "EscapeFromPrisonFailed",
        "GetFreeEnergySucceed", "GetFreeEnergyFailed", "GetFreeMoneySucceed", "GetFreeMoneyFailed",
        "showRewardedAdFreeEnergy", "showRewardedAdPrison", "RemainingTime", "FailedToLoadAds", "NeedtohaveVIP",
        "enemyInfo", "ATTACK", "GiveUp", "tooEasy", "easy", "balanced", "hard", "tooHard", "notOwned", "owned",
        "SELL", "BUY", "EQUIP", "UNEQUIP",
        "reconnecting", "reconnectIn", "reconnectNow", "charnameEmpty", "incomeNotDue", "stealNextTry", "grantReceived",
        "chatRefusedEmpty", "chatRefusedCommand", "chatRefusedWhisper", "chatRefusedWhisperSelf", "chatRefusedNoGuild", "chatWhisperTo",
        "noticeGranted", "settingsConnection", "settingsConnectionAsk", "noAnswer", "notConnected",
        "Grade0", "Grade1", "Grade2", "Grade3", "Grade4", "Grade5", "Grade6", "Grade7", "Grade8", "Grade9", "Grade10", "Grade11",
        "Grade12", "Grade13", "Grade14", "Grade15", "Member", "Vice", "Master",
    ];

    /// <summary>The braced placeholders of system mails, which the mail panel replaces by their translations.</summary>
    public static readonly IReadOnlyList<string> MailPlaceholders =
    [
        "{system}", "{arena}", "{stealMoney}", "{killedyouinarena}", "{istriedtokillyouinarena}", "{isstolemoneyfromyou}",
        "{istriedtostealmoneybutyoucatchhim}",
    ];

    /// <summary>The reason keys the server answers refusals and failures with.</summary>
    public static readonly IReadOnlyList<string> ServerReasons =
    [
        "Versionsarenotsame", "Thismailalreadyused", "Mailsarenotsame", "Passwordsarenotsame", "Passwordistooshort",
        "Mailaddressisnotvalid", "AccountCurrentlyOnline", "Youarebanned", "LoginFailed", "SetCharnameFailed",
        "Jailed", "notJailed", "Healthisnotenought", "Needtodostoryfirst", "Continuewhereyouleft", "Needtowaitforcrime",
        "Needtowaitforarena", "Needtowaitforstealmoney", "Notenoughtmoney", "PlayerNotFound", "bankMoneyMax",
        "cantequip", "bagisusing", "notSellable", "notenoughtcount", "notenoughtspacebag", "datasareempty", "error",
        "mailisnotfound",
    ];
}
