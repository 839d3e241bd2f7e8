using System.Diagnostics;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.EndToEnd;
using Corvaine.Testing.Clients;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>The real server program killed with SIGKILL amid a mix of requests: what it acknowledged is stored, nothing more than one request beyond it.</summary>
/// <remarks>
/// Each client sends one request at a time and keeps a mirror of its character: replies that carry values (bank,
/// training) set them, shop trades and swaps are replayed on the mirror by the same rules. After a restart the stored
/// character, as the login snapshot shows it, must be the mirror after the last acknowledged request, or after the one
/// request that was in flight when the kill came.
/// </remarks>
public sealed class CrashTests
{
    private const int Clients = 4;
    private const int Kills = 3;

    [Theory, SqliteData, MySqlData]
    public async Task After_SIGKILL_every_stored_character_is_what_its_acknowledged_requests_made(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (gameManager, content) = ShippedContent();
        var random = new Random(12);
        var mirrors = new Expectation?[Clients];
        for (int round = 0; round <= Kills; round++)
        {
            using var program = ProgramQuitTests.StartProgram("server", Switches(database));
            try
            {
                int port = await ProgramQuitTests.ReadPortAsync(program);
                var clients = new TestClient[Clients];
                for (int c = 0; c < Clients; c++)
                {
                    clients[c] = await TestClient.ConnectAsync(port);
                    var snapshot = round == 0
                        ? await clients[c].RegisterWithNameAsync($"crash{c}@example.com", "Crash" + c)
                        : await clients[c].LoginAsync($"crash{c}@example.com");
                    if (mirrors[c] is { } expected)
                    {
                        Assert.True(expected.Admits(snapshot), $"round {round}, client {c}: stored {Describe(snapshot)}, acknowledged {Describe(expected.Acknowledged)}");
                    }
                    mirrors[c] = new Expectation(snapshot);
                }
                if (round == Kills)
                {
                    break;
                }
                using var stop = new CancellationTokenSource();
                var runs = Enumerable.Range(0, Clients)
                    .Select(c => RunMix(clients[c], mirrors[c]!, gameManager, content, new Random(random.Next()), stop.Token))
                    .ToArray();
                await Task.Delay(random.Next(300, 1500));
                program.Kill();
                await program.WaitForExitAsync();
                stop.Cancel();
                await Task.WhenAll(runs);
                foreach (var client in clients)
                {
                    client.Dispose();
                }
            }
            finally
            {
                if (!program.HasExited)
                {
                    program.Kill();
                }
            }
        }
    }

