using System.Collections.Frozen;
using Corvaine.Client.Handling;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client;

public sealed partial class CorvaineClient
{
    /// <summary>The reply table: every code the server sends, once, with how its text is read, what it writes into the mirror and what the user interface does.</summary>
    /// <remarks>
    /// A row's payload is read first, then the mirror takes it, then the effect shows; a <see cref="ReplyEffect.Method"/>
    /// row's handler does both. Refusals that carry a reason key are one kind of row (<see cref="Refused"/>): the
    /// waiting dialog closes and the reason is shown.
    /// </remarks>
    public static readonly IReadOnlyList<ReplyRoute> ReplyRoutes =
    [
        // Accounts and connection.
        Method(NetMessageTypes.RegisterSucceed, Record<PlayerDatas>(), static (c, snapshot) => c.OnRegisterSucceed(snapshot), nameof(OnRegisterSucceed)),
        Method(NetMessageTypes.RegisterFailed, Reason, static (c, reason) => c.OnRegisterFailed(reason), nameof(OnRegisterFailed)),
        Method(NetMessageTypes.LoginSucceed, Record<PlayerDatas>(), static (c, snapshot) => c.OnLoginSucceed(snapshot), nameof(OnLoginSucceed)),
        Method(NetMessageTypes.LoginFailed, Reason, static (c, reason) => c.OnLoginFailed(reason), nameof(OnLoginFailed)),
        Method(NetMessageTypes.SetCharnameSucceed, Text, static (c, name) => c.OnSetCharnameSucceed(name), nameof(OnSetCharnameSucceed)),
        Method(NetMessageTypes.SetCharnameFailed, Reason, static (c, reason) => c.OnSetCharnameFailed(reason), nameof(OnSetCharnameFailed)),
        Reply(NetMessageTypes.SyncHealth, Number, static (c, health) => c.SyncHealth(health)),
        Reply(NetMessageTypes.SyncMoney, Number, static (c, money) => c.player?.SetMoney(money)),
        Reply(NetMessageTypes.SetServerTime, Time, static (c, time) => c._gameManager.SetServerTime(c.PlausibleServerTime(time))),
        Method(NetMessageTypes.GetAnnouncementsSucceed, ListOf<AnnouncementDatas>(), static (c, list) => c.OnAnnouncements(list), nameof(OnAnnouncements)),
        Refused(NetMessageTypes.GetAnnouncementsFailed, ReasonOrHash),
        Reply(NetMessageTypes.GetFreeEnergySucceed, Number, static (c, health) => c.FreeEnergyCollected(health), ReplyEffect.Info, "GetFreeEnergySucceed"),
        Told(NetMessageTypes.GetFreeEnergyFailed, ReplyEffect.Info, "GetFreeEnergyFailed"),
        Method(NetMessageTypes.GetFreeMoneySucceed, Number, static (c, amount) => c.OnFreeMoney(amount), nameof(OnFreeMoney)),
        Told(NetMessageTypes.GetFreeMoneyFailed, ReplyEffect.Info, "GetFreeMoneyFailed"),

        // Crimes, story missions and arena.
        Method(NetMessageTypes.CommitCrimeSucceed, Record<HealthEnemyMoneyCrimePointsAttackTimeJailTime>(), static (c, r) => c.OnCommitCrimeSucceed(r), nameof(OnCommitCrimeSucceed)),
        Method(NetMessageTypes.CommitCrimeFailed, Record<EnemyHashHealthJail>(), static (c, r) => c.OnCommitCrimeFailed(r), nameof(OnCommitCrimeFailed)),
        Refused(NetMessageTypes.TryCommitCrimeFailed, ReasonOrHash),
        Method(NetMessageTypes.DoStorySucceed, Record<HealthEnemyMoneyCrimePointsLastSucceedStoryNo>(), static (c, r) => c.OnDoStorySucceed(r), nameof(OnDoStorySucceed)),
        Method(NetMessageTypes.DoStoryFailed, Record<EnemyHashHealthJail>(), static (c, r) => c.OnDoStoryFailed(r), nameof(OnDoStoryFailed)),
        Refused(NetMessageTypes.TryDoStoryFailed, ReasonOrHash),
        Method(NetMessageTypes.ArenaAttackSucceed, Record<ArenaAttackDatas>(), static (c, r) => c.OnArenaAttackSucceed(r), nameof(OnArenaAttackSucceed)),
        Method(NetMessageTypes.ArenaAttackFailed, Record<ArenaAttackDatas>(), static (c, r) => c.OnArenaAttackFailed(r), nameof(OnArenaAttackFailed)),
        Refused(NetMessageTypes.TryArenaAttackFailed, ReasonOrHash),
        Reply(NetMessageTypes.GetArenaListSucceed, ListOf<ArenaListDatas>(), static (c, list) => c.Mirror().arenaPlayerList = list, ReplyEffect.Hide),
        Refused(NetMessageTypes.GetArenaListFailed, ReasonOrHash),

        // Property, business, training, prison and bank.
        Reply(NetMessageTypes.BuyRealEstateSucceed, Record<PlayerRealEstateMoney>(), static (c, r) => c.RealEstateBought(r), ReplyEffect.Hide),
        Method(NetMessageTypes.BuyRealEstateFailed, Number, static (c, hash) => c.OnHoldingRefused(hash), nameof(OnHoldingRefused)),
        Refused(NetMessageTypes.TryBuyRealEstateFailed),
        Reply(NetMessageTypes.GetIncomeRealEstateSucceed, Record<PlayerRealEstateMoney>(), static (c, r) => c.RealEstateIncomeCollected(r), ReplyEffect.Hide),
        Method(NetMessageTypes.GetIncomeRealEstateFailed, Number, static (c, hash) => c.OnRealEstateIncomeNotDue(hash), nameof(OnRealEstateIncomeNotDue)),
        Refused(NetMessageTypes.TryGetIncomeRealEstateFailed, ReasonOrHash),
        Reply(NetMessageTypes.BuyManagementSucceed, Record<PlayerManagementMoney>(), static (c, r) => c.ManagementBought(r), ReplyEffect.Hide),
        Method(NetMessageTypes.BuyManagementFailed, Number, static (c, hash) => c.OnHoldingRefused(hash), nameof(OnHoldingRefused)),
        Refused(NetMessageTypes.TryBuyManagementFailed),
        Reply(NetMessageTypes.GetIncomeManagementSucceed, Record<PlayerManagementMoney>(), static (c, r) => c.ManagementIncomeCollected(r), ReplyEffect.Hide),
        Method(NetMessageTypes.GetIncomeManagementFailed, Number, static (c, hash) => c.OnManagementIncomeNotDue(hash), nameof(OnManagementIncomeNotDue)),
        Refused(NetMessageTypes.TryGetIncomeManagementFailed, ReasonOrHash),
        Method(NetMessageTypes.TrainSucceed, Record<PlayerHealthMoneyStrengthIntelligence>(), static (c, r) => c.OnTrainSucceed(r), nameof(OnTrainSucceed)),
        Refused(NetMessageTypes.TrainFailed),
        Refused(NetMessageTypes.TryTrainFailed),
        Reply(NetMessageTypes.GiveABribeSucceed, Number, static (c, money) => c.BribeGiven(money), ReplyEffect.Hide),
        // The server sends no reason: the bribe was paid and the guard kept the player anyway.
        Told(NetMessageTypes.GiveABribeFailed, ReplyEffect.HideInfo, "GiveABribeFailed"),
        Refused(NetMessageTypes.TryGiveABribeFailed),
        Told(NetMessageTypes.EscapeFromPrisonSucceed, ReplyEffect.Info, "EscapeFromPrisonSucceed", static c => c.Mirror().SetJailFinishTime(c._gameManager.ServerTime)),
        Told(NetMessageTypes.EscapeFromPrisonFailed, ReplyEffect.HideInfo, "EscapeFromPrisonFailed"),
        Refused(NetMessageTypes.TryEscapeFromPrisonFailed),
        Reply(NetMessageTypes.MoneyBankTransferSucceed, Record<PlayerMoneyBankMoney>(), static (c, r) => c.BankTransferred(r), ReplyEffect.Hide),
        Method(NetMessageTypes.MoneyBankTransferFailed, Reason, static (c, reason) => c.OnBankTransferFailed(reason), nameof(OnBankTransferFailed)),
        Method(NetMessageTypes.TryMoneyBankTransferFailed, Reason, static (c, reason) => c.OnBankTransferRefused(reason), nameof(OnBankTransferRefused)),

        // Items, shop and smuggling: the server echoes the arguments and the mirror runs the same rule.
        Method(NetMessageTypes.SwapItemSucceed, Record<SwapItemDatas>(), static (c, r) => c.OnSwapItemSucceed(r), nameof(OnSwapItemSucceed)),
        Refused(NetMessageTypes.SwapItemFailed),
        Refused(NetMessageTypes.TrySwapItemFailed),
        Reply(NetMessageTypes.BuyShopItemSucceed, Record<ShopItemDatas>(), static (c, r) => c.Mirror().BuyShopItem(r.eqType, r.index, r.amount), ReplyEffect.Hide),
        Refused(NetMessageTypes.BuyShopItemFailed),
        Refused(NetMessageTypes.TryBuyShopItemFailed),
        Reply(NetMessageTypes.SellShopItemSucceed, Record<ShopItemDatas>(), static (c, r) => c.Mirror().SellShopItem(r.index, r.amount), ReplyEffect.Hide),
        Told(NetMessageTypes.SellShopItemFailed, ReplyEffect.HideInfo, ""),
        Refused(NetMessageTypes.TrySellShopItemFailed),
        Reply(NetMessageTypes.GetSmugglingItemsSucceed, ListOf<ScriptableItemAndPrice>(), static (c, list) => c.Mirror().smugglingItems = list, ReplyEffect.Hide),
        Told(NetMessageTypes.GetSmugglingItemsFailed, ReplyEffect.HideInfo, ""),
        Reply(NetMessageTypes.SellSmugglingItemsSucceed, Record<ShopItemDatas>(), static (c, r) => c.SmuggledGoodsSold(r), ReplyEffect.Hide),
        Refused(NetMessageTypes.SellSmugglingItemsFailed),
        Refused(NetMessageTypes.TrySellSmugglingItemsFailed),
        Reply(NetMessageTypes.BuySmugglingItemsSucceed, Record<ShopItemDatas>(), static (c, r) => c.SmuggledGoodsBought(r), ReplyEffect.Hide),
        Refused(NetMessageTypes.BuySmugglingItemsFailed),
        Refused(NetMessageTypes.TryBuySmugglingItemsFailed),

        // Rankings: kept for the rankings panel; the ranking is known from the code.
        Ranking<RankDatasCrimePoint>(NetMessageTypes.GetRankCrimePointsSucceed, static e => Entry(e.no, e.charName, e.crimePoint)),
        RankingRefused(NetMessageTypes.GetRankCrimePointsFailed),
        Ranking<RankDatasMoney>(NetMessageTypes.GetRankMoneySucceed, static e => Entry(e.no, e.charName, e.money)),
        RankingRefused(NetMessageTypes.GetRankMoneyFailed),
        Ranking<RankDatasKillDeath>(NetMessageTypes.GetRankTotalPvEKillSucceed, static e => Entry(e.no, e.charName, e.kill)),
        RankingRefused(NetMessageTypes.GetRankTotalPvEKillFailed),
        Ranking<RankDatasKillDeath>(NetMessageTypes.GetRankTotalPvEDeathSucceed, static e => Entry(e.no, e.charName, e.death)),
        RankingRefused(NetMessageTypes.GetRankTotalPvEDeathFailed),

        // Guild, chat, mail and stealing money.
        Method(NetMessageTypes.SendChatMessage, Record<ChatMessage>(), static (c, line) => c.OnChatMessage(line), nameof(OnChatMessage)),
        Reply(NetMessageTypes.BroadcastGuildData, Record<Guild>(), static (c, guild) => c.Mirror().guild = guild),
        Reply(NetMessageTypes.SetInvitedGuilds, ListOf<string>(), static (c, names) => c.Mirror().invitedGuilds = names),
        Reply(NetMessageTypes.SendGuildNamesForApplyRequest, ListOf<string>(), static (c, names) => c.Mirror().guildListForApply = names, ReplyEffect.Hide),
        Reply(NetMessageTypes.SyncMails, Mails, static (c, mails) => c.Mirror().mails = mails),
        Reply(NetMessageTypes.GetItemsFromMailSucceed, Record<MailInventory>(), static (c, r) => c.MailItemsCollected(r), ReplyEffect.Hide),
        Method(NetMessageTypes.GetItemsFromMailFailed, Reason, static (c, reason) => c.OnMailItemsFailed(reason), nameof(OnMailItemsFailed)),
        Reply(NetMessageTypes.GetStealMoneyPlayersListSucceed, ListOf<string>(), static (c, names) => c.Mirror().stealMoneyPlayerList = names, ReplyEffect.Hide),
        Method(NetMessageTypes.GetStealMoneyPlayersListFailed, Reason, static (c, reason) => c.OnStealListFailed(reason), nameof(OnStealListFailed)),
        Method(NetMessageTypes.StealMoneySucceed, Record<StealMoneyDatas>(), static (c, r) => c.OnStealMoneySucceed(r), nameof(OnStealMoneySucceed)),
        Method(NetMessageTypes.StealMoneyFailed, Reason, static (c, reason) => c.OnStealMoneyFailed(reason), nameof(OnStealMoneyFailed)),
        Refused(NetMessageTypes.TryStealMoneyFailed, Reason, ReplyEffect.Reason),

        // Beyond the game's first table; no dialog waits for them.
        Reply(NetMessageTypes.ServerInfo, Record<ServerInfoDatas>(), static (c, info) => c.Extras.Received(info)),
        Reply(NetMessageTypes.PriceHistory, Record<PriceHistoryDatas>(), static (c, history) => c.Extras.Received(history)),
        Reply(NetMessageTypes.DailyFigures, Record<DailyFiguresDatas>(), static (c, figures) => c.Extras.Received(figures)),
    ];

