using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using System.Text.RegularExpressions;
using Corvaine.Server.Accounts;

namespace Corvaine.Client.Tests.EndToEnd;

/// <summary>Headless players against the real server on loopback, compared with what the server stored.</summary>
public sealed class HeadlessPlayerTests : IDisposable
{
    private readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_new_player_gears_up_trains_and_fights_and_its_mirror_equals_the_snapshot_of_a_fresh_login()
    {
        string mail = "bot" + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        const string password = "secret-1";
        string before;
        using (var bot = NewPlayer())
        {
            bot.Connect();
            Assert.True(bot.Ui.IsOpen("LoginRegisterPanel"));
            // The clock offset arrives with every connection.
            Assert.True(bot.PumpUntil(() => bot.Received.Contains(NetMessageTypes.SetServerTime), bot.Timeout));

            Assert.Equal(NetMessageTypes.LoginSucceed, bot.Register(mail, password));
            Assert.True(bot.Ui.IsOpen("SetCharacterNamePanel"));
            Assert.Equal(NetMessageTypes.SetCharnameSucceed, bot.SetCharname("Bot" + mail[3..9]));
            bot.Popup.YesButton.Click();
            bot.Popup.YesButton.Click();
            Assert.True(bot.Ui.IsOpen("TopBarPanel") && bot.Ui.IsOpen("ShopMenuPanel"));

            var mirror = bot.Mirror!;
            int startMoney = mirror.money;
            Assert.Equal(NetMessageTypes.BuyShopItemSucceed, bot.Await(() => bot.Client.BuyShopItemRequest(PlayerEquipmentTypes.Weapon, 0, 1),
                NetMessageTypes.BuyShopItemSucceed, NetMessageTypes.BuyShopItemFailed, NetMessageTypes.TryBuyShopItemFailed));
            Assert.Equal(NetMessageTypes.BuyShopItemSucceed, bot.Await(() => bot.Client.BuyShopItemRequest(PlayerEquipmentTypes.Head, 0, 1),
                NetMessageTypes.BuyShopItemSucceed, NetMessageTypes.BuyShopItemFailed, NetMessageTypes.TryBuyShopItemFailed));
            Assert.True(mirror.money < startMoney);

            Equip(bot, PlayerEquipmentTypes.Weapon);
            Equip(bot, PlayerEquipmentTypes.Head);
            Assert.True(CombatCheckEquipped(mirror));

            Assert.Equal(NetMessageTypes.TrainSucceed, bot.Await(() => bot.Client.TrainRequest("STR"),
                NetMessageTypes.TrainSucceed, NetMessageTypes.TrainFailed, NetMessageTypes.TryTrainFailed));
            Assert.NotEqual(1.0f, mirror.strength);
            Assert.Contains("AnimateSTR", bot.Ui.Calls);

            var story = server.Content.Stories.Definitions.Single(s => s.storyNo == 0);
            var storyReply = bot.Await(() => bot.Client.DoStoryRequest(story.name.GetStableHashCode()),
                NetMessageTypes.DoStorySucceed, NetMessageTypes.DoStoryFailed, NetMessageTypes.TryDoStoryFailed);
            Assert.NotEqual(NetMessageTypes.TryDoStoryFailed, storyReply);
            Assert.Equal(1, mirror.totalPvEKill + mirror.totalPvEDeath);

            var target = server.Content.Enemies.Definitions[0];
            var crimeReply = bot.Await(() => bot.Client.CommitCrimeRequest(target.name.GetStableHashCode()),
                NetMessageTypes.CommitCrimeSucceed, NetMessageTypes.CommitCrimeFailed, NetMessageTypes.TryCommitCrimeFailed);
            Assert.NotEqual(NetMessageTypes.TryCommitCrimeFailed, crimeReply);
            // Win or lose, the crime started its cooldown.
            Assert.True(mirror.lastAttackTime > mirror.gameManager.ServerTime);
            if (crimeReply == NetMessageTypes.CommitCrimeSucceed)
            {
                Assert.Equal(server.Terms.T("Commitcrimesucceed"), bot.WinLose.Description);
            }
            else
            {
                Assert.Contains(bot.Popup.Description, new[] { server.Terms.T("Jailed"), server.Terms.T(target.name) + " " + server.Terms.T("Commitcrimefailed") });
            }

            before = Snapshot(mirror);
            bot.Disconnect();
            Assert.Null(bot.Mirror);
            Assert.Equal(server.Terms.T("reconnect"), bot.Popup.Description);
        }

        // The server saves the player when the connection drops; a fresh login must bring back exactly what the mirror held.
        using var again = NewPlayer();
        again.Connect();
        var reply = NetMessageTypes.LoginFailed;
        again.PumpUntil(() =>
        {
            reply = again.Login(mail, password);
            // The previous connection may still be closing on the server: "AccountCurrentlyOnline" is worth one more try.
            return reply == NetMessageTypes.LoginSucceed || again.Popup.Description.EndsWith(server.Terms.T("AccountCurrentlyOnline"), StringComparison.Ordinal) is false;
        }, again.Timeout);
        Assert.Equal(NetMessageTypes.LoginSucceed, reply);
        Assert.Equal(before, Snapshot(again.Mirror!));
        Assert.True(again.Ui.IsOpen("TopBarPanel") && again.Ui.IsOpen("MainMenuPanel"));
    }

