namespace Corvaine.Client.Connection;

/// <summary>Preferences held in memory for one run; the headless player and tests use them.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => values.GetValueOrDefault(key, defaultValue);

    /// <inheritdoc />
    public void SetString(string key, string value) => values[key] = value;
}
