using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Tuning;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Rankings;
using Microsoft.Extensions.Logging;

namespace Corvaine.GameServer.Persistence;

/// <summary>The players' rows of <c>users</c>: loading a player or a temporary copy, and the saves at logout that must not be lost.</summary>
/// <remarks>
/// Loading a row reads its mails too (the mail service's step, given as a function) and gives back the name of the
/// guild the row names, which the guild service joins afterwards. The rows are written by a <see cref="PlayerRowWriter"/>.
/// </remarks>
public sealed class PlayerStore : IPlayerCopies, IPlayerLoading
{
    private readonly Storage.IDatabaseFront _connection;
    private readonly ContentSet _content;
    private readonly GameManager _gameManager;
    private readonly ILogger _log;
    private readonly Func<List<object[]>, List<Mail>> _readMails;
    private readonly RankIndex _ranks;
    private readonly PlayerRowWriter _writer;

    // Players whose save failed when their connection closed, by account id. They keep their in-memory state
    // here instead of in `players`, so their account may log in again: the login saves them first, and a
    // timer retries every one of them until the database takes it.
    private readonly Dictionary<int, Player> _unsavedPlayers = new();

    /// <summary>Creates the store over the server's database.</summary>
    /// <param name="connection">The front every statement goes through.</param>
    /// <param name="content">The content set stored hashes are read against.</param>
    /// <param name="gameManager">The game clock of the logout time.</param>
    /// <param name="log">The server's logger.</param>
    /// <param name="readMails">Makes a loaded player's mail list from its rows.</param>
    /// <param name="ranks">The standings in memory, told of the ranked values these statements store.</param>
    /// <param name="writer">Writes the players' rows.</param>
    public PlayerStore(Storage.IDatabaseFront connection, ContentSet content, GameManager gameManager, ILogger log,
        Func<List<object[]>, List<Mail>> readMails, RankIndex ranks, PlayerRowWriter writer)
    {
        _ranks = ranks;
        _connection = connection;
        _content = content;
        _gameManager = gameManager;
        _log = log;
        _readMails = readMails;
        _writer = writer;
    }

    /// <summary>Players whose save at disconnect failed and is being retried, by account id.</summary>
    public IReadOnlyDictionary<int, Player> UnsavedPlayers => _unsavedPlayers;

    /// <summary>Whether an account is logged in again; set by the server.</summary>
    public Func<int, bool>? AccountOnline { get; set; }

    /// <summary>The unsaved player of that character name, or null.</summary>
    public Player? FindUnsaved(string charName) =>
        _unsavedPlayers.Values.FirstOrDefault(p => string.Equals(p.charName, charName, StringComparison.Ordinal));

    /// <summary>Fills a player from the row of that account id, read on a connection the caller owns, without joining its guild; false when there is not exactly one such row.</summary>
    /// <remarks>For start-up and tools; a login reads through <see cref="AccountStore.LoadAccount"/> instead.</remarks>
    /// <exception cref="Exception">A column holds what its reader cannot take (NULL text, bad JSON or date, unknown hash).</exception>
    public bool UserLoad(Storage.Database db, int id, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (PlayerRows.ReadById(db, id) is not { } stored)
        {
            return false;
        }
        _ = Fill(stored, player);
        return true;
    }

