using Corvaine.Client.Handling;
using Corvaine.Client.Popups;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The rankings: crime points, money, story wins and story losses, page by page or at the player's own page.</summary>
/// <remarks>
/// The rows come from the last ranking reply of the client. The server does not answer a page past the last one, so
/// the next page is offered only after a full page, and a request left unanswered ends its waiting popup after
/// <see cref="ReplyWait"/> seconds and counts as the end of the ranking.
/// </remarks>
public sealed class UIRankings : IPanelModel
{
    /// <summary>Lines per page.</summary>
    public const int UserPerPage = 10;

    /// <summary>Seconds a request may stay unanswered before the ranking counts as ended there.</summary>
    public const double ReplyWait = 5;

    private readonly UiContext _context;
    private int _shownSerial = -1;
    private int _requestedPage;
    private double? _requestedAt;

    /// <summary>A rankings panel over <paramref name="context"/>, on the crime-point ranking.</summary>
    public UIRankings(UiContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        tabs = [new(0, "rankCrimePoints"), new(1, "rankMoney"), new(2, "rankStoryWins"), new(3, "rankStoryLosses")];
    }

    /// <summary>The four tabs.</summary>
    public IReadOnlyList<UIRankingTab> tabs { get; }

    /// <summary>The ranking shown or asked for.</summary>
    public int rankType;

    /// <summary>The page shown, from 1; 0 before the first reply.</summary>
    public int page;

    /// <summary>The lines of the page shown.</summary>
    public readonly List<UIRankingRow> rows = new();

    /// <summary>The panel's title.</summary>
    public string title = "";

    /// <summary>The panel's one-line hint.</summary>
    public string hint = "";

    /// <summary>"Page n".</summary>
    public string pageText = "";

    /// <summary>The line shown instead of rows when the page holds nobody.</summary>
    public string emptyText = "";

    /// <summary>Whether the page holds nobody.</summary>
    public bool empty = true;

    /// <summary>The column headings.</summary>
    public string noHeading = "", nameHeading = "", valueHeading = "";

    /// <summary>The paging buttons' labels.</summary>
    public string previousText = "", nextText = "", myPageText = "", firstText = "";

    /// <summary>Whether the previous and first-page buttons take presses (not on the first page).</summary>
    public bool previousInteractable;

    /// <summary>Whether the next-page button takes presses (after a full page that was not the last).</summary>
    public bool nextInteractable;

    /// <summary>Whether the last request found the end of the ranking.</summary>
    public bool endReached;

    /// <summary>The line shown when the end of the ranking was reached.</summary>
    public string endText = "";

    /// <summary>Shows the first page of ranking <paramref name="type"/>; a type without a tab does nothing.</summary>
    public void SelectTab(int type)
    {
        if (type < 0 || type >= tabs.Count)
        {
            return;
        }
        rankType = type;
        Request(1);
    }

    /// <summary>The next page.</summary>
    public void NextPage()
    {
        if (nextInteractable)
        {
            Request(page + 1);
        }
    }

    /// <summary>The previous page.</summary>
    public void PreviousPage()
    {
        if (previousInteractable)
        {
            Request(page - 1);
        }
    }

    /// <summary>The first page.</summary>
    public void FirstPage() => Request(1);

    /// <summary>The page that holds the player.</summary>
    public void MyPage()
    {
        int type = rankType;
        _requestedPage = 0;
        _requestedAt = _context.appTime();
        _context.Send((client, _) => client.GetMyRankRequest(type, UserPerPage));
    }

    /// <inheritdoc />
    public void Update()
    {
        title = _context.T("menuRankings");
        hint = _context.T("hintRankings");
        noHeading = _context.T("listPosition");
        nameHeading = _context.T("listName");
        valueHeading = _context.T(tabs[rankType].labelKey);
        previousText = _context.T("pagePrevious");
        nextText = _context.T("pageNext");
        firstText = _context.T("pageFirst");
        myPageText = _context.T("pageMine");
        foreach (var tab in tabs)
        {
            tab.text = _context.T(tab.labelKey);
            tab.selected = tab.rankType == rankType;
        }
        if (_context.Mirror is not { } mirror || _context.Client is not { } client)
        {
            return;
        }
        if (client.lastRanking is { } reply && reply.serial != _shownSerial)
        {
            _shownSerial = reply.serial;
            Show(reply, mirror.charName);
        }
        else if (_requestedAt is double at && _context.appTime() - at >= ReplyWait)
        {
            // No answer: the page asked for lies past the end of the ranking.
            _requestedAt = null;
            endReached = true;
            var popup = _context.popup;
            if (popup.ShownForm == CGUIPopUpTypes.Status && popup.Description == _context.T("gettingRankDatas"))
            {
                popup.Hide();
            }
        }
        pageText = page > 0 ? _context.T("pageNumber").Replace("{page}", FigureText.Grouped(_context, page), StringComparison.Ordinal) : "";
        emptyText = _context.T("rankingEmpty");
        endText = endReached ? _context.T("rankingEnd") : "";
        empty = rows.Count == 0;
        previousInteractable = page > 1;
        nextInteractable = page > 0 && rows.Count == UserPerPage && !(endReached && _requestedPage == page + 1);
    }

    private void Request(int pageNo)
    {
        int type = rankType;
        _requestedPage = pageNo;
        _requestedAt = _context.appTime();
        endReached = false;
        _context.Send((client, _) => client.GetRankRequest(type, pageNo, UserPerPage));
    }

    private void Show(RankingPage reply, string charName)
    {
        _requestedAt = null;
        endReached = false;
        rankType = reply.rankType;
        rows.Clear();
        foreach (var entry in reply.entries)
        {
            rows.Add(new UIRankingRow
            {
                noText = FigureText.Grouped(_context, entry.no + 1L),
                nameText = entry.charName,
                valueText = FigureText.Grouped(_context, entry.value),
                own = entry.charName.Length > 0 && entry.charName == charName,
            });
        }
        if (reply.entries.Count > 0)
        {
            page = reply.entries[0].no / UserPerPage + 1;
        }
        else if (_requestedPage > 0)
        {
            page = _requestedPage;
        }
    }
}
