namespace Corvaine.Client.Ui.Panels;

/// <summary>The arena: the cooldown timer and one row per opponent of the mirror's arena list.</summary>
public sealed class UIArena : IPanelModel
{
    private readonly UiContext _context;

    /// <summary>The process's arena panel, set when it is created; the rows and the handler reach it here.</summary>
    public static UIArena? instance;

    /// <summary>An arena panel over <paramref name="context"/>.</summary>
    public UIArena(UiContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        instance = this;
    }

    /// <summary>The rows, one per opponent.</summary>
    public readonly List<UIArenaSlot> rows = new();

    /// <summary>The cooldown left as h:m:s.</summary>
    public string arenaAttackTimer = "";

    /// <summary>Whether the cooldown timer shows (while it runs).</summary>
    public bool arenaAttackTimerVisible;

    /// <summary>The words in front of the timer.</summary>
    public string timerLabel = "";

    /// <summary>The panel's title.</summary>
    public string title = "";

    /// <summary>The panel's one-line hint.</summary>
    public string hint = "";

    /// <summary>The line shown instead of rows when the list is empty.</summary>
    public string emptyText = "";

    /// <summary>Whether the list is empty.</summary>
    public bool empty = true;

    /// <summary>The column headings: position, name, crime points.</summary>
    public string noHeading = "", nameHeading = "", crimePointsHeading = "";

    /// <summary>The refresh button's label.</summary>
    public string refreshText = "";

    /// <inheritdoc />
    public void Update()
    {
        title = _context.T("menuArena");
        hint = _context.T("hintArena");
        emptyText = _context.T("arenaEmpty");
        timerLabel = _context.T("arenaNextAttack");
        noHeading = _context.T("listPosition");
        nameHeading = _context.T("listName");
        crimePointsHeading = _context.T("listCrimePoints");
        refreshText = _context.T("listRefresh");
        if (_context.Mirror is not { } mirror)
        {
            return;
        }
        double left = (mirror.lastArenaAttackTime - _context.gameManager.ServerTime).TotalSeconds;
        arenaAttackTimerVisible = left > 0;
        if (arenaAttackTimerVisible)
        {
            arenaAttackTimer = UIUtils.Duration(left);
        }
        var list = mirror.arenaPlayerList;
        UIUtils.BalancePrefabs(rows, list.Count, () => new UIArenaSlot(_context));
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Draw(mirror, list[i], arenaAttackTimerVisible);
        }
        empty = rows.Count == 0;
    }

    /// <summary>Asks for the opponents again.</summary>
    public void Refresh() => _context.Send((client, _) => client.GetArenaListRequest());
}