    /// <summary>Fills a player from an account the worker read: its row, its mails; the player is marked online.</summary>
    /// <returns>The name of the guild the row names (empty for none), for the guild service to join.</returns>
    /// <exception cref="Exception">A column holds what its reader cannot take (NULL text, bad JSON or date, unknown hash).</exception>
    public string Fill(StoredAccount stored, Player player)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(player);
        player.playerID = stored.Id;
        player.online = true;
        return LoadRow(stored.Row, stored.MailRows, player);
    }

    /// <summary>Fills a temporary copy from the row of that character name, read on a connection the caller owns, without joining its guild; false when there is not exactly one such row.</summary>
    /// <remarks>For start-up and tools; a request reads through <see cref="ReadByName"/> instead.</remarks>
    public bool UserLoadArena(Storage.Database db, string charName, Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (PlayerRows.ReadByName(db, charName) is not { } stored)
        {
            return false;
        }
        _ = FillCopy(stored, player);
        return true;
    }

    /// <summary>Reads the row of a character name off the loop, for a temporary copy; null when there is not exactly one such row.</summary>
    public void ReadByName(string charName, Action<StoredAccount?> then, Action<Exception> failed) =>
        _connection.Read(db => PlayerRows.ReadByName(db, charName), then, failed);

    /// <summary>Fills a temporary copy (not online) from a row the worker read.</summary>
    /// <returns>The name of the guild the row names (empty for none), for the guild service to join.</returns>
    public string FillCopy(StoredAccount stored, Player player)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(player);
        player.playerID = stored.Id;
        return LoadRow(stored.Row, stored.MailRows, player);
    }

    /// <summary>Stores crime points and money alone, in the row of the player's character name.</summary>
    public void SaveCrimePointMoney(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _connection.Journal("UPDATE users SET crimePoints = @crimePoints, money = @money where charName = @charName",
            ("@crimePoints", player.crimePoints), ("@money", player.money), ("@charName", player.charName));
        _ranks.SetCrimePointsMoney(player.charName, player.crimePoints, player.money);
    }

    /// <summary>The save of a player whose connection closed: its row, then its logout time; a failure keeps the player for a retry.</summary>
    /// <remarks>A save the database refuses is known when its commit is stored; the player is kept from then on, until a retry is stored.</remarks>
    public void SaveLoggedOut(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        try
        {
            _writer.UserSave(player, error =>
            {
                if (error is null)
                {
                    Saved(player);
                }
                else
                {
                    Keep(player, error);
                }
            });
            _connection.Journal("UPDATE users SET lastLogout=@lastLogout WHERE id=@id",
                ("@lastLogout", DateText.Write(_gameManager.ServerTime)), ("@id", player.playerID));
        }
        catch (Exception error)
        {
            Keep(player, error);
        }
    }

    private void Keep(Player player, Exception error)
    {
        // The refusal of a save is known only when its commit is stored; a login of the account may have read the
        // row before that. Its retry would then write an old session over the new one: the old one is given up.
        if (AccountOnline?.Invoke(player.playerID) == true)
        {
            PersistenceLog.DisconnectSaveLost(_log, error, player.playerID, error.Message);
            return;
        }
        _unsavedPlayers[player.playerID] = player;
        PersistenceLog.DisconnectSaveFailed(_log, error, player.playerID, error.Message);
    }

    private void Saved(Player player)
    {
        if (_unsavedPlayers.TryGetValue(player.playerID, out var kept) && ReferenceEquals(kept, player))
        {
            _unsavedPlayers.Remove(player.playerID);
            PersistenceLog.SavedNow(_log, player.playerID);
        }
    }

    /// <summary>Saves the account's unsaved player again, if any; true when the account has none left (none was waiting, or the save is stored already).</summary>
    /// <remarks>The player stays kept until its commit is stored; the account's next login finds it saved.</remarks>
    public bool SavePendingPlayer(int playerId)
    {
        if (!_unsavedPlayers.TryGetValue(playerId, out var player))
        {
            return true;
        }
        SaveLoggedOut(player);
        return !_unsavedPlayers.ContainsKey(playerId);
    }

    /// <summary>Retries every unsaved player.</summary>
    public void SavePendingPlayers()
    {
        foreach (var id in _unsavedPlayers.Keys.ToList())
        {
            SavePendingPlayer(id);
        }
    }

    private string LoadRow(UserRow row, List<object[]> mailRows, Player player)
    {
        PlayerRows.Read(row, _content, player);
        player.mails = _readMails(mailRows);
        // What ended while the character was away is gone before anything can show or save it again.
        player.ClearEnded();
        // The first write after a load is the whole row, in the save's own text forms.
        player.changedColumns = PlayerColumns.All;
        return (string)row["guild"];
    }
}