    // Building the lookup throws at start-up when a code stands twice in the table or is not one the server sends.
    private static readonly FrozenDictionary<NetMessageTypes, ReplyRoute> Replies = BuildReplies();

    /// <summary>Applies one received frame to the mirror and the user interface.</summary>
    /// <remarks>
    /// The server is trusted for ranges and signs, not for shape: a frame that is no envelope, a payload that does not
    /// decode, or a hash that names no definition drops the message with a log line before anything changes.
    /// Codes without a row in the reply table (requests, codes this client does not know) are ignored without a trace.
    /// </remarks>
    public void OnNetworkReceive(byte[] data)
    {
        var envelope = new NetworkMessage();
        try
        {
            envelope.ByteArrayToObject(data);
        }
        catch (EnvelopeFormatException ex)
        {
            ClientLog.DroppedFrame(_logger, Clip(ex.Message, ReasonLength));
            return;
        }
        try
        {
            if (Replies.TryGetValue(envelope.netMessageType, out var route))
            {
                route.Run(this, envelope.message);
            }
            MessageHandled?.Invoke(envelope.netMessageType);
        }
        catch (NoMirrorException ex)
        {
            ClientLog.DroppedMessage(_logger, (int)envelope.netMessageType, Clip(ex.Message, ReasonLength));
        }
        catch (PayloadFormatException ex)
        {
            ClientLog.DroppedMalformedMessage(_logger, (int)envelope.netMessageType, Clip(ex.Message, ReasonLength));
        }
        catch (Exception ex) when (ex is FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException or OverflowException)
        {
            // A rule replayed on the mirror or a lookup refused what the server sent; the message ends here, the client goes on.
            ClientLog.DroppedFailedMessage(_logger, (int)envelope.netMessageType, ex.GetType().Name, Clip(ex.Message, ReasonLength));
        }
    }

