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

    private readonly UiContext context;
    private int shownSerial = -1;
    private int requestedPage;
    private double? requestedAt;

    /// <summary>A rankings panel over <paramref name="context"/>, on the crime-point ranking.</summary>
    public UIRankings(UiContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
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
        requestedPage = 0;
        requestedAt = context.appTime();
        context.Send((client, _) => client.GetMyRankRequest(type, UserPerPage));
    }

    /// <inheritdoc />
    public void Update()
    {
        title = context.T("menuRankings");
        hint = context.T("hintRankings");
        noHeading = context.T("listPosition");
        nameHeading = context.T("listName");
        valueHeading = context.T(tabs[rankType].labelKey);
        previousText = context.T("pagePrevious");
        nextText = context.T("pageNext");
        firstText = context.T("pageFirst");
        myPageText = context.T("pageMine");
        foreach (var tab in tabs)
        {
            tab.text = context.T(tab.labelKey);
            tab.selected = tab.rankType == rankType;
        }
        if (context.Mirror is not { } mirror || context.Client is not { } client)
        {
            return;
        }
        if (client.lastRanking is { } reply && reply.serial != shownSerial)
        {
            shownSerial = reply.serial;
            Show(reply, mirror.charName);
        }
        else if (requestedAt is double at && context.appTime() - at >= ReplyWait)
        {
            // No answer: the page asked for lies past the end of the ranking.
            requestedAt = null;
            endReached = true;
            var popup = context.popup;
            if (popup.ShownForm == CGUIPopUpTypes.Status && popup.Description == context.T("gettingRankDatas"))
            {
                popup.Hide();
            }
        }
        pageText = page > 0 ? context.T("pageNumber").Replace("{page}", FigureText.Grouped(context, page), StringComparison.Ordinal) : "";
        emptyText = context.T("rankingEmpty");
        endText = endReached ? context.T("rankingEnd") : "";
        empty = rows.Count == 0;
        previousInteractable = page > 1;
        nextInteractable = page > 0 && rows.Count == UserPerPage && !(endReached && requestedPage == page + 1);
    }

    private void Request(int pageNo)
    {
        int type = rankType;
        requestedPage = pageNo;
        requestedAt = context.appTime();
        endReached = false;
        context.Send((client, _) => client.GetRankRequest(type, pageNo, UserPerPage));
    }

    private void Show(RankingPage reply, string charName)
    {
        requestedAt = null;
        endReached = false;
        rankType = reply.rankType;
        rows.Clear();
        foreach (var entry in reply.entries)
        {
            rows.Add(new UIRankingRow
            {
                noText = FigureText.Grouped(context, entry.no + 1L),
                nameText = entry.charName,
                valueText = FigureText.Grouped(context, entry.value),
                own = entry.charName.Length > 0 && entry.charName == charName,
            });
        }
        if (reply.entries.Count > 0)
        {
            page = reply.entries[0].no / UserPerPage + 1;
        }
        else if (requestedPage > 0)
        {
            page = requestedPage;
        }
    }
}
