namespace Corvaine.Game.Rules;

public partial class Player
{
    /// <summary>The saved columns changed since the server last wrote them: the setters mark scalar columns, the rules mark the lists they change in place.</summary>
    /// <remarks>The server's frame end writes these columns of a marked player and clears them; the client's mirror ignores them.</remarks>
    public PlayerColumns changedColumns;

    /// <summary>Marks saved columns as changed, for a list changed in place (or an element of it).</summary>
    public void MarkChanged(PlayerColumns columns) => changedColumns |= columns;

    // A saved value: its column is marked when the value changes.
    private void Set<T>(ref T field, T value, PlayerColumns column) where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            changedColumns |= column;
        }
    }

    // A saved list or record replaced: its columns are marked, whatever the new one holds.
    private void Replace<T>(ref T field, T value, PlayerColumns columns) where T : class
    {
        field = value;
        changedColumns |= columns;
    }
}
