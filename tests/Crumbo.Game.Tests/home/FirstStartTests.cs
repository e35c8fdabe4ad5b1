/*
 * Checks how the home screen's first load makes the levels file, and what happens when that load
 * meets old progress, junk or the remains of a killed write. The "levels_created" preference
 * decides whether a load counts as a first start, and it must turn to "yes" after the file is on
 * disk. Tests build the starting state on disk or in the preferences, load the home scene, then
 * read the result back through a new LevelsManager. The preference store and file path are static,
 * so the shared xunit collection keeps these classes from running in parallel.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Home;

/// <summary>The first start makes the levels file, but never at the cost of progress already on disk.</summary>
[Collection("GameState")]
public class FirstStartTests
{
    [Fact]
    public void Progress_on_disk_survives_a_first_start_with_lost_preferences()
    {
        using var s = new ScreenHost();
        var manager = new LevelsManager();
        manager.ResetLevels();
        // Saving progress writes the file but leaves the flag at "no", which is the same state as
        // a player whose preferences were lost.
        manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 2500f);
        Assert.Equal(PrefFlags.No, PlayerPrefs.GetString(PrefKeys.LevelsCreated, PrefKeys.LevelsCreatedDefault));

        s.Load("HomeScene1");

        var level1 = new LevelsManager().LoadCurrentLevel(1)!;
        Assert.Equal((3, "Yes", 2500f), (level1.numbersOfStars, level1.isLevelCompleted, level1.score));
        Assert.Equal(PrefFlags.Yes, PlayerPrefs.GetString(PrefKeys.LevelsCreated, PrefKeys.LevelsCreatedDefault));
    }

    [Fact]
    public void An_unreadable_file_at_first_start_is_moved_aside_whole_and_a_fresh_table_is_made()
    {
        using var s = new ScreenHost();
        var junk = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        File.WriteAllBytes(LevelsManager.FILE_PATH, junk);

        s.Load("HomeScene1");

        Assert.Equal(252, new LevelsManager().LoadAllLevels().Count);
        // The name's ending varies, hence the wildcard. Single demands one match and returns it,
        // so its bytes can be compared with the junk.
        var aside = Directory.GetFiles(Path.GetDirectoryName(LevelsManager.FILE_PATH)!, "levels.lvl.unreadable-*");
        Assert.Equal(junk, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Contains("moved to", s.Log.ToString());
    }

    /// <summary>A store that notes, at the moment "levels_created" is stored, whether the levels file is on disk.</summary>
    private sealed class WatchingStore(IPreferences inner) : IPreferences
    {
        /// <summary>
        /// Null until the flag is stored as "yes". Assert.True fails on null too, so a load that
        /// never sets the flag cannot pass.
        /// </summary>
        public bool? FileThereWhenFlagged { get; private set; }
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            // The file is looked for before the value is passed on, so the answer describes the
            // disk before the flag takes effect.
            if (key == PrefKeys.LevelsCreated && value == PrefFlags.Yes) FileThereWhenFlagged = File.Exists(LevelsManager.FILE_PATH);
            inner.SetString(key, value);
        }
    }

    [Fact]
    public void The_flag_is_stored_only_once_the_levels_file_is_written()
    {
        using var s = new ScreenHost();
        // Wraps the store in use once the host exists, and must be in place before the load that
        // sets the flag.
        var store = new WatchingStore(PlayerPrefs.Store);
        PlayerPrefs.Store = store;

        s.Load("HomeScene1");

        // a kill between the two steps leaves the flag "no", so the next start makes the file
        Assert.True(store.FileThereWhenFlagged, "the flag was stored before the file existed");
        Assert.Equal(252, new LevelsManager().LoadAllLevels().Count);
    }

    [Fact]
    public void A_start_cut_short_before_the_flag_makes_the_file_on_the_next_start()
    {
        using var s = new ScreenHost();
        // what the cut-short start left: the flag still "no", and only a temporary file beside the target
        var leftover = Path.Combine(s.Dir, ".levels.lvl.999999999.0badf00d.tmp");
        File.WriteAllBytes(leftover, [1, 2, 3]);

        // Cleanup runs before the load, in the order of a real restart; the file is then made
        // because the flag still reads "no".
        Crumbo.Platform.Storage.AtomicFile.ClearLeftovers(s.Dir);
        s.Load("HomeScene1");

        Assert.False(File.Exists(leftover));
        Assert.Equal(252, new LevelsManager().LoadAllLevels().Count);
        Assert.Equal(PrefFlags.Yes, PlayerPrefs.GetString(PrefKeys.LevelsCreated, PrefKeys.LevelsCreatedDefault));
    }

    [Fact]
    public void Preparing_the_game_clears_the_temporary_files_of_killed_writes_and_nothing_else()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crumbo-leftovers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The number after the target name is a process id. Files of processes that are gone
            // may be deleted, while one bearing the running process's id may be a write in
            // progress and must stay, as must names outside the pattern.
            var dead = new[] { ".levels.lvl.999999999.0badf00d.tmp", ".prefs.json.999999998.12ab34cd.tmp" };
            var kept = new[] { ".levels.lvl." + Environment.ProcessId + ".0badf00d.tmp", "notes.tmp", ".hidden.tmp", "levels.lvl" };
            foreach (var name in dead.Concat(kept)) File.WriteAllText(Path.Combine(dir, name), "x");

            var host = new Crumbo.Platform.Hosting.HeadlessHost();
            GameHosting.Prepare(host.Engine, dir, interactive: false, TextWriter.Null);

            foreach (var name in dead) Assert.False(File.Exists(Path.Combine(dir, name)), name + " was left");
            foreach (var name in kept) Assert.True(File.Exists(Path.Combine(dir, name)), name + " was removed");
        }
        finally
        {
            // The store is static and outlives the test, so an in-memory one replaces it before
            // the directory is deleted. An IOException during the delete is ignored so that it
            // does not hide the test's own result.
            PlayerPrefs.Store = new InMemoryPreferences();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
