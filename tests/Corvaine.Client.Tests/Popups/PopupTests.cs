/*
 * Exercises the two dialog models without any screen: CGUIPopUp for questions, information and
 * statuses, and CGUIPopUpWinLose, which adds figures, a background button and result pictures. The
 * tests call a Show method, then read the visible state or click the buttons, often showing twice
 * to see what carries over from one show to the next. Pictures are drawn through an IRandomSource,
 * so NewDialog takes either a seed, used in loops over many seeds, or a SequenceRandom with fixed
 * draws. Shown turns the picture lists into the indexes of the visible ones for comparison.
 */
using Corvaine.Client.Popups;
using Corvaine.Game.Randomness;

namespace Corvaine.Client.Tests.Popups;

/// <summary>The dialog models: what each form shows, which actions stay attached, and which win pictures are drawn.</summary>
public class PopupTests
{
    [Fact]
    public void Status_after_question_hides_both_buttons_and_a_following_info_shows_only_yes_with_only_the_new_action()
    {
        var popup = new CGUIPopUp();
        var ran = new List<string>();
        // Attaches two actions that must be gone by the time the information is shown; the click
        // at the end would record "old yes" if the first one were still attached.
        popup.ShowQuestion("H", "Q", "Yes", () => ran.Add("old yes"), "No", () => ran.Add("no"));
        popup.ShowStatus("H", "Waiting");

        Assert.True(popup.panelVisible);
        Assert.False(popup.YesButton.visible);
        Assert.False(popup.NoButton.visible);
        Assert.Equal(CGUIPopUpTypes.Status, popup.ShownForm);

        popup.ShowInfo("H2", "Done", "OK", () => ran.Add("new yes"));
        Assert.True(popup.YesButton.visible);
        Assert.False(popup.NoButton.visible);
        Assert.Equal(("H2", "Done", "OK"), (popup.Header, popup.Description, popup.YesButtonText));
        popup.YesButton.Click();
        // One entry proves both that the new action ran and that the earlier one was replaced, not
        // added to.
        Assert.Equal(["new yes"], ran);
    }

    [Fact]
    public void Two_infos_in_a_row_keep_only_the_second_action_and_hide_closes()
    {
        var popup = new CGUIPopUp();
        int first = 0, second = 0;
        popup.ShowInfo("H", "one", "OK", () => first++);
        popup.ShowInfo("H", "two", "OK", () => second++);
        popup.YesButton.Click();
        // The single click reached only the second action; handlers that piled up would give (1,
        // 1).
        Assert.Equal((0, 1), (first, second));

        popup.Hide();
        Assert.False(popup.panelVisible);
        // A hidden dialog reports no form at all, rather than the last one it showed.
        Assert.Null(popup.ShownForm);
    }

    /// <summary>
    /// With three pictures only indexes 0 and 1 may appear, so the last is left out. A single
    /// picture is still shown although it is also the last, and an empty list shows nothing and
    /// must not throw.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(0, new int[0])]
    public void A_win_shows_one_picture_of_each_list_but_never_the_last_of_several(int pictures, int[] allowed)
    {
        // The pick is random, so forty seeds are tried; one seed could miss a forbidden index by
        // luck.
        for (int seed = 0; seed < 40; seed++)
        {
            var dialog = NewDialog(pictures, seed);
            dialog.ShowInfo("WIN", "d", "OK", null, 3, 120, -5, "", true, null, CGUIPopUpWinLoseTypes.Win);

            int[] shownWins = Shown(dialog.PlayerWins);
            int[] shownLoses = Shown(dialog.EnemyLoses);
            Assert.Equal(pictures == 0 ? 0 : 1, shownWins.Length);
            Assert.Equal(pictures == 0 ? 0 : 1, shownLoses.Length);
            Assert.All(shownWins, i => Assert.Contains(i, allowed));
            Assert.All(shownLoses, i => Assert.Contains(i, allowed));
        }
    }

