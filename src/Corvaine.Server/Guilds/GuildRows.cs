using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Players;
using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Guilds;

/// <summary>The stored side of the guilds: the <c>guilds</c> table, the guild columns of the members' <c>users</c> rows, and loading them at start-up.</summary>
/// <remarks>The server is the only writer of the table: which guild rows exist is answered from the names loaded, inserted and deleted here.</remarks>
public sealed class GuildRows
{
    // The names of the guild rows in the table.
    private readonly HashSet<string> _storedGuilds = new(StringComparer.Ordinal);
    private readonly IDatabaseFront _connection;
    private readonly Dictionary<string, Guild> _guilds;
    private readonly OnlinePlayers _players;
    private readonly Microsoft.Extensions.Logging.ILogger _log;

    /// <summary>Creates the rows over the server's front and its guilds by name.</summary>
    /// <param name="connection">The front the statements go through.</param>
    /// <param name="guildTable">The server's guilds by name, filled by <see cref="LoadAllGuilds"/>.</param>
    /// <param name="players">The logged-in players, to mark a loaded member online.</param>
    /// <param name="log">The server's logger.</param>
    public GuildRows(IDatabaseFront connection, Dictionary<string, Guild> guildTable, OnlinePlayers players, Microsoft.Extensions.Logging.ILogger log)
    {
        _connection = connection;
        _guilds = guildTable;
        _players = players;
        _log = log;
    }

    /// <summary>Whether a guild is the one the server holds under its name (a terminated or replaced one has no row to write).</summary>
    public bool IsCurrent(Guild guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        return !string.IsNullOrEmpty(guild.name) && _guilds.TryGetValue(guild.name, out var current) && ReferenceEquals(current, guild);
    }

    /// <summary>Fills the guild table from the database at start-up, on the connection the loop owns until the worker starts: every guild row with its members, all of them offline.</summary>
    /// <exception cref="Exception">A statement or a stored list failed; start-up ends with it.</exception>
    public void LoadAllGuilds(Database db)
    {
        ArgumentNullException.ThrowIfNull(db);
        _guilds.Clear();
        _storedGuilds.Clear();
        foreach (var row in db.ExecuteReader("SELECT name FROM guilds"))
        {
            var name = (string)row[0];
            _storedGuilds.Add(name);
            _guilds[name] = LoadGuildDatabase(db, name);
        }
        GuildLog.Loaded(_log, _guilds.Count);
    }

    /// <summary>Reads one guild: its row's notice and applicants, and its members from the users rows that name it.</summary>
    public Guild LoadGuildDatabase(Database db, string guildName)
    {
        ArgumentNullException.ThrowIfNull(db);
        var guild = new Guild
        {
            name = guildName,
            notice = "",
            appliedPlayers = new List<string>(),
            onlineMembers = new List<Player>(),
            members = new List<GuildMember>(),
        };
        var rows = db.ExecuteReader("SELECT notice, appliedPlayers FROM guilds WHERE name=@name", ("@name", guildName));
        if (rows.Count == 1)
        {
            guild.notice = rows[0][0] as string ?? "";
            guild.appliedPlayers = ListColumns.Read<string>(rows[0][1] as string);
        }
        foreach (var member in GuildMembers(db, guildName))
        {
            if (member[0] is not string charName || charName.Length == 0)
            {
                continue;
            }
            int rank = Convert.ToInt32(member[2], System.Globalization.CultureInfo.InvariantCulture);
            guild.members.Add(new GuildMember(
                charName,
                Convert.ToInt32(member[1], System.Globalization.CultureInfo.InvariantCulture),
                _players.Find(charName) is not null,
                Enum.IsDefined((GuildRank)rank) ? (GuildRank)rank : GuildRank.Member));
        }
        return guild;
    }

    /// <summary>True when a guild row has that name (exact code points, as the database compares names).</summary>
    /// <remarks>Answered from the names this service loaded, inserted and deleted: the server is the only writer of the table.</remarks>
    public bool GuildExists(string? guildName) => guildName is not null && _storedGuilds.Contains(guildName);

    /// <summary>Writes the guild's row (inserted when missing) and every member's guild and present rank.</summary>
    public void SaveGuildDatabase(Guild guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        var applied = ListColumns.WriteText(guild.appliedPlayers);
        if (GuildExists(guild.name))
        {
            _connection.Journal(
                "UPDATE guilds SET notice=@notice, crimePoints=@crimePoints, money=@money, appliedPlayers=@appliedPlayers WHERE name=@name",
                ("@notice", guild.notice ?? ""), ("@crimePoints", guild.crimePoints), ("@money", guild.money),
                ("@appliedPlayers", applied), ("@name", guild.name));
        }
        else
        {
            _connection.Journal(
                "INSERT INTO guilds (name, notice, crimePoints, money, appliedPlayers) VALUES (@name, @notice, @crimePoints, @money, @appliedPlayers)",
                ("@name", guild.name), ("@notice", guild.notice ?? ""), ("@crimePoints", guild.crimePoints),
                ("@money", guild.money), ("@appliedPlayers", applied));
            _storedGuilds.Add(guild.name!);
        }
        foreach (var member in guild.members ?? [])
        {
            SaveGuildMember(guild.name!, (int)member.rank, member.name);
        }
    }

    /// <summary>Deletes the guild's row and takes every user whose row names it out of it.</summary>
    public void RemoveGuildDatabase(string guildName)
    {
        _connection.Journal("DELETE FROM guilds WHERE name=@name", ("@name", guildName));
        _storedGuilds.Remove(guildName);
        ClearMembers(guildName);
    }

    /// <summary>Stores that the character belongs to no guild.</summary>
    public void LeaveGuildDatabase(string charName) =>
        _connection.Journal("UPDATE users SET guild='', guildRank=0 WHERE charName=@charName", ("@charName", charName));

    /// <summary>Stores that the character is a plain member of the guild.</summary>
    public void JoinGuildDatabase(string charName, string guildName) =>
        _connection.Journal("UPDATE users SET guild=@guild, guildRank=0 WHERE charName=@charName",
            ("@guild", guildName), ("@charName", charName));

    /// <summary>The members of a guild, as their rows name it: character name, crime points and rank, in id order.</summary>
    private static List<object[]> GuildMembers(Database db, string guildName) =>
        db.ExecuteReader("SELECT charName, crimePoints, guildRank FROM users WHERE guild=@guild ORDER BY id", ("@guild", guildName));

    // Stores a member's guild and present rank.
    private void SaveGuildMember(string guildName, int rank, string? charName) =>
        _connection.Journal("UPDATE users SET guild=@guild, guildRank=@guildRank WHERE charName=@charName",
            ("@guild", guildName), ("@guildRank", rank), ("@charName", charName));

    // Takes every user whose row names the guild out of it.
    private void ClearMembers(string guildName) =>
        _connection.Journal("UPDATE users SET guild='', guildRank=0 WHERE guild=@guild", ("@guild", guildName));
}
