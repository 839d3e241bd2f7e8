using System.Globalization;
using Corvaine.GameServer.Rankings;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Persistence;

/// <summary>The account statements of the <c>users</c> table: accounts of an address, new accounts, password forms, login stamps and the character name.</summary>
public sealed class AccountStore
{
    private readonly Storage.IDatabaseFront _connection;
    private readonly ILogger _log;
    private readonly RankIndex _ranks;

    /// <summary>Creates the store over the server's database.</summary>
    /// <param name="connection">The front every statement goes through.</param>
    /// <param name="log">The server's logger.</param>
    /// <param name="ranks">The standings in memory, told of every new row and name these statements store.</param>
    public AccountStore(Storage.IDatabaseFront connection, ILogger log, RankIndex ranks)
    {
        _connection = connection;
        _log = log;
        _ranks = ranks;
    }

    /// <summary>The login's reads and stamps, off the loop: the password form upgraded when given, the login time stamped, the row, mails and logout time read.</summary>
    /// <param name="id">The account.</param>
    /// <param name="mail">The account's mail address, whose last login is stamped.</param>
    /// <param name="upgradedForm">A stronger stored form of the password, or null.</param>
    /// <param name="now">The login time text.</param>
    /// <param name="then">Continues on the loop with the account, or null when it has no single row.</param>
    /// <param name="failed">Continues on the loop when the database failed.</param>
    public void LoadAccount(int id, string mail, string? upgradedForm, string now, Action<StoredAccount?> then, Action<Exception> failed)
    {
        // Stored with the frame; the row is read once that commit is.
        if (upgradedForm is not null)
        {
            UpgradePassword(id, upgradedForm);
        }
        StampLogin(mail, now);
        _connection.Read(db => PlayerRows.ReadById(db, id), then, failed);
    }

    /// <summary>Creates an account off the loop, unless the address is in use: inserted, stamped and read back.</summary>
    /// <param name="then">Continues on the loop with the new account, or null when the address has an account already.</param>
    /// <param name="failed">Continues on the loop when the database failed or the new account is not exactly one active row.</param>
    public void CreateAccount(string mail, string storedPassword, string now, Action<StoredAccount?> then, Action<Exception> failed) =>
        _connection.Run(db =>
        {
            if (db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", mail)) is not null)
            {
                return null;
            }
            int id = InsertRow(db, mail, storedPassword, now)
                ?? throw new InvalidOperationException("The new account is not exactly one active row.");
            db.ExecuteNonQuery("UPDATE users SET lastlogin=@lastlogin WHERE mail=@mail", ("@lastlogin", now), ("@mail", mail));
            return PlayerRows.ReadById(db, id) ?? throw new InvalidOperationException($"The new account {id} has no row.");
        }, stored =>
        {
            if (stored is not null)
            {
                _ranks.Add(stored.Id, null, PlayerRows.RankedValuesOf(stored.Row));
            }
            then(stored);
        }, failed);

    /// <summary>The accounts of a mail address, read off the loop: id, stored password form and ban state.</summary>
    public void ReadAccounts(string mail, Action<List<(int id, string? stored, int banned)>> then, Action<Exception> failed) =>
        _connection.Read(db => AccountsOf(db, mail), then, failed);

    /// <summary>The character name choice off the loop: stored when the account has none yet and no other account holds it.</summary>
    /// <param name="then">Continues on the loop: true when the name is stored, false when the account has a name already or another holds it.</param>
    /// <param name="failed">Continues on the loop when the database failed.</param>
    public void ChooseCharName(int id, string name, Action<bool> then, Action<Exception> failed) =>
        _connection.Run(db =>
        {
            var rows = db.ExecuteReader("SELECT charname FROM users WHERE id=@id", ("@id", id));
            if (rows.Count != 1 || rows[0][0] is not DBNull)
            {
                return false;
            }
            try
            {
                db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE id=@id", ("@charname", name), ("@id", id));
            }
            catch (System.Data.Common.DbException error) when (db.IsDataError(error))
            {
                // Another account holds the name.
                PersistenceLog.CharNameTaken(_log, error.Message);
                return false;
            }
            return true;
        }, stored =>
        {
            if (stored)
            {
                _ranks.Rename(id, name);
            }
            then(stored);
        }, failed);

    /// <summary>Inserts a new account on a connection the caller owns and returns its id; null when the new account is not exactly one active row.</summary>
    /// <remarks>For tools and tests; a registration goes through <see cref="CreateAccount"/>.</remarks>
    public int? InsertAccount(Storage.Database db, string mail, string storedPassword, string created)
    {
        var stored = InsertRow(db, mail, storedPassword, created) is { } id ? PlayerRows.ReadById(db, id) : null;
        if (stored is null)
        {
            return null;
        }
        _ranks.Add(stored.Id, null, PlayerRows.RankedValuesOf(stored.Row));
        return stored.Id;
    }

    private static int? InsertRow(Storage.Database db, string mail, string storedPassword, string created)
    {
        db.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", mail), ("@password", storedPassword), ("@created", created));
        var count = db.ExecuteScalar("SELECT Count(*) FROM users WHERE mail=@mail AND password=@password AND banned=0",
            ("@mail", mail), ("@password", storedPassword));
        if (Convert.ToInt64(count, CultureInfo.InvariantCulture) != 1)
        {
            return null;
        }
        var idValue = db.ExecuteScalar("SELECT id FROM users WHERE mail=@mail AND password=@password AND banned=0",
            ("@mail", mail), ("@password", storedPassword));
        return idValue is int whole ? whole : checked(Convert.ToInt32(idValue, CultureInfo.InvariantCulture));
    }

    private static List<(int id, string? stored, int banned)> AccountsOf(Storage.Database db, string mail) =>
        db.ExecuteReader("SELECT id, password, banned FROM users WHERE mail=@mail", ("@mail", mail))
            .Select(row => (id: (int)row[0], stored: row[1] as string, banned: (int)row[2]))
            .ToList();

    // Replaces an account's stored password form.
    private void UpgradePassword(int id, string storedPassword) =>
        _connection.Journal("UPDATE users SET password=@password WHERE id=@id", ("@password", storedPassword), ("@id", id));

    // Stamps the last login of the account of a mail address.
    private void StampLogin(string mail, string now) =>
        _connection.Journal("UPDATE users SET lastlogin=@lastlogin WHERE mail=@mail", ("@lastlogin", now), ("@mail", mail));

    /// <summary>Stores the character name of an account on a connection the caller owns.</summary>
    /// <remarks>For tools and tests; a player's choice goes through <see cref="ChooseCharName"/>.</remarks>
    /// <exception cref="System.Data.Common.DbException">Another account holds the name.</exception>
    public void SetCharName(Storage.Database db, int id, string name)
    {
        ArgumentNullException.ThrowIfNull(db);
        _ = db.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE id=@id", ("@charname", name), ("@id", id));
        _ranks.Rename(id, name);
    }
}
