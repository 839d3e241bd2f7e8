using System.Diagnostics;
using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.EndToEnd;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>The real server program killed with SIGKILL amid a mix of requests: what it acknowledged is stored, nothing more than the requests in flight.</summary>
/// <remarks>
/// Six characters; the first founds a guild and plays every round. Of the others, two sit each round out as the marks
/// of thefts and arena fights, one logged in and idle, one offline; the rest play. A player sends one request at a
/// time and keeps a mirror of its character: replies that carry values set them, the others are replayed on the
/// mirror by the same rules. A theft or fight moves on its mark what it moved on the attacker, mirrored. The master's
/// guild requests are acknowledged by the guild record that shows them.
/// After each kill the program is started again and every character logs in: each stored character must be its
/// mirror after the acknowledged requests, or after the one request still in flight; a mark must have lost what the
/// attackers' stored characters won from it; the stored guild must be the acknowledged one, or that plus the
/// master's request in flight.
/// Between rounds, while the program is down, each player's holdings are dated back a day (the program runs on the
/// system clock, and income is paid once per six-hour block) and each player is sent a mail with an item attached
/// (nothing in the game sends one).
/// </remarks>
public sealed partial class CrashTests
{
    private const int Characters = 6;
    private const int Kills = 3;
    private const string GuildName = "CrashGang";

    // The program and the mirrors share these: money for a property, a business and the guild; thefts and fights
    // without cooldown or health cost, so that they recur within a round.
    private static readonly Dictionary<string, string?> Tuning = new()
    {
        ["Tuning:playerStartMoney"] = "20000",
        ["Tuning:stealMoneyAttackTime"] = "0",
        ["Tuning:arenaAttackPeriod"] = "0",
        ["Tuning:arenaHealthRequirement"] = "0",
    };

    [Theory, SqliteData, MySqlData]
    public async Task After_SIGKILL_every_stored_character_and_the_guild_are_what_the_acknowledged_requests_made(string provider)
    {
        using var database = TestDatabase.Create(provider);
        await KillAndCheck(database);
    }

    /// <summary>The rounds of kills and checks on a given database (the cluster tests run them on every node named).</summary>
    internal static async Task KillAndCheck(TestDatabase database)
    {
        var world = World.Load();
        // Short, so that the socket path stays within the system's limit for socket addresses.
        var socketFolder = Path.Combine(Path.GetTempPath(), "cv-crash-" + Guid.NewGuid().ToString("N")[..10]);
        var socket = Path.Combine(socketFolder, "admin.sock");
        var switches = Switches(database, socket);
        var random = new Random(12);
        try
        {
            await RunProgram(switches, (port, _) => SetUp(port, world, socket));
            Round? ended = null;
            for (int round = 0; ; round++)
            {
                var (stored, guild) = await RunProgram(switches, (port, _) => LogEveryoneIn(port));
                ended?.Check(round, stored, guild);
                if (round == Kills)
                {
                    break;
                }
                // The seeding needs the program down and must not touch what was just checked: the round has a start of its own.
                var next = new Round(round, world, stored);
                Seed(database, world, Enumerable.Range(0, Characters).Where(next.Plays));
                await RunProgram(switches, (port, program) => next.Play(port, program, new Random(random.Next()), random.Next(300, 1500)));
                ended = next;
            }
        }
        finally
        {
            if (Directory.Exists(socketFolder))
            {
                Directory.Delete(socketFolder, recursive: true);
            }
        }
    }

    private static string Name(int c) => "Crash" + c.ToString(CultureInfo.InvariantCulture);

    private static string Mail(int c) => $"crash{c}@example.com";

    private static string Hash(ScriptableDefinition definition) => definition.name.GetStableHashCode().ToString(CultureInfo.InvariantCulture);

    // Starts the program, runs the body against its port, and kills the program (if the body has not) before returning.
    private static async Task<T> RunProgram<T>(string[] switches, Func<int, Process, Task<T>> body)
    {
        using var program = ProgramQuitTests.StartProgram("server", switches);
        try
        {
            return await body(await ProgramQuitTests.ReadPortAsync(program), program);
        }
        finally
        {
            if (!program.HasExited)
            {
                program.Kill();
            }
            await program.WaitForExitAsync();
        }
    }

