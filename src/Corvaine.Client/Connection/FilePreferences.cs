using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Corvaine.Client.Connection;

/// <summary>Plain preferences kept in one JSON file of texts, written whole on every change.</summary>
/// <remarks>
/// A file that cannot be read as such (damaged, or written by something else) is logged and treated as empty, so a
/// bad preferences file never keeps the client from starting. Each write goes to a temporary file that then replaces
/// the old one, so a crash mid-write leaves the previous preferences intact.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    private readonly string _path;
    private readonly Dictionary<string, string> _values;

    /// <summary>Preferences of the file at <paramref name="path"/>; it is created at the first change.</summary>
    public FilePreferences(string path, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(logger);
        _path = path;
        _values = Read(path, logger);
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        _values[key] = value;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        string temporary = _path + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(_values));
        File.Move(temporary, _path, overwrite: true);
    }

    private static Dictionary<string, string> Read(string path, ILogger logger)
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return read != null ? new Dictionary<string, string>(read, StringComparer.Ordinal) : new(StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ClientLog.PreferencesUnreadable(logger, path, ex.Message);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
