using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Rules;

/// <summary>One character's state, its derived stats and the home of every game rule, on the server and as the client's mirror.</summary>
/// <remarks>
/// The same class serves both sides: a rule acts on storage and replies only when <see cref="server"/> is set,
/// and plays user-interface effects only when <see cref="client"/> is set.
/// </remarks>
public partial class Player
{
    /// <summary>The client's player mirror, set when a client creates its player; no rule reads it.</summary>
    public static Player? instance;

    /// <summary>The tuning constants and the game clock this player lives by.</summary>
    public readonly GameManager gameManager;

    /// <summary>The content set every hash of this player is looked up in.</summary>
    public readonly ContentSet content;

    /// <summary>The server holding this player, or null where no server runs.</summary>
    public readonly IServerSide? server;

    /// <summary>The client whose mirror this is, or null where no user interface runs.</summary>
    public readonly IClientSide? client;

    // TODO: arenaPlayerList (List<ArenaListDatas>), announcements (List<AnnouncementDatas>), mails (List<Mail>)
    // and guild (Guild) join these fields once their payload and guild records exist.

    public int connectionID;
    public DateTime lastAttackTime;
    public DateTime lastArenaAttackTime;
    public DateTime lastStealMoneyTime;
    public List<string> stealMoneyPlayerList = new();
    public DateTime jailFinishTime = DateTime.MinValue;
    public DateTime lastEnergyCollected;
    public VIP vip;
    public List<string> invitedGuilds = new();
    public List<string> guildListForApply = new();
    public int playerID;
    public bool online;
    public string charName = "";
    public float _strength;
    public float _intelligence;
    public PlayerGrade playerGrade = PlayerGrade.Grade0;
    public int crimePoints;
    public int money;
    public int moneyBank;
    public int lastEarnedMoney;
    public int totalPvEKill;
    public int totalPvEDeath;
    public int totalArenaKill;
    public int totalArenaDeath;
    public int health = 100;
    public int curHealth = 95;
    public float healthRegenerationTime;
    public int lastSucceedStoryNo = -1;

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
    public List<Item> equipments = new();
    public List<Buff> buffs = new();
    public List<ScriptableItemAndAmount> inventory = new();
    public List<RealEstate> realEstates = new();
    public List<Management> managements = new();

    /// <summary>On the client, the smuggling price list last received.</summary>
    public List<ScriptableItemAndPrice> smugglingItems = new();

    /// <summary>A new character in its starting state: default times from the game clock, empty inventory, default equipment.</summary>
    /// <param name="gameManager">Tuning and clock.</param>
    /// <param name="content">The content set the player's hashes name definitions in.</param>
    /// <param name="server">The server holding the player, or null on the client.</param>
    /// <param name="client">The client's user-interface hooks, or null on the server.</param>
    public Player(GameManager gameManager, ContentSet content, IServerSide? server, IClientSide? client)
    {
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentNullException.ThrowIfNull(content);
        this.gameManager = gameManager;
        this.content = content;
        this.server = server;
        this.client = client;

        // Cooldowns start already passed so that a new character may act at once.
        DateTime now = gameManager.ServerTime;
        lastAttackTime = now.AddMinutes(-10);
        lastArenaAttackTime = now.AddMinutes(-10);
        lastStealMoneyTime = now.AddMinutes(-10);
        // Three hours back lies in an earlier 3-hour block, so the first free energy is open.
        lastEnergyCollected = now.AddHours(-3);
        vip = NoVip();

        if (client != null)
        {
            instance = this;
        }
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
