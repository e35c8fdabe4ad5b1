namespace Crumbo.Platform.Prefs;

/// <summary>
/// Keys whose values are secrets (the leaderboard's write secret of each record this player created):
/// they stay in the preferences file, but dumps show only that one is stored, never its value.
/// </summary>
public static class SecretPreferences
{
    /// <summary>The keys "database_write_secret:&lt;path&gt;" hold the write secret of the record at that path.</summary>
    public const string WriteSecretPrefix = "database_write_secret:";

    /// <summary>What a dump shows in place of a secret's value.</summary>
    public const string Hidden = "(a secret is stored; its value is not shown)";

    public static bool IsSecret(string key) => key.StartsWith(WriteSecretPrefix, StringComparison.Ordinal);

    /// <summary>The entries with every secret's value replaced by <see cref="Hidden"/>.</summary>
    public static IEnumerable<KeyValuePair<string, PreferenceEntry>> Hide(IEnumerable<KeyValuePair<string, PreferenceEntry>> entries) =>
        entries.Select(e => IsSecret(e.Key) ? new KeyValuePair<string, PreferenceEntry>(e.Key, PreferenceEntry.OfString(Hidden)) : e);
}
