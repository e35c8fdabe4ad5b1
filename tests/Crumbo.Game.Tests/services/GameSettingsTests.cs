/*
 * Checks how GameSettings combines three sources: an environment variable wins over the settings
 * file, and the built-in value stands in wherever neither gives a usable one. Each test loads from
 * the program's folder or from a temporary folder of its own and passes a made-up environment
 * through Env, so real variables on the machine have no influence. Bad input does not throw; it is
 * listed in Problems, and the tests check both the resulting settings and what the messages say.
 */
using Crumbo.Game.Services;

namespace Crumbo.Game.Tests.Services;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test its own folder, because xUnit creates a new instance of the
    /// class for each test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-settings-tests-" + Guid.NewGuid().ToString("N"));

    public GameSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind, so cleanup does
        // not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// For an unknown name FirstOrDefault gives a default tuple whose Value is null, which reads as
    /// a variable that is not set. Env() with no arguments is therefore an empty environment.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), json);

    [Fact]
    public void The_shipped_file_beside_the_program_is_complete_valid_and_equal_to_the_built_in_values()
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName)));

        var result = GameSettings.Load(environment: Env());

        // The built-in values also cover for missing or bad members, so equality alone could hide
        // a faulty shipped file. The empty problem list rules that out.
        Assert.Empty(result.Problems);
        Assert.Equal(GameSettings.BuiltIn, result.Settings);
    }

    [Fact]
    public void Each_setting_has_its_own_environment_variable()
    {
        // Two settings sharing a variable would make the distinct count smaller than the table.
        Assert.Equal(GameSettings.Table.Count, GameSettings.Table.Select(e => e.EnvironmentVariable).Distinct().Count());
        Assert.All(GameSettings.Table, e => Assert.StartsWith("CRUMBO_", e.EnvironmentVariable));
        Assert.Contains(GameSettings.Table, e => e.EnvironmentVariable == "CRUMBO_PROBE_URL" && e.Name == "probeUrl");
    }

    /// <summary>
    /// Built from the table itself, so a setting added there gets its own test row without any
    /// change here.
    /// </summary>
    public static TheoryData<string> Variables => new(GameSettings.Table.Select(e => e.EnvironmentVariable));

    [Theory]
    [MemberData(nameof(Variables))]
    public void An_environment_variable_overrides_only_its_own_setting(string variable)
    {
        var entry = GameSettings.Table.Single(e => e.EnvironmentVariable == variable);
        // Addresses are validated and other settings are not URLs, so the override has to suit the
        // kind of entry or it would be rejected.
        var value = entry.IsAddress ? "https://override.crumbo.example/" + entry.Name : "override-id";

        var result = GameSettings.Load(AppContext.BaseDirectory, Env((variable, value)));

        Assert.Empty(result.Problems);
        Assert.Equal(value, entry.Get(result.Settings));
        // Compares the whole record with the built-in one changed in this single entry, which
        // catches an override that leaks into another setting.
        Assert.Equal(entry.With(GameSettings.BuiltIn, value), result.Settings);
    }

    /// <summary>
    /// Four ways to be refused: a script scheme, a file scheme, an address with no scheme, and an
    /// id with a space in it.
    /// </summary>
    [Theory]
    [InlineData("CRUMBO_PROBE_URL", "javascript:alert(1)")]
    [InlineData("CRUMBO_STORE_URL", "file:///etc/passwd")]
    [InlineData("CRUMBO_DATABASE_URL", "leaderboard.crumbo.example")]
    [InlineData("CRUMBO_AD_GAME_ID", "two words")]
    public void A_bad_override_is_reported_and_ignored(string variable, string value)
    {
        var result = GameSettings.Load(AppContext.BaseDirectory, Env((variable, value)));

        Assert.Equal(GameSettings.BuiltIn, result.Settings);
        Assert.Contains(variable, Assert.Single(result.Problems));
    }

    [Fact]
    public void A_missing_file_gives_the_built_in_values_and_says_so()
    {
        // The folder exists but holds no settings file. LoadOrBuiltIn returns just the settings
        // and writes the problem to this writer.
        var errors = new StringWriter();

        var settings = GameSettings.LoadOrBuiltIn(errors, _dir, Env());

        Assert.Equal(GameSettings.BuiltIn, settings);
        var line = errors.ToString().Trim();
        Assert.Contains(Path.Combine(_dir, GameSettings.FileName), line);
        Assert.Contains("missing", line);
        Assert.Contains("built-in", line);
    }

    /// <summary>
    /// Cut-off JSON, valid JSON that is an array, and an empty file. Each gives one problem for the
    /// whole file, not one per setting.
    /// </summary>
    [Theory]
    [InlineData("{ \"probeUrl\": ")]
    [InlineData("[\"https://crumbo.example/\"]")]
    [InlineData("")]
    public void A_file_that_is_not_a_JSON_object_gives_the_built_in_values_and_says_so(string content)
    {
        WriteSettings(content);

        var result = GameSettings.Load(_dir, Env());

        Assert.Equal(GameSettings.BuiltIn, result.Settings);
        Assert.Contains("built-in value of every setting", Assert.Single(result.Problems));
    }

    [Fact]
    public void Each_bad_member_is_listed_and_replaced_by_its_built_in_value_while_good_ones_are_used()
    {
        // Mixes good and bad members on purpose: makerStoreUrl is not a string, privacyPolicyUrl
        // has a refused scheme, databaseUrl is absent and adsId is unknown. That makes the four
        // problems counted below.
        WriteSettings("""
        {
          "gameStoreUrl": "https://other.example/store",
          "makerStoreUrl": 5,
          "privacyPolicyUrl": "javascript:alert(1)",
          "instagramUrl": "https://other.example/photos",
          "facebookUrl": "https://other.example/news",
          "probeUrl": "https://other.example/probe",
          "adGameId": "other-id",
          "adsId": "typo"
        }
        """);

        // The file's probeUrl is valid too, so the environment value in the result shows which
        // source wins.
        var result = GameSettings.Load(_dir, Env(("CRUMBO_PROBE_URL", "https://env.example/probe")));

        // Settings not named here, among them the maker store, privacy policy and database
        // addresses, must keep their built-in values.
        Assert.Equal(GameSettings.BuiltIn with
        {
            GameStoreUrl = "https://other.example/store",
            InstagramUrl = "https://other.example/photos",
            FacebookUrl = "https://other.example/news",
            ProbeUrl = "https://env.example/probe",
            AdGameId = "other-id",
        }, result.Settings);
        Assert.Equal(4, result.Problems.Count);
        Assert.Contains(result.Problems, p => p.Contains("\"makerStoreUrl\"") && p.Contains("not a string"));
        // The message also quotes the built-in value used in place of the bad one.
        Assert.Contains(result.Problems, p => p.Contains("\"privacyPolicyUrl\"") && p.Contains(GameSettings.BuiltIn.PrivacyPolicyUrl));
        Assert.Contains(result.Problems, p => p.Contains("\"databaseUrl\"") && p.Contains("missing"));
        Assert.Contains(result.Problems, p => p.Contains("\"adsId\"") && p.Contains("unknown"));
    }

    /// <summary>
    /// Reading a fifo with no writer would block, and /dev/zero never ends, so the loader has to
    /// judge the file by its kind and size before it reads any of it.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("oversize")]
    public void A_settings_file_that_is_not_a_regular_file_of_settings_size_is_refused_unread(string kind)
    {
        var path = Path.Combine(_dir, GameSettings.FileName);
        // One byte over the limit, the smallest size that has to be refused.
        SpecialPaths.Make(kind, path, GameSettings.MaxFileBytes + 1);

        var result = SpecialPaths.Within(path, () => GameSettings.Load(_dir, Env()));

        Assert.Equal(GameSettings.BuiltIn, result.Settings);
        var problem = Assert.Single(result.Problems);
        Assert.Contains(path, problem);
        // The oversize file is a regular one, so it gets past the check of its kind and is refused
        // for its length, with a different message.
        Assert.Contains(kind == "oversize" ? "bytes long" : "not a regular file", problem);
        Assert.Contains("built-in value of every setting", problem);
    }
}
