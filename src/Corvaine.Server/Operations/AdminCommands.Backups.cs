using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Operations;

/// <summary>The backup and the restore of the SQLite database.</summary>
public sealed partial class AdminCommands
{
    private const string DumpHint = "For MySQL or MariaDB use mariadb-dump --single-transaction and restore the dump with mariadb (README).";

    /// <summary>Whether a request is the backup, which a running server runs beside its loop rather than on it.</summary>
    public static bool IsBackup(AdminRequest request) => request is { Command: "backup", Arguments.Count: 1 };

    /// <summary>Writes a consistent copy of the SQLite database to a new file given as a full path; MySQL is refused with the dump to use.</summary>
    /// <remarks>
    /// The copy is read through a connection of its own, so it needs neither the loop nor the database's worker: the game
    /// goes on while it runs. It holds every change the server acknowledged before it began, since a reply goes out only
    /// once its change is committed.
    /// </remarks>
    public static AdminReply Backup(Storage.Database database, string target)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(target);
        if (database is not SqliteDatabase sqlite)
        {
            return AdminReply.Error($"The database is on {database.Provider}. {DumpHint}");
        }
        if (!Path.IsPathRooted(target))
        {
            return AdminReply.Error($"\"{target}\": the backup file must be given as a full path.");
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long size;
        try
        {
            size = SqliteBackup.Copy(sqlite.File, target);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            return AdminReply.Error($"No backup was made: {error.Message}");
        }
        var seconds = clock.Elapsed.TotalSeconds;
        return AdminReply.Done(FormattableString.Invariant($"Backed up {sqlite.File} to {target} ({size} bytes in {seconds:0.00} s)."));
    }

    // Offline the file is replaced whole: connections opened before (this one's own) go on reading the old one.
    private AdminReply Restore(string backup)
    {
        if (_hooks is not null)
        {
            return AdminReply.Error("The server runs: stop it before a restore, then run the restore again.");
        }
        return _database is SqliteDatabase sqlite
            ? Restore(new DatabaseSettings { File = sqlite.File }, backup)
            : AdminReply.Error($"The database is on {_database.Provider}. {DumpHint}");
    }

    /// <summary>Puts a backup back as the database of the settings, which is not opened first: a damaged file is what a restore replaces.</summary>
    /// <remarks>For a stopped server only; the caller has found none answering on the operator socket.</remarks>
    public static AdminReply Restore(DatabaseSettings database, string backup)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(backup);
        if (database.Provider != DatabaseSettings.SqliteProvider)
        {
            return AdminReply.Error($"The database is on {database.Provider}. {DumpHint}");
        }
        try
        {
            SqliteBackup.Restore(backup, database.File);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            return AdminReply.Error($"Nothing was restored: {error.Message}");
        }
        return AdminReply.Done($"Restored {backup} into {database.File}.");
    }
}