    [Fact]
    public void Both_drawable_pictures_of_three_turn_up_and_hide_clears_them()
    {
        // Gathers the indexes across the seeds. The test above proves that nothing outside 0 and 1
        // is shown, and this one that both do come up.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            var dialog = NewDialog(3, seed);
            dialog.ShowStatus("WIN", "d", 0, 0, 0, "", true, null, CGUIPopUpWinLoseTypes.Win);
            seen.UnionWith(Shown(dialog.PlayerWins));
            dialog.Hide();
            Assert.Empty(Shown(dialog.PlayerWins));
            Assert.Empty(Shown(dialog.EnemyLoses));
            Assert.False(dialog.panelVisible);
        }
        // Sorted first, because a HashSet promises no order.
        Assert.Equal([0, 1], seen.Order());
    }

    [Fact]
    public void Two_wins_without_hide_can_leave_two_pictures_visible()
    {
        // Each show draws once for each list, so the first takes 0 and 0 and the second 1 and 1.
        // Showing again does not hide the earlier pictures, which leaves both indexes visible
        // until Hide is called.
        var dialog = NewDialog(3, new SequenceRandom(0, 0, 1, 1));
        dialog.ShowStatus("WIN", "a", 0, 0, 0, "", false, null, CGUIPopUpWinLoseTypes.Win);
        dialog.ShowStatus("WIN", "b", 0, 0, 0, "", false, null, CGUIPopUpWinLoseTypes.Win);
        Assert.Equal([0, 1], Shown(dialog.PlayerWins));
        Assert.Equal([0, 1], Shown(dialog.EnemyLoses));
    }

    [Theory]
    [InlineData(CGUIPopUpWinLoseTypes.Lost)]
    [InlineData(CGUIPopUpWinLoseTypes.None)]
    public void Lost_and_none_show_no_picture(CGUIPopUpWinLoseTypes kind)
    {
        // Pictures are available here, so an empty result comes from the kind of result and not
        // from empty lists.
        var dialog = NewDialog(3, seed: 1);
        dialog.ShowInfo("H", "d", "OK", null, 1, 2, 3, "", false, null, kind);
        Assert.Empty(Shown(dialog.PlayerWins));
        Assert.Empty(Shown(dialog.EnemyLoses));
        Assert.Equal(kind, dialog.CGUIPopUpWinLoseType);
    }

    [Fact]
    public void Figures_background_button_and_question_buttons_follow_each_show()
    {
        var dialog = NewDialog(0, seed: 1);
        int background = 0, yes = 0, no = 0;
        // There are no pictures in this dialog, so the test is about figures and buttons only. All
        // three actions are counted, and "yes" is never clicked, to show that the other buttons do
        // not trigger it.
        dialog.ShowQuestion("H", "d", "Y", () => yes++, "N", () => no++, 3, 120, -5, "", true, () => background++, CGUIPopUpWinLoseTypes.Win);
        Assert.Equal(("3", "120", "-5"), (dialog.textCrimePoint, dialog.textMoney, dialog.textHealth));
        Assert.True(dialog.buttonBackgroundEnabled);
        Assert.True(dialog.NoButton.visible);
        dialog.backgroundButton.Click();
        dialog.NoButton.Click();
        Assert.Equal((0, 1, 1), (yes, no, background));

        // A show without a background action leaves the background doing nothing.
        dialog.ShowStatus("H", "d", int.MinValue, 0, int.MaxValue, ",", false, null, CGUIPopUpWinLoseTypes.None);
        // The click must neither fail nor run the action of the previous show, so the count stays
        // at 1.
        dialog.backgroundButton.Click();
        Assert.Equal(1, background);
        Assert.False(dialog.buttonBackgroundEnabled);
        // The "," passed to this show groups the digits, while the first show passed no separator.
        // The extremes of int are used because the lowest value has no positive counterpart, so
        // formatting that negates it would overflow.
        Assert.Equal(("-2,147,483,648", "2,147,483,647"), (dialog.textCrimePoint, dialog.textHealth));
    }

    /// <summary>
    /// The same seed gives the same draws, so a failing seed can be repeated.
    /// </summary>
    private static CGUIPopUpWinLose NewDialog(int pictures, int seed) => NewDialog(pictures, new SeededRandomSource(seed));

    /// <summary>
    /// Both lists get the same number of pictures, so one set of allowed indexes holds for winners
    /// and losers alike.
    /// </summary>
    private static CGUIPopUpWinLose NewDialog(int pictures, IRandomSource random)
    {
        var dialog = new CGUIPopUpWinLose(random);
        for (int i = 0; i < pictures; i++)
        {
            dialog.PlayerWins.Add(new PopupPicture("win" + i));
            dialog.EnemyLoses.Add(new PopupPicture("lose" + i));
        }
        return dialog;
    }

    /// <summary>
    /// Indexes come out in list order, so results can be compared with ascending arrays.
    /// </summary>
    private static int[] Shown(List<PopupPicture> pictures) =>
        pictures.Select((picture, index) => (picture, index)).Where(p => p.picture.visible).Select(p => p.index).ToArray();

    /// <summary>
    /// Hands out the given draws one after another and ignores the bounds, so a test must supply
    /// values that fit its lists. Asking for more draws than were given throws an
    /// IndexOutOfRangeException.
    /// </summary>
    private sealed class SequenceRandom(params int[] draws) : IRandomSource
    {
        private int _next;

        /// <summary>
        /// Uses up none of the draws, so a float request would not shift the order of the whole
        /// numbers.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) => minInclusive;

        public int Range(int minInclusive, int maxExclusive) => draws[_next++];
    }

    [Theory]
    [InlineData(CGUIPopUpWinLose.CrimeTopic, "images/results/win-crime.png", "images/results/lose-crime.png")]
    [InlineData(CGUIPopUpWinLose.TheftTopic, "images/results/win-theft.png", "images/results/lose-theft.png")]
    public void A_win_about_a_topic_shows_that_topics_pictures_and_the_next_show_forgets_the_topic(string topic, string winner, string loser)
    {
        // Repeated over twenty seeds, since a random pick could hit the right picture by chance.
        for (int seed = 0; seed < 20; seed++)
        {
            var dialog = new CGUIPopUpWinLose(new SeededRandomSource(seed));
            foreach (string name in new[] { "arena", "crime", "story", "theft" })
            {
                dialog.PlayerWins.Add(new PopupPicture("images/results/win-" + name + ".png"));
                dialog.EnemyLoses.Add(new PopupPicture("images/results/lose-" + name + ".png"));
            }
            // The plain pictures go last, the place that a draw among several leaves out.
            dialog.PlayerWins.Add(new PopupPicture("images/results/win.png"));
            dialog.EnemyLoses.Add(new PopupPicture("images/results/lose.png"));

            // Has to be set before the show, which uses it once and resets it to null; a later
            // result would otherwise get this topic's pictures.
            dialog.pictureTopic = topic;
            dialog.ShowInfo("WIN", "", "OK", null, 1, 2, 3, ",", true, null, CGUIPopUpWinLoseTypes.Win);

            // Exactly one winner and one loser may be visible. The winner comes first because
            // PlayerWins leads the joined list.
            Assert.Equal([winner, loser], dialog.PlayerWins.Concat(dialog.EnemyLoses).Where(p => p.visible).Select(p => p.name));
            Assert.Null(dialog.pictureTopic);
        }
    }
}
