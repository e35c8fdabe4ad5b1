using System.Text;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Storage;

namespace Crumbo.Platform.Tests.Prefs;

/// <summary>
/// A store that writes behind, as the game's hosts open it: the frame's changes reach the file together, on
/// the store's own thread, at the end of the frame; reads see a change at once; quitting writes what is owed.
/// </summary>
[Collection(ProcessPreferences.Name)]
public sealed class PreferencesWriteBehindTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly StringWriter _errors = new();
    private readonly List<PreferencesStore> _opened = new();

    public void Dispose()
    {
        foreach (var store in _opened) store.Dispose();
        _dir.Dispose();
    }

    private string StorePath => _dir.File(PreferencesStore.FileName);

    private PreferencesStore Fresh() => new(_dir.Path, _errors, () => new DateTime(2024, 1, 2, 3, 4, 5));

    /// <summary>A store writing behind whose every file write is noted (thread and content) before it is made.</summary>
    private PreferencesStore Behind(List<(int Thread, string Content)> writes, Func<bool>? fail = null, ManualResetEventSlim? hold = null)
    {
        var store = new PreferencesStore(_dir.Path, _errors, null, readOnly: false, writeFile: (path, bytes) =>
        {
            hold?.Wait(TimeSpan.FromSeconds(10));
            lock (writes) writes.Add((Environment.CurrentManagedThreadId, Encoding.UTF8.GetString(bytes)));
            if (fail?.Invoke() == true) throw new IOException("No space left on device");
            AtomicFile.WriteAllBytes(path, bytes);
        }).WriteBehind();
        _opened.Add(store);
        return store;
    }

    [Fact]
    public void The_changes_of_one_frame_are_written_once_off_the_calling_thread_and_read_back_at_once()
    {
        var writes = new List<(int Thread, string Content)>();
        var store = Behind(writes);

        // what a level's pass does in one frame
        store.SetInt("coins", 50);
        store.SetInt("coins", 100);
        store.SetInt("level_prefab", 2);
        store.SetString("rate_us", "n");
        store.SetFloat("czm_score", 4500f);

        Assert.Equal(100, store.GetInt("coins", 0));
        Assert.Equal("n", store.GetString("rate_us", ""));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(StorePath), "nothing may be written before the frame ends");

        store.Commit();
        Assert.True(store.Flush());

        var write = Assert.Single(writes);
        Assert.NotEqual(Environment.CurrentManagedThreadId, write.Thread);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(store.Snapshot(), Fresh().Snapshot());
        Assert.Equal(100, Fresh().GetInt("coins", 0));

        store.Commit(); // nothing changed since: nothing to write
        store.SetInt("coins", 100); // the stored value again: no change
        store.Commit();
        Assert.True(store.Flush());
        Assert.Single(writes);
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void Snapshots_handed_over_while_a_write_is_under_way_are_written_in_order_and_only_the_newest_of_those_waiting()
    {
        var writes = new List<(int Thread, string Content)>();
        using var hold = new ManualResetEventSlim(false);
        var store = Behind(writes, hold: hold);

        for (var frame = 1; frame <= 5; frame++)
        {
            store.SetInt("coins", frame * 10);
            store.Commit();
        }
        hold.Set();
        Assert.True(store.Flush());

        // the first snapshot was being written when the others came; of those only the last is written
        Assert.InRange(writes.Count, 1, 2);
        Assert.Contains("\"value\": 50", writes[^1].Content);
        Assert.Equal(50, Fresh().GetInt("coins", 0));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_is_reported_once_and_is_tried_again_until_it_succeeds()
    {
        Fresh().SetInt("coins", 300);
        var before = File.ReadAllBytes(StorePath);
        var writes = new List<(int Thread, string Content)>();
        var failing = true;
        var store = Behind(writes, fail: () => Volatile.Read(ref failing));

        store.SetInt("coins", 350);
        store.Commit();
        Assert.False(store.Flush(TimeSpan.FromSeconds(5)));
        store.SetString("name", "Ann");
        store.Commit();
        Assert.False(store.Flush(TimeSpan.FromSeconds(5)));

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(300, Fresh().GetInt("coins", 0));
        Assert.Equal(350, store.GetInt("coins", 0));
        Assert.True(store.HasUnsavedChanges);
        var report = Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(StorePath, report);

        // the disk has room again: the writer tries by itself, with no new change and no flush
        Volatile.Write(ref failing, false);
        var deadline = DateTime.UtcNow + PreferencesWriter.RetryDelay * 4;
        while (store.HasUnsavedChanges && DateTime.UtcNow < deadline) Thread.Sleep(20);

        Assert.False(store.HasUnsavedChanges);
        var fresh = Fresh();
        Assert.Equal(350, fresh.GetInt("coins", 0));
        Assert.Equal("Ann", fresh.GetString("name", ""));
    }

    [Fact]
    public void The_engine_hands_a_frames_changes_on_at_its_end_and_quitting_writes_them()
    {
        var writes = new List<(int Thread, string Content)>();
        var store = Behind(writes);
        var saved = PlayerPrefs.Store;
        PlayerPrefs.Store = store;
        try
        {
            var host = new HeadlessHost();
            host.Engine.Scenes.Register("Scene", 0, e => e.CreateObject("Writer").AddComponent(new WritesEveryFrame()));
            Assert.True(host.LoadScene("Scene"));

            host.Step(3);
            Assert.True(store.Flush());
            var written = writes.Count;
            Assert.InRange(written, 1, 3); // one write a frame at most, however many changes it made
            Assert.Equal(store.GetInt("frames", 0), Fresh().GetInt("frames", 0));

            store.SetInt("coins", 75); // a change after the last frame, as a quit button's would be
            host.Engine.Quit();

            Assert.False(store.HasUnsavedChanges);
            Assert.Equal(75, Fresh().GetInt("coins", 0));
        }
        finally
        {
            PlayerPrefs.Store = saved;
        }
    }

    private sealed class WritesEveryFrame : Component
    {
        protected internal override void Update()
        {
            for (var i = 0; i < 10; i++) PlayerPrefs.SetInt("key" + i, PlayerPrefs.GetInt("key" + i, 0) + 1);
            PlayerPrefs.SetInt("frames", PlayerPrefs.GetInt("frames", 0) + 1);
        }
    }

    [Fact]
    public void A_store_that_writes_behind_leaves_no_temporary_file_and_a_file_any_store_reads()
    {
        var store = Behind(new List<(int, string)>());
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("coins", i);
            store.SetString("name", new string('x', i));
            store.Commit();
        }
        store.Dispose();

        Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Equal(19, Fresh().GetInt("coins", 0));
        Assert.Equal(new string('x', 19), Fresh().GetString("name", ""));
    }
}

/// <summary>
/// Tests that put a store into the process-wide <c>PlayerPrefs.Store</c> run alone: every engine commits that
/// store at the end of its frames, so another test's engine stepping meanwhile would hand on writes of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessPreferences
{
    public const string Name = "Process-wide preferences";
}
