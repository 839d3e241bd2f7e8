using System.Data.Common;
using System.Globalization;

namespace Corvaine.GameServer.Storage;

/// <summary>One game server per database: the row of <c>server_lease</c> a server takes at start, renews while it runs and gives back at its end.</summary>
/// <remarks>
/// A plain row, taken and renewed by statements that change it only where it still holds what was read (a compare
/// and set), so that it holds on SQLite, on one MariaDB and across the nodes of a cluster alike: two servers that
/// race for it on two nodes conflict, and one of them sees the other's row. A holder whose heartbeat is older than
/// the time-out is taken over, so that a crashed server does not block its successor for good; one on this machine
/// whose process is gone is taken over at once. The heartbeat is the holder's own UTC clock: the time-out must
/// exceed the clocks' difference between the machines.
/// </remarks>
public sealed class DatabaseLease
{
    private const string ReadSql = "SELECT owner, address, heartbeat FROM server_lease WHERE id = 1";

    private readonly TimeProvider _clock;

    /// <summary>A lease for this process.</summary>
    /// <param name="owner">This server's id, unique per process: see <see cref="OwnerOf"/>.</param>
    /// <param name="address">Where this server listens, for the line of a server refused.</param>
    /// <param name="timeout">The age of a heartbeat from which its holder counts as gone.</param>
    /// <param name="clock">The UTC clock of the heartbeats.</param>
    public DatabaseLease(string owner, string address, TimeSpan timeout, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(owner);
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(clock);
        Owner = owner;
        Address = address;
        Timeout = timeout;
        _clock = clock;
    }

    /// <summary>This server's owner id.</summary>
    public string Owner { get; }

    /// <summary>Where this server listens.</summary>
    public string Address { get; }

    /// <summary>The age of a heartbeat from which its holder counts as gone.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The owner id of a process: this machine's name, the process id and a random part.</summary>
    public static string OwnerOf(string machine, int processId) =>
        $"{machine}/{processId.ToString(CultureInfo.InvariantCulture)}/{Guid.NewGuid().ToString("N")[..8]}";

    /// <summary>Takes the lease; null when this server holds it now, otherwise the server that keeps it.</summary>
    /// <remarks>Runs on the database before its worker starts, or on the worker's own connection.</remarks>
    public LeaseHolder? Take(Database database)
    {
        ArgumentNullException.ThrowIfNull(database);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var rows = database.ExecuteReader(ReadSql);
            var now = Now();
            if (rows.Count == 0)
            {
                try
                {
                    database.ExecuteNonQuery("INSERT INTO server_lease (id, owner, address, heartbeat) VALUES (1, @owner, @address, @heartbeat)",
                        ("@owner", Owner), ("@address", Address), ("@heartbeat", Write(now)));
                    return null;
                }
                catch (DbException error) when (database.IsDataError(error) || database.IsConflict(error))
                {
                    // Another server wrote the row first: read it again.
                    continue;
                }
            }
            var (owner, address, heartbeat) = ((string)rows[0][0], (string)rows[0][1], (string)rows[0][2]);
            var age = Age(heartbeat, now);
            if (owner != Owner && age < Timeout && Alive(owner))
            {
                return new LeaseHolder(owner, address, age);
            }
            int changed = database.ExecuteNonQuery(
                "UPDATE server_lease SET owner = @owner, address = @address, heartbeat = @heartbeat WHERE id = 1 AND owner = @seen AND heartbeat = @seenHeartbeat",
                ("@owner", Owner), ("@address", Address), ("@heartbeat", Write(now)), ("@seen", owner), ("@seenHeartbeat", heartbeat));
            if (changed == 1)
            {
                return null;
            }
        }
        var held = database.ExecuteReader(ReadSql);
        return held.Count == 0
            ? new LeaseHolder("(unknown)", "", TimeSpan.Zero)
            : new LeaseHolder((string)held[0][0], (string)held[0][1], Age((string)held[0][2], Now()));
    }

    /// <summary>Writes a new heartbeat; false when another server holds the lease now (it took it over).</summary>
    public bool Renew(Database database)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.ExecuteNonQuery("UPDATE server_lease SET heartbeat = @heartbeat WHERE id = 1 AND owner = @owner",
            ("@heartbeat", Write(Now())), ("@owner", Owner)) == 1;
    }

    /// <summary>Gives the lease back at a clean stop, so that the next server takes it at once.</summary>
    public void Release(Database database)
    {
        ArgumentNullException.ThrowIfNull(database);
        database.ExecuteNonQuery("UPDATE server_lease SET heartbeat = @released WHERE id = 1 AND owner = @owner",
            ("@released", ""), ("@owner", Owner));
    }

    private DateTime Now() => _clock.GetUtcNow().UtcDateTime;

    private static string Write(DateTime time) => time.ToString("O", CultureInfo.InvariantCulture);

    // The heartbeat's age; a given-back lease (empty) or a text that is no time counts as gone.
    private static TimeSpan Age(string heartbeat, DateTime now) =>
        DateTime.TryParseExact(heartbeat, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var beat)
            ? now - beat
            : TimeSpan.MaxValue;

    // A holder on this machine lives while its process does; one elsewhere until its heartbeat ages.
    private static bool Alive(string owner)
    {
        var parts = owner.Split('/');
        if (parts.Length != 3 || parts[0] != Environment.MachineName
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var processId))
        {
            return true;
        }
        if (processId == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
