using BenchmarkDotNet.Attributes;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Benchmarks.Payloads;

/// <summary>What the login snapshot of a well-equipped player costs to write on the server and to read and apply on the client.</summary>
[MemoryDiagnoser]
public class PayloadBenchmarks
{
    private Player server = null!;
    private Player mirror = null!;
    private PlayerDatas snapshot = null!;
    private string json = "";

    [GlobalSetup]
    public void Setup()
    {
        var categories = new[]
        {
            PlayerEquipmentTypes.Weapon, PlayerEquipmentTypes.Head, PlayerEquipmentTypes.Chest, PlayerEquipmentTypes.Hands,
            PlayerEquipmentTypes.Legs, PlayerEquipmentTypes.Feet, PlayerEquipmentTypes.Bag,
        };
        var equipment = categories.Select(c => new EquipmentItem { name = "Fine " + c, category = c, inventorySizeBonus = c == PlayerEquipmentTypes.Bag ? 5 : 0 }).ToList();
        var goods = Enumerable.Range(0, 30).Select(i => new ScriptableItem { name = "Contraband crate " + i, maxStack = 99 }).ToList();
        var buffs = Enumerable.Range(0, 4).Select(i => new ScriptableBuff { name = "Buff " + i }).ToList();
        var properties = Enumerable.Range(0, 6).Select(i => new ScriptableRealEstate { name = "Property " + i }).ToList();
        var businesses = Enumerable.Range(0, 6).Select(i => new ScriptableManagement { name = "Business " + i }).ToList();
        var vip = new ScriptableVIP { name = "Gold" };
        var content = new ContentSet(items: [.. equipment, .. goods], buffs: buffs, realEstates: properties, managements: businesses, vips: [vip]);

        var clock = TimeProvider.System;
        server = new Player(new GameManager(clock, runsServer: true), content, null, null);
        mirror = new Player(new GameManager(clock, runsServer: false), content, null, null);
        DateTime now = server.gameManager.ServerTime;

        server.playerID = 4711;
        server.online = true;
        server.charName = "Don Corvaine";
        server._strength = 48.5f;
        server._intelligence = 31.25f;
        server.crimePoints = 125_000;
        server.money = 1_950_000;
        server.vip = new VIP(vip, now.AddDays(12));
        for (int i = 0; i < equipment.Count; i++)
        {
            server.equipments[i] = new Item(equipment[i]);
        }
        server.RefreshInventorySize();
        for (int i = 0; i < server.inventory.Count; i++)
        {
            server.inventory[i] = new ScriptableItemAndAmount(goods[i % goods.Count], 1 + i * 3);
        }
        server.buffs = buffs.Select((b, i) => new Buff(b, now.AddHours(i + 1))).ToList();
        server.realEstates = properties.Select((p, i) => new RealEstate(p, now.AddHours(-i), i + 1)).ToList();
        server.managements = businesses.Select((m, i) => new Management(m, now.AddMinutes(-i * 7), i + 2)).ToList();
        server.invitedGuilds = ["Night_Owls", "Harbour_Rats"];
        server.lastSucceedStoryNo = 12;

        snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(server);
        json = WireJson.Write(snapshot);
    }

    /// <summary>The server's side of a login: the snapshot filled from the player and written.</summary>
    [Benchmark]
    public string WritePlayerDatas()
    {
        var fresh = new PlayerDatas();
        fresh.CopyPlayerDatas(server);
        return WireJson.Write(fresh);
    }

    /// <summary>The client's side of a login: the snapshot read and applied to the mirror.</summary>
    [Benchmark]
    public Player ReadPlayerDatas()
    {
        WireJson.Read<PlayerDatas>(json, mirror.content).CopyPlayer(mirror);
        return mirror;
    }

    /// <summary>The outer record alone, its list texts left as texts.</summary>
    [Benchmark]
    public string WriteSnapshotRecordOnly() => WireJson.Write(snapshot);

    /// <summary>The outer record alone, its list texts left as texts.</summary>
    [Benchmark]
    public PlayerDatas ReadSnapshotRecordOnly() => WireJson.Read<PlayerDatas>(json, mirror.content);
}
