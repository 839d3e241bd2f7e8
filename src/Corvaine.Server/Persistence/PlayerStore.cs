using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Rankings;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Persistence;

/// <summary>Every statement of the <c>users</c> table but the rankings': accounts, the player's row, its guild columns and the saves that must not be lost.</summary>
/// <remarks>
/// Reading a row also joins the player to its stored guild and reads its mails; the composition root gives those two
/// steps, which belong to the guild and mail services, as functions.
/// </remarks>
public sealed class PlayerStore
{
    private const string UserSaveSql =
        "UPDATE users SET strength=@strength, intelligence=@intelligence, playerGrade=@playerGrade, crimePoints=@crimePoints, " +
        "money=@money, totalPvEKill=@totalPvEKill, totalPvEDeath=@totalPvEDeath, totalArenaKill=@totalArenaKill, " +
        "totalArenaDeath=@totalArenaDeath, VIP=@vip, inventory=@inventory, equipments=@equipments, curHealth=@curHealth, " +
        "lastAttackTime=@lastAttackTime, buffs=@buffs, jailFinishTime=@jailFinishTime, realEstates=@realEstates, " +
        "managements=@managements, moneyBank=@moneyBank, lastSucceedStoryNo=@lastSucceedStoryNo, " +
        "lastArenaAttackTime=@lastArenaAttackTime, vipTimeEnd=@vipTimeEnd, invitedGuilds=@invitedGuilds, " +
        "lastStealMoneyTime=@lastStealMoneyTime, lastEnergyCollected=@lastEnergyCollected WHERE id=@id";

    /// <summary>Where the <c>users</c> row (as "SELECT *" reads it) holds the logout time, the character name and the guild's name.</summary>
    internal const int LastLogoutColumn = 5, CharNameColumn = 7, GuildColumn = 31;

    private readonly Storage.Database _connection;
    private readonly ContentSet _content;
    private readonly GameManager _gameManager;
    private readonly ILogger _log;
    private readonly Action<Player, string> _joinStoredGuild;
    private readonly Func<List<object[]>, List<Mail>> _readMails;
    private readonly RankIndex _ranks;

    // Players whose save failed when their connection closed, by account id. They keep their in-memory state
    // here instead of in `players`, so their account may log in again: the login saves them first, and a
    // timer retries every one of them until the database takes it.
    private readonly Dictionary<int, Player> _unsavedPlayers = new();

    // The full row values last written for each player object, kept only while the marks are checked; shared by the
    // stores of a process, since the operator commands write a held player's row through a store of their own.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Player, (string name, object? value)[]> LastWritten = new();

    /// <summary>Creates the store over the server's database.</summary>
    /// <param name="connection">The database every statement goes through.</param>
    /// <param name="content">The content set stored hashes are read against.</param>
    /// <param name="gameManager">The game clock of the logout time.</param>
    /// <param name="log">The server's logger.</param>
    /// <param name="joinStoredGuild">Joins a loaded player to the guild its row names.</param>
    /// <param name="readMails">Makes a loaded player's mail list from its rows.</param>
    /// <param name="ranks">The standings in memory, told of every ranked value, name and new row these statements store.</param>
    public PlayerStore(Storage.Database connection, ContentSet content, GameManager gameManager, ILogger log,
        Action<Player, string> joinStoredGuild, Func<List<object[]>, List<Mail>> readMails, RankIndex ranks)
    {
        _ranks = ranks;
        _connection = connection;
        _content = content;
        _gameManager = gameManager;
        _log = log;
        _joinStoredGuild = joinStoredGuild;
        _readMails = readMails;
    }

    /// <summary>Players whose save at disconnect failed and is being retried, by account id.</summary>
    public IReadOnlyDictionary<int, Player> UnsavedPlayers => _unsavedPlayers;

    /// <summary>The unsaved player of that character name, or null.</summary>
    public Player? FindUnsaved(string charName) =>
        _unsavedPlayers.Values.FirstOrDefault(p => string.Equals(p.charName, charName, StringComparison.Ordinal));

    /// <summary>Fills a player from the row of that account id; false when there is not exactly one such row.</summary>
    /// <remarks>The loop waits for the read; a login reads through <see cref="LoadAccount"/> instead.</remarks>
    /// <exception cref="Exception">A column holds what its reader cannot take (NULL text, bad JSON or date, unknown hash).</exception>
    public bool UserLoad(int id, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (_connection.RunNow(db => ReadStored(db, id)) is not { } stored)
        {
            return false;
        }
        Fill(stored, player);
        return true;
    }