    /// <summary>Raised after each received message has been applied, with its code; a dropped message raises nothing.</summary>
    public event Action<NetMessageTypes>? MessageHandled;

    private static FrozenDictionary<NetMessageTypes, ReplyRoute> BuildReplies()
    {
        foreach (var route in ReplyRoutes)
        {
            if (!NetMessageDirections.Of(route.Code).HasFlag(MessageDirection.ToClient))
            {
                throw new InvalidOperationException($"The reply table has a row for {route.Code}, which the server never sends.");
            }
        }
        return ReplyRoutes.ToFrozenDictionary(r => r.Code);
    }

    // The readers of the payload kinds, made for each row as the table is built.
    private static PayloadReader<string?> Reason => new(ReplyPayload.Reason, null, static (_, text) => text);

    private static PayloadReader<string?> ReasonOrHash => new(ReplyPayload.ReasonOrHash, null,
        static (_, text) => WireJson.TryReadInt(text, out int _) ? "notOwned" : text);

    private static PayloadReader<string> Text => new(ReplyPayload.Text, null, static (_, text) => text ?? "");

    private static PayloadReader<int> Number => new(ReplyPayload.Number, null, static (_, text) => ReadInt(text));

    private static PayloadReader<DateTime> Time => new(ReplyPayload.Time, null, static (_, text) => TimeText.Read(text));

