using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Persistence;

/// <summary>A change the database refuses for its own data, after the request passed its checks, is answered with the request's refusal, not its success.</summary>
public sealed class RefusedChangeTests
{
    // Refuses every row write that puts money into the bank, as a constraint the server does not know of would.
    private static string RefuseBankTrigger(string provider) => provider == DatabaseSettings.SqliteProvider
        ? "CREATE TRIGGER refuse_bank BEFORE UPDATE OF moneyBank ON users WHEN NEW.moneyBank > 0 BEGIN SELECT RAISE(ABORT, 'bank refused'); END"
        : "CREATE TRIGGER refuse_bank BEFORE UPDATE ON users FOR EACH ROW BEGIN IF NEW.moneyBank > 0 THEN " +
          "SIGNAL SQLSTATE '22003' SET MYSQL_ERRNO = 1264, MESSAGE_TEXT = 'bank refused'; END IF; END";

    [Theory, SqliteData, MySqlData]
    public async Task The_player_is_told_the_refusal_of_a_request_whose_row_write_was_left_out_and_the_next_request_goes_on(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("refused@example.com", "Refused");
        server.Database.ExecuteRaw(RefuseBankTrigger(provider));

        var deposit = WireJson.Write(new PlayerMoneyBankMoney { money = 100 });
        var refused = await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, deposit, NetMessageTypes.TryMoneyBankTransferFailed);

        Assert.Equal("error", refused.message);
        Assert.Single(server.Log.Lines, l => l.Text.StartsWith("Request MoneyBankTransferRequest of connection", StringComparison.Ordinal));
        using var db = server.Database.Open();
        Assert.Equal(0, Convert.ToInt32(db.ExecuteScalar("SELECT moneyBank FROM users WHERE charName='Refused'"), System.Globalization.CultureInfo.InvariantCulture));

        // Once the database takes it again, the next request is answered as usual, and the row written whole holds
        // what the player holds in memory.
        server.Database.ExecuteRaw("DROP TRIGGER refuse_bank");
        var stored = await client.RequestAsync(NetMessageTypes.MoneyBankTransferRequest, deposit, NetMessageTypes.MoneyBankTransferSucceed);
        var bank = await server.OnPlayer("Refused", p => p.moneyBank);
        Assert.Equal(bank, WireJson.Read<PlayerMoneyBankMoney>(stored.message).bankMoney);
        Assert.Equal(bank, Convert.ToInt32(db.ExecuteScalar("SELECT moneyBank FROM users WHERE charName='Refused'"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory, SqliteData, MySqlData]
    public async Task A_character_name_longer_than_its_column_is_refused_before_any_statement_on_both_providers(string provider)
    {
        await using var server = await TestServer.StartAsync(provider);
        using var client = await server.ConnectAsync();
        await client.RegisterAsync("long@example.com");
        int before = server.Log.Lines.Count(l => l.Category == Storage.Database.StatementLogCategory);

        var tooLong = string.Concat(Enumerable.Repeat("\U0001F600", SchemaLength + 1));
        Assert.Equal("SetCharnameFailed", (await client.RequestAsync(NetMessageTypes.SetCharnameRequest, tooLong, NetMessageTypes.SetCharnameFailed)).message);
        Assert.DoesNotContain(server.Log.Lines.Where(l => l.Category == Storage.Database.StatementLogCategory).Skip(before),
            l => l.Text.Contains("charname=@charname", StringComparison.Ordinal));

        // As many characters as the column holds fit, whatever their UTF-16 length.
        var longest = string.Concat(Enumerable.Repeat("\U0001F600", SchemaLength));
        Assert.Equal(longest, (await client.RequestAsync(NetMessageTypes.SetCharnameRequest, longest, NetMessageTypes.SetCharnameSucceed)).message);
    }

    private const int SchemaLength = Storage.SchemaColumn.ShortTextLength;
}