    /// <summary>Fills a player from an account the worker read: its row, its mails; the player is marked online.</summary>
    /// <exception cref="Exception">A column holds what its reader cannot take (NULL text, bad JSON or date, unknown hash).</exception>
    public void Fill(StoredAccount stored, Player player)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(player);
        player.playerID = stored.Id;
        player.online = true;
        LoadRow(stored.Row, stored.MailRows, player);
    }

    /// <summary>The login's reads and stamps, off the loop: the password form upgraded when given, the login time stamped, the row, mails and logout time read.</summary>
    /// <param name="id">The account.</param>
    /// <param name="mail">The account's mail address, whose last login is stamped.</param>
    /// <param name="upgradedForm">A stronger stored form of the password, or null.</param>
    /// <param name="now">The login time text.</param>
    /// <param name="then">Continues on the loop with the account, or null when it has no single row.</param>
    /// <param name="failed">Continues on the loop when the database failed.</param>
    public void LoadAccount(int id, string mail, string? upgradedForm, string now, Action<StoredAccount?> then, Action<Exception> failed)
    {
        // Stored with the frame; the row is read once that commit is.
        if (upgradedForm is not null)
        {
            UpgradePassword(id, upgradedForm);
        }
        StampLogin(mail, now);
        _connection.Read(db => ReadStored(db, id), then, failed);
    }

    /// <summary>Creates an account off the loop, unless the address is in use: inserted, stamped and read back.</summary>
    /// <param name="then">Continues on the loop with the new account, or null when the address has an account already.</param>
    /// <param name="failed">Continues on the loop when the database failed or the new account is not exactly one active row.</param>
    public void CreateAccount(string mail, string storedPassword, string now, Action<StoredAccount?> then, Action<Exception> failed) =>
        _connection.Run(db =>
        {
            if (db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", mail)) is not null)
            {
                return null;
            }
            int id = InsertAccount(db, mail, storedPassword, now)
                ?? throw new InvalidOperationException("The new account is not exactly one active row.");
            db.ExecuteNonQuery("UPDATE users SET lastlogin=@lastlogin WHERE mail=@mail", ("@lastlogin", now), ("@mail", mail));
            return ReadStored(db, id) ?? throw new InvalidOperationException($"The new account {id} has no row.");
        }, stored =>
        {
            if (stored is not null)
            {
                _ranks.Add(stored.Id, null, RowValues(stored.Row));
            }
            then(stored);
        }, failed);

    /// <summary>The accounts of a mail address, read off the loop: id, stored password form and ban state.</summary>
    public void ReadAccounts(string mail, Action<List<(int id, string? stored, int banned)>> then, Action<Exception> failed) =>
        _connection.Read(db => AccountsOf(db, mail), then, failed);

    /// <summary>The character name choice off the loop: stored when the account has none yet and no other account holds it.</summary>
    /// <param name="then">Continues on the loop: true when the name is stored, false when the account has a name already or another holds it.</param>
    /// <param name="failed">Continues on the loop when the database failed.</param>
    public void ChooseCharName(int id, string name, Action<bool> then, Action<Exception> failed) =>
        _connection.Run(db =>
        {
            var rows = db.ExecuteReader("SELECT charname FROM users WHERE id=@id", ("@id", id));
            if (rows.Count != 1 || rows[0][0] is not DBNull)
            {
                return false;
            }
            try
            {
                db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE id=@id", ("@charname", name), ("@id", id));
            }
            catch (System.Data.Common.DbException error) when (db.IsDataError(error))
            {
                // Another account holds the name.
                PersistenceLog.CharNameTaken(_log, error.Message);
                return false;
            }
            return true;
        }, stored =>
        {
            if (stored)
            {
                _ranks.Rename(id, name);
            }
            then(stored);
        }, failed);

    // Runs on whichever thread holds the database: the row of an account, its mail rows and its logout time.
    private static StoredAccount? ReadStored(Storage.Database db, int id)
    {
        var rows = db.ExecuteReader("SELECT * FROM users WHERE id=@id", ("@id", id));
        if (rows.Count != 1)
        {
            return null;
        }
        var row = rows[0];
        var mails = Mails.MailService.ReadMailRows(db, row[CharNameColumn] as string ?? "");
        return new StoredAccount(id, row, mails, row[LastLogoutColumn] as string);
    }

    // The four ranked values of a stored row.
    private static RankedValues RowValues(object[] row) => new((int)row[11], (int)row[12], (int)row[13], (int)row[14]);

    /// <summary>Fills a temporary copy from the row of that character name; false when there is not exactly one such row.</summary>
    public bool UserLoadArena(string charName, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var rows = _connection.ExecuteReader("SELECT * FROM users WHERE charName = @charName", ("@charName", charName));
        if (rows.Count != 1)
        {
            return false;
        }
        player.playerID = (int)rows[0][0];
        LoadRow(rows[0], Mails.MailService.ReadMailRows(_connection, rows[0][CharNameColumn] as string ?? ""), player);
        return true;
    }

    /// <summary>Reads the row of a character name off the loop, for a temporary copy; null when there is not exactly one such row.</summary>
    public void ReadByName(string charName, Action<StoredAccount?> then, Action<Exception> failed) =>
        _connection.Read(db =>
        {
            var rows = db.ExecuteReader("SELECT * FROM users WHERE charName = @charName", ("@charName", charName));
            if (rows.Count != 1)
            {
                return null;
            }
            var row = rows[0];
            return new StoredAccount((int)row[0], row, Mails.MailService.ReadMailRows(db, row[CharNameColumn] as string ?? ""), null);
        }, then, failed);

    /// <summary>Fills a temporary copy (not online) from a row the worker read.</summary>
    public void FillCopy(StoredAccount stored, Player player)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(player);
        player.playerID = stored.Id;
        LoadRow(stored.Row, stored.MailRows, player);
    }

    /// <summary>Writes the player's game state to its row.</summary>
    public void UserSave(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var values = SaveValues(player);
        WriteRow(player, values, UserSaveSql);
    }

    /// <summary>Writes the columns of the players' rows that changed since this store last wrote them: rows that change the same columns share a statement.</summary>
    /// <remarks>
    /// The player's setters and rules mark the columns they change (<see cref="Player.changedColumns"/>), so a player
    /// whose request changed nothing costs neither a statement nor a column value here. The columns are written in
    /// the same text forms as <see cref="UserSave"/>, so a row reads back as a full save would leave it; the first
    /// write after a load, and the one after a refused write, is the whole row. A frame's players mostly change the
    /// same few columns (money and the bank, say); one statement for up to 64 of their rows (each column set by a
    /// CASE on the id) costs the database about what one row's statement does.
    /// </remarks>
    public void SaveChangedAll(IEnumerable<Player> players)
    {
        ArgumentNullException.ThrowIfNull(players);
        bool any = false;
        foreach (var player in players)
        {
            var changed = player.changedColumns;
            if (CheckMarks)
            {
                CheckMarked(player, changed);
            }
            if (changed == PlayerColumns.None)
            {
                continue;
            }
            if (changed == PlayerColumns.All)
            {
                UserSave(player);
                continue;
            }
            if (!_groups.TryGetValue(changed, out var group))
            {
                _groups[changed] = group = new();
            }
            group.Add(player);
            any = true;
        }
        if (!any)
        {
            return;
        }
        foreach (var (changed, group) in _groups)
        {
            for (int start = 0; start < group.Count;)
            {
                int size = MostRowsPerStatement;
                while (size > group.Count - start)
                {
                    size /= 2;
                }
                if (size == 1)
                {
                    var player = group[start];
                    WriteRow(player, ChangedValues(player, changed), ChangedColumnsSql(changed));
                }
                else
                {
                    WriteRows(changed, group, start, size);
                }
                start += size;
            }
            group.Clear();
        }
        // The lists are kept for the next frame; a flood of odd sets of columns only costs new lists.
        if (_groups.Count > 64)
        {
            _groups.Clear();
        }
    }

    /// <summary>Whether every save of the process compares the whole row with the one last written and fails on a column that changed without a mark; the tests turn it on.</summary>
    internal static bool CheckMarks { get; set; }

    private static void CheckMarked(Player player, PlayerColumns changed)
    {
        if (!LastWritten.TryGetValue(player, out var last))
        {
            return;
        }
        var values = SaveValues(player, Column);
        for (int i = 0; i < ColumnCount; i++)
        {
            if (((int)changed & (1 << i)) == 0 && !Equals(last[i].value, values[i].value))
            {
                throw new InvalidOperationException($"Player {player.playerID}'s column {ColumnParameters[i][1..]} changed without a mark.");
            }
        }
    }

    private const int MostRowsPerStatement = 64;

    /// <summary>Told on the loop's thread when a write of a player's row was left out of its commit for its own data.</summary>
    public Action<Player>? RowRefused { get; set; }

    // The sets of changed columns of a frame and their players; the lists are kept from frame to frame.
    private readonly Dictionary<PlayerColumns, List<Player>> _groups = new();

    // Writes a player's row (or some of its columns); `told` hears whether it was stored.
    private void WriteRow(Player player, (string name, object? value)[] written, string sql, Action<Exception?>? told = null)
    {
        // Cleared first: without a worker the statement runs, and tells, before ExecuteNonQuery returns.
        Written(player);
        // A row its own data keeps out of the table is written whole again with the player's next change.
        _connection.ExecuteNonQuery(sql, error =>
        {
            if (error is not null)
            {
                player.changedColumns = PlayerColumns.All;
                RowRefused?.Invoke(player);
            }
            told?.Invoke(error);
        }, written);
    }

    private void Written(Player player)
    {
        player.changedColumns = PlayerColumns.None;
        _ranks.SetValues(player.playerID, RankedValues.Of(player));
        if (CheckMarks)
        {
            LastWritten.AddOrUpdate(player, SaveValues(player, Column));
        }
    }

    private void WriteRows(PlayerColumns changed, List<Player> group, int start, int size)
    {
        int columns = System.Numerics.BitOperations.PopCount((uint)changed);
        var parameters = new (string name, object? value)[size * (columns + 1)];
        int n = 0;
        for (int r = 0; r < size; r++)
        {
            var player = group[start + r];
            parameters[n++] = (RowParameters[ColumnCount, r], player.playerID);
            for (int c = 0; c < ColumnCount; c++)
            {
                if (((int)changed & (1 << c)) != 0)
                {
                    parameters[n++] = (RowParameters[c, r], ColumnValue(player, c));
                }
            }
        }
        var rows = group.GetRange(start, size);
        foreach (var player in rows)
        {
            Written(player);
        }
        // A statement its data refuses leaves all of its rows out: each is written whole with its player's next change.
        _connection.ExecuteNonQuery(ManyRowsSql(changed, size), error =>
        {
            if (error is not null)
            {
                foreach (var player in rows)
                {
                    player.changedColumns = PlayerColumns.All;
                    RowRefused?.Invoke(player);
                }
            }
        }, parameters);
    }

    private readonly Dictionary<(PlayerColumns changed, int rows), string> _manyRowsSql = new();

    // "UPDATE users SET money = CASE id WHEN @i0 THEN @money0 WHEN @i1 THEN @money1 END, ... WHERE id IN (@i0, @i1)".
    private string ManyRowsSql(PlayerColumns changed, int rows)
    {
        if (_manyRowsSql.TryGetValue((changed, rows), out var sql))
        {
            return sql;
        }
        var text = new System.Text.StringBuilder("UPDATE users SET ");
        bool first = true;
        for (int i = 0; i < ColumnCount; i++)
        {
            if (((int)changed & (1 << i)) == 0)
            {
                continue;
            }
            string name = ColumnParameters[i];
            text.Append(first ? "" : ", ").Append(name, 1, name.Length - 1).Append(" = CASE id");
            first = false;
            for (int r = 0; r < rows; r++)
            {
                text.Append(" WHEN @i").Append(r).Append(" THEN ").Append(name).Append(r);
            }
            text.Append(" END");
        }
        text.Append(" WHERE id IN (");
        for (int r = 0; r < rows; r++)
        {
            text.Append(r == 0 ? "@i" : ", @i").Append(r);
        }
        sql = text.Append(')').ToString();
        if (_manyRowsSql.Count < 4096)
        {
            _manyRowsSql[(changed, rows)] = sql;
        }
        return sql;
    }

    // The statement of each set of changed columns, made once: a frame's players change few distinct sets.
    private readonly Dictionary<PlayerColumns, string> _changedColumnsSql = new();

    private string ChangedColumnsSql(PlayerColumns changed)
    {
        if (_changedColumnsSql.TryGetValue(changed, out var sql))
        {
            return sql;
        }
        var columns = new List<string>();
        for (int i = 0; i < ColumnCount; i++)
        {
            if (((int)changed & (1 << i)) != 0)
            {
                columns.Add(ColumnParameters[i][1..] + "=" + ColumnParameters[i]);
            }
        }
        sql = "UPDATE users SET " + string.Join(", ", columns) + " WHERE id=@id";
        // Bounded by the sets of columns requests change together; a flood of odd sets only costs a new text each.
        if (_changedColumnsSql.Count < 4096)
        {
            _changedColumnsSql[changed] = sql;
        }
        return sql;
    }

    private (string name, object? value)[] ChangedValues(Player player, PlayerColumns changed)
    {
        var written = new (string name, object? value)[System.Numerics.BitOperations.PopCount((uint)changed) + 1];
        int n = 0;
        for (int i = 0; i < ColumnCount; i++)
        {
            if (((int)changed & (1 << i)) != 0)
            {
                written[n++] = (ColumnParameters[i], ColumnValue(player, i));
            }
        }
        written[n] = ("@id", player.playerID);
        return written;
    }

    private (string name, object? value)[] SaveValues(Player player) => SaveValues(player, ColumnValue);

    // Every saved column and the id; the marks' check computes its own copy without counting it.
    private static (string name, object? value)[] SaveValues(Player player, Func<Player, int, object?> value)
    {
        var values = new (string name, object? value)[ColumnCount + 1];
        for (int i = 0; i < ColumnCount; i++)
        {
            values[i] = (ColumnParameters[i], value(player, i));
        }
        values[ColumnCount] = ("@id", player.playerID);
        return values;
    }

    // The saved columns' parameters, bit i of PlayerColumns naming column i.
    private static readonly string[] ColumnParameters =
    [
        "@strength", "@intelligence", "@playerGrade", "@crimePoints", "@money", "@totalPvEKill", "@totalPvEDeath",
        "@totalArenaKill", "@totalArenaDeath", "@vip", "@inventory", "@equipments", "@curHealth", "@lastAttackTime",
        "@buffs", "@jailFinishTime", "@realEstates", "@managements", "@moneyBank", "@lastSucceedStoryNo",
        "@lastArenaAttackTime", "@vipTimeEnd", "@invitedGuilds", "@lastStealMoneyTime", "@lastEnergyCollected",
    ];

    private static readonly int ColumnCount = ColumnParameters.Length;

    // The parameters of row r of a many-row statement: "@money3" for column 4 of row 3, "@i3" (the last column) for its id.
    private static readonly string[,] RowParameters = MakeRowParameters();

    private static string[,] MakeRowParameters()
    {
        var names = new string[ColumnParameters.Length + 1, MostRowsPerStatement];
        for (int r = 0; r < MostRowsPerStatement; r++)
        {
            string row = r.ToString(CultureInfo.InvariantCulture);
            for (int c = 0; c < ColumnParameters.Length; c++)
            {
                names[c, r] = ColumnParameters[c] + row;
            }
            names[ColumnParameters.Length, r] = "@i" + row;
        }
        return names;
    }

    /// <summary>The saved column values computed for writes (not for the marks' check), since the store was made.</summary>
    internal long ColumnValuesComputed { get; private set; }

    // One saved column in the full save's text form.
    private object? ColumnValue(Player player, int column)
    {
        ColumnValuesComputed++;
        return Column(player, column);
    }

    private static object? Column(Player player, int column) => column switch
    {
        0 => player._strength,
        1 => player._intelligence,
        2 => (int)player.playerGrade,
        3 => player.crimePoints,
        4 => player.money,
        5 => player.totalPvEKill,
        6 => player.totalPvEDeath,
        7 => player.totalArenaKill,
        8 => player.totalArenaDeath,
        9 => player.vip.hash,
        10 => ListColumns.Write(player.inventory),
        11 => ListColumns.Write(player.equipments),
        12 => player.curHealth,
        13 => DateText.Write(player.lastAttackTime),
        14 => ListColumns.Write(player.buffs),
        15 => player.jailFinishTime.Year < 2020 ? "" : DateText.Write(player.jailFinishTime),
        16 => ListColumns.Write(player.realEstates),
        17 => ListColumns.Write(player.managements),
        18 => player.moneyBank,
        19 => player.lastSucceedStoryNo,
        20 => DateText.Write(player.lastArenaAttackTime),
        21 => player.vip.hash == 0 ? "" : DateText.Write(player.vip.vipTimeEnd),
        22 => ListColumns.Write(player.invitedGuilds) ?? "",
        23 => DateText.Write(player.lastStealMoneyTime),
        24 => DateText.Write(player.lastEnergyCollected),
        _ => throw new ArgumentOutOfRangeException(nameof(column)),
    };

    /// <summary>Stores crime points and money alone, in the row of the player's character name.</summary>
    public void SaveCrimePointMoney(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _connection.ExecuteNonQuery("UPDATE users SET crimePoints = @crimePoints, money = @money where charName = @charName",
            ("@crimePoints", player.crimePoints), ("@money", player.money), ("@charName", player.charName));
        _ranks.SetCrimePointsMoney(player.charName, player.crimePoints, player.money);
    }

    /// <summary>The save of a player whose connection closed: its row, then its logout time; a failure keeps the player for a retry.</summary>
    /// <remarks>A save the database refuses is known when its commit is stored; the player is kept from then on, until a retry is stored.</remarks>
    public void SaveLoggedOut(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        try
        {
            WriteRow(player, SaveValues(player), UserSaveSql, error =>
            {
                if (error is null)
                {
                    Saved(player);
                }
                else
                {
                    Keep(player, error);
                }
            });
            _connection.ExecuteNonQuery("UPDATE users SET lastLogout=@lastLogout WHERE id=@id",
                ("@lastLogout", DateText.Write(_gameManager.ServerTime)), ("@id", player.playerID));
        }
        catch (Exception error)
        {
            Keep(player, error);
        }
    }

    private void Keep(Player player, Exception error)
    {
        // The refusal of a save is known only when its commit is stored; a login of the account may have read the
        // row before that. Its retry would then write an old session over the new one: the old one is given up.
        if (AccountOnline?.Invoke(player.playerID) == true)
        {
            PersistenceLog.DisconnectSaveLost(_log, error, player.playerID, error.Message);
            return;
        }
        _unsavedPlayers[player.playerID] = player;
        PersistenceLog.DisconnectSaveFailed(_log, error, player.playerID, error.Message);
    }

    /// <summary>Whether an account is logged in again; set by the server.</summary>
    public Func<int, bool>? AccountOnline { get; set; }

    private void Saved(Player player)
    {
        if (_unsavedPlayers.TryGetValue(player.playerID, out var kept) && ReferenceEquals(kept, player))
        {
            _unsavedPlayers.Remove(player.playerID);
            PersistenceLog.SavedNow(_log, player.playerID);
        }
    }

    /// <summary>Saves the account's unsaved player again, if any; true when the account has none left (none was waiting, or the save is stored already).</summary>
    /// <remarks>The player stays kept until its commit is stored; the account's next login finds it saved.</remarks>
    public bool SavePendingPlayer(int playerId)
    {
        if (!_unsavedPlayers.TryGetValue(playerId, out var player))
        {
            return true;
        }
        SaveLoggedOut(player);
        return !_unsavedPlayers.ContainsKey(playerId);
    }

    /// <summary>Retries every unsaved player.</summary>
    public void SavePendingPlayers()
    {
        foreach (var id in _unsavedPlayers.Keys.ToList())
        {
            SavePendingPlayer(id);
        }
    }

    /// <summary>Inserts a new account and returns its id; null when the new account is not exactly one active row.</summary>
    public int? InsertAccount(string mail, string storedPassword, string created)
    {
        var stored = _connection.RunNow(db => InsertAccount(db, mail, storedPassword, created) is { } id ? ReadStored(db, id) : null);
        if (stored is null)
        {
            return null;
        }
        _ranks.Add(stored.Id, null, RowValues(stored.Row));
        return stored.Id;
    }

    private static int? InsertAccount(Storage.Database db, string mail, string storedPassword, string created)
    {
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", mail), ("@password", storedPassword), ("@created", created));
        var count = db.ExecuteScalar("SELECT Count(*) FROM users WHERE mail=@mail AND password=@password AND banned=0",
            ("@mail", mail), ("@password", storedPassword));
        if (Convert.ToInt64(count, CultureInfo.InvariantCulture) != 1)
        {
            return null;
        }
        var idValue = db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail AND password=@password AND banned=0",
            ("@mail", mail), ("@password", storedPassword));
        return idValue is int whole ? whole : checked(Convert.ToInt32(idValue, CultureInfo.InvariantCulture));
    }

    /// <summary>The accounts of a mail address: id, stored password form and ban state.</summary>
    public List<(int id, string? stored, int banned)> AccountsOf(string mail) => AccountsOf(_connection, mail);

    private static List<(int id, string? stored, int banned)> AccountsOf(Storage.Database db, string mail) =>
        db.ExecuteReader("SELECT id, password, banned FROM users WHERE mail=@mail", ("@mail", mail))
            .Select(row => (id: (int)row[0], stored: row[1] as string, banned: (int)row[2]))
            .ToList();

    /// <summary>Replaces an account's stored password form.</summary>
    public void UpgradePassword(int id, string storedPassword) =>
        _connection.ExecuteNonQuery("UPDATE users SET password=@password WHERE id=@id", ("@password", storedPassword), ("@id", id));

    /// <summary>Stamps the last login of the account of a mail address.</summary>
    public void StampLogin(string mail, string now) =>
        _connection.ExecuteNonQuery("UPDATE users SET lastlogin=@lastlogin WHERE mail=@mail", ("@lastlogin", now), ("@mail", mail));

    /// <summary>Stores the character name of an account.</summary>
    /// <exception cref="System.Data.Common.DbException">Another account holds the name.</exception>
    public void SetCharName(int id, string name)
    {
        _connection.RunNow(db => db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE id=@id", ("@charname", name), ("@id", id)));
        _ranks.Rename(id, name);
    }

    /// <summary>The members of a guild, as their rows name it: character name, crime points and rank, in id order.</summary>
    public List<object[]> GuildMembers(string guildName) =>
        _connection.ExecuteReader("SELECT charName, crimePoints, guildRank FROM users WHERE guild=@guild ORDER BY id", ("@guild", guildName));

    /// <summary>Stores a member's guild and present rank.</summary>
    public void SaveGuildMember(string guildName, int rank, string? charName) =>
        _connection.ExecuteNonQuery("UPDATE users SET guild=@guild, guildRank=@guildRank WHERE charName=@charName",
            ("@guild", guildName), ("@guildRank", rank), ("@charName", charName));

    /// <summary>Takes every user whose row names the guild out of it.</summary>
    public void ClearGuild(string guildName) =>
        _connection.ExecuteNonQuery("UPDATE users SET guild='', guildRank=0 WHERE guild=@guild", ("@guild", guildName));

    /// <summary>Stores that the character belongs to no guild.</summary>
    public void LeaveGuild(string charName) =>
        _connection.ExecuteNonQuery("UPDATE users SET guild='', guildRank=0 WHERE charName=@charName", ("@charName", charName));

    /// <summary>Stores that the character is a plain member of the guild.</summary>
    public void JoinGuild(string charName, string guildName) =>
        _connection.ExecuteNonQuery("UPDATE users SET guild=@guild, guildRank=0 WHERE charName=@charName",
            ("@guild", guildName), ("@charName", charName));

    private void LoadRow(object[] row, List<object[]> mailRows, Player player)
    {
        var content = _content;
        player.charName = row[CharNameColumn] is DBNull ? "" : (string)row[CharNameColumn];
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
        player.lastAttackTime = ReadDate(row[22], player.lastAttackTime);
        if (NullableText(row[23]) is { } buffs)
        {
            player.buffs = WireJson.Read<List<Buff>>(buffs);
        }
        player.jailFinishTime = ReadDate(row[24], player.jailFinishTime);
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
        player.lastArenaAttackTime = ReadDate(row[29], player.lastArenaAttackTime);
        // The rank (32) is read and not used: the guild's record holds the member's present rank.
        _joinStoredGuild(player, (string)row[GuildColumn]);
        _ = (int)row[32];
        string invited = (string)row[33];
        player.invitedGuilds = ListColumns.Read<string>(invited);
        player.mails = _readMails(mailRows);
        player.lastStealMoneyTime = ReadDate(row[34], player.lastStealMoneyTime);
        player.lastEnergyCollected = ReadDate(row[35], player.lastEnergyCollected);
        // What ended while the character was away is gone before anything can show or save it again.
        player.ClearEnded();
        // The first write after a load is the whole row, in the save's own text forms.
        player.changedColumns = PlayerColumns.All;
    }

    private static string? NullableText(object value) => value is DBNull ? null : (string)value;

    // An empty date column keeps the value the new player object was created with.
    private static DateTime ReadDate(object value, DateTime unchanged)
    {
        var text = (string)value;
        return text.Length > 0 ? DateText.Read(text) : unchanged;
    }
}
