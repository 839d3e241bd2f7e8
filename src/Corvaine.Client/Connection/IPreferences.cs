namespace Corvaine.Client.Connection;

/// <summary>The device's plain stored preferences.</summary>
public interface IPreferences
{
    /// <summary>Whether a value is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>The text stored under the key, or <paramref name="defaultValue"/> when none is.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a text under the key.</summary>
    void SetString(string key, string value);
}