    // An empty or absent text means no mail: the list is emptied, never left absent.
    private static PayloadReader<List<Mail>> Mails => new(ReplyPayload.List, typeof(Mail),
        static (c, text) => string.IsNullOrEmpty(text) ? new List<Mail>() : c.ReadList<Mail>(text));

    private static PayloadReader<T> Record<T>() => new(ReplyPayload.Record, typeof(T), static (c, text) => c.Read<T>(text));

    private static PayloadReader<List<T>> ListOf<T>() => new(ReplyPayload.List, typeof(T), static (c, text) => c.ReadList<T>(text));

    // The row kinds.

    // The payload is written into the mirror (or the client's own state), then the effect shows.
    private static ReplyRoute Reply<T>(NetMessageTypes code, PayloadReader<T> payload, Action<CorvaineClient, T> mirror,
        ReplyEffect effect = ReplyEffect.None, string? term = null) =>
        new(code, payload.Kind, payload.Record, true, effect, term, null, (c, text) =>
        {
            var value = payload.Read(c, text);
            mirror(c, value);
            c.Show(effect, term);
        });

    // The text is not read; an information text, after a change of the mirror where one is given.
    private static ReplyRoute Told(NetMessageTypes code, ReplyEffect effect, string term, Action<CorvaineClient>? mirror = null) =>
        new(code, ReplyPayload.Nothing, null, mirror is not null, effect, term, null, (c, _) =>
        {
            mirror?.Invoke(c);
            c.Show(effect, term);
        });