    // Requests one at a time until the connection dies; each acknowledged one moves the mirror on.
    private static async Task RunMix(TestClient client, Expectation expectation, GameManager gameManager, ContentSet content, Random random, CancellationToken stop)
    {
        var mirror = expectation.NewMirror(gameManager, content);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                int kind = random.Next(6);
                int amount = random.Next(1, 200);
                var (code, text, done) = kind switch
                {
                    0 => (NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { fromBankToInventory = false, money = amount }), Final(NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.TryMoneyBankTransferFailed, NetMessageTypes.MoneyBankTransferFailed)),
                    1 => (NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { fromBankToInventory = true, money = amount }), Final(NetMessageTypes.MoneyBankTransferSucceed, NetMessageTypes.TryMoneyBankTransferFailed, NetMessageTypes.MoneyBankTransferFailed)),
                    2 => (NetMessageTypes.BuyShopItemRequest, WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = 0, amount = 1 }), Final(NetMessageTypes.BuyShopItemSucceed, NetMessageTypes.TryBuyShopItemFailed, NetMessageTypes.BuyShopItemFailed)),
                    3 => (NetMessageTypes.SellShopItemRequest, WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.None, index = 0, amount = 1 }), Final(NetMessageTypes.SellShopItemSucceed, NetMessageTypes.TrySellShopItemFailed, NetMessageTypes.SellShopItemFailed)),
                    4 => (NetMessageTypes.SwapItemRequest, WireJson.Write(new SwapItemDatas { invNo = 0, eqNo = 0 }), Final(NetMessageTypes.SwapItemSucceed, NetMessageTypes.TrySwapItemFailed, NetMessageTypes.SwapItemFailed)),
                    _ => (NetMessageTypes.TrainRequest, Player.TrainStrength, Final(NetMessageTypes.TrainSucceed, NetMessageTypes.TryTrainFailed, NetMessageTypes.TrainFailed)),
                };
                expectation.InFlight(kind, amount);
                client.Send(code, text);
                NetworkMessage reply;
                do
                {
                    reply = await client.NextAsync();
                }
                while (!done.Contains(reply.netMessageType));
                Apply(mirror, reply);
                expectation.Acknowledge(mirror);
            }
        }
        catch (Exception error) when (error is InvalidOperationException or TimeoutException or IOException)
        {
            // The kill closed the connection: the request in flight, if any, stays unacknowledged.
        }
    }

    private static NetMessageTypes[] Final(params NetMessageTypes[] codes) => codes;

    private static void Apply(Player mirror, NetworkMessage reply)
    {
        switch (reply.netMessageType)
        {
            case NetMessageTypes.MoneyBankTransferSucceed:
                var bank = WireJson.Read<PlayerMoneyBankMoney>(reply.message!);
                mirror.money = bank.money;
                mirror.moneyBank = bank.bankMoney;
                break;
            case NetMessageTypes.TrainSucceed:
                var trained = WireJson.Read<PlayerHealthMoneyStrengthIntelligence>(reply.message!);
                mirror.money = trained.money;
                mirror._strength = trained.strength;
                mirror._intelligence = trained.intelligence;
                break;
            case NetMessageTypes.BuyShopItemSucceed:
                var bought = WireJson.Read<ShopItemDatas>(reply.message!);
                mirror.BuyShopItem(bought.eqType, bought.index, bought.amount);
                break;
            case NetMessageTypes.SellShopItemSucceed:
                var sold = WireJson.Read<ShopItemDatas>(reply.message!);
                mirror.SellShopItem(sold.index, sold.amount);
                break;
            case NetMessageTypes.SwapItemSucceed:
                var swap = WireJson.Read<SwapItemDatas>(reply.message!);
                mirror.SwapInventoryEquip(swap.invNo, swap.eqNo);
                break;
            default:
                // A refusal changes nothing.
                break;
        }
    }

    private static string[] Switches(TestDatabase database)
    {
        var settings = database.Settings;
        var switches = new List<string> { "--Server:Port=0", "--Server:PasswordIterations=1000", $"--Server:Database:Provider={settings.Provider}" };
        if (settings.Provider == Corvaine.GameServer.Storage.DatabaseSettings.SqliteProvider)
        {
            switches.Add($"--Server:Database:File={settings.File}");
        }
        else
        {
            switches.AddRange([$"--Server:Database:Host={settings.Host}", $"--Server:Database:Port={settings.Port}",
                $"--Server:Database:Name={settings.Name}", $"--Server:Database:User={settings.User}", $"--Server:Database:Password={settings.Password}"]);
        }
        // The routine lines would only fill the pipe.
        switches.Add("--Logging:LogLevel:Default=Warning");
        switches.Add("--Logging:LogLevel:Corvaine.Server.Server=Information");
        return switches.ToArray();
    }

    private static (GameManager gameManager, ContentSet content) ShippedContent()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string folder = Path.Combine(here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName, "content");
        var gameManager = new GameManager(TimeProvider.System, runsServer: false);
        TuningLoader.Apply(gameManager, folder, null);
        return (gameManager, ContentLoader.Load(folder, NullLogger.Instance));
    }

    private static string Describe(PlayerDatas d) =>
        $"money {d.money}, bank {d.moneyBank}, strength {d.strength}, inventory {d.inventory}, equipment {d.equipments}";

    /// <summary>What one client's stored character may be: the state after its acknowledged requests, or that plus the one in flight.</summary>
    private sealed class Expectation
    {
        private int _inFlightKind = -1;
        private int _inFlightAmount;
        private GameManager? _gameManager;
        private ContentSet? _content;

        public Expectation(PlayerDatas stored) => Acknowledged = stored;

        public PlayerDatas Acknowledged { get; private set; }

        public Player NewMirror(GameManager gameManager, ContentSet content)
        {
            var mirror = new Player(gameManager, content, null, null);
            Acknowledged.CopyPlayer(mirror);
            _gameManager = gameManager;
            _content = content;
            return mirror;
        }

        public void InFlight(int kind, int amount)
        {
            _inFlightKind = kind;
            _inFlightAmount = amount;
        }

        public void Acknowledge(Player mirror)
        {
            var datas = new PlayerDatas();
            datas.CopyPlayerDatas(mirror);
            Acknowledged = datas;
            _inFlightKind = -1;
        }

        public bool Admits(PlayerDatas stored)
        {
            if (Same(stored, Acknowledged))
            {
                return true;
            }
            if (_inFlightKind < 0 || _gameManager is null || _content is null)
            {
                return false;
            }
            var a = Acknowledged;
            switch (_inFlightKind)
            {
                case 0:
                    return Same(stored, a, money: a.money - _inFlightAmount, bank: a.moneyBank + _inFlightAmount);
                case 1:
                    return Same(stored, a, money: a.money + _inFlightAmount, bank: a.moneyBank - _inFlightAmount);
                case 5:
                    // A training in flight: its price and gain come from tables; only money and strength may have moved, the right way.
                    return stored.money < a.money && stored.strength > a.strength && Same(stored, a, money: stored.money, strength: stored.strength);
                default:
                    var mirror = new Player(_gameManager, _content, null, null);
                    a.CopyPlayer(mirror);
                    switch (_inFlightKind)
                    {
                        case 2: mirror.BuyShopItem(PlayerEquipmentTypes.Weapon, 0, 1); break;
                        case 3: mirror.SellShopItem(0, 1); break;
                        default: mirror.SwapInventoryEquip(0, 0); break;
                    }
                    var after = new PlayerDatas();
                    after.CopyPlayerDatas(mirror);
                    return Same(stored, after);
            }
        }

        private static bool Same(PlayerDatas stored, PlayerDatas expected, int? money = null, int? bank = null, float? strength = null) =>
            stored.money == (money ?? expected.money)
            && stored.moneyBank == (bank ?? expected.moneyBank)
            && stored.strength == (strength ?? expected.strength)
            && stored.intelligence == expected.intelligence
            && Slots(stored.inventory) == Slots(expected.inventory)
            && stored.equipments == expected.equipments;

        // A slot whose amount is 0 is empty whatever item it still names: the stored form writes it without one.
        private static string? Slots(string? inventory) =>
            inventory == null ? null : System.Text.RegularExpressions.Regex.Replace(inventory, @"\{""item"":\{[^{}]*\},""amount"":0\}", @"{""item"":null,""amount"":0}");
    }
}
