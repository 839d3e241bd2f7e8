using Corvaine.Game.Guilds;

namespace Corvaine.Game.Tuning;

/// <summary>The holder of the game's tuning constants and of the game clock, one per side.</summary>
/// <remarks>
/// The fields carry the defaults; <see cref="TuningLoader"/> applies the deployment's overrides. The grade
/// thresholds and the training tables have no defaults and must come from configuration.
/// </remarks>
public sealed class GameManager : IGameClock
{
    /// <summary>The process's holder, set once at start-up for wiring; rules receive their GameManager explicitly.</summary>
    public static GameManager? instance;

    /// <summary>On the client, the server time last received; no rule reads it.</summary>
    public DateTime serverTime;
    /// <summary>On the client, server time minus client UTC time, measured when the server time arrived.</summary>
    public TimeSpan serverMinusClientTimeSpan = TimeSpan.Zero;
    public int minPasswordLenght = 6;
    public int playerInventorySize = 15;
    public float regenerationMinute = 10;
    public int regenerationHealth = 5;
    public int arenaHealthRequirement = 10;
    public float arenaAttackPeriod = 300;
    public int arenaWinCrimePoints = 15;
    /// <summary>Carried for configuration; income uses fixed six-hour blocks.</summary>
    public float taxCollectPeriod = 6;
    /// <summary>Crime point thresholds of the grades, in ascending order of points.</summary>
    public List<GradePoint> gradePoints = new();
    /// <summary>Stat gained per training, by stat level 0 to 5.</summary>
    public List<int> trainGainRates = new();
    /// <summary>Money cost per training, by stat level 0 to 5.</summary>
    public List<int> trainMoneyRates = new();
    /// <summary>Health cost per training, by stat level 0 to 5.</summary>
    public List<int> trainHealthRates = new();
    public float baseMoneyJailSeconds = 3;
    public int bribeSuccessRate = 29;
    public int escapeFromPrisonRate = -1;
    public ChannelInfo whisper = new("/w", "(TO)", "(FROM)");
    public ChannelInfo local = new("", "", "");
    public ChannelInfo guild = new("/g", "(Guild)", "(Guild)");
    public ChannelInfo info = new("", "(Info)", "(Info)");
    public int GuildCapacity = 10;
    public int GuildNoticeMaxLength = 50;
    public int GuildCreationPrice = 10000;
    public int GuildNameMaxLength = 20;
    public GuildRank GuildInviteMinRank = GuildRank.Vice;
    public GuildRank GuildKickMinRank = GuildRank.Vice;
    public GuildRank GuildPromoteMinRank = GuildRank.Master;
    public GuildRank GuildNotifyMinRank = GuildRank.Vice;
    public int playerStartMoney = 1500;
    public float stealMoneyAttackTime = 900;
    public int freeEnergy = 20;
    public int freeMoneyRatio = 1;
    public int smugglingItemChangeMinMinute = 15;
    public int smugglingItemChangeMaxMinute = 30;

    /// <summary>A holder with the default constants for the side it serves.</summary>
    /// <param name="timeProvider">The UTC clock.</param>
    /// <param name="runsServer">True on the game server, whose clock is the game clock; false on a client.</param>
    public GameManager(TimeProvider timeProvider, bool runsServer)
    {
        TimeProvider = timeProvider;
        RunsServer = runsServer;
        serverTime = timeProvider.GetUtcNow().UtcDateTime;
    }

    /// <summary>The UTC clock this holder reads.</summary>
    public TimeProvider TimeProvider { get; }

    /// <summary>Whether this holder serves the game server.</summary>
    public bool RunsServer { get; }

    /// <summary>The game clock: UTC now on the server, UTC now plus the measured offset on a client.</summary>
    public DateTime ServerTime
    {
        get
        {
            var utcNow = TimeProvider.GetUtcNow().UtcDateTime;
            return RunsServer ? utcNow : utcNow + serverMinusClientTimeSpan;
        }
    }

    /// <summary>Aligns a client's clock with the server time just received; transit time is not compensated.</summary>
    public void SetServerTime(DateTime received)
    {
        var utc = received.Kind switch
        {
            DateTimeKind.Local => received.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(received, DateTimeKind.Utc),
            _ => received,
        };
        serverTime = utc;
        serverMinusClientTimeSpan = utc - TimeProvider.GetUtcNow().UtcDateTime;
    }
}
