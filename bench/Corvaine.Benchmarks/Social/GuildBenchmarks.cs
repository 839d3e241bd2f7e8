using BenchmarkDotNet.Attributes;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Tuning;

namespace Corvaine.Benchmarks.Social;

/// <summary>What a full guild costs per broadcast (its text form, written once for all receivers) and per permission check, and what chat parsing costs.</summary>
[MemoryDiagnoser]
public class GuildBenchmarks
{
    private Guild _guild = null!;
    private GameManager _tuning = null!;
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _tuning = new GameManager(TimeProvider.System, runsServer: true);
        _guild = new Guild
        {
            name = "Night_Owls_of_Corvai",
            notice = new string('n', _tuning.GuildNoticeMaxLength),
            members = Enumerable.Range(0, _tuning.GuildCapacity)
                .Select(i => new GuildMember("Member_number_" + i, 100_000 + i, i % 2 == 0, i == 0 ? GuildRank.Master : i < 3 ? GuildRank.Vice : GuildRank.Member))
                .ToList(),
            appliedPlayers = Enumerable.Range(0, 20).Select(i => "Applicant_" + i).ToList(),
        };
        _text = WireJson.Write(_guild);
    }

    /// <summary>The broadcast text of a guild at capacity with a full notice and twenty applicants.</summary>
    [Benchmark]
    public string WriteFullGuild() => WireJson.Write(_guild);

    /// <summary>The client's read of that text.</summary>
    [Benchmark]
    public Guild ReadFullGuild() => WireJson.Read<Guild>(_text);

    /// <summary>A two-name rule against the last member, the longest search.</summary>
    [Benchmark]
    public bool CanKickLastMember() => _guild.CanKick("Member_number_0", "Member_number_9", _tuning);

    /// <summary>Splitting a whisper into receiver and body.</summary>
    [Benchmark]
    public (string, string) ParseWhisper() => Corvaine.GameServer.Server.ParsePM("/w", "/w Member_number_9 meet me at the docks tonight");
}
