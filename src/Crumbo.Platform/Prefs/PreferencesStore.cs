using System.Text;
using System.Text.Json;
using Crumbo.Platform.Storage;

namespace Crumbo.Platform.Prefs;

/// <summary>
/// The preferences store kept as one JSON file ("prefs.json") in the data directory.
/// <para>
/// The file holds <c>{"format": "crumbo-prefs", "version": 1, "entries": {key: {"type": …, "value": …}}}</c>.
/// Every change rewrites the whole file through <see cref="AtomicFile"/> (temporary file, then rename), so a
/// crash or a failed write leaves either the old file or the new one, never a mix; a write that would not
/// change the stored value or its type is skipped.
/// </para>
/// <para>
/// A missing file is an empty store. A file that cannot be read (not JSON, wrong shape, bad types, bytes
/// that cannot be read) is never overwritten: it is moved aside under a dated name, the store starts from
/// defaults, and one line naming both paths goes to the error writer. If it cannot even be moved, the
/// store keeps changes in memory only for this run rather than replace the player's file.
/// </para>
/// <para>A read with another type than the stored one returns the read's default.</para>
/// <para>
/// A store that writes behind (<see cref="WriteBehind"/>, as the game's hosts open it) keeps every change in
/// memory at once (a read right after a write sees it) and writes the file once a frame at most: the frame's
/// changes are handed, as one snapshot, to a writer thread at the end of the frame (<see cref="Commit"/>), and
/// everything is on disk after <see cref="Flush"/> (on quit). The main thread then never waits for a disk.
/// A crash can lose the changes of the frame it happens in and of a write still under way, never more.
/// </para>
/// </summary>
public sealed class PreferencesStore : IPreferences, IPreferencesSnapshot, IWriteBehindPreferences, IDisposable
{
    public const string FileName = "prefs.json";
    public const string FormatName = "crumbo-prefs";
    public const int FormatVersion = 1;

    /// <summary>
    /// The largest store file that is read. The game's own file is a few kilobytes; anything past this is
    /// not a preferences file and is moved aside unread.
    /// </summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly TextWriter _errors;
    private readonly Action<string, byte[]> _writeFile;
    private readonly object _gate = new();
    private bool _dirty;
    private bool _saveFailureReported;
    private PreferencesWriter? _writer;

    /// <summary>Opens (or starts) the store file in <paramref name="directory"/>.</summary>
    /// <param name="directory">The data directory; hosts pass <see cref="DataDirectory.Current"/>.</param>
    /// <param name="errors">Where problems with the file are reported; standard error when null.</param>
    /// <param name="clock">The time used for the name of a moved-aside file; local time when null.</param>
    public PreferencesStore(string directory, TextWriter? errors = null, Func<DateTime>? clock = null)
        : this(directory, errors, clock, readOnly: false, writeFile: null)
    {
    }

    internal PreferencesStore(string directory, TextWriter? errors, Func<DateTime>? clock, bool readOnly, Action<string, byte[]>? writeFile)
    {
        ArgumentNullException.ThrowIfNull(directory);
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        _errors = errors ?? Console.Error;
        _writeFile = writeFile ?? ((path, bytes) => AtomicFile.WriteAllBytes(path, bytes));
        IsReadOnly = readOnly;
        Load(clock ?? (() => DateTime.Now));
    }

    /// <summary>
    /// Opens the store for looking only: an unreadable file is reported and left where it is, and
    /// every change is refused. For inspection tools that must not alter the player's files.
    /// </summary>
    public static PreferencesStore OpenReadOnly(string directory, TextWriter? errors = null) =>
        new(directory, errors, clock: null, readOnly: true, writeFile: null);

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Changes are refused (opened by <see cref="OpenReadOnly"/>).</summary>
    public bool IsReadOnly { get; }

    /// <summary>False when the file is not written for the rest of this run (it could not be read, nor moved aside).</summary>
    public bool IsPersistent { get; private set; } = true;

    /// <summary>The file could not be read when the store was opened.</summary>
    public bool WasUnreadable { get; private set; }

