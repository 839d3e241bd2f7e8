/*
 * Follows mails from the stored row to the player's bag, with a real test server, its database and
 * a TCP client. Mails are saved on the server loop through OnLoop, read back by SQL or through
 * ReadMails, and collected by sending the mail id as text. The tests compare three views of the
 * same mail: the row, the list sent at login and the reply to the collecting request. A player
 * must have left the loop before its next login is tested, hence the waits for an empty player
 * table.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>Mails stored, loaded at login and collected over TCP, on both providers; attachments can be collected once only.</summary>
public sealed class MailFlowTests
{
    [Theory, SqliteData, MySqlData]
    public async Task Attachments_are_collected_once_and_the_mail_row_keeps_no_attachments(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var db = server.Database.Open();
        using (await server.JoinAsync("Ann"))
        {
            Assert.Equal(0, await server.OnPlayer("Ann", p => p.mails.Count));
        }
        // Disposing the client only closes its side. The mails must be saved once the server has
        // dropped Ann, so that she meets them at her next login and not as an online player.
        await server.WaitUntil(s => s.players.Count == 0, "Ann is gone");
        await server.OnLoop(s =>
        {
            // The id of -1 is not what ends up in the row: the real ids are read back by SQL
            // below, and the list read for Carl carries the same one.
            s.SaveMail(new Mail { id = -1, sender = "Bob", getter = "Ann", subject = "gift", message = "for you", items = [new ScriptableItemAndAmount(TestContent.Bread, 3), new ScriptableItemAndAmount(TestContent.Knife, 1)] });
            s.SaveMail(new Mail { id = -1, sender = "{system}", getter = "Carl", subject = "{arena}", message = "Ann {killedyouinarena} - 25", items = [] });
            return 0;
        });
        int annMail = Convert.ToInt32(db.ExecuteScalar("SELECT id FROM mails WHERE getter='Ann'"), System.Globalization.CultureInfo.InvariantCulture);
        int carlMail = Convert.ToInt32(db.ExecuteScalar("SELECT id FROM mails WHERE getter='Carl'"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("", db.ExecuteScalar("SELECT items FROM mails WHERE getter='Carl'"));
        // Carl never registered. A Player object with nothing but a character name is enough to
        // read his mails, because they are found by getter.
        var carls = await ReadMails(server, s => new Game.Rules.Player(s.GameManager, s.Content, s, null) { charName = "Carl" });
        var arena = Assert.Single(carls);
        Assert.Equal((carlMail, "{system}", "Carl", "{arena}", "Ann {killedyouinarena} - 25", false), (arena.id, arena.sender, arena.getter, arena.subject, arena.message, arena.deleted));
        // An empty item list is stored as empty text and comes back as null, so a reader of mails
        // has to expect null here.
        Assert.Null(arena.items);

        var (ann, login, _) = await server.LoginAsync("Ann");
        using (ann)
        {
            var loaded = Assert.Single(WireJson.Read<List<Mail>>(login.mails, server.Server.Content));
            Assert.Equal((annMail, "Bob", "gift", 2), (loaded.id, loaded.sender, loaded.subject, loaded.items!.Count));

            // Carl's mail exists, but Ann is told it is not found: a mail is looked up among the
            // requester's own.
            Assert.Equal("mailisnotfound", (await ann.RequestAsync(NetMessageTypes.GetItemsFromMailRequest, carlMail.ToString(System.Globalization.CultureInfo.InvariantCulture), NetMessageTypes.GetItemsFromMailFailed)).message);
            // Only plain digits that fit an int count as an id. The forms with a space or a plus
            // sign matter because int.Parse accepts them by default, and 99999999999 overflows an
            // int.
            foreach (var bad in new[] { "abc", "", " 1", "1.0", "99999999999", "0x10", " " + annMail, annMail + " ", "+" + annMail })
            {
                ann.Send(NetMessageTypes.GetItemsFromMailRequest, bad);
            }
            // Malformed ids get no answer, not even a failure. The probe's reply being the next
            // frame proves that, and also that the connection survived.
            await ann.ExpectNothingAsync();

            var reply = WireJson.Read<MailInventory>((await ann.RequestAsync(NetMessageTypes.GetItemsFromMailRequest, annMail.ToString(System.Globalization.CultureInfo.InvariantCulture), NetMessageTypes.GetItemsFromMailSucceed)).message, server.Server.Content);
            // The mail itself stays in the list after collecting; only its attachments are gone.
            Assert.Null(Assert.Single(reply.mails!).items);
            Assert.Equal([("Bread", 3), ("Knife", 1)], reply.inventory!.Where(s => s.amount > 0).Select(s => (s.item!.name, s.amount)));
            Assert.Equal("", db.ExecuteScalar("SELECT items FROM mails WHERE id=@id", ("@id", annMail)));

            var again = WireJson.Read<MailInventory>((await ann.RequestAsync(NetMessageTypes.GetItemsFromMailRequest, annMail.ToString(System.Globalization.CultureInfo.InvariantCulture), NetMessageTypes.GetItemsFromMailSucceed)).message, server.Server.Content);
            // Collecting again is answered as a success, so the proof lies in the amounts: they
            // must equal those of the first reply.
            Assert.Equal(reply.inventory!.Select(s => s.amount), again.inventory!.Select(s => s.amount));
        }
        await server.WaitUntil(s => s.players.Count == 0, "Ann is gone");

        var (annAgain, relogin, _) = await server.LoginAsync("Ann");
        using (annAgain)
        {
            Assert.Null(Assert.Single(WireJson.Read<List<Mail>>(relogin.mails, server.Server.Content)).items);
            await annAgain.RequestAsync(NetMessageTypes.GetItemsFromMailRequest, annMail.ToString(System.Globalization.CultureInfo.InvariantCulture), NetMessageTypes.GetItemsFromMailSucceed);
            // The bag and the emptied mail must both have survived the logout. Three loaves, not
            // six, shows that the request after the new login added nothing.
            Assert.Equal(3, await server.OnPlayer("Ann", p => p.inventory.Where(s => s.item == TestContent.Bread).Sum(s => s.amount)));
        }
    }

    [Fact]
    public async Task A_player_without_mail_gets_the_empty_text_and_a_full_bag_refuses_even_an_empty_mail()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = await server.JoinAsync("Ann");
        var stored = await ReadMails(server, s =>
        {
            var player = s.players.Values.Single();
            // SyncMail comes before SaveMail in the same loop step, so the list it sends must
            // still be empty, which goes out as empty text and not as an empty JSON list.
            s.SyncMail(player);
            s.SaveMail(new Mail { id = -1, sender = "{system}", getter = "Ann", subject = "s", message = "m" });
            return player;
        });
        var (list, mailId) = await server.OnLoop(s =>
        {
            var player = s.players.Values.Single();
            // The stored list is put into the online player by hand, so that the request below
            // finds the mail.
            player.mails = stored;
            foreach (var slot in player.inventory)
            {
                // One loaf in each slot leaves no free slot, whatever the stack size.
                slot.item = TestContent.Bread;
                slot.amount = 1;
            }
            // Filled behind the rules' back: the test marks what it changed, as a rule does.
            player.MarkChanged(Corvaine.Game.Rules.PlayerColumns.Inventory);
            return (player.mails.Count, player.mails[0].id);
        });
        Assert.Equal("", (await ann.ExpectAsync(NetMessageTypes.SyncMails)).message);
        Assert.Equal(1, list);
        // The mail was saved without items, yet the request is refused: the check for a free slot
        // does not depend on what the mail holds.
        Assert.Equal("notenoughtspacebag", (await ann.RequestAsync(NetMessageTypes.GetItemsFromMailRequest, mailId.ToString(System.Globalization.CultureInfo.InvariantCulture), NetMessageTypes.GetItemsFromMailFailed)).message);
        await server.OnPlayer("Ann", p =>
        {
            // The slot keeps its item and loses only its amount, so an amount of zero is what
            // makes it free. This one slot is enough for the next request to succeed.
            p.inventory[4].amount = 0;
            p.MarkChanged(Corvaine.Game.Rules.PlayerColumns.Inventory);
            return 0;
        });
        await ann.RequestAsync(NetMessageTypes.GetItemsFromMailRequest, mailId.ToString(System.Globalization.CultureInfo.InvariantCulture), NetMessageTypes.GetItemsFromMailSucceed);
    }

    // The player's mail list as the server reads it, once what the loop did so far is stored.
    private static async Task<List<Mail>> ReadMails(TestServer server, Func<Server, Game.Rules.Player> player)
    {
        // Continuations run asynchronously so that the rest of the test does not run inside the
        // callback that delivers the list.
        var read = new TaskCompletionSource<List<Mail>>(TaskCreationOptions.RunContinuationsAsynchronously);
        await server.OnLoop(s =>
        {
            // The player function runs first, on the loop, so whatever it saves is queued before
            // this read. A failed read reaches the test through SetException, and one that never
            // answers ends at the deadline below.
            s.ReadPlayerMails(player(s), read.SetResult, read.SetException);
            return 0;
        });
        return await read.Task.WaitAsync(TestClient.Deadline);
    }
}
