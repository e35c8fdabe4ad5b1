using System.Collections.Concurrent;
using System.Numerics;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Platform;

/// <summary>
/// The running game: objects, their components, time, physics, input, scenes and services, advanced one
/// frame at a time by a host (the desktop window or the headless host). One frame is:
/// <list type="number">
/// <item>read input: this frame's pointer and key edges; first-frame <c>Start</c> calls; work posted to the main loop; UI presses, then pointer presses on colliders;</item>
/// <item>zero or more physics steps of <see cref="GameTime.FixedDeltaTime"/> game seconds: <c>FixedUpdate</c>, the step, contact and trigger calls;</item>
/// <item><c>Update</c>;</item>
/// <item>due scheduled calls and resumed routines;</item>
/// <item><c>LateUpdate</c>, then trails and particles advance;</item>
/// <item>the host draws;</item>
/// <item>routines waiting for the end of the frame (screen capture);</item>
/// <item>removals and a scene load take effect; the frame's changes of the preferences are handed on to be written.</item>
/// </list>
/// Everything runs on the thread that calls <see cref="Frame"/>; other threads hand work over with <see cref="Post"/>.
/// </summary>
public sealed class Engine
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    // the components of each per-frame phase, in creation order: only the kinds that override its call
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    // what follows objects after the late updates (trails, particles), in creation order
    private readonly List<Component> _effects = new();
    private readonly List<Component> _buffer = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<GameObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _buildDepth;
    private bool _removedSinceCompact;
    // phases being walked: the lists are not compacted under them, so indices stay valid
    private int _walking;
    private long _nextObjectId;
    private double _fixedAccumulator;

    public Engine(int seed = 0, TextWriter? log = null)
    {
        Log = log ?? Console.Error;
        Time = new GameTime();
        Input = new InputState();
        Screen = new Screen();
        Random = new GameRandom(seed);
        VisualRandom = new GameRandom(seed ^ 0x5EED);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new SilentAudio();
    }

    public GameTime Time { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    /// <summary>Every random draw of the game comes from here, so a seeded run replays exactly.</summary>
    public GameRandom Random { get; }
    /// <summary>Draws that only change looks (particles), kept apart so effects never shift the game's own draws.</summary>
    public GameRandom VisualRandom { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    /// <summary>The game's process-wide static state: how each record resets and which a dump shows.</summary>
    public StaticRecords Records { get; } = new();
    public IAudioOutput Audio { get; set; }
    /// <summary>Where the engine reports what goes wrong (standard error unless a host says otherwise).</summary>
    public TextWriter Log { get; set; }

    /// <summary>Called by the host between the frame's late updates and its end-of-frame routines.</summary>
    public Action? DrawHook { get; set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>The trails and particle effects, in creation order (removed ones are marked until the frame ends).</summary>
    internal IReadOnlyList<Component> EffectComponents => _effects;

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in _components)
            {
                if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
                if (cam.GameObject.Tag == Camera.MainCameraTag) return cam;
                any ??= cam;
            }
            return any;
        }
    }

    // ---------------------------------------------------------------- services

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetService<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} is installed in this host");

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Hands work to the main loop; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    // ---------------------------------------------------------------- objects

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent is not null) go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    public GameObject Instantiate(Template template, Vector2 position, float rotation = 0f, Transform? parent = null)
    {
        GameObject root = null!;
        RunBuilder(() =>
        {
            root = CreateObject(template.Name);
            template.BuildInto(root);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });
        return root;
    }

    /// <summary>Instantiates under a parent, at the parent's origin.</summary>
    public GameObject Instantiate(Template template, Transform parent)
    {
        GameObject root = null!;
        RunBuilder(() =>
        {
            root = CreateObject(template.Name);
            template.BuildInto(root);
            root.Transform.SetParent(parent, worldPositionStays: false);
        });
        return root;
    }

    /// <summary>Removes the object and everything under it at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.PendingDestroy) return;
        if (delay > 0f)
        {
            Scheduler.ScheduleRemoval(target, () => Destroy(target), delay);
            return;
        }
        target.PendingDestroy = true;
        _pendingDestroyObjects.Add(target);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed || target.PendingDestroy) return;
        target.PendingDestroy = true;
        _pendingDestroyComponents.Add(target);
    }

    /// <summary>The first active object with the name, searched in scene order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in EnumerateObjects())
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive objects (pop-ups are often hidden).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in EnumerateObjects())
            if (go.Name == name) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in EnumerateObjects())
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in EnumerateObjects())
            if (go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    /// <summary>Every object, depth first in scene order (roots in creation order, children in sibling order).</summary>
    public IEnumerable<GameObject> EnumerateObjects()
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            foreach (var go in EnumerateTree(_roots[i])) yield return go;
        }
    }

    private static IEnumerable<GameObject> EnumerateTree(GameObject root)
    {
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            foreach (var go in EnumerateTree(root.Transform.GetChild(i).GameObject)) yield return go;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) deltaSeconds = 0;
        deltaSeconds = Math.Min(deltaSeconds, GameTime.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = deltaSeconds;
        Time.UnscaledTime += deltaSeconds;
        var scaled = deltaSeconds * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.Time += scaled;

        // 1. input, first frames, posted work, presses
        Input.BeginFrame();
        RunPendingStarts();
        while (_posted.TryDequeue(out var work)) Guard("posted work", work);
        Ui.ProcessInput();
        Physics.ProcessPointer();

        // 2. physics steps, as many as the frame's game time holds
        _fixedAccumulator += scaled;
        var fixedDt = Time.FixedDeltaTime;
        var stepBudget = (int)Math.Ceiling(GameTime.MaximumDeltaTime / fixedDt) + 1;
        while (_fixedAccumulator >= fixedDt - 1e-6 && stepBudget-- > 0)
        {
            _fixedAccumulator -= fixedDt;
            Time.InFixedStep = true;
            Time.DeltaTime = fixedDt;
            Time.FixedTime += fixedDt;
            CallPhase(_fixedUpdaters, FrameCalls.FixedUpdate);
            Physics.Step(fixedDt);
            Time.InFixedStep = false;
        }
        if (_fixedAccumulator > fixedDt) _fixedAccumulator = 0;
        Time.DeltaTime = scaled;

        // 3. updates
        RunPendingStarts();
        CallPhase(_updaters, FrameCalls.Update);

        // 4. scheduled calls and routines
        Scheduler.RunDue();
        Routines.ResumeFrame();

        // 5. late updates, then what follows objects (trails, particles)
        CallPhase(_lateUpdaters, FrameCalls.LateUpdate);
        Effects.Advance(this);

        // 6. draw
        if (DrawHook is not null) Guard("drawing", DrawHook);

        // 7. end of frame
        Routines.ResumeEndOfFrame();

        // 8. removals and scene load
        ApplyRemovals();
        if (Scenes.HasPending)
        {
            Scenes.ApplyPending();
            ApplyRemovals();
        }

        // 9. the frame's preference changes (a level's pass writes many keys) go to disk together, off this thread
        PlayerPrefs.Commit();
    }

    // ---------------------------------------------------------------- quitting

    private bool _quit;

    /// <summary>The game asked to close the program (a quit button); the host closes when it sees this.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the program at its next chance; the host then calls <see cref="Quit"/>.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// The host is closing the program: every live component gets <see cref="Component.OnApplicationQuit"/>
    /// once, in creation order, so nothing the player has earned is left unstored. Later calls do nothing.
    /// </summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        _buffer.Clear();
        _buffer.AddRange(_components);
        foreach (var c in _buffer)
        {
            if (c.IsDestroyed || !c.Awoken) continue;
            Guard($"OnApplicationQuit of {c.GetType().Name}", c.OnApplicationQuit);
        }
        _buffer.Clear();
        PlayerPrefs.Flush();
    }

    /// <summary>
    /// A scene starts with no game time owed to the physics: its physics steps fall on the same frames
    /// whatever ran before it, so a level played the same way plays out the same.
    /// </summary>
    internal void RestartFixedSteps() => _fixedAccumulator = 0;

    /// <summary>
    /// Calls one phase on the components that take it, in creation order. Components added during the
    /// phase wait for the next one (they have not started); removed ones stay in the list, marked, until
    /// the walk is over.
    /// </summary>
    private void CallPhase(List<Component> list, FrameCalls phase)
    {
        var count = list.Count;
        _walking++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.Started || !c.IsActiveAndEnabled || c.IsRemovalPending) continue;
                try
                {
                    switch (phase)
                    {
                        case FrameCalls.FixedUpdate: c.FixedUpdate(); break;
                        case FrameCalls.Update: c.Update(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception ex) { ReportError($"{phase} of {c.GetType().Name} on '{c.GameObject.Name}'", ex); }
            }
        }
        finally { _walking--; }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        _buffer.Clear();
        foreach (var c in _pendingStart)
            if (c.IsActiveAndEnabled) _buffer.Add(c);
        if (_buffer.Count == 0) return;
        _pendingStart.RemoveAll(static c => c.IsActiveAndEnabled || c.IsDestroyed);
        foreach (var c in _buffer)
        {
            if (c.Started || c.IsDestroyed) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception ex) { ReportError($"Start of {c.GetType().Name} on '{c.GameObject.Name}'", ex); }
        }
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    /// <summary>Runs a builder (scene or template); components added inside it are woken when the outermost builder ends, so they see the values it set.</summary>
    internal void RunBuilder(Action build)
    {
        _buildDepth++;
        try { build(); }
        finally { _buildDepth--; }
        if (_buildDepth == 0) WakePending();
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        var frames = c.FrameCalls;
        if ((frames & FrameCalls.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((frames & FrameCalls.Update) != 0) _updaters.Add(c);
        if ((frames & FrameCalls.LateUpdate) != 0) _lateUpdaters.Add(c);
        if (c is TrailRenderer or ParticleEffect) _effects.Add(c);
        if ((c.ContactCalls & (ContactCalls.CollisionStay | ContactCalls.TriggerStay)) != 0) StayListeners++;
        _pendingStart.Add(c);
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
        else _pendingAwake.Add(c);
    }

    private void WakePending()
    {
        if (_pendingAwake.Count == 0) return;
        var list = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in list)
        {
            if (c.IsDestroyed) continue;
            if (c.GameObject.ActiveInHierarchy) Wake(c);
            else _pendingAwake.Add(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        c.OnAttachedToEngine();
        try { c.Awake(); }
        catch (Exception ex) { ReportError($"Awake of {c.GetType().Name} on '{c.GameObject.Name}'", ex); }
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            try { c.OnEnable(); }
            catch (Exception ex) { ReportError($"OnEnable of {c.GetType().Name} on '{c.GameObject.Name}'", ex); }
        }
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        foreach (var c in go.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            // a child that is itself inactive does not change
            if (nowActive != c.GameObject.ActiveInHierarchy) continue;
            if (nowActive)
            {
                if (!c.Awoken) { if (_buildDepth == 0) Wake(c); continue; }
                Guard($"OnEnable of {c.GetType().Name}", c.OnEnable);
            }
            else if (c.Awoken) Guard($"OnDisable of {c.GetType().Name}", c.OnDisable);
        }
        Physics.OnActiveChanged(go, nowActive);
    }

    internal void CallEnableChange(Component c, bool enabled)
    {
        if (enabled) Guard($"OnEnable of {c.GetType().Name}", c.OnEnable);
        else Guard($"OnDisable of {c.GetType().Name}", c.OnDisable);
    }

    internal void OnReparent(GameObject go, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null) _roots.Remove(go);
        if (newParent is null) _roots.Add(go);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRootToEnd(GameObject go)
    {
        _roots.Remove(go);
        _roots.Add(go);
    }

    internal long NextObjectId() => _nextObjectId++;

    /// <summary>Components alive that take stay calls; while there are none, resting contacts cost no calls at all.</summary>
    internal int StayListeners { get; private set; }

    internal void RemoveAllExceptSurvivors()
    {
        // Removal callbacks may make new objects; they belong to the closing scene too, so go round
        // again until only survivors are left (a few rounds at most, unless callbacks keep making more).
        for (var round = 0; round < 8; round++)
        {
            var any = false;
            foreach (var root in _roots.ToArray())
            {
                if (root.SurvivesSceneLoad) continue;
                Destroy(root);
                any = true;
            }
            if (!any) break;
            ApplyRemovals();
        }
        Physics.ClearForSceneLoad();
        Scheduler.Compact();
    }

    private void ApplyRemovals()
    {
        // Removal callbacks may remove more; loop until nothing is pending.
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                var comps = _pendingDestroyComponents.ToArray();
                _pendingDestroyComponents.Clear();
                foreach (var c in comps)
                {
                    if (c.IsDestroyed) continue;
                    RemoveComponent(c);
                    c.GameObject.RemoveComponentEntry(c);
                }
            }
            if (_pendingDestroyObjects.Count > 0)
            {
                var objs = _pendingDestroyObjects.ToArray();
                _pendingDestroyObjects.Clear();
                foreach (var go in objs) RemoveTree(go, detach: true);
            }
        }
        if (!_removedSinceCompact || _walking > 0) return;
        _removedSinceCompact = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _effects.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    private void RemoveTree(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray()) RemoveComponent(c);
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--) RemoveTree(go.Transform.GetChild(i).GameObject, detach: false);
        go.IsDestroyed = true;
        Scheduler.DropFor(go);
        if (detach)
        {
            if (go.Transform.Parent is { } parent) parent.DetachChildForRemoval(go.Transform);
            else _roots.Remove(go);
        }
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var wasLive = c.Awoken;
        c.PendingDestroy = false;
        _removedSinceCompact = true;
        // a component that was enabled is disabled first, as when its object goes inactive, so that
        // what OnEnable set up (listeners, subscriptions) is always taken down by OnDisable
        if (wasLive && c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            try { c.OnDisable(); }
            catch (Exception ex) { ReportError($"OnDisable of {c.GetType().Name} on '{c.GameObject.Name}'", ex); }
        }
        c.IsDestroyed = true;
        if ((c.ContactCalls & (ContactCalls.CollisionStay | ContactCalls.TriggerStay)) != 0) StayListeners--;
        Scheduler.CancelAll(c);
        Routines.DropFor(c);
        if (wasLive)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { ReportError($"OnDestroy of {c.GetType().Name} on '{c.GameObject.Name}'", ex); }
        }
        c.OnDetachedFromEngine();
    }

    // ---------------------------------------------------------------- errors

    /// <summary>
    /// A component that throws is reported on the log with what it was doing, and the frame goes on: one
    /// faulty behaviour never stops the game. Tests turn this into a failure with <see cref="ThrowOnComponentError"/>.
    /// </summary>
    internal void ReportError(string what, Exception ex)
    {
        Log.WriteLine($"crumbo: error in {what}: {ex.GetType().Name}: {ex.Message}");
        Errors.Add($"{what}: {ex}");
        if (ThrowOnComponentError) throw new ComponentException(what, ex);
    }

    private void Guard(string what, Action action)
    {
        try { action(); }
        catch (ComponentException) { throw; }
        catch (Exception ex) { ReportError(what, ex); }
    }

    /// <summary>Every error reported so far (component exceptions caught by the frame).</summary>
    public List<string> Errors { get; } = new();

    /// <summary>When set, an exception in a component stops the frame (the headless host sets it for tests).</summary>
    public bool ThrowOnComponentError { get; set; }
}

/// <summary>An exception thrown by a component, rethrown by an engine that was asked to stop on errors.</summary>
public sealed class ComponentException(string what, Exception inner) : Exception($"{what} failed: {inner.Message}", inner);
