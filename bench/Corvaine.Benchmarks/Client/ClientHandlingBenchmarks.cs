/*
 * Measures how the client core handles frames without a network or a window. Setup builds a small
 * content set, a client with stub services and a sample player, then encodes two frames from them.
 * The benchmarks hand those same bytes straight to OnNetworkReceive, so decoding and applying are
 * timed but transport is not. One client serves both benchmarks and keeps its state between calls.
 */
using BenchmarkDotNet.Attributes;
using Corvaine.Client;
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Localisation;
using Corvaine.Client.Popups;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Transport;
using Corvaine.Game.Tuning;

namespace Corvaine.Benchmarks.Client;

/// <summary>Cost of the client's handling of one received frame: a full login snapshot and a crime win.</summary>
/// <remarks>A dropped frame costs one thrown format exception; it is left out because the test script treats any thrown exception in a benchmark as a failure.</remarks>
[MemoryDiagnoser]
public class ClientHandlingBenchmarks
{
    private CorvaineClient _client = null!;
    private byte[] _login = null!;
    private byte[] _crimeWin = null!;

    [GlobalSetup]
    public void Setup()
    {
        var items = Enumerable.Range(0, 40).Select(i => (ScriptableItem)new SmugglingItem { name = "Good" + i, maxStack = 99 }).ToList();
        var weapon = new EquipmentItem { name = "Pistol", category = PlayerEquipmentTypes.Weapon, attackBonus = 5 };
        items.Add(weapon);
        var enemy = new ScriptableEnemy { name = "Target" };
        // The client and the sample player share this content set, so item and enemy hashes in the
        // frames refer to entries the client has.
        var content = new ContentSet(items: items, enemies: [enemy]);
        var gameManager = new GameManager(TimeProvider.System, runsServer: false);
        _client = new CorvaineClient(new ClientSettings(), new ClientServices
        {
            gameManager = gameManager,
            content = content,
            terms = new TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>()),
            preferences = new MemoryPreferences(),
            ui = new NullUi(),
            chat = new RecordingChat(),
            popup = new CGUIPopUp(),
            winLose = new CGUIPopUpWinLose(new SeededRandomSource(1)),
            isValidEmail = _ => true,
            transportFactory = _ => new SilentTransport(),
        });

        var source = new Player(gameManager, content, null, null) { charName = "Bench", money = 5000, crimePoints = 300, curHealth = 90 };
        source.inventory.Clear();
        // Slot i gets items[i] with amount 1 + i, so slot 0 holds 1 and slot 4 holds 5. The list
        // has 41 entries, which is the largest inventory size this loop can fill.
        for (int i = 0; i < source.inventorySize; i++)
        {
            source.inventory.Add(new ScriptableItemAndAmount(items[i], 1 + i));
        }
        source.equipments[0] = new Item(weapon);
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(source);
        _login = Frame(NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));
        // The hash is computed from the enemy's name in the content set above; renaming the enemy
        // there keeps the two in step.
        _crimeWin = Frame(NetMessageTypes.CommitCrimeSucceed, WireJson.Write(new HealthEnemyMoneyCrimePointsAttackTimeJailTime
        {
            curHealth = 85, enemyHash = enemy.name.GetStableHashCode(), curMoney = 5100, curCrimePoints = 303,
            lastAttackTime = TimeText.Write(DateTime.UtcNow), jailFinishTime = TimeText.Write(DateTime.MinValue),
        }));
        // The login is handled once here so that CrimeWin finds a client that already has its
        // player, even when it runs without LoginSnapshot.
        _client.OnNetworkReceive(_login);
    }

    [Benchmark]
    public void LoginSnapshot() => _client.OnNetworkReceive(_login);

    [Benchmark]
    public void CrimeWin() => _client.OnNetworkReceive(_crimeWin);

    private static byte[] Frame(NetMessageTypes code, string text) => new NetworkMessage(code, text).ObjectToByteArray();
}
