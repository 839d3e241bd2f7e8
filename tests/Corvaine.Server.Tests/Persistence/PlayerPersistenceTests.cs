/*
 * Writes accounts as rows, loads them into players and compares what comes back with what was set,
 * on SQLite and MySQL alike. Each test builds a server with NewServer, adds a row with
 * InsertAccount, calls the load and save methods directly without running the frame loop, and
 * looks at the raw stored form through Column. The fixture's databases are shared between tests,
 * so every account needs a mail of its own.
 */
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>Loading and saving players against both providers: defaults of a new row, list columns, date texts and target copies.</summary>
public sealed class PlayerPersistenceTests(DatabaseFixture fixture) : IClassFixture<DatabaseFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// this holds just what one case opened; the fixture's databases outlive it.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
    }

    [Theory, SqliteData, MySqlData]
    public void A_new_account_loads_with_the_defaults_of_a_new_player(string provider)
    {
        var server = NewServer(provider);
        int id = InsertAccount(server, "new-" + provider);
        // Never loaded, this player shows the defaults of a new object, and its creation times are
        // the reference for the date checks below.
        var fresh = NewPlayer(server);
        var loaded = NewPlayer(server);

        Assert.True(server.UserLoad(id, loaded));

        Assert.Equal(id, loaded.playerID);
        Assert.True(loaded.online);
        Assert.Equal("", loaded.charName);
        Assert.Equal(0, loaded.vip.hash);
        // The two players hold separate item objects, so the slots are compared by hash.
        Assert.Equal(fresh.equipments.Select(e => e.hash), loaded.equipments.Select(e => e.hash));
        Assert.Equal(fresh.inventory.Count, loaded.inventory.Count);
        Assert.All(loaded.inventory, slot => Assert.Equal(0, slot.amount));
        Assert.Equal(95, loaded.curHealth);
        Assert.Equal(-1, loaded.lastSucceedStoryNo);
        Assert.Empty(loaded.buffs);
        Assert.Empty(loaded.invitedGuilds);
        // Empty date columns keep the times the new object was created with.
        Assert.InRange(loaded.lastAttackTime, fresh.lastAttackTime.AddSeconds(-5), fresh.lastAttackTime.AddSeconds(5));
        Assert.InRange(loaded.lastEnergyCollected, fresh.lastEnergyCollected.AddSeconds(-5), fresh.lastEnergyCollected.AddSeconds(5));
        // Unlike the two times above, an empty jail time does not stay near the creation time: it
        // reads as the minimum date.
        Assert.Equal(DateTime.MinValue, loaded.jailFinishTime);
    }

    [Theory, SqliteData, MySqlData]
    public void A_saved_player_loads_back_with_its_lists_stats_and_times(string provider)
    {
        var server = NewServer(provider);
        int id = InsertAccount(server, "full-" + provider);
        var player = NewPlayer(server);
        Assert.True(server.UserLoad(id, player));
        // The 750 milliseconds are there to show that the stored text drops them.
        var at = new DateTime(2030, 5, 6, 10, 20, 30, 750);
        player._strength = 12.5f;
        player._intelligence = 1.1f;
        player.crimePoints = 4321;
        player.moneyBank = 77;
        player.totalArenaKill = 3;
        player.invitedGuilds = ["Alpha", "Beta"];
        // Slot 1 is filled and slot 0 left empty, so a save that skipped empty slots would bring
        // the bread back in the wrong place.
        player.inventory[1] = new ScriptableItemAndAmount(TestContent.Bread, 3);
        player.equipments[0] = new Item(TestContent.Knife);
        player.buffs = [new Buff { hash = 99, buffTimeEnd = at }];
        player.lastArenaAttackTime = at;
        player.jailFinishTime = at;
        player.vip = new VIP(TestContent.Gold, at);

        server.UserSave(player);
        // Loading into a second object makes sure that the values come from the row and not from
        // the player just saved.
        var loaded = NewPlayer(server);
        Assert.True(server.UserLoad(id, loaded));

        // 1.1 has no exact binary form, so this equality also requires the float to survive
        // storage unrounded.
        Assert.Equal((12.5f, 1.1f, 4321, 77, 3), (loaded._strength, loaded._intelligence, loaded.crimePoints, loaded.moneyBank, loaded.totalArenaKill));
        Assert.Equal(["Alpha", "Beta"], loaded.invitedGuilds);
        Assert.Equal("[\"Alpha\",\"Beta\"]", Column(server, id, "invitedGuilds"));
        Assert.Equal(0, loaded.inventory[0].amount);
        // Only the hash can identify a stored item; the load must resolve it to the very object
        // the content holds.
        Assert.Same(TestContent.Bread, loaded.inventory[1].item);
        Assert.Equal(3, loaded.inventory[1].amount);
        Assert.Equal(TestContent.Knife.hash, loaded.equipments[0].hash);
        Assert.Equal(99, Assert.Single(loaded.buffs).hash);
        // Date columns lose the fraction of a second.
        var second = new DateTime(2030, 5, 6, 10, 20, 30);
        Assert.Equal(second, loaded.lastArenaAttackTime);
        Assert.Equal(second, loaded.jailFinishTime);
        Assert.Equal("05/06/2030 10:20:30", Column(server, id, "lastArenaAttackTime"));
        Assert.Equal(new VIP(TestContent.Gold, at).hash, loaded.vip.hash);
        Assert.Equal(second, loaded.vip.vipTimeEnd);
    }

    [Theory, SqliteData, MySqlData]
    public void Empty_lists_and_the_default_jail_time_are_stored_in_their_empty_forms(string provider)
    {
        var server = NewServer(provider);
        int id = InsertAccount(server, "empty-" + provider);
        var player = NewPlayer(server);
        Assert.True(server.UserLoad(id, player));

        server.UserSave(player);

        // The empty form depends on the column: these two lists become NULL, while the invited
        // guilds and the dates below become empty text. Both forms must load back as empty.
        Assert.IsType<DBNull>(Column(server, id, "buffs"));
        Assert.IsType<DBNull>(Column(server, id, "realEstates"));
        Assert.Equal("", Column(server, id, "invitedGuilds"));
        Assert.Equal("", Column(server, id, "jailFinishTime"));
        Assert.Equal("", Column(server, id, "vipTimeEnd"));
        var loaded = NewPlayer(server);
        Assert.True(server.UserLoad(id, loaded));
        Assert.Empty(loaded.buffs);
        Assert.Empty(loaded.invitedGuilds);
        Assert.Equal(DateTime.MinValue, loaded.jailFinishTime);
    }

    [Theory, SqliteData, MySqlData]
    public void A_null_in_a_text_column_bad_json_or_an_unknown_hash_fails_the_load(string provider)
    {
        // This test loosens the schema, so it gets a database of its own.
        var own = TestDatabase.Create(provider);
        _owned.Add(own);
        var server = NewServer(provider, own);
        int nullDate = InsertAccount(server, "null");
        int badItem = InsertAccount(server, "item");
        int badJson = InsertAccount(server, "json");
        // Each defect sits in a row of its own, so each failing load has one cause. The first is
        // valid JSON whose item hash is not in the test content, the second is no JSON at all.
        own.ExecuteRaw(
            $"UPDATE users SET inventory = '[{{\"item\":{{\"hash\":12345}},\"amount\":1}}]' WHERE id = {badItem}",
            $"UPDATE users SET equipments = 'not json' WHERE id = {badJson}");
        if (provider == "mysql")
        {
            // A table of an older schema could hold a NULL here; SQLite's strict table cannot be loosened in place.
            own.ExecuteRaw("ALTER TABLE users MODIFY COLUMN lastAttackTime VARCHAR(255) NULL",
                $"UPDATE users SET lastAttackTime = NULL WHERE id = {nullDate}");
            Assert.ThrowsAny<InvalidCastException>(() => server.UserLoad(nullDate, NewPlayer(server)));
        }

        // Any exception will do: what counts is that the load fails instead of quietly dropping
        // the item.
        Assert.ThrowsAny<Exception>(() => server.UserLoad(badItem, NewPlayer(server)));
        Assert.ThrowsAny<FormatException>(() => server.UserLoad(badJson, NewPlayer(server)));
        // A missing row is reported by false, whereas a row that cannot be read throws.
        Assert.False(server.UserLoad(-1, NewPlayer(server)));
    }

    [Theory, SqliteData, MySqlData]
    public void A_target_copy_loads_by_name_and_is_separate_from_the_live_player(string provider)
    {
        var server = NewServer(provider);
        int id = InsertAccount(server, "arena-" + provider);
        server.connection.ExecuteNonQuery("UPDATE users SET charName=@name, money=@money WHERE id=@id",
            ("@name", "Target" + provider), ("@money", 900), ("@id", id));
        var live = NewPlayer(server);
        Assert.True(server.UserLoad(id, live));
        // Changed in memory only, while the row keeps 900. The copy's 900 below therefore shows
        // that it was read from the database and not taken from the live player.
        live.money = 5;

        var copy = NewPlayer(server);
        Assert.True(server.UserLoadArena("Target" + provider, copy));

        Assert.NotSame(live, copy);
        Assert.Equal(id, copy.playerID);
        // A player loaded by id is marked online; the copy must not be, and it has no connection
        // either.
        Assert.False(copy.online);
        Assert.Equal(900, copy.money);
        Assert.Equal(0, copy.connectionID);
        Assert.False(server.UserLoadArena("Nobody" + provider, NewPlayer(server)));
    }

    [Theory, SqliteData, MySqlData]
    public void Crime_points_and_money_are_saved_by_character_name_and_not_at_all_without_one(string provider)
    {
        var server = NewServer(provider);
        int named = InsertAccount(server, "named-" + provider);
        int unnamed = InsertAccount(server, "unnamed-" + provider);
        server.connection.ExecuteNonQuery("UPDATE users SET charName=@name WHERE id=@id", ("@name", "Named" + provider), ("@id", named));
        var a = NewPlayer(server);
        var b = NewPlayer(server);
        server.UserLoad(named, a);
        server.UserLoad(unnamed, b);

        // No save is called here: the change itself must write the row. Both accounts start at 0,
        // so the named one ends at 10 and 250.
        a.ChangeCrimePointsMoney(10, 250);
        b.ChangeCrimePointsMoney(10, 250);

        Assert.Equal((10, 250), ((int)Column(server, named, "crimePoints"), (int)Column(server, named, "money")));
        // The second account loaded with an empty character name, so there is nothing to save by
        // and its row stays at zero.
        Assert.Equal((0, 0), ((int)Column(server, unnamed, "crimePoints"), (int)Column(server, unnamed, "money")));
    }

    /// <summary>
    /// A database passed in takes precedence, and the provider then plays no part. The connection
    /// is opened by hand because the server is never started, and server and loop are handed to the
    /// cleanup list.
    /// </summary>
    private Server NewServer(string provider, TestDatabase? database = null)
    {
        var gameManager = new GameManager(TimeProvider.System, runsServer: true);
        var loop = new FrameLoop(TimeProvider.System, NullLogger.Instance);
        var settings = new ServerSettings { Port = 0, PasswordIterations = 1000, Database = (database ?? fixture.TestDatabaseOf(provider)).Settings };
        var server = new Server(settings, gameManager, TestContent.Create(), loop, new SeededRandomSource(1), NullLoggerFactory.Instance);
        server.connection.Open();
        _owned.Add(server);
        _owned.Add(loop);
        return server;
    }

    /// <summary>
    /// The player is given the server so that changes which save themselves can reach the database.
    /// </summary>
    private static Player NewPlayer(Server server) => new(server.GameManager, server.Content, server, null);

    /// <summary>
    /// Sets three columns and leaves the rest to the table's defaults, which is what the test of a
    /// new account relies on. The id is looked up by mail, so a mail used twice in one database
    /// would make it ambiguous.
    /// </summary>
    private static int InsertAccount(Server server, string mail)
    {
        server.connection.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", mail + "@example.com"), ("@password", "x"), ("@created", DateText.Write(DateTime.UtcNow)));
        // Unboxing needs an exact int: a provider value left as a long, or no row at all, would
        // throw here.
        return (int)server.connection.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", mail + "@example.com"))!;
    }

    /// <summary>
    /// The column name is put into the SQL text because a parameter can stand only for a value. A
    /// stored NULL comes back as DBNull, distinct from empty text.
    /// </summary>
    private static object Column(Server server, int id, string column) =>
        server.connection.ExecuteScalar($"SELECT {column} FROM users WHERE id=@id", ("@id", id))!;
}
