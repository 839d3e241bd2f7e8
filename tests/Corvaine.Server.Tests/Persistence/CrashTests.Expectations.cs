using Corvaine.Game.Content;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Persistence;

public sealed partial class CrashTests
{
    /// <summary>The content and tuning the program runs with, and the mirrors built on them.</summary>
    private sealed class World
    {
        private World(GameManager gameManager, ContentSet content)
        {
            GameManager = gameManager;
            Content = content;
            Property = content.RealEstates.Definitions.First(d => d.name == "StudioFlat");
            Business = content.Managements.Definitions.First(d => d.name == "NewsStand");
            Attachment = content.Items.Definitions.First(d => d.name == "EnergyDrink");
        }

        public GameManager GameManager { get; }

        public ContentSet Content { get; }

        public ScriptableRealEstate Property { get; }

        public ScriptableManagement Business { get; }

        public ScriptableItem Attachment { get; }

        public static World Load()
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string folder = Path.Combine(here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName, "content");
            var gameManager = new GameManager(TimeProvider.System, runsServer: false);
            TuningLoader.Apply(gameManager, folder, new ConfigurationBuilder().AddInMemoryCollection(Tuning).Build());
            return new World(gameManager, ContentLoader.Load(folder, NullLogger.Instance));
        }

        public Player Mirror(PlayerDatas datas)
        {
            var mirror = new Player(GameManager, Content, null, null);
            datas.CopyPlayer(mirror);
            return mirror;
        }

        public static PlayerDatas Datas(Player player)
        {
            var datas = new PlayerDatas();
            datas.CopyPlayerDatas(player);
            return datas;
        }

        public bool Same(PlayerDatas stored, PlayerDatas expected) =>
            stored.money == expected.money
            && stored.moneyBank == expected.moneyBank
            && stored.strength == expected.strength
            && stored.intelligence == expected.intelligence
            && stored.crimePoints == expected.crimePoints
            && stored.totalArenaKill == expected.totalArenaKill
            && stored.totalArenaDeath == expected.totalArenaDeath
            && Slots(stored.inventory) == Slots(expected.inventory)
            && stored.equipments == expected.equipments
            && Holdings<RealEstate>(stored.realEstates) == Holdings<RealEstate>(expected.realEstates)
            && Holdings<Management>(stored.managements) == Holdings<Management>(expected.managements)
            && SameAttachments(Attachments(stored), Attachments(expected));

        public string Describe(PlayerDatas d) =>
            $"money {d.money}, bank {d.moneyBank}, strength {d.strength}, crime points {d.crimePoints}, arena {d.totalArenaKill}/{d.totalArenaDeath}, " +
            $"inventory {Items(ListColumns.Read<ScriptableItemAndAmount>(d.inventory, Content))}, equipment {d.equipments}, " +
            $"properties {Holdings<RealEstate>(d.realEstates)}, businesses {Holdings<Management>(d.managements)}, " +
            $"mails {string.Join(" ", Attachments(d).Select(m => $"{m.Key}:[{m.Value}]"))}";

        // A slot whose amount is 0 is empty whatever item it still names: the stored form writes it without one.
        private static string? Slots(string? inventory) =>
            inventory == null ? null : System.Text.RegularExpressions.Regex.Replace(inventory, @"\{""item"":\{[^{}]*\},""amount"":0\}", @"{""item"":null,""amount"":0}");

        // Units of each holding and whether its income is due now; when it was collected is known only to the server.
        private string Holdings<T>(string? text) where T : Holding =>
            string.Join(",", ListColumns.Read<T>(text).Select(h => $"{h.hash}x{h.count}{(h.GetIncomeTimeRemaining(GameManager) > 0 ? "" : " due")}"));

        // Each mail's attachments, by mail id.
        private Dictionary<int, string> Attachments(PlayerDatas d) =>
            ListColumns.Read<Mail>(d.mails, Content).ToDictionary(m => m.id, m => Items(m.items ?? []));

        private static string Items(List<ScriptableItemAndAmount> slots) =>
            string.Join(" ", slots.Select((slot, i) => (slot, i)).Where(s => s.slot.amount > 0).Select(s => $"{s.i}:{s.slot.item?.name}x{s.slot.amount}"));

