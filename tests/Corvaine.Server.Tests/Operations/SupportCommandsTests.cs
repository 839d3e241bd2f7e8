/*
 * Runs operator commands for money, bank, mail, rename and kick straight against a test database
 * and checks both the reply text and what ends up stored. Each test opens its own database for the
 * given provider, builds an AdminCommands without server hooks through Open, adds characters, then
 * sends commands through Run. Replies are compared by exit code and text, while balances, mails
 * and names are read back from the tables, so a correct message over a wrong write still fails.
 * One log capture receives both the server and the audit lines, which the tests tell apart by
 * category. Within a test the order of commands matters, because later expectations build on the
 * balances and mail ids left by earlier ones.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Mails;
using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Corvaine.Testing.Logging;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The support commands on the database alone, as <c>corvaine admin</c> runs them while no server is up.</summary>
public sealed class SupportCommandsTests
{
    /// <summary>
    /// Runs on the real system time, so a test can check the form of a time but not its value.
    /// </summary>
    private static readonly GameManager Clock = new(TimeProvider.System, runsServer: true);

    [Theory, SqliteData, MySqlData]
    public void Money_and_bank_change_within_their_caps_and_are_audited(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin, log) = Open(database);
        AdminCommandsTests.AddCharacter(db, "rich@example.com", "Rich");

        // The sum shows that a new character starts with 0 in hand: 0 + 1000 = 1000, then 1000 -
        // 600 = 400.
        Assert.Equal("Rich has 1000 in hand.", Run(admin, "money", "Rich", "+1000").Output);
        Assert.Equal("Rich has 400 in hand.", Run(admin, "money", "Rich", "-600").Output);
        // The bank holds at most half of both balances together without a VIP level: 400 in the bank at most.
        Assert.Equal("Rich has 400 in the bank.", Run(admin, "bank", "Rich", "400").Output);
        // The bank command changes the bank alone and moves nothing to or from the hand: 400 - 300
        // leaves 100 in the bank, and the hand keeps its 400.
        Assert.Equal("Rich has 100 in the bank.", Run(admin, "bank", "Rich", "-300").Output);
        Assert.Equal((400, 100), Balances(db, "Rich"));

        // The commands run while the array is built, all from 400 in hand and 100 in the bank; a
        // refusal that wrote anything would shift the numbers in the next ones. The amounts sit
        // just past the limits: 400 - 401 = -1, and 100 + 301 = 401 against half of 400 + 401,
        // rounded down to 400. The sum 2147484047 does not fit an int, so it must be reported
        // without wrapping round.
        var refusals = new[]
        {
            (Run(admin, "money", "Rich", "-401"), "Rich has 400 in hand: -401 would make -1; money in hand stays from 0 to 2147483647."),
            (Run(admin, "money", "Rich", "2147483647"), "Rich has 400 in hand: 2147483647 would make 2147484047; money in hand stays from 0 to 2147483647."),
            (Run(admin, "bank", "Rich", "+301"), "Rich has 100 in the bank: +301 would make 401, beyond the bank cap of 400 for its balances."),
            (Run(admin, "bank", "Rich", "-101"), "Rich has 100 in the bank: -101 would make -1; money in the bank stays from 0 to 2147483647."),
            (Run(admin, "money", "Rich", "0"), "\"0\" is not an amount: give a whole number other than 0, +N to give or -N to take."),
            (Run(admin, "money", "Rich", "lots"), "\"lots\" is not an amount: give a whole number other than 0, +N to give or -N to take."),
            (Run(admin, "money", "Nobody", "5"), "No character is named \"Nobody\"."),
        };
        Assert.All(refusals, r => Assert.Equal((1, r.Item2), (r.Item1.ExitCode, r.Item1.Output)));
        Assert.Equal((400, 100), Balances(db, "Rich"));

        // Four changes, four audit lines: who, when, what; the refusals left none.
        var audit = log.Lines.Where(l => l.Category == AuditLog.Category).Select(l => l.Text).ToList();
        // Counting only the audit category keeps ordinary server lines in the same capture out of
        // the result.
        Assert.Equal(4, audit.Count);
        // The time is matched by its pattern, and the amount appears as typed, with its plus sign.
        Assert.Matches(@"^Operator tester at \d{4}-\d\d-\d\d \d\d:\d\d:\d\d \(UTC\): money Rich \+1000: Rich has 1000 in hand\.$", audit[0]);
    }

    [Theory, SqliteData, MySqlData]
    public void A_mail_is_stored_as_a_system_mail_with_its_attachments_under_the_next_id(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin, _) = Open(database);
        AdminCommandsTests.AddCharacter(db, "mailed@example.com", "Mailed");
        // Works on the same database as the commands, so mails of the game and of the operator
        // draw their ids from one table.
        var mails = new MailService(new Storage.DatabaseJournal(db), OperationsContent.Create(), Messaging.MessageSender.Discarding(), (_, send) => send(),
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        // Takes id 1, so that the operator's two accepted mails must follow as 2 and 3.
        mails.SaveSystemMail("Mailed", "Before", "a mail of the game");

        // An attachment without a number counts as one: "Knife" gives 1 × Knife.
        Assert.Equal("Sent Mailed the mail \"Sorry\" with 3 × Bread, 1 × Knife.",
            Run(admin, "mail", "Mailed", "Sorry", "For the outage.", "Bread:3", "Knife").Output);
        Assert.Equal(0, Run(admin, "mail", "Mailed", "Plain", "No attachments.").ExitCode);

        Assert.Equal(1, Run(admin, "mail", "Nobody", "Lost", "text").ExitCode);
        Assert.Contains("No item is named \"Pistol\"", Run(admin, "mail", "Mailed", "Bad", "text", "Pistol").Output);
        // 11 and 0 lie just outside the allowed 1 to 10 at either end.
        Assert.Contains("from 1 to its stack of 10", Run(admin, "mail", "Mailed", "Bad", "text", "Bread:11").Output);
        Assert.Contains("from 1 to its stack of 10", Run(admin, "mail", "Mailed", "Bad", "text", "Bread:0").Output);
        // One mail larger than a quarter of the list would crowd the player's other mails out of it.
        Assert.Contains($"at most {AdminCommands.MaxSupportMailBytes} fit beside the others", Run(admin, "mail", "Mailed", "Long", new string('x', 2100)).Output);

        var rows = MailService.ReadMailRows(db, "Mailed");
        // Newest first, and only three rows: the refused mails stored nothing and used up no id.
        Assert.Equal([3, 2, 1], rows.Select(r => Convert.ToInt32(r[0], System.Globalization.CultureInfo.InvariantCulture)));
        var read = mails.ReadMails(rows);
        // The middle one of the three, id 2, is the mail with attachments.
        var sorry = read[1];
        Assert.Equal((MailService.SystemMailSender, "Mailed", "Sorry", "For the outage."), (sorry.sender, sorry.getter, sorry.subject, sorry.message));
        Assert.Equal([("Bread", 3), ("Knife", 1)], sorry.items!.Select(i => (i.item!.name, i.amount)));
        // The next mail of the game takes the id after the operator's: the database assigns it.
        mails.SaveSystemMail("Mailed", "After", "a mail of the game");
        Assert.Equal(4, Convert.ToInt32(MailService.ReadMailRows(db, "Mailed")[0][0], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory, SqliteData, MySqlData]
    public void A_rename_follows_the_name_rules_and_takes_the_mails_along(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin, _) = Open(database);
        AdminCommandsTests.AddCharacter(db, "old@example.com", "Oldname");
        AdminCommandsTests.AddCharacter(db, "other@example.com", "Taken");
        AdminCommandsTests.AddCharacter(db, "member@example.com", "Member");
        // Only the guild column is set, with no guild created: that column alone is enough for the
        // rename to be refused.
        db.ExecuteNonQuery("UPDATE users SET guild='Owls' WHERE charName='Member'");
        // Sent before the rename, so that there is a mail under the old name to carry over.
        Assert.Equal(0, Run(admin, "mail", "Oldname", "Kept", "It follows the name.").ExitCode);

        Assert.Equal((1, "The name \"Taken\" is taken."), Reply(Run(admin, "rename", "Oldname", "Taken")));
        Assert.Equal((1, "A character name must not be empty."), Reply(Run(admin, "rename", "Oldname", " ")));
        Assert.Equal((1, "No character is named \"Ghost\"."), Reply(Run(admin, "rename", "Ghost", "Spirit")));
        Assert.Equal((1, "Member belongs to the guild \"Owls\": it must leave it before a new name."), Reply(Run(admin, "rename", "Member", "Free")));
        Assert.StartsWith("The name \"nnnn", Run(admin, "rename", "Oldname", new string('n', 300)).Output, StringComparison.Ordinal);
        // The prefix search would also find a shortened form of the 300 letters, which a search
        // for the full name would miss.
        Assert.Equal(0, Convert.ToInt32(db.ExecuteScalar("SELECT count(*) FROM users WHERE charName LIKE 'nnnn%'"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((0, "Oldname is now named Newname."), Reply(Run(admin, "rename", "Oldname", "Newname")));

        // The account address shows that the same character row was renamed, and not a new one
        // added.
        Assert.Equal("old@example.com", db.ExecuteScalar("SELECT mail FROM users WHERE charName='Newname'"));
        Assert.Null(db.ExecuteScalar("SELECT id FROM users WHERE charName='Oldname'"));
        // Column 3 holds the subject; Single also fails if the mail was lost or copied twice.
        Assert.Equal("Kept", Assert.Single(MailService.ReadMailRows(db, "Newname"))[3]);
    }

    [Theory, SqliteData, MySqlData]
    public void A_kick_without_a_running_server_finds_nobody_online(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin, log) = Open(database);
        AdminCommandsTests.AddCharacter(db, "idle@example.com", "Idle");

        Assert.Equal((1, "Idle is not online."), Reply(Run(admin, "kick", "Idle")));
        Assert.Equal((1, "No character is named \"Nobody\"."), Reply(Run(admin, "kick", "Nobody")));
        // A refused kick leaves no audit line, whether the character is offline or unknown.
        Assert.DoesNotContain(log.Lines, l => l.Category == AuditLog.Category);
    }

    /// <summary>
    /// The caller keeps ownership of the test database and disposes it; null hooks stand for the
    /// absence of a running server.
    /// </summary>
    private static (Storage.Database db, AdminCommands admin, LogCapture log) Open(TestDatabase database)
    {
        var db = database.Open();
        var log = new LogCapture();
        var admin = new AdminCommands(db, OperationsContent.Create(), Clock, new PasswordHasher(1000), hooks: null, log.CreateLogger(ServerLog.Category))
        {
            Audit = log.CreateLogger(AuditLog.Category),
        };
        return (db, admin, log);
    }

    /// <summary>
    /// The fixed operator name is the one the audit line is expected to show.
    /// </summary>
    private static AdminReply Run(AdminCommands admin, string command, params string[] arguments) =>
        admin.Run(new AdminRequest { Command = command, Arguments = arguments, Operator = "tester" });

    private static (int, string) Reply(AdminReply reply) => (reply.ExitCode, reply.Output);

    private static (int money, int bank) Balances(Storage.Database db, string name)
    {
        // Single throws unless exactly one character has the name, so a missing row cannot pass
        // for zero balances.
        var row = db.ExecuteReader("SELECT money, moneyBank FROM users WHERE charName=@name", ("@name", name)).Single();
        return (Convert.ToInt32(row[0], System.Globalization.CultureInfo.InvariantCulture), Convert.ToInt32(row[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
