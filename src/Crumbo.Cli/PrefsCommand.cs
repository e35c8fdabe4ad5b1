/*
 * Maps a command line to one of four preference operations and turns the outcome into an exit
 * code. Run picks the handler by the shape of the argument list. Get and Set pass the key through
 * Known first, so a key outside PrefKeys never reaches the store. Get and Dump open the store
 * read-only, while Set opens it for writing only once key, type and value have all passed. Keys
 * reads the catalogue alone, and no state is kept between calls.
 */
using System.Globalization;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Cli;

/// <summary>
/// <c>prefs</c>: look at and change the preferences store of a data directory.
/// <code>
/// prefs get KEY                        the stored value, or the default the game reads (marked as not stored)
/// prefs set KEY int|float|string VALUE store a value; the type must be the key's own
/// prefs dump                           every stored key with its type and value, as JSON
/// prefs keys                           every key the game uses, with its type and default
/// </code>
/// Only keys of the game's catalogue are accepted. Reading never alters the store's file, not even an
/// unreadable one. Exit codes: 0 done, 1 refused or failed, 2 wrong usage.
/// </summary>
public static class PrefsCommand
{
    public const int Done = 0;
    public const int Refused = 1;
    public const int WrongUsage = 2;

    public const string Usage =
        "usage: prefs get KEY | prefs set KEY int|float|string VALUE | prefs dump | prefs keys";

    public static int Run(string[] args, string dataDirectory, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(dataDirectory);
        switch (args)
        {
            // Each pattern matches the whole array, so a missing or extra word falls through to
            // the usage error; a value with spaces must arrive as one argument.
            case ["get", var key]:
                return Get(key, dataDirectory, stdout, stderr);
            case ["set", var key, var type, var value]:
                return Set(key, type, value, dataDirectory, stdout, stderr);
            case ["dump"]:
                return Dump(dataDirectory, stdout, stderr);
            case ["keys"]:
                return Keys(stdout);
            case ["help" or "--help" or "-h"]:
                stdout.WriteLine(Usage);
                return Done;
            default:
                stderr.WriteLine(Usage);
                return WrongUsage;
        }
    }

    private static int Get(string key, string dataDirectory, TextWriter stdout, TextWriter stderr)
    {
        if (!Known(key, stderr, out var definition)) return Refused;
        var store = PreferencesStore.OpenReadOnly(dataDirectory, stderr);
        // Stop before the lookup, or an unreadable file could be reported below as a key that is
        // merely not stored.
        if (store.WasUnreadable) return Refused;

        // Null is kept apart from text here: it marks a key the game never reads and selects the
        // wording of both messages below.
        var shownDefault = definition.Default is null ? null : Format(definition.Default);
        var note = definition.OtherDefaults is null ? "" : "; " + definition.OtherDefaults;
        if (store.TryGetEntry(key, out var entry))
        {
            // An entry of another type does not count as the key's value: an int key stored as a
            // string shows the default with a note, and still returns Done.
            if (entry.Type == definition.Type)
            {
                stdout.WriteLine(entry.FormatValue());
                return Done;
            }
            stdout.WriteLine(shownDefault is null
                ? $"(stored as {entry}, but the game uses this key as {PreferenceTypeNames.Name(definition.Type)} and never reads it)"
                : $"{shownDefault} (stored as {entry}, but the game reads this key as {PreferenceTypeNames.Name(definition.Type)} and sees the default{note})");
            return Done;
        }
        stdout.WriteLine(shownDefault is null
            ? "(not stored; nothing in the game reads this key)"
            : $"{shownDefault} (not stored; default{note})");
        return Done;
    }

