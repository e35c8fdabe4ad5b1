namespace Crumbo.Platform.Prefs;

/// <summary>
/// The typed key-value store that keeps what the game remembers between runs.
/// Every read names its own default, returned when the key was never written; a write reports nothing back.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
}
