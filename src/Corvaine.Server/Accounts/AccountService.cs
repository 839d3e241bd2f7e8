using System.Collections.Concurrent;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.Game.Timing;
using Corvaine.Game.Tuning;
using Corvaine.GameServer.Messaging;
using Corvaine.GameServer.Persistence;
using Corvaine.GameServer.Players;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Accounts;

/// <summary>Registration, login and the character name: the checks, the password hashing off the loop thread and the account's entry into the game.</summary>
public sealed class AccountService : IDisposable
{
    private readonly AccountStore _accounts;
    private readonly IPlayerLoading _store;
    private readonly Guilds.IGuildJoin _guilds;
    private readonly PasswordHasher _hasher;
    private readonly GameManager _gameManager;
    private readonly int _version;
    private readonly FrameLoop _loop;
    private readonly OnlinePlayers _players;
    private readonly IReadOnlySet<int> _openConnections;
    private readonly MessageSender _sender;
    private readonly ILogger _log;
    private readonly Func<int, Player> _newPlayer;
    private readonly Action<int, Player, bool> _enterGame;
    private readonly LoginThrottle _throttle;
    private readonly Func<int, string?> _addressOf;

    /// <summary>Creates the service.</summary>
    /// <param name="accounts">The account statements.</param>
    /// <param name="store">Fills a player from its row; holds the players whose logout save waits.</param>
    /// <param name="guilds">Joins a loaded player to the guild its row names.</param>
    /// <param name="hasher">The stored password form.</param>
    /// <param name="gameManager">The game clock and the account tuning.</param>
    /// <param name="version">The lowest client version accepted.</param>
    /// <param name="loop">The loop the hashing results come back to.</param>
    /// <param name="players">The logged-in players.</param>
    /// <param name="openConnections">The connections that are still open.</param>
    /// <param name="sender">What refusals go through.</param>
    /// <param name="log">The server's logger.</param>
    /// <param name="newPlayer">Makes the player object of a connection.</param>
    /// <param name="enterGame">Enters a loaded player into the game: the connection, the player, and whether it logged in (rather than registered).</param>
    /// <param name="throttle">The failed logins per account and address.</param>
    /// <param name="addressOf">The peer address of a connection, null when unknown.</param>
    public AccountService(AccountStore accounts, IPlayerLoading store, Guilds.IGuildJoin guilds, PasswordHasher hasher, GameManager gameManager, int version, FrameLoop loop, OnlinePlayers players,
        IReadOnlySet<int> openConnections, MessageSender sender, ILogger log, Func<int, Player> newPlayer, Action<int, Player, bool> enterGame,
        LoginThrottle throttle, Func<int, string?> addressOf, int hashingThreads = 0)
    {
        _accounts = accounts;
        _store = store;
        _guilds = guilds;
        _hasher = hasher;
        _gameManager = gameManager;
        _version = version;
        _loop = loop;
        _players = players;
        _openConnections = openConnections;
        _sender = sender;
        _log = log;
        _newPlayer = newPlayer;
        _enterGame = enterGame;
        _throttle = throttle;
        _addressOf = addressOf;
        _hashing = new HashingPool(hashingThreads > 0 ? hashingThreads : HashingPool.SizeFor(Environment.ProcessorCount), log);
    }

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

    // Accounts whose row is being read for a login, and accounts whose name choice is being stored.
    private readonly HashSet<int> _loadingAccounts = new();
    private readonly HashSet<int> _namesPending = new();

    private const int AuthResultsPerFrame = 4;

    // Hashing takes at most a quarter of the cores, on threads of its own below the others' priority: the loop thread, the
    // transport and a database server on the same machine need the rest, or a burst of logins stalls the players
    // already in the game.
    private readonly HashingPool _hashing;
    private readonly ConcurrentQueue<Action> _authResults = new();

    /// <summary>Connections whose registration or login waits for its password check.</summary>
    internal int PendingAuthCount => _authPending.Count;

    private readonly record struct LoginMatch(int id, int banned, string? upgradedForm);

