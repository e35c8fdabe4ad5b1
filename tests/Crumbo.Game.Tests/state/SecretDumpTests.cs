/*
 * Stores a write secret in a temporary preferences file and checks that both ways of dumping it,
 * the prefs command and the --dump option of a run, print a placeholder in its place. The
 * constructor seeds the directory, and the commands open it by path, so they share nothing with
 * the test but the files. Running a scene also changes process-wide state, which Dispose puts
 * back.
 */
using System.Text.Json.Nodes;
using Crumbo.Cli;
using Crumbo.Game.Catapult;
using Crumbo.Game.Services;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.State;

/// <summary>The leaderboard's write secrets stay in the preferences file, but no dump prints them.</summary>
[Collection("GameState")]
public sealed class SecretDumpTests : IDisposable
{
    private const string SecretKey = "database_write_secret:users/-P9bFNvDZkPCL5YjZ_rI";
    private const string Secret = "q7Zk2mW9xVb4nT1sLp8rYc3uHd6eJf0aGiOwQzXy-_A";
    private readonly TempDir _dir = new();
    private readonly GameSettings _settings = GameSettings.Current;

    public SecretDumpTests()
    {
        var store = new PreferencesStore(_dir.Path, new StringWriter());
        store.SetString(SecretKey, Secret);
        store.SetString("firebase_user_name", "Ann");
    }

    public void Dispose()
    {
        GameSettings.Current = _settings;
        FreshState.Reset();
        // The path points into the temporary directory, so it is cleared before that directory is
        // deleted.
        LevelsManager.FILE_PATH = null!;
        _dir.Dispose();
    }

    [Fact]
    public void Prefs_dump_shows_that_a_secret_is_stored_but_not_its_value()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, PrefsCommand.Run(["dump"], _dir.Path, stdout, new StringWriter()));

        var text = stdout.ToString();
        Assert.DoesNotContain(Secret, text);
        var dump = JsonNode.Parse(text)!;
        // The entry stays in the dump and only its value is replaced; the user name below shows
        // that ordinary values are still printed.
        Assert.Equal(SecretPreferences.Hidden, (string?)dump[SecretKey]!["value"]);
        Assert.Equal("Ann", (string?)dump["firebase_user_name"]!["value"]);
        // the file itself keeps the secret: the game still needs it to rewrite its record
        Assert.Equal(Secret, new PreferencesStore(_dir.Path, new StringWriter()).GetString(SecretKey, ""));
    }

    [Fact]
    public void The_state_dump_of_a_run_shows_that_a_secret_is_stored_but_not_its_value()
    {
        // Built-in settings and a level file inside the temporary directory keep the run
        // independent of what other tests left behind.
        GameSettings.Current = GameSettings.BuiltIn;
        LevelsManager.FILE_PATH = Path.Combine(_dir.Path, "levels.lvl");
        var dumpFile = _dir.File("dump.json");
        var stderr = new StringWriter();

        var code = RunCommand.Run(["--scene", "HomeScene1", "--frames", "3", "--dump", dumpFile, "--data-dir", _dir.Path], new StringWriter(), stderr);

        // Passes the captured error output as the message, so a failing run explains itself.
        Assert.True(code == 0, stderr.ToString());
        var text = File.ReadAllText(dumpFile);
        Assert.DoesNotContain(Secret, text);
        // Here the preferences map a key straight to its value, without the type and value object
        // that the prefs command prints.
        Assert.Equal(SecretPreferences.Hidden, (string?)JsonNode.Parse(text)!["prefs"]![SecretKey]);
    }
}
