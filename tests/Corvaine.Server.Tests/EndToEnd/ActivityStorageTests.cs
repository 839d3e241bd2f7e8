/*
 * Plays one player through a story mission, two purchases, a training and a bank deposit, then
 * logs out and in again and compares the login snapshot with what was earned. The requests run in
 * a fixed order because each spends money left by the one before, and the trailing amounts give
 * the running balance. Both providers run the same steps, so column types and list columns must
 * read back alike on each.
 */
using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>What the activities leave in the row, on each database provider, and what the next login brings back.</summary>
public sealed class ActivityStorageTests
{
    [Theory, SqliteData, MySqlData]
    public async Task Story_progress_holdings_training_and_bank_survive_logout_and_login(string provider)
    {
        // All six entries of each rate are equal, so the expected result does not depend on which
        // entry the server picks for "INT".
        await using var server = await TestServer.StartAsync(provider, tune: g =>
        {
            g.trainGainRates = [3, 3, 3, 3, 3, 3];
            g.trainMoneyRates = [100, 100, 100, 100, 100, 100];
            g.trainHealthRates = [5, 5, 5, 5, 5, 5];
        });
        using var db = server.Database.Open();
        var mail = $"activity-{Guid.NewGuid():N}@example.com";
        var name = "Ac" + Guid.NewGuid().ToString("N")[..10];
        var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync(mail, name); // 1500 money

        await client.RequestAsync(NetMessageTypes.DoStoryRequest, Hash(TestContent.Prologue), NetMessageTypes.DoStorySucceed); // 1900
        await client.RequestAsync(NetMessageTypes.BuyRealEstateRequest, Hash(TestContent.Apartment), NetMessageTypes.BuyRealEstateSucceed); // 900
        await client.RequestAsync(NetMessageTypes.BuyManagementRequest, Hash(TestContent.Casino), NetMessageTypes.BuyManagementSucceed); // 400
        await client.RequestAsync(NetMessageTypes.TrainRequest, "INT", NetMessageTypes.TrainSucceed); // 300
        await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest,
            WireJson.Write(new PlayerMoneyBankMoney { money = 100 }), NetMessageTypes.MoneyBankTransferSucceed); // 200 in hand
        // Read while the player is still connected, so this shows that money reaches the row
        // without a logout. Convert accepts whichever integer type the provider returns.
        Assert.Equal(200, Convert.ToInt32(db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", name)), CultureInfo.InvariantCulture));

        client.Dispose();
        // Logging in before the save has finished could read the old row, so the new connection
        // waits until the player is gone.
        await server.WaitUntil(s => s.players.Count == 0, "the player was saved and removed");
        client = await server.ConnectAsync();
        var snapshot = await client.LoginAsync(mail);
        client.Dispose();

        Assert.Equal((200, 100, 30), (snapshot.money, snapshot.moneyBank, snapshot.crimePoints));
        // Story number 0 is the value after the Prologue has been won, so the kill count of 1 is
        // what shows that progress was stored.
        Assert.Equal((0, 1, 3f), (snapshot.lastSucceedStoryNo, snapshot.totalPvEKill, snapshot.intelligence));
        var property = Assert.Single(ListColumns.Read<RealEstate>(snapshot.realEstates));
        var business = Assert.Single(ListColumns.Read<Management>(snapshot.managements));
        Assert.Equal((TestContent.Apartment.name.GetStableHashCode(), 1), (property.hash, property.count));
        Assert.Equal((TestContent.Casino.name.GetStableHashCode(), 1), (business.hash, business.count));
        // Starts from 95 health: the mission costs 15 and the training 5, which leaves 75.
        Assert.Equal(95 - 15 - 5, snapshot.curHealth);
    }

    private static string Hash(ScriptableDefinition definition) =>
        definition.name.GetStableHashCode().ToString(CultureInfo.InvariantCulture);
}
