using System.Collections.Frozen;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Dispatch;
using Corvaine.GameServer.Limits;
using Corvaine.GameServer.Rankings;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer;

public sealed partial class Server
{
    /// <summary>The request table: every code the server acts on, once, with who may send it, how its text is read and what it runs.</summary>
    /// <remarks>
    /// A hash that names no definition of the requested kind (a story's hash sent as a crime, say) is ignored without a
    /// reply. The four ranking codes carry the same record; the ranking is the one the record names.
    /// </remarks>
    public static readonly IReadOnlyList<RequestRoute> RequestRoutes =
    [
        Anonymous<PlayerMailPassword>(NetMessageTypes.RegisterRequest, static (s, id, request) => s._accounts.Register(id, request)),
        Anonymous<PlayerMailPassword>(NetMessageTypes.LoginRequest, static (s, id, request) => s._accounts.Login(id, request)),
        Text(NetMessageTypes.SetCharnameRequest, static (s, p, name) => s._accounts.SetCharname(p, name)),
        Hash(NetMessageTypes.CommitCrimeRequest, static c => c.Enemies, static (p, enemy) => p.CommitCrime(enemy)),
        Hash(NetMessageTypes.BuyRealEstateRequest, static c => c.RealEstates, static (p, property) => p.BuyRealEstate(property)),
        Hash(NetMessageTypes.GetIncomeRealEstateRequest, static c => c.RealEstates, static (p, property) => p.GetIncomeRealEstate(property)),
        Hash(NetMessageTypes.BuyManagementRequest, static c => c.Managements, static (p, business) => p.BuyManagement(business)),
        Hash(NetMessageTypes.GetIncomeManagementRequest, static c => c.Managements, static (p, business) => p.GetIncomeManagement(business)),
        Text(NetMessageTypes.TrainRequest, static (_, p, trainType) => p.Train(trainType)),
        Nothing(NetMessageTypes.GiveABribeRequest, static (_, p) => p.GiveABribe()),
        Nothing(NetMessageTypes.EscapeFromPrisonRequest, static (_, p) => p.EscapeFromPrison()),
        Record<PlayerMoneyBankMoney>(NetMessageTypes.MoneyBankTransferRequest, static (_, p, t) => p.PutMoneyBank(t.fromBankToInventory, t.money)),
        Hash(NetMessageTypes.DoStoryRequest, static c => c.Stories, static (p, story) => p.DoStory(story)),
        Record<SwapItemDatas>(NetMessageTypes.SwapItemRequest, static (_, p, swap) => p.SwapInventoryEquip(swap.invNo, swap.eqNo)),
        Record<ShopItemDatas>(NetMessageTypes.BuyShopItemRequest, static (_, p, buy) => p.BuyShopItem(buy.eqType, buy.index, buy.amount)),
        Record<ShopItemDatas>(NetMessageTypes.SellShopItemRequest, static (_, p, sell) => p.SellShopItem(sell.index, sell.amount)),
        Record<GetRankDatas>(NetMessageTypes.GetRankCrimePointsRequest, static (s, p, request) => s.RankRequest(p, request), RateLimitKind.List),
        Record<GetRankDatas>(NetMessageTypes.GetRankMoneyRequest, static (s, p, request) => s.RankRequest(p, request), RateLimitKind.List),
        Record<GetRankDatas>(NetMessageTypes.GetRankTotalPvEKillRequest, static (s, p, request) => s.RankRequest(p, request), RateLimitKind.List),
        Record<GetRankDatas>(NetMessageTypes.GetRankTotalPvEDeathRequest, static (s, p, request) => s.RankRequest(p, request), RateLimitKind.List),
        Nothing(NetMessageTypes.GetSmugglingItemsRequest, static (s, p) => s.GetSmugglingItemsSucceed(p), RateLimitKind.None),
        Record<ShopItemDatas>(NetMessageTypes.SellSmugglingItemsRequest, static (_, p, trade) => p.SellSmugglingItem(trade.index, trade.amount)),
        Record<ShopItemDatas>(NetMessageTypes.BuySmugglingItemsRequest, static (_, p, trade) => p.BuySmugglingItem(trade.index, trade.amount)),
        Text(NetMessageTypes.ArenaAttackRequest, static (s, p, name) => s.ArenaAttackRequest(p, name)),
        Nothing(NetMessageTypes.GetArenaListRequest, static (s, p) => s.GetArenaList(p, RankingService.DefaultUserMinusPlus), RateLimitKind.List),
        Record<ChatMessage>(NetMessageTypes.SendChatMessage, static (s, p, message) => s.ProcessChatMessage(p, message), RateLimitKind.Chat),
        Text(NetMessageTypes.CreateGuildRequest, static (s, p, name) => s.CreateGuild(p, name)),
        Nothing(NetMessageTypes.LeaveGuildRequest, static (s, p) => s.LeaveGuild(p)),
        Nothing(NetMessageTypes.TerminateGuildRequest, static (s, p) => s.TerminateGuild(p)),
        Text(NetMessageTypes.SetGuildNoticeRequest, static (s, p, notice) => s.SetGuildNotice(p, notice)),
        Text(NetMessageTypes.KickFromGuildRequest, static (s, p, name) => s.KickFromGuild(p, name)),
        Text(NetMessageTypes.InviteToGuildRequest, static (s, p, name) => s.InviteToGuild(p, name)),
        Text(NetMessageTypes.ApplyToGuildRequest, static (s, p, name) => s.ApplyToGuild(p, name)),
        Text(NetMessageTypes.PromoteMemberRequest, static (s, p, name) => s.PromoteMember(p, name)),
        Text(NetMessageTypes.DemoteMemberRequest, static (s, p, name) => s.DemoteMember(p, name)),
        Text(NetMessageTypes.GetGuildNamesForApplyRequest, static (s, p, prefix) => s.GetGuildNamesForApply(p, prefix), RateLimitKind.List),
        Text(NetMessageTypes.AcceptGuildRequest, static (s, p, name) => s.AcceptGuildRequest(p, name)),
        Text(NetMessageTypes.RejectGuildRequest, static (s, p, name) => s.RejectGuildRequest(p, name)),
        Text(NetMessageTypes.AcceptGuildApplyRequest, static (s, p, name) => s.AcceptGuildApply(p, name)),
        Text(NetMessageTypes.RejectGuildApplyRequest, static (s, p, name) => s.RejectGuildApply(p, name)),
        Number(NetMessageTypes.GetItemsFromMailRequest, static (_, p, mailId) => p.GetItemsFromMail(mailId)),
        Nothing(NetMessageTypes.GetStealMoneyPlayersList, static (s, p) => s.GetStealMoneyPlayersList(p, RankingService.DefaultUserMinusPlus), RateLimitKind.List),
        Text(NetMessageTypes.StealMoneyRequest, static (s, p, name) => s.StealMoney(p, name)),
        Nothing(NetMessageTypes.GetFreeEnergyRequest, static (s, p) => s.ProcessFreeEnergyRequest(p)),
        Nothing(NetMessageTypes.GetFreeMoneyRequest, static (s, p) => s.ProcessFreeMoneyRequest(p)),
        // Beyond the game's first table: an older server has no route for these and ignores them.
        Nothing(NetMessageTypes.GetServerInfoRequest, static (s, p) => s.SendServerInfo(p), RateLimitKind.List),
        Nothing(NetMessageTypes.GetPriceHistoryRequest, static (s, p) => s._market.SendPriceHistory(p), RateLimitKind.List),
        Nothing(NetMessageTypes.GetDailyFiguresRequest, static (s, p) => s._dailyFigures.SendDailyFigures(p), RateLimitKind.List),
    ];

