/*
 * Keeps ints, floats and strings boxed in one dictionary, where the runtime type of each value is
 * its only type tag: setters replace value and type together, and reads and snapshots test that
 * type.
 */
namespace Crumbo.Platform.Prefs;

/// <summary>A store that lives only as long as the process; used by tests and before a host installs the file store.</summary>
public sealed class InMemoryPreferences : IPreferences, IPreferencesSnapshot
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view: later writes show through it, unlike the copy that Snapshot builds.
    /// </summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>
    /// No conversion between types: after SetFloat("a", 1f), GetInt("a", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;

    /// <summary>
    /// The last arm's cast relies on the setters storing nothing but int, float and string; ordinal
    /// order puts "B" before "a".
    /// </summary>
    public IReadOnlyDictionary<string, PreferenceEntry> Snapshot() =>
        new SortedDictionary<string, PreferenceEntry>(
            _values.ToDictionary(p => p.Key, p => p.Value switch
            {
                int i => PreferenceEntry.OfInt(i),
                float f => PreferenceEntry.OfFloat(f),
                _ => PreferenceEntry.OfString((string)p.Value),
            }, StringComparer.Ordinal),
            StringComparer.Ordinal).AsReadOnly();
}
