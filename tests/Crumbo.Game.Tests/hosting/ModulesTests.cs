/*
 * Checks the game's module list against the source tree, and its registered static records against
 * live sessions. The source tests find the checkout from the folder of the test binaries and read
 * the .cs files as plain text. The state tests build engines through GameSetup.Register, dirty the
 * static fields and look at what a new host, GameHosting.Prepare or ResetAll leaves in them.
 * Theory cases come from the same registrations, so a newly listed module or dumped record gets
 * its case without an edit here. The fields belong to the process, not to an engine, so a value
 * set in one session stays until something resets it.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Tests.Hosting;

/// <summary>
/// The modules the game is made of, the one registry of static state, and the folders' import rules: a
/// module reaches another only through what that one registers (scenes, templates by path, services),
/// and the shared folders import no module.
/// </summary>
[Collection("GameState")]
public sealed class ModulesTests
{
    /// <summary>The shared layers every module may use; they import no module.</summary>
    private static readonly string[] SharedFolders = ["common", "endless"];

    /// <summary>
    /// Climbs from the test binaries to the first ancestor that holds Crumbo.slnx, so these tests
    /// have to run from inside a checkout. Past the root of the drive Parent is null, which ends
    /// the loop and leads to the exception.
    /// </summary>
    private static string GameSource
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Crumbo.slnx"))) return Path.Combine(dir.FullName, "src", "Crumbo.Game");
            throw new InvalidOperationException($"no Crumbo.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>Each module's namespace, from the type its Register lives on, with its folder.</summary>
    private static IEnumerable<(string Folder, string Namespace)> ModuleNamespaces =>
        GameSetup.Modules.Select(m => (m.Folder, m.Register.Method.DeclaringType!.Namespace!));

    [Fact]
    public void Every_listed_module_has_its_folder_and_its_Register_in_that_folder()
    {
        // An empty list would pass the loop and the count below without checking anything.
        Assert.NotEmpty(GameSetup.Modules);
        foreach (var (folder, ns) in ModuleNamespaces)
        {
            Assert.True(Directory.Exists(Path.Combine(GameSource, folder)), $"no folder {folder}/");
            // Single throws when two modules name the same folder, so it also guards the pairing
            // of folder and type.
            var declaring = GameSetup.Modules.Single(m => m.Folder == folder).Register.Method.DeclaringType!.Name;
            Assert.True(File.Exists(Path.Combine(GameSource, folder, declaring + ".cs")), $"{declaring}.cs is not in {folder}/");
            Assert.StartsWith("Crumbo.Game.", ns);
        }
        Assert.Equal(GameSetup.Modules.Count, GameSetup.Modules.Select(m => m.Folder).Distinct().Count());
    }

    /// <summary>Every folder of the game's code: the modules, the shared layers and the folders below them.</summary>
    public static TheoryData<string> Folders()
    {
        var data = new TheoryData<string>();
        // A folder that belongs to no module has no namespace of its own to leave out, so every
        // module's namespace is forbidden to it.
        foreach (var folder in GameSetup.Modules.Select(m => m.Folder).Concat(SharedFolders).Concat(["state", "services", "content"]))
            data.Add(folder);
        return data;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_imports_no_other_module(string folder)
    {
        // The names are escaped because an unescaped dot in a pattern matches any character.
        var others = ModuleNamespaces.Where(m => m.Folder != folder).Select(m => Regex.Escape(m.Namespace)).ToList();
        // For a module in Crumbo.Game.Catapult the pattern finds "using Crumbo.Game.Catapult;" and
        // namespaces below it, but not Crumbo.Game.CatapultExtra, which has no word boundary
        // there. Lines are matched as text, so a full name in code or in a comment counts as an
        // import too.
        var import = new Regex(@"\b(" + string.Join("|", others) + @")\b");
        var dir = Path.Combine(GameSource, folder);
        Assert.True(Directory.Exists(dir), $"no folder {folder}/");
        var offending = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(t => import.IsMatch(t.line))
            .Select(t => $"{Path.GetRelativePath(GameSource, t.f)}:{t.i + 1}: {t.line.Trim()}")
            .ToList();
        Assert.True(offending.Count == 0, string.Join("\n", offending));
    }

    /// <summary>
    /// Only records with a dumped type are listed, since the test reads and writes their fields by
    /// reflection. The name alone is passed on, and the test looks the record up again in a
    /// registry of its own.
    /// </summary>
    public static TheoryData<string> DumpedRecords()
    {
        var data = new TheoryData<string>();
        foreach (var record in Registered().All) if (record.Dumped is not null) data.Add(record.Name);
        return data;
    }

    /// <summary>
    /// The registry belongs to a throwaway engine, but the fields its records describe are static,
    /// so resetting through it affects the whole process.
    /// </summary>
    private static StaticRecords Registered()
    {
        var engine = new Engine();
        GameSetup.Register(engine);
        return engine.Records;
    }

    /// <summary>A value unlike <paramref name="value"/> of the same type.</summary>
    private static object? Other(object? value) => value switch
    {
        bool b => !b,
        int i => i + 17,
        long l => l + 17,
        float f => f + 17.5f,
        double d => d + 17.5,
        string s => s + "-changed",
        _ => null,
    };

    [Theory]
    [MemberData(nameof(DumpedRecords))]
    public void Every_field_of_a_registered_record_goes_back_to_its_start_value(string name)
    {
        var records = Registered();
        var record = records.All.Single(r => r.Name == name);
        // Without this reset the start values noted below could be whatever an earlier test left.
        records.ResetAll();
        // Constants and readonly fields are left out, as they are not meant to be written at run
        // time.
        var fields = record.Dumped!.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral && !f.IsInitOnly).ToList();
        Assert.NotEmpty(fields);
        var start = fields.ToDictionary(f => f.Name, f => f.GetValue(null));
        foreach (var f in fields) f.SetValue(null, Other(f.GetValue(null)));
        // Proves that each field really moved, for example an int from 0 to 17. Other gives null
        // for a type it does not know, so a field that starts as null fails here instead of
        // passing the last check unchanged.
        Assert.All(fields, f => Assert.NotEqual(start[f.Name], f.GetValue(null)));

        // a new session in the same process, as a test kit or a second headless run starts one
        _ = new HeadlessHost(GameSetup.Register);

        Assert.All(fields, f => Assert.Equal(start[f.Name], f.GetValue(null)));
    }

    [Fact]
    public void A_new_session_finds_no_ad_manager_left_by_the_last_one()
    {
        var first = new HeadlessHost(e =>
        {
            GameSetup.Register(e);
            e.Scenes.Register("WithManager", 90, engine => engine.CreateObject("ADManager").AddComponent(new ADManager()));
        });
        first.LoadScene("WithManager");
        first.Step();
        // The manager has to be there first, or the final check would pass with no reset at all.
        Assert.NotNull(ADManager.instance);

        _ = new HeadlessHost(GameSetup.Register);

        Assert.Null(ADManager.instance);
    }

    [Fact]
    public void Preparing_a_host_for_the_window_or_the_run_command_resets_the_records()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crumbo-modules-" + Guid.NewGuid().ToString("N"));
        // Both are static, so they are put back in the finally block. Later tests would otherwise
        // be left with the folder deleted there.
        var saved = (DataDirectory.Current, PlayerPrefs.Store);
        try
        {
            // The host is built before the records are dirtied, so only Prepare can account for
            // the values checked after it.
            var host = new HeadlessHost();
            GameConstants.SCORE = 1234f;
            GameConstantsController.GAME_OVER = true;
            GameHosting.Prepare(host.Engine, dir, interactive: false, TextWriter.Null);
            Assert.Equal(0f, GameConstants.SCORE);
            Assert.False(GameConstantsController.GAME_OVER);
        }
        finally
        {
            (DataDirectory.Current, PlayerPrefs.Store) = saved;
            // A folder that was never created throws DirectoryNotFoundException, which is an
            // IOException and so is ignored as well.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A record that no module knows, to stand for one registered after the modules' own.
    /// </summary>
    private static class TestRunState
    {
        public static int Distance = 0;
    }

    [Fact]
    public void The_dump_shows_every_record_the_modules_registered_and_one_added_later()
    {
        var host = new HeadlessHost(e =>
        {
            GameSetup.Register(e);
            e.Records.Register(typeof(TestRunState), () => TestRunState.Distance = 0);
        });
        TestRunState.Distance = 42;
        var state = StateDump.Build(host.Engine)["state"]!.AsObject();
        var expected = host.Engine.Records.All.Where(r => r.Dumped is not null).Select(r => r.Name).ToList();
        Assert.Contains(nameof(GameConstants), expected);
        // Compares two lists, so the dump must hold the same records in the registry's order, with
        // none missing or extra.
        Assert.Equal(expected, state.Select(p => p.Key).ToList());
        Assert.Equal(42, (int)state[nameof(TestRunState)]![nameof(TestRunState.Distance)]!);
        host.Engine.Records.ResetAll();
        Assert.Equal(0, TestRunState.Distance);
    }
}
