/*
 * Tests the crime and mission cards as models, without drawing anything. Each test builds a card
 * over the world's context, calls Update to let it read the player and the clock, and compares its
 * public texts and flags. The commit and play tests go further: the card opens a question in the
 * shared popup, and only a click on its yes button puts a message on the recording transport.
 */
using Corvaine.Game.Content;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Cards;

public sealed class CrimeAndStoryCardTests
{
    /// <summary>
    /// The figures come from the definition alone and are there after construction, while name and
    /// description stay empty through an Update without a player.
    /// </summary>
    [Fact]
    public void A_crime_card_draws_its_fixed_figures_at_once_and_its_texts_once_a_mirror_exists()
    {
        using var world = new CardsWorld();
        var card = new UICommitCrime(world.Context, CardsWorld.EvenTarget);
        Assert.Equal(("images/enemies/Mugging.png", "7", "35-59", "1-3"), (card.image, card.healthText, card.moneyText, card.crimePointText));

        card.Update();
        Assert.Equal("", card.nameText);

        // The card was built before this login, so the second Update also shows that it looks the
        // player up through the context each time and keeps no early copy.
        world.Login();
        card.Update();
        Assert.Equal(("enemy.mugging.name", "enemy.mugging.desc"), (card.nameText, card.descText));
    }

    /// <summary>
    /// The text is hours, minutes and seconds without padding, and whole days are left out: 25
    /// hours is one day and one hour and shows as 1:0:0. The last case is 3723 seconds, which is
    /// 1:2:3.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "1:0:0")]
    [InlineData(59, "0:0:59")]
    [InlineData(3600 + 120 + 3, "1:2:3")]
    public void A_running_cooldown_takes_the_place_of_the_button(int seconds, string shown)
    {
        using var world = new CardsWorld();
        // Despite its name, lastAttackTime holds the moment the cooldown ends, so a running
        // cooldown is a time in the future.
        world.Login(p => p.lastAttackTime = CardsWorld.Start.AddSeconds(seconds));
        var card = new UICommitCrime(world.Context, CardsWorld.EvenTarget);

        card.Update();

        Assert.Equal((true, false, shown), (card.remainingTimeVisible, card.doJobButtonVisible, card.remainingTimeText));
    }

    [Fact]
    public void The_button_comes_back_when_the_cooldown_ends()
    {
        using var world = new CardsWorld();
        world.Login(p => p.lastAttackTime = CardsWorld.Start.AddSeconds(59));
        var card = new UICommitCrime(world.Context, CardsWorld.EvenTarget);
        card.Update();

        // Lands exactly on the end of the cooldown, so zero seconds left must count as over. The
        // card notices only at its next Update.
        world.Time.Advance(TimeSpan.FromSeconds(59));
        card.Update();

        Assert.Equal((false, true), (card.remainingTimeVisible, card.doJobButtonVisible));
    }

    /// <summary>
    /// A target is locked when its rank is above the last mission won, and the text names that
    /// mission counted from 1. Rank 3 with mission 2 won shows 4; rank 0 with nothing won, which is
    /// -1, shows 1. An equal rank is open.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, false, "")]
    [InlineData(2, 2, false, "")]
    [InlineData(3, 2, true, "4")]
    [InlineData(0, -1, true, "1")]
    public void A_target_closed_by_the_story_names_the_mission_that_opens_it(int rank, int lastWon, bool locked, string mission)
    {
        using var world = new CardsWorld();
        world.Login(p => p.lastSucceedStoryNo = lastWon);
        var target = new ScriptableEnemy { name = "Ranked", rank = rank, attack = 5, defense = 5, strength = 1, intelligence = 1 };
        var card = new UICommitCrime(world.Context, target);

        card.Update();

        Assert.Equal((locked, mission), (card.lockedVisible, card.lockedText));
        // The lock does not hide the button, in the locked cases as in the open ones.
        Assert.True(card.doJobButtonVisible);
    }

