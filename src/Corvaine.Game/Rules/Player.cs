using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Rules;

/// <summary>One character's state, its derived stats and the home of every game rule, on the server and as the client's mirror.</summary>
/// <remarks>
/// The same class serves both sides: a rule acts on storage and replies only through the parts of a server it holds
/// (<see cref="ServerParts"/>; each rule file reaches only the small interfaces of its own area), and plays
/// user-interface effects only when <see cref="client"/> is set.
/// </remarks>
public partial class Player
{
    /// <summary>The client's player mirror, set by the client's wiring when it creates the mirror; no rule reads it.</summary>
    public static Player? instance;

    /// <summary>The tuning constants and the game clock this player lives by.</summary>
    public readonly GameManager gameManager;

    /// <summary>The content set every hash of this player is looked up in.</summary>
    public readonly ContentSet content;

    // The server holding this player, one small interface per area, each null where no server runs. A rule file uses
    // only the parts of its own area: crimes and story missions the crime replies, the arena its replies, the bag and
    // the shop the inventory replies, and so on; the random source, the log and the counters are shared.
    private readonly IRuleServices? _ruleServices;
    private readonly IRuleStorage? _ruleStorage;
    private readonly IStateSync? _stateSync;
    private readonly IGuildHooks? _guildHooks;
    private readonly ICrimeReplies? _crimeReplies;
    private readonly IArenaReplies? _arenaReplies;
    private readonly IInventoryReplies? _inventoryReplies;
    private readonly IMailReplies? _mailReplies;
    private readonly IPropertyReplies? _propertyReplies;
    private readonly ISmugglingMarket? _smugglingMarket;
    private readonly ITrainingReplies? _trainingReplies;

    /// <summary>The client whose mirror this is, or null where no user interface runs.</summary>
    public readonly IClientSide? client;

    // TODO: arenaPlayerList (List<ArenaListDatas>), mails (List<Mail>) and guild (Guild) join these fields with
    // the rules that fill them; announcements live in Player.Announcements.cs.

    // The saved columns: each setter marks its column when the value changes (a list's column when the list is
    // replaced; the rules that change a list in place mark it themselves).
    private DateTime _lastAttackTime;
    private DateTime _lastArenaAttackTime;
    private DateTime _lastStealMoneyTime;
    private DateTime _jailFinishTime = DateTime.MinValue;
    private DateTime _lastEnergyCollected;
    private VIP _vip = NoVip();
    private List<string> _invitedGuilds = new();
    private float _trainedStrength;
    private float _trainedIntelligence;
    private PlayerGrade _playerGrade = PlayerGrade.Grade0;
    private int _crimePoints;
    private int _money;
    private int _moneyBank;
    private int _totalPvEKill;
    private int _totalPvEDeath;
    private int _totalArenaKill;
    private int _totalArenaDeath;
    private int _curHealth = 95;
    private int _lastSucceedStoryNo = -1;
    private List<Item> _equipments = new();
    private List<Buff> _buffs = new();
    private List<ScriptableItemAndAmount> _inventory = new();
    private List<RealEstate> _realEstates = new();
    private List<Management> _managements = new();

