using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Payloads;

/// <summary>The full snapshot of a player sent at login and registration, and its mapping from the server's player and into the client's mirror.</summary>
public sealed class PlayerDatas
{
    public int id;
    public bool online;
    /// <summary>The character name; empty while not chosen.</summary>
    public string? charName;
    /// <summary>The stored base strength.</summary>
    public float strength;
    /// <summary>The stored base intelligence.</summary>
    public float intelligence;
    public PlayerGrade playerGrade;
    public int crimePoints;
    public int money;
    public int totalPvEKill;
    public int totalPvEDeath;
    public int totalArenaKill;
    public int totalArenaDeath;
    /// <summary>The VIP level's hash; 0 for none.</summary>
    public int vip;
    /// <summary>Time-span text of the VIP time left (negative once past); empty without a VIP level.</summary>
    public string? vipTimeEnd;
    /// <summary>JSON array of the inventory slots, or empty.</summary>
    public string? inventory;
    /// <summary>JSON array of the equipment slots' items, or empty.</summary>
    public string? equipments;
    public int curHealth;
    /// <summary>Time text.</summary>
    public string? lastAttackTime;
    /// <summary>Time text.</summary>
    public string? lastArenaAttackTime;
    /// <summary>JSON array of the buffs, or empty.</summary>
    public string? buffs;
    /// <summary>Time text.</summary>
    public string? jailFinishTime;
    /// <summary>JSON array of the properties, or empty.</summary>
    public string? realEstates;
    /// <summary>JSON array of the businesses, or empty.</summary>
    public string? managements;
    public int moneyBank;
    public int lastSucceedStoryNo;
    /// <summary>Names of the guilds that invited the player, as an array in place.</summary>
    public List<string>? invitedGuilds;
    /// <summary>JSON array of the mails, or empty.</summary>
    public string? mails;
    /// <summary>Time text.</summary>
    public string? lastStealMoneyTime;
    /// <summary>Time text.</summary>
    public string? lastEnergyCollected;

    /// <summary>Fills the snapshot from the server's player.</summary>
    public void CopyPlayerDatas(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        id = player.playerID;
        online = player.online;
        charName = player.charName;
        strength = player._strength;
        intelligence = player._intelligence;
        playerGrade = player.playerGrade;
        crimePoints = player.crimePoints;
        money = player.money;
        totalPvEKill = player.totalPvEKill;
        totalPvEDeath = player.totalPvEDeath;
        totalArenaKill = player.totalArenaKill;
        totalArenaDeath = player.totalArenaDeath;
        vip = player.vip.hash;
        // Time left rather than the end, so that a client whose clock differs still ends the level when the server does.
        vipTimeEnd = player.vip.hash != 0 ? TimeSpanText.Write(player.vip.vipTimeEnd - player.gameManager.ServerTime) : "";
        inventory = ListColumns.WriteText(player.inventory);
        equipments = ListColumns.WriteText(player.equipments);
        curHealth = player.curHealth;
        lastAttackTime = TimeText.Write(player.lastAttackTime);
        lastArenaAttackTime = TimeText.Write(player.lastArenaAttackTime);
        buffs = ListColumns.WriteText(player.buffs);
        jailFinishTime = TimeText.Write(player.jailFinishTime);
        realEstates = ListColumns.WriteText(player.realEstates);
        managements = ListColumns.WriteText(player.managements);
        moneyBank = player.moneyBank;
        lastSucceedStoryNo = player.lastSucceedStoryNo;
        invitedGuilds = new List<string>(player.invitedGuilds);
        // The player model holds no mail list yet (it arrives with the mail rules); until then it has no mail to send.
        mails = "";
        lastStealMoneyTime = TimeText.Write(player.lastStealMoneyTime);
        lastEnergyCollected = TimeText.Write(player.lastEnergyCollected);
    }

