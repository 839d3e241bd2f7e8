/*
 * Tests the encrypted store for remembered logins by working on real files in a temporary folder
 * and reading their bytes, modes and the log directly. A test writes through one store from Open
 * and then calls Open again on the same paths to play a restart, so anything the second store
 * knows must have come from disk. The test framework makes a new instance for each test, which
 * gives each its own folder and log, and Dispose removes the folder afterwards.
 */
using System.Text;
using Corvaine.Client.Connection;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Shell;
using Corvaine.Testing.Logging;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Tests.Connection;

/// <summary>The remember-me store on disk: nothing in the clear, values survive a restart, owner-only files, damage starts empty.</summary>
public sealed class EncryptedPreferencesTests : IDisposable
{
    /// <summary>
    /// Mail and Password are long enough that finding them among encrypted bytes by chance is out
    /// of the question, and that Forms can still cut characters off both ends.
    /// </summary>
    private const string Mail = "vito.corleone@corvaine.test";
    private const string Password = "Sup3r-Secret-Passw0rd";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvaine-secure-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _logs = new();

    /// <summary>
    /// Values and key lie in separate subfolders that do not exist at first, so the store must
    /// create both, and the access rights of each can be checked.
    /// </summary>
    private string ValuesPath => Path.Combine(_folder, "data", "login.bin");

    private string KeyPath => Path.Combine(_folder, "keys", "login.key");