    /// <summary>
    /// A type word that does not parse is wrong usage; a valid one that differs from the key's own
    /// type is a refusal.
    /// </summary>
    private static int Set(string key, string typeWord, string text, string dataDirectory, TextWriter stdout, TextWriter stderr)
    {
        if (!Known(key, stderr, out var definition)) return Refused;
        if (!PreferenceTypeNames.TryParse(typeWord, out var type))
        {
            stderr.WriteLine($"prefs: unknown type \"{typeWord}\"; use int, float or string.");
            return WrongUsage;
        }
        if (type != definition.Type)
        {
            stderr.WriteLine($"prefs: \"{key}\" is a {PreferenceTypeNames.Name(definition.Type)} key, not {PreferenceTypeNames.Name(type)}; nothing was changed.");
            return Refused;
        }

        PreferenceEntry entry;
        switch (type)
        {
            case PreferenceType.Int:
                // Only a leading sign is allowed: "-5" passes, while " 5", "1,000", "5.0" and
                // 2147483648 are refused.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                {
                    stderr.WriteLine($"prefs: \"{text}\" is not a 32-bit integer; nothing was changed.");
                    return Refused;
                }
                entry = PreferenceEntry.OfInt(i);
                break;
            case PreferenceType.Float:
                // Parsing alone would let "NaN" through, and "1e39" overflows to infinity without
                // failing, hence the finite check.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                {
                    stderr.WriteLine($"prefs: \"{text}\" is not a finite 32-bit float (write it like 12.5 or -3e2); nothing was changed.");
                    return Refused;
                }
                entry = PreferenceEntry.OfFloat(f);
                break;
            default:
                entry = PreferenceEntry.OfString(text);
                // This only warns; the text is stored anyway. The match is case-sensitive, and the
                // message needs Words to hold at least two items.
                if (definition.Words is { } words && !words.Contains(text, StringComparer.Ordinal))
                    stderr.WriteLine($"prefs: note: the game writes \"{words[0]}\" or \"{words[1]}\" to \"{key}\"; other text counts as whichever branch its check falls to.");
                break;
        }

        var store = new PreferencesStore(dataDirectory, stderr);
        switch (entry.Type)
        {
            case PreferenceType.Int: store.SetInt(key, entry.IntValue); break;
            case PreferenceType.Float: store.SetFloat(key, entry.FloatValue); break;
            default: store.SetString(key, entry.StringValue!); break;
        }
        // Success is judged from the store's state after the setter, with no separate save call. A
        // setter that deferred its write would make this report failure.
        if (!store.IsPersistent || store.HasUnsavedChanges)
        {
            stderr.WriteLine($"prefs: \"{key}\" could not be saved to {store.FilePath}.");
            return Refused;
        }
        // Read back so that the line shows what the store holds, not the typed text: "+007" was
        // parsed to the int 7.
        store.TryGetEntry(key, out var saved);
        stdout.WriteLine($"{key} = {saved.FormatValue()} ({PreferenceTypeNames.Name(saved.Type)})");
        return Done;
    }

    private static int Dump(string dataDirectory, TextWriter stdout, TextWriter stderr)
    {
        var store = PreferencesStore.OpenReadOnly(dataDirectory, stderr);
        // Refusing before any output keeps stdout empty instead of printing JSON for a store that
        // was not read.
        if (store.WasUnreadable) return Refused;
        stdout.WriteLine(store.DumpJson());
        return Done;
    }

    private static int Keys(TextWriter stdout)
    {
        foreach (var d in PrefKeys.All)
        {
            var shown = d.Default is null ? "(never read)" : Format(d.Default);
            var words = d.Words is null ? "" : $" [{string.Join("/", d.Words)}]";
            var other = d.OtherDefaults is null ? "" : $" ({d.OtherDefaults})";
            // Four tab-separated columns; the allowed words and other defaults share the third
            // with the default, so splitting on tabs still works when they are absent.
            stdout.WriteLine($"{d.Key}\t{PreferenceTypeNames.Name(d.Type)}\t{shown}{words}{other}\t{d.Meaning}");
        }
        return Done;
    }

    /// <summary>
    /// The definition is meaningful only when this returns true; callers return Refused at once
    /// otherwise, as the error is already printed here.
    /// </summary>
    private static bool Known(string key, TextWriter stderr, out PrefDefinition definition)
    {
        if (PrefKeys.TryGet(key, out definition)) return true;
        stderr.WriteLine($"prefs: unknown key \"{key}\"; the game uses no such key (keys are case-sensitive; \"prefs keys\" lists them).");
        return false;
    }

    /// <summary>
    /// Culture-independent, with floats in round-trip form; an empty string becomes a pair of
    /// quotes so that it stays visible in the output.
    /// </summary>
    private static string Format(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        string s => s.Length == 0 ? "\"\"" : s,
        _ => value.ToString() ?? "",
    };
}
