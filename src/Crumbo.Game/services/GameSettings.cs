using System.Text.Json;
using Crumbo.Platform.Services;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Services;

/// <summary>
/// The addresses and identifiers the game needs, read from "settings.json" beside the program.
/// <para>Each value can be overridden by an environment variable (see <see cref="Table"/>):</para>
/// <list type="table">
/// <item><term>CRUMBO_STORE_URL</term><description>"gameStoreUrl": the game's store page (rate-us, invitations).</description></item>
/// <item><term>CRUMBO_MAKER_STORE_URL</term><description>"makerStoreUrl": the maker's store page (more games).</description></item>
/// <item><term>CRUMBO_PRIVACY_POLICY_URL</term><description>"privacyPolicyUrl": the privacy policy.</description></item>
/// <item><term>CRUMBO_INSTAGRAM_URL</term><description>"instagramUrl": the first social page.</description></item>
/// <item><term>CRUMBO_FACEBOOK_URL</term><description>"facebookUrl": the second social page.</description></item>
/// <item><term>CRUMBO_PROBE_URL</term><description>"probeUrl": the connectivity probe's address.</description></item>
/// <item><term>CRUMBO_DATABASE_URL</term><description>"databaseUrl": the hosted leaderboard database.</description></item>
/// <item><term>CRUMBO_DATABASE_TOKEN</term><description>"databaseToken": optional access token of a hosted database; never logged or shown.</description></item>
/// <item><term>CRUMBO_AD_GAME_ID</term><description>"adGameId": the ad service's game identifier.</description></item>
/// </list>
/// <para>
/// Addresses must be absolute http or https addresses; the identifier is one word of at most 200
/// characters. A missing or bad file, a bad member or a bad override is reported and the built-in value
/// (the same as the shipped file's) is used in its place, so the game can always start.
/// </para>
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";
    public const int MaxIdentifierLength = 200;
    /// <summary>Longest access token (hosted databases hand out signed tokens of about a thousand characters).</summary>
    public const int MaxSecretLength = 4096;
    /// <summary>Largest settings file read; the real one is well under a kilobyte.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public required string GameStoreUrl { get; init; }
    public required string MakerStoreUrl { get; init; }
    public required string PrivacyPolicyUrl { get; init; }
    public required string InstagramUrl { get; init; }
    public required string FacebookUrl { get; init; }
    public required string ProbeUrl { get; init; }
    public required string DatabaseUrl { get; init; }
    public required string AdGameId { get; init; }
    /// <summary>The hosted database's access token, empty for none (our own leaderboard server needs none).</summary>
    public string DatabaseToken { get; init; } = "";

    /// <summary>Never shows the access token.</summary>
    public override string ToString() =>
        $"GameSettings {{ GameStoreUrl = {GameStoreUrl}, MakerStoreUrl = {MakerStoreUrl}, PrivacyPolicyUrl = {PrivacyPolicyUrl}, InstagramUrl = {InstagramUrl}, FacebookUrl = {FacebookUrl}, ProbeUrl = {ProbeUrl}, DatabaseUrl = {DatabaseUrl}, DatabaseToken = {(DatabaseToken.Length == 0 ? "none" : "(set)")}, AdGameId = {AdGameId} }}";

    /// <summary>The values used when the file or a member of it cannot be used; equal to the shipped file.</summary>
    public static GameSettings BuiltIn { get; } = new()
    {
        GameStoreUrl = "https://crumbo.example/store/crumbo",
        MakerStoreUrl = "https://crumbo.example/store/games",
        PrivacyPolicyUrl = "https://crumbo.example/privacy",
        InstagramUrl = "https://crumbo.example/social/photos",
        FacebookUrl = "https://crumbo.example/social/news",
        ProbeUrl = "https://example.com/",
        // The leaderboard server's own default address on this machine (dotnet run --project src/Crumbo.Leaderboard).
        DatabaseUrl = "http://127.0.0.1:7420/",
        AdGameId = "crumbo-desktop-0001",
    };

    /// <summary>Every setting: its name in the file, its environment variable, and how it is read and replaced.</summary>
    public static IReadOnlyList<GameSettingEntry> Table { get; } = new GameSettingEntry[]
    {
        new("gameStoreUrl", "CRUMBO_STORE_URL", true, s => s.GameStoreUrl, (s, v) => s with { GameStoreUrl = v }),
        new("makerStoreUrl", "CRUMBO_MAKER_STORE_URL", true, s => s.MakerStoreUrl, (s, v) => s with { MakerStoreUrl = v }),
        new("privacyPolicyUrl", "CRUMBO_PRIVACY_POLICY_URL", true, s => s.PrivacyPolicyUrl, (s, v) => s with { PrivacyPolicyUrl = v }),
        new("instagramUrl", "CRUMBO_INSTAGRAM_URL", true, s => s.InstagramUrl, (s, v) => s with { InstagramUrl = v }),
        new("facebookUrl", "CRUMBO_FACEBOOK_URL", true, s => s.FacebookUrl, (s, v) => s with { FacebookUrl = v }),
        new("probeUrl", "CRUMBO_PROBE_URL", true, s => s.ProbeUrl, (s, v) => s with { ProbeUrl = v }),
        new("databaseUrl", "CRUMBO_DATABASE_URL", true, s => s.DatabaseUrl, (s, v) => s with { DatabaseUrl = v }),
        new("adGameId", "CRUMBO_AD_GAME_ID", false, s => s.AdGameId, (s, v) => s with { AdGameId = v }),
        new("databaseToken", "CRUMBO_DATABASE_TOKEN", false, s => s.DatabaseToken, (s, v) => s with { DatabaseToken = v }, IsSecret: true),
    };

    private static GameSettings? _current;

    /// <summary>
    /// The settings of this process: loaded on first use from the program's folder and the environment,
    /// problems reported on standard error. Hosts and tests may set it.
    /// </summary>
    public static GameSettings Current
    {
        get => _current ??= LoadOrBuiltIn(Console.Error);
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Loads the settings and writes every problem found as one line to <paramref name="errors"/>.</summary>
    public static GameSettings LoadOrBuiltIn(TextWriter errors, string? directory = null, Func<string, string?>? environment = null)
    {
        var result = Load(directory, environment);
        foreach (var problem in result.Problems) errors.WriteLine("crumbo: settings: " + problem);
        return result.Settings;
    }

    /// <summary>
    /// Reads "settings.json" from <paramref name="directory"/> (the program's folder when null), then applies
    /// the environment overrides. Never fails: what cannot be used is listed in the result's problems.
    /// </summary>
    public static GameSettingsLoadResult Load(string? directory = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var path = Path.Combine(directory ?? AppContext.BaseDirectory, FileName);
        var problems = new List<string>();
        var settings = ReadFile(path, problems);
        foreach (var entry in Table)
        {
            var value = environment(entry.EnvironmentVariable);
            if (string.IsNullOrEmpty(value)) continue;
            if (Validate(entry, value) is { } why)
            {
                problems.Add($"{entry.EnvironmentVariable} is ignored: {why}.");
                continue;
            }
            settings = entry.With(settings, value);
        }
        return new GameSettingsLoadResult(settings, problems);
    }

    private static GameSettings ReadFile(string path, List<string> problems)
    {
        byte[] bytes;
        try
        {
            // Only a regular file of settings size is read: a named pipe or a link to a device put here must
            // not hang the start or fill the memory.
            var read = RegularFile.TryReadAllBytes(path, MaxFileBytes);
            if (read is null)
            {
                problems.Add($"{path} is missing; using the built-in value of every setting.");
                return BuiltIn;
            }
            bytes = read;
        }
        catch (UnusableFileException ex)
        {
            problems.Add($"{path} cannot be read ({ex.Reason}); using the built-in value of every setting.");
            return BuiltIn;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path} could not be read ({ex.Message}); using the built-in value of every setting.");
            return BuiltIn;
        }

        JsonDocument doc;
        try
        {
            ReadOnlyMemory<byte> data = bytes;
            if (data.Span.StartsWith("\uFEFF"u8)) data = data[3..];
            doc = JsonDocument.Parse(data);
        }
        catch (JsonException ex)
        {
            problems.Add($"{path} is not valid JSON ({ex.Message}); using the built-in value of every setting.");
            return BuiltIn;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{path} does not hold a JSON object; using the built-in value of every setting.");
                return BuiltIn;
            }
            var settings = BuiltIn;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var entry = Table.FirstOrDefault(e => e.Name == member.Name);
                if (entry is null)
                {
                    problems.Add($"{path}: unknown setting \"{member.Name}\" is ignored (known: {string.Join(", ", Table.Select(e => e.Name))}).");
                    continue;
                }
                if (!seen.Add(entry.Name))
                {
                    problems.Add($"{path}: \"{entry.Name}\" appears more than once; the first one is used.");
                    continue;
                }
                string? why;
                if (member.Value.ValueKind != JsonValueKind.String) why = "it is not a string";
                else why = Validate(entry, member.Value.GetString()!);
                if (why is not null)
                {
                    problems.Add($"{path}: \"{entry.Name}\" cannot be used ({why}); using {Shown(entry, BuiltIn)}.");
                    continue;
                }
                settings = entry.With(settings, member.Value.GetString()!);
            }
            foreach (var entry in Table.Where(e => !seen.Contains(e.Name) && !e.IsSecret))
                problems.Add($"{path}: \"{entry.Name}\" is missing; using {Shown(entry, BuiltIn)}.");
            return settings;
        }
    }

    /// <summary>How a value is named in a message: secrets never by their value.</summary>
    private static string Shown(GameSettingEntry entry, GameSettings settings) =>
        entry.IsSecret ? "none" : "the built-in value " + entry.Get(settings);

    /// <summary>Why <paramref name="value"/> cannot be used for <paramref name="entry"/>, or null when it can.</summary>
    private static string? Validate(GameSettingEntry entry, string value)
    {
        if (entry.IsAddress)
            return BrowserAddress.TryValidate(value, out _, out var reason) ? null : reason;
        if (value.Length == 0) return entry.IsSecret ? null : "it is empty";
        var max = entry.IsSecret ? MaxSecretLength : MaxIdentifierLength;
        if (value.Length > max) return $"it is longer than {max} characters";
        if (value.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return "it contains white space or control characters";
        return null;
    }
}

/// <summary>One setting: its member name in "settings.json" and its environment variable.</summary>
public sealed record GameSettingEntry(
    string Name,
    string EnvironmentVariable,
    bool IsAddress,
    Func<GameSettings, string> Get,
    Func<GameSettings, string, GameSettings> With,
    bool IsSecret = false);

/// <summary>The settings in force and every problem met while reading them (empty when all was well).</summary>
public sealed record GameSettingsLoadResult(GameSettings Settings, IReadOnlyList<string> Problems);
