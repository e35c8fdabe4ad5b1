using System.Numerics;
using Crumbo.Platform.Rendering;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherJointFactory = nkast.Aether.Physics2D.Dynamics.Joints.JointFactory;
using AetherManifold = nkast.Aether.Physics2D.Collision.Manifold;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherAabb = nkast.Aether.Physics2D.Collision.AABB;

namespace Crumbo.Platform.Physics;

/// <summary>
/// 2D physics over Aether.Physics2D, one world unit to one metre. Bodies, shapes and springs are built
/// from the components before each step; contacts are compared step to step to give enter, stay and exit
/// calls (and trigger enter, stay and exit for triggers) with the other collider.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly Engine _engine;
    private readonly AetherWorld _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<SpringJoint> _springs = new();
    private readonly HashSet<PairKey> _ignored = new();
    private Dictionary<PairKey, AetherContact> _touching = new();
    private Dictionary<PairKey, AetherContact> _touchingNext = new();
    private readonly List<(PairKey Key, AetherContact? Contact, int Kind)> _events = new();
    private readonly Dictionary<Collider, long> _serial = new(ReferenceEqualityComparer.Instance);
    private AetherBody? _ground;
    private bool _dirty;
    private bool _writingBack;
    private long _nextSerial;
    private GameObject? _pressedObject;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new AetherWorld(new AVector2(0, 0));
        _world.ContactManager.ContactFilter = (a, b) => !IsIgnored(a, b);
        _world.ContactManager.PreSolve = PreSolve;
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Bodies in the world (for diagnostics and benchmarks).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>The object that took the current pointer press, while it is held.</summary>
    public GameObject? PressedObject => _pressedObject;

    // ---------------------------------------------------------------- queries

    /// <summary>The first collider (by creation) overlapping the circle on the given layers, or null.</summary>
    public Collider? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        Collider? best = null;
        foreach (var c in OverlapCircleAll(centre, radius, layerMask))
            if (best is null || Serial(c) < Serial(best)) best = c;
        return best;
    }

    public List<Collider> OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        EnsureBuilt();
        var found = new List<Collider>();
        var circle = new CircleShape(radius, 1f);
        var xfCircle = new ATransform(ToAether(centre), 0f);
        var box = new AetherAabb(ToAether(centre - new Vector2(radius)), ToAether(centre + new Vector2(radius)));
        _world.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider c && InMask(c, layerMask) && !found.Contains(c))
            {
                fixture.Body.GetTransform(out var xf);
                for (var child = 0; child < fixture.Shape.ChildCount; child++)
                {
                    if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(circle, 0, fixture.Shape, child, ref xfCircle, ref xf))
                    {
                        found.Add(c);
                        break;
                    }
                }
            }
            return true;
        }, ref box);
        found.Sort((a, b) => Serial(a).CompareTo(Serial(b)));
        return found;
    }

    /// <summary>Colliders that contain the point, in creation order.</summary>
    public List<Collider> OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        EnsureBuilt();
        var found = new List<Collider>();
        var p = ToAether(point);
        var box = new AetherAabb(p - new AVector2(0.001f, 0.001f), p + new AVector2(0.001f, 0.001f));
        _world.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider c && InMask(c, layerMask) && !found.Contains(c) && fixture.TestPoint(ref p)) found.Add(c);
            return true;
        }, ref box);
        found.Sort((a, b) => Serial(a).CompareTo(Serial(b)));
        return found;
    }

    /// <summary>Stops (or restarts) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = Key(a, b);
        if (ignore) _ignored.Add(key);
        else _ignored.Remove(key);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => _ignored.Contains(Key(a, b));

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        EnsureBuilt();
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled || body.BodyType != AetherBodyType.Dynamic || rb.GravityScale == 0) continue;
            var g = Gravity * rb.GravityScale * body.Mass;
            body.ApplyForce(ToAether(g));
        }
        _world.Step(dt);

        _writingBack = true;
        try
        {
            foreach (var rb in _bodies)
            {
                var body = rb.Body;
                if (body is null || !body.Enabled || body.BodyType == AetherBodyType.Static || rb.IsDestroyed) continue;
                rb.Transform.SetWorldPoseFromPhysics(FromAether(body.Position), body.Rotation * 180f / MathF.PI);
            }
        }
        finally { _writingBack = false; }

        DispatchContacts();
    }

    private void DispatchContacts()
    {
        _touchingNext.Clear();
        foreach (AetherContact contact in _world.ContactList)
        {
            if (!contact.IsTouching) continue;
            if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) continue;
            var key = Key(a, b);
            if (_ignored.Contains(key)) continue;
            _touchingNext.TryAdd(key, contact);
        }
        _events.Clear();
        foreach (var (key, contact) in _touchingNext)
            _events.Add((key, contact, _touching.ContainsKey(key) ? 1 : 0));
        foreach (var (key, _) in _touching)
            if (!_touchingNext.ContainsKey(key)) _events.Add((key, null, 2));
        (_touching, _touchingNext) = (_touchingNext, _touching);

        foreach (var (key, contact, kind) in _events)
        {
            var a = key.A;
            var b = key.B;
            if (a.IsTrigger || b.IsTrigger)
            {
                SendTrigger(a, b, kind);
                SendTrigger(b, a, kind);
            }
            else
            {
                Vector2 point = default, normal = default;
                if (contact is not null)
                {
                    AVector2 n = default;
                    var points = default(nkast.Aether.Physics2D.Common.FixedArray2<AVector2>);
                    contact.GetWorldManifold(out n, out points);
                    normal = FromAether(n);
                    point = FromAether(points[0]);
                    // the manifold's normal points from fixture A to fixture B
                    if (contact.FixtureA.Tag != a) normal = -normal;
                }
                var va = VelocityAt(a, point);
                var vb = VelocityAt(b, point);
                SendCollision(a, new Collision(b, vb - va, point, normal), kind);
                SendCollision(b, new Collision(a, va - vb, point, -normal), kind);
            }
        }
    }

    private static Vector2 VelocityAt(Collider c, Vector2 point)
    {
        var body = c.CarrierBody;
        if (body is null) return Vector2.Zero;
        return FromAether(body.GetLinearVelocityFromWorldPoint(ToAether(point)));
    }

    private void SendCollision(Collider self, Collision collision, int kind)
    {
        if (self.IsDestroyed) return;
        foreach (var target in Receivers(self))
        {
            foreach (var comp in target.Components.ToArray())
            {
                if (!comp.Awoken || !comp.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case 0: comp.OnCollisionEnter(collision); break;
                        case 1: comp.OnCollisionStay(collision); break;
                        default: comp.OnCollisionExit(collision); break;
                    }
                }
                catch (ComponentException) { throw; }
                catch (Exception ex) { _engine.ReportError($"contact call of {comp.GetType().Name} on '{target.Name}'", ex); }
            }
        }
    }

    private void SendTrigger(Collider self, Collider other, int kind)
    {
        if (self.IsDestroyed) return;
        foreach (var target in Receivers(self))
        {
            foreach (var comp in target.Components.ToArray())
            {
                if (!comp.Awoken || !comp.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case 0: comp.OnTriggerEnter(other); break;
                        case 1: comp.OnTriggerStay(other); break;
                        default: comp.OnTriggerExit(other); break;
                    }
                }
                catch (ComponentException) { throw; }
                catch (Exception ex) { _engine.ReportError($"trigger call of {comp.GetType().Name} on '{target.Name}'", ex); }
            }
        }
    }

    /// <summary>The collider's object, and its rigidbody's object when that is another one.</summary>
    private static IEnumerable<GameObject> Receivers(Collider c)
    {
        yield return c.GameObject;
        var rb = c.AttachedRigidbody;
        if (rb is not null && rb.GameObject != c.GameObject && !rb.IsDestroyed) yield return rb.GameObject;
    }

    private void PreSolve(AetherContact contact, ref AetherManifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b && _ignored.Contains(Key(a, b)))
            contact.Enabled = false;
    }

    // ---------------------------------------------------------------- pointer on colliders

    internal void ProcessPointer()
    {
        var input = _engine.Input;
        if (input.PointerDown && !_engine.Ui.PointerCaptured)
        {
            var camera = _engine.MainCamera;
            if (camera is not null)
            {
                var world = camera.ScreenToWorldPoint(input.PointerPosition);
                var hit = Topmost(OverlapPointAll(world));
                if (hit is not null)
                {
                    _pressedObject = hit.GameObject;
                    SendPointer(_pressedObject, 0);
                }
            }
        }
        else if (input.PointerHeld && _pressedObject is not null && !_pressedObject.IsDestroyed)
        {
            SendPointer(_pressedObject, 1);
        }
        if (input.PointerUp && _pressedObject is not null)
        {
            var target = _pressedObject;
            _pressedObject = null;
            if (!target.IsDestroyed) SendPointer(target, 2);
        }
    }

    private static Collider? Topmost(List<Collider> hits)
    {
        Collider? best = null;
        (int Layer, int Order, long Id) bestRank = default;
        foreach (var c in hits)
        {
            if (!c.IsActiveAndEnabled) continue;
            var sprite = c.GameObject.GetComponent<WorldRenderer>();
            var rank = (sprite?.SortingLayer ?? int.MinValue, sprite?.OrderInLayer ?? int.MinValue, c.GameObject.Id);
            if (best is null || rank.CompareTo(bestRank) > 0) { best = c; bestRank = rank; }
        }
        return best;
    }

    private void SendPointer(GameObject target, int kind)
    {
        foreach (var comp in target.Components.ToArray())
        {
            if (!comp.Awoken || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0: comp.OnPointerDown(); break;
                    case 1: comp.OnPointerDrag(); break;
                    default: comp.OnPointerUp(); break;
                }
            }
            catch (ComponentException) { throw; }
            catch (Exception ex) { _engine.ReportError($"pointer call of {comp.GetType().Name} on '{target.Name}'", ex); }
        }
    }

    // ---------------------------------------------------------------- building bodies from components

    internal void Register(Rigidbody rb)
    {
        _bodies.Add(rb);
        rb.Transform.Moved += OnTransformMoved;
        _dirty = true;
    }

    internal void Register(Collider c)
    {
        _colliders.Add(c);
        _serial[c] = _nextSerial++;
        c.Transform.Moved += OnTransformMoved;
        _dirty = true;
    }

    internal void Register(SpringJoint s)
    {
        _springs.Add(s);
        _dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        rb.Transform.Moved -= OnTransformMoved;
        _bodies.Remove(rb);
        if (rb.Body is { } body)
        {
            foreach (var c in _colliders)
                if (c.CarrierBody == body) { c.Fixture = null; c.CarrierBody = null; }
            foreach (var s in _springs)
                if (s.Joint is { } j && (j.BodyA == body || j.BodyB == body)) s.Joint = null;
            _world.Remove(body);
            rb.Body = null;
        }
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        c.Transform.Moved -= OnTransformMoved;
        RemoveFixture(c);
        _colliders.Remove(c);
        _serial.Remove(c);
        foreach (var key in _ignored.Where(k => k.A == c || k.B == c).ToList()) _ignored.Remove(key);
        _dirty = true;
    }

    internal void Unregister(SpringJoint s)
    {
        if (s.Joint is not null) { _world.Remove(s.Joint); s.Joint = null; }
        _springs.Remove(s);
    }

    internal void MarkDirty() => _dirty = true;
    internal void MarkDirty(Component _) => _dirty = true;

    internal void OnActiveChanged(GameObject go, bool nowActive) => _dirty = true;

    /// <summary>The body of a rigidbody, built now if it was not yet.</summary>
    internal AetherBody BodyOf(Rigidbody rb)
    {
        if (rb.Body is null) EnsureBuilt();
        return rb.Body ?? throw new InvalidOperationException($"'{rb.GameObject.Name}' has no physics body (is it active?)");
    }

    internal void ClearForSceneLoad()
    {
        _touching.Clear();
        _pressedObject = null;
    }

    private void OnTransformMoved(Transform t)
    {
        if (_writingBack) return;
        var rb = t.GameObject.GetComponent<Rigidbody>();
        if (rb?.Body is { } body)
        {
            body.SetTransform(ToAether(t.Position), t.Rotation * MathF.PI / 180f);
            body.Awake = true;
            return;
        }
        foreach (var c in t.GameObject.Components)
        {
            if (c is Collider col && col.OwnsBody && col.CarrierBody is { } own)
                own.SetTransform(ToAether(t.Position), t.Rotation * MathF.PI / 180f);
            else if (c is Collider moved && moved.Fixture is not null && !moved.OwnsBody && moved.AttachedRigidbody?.GameObject != t.GameObject)
                _dirty = true; // a child shape moved on its body: rebuild its fixture
        }
    }

    internal void EnsureBuilt()
    {
        if (!_dirty) return;
        _dirty = false;

        foreach (var rb in _bodies)
        {
            var want = rb.IsActiveAndEnabled;
            if (rb.Body is null && want)
            {
                var body = _world.CreateBody(ToAether(rb.Transform.Position), rb.Transform.Rotation * MathF.PI / 180f);
                body.Tag = rb;
                rb.Body = body;
                rb.ApplyStoredSettings(body);
            }
            else if (rb.Body is not null && rb.Body.Enabled != want)
            {
                rb.Body.Enabled = want;
            }
        }

        var massChanged = new HashSet<Rigidbody>();
        foreach (var c in _colliders)
        {
            var want = c.IsActiveAndEnabled;
            var rb = want ? ActiveRigidbodyAbove(c) : null;
            var carrier = rb?.Body;
            if (c.Fixture is not null)
            {
                var stale = !want
                    || (carrier is null ? !c.OwnsBody : c.CarrierBody != carrier)
                    || (!c.OwnsBody && rb is not null && rb.GameObject != c.GameObject);
                if (!stale) continue;
                if (c.CarrierBody?.Tag is Rigidbody oldRb) massChanged.Add(oldRb);
                RemoveFixture(c);
            }
            if (!want) continue;
            if (carrier is not null)
            {
                var worldCentre = c.Transform.TransformPoint(c.Offset);
                var local = FromAether(carrier.GetLocalPoint(ToAether(worldCentre)));
                c.Fixture = c.CreateFixture(carrier, local, rb!.Transform.Rotation);
                c.CarrierBody = carrier;
                c.OwnsBody = false;
                massChanged.Add(rb);
            }
            else
            {
                var own = _world.CreateBody(ToAether(c.Transform.Position), c.Transform.Rotation * MathF.PI / 180f, AetherBodyType.Static);
                c.Fixture = c.CreateFixture(own, c.Offset * c.Transform.LossyScale, c.Transform.Rotation);
                c.CarrierBody = own;
                c.OwnsBody = true;
            }
            var f = c.Fixture;
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            f.CollisionCategories = (AetherCategory)(1 << Math.Clamp(c.GameObject.Layer, 0, 30));
        }
        foreach (var rb in massChanged) rb.ApplyMass();

        foreach (var s in _springs)
        {
            var want = s.IsActiveAndEnabled;
            var rb = s.GameObject.GetComponent<Rigidbody>();
            if (!want || rb?.Body is null)
            {
                if (s.Joint is not null) { _world.Remove(s.Joint); s.Joint = null; }
                continue;
            }
            if (s.Joint is not null) continue;
            AetherBody other;
            if (s.ConnectedBody is { } connected && connected.Body is not null) other = connected.Body;
            else other = _ground ??= _world.CreateBody(AVector2.Zero, 0f, AetherBodyType.Static);
            var joint = AetherJointFactory.CreateDistanceJoint(_world, rb.Body, other, ToAether(s.Anchor), ToAether(s.ConnectedAnchor));
            joint.Length = s.Distance;
            joint.Frequency = s.Frequency;
            joint.DampingRatio = s.DampingRatio;
            joint.CollideConnected = true;
            s.Joint = joint;
        }
    }

    private static Rigidbody? ActiveRigidbodyAbove(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled && rb.Body is not null) return rb;
        }
        return null;
    }

    private void RemoveFixture(Collider c)
    {
        if (c.Fixture is null) { c.CarrierBody = null; c.OwnsBody = false; return; }
        if (c.OwnsBody && c.CarrierBody is not null) _world.Remove(c.CarrierBody);
        else c.CarrierBody?.Remove(c.Fixture);
        c.Fixture = null;
        c.CarrierBody = null;
        c.OwnsBody = false;
        foreach (var key in _touching.Keys.Where(k => k.A == c || k.B == c).ToList()) _touching.Remove(key);
    }

    // ---------------------------------------------------------------- helpers

    private bool IsIgnored(AetherFixture a, AetherFixture b) =>
        a.Tag is Collider ca && b.Tag is Collider cb && _ignored.Contains(Key(ca, cb));

    private static bool InMask(Collider c, int mask) => (mask & (1 << Math.Clamp(c.GameObject.Layer, 0, 31))) != 0;

    private long Serial(Collider c) => _serial.TryGetValue(c, out var s) ? s : long.MaxValue;

    private PairKey Key(Collider a, Collider b) => Serial(a) <= Serial(b) ? new PairKey(a, b) : new PairKey(b, a);

    private readonly record struct PairKey(Collider A, Collider B);

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 FromAether(AVector2 v) => new(v.X, v.Y);

    internal static AetherBodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Static => AetherBodyType.Static,
        BodyKind.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };
}