    /// <summary>Registration (code 0): checks the request, hashes the password off the loop and creates the account and its player.</summary>
    public void Register(int connectionId, PlayerMailPassword request)
    {
        if (request.version < _version)
        {
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.VersionsAreNotSame);
            return;
        }
        // Whether the address is taken is read by the database worker; the checks go on when it answers.
        string mail = request.mail ?? "";
        _accounts.ReadAccounts(mail, accounts =>
        {
            if (_openConnections.Contains(connectionId) && !_players.ByConnection.ContainsKey(connectionId))
            {
                CheckRegistration(connectionId, request, mailInUse: accounts.Count > 0);
            }
        }, error =>
        {
            AccountLog.RegistrationStorageFailed(_log, error, connectionId, error.Message);
            _sender.Send(connectionId, NetMessageTypes.RegisterFailed, ReasonKeys.Error);
        });
    }

    private void CheckRegistration(int connectionId, PlayerMailPassword request, bool mailInUse)
    {
        string mail = request.mail ?? "";
        string password = request.password ?? "";
        string? failure = null;
        if (mailInUse)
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
            _sender.Send(connectionId, NetMessageTypes.RegisterFailed, failure);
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
        // Other requests ran while the password was hashed; one of them may have taken the address: the worker checks
        // and inserts in one step.
        _authPending.Add(connectionId);
        string now = DateText.Write(_gameManager.ServerTime);
        _accounts.CreateAccount(mail, stored, now, account =>
        {
            if (!StillWaiting(connectionId))
            {
                return;
            }
            if (account is null)
            {
                _sender.Send(connectionId, NetMessageTypes.RegisterFailed, ReasonKeys.ThisMailAlreadyUsed);
                return;
            }
            var player = _newPlayer(connectionId);
            _guilds.JoinStoredGuild(player, _store.Fill(account, player));
            player.SetCrimePointsMoney(0, _gameManager.playerStartMoney);
            _enterGame(connectionId, player, false);
        }, error =>
        {
            _authPending.Remove(connectionId);
            AccountLog.RegistrationStorageFailed(_log, error, connectionId, error.Message);
            _sender.Send(connectionId, NetMessageTypes.RegisterFailed, ReasonKeys.Error);
        });
    }

    /// <summary>Login (code 10): checks the password off the loop and loads the account's player.</summary>
    /// <remarks>
    /// While the account or the address waits out the delay of its failed logins, the password is not checked: the
    /// login is refused with "LoginFailed" when the delay ends, posted to the loop as a timer so that nothing waits.
    /// </remarks>
    public void Login(int connectionId, PlayerMailPassword request)
    {
        if (request.version < _version)
        {
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.VersionsAreNotSame);
            return;
        }
        string mail = request.mail ?? "";
        string? password = request.password;
        if (!BeginAuth(connectionId))
        {
            return;
        }
        string? address = _addressOf(connectionId);
        var wait = _throttle.Begin(mail, address);
        if (wait > TimeSpan.Zero)
        {
            _loop.ScheduleOnce(wait, () =>
            {
                if (StillWaiting(connectionId))
                {
                    _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed);
                }
            });
            return;
        }
        _accounts.ReadAccounts(mail, accounts => CheckPassword(connectionId, mail, address, password, accounts), error =>
        {
            // The database is unreachable: the login is refused now rather than left without an answer, and not
            // counted as a failed guess.
            _authPending.Remove(connectionId);
            _throttle.Abandon(mail, address);
            AccountLog.LoginStorageFailed(_log, error, connectionId, error.Message);
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed);
        });
    }

    private void CheckPassword(int connectionId, string mail, string? address, string? password, List<(int id, string? stored, int banned)> accounts)
    {
        if (!_authPending.Contains(connectionId) || !_openConnections.Contains(connectionId))
        {
            _authPending.Remove(connectionId);
            _throttle.Abandon(mail, address);
            return;
        }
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
        }, match =>
        {
            EndCheck(connectionId, mail, address, match is not null);
            FinishLogin(connectionId, mail, match);
        }, () => EndCheck(connectionId, mail, address, false));
    }

    private void EndCheck(int connectionId, string mail, string? address, bool succeeded)
    {
        var delay = _throttle.End(mail, address, succeeded);
        if (delay > TimeSpan.Zero)
        {
            AccountLog.LoginsDelayed(_log, connectionId, (long)delay.TotalMilliseconds);
        }
    }

    private void FinishLogin(int connectionId, string mail, LoginMatch? found)
    {
        if (!StillWaiting(connectionId))
        {
            return;
        }
        if (found is not { } match || (match.banned != 0 && match.banned != 1))
        {
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed);
            return;
        }
        if (match.banned == 1)
        {
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.YouAreBanned);
            return;
        }
        // This check and the entry into the map below run in one step on the loop thread: two logins of
        // one account can never both pass.
        if (_players.HoldsAccount(match.id) || _loadingAccounts.Contains(match.id))
        {
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.AccountCurrentlyOnline);
            return;
        }
        // A player whose save failed at its disconnect must reach its row before the row is read again.
        // Until it is stored the login is refused (the client may try again), never answered from the older row.
        if (!_store.SavePendingPlayer(match.id))
        {
            AccountLog.StillUnsaved(_log, connectionId, match.id);
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed);
            return;
        }
        // The row is read after the changes made so far are handed over, so it holds the last save of the account.
        // Until it arrives the account counts as logging in: a second login of it is refused like one of an online account.
        _authPending.Add(connectionId);
        _loadingAccounts.Add(match.id);
        _accounts.LoadAccount(match.id, mail, match.upgradedForm, DateText.Write(_gameManager.ServerTime), account =>
        {
            _loadingAccounts.Remove(match.id);
            if (!StillWaiting(connectionId))
            {
                return;
            }
            if (account is null)
            {
                AccountLog.AccountNotLoaded(_log, connectionId, match.id);
                return;
            }
            var player = _newPlayer(connectionId);
            _guilds.JoinStoredGuild(player, _store.Fill(account, player));
            RegenerateOffline(player, account.LastLogout);
            _enterGame(connectionId, player, true);
        }, error =>
        {
            _loadingAccounts.Remove(match.id);
            _authPending.Remove(connectionId);
            AccountLog.LoginStorageFailed(_log, error, connectionId, error.Message);
            _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed);
        });
    }

    // Health regained while logged out, capped at 100; lives in memory until the next save.
    private void RegenerateOffline(Player player, string? lastLogout)
    {
        if (lastLogout is not { Length: > 0 } text)
        {
            return;
        }
        double minutes = (_gameManager.ServerTime - DateText.Read(text)).TotalMinutes;
        // A logout stamped in the future (a clock set back) gives nothing rather than taking health away.
        double gained = Math.Max(0, Math.Truncate(minutes / _gameManager.regenerationMinute * _gameManager.regenerationHealth));
        player.curHealth = (int)Math.Min(100, gained + player.curHealth);
    }

    /// <summary>The character name choice (code 20): once per account, unique among all.</summary>
    /// <remarks>The worker checks and stores the name in one step; the reply comes when it answered.</remarks>
    public void SetCharname(Player player, string name)
    {
        ArgumentNullException.ThrowIfNull(player);
        // A name longer than its column is refused here, before any statement, the same way on both providers.
        if (name.Length == 0 || player.charName.Length > 0 || name.EnumerateRunes().Count() > Storage.SchemaColumn.ShortTextLength
            || !_namesPending.Add(player.playerID))
        {
            _sender.Send(player, NetMessageTypes.SetCharnameFailed, ReasonKeys.SetCharnameFailed);
            return;
        }
        _accounts.ChooseCharName(player.playerID, name, stored =>
        {
            _namesPending.Remove(player.playerID);
            if (!_players.IsCurrent(player))
            {
                return;
            }
            if (!stored)
            {
                _sender.Send(player, NetMessageTypes.SetCharnameFailed, ReasonKeys.SetCharnameFailed);
                return;
            }
            string oldName = player.charName;
            player.charName = name;
            _players.Renamed(player, oldName);
            _sender.Send(player, NetMessageTypes.SetCharnameSucceed, name);
        }, error =>
        {
            _namesPending.Remove(player.playerID);
            AccountLog.CharnameFailed(_log, error.Message);
            if (_players.IsCurrent(player))
            {
                _sender.Send(player, NetMessageTypes.SetCharnameFailed, ReasonKeys.SetCharnameFailed);
            }
        });
    }

    // A second registration or login while the first is checked is refused like a failed login.
    private bool BeginAuth(int connectionId)
    {
        if (_authPending.Add(connectionId))
        {
            return true;
        }
        AccountLog.AlreadyChecking(_log, connectionId);
        _sender.Send(connectionId, NetMessageTypes.LoginFailed, ReasonKeys.LoginFailed);
        return false;
    }

    // The result is thrown away when the connection closed, or got a player, while it was computed.
    private bool StillWaiting(int connectionId)
    {
        bool waiting = _authPending.Remove(connectionId);
        if (!waiting || !_openConnections.Contains(connectionId) || _players.ByConnection.ContainsKey(connectionId))
        {
            AccountLog.ClosedBeforeCheck(_log, connectionId);
            return false;
        }
        return true;
    }

    // Runs slow work that needs no game state on the password checks' threads and continues on the loop thread. The
    // continuations wait in a queue of their own that each frame serves only after the transport and only a
    // few at a time: a burst of logins finishing together must not hold up the requests of players in the game.
    private void OffLoop<T>(int connectionId, Func<T> work, Action<T> continuation, Action? failed = null)
    {
        _hashing.Run(() =>
        {
            T result = default!;
            Exception? error = null;
            try
            {
                result = work();
            }
            catch (Exception thrown)
            {
                error = thrown;
            }
            _authResults.Enqueue(() =>
            {
                if (error is not null)
                {
                    _authPending.Remove(connectionId);
                    failed?.Invoke();
                    AccountLog.CheckFailed(_log, error, connectionId, error.GetBaseException().Message);
                    return;
                }
                try
                {
                    continuation(result);
                }
                catch (Exception failure)
                {
                    AccountLog.FinishFailed(_log, failure, connectionId, failure.Message);
                }
            });
            _loop.Wake();
        });
    }

    /// <summary>Finishes a few password checks whose hashing ended; the rest wait for the next frame.</summary>
    public void FinishAuthResults()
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

    /// <summary>Forgets a closed connection's pending check; its result is then thrown away.</summary>
    public void ConnectionClosed(int connectionId) => _authPending.Remove(connectionId);

    /// <summary>Stops the password checks' threads; checks not yet begun are dropped.</summary>
    public void Dispose() => _hashing.Dispose();
}
