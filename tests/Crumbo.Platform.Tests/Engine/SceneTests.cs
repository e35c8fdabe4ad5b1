/*
 * Checks how scene loads replace one set of objects with another on a headless host. A test builds
 * a Fixture, which registers two scenes, brings up "First", runs a frame and clears the callback
 * log, so the log then holds only what the test causes. A requested load is carried out by the
 * next Host.Step, so tests request, step and then look. The "keeper" object is marked with
 * DontDestroyOnLoad and serves as the survivor to compare with the scene's ordinary objects.
 */
using Crumbo.Platform.Hosting;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Scenes by name and build index, loaded at the end of the frame.</summary>
public class SceneTests
{
    /// <summary>
    /// Keeps two logs apart: Log takes the callbacks noted by the probes, EngineLog the messages of
    /// the engine itself. LogFrames is off on the probes, so per-frame entries do not get into the
    /// exact sequences compared below.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Log = new();
        public readonly StringWriter EngineLog = new();

        public Fixture()
        {
            Host = new HeadlessHost(seed: 0, log: EngineLog);
            Host.Engine.Scenes.Register("First", 0, e =>
            {
                var root = e.CreateObject("first root");
                root.AddComponent(new Probe(Log, "first root") { LogFrames = false });
                var child = root.CreateChild("first child");
                child.AddComponent(new Probe(Log, "first child") { LogFrames = false });
                var keeper = e.CreateObject("keeper");
                keeper.AddComponent(new Probe(Log, "keeper") { LogFrames = false });
                keeper.DontDestroyOnLoad();
            });
            Host.Engine.Scenes.Register("Second", 1, e =>
            {
                e.CreateObject("second root").AddComponent(new Probe(Log, "second root") { LogFrames = false });
            });
            Host.LoadScene("First");
            Host.Step();
            // Drops the callbacks of the first scene's own start. Without this the expected
            // sequences would have to begin with them.
            Log.Clear();
        }
    }

    [Theory]
    [InlineData("Second", -1)]
    [InlineData(null, 1)]
    public void A_load_takes_effect_at_the_end_of_the_frame_removing_all_but_the_survivors(string? byName, int byIndex)
    {
        var f = new Fixture();
        var engine = f.Host.Engine;
        var requester = engine.Find("first root")!.GetComponent<Probe>()!;
        bool? seenDuringFrame = null;
        // The load is requested in the middle of a frame, from an object that the load will
        // remove. The hook then looks for both scenes at once: the old child must still be found
        // and the new root must not exist yet.
        requester.OnUpdateHook = self =>
        {
            var accepted = byName is not null ? self.Engine.Scenes.LoadScene(byName) : self.Engine.Scenes.LoadScene(byIndex);
            Assert.True(accepted);
            seenDuringFrame = self.Engine.Find("first child") is not null && self.Engine.Find("second root") is null;
        };
        f.Host.Step();

        Assert.True(seenDuringFrame);
        // Removal goes from the root to its child, with Disable before Destroy on each, and is
        // finished before the new scene wakes. The keeper adds no entry because it is neither
        // disabled nor woken again. The 0 is the probe's BuilderValue, which this scene leaves
        // unset.
        Assert.Equal(new[] { "first root:Disable", "first root:Destroy", "first child:Disable", "first child:Destroy",
                             "second root:Awake 0", "second root:Enable" }, f.Log);
        Assert.Equal("Second", engine.Scenes.ActiveSceneName);
        // Looks among inactive objects too, so an object that was only switched off would fail
        // here.
        Assert.Null(engine.FindIncludingInactive("first root"));
        Assert.Null(engine.FindIncludingInactive("first child"));
        Assert.NotNull(engine.Find("keeper"));
        Assert.NotNull(engine.Find("second root"));

        // Start comes one frame after Awake and Enable. The scene clock has then advanced by
        // exactly one frame, so subtracting FrameTime leaves 0 to six decimals.
        f.Host.Step();
        Assert.Equal("second root:Start", f.Log[^1]);
        Assert.Equal(0.0, engine.Time.TimeSinceSceneLoad - f.Host.FrameTime, 6);
    }

    [Theory]
    [InlineData("Nowhere", -1, "\"Nowhere\"")]
    [InlineData(null, 7, "build index 7")]
    public void Loading_an_unknown_scene_is_reported_on_the_log_and_the_game_stays(string? byName, int byIndex, string mentioned)
    {
        var f = new Fixture();
        var engine = f.Host.Engine;
        var accepted = byName is not null ? engine.Scenes.LoadScene(byName) : engine.Scenes.LoadScene(byIndex);
        // Two frames give a load that was queued by mistake time to show.
        f.Host.Step(2);

        Assert.False(accepted);
        Assert.Contains(mentioned, f.EngineLog.ToString());
        Assert.Contains("\"First\"", f.EngineLog.ToString());
        Assert.Equal("First", engine.Scenes.ActiveSceneName);
        Assert.NotNull(engine.Find("first child"));
        Assert.DoesNotContain(f.Log, l => l.EndsWith("Destroy"));
    }

    [Fact]
    public void Reloading_the_same_scene_builds_fresh_objects_and_keeps_one_survivor()
    {
        var f = new Fixture();
        var engine = f.Host.Engine;
        var oldRoot = engine.Find("first root")!;
        engine.Scenes.LoadScene(0);
        f.Host.Step();

        var newRoot = engine.Find("first root")!;
        // Both roots have the same name, so only the reference tells a rebuilt object from one
        // that was left in place.
        Assert.NotSame(oldRoot, newRoot);
        Assert.True(oldRoot.IsDestroyed);
        // the scene makes a fresh keeper each time; the old one survives next to it
        Assert.Equal(2, engine.RootObjects.Count(o => o.Name == "keeper"));
    }

    [Fact]
    public void Objects_made_by_removal_callbacks_while_a_scene_closes_do_not_leak_into_the_next_scene()
    {
        var f = new Fixture();
        var engine = f.Host.Engine;
        // Creates an object while the old scene is being torn down, when the list of objects to
        // remove may already have been gone through.
        engine.Find("first child")!.GetComponent<Probe>()!.OnDestroyHook = self => self.Engine.CreateObject("debris");
        engine.Scenes.LoadScene("Second");
        f.Host.Step();
        Assert.Null(engine.FindIncludingInactive("debris"));
        // Sorting by name keeps the check independent of the order in which the roots are held.
        Assert.Equal(new[] { "keeper", "second root" }, engine.RootObjects.Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Scheduled_calls_and_routines_of_the_closed_scene_end_while_the_survivors_keep_theirs()
    {
        var f = new Fixture();
        var engine = f.Host.Engine;
        var gone = engine.Find("first root")!.GetComponent<Probe>()!;
        var kept = engine.Find("keeper")!.GetComponent<Probe>()!;
        var goneCalls = 0;
        var keptCalls = 0;
        // Both calls have the same timing, so a difference in their counts can only come from one
        // owner being removed with its scene.
        gone.InvokeRepeating(() => goneCalls++, 0.1f, 0.1f);
        kept.InvokeRepeating(() => keptCalls++, 0.1f, 0.1f);
        engine.Scenes.LoadScene("Second");
        f.Host.Step();
        f.Host.RunSeconds(1f);
        Assert.Equal(0, goneCalls);
        // One second at 0.1 s per call gives about ten calls. The range allows one either way for
        // frames that do not fall exactly on the due times.
        Assert.InRange(keptCalls, 9, 11);
    }

    [Fact]
    public void A_name_or_build_index_can_be_registered_only_once()
    {
        var f = new Fixture();
        var scenes = f.Host.Engine.Scenes;
        // Each attempt clashes in one respect only: "First" comes with the free index 5, and
        // "Third" with the taken index 1. The list compared afterwards shows that a refused
        // registration leaves nothing behind.
        Assert.Throws<InvalidOperationException>(() => scenes.Register("First", 5, _ => { }));
        Assert.Throws<InvalidOperationException>(() => scenes.Register("Third", 1, _ => { }));
        Assert.Equal(new[] { "First", "Second" }, scenes.Registered.Select(s => s.Name));
    }
}
