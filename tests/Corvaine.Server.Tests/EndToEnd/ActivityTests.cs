/*
 * Drives the activities of a single player and checks each at up to three places: the reply code,
 * the payload and the database row. Each test starts with the fresh player that the base class is
 * given, sends requests through Client, and changes the live player through Server where a test
 * needs time to have passed or a sentence to be running. Money is read from the row while the
 * player is connected, because it is stored at once. Other values are read through RowAfterLogout,
 * which closes the connection and so has to be the last step of a test.
 */
using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Crimes, story missions, properties, businesses, training, prison and bank over real TCP: reply code, payload and stored row.</summary>
public sealed class ActivityTests() : OnePlayerTests("vito@example.com", Name, g =>
{
    /// <summary>
    /// Equal entries make the cost and gain the same for whichever training type is asked for: 2
    /// points for 300 money and 25 health.
    /// </summary>
    g.trainGainRates = [2, 2, 2, 2, 2, 2];
    g.trainMoneyRates = [300, 300, 300, 300, 300, 300];
    g.trainHealthRates = [25, 25, 25, 25, 25, 25];
})
{
    // Registers with 1500 money and 95 health.
    private const string Name = "Vito";

    [Fact]
    public async Task A_won_crime_pays_stores_money_at_once_starts_the_cooldown_and_its_win_is_claimable_once()
    {
        // The two clock readings bracket the request, so the server's own time for the crime has
        // to lie between them.
        var before = DateTime.UtcNow;
        var reply = await Client.RequestAsync(NetMessageTypes.CommitCrimeRequest, Hash(TestContent.Mugging), NetMessageTypes.CommitCrimeSucceed);
        var after = DateTime.UtcNow;

        var result = WireJson.Read<HealthEnemyMoneyCrimePointsAttackTimeJailTime>(reply.message);
        // The win costs 10 of 95 health and adds 250 to 1500 money.
        Assert.Equal((85, TestContent.Mugging.name.GetStableHashCode(), 1750, 12), (result.curHealth, result.enemyHash, result.curMoney, result.curCrimePoints));
        // The field holds the end of the cooldown, 60 seconds after the crime, and not the time of
        // the crime. The lower bound gives way by a millisecond, so a time cut to whole
        // milliseconds in the text still passes.
        Assert.InRange(TimeText.Read(result.lastAttackTime), before.AddSeconds(60).AddMilliseconds(-1), after.AddSeconds(60));
        Assert.Equal(1, TimeText.Read(result.jailFinishTime).Year); // never jailed
        Assert.Equal((1750, 12), await Row<int, int>("money", "crimePoints"));

        Assert.Equal("Needtowaitforcrime",
            (await Client.RequestAsync(NetMessageTypes.CommitCrimeRequest, Hash(TestContent.Mugging), NetMessageTypes.TryCommitCrimeFailed)).message);
        // The first claim answers with the 250 the crime paid and uses it up, so the second one
        // answers 0.
        Assert.Equal("250", (await Client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed)).message);
        Assert.Equal("0", (await Client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed)).message);
        // The attempt refused by the cooldown is not counted, which keeps the counter at 1.
        Assert.Equal(1L, await Server.OnLoop(s => s.Counters.totalPvESucceed));
    }

    [Fact]
    public async Task A_lost_crime_jails_and_a_jailed_player_is_refused_until_the_escape()
    {
        // Losing costs 20 of 95 health and, as the row shows at the end, no money.
        var reply = await Client.RequestAsync(NetMessageTypes.CommitCrimeRequest, Hash(TestContent.BankHeist), NetMessageTypes.CommitCrimeFailed);

        var result = WireJson.Read<EnemyHashHealthJail>(reply.message);
        Assert.Equal((TestContent.BankHeist.name.GetStableHashCode(), 75), (result.enemyHash, result.health));
        var jailEnd = TimeText.Read(result.jailFinishTime);
        // Both times are set by the same crime, so their difference is 600 - 120 = 480 seconds
        // however slowly the test runs. One second either way allows for rounding.
        Assert.InRange(jailEnd - TimeText.Read(result.lastAttackTime), TimeSpan.FromSeconds(479), TimeSpan.FromSeconds(481)); // 600 s against 120 s

        // Story and bank are both asked, since each request has its own refusal code and has to
        // check for jail itself.
        Assert.Equal("Jailed", (await Client.RequestAsync(NetMessageTypes.DoStoryRequest, Hash(TestContent.Prologue), NetMessageTypes.TryDoStoryFailed)).message);
        Assert.Equal("Jailed", (await Client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, Transfer(100, fromBank: false), NetMessageTypes.TryMoneyBankTransferFailed)).message);
        // The default escape rate never fails.
        Assert.Equal("", (await Client.RequestAsync(NetMessageTypes.EscapeFromPrisonRequest, null, NetMessageTypes.EscapeFromPrisonSucceed)).message);
        // A bribe refused with "notJailed" proves that the escape really ended the sentence and
        // did not only answer so.
        Assert.Equal("notJailed", (await Client.RequestAsync(NetMessageTypes.GiveABribeRequest, null, NetMessageTypes.TryGiveABribeFailed)).message);

        var row = await RowAfterLogout("totalPvEDeath", "curHealth", "money");
        Assert.Equal((1, 75, 1500), ((int)row[0], (int)row[1], (int)row[2]));
    }

    [Fact]
    public async Task A_paid_bribe_is_answered_by_its_draw_and_its_price_is_stored_at_once()
    {
        // Jails the live player directly, since a lost crime would also change health. At 100
        // seconds the price is 0.06, which comes to 0 as an integer, so the expected balance stays
        // 1500.
        await Server.OnPlayer(Name, p => p.jailFinishTime = p.gameManager.ServerTime.AddSeconds(100)); // 3 × 0.01 × 0.02 × 100: 0

        // The outcome is drawn, so the test takes whichever reply comes next and checks that the
        // rest agrees with it.
        Client.Send(NetMessageTypes.GiveABribeRequest, null);
        var reply = await Client.NextAsync();

        Assert.Contains(reply.netMessageType, new[] { NetMessageTypes.GiveABribeSucceed, NetMessageTypes.GiveABribeFailed });
        Assert.Equal(reply.netMessageType == NetMessageTypes.GiveABribeSucceed ? "1500" : "", reply.message);
        // A failed bribe must leave the player in jail and a successful one must free him, so the
        // reply code and the live state have to match in both cases.
        Assert.Equal(reply.netMessageType == NetMessageTypes.GiveABribeFailed, await Server.OnPlayer(Name, p => p.bJailed));
    }

    [Fact]
    public async Task A_story_mission_moves_the_story_on_and_a_crime_hash_is_no_mission()
    {
        Client.Send(NetMessageTypes.DoStoryRequest, Hash(TestContent.Mugging)); // a crime's hash sent as a mission: no reply
        // Mission and crime hashes travel in the same form, so the server has to tell them apart
        // by looking the hash up among the missions.
        var reply = await Client.RequestAsync(NetMessageTypes.DoStoryRequest, Hash(TestContent.Prologue), NetMessageTypes.DoStorySucceed);

        var result = WireJson.Read<HealthEnemyMoneyCrimePointsLastSucceedStoryNo>(reply.message);
        // These are the mission's effects alone: 95 - 15 health and 1500 + 400 money. Had the
        // crime's hash been played too, its 250 money and 12 crime points would show here.
        Assert.Equal((80, TestContent.Prologue.name.GetStableHashCode(), 1900, 30, 0),
            (result.curHealth, result.enemyHash, result.curMoney, result.curCrimePoints, result.lastSucceedStoryNo));
        // A mission already won cannot be repeated for its reward, and the row read next still
        // holds 1900 and 30.
        Assert.Equal("Continuewhereyouleft",
            (await Client.RequestAsync(NetMessageTypes.DoStoryRequest, Hash(TestContent.Prologue), NetMessageTypes.TryDoStoryFailed)).message);
        Assert.Equal((1900, 30), await Row<int, int>("money", "crimePoints"));

        var row = await RowAfterLogout("lastSucceedStoryNo", "totalPvEKill");
        Assert.Equal((0, 1), ((int)row[0], (int)row[1]));
    }

    [Fact]
    public async Task A_property_is_bought_collected_only_when_due_and_stored_with_the_player()
    {
        // The hash is sent as text, and the income refusals send the same text back, so one string
        // serves as both request and expected reply.
        string hash = Hash(TestContent.Apartment);
        var bought = WireJson.Read<PlayerRealEstateMoney>(
            (await Client.RequestAsync(NetMessageTypes.BuyRealEstateRequest, hash, NetMessageTypes.BuyRealEstateSucceed)).message);
        // The apartment costs 1000 of the 1500 money, and the 500 left is too little for the
        // second purchase tried below.
        Assert.Equal((TestContent.Apartment.name.GetStableHashCode(), 500), (bought.realEstateHash, bought.money));
        Assert.Equal(500, await Row<int>("money"));

        // Bought in this six-hour block: a collection now is not due and pays nothing.
        Assert.Equal(hash, (await Client.RequestAsync(NetMessageTypes.GetIncomeRealEstateRequest, hash, NetMessageTypes.GetIncomeRealEstateFailed)).message);
        Assert.Equal("Notenoughtmoney", (await Client.RequestAsync(NetMessageTypes.BuyRealEstateRequest, hash, NetMessageTypes.TryBuyRealEstateFailed)).message);

        // Moves the last collection back a day on the live player, which makes income due without
        // waiting. The list holds only the apartment, so index 0 is the right entry.
        await Server.OnPlayer(Name, p => p.realEstates[0].lastCollectTime = p.gameManager.ServerTime.AddDays(-1));
        var collected = WireJson.Read<PlayerRealEstateMoney>(
            (await Client.RequestAsync(NetMessageTypes.GetIncomeRealEstateRequest, hash, NetMessageTypes.GetIncomeRealEstateSucceed)).message);
        // The collection pays 100 on top of 500.
        Assert.Equal(600, collected.money);
        Assert.Equal(600, await Row<int>("money"));

        var row = await RowAfterLogout("realEstates");
        var holding = Assert.Single(ListColumns.Read<RealEstate>((string)row[0]));
        // A count of 1 also shows that the purchase refused for lack of money did not add a second
        // unit.
        Assert.Equal((TestContent.Apartment.name.GetStableHashCode(), 1), (holding.hash, holding.count));
    }

    [Fact]
    public async Task A_business_is_bought_and_a_business_not_held_is_answered_with_its_hash()
    {
        string hash = Hash(TestContent.Casino);
        // Two refusals carry the same hash but differ in code: the Try form means the business is
        // not held, while the plain failure further down means it is held but its income is not
        // due.
        Assert.Equal(hash, (await Client.RequestAsync(NetMessageTypes.GetIncomeManagementRequest, hash, NetMessageTypes.TryGetIncomeManagementFailed)).message);

        var bought = WireJson.Read<PlayerManagementMoney>(
            (await Client.RequestAsync(NetMessageTypes.BuyManagementRequest, hash, NetMessageTypes.BuyManagementSucceed)).message);
        // The casino costs 500 of the 1500 money.
        Assert.Equal((TestContent.Casino.name.GetStableHashCode(), 1000), (bought.managementHash, bought.money));
        Assert.Equal(hash, (await Client.RequestAsync(NetMessageTypes.GetIncomeManagementRequest, hash, NetMessageTypes.GetIncomeManagementFailed)).message);
        Assert.Equal(1000, await Row<int>("money"));
        Assert.Equal(1L, await Server.OnLoop(s => s.Counters.totalManagementBuy));
    }

    [Fact]
    public async Task Training_raises_the_stored_strength_and_an_unknown_type_changes_nothing()
    {
        var trained = WireJson.Read<PlayerHealthMoneyStrengthIntelligence>(
            (await Client.RequestAsync(NetMessageTypes.TrainRequest, "STR", NetMessageTypes.TrainSucceed)).message);
        // One training takes 25 of 95 health and 300 of 1500 money, and raises strength from 0 to
        // 2. Intelligence stays at 0, so only the requested type was trained.
        Assert.Equal((70, 1200, 2f, 0f), (trained.health, trained.money, trained.strength, trained.intelligence));
        Assert.Equal(1200, await Row<int>("money"));

        // An unknown type is still answered with the success code, so the client learns that
        // nothing happened only from the unchanged values.
        var unchanged = WireJson.Read<PlayerHealthMoneyStrengthIntelligence>(
            (await Client.RequestAsync(NetMessageTypes.TrainRequest, "DEX", NetMessageTypes.TrainSucceed)).message);
        Assert.Equal((70, 1200, 2f, 0f), (unchanged.health, unchanged.money, unchanged.strength, unchanged.intelligence));

        var row = await RowAfterLogout("strength", "curHealth");
        Assert.Equal((2.0, 70), (Convert.ToDouble(row[0], CultureInfo.InvariantCulture), (int)row[1]));
    }

    [Fact]
    public async Task The_bank_takes_deposits_up_to_its_cap_refuses_empty_amounts_and_keeps_the_balance()
    {
        var moved = WireJson.Read<PlayerMoneyBankMoney>(
            (await Client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, Transfer(750, fromBank: false), NetMessageTypes.MoneyBankTransferSucceed)).message);
        // Deposit and withdrawal share one request, and the flag in the reply tells the client
        // which way the money went.
        Assert.Equal((750, 750, false), (moved.money, moved.bankMoney, moved.fromBankToInventory));
        Assert.Equal(750, await Row<int>("money"));

        // With 750 still in hand the refusal of a single coin comes from the bank's cap and not
        // from a lack of money.
        Assert.Equal("bankMoneyMax", (await Client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, Transfer(1, fromBank: false), NetMessageTypes.TryMoneyBankTransferFailed)).message);
        Assert.Equal("Notenoughtmoney", (await Client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, Transfer(0, fromBank: true), NetMessageTypes.TryMoneyBankTransferFailed)).message);
        // A negative deposit would work as a withdrawal if it were only added and subtracted, so
        // it is refused like an empty amount.
        Assert.Equal("Notenoughtmoney", (await Client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, Transfer(-500, fromBank: false), NetMessageTypes.TryMoneyBankTransferFailed)).message);
        Client.Send(NetMessageTypes.MoneyBankTransferRequest, "{\"money\":\"all\"}"); // malformed: dropped without a reply

        var withdrawn = WireJson.Read<PlayerMoneyBankMoney>(
            (await Client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, Transfer(50, fromBank: true), NetMessageTypes.MoneyBankTransferSucceed)).message);
        // 750 + 50 and 750 - 50: the refused and the malformed transfers before this one moved
        // nothing.
        Assert.Equal((800, 700), (withdrawn.money, withdrawn.bankMoney));

        var row = await RowAfterLogout("moneyBank", "money");
        Assert.Equal((700, 800), ((int)row[0], (int)row[1]));
    }

    private static string Hash(ScriptableDefinition definition) =>
        definition.name.GetStableHashCode().ToString(CultureInfo.InvariantCulture);

    // Without the flag the money goes from hand to bank.
    private static string Transfer(int amount, bool fromBank) =>
        WireJson.Write(new PlayerMoneyBankMoney { money = amount, fromBankToInventory = fromBank });

    // Reads through the server's loop, so that the row is read after every request before it was handled.
    private async Task<T> Row<T>(string column)
    {
        // The cast below unboxes for value types, so T must be the exact type that comes back from
        // the database. Column names go into the SQL text as they are, because a parameter cannot
        // stand for a column, so pass only literals.
        await Server.OnLoop(_ => 0);
        return (T)Db.ExecuteScalar($"SELECT {column} FROM users WHERE charName=@name", ("@name", Name))!;
    }

    private async Task<(T1, T2)> Row<T1, T2>(string first, string second)
    {
        // Fetches both columns in one query, so the pair comes from the same state of the row.
        // Single fails the test if the name matches no row or several.
        await Server.OnLoop(_ => 0);
        var row = Db.ExecuteReader($"SELECT {first}, {second} FROM users WHERE charName=@name", ("@name", Name)).Single();
        return ((T1)row[0], (T2)row[1]);
    }

    // The whole player is stored when its connection closes.
    private async Task<object[]> RowAfterLogout(params string[] columns)
    {
        // Client is unusable after this. Waiting for an empty player list is enough because only
        // one player is connected. The values come back in the order of the requested columns.
        Client.Dispose();
        await Server.WaitUntil(s => s.players.Count == 0, "the player is saved and gone");
        return Db.ExecuteReader($"SELECT {string.Join(", ", columns)} FROM users WHERE charName=@name", ("@name", Name)).Single();
    }
}