        // A mail both lists hold carries the same attachments (older mails may have left the list, which keeps the newest);
        // a mail only the stored list holds, such as a theft's notice, carries none.
        private static bool SameAttachments(Dictionary<int, string> stored, Dictionary<int, string> expected) =>
            stored.All(m => expected.TryGetValue(m.Key, out var items) ? items == m.Value : m.Value.Length == 0);
    }

    /// <summary>What a theft or fight did to its mark: the mirror image of what it did to the attacker.</summary>
    private readonly record struct Effect(int Money, int CrimePoints, int Kills, int Deaths)
    {
        public static Effect Between(PlayerDatas before, PlayerDatas after) => new(
            before.money - after.money, before.crimePoints - after.crimePoints,
            after.totalArenaDeath - before.totalArenaDeath, after.totalArenaKill - before.totalArenaKill);

        public PlayerDatas On(PlayerDatas datas)
        {
            var changed = WireJson.Read<PlayerDatas>(WireJson.Write(datas));
            changed.money += Money;
            changed.crimePoints += CrimePoints;
            changed.totalArenaKill += Kills;
            changed.totalArenaDeath += Deaths;
            return changed;
        }
    }

    /// <summary>What one character may be stored as: its state after the acknowledged requests, or what the one in flight made of it.</summary>
    private sealed class Expectation(PlayerDatas stored)
    {
        private readonly Lock _gate = new();
        private PlayerDatas _acknowledged = stored;

        public PlayerDatas Acknowledged
        {
            get
            {
                lock (_gate)
                {
                    return _acknowledged;
                }
            }
        }

        public Step? InFlight { get; private set; }

        public void Send(Step step) => InFlight = step;

        public void Acknowledge(PlayerDatas datas)
        {
            lock (_gate)
            {
                _acknowledged = datas;
            }
            InFlight = null;
        }

        /// <summary>An acknowledged theft or fight of another player on this mark.</summary>
        public void Suffer(Effect effect)
        {
            lock (_gate)
            {
                _acknowledged = effect.On(_acknowledged);
            }
        }

        /// <summary>The admitted state the stored one is; null when it is none of them.</summary>
        public PlayerDatas? Match(PlayerDatas stored, World world)
        {
            var acknowledged = Acknowledged;
            if (world.Same(stored, acknowledged))
            {
                return acknowledged;
            }
            return InFlight?.Outcomes(new Acked(acknowledged, world), stored).FirstOrDefault(o => world.Same(stored, o));
        }
    }

    /// <summary>A guild as the check sees it: each member's rank and the applicants in order.</summary>
    private sealed record GuildState(IReadOnlyDictionary<string, GuildRank> Ranks, IReadOnlyList<string> Applied)
    {
        public static GuildState Of(Guild guild) => new(
            (guild.members ?? []).ToDictionary(m => m.name!, m => m.rank, StringComparer.Ordinal), (guild.appliedPlayers ?? []).ToList());

        public string Text => string.Join(", ", Ranks.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => $"{r.Key}:{r.Value}")) + "; applied: " + string.Join(", ", Applied);

        public GuildState Applying(string name) => new(Ranks, [.. Applied, name]);

        public GuildState Accepted(string name) => new(new Dictionary<string, GuildRank>(Ranks) { [name] = GuildRank.Member }, Applied.Where(a => a != name).ToList());

        public GuildState Ranked(string name, GuildRank rank) => new(new Dictionary<string, GuildRank>(Ranks) { [name] = rank }, Applied);

        public GuildState Without(string name) => new(Ranks.Where(r => r.Key != name).ToDictionary(r => r.Key, r => r.Value), Applied);

        public override string ToString() => Text;
    }

    /// <summary>What the guild may be stored as: as the master last saw it, or as the master's request in flight makes it.</summary>
    private sealed class GuildExpectation(Guild record)
    {
        public GuildState Acknowledged { get; private set; } = GuildState.Of(record);

        public GuildState? InFlight { get; private set; }

        public void Send(GuildState after) => InFlight = after;

        public void Acknowledge(GuildState after)
        {
            Acknowledged = after;
            InFlight = null;
        }

        public bool Admits(Guild stored) => GuildState.Of(stored).Text == Acknowledged.Text || GuildState.Of(stored).Text == InFlight?.Text;

        /// <summary>The player applies; the master's next record that lists it acknowledges the application.</summary>
        public async Task ApplyAsync(TestClient master, TestClient applicant, string name)
        {
            var after = Acknowledged.Applying(name);
            applicant.Send(NetMessageTypes.ApplyToGuildRequest, GuildName);
            await master.NextWhereAsync(reply => Shows(reply, after));
            Acknowledge(after);
        }

        public static bool Shows(NetworkMessage reply, GuildState state) =>
            reply.netMessageType == NetMessageTypes.BroadcastGuildData && GuildState.Of(WireJson.Read<Guild>(reply.message)).Text == state.Text;
    }
}
