using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using static Corvaine.Game.Protocol.NetMessageTypes;

namespace Corvaine.Benchmarks.Server;

/// <summary>The weighted requests of the play mix, drawn for one player at a time, like a session of real play compressed.</summary>
/// <remarks>
/// Crimes are the most frequent request, then training, the shop, the bank, the lists and the rest; arena fights and
/// thefts are occasional. Every request here gets a reply from the server, a refusal (a running cooldown, a full
/// inventory, jail) included. Targets of fights and thefts are other accounts, online or not.
/// </remarks>
internal sealed class PlayMix
{
    private const int PageSize = 10;

    private static readonly (RankDataTypes type, NetMessageTypes code)[] Rankings =
    [
        (RankDataTypes.crimepoints, GetRankCrimePointsRequest), (RankDataTypes.money, GetRankMoneyRequest),
        (RankDataTypes.totalPvEKill, GetRankTotalPvEKillRequest), (RankDataTypes.totalPvEDeath, GetRankTotalPvEDeathRequest),
    ];

    private static readonly NetMessageTypes[] RankReplies =
    [
        GetRankCrimePointsSucceed, GetRankCrimePointsFailed, GetRankMoneySucceed, GetRankMoneyFailed,
        GetRankTotalPvEKillSucceed, GetRankTotalPvEKillFailed, GetRankTotalPvEDeathSucceed, GetRankTotalPvEDeathFailed,
    ];

    private readonly MixRequest[] _requests;
    private readonly int _totalWeight;

    /// <summary>Builds the mix for a content set and a number of accounts (bench0..benchN-1, all named).</summary>
    /// <param name="content">The content the server plays with: open crime targets, the weapon shop, a property.</param>
    /// <param name="accounts">How many accounts exist; rankings pages, fight and theft targets are drawn among them.</param>
    /// <param name="only">The name of the one kind to draw, to measure it alone; every kind when null.</param>
    /// <exception cref="ArgumentException">No kind has the name <paramref name="only"/>.</exception>
    public PlayMix(ContentSet content, int accounts, string? only = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var crimes = content.Enemies.Definitions.Where(e => e.rank < 0).Select(e => Hash(CommitCrimeRequest, e.name)).ToArray();
        if (crimes.Length == 0 || content.ShopListFor(PlayerEquipmentTypes.Weapon) is not { items.Count: > 0 } || content.RealEstates.Definitions.Count == 0)
        {
            throw new InvalidOperationException("the content lacks an open crime target, the weapon shop or a property");
        }
        string property = content.RealEstates.Definitions.MinBy(r => r.buyPrice)!.name;
        Property = Hash(BuyRealEstateRequest, property);
        var income = Hash(GetIncomeRealEstateRequest, property);
        byte[][] trainings = [LoadClients.Frame(TrainRequest, "STR"), LoadClients.Frame(TrainRequest, "INT")];
        var buy = Record(BuyShopItemRequest, new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = 0, amount = 1 });
        // The first inventory slots, where bought weapons land and from where they are worn, sold or swapped back.
        var sells = Enumerable.Range(0, 4).Select(slot => Record(SellShopItemRequest, new ShopItemDatas { index = slot, amount = 1 })).ToArray();
        var swaps = Enumerable.Range(0, 4).Select(slot => Record(SwapItemRequest, new SwapItemDatas { invNo = slot, eqNo = 0 })).ToArray();
        var deposit = Record(MoneyBankTransferRequest, new PlayerMoneyBankMoney { fromBankToInventory = false, money = 50 });
        var withdraw = Record(MoneyBankTransferRequest, new PlayerMoneyBankMoney { fromBankToInventory = true, money = 50 });
        int pages = Math.Max(1, (accounts + PageSize - 1) / PageSize);
        var rankPages = Rankings.Select(r => Enumerable.Range(1, pages).Select(page =>
            Record(r.code, new GetRankDatas { myRank = false, rankDataType = r.type, pageNo = page, userPerPage = PageSize })).ToArray()).ToArray();
        var myRanks = Rankings.Select(r => Record(r.code, new GetRankDatas { myRank = true, rankDataType = r.type, userPerPage = PageSize })).ToArray();
        var chat = Record(SendChatMessage, new ChatMessage { sender = "", identifier = "", message = "anyone up for a job tonight?", replyPrefix = "" });
        var smuggling = LoadClients.Frame(GetSmugglingItemsRequest, null);
        var arenaList = LoadClients.Frame(GetArenaListRequest, null);

