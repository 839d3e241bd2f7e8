/*
 * Runs AdminCommands directly against a database, with no server and no socket in between. Open
 * joins a fresh test database, the test content and a cheap password hasher into one command
 * runner, and AddCharacter writes the account row a test starts from. A test then sends an
 * AdminRequest through Run and checks two things: the exit code (0 for done, 1 for refused) with
 * its text, and the stored columns read back by plain SQL. The commands and the assertions share
 * one Clock, so end times can be compared with it.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Operations;
using Corvaine.Game.Payloads;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The operator commands on the database alone, as <c>corvaine admin</c> runs them while no server is up.</summary>
public sealed class AdminCommandsTests
{
    /// <summary>
    /// Runs on real time, so a little time passes between a grant and its check; the assertions on
    /// end times therefore accept a range and not one exact value.
    /// </summary>
    private static readonly GameManager Clock = new(TimeProvider.System, runsServer: true);

    [Theory, SqliteData, MySqlData]
    public void Ban_and_unban_change_the_account_and_an_unknown_mail_is_an_error(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin) = Open(database);
        AddCharacter(db, "ban@example.com", "Banned");

        // The exit code only says that the command succeeded, so the banned column is read after
        // each step to show that the account itself changed.
        Assert.Equal(0, admin.Run(Request("ban", "ban@example.com")).ExitCode);
        Assert.Equal(1, db.ExecuteScalar("SELECT banned FROM users WHERE mail=@mail", ("@mail", "ban@example.com")));
        Assert.Equal(0, admin.Run(Request("unban", "ban@example.com")).ExitCode);
        Assert.Equal(0, db.ExecuteScalar("SELECT banned FROM users WHERE mail=@mail", ("@mail", "ban@example.com")));

        // The account exists in lower case, so only the case of the letters can make this fail:
        // mail addresses must match exactly with both providers. The reply repeats the address as
        // it was typed.
        var unknown = admin.Run(Request("ban", "BAN@example.com"));
        Assert.Equal(1, unknown.ExitCode);
        Assert.Contains("BAN@example.com", unknown.Output);
    }

    [Theory, SqliteData, MySqlData]
    public void A_VIP_grant_runs_for_the_level_duration_extends_the_same_level_and_replaces_another(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin) = Open(database);
        AddCharacter(db, "vip@example.com", "Patron");

        // The character holds no level yet, so the time starts now: 7 days for GoldVIP.
        Assert.Equal(0, admin.Run(Request("vip", "Patron", "GoldVIP")).ExitCode);
        AssertVip(db, TestContent.Gold, TimeSpan.FromDays(7));
        // The same level again adds to the time that is left: 7 + 7 = 14 days from now.
        Assert.Equal(0, admin.Run(Request("vip", "Patron", "GoldVIP")).ExitCode);
        AssertVip(db, TestContent.Gold, TimeSpan.FromDays(14));
        // Another level drops the 14 days still open and starts its own duration, so 1 day is left
        // and not 15.
        Assert.Equal(0, admin.Run(Request("vip", "Patron", "SilverVIP")).ExitCode);
        AssertVip(db, OperationsContent.Silver, TimeSpan.FromDays(1));

        // Character names are matched by exact case too: "patron" does not find "Patron".
        Assert.Equal(1, admin.Run(Request("vip", "patron", "GoldVIP")).ExitCode);
        // An unknown level is refused with the list of the levels that do exist, so the operator
        // can correct the command.
        var level = admin.Run(Request("vip", "Patron", "Platinum"));
        Assert.Equal(1, level.ExitCode);
        Assert.Contains("GoldVIP, SilverVIP", level.Output);
    }

    [Theory, SqliteData, MySqlData]
    public void A_buff_grant_is_stored_with_the_character(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin) = Open(database);
        AddCharacter(db, "buff@example.com", "Guarded");

        Assert.Equal(0, admin.Run(Request("buff", "Guarded", "Shield")).ExitCode);
        // The buffs column holds the whole list as text, and ListColumns turns it back into
        // records; a single entry shows that one grant stores one buff.
        var buffs = (string)db.ExecuteScalar("SELECT buffs FROM users WHERE charName=@name", ("@name", "Guarded"))!;
        var stored = ListColumns.Read<Game.Records.Buff>(buffs);
        var buff = Assert.Single(stored);
        Assert.Equal(OperationsContent.Shield.name.GetStableHashCode(), buff.hash);
        // The clock is read after the grant, so the time left can fall short of two hours but not
        // exceed it; a minute is allowed for a slow run.
        Assert.InRange(buff.buffTimeEnd - Clock.ServerTime, TimeSpan.FromHours(2) - TimeSpan.FromMinutes(1), TimeSpan.FromHours(2));

        // The two refusals are kept apart: first a valid buff for a character that does not exist,
        // then an existing character with a name the command does not accept as a buff.
        Assert.Equal(1, admin.Run(Request("buff", "Nobody", "Shield")).ExitCode);
        Assert.Equal(1, admin.Run(Request("buff", "Guarded", "Sword")).ExitCode);
    }

    [Theory, SqliteData, MySqlData]
    public void Announcements_are_added_inactive_then_activated_deactivated_and_removed(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin) = Open(database);

        Assert.Equal(0, admin.Run(Request("announce", "add", "Tonight", "Double money", "https://example.com/a.png", "")).ExitCode);
        // The table holds just this one row, so no filter is needed. Convert accepts whichever
        // integer type the provider returns.
        var id = Convert.ToInt32(db.ExecuteScalar("SELECT id FROM announcements"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0, db.ExecuteScalar("SELECT active FROM announcements WHERE id=@id", ("@id", id)));
        // The last argument was an empty string, and it is stored as NULL. DBNull means that the
        // row exists and its column is empty, while a plain null from ExecuteScalar means that
        // there is no row.
        Assert.Equal(DBNull.Value, db.ExecuteScalar("SELECT clickLink FROM announcements WHERE id=@id", ("@id", id)));

        Assert.Equal(0, admin.Run(Request("announce", "activate", $"{id}")).ExitCode);
        Assert.Equal(1, db.ExecuteScalar("SELECT active FROM announcements WHERE id=@id", ("@id", id)));
        Assert.Contains("Double money", admin.Run(Request("announce", "list")).Output);
        Assert.Equal(0, admin.Run(Request("announce", "deactivate", $"{id}")).ExitCode);
        Assert.Equal(0, db.ExecuteScalar("SELECT active FROM announcements WHERE id=@id", ("@id", id)));
        Assert.Equal(0, admin.Run(Request("announce", "remove", $"{id}")).ExitCode);
        // A plain null: the row itself is gone, not merely switched off.
        Assert.Null(db.ExecuteScalar("SELECT id FROM announcements"));
        Assert.Equal(1, admin.Run(Request("announce", "activate", $"{id}")).ExitCode);
    }

    /// <summary>
    /// The cases are a script link, two schemes that are neither http nor https, and a link with no
    /// scheme at all.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/a.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("example.com/no-scheme")]
    public void Announcement_links_other_than_http_and_https_are_refused(string link)
    {
        using var database = TestDatabase.Create(Storage.DatabaseSettings.SqliteProvider);
        var (db, admin) = Open(database);

        // The link is tried in the last place and then in the one before it. The other place stays
        // empty, which the command accepts, so the refusal must come from the link.
        Assert.Equal(1, admin.Run(Request("announce", "add", "Header", "Text", "", link)).ExitCode);
        Assert.Equal(1, admin.Run(Request("announce", "add", "Header", "Text", link, "")).ExitCode);
        Assert.Null(db.ExecuteScalar("SELECT id FROM announcements"));
    }

    [Theory, SqliteData, MySqlData]
    public void The_player_list_filters_by_a_bound_pattern(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin) = Open(database);
        AddCharacter(db, "a@example.com", "Alfa");
        AddCharacter(db, "b@example.com", "Albert");
        AddCharacter(db, "c@example.com", "Bravo");

        // One heading line and three players make 4 lines; a line break at the end of the output
        // would make it 5.
        var all = admin.Run(Request("players")).Output.Split('\n');
        Assert.Equal(4, all.Length);
        // The percent sign is the SQL wildcard: "Al%" finds Alfa and Albert but not Bravo.
        var al = admin.Run(Request("players", "Al%")).Output;
        Assert.Contains("a@example.com", al);
        Assert.Contains("b@example.com", al);
        Assert.DoesNotContain("Bravo", al);
        Assert.Contains("Grade0", al);

        // A pattern is a value: a quote in it is text to match, not part of the statement.
        var injected = admin.Run(Request("players", "x' OR '1'='1"));
        // A pattern that matches nobody is no error: the command succeeds and prints the heading
        // line alone.
        Assert.Equal(0, injected.ExitCode);
        Assert.Single(injected.Output.Split('\n'));
        Assert.Equal(3L, Convert.ToInt64(db.ExecuteScalar("SELECT COUNT(*) FROM users"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory, SqliteData, MySqlData]
    public void A_name_with_line_breaks_and_tabs_cannot_forge_a_row_of_the_player_list_and_the_json_form_keeps_it_whole(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin) = Open(database);
        AddCharacter(db, "real@example.com", "Real");
        // The text after the first line break has five tabs and so would fill all six columns of a
        // row. Behind it come a carriage return, a Unicode line separator, a right-to-left
        // override and a backslash, which could also disturb the display.
        const string forged = "Eve\n999\tvictim@example.com\tBoss\tGrade9\t1000000\t2030-01-01\r\u2028\u202E\\x";
        AddCharacter(db, "eve@example.com", forged);

        var table = admin.Run(Request("players")).Output.Split('\n');
        Assert.Equal(3, table.Length);
        // Five tabs on each line, the heading included, mean six columns: none of the tabs inside
        // the name got through as a real tab.
        Assert.All(table, line => Assert.Equal(5, line.Count(c => c == '\t')));
        // The backslash in the name is doubled, so a name that contains a typed "\n" can be told
        // from one with a real line break.
        Assert.Contains(@"Eve\n999\tvictim@example.com\tBoss\tGrade9\t1000000\t2030-01-01\r\u{2028}\u{202E}\\x", table[2]);

        // JSON has its own escapes, which the parser undoes, so the name comes back character for
        // character.
        var json = admin.Run(new AdminRequest { Command = "players", Json = true });
        using var document = System.Text.Json.JsonDocument.Parse(json.Output);
        var names = document.RootElement.EnumerateArray().Select(a => a.GetProperty("name").GetString()).ToList();
        Assert.Equal(["Real", forged], names);
        Assert.Equal("eve@example.com", document.RootElement[1].GetProperty("mail").GetString());
    }

    [Theory, SqliteData, MySqlData]
    public void A_new_password_is_stored_in_the_servers_derived_form(string provider)
    {
        using var database = TestDatabase.Create(provider);
        var (db, admin) = Open(database);
        AddCharacter(db, "pw@example.com", "Keyed");

        // The password travels in Secret and not among the arguments.
        Assert.Equal(0, admin.Run(new AdminRequest { Command = "password", Arguments = ["pw@example.com"], Secret = "new-secret" }).ExitCode);
        var stored = (string)db.ExecuteScalar("SELECT password FROM users WHERE mail=@mail", ("@mail", "pw@example.com"))!;
        Assert.StartsWith(PasswordHasher.Scheme, stored);
        Assert.DoesNotContain("new-secret", stored);
        Assert.True(new PasswordHasher(1000).Verify("new-secret", stored).Matches);

        // Each request breaks one rule: a secret that is too short, no secret, and a good secret
        // for an unknown mail.
        Assert.Equal(1, admin.Run(new AdminRequest { Command = "password", Arguments = ["pw@example.com"], Secret = "short" }).ExitCode);
        Assert.Equal(1, admin.Run(new AdminRequest { Command = "password", Arguments = ["pw@example.com"] }).ExitCode);
        Assert.Equal(1, admin.Run(new AdminRequest { Command = "password", Arguments = ["none@example.com"], Secret = "new-secret" }).ExitCode);
        // The stored text is compared whole, so a refused request must leave it exactly as it was.
        Assert.Equal(stored, db.ExecuteScalar("SELECT password FROM users WHERE mail=@mail", ("@mail", "pw@example.com")));
    }

    /// <summary>
    /// In order: an unknown command, a missing mail, a missing level, an unknown announce action,
    /// and an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("drop", new string[0])]
    [InlineData("ban", new string[0])]
    [InlineData("vip", new[] { "OnlyOne" })]
    [InlineData("announce", new[] { "publish", "1" })]
    [InlineData("announce", new[] { "activate", "first" })]
    public void A_malformed_command_is_an_error_that_changes_nothing(string command, string[] arguments)
    {
        using var database = TestDatabase.Create(Storage.DatabaseSettings.SqliteProvider);
        var (_, admin) = Open(database);

        var reply = admin.Run(new AdminRequest { Command = command, Arguments = arguments });

        Assert.Equal(1, reply.ExitCode);
        Assert.NotEmpty(reply.Output);
    }

    [Fact]
    public void The_request_text_never_holds_the_password()
    {
        // ToString is what a log line or a message would print of a request, so the secret must
        // not show in it.
        var request = new AdminRequest { Command = "password", Arguments = ["pw@example.com"], Secret = "hunter22" };
        Assert.DoesNotContain("hunter22", request.ToString());
    }

    /// <summary>
    /// Sets only the columns named here and leaves the others to the defaults of the schema. The
    /// values are bound, so a name with quotes or control characters is stored unchanged. The other
    /// test classes of this folder use it too.
    /// </summary>
    internal static void AddCharacter(Storage.Database db, string mail, string name) =>
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName) VALUES (@mail, @password, @created, @name)",
            ("@mail", mail), ("@password", ""), ("@created", DateText.Write(Clock.ServerTime)), ("@name", name));

    /// <summary>
    /// The database stays usable only as long as the caller's TestDatabase, which must therefore
    /// outlive both results. No hooks are passed, since no server is running that could react to a
    /// change.
    /// </summary>
    private static (Storage.Database db, AdminCommands admin) Open(TestDatabase database)
    {
        var db = database.Open();
        return (db, new AdminCommands(db, OperationsContent.Create(), Clock, new PasswordHasher(1000), hooks: null, NullLogger.Instance));
    }

    private static AdminRequest Request(string command, params string[] arguments) => new() { Command = command, Arguments = arguments };

    /// <summary>
    /// Looks at the character "Patron" only. The level is stored as the stable hash of its name.
    /// The time left may be up to a minute below the expected value, never above it: for 7 days, 6
    /// days 23:59 up to 7 days passes.
    /// </summary>
    private static void AssertVip(Storage.Database db, ScriptableVIP level, TimeSpan left)
    {
        var row = db.ExecuteReader("SELECT VIP, vipTimeEnd FROM users WHERE charName=@name", ("@name", "Patron")).Single();
        Assert.Equal(level.name.GetStableHashCode(), row[0]);
        Assert.InRange(DateText.Read((string)row[1]) - Clock.ServerTime, left - TimeSpan.FromMinutes(1), left);
    }
}
