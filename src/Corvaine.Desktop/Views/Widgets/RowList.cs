using System.Collections;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Widgets;

/// <summary>Row views kept one per model row: when the model has more rows, new ones are made at the end; when it has fewer, the last ones leave.</summary>
/// <remarks>A row view is made once and then only refilled, so a list that keeps its length keeps its widgets (and their focus).</remarks>
/// <typeparam name="TRow">A row's view.</typeparam>
public sealed class RowList<TRow> : IReadOnlyList<TRow>
{
    private readonly List<TRow> _rows = new();
    private readonly Func<int, TRow> _create;
    private readonly Action<TRow> _add;
    private readonly Action<TRow> _remove;

    /// <summary>Rows in <paramref name="parent"/>, each made by <paramref name="create"/> from its index and standing in it as its <paramref name="root"/>.</summary>
    public RowList(Container parent, Func<int, TRow> create, Func<TRow, Widget> root)
        : this(create, row => parent.Widgets.Add(root(row)), row => parent.Widgets.Remove(root(row)))
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(root);
    }

    /// <summary>Cells in <paramref name="grid"/>, each made by <paramref name="create"/> from its index and standing in it as its <paramref name="root"/>.</summary>
    public RowList(WrapGrid grid, Func<int, TRow> create, Func<TRow, Widget> root)
        : this(create, row => grid.Add(root(row)), _ => grid.RemoveLast())
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(root);
    }

    private RowList(Func<int, TRow> create, Action<TRow> add, Action<TRow> remove)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        _add = add;
        _remove = remove;
    }

    /// <inheritdoc />
    public int Count => _rows.Count;

    /// <inheritdoc />
    public TRow this[int index] => _rows[index];

    /// <summary>Keeps exactly <paramref name="count"/> rows.</summary>
    public void Fit(int count)
    {
        while (_rows.Count < count)
        {
            var row = _create(_rows.Count);
            _rows.Add(row);
            _add(row);
        }
        while (_rows.Count > count)
        {
            _remove(_rows[^1]);
            _rows.RemoveAt(_rows.Count - 1);
        }
    }

    /// <inheritdoc />
    public IEnumerator<TRow> GetEnumerator() => _rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