    // Building the lookup throws at start-up when a code stands twice in the table.
    private static readonly FrozenDictionary<NetMessageTypes, RequestRoute> Requests = RequestRoutes.ToFrozenDictionary(r => r.Code);

    /// <summary>The dispatcher: decodes one frame of a connection and runs the route the request table holds for its code.</summary>
    /// <remarks>
    /// Registration and login act only for a connection without a player, every other code only with one; a code
    /// without a route is ignored, and so is a request beyond the player's budget of its kind (the rate limits). A frame that does not decode or a payload that is not what the code carries is
    /// dropped with one error line and no reply; the connection stays open.
    /// The lines such frames cause are kept within the connection's budget (<see cref="PeerLogBudget"/>), and a
    /// connection that sent <see cref="ServerSettings.MaxBadFrames"/> frames that are not requests (not an envelope,
    /// a code without a route, a payload that does not read) is closed.
    /// </remarks>
    public void OnNetworkReceive(int connectionId, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var message = new NetworkMessage();
        try
        {
            message.ByteArrayToObject(bytes);
        }
        catch (EnvelopeFormatException error)
        {
            if (_peerLines.Allow(connectionId))
            {
                ServerLog.Data(_log, connectionId);
                ServerLog.NotAnEnvelope(_log, connectionId, error.Message);
            }
            _metrics?.Received(bytes.Length);
            BadFrame(connectionId);
            return;
        }
        var code = message.netMessageType;
        _metrics?.Request(code, bytes.Length);
        if (!Requests.TryGetValue(code, out var route))
        {
            if (_peerLines.Allow(connectionId))
            {
                ServerLog.Data(_log, connectionId);
                ServerLog.CodeName(_routine, CodeNames.Of(code));
            }
            BadFrame(connectionId);
            return;
        }
        players.TryGetValue(connectionId, out var player);
        if (route.Need == PlayerNeed.Player && player is null)
        {
            if (_peerLines.Allow(connectionId))
            {
                ServerLog.Data(_log, connectionId);
                ServerLog.CodeName(_routine, CodeNames.Of(code));
                ServerLog.NoPlayer(_log, connectionId, code);
            }
            return;
        }
        if (route.Need == PlayerNeed.NoPlayer && player is not null)
        {
            if (_peerLines.Allow(connectionId))
            {
                ServerLog.Data(_log, connectionId);
                ServerLog.CodeName(_routine, CodeNames.Of(code));
                ServerLog.AlreadyHoldsPlayer(_log, connectionId, code);
            }
            return;
        }
        if (!_limits.Allow(connectionId, route.Limit))
        {
            // A dropped request's lines are the peer's to budget; the rate limiter writes its own line per interval.
            if (_peerLines.Allow(connectionId))
            {
                ServerLog.Data(_log, connectionId);
                ServerLog.CodeName(_routine, CodeNames.Of(code));
            }
            // Over its budget: the request's usual refusal where it has one (chat has none), so that the client is not left waiting.
            if (RequestRefusals.For(code) is { } refusal)
            {
                _sender.Send(connectionId, refusal.code, refusal.reason);
            }
            return;
        }
        ServerLog.Data(_log, connectionId);
        ServerLog.CodeName(_routine, CodeNames.Of(code));
        if (player is not null)
        {
            // Whatever the request changed on its player is written by this frame's commit.
            _commit.MarkPlayer(player);
        }
        _commit.BeginRequest(connectionId, code, player);
        try
        {
            route.Run(this, connectionId, player, message.message);
        }
        catch (FormatException error)
        {
            if (_peerLines.Allow(connectionId))
            {
                ServerLog.MalformedPayload(_log, connectionId, code, error.Message);
            }
            BadFrame(connectionId);
        }
        catch (Exception error)
        {
            ServerLog.RequestFailed(_log, error, connectionId, code, error.Message);
        }
        finally
        {
            _commit.EndRequest();
        }
    }

