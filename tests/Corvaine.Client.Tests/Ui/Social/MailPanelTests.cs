/*
 * Checks UIMail against a logged-in mirror whose mails list the tests set directly. Update turns
 * that list into rows, a row's Click picks a mail, and after the next Update the reading pane
 * shows its translated texts; CollectAttachments then asks for the open mail by id. The unread
 * marker crosses two objects: the panel records what it has shown in an UnreadMail, and the
 * shell's Update consults the same object to mark the mail button.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;

namespace Corvaine.Client.Tests.Ui.Social;

/// <summary>The mail panel: placeholders translated, the list newest first, reading, taking attachments, and the unread marker.</summary>
public sealed class MailPanelTests
{
    /// <summary>
    /// The keys keep their braces because the whole braced run is looked up as the term key; that
    /// is why an unknown one comes back with its braces on.
    /// </summary>
    private static readonly (string, string)[] MailTerms =
    [
        ("{system}", "Corvaine"),
        ("{arena}", "Arena"),
        ("{killedyouinarena}", "beat you in the arena and took your money"),
        ("mailEmpty", "No mail yet."),
    ];

    /// <summary>
    /// The sender is itself a placeholder, so with MailTerms a row shows "Corvaine". Leaving items
    /// null makes a mail without attachments, for which the collect button stays hidden.
    /// </summary>
    private static Mail SystemMail(int id, string subject, string message, List<ScriptableItemAndAmount>? items = null) =>
        new() { id = id, sender = "{system}", getter = "Tester", subject = subject, message = message, items = items };

    public static TheoryData<string, string> Placeholders => new()
    {
        { "{arena}", "Arena" },
        { "Ann {killedyouinarena} - 25", "Ann beat you in the arena and took your money - 25" },
        { "{system}: {arena} and {arena} again", "Corvaine: Arena and Arena again" },
        { "plain text, no braces", "plain text, no braces" },
        // A key without a term becomes what the table gives for a missing term: the key itself.
        { "{unknownterm} stays", "{unknownterm} stays" },
        { "an open { brace", "an open { brace" },
        { "a } closing brace", "a } closing brace" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void LocalizeSubstrings_replaces_each_braced_term_key_by_its_translation(string text, string expected)
    {
        using var ui = new SocialUi(SocialUi.Terms(MailTerms));
        var mail = new UIMail(ui.Context, new UnreadMail(new MemoryPreferences()));

        Assert.Equal(expected, mail.LocalizeSubstrings(text));
    }

    [Fact]
    public void The_last_mail_of_the_list_is_the_first_row_and_a_press_opens_it_translated()
    {
        using var ui = new SocialUi(SocialUi.Terms(MailTerms));
        var mirror = ui.Login();
        // The list runs from oldest to newest, ids 3 then 9, and the rows come out reversed, so
        // rows[1] below is mail 3.
        mirror.mails = [SystemMail(3, "{arena}", "Ann {killedyouinarena} - 25"), SystemMail(9, "{stealMoney}", "Bob {isstolemoneyfromyou} - 4")];
        var panel = new UIMail(ui.Context, new UnreadMail(new MemoryPreferences()));

        panel.Update();
        Assert.False(panel.mailReadPanel);
        Assert.Equal(("", "", ""), (panel.textSender, panel.textSubject, panel.textMessage));
        Assert.Equal([9, 3], panel.rows.Select(r => r.mail!.id));
        Assert.Equal(("Corvaine", "Arena"), (panel.rows[1].textSender, panel.rows[1].textSubject));

        panel.rows[1].Click();
        panel.Update();
        Assert.True(panel.mailReadPanel);
        Assert.Equal(("Corvaine", "Arena", "Ann beat you in the arena and took your money - 25"), (panel.textSender, panel.textSubject, panel.textMessage));
        Assert.Equal([false, true], panel.rows.Select(r => r.reading));
        Assert.False(panel.collectVisible);

        // A newer copy of the list from the server leaves the open mail as it was.
        ui.Harness.Receive(NetMessageTypes.SyncMails, "");
        panel.Update();
        // The empty payload cleared the mirror's list and with it the rows, yet the reading pane
        // keeps "Arena" because the open mail does not depend on the list.
        Assert.Empty(panel.rows);
        Assert.True(panel.emptyVisible);
        Assert.Equal("No mail yet.", panel.emptyText);
        Assert.Equal("Arena", panel.textSubject);

        panel.CloseReading();
        panel.Update();
        Assert.False(panel.mailReadPanel);
    }

    [Fact]
    public void Taking_the_attachments_asks_for_the_open_mail_by_its_id()
    {
        using var ui = new SocialUi();
        var mirror = ui.Login();
        // The second entry has no item and an amount of 0. It must not show among the attachments,
        // where the two pistols appear as "× 2".
        var gift = SystemMail(42, "gift", "for you", [new ScriptableItemAndAmount(ClientHarness.Pistol, 2), new ScriptableItemAndAmount(null, 0)]);
        mirror.mails = [gift];
        var panel = new UIMail(ui.Context, new UnreadMail(new MemoryPreferences()));

        // No mail is open yet, so there is no id to ask for and no request may go out.
        panel.CollectAttachments();
        Assert.Empty(ui.Sent);

        panel.Update();
        panel.rows[0].Click();
        panel.Update();
        Assert.True(panel.collectVisible);
        Assert.Equal([("Pistol", "× 2", ClientHarness.Pistol.image)], panel.attachments);
        panel.CollectAttachments();

        Assert.Equal([(NetMessageTypes.GetItemsFromMailRequest, "42")], ui.Sent);
    }

    [Fact]
    public void The_mail_button_is_marked_while_a_mail_came_after_the_newest_one_seen_in_the_panel()
    {
        using var ui = new SocialUi();
        var mirror = ui.Login();
        // The shell's frame also draws the top bar, which reads the grade thresholds.
        ui.Harness.Game.gradePoints.AddRange([new() { point = 0 }, new() { point = 100 }]);
        var shell = new UIManager(ui.Context);
        // The panel gets the shell's own UnreadMail, so what the panel records as seen is what the
        // shell checks when it marks the button.
        var panel = new UIMail(ui.Context, shell.UnreadMail);
        var mailButton = shell.MenuGroups.SelectMany(g => g.buttons).Single(b => b.panel == Client.Ui.UiPanel.MailMenuPanel);

        shell.Update();
        Assert.False(mailButton.marked);

        mirror.mails = [SystemMail(5, "{arena}", "x")];
        shell.Update();
        Assert.True(mailButton.marked);

        // Opening the panel shows the list, so every mail in it is seen.
        panel.Update();
        // The button's mark changes in the shell's Update, so the panel has to run before it for
        // the mark to go in the same round.
        shell.Update();
        Assert.False(mailButton.marked);

        // Mail 5 has been seen and mail 6 has not, so the newer one alone brings the mark back.
        mirror.mails = [SystemMail(5, "{arena}", "x"), SystemMail(6, "{stealMoney}", "y")];
        shell.Update();
        Assert.True(mailButton.marked);
        // Records mail 6 as seen, which the second shell below must find in the preferences of the
        // shared context.
        panel.Update();

        // What was seen is kept in the preferences store, per character, so a new start does not mark it again.
        var again = new UIManager(ui.Context);
        again.Update();
        Assert.False(again.MenuGroups.SelectMany(g => g.buttons).Single(b => b.panel == Client.Ui.UiPanel.MailMenuPanel).marked);
        // What was seen is stored for "Tester". Under another name nothing has been seen, so the
        // same two mails count as unread.
        mirror.charName = "Other";
        Assert.True(again.UnreadMail.Any(mirror));
    }
}
