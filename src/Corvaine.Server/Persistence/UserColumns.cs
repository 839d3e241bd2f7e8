/*
 * Maps each column of the users table to the player's fields in one ordered list, and derives the
 * saved columns, the schema, the select list and the name positions from it. The place of an entry
 * in the list is also the place of its value in a loaded row: UserRow checks its length against
 * the list and finds a value through IndexOf, so a changed order moves both together. Simple
 * columns carry their reader and writer inline, while VIP, inventory and equipment use the methods
 * below. The derived lists are built once, on first use of the class, and that is when MakeSaved
 * refuses a list whose marks and columns disagree. A new saved column therefore needs a writer and
 * the next free bit of PlayerColumns.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Storage;
using static Corvaine.GameServer.Storage.SchemaColumn;

namespace Corvaine.GameServer.Persistence;

/// <summary>The columns of the <c>users</c> table, each declared once: the schema, the row's select list, the player's load and its saves are made from this list.</summary>
/// <remarks>
/// The saved columns are those with a mark; their bits give the order of the full save's statement. The columns
/// without a reader are the account's (read by the account statements), the guild's (joined by the loader) and the
/// VIP's end (read with the VIP).
/// </remarks>
internal static class UserColumns
{
    /// <summary>Every column, in the table's order.</summary>
    public static readonly IReadOnlyList<UserColumn> All =
    [
        new(new("id", ColumnKind.Id)),
        new(new("mail", ColumnKind.ShortText)),
        // Wide enough for a salted key-derivation form, not only a 32-digit digest.
        new(Text("password")),
        new(Text("created")),
        new(Text("lastlogin")),
        new(NullableText("lastLogout", ColumnKind.ShortText)),
        new(Int("banned")),
        new(NullableText("charName", ColumnKind.ShortText),
            Read: static (player, row, _) => player.charName = row["charName"] is DBNull ? "" : (string)row["charName"]),
        new(Float("strength"), PlayerColumns.Strength, static player => player._strength,
            static (player, row, _) => player._strength = (float)row["strength"]),
        new(Float("intelligence"), PlayerColumns.Intelligence, static player => player._intelligence,
            static (player, row, _) => player._intelligence = (float)row["intelligence"]),
        new(Int("playerGrade"), PlayerColumns.PlayerGrade, static player => (int)player.playerGrade,
            static (player, row, _) => player.playerGrade = (PlayerGrade)(int)row["playerGrade"]),
        // The grade follows the crime points the row holds.
        new(Int("crimePoints"), PlayerColumns.CrimePoints, static player => player.crimePoints,
            static (player, row, _) =>
            {
                // Set before CheckGrade, which takes no argument and so can only go by what the
                // player already holds. The playerGrade entry stands earlier in the list; keep it
                // there, so that a pass in list order does not put the stored grade over the one
                // settled here.
                player.crimePoints = (int)row["crimePoints"];
                player.CheckGrade();
            }),
        new(Int("money"), PlayerColumns.Money, static player => player.money,
            static (player, row, _) => player.money = (int)row["money"]),
        new(Int("totalPvEKill"), PlayerColumns.TotalPvEKill, static player => player.totalPvEKill,
            static (player, row, _) => player.totalPvEKill = (int)row["totalPvEKill"]),
        new(Int("totalPvEDeath"), PlayerColumns.TotalPvEDeath, static player => player.totalPvEDeath,
            static (player, row, _) => player.totalPvEDeath = (int)row["totalPvEDeath"]),
        new(Int("totalArenaKill"), PlayerColumns.TotalArenaKill, static player => player.totalArenaKill,
            static (player, row, _) => player.totalArenaKill = (int)row["totalArenaKill"]),
        new(Int("totalArenaDeath"), PlayerColumns.TotalArenaDeath, static player => player.totalArenaDeath,
            static (player, row, _) => player.totalArenaDeath = (int)row["totalArenaDeath"]),
        new(Int("VIP"), PlayerColumns.Vip, static player => player.vip.hash, ReadVip, "@vip"),
        new(NullableText("inventory"), PlayerColumns.Inventory, static player => ListColumns.Write(player.inventory), ReadInventory),
        new(NullableText("equipments"), PlayerColumns.Equipments, static player => ListColumns.Write(player.equipments), ReadEquipments),
        new(Int("curHealth", 95), PlayerColumns.CurHealth, static player => player.curHealth,
            static (player, row, _) => player.curHealth = (int)row["curHealth"]),
        new(Text("lastAttackTime"), PlayerColumns.LastAttackTime, static player => DateText.Write(player.lastAttackTime),
            static (player, row, _) => player.lastAttackTime = ReadDate(row["lastAttackTime"], player.lastAttackTime)),
        new(NullableText("buffs"), PlayerColumns.Buffs, static player => ListColumns.Write(player.buffs),
            static (player, row, _) =>
            {
                // NULL leaves the list the player was created with; text replaces that list whole
                // instead of adding to it.
                if (TextOrNull(row["buffs"]) is { } buffs)
                {
                    player.buffs = WireJson.Read<List<Buff>>(buffs);
                }
            }),
        new(Text("jailFinishTime"), PlayerColumns.JailFinishTime,
            static player => player.jailFinishTime.Year < 2020 ? "" : DateText.Write(player.jailFinishTime),
            static (player, row, _) => player.jailFinishTime = ReadDate(row["jailFinishTime"], player.jailFinishTime)),
        new(NullableText("realEstates"), PlayerColumns.RealEstates, static player => ListColumns.Write(player.realEstates),
            static (player, row, _) =>
            {
                // As with the buffs, NULL keeps the player's present list, so the field is not set
                // to null by an empty column.
                if (TextOrNull(row["realEstates"]) is { } realEstates)
                {
                    player.realEstates = WireJson.Read<List<RealEstate>>(realEstates);
                }
            }),
        new(NullableText("managements"), PlayerColumns.Managements, static player => ListColumns.Write(player.managements),
            static (player, row, _) =>
            {
                if (TextOrNull(row["managements"]) is { } managements)
                {
                    player.managements = WireJson.Read<List<Management>>(managements);
                }
            }),
        new(Int("moneyBank"), PlayerColumns.MoneyBank, static player => player.moneyBank,
            static (player, row, _) => player.moneyBank = (int)row["moneyBank"]),
        new(Int("lastSucceedStoryNo", -1), PlayerColumns.LastSucceedStoryNo, static player => player.lastSucceedStoryNo,
            static (player, row, _) => player.lastSucceedStoryNo = (int)row["lastSucceedStoryNo"]),
        new(Text("lastArenaAttackTime"), PlayerColumns.LastArenaAttackTime, static player => DateText.Write(player.lastArenaAttackTime),
            static (player, row, _) => player.lastArenaAttackTime = ReadDate(row["lastArenaAttackTime"], player.lastArenaAttackTime)),
        new(Text("vipTimeEnd"), PlayerColumns.VipTimeEnd, static player => player.vip.hash == 0 ? "" : DateText.Write(player.vip.vipTimeEnd)),
        new(Text("guild")),
        // Read and not used: the guild's record holds the member's present rank.
        new(Int("guildRank"), Read: static (_, row, _) => _ = (int)row["guildRank"]),
        new(Text("invitedGuilds", ColumnKind.LongText), PlayerColumns.InvitedGuilds, static player => ListColumns.Write(player.invitedGuilds) ?? "",
            static (player, row, _) => player.invitedGuilds = ListColumns.Read<string>((string)row["invitedGuilds"])),
        new(Text("lastStealMoneyTime"), PlayerColumns.LastStealMoneyTime, static player => DateText.Write(player.lastStealMoneyTime),
            static (player, row, _) => player.lastStealMoneyTime = ReadDate(row["lastStealMoneyTime"], player.lastStealMoneyTime)),
        new(Text("lastEnergyCollected"), PlayerColumns.LastEnergyCollected, static player => DateText.Write(player.lastEnergyCollected),
            static (player, row, _) => player.lastEnergyCollected = ReadDate(row["lastEnergyCollected"], player.lastEnergyCollected)),
    ];

    /// <summary>The saved columns, column i of the save carrying bit i of <see cref="PlayerColumns"/>.</summary>
    public static readonly IReadOnlyList<UserColumn> Saved = MakeSaved();

    /// <summary>The columns as the schema declares them, in the table's order.</summary>
    public static readonly IReadOnlyList<SchemaColumn> Schema = All.Select(column => column.Schema).ToArray();

    /// <summary>Every column by name, comma-separated: what the loader selects.</summary>
    public static readonly string SelectList = string.Join(", ", All.Select(column => column.Name));

    /// <summary>
    /// Must stay below the declaration of All, because static fields are initialized in textual
    /// order. Building the dictionary throws on a repeated column name, and the ordinal comparison
    /// makes case count: "VIP" is found, "vip" is not.
    /// </summary>
    private static readonly Dictionary<string, int> Positions = All.Select((column, i) => (column.Name, i))
        .ToDictionary(pair => pair.Name, pair => pair.i, StringComparer.Ordinal);

    /// <summary>The place of a column in <see cref="SelectList"/>.</summary>
    /// <exception cref="KeyNotFoundException">The table has no such column.</exception>
    public static int IndexOf(string name) =>
        Positions.TryGetValue(name, out var index) ? index : throw new KeyNotFoundException($"The users table has no column {name}.");

    // Bit i names saved column i; a mark with no column, or two columns of one mark, would lose or double a write.
    private static UserColumn[] MakeSaved()
    {
        // Sorted by the mark's value and not by place in the table, so an entry can move within
        // All without changing the bit it is saved under.
        var saved = All.Where(column => column.Mark != PlayerColumns.None).OrderBy(column => (int)column.Mark).ToArray();
        for (int i = 0; i < saved.Length; i++)
        {
            // Comparing each sorted mark with 1 << i catches gaps, doubles and combined marks at
            // once. Marks 1, 2, 8 fail at i = 2, where 4 is expected; marks 1, 1 fail at i = 1,
            // where 2 is expected.
            if ((int)saved[i].Mark != 1 << i || saved[i].Write is null)
            {
                // Thrown while the static fields are being set, so callers see it wrapped in a
                // TypeInitializationException, and the class stays unusable for the rest of the
                // process.
                throw new InvalidOperationException($"The saved column {saved[i].Name} does not hold bit {i} of the player's marks, or has no writer.");
            }
        }
        // The loop cannot notice a missing highest mark, since the columns before it still line
        // up. With marks 1, 2, 4 and a PlayerColumns.All of 15, the loop passes but 3 columns
        // stand against 4 bits.
        if (saved.Length != System.Numerics.BitOperations.PopCount((uint)PlayerColumns.All))
        {
            throw new InvalidOperationException("A mark of the player's columns has no column of the users table.");
        }
        return saved;
    }

    /// <summary>
    /// Reads two columns at once because a VIP is made from its hash and its end together; the
    /// vipTimeEnd entry has a writer but no reader for that reason.
    /// </summary>
    private static void ReadVip(Player player, UserRow row, ContentSet content)
    {
        int vipHash = (int)row["VIP"];
        string vipTimeEnd = (string)row["vipTimeEnd"];
        // Both halves are needed, otherwise the player keeps the vip it was created with. The
        // writer of vipTimeEnd stores an empty text when the hash is 0, so a player without a VIP
        // comes back the same way, and hash 0 is not looked up in the content set.
        if (vipHash != 0 && vipTimeEnd.Length > 0)
        {
            player.vip = new VIP(content.VIPs.Get(vipHash), DateText.Read(vipTimeEnd));
        }
    }

    private static void ReadEquipments(Player player, UserRow row, ContentSet content)
    {
        // Kept as an object so that NULL, text and any other type can be told apart; a direct cast
        // to string would throw on NULL, which is a valid value here.
        var value = row["equipments"];
        if (value is string equipmentText)
        {
            // Only the hashes are taken from the stored text; the items themselves are made anew
            // from the content set below.
            var hashes = WireJson.Read<List<Item>>(equipmentText).Select(item => item.hash).ToList();
            // Checked before any slot is filled, so a refused row leaves the equipment untouched.
            // With 5 slots, 6 stored entries throw, while 4 fill at most the first four and leave
            // the last as it was.
            if (hashes.Count > player.equipments.Count)
            {
                throw new FormatException($"The stored equipment has {hashes.Count} slots; a player has {player.equipments.Count}.");
            }
            for (int i = 0; i < hashes.Count; i++)
            {
                // Hash 0 is an empty slot, and its index still counts: stored hashes 0, 12, 0 set
                // slot 1 alone.
                if (hashes[i] != 0)
                {
                    player.equipments[i] = new Item(content.Items.Get(hashes[i]));
                }
            }
        }
        else if (value is not DBNull)
        {
            throw new InvalidCastException("The equipment column is not text.");
        }
    }

    // The slots only: the loader sizes the inventory once the equipment and the VIP, which add slots, are read.
    private static void ReadInventory(Player player, UserRow row, ContentSet content)
    {
        var value = row["inventory"];
        if (value is string inventoryText)
        {
            // The content set goes to the parser here, unlike in the other list columns.
            var slots = WireJson.Read<List<ScriptableItemAndAmount>>(inventoryText, content);
            for (int i = 0; i < slots.Count; i++)
            {
                var stored = slots[i];
                // The null tests come before the members they protect. A skipped entry leaves
                // whatever slot i already holds.
                if (stored is null || stored.amount <= 0 || stored.item is null || stored.item.hash == 0)
                {
                    continue;
                }
                // The amount is kept as stored, without a check against an upper limit; the item
                // comes from the content set by its hash.
                var slot = new ScriptableItemAndAmount(content.Items.Get(stored.item.hash), stored.amount);
                // Entries within the present size keep their index; later ones are appended, so
                // empty entries among them close up. With 2 slots and 4 stored entries of which
                // the third is empty, the fourth lands at index 2.
                if (i < player.inventory.Count)
                {
                    player.inventory[i] = slot;
                }
                else
                {
                    player.inventory.Add(slot);
                }
            }
        }
        else if (value is not DBNull)
        {
            throw new InvalidCastException("The inventory column is not text.");
        }
    }

    /// <summary>
    /// Only NULL becomes null: an empty text is passed on to the parser, and a value of another
    /// type fails the cast.
    /// </summary>
    private static string? TextOrNull(object value) => value is DBNull ? null : (string)value;

    // An empty date column keeps the value the new player object was created with.
    private static DateTime ReadDate(object value, DateTime unchanged)
    {
        // NULL fails this cast, so a date column has to hold text, even if empty.
        var text = (string)value;
        // Callers pass the field's own present value as the fallback, which makes the assignment
        // change nothing for an empty column.
        return text.Length > 0 ? DateText.Read(text) : unchanged;
    }
}