    [Fact]
    public void Garbage_never_crashes_the_client_which_then_registers_and_hears_a_taken_address_refused()
    {
        string mail = "g" + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        using (var first = NewPlayer())
        {
            first.Connect();
            Assert.Equal(NetMessageTypes.LoginSucceed, first.Register(mail, "secret-1"));
        }

        using var bot = NewPlayer();
        bot.Connect();
        // A request code sent to the client and bytes that are no envelope change nothing; the connection stays.
        bot.Client.OnNetworkReceive(new NetworkMessage(NetMessageTypes.CommitCrimeRequest, "1").ObjectToByteArray());
        bot.Client.OnNetworkReceive([1, 2, 3]);
        Assert.True(bot.Client.isConnected);

        Assert.Equal(NetMessageTypes.RegisterFailed, bot.Register(mail, "secret-1"));
        Assert.Equal(server.Terms.T("RegisterFailed") + " - " + server.Terms.T("Thismailalreadyused"), bot.Popup.Description);
        Assert.Null(bot.Mirror);
        Assert.Equal(NetMessageTypes.LoginSucceed, bot.Register("h" + mail, "secret-1"));
        Assert.Equal(server.GameManager.playerStartMoney, bot.Mirror!.money);
    }

    [Fact]
    public void The_bank_refusal_names_the_same_room_the_server_then_accepts()
    {
        using var bot = NewPlayer();
        bot.Connect();
        string mail = "b" + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        Assert.Equal(NetMessageTypes.LoginSucceed, bot.Register(mail, "secret-1"));
        Assert.Equal(NetMessageTypes.SetCharnameSucceed, bot.SetCharname("Bank" + mail[1..7]));
        var mirror = bot.Mirror!;
        int money = mirror.money;

        Assert.Equal(NetMessageTypes.TryMoneyBankTransferFailed, bot.Await(() => bot.Client.PutMoneyBank(false, money),
            NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.MoneyBankTransferFailed, NetMessageTypes.TryMoneyBankTransferFailed));
        int room = Corvaine.Client.Handling.BankRoom.DepositRoom(mirror);
        Assert.Equal(money / 2, room);
        Assert.Contains(room.ToString(System.Globalization.CultureInfo.InvariantCulture), bot.Popup.Description, StringComparison.Ordinal);
        Assert.Equal(("OK", "VIP"), (bot.Popup.YesButtonText, bot.Popup.NoButtonText));

        Assert.Equal(NetMessageTypes.MoneyBankTransferSucceed, bot.Await(() => bot.Client.PutMoneyBank(false, room),
            NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.MoneyBankTransferFailed, NetMessageTypes.TryMoneyBankTransferFailed));
        Assert.Equal((money - room, room), (mirror.money, mirror.moneyBank));
        Assert.Equal(NetMessageTypes.TryMoneyBankTransferFailed, bot.Await(() => bot.Client.PutMoneyBank(false, 1),
            NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.MoneyBankTransferFailed, NetMessageTypes.TryMoneyBankTransferFailed));
    }

    private HeadlessPlayer NewPlayer() => new(
        new ClientSettings { ipAdress = "127.0.0.1", port = server.Port, version = 1 },
        server.Content, server.Terms, LoopbackServer.Tuned(runsServer: false), GameUtils.IsValidEmail);

    private static void Equip(HeadlessPlayer bot, PlayerEquipmentTypes category)
    {
        var mirror = bot.Mirror!;
        int slot = mirror.inventory.FindIndex(s => s.amount > 0 && s.item is EquipmentItem e && e.category == category);
        Assert.True(slot >= 0, "no " + category + " in the inventory");
        int eqNo = mirror.GetEquipableIndex(mirror.inventory[slot].item!);
        Assert.Equal(NetMessageTypes.SwapItemSucceed, bot.Await(() => bot.Client.SwapItemRequest(slot, eqNo),
            NetMessageTypes.SwapItemSucceed, NetMessageTypes.SwapItemFailed, NetMessageTypes.TrySwapItemFailed));
        Assert.Equal(0, mirror.inventory[slot].amount);
        Assert.NotEqual(0, mirror.equipments[eqNo].hash);
    }

    private static bool CombatCheckEquipped(Player mirror) => Corvaine.Client.Requests.CombatCheck.IsEquipped(mirror);

    // The database keeps times to the whole second, so a reloaded player has no milliseconds; the mirror's are dropped to compare.
    private static string Snapshot(Player player)
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(player);
        return Regex.Replace(WireJson.Write(snapshot), @"\\""milliseconds\\"":\d+", "milliseconds");
    }
}
