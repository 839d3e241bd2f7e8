/*
 * Checks that replies and broadcasts built from lists of unbounded length stay within one frame.
 * Each test first makes a list too large, through the server loop or straight in the database, and
 * then triggers the message that carries it. The three lists are handled differently: the mail
 * list drops its oldest entries, the guild record refuses a further application, and the name
 * search returns a leading part of the stored names.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>Lists that other players can grow never push a reply beyond one frame, where it would silently never arrive.</summary>
public sealed class FrameBudgetTests
{
    [Theory, SqliteData, MySqlData]
    public async Task A_victim_of_hundreds_of_thefts_still_logs_in_and_sees_its_newest_mails(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        // Joining and leaving at once leaves Bob with a stored character but offline, so the mails
        // below reach him only through the next login.
        using (await server.JoinAsync("Bob"))
        {
        }
        await server.WaitUntil(s => s.players.Count == 0, "Bob is gone");
        // With this name each message has at least 226 characters, so 300 of them pass 67,000
        // before any other field is counted.
        string thief = new('T', 200);
        await server.OnLoop(s =>
        {
            for (int i = 0; i < 300; i++)
            {
                s.SaveMail(new Mail { id = -1, sender = "{system}", getter = "Bob", subject = "{stealMoney}", message = thief + " {isstolemoneyfromyou} - " + i, items = [] });
            }
            return 0;
        });

        var (bob, snapshot, _) = await server.LoginAsync("Bob");
        using (bob)
        {
            var mails = WireJson.Read<List<Mail>>(snapshot.mails);
            // Some mails must be missing but not nearly all. The last one is number 299 and ids
            // ascend, so what was cut is the oldest end of the list.
            Assert.InRange(mails.Count, 10, 299);
            Assert.EndsWith(" - 299", mails[^1].message);
            Assert.Equal(mails.Select(m => m.id).Order(), mails.Select(m => m.id));
            Assert.True(System.Text.Encoding.UTF8.GetByteCount(snapshot.mails!) <= Server.MailListBudgetBytes);
        }
    }

    [Fact]
    public async Task An_application_that_would_outgrow_the_guild_record_is_ignored()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = await server.JoinAsync("Ann");
        using var bob = await server.JoinAsync("Bob");
        await server.CreateGuildAsync(ann, "Ann", "Owls");
        await server.OnLoop(s =>
        {
            var applied = s.guilds["Owls"].appliedPlayers!;
            // Each added name has over 250 characters and ends in the current count, which keeps
            // the names distinct. The loop stops once the serialized record is within 300
            // characters of the limit.
            while (WireJson.Write(s.guilds["Owls"]).Length < Corvaine.Game.Transport.TransportLimits.MaxMessageSize - 300)
            {
                applied.Add(new string('A', 250) + applied.Count);
            }
            return 0;
        });

        bob.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
        await ann.ExpectNothingAsync();
        Assert.DoesNotContain("Bob", await server.OnLoop(s => s.guilds["Owls"].appliedPlayers!.ToList()));

        // Once the list shrinks, the same application goes through and every member hears of it.
        await server.OnLoop(s => { s.guilds["Owls"].appliedPlayers!.RemoveRange(0, 5); return 0; });
        // The five removed names free more than 1,250 characters, enough for Bob's application.
        bob.Send(NetMessageTypes.ApplyToGuildRequest, "Owls");
        Assert.Equal("Bob", (await ann.ExpectGuildAsync()).appliedPlayers![^1]);
    }

    [Fact]
    public async Task A_search_over_more_guilds_than_a_frame_holds_returns_the_first_that_fit()
    {
        await using var server = await TestServer.StartAsync();
        using var db = server.Database.Open();
        // A name has 19 characters, about 22 with quotes and comma, so 1,200 of them need some
        // 26,000. The rows are written behind the running server, so the search must read the
        // table to find them.
        for (int i = 0; i < 1200; i++)
        {
            db.ExecuteNonQuery("INSERT INTO guilds (name, notice, crimePoints, money, appliedPlayers) VALUES (@n, '', 0, 0, '')", ("@n", "Guild_number_" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)));
        }
        using var ann = await server.JoinAsync("Ann");

        var reply = await ann.RequestAsync(NetMessageTypes.GetGuildNamesForApplyRequest, "", NetMessageTypes.SendGuildNamesForApplyRequest);
        var names = WireJson.Read<List<string>>(reply.message);
        var stored = db.ExecuteReader("SELECT name FROM guilds").Select(r => (string)r[0]).ToList();
        Assert.InRange(names.Count, 100, 1199);
        // Comparing with the same number of stored names shows that the cut falls at the end, with
        // no gap and no change of order.
        Assert.Equal(stored.Take(names.Count), names);
    }
}
