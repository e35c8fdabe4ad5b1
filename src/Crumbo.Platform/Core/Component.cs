using System.Collections;
using System.Numerics;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform;

/// <summary>
/// A behaviour attached to an object. The engine calls, in this order and never otherwise:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is made (after its template or scene builder has finished) and active;</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the object becomes active again;</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which it is active, before any other call of that frame;</item>
/// <item>pointer calls (<see cref="OnPointerDown"/>, <see cref="OnPointerDrag"/>, <see cref="OnPointerUp"/>) as the frame reads input;</item>
/// <item>per physics step: <see cref="FixedUpdate"/>, the step, then contact and trigger calls;</item>
/// <item><see cref="Update"/> every frame, then due scheduled calls and resumed routines;</item>
/// <item><see cref="LateUpdate"/> after every update (camera follow);</item>
/// <item><see cref="OnDisable"/> when the object goes inactive, and <see cref="OnDestroy"/> when it is removed, also when its scene closes;</item>
/// <item><see cref="OnApplicationQuit"/> once, on every live component, when the host closes the program (<see cref="Engine.Quit"/>).</item>
/// </list>
/// An inactive object or a disabled component gets none of the per-frame calls.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && Awoken && GameObject.ActiveInHierarchy) Engine.CallEnableChange(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is not null && GameObject.ActiveInHierarchy;
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool PendingDestroy { get; set; }

    /// <summary>Whether this component, its object or one of the object's parents is to be removed at the end of the frame.</summary>
    public bool IsRemovalPending => PendingDestroy || GameObject.IsRemovalPending;

    /// <summary>Which contact calls this kind of component overrides (the others are not worth dispatching).</summary>
    internal ContactCalls ContactCalls { get; private set; }

    /// <summary>Which per-frame calls this kind of component overrides: the engine visits it only in those phases.</summary>
    internal FrameCalls FrameCalls { get; private set; }

    // Shortcuts to the engine's services, as components use them.
    protected GameTime Time => Engine.Time;
    protected Input.InputState Input => Engine.Input;
    protected GameRandom Random => Engine.Random;
    protected SceneManager Scenes => Engine.Scenes;
    protected PhysicsWorld Physics => Engine.Physics;
    protected Screen Screen => Engine.Screen;

    // ---- lifecycle, overridden by behaviours ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The program is closing (its window closed, or a quit the game asked for): the last chance to store what is owed.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- contacts and pointer ----
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The primary pointer went down on a collider of this object.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>Every frame while the pointer that went down on this object is held.</summary>
    protected internal virtual void OnPointerDrag() { }
    /// <summary>The pointer that went down on this object was released (wherever it is now).</summary>
    protected internal virtual void OnPointerUp() { }

    // ---- scheduled calls, measured in game time ----

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds. Cancel by the handle or by the method's name.</summary>
    public ScheduledCall Invoke(Action action, float delay) => Engine.Scheduler.Schedule(this, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> game seconds.</summary>
    public ScheduledCall InvokeRepeating(Action action, float delay, float interval)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "a repeating call needs an interval above 0");
        return Engine.Scheduler.Schedule(this, action, delay, interval);
    }

    /// <summary>Cancels this component's scheduled calls of the method with that name.</summary>
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public void CancelInvoke(ScheduledCall call) => call.Cancel();
    /// <summary>Cancels all of this component's scheduled calls.</summary>
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait; it then resumes on later frames.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(Routine routine) => routine.Stop();
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    // ---- objects ----
    public GameObject Instantiate(Template template, Vector2 position, float rotation = 0f, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(Template template, Transform parent) => Engine.Instantiate(template, parent);

    public void Destroy(GameObject target, float delay = 0f) => Engine.Destroy(target, delay);
    public void Destroy(Component target) => Engine.Destroy(target);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Engine-side set-up when the component wakes (physics bodies, UI registration).</summary>
    internal virtual void OnAttachedToEngine() { }

    /// <summary>Engine-side tear-down when the component is removed.</summary>
    internal virtual void OnDetachedFromEngine() { }

    internal void Attach(GameObject owner)
    {
        if (_gameObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'");
        _gameObject = owner;
        (ContactCalls, FrameCalls) = CallCache.For(GetType());
    }
}

/// <summary>The contact calls a component kind overrides.</summary>
[Flags]
internal enum ContactCalls
{
    None = 0,
    CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
}

/// <summary>The per-frame calls a component kind overrides.</summary>
[Flags]
internal enum FrameCalls
{
    None = 0,
    FixedUpdate = 1, Update = 2, LateUpdate = 4,
}

/// <summary>Finds once per component kind which contact and per-frame calls it overrides.</summary>
internal static class CallCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (ContactCalls, FrameCalls)> ByType = new();

    internal static (ContactCalls Contacts, FrameCalls Frames) For(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var calls = ContactCalls.None;
        if (Overrides(t, nameof(Component.OnCollisionEnter))) calls |= ContactCalls.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay))) calls |= ContactCalls.CollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit))) calls |= ContactCalls.CollisionExit;
        if (Overrides(t, nameof(Component.OnTriggerEnter))) calls |= ContactCalls.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay))) calls |= ContactCalls.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit))) calls |= ContactCalls.TriggerExit;
        var frames = FrameCalls.None;
        if (Overrides(t, nameof(Component.FixedUpdate), Type.EmptyTypes)) frames |= FrameCalls.FixedUpdate;
        if (Overrides(t, nameof(Component.Update), Type.EmptyTypes)) frames |= FrameCalls.Update;
        if (Overrides(t, nameof(Component.LateUpdate), Type.EmptyTypes)) frames |= FrameCalls.LateUpdate;
        return (calls, frames);
    });

    private const System.Reflection.BindingFlags Members =
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;

    private static bool Overrides(Type type, string method)
    {
        var found = type.GetMethod(method, Members);
        return found is not null && found.DeclaringType != typeof(Component);
    }

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        var found = type.GetMethod(method, Members, parameters);
        return found is not null && found.DeclaringType != typeof(Component);
    }
}