        _requests =
        [
            new("crime", 30, p => crimes[p.Random.Next(crimes.Length)], [CommitCrimeSucceed, CommitCrimeFailed, TryCommitCrimeFailed],
                [CommitCrimeSucceed, CommitCrimeFailed]),
            new("train", 10, p => trainings[p.Random.Next(2)], [TrainSucceed, TrainFailed, TryTrainFailed], [TrainSucceed]),
            new("shop buy", 7, _ => buy, [BuyShopItemSucceed, BuyShopItemFailed, TryBuyShopItemFailed], [BuyShopItemSucceed]),
            new("shop sell", 5, p => sells[p.Random.Next(sells.Length)], [SellShopItemSucceed, SellShopItemFailed, TrySellShopItemFailed],
                [SellShopItemSucceed]),
            new("swap", 5, p => swaps[p.Random.Next(swaps.Length)], [SwapItemSucceed, SwapItemFailed, TrySwapItemFailed], [SwapItemSucceed]),
            new("deposit", 5, _ => deposit, [MoneyBankTransferSucceed, MoneyBankTransferFailed, TryMoneyBankTransferFailed], [MoneyBankTransferSucceed]),
            new("withdraw", 5, _ => withdraw, [MoneyBankTransferSucceed, MoneyBankTransferFailed, TryMoneyBankTransferFailed], [MoneyBankTransferSucceed]),
            new("income", 4, _ => income, [GetIncomeRealEstateSucceed, GetIncomeRealEstateFailed, TryGetIncomeRealEstateFailed],
                [GetIncomeRealEstateSucceed]),
            new("ranking page", 5, p => rankPages[p.Random.Next(Rankings.Length)][p.Random.Next(pages)], RankReplies, []),
            new("my rank", 3, p => myRanks[p.Random.Next(Rankings.Length)], RankReplies, []),
            new("chat line", 2, _ => chat, [SendChatMessage], [], OwnChatLine: true),
            new("mails", 3, p => LoadClients.Frame(GetItemsFromMailRequest, p.MailId.ToString(CultureInfo.InvariantCulture)),
                [GetItemsFromMailSucceed, GetItemsFromMailFailed], []),
            new("smuggling list", 8, _ => smuggling, [GetSmugglingItemsSucceed, GetSmugglingItemsFailed], []),
            new("arena list", 4, _ => arenaList, [GetArenaListSucceed, GetArenaListFailed], []),
            new("arena fight", 2, p => LoadClients.Frame(ArenaAttackRequest, OtherName(p, accounts)),
                [ArenaAttackSucceed, ArenaAttackFailed, TryArenaAttackFailed], [ArenaAttackSucceed, ArenaAttackFailed]),
            new("steal money", 1, p => LoadClients.Frame(StealMoneyRequest, OtherName(p, accounts)),
                [StealMoneySucceed, StealMoneyFailed, TryStealMoneyFailed], [StealMoneySucceed, StealMoneyFailed]),
        ];
        if (only is not null)
        {
            _requests = _requests.Where(r => r.Name == only).ToArray();
            if (_requests.Length == 0)
            {
                throw new ArgumentException($"no kind of request is named \"{only}\"", nameof(only));
            }
        }
        _totalWeight = _requests.Sum(r => r.Weight);
    }

    /// <summary>The purchase of the cheapest property, made once by every player before the run so that it has income to collect.</summary>
    public byte[] Property { get; }

    /// <summary>The replies that end the purchase of <see cref="Property"/>.</summary>
    public static NetMessageTypes[] PropertyEnds { get; } = [BuyRealEstateSucceed, BuyRealEstateFailed, TryBuyRealEstateFailed];

    /// <summary>Whether the mix draws the mail request, whose mail id the clients learn from the mail lists they are sent.</summary>
    public bool DrawsMails => _requests.Any(r => r.Name == "mails");

    /// <summary>Draws the player's next request by weight from its own random sequence.</summary>
    public MixRequest Draw(MixPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        int roll = player.Random.Next(_totalWeight);
        foreach (var request in _requests)
        {
            if (roll < request.Weight)
            {
                return request;
            }
            roll -= request.Weight;
        }
        throw new InvalidOperationException("the roll exceeds the weights");
    }

    // Another account, online or not; with a single account, the player's own.
    private static string OtherName(MixPlayer player, int accounts) =>
        "Bench" + (accounts < 2 ? player.Index : (player.Index + 1 + player.Random.Next(accounts - 1)) % accounts).ToString(CultureInfo.InvariantCulture);

    private static byte[] Hash(NetMessageTypes code, string name) => LoadClients.Frame(code, name.GetStableHashCode().ToString(CultureInfo.InvariantCulture));

    private static byte[] Record<T>(NetMessageTypes code, T record) => LoadClients.Frame(code, WireJson.Write(record));
}
