using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer.Operations;

/// <summary>The backup and the restore of the SQLite database.</summary>
public sealed partial class AdminCommands
{
    private const string DumpHint = "For MySQL or MariaDB use mariadb-dump --single-transaction and restore the dump with mariadb (README).";

    // The copy holds every change the server acknowledged before it began: a reply goes out only once its change is committed.
    private AdminReply Backup(string target)
    {
        if (_database is not SqliteDatabase sqlite)
        {
            return AdminReply.Error($"The server runs on {_database.Provider}. {DumpHint}");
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

    private AdminReply Restore(string backup)
    {
        if (_database is not SqliteDatabase sqlite)
        {
            return AdminReply.Error($"The server runs on {_database.Provider}. {DumpHint}");
        }
        if (_hooks is not null)
        {
            return AdminReply.Error("The server runs: stop it before a restore, then run the restore again.");
        }
        try
        {
            SqliteBackup.Restore(backup, sqlite.File);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            return AdminReply.Error($"Nothing was restored: {error.Message}");
        }
        return AdminReply.Done($"Restored {backup} into {sqlite.File}.");
    }
}