    // Counts a frame that was not a request; the connection is closed once it sent too many.
    private void BadFrame(int connectionId)
    {
        int count = _badFrames.GetValueOrDefault(connectionId) + 1;
        _badFrames[connectionId] = count;
        if (count == _settings.MaxBadFrames)
        {
            LimitLog.ClosedForBadFrames(_log, connectionId, count);
            _netServer?.Disconnect(connectionId);
        }
    }

    // A player's request draws from its write budget unless its row names another: most requests store something.
    private static RequestRoute Anonymous<T>(NetMessageTypes code, Action<Server, int, T> run) =>
        new(code, PlayerNeed.NoPlayer, PayloadKind.Record, typeof(T), RateLimitKind.None, (s, id, _, text) => run(s, id, WireJson.Read<T>(text)));

    private static RequestRoute Record<T>(NetMessageTypes code, Action<Server, Player, T> run, RateLimitKind limit = RateLimitKind.Write) =>
        new(code, PlayerNeed.Player, PayloadKind.Record, typeof(T), limit, (s, _, p, text) => run(s, p!, WireJson.Read<T>(text)));

    private static RequestRoute Text(NetMessageTypes code, Action<Server, Player, string> run, RateLimitKind limit = RateLimitKind.Write) =>
        new(code, PlayerNeed.Player, PayloadKind.Text, null, limit, (s, _, p, text) => run(s, p!, text ?? ""));

    private static RequestRoute Nothing(NetMessageTypes code, Action<Server, Player> run, RateLimitKind limit = RateLimitKind.Write) =>
        new(code, PlayerNeed.Player, PayloadKind.Nothing, null, limit, (s, _, p, _) => run(s, p!));

    private static RequestRoute Number(NetMessageTypes code, Action<Server, Player, int> run) =>
        new(code, PlayerNeed.Player, PayloadKind.Number, null, RateLimitKind.Write, (s, _, p, text) => run(s, p!, ReadMailId(text ?? "")));

    private static RequestRoute Hash<T>(NetMessageTypes code, Func<ContentSet, Catalogue<T>> catalogue, Action<Player, T> run) where T : ScriptableDefinition =>
        new(code, PlayerNeed.Player, PayloadKind.Hash, typeof(T), RateLimitKind.Write, (s, _, p, text) =>
        {
            if (s.Lookup(catalogue(s._content), code, text) is { } definition)
            {
                run(p!, definition);
            }
        });

    // A plain decimal number with an optional minus sign: no white space, plus sign, separators or culture forms.
    private static int ReadMailId(string text) =>
        WireJson.TryReadInt(text, out int id)
            ? id
            : throw new FormatException($"The mail id \"{Shorten(text)}\" is not a decimal integer.");

    private T? Lookup<T>(Catalogue<T> catalogue, NetMessageTypes code, string? text) where T : ScriptableDefinition
    {
        if (!WireJson.TryReadInt(text, out int hash))
        {
            throw new FormatException($"The {code} text is not a decimal hash.");
        }
        if (catalogue.TryGet(hash, out var definition))
        {
            return definition;
        }
        ServerLog.UnknownHash(_log, code, catalogue.KindName, hash);
        return null;
    }

    // An echo of bad input in a log line stays short, so that a huge payload cannot flood the log.
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private void RankRequest(Player player, GetRankDatas request)
    {
        if (request.myRank)
        {
            GetMyRank(player, request.rankDataType, request.userPerPage);
        }
        else
        {
            GetRank(player, request.rankDataType, request.pageNo, request.userPerPage);
        }
    }
}