    /// <summary>The transport connection of this player on the server; 0 for a copy loaded only as a target.</summary>
    public int connectionID;
    /// <summary>End of the crime cooldown: crimes are open again once it has passed.</summary>
    public DateTime lastAttackTime { get => _lastAttackTime; set => Set(ref _lastAttackTime, value, PlayerColumns.LastAttackTime); }
    /// <summary>End of the arena cooldown.</summary>
    public DateTime lastArenaAttackTime { get => _lastArenaAttackTime; set => Set(ref _lastArenaAttackTime, value, PlayerColumns.LastArenaAttackTime); }
    /// <summary>End of the steal-money cooldown.</summary>
    public DateTime lastStealMoneyTime { get => _lastStealMoneyTime; set => Set(ref _lastStealMoneyTime, value, PlayerColumns.LastStealMoneyTime); }
    /// <summary>The steal-money targets last listed to the player.</summary>
    public List<string> stealMoneyPlayerList = new();
    /// <summary>When the current jail term ends; the earliest time for a player never jailed.</summary>
    public DateTime jailFinishTime { get => _jailFinishTime; set => Set(ref _jailFinishTime, value, PlayerColumns.JailFinishTime); }
    /// <summary>When free energy was last claimed.</summary>
    public DateTime lastEnergyCollected { get => _lastEnergyCollected; set => Set(ref _lastEnergyCollected, value, PlayerColumns.LastEnergyCollected); }
    /// <summary>The VIP level held; hash 0 when none.</summary>
    public VIP vip { get => _vip; set => Replace(ref _vip, value, PlayerColumns.Vip | PlayerColumns.VipTimeEnd); }
    /// <summary>Names of the guilds that invited the player.</summary>
    public List<string> invitedGuilds { get => _invitedGuilds; set => Replace(ref _invitedGuilds, value, PlayerColumns.InvitedGuilds); }
    /// <summary>Guild names offered to the player for applying.</summary>
    public List<string> guildListForApply = new();
    /// <summary>Database id of the account.</summary>
    public int playerID;
    /// <summary>True for a logged-in player; false for a copy loaded only to be attacked or robbed.</summary>
    public bool online;
    /// <summary>The character name; empty until the player has chosen one.</summary>
    public string charName = "";
    /// <summary>Trained strength, without equipment, VIP or the base point.</summary>
    public float _strength { get => _trainedStrength; set => Set(ref _trainedStrength, value, PlayerColumns.Strength); }
    /// <summary>Trained intelligence, without equipment, VIP or the base point.</summary>
    public float _intelligence { get => _trainedIntelligence; set => Set(ref _trainedIntelligence, value, PlayerColumns.Intelligence); }
    public PlayerGrade playerGrade { get => _playerGrade; set => Set(ref _playerGrade, value, PlayerColumns.PlayerGrade); }
    public int crimePoints { get => _crimePoints; set => Set(ref _crimePoints, value, PlayerColumns.CrimePoints); }
    /// <summary>Money in hand; change it only through the money setters, which store it at once on the server.</summary>
    public int money { get => _money; set => Set(ref _money, value, PlayerColumns.Money); }
    public int moneyBank { get => _moneyBank; set => Set(ref _moneyBank, value, PlayerColumns.MoneyBank); }
    /// <summary>The last rise of money, whatever its source; a free-money claim pays it again.</summary>
    public int lastEarnedMoney;
    /// <summary>Story missions won.</summary>
    public int totalPvEKill { get => _totalPvEKill; set => Set(ref _totalPvEKill, value, PlayerColumns.TotalPvEKill); }
    /// <summary>Story missions lost plus crimes lost with jail.</summary>
    public int totalPvEDeath { get => _totalPvEDeath; set => Set(ref _totalPvEDeath, value, PlayerColumns.TotalPvEDeath); }
    public int totalArenaKill { get => _totalArenaKill; set => Set(ref _totalArenaKill, value, PlayerColumns.TotalArenaKill); }
    public int totalArenaDeath { get => _totalArenaDeath; set => Set(ref _totalArenaDeath, value, PlayerColumns.TotalArenaDeath); }
    /// <summary>The highest health.</summary>
    public int health = 100;
    /// <summary>Current health, spent by most actions; free energy refills it.</summary>
    public int curHealth { get => _curHealth; set => Set(ref _curHealth, value, PlayerColumns.CurHealth); }
    /// <summary>On the client, seconds until the next regeneration tick, shown to the player.</summary>
    public float healthRegenerationTime;
    /// <summary>Number of the last story mission won; -1 before the first.</summary>
    public int lastSucceedStoryNo { get => _lastSucceedStoryNo; set => Set(ref _lastSucceedStoryNo, value, PlayerColumns.LastSucceedStoryNo); }

    /// <summary>The seven equipment slots; equipment requests name a slot by its index here.</summary>
    public EquipmentInfo[] equipmentInfo =
    [
        NewSlot(PlayerEquipmentTypes.Weapon),
        NewSlot(PlayerEquipmentTypes.Head),
        NewSlot(PlayerEquipmentTypes.Chest),
        NewSlot(PlayerEquipmentTypes.Hands),
        NewSlot(PlayerEquipmentTypes.Legs),
        NewSlot(PlayerEquipmentTypes.Feet),
        NewSlot(PlayerEquipmentTypes.Bag),
    ];

