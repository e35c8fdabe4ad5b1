using System.Numerics;
using System.Runtime.InteropServices;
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
/// <para>
/// A contact can also begin and end inside one step: a fast ball meets a brick and, before the step is
/// over, the continuous solver has it leave again on its way to the floor. Such a pair never touches at the
/// end of a step, so it is taken from the world's begin-contact report instead, with its point, normal
/// and velocities read at the moment it began, and gets its enter and then its exit in that same step.
/// </para>
/// <para>
/// The set of touching pairs is kept from step to step and only made again when the physics world said
/// a contact began or ended (or a pair was ignored or restored) since the last step; a resting pile costs
/// nothing here unless something listens for stays. Sleeping bodies are not written back once their
/// resting pose is.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly Engine _engine;
    private AetherWorld _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<SpringJoint> _springs = new();
    private readonly HashSet<PairKey> _ignored = new(PairKeyComparer.Instance);
    // the touching pairs as the last step reported them, in the world's contact order, and where each is
    private List<Touch> _touching = new();
    private List<Touch> _touchingNext = new();
    private Dictionary<PairKey, int> _touchingAt = new(PairKeyComparer.Instance);
    private Dictionary<PairKey, int> _touchingAtNext = new(PairKeyComparer.Instance);
    // set when the world began or ended a contact, or a pair was ignored or restored, since the last step
    private bool _contactsChanged;
    // one entry per call of the step: a pair, its contact when it touches now, the kind (0 enter, 1 stay,
    // 2 exit), and for a pair that began and ended within the step the index of its begin in _begun
    private readonly List<(PairKey Key, AetherContact? Contact, int Kind, int Begun)> _changes = new();
    // the pairs whose contact began during the step being run, first begin only, in the order the world
    // began them, with what their enter call is told as read at that moment
    private readonly List<Begin> _begun = new();
    private readonly HashSet<PairKey> _begunSeen = new(PairKeyComparer.Instance);
    private readonly List<ContactEvent> _events = new();
    private readonly List<Rigidbody> _scaledGravity = new();
    private bool _scaledGravityStale;
    private readonly HashSet<Rigidbody> _massChanged = new();
    private AetherBody? _ground;
    private bool _dirty;
    private bool _writingBack;
    private long _nextSerial;
    private GameObject? _pressedObject;

    // state of the overlap query being run, so the query callback is made once
    private readonly List<Collider> _queryHits = new();
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _circleQuery;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _pointQuery;
    private readonly CircleShape _queryCircle = new(1f, 1f);
    private ATransform _queryCircleAt;
    private AVector2 _queryPoint;
    private int _queryMask;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = NewWorld();
        _circleQuery = CircleQueryHit;
        _pointQuery = PointQueryHit;
    }

    private AetherWorld NewWorld()
    {
        var world = new AetherWorld(new AVector2(0, 0));
        world.ContactManager.ContactFilter = (a, b) => !IsIgnored(a, b);
        world.ContactManager.PreSolve = PreSolve;
        // told only, never vetoed: the world goes on exactly as without them
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = _ => _contactsChanged = true;
        return world;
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
        QueryCircle(centre, radius, layerMask);
        Collider? best = null;
        foreach (var c in _queryHits)
            if (best is null || Serial(c) < Serial(best)) best = c;
        _queryHits.Clear();
        return best;
    }

    /// <summary>Every collider overlapping the circle on the given layers, in creation order.</summary>
    public List<Collider> OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        QueryCircle(centre, radius, layerMask);
        return TakeHits();
    }

    /// <summary>Colliders that contain the point, in creation order.</summary>
    public List<Collider> OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        EnsureBuilt();
        _queryHits.Clear();
        _queryMask = layerMask;
        _queryPoint = ToAether(point);
        var box = new AetherAabb(_queryPoint - new AVector2(0.001f, 0.001f), _queryPoint + new AVector2(0.001f, 0.001f));
        _world.QueryAABB(_pointQuery, ref box);
        return TakeHits();
    }

    private void QueryCircle(Vector2 centre, float radius, int layerMask)
    {
        EnsureBuilt();
        _queryHits.Clear();
        _queryMask = layerMask;
        _queryCircle.Radius = Math.Max(radius, 0f);
        _queryCircleAt = new ATransform(ToAether(centre), 0f);
        var box = new AetherAabb(ToAether(centre - new Vector2(radius)), ToAether(centre + new Vector2(radius)));
        _world.QueryAABB(_circleQuery, ref box);
    }

    private bool CircleQueryHit(AetherFixture fixture)
    {
        if (fixture.Tag is not Collider c || !InMask(c, _queryMask) || _queryHits.Contains(c)) return true;
        fixture.Body.GetTransform(out var xf);
        for (var child = 0; child < fixture.Shape.ChildCount; child++)
        {
            if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(_queryCircle, 0, fixture.Shape, child, ref _queryCircleAt, ref xf))
            {
                _queryHits.Add(c);
                break;
            }
        }
        return true;
    }

    private bool PointQueryHit(AetherFixture fixture)
    {
        if (fixture.Tag is Collider c && InMask(c, _queryMask) && !_queryHits.Contains(c) && fixture.TestPoint(ref _queryPoint)) _queryHits.Add(c);
        return true;
    }

    private List<Collider> TakeHits()
    {
        var found = new List<Collider>(_queryHits);
        _queryHits.Clear();
        found.Sort((a, b) => Serial(a).CompareTo(Serial(b)));
        return found;
    }

    /// <summary>Stops (or restarts) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = Key(a, b);
        if (ignore)
        {
            // a resting pair must wake, or a sleeping body would stay on what it no longer touches
            if (_ignored.Add(key)) { WakeCarrier(a); WakeCarrier(b); _contactsChanged = true; }
            return;
        }
        if (!_ignored.Remove(key)) return;
        _contactsChanged = true;
        // the pair may have been filtered out when it met: let the broad phase look at it again
        TouchProxies(a);
        TouchProxies(b);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => _ignored.Contains(Key(a, b));

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        EnsureBuilt();
        // The world's gravity pulls bodies of scale 1, as it does any awake body at its centre of mass;
        // other scales get their own pull, also at the centre of mass and not while asleep.
        _world.Gravity = ToAether(Gravity);
        if (_scaledGravityStale)
        {
            _scaledGravityStale = false;
            _scaledGravity.Clear();
            foreach (var rb in _bodies)
                if (rb.GravityScale != 1f && rb.GravityScale != 0f) _scaledGravity.Add(rb);
        }
        for (var i = 0; i < _scaledGravity.Count; i++)
        {
            var rb = _scaledGravity[i];
            var body = rb.Body;
            if (body is null || !body.Enabled || body.BodyType != AetherBodyType.Dynamic || !body.Awake) continue;
            var g = ToAether(Gravity * (rb.GravityScale * body.Mass));
            var centre = body.WorldCenter;
            body.ApplyForce(ref g, ref centre);
        }
        // what the world begins during this step is noted afresh (the last step's notes served its calls)
        _begun.Clear();
        _begunSeen.Clear();
        _world.Step(dt);

        _writingBack = true;
        try
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.Body;
                if (body is null || !body.Enabled || body.BodyType == AetherBodyType.Static || rb.IsDestroyed) continue;
                // A sleeping body does not move, and whatever moves its object wakes it: once its resting
                // pose is written it is left alone, unless it hangs under another body, which may move it.
                var asleep = !body.Awake;
                if (asleep && rb.RestingPoseWritten && !rb.UnderAnotherBody) continue;
                rb.RestingPoseWritten = asleep;
                rb.Transform.SetWorldPoseFromPhysics(FromAether(body.Position), body.Rotation / DegToRad);
            }
        }
        finally { _writingBack = false; }

        DispatchContacts();
    }

    private void DispatchContacts()
    {
        _changes.Clear();
        if (_contactsChanged)
        {
            _contactsChanged = false;
            CompareTouching();
        }
        else if (_engine.StayListeners > 0)
        {
            // nothing began or ended: the same pairs touch, in the same order, and all of them stay
            foreach (var t in _touching) _changes.Add((t.Key, t.Contact, 1, -1));
        }
        if (_changes.Count == 0) return;

        // Everything the calls are told is read from the world first: a call may change a body in a way
        // that ends other contacts of this step at once (a switch to kinematic does).
        _events.Clear();
        foreach (var (key, contact, kind, begun) in _changes)
        {
            var a = key.A;
            var b = key.B;
            var trigger = a.IsTrigger || b.IsTrigger;
            var wanted = (trigger, kind) switch
            {
                (true, 0) => ContactCalls.TriggerEnter,
                (true, 1) => ContactCalls.TriggerStay,
                (true, _) => ContactCalls.TriggerExit,
                (false, 0) => ContactCalls.CollisionEnter,
                (false, 1) => ContactCalls.CollisionStay,
                _ => ContactCalls.CollisionExit,
            };
            var wantsA = Wants(a, wanted);
            var wantsB = Wants(b, wanted);
            if (!wantsA && !wantsB) continue;
            Vector2 point = default, normal = default, va = default, vb = default;
            if (!trigger && begun >= 0 && kind == 0)
            {
                // a pair that no longer touches: what it was like when it began
                var b0 = _begun[begun];
                (point, normal, va, vb) = (b0.Point, b0.Normal, b0.VelocityA, b0.VelocityB);
            }
            else if (!trigger)
            {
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
                va = VelocityAt(a, point);
                vb = VelocityAt(b, point);
            }
            _events.Add(new ContactEvent(a, b, kind, wanted, wantsA, wantsB, trigger, point, normal, va, vb));
        }

        foreach (var e in _events)
        {
            if (e.Trigger)
            {
                if (e.WantsA) SendTrigger(e.A, e.B, e.Kind, e.Wanted);
                if (e.WantsB) SendTrigger(e.B, e.A, e.Kind, e.Wanted);
            }
            else
            {
                if (e.WantsA) SendCollision(e.A, e.B.CollisionFor(e.Kind).Set(e.VelocityB - e.VelocityA, e.Point, e.Normal), e.Kind, e.Wanted);
                if (e.WantsB) SendCollision(e.B, e.A.CollisionFor(e.Kind).Set(e.VelocityA - e.VelocityB, e.Point, -e.Normal), e.Kind, e.Wanted);
            }
        }
        _events.Clear();
    }

    /// <summary>
    /// Reads the touching pairs from the world's contact list and compares them with the last step's: new
    /// ones enter, kept ones stay (in the world's order), and the ones gone, also because one side was
    /// removed or switched off, exit (in the last step's order).
    /// </summary>
    private void CompareTouching()
    {
        var next = _touchingNext;
        var nextAt = _touchingAtNext;
        next.Clear();
        nextAt.Clear();
        var checkIgnored = _ignored.Count > 0;
        var head = _world.ContactList;
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching) continue;
            if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) continue;
            var key = Key(a, b);
            if (checkIgnored && _ignored.Contains(key)) continue;
            ref var at = ref CollectionsMarshal.GetValueRefOrAddDefault(nextAt, key, out var seen);
            if (seen) continue;
            at = next.Count;
            var kind = 0;
            if (_touchingAt.TryGetValue(key, out var before))
            {
                kind = 1;
                CollectionsMarshal.AsSpan(_touching)[before].Kept = true;
            }
            next.Add(new Touch(key, contact));
            _changes.Add((key, contact, kind, -1));
        }
        foreach (var t in _touching)
            if (!t.Kept) _changes.Add((t.Key, null, 2, -1));
        // pairs that began during the step and touch neither now nor at the end of the last step met and
        // parted within it: their enter and exit follow, pair by pair, in the order the world began them
        for (var i = 0; i < _begun.Count; i++)
        {
            var key = _begun[i].Key;
            if (nextAt.ContainsKey(key) || _touchingAt.ContainsKey(key)) continue;
            if (checkIgnored && _ignored.Contains(key)) continue;
            _changes.Add((key, null, 0, i));
            _changes.Add((key, null, 2, i));
        }
        (_touching, _touchingNext) = (next, _touching);
        (_touchingAt, _touchingAtNext) = (nextAt, _touchingAt);
    }

    /// <summary>
    /// The world began a contact (inside its step, before the solver has changed the bodies' velocities for
    /// it): the pair is noted with its point, normal and velocities as they are now, because by the end of
    /// the step it may have parted again and have nothing left to read.
    /// </summary>
    private bool OnBeginContact(AetherContact contact)
    {
        _contactsChanged = true;
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        var key = Key(a, b);
        if (!_begunSeen.Add(key)) return true;
        Vector2 point = default, normal = default, va = default, vb = default;
        if (!contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
        {
            contact.GetWorldManifold(out var n, out var points);
            normal = FromAether(n);
            point = FromAether(points[0]);
            if (contact.FixtureA.Tag != key.A) normal = -normal; // the manifold's normal points from fixture A to fixture B
            va = VelocityAt(key.A, point);
            vb = VelocityAt(key.B, point);
        }
        _begun.Add(new Begin(key, point, normal, va, vb));
        return true;
    }

    /// <summary>A contact begun during the step, with what its enter call is told if it does not last to the step's end.</summary>
    private readonly record struct Begin(PairKey Key, Vector2 Point, Vector2 Normal, Vector2 VelocityA, Vector2 VelocityB);

    /// <summary>A touching pair and its contact; <see cref="Kept"/> marks it while the next step's pairs are compared.</summary>
    private struct Touch(PairKey key, AetherContact contact)
    {
        public readonly PairKey Key = key;
        public readonly AetherContact Contact = contact;
        public bool Kept;
    }

    /// <summary>One contact change of a step, with what its calls are told.</summary>
    private readonly record struct ContactEvent(
        Collider A, Collider B, int Kind, ContactCalls Wanted, bool WantsA, bool WantsB, bool Trigger,
        Vector2 Point, Vector2 Normal, Vector2 VelocityA, Vector2 VelocityB);

    private static Vector2 VelocityAt(Collider c, Vector2 point)
    {
        var body = c.CarrierBody;
        if (body is null) return Vector2.Zero;
        return FromAether(body.GetLinearVelocityFromWorldPoint(ToAether(point)));
    }

    /// <summary>The object of the collider's rigidbody when that is another object than the collider's own.</summary>
    private static GameObject? BodyObjectOf(Collider c) =>
        c.CarrierBody?.Tag is Rigidbody { IsDestroyed: false } rb && rb.GameObject != c.GameObject ? rb.GameObject : null;

    /// <summary>Whether a component on the collider's object (or its body's object) takes this kind of call.</summary>
    private static bool Wants(Collider self, ContactCalls wanted)
    {
        if (self.IsDestroyed) return false;
        return Wants(self.GameObject, wanted) || (BodyObjectOf(self) is { } other && Wants(other, wanted));
    }

    private static bool Wants(GameObject target, ContactCalls wanted)
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
            if ((list[i].ContactCalls & wanted) != 0) return true;
        return false;
    }

    /// <summary>Whether a component still takes calls in this frame: awake, active and not about to be removed.</summary>
    private static bool Receives(Component comp) => comp.Awoken && comp.IsActiveAndEnabled && !comp.IsRemovalPending;

    private void SendCollision(Collider self, Collision collision, int kind, ContactCalls wanted)
    {
        SendCollisionTo(self.GameObject, collision, kind, wanted);
        if (BodyObjectOf(self) is { } other) SendCollisionTo(other, collision, kind, wanted);
    }

    private void SendCollisionTo(GameObject target, Collision collision, int kind, ContactCalls wanted)
    {
        var list = target.Components;
        var count = list.Count; // components added by a call wait for the next contact
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var comp = list[i];
            if ((comp.ContactCalls & wanted) == 0 || !Receives(comp)) continue;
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

    private void SendTrigger(Collider self, Collider other, int kind, ContactCalls wanted)
    {
        SendTriggerTo(self.GameObject, other, kind, wanted);
        if (BodyObjectOf(self) is { } bodyObject) SendTriggerTo(bodyObject, other, kind, wanted);
    }

    private void SendTriggerTo(GameObject target, Collider other, int kind, ContactCalls wanted)
    {
        var list = target.Components;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var comp = list[i];
            if ((comp.ContactCalls & wanted) == 0 || !Receives(comp)) continue;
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
                if (hit is not null && !hit.IsRemovalPending)
                {
                    _pressedObject = hit.GameObject;
                    SendPointer(_pressedObject, 0);
                }
            }
        }
        else if (input.PointerHeld && _pressedObject is not null && !_pressedObject.IsDestroyed && !_pressedObject.IsRemovalPending)
        {
            SendPointer(_pressedObject, 1);
        }
        if (input.PointerUp && _pressedObject is not null)
        {
            var target = _pressedObject;
            _pressedObject = null;
            if (!target.IsDestroyed && !target.IsRemovalPending) SendPointer(target, 2);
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
        var list = target.Components;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var comp = list[i];
            if (!Receives(comp)) continue;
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
        _scaledGravityStale = true;
        rb.Transform.Moved += OnBodyMoved;
        _dirty = true;
    }

    internal void Register(Collider c)
    {
        _colliders.Add(c);
        c.Serial = _nextSerial++;
        c.Transform.Moved += OnShapeMoved;
        _dirty = true;
    }

    internal void Register(SpringJoint s)
    {
        _springs.Add(s);
        _dirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        rb.Transform.Moved -= OnBodyMoved;
        _bodies.Remove(rb);
        _scaledGravityStale = true;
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
        c.Transform.Moved -= OnShapeMoved;
        RemoveFixture(c);
        _colliders.Remove(c);
        if (_ignored.Count > 0) _ignored.RemoveWhere(k => k.A == c || k.B == c);
        c.Serial = Collider.Unregistered; // after the removal above: pairs are hashed by serial
        _dirty = true;
    }

    internal void Unregister(SpringJoint s)
    {
        RemoveJoint(s);
        _springs.Remove(s);
    }

    /// <summary>Takes a spring's joint out of the world; it is built again on the next step if still wanted.</summary>
    internal void RemoveJoint(SpringJoint s)
    {
        if (s.Joint is null) return;
        WakeJointBodies(s.Joint);
        _world.Remove(s.Joint);
        s.Joint = null;
        _dirty = true;
    }

    internal static void WakeJointBodies(nkast.Aether.Physics2D.Dynamics.Joints.Joint joint)
    {
        if (joint.BodyA.BodyType != AetherBodyType.Static) joint.BodyA.Awake = true;
        if (joint.BodyB.BodyType != AetherBodyType.Static) joint.BodyB.Awake = true;
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>A body's gravity scale changed: the list of bodies pulled by their own gravity is made again.</summary>
    internal void GravityScaleChanged() => _scaledGravityStale = true;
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
        _touchingAt.Clear();
        _begun.Clear();
        _begunSeen.Clear();
        _contactsChanged = true;
        _pressedObject = null;
        // With nothing left from the closing scene, the next one starts in a new world: the old world's
        // pools, tree and contact order would otherwise make the same level play out a little differently
        // after another scene than after none.
        if (_bodies.Count == 0 && _colliders.Count == 0 && _springs.Count == 0)
        {
            _world = NewWorld();
            _ground = null;
        }
    }

    /// <summary>A rigidbody's object was moved by code: its body jumps there.</summary>
    private void OnBodyMoved(Transform t)
    {
        if (_writingBack) return;
        if (t.GameObject.GetComponent<Rigidbody>() is not { Body: { } body } rb) return;
        rb.UnderAnotherBody = HasBodyAbove(rb); // moved can mean put under another parent
        body.SetTransform(ToAether(t.Position), t.Rotation * DegToRad);
        if (body.BodyType == AetherBodyType.Static) WakeTouching(body);
        else body.Awake = true;
    }

    /// <summary>A collider's object (or a parent of it) was moved, turned or scaled by code.</summary>
    private void OnShapeMoved(Transform t)
    {
        if (_writingBack) return;
        var list = t.GameObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider { Fixture: not null } c) continue;
            if (c.OwnsBody && c.CarrierBody is { } own)
            {
                own.SetTransform(ToAether(t.Position), t.Rotation * DegToRad);
                WakeTouching(own);
            }
            // a new scale, or a shape moved on its body, needs a new fixture
            if (!c.BuiltShape.Matches(DesiredShape(c, c.OwnsBody ? null : c.CarrierBody))) _dirty = true;
        }
    }

    /// <summary>Bodies resting on a fixed body that moves are woken, or they would float where it was.</summary>
    private static void WakeTouching(AetherBody body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType == AetherBodyType.Dynamic) edge.Other.Awake = true;
    }

    /// <summary>Where a collider's shape belongs on its carrier body (null: on its own fixed body), and how large it is.</summary>
    private static ShapeKey DesiredShape(Collider c, AetherBody? carrier)
    {
        if (carrier is null) return new ShapeKey(c.Offset * c.Transform.LossyScale, 0f, c.WorldExtent, c.Density);
        var worldCentre = c.Transform.TransformPoint(c.Offset);
        var local = FromAether(carrier.GetLocalPoint(ToAether(worldCentre)));
        return new ShapeKey(local, c.Transform.Rotation - carrier.Rotation / DegToRad, c.WorldExtent, c.Density);
    }

    private void TouchProxies(Collider c)
    {
        if (c.Fixture is not { } f) return;
        var broadPhase = _world.ContactManager.BroadPhase;
        for (var i = 0; i < f.ProxyCount; i++) broadPhase.TouchProxy(f.Proxies[i].ProxyId);
        WakeCarrier(c);
    }

    private static void WakeCarrier(Collider c)
    {
        if (c.CarrierBody is { BodyType: not AetherBodyType.Static } body) body.Awake = true;
    }

    internal void EnsureBuilt()
    {
        if (!_dirty) return;
        _dirty = false;

        foreach (var rb in _bodies)
        {
            rb.UnderAnotherBody = HasBodyAbove(rb);
            var want = rb.IsActiveAndEnabled;
            if (rb.Body is null && want)
            {
                var body = _world.CreateBody(ToAether(rb.Transform.Position), rb.Transform.Rotation * DegToRad);
                body.Tag = rb;
                rb.Body = body;
                rb.ApplyStoredSettings(body);
            }
            else if (rb.Body is not null && rb.Body.Enabled != want)
            {
                rb.Body.Enabled = want;
            }
        }

        var massChanged = _massChanged;
        massChanged.Clear();
        foreach (var c in _colliders)
        {
            var want = c.IsActiveAndEnabled;
            var rb = want ? ActiveRigidbodyAbove(c) : null;
            var carrier = rb?.Body;
            if (c.Fixture is not null)
            {
                var stale = !want
                    || (carrier is null ? !c.OwnsBody : c.CarrierBody != carrier)
                    || !c.BuiltShape.Matches(DesiredShape(c, carrier));
                if (!stale) continue;
                if (c.CarrierBody?.Tag is Rigidbody oldRb) massChanged.Add(oldRb);
                RemoveFixture(c);
            }
            if (!want) continue;
            if (carrier is not null)
            {
                c.BuiltShape = DesiredShape(c, carrier);
                c.Fixture = c.CreateFixture(carrier, c.BuiltShape.Centre, c.BuiltShape.Rotation);
                c.CarrierBody = carrier;
                c.OwnsBody = false;
                massChanged.Add(rb!);
            }
            else
            {
                var own = _world.CreateBody(ToAether(c.Transform.Position), c.Transform.Rotation * DegToRad, AetherBodyType.Static);
                c.BuiltShape = DesiredShape(c, null);
                c.Fixture = c.CreateFixture(own, c.BuiltShape.Centre, 0f);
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
        massChanged.Clear();

        foreach (var s in _springs)
        {
            var want = s.IsActiveAndEnabled;
            var rb = s.GameObject.GetComponent<Rigidbody>();
            if (!want || rb?.Body is null || !rb.Body.Enabled)
            {
                if (s.Joint is not null) { WakeJointBodies(s.Joint); _world.Remove(s.Joint); s.Joint = null; }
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
            WakeJointBodies(joint);
        }
    }

    private static bool HasBodyAbove(Rigidbody rb)
    {
        for (var t = rb.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is not null) return true;
        return false;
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

    /// <summary>
    /// Takes a collider's shape out of the world. Its pairs stay in the touching set, so the next step
    /// reports their exit, or a stay when the shape was only built again and still touches.
    /// </summary>
    private void RemoveFixture(Collider c)
    {
        if (c.Fixture is null) { c.CarrierBody = null; c.OwnsBody = false; return; }
        if (c.OwnsBody && c.CarrierBody is not null) _world.Remove(c.CarrierBody);
        else c.CarrierBody?.Remove(c.Fixture);
        c.Fixture = null;
        c.CarrierBody = null;
        c.OwnsBody = false;
    }

    // ---------------------------------------------------------------- helpers

    private bool IsIgnored(AetherFixture a, AetherFixture b) =>
        a.Tag is Collider ca && b.Tag is Collider cb && _ignored.Contains(Key(ca, cb));

    private static bool InMask(Collider c, int mask) => (mask & (1 << Math.Clamp(c.GameObject.Layer, 0, 31))) != 0;

    private static long Serial(Collider c) => c.Serial;

    private static PairKey Key(Collider a, Collider b) => a.Serial <= b.Serial ? new PairKey(a, b) : new PairKey(b, a);

    private readonly record struct PairKey(Collider A, Collider B);

    /// <summary>Pairs compared by their two colliders, hashed by their serials (no object hashing on the hot path).</summary>
    private sealed class PairKeyComparer : IEqualityComparer<PairKey>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(PairKey x, PairKey y) => ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B);
        public int GetHashCode(PairKey k) => unchecked((int)(k.A.Serial * 0x9E3779B1L ^ k.B.Serial * 0x85EBCA77L ^ (k.B.Serial >> 32)));
    }

    internal const float DegToRad = MathF.PI / 180f;

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 FromAether(AVector2 v) => new(v.X, v.Y);

    internal static AetherBodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Static => AetherBodyType.Static,
        BodyKind.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };
}