    /// <summary>Where the unreadable file was moved, when it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// A change is not on disk yet: the last write failed (the change is kept in memory and written with the
    /// next one), or, writing behind, a change waits for the end of its frame or for the writer.
    /// </summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate) return _dirty || (_writer?.Pending ?? false);
        }
    }

    /// <summary>Whether changes go to disk at the end of the frame, from another thread (<see cref="WriteBehind"/>).</summary>
    public bool WritesBehind => _writer is not null;

    /// <summary>
    /// From now on changes are written behind: kept in memory, handed to a writer thread as one snapshot at
    /// each <see cref="Commit"/> and waited for by <see cref="Flush"/>. What is not yet written when the
    /// process ends normally is written then.
    /// </summary>
    public PreferencesStore WriteBehind()
    {
        if (IsReadOnly) throw new InvalidOperationException($"The preferences store {FilePath} was opened read-only.");
        lock (_gate)
        {
            if (_writer is not null || !IsPersistent) return this;
            _writer = new PreferencesWriter("preferences writer", bytes => _writeFile(FilePath, bytes), WriteFailed, WriteRecovered);
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            if (_dirty) CommitLocked();
        }
        return this;
    }

    /// <summary>Hands the changes made since the last commit to the writer (the end of a frame); nothing when there are none.</summary>
    public void Commit()
    {
        lock (_gate)
        {
            if (_writer is null) { if (_dirty) Save(); return; }
            CommitLocked();
        }
    }

    /// <summary>
    /// Commits and waits until the file holds every change (on quit); true when it does, false when the
    /// write failed (reported) or took longer than <paramref name="timeout"/> (default 10 s).
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        PreferencesWriter? writer;
        lock (_gate)
        {
            Commit();
            writer = _writer;
            if (writer is null) return !_dirty || !IsPersistent;
        }
        return writer.Flush(timeout ?? TimeSpan.FromSeconds(10));
    }

    /// <summary>Writes what is owed and stops the writer thread.</summary>
    public void Dispose()
    {
        PreferencesWriter? writer;
        lock (_gate)
        {
            Commit();
            writer = _writer;
            _writer = null;
        }
        if (writer is null) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        writer.Dispose();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush(TimeSpan.FromSeconds(5));

    private void CommitLocked()
    {
        if (!_dirty || !IsPersistent) return;
        _dirty = false;
        _writer!.Submit(Serialize(_entries));
    }

    private void WriteFailed(Exception ex)
    {
        lock (_errors)
        {
            if (_saveFailureReported) return;
            _saveFailureReported = true;
            _errors.WriteLine($"crumbo: could not save the preferences to {FilePath} ({ex.Message}); the file keeps its previous content and the changes are kept in memory and written again until a save succeeds.");
        }
    }

    private void WriteRecovered()
    {
        lock (_errors) _saveFailureReported = false;
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.Int ? e.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.Float ? e.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Type == PreferenceType.String ? e.StringValue! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.OfFloat(value));

    /// <summary>
    /// Stores a string. Text that is not valid UTF-16 (a lone surrogate, as a cut-off name can leave)
    /// cannot be written to the file; such characters are stored as U+FFFD so memory and file agree.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceEntry.OfString(MakeWellFormed(value)));
    }

    /// <summary>The stored entry of <paramref name="key"/>, of whatever type.</summary>
    public bool TryGetEntry(string key, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out entry);
    }

    /// <summary>A copy of every stored entry, keys in ordinal order.</summary>
    public IReadOnlyDictionary<string, PreferenceEntry> Snapshot()
    {
        lock (_gate)
            return new SortedDictionary<string, PreferenceEntry>(_entries, StringComparer.Ordinal).AsReadOnly();
    }

    /// <summary>The stored entries as indented JSON.</summary>
    /// <summary>The entries as JSON for people to read; secrets show as stored, without their values.</summary>
    public string DumpJson() => PreferencesJson.ToJson(SecretPreferences.Hide(Snapshot()));

    private void Set(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!ReferenceEquals(MakeWellFormed(key), key)) throw new ArgumentException("A preferences key must be valid UTF-16 text.", nameof(key));
        if (IsReadOnly) throw new InvalidOperationException($"The preferences store {FilePath} was opened read-only.");
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old.SameAs(entry) && !_dirty) return;
            _entries[key] = entry;
            _dirty = true;
            // writing behind, the frame's changes go to disk together at its end
            if (_writer is null) Save();
        }
    }

    private void Save()
    {
        if (!IsPersistent) return;
        byte[] bytes = Serialize(_entries);
        try
        {
            _writeFile(FilePath, bytes);
            _dirty = false;
            _saveFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory and goes to disk with the next change; the file on disk keeps its
            // last complete content. Reported once per run of failures, not on every change.
            if (!_saveFailureReported)
            {
                _errors.WriteLine($"crumbo: could not save the preferences to {FilePath} ({ex.Message}); the file keeps its previous content and the change is kept in memory until a later save succeeds.");
                _saveFailureReported = true;
            }
        }
    }

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceEntry>> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, PreferencesJson.WriterOptions(indented: true)))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WritePropertyName("entries");
            PreferencesJson.WriteEntries(writer, entries);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Parses a whole store file; on failure says what is wrong.</summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, PreferenceEntry> into, out string error)
    {
        ReadOnlyMemory<byte> data = bytes;
        if (data.Span.StartsWith(Encoding.UTF8.Preamble)) data = data[Encoding.UTF8.Preamble.Length..];
        try
        {
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return false;
            }
            JsonElement? entries = null;
            var sawFormat = false;
            var sawVersion = false;
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "format" when !sawFormat:
                        sawFormat = true;
                        if (member.Value.ValueKind != JsonValueKind.String || member.Value.GetString() != FormatName)
                        {
                            error = $"\"format\" is not \"{FormatName}\"";
                            return false;
                        }
                        break;
                    case "version" when !sawVersion:
                        sawVersion = true;
                        if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out var v) || v != FormatVersion)
                        {
                            error = $"\"version\" is not {FormatVersion}";
                            return false;
                        }
                        break;
                    case "entries" when entries is null:
                        entries = member.Value;
                        break;
                    default:
                        error = $"unexpected or repeated member {ErrorText.Quote(member.Name)}";
                        return false;
                }
            }
            if (!sawFormat || !sawVersion || entries is null)
            {
                error = "\"format\", \"version\" or \"entries\" is missing";
                return false;
            }
            return PreferencesJson.TryReadEntries(entries.Value, into, out error);
        }
        catch (JsonException ex)
        {
            error = "not valid JSON: " + ex.Message;
            return false;
        }
        catch (InvalidOperationException ex)
        {
            // Text that decodes to invalid UTF-16, for instance an escaped lone surrogate.
            error = "unreadable text: " + ex.Message;
            return false;
        }
    }

    private void Load(Func<DateTime> clock)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
            {
                HandleUnreadable("it is a directory", clock);
                return;
            }
            var read = RegularFile.TryReadAllBytes(FilePath, MaxFileBytes);
            if (read is null) return;
            bytes = read;
        }
        catch (UnusableFileException ex)
        {
            HandleUnreadable(ex.Reason, clock);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            HandleUnreadable("it could not be read: " + ex.Message, clock);
            return;
        }

        var loaded = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        if (!TryParse(bytes, loaded, out var error))
        {
            HandleUnreadable(error, clock);
            return;
        }
        foreach (var (key, entry) in loaded) _entries[key] = entry;
    }

    private void HandleUnreadable(string reason, Func<DateTime> clock)
    {
        reason = ErrorText.OneLine(reason);
        WasUnreadable = true;
        if (IsReadOnly)
        {
            IsPersistent = false;
            _errors.WriteLine($"crumbo: the preferences file {FilePath} is unreadable ({reason}); it was left as it is.");
            return;
        }
        try
        {
            MovedAsidePath = AtomicFile.MoveAside(FilePath, clock());
            _errors.WriteLine($"crumbo: the preferences file {FilePath} is unreadable ({reason}); it was moved to {MovedAsidePath} and the game starts from default settings.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing a new file would replace the player's one; keep this run's changes in memory instead.
            IsPersistent = false;
            _errors.WriteLine($"crumbo: the preferences file {FilePath} is unreadable ({reason}) and could not be moved aside ({ex.Message}); it is left untouched and this run's settings will not be saved.");
        }
    }

    private static string MakeWellFormed(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return Rebuild(value);
        }
        return value;

        static string Rebuild(string s)
        {
            var sb = new StringBuilder(s.Length);
            for (var i = 0; i < s.Length; i++)
            {
                var c = s[i];
                if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[i + 1]); i++; }
                else if (char.IsSurrogate(c)) sb.Append('\uFFFD');
                else sb.Append(c);
            }
            return sb.ToString();
        }
    }
}
