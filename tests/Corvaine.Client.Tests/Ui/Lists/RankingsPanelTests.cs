/*
 * Tests the rankings panel: tabs, paging, figures and the wait for a reply. Choosing a tab or page
 * sends a request; the rows, page number and paging buttons follow from the reply, so a test feeds
 * one in with h.Client.Receive and calls Update before reading. The page is worked out from the
 * position of the first line, ten lines to a page. Tests that count later requests first call
 * TakeSent to drop the tab's own. When no reply comes, the panel gives up by the app clock, which
 * the test sets in h.Now.
 */
using Corvaine.Client.Popups;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Lists;

public class RankingsPanelTests
{
    /// <summary>
    /// Login and the first Update leave no request behind, which the tests that count sent messages
    /// rely on.
    /// </summary>
    private static (ListPanelHarness h, UIRankings rankings) Rankings()
    {
        var h = new ListPanelHarness();
        h.Client.Login(charName: "Vito");
        var rankings = new UIRankings(h.Context);
        rankings.Update();
        return (h, rankings);
    }

    /// <summary>
    /// The JSON the panel is expected to send. Pages count from 1, and a request for the player's
    /// own page carries myRank true with pageNo 0.
    /// </summary>
    private static string Request(bool myRank, int rankType, int pageNo) =>
        WireJson.Write(new GetRankDatas { myRank = myRank, rankDataType = (RankDataTypes)rankType, pageNo = pageNo, userPerPage = UIRankings.UserPerPage });

    // A money page of `count` lines starting at position `first`; the player stands at position `own`.
    private static void ReceiveMoneyPage(ListPanelHarness h, int first, int count, int own = -1) =>
        h.Client.Receive(NetMessageTypes.GetRankMoneySucceed, WireJson.Write(Enumerable.Range(first, count)
            .Select(no => new RankDatasMoney { no = no, charName = no == own ? "Vito" : "P" + no, money = 10_000 - no }).ToList()));

    [Fact]
    public void Opening_the_panel_asks_for_the_first_crime_point_page()
    {
        var (h, _) = Rankings();
        using var _ = h;

        // Opened through the shell and not by a call on the panel, so the panel has to learn of it
        // through the context they share.
        h.Shell.Open(Corvaine.Client.Ui.UiPanel.RankingsMenuPanel);

        var sent = Assert.Single(h.TakeSent());
        Assert.Equal((NetMessageTypes.GetRankCrimePointsRequest, Request(false, 0, 1)), (sent.netMessageType, sent.message));
    }

    [Fact]
    public void Paging_sends_the_pages_before_and_after_the_shown_one()
    {
        var (h, rankings) = Rankings();
        using var _ = h;
        rankings.SelectTab(1);
        // Positions 10 to 19 make the second page: 10 / 10 + 1 = 2. The player's position 13 is
        // the fourth line and is shown as 14.
        ReceiveMoneyPage(h, 10, 10, own: 13);
        rankings.Update();
        h.TakeSent();

        // The harness was given no term for the page text, so the key itself is shown.
        Assert.Equal((2, "pageNumber"), (rankings.page, rankings.pageText));
        Assert.True(rankings.tabs[1].selected);
        Assert.False(rankings.tabs[0].selected);
        Assert.Equal(["11", "12", "13", "14"], rankings.rows.Take(4).Select(r => r.noText));
        Assert.Equal([false, false, false, true], rankings.rows.Take(4).Select(r => r.own));
        Assert.Equal("9990", rankings.rows[0].valueText);

        // No reply arrives between these calls, so each counts from the shown page 2: next asks
        // for 3, and previous then asks for 1, not for 2.
        rankings.NextPage();
        rankings.PreviousPage();
        rankings.FirstPage();
        rankings.MyPage();

        Assert.Equal(
            [(NetMessageTypes.GetRankMoneyRequest, Request(false, 1, 3)), (NetMessageTypes.GetRankMoneyRequest, Request(false, 1, 1)),
             (NetMessageTypes.GetRankMoneyRequest, Request(false, 1, 1)), (NetMessageTypes.GetRankMoneyRequest, Request(true, 1, 0))],
            h.TakeSent().Select(m => (m.netMessageType, m.message)));
    }

    [Fact]
    public void The_first_page_offers_no_previous_page_and_a_short_page_no_next()
    {
        var (h, rankings) = Rankings();
        using var _ = h;
        rankings.SelectTab(1);
        // Four lines are fewer than a full page, which marks this as the last page; starting at
        // position 0 makes it the first as well.
        ReceiveMoneyPage(h, 0, 4);
        rankings.Update();
        h.TakeSent();

        Assert.False(rankings.previousInteractable);
        Assert.False(rankings.nextInteractable);
        // Both buttons are off, yet the methods are called anyway: they have to check for
        // themselves and send nothing.
        rankings.PreviousPage();
        rankings.NextPage();
        Assert.Empty(h.TakeSent());
    }

