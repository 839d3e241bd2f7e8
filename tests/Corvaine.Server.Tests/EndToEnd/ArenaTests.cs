/*
 * Plays arena fights between real clients on a running test server and compares the replies, the
 * players in memory and the stored rows. Most tests take a server, a second database handle and an
 * attacker with fixed balances from Start, add a target, and raise one side's intelligence where
 * the winner matters. The expected figures follow from those balances: a fight costs the attacker
 * 10 health, and a win moves 15 crime points and 250 money. Rows are read only after a later step
 * of the server has run, because the reply precedes the saves. The last test builds its own server
 * because it needs a clock it can move.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Arena attacks over a real connection against a logged-in target and against one loaded from the database, on both providers.</summary>
/// <remarks>
/// The fight is made one-sided through intelligence: a side a million times cleverer scores millions against the
/// other's floor of 1, so the seeded roll decides it the expected way.
/// </remarks>
public sealed class ArenaTests
{
    /// <summary>
    /// Squaring this for a target gives 1e12, which still fits a float and is again a million times
    /// the attacker's value.
    /// </summary>
    private const float Genius = 1_000_000f;

    /// <summary>
    /// The caller owns all three results and must dispose them. The tests declare the server first,
    /// so that it is disposed last, after the client and the database handle.
    /// </summary>
    private static async Task<(TestServer server, Corvaine.GameServer.Storage.Database db, TestClient attacker)> Start(string provider)
    {
        var server = await TestServer.StartAsync(provider);
        var db = server.Database.Open();
        var attacker = await server.ConnectAsync();
        await attacker.RegisterWithNameAsync("attacker@example.com", "Attacker");
        // Every expected figure starts from these balances: after one win 40 + 15 = 55 crime
        // points and 10 + 250 = 260 money.
        await server.OnPlayer("Attacker", p => { p.SetCrimePointsMoney(40, 10); return 0; });
        return (server, db, attacker);
    }

    // The reply goes out before the saves and the mail; the request is handled in one step of the loop, so once a
    // later step has run, everything the attack stores is stored.
    private static Task<int> Settled(TestServer server) => server.OnLoop(_ => 0);

    /// <summary>
    /// The expected arrays follow this column order: crime points, money, arena kills, arena
    /// deaths, health. Single makes the test fail when the name has no row or more than one.
    /// </summary>
    private static object[] Row(Corvaine.GameServer.Storage.Database db, string name) =>
        db.ExecuteReader("SELECT crimePoints, money, totalArenaKill, totalArenaDeath, curHealth FROM users WHERE charName=@name", ("@name", name)).Single();

    /// <summary>
    /// Fills neither the id nor the getter of the mails, so a test that compares ids has to query
    /// them itself.
    /// </summary>
    private static List<Mail> Mails(Corvaine.GameServer.Storage.Database db, string getter) =>
        db.ExecuteReader("SELECT sender, subject, message, deleted FROM mails WHERE getter=@getter", ("@getter", getter))
            .Select(r => new Mail { sender = (string)r[0], subject = (string)r[1], message = (string)r[2], deleted = (int)r[3] != 0 }).ToList();

    [Theory, SqliteData, MySqlData]
    public async Task A_win_over_a_logged_in_target_changes_it_in_place_and_tells_it_at_once(string provider)
    {
        var (server, db, attacker) = await Start(provider);
        await using var _ = server;
        using var __ = db;
        using var ___ = attacker;
        using var target = await server.ConnectAsync();
        await target.RegisterWithNameAsync("target@example.com", "Target");
        await server.OnPlayer("Target", p => { p.SetCrimePointsMoney(100, 1003); return 0; });
        await server.OnPlayer("Attacker", p => p._intelligence = Genius);

        var reply = await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, "Target", NetMessageTypes.ArenaAttackSucceed);

        // Apart from the enemy's name, the reply carries the attacker's own figures: 95 - 10 = 85
        // health, 10 + 250 = 260 money and 40 + 15 = 55 crime points.
        var result = WireJson.Read<ArenaAttackDatas>(reply.message);
        Assert.Equal(("Target", 85, 260, 55), (result.enemyName, result.curHealth, result.curMoney, result.curCrimePoints));
        var cooldownEnd = TimeText.Read(result.lastArenaAttackTime);
        // Despite its name, lastArenaAttackTime holds the end of the cooldown, 300 seconds after
        // the attack. The lower bound leaves five seconds for the test to get here.
        Assert.InRange((cooldownEnd - server.GameManager.ServerTime).TotalSeconds, 295, 300);
        // The target's money arrives before its mails, so the two are awaited in that order: 1003
        // - 250 = 753, where 250 equals a quarter of 1003 rounded down.
        Assert.Equal("753", (await target.ExpectAsync(NetMessageTypes.SyncMoney)).message);
        var mail = Assert.Single(WireJson.Read<List<Mail>>((await target.ExpectAsync(NetMessageTypes.SyncMails)).message));
        Assert.Equal(("{system}", "Target", "{arena}", "Attacker {killedyouinarena} - 250"), (mail.sender, mail.getter, mail.subject, mail.message));

        // The logged-in player and the stored row must agree. If only the row had changed, a later
        // save of the player could write the old figures back.
        Assert.Equal((85, 753, 1), await server.OnPlayer("Target", p => (p.crimePoints, p.money, p.totalArenaDeath)));
        Assert.Equal([85, 753, 0, 1, 95], Row(db, "Target"));
        Assert.Equal([55, 260, 1, 0, 85], Row(db, "Attacker"));
        Assert.Single(Mails(db, "Target"));
    }

    [Theory, SqliteData, MySqlData]
    public async Task An_offline_target_is_fought_as_a_copy_that_is_only_saved(string provider)
    {
        var (server, db, attacker) = await Start(provider);
        await using var _ = server;
        using var __ = db;
        using var ___ = attacker;
        // Leaving this block closes the target's connection, which is what makes it an offline
        // target with 100 crime points and 1003 money.
        using (var target = await server.ConnectAsync())
        {
            await target.RegisterWithNameAsync("target@example.com", "Target");
            await server.OnPlayer("Target", p => { p.SetCrimePointsMoney(100, 1003); return 0; });
        }
        // The logout is handled after the client has closed. Without this wait the attack could
        // still meet the logged-in player and test the wrong path.
        await server.WaitUntil(s => s.players.Values.All(p => p.charName != "Target"), "the target has logged out");
        await server.OnPlayer("Attacker", p => p._intelligence = Genius);

        var won = await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, "Target", NetMessageTypes.ArenaAttackSucceed);
        await Settled(server);

        Assert.Equal(260, WireJson.Read<ArenaAttackDatas>(won.message).curMoney);
        Assert.Equal([85, 753, 0, 1, 95], Row(db, "Target"));
        var mail = Assert.Single(Mails(db, "Target"));
        Assert.Equal(("{system}", "{arena}", "Attacker {killedyouinarena} - 250", false), (mail.sender, mail.subject, mail.message, mail.deleted));
        // Loading the target for the fight must not leave it among the logged-in players.
        Assert.Equal(["Attacker"], await server.OnLoop(s => s.players.Values.Select(p => p.charName).ToList()));

        // The target, far cleverer now, wins the next fight: crime points go back, no money moves.
        db.ExecuteNonQuery("UPDATE users SET intelligence=@i WHERE charName=@name", ("@i", Genius * Genius), ("@name", "Target"));
        // Moves the end of the cooldown one second into the past; otherwise the second attack
        // would be refused before any fight.
        await server.OnPlayer("Attacker", p => p.lastArenaAttackTime = server.GameManager.ServerTime.AddSeconds(-1));

        var lost = await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, "Target", NetMessageTypes.ArenaAttackFailed);
        await Settled(server);

        // The loss takes back the 15 crime points won before, 55 - 15 = 40, and leaves the money
        // at 260.
        Assert.Equal((40, 260), (WireJson.Read<ArenaAttackDatas>(lost.message).curCrimePoints, WireJson.Read<ArenaAttackDatas>(lost.message).curMoney));
        // The target regains its points, 85 + 15 = 100, and now has one kill and one death. Its
        // health stays at 95, while the attacker pays another 10 for attacking and falls to 75.
        Assert.Equal([100, 753, 1, 1, 95], Row(db, "Target"));
        Assert.Equal([40, 260, 1, 1, 75], Row(db, "Attacker"));
        Assert.Equal("Attacker {istriedtokillyouinarena}", Mails(db, "Target")[1].message);
    }

    [Theory, SqliteData, MySqlData]
    public async Task Names_that_nobody_holds_are_refused_and_the_connection_goes_on(string provider)
    {
        var (server, db, attacker) = await Start(provider);
        await using var _ = server;
        using var __ = db;
        using var ___ = attacker;
        // A logged-in player who has not chosen a name, there to be matched by mistake if the
        // lookup does not rule such players out.
        using var unnamed = await server.ConnectAsync();
        await unnamed.RegisterAsync("unnamed@example.com");

        // "attacker" is the attacker's own name in another case, so a lookup that ignores case
        // would find a player. The quoted entry would match rows if the name were pasted into the
        // SQL text.
        foreach (var name in new[] { "Nobody", "", "attacker", new string('x', 300), "x' OR '1'='1" })
        {
            Assert.Equal("PlayerNotFound", (await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, name, NetMessageTypes.TryArenaAttackFailed)).message);
        }
        // A request with no message at all gets the same refusal, and the connection still answers
        // after the five before it.
        attacker.Send(NetMessageTypes.ArenaAttackRequest, null);
        Assert.Equal("PlayerNotFound", (await attacker.ExpectAsync(NetMessageTypes.TryArenaAttackFailed)).message);

        // A refused attack spends nothing, and the player without a name was not taken for "".
        Assert.Equal((95, 40), await server.OnPlayer("Attacker", p => (p.curHealth, p.crimePoints)));
        Assert.Equal((0, 0), await server.OnPlayer("", p => (p.totalArenaKill, p.totalArenaDeath)));
        Assert.Empty(Mails(db, "Nobody"));
    }

    /// <summary>
    /// A length check on string.Length would count 260 for this name, so a limit meant for the
    /// column's characters could wrongly refuse a name the table holds.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_name_of_many_characters_outside_the_basic_plane_is_found(string provider)
    {
        // 130 characters fit the name column, but they are 260 UTF-16 units.
        string name = string.Concat(Enumerable.Repeat("\U0001F600", 130));
        var (server, db, attacker) = await Start(provider);
        await using var _ = server;
        using var __ = db;
        using var ___ = attacker;
        using var target = await server.ConnectAsync();
        await target.RegisterWithNameAsync("target@example.com", name);
        await server.OnPlayer("Attacker", p => p._intelligence = Genius);

        var reply = await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, name, NetMessageTypes.ArenaAttackSucceed);

        Assert.Equal(name, WireJson.Read<ArenaAttackDatas>(reply.message).enemyName);
    }

    [Theory, SqliteData, MySqlData]
    public async Task The_cooldown_refuses_a_second_attack_at_once(string provider)
    {
        var (server, db, attacker) = await Start(provider);
        await using var _ = server;
        using var __ = db;
        using var ___ = attacker;
        using var target = await server.ConnectAsync();
        await target.RegisterWithNameAsync("target@example.com", "Target");

        attacker.Send(NetMessageTypes.ArenaAttackRequest, "Target");
        var first = await attacker.NextAsync();
        // Neither side's intelligence is raised here, so either may win; the cooldown has to start
        // after both outcomes.
        Assert.Contains(first.netMessageType, new[] { NetMessageTypes.ArenaAttackSucceed, NetMessageTypes.ArenaAttackFailed });
        Assert.Equal("Needtowaitforarena", (await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, "Target", NetMessageTypes.TryArenaAttackFailed)).message);
    }

    /// <summary>
    /// If the server counted mail ids on its own, the foreign row would shift them. With ids 1, 2
    /// and 3 for arena, gift and arena, the receiver must be shown 1 and 3, not 1 and 2.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_mail_row_written_by_another_writer_between_two_arena_mails_takes_no_id_of_theirs(string provider)
    {
        var (server, db, attacker) = await Start(provider);
        await using var _ = server;
        using var __ = db;
        using var ___ = attacker;
        using var target = await server.ConnectAsync();
        await target.RegisterWithNameAsync("target@example.com", "Target");
        await server.OnPlayer("Attacker", p => p._intelligence = Genius);

        await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, "Target", NetMessageTypes.ArenaAttackSucceed);
        await target.ExpectAsync(NetMessageTypes.SyncMoney);
        var first = Assert.Single(WireJson.Read<List<Mail>>((await target.ExpectAsync(NetMessageTypes.SyncMails)).message));
        // Another writer adds a mail with an attachment, as an operator does, while the server runs.
        db.ExecuteNonQuery("INSERT INTO mails (sender, getter, subject, message, items, deleted) VALUES ('{system}', 'Target', 'gift', 'for you', '', 0)");
        await server.OnPlayer("Attacker", p => p.lastArenaAttackTime = server.GameManager.ServerTime.AddSeconds(-1));
        await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, "Target", NetMessageTypes.ArenaAttackSucceed);
        await target.ExpectAsync(NetMessageTypes.SyncMoney);
        var listed = WireJson.Read<List<Mail>>((await target.ExpectAsync(NetMessageTypes.SyncMails)).message);
        await Settled(server);

        // The id is converted rather than cast because the providers may return different integer
        // types.
        var rows = db.ExecuteReader("SELECT id, subject FROM mails WHERE getter='Target' ORDER BY id")
            .Select(r => (Convert.ToInt32(r[0], System.Globalization.CultureInfo.InvariantCulture), (string)r[1])).ToList();
        Assert.Equal(["{arena}", "gift", "{arena}"], rows.Select(r => r.Item2));
        // Each mail the receiver was shown carries the id of its own row.
        Assert.Equal(rows[0].Item1, first.id);
        // The gift was written straight to the table, so the running server does not list it: two
        // mails are shown although three rows exist.
        Assert.Equal([rows[0].Item1, rows[2].Item1], listed.Select(m => m.id));
        Assert.Equal([rows[0].Item1, rows[2].Item1], await server.OnPlayer("Target", p => p.mails.Select(m => m.id).ToList()));
        Assert.DoesNotContain(server.Log.Lines, l => l.Text.Contains("failed and is left out", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs on one provider only, since the trigger below is written in SQLite's syntax.
    /// </summary>
    [Fact]
    public async Task An_attack_on_a_player_whose_save_is_pending_is_not_undone_by_the_retried_save()
    {
        var time = TestServer.FakeClock();
        await using var server = await TestServer.StartAsync(time: time);
        using var db = server.Database.Open();
        using var attacker = await server.ConnectAsync();
        await attacker.RegisterWithNameAsync("attacker@example.com", "Attacker");
        await server.OnPlayer("Attacker", p => p._intelligence = Genius);
        using (var target = await server.ConnectAsync())
        {
            await target.RegisterWithNameAsync("target@example.com", "Target");
            await server.OnPlayer("Target", p => { p.SetCrimePointsMoney(100, 1003); return 0; });
            // Created while the target is still logged in, so that the save at its logout, when
            // this block ends, is the one that fails. It fires only on updates that set strength.
            db.ExecuteNonQuery("CREATE TRIGGER fail_save BEFORE UPDATE OF strength ON users BEGIN SELECT RAISE(ABORT, 'storage unavailable'); END");
        }
        await server.WaitUntil(s => s.UnsavedPlayers.Count == 1, "the target's save failed and is kept");
        // Dropped before the attack, so that the retry can succeed once the clock moves.
        db.ExecuteNonQuery("DROP TRIGGER fail_save");

        await attacker.RequestAsync(NetMessageTypes.ArenaAttackRequest, "Target", NetMessageTypes.ArenaAttackSucceed);
        // The retry waits for the server's clock, so nothing is retried until the test moves it.
        time.Advance(TimeSpan.FromSeconds(30));
        await server.WaitUntil(s => s.UnsavedPlayers.Count == 0, "the retry saved the target");

        // 753 is 1003 - 250, so the fight must have used the figures of the pending save, and the
        // retry must have stored the fight's result instead of the old 100 and 1003.
        Assert.Equal([85, 753, 0, 1, 95], Row(db, "Target"));
    }
}
