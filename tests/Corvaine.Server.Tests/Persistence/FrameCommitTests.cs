/*
 * Tests that a reply leaves the server only after the commit of its frame, and that rows written a
 * few columns at a time equal rows saved whole. The first three tests take SQLite's write lock
 * from a second connection, wait for the server's log to report the trouble, check what is held,
 * then roll back and expect the replies. The others compare stored rows, log lines and counters
 * after partial writes, the last of them driving the row writer directly without a server. Log
 * texts serve as signals here, so rewording them in the server breaks these tests.
 */
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;
using Microsoft.Data.Sqlite;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>A reply waits for the commit that stores what it tells of.</summary>
public sealed class FrameCommitTests
{
    [Fact]
    public async Task A_reply_is_held_while_its_commit_cannot_be_written_and_released_with_the_commit()
    {
        // SQLite is fixed here because the block depends on its single write lock per database
        // file.
        await using var server = await TestServer.StartAsync(DatabaseSettings.SqliteProvider);
        using var db = server.Database.Open();
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("held@example.com", "Held");
        // Puts the first weapon of the shop in inventory slot 0, which the swap below moves to
        // equipment slot 0. Awaiting the success reply means the purchase is committed before the
        // lock is taken.
        await client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(0, 1), NetMessageTypes.BuyShopItemSucceed);