    /// <summary>What each equipment slot holds, by slot index; hash 0 is an empty slot.</summary>
    public List<Item> equipments { get => _equipments; set => Replace(ref _equipments, value, PlayerColumns.Equipments); }
    /// <summary>Active buffs; the frame update drops each in the first frame after it ends.</summary>
    public List<Buff> buffs { get => _buffs; set => Replace(ref _buffs, value, PlayerColumns.Buffs); }
    /// <summary>The inventory slots; an amount of 0 is an empty slot.</summary>
    public List<ScriptableItemAndAmount> inventory { get => _inventory; set => Replace(ref _inventory, value, PlayerColumns.Inventory); }
    /// <summary>Owned properties.</summary>
    public List<RealEstate> realEstates { get => _realEstates; set => Replace(ref _realEstates, value, PlayerColumns.RealEstates); }
    /// <summary>Owned businesses.</summary>
    public List<Management> managements { get => _managements; set => Replace(ref _managements, value, PlayerColumns.Managements); }

    /// <summary>On the client, the smuggling price list last received.</summary>
    public List<ScriptableItemAndPrice> smugglingItems = new();

    /// <summary>A new character in its starting state: default times from the game clock, empty inventory, default equipment.</summary>
    /// <param name="gameManager">Tuning and clock.</param>
    /// <param name="content">The content set the player's hashes name definitions in.</param>
    /// <param name="server">The server holding the player, or null on the client.</param>
    /// <param name="client">The client's user-interface hooks, or null on the server.</param>
    public Player(GameManager gameManager, ContentSet content, IServerSide? server, IClientSide? client)
        : this(gameManager, content, ServerParts.Of(server), client)
    {
    }

    /// <summary>A new character in its starting state whose rules reach only the given parts of a server.</summary>
    /// <param name="gameManager">Tuning and clock.</param>
    /// <param name="content">The content set the player's hashes name definitions in.</param>
    /// <param name="server">The parts of the server holding the player; <see cref="ServerParts.None"/> where none runs.</param>
    /// <param name="client">The client's user-interface hooks, or null on the server.</param>
    public Player(GameManager gameManager, ContentSet content, ServerParts server, IClientSide? client)
    {
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentNullException.ThrowIfNull(content);
        this.gameManager = gameManager;
        this.content = content;
        _ruleServices = server.RuleServices;
        _ruleStorage = server.RuleStorage;
        _stateSync = server.StateSync;
        _guildHooks = server.GuildHooks;
        _crimeReplies = server.CrimeReplies;
        _arenaReplies = server.ArenaReplies;
        _inventoryReplies = server.InventoryReplies;
        _mailReplies = server.MailReplies;
        _propertyReplies = server.PropertyReplies;
        _smugglingMarket = server.SmugglingMarket;
        _trainingReplies = server.TrainingReplies;
        this.client = client;

        // Cooldowns start already passed so that a new character may act at once.
        DateTime now = gameManager.ServerTime;
        lastAttackTime = now.AddMinutes(-10);
        lastArenaAttackTime = now.AddMinutes(-10);
        lastStealMoneyTime = now.AddMinutes(-10);
        // Three hours back lies in an earlier 3-hour block, so the first free energy is open.
        lastEnergyCollected = now.AddHours(-3);

        healthRegenerationTime = RegenerationPeriodSeconds;
        RefreshInventorySize();
        foreach (var slot in equipmentInfo)
        {
            equipments.Add(slot.defaultItem.amount > 0 && slot.defaultItem.item != null
                ? new Item(slot.defaultItem.item)
                : new Item());
        }
    }

    /// <summary>Seconds between two regeneration ticks.</summary>
    public float RegenerationPeriodSeconds => gameManager.regenerationMinute * 60f;

    private static EquipmentInfo NewSlot(PlayerEquipmentTypes category) =>
        new EquipmentInfo(category, new ScriptableItemAndAmount(null, 0));

    private static VIP NoVip() => new() { hash = 0, vipTimeEnd = DateTime.MinValue };
}
