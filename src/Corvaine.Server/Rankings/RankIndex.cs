using System.Globalization;
using Corvaine.Game.Payloads;

namespace Corvaine.GameServer.Rankings;

/// <summary>The standings of every row of the players' table in the four ranking columns, held in memory and kept in step with the rows.</summary>
/// <remarks>
/// Loaded once from the table; from then on the statements that write a ranked column, a name or a new row tell it
/// what they stored, after the statement succeeded, so that it answers what a count over the table would. A
/// standing and a character's own value cost O(log n) and O(1) instead of a scan.
/// </remarks>
public sealed class RankIndex
{
    private const int Columns = 4;

    private readonly RankTree[] _trees = [new(), new(), new(), new()];
    private readonly Dictionary<int, Row> _rows = new();
    private readonly Dictionary<string, int> _idsByName = new(StringComparer.Ordinal);

    /// <summary>How many rows the index holds.</summary>
    public int Count => _rows.Count;

    /// <summary>Replaces what the index holds by every row of the players' table.</summary>
    public void Load(Storage.Database database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var rows = database.ExecuteReader("SELECT id, charName, crimePoints, money, totalPvEKill, totalPvEDeath FROM users");
        foreach (var tree in _trees)
        {
            tree.Clear();
        }
        _rows.Clear();
        _idsByName.Clear();
        foreach (var row in rows)
        {
            Add(Whole(row[0]), row[1] as string, new RankedValues(Whole(row[2]), Whole(row[3]), Whole(row[4]), Whole(row[5])));
        }
    }

    /// <summary>Adds the row of a new account as the table holds it, read by its id; a missing row adds nothing.</summary>
    public void AddStored(Storage.Database database, int id)
    {
        ArgumentNullException.ThrowIfNull(database);
        var rows = database.ExecuteReader("SELECT charName, crimePoints, money, totalPvEKill, totalPvEDeath FROM users WHERE id=@id", ("@id", id));
        if (rows.Count == 1)
        {
            var row = rows[0];
            Add(id, row[0] as string, new RankedValues(Whole(row[1]), Whole(row[2]), Whole(row[3]), Whole(row[4])));
        }
    }

    /// <summary>Adds a new row.</summary>
    /// <exception cref="ArgumentException">The index already holds a row of that id or that name.</exception>
    public void Add(int id, string? name, RankedValues values)
    {
        if (_rows.ContainsKey(id) || (name is not null && _idsByName.ContainsKey(name)))
        {
            throw new ArgumentException($"The ranking index already holds row {id} or its name.", nameof(id));
        }
        _rows[id] = new Row(name, values);
        if (name is not null)
        {
            _idsByName[name] = id;
        }
        Place(id, name, values);
    }

    /// <summary>Stores a row's four values, as a save of the row by its id wrote them; a row the index does not hold is left alone, as the statement left it.</summary>
    public void SetValues(int id, RankedValues values)
    {
        if (!_rows.TryGetValue(id, out var row) || row.Values == values)
        {
            return;
        }
        for (int column = 0; column < Columns; column++)
        {
            var rankType = (RankDataTypes)column;
            if (row.Values.In(rankType) != values.In(rankType))
            {
                _trees[column].Remove(new RankKey(row.Values.In(rankType), row.Name, id));
                _trees[column].Add(new RankKey(values.In(rankType), row.Name, id));
            }
        }
        row.Values = values;
    }

    /// <summary>Stores the crime points and money of the row of a character name, as the statement by name wrote them; an unknown name changes nothing.</summary>
    public void SetCrimePointsMoney(string? name, int crimePoints, int money)
    {
        if (name is not null && _idsByName.TryGetValue(name, out int id))
        {
            var old = _rows[id].Values;
            SetValues(id, old with { CrimePoints = crimePoints, Money = money });
        }
    }

    /// <summary>Gives a row its new character name; an unknown id changes nothing.</summary>
    public void Rename(int id, string? name)
    {
        if (!_rows.TryGetValue(id, out var row) || string.Equals(row.Name, name, StringComparison.Ordinal))
        {
            return;
        }
        Unplace(id, row.Name, row.Values);
        if (row.Name is not null)
        {
            _idsByName.Remove(row.Name);
        }
        row.Name = name;
        if (name is not null)
        {
            _idsByName[name] = id;
        }
        Place(id, name, row.Values);
    }

    /// <summary>The value of a character name's row in a ranking's column; null when no row has that name.</summary>
    public int? ValueOf(string charName, RankDataTypes rankType) =>
        _idsByName.TryGetValue(charName, out int id) ? _rows[id].Values.In(rankType) : null;

    /// <summary>How many rows hold at least that value in a ranking's column.</summary>
    public long CountAtLeast(RankDataTypes rankType, int value) => Tree(rankType).CountAtLeast(value);

    /// <summary>The standing of a character name in a ranking: the rows of at least its value, its own included; 0 without a row.</summary>
    public long Standing(string charName, RankDataTypes rankType) =>
        ValueOf(charName, rankType) is { } own ? CountAtLeast(rankType, own) : 0;

    /// <summary>The rows of a ranking in its order: value descending, name in code-point order, id.</summary>
    public IEnumerable<RankKey> InOrder(RankDataTypes rankType) => Tree(rankType).InOrder();

    private RankTree Tree(RankDataTypes rankType) =>
        (uint)rankType < Columns ? _trees[(int)rankType] : throw new ArgumentOutOfRangeException(nameof(rankType), rankType, "No such ranking.");

    private void Place(int id, string? name, RankedValues values)
    {
        for (int column = 0; column < Columns; column++)
        {
            _trees[column].Add(new RankKey(values.In((RankDataTypes)column), name, id));
        }
    }

    private void Unplace(int id, string? name, RankedValues values)
    {
        for (int column = 0; column < Columns; column++)
        {
            _trees[column].Remove(new RankKey(values.In((RankDataTypes)column), name, id));
        }
    }

    private static int Whole(object value) => value is int whole ? whole : Convert.ToInt32(value, CultureInfo.InvariantCulture);

    private sealed class Row(string? name, RankedValues values)
    {
        public string? Name { get; set; } = name;

        public RankedValues Values { get; set; } = values;
    }
}
