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
    private Player _server = null!;
    private Player _mirror = null!;
    private PlayerDatas _snapshot = null!;
    private string _json = "";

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
        _server = new Player(new GameManager(clock, runsServer: true), content, null, null);
        _mirror = new Player(new GameManager(clock, runsServer: false), content, null, null);
        DateTime now = _server.gameManager.ServerTime;

        _server.playerID = 4711;
        _server.online = true;
        _server.charName = "Don Corvaine";
        _server._strength = 48.5f;
        _server._intelligence = 31.25f;
        _server.crimePoints = 125_000;
        _server.money = 1_950_000;
        _server.vip = new VIP(vip, now.AddDays(12));
        for (int i = 0; i < equipment.Count; i++)
        {
            _server.equipments[i] = new Item(equipment[i]);
        }
        _server.RefreshInventorySize();
        for (int i = 0; i < _server.inventory.Count; i++)
        {
            _server.inventory[i] = new ScriptableItemAndAmount(goods[i % goods.Count], 1 + i * 3);
        }
        _server.buffs = buffs.Select((b, i) => new Buff(b, now.AddHours(i + 1))).ToList();
        _server.realEstates = properties.Select((p, i) => new RealEstate(p, now.AddHours(-i), i + 1)).ToList();
        _server.managements = businesses.Select((m, i) => new Management(m, now.AddMinutes(-i * 7), i + 2)).ToList();
        _server.invitedGuilds = ["Night_Owls", "Harbour_Rats"];
        _server.lastSucceedStoryNo = 12;

        _snapshot = new PlayerDatas();
        _snapshot.CopyPlayerDatas(_server);
        _json = WireJson.Write(_snapshot);
    }

    /// <summary>The server's side of a login: the snapshot filled from the player and written.</summary>
    [Benchmark]
    public string WritePlayerDatas()
    {
        var fresh = new PlayerDatas();
        fresh.CopyPlayerDatas(_server);
        return WireJson.Write(fresh);
    }

    /// <summary>The client's side of a login: the snapshot read and applied to the mirror.</summary>
    [Benchmark]
    public Player ReadPlayerDatas()
    {
        WireJson.Read<PlayerDatas>(_json, _mirror.content).CopyPlayer(_mirror);
        return _mirror;
    }

    /// <summary>The list columns of a row, written as a save writes them.</summary>
    [Benchmark]
    public int WriteListColumns() =>
        (ListColumns.Write(_server.inventory)?.Length ?? 0) + (ListColumns.Write(_server.equipments)?.Length ?? 0)
        + (ListColumns.Write(_server.buffs)?.Length ?? 0) + (ListColumns.Write(_server.realEstates)?.Length ?? 0)
        + (ListColumns.Write(_server.managements)?.Length ?? 0);

    /// <summary>The outer record alone, its list texts left as texts.</summary>
    [Benchmark]
    public string WriteSnapshotRecordOnly() => WireJson.Write(_snapshot);

    /// <summary>The outer record alone, its list texts left as texts.</summary>
    [Benchmark]
    public PlayerDatas ReadSnapshotRecordOnly() => WireJson.Read<PlayerDatas>(_json, _mirror.content);
}
