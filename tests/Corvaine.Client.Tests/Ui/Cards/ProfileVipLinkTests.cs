/*
 * Checks the view models behind the profile, the VIP card, the link button and the help overlay
 * without drawing anything. Each test builds a CardsWorld, logs a player in where the model needs
 * one, constructs the model on the world's context, calls Update and reads its public members.
 * Clicks are direct calls to the handlers, and their effect is read from the shell or from the
 * world's list of opened addresses. A term without a text of its own shows as its key, which is
 * why some expected texts look like identifiers.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Content;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Cards;

public sealed class ProfileVipLinkTests
{
    private const string NoVipPicture = "images/vips/None.png";

    [Fact]
    public void A_profile_without_VIP_shows_VIP_and_the_picture_of_none_without_a_time()
    {
        using var world = new CardsWorld();
        world.Login(p =>
        {
            // The four counters differ, so a swapped pair shows up in the last assertion, which
            // lists kills before deaths for each kind.
            p.totalPvEKill = 4;
            p.totalPvEDeath = 2;
            p.totalArenaKill = 7;
            p.totalArenaDeath = 1;
        });
        var profile = new UIPlayerProfile(world.Context, new UIManager(world.Context), NoVipPicture);

        profile.Update();

        Assert.Equal(("VIP", NoVipPicture, false, false), (profile.vipName, profile.vipImage, profile.vipTimeRemainingVisible, profile.hasVip));
        Assert.Equal("profileNoVip", profile.vipLevelText);
        Assert.Equal(("Tester", "4", "2", "7", "1"), (profile.charName, profile.totalPvEKill, profile.totalPvEDeath, profile.totalArenaKill, profile.totalArenaDeath));
    }

    [Fact]
    public void A_profile_with_VIP_shows_the_level_and_its_time_with_days()
    {
        using var world = new CardsWorld();
        // The VIP runs out 1 day, 2 hours, 3 minutes and 4 seconds after Start, which gives the
        // unpadded "1:2:3:4" only while the world's clock still stands at Start.
        world.Login(p => p.vip = new VIP(CardsWorld.CapoVip, CardsWorld.Start + new TimeSpan(1, 2, 3, 4)));
        var profile = new UIPlayerProfile(world.Context, new UIManager(world.Context), NoVipPicture);

        profile.Update();

        Assert.Equal(("CapoVIP", "images/vips/CapoVIP.png", true, "1:2:3:4"), (profile.vipName, profile.vipImage, profile.vipTimeRemainingVisible, profile.vipTimeRemaining));
        // The window names the level in the player's language; the definition name stays the model's.
        Assert.Equal("VIP level: Capo", profile.vipLevelText);
    }

    [Fact]
    public void The_VIP_button_leaves_the_profile_for_the_VIP_levels()
    {
        using var world = new CardsWorld();
        var shell = new UIManager(world.Context);
        // The profile panel is opened first, so the final check proves a move away from it.
        shell.OpenProfileMenuPanel(true);
        var profile = new UIPlayerProfile(world.Context, shell, NoVipPicture);

        profile.VIPButtonClick();

        Assert.Equal(UiPanel.VIPMenuPanel, shell.OpenMenuPanel);
    }

    [Fact]
    public void A_VIP_card_shows_every_bonus_with_its_sign_and_knows_whether_it_is_held()
    {
        using var world = new CardsWorld();
        world.Login(p => p.vip = new VIP(CardsWorld.CapoVip, CardsWorld.Start.AddDays(2)));
        var card = new UIVip(world.Context, CardsWorld.CapoVip);
        // One month and two days make 30 + 2 = 32. With 20 hours on top, rounding to the nearest
        // day would give 33.
        var other = new UIVip(world.Context, new ScriptableVIP { name = "Other", vipMonth = 1, vipDay = 2, vipHour = 20 });

        card.Update();
        other.Update();

        Assert.Equal(("images/vips/CapoVIP.png", "Capo", "30", "+5"), (card.image, card.nameText, card.textVipDay, card.textInventorySize));
        // The sign stands before the percent mark, minus for decreasers and plus for increasers.
        // Only 12.5 shows a decimal part.
        Assert.Equal(("-%20", "-%12.5", "-%15", "+%25", "-%30", "+%25"),
            (card.textAttackTimeDecreaser, card.textArenaAttackTimeDecreaser, card.textStealMoneyAttackTimeDecreaser, card.incomeIncreaser, card.jailTimeDecreaser, card.maxMoneyBankIncreaser));
        // The login gave the player CapoVip, so the card named "Other" must not count as held.
        Assert.Equal((true, false), (card.held, other.held));
        Assert.Equal(("cardVipHeld", ""), (card.heldText, other.heldText));
        // A month counts 30 days; the hours do not make a day.
        Assert.Equal("32", other.textVipDay);
    }

    /// <summary>
    /// The address reaches the button as the text of a term. The last row is a term whose text
    /// equals its key, and "/help" can parse as an absolute file address on Unix, so the scheme has
    /// to be checked too.
    /// </summary>
    [Theory]
    [InlineData("https://corvaine.example/help", true)]
    [InlineData("http://corvaine.example/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/help", false)]
    [InlineData("linkUrl", false)]
    public void A_link_button_opens_only_absolute_web_addresses(string url, bool opens)
    {
        using var world = new CardsWorld();
        var terms = new Corvaine.Client.Localisation.TermTable(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["EN"] = new Dictionary<string, string> { ["linkUrl"] = url },
        });
        // The context is rebuilt only to carry its own term table; the rest comes from the world.
        // openUrl adds to a list, so a click leaves a record and starts no browser.
        var context = new UiContext
        {
            popup = world.Popup,
            winLose = world.Context.winLose,
            preferences = world.Context.preferences,
            securePreferences = world.Context.securePreferences,
            content = world.Context.content,
            terms = terms,
            gameManager = world.Game,
            appTime = () => 0,
            openUrl = world.Opened.Add,
        };
        var link = new UIButtonOpenUrl(context, "linkUrl");

        link.Update();
        // Click is called even when the link is hidden, so the handler itself has to refuse a bad
        // address.
        link.Click();

        Assert.Equal(opens, link.visible);
        // The Uri is built only for rows that should open; "linkUrl" would make the constructor
        // throw.
        Assert.Equal(opens ? [new Uri(url)] : [], world.Opened);
    }

    [Fact]
    public void The_help_toggle_shows_and_hides_its_overlay()
    {
        using var world = new CardsWorld();
        var help = new UIHelpPanel(world.Context, "cardHelpBank");

        help.Update();
        help.Toggle();
        Assert.Equal((true, "cardHelpBank"), (help.helpPanel, help.helpText));
        help.Toggle();
        Assert.False(help.helpPanel);
        help.OpenPanel(true);
        Assert.True(help.helpPanel);
    }
}