    // A refusal or failure with a reason key: the waiting dialog closes and the reason is shown; nothing else changes.
    private static ReplyRoute Refused(NetMessageTypes code, PayloadReader<string?>? payload = null, ReplyEffect effect = ReplyEffect.HideReason)
    {
        var reader = payload ?? Reason;
        return new(code, reader.Kind, null, false, effect, null, null, (c, text) =>
        {
            string? reason = reader.Read(c, text);
            if (effect == ReplyEffect.HideReason)
            {
                c._popup.Hide();
            }
            c.Info(c.T(reason));
        });
    }

    // A handler of its own reads the mirror, changes it and shows the outcome.
    private static ReplyRoute Method<T>(NetMessageTypes code, PayloadReader<T> payload, Action<CorvaineClient, T> handler, string name) =>
        new(code, payload.Kind, payload.Record, false, ReplyEffect.Method, null, name, (c, text) => handler(c, payload.Read(c, text)));

    private static ReplyRoute Ranking<T>(NetMessageTypes code, Func<T, RankingEntry> entry) =>
        Reply(code, ListOf<T>(), (c, list) => c.RankingReceived(code, list.Select(entry).ToList()), ReplyEffect.Hide);

    private static ReplyRoute RankingRefused(NetMessageTypes code) =>
        Told(code, ReplyEffect.HideInfo, "", c => c.OnRankingFailed(code));

    private void Show(ReplyEffect effect, string? term)
    {
        switch (effect)
        {
            case ReplyEffect.Hide:
                _popup.Hide();
                break;
            case ReplyEffect.Info:
                Info(T(term));
                break;
            case ReplyEffect.HideInfo:
                _popup.Hide();
                Info(T(term));
                break;
            default:
                // The other effects belong to rows that show what they show themselves.
                break;
        }
    }
}