    /// <summary>
    /// Follows the whole path from the card through the popup to the wire. The 89 percent is P / (P
    /// + E), here 8.5 / 9.5, which falls in the tooEasy band.
    /// </summary>
    [Fact]
    public void Commit_asks_with_the_odds_and_yes_sends_the_crime_with_the_hash_of_the_definition_name()
    {
        using var world = new CardsWorld();
        world.Login();
        var card = new UICommitCrime(world.Context, CardsWorld.EvenTarget);

        card.CommitACrime();

        // Strength 1.5 with attack 9 against 5/5: P = 8.5, E = 1, about 89 percent.
        Assert.Equal(("enemyInfo", "tooEasy", "ATTACK", "GiveUp"), (world.Popup.Header, world.Popup.Description, world.Popup.YesButtonText, world.Popup.NoButtonText));
        // Asking must not send anything yet; the request belongs to the yes button.
        Assert.Empty(world.Transport.Frames);
        world.Popup.YesButton.Click();
        var sent = world.SentOnce();
        // The message is the hash of the definition's name, not of its term key, written as
        // decimal text. The invariant culture keeps a minus sign the same on each machine.
        Assert.Equal((NetMessageTypes.CommitCrimeRequest, "Mugging".GetStableHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture)), (sent.netMessageType, sent.message));
    }

    /// <summary>
    /// The player is the same in each case and only the target's strength rises, which moves the
    /// odds from one band to the next. The balanced band is left to the test of MeaningOf.
    /// </summary>
    [Theory]
    [InlineData(1, "tooEasy", Meaning.Gain)]
    [InlineData(3, "easy", Meaning.Gain)]
    [InlineData(6, "hard", Meaning.Danger)]
    [InlineData(400, "tooHard", Meaning.Danger)]
    public void The_odds_word_carries_its_meaning_so_that_danger_reads_red_and_ease_green(int targetStrength, string word, Meaning meaning)
    {
        using var world = new CardsWorld();
        world.Login();
        var target = new ScriptableEnemy { name = "Mugging", attack = 5, defense = 5, strength = targetStrength, intelligence = 1 };
        var card = new UICommitCrime(world.Context, target);

        card.Update();

        Assert.Equal((word, meaning), (card.difficultyKey, card.difficultyMeaning));
    }

    /// <summary>
    /// Needs no world, since MeaningOf depends on the word alone. An empty word gets the neutral
    /// meaning, so a card without odds shows neither gain nor danger.
    /// </summary>
    [Theory]
    [InlineData("tooEasy", Meaning.Gain)]
    [InlineData("easy", Meaning.Gain)]
    [InlineData("balanced", Meaning.Even)]
    [InlineData("hard", Meaning.Danger)]
    [InlineData("tooHard", Meaning.Danger)]
    [InlineData("", Meaning.Even)]
    public void Every_odds_word_has_the_meaning_of_its_band(string word, Meaning meaning) =>
        Assert.Equal(meaning, UIJobCard.MeaningOf(word));

    /// <summary>
    /// Checks both effects of the no button, because a closed popup alone would not prove that no
    /// request went out.
    /// </summary>
    [Fact]
    public void Give_up_closes_the_question_and_sends_nothing()
    {
        using var world = new CardsWorld();
        world.Login();
        var card = new UICommitCrime(world.Context, CardsWorld.EvenTarget);

        card.CommitACrime();
        world.Popup.NoButton.Click();

        Assert.False(world.Popup.panelVisible);
        Assert.Empty(world.Transport.Frames);
    }

    /// <summary>
    /// There is no login here, so there is no player to work the odds out from; the click has to
    /// end quietly, without a question and without an exception.
    /// </summary>
    [Fact]
    public void Without_a_mirror_commit_asks_nothing()
    {
        using var world = new CardsWorld();
        var card = new UICommitCrime(world.Context, CardsWorld.EvenTarget);

        card.CommitACrime();

        Assert.False(world.Popup.panelVisible);
    }

    [Fact]
    public void Only_the_mission_after_the_last_one_won_has_its_button()
    {
        using var world = new CardsWorld();
        // Zero is a real mission number, the first one, and so means that one mission is won; the
        // open mission is then number 1.
        world.Login(p => p.lastSucceedStoryNo = 0);
        var won = new UIStory(world.Context, CardsWorld.FirstStory);
        var next = new UIStory(world.Context, CardsWorld.SecondStory);
        var later = new UIStory(world.Context, CardsWorld.ThirdStory);

        won.Update();
        next.Update();
        later.Update();

        Assert.Equal((false, "cardStoryDone"), (won.doJobButtonVisible, won.progressText));
        Assert.Equal((true, ""), (next.doJobButtonVisible, next.progressText));
        Assert.Equal((false, "cardStoryLocked"), (later.doJobButtonVisible, later.progressText));
    }

    /// <summary>
    /// Nothing sets the last mission won here, so this rests on a new player's default, carried
    /// over in the login snapshot, counting as no mission won.
    /// </summary>
    [Fact]
    public void A_new_character_may_play_the_first_mission_only()
    {
        using var world = new CardsWorld();
        world.Login();
        var first = new UIStory(world.Context, CardsWorld.FirstStory);
        var second = new UIStory(world.Context, CardsWorld.SecondStory);

        first.Update();
        second.Update();

        Assert.Equal((true, false), (first.doJobButtonVisible, second.doJobButtonVisible));
        Assert.Equal(("10", "100-150", "2-4"), (first.healthText, first.moneyText, first.crimePointText));
    }

    /// <summary>
    /// Takes the same path as a crime, but with the mission's own message type. The hash is again
    /// that of the definition's name, "FirstJob".
    /// </summary>
    [Fact]
    public void Play_asks_with_the_odds_and_yes_sends_the_mission()
    {
        using var world = new CardsWorld();
        world.Login();
        var card = new UIStory(world.Context, CardsWorld.FirstStory);

        card.DoStory();
        Assert.Equal(("enemyInfo", "tooEasy"), (world.Popup.Header, world.Popup.Description));
        world.Popup.YesButton.Click();

        var sent = world.SentOnce();
        Assert.Equal((NetMessageTypes.DoStoryRequest, "FirstJob".GetStableHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture)), (sent.netMessageType, sent.message));
    }
}
