using Microsoft.Data.Sqlite;

namespace Corvaine.GameServer.Storage;

/// <summary>Consistent copies of a SQLite database file through SQLite's online backup, while other connections read and write it.</summary>
/// <remarks>
/// The copy is made in one step under one read transaction of its own connection: it holds every transaction committed
/// before it began and none that commits while it runs (the file is in WAL mode, so writers go on meanwhile).
/// </remarks>
public static class SqliteBackup
{
    /// <summary>Copies a database file to a new file.</summary>
    /// <returns>The size of the copy in bytes.</returns>
    /// <exception cref="IOException">The target exists already, or its folder does not.</exception>
    /// <exception cref="SqliteException">The source cannot be read, or the copy fails its integrity check.</exception>
    public static long Copy(string source, string target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (File.Exists(target))
        {
            throw new IOException($"{target} exists already: a backup is written to a new file.");
        }
        if (Path.GetDirectoryName(Path.GetFullPath(target)) is { } folder && !Directory.Exists(folder))
        {
            throw new IOException($"The folder {folder} does not exist.");
        }
        CreateOwnerOnly(target);
        try
        {
            using var from = Open(source, SqliteOpenMode.ReadOnly);
            using var to = Open(target, SqliteOpenMode.ReadWrite);
            from.BackupDatabase(to);
            Check(to, target);
        }
        catch
        {
            // No half copy is left to be mistaken for a backup, nor in the way of the next one.
            File.Delete(target);
            throw;
        }
        return new FileInfo(target).Length;
    }

    /// <summary>Replaces a database file by a copy of a backup, after checking that the backup is a sound database of this game; for a stopped server.</summary>
    /// <exception cref="IOException">The backup does not exist.</exception>
    /// <exception cref="InvalidDataException">The backup is not a database of this game.</exception>
    /// <exception cref="SqliteException">The backup cannot be read, fails its integrity check, or the target cannot be written.</exception>
    public static void Restore(string backup, string target)
    {
        ArgumentNullException.ThrowIfNull(backup);
        ArgumentNullException.ThrowIfNull(target);
        if (!File.Exists(backup))
        {
            throw new IOException($"There is no backup {backup}.");
        }
        using var from = Open(backup, SqliteOpenMode.ReadOnly);
        Check(from, backup);
        using (var tables = from.CreateCommand())
        {
            tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE type='table' AND name IN ('users', 'guilds', 'mails', 'announcements')";
            if (Convert.ToInt64(tables.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 4)
            {
                throw new InvalidDataException($"{backup} is not a database of this game (its tables are missing).");
            }
        }
        // Copied beside the target first and moved over it whole: the target may be damaged past opening, and its old
        // write-ahead log must not be replayed over the restored pages.
        var restoring = target + ".restoring";
        File.Delete(restoring);
        CreateOwnerOnly(restoring);
        try
        {
            using var to = Open(restoring, SqliteOpenMode.ReadWrite);
            from.BackupDatabase(to);
            Check(to, restoring);
        }
        catch
        {
            File.Delete(restoring);
            throw;
        }
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
        {
            File.Delete(target + side);
        }
        File.Move(restoring, target, overwrite: true);
    }

    // An empty file is an empty database; made owner-only before a byte of the accounts' rows is written to it.
    private static void CreateOwnerOnly(string file)
    {
        var owner = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            owner.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        new FileStream(file, owner).Dispose();
    }

    private static SqliteConnection Open(string file, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false, DefaultTimeout = 10 }.ToString());
        connection.Open();
        return connection;
    }

    private static void Check(SqliteConnection connection, string file)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        if (check.ExecuteScalar() is not "ok" and var answer)
        {
            throw new InvalidDataException($"{file} fails its integrity check: {answer}");
        }
    }
}