    /// <summary>Applies a received snapshot to the client's player mirror, field group by field group.</summary>
    /// <exception cref="PayloadFormatException">
    /// A time, time-span or list text is not valid, or a hash names no definition; the groups before it stay applied.
    /// </exception>
    public void CopyPlayer(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var content = player.content;

        player.playerID = id;
        player.online = online;
        player.charName = charName ?? "";
        player._strength = strength;
        player._intelligence = intelligence;
        player.playerGrade = playerGrade;

        player.SetCrimePointsMoney(crimePoints, money);
        player.CheckGrade();
        player.totalPvEKill = totalPvEKill;
        player.totalPvEDeath = totalPvEDeath;
        player.totalArenaKill = totalArenaKill;
        player.totalArenaDeath = totalArenaDeath;

        if (vip != 0)
        {
            var span = TimeSpanText.Read(vipTimeEnd);
            var level = Lookup(content.VIPs, vip);
            DateTime now = player.gameManager.ServerTime;
            if ((span > TimeSpan.Zero && DateTime.MaxValue - now < span) || (span < TimeSpan.Zero && now - DateTime.MinValue < span.Negate()))
            {
                throw new PayloadFormatException($"The VIP time left '{vipTimeEnd}' ends outside the calendar.");
            }
            player.vip = new VIP(level, now + span);
        }
        else
        {
            player.vip = new VIP { hash = 0, vipTimeEnd = DateTime.MinValue };
        }

        var receivedEquipment = ListColumns.Read<Item>(equipments);
        if (receivedEquipment.Count > player.equipments.Count)
        {
            throw new PayloadFormatException(
                $"The snapshot holds {receivedEquipment.Count} equipment slots; the player has {player.equipments.Count}.");
        }
        for (int i = 0; i < receivedEquipment.Count; i++)
        {
            if (receivedEquipment[i].hash != 0)
            {
                player.equipments[i] = new Item(Lookup(content.Items, receivedEquipment[i].hash));
            }
        }

        player.inventory.Clear();
        int size = player.inventorySize;
        for (int i = 0; i < size; i++)
        {
            player.inventory.Add(new ScriptableItemAndAmount(null, 0));
        }
        var receivedInventory = ListColumns.Read<ScriptableItemAndAmount>(inventory, content);
        for (int i = 0; i < receivedInventory.Count; i++)
        {
            var slot = receivedInventory[i];
            if (slot.amount > 0 && slot.item != null)
            {
                // A slot beyond the mirror's size is kept rather than lost, as the load from the database does.
                var copy = new ScriptableItemAndAmount(slot.item, slot.amount);
                if (i < player.inventory.Count)
                {
                    player.inventory[i] = copy;
                }
                else
                {
                    player.inventory.Add(copy);
                }
            }
        }
        player.RefreshInventorySize();

        player.curHealth = curHealth;
        player.lastAttackTime = TimeText.Read(lastAttackTime);
        player.lastArenaAttackTime = TimeText.Read(lastArenaAttackTime);

        if (!string.IsNullOrEmpty(buffs))
        {
            player.buffs = ListColumns.Read<Buff>(buffs);
        }
        if (!string.IsNullOrEmpty(realEstates))
        {
            player.realEstates = ListColumns.Read<RealEstate>(realEstates);
        }
        if (!string.IsNullOrEmpty(managements))
        {
            player.managements = ListColumns.Read<Management>(managements);
        }
        // mails: applied once the player model holds its mail list (it arrives with the mail rules).

        player.jailFinishTime = TimeText.Read(jailFinishTime);

        player.moneyBank = moneyBank;
        player.lastSucceedStoryNo = lastSucceedStoryNo;
        player.invitedGuilds = invitedGuilds != null ? new List<string>(invitedGuilds) : new List<string>();

        player.lastStealMoneyTime = TimeText.Read(lastStealMoneyTime);
        player.lastEnergyCollected = TimeText.Read(lastEnergyCollected);
    }

    private static T Lookup<T>(Catalogue<T> catalogue, int hash) where T : ScriptableDefinition =>
        catalogue.TryGet(hash, out var definition) ? definition : throw new PayloadFormatException(catalogue.NotFoundMessage(hash));
}
