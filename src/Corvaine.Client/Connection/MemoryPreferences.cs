namespace Corvaine.Client.Connection;

/// <summary>Preferences held in memory for one run; the headless player and tests use them.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    /// <inheritdoc />
    public void SetString(string key, string value) => _values[key] = value;
}
