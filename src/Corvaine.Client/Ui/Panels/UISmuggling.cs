namespace Corvaine.Client.Ui.Panels;

/// <summary>The smuggling market: one row per entry of the mirror's price list.</summary>
public sealed class UISmuggling : IPanelModel
{
    private readonly UiContext _context;

    /// <summary>The process's market panel, set when it is created; the rows and the handler reach it here.</summary>
    public static UISmuggling? instance;

    /// <summary>A market panel over <paramref name="context"/>.</summary>
    public UISmuggling(UiContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        instance = this;
    }

    /// <summary>The rows, one per price-list entry.</summary>
    public readonly List<UISmugglingSlot> rows = new();

    /// <summary>The panel's title.</summary>
    public string title = "";

    /// <summary>The panel's one-line hint.</summary>
    public string hint = "";

    /// <summary>The line shown instead of rows when the market lists nothing.</summary>
    public string emptyText = "";

    /// <summary>Whether the market lists nothing.</summary>
    public bool empty = true;

    /// <summary>The heading over the prices.</summary>
    public string priceHeading = "";

    /// <summary>The heading over the counts.</summary>
    public string countHeading = "";

    /// <inheritdoc />
    public void Update()
    {
        title = _context.T("menuSmuggling");
        hint = _context.T("hintSmuggling");
        emptyText = _context.T("smugglingEmpty");
        countHeading = _context.T("smugglingCount");
        priceHeading = _context.T("smugglingPrice");
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        var list = mirror.smugglingItems;
        UIUtils.BalancePrefabs(rows, list.Count, () => new UISmugglingSlot(_context));
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Draw(mirror, i);
        }
        empty = rows.Count == 0;
    }
}
