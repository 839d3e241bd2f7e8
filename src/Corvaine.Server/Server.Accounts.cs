using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Server.Accounts;
using Corvaine.Server.Persistence;
using Corvaine.Game.Payloads;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    // Checked against when a mail address has no account, so that a miss costs as much as a wrong password: it
    // carries this server's iteration count (a form of fewer iterations would answer a miss measurably sooner).
    // Made at the first miss, off the loop thread, so that start-up does not pay for it.
    private string? _missingAccountForm;

    /// <summary>The stored form a login with an unknown mail address is checked against.</summary>
    internal string MissingAccountForm =>
        LazyInitializer.EnsureInitialized(ref _missingAccountForm, () => _hasher.Hash("no account has this mail address"));

    // Connections whose password is being hashed; one at a time per connection, so that a client cannot
    // queue unbounded hashing work, and a result that finds the connection gone is thrown away.
    private readonly HashSet<int> _authPending = new();

    private const int AuthResultsPerFrame = 4;

    // Hashing takes at most half the cores: the loop thread, the transport and a database server on the same
    // machine need the rest, or a burst of logins stalls the players already in the game.
    private readonly SemaphoreSlim _hashSlots = new(Math.Max(1, Environment.ProcessorCount / 2));
    private readonly ConcurrentQueue<Action> _authResults = new();

    /// <summary>Connections whose registration or login waits for its password check.</summary>
    internal int PendingAuthCount => _authPending.Count;

    private readonly record struct LoginMatch(int id, int banned, string? upgradedForm);

    private void Register(int connectionId, PlayerMailPassword request)
    {
        if (request.version < version)
        {
            Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.VersionsAreNotSame);
            return;
        }
        string mail = request.mail ?? "";
        string password = request.password ?? "";
        string? failure = null;
        if (MailInUse(mail))
        {
            failure = ReasonKeys.ThisMailAlreadyUsed;
        }
        else if (mail != request.mail2 || mail.Length == 0)
        {
            failure = ReasonKeys.MailsAreNotSame;
        }
        else if (password != request.password2 || password.Length == 0)
        {
            failure = ReasonKeys.PasswordsAreNotSame;
        }
        else if (password.Length < _gameManager.minPasswordLenght)
        {
            failure = ReasonKeys.PasswordIsTooShort;
        }
        else if (!GameUtils.IsValidEmail(mail))
        {
            failure = ReasonKeys.MailAddressIsNotValid;
        }
        if (failure is not null)
        {
            Send(connectionId, NetMessageTypes.RegisterFailed, failure);
            return;
        }
        if (!BeginAuth(connectionId))
        {
            return;
        }
        OffLoop(connectionId, () => _hasher.Hash(password), stored => FinishRegistration(connectionId, mail, stored));
    }

    private void FinishRegistration(int connectionId, string mail, string stored)
    {
        if (!StillWaiting(connectionId))
        {
            return;
        }
        // Other requests ran while the password was hashed; one of them may have taken the address.
        if (MailInUse(mail))
        {
            Send(connectionId, NetMessageTypes.RegisterFailed, ReasonKeys.ThisMailAlreadyUsed);
            return;
        }
        string now = DateText.Write(_gameManager.ServerTime);
        connection.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES (@mail, @password, @created)",
            ("@mail", mail), ("@password", stored), ("@created", now));
        var count = connection.ExecuteScalar("SELECT Count(*) FROM users WHERE mail=@mail AND password=@password AND banned=0",
            ("@mail", mail), ("@password", stored));
        if (Convert.ToInt64(count, CultureInfo.InvariantCulture) != 1)
        {
            _log.LogError("{Id}: the new account is not exactly one active row; no reply", connectionId);
            return;
        }
        var idValue = connection.ExecuteScalar("SELECT id FROM users WHERE mail=@mail AND password=@password AND banned=0",
            ("@mail", mail), ("@password", stored));
        int id = idValue is int whole ? whole : checked(Convert.ToInt32(idValue, CultureInfo.InvariantCulture));
        connection.ExecuteNonQuery("UPDATE users SET lastlogin=@lastlogin WHERE mail=@mail", ("@lastlogin", now), ("@mail", mail));
        var player = NewPlayer(connectionId);
        if (!UserLoad(id, player))
        {
            _log.LogError("{Id}: the new account {PlayerId} could not be loaded; no reply", connectionId, id);
            return;
        }
        player.playerID = id;
        player.SetCrimePointsMoney(0, _gameManager.playerStartMoney);
        AddPlayer(connectionId, player);
        SendLoginSnapshot(player);
        SendAnnouncements(player);
        GetSmugglingItemsSucceed(player);
    }

    private void Login(int connectionId, PlayerMailPassword request)
    {
        if (request.version < version)
        {
            Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.VersionsAreNotSame);
            return;
        }
        string mail = request.mail ?? "";
        string? password = request.password;
        var rows = connection.ExecuteReader("SELECT id, password, banned FROM users WHERE mail=@mail", ("@mail", mail));
        if (!BeginAuth(connectionId))
        {
            return;
        }
        var accounts = rows.Select(row => (id: (int)row[0], stored: row[1] as string, banned: (int)row[2])).ToList();
        OffLoop(connectionId, () =>
        {
            foreach (var account in accounts)
            {
                var check = _hasher.Verify(password, account.stored);
                if (check.Matches)
                {
                    return (LoginMatch?)new LoginMatch(account.id, account.banned, check.NeedsUpgrade ? _hasher.Hash(password!) : null);
                }
            }
            if (accounts.Count == 0)
            {
                _hasher.Verify(password, MissingAccountForm);
            }
            return null;
        }, match => FinishLogin(connectionId, mail, match));
    }

    private void FinishLogin(int connectionId, string mail, LoginMatch? found)
    {
        if (!StillWaiting(connectionId))
        {
            return;
        }
        if (found is not { } match || (match.banned != 0 && match.banned != 1))
        {
            Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed);
            return;
        }
        if (match.banned == 1)
        {
            Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.YouAreBanned);
            return;
        }
        // This check and the entry into the map below run in one step on the loop thread: two logins of
        // one account can never both pass.
        if (players.Values.Any(p => p.playerID == match.id))
        {
            Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.AccountCurrentlyOnline);
            return;
        }
        // A player whose save failed at its disconnect must reach its row before the row is read again.
        if (!SavePendingPlayer(match.id))
        {
            _log.LogError("{Id}: account {PlayerId} still has unsaved changes from its last session; login not answered", connectionId, match.id);
            return;
        }
        if (match.upgradedForm is { } form)
        {
            connection.ExecuteNonQuery("UPDATE users SET password=@password WHERE id=@id", ("@password", form), ("@id", match.id));
        }
        string now = DateText.Write(_gameManager.ServerTime);
        connection.ExecuteNonQuery("UPDATE users SET lastlogin=@lastlogin WHERE mail=@mail", ("@lastlogin", now), ("@mail", mail));
        var player = NewPlayer(connectionId);
        if (!UserLoad(match.id, player))
        {
            _log.LogError("{Id}: account {PlayerId} could not be loaded; no reply", connectionId, match.id);
            return;
        }
        player.playerID = match.id;
        RegenerateOffline(player);
        AddPlayer(connectionId, player);
        SendLoginSnapshot(player);
        if (!string.IsNullOrEmpty(player.guild.name))
        {
            SetGuildOnline(player, true);
        }
        SendAnnouncements(player);
        GetSmugglingItemsSucceed(player);
    }

    // Health regained while logged out, capped at 100; lives in memory until the next save.
    private void RegenerateOffline(Player player)
    {
        if (connection.ExecuteScalar("SELECT lastLogout FROM users WHERE id = @id", ("@id", player.playerID)) is not string text || text.Length == 0)
        {
            return;
        }
        double minutes = (_gameManager.ServerTime - DateText.Read(text)).TotalMinutes;
        // A logout stamped in the future (a clock set back) gives nothing rather than taking health away.
        double gained = Math.Max(0, Math.Truncate(minutes / _gameManager.regenerationMinute * _gameManager.regenerationHealth));
        player.curHealth = (int)Math.Min(100, gained + player.curHealth);
    }

    private void SetCharname(Player player, string name)
    {
        var rows = connection.ExecuteReader("SELECT charname FROM users WHERE id=@id", ("@id", player.playerID));
        if (rows.Count != 1)
        {
            return;
        }
        if (rows[0][0] is DBNull && name.Length > 0)
        {
            try
            {
                connection.ExecuteNonQuery("UPDATE users SET charname=@charname WHERE id=@id;", ("@charname", name), ("@id", player.playerID));
            }
            catch (DbException error)
            {
                Send(player, NetMessageTypes.SetCharnameFailed, ReasonKeys.SetCharnameFailed);
                _log.LogInformation("Setting a character name failed: {Error}", error.Message);
                return;
            }
            player.charName = name;
            Send(player, NetMessageTypes.SetCharnameSucceed, name);
            return;
        }
        Send(player, NetMessageTypes.SetCharnameFailed, ReasonKeys.SetCharnameFailed);
    }

    private void SendLoginSnapshot(Player player)
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(player);
        Send(player, NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));
    }

    private bool MailInUse(string mail) =>
        connection.ExecuteScalar("SELECT id FROM users WHERE mail=@mail", ("@mail", mail)) is not null;

    private bool BeginAuth(int connectionId)
    {
        if (_authPending.Add(connectionId))
        {
            return true;
        }
        _log.LogInformation("{Id}: a registration or login is already being checked; dropped", connectionId);
        return false;
    }

    // The result is thrown away when the connection closed, or got a player, while it was computed.
    private bool StillWaiting(int connectionId)
    {
        bool waiting = _authPending.Remove(connectionId);
        if (!waiting || !_openConnections.Contains(connectionId) || players.ContainsKey(connectionId))
        {
            _log.LogInformation("{Id}: the connection closed before its password check ended", connectionId);
            return false;
        }
        return true;
    }

    // Runs slow work that needs no game state on the thread pool and continues on the loop thread. The
    // continuations wait in a queue of their own that each frame serves only after the transport and only a
    // few at a time: a burst of logins finishing together must not hold up the requests of players in the game.
    private void OffLoop<T>(int connectionId, Func<T> work, Action<T> continuation)
    {
        Task.Run(async () =>
        {
            await _hashSlots.WaitAsync().ConfigureAwait(false);
            try
            {
                return work();
            }
            finally
            {
                _hashSlots.Release();
            }
        }).ContinueWith(task =>
        {
            _authResults.Enqueue(() =>
            {
                if (task.Exception is { } error)
                {
                    _authPending.Remove(connectionId);
                    _log.LogError(error, "{Id}: the password check failed: {Error}", connectionId, error.GetBaseException().Message);
                    return;
                }
                try
                {
                    continuation(task.Result);
                }
                catch (Exception failure)
                {
                    _log.LogError(failure, "{Id}: finishing a registration or login failed: {Error}", connectionId, failure.Message);
                }
            });
            _loop.Wake();
        }, TaskScheduler.Default);
    }

    private void FinishAuthResults()
    {
        for (int n = 0; n < AuthResultsPerFrame && _authResults.TryDequeue(out var finish); n++)
        {
            finish();
        }
        if (!_authResults.IsEmpty)
        {
            _loop.Wake();
        }
    }
}
