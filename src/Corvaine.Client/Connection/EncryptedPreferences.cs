using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Connection;

/// <summary>Preferences kept encrypted at rest (AES-GCM) with a random key stored in a separate owner-only file.</summary>
/// <remarks>
/// The values file holds a nonce, the tag and the cipher text of the whole JSON map, so neither a key nor a value shows in
/// the clear. A file that does not decrypt (damaged, or the key is gone) is logged without its content and starts empty.
/// Writes go to a temporary file first, so a crash leaves the previous values intact.
/// </remarks>
public sealed class EncryptedPreferences : IPreferences
{
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private readonly string _path;
    private readonly byte[] _key;
    private readonly Dictionary<string, string> _values;

    /// <summary>The store of the file at <paramref name="path"/>, encrypted with the key at <paramref name="keyPath"/> (made when missing).</summary>
    public EncryptedPreferences(string path, string keyPath, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keyPath);
        ArgumentNullException.ThrowIfNull(logger);
        _path = path;
        _key = LoadOrCreateKey(keyPath, logger);
        _values = Read(path, _key, logger);
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        _values[key] = value;
        byte[] plain = JsonSerializer.SerializeToUtf8Bytes(_values);
        byte[] sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key, TagSize))
        {
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize));
        }
        CryptographicOperations.ZeroMemory(plain);
        WriteOwnerOnly(_path, sealedBytes);
    }

    private static Dictionary<string, string> Read(string path, byte[] key, ILogger logger)
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            byte[] sealedBytes = File.ReadAllBytes(path);
            if (sealedBytes.Length < NonceSize + TagSize)
            {
                throw new CryptographicException("too short");
            }
            byte[] plain = new byte[sealedBytes.Length - NonceSize - TagSize];
            using (var aes = new AesGcm(key, TagSize))
            {
                aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), plain);
            }
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(plain));
            CryptographicOperations.ZeroMemory(plain);
            return read != null ? new Dictionary<string, string>(read, StringComparer.Ordinal) : new(StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is CryptographicException or JsonException or IOException or UnauthorizedAccessException)
        {
            ClientLog.RememberedLoginUnreadable(logger, path, ex.GetType().Name);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static byte[] LoadOrCreateKey(string keyPath, ILogger logger)
    {
        try
        {
            if (File.Exists(keyPath))
            {
                byte[] read = File.ReadAllBytes(keyPath);
                if (read.Length == KeySize)
                {
                    return read;
                }
                ClientLog.KeyFileNotAKey(logger, keyPath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ClientLog.KeyFileUnreadable(logger, keyPath, ex.Message);
        }
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        WriteOwnerOnly(keyPath, key);
        return key;
    }

    private static void WriteOwnerOnly(string target, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(target));
        if (folder != null && !Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        string temporary = target + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(bytes);
        }
        if (!OperatingSystem.IsWindows())
        {
            // A leftover temporary file from an earlier crash keeps its old mode; the replacement is made owner-only either way.
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.Move(temporary, target, overwrite: true);
    }
}