        // Another process holds the file's write lock: the frame's rows cannot be written until it lets go.
        using var blocker = new SqliteConnection($"Data Source={server.Database.Settings.File};Pooling=False");
        // Declared after the server and client, the blocker is disposed before them. If an
        // assertion fails midway, closing this unpooled connection drops its transaction, so the
        // server does not shut down against a locked file.
        blocker.Open();
        using (var begin = blocker.CreateCommand())
        {
            // IMMEDIATE takes the write lock at once; a plain BEGIN would wait for a first write
            // and block nothing. Other connections can still read, which the check of the stored
            // row below needs.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        client.Send(NetMessageTypes.SwapItemRequest, WireJson.Write(new SwapItemDatas { invNo = 0, eqNo = 0 }));
        // Without this wait the checks below could run before the swap was handled, and would then
        // prove nothing about a failed commit.
        await server.WaitUntil(_ => server.Log.Lines.Any(l => l.Text.StartsWith("Commit ", StringComparison.Ordinal) && l.Text.Contains(" failed", StringComparison.Ordinal)), "the first commit failed");

        // The reply is still in the server, so it cannot have reached the client; the row holds no knife yet.
        Assert.True(await server.OnLoop(s => s.HeldReplyCount) >= 1);
        // Reads through the test's own connection, so it sees committed data only and not the
        // server's state in memory.
        Assert.Null(Worn(db));
        using (var rollback = blocker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        // The request is not sent again: the server itself has to retry the commit and then
        // release the reply it held.
        await client.ExpectAsync(NetMessageTypes.SwapItemSucceed);
        // Read with no wait in between, since the row must already be stored when the reply
        // arrives.
        Assert.Equal(TestContent.Knife.name.GetStableHashCode(), Worn(db));
        Assert.Contains(server.Log.Lines, l => l.Text.StartsWith("Commits work again after", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a message to another player: the listener must not see a line from a frame that could
    /// still be lost, though its own character did not change.
    /// </summary>
    [Fact]
    public async Task A_broadcast_of_a_frame_whose_commit_cannot_be_written_waits_for_that_commit_too()
    {
        await using var server = await TestServer.StartAsync(DatabaseSettings.SqliteProvider);
        using var speaker = await server.ConnectAsync();
        await speaker.RegisterWithNameAsync("speaker@example.com", "Speaker");
        using var listener = await server.ConnectAsync();
        await listener.RegisterWithNameAsync("listener@example.com", "Listener");

        using var blocker = new SqliteConnection($"Data Source={server.Database.Settings.File};Pooling=False");
        blocker.Open();
        using (var begin = blocker.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        // A deposit and a line sent together are handled in one frame: the relayed line waits for the deposit's commit.
        speaker.Send(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { money = 10, fromBankToInventory = false }));
        speaker.Send(NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { message = "hello" }));
        await server.WaitUntil(_ => server.Log.Lines.Any(l => l.Text.StartsWith("Commit ", StringComparison.Ordinal) && l.Text.Contains(" failed", StringComparison.Ordinal)), "the first commit failed");
        // The line is still in the server, held with the commit it waits for: nothing has reached the listener.
        var next = listener.NextAsync();
        // One held reply would not do: the deposit's answer to the speaker and the line to the
        // listener both have to be counted.
        Assert.True(await server.OnLoop(s => s.HeldReplyCount) >= 2, "the deposit's reply and the line are held");
        // The read was started while the lock was held, so a line sent too early would have
        // completed it.
        Assert.False(next.IsCompleted);

        using (var rollback = blocker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        // Awaits the same pending read instead of starting a new one, so the message checked is
        // the first to reach the listener after the commit.
        var relayed = await next.WaitAsync(TestClient.Deadline);
        Assert.Equal(NetMessageTypes.SendChatMessage, relayed.netMessageType);
        var line = WireJson.Read<ChatMessage>(relayed.message);
        // The request carried only the text; the sender's name was filled in by the server.
        Assert.Equal(("Speaker", "hello"), (line.sender, line.message));
    }

    [Fact]
    public async Task While_commits_fail_and_many_replies_wait_requests_stay_unread_until_the_database_stores_again()
    {
        // With a limit of 1, a single deposit stuck behind the lock is enough to make the server
        // stop reading.
        await using var server = await TestServer.StartAsync(configure: settings => settings.MaxHeldReplies = 1);
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("paused@example.com", "Paused");

        using var blocker = new SqliteConnection($"Data Source={server.Database.Settings.File};Pooling=False");
        blocker.Open();
        using (var begin = blocker.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        var deposit = WireJson.Write(new PlayerMoneyBankMoney { money = 1, fromBankToInventory = false });
        client.Send(NetMessageTypes.MoneyBankTransferRequest, deposit);
        await server.WaitUntil(_ => server.Log.Lines.Any(l => l.Text.StartsWith("The database stores nothing and", StringComparison.Ordinal)), "reading paused");
        // Taken once reading has paused, as the baseline: a later request that was handled would
        // add its own reply and raise the count.
        int held = await server.OnLoop(s => s.HeldReplyCount);

        // More requests arrive while reading is paused: frame after frame goes by and none of them is handled.
        const int deposits = 8;
        // Starts at 1 because one deposit is already sent: 1 + 7 makes the 8 replies expected at
        // the end.
        for (int i = 1; i < deposits; i++)
        {
            client.Send(NetMessageTypes.MoneyBankTransferRequest, deposit);
        }
        int frames = 0;
        // The condition counts its own evaluations and ends the wait at the twentieth, giving the
        // server time to handle a request wrongly before the count is compared.
        await server.WaitUntil(_ => ++frames >= 20, "twenty frames went by");
        Assert.Equal(held, await server.OnLoop(s => s.HeldReplyCount));

        using (var rollback = blocker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        // Each deposit gets its reply, so the pause delays requests and drops none.
        for (int i = 0; i < deposits; i++)
        {
            await client.ExpectAsync(NetMessageTypes.MoneyBankTransferSucceed);
        }
        Assert.Contains(server.Log.Lines, l => l.Text == "Requests are read again");
        using var db = server.Database.Open();
        // Eight deposits of 1 give 8. A lost request would leave less, and one applied again by a
        // commit's retry would leave more.
        Assert.Equal(deposits, Convert.ToInt32(db.ExecuteScalar("SELECT moneyBank FROM users WHERE charName='Paused'"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_row_written_column_by_column_reads_back_as_a_full_save_writes_it(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("columns@example.com", "Columns");
        // Each request changes a few columns, each frame writes only those.
        await client.RequestAsync(NetMessageTypes.BuyShopItemRequest, Shop(0, 1), NetMessageTypes.BuyShopItemSucceed);
        await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { money = 25, fromBankToInventory = false }), NetMessageTypes.MoneyBankTransferSucceed);
        await client.RequestAsync(NetMessageTypes.SwapItemRequest, WireJson.Write(new SwapItemDatas { invNo = 0, eqNo = 0 }), NetMessageTypes.SwapItemSucceed);
        await client.RequestAsync(NetMessageTypes.GetFreeEnergyRequest, null, NetMessageTypes.GetFreeEnergySucceed);
        // The last reply has arrived, so its commit is done and the row can be read without
        // waiting.
        var byColumns = Row(db);

        // The same player saved whole.
        await server.OnPlayer("Columns", p => { server.Server.UserSave(p); return 0; });
        Assert.Equal(byColumns, Row(db));
        // Shows that a partial update really took place. Had the server written whole rows all
        // along, the comparison above would pass without testing anything.
        Assert.Contains(server.Log.Lines, l => l.Text.StartsWith("UPDATE users SET money=@money, moneyBank=@moneyBank WHERE id=@id", StringComparison.Ordinal));
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_frame_that_changed_nothing_writes_no_statement_and_computes_no_column_and_one_that_changed_two_computes_two(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("still@example.com", "Still");
        // The first write after the load is the whole row; from then on only what changed.
        await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { money = 5, fromBankToInventory = false }), NetMessageTypes.MoneyBankTransferSucceed);
        // Both counters are baselines, and the checks below look at differences, so the cost of
        // registration and of the first write does not matter.
        long computed = await server.OnLoop(s => s.ColumnValuesComputed);
        int statements = Statements(server);

        // A bribe while free is refused: the player is marked by its request, and nothing of its row changed.
        for (int i = 0; i < 3; i++)
        {
            await client.RequestAsync(NetMessageTypes.GiveABribeRequest, null, NetMessageTypes.TryGiveABribeFailed);
        }
        Assert.Equal(computed, await server.OnLoop(s => s.ColumnValuesComputed));
        Assert.Equal(statements, Statements(server));

        await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, WireJson.Write(new PlayerMoneyBankMoney { money = 5, fromBankToInventory = false }), NetMessageTypes.MoneyBankTransferSucceed);
        // A deposit changes money and moneyBank, hence two values computed, and both go out in the
        // one statement counted next.
        Assert.Equal(computed + 2, await server.OnLoop(s => s.ColumnValuesComputed));
        Assert.Equal(statements + 1, Statements(server));
        using var db = server.Database.Open();
        Assert.Equal(10, Convert.ToInt32(db.ExecuteScalar("SELECT moneyBank FROM users WHERE charName='Still'"), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Counts the statements logged so far, from the log category the database uses for them.
    /// Compare two counts; a single one includes everything since the server started.
    /// </summary>
    private static int Statements(TestServer server) =>
        server.Log.Lines.Count(l => l.Category == Corvaine.GameServer.Storage.Database.StatementLogCategory);

    [Theory, SqliteData, MySqlData]
    public void Rows_that_change_the_same_columns_share_a_statement_and_each_reads_back_as_a_full_save_writes_it(string provider)
    {
        using var test = TestDatabase.Create(provider);
        using var database = test.Open();
        var gameManager = new Corvaine.Game.Tuning.GameManager(TimeProvider.System, runsServer: true);
        var content = new ContentSet();
        var ranks = new Corvaine.GameServer.Rankings.RankIndex();
        var journal = new Corvaine.GameServer.Storage.DatabaseJournal(database);
        var rows = new Corvaine.GameServer.Persistence.PlayerRowWriter(journal, ranks);
        var store = new Corvaine.GameServer.Persistence.PlayerStore(journal, content, gameManager,
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, _ => [], ranks, rows);
        // 70 rows: one statement of 64, one of 4, one of 2; and two rows that change something else.
        var players = new List<Corvaine.Game.Rules.Player>();
        for (int i = 0; i < 72; i++)
        {
            database.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName) VALUES (@mail, '', '', @name)",
                ("@mail", $"many{i}@example.com"), ("@name", $"Many{i}"));
            var player = new Corvaine.Game.Rules.Player(gameManager, content, null, null) { charName = $"Many{i}" };
            Assert.True(store.UserLoad(database, Convert.ToInt32(database.ExecuteScalar("SELECT id FROM users WHERE charName=@n", ("@n", $"Many{i}")), System.Globalization.CultureInfo.InvariantCulture), player));
            players.Add(player);
        }
        // Gets the first write after loading out of the way, so that the next call has only the
        // changes made below to write.
        rows.SaveChangedAll(players);
        for (int i = 0; i < players.Count; i++)
        {
            if (i < 70)
            {
                players[i].money = 1000 + i;
                players[i].moneyBank = 7 * i;
            }
            else
            {
                players[i]._strength = 2.5f + i;
            }
        }
        rows.SaveChangedAll(players);
        // ORDER BY id lets the two lists be compared by position, and ToList reads the rows before
        // the full saves overwrite them.
        var byStatements = database.ExecuteReader("SELECT * FROM users ORDER BY id").Select(Texts).ToList();

        foreach (var player in players)
        {
            rows.UserSave(player);
        }
        Assert.Equal(byStatements, database.ExecuteReader("SELECT * FROM users ORDER BY id").Select(Texts).ToList());
        // The comparison alone would pass if both ways stored the same wrong value, so one is
        // checked outright: for i = 69, 1000 + 69 = 1069.
        Assert.Equal(1069, Convert.ToInt32(database.ExecuteScalar("SELECT money FROM users WHERE charName='Many69'"), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// NULL gets a text of its own, so a column that one way leaves NULL and the other writes as
    /// empty text counts as a difference.
    /// </summary>
    private static List<string> Texts(object[] row) =>
        row.Select(value => value is DBNull ? "NULL" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!).ToList();

    private static List<string> Row(Corvaine.GameServer.Storage.Database db) =>
        db.ExecuteReader("SELECT * FROM users WHERE charName=@name", ("@name", "Columns")).Single()
            .Select(value => value is DBNull ? "NULL" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!).ToList();

    /// <summary>
    /// Gives the hash of the first stored equipment, or null when the column holds no text, the
    /// list is empty or the first entry has hash 0.
    /// </summary>
    private static int? Worn(Corvaine.GameServer.Storage.Database db)
    {
        var text = db.ExecuteScalar("SELECT equipments FROM users WHERE charName=@name", ("@name", "Held"));
        var worn = text is string stored ? ListColumns.Read<Item>(stored).FirstOrDefault() : null;
        return worn is { hash: not 0 } item ? item.hash : null;
    }

    private static string Shop(int index, int amount) =>
        WireJson.Write(new ShopItemDatas { eqType = PlayerEquipmentTypes.Weapon, index = index, amount = amount });
}
