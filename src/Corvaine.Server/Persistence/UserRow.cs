namespace Corvaine.GameServer.Persistence;

/// <summary>A <c>users</c> row as the loader selects it: its values read by column name.</summary>
public sealed class UserRow
{
    private readonly object[] _values;

    /// <summary>Wraps the values of a row selected with <see cref="UserColumns.SelectList"/>, in that order.</summary>
    /// <exception cref="ArgumentException">The row does not hold one value per column.</exception>
    internal UserRow(object[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != UserColumns.All.Count)
        {
            throw new ArgumentException($"A users row has {UserColumns.All.Count} values, not {values.Length}.", nameof(values));
        }
        _values = values;
    }

    /// <summary>The value of a column by its name (DBNull for NULL).</summary>
    /// <exception cref="KeyNotFoundException">The table has no such column.</exception>
    public object this[string column] => _values[UserColumns.IndexOf(column)];
}
