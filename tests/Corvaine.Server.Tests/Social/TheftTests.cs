/*
 * Drives StealMoneyRequest from a thief's client and checks each trace it leaves: the reply, the
 * frames the victim receives, the stored money, the mails, the counters and the log. Chance is
 * removed by ScriptedRoll, which the server gets as its random source: with equal players a
 * fraction of 0 lets the thief win and 1 lets it lose. Money is set on the loop through SetMoney
 * and read from the users row through Money, so a test sees what was stored. Offline cases wait
 * until the victim has left the player table before the thief acts.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>Stealing money from online and offline victims over TCP: the roll's two outcomes, the cooldown, the refusals and the mails.</summary>
public sealed class TheftTests
{
    /// <summary>
    /// The three percentages are chosen for the rounding of a 900 second cooldown: 20 leaves 720
    /// exactly, 12.5 leaves 787.5, which must become 787, and 60 must leave 360.
    /// </summary>
    private static readonly ScriptableVIP Twenty = new() { name = "TwentyVIP", vipDay = 1, stealMoneyAttackTimeDecreaser = 20 };
    private static readonly ScriptableVIP TwelveAndAHalf = new() { name = "TwelveVIP", vipDay = 1, stealMoneyAttackTimeDecreaser = 12.5f };
    // 1 - 0.6 in single precision lies below 0.4: a cooldown built on it would floor to 359.
    private static readonly ScriptableVIP Sixty = new() { name = "SixtyVIP", vipDay = 1, stealMoneyAttackTimeDecreaser = 60 };

    /// <summary>
    /// The VIP levels have to be part of the server's content, because the tests fetch them from it
    /// by the stable hash of their names.
    /// </summary>
    private static ContentSet Content() => new(
        items: [TestContent.Bread],
        vips: [TestContent.Gold, Twenty, TwelveAndAHalf, Sixty]);

    [Theory, SqliteData, MySqlData]
    public async Task A_successful_theft_from_an_online_victim_takes_half_and_tells_both_at_once(string provider)
    {
        var roll = new ScriptedRoll { Fraction = 0 };
        await using var server = await TestServer.StartAsync(provider, random: roll, content: Content());
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await SetMoney(server, "Ann", 10);
        // An odd sum shows the rounding: half of 7 is taken as 3, so Ann ends at 13 and Bob at 4.
        await SetMoney(server, "Bob", 7);

        // The server runs on the system clock here. The times before and after the request bracket
        // the unknown moment at which the loop handled it.
        var before = TimeProvider.System.GetUtcNow().UtcDateTime;
        var reply = await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneySucceed);
        var after = TimeProvider.System.GetUtcNow().UtcDateTime;
        var datas = WireJson.Read<StealMoneyDatas>(reply.message);
        Assert.Equal(("Bob", 13), (datas.enemyName, datas.curMoney));
        AssertCooldown(TimeText.Read(datas.lastStealMoneyTime), before, after, 900);

        // Bob's frames are read in the order they are sent: first the new sum, then the whole mail
        // list.
        Assert.Equal("4", (await bob.ExpectAsync(NetMessageTypes.SyncMoney)).message);
        var mails = WireJson.Read<List<Mail>>((await bob.ExpectAsync(NetMessageTypes.SyncMails)).message);
        var mail = Assert.Single(mails);
        Assert.Equal(("{system}", "Bob", "{stealMoney}", "Ann {isstolemoneyfromyou} - 3"), (mail.sender, mail.getter, mail.subject, mail.message));
        Assert.Null(mail.items);
        Assert.False(mail.deleted);
        // A positive id shows that the list sent to an online victim carries the id of the stored
        // row, which Bob needs to refer to the mail.
        Assert.True(mail.id > 0);
        Assert.Equal((13, 4), (Money(db, "Ann"), Money(db, "Bob")));
        Assert.Equal(1, await server.OnLoop(s => s.Counters.totalPvPSucceed));
        Assert.Contains(server.Log.Lines, l => l.Rendered.StartsWith("Player Win", StringComparison.Ordinal) && l.Level == Microsoft.Extensions.Logging.LogLevel.Error);
        // The roll's seven numbers: equal players, no crime points, so both scores are 1 and the roll is at its low end.
        Assert.Contains(server.Log.Lines, l => l.Rendered.StartsWith("1 1 1 1 1 1 0 ", StringComparison.Ordinal));

        // The first theft started the cooldown, so the same request is now refused. Bob must hear
        // nothing of a refused attempt.
        var again = await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.TryStealMoneyFailed);
        Assert.Equal("Needtowaitforstealmoney", again.message);
        await bob.ExpectNothingAsync();
    }

    /// <summary>
    /// Both cases must store the same result. The online victim also has to be told, while for the
    /// offline one only the row and the mail exist.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_thief_near_the_ceiling_takes_only_what_it_can_hold_and_the_mail_says_so(bool victimOnline)
    {
        var roll = new ScriptedRoll { Fraction = 0 };
        await using var server = await TestServer.StartAsync(random: roll, content: Content());
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        // Not a using declaration, because the offline case closes Bob's client in the middle of
        // the test and the online case at its end.
        var bob = await server.JoinAsync("Bob");
        await SetMoney(server, "Bob", 4000);
        if (!victimOnline)
        {
            bob.Dispose();
            await server.WaitUntil(s => s.players.Count == 1, "Bob is gone");
        }
        // Half of 4000 would be 2000, but Ann has room for only 10 more. She ends at int.MaxValue
        // without overflow and Bob loses just those 10, so no money disappears.
        await SetMoney(server, "Ann", int.MaxValue - 10);

        var reply = await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneySucceed);

        Assert.Equal(int.MaxValue, WireJson.Read<StealMoneyDatas>(reply.message).curMoney);
        Assert.Equal((int.MaxValue, 3990), (Money(db, "Ann"), Money(db, "Bob")));
        Assert.Equal("Ann {isstolemoneyfromyou} - 10",
            db.ExecuteScalar("SELECT message FROM mails WHERE getter=@g", ("@g", "Bob")));
        if (victimOnline)
        {
            Assert.Equal("3990", (await bob.ExpectAsync(NetMessageTypes.SyncMoney)).message);
            var mail = Assert.Single(WireJson.Read<List<Mail>>((await bob.ExpectAsync(NetMessageTypes.SyncMails)).message));
            Assert.Equal("Ann {isstolemoneyfromyou} - 10", mail.message);
            bob.Dispose();
        }
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_failed_theft_from_an_offline_victim_changes_no_money_and_mails_the_victim(string provider)
    {
        // With equal players both scores are 1. The roll then lands on the high end, above the
        // thief's score, and the victim wins.
        var roll = new ScriptedRoll { Fraction = 1 };
        await using var server = await TestServer.StartAsync(provider, random: roll, content: Content());
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using (var bob = await server.JoinAsync("Bob"))
        {
            // Set while Bob is still online, because SetMoney needs the player on the loop.
            await SetMoney(server, "Bob", 500);
        }
        await server.WaitUntil(s => s.players.Count == 1, "Bob is gone");
        await SetMoney(server, "Ann", 10);

        var reply = await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneyFailed);
        // A failed theft answers with empty text: there is no new sum to report, and the cooldown
        // is visible only in the player's state.
        Assert.Equal("", reply.message);
        Assert.Equal((10, 500), (Money(db, "Ann"), Money(db, "Bob")));
        Assert.Equal(1, await server.OnLoop(s => s.Counters.totalPvPFailed));
        Assert.Contains(server.Log.Lines, l => l.Rendered.StartsWith("Enemy Win", StringComparison.Ordinal));
        // Losing costs the full cooldown too. The bound is 890 and not 900 to leave ten seconds
        // for the steps since the request.
        Assert.True(await server.OnPlayer("Ann", p => p.lastStealMoneyTime > p.gameManager.ServerTime.AddSeconds(890)));

        var (bobAgain, snapshot, _) = await server.LoginAsync("Bob");
        using (bobAgain)
        {
            var mail = Assert.Single(WireJson.Read<List<Mail>>(snapshot.mails));
            Assert.Equal(("{stealMoney}", "Ann {istriedtostealmoneybutyoucatchhim}"), (mail.subject, mail.message));
            // The snapshot at login has to agree with the row: the failed attempt took nothing.
            Assert.Equal(500, snapshot.money);
        }
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_successful_theft_from_an_offline_victim_is_stored_and_found_at_login(string provider)
    {
        await using var server = await TestServer.StartAsync(provider, random: new ScriptedRoll { Fraction = 0 }, content: Content());
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using (await server.JoinAsync("Bob"))
        {
            await SetMoney(server, "Bob", 7);
        }
        await server.WaitUntil(s => s.players.Count == 1, "Bob is gone");
        await SetMoney(server, "Ann", 10);

        var reply = await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneySucceed);
        Assert.Equal(13, WireJson.Read<StealMoneyDatas>(reply.message).curMoney);
        // Bob has no player object on the loop now, so his share is taken from the stored row
        // itself.
        Assert.Equal((13, 4), (Money(db, "Ann"), Money(db, "Bob")));

        // One coin halves to nothing, and the theft still counts as a success.
        db.ExecuteNonQuery("UPDATE users SET money=1 WHERE charName='Bob'");
        // A cooldown that ends exactly now is over. Setting it to the current time lets the second
        // theft follow without a wait of 900 seconds.
        await server.OnPlayer("Ann", p => p.lastStealMoneyTime = p.gameManager.ServerTime);
        reply = await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneySucceed);
        Assert.Equal(13, WireJson.Read<StealMoneyDatas>(reply.message).curMoney);
        // 1 halves to 0, so both sums stay as they were, while the counter still rises to 2 and
        // Bob gets a second mail.
        Assert.Equal((13, 1), (Money(db, "Ann"), Money(db, "Bob")));
        Assert.Equal(2, await server.OnLoop(s => s.Counters.totalPvPSucceed));

        var (bobAgain, snapshot, _) = await server.LoginAsync("Bob");
        using (bobAgain)
        {
            // The login list holds the older mail first, and the theft of nothing names the sum 0.
            Assert.Equal(["Ann {isstolemoneyfromyou} - 3", "Ann {isstolemoneyfromyou} - 0"], WireJson.Read<List<Mail>>(snapshot.mails).Select(m => m.message));
            Assert.Equal(1, snapshot.money);
        }
    }

    /// <summary>
    /// Both rolls lie around the border: the range is 20 + 5 = 25, so 0.8 rolls exactly 20 and
    /// wins, while 0.81 rolls 20.25 and loses.
    /// </summary>
    [Theory]
    [InlineData(0.8f, NetMessageTypes.StealMoneySucceed)]
    [InlineData(0.81f, NetMessageTypes.StealMoneyFailed)]
    public async Task Twice_the_intelligence_gives_four_fifths_and_a_roll_equal_to_the_thief_score_wins(float fraction, NetMessageTypes outcome)
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = fraction }, content: Content());
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        // Equal crime points of 10 scale both scores alike. Only the intelligence separates the
        // two players, giving the factors 2 and 0.5 that begin the log line.
        await server.OnPlayer("Ann", p => { p._intelligence = 1; p.SetCrimePoints(10); return 0; });
        await server.OnPlayer("Bob", p => { p.SetCrimePoints(10); return 0; });

        await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", outcome);

        // T = 2 x 10, V = 0.5 x 10: the thief wins four times in five, up to and including a roll of 20.
        string roll = (fraction * 25f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The trailing space ends the roll's number, so that 20 cannot match a longer text such as
        // 20.25.
        Assert.Contains(server.Log.Lines, l => l.Rendered.StartsWith("2 0.5 1 1 20 5 " + roll + " ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failed_theft_from_an_online_victim_syncs_only_its_mails()
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = 1 }, content: Content());
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await SetMoney(server, "Bob", 50);

        await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneyFailed);
        // The mail list is the first frame read from Bob. A money sync sent ahead of it would show
        // up here.
        var mails = WireJson.Read<List<Mail>>((await bob.ExpectAsync(NetMessageTypes.SyncMails)).message);
        Assert.Equal("Ann {istriedtostealmoneybutyoucatchhim}", Assert.Single(mails).message);
        Assert.Equal(50, await server.OnPlayer("Bob", p => p.money));
    }

    /// <summary>
    /// The expected values are 900 x 0.8 = 720, 900 x 0.875 = 787.5 cut to 787, and 900 x 0.4 =
    /// 360. Without a VIP level the full 900 seconds stay.
    /// </summary>
    [Theory]
    [InlineData(null, 900)]
    [InlineData("TwentyVIP", 720)]
    [InlineData("TwelveVIP", 787)]
    [InlineData("SixtyVIP", 360)]
    public async Task The_cooldown_is_cut_by_the_VIP_percentage_and_rounded_down(string? vip, int seconds)
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = 1 }, content: Content());
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await server.OnPlayer("Ann", p =>
        {
            if (vip is not null)
            {
                // The level runs for another hour, so it is surely active when the request
                // arrives.
                p.vip = new VIP(p.content.VIPs.Get(vip.GetStableHashCode()), p.gameManager.ServerTime.AddHours(1));
            }
            return 0;
        });

        var before = TimeProvider.System.GetUtcNow().UtcDateTime;
        // The losing roll is enough, since a failed theft starts the same cooldown as a successful
        // one.
        await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneyFailed);
        var after = TimeProvider.System.GetUtcNow().UtcDateTime;
        AssertCooldown(await server.OnPlayer("Ann", p => p.lastStealMoneyTime), before, after, seconds);
    }

    [Fact]
    public async Task A_VIP_level_that_ended_a_second_ago_cuts_no_cooldown()
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = 1 }, content: Content());
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");

        // Ended and request in one step on the loop, so no frame update clears the level in between.
        var (now, end) = await server.OnLoop(s =>
        {
            var thief = s.players.Values.Single(p => p.charName == "Ann");
            var time = s.GameManager.ServerTime;
            thief.vip = new VIP(thief.content.VIPs.Get("TwentyVIP".GetStableHashCode()), time.AddSeconds(-1));
            // StealMoney is called directly, without a request over TCP. The cooldown is read in
            // the same step, so it must be set by the time the call returns.
            s.StealMoney(thief, "Bob");
            return (time, thief.lastStealMoneyTime);
        });
        // The server reads its own time a little after the test did, so the end may lie slightly
        // past 900 seconds. A cut by the ended level would give 720.
        Assert.InRange((end - now).TotalSeconds, 900, 901);
    }

    [Fact]
    public async Task Refusals_come_in_order_jail_then_cooldown_then_the_name_and_change_nothing()
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = 0 }, content: Content());
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await SetMoney(server, "Bob", 100);

        await server.OnPlayer("Ann", p =>
        {
            // Both refusals apply at once, so the answer shows which is checked first: jail.
            p.jailFinishTime = p.gameManager.ServerTime.AddMinutes(5);
            p.lastStealMoneyTime = p.gameManager.ServerTime.AddMinutes(5);
            return 0;
        });
        Assert.Equal("Jailed", (await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.TryStealMoneyFailed)).message);
        await server.OnPlayer("Ann", p => p.jailFinishTime = DateTime.MinValue);
        // One second left still refuses.
        await server.OnPlayer("Ann", p => p.lastStealMoneyTime = p.gameManager.ServerTime.AddSeconds(1));
        // The name is unknown as well, yet the cooldown is what gets reported. Names are therefore
        // looked up only after the cooldown has passed.
        Assert.Equal("Needtowaitforstealmoney", (await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Nobody", NetMessageTypes.TryStealMoneyFailed)).message);
        var ended = await server.OnPlayer("Ann", p => p.lastStealMoneyTime = p.gameManager.ServerTime);
        // Names match exactly: bob is not Bob, the empty text is nobody, and text with SQL in it
        // is looked up as a name like any other.
        foreach (var name in new[] { "Nobody", "bob", "", "' OR 1=1 --" })
        {
            Assert.Equal("PlayerNotFound", (await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, name, NetMessageTypes.TryStealMoneyFailed)).message);
        }
        // An unknown name starts no cooldown. That is also why the four requests above could
        // follow each other without a reset.
        Assert.Equal(ended, await server.OnPlayer("Ann", p => p.lastStealMoneyTime));
        Assert.Equal(0L, Convert.ToInt64(db.ExecuteScalar("SELECT COUNT(*) FROM mails"), System.Globalization.CultureInfo.InvariantCulture));
        await bob.ExpectNothingAsync();
        Assert.Equal(100, Money(db, "Bob"));
    }

    [Fact]
    public async Task The_empty_name_finds_no_victim_even_beside_a_player_without_a_character_name()
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = 0 }, content: Content());
        using var ann = await server.JoinAsync("Ann");
        using var unnamed = await server.ConnectAsync();
        // This player is online but has not chosen a character name, so a lookup that treats a
        // missing name as empty text would pick it as the victim.
        await unnamed.RegisterAsync("unnamed@example.com");

        Assert.Equal("PlayerNotFound", (await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "", NetMessageTypes.TryStealMoneyFailed)).message);
        await unnamed.ExpectNothingAsync();
        // Neither counter moved, so the request was refused before any roll was counted.
        Assert.Equal(0L, await server.OnLoop(s => Convert.ToInt64(s.Counters.totalPvPSucceed + s.Counters.totalPvPFailed)));
    }

    [Fact]
    public async Task A_thief_naming_itself_keeps_its_money_and_gets_the_mail()
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = 0 }, content: Content());
        using var ann = await server.JoinAsync("Ann");
        await SetMoney(server, "Ann", 9);

        // Sent without waiting for the reply, because Ann is thief and victim in one and the
        // victim's frames reach her before the thief's reply.
        ann.Send(NetMessageTypes.StealMoneyRequest, "Ann");
        Assert.Equal("9", (await ann.ExpectAsync(NetMessageTypes.SyncMoney)).message);
        var mails = WireJson.Read<List<Mail>>((await ann.ExpectAsync(NetMessageTypes.SyncMails)).message);
        // Half of 9 is 4. It leaves and returns to the same purse, so every reported sum stays 9
        // while the mail still names 4.
        Assert.Equal("Ann {isstolemoneyfromyou} - 4", Assert.Single(mails).message);
        Assert.Equal(9, WireJson.Read<StealMoneyDatas>((await ann.ExpectAsync(NetMessageTypes.StealMoneySucceed)).message).curMoney);
    }

    [Fact]
    public async Task A_theft_from_a_player_whose_save_is_pending_is_not_undone_by_the_retried_save()
    {
        // The fake clock lets the test decide when the failed save is tried again; nothing here
        // waits for real seconds to pass.
        var time = TestServer.FakeClock();
        await using var server = await TestServer.StartAsync(time: time, random: new ScriptedRoll { Fraction = 0 }, content: Content());
        using var db = server.Database.Open();
        using var ann = await server.JoinAsync("Ann");
        using (await server.JoinAsync("Bob"))
        {
            // The trigger below fires only for updates that set the strength column. It has to
            // exist before Bob's client is disposed, because leaving is what causes the full save.
            await SetMoney(server, "Bob", 100);
            // Every full save of Bob fails from here on; the money-only save still works.
            db.ExecuteNonQuery("CREATE TRIGGER fail_save BEFORE UPDATE OF strength ON users WHEN OLD.charName = 'Bob' BEGIN SELECT RAISE(ABORT, 'storage unavailable'); END");
        }
        // Bob is now in between: gone from the players, but with a state in memory that is newer
        // than what his row could take.
        await server.WaitUntil(s => s.UnsavedPlayers.Count == 1, "Bob's save failed and is kept");

        await ann.RequestAsync(NetMessageTypes.StealMoneyRequest, "Bob", NetMessageTypes.StealMoneySucceed);
        // The theft is already done when saving becomes possible again. If the kept state still
        // held 100, the retry would write it over the stolen-from row.
        db.ExecuteNonQuery("DROP TRIGGER fail_save");
        time.Advance(TimeSpan.FromSeconds(30));
        await server.WaitUntil(s => s.UnsavedPlayers.Count == 0, "the retry saved Bob");

        Assert.Equal(50, Money(db, "Bob"));
        // Ann's money was never set, so she stole 50 on top of the 1500 a new player starts with.
        Assert.Equal(1550, Money(db, "Ann"));
    }

    [Theory, SqliteData, MySqlData]
    public async Task Thefts_from_one_offline_victim_that_arrive_together_each_take_from_what_the_last_one_left(string provider)
    {
        await using var server = await TestServer.StartAsync(provider, random: new ScriptedRoll { Fraction = 0 }, content: Content());
        using var db = server.Database.Open();
        using (await server.JoinAsync("Bob"))
        {
            await SetMoney(server, "Bob", 800);
        }
        await server.WaitUntil(s => s.players.Count == 0, "Bob is gone");
        var thieves = new List<TestClient>();
        foreach (var name in new[] { "Ann", "Cid", "Dee" })
        {
            thieves.Add(await server.JoinAsync(name));
            // With an empty purse the sum in each thief's reply is exactly what that thief took.
            await SetMoney(server, name, 0);
        }
        try
        {
            // Sent at once, so that the reads of Bob's row overlap; each theft must still see the ones before it.
            foreach (var thief in thieves)
            {
                thief.Send(NetMessageTypes.StealMoneyRequest, "Bob");
            }
            var taken = new List<int>();
            foreach (var thief in thieves)
            {
                taken.Add(WireJson.Read<StealMoneyDatas>((await thief.ExpectAsync(NetMessageTypes.StealMoneySucceed)).message).curMoney);
            }
            // Which thief comes first is not fixed, so the sums are sorted before comparing.
            // Halving 800 one after the other gives 400, 200 and 100 and leaves 100; thefts that
            // all started from 800 would give 400 three times.
            taken.Sort();
            Assert.Equal([100, 200, 400], taken);
            Assert.Equal(100, Money(db, "Bob"));
            Assert.Equal(3, Convert.ToInt32(db.ExecuteScalar("SELECT COUNT(*) FROM mails WHERE getter='Bob'"), System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            // The clients are held in a list without a using, so they are closed here even when an
            // assertion fails.
            thieves.ForEach(t => t.Dispose());
        }
    }

    [Fact]
    public async Task A_commit_that_failed_is_stored_whole_later_with_the_offline_victims_money_and_one_mail()
    {
        await using var server = await TestServer.StartAsync(random: new ScriptedRoll { Fraction = 0 }, content: Content());
        using var db = server.Database.Open();
        using (await server.JoinAsync("Bob"))
        {
            await SetMoney(server, "Bob", 80);
        }
        await server.WaitUntil(s => s.players.Count == 0, "Bob is gone");
        using var ann = await server.JoinAsync("Ann");
        // Ann's sum has to be set before the lock is taken, since storing anything after that
        // would fail as well.
        await SetMoney(server, "Ann", 10);

        // Another process holds the file's write lock: the theft's commit fails and is tried again until it lets go.
        using var blocker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.Database.Settings.File};Pooling=False");
        // Pooling is off in the connection string, so disposing the blocker really closes it and
        // leaves no open handle on the database file.
        blocker.Open();
        using (var begin = blocker.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without writing anything; a plain
            // BEGIN would wait for the first write.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        ann.Send(NetMessageTypes.StealMoneyRequest, "Bob");
        // Two failures prove that at least one retry ran against the lock, so a statement stored
        // twice or lost between attempts would show below.
        await server.WaitUntil(_ => server.Log.Lines.Count(l => l.Text.StartsWith("Commit ", StringComparison.Ordinal) && l.Text.Contains(" failed", StringComparison.Ordinal)) >= 2,
            "the commit failed twice");
        using (var rollback = blocker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        // The theft took half of 80, so Ann goes from 10 to 50.
        Assert.Equal(50, WireJson.Read<StealMoneyDatas>((await ann.ExpectAsync(NetMessageTypes.StealMoneySucceed)).message).curMoney);
        // Every statement of the failed attempts is stored once: the victim's money, its one mail, the thief's row.
        Assert.Equal((50, 40), (Money(db, "Ann"), Money(db, "Bob")));
        // The whole list is compared, so a second copy of the mail would fail the test.
        Assert.Equal(["Ann {isstolemoneyfromyou} - 40"],
            db.ExecuteReader("SELECT message FROM mails WHERE getter='Bob'").Select(row => (string)row[0]));
    }

    /// <summary>
    /// Runs on the loop, so the player must be online. The returned 0 only satisfies OnPlayer,
    /// which wants a result.
    /// </summary>
    private static Task<int> SetMoney(TestServer server, string name, int money) =>
        server.OnPlayer(name, p => { p.SetMoney(money); return 0; });

    /// <summary>
    /// Reads the row, not the player in memory. The conversion is needed because the providers
    /// return integers in different types; SQLite gives a long.
    /// </summary>
    private static int Money(Corvaine.GameServer.Storage.Database db, string name) =>
        Convert.ToInt32(db.ExecuteScalar("SELECT money FROM users WHERE charName=@n", ("@n", name)), System.Globalization.CultureInfo.InvariantCulture);

    // The end lies whole seconds after the moment the request ran, which lies between before and after; the
    // time text keeps milliseconds only.
    private static void AssertCooldown(DateTime end, DateTime before, DateTime after, int seconds)
    {
        // The extra millisecond below covers the shortened time text: a request at 0.0005 seconds
        // may come back as 0.000, half a millisecond before the lower bound. Nothing lengthens the
        // time, so the upper bound has no such allowance.
        Assert.InRange(end, before.AddSeconds(seconds).AddMilliseconds(-1), after.AddSeconds(seconds));
    }

    /// <summary>Draws every float at a fixed fraction of its range (0 the low end, 1 the high end) and every integer at its low end.</summary>
    private sealed class ScriptedRoll : IRandomSource
    {
        /// <summary>
        /// Volatile because the server's loop reads it on another thread than the test that sets
        /// it.
        /// </summary>
        public volatile float Fraction;

        /// <summary>
        /// An empty or reversed range gives its low end. Otherwise both ends can be reached: from 0
        /// to 25 a fraction of 0.8 gives 20 and a fraction of 1 gives 25.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) =>
            maxInclusive <= minInclusive ? minInclusive : minInclusive + Fraction * (maxInclusive - minInclusive);

        /// <summary>
        /// Fraction has no effect here, so code that draws integers gets the same value in winning
        /// and losing tests.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
    }
}