    /// <summary>
    /// Searches both files for the two values and for the names they are stored under, in each
    /// encoding that Forms yields. The log is searched for the values too.
    /// </summary>
    [Fact]
    public void The_file_holds_neither_the_mail_nor_the_password_nor_the_keys_in_any_plain_form()
    {
        var store = Open();
        store.SetString(UIManager.RememberMeKey, bool.TrueString);
        store.SetString(UIManager.UserNameKey, Mail);
        store.SetString(UIManager.PasswordKey, Password);

        byte[] raw = File.ReadAllBytes(ValuesPath);
        byte[] key = File.ReadAllBytes(KeyPath);
        foreach (string secret in new[] { Mail, Password, UIManager.UserNameKey, UIManager.PasswordKey })
        {
            foreach (byte[] form in Forms(secret))
            {
                Assert.Equal(-1, raw.AsSpan().IndexOf(form));
                Assert.Equal(-1, key.AsSpan().IndexOf(form));
            }
        }
        // Saved twice, the same values give different bytes (a fresh nonce each time).
        store.SetString(UIManager.PasswordKey, Password);
        // The password is the same as before, so this also requires SetString to save when nothing
        // has changed; skipping the write would leave identical bytes.
        Assert.NotEqual(raw, File.ReadAllBytes(ValuesPath));
        Assert.DoesNotContain(_logs.Lines, l => l.Text.Contains(Password, StringComparison.Ordinal) || l.Text.Contains(Mail, StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks the round trip twice: on the store itself, and through the login panel, which must be
    /// filled in from a store opened after the restart.
    /// </summary>
    [Fact]
    public void Values_read_back_after_a_restart_and_the_shell_offers_them()
    {
        var first = Open();
        first.SetString(UIManager.RememberMeKey, bool.TrueString);
        first.SetString(UIManager.UserNameKey, Mail);
        first.SetString(UIManager.PasswordKey, Password);

        var restarted = Open();
        Assert.Equal((bool.TrueString, Mail, Password),
            (restarted.GetString(UIManager.RememberMeKey), restarted.GetString(UIManager.UserNameKey), restarted.GetString(UIManager.PasswordKey)));
        Assert.False(restarted.HasKey("absent"));
        Assert.Equal("fallback", restarted.GetString("absent", "fallback"));

        using var world = new Ui.Shell.ShellWorld(restarted);
        world.Shell.OpenLoginRegisterPanel(true);
        Assert.Equal((Mail, Password), (world.Shell.LoginMail, world.Shell.LoginPassword));
        // Covers both openings: neither the first start without files nor the reading of an intact
        // file may log a warning.
        Assert.DoesNotContain(_logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Files must allow only reading and writing by their owner. The folders also need the execute
    /// bit, without which the owner could not reach the files inside.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_key_file_and_the_values_file_are_owner_only()
    {
        var store = Open();
        store.SetString(UIManager.PasswordKey, Password);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ValuesPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(KeyPath)!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(ValuesPath)!));

        // A leftover temporary file of an earlier crash, readable by all, does not pass its mode on.
        File.WriteAllText(ValuesPath + ".tmp", "left over");
        // The bits are octal 644: read and write for the owner, read for group and others. They
        // are set explicitly because the mode of a newly written file depends on the process's
        // umask.
        File.SetUnixFileMode(ValuesPath + ".tmp", (UnixFileMode)0b110_100_100);
        // Writing into an existing file keeps its mode, so this save passes only if the store
        // replaces the leftover or tightens its rights before the file takes its final name.
        store.SetString(UIManager.UserNameKey, Mail);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ValuesPath));
        Assert.False(File.Exists(ValuesPath + ".tmp"));
    }

    /// <summary>
    /// Each name must match a case in the switch below; one without a case would leave the files
    /// intact, and the test would then fail because the values are still readable.
    /// </summary>
    public static TheoryData<string> Damages => new() { "flipped byte", "cut short", "plain text", "other key" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_starts_empty_and_the_log_shows_none_of_its_content(string damage)
    {
        var store = Open();
        store.SetString(UIManager.UserNameKey, Mail);
        store.SetString(UIManager.PasswordKey, Password);
        byte[] raw = File.ReadAllBytes(ValuesPath);
        switch (damage)
        {
            case "flipped byte":
                // Flips a single bit of the last byte, so even the smallest change must make the
                // whole file count as damaged.
                raw[^1] ^= 0x40;
                File.WriteAllBytes(ValuesPath, raw);
                break;
            case "cut short":
                File.WriteAllBytes(ValuesPath, raw[..20]);
                break;
            case "plain text":
                // Valid JSON holding the password under its real key: the store must reject it
                // rather than fall back to reading unencrypted values.
                File.WriteAllText(ValuesPath, "{\"" + UIManager.PasswordKey + "\":\"" + Password + "\"}");
                break;
            case "other key":
                // Only the key file changes here; the values file stays as saved but no longer
                // belongs to the key.
                File.WriteAllBytes(KeyPath, new byte[32]);
                break;
        }

        var reopened = Open();

        Assert.False(reopened.HasKey(UIManager.UserNameKey));
        Assert.False(reopened.HasKey(UIManager.PasswordKey));
        // The log is shared by both stores, so exactly one warning means that the first, undamaged
        // opening logged none and that the two missing values did not cause one each.
        var warning = Assert.Single(_logs.Lines, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain(Password, warning.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(Mail, warning.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(Convert.ToBase64String(raw), warning.Text, StringComparison.Ordinal);

        // The store works again from empty.
        reopened.SetString(UIManager.UserNameKey, "new@corvaine.test");
        // Reads through yet another store, which shows that the new value reached the disk and
        // that the damaged file was replaced by a readable one.
        Assert.Equal("new@corvaine.test", Open().GetString(UIManager.UserNameKey));
    }

    public void Dispose()
    {
        // A test that fails before its first save may have no folder, and deleting a missing one
        // throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Each call builds a new store on the same two paths and the same log, which is what lets the
    /// tests play a restart within one process.
    /// </summary>
    private EncryptedPreferences Open() => new(ValuesPath, KeyPath, _logs.CreateLogger("Corvaine.Client.Preferences"));

    /// <summary>
    /// Yields the byte patterns under which a text could be found in a file: UTF-8, UTF-16 in both
    /// byte orders, and Base64 of the UTF-8 and of the little-endian UTF-16 bytes. The Base64 forms
    /// match a value that was encoded on its own, not one encoded in the middle of a longer text.
    /// </summary>
    private static IEnumerable<byte[]> Forms(string secret)
    {
        yield return Encoding.UTF8.GetBytes(secret);
        yield return Encoding.Unicode.GetBytes(secret);
        yield return Encoding.BigEndianUnicode.GetBytes(secret);
        yield return Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret)));
        yield return Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.Unicode.GetBytes(secret)));
        // A few characters inside, in case a value were split or framed.
        yield return Encoding.UTF8.GetBytes(secret[2..^2]);
    }
}