    /// <summary>
    /// Tab 0 is selected from the start, and choosing it again still sends its request.
    /// </summary>
    [Theory]
    [InlineData(0, NetMessageTypes.GetRankCrimePointsRequest)]
    [InlineData(1, NetMessageTypes.GetRankMoneyRequest)]
    [InlineData(2, NetMessageTypes.GetRankTotalPvEKillRequest)]
    [InlineData(3, NetMessageTypes.GetRankTotalPvEDeathRequest)]
    public void A_tab_asks_for_the_first_page_of_its_ranking(int rankType, NetMessageTypes code)
    {
        var (h, rankings) = Rankings();
        using var _ = h;

        rankings.SelectTab(rankType);
        rankings.Update();

        var sent = Assert.Single(h.TakeSent());
        Assert.Equal((code, Request(false, rankType, 1)), (sent.netMessageType, sent.message));
        Assert.Equal([rankType], rankings.tabs.Where(t => t.selected).Select(t => t.rankType));
    }

    [Fact]
    public void Figures_carry_the_thousands_separator_of_the_language()
    {
        // The separator is a term of the language and applies to positions as well as values.
        // Position 1499 is shown as 1,500 and lies on page 1499 / 10 + 1 = 150, with the division
        // rounding down.
        using var h = new ListPanelHarness(new Dictionary<string, string> { ["figureGroupSeparator"] = "," });
        h.Client.Login(charName: "Vito");
        var rankings = new UIRankings(h.Context);
        h.Client.Receive(NetMessageTypes.GetRankMoneySucceed, WireJson.Write(new List<RankDatasMoney> { new() { no = 1499, charName = "Ann", money = 1_250_000 } }));

        rankings.Update();

        Assert.Equal(("1,500", "1,250,000"), (rankings.rows[0].noText, rankings.rows[0].valueText));
        Assert.Equal(150, rankings.page);
    }

    /// <summary>
    /// The values just outside tabs 0 to 3: they send nothing and leave tab 0 chosen.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_ranking_without_a_tab_is_not_asked_for(int rankType)
    {
        var (h, rankings) = Rankings();
        using var _ = h;

        rankings.SelectTab(rankType);
        rankings.Update();

        Assert.Empty(h.TakeSent());
        Assert.Equal(0, rankings.rankType);
    }

    [Fact]
    public void The_players_own_page_shows_where_the_reply_starts()
    {
        var (h, rankings) = Rankings();
        using var _ = h;
        rankings.SelectTab(2);
        rankings.MyPage();
        // The request named no page, so the panel learns it from the first position: 20 / 10 + 1 =
        // 3. Two lines are a short page, so no next one is offered.
        h.Client.Receive(NetMessageTypes.GetRankTotalPvEKillSucceed, WireJson.Write(new List<RankDatasKillDeath>
        {
            new() { no = 20, charName = "Ann", kill = 7 },
            new() { no = 21, charName = "Vito", kill = 6 },
        }));
        rankings.Update();

        Assert.Equal(3, rankings.page);
        Assert.Equal([("21", "Ann", "7", false), ("22", "Vito", "6", true)], rankings.rows.Select(r => (r.noText, r.nameText, r.valueText, r.own)));
        Assert.True(rankings.previousInteractable);
        Assert.False(rankings.nextInteractable);
    }

    [Fact]
    public void A_page_past_the_end_goes_unanswered_and_ends_its_wait_after_a_while()
    {
        var (h, rankings) = Rankings();
        using var _ = h;
        rankings.SelectTab(1);
        // A full page leaves open whether another follows, so next is offered even if the ranking
        // ends here.
        ReceiveMoneyPage(h, 0, UIRankings.UserPerPage);
        rankings.Update();
        Assert.True(rankings.nextInteractable);

        rankings.NextPage();
        Assert.Equal(CGUIPopUpTypes.Status, h.Client.Popup.ShownForm);
        // The request went out with the clock at 0, so this is just short of the limit and the
        // status popup must still stand.
        h.Now = UIRankings.ReplyWait - 0.1;
        rankings.Update();
        Assert.Equal(CGUIPopUpTypes.Status, h.Client.Popup.ShownForm);
        Assert.False(rankings.endReached);

        // Reaching the limit exactly ends the wait: the popup closes and next is switched off.
        // Page 1 and its rows stay, since the shown page changes with a reply and not with the
        // request.
        h.Now = UIRankings.ReplyWait;
        rankings.Update();

        Assert.Null(h.Client.Popup.ShownForm);
        Assert.True(rankings.endReached);
        Assert.False(rankings.nextInteractable);
        Assert.Equal(1, rankings.page);
        Assert.Equal(UIRankings.UserPerPage, rankings.rows.Count);
    }

    [Fact]
    public void A_refused_page_shows_an_empty_ranking()
    {
        var (h, rankings) = Rankings();
        using var _ = h;
        rankings.SelectTab(3);
        // A failure reply also counts as an answer: the chosen tab stays and the page is 1, but
        // there are no rows.
        h.Client.Receive(NetMessageTypes.GetRankTotalPvEDeathFailed, "datasareempty");
        rankings.Update();

        Assert.True(rankings.empty);
        Assert.Empty(rankings.rows);
        Assert.Equal(3, rankings.rankType);
        Assert.Equal(1, rankings.page);
    }
}
