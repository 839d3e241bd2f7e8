/*
 * Sends support commands such as money, mail, kick and rename through the admin socket while the
 * player concerned is connected. The game client then checks what reaches it: pushed player data,
 * a new mail list or a closed connection. Exit code and reply text are compared together through
 * the Reply helper. The order matters, because later steps build on earlier ones, such as the bank
 * balance, the mail sent before a rename and the number of audit lines.
 */
using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Tests.Database;

namespace Corvaine.GameServer.Tests.Operations;

/// <summary>The support commands through a running server's socket: they reach the online player at once and go through the server's own paths.</summary>
public sealed class OnlineSupportTests
{
    /// <summary>
    /// Follows one player through a series of commands and reads each push before going on. The
    /// kick comes last, since it ends the connection the other steps need.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task Money_bank_mail_and_kick_reach_an_online_player_at_once(string provider)
    {
        await using var admin = await AdminServer.StartAsync(provider);
        using var client = await admin.Server.ConnectAsync();
        var start = await client.RegisterWithNameAsync("helped@example.com", "Helped");

        // The sign makes the amount a change and not a new total, so the expected value is the
        // starting money plus 1000.
        Assert.Equal(0, admin.Send("money", "Helped", "+1000").ExitCode);
        var pushed = WireJson.Read<PlayerDatas>((await client.ExpectAsync(NetMessageTypes.LoginSucceed)).message);
        Assert.Equal(start.money + 1000, pushed.money);
        Assert.Equal(0, admin.Send("bank", "Helped", "+200").ExitCode);
        Assert.Equal(200, WireJson.Read<PlayerDatas>((await client.ExpectAsync(NetMessageTypes.LoginSucceed)).message).moneyBank);
        // The bank already holds 200, and another 100000 would pass the cap. The command is
        // refused with a message.
        Assert.Contains("beyond the bank cap", admin.Send("bank", "Helped", "+100000").Output);

        // The mail comes through the server's mail path: the online player's list arrives at once, and its id is a real one.
        Assert.Equal(0, admin.Send("mail", "Helped", "Sorry", "For the outage.", "Bread:2").ExitCode);
        var mails = WireJson.Read<List<Mail>>((await client.ExpectAsync(NetMessageTypes.SyncMails)).message, admin.Server.Server.Content);
        var mail = Assert.Single(mails);
        Assert.Equal(("{system}", "Sorry", "For the outage."), (mail.sender, mail.subject, mail.message));
        // Taking the items uses the id from the pushed list, so it works only if the stored mail
        // has that same id.
        var taken = WireJson.Read<MailInventory>((await client.RequestAsync(NetMessageTypes.GetItemsFromMailRequest,
            mail.id.ToString(CultureInfo.InvariantCulture), NetMessageTypes.GetItemsFromMailSucceed)).message, admin.Server.Server.Content);
        Assert.Contains(taken.inventory!, s => s.item?.name == "Bread" && s.amount == 2);

        Assert.Equal((0, "Kicked Helped."), Reply(admin.Send("kick", "Helped")));
        await client.ExpectClosedAsync();
        await admin.Server.WaitUntil(s => s.players.Count == 0, "the kicked player is gone");
        Assert.Equal((1, "Helped is not online."), Reply(admin.Send("kick", "Helped")));

        // The socket names the peer's user id beside the name the tool gives.
        var audit = admin.Server.Log.Lines.Where(l => l.Category == AuditLog.Category).Select(l => l.Text).ToList();
        // Six commands were sent, but only four took effect: money, the first bank command, mail
        // and the first kick. The refused deposit and the second kick leave no audit line.
        Assert.Equal(4, audit.Count);
        Assert.All(audit, line => Assert.Matches(@"^Operator \? \(uid \d+\) at ", line));
        // An audit line ends with the command and its arguments, followed by the reply given to
        // the operator.
        Assert.Contains(audit, line => line.EndsWith(": mail Helped Sorry For the outage. Bread:2: Sent Helped the mail \"Sorry\" with 2 × Bread.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a refused and a successful rename of the same player. The first client registers only
    /// to occupy the name Other and is closed again, so a name counts as taken even when its owner
    /// is offline.
    /// </summary>
    [Theory, SqliteData, MySqlData]
    public async Task A_rename_of_an_online_player_disconnects_it_and_it_logs_in_under_the_new_name(string provider)
    {
        await using var admin = await AdminServer.StartAsync(provider);
        using (var other = await admin.Server.ConnectAsync())
        {
            await other.RegisterWithNameAsync("other@example.com", "Other");
        }
        using var client = await admin.Server.ConnectAsync();
        await client.RegisterWithNameAsync("renamed@example.com", "Before");
        // Sent before the rename, so that finding it after the new login shows that mail follows
        // the player to the new name.
        Assert.Equal(0, admin.Send("mail", "Before", "Welcome", "Addressed to the old name.").ExitCode);

        Assert.Equal((1, "The name \"Other\" is taken."), Reply(admin.Send("rename", "Before", "Other")));
        Assert.Equal((0, "Before is now named After."), Reply(admin.Send("rename", "Before", "After")));
        await client.ExpectClosedAsync();
        // The new login waits until the old session is saved and removed, so that it loads the
        // data as the rename left it.
        await admin.Server.WaitUntil(s => s.players.Count == 0, "the renamed player is saved and gone");

        using var again = await admin.Server.ConnectAsync();
        var snapshot = await again.LoginAsync("renamed@example.com");
        Assert.Equal("After", snapshot.charName);
        Assert.Equal("Welcome", Assert.Single(WireJson.Read<List<Mail>>(snapshot.mails, admin.Server.Server.Content)).subject);
        // The server's ranking index knows the new name: the page of the player's own standing holds it.
        var mine = WireJson.Write(new GetRankDatas { rankDataType = RankDataTypes.money, myRank = true, userPerPage = 10 });
        // A page of ten has room for both accounts. The names are sorted before the comparison
        // because the test is about the new name and not about who ranks first.
        var rank = WireJson.Read<List<RankDatasMoney>>((await again.RequestAsync(NetMessageTypes.GetRankMoneyRequest, mine, NetMessageTypes.GetRankMoneySucceed)).message);
        Assert.Equal(["After", "Other"], rank.Select(r => r.charName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Puts exit code and text in one tuple, so a single assertion compares both and a failure
    /// shows both.
    /// </summary>
    private static (int, string) Reply(AdminReply reply) => (reply.ExitCode, reply.Output);
}
