using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Dispatch;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Tests.Dispatch;

/// <summary>The request table holds every request code once, with the right guard and reading, and ignores every other code.</summary>
public sealed class RequestTableTests : IAsyncLifetime
{
    // The request codes the server acts on: who may send each and how its text is read.
    private static readonly Dictionary<NetMessageTypes, (PlayerNeed Need, PayloadKind Payload, Type? Record)> Expected = new()
    {
        [NetMessageTypes.RegisterRequest] = (PlayerNeed.NoPlayer, PayloadKind.Record, typeof(PlayerMailPassword)),
        [NetMessageTypes.LoginRequest] = (PlayerNeed.NoPlayer, PayloadKind.Record, typeof(PlayerMailPassword)),
        [NetMessageTypes.SetCharnameRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.CommitCrimeRequest] = (PlayerNeed.Player, PayloadKind.Hash, typeof(ScriptableEnemy)),
        [NetMessageTypes.BuyRealEstateRequest] = (PlayerNeed.Player, PayloadKind.Hash, typeof(ScriptableRealEstate)),
        [NetMessageTypes.GetIncomeRealEstateRequest] = (PlayerNeed.Player, PayloadKind.Hash, typeof(ScriptableRealEstate)),
        [NetMessageTypes.BuyManagementRequest] = (PlayerNeed.Player, PayloadKind.Hash, typeof(ScriptableManagement)),
        [NetMessageTypes.GetIncomeManagementRequest] = (PlayerNeed.Player, PayloadKind.Hash, typeof(ScriptableManagement)),
        [NetMessageTypes.TrainRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.GiveABribeRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.EscapeFromPrisonRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.MoneyBankTransferRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(PlayerMoneyBankMoney)),
        [NetMessageTypes.DoStoryRequest] = (PlayerNeed.Player, PayloadKind.Hash, typeof(ScriptableStory)),
        [NetMessageTypes.SwapItemRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(SwapItemDatas)),
        [NetMessageTypes.BuyShopItemRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(ShopItemDatas)),
        [NetMessageTypes.SellShopItemRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(ShopItemDatas)),
        [NetMessageTypes.GetRankCrimePointsRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(GetRankDatas)),
        [NetMessageTypes.GetRankMoneyRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(GetRankDatas)),
        [NetMessageTypes.GetRankTotalPvEKillRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(GetRankDatas)),
        [NetMessageTypes.GetRankTotalPvEDeathRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(GetRankDatas)),
        [NetMessageTypes.GetSmugglingItemsRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.SellSmugglingItemsRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(ShopItemDatas)),
        [NetMessageTypes.BuySmugglingItemsRequest] = (PlayerNeed.Player, PayloadKind.Record, typeof(ShopItemDatas)),
        [NetMessageTypes.ArenaAttackRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.GetArenaListRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.SendChatMessage] = (PlayerNeed.Player, PayloadKind.Record, typeof(ChatMessage)),
        [NetMessageTypes.CreateGuildRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.LeaveGuildRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.TerminateGuildRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.SetGuildNoticeRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.KickFromGuildRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.InviteToGuildRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.ApplyToGuildRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.PromoteMemberRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.DemoteMemberRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.GetGuildNamesForApplyRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.AcceptGuildRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.RejectGuildRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.AcceptGuildApplyRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.RejectGuildApplyRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.GetItemsFromMailRequest] = (PlayerNeed.Player, PayloadKind.Number, null),
        [NetMessageTypes.GetStealMoneyPlayersList] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.StealMoneyRequest] = (PlayerNeed.Player, PayloadKind.Text, null),
        [NetMessageTypes.GetFreeEnergyRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.GetFreeMoneyRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.GetServerInfoRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.GetPriceHistoryRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
        [NetMessageTypes.GetDailyFiguresRequest] = (PlayerNeed.Player, PayloadKind.Nothing, null),
    };

    private TestServer _server = null!;

    public static TheoryData<NetMessageTypes> EveryCode => new(Enum.GetValues<NetMessageTypes>());

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [MemberData(nameof(EveryCode))]
    public void A_request_code_has_exactly_one_route_and_any_other_code_none(NetMessageTypes code)
    {
        var routes = Server.RequestRoutes.Where(r => r.Code == code).ToList();

        if (Expected.TryGetValue(code, out var expected))
        {
            var route = Assert.Single(routes);
            Assert.Equal(expected, (route.Need, route.Payload, route.Record));
        }
        else
        {
            Assert.Empty(routes);
        }
    }

    [Fact]
    public async Task Every_code_without_a_route_gets_no_reply_and_no_error_from_a_logged_in_player()
    {
        using var client = await _server.ConnectAsync();
        await client.RegisterWithNameAsync("unrouted@example.com", "Unrouted");
        int errorsBefore = Errors();
        var unrouted = Enum.GetValues<NetMessageTypes>().Where(c => !Expected.ContainsKey(c)).Select(c => (int)c).Concat([-1, 3, 451, 9999]);

        foreach (int code in unrouted)
        {
            client.Send(code, "12345");
        }

        // The next frame answers the request sent after them all: none of them was answered.
        await client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
        Assert.Equal(0, Errors() - errorsBefore);
    }

    private int Errors() => _server.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Category == ServerLog.Category);
}
