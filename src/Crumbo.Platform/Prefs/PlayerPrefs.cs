namespace Crumbo.Platform.Prefs;

/// <summary>
/// The process-wide preferences store that the game's components call directly.
/// Hosts install the file-backed store at start; until then (and in tests that install nothing) an in-memory one serves.
/// </summary>
public static class PlayerPrefs
{
    public static IPreferences Store { get; set; } = new InMemoryPreferences();

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>The end of a frame: a store that writes behind hands the frame's changes on to be written.</summary>
    public static void Commit()
    {
        if (Store is IWriteBehindPreferences store) store.Commit();
    }

    /// <summary>The program closes: every change is written before this returns (false when that failed).</summary>
    public static bool Flush()
    {
        return Store is not IWriteBehindPreferences store || store.Flush();
    }
}
