using Corvaine.GameServer.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.GameServer.Tests.Database;

/// <summary>The SQLite file holds password hashes: it, its side files and a folder made for it are created readable by their owner alone.</summary>
public sealed class SqliteFileModeTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_new_database_file_its_side_files_and_its_new_folder_are_owner_only()
    {
        var root = Path.Combine(Path.GetTempPath(), "corvaine-modes-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(root);
        try
        {
            var file = Path.Combine(root, "data", "game.db");
            using (var database = Corvaine.GameServer.Storage.Database.Create(new DatabaseSettings { File = file }, NullLoggerFactory.Instance))
            {
                database.Open();
                database.ExecuteNonQuery("INSERT INTO users (mail, password, created) VALUES ('m@example.com', 'hash', '')");
                const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(root, "data")));
                // While it is open, the write-ahead log and the shared memory file exist beside it.
                foreach (var path in new[] { file, file + "-wal", file + "-shm" })
                {
                    Assert.True(File.Exists(path), path);
                    Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
                }
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
