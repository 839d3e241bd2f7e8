/*
 * Feeds the client damaged or inconsistent reply payloads through a test harness, then judges the
 * outcome by the client's player and the harness's log lines. Samples supplies well-formed
 * payloads paired with their reply codes, and Mutate corrupts them at random for the bulk test.
 * The other two tests leave the JSON intact and spoil one value inside a login snapshot, expecting
 * the whole message to be dropped and logged.
 */
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Handling;

/// <summary>Mutated payloads of every reply code, seeded: whatever arrives, no exception leaves the handler and the client stays usable.</summary>
public class HostileInputTests
{
    private static readonly string Time = TimeText.Write(ClientHarness.Start.AddMinutes(2));

    /// <summary>
    /// An iterator, so each enumeration runs the body afresh, and Samples().First() builds a new
    /// player and stops at the first yield. The login sample must stay first, because the bulk test
    /// takes that element as its known good login.
    /// </summary>
    private static IEnumerable<(NetMessageTypes code, string text)> Samples()
    {
        var player = new ClientHarness().ServerSidePlayer("Sal");
        // The helmet sits in slot 1 because the swap sample (invNo 1) and the sell sample (index
        // 1) point at that slot.
        player.inventory[1] = new ScriptableItemAndAmount(ClientHarness.Helmet, 1);
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(player);
        yield return (NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));
        yield return (NetMessageTypes.RegisterSucceed, WireJson.Write(snapshot));
        yield return (NetMessageTypes.SetServerTime, Time);
        yield return (NetMessageTypes.SyncHealth, "55");
        yield return (NetMessageTypes.SyncMoney, "-3");
        // The hash is computed from the name of one of the harness's own definitions, so before
        // mutation the payload refers to real content and can get past the lookup.
        yield return (NetMessageTypes.CommitCrimeSucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsAttackTimeJailTime
        {
            curHealth = 5, enemyHash = ClientHarness.Pickpocket.name.GetStableHashCode(), curMoney = 7, curCrimePoints = 9, lastAttackTime = Time, jailFinishTime = Time,
        }));
        yield return (NetMessageTypes.CommitCrimeFailed, WireJson.Write(new EnemyHashHealthJail { enemyHash = ClientHarness.Pickpocket.name.GetStableHashCode(), health = 3, lastAttackTime = Time, jailFinishTime = Time }));
        yield return (NetMessageTypes.DoStoryFailed, WireJson.Write(new EnemyHashHealthJail { enemyHash = ClientHarness.FirstStory.name.GetStableHashCode(), health = 3 }));
        yield return (NetMessageTypes.DoStorySucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsLastSucceedStoryNo { curHealth = 1, curMoney = 2, curCrimePoints = 3, lastSucceedStoryNo = 0 }));
        yield return (NetMessageTypes.ArenaAttackSucceed, WireJson.Write(new ArenaAttackDatas { enemyName = "Ann", curHealth = 1, curMoney = 2, curCrimePoints = 3, lastArenaAttackTime = Time }));
        yield return (NetMessageTypes.ArenaAttackFailed, WireJson.Write(new ArenaAttackDatas { enemyName = "Ann", curHealth = 1, curMoney = 2, curCrimePoints = 3, lastArenaAttackTime = Time }));
        yield return (NetMessageTypes.GetArenaListSucceed, "[{\"no\":0,\"name\":\"Ann\",\"crimePoints\":4}]");
        yield return (NetMessageTypes.BuyRealEstateSucceed, WireJson.Write(new PlayerRealEstateMoney { realEstateHash = ClientHarness.Flat.name.GetStableHashCode(), money = 1 }));
        yield return (NetMessageTypes.GetIncomeManagementSucceed, WireJson.Write(new PlayerManagementMoney { managementHash = ClientHarness.Kiosk.name.GetStableHashCode(), money = 1 }));
        yield return (NetMessageTypes.BuyRealEstateFailed, "77");
        yield return (NetMessageTypes.TrainSucceed, WireJson.Write(new PlayerHealthMoneyStrengthIntelligence { health = 1, money = 2, strength = 3.5f, intelligence = 1 }));
        yield return (NetMessageTypes.GiveABribeSucceed, "10");
        yield return (NetMessageTypes.MoneyBankTransferSucceed, WireJson.Write(new PlayerMoneyBankMoney { money = 1, bankMoney = 2 }));
        // Sent as bare text rather than JSON, with braces that are part of the message.
        yield return (NetMessageTypes.TryMoneyBankTransferFailed, "bankMoneyMax {maxmoney}");
        yield return (NetMessageTypes.SwapItemSucceed, WireJson.Write(new SwapItemDatas { invNo = 1, eqNo = 1 }));
        yield return (NetMessageTypes.BuyShopItemSucceed, WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = 0, amount = 1 }));
        yield return (NetMessageTypes.SellShopItemSucceed, WireJson.Write(new ShopItemDatas { index = 1, amount = 1 }));
        yield return (NetMessageTypes.GetSmugglingItemsSucceed, "[{\"hash\":1,\"price\":2}]");
        yield return (NetMessageTypes.GetAnnouncementsSucceed, "[{\"id\":1,\"header\":\"h\",\"text\":\"t\",\"imageLink\":\"i\",\"clickLink\":\"c\"}]");
        yield return (NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { sender = "Ann", identifier = "/w", message = "hi", replyPrefix = "", vipHash = 3 }));
        yield return (NetMessageTypes.SetInvitedGuilds, "[\"A\",\"B\"]");
        yield return (NetMessageTypes.SendGuildNamesForApplyRequest, "[\"A\"]");
        yield return (NetMessageTypes.GetStealMoneyPlayersListSucceed, "[\"A\"]");
        yield return (NetMessageTypes.StealMoneySucceed, WireJson.Write(new StealMoneyDatas { enemyName = "Ann", curMoney = 9, lastStealMoneyTime = Time }));
        yield return (NetMessageTypes.StealMoneyFailed, "");
        yield return (NetMessageTypes.GetFreeMoneySucceed, "12");
        yield return (NetMessageTypes.GetFreeEnergySucceed, "100");
        yield return (NetMessageTypes.SetCharnameSucceed, "Vito");
    }

    /// <summary>
    /// There is no assertion about exceptions: one that escapes Receive ends the test by itself.
    /// </summary>
    [Fact]
    public void Mutated_payloads_of_every_reply_never_throw_out_of_the_handler()
    {
        // The fixed seed makes a failing run repeatable. One generator serves all samples in turn,
        // so adding or reordering samples changes the mutations that later ones get.
        var random = new Random(20261223);
        foreach (var (code, text) in Samples())
        {
            // A fresh harness per sample limits carried-over state to the 300 messages of one
            // code, so the code named in a failure is the one under test.
            using var h = new ClientHarness();
            h.Login(p => p.money = 500);
            for (int round = 0; round < 150; round++)
            {
                // Each round makes two separate mutations of the same text. The second goes out
                // under a number from 0 to 459, since the upper bound is exclusive, and the cast
                // accepts numbers the enum does not define.
                h.Receive(code, Mutate(text, random));
                // Any code may also arrive with any other sample's text.
                h.Receive((NetMessageTypes)random.Next(0, 460), Mutate(text, random));
            }
            // Still usable: a good message applies whatever came before.
            h.Receive(NetMessageTypes.LoginSucceed, Samples().First().text);
            // Sent after the good login, so there is a player to update whatever the mutated
            // messages did to the earlier one. The null-conditional in the assertion turns a
            // missing player into a failure that names the code.
            h.Receive(NetMessageTypes.SyncMoney, "4242");
            Assert.True(h.Client.player?.money == 4242, code + " left the client unusable");
        }
    }

    [Fact]
    public void A_dropped_message_logs_a_short_printable_reason_however_long_or_unprintable_the_bad_text()
    {
        using var h = new ClientHarness();
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(h.ServerSidePlayer("Sal"));
        snapshot.vip = ClientHarness.GoldVip.name.GetStableHashCode();
        // The carriage return and line feed could split a log entry in two, the bell is
        // unprintable, and the 16,384 trailing characters far exceed the 400 allowed below.
        snapshot.vipTimeEnd = "1\r\nERROR forged line\u0007" + new string('x', 16 * 1024);

        h.Receive(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));

        Assert.Null(h.Client.player);
        // Single fails on no match as well as on several, so the drop must be logged exactly once;
        // it returns the matching line for the checks that follow.
        var dropped = Assert.Single(h.Logs.Lines, l => l.Text.StartsWith("Dropped message 11", StringComparison.Ordinal));
        Assert.DoesNotContain(dropped.Text, char.IsControl);
        Assert.True(dropped.Text.Length < 400, "a log line of " + dropped.Text.Length + " characters");
    }

    [Theory]
    [InlineData("realEstate")]
    [InlineData("management")]
    [InlineData("buff")]
    public void A_snapshot_owning_an_unknown_definition_is_dropped_and_builds_no_mirror(string kind)
    {
        using var h = new ClientHarness();
        var source = h.ServerSidePlayer("Sal");
        // Must not equal the hash of any definition the harness loads, or the snapshot would be
        // valid.
        const int unknown = 424242;
        switch (kind)
        {
            case "realEstate": source.realEstates.Add(new RealEstate { hash = unknown, lastCollectTime = ClientHarness.Start, count = 1 }); break;
            case "management": source.managements.Add(new Management { hash = unknown, lastCollectTime = ClientHarness.Start, count = 1 }); break;
            // Handles "buff" and any unlisted kind, so a new InlineData value needs its own case.
            // The end time lies an hour after Start, leaving the unknown hash as the entry's
            // defect rather than expiry.
            default: source.buffs.Add(new Buff { hash = unknown, buffTimeEnd = ClientHarness.Start.AddHours(1) }); break;
        }
        var snapshot = new PlayerDatas();
        // Runs after the switch so that the snapshot includes the unknown entry.
        snapshot.CopyPlayerDatas(source);

        h.Receive(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));

        Assert.Null(h.Client.player);
        Assert.Contains(h.Logs.Lines, l => l.Text.StartsWith("Dropped message 11", StringComparison.Ordinal));
    }

    /// <summary>
    /// JSON punctuation, digits and the letters of null and true, plus a backslash, a NUL and a
    /// lone high surrogate, which is not valid Unicode text on its own.
    /// </summary>
    private const string Alphabet = "{}[]\",:-0123456789nulltrue\\\u0000\uD800";

    private static string Mutate(string text, Random random)
    {
        var chars = text.ToCharArray().ToList();
        int edits = random.Next(1, 4);
        // Makes one to three edits, each on the result of the one before. The count check stops
        // the loop once the text is empty, where indexing would throw.
        for (int i = 0; i < edits && chars.Count > 0; i++)
        {
            int at = random.Next(chars.Count);
            switch (random.Next(6))
            {
                case 0: chars.RemoveAt(at); break;
                case 1: chars.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                case 2: chars[at] = (char)random.Next(0x20, 0x7F); break;
                // Cuts the text off from the chosen position; at position 0 nothing remains.
                case 3: chars.RemoveRange(at, chars.Count - at); break;
                // Twenty nines exceed even an unsigned 64-bit integer. Inserted at position 1 of
                // "55", they give a 22-digit number.
                case 4: chars.InsertRange(at, "99999999999999999999"); break;
                // The lowest 32-bit integer. Inserted before other digits it overflows too: "10"
                // at position 0 becomes "-214748364810".
                default: chars.InsertRange(at, "-2147483648"); break;
            }
        }
        return new string(chars.ToArray());
    }
}