    // Every character registered with a property and a business; the first, given a VIP level by the operator, founds
    // the guild, and every other one applies to it.
    private static async Task<bool> SetUp(int port, World world, string socket)
    {
        var clients = new List<TestClient>();
        try
        {
            for (int c = 0; c < Characters; c++)
            {
                var client = await TestClient.ConnectAsync(port);
                clients.Add(client);
                await client.RegisterWithNameAsync(Mail(c), Name(c));
                await client.RequestAsync(NetMessageTypes.BuyRealEstateRequest, Hash(world.Property), NetMessageTypes.BuyRealEstateSucceed);
                await client.RequestAsync(NetMessageTypes.BuyManagementRequest, Hash(world.Business), NetMessageTypes.BuyManagementSucceed);
            }
            var master = clients[0];
            var granted = AdminSocket.TrySend(socket, new AdminRequest { Command = "vip", Arguments = [Name(0), "AssociateVIP"] }, TestClient.Deadline);
            Assert.True(granted is { ExitCode: 0 }, granted?.Output ?? "no server answered on the operator socket");
            // The grant reaches the logged-in master as a fresh snapshot.
            await master.ExpectAsync(NetMessageTypes.LoginSucceed);
            master.Send(NetMessageTypes.CreateGuildRequest, GuildName);
            await master.ExpectAsync(NetMessageTypes.SyncMoney);
            var guild = new GuildExpectation(WireJson.Read<Guild>((await master.ExpectAsync(NetMessageTypes.BroadcastGuildData)).message));
            for (int c = 1; c < Characters; c++)
            {
                await guild.ApplyAsync(master, clients[c], Name(c));
            }
            return true;
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    // Logs every character in, the master first so that its guild record is the stored one untouched by other logins.
    private static async Task<(PlayerDatas[] stored, Guild guild)> LogEveryoneIn(int port)
    {
        var clients = new List<TestClient>();
        try
        {
            var stored = new PlayerDatas[Characters];
            Guild? guild = null;
            for (int c = 0; c < Characters; c++)
            {
                var client = await TestClient.ConnectAsync(port);
                clients.Add(client);
                var (snapshot, record) = await client.LoginWithGuildAsync(Mail(c));
                stored[c] = snapshot;
                guild = c == 0 ? record : guild;
            }
            Assert.NotNull(guild);
            return (stored, guild);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    // While the program is down: the players' holdings become due, and each player gets a mail with an item attached.
    private static void Seed(TestDatabase database, World world, IEnumerable<int> players)
    {
        using var db = database.Open();
        var yesterday = world.GameManager.ServerTime.AddDays(-1);
        var items = ListColumns.WriteText(new List<ScriptableItemAndAmount> { new(world.Attachment, 2) });
        foreach (int c in players)
        {
            var row = db.ExecuteReader("SELECT realEstates, managements FROM users WHERE charName=@charName", ("@charName", Name(c))).Single();
            db.ExecuteNonQuery("UPDATE users SET realEstates=@realEstates, managements=@managements WHERE charName=@charName",
                ("@realEstates", DatedBack<RealEstate>(row[0] as string, yesterday)), ("@managements", DatedBack<Management>(row[1] as string, yesterday)),
                ("@charName", Name(c)));
            db.ExecuteNonQuery("INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES (@sender, @getter, @subject, @message, @items, 0)",
                ("@sender", "Fence"), ("@getter", Name(c)), ("@subject", "delivery"), ("@message", "as agreed"), ("@items", items));
        }
    }

    private static string? DatedBack<T>(string? holdings, DateTime when) where T : Holding
    {
        var list = ListColumns.Read<T>(holdings);
        list.ForEach(h => h.lastCollectTime = when);
        return ListColumns.Write(list);
    }

    private static string[] Switches(TestDatabase database, string socket)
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
        switches.Add($"--Server:AdminSocket={socket}");
        // One request at a time per player, as fast as the server answers: the write budget must not stall the mix.
        switches.AddRange(["--Server:RateLimits:WritesPerSecond=1000000", "--Server:RateLimits:WritesBurst=1000000"]);
        switches.AddRange(Tuning.Select(t => $"--{t.Key}={t.Value}"));
        // The routine lines would only fill the pipe.
        switches.Add("--Logging:LogLevel:Default=Warning");
        switches.Add("--Logging:LogLevel:Corvaine.Server.Server=Information");
        return switches.ToArray();
    }
}
