using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.Server.Persistence;
using Corvaine.Game.Payloads;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    private const string UserSaveSql =
        "UPDATE users SET strength=@strength, intelligence=@intelligence, playerGrade=@playerGrade, crimePoints=@crimePoints, " +
        "money=@money, totalPvEKill=@totalPvEKill, totalPvEDeath=@totalPvEDeath, totalArenaKill=@totalArenaKill, " +
        "totalArenaDeath=@totalArenaDeath, VIP=@vip, inventory=@inventory, equipments=@equipments, curHealth=@curHealth, " +
        "lastAttackTime=@lastAttackTime, buffs=@buffs, jailFinishTime=@jailFinishTime, realEstates=@realEstates, " +
        "managements=@managements, moneyBank=@moneyBank, lastSucceedStoryNo=@lastSucceedStoryNo, " +
        "lastArenaAttackTime=@lastArenaAttackTime, vipTimeEnd=@vipTimeEnd, invitedGuilds=@invitedGuilds, " +
        "lastStealMoneyTime=@lastStealMoneyTime, lastEnergyCollected=@lastEnergyCollected WHERE id=@id";

    // Players whose save failed when their connection closed, by account id. They keep their in-memory state
    // here instead of in `players`, so their account may log in again: the login saves them first, and a
    // timer retries every one of them until the database takes it.
    private readonly Dictionary<int, Player> _unsavedPlayers = new();

    /// <summary>Players whose save at disconnect failed and is being retried, by account id.</summary>
    public IReadOnlyDictionary<int, Player> UnsavedPlayers => _unsavedPlayers;

    /// <summary>Fills a player from the row of that account id; false when there is not exactly one such row.</summary>
    /// <exception cref="Exception">A column holds what its reader cannot take (NULL text, bad JSON or date, unknown hash).</exception>
    public bool UserLoad(int id, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var rows = connection.ExecuteReader("SELECT * FROM users WHERE id=@id", ("@id", id));
        if (rows.Count != 1)
        {
            return false;
        }
        player.playerID = id;
        player.online = true;
        LoadRow(rows[0], player);
        return true;
    }

    /// <summary>Fills a temporary copy from the row of that character name; false when there is not exactly one such row.</summary>
    public bool UserLoadArena(string charName, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var rows = connection.ExecuteReader("SELECT * FROM users WHERE charName = @charName", ("@charName", charName));
        if (rows.Count != 1)
        {
            return false;
        }
        player.playerID = (int)rows[0][0];
        LoadRow(rows[0], player);
        return true;
    }

    /// <summary>Writes the player's game state to its row.</summary>
    public void UserSave(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        connection.ExecuteNonQuery(UserSaveSql,
            ("@strength", player._strength),
            ("@intelligence", player._intelligence),
            ("@playerGrade", (int)player.playerGrade),
            ("@crimePoints", player.crimePoints),
            ("@money", player.money),
            ("@totalPvEKill", player.totalPvEKill),
            ("@totalPvEDeath", player.totalPvEDeath),
            ("@totalArenaKill", player.totalArenaKill),
            ("@totalArenaDeath", player.totalArenaDeath),
            ("@vip", player.vip.hash),
            ("@inventory", ListColumns.Write(player.inventory)),
            ("@equipments", ListColumns.Write(player.equipments)),
            ("@curHealth", player.curHealth),
            ("@lastAttackTime", DateText.Write(player.lastAttackTime)),
            ("@buffs", ListColumns.Write(player.buffs)),
            ("@jailFinishTime", player.jailFinishTime.Year < 2020 ? "" : DateText.Write(player.jailFinishTime)),
            ("@realEstates", ListColumns.Write(player.realEstates)),
            ("@managements", ListColumns.Write(player.managements)),
            ("@moneyBank", player.moneyBank),
            ("@lastSucceedStoryNo", player.lastSucceedStoryNo),
            ("@lastArenaAttackTime", DateText.Write(player.lastArenaAttackTime)),
            ("@vipTimeEnd", player.vip.hash == 0 ? "" : DateText.Write(player.vip.vipTimeEnd)),
            ("@invitedGuilds", ListColumns.WriteText(player.invitedGuilds)),
            ("@lastStealMoneyTime", DateText.Write(player.lastStealMoneyTime)),
            ("@lastEnergyCollected", DateText.Write(player.lastEnergyCollected)),
            ("@id", player.playerID));
    }

    /// <summary>Stores crime points and money alone, in the row of the player's character name.</summary>
    public void SaveCrimePointMoney(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        connection.ExecuteNonQuery("UPDATE users SET crimePoints = @crimePoints, money = @money where charName = @charName",
            ("@crimePoints", player.crimePoints), ("@money", player.money), ("@charName", player.charName));
    }

    /// <summary>Brings the player's crime points into its guild's record.</summary>
    /// <remarks>Does nothing until the guild service exists: no player belongs to a guild before then.</remarks>
    public void SetGuildCrimePoint(Player player)
    {
    }

    /// <summary>Sends the player its current health (code 30).</summary>
    public void SyncHealth(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.SyncHealth, player.curHealth.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Sends the player its money (code 31).</summary>
    public void SyncMoney(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Send(player, NetMessageTypes.SyncMoney, player.money.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void LoadRow(object[] row, Player player)
    {
        var content = _content;
        player.charName = row[7] is DBNull ? "" : (string)row[7];
        player._strength = (float)row[8];
        player._intelligence = (float)row[9];
        player.playerGrade = (PlayerGrade)(int)row[10];
        player.crimePoints = (int)row[11];
        player.CheckGrade();
        player.money = (int)row[12];
        player.totalPvEKill = (int)row[13];
        player.totalPvEDeath = (int)row[14];
        player.totalArenaKill = (int)row[15];
        player.totalArenaDeath = (int)row[16];

        int vipHash = (int)row[18];
        string vipTimeEnd = (string)row[30];
        if (vipHash != 0 && vipTimeEnd.Length > 0)
        {
            player.vip = new VIP(content.VIPs.Get(vipHash), DateText.Read(vipTimeEnd));
        }

        if (row[20] is string equipmentText)
        {
            var hashes = WireJson.Read<List<Item>>(equipmentText).Select(item => item.hash).ToList();
            if (hashes.Count > player.equipments.Count)
            {
                throw new FormatException($"The stored equipment has {hashes.Count} slots; a player has {player.equipments.Count}.");
            }
            for (int i = 0; i < hashes.Count; i++)
            {
                if (hashes[i] != 0)
                {
                    player.equipments[i] = new Item(content.Items.Get(hashes[i]));
                }
            }
        }
        else if (row[20] is not DBNull)
        {
            throw new InvalidCastException("The equipment column is not text.");
        }

        if (row[19] is string inventoryText)
        {
            var slots = WireJson.Read<List<ScriptableItemAndAmount>>(inventoryText, content);
            for (int i = 0; i < slots.Count; i++)
            {
                var stored = slots[i];
                if (stored is null || stored.amount <= 0 || stored.item is null || stored.item.hash == 0)
                {
                    continue;
                }
                var slot = new ScriptableItemAndAmount(content.Items.Get(stored.item.hash), stored.amount);
                if (i < player.inventory.Count)
                {
                    player.inventory[i] = slot;
                }
                else
                {
                    player.inventory.Add(slot);
                }
            }
            player.RefreshInventorySize();
        }
        else if (row[19] is not DBNull)
        {
            throw new InvalidCastException("The inventory column is not text.");
        }

        player.curHealth = (int)row[21];
        ReadDate(row[22], ref player.lastAttackTime);
        if (NullableText(row[23]) is { } buffs)
        {
            player.buffs = WireJson.Read<List<Buff>>(buffs);
        }
        ReadDate(row[24], ref player.jailFinishTime);
        if (NullableText(row[25]) is { } realEstates)
        {
            player.realEstates = WireJson.Read<List<RealEstate>>(realEstates);
        }
        if (NullableText(row[26]) is { } managements)
        {
            player.managements = WireJson.Read<List<Management>>(managements);
        }
        player.moneyBank = (int)row[27];
        player.lastSucceedStoryNo = (int)row[28];
        ReadDate(row[29], ref player.lastArenaAttackTime);
        // The guild name (31) joins the player to its guild once the guild service exists; the rank (32) is read and not used.
        _ = (string)row[31];
        _ = (int)row[32];
        string invited = (string)row[33];
        player.invitedGuilds = ListColumns.Read<string>(invited);
        // The player's mails are read here once the mail service exists.
        ReadDate(row[34], ref player.lastStealMoneyTime);
        ReadDate(row[35], ref player.lastEnergyCollected);
    }

    private static string? NullableText(object value) => value is DBNull ? null : (string)value;

    // An empty date column keeps the value the new player object was created with.
    private static void ReadDate(object value, ref DateTime field)
    {
        var text = (string)value;
        if (text.Length > 0)
        {
            field = DateText.Read(text);
        }
    }

    // The save of a player whose connection closed: its row, then its logout time.
    private void SaveLoggedOut(Player player)
    {
        try
        {
            UserSave(player);
            connection.ExecuteNonQuery("UPDATE users SET lastLogout=@lastLogout WHERE id=@id",
                ("@lastLogout", DateText.Write(_gameManager.ServerTime)), ("@id", player.playerID));
            // Guild members are marked offline here once the guild service exists.
        }
        catch (Exception error)
        {
            _unsavedPlayers[player.playerID] = player;
            _log.LogError(error, "Saving player {PlayerId} at its disconnect failed; kept in memory and retried: {Error}", player.playerID, error.Message);
        }
    }

    // True when the account has no unsaved player left (none was waiting, or this save worked).
    private bool SavePendingPlayer(int playerId)
    {
        if (!_unsavedPlayers.Remove(playerId, out var player))
        {
            return true;
        }
        SaveLoggedOut(player);
        if (_unsavedPlayers.ContainsKey(playerId))
        {
            return false;
        }
        _log.LogInformation("The unsaved player {PlayerId} is saved now", playerId);
        return true;
    }

    private void SavePendingPlayers()
    {
        foreach (var id in _unsavedPlayers.Keys.ToList())
        {
            SavePendingPlayer(id);
        }
    }
}
