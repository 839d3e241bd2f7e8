/*
 * Runs whole player sessions against a real server and checks the replies, the client's mirror and
 * the texts shown. NewPlayer builds a client, which the test then connects, registers or logs in,
 * and disposes. Await sends a request and returns the first of the listed reply codes, so the
 * refusals are listed too and a refused request shows up by its code. Tests that come back with
 * the same account go through LoginOnceTheOldConnectionIsGone, because the server may still hold
 * the previous connection. Snapshot turns a mirror into comparable text.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using System.Text.RegularExpressions;
using Corvaine.GameServer.Accounts;

namespace Corvaine.Client.Tests.EndToEnd;

/// <summary>Headless players against the real server on loopback, compared with what the server stored.</summary>
public sealed class HeadlessPlayerTests : IDisposable
{
    private readonly ShippedServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_new_player_gears_up_trains_and_fights_and_its_mirror_equals_the_snapshot_of_a_fresh_login()
    {
        string mail = "bot" + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        const string password = "secret-1";
        string before;
        // The block disposes the first player before the second one is made for the same account.
        using (var bot = NewPlayer())
        {
            bot.Connect();
            Assert.True(bot.Ui.IsOpen("LoginRegisterPanel"));
            // The clock offset arrives with every connection.
            Assert.True(bot.PumpUntil(() => bot.Received.Contains(NetMessageTypes.SetServerTime), bot.Timeout));

            Assert.Equal(NetMessageTypes.LoginSucceed, bot.Register(mail, password));
            Assert.True(bot.Ui.IsOpen("SetCharacterNamePanel"));
            // The address is "bot" and eight hex digits, so [3..9] takes the first six digits and
            // the name differs from run to run.
            Assert.Equal(NetMessageTypes.SetCharnameSucceed, bot.SetCharname("Bot" + mail[3..9]));
            // The first click answers the naming popup, which opens the game's panels and shows
            // the first message; the second answers that message and opens the shop.
            bot.Popup.YesButton.Click();
            bot.Popup.YesButton.Click();
            Assert.True(bot.Ui.IsOpen("TopBarPanel") && bot.Ui.IsOpen("ShopMenuPanel"));

            var mirror = bot.Mirror!;
            // Copied now, because replies change this same mirror object in place.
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

            var story = _server.Content.Stories.Definitions.Single(s => s.storyNo == 0);
            var storyReply = bot.Await(() => bot.Client.DoStoryRequest(story.name.GetStableHashCode()),
                NetMessageTypes.DoStorySucceed, NetMessageTypes.DoStoryFailed, NetMessageTypes.TryDoStoryFailed);
            // Winning is left to chance, so both outcomes pass; what may not happen is a refusal
            // to fight at all.
            Assert.NotEqual(NetMessageTypes.TryDoStoryFailed, storyReply);
            // One story was fought, so kills and deaths together make one, whichever way it went.
            Assert.Equal(1, mirror.totalPvEKill + mirror.totalPvEDeath);

            var target = _server.Content.Enemies.Definitions[0];
            var crimeReply = bot.Await(() => bot.Client.CommitCrimeRequest(target.name.GetStableHashCode()),
                NetMessageTypes.CommitCrimeSucceed, NetMessageTypes.CommitCrimeFailed, NetMessageTypes.TryCommitCrimeFailed);
            Assert.NotEqual(NetMessageTypes.TryCommitCrimeFailed, crimeReply);
            // Win or lose, the crime started its cooldown.
            Assert.True(mirror.lastAttackTime > mirror.gameManager.ServerTime);
            if (crimeReply == NetMessageTypes.CommitCrimeSucceed)
            {
                Assert.Equal(_server.Terms.T("Commitcrimesucceed"), bot.WinLose.Description);
            }
            else
            {
                // A loss has two possible texts: the jail notice, or the target's name with the
                // failure text.
                Assert.Contains(bot.Popup.Description, new[] { _server.Terms.T("Jailed"), _server.Terms.T(target.name) + " " + _server.Terms.T("Commitcrimefailed") });
            }

            // Taken before disconnecting, since the client drops its mirror then.
            before = Snapshot(mirror);
            bot.Disconnect();
            Assert.Null(bot.Mirror);
            Assert.Equal(_server.Terms.T("reconnect"), bot.Popup.Description);
        }

        // The server saves the player when the connection drops; a fresh login must bring back exactly what the mirror held.
        using var again = NewPlayer();
        again.Connect();
        var reply = LoginOnceTheOldConnectionIsGone(again, mail, password);
        Assert.Equal(NetMessageTypes.LoginSucceed, reply);
        Assert.Equal(before, Snapshot(again.Mirror!));
        // The character already has a name, so the login leads to the main menu and skips the
        // naming panel.
        Assert.True(again.Ui.IsOpen("TopBarPanel") && again.Ui.IsOpen("MainMenuPanel"));
    }

    [Fact]
    public void Garbage_never_crashes_the_client_which_then_registers_and_hears_a_taken_address_refused()
    {
        string mail = "g" + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        // This player exists to take the address; it is disposed before the second one tries the
        // same address.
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
        Assert.Equal(_server.Terms.T("RegisterFailed") + " - " + _server.Terms.T("Thismailalreadyused"), bot.Popup.Description);
        Assert.Null(bot.Mirror);
        // The added letter makes a new address, and the same connection is used, so the earlier
        // refusal has not spoiled it.
        Assert.Equal(NetMessageTypes.LoginSucceed, bot.Register("h" + mail, "secret-1"));
        Assert.Equal(_server.GameManager.playerStartMoney, bot.Mirror!.money);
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

        // Trying to deposit the whole purse breaks the cap, which without VIP is half of purse and
        // bank together.
        Assert.Equal(NetMessageTypes.TryMoneyBankTransferFailed, bot.Await(() => bot.Client.PutMoneyBank(false, money),
            NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.MoneyBankTransferFailed, NetMessageTypes.TryMoneyBankTransferFailed));
        // The checked cast throws if the room does not fit an int, where a plain one could wrap
        // round.
        int room = checked((int)Corvaine.Client.Handling.BankRoom.DepositRoom(mirror));
        // The bank is still empty, so with 1000 in the purse the cap and the room are both 500.
        Assert.Equal(money / 2, room);
        Assert.Contains(room.ToString(System.Globalization.CultureInfo.InvariantCulture), bot.Popup.Description, StringComparison.Ordinal);
        Assert.Equal(("OK", "VIP"), (bot.Popup.YesButtonText, bot.Popup.NoButtonText));

        Assert.Equal(NetMessageTypes.MoneyBankTransferSucceed, bot.Await(() => bot.Client.PutMoneyBank(false, room),
            NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.MoneyBankTransferFailed, NetMessageTypes.TryMoneyBankTransferFailed));
        Assert.Equal((money - room, room), (mirror.money, mirror.moneyBank));
        // The deposit used up the room: purse and bank still total 1000, the cap is 500 and the
        // bank holds 500, so one more unit is refused.
        Assert.Equal(NetMessageTypes.TryMoneyBankTransferFailed, bot.Await(() => bot.Client.PutMoneyBank(false, 1),
            NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.MoneyBankTransferFailed, NetMessageTypes.TryMoneyBankTransferFailed));
    }

    [Fact]
    public void The_bot_session_plays_every_step_and_a_second_session_logs_in_and_goes_on()
    {
        string mail = "s" + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        using (var bot = NewPlayer())
        {
            bot.Connect();
            var steps = BotSession.Play(bot, mail, "secret-1", "Sess" + mail[1..7]);
            // The first seven steps have fixed results. Story and crime can be won or lost, so
            // just the start of their lines is checked.
            Assert.Equal(["register: LoginSucceed", "name: SetCharnameSucceed", "buy Weapon: BuyShopItemSucceed", "equip Weapon: SwapItemSucceed",
                "buy Head: BuyShopItemSucceed", "equip Head: SwapItemSucceed", "train: TrainSucceed"], steps.Take(7));
            Assert.StartsWith("story TheFirstJob: DoStory", steps[7], StringComparison.Ordinal);
            Assert.StartsWith("crime ", steps[8], StringComparison.Ordinal);
            bot.Disconnect();
        }
        using var again = NewPlayer();
        again.Connect();
        // This login waits until the server has let go of the first connection. The player then
        // reconnects, because Play does its own registering and logging in.
        Assert.Equal(NetMessageTypes.LoginSucceed, LoginOnceTheOldConnectionIsGone(again, mail, "secret-1"));
        again.Disconnect();
        again.Connect();
        List<string> second = [];
        // The connection just dropped may keep the account busy for a moment, so the whole session
        // is played again until its login step succeeds. The closure leaves the last run in
        // second.
        Assert.True(again.PumpUntil(() =>
        {
            second = BotSession.Play(again, mail, "secret-1", "unused");
            return second[1] == "login: LoginSucceed";
        }, again.Timeout));
        // Gear is worn already, so the second session goes from the login straight to training.
        Assert.Equal(["register: RegisterFailed", "login: LoginSucceed", "train: TrainSucceed"], second.Take(3));
    }

    // The server drops the old connection's player when it handles the disconnect, which may come after the client's
    // own; until then a login is refused as "AccountCurrentlyOnline", and is tried again.
    private NetMessageTypes LoginOnceTheOldConnectionIsGone(HeadlessPlayer bot, string mail, string password)
    {
        var reply = NetMessageTypes.LoginFailed;
        // Built the same way as the client's popup text, because the reply code alone does not
        // tell a busy account from other refusals.
        string busy = _server.Terms.T("LoginFailed") + " - " + _server.Terms.T("AccountCurrentlyOnline");
        bot.PumpUntil(() =>
        {
            reply = bot.Login(mail, password);
            // A refusal for another reason ends the wait at once. If the account stays busy until
            // the timeout, the last refusal is returned for the caller to assert on.
            return reply == NetMessageTypes.LoginSucceed || bot.Popup.Description != busy;
        }, bot.Timeout);
        return reply;
    }

    /// <summary>
    /// Every player gets its own tuning object, since the client stores its clock offset in it. The
    /// caller connects and disposes the player.
    /// </summary>
    private HeadlessPlayer NewPlayer() => new(
        new ClientSettings { ipAdress = "127.0.0.1", port = _server.Port, version = 1 },
        _server.Content, _server.Terms, ShippedServer.Tuned(runsServer: false), GameUtils.IsValidEmail);

    private static void Equip(HeadlessPlayer bot, PlayerEquipmentTypes category)
    {
        var mirror = bot.Mirror!;
        // Emptied slots stay in the list with amount 0, so the amount is tested too; FindIndex
        // gives -1 when nothing matches.
        int slot = mirror.inventory.FindIndex(s => s.amount > 0 && s.item is EquipmentItem e && e.category == category);
        Assert.True(slot >= 0, "no " + category + " in the inventory");
        int eqNo = mirror.GetEquipableIndex(mirror.inventory[slot].item!);
        Assert.Equal(NetMessageTypes.SwapItemSucceed, bot.Await(() => bot.Client.SwapItemRequest(slot, eqNo),
            NetMessageTypes.SwapItemSucceed, NetMessageTypes.SwapItemFailed, NetMessageTypes.TrySwapItemFailed));
        // The slot ends up empty because nothing was worn before; a swap with worn gear would have
        // put the old item here.
        Assert.Equal(0, mirror.inventory[slot].amount);
        Assert.NotEqual(0, mirror.equipments[eqNo].hash);
    }

    private static bool CombatCheckEquipped(Player mirror) => Corvaine.Client.Requests.CombatCheck.IsEquipped(mirror);

    // The database keeps times to the whole second, so a reloaded player has no milliseconds; the mirror's are dropped to compare.
    private static string Snapshot(Player player)
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(player);
        // Times are JSON text inside JSON, so their quotes are escaped in the output. An escaped
        // milliseconds field with the value 417 is cut down to the bare word, which makes both
        // snapshots agree there.
        return Regex.Replace(WireJson.Write(snapshot), @"\\""milliseconds\\"":\d+", "milliseconds");
    }
}
