using BenchmarkDotNet.Attributes;
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Randomness;
using Corvaine.Game.Rules;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using BenchServer = Corvaine.GameServer.Server;
using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Social;

/// <summary>One frame of the real server on SQLite in which a player's money changes, for a member of a 50-member guild whose members are all online and for a player without a guild.</summary>
/// <remarks>
/// The server's loop is stepped on the benchmark's thread; the players are in its map with connection ids that no
/// socket holds, so every send is encoded and handed to the transport, which refuses it without writing. The change
/// is the form every rule uses (crime points and money together), which also refreshes the member's guild entry;
/// with <see cref="CrimePoints"/> each change also wins one crime point, which changes the guild's record.
/// </remarks>
[MemoryDiagnoser]
public class GuildMoneyChangeBenchmarks
{
    private const int Members = 50;

    private string _directory = "";
    private FrameLoop _loop = null!;
    private BenchServer _server = null!;
    private Player _member = null!;
    private Player _loner = null!;

    /// <summary>How many money changes the player makes in the frame.</summary>
    [Params(1, 10)]
    public int Changes { get; set; } = 1;

    /// <summary>Whether each change also wins a crime point.</summary>
    [Params(false, true)]
    public bool CrimePoints { get; set; }

    /// <summary>Starts the server and puts the guild's members and the loner online.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "corvaine-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        var gameManager = new GameManager(TimeProvider.System, runsServer: true) { GuildCapacity = Members };
        var settings = new Corvaine.GameServer.ServerSettings { Port = 0, PasswordIterations = 1000, Database = new DatabaseSettings { File = Path.Combine(_directory, "bench.db") } };
        var goods = new SmugglingItem { name = "BenchGoods" };
        var content = new ContentSet(items: [goods], smugglingItemDatas: [new SmugglingItemDatas(goods, 10, 20)]);
        _loop = new FrameLoop(TimeProvider.System, NullLogger.Instance);
        _server = new BenchServer(settings, gameManager, content, _loop, new SeededRandomSource(3), NullLoggerFactory.Instance);
        _server.Start();
        _loop.RunOneFrame();
        if (!_server.Started.Result)
        {
            throw new InvalidOperationException("the bench server did not start");
        }
        var players = Enumerable.Range(0, Members + 1).Select(i => NewPlayer(gameManager, content, 1_000_000 + i, "Member_number_" + i)).ToList();
        foreach (var player in players)
        {
            _server.connection.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName) VALUES (@mail, 'x', 'created', @name)",
                ("@mail", player.charName + "@example.com"), ("@name", player.charName));
            _server.players[player.connectionID] = player;
        }
        _loner = players[^1];
        var members = players.Take(Members).ToList();
        var guild = new Guild
        {
            name = "Night_Owls",
            notice = "meet at the docks",
            members = members.Select((p, i) => new GuildMember(p.charName, p.crimePoints, true, i == 0 ? GuildRank.Master : GuildRank.Member)).ToList(),
            onlineMembers = members,
            appliedPlayers = [],
        };
        _server.guilds[guild.name] = guild;
        foreach (var member in members)
        {
            member.guild = guild;
        }
        _member = members[^1];
    }

    /// <summary>Stops the server and removes its database.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        _loop.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>The money changes of a player without a guild, then the frame's end.</summary>
    [Benchmark(Baseline = true)]
    public void Guildless() => ChangeAndEndFrame(_loner);

    /// <summary>The money changes of a member of the 50-member guild, then the frame's end.</summary>
    [Benchmark]
    public void GuildMember() => ChangeAndEndFrame(_member);

    private void ChangeAndEndFrame(Player player)
    {
        _loop.Post(() =>
        {
            for (int i = 0; i < Changes; i++)
            {
                player.ChangeCrimePointsMoney(CrimePoints ? 1 : 0, 1);
            }
        });
        _loop.RunOneFrame();
    }

    private Player NewPlayer(GameManager gameManager, ContentSet content, int connectionId, string name) =>
        new(gameManager, content, _server, null) { connectionID = connectionId, charName = name, logger = NullLogger.Instance };
}
