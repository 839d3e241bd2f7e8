using System.Globalization;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Rankings;

namespace Corvaine.GameServer.Persistence;

/// <summary>Writes players' rows of <c>users</c>: the full save, and the columns their marks name, one statement for many rows that changed the same columns.</summary>
/// <remarks>Every statement is made from the saved columns of <see cref="UserColumns"/>.</remarks>
public sealed class PlayerRowWriter
{
    private const int MostRowsPerStatement = 64;

    private static readonly int ColumnCount = UserColumns.Saved.Count;

    private static readonly string UserSaveSql =
        "UPDATE users SET " + string.Join(", ", UserColumns.Saved.Select(c => c.Name + "=" + c.ParameterName)) + " WHERE id=@id";

    // The parameters of row r of a many-row statement: "@money3" for column 4 of row 3, "@i3" (the last column) for its id.
    private static readonly string[,] RowParameters = MakeRowParameters();

    // The full row values last written for each player object, kept only while the marks are checked; shared by the
    // writers of a process, since the operator commands write a held player's row through a store of their own.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Player, (string name, object? value)[]> LastWritten = new();

    private readonly Storage.IDatabaseFront _connection;
    private readonly RankIndex _ranks;

    // The sets of changed columns of a frame and their players; the lists are kept from frame to frame.
    private readonly Dictionary<PlayerColumns, List<Player>> _groups = new();

    // The statement of each set of changed columns, made once: a frame's players change few distinct sets.
    private readonly Dictionary<PlayerColumns, string> _changedColumnsSql = new();

    private readonly Dictionary<(PlayerColumns changed, int rows), string> _manyRowsSql = new();

    /// <summary>Creates the writer over the server's database.</summary>
    /// <param name="connection">The front every statement goes through.</param>
    /// <param name="ranks">The standings in memory, told of every ranked value written.</param>
    public PlayerRowWriter(Storage.IDatabaseFront connection, RankIndex ranks)
    {
        _connection = connection;
        _ranks = ranks;
    }

    /// <summary>Whether every save of the process compares the whole row with the one last written and fails on a column that changed without a mark; the tests turn it on.</summary>
    internal static bool CheckMarks { get; set; }

    /// <summary>Told on the loop's thread when a write of a player's row was left out of its commit for its own data.</summary>
    public Action<Player>? RowRefused { get; set; }

    /// <summary>The saved column values computed for writes (not for the marks' check), since the writer was made.</summary>
    internal long ColumnValuesComputed { get; private set; }

    /// <summary>Writes the player's game state to its row.</summary>
    public void UserSave(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        WriteRow(player, SaveValues(player), UserSaveSql);
    }

    /// <summary>Writes the player's game state to its row; <paramref name="told"/> hears whether it was stored.</summary>
    internal void UserSave(Player player, Action<Exception?> told) => WriteRow(player, SaveValues(player), UserSaveSql, told);

    /// <summary>Writes the columns of the players' rows that changed since this writer last wrote them: rows that change the same columns share a statement.</summary>
    /// <remarks>
    /// The player's setters and rules mark the columns they change (<see cref="Player.changedColumns"/>), so a player
    /// whose request changed nothing costs neither a statement nor a column value here. The columns are written in
    /// the same text forms as <see cref="UserSave(Player)"/>, so a row reads back as a full save would leave it; the first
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

    private static void CheckMarked(Player player, PlayerColumns changed)
    {
        if (!LastWritten.TryGetValue(player, out var last))
        {
            return;
        }
        var values = SaveValues(player, PlayerRows.Value);
        for (int i = 0; i < ColumnCount; i++)
        {
            if (((int)changed & (1 << i)) == 0 && !Equals(last[i].value, values[i].value))
            {
                throw new InvalidOperationException($"Player {player.playerID}'s column {UserColumns.Saved[i].ParameterName[1..]} changed without a mark.");
            }
        }
    }

    // Writes a player's row (or some of its columns); `told` hears whether it was stored.
    private void WriteRow(Player player, (string name, object? value)[] written, string sql, Action<Exception?>? told = null)
    {
        // Cleared first: without a worker the statement runs, and tells, before Journal returns.
        Written(player);
        // A row its own data keeps out of the table is written whole again with the player's next change.
        _connection.Journal(sql, error =>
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
            LastWritten.AddOrUpdate(player, SaveValues(player, PlayerRows.Value));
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
        _connection.Journal(ManyRowsSql(changed, size), error =>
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
            string name = UserColumns.Saved[i].ParameterName;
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
                string parameter = UserColumns.Saved[i].ParameterName;
                columns.Add(parameter[1..] + "=" + parameter);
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
                written[n++] = (UserColumns.Saved[i].ParameterName, ColumnValue(player, i));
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
            values[i] = (UserColumns.Saved[i].ParameterName, value(player, i));
        }
        values[ColumnCount] = ("@id", player.playerID);
        return values;
    }

    // One saved column in the full save's text form.
    private object? ColumnValue(Player player, int column)
    {
        ColumnValuesComputed++;
        return PlayerRows.Value(player, column);
    }

    private static string[,] MakeRowParameters()
    {
        var names = new string[ColumnCount + 1, MostRowsPerStatement];
        for (int r = 0; r < MostRowsPerStatement; r++)
        {
            string row = r.ToString(CultureInfo.InvariantCulture);
            for (int c = 0; c < ColumnCount; c++)
            {
                names[c, r] = UserColumns.Saved[c].ParameterName + row;
            }
            names[ColumnCount, r] = "@i" + row;
        }
        return names;
    }
}
