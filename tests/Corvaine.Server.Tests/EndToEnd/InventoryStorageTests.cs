/*
 * Follows one character through buying, equipping, logout and login on each database provider. The
 * money is checked in the row after the trades, the equipment after the logout save, and the
 * inventory in the snapshot of the next login.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>What the shop and a swap leave in the row, on each database provider, and what the next login brings back.</summary>
public sealed class InventoryStorageTests
{
    [Theory, SqliteData, MySqlData]
    public async Task Bought_and_worn_items_and_the_money_survive_logout_and_login(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        // Random mail and character names keep runs apart when they share a database.
        var mail = $"storage-{Guid.NewGuid():N}@example.com";
        var name = "St" + Guid.NewGuid().ToString("N")[..10];
        var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync(mail, name);

        // 7 bread at 5 and a knife at 100, the knife then worn.
        await client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(1, 7), NetMessageTypes.BuyShopItemSucceed);
        await client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(0, 1), NetMessageTypes.BuyShopItemSucceed);
        // The bread took slot 0, so the knife is in slot 1 and moves to equipment slot 0.
        await client.RequestAsync(NetMessageTypes.SwapItemRequest, WireJson.Write(new SwapItemDatas { invNo = 1, eqNo = 0 }), NetMessageTypes.SwapItemSucceed);
        // 1500 − 35 − 100 = 1365. Convert accepts whichever integer type the provider returns,
        // where a direct cast would tie the test to one.
        Assert.Equal(1365, Convert.ToInt32(db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", name)), System.Globalization.CultureInfo.InvariantCulture));

        client.Dispose();
        // The row has the worn knife only after the logout save; reading or logging in sooner
        // could meet the old state.
        await server.WaitUntil(s => s.players.Count == 0, "the player was saved and removed");
        var equipment = ListColumns.Read<Item>((string)db.ExecuteScalar("SELECT equipments FROM users WHERE charName=@name", ("@name", name))!);
        Assert.Equal(TestContent.Knife.name.GetStableHashCode(), equipment[0].hash);

        client = await server.ConnectAsync();
        var snapshot = await client.LoginAsync(mail);
        client.Dispose();
        var slots = ListColumns.Read<ScriptableItemAndAmount>(snapshot.inventory, TestContent.Create());
        Assert.Equal(("Bread", 7), (slots[0].item!.name, slots[0].amount));
        // The knife left slot 1 when it was equipped, and it must not come back as a duplicate.
        Assert.Equal(0, slots[1].amount);
        Assert.Equal(1365, snapshot.money);
    }

    private static string Shop(int index, int amount) =>
        WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = index, amount = amount });
}
