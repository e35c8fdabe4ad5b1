using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;

namespace Crumbo.Platform.Physics;

public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// Makes its object a physics body: moved by velocity, gravity, forces and contacts (dynamic), by code
/// only (kinematic) or not at all (static). Colliders on the object and on its children become its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private Vector2 _pendingVelocity;
    private float _pendingAngularVelocity;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _fixedRotation;
    private bool _isBullet;
    private float _mass;
    private float _gravityScale = 1f;
    private bool _sleepingAllowed = true;

    internal AetherBody? Body { get; set; }

    /// <summary>Set once the pose of this body asleep has been written to its object; cleared while it is awake.</summary>
    internal bool RestingPoseWritten { get; set; }

    /// <summary>Whether a parent of the object carries a rigidbody too (whose moves carry this object along).</summary>
    internal bool UnderAnotherBody { get; set; }

    public BodyKind BodyType
    {
        get => _kind;
        set { _kind = value; if (Body is not null) Body.BodyType = PhysicsWorld.ToAether(value); }
    }

    /// <summary>Switches between kinematic (held by code) and dynamic, keeping the velocity.</summary>
    public bool IsKinematic
    {
        get => _kind == BodyKind.Kinematic;
        set => BodyType = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    /// <summary>Multiplies the world's gravity for this body (0: it floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (_gravityScale == value) return;
            _gravityScale = value;
            if (Body is not null) Body.IgnoreGravity = value != 1f; // other scales are pulled by the physics world itself
            if (Awoken) Physics.GravityScaleChanged();
        }
    }

    /// <summary>The body's mass; 0 means "from the colliders' density and area".</summary>
    public float Mass
    {
        get => Body?.Mass ?? _mass;
        set { _mass = value; if (Body is not null && value > 0) Body.Mass = value; }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (Body is not null) Body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (Body is not null) Body.AngularDamping = value; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (Body is not null) Body.FixedRotation = value; }
    }

    /// <summary>Continuous collision for fast bodies (a launched ball must not pass through a thin brick).</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (Body is not null) Body.IsBullet = value; }
    }

    public Vector2 Velocity
    {
        get => Body is null ? _pendingVelocity : PhysicsWorld.FromAether(Body.LinearVelocity);
        set { _pendingVelocity = value; if (Body is not null) Body.LinearVelocity = PhysicsWorld.ToAether(value); }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _pendingAngularVelocity : Body.AngularVelocity * 180f / MathF.PI;
        set { _pendingAngularVelocity = value; if (Body is not null) Body.AngularVelocity = value * MathF.PI / 180f; }
    }

    public bool IsSleeping => Body is not null && !Body.Awake;

    /// <summary>Whether the body may fall asleep once it has rested a while (true by default); false keeps it always awake.</summary>
    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (Body is not null) Body.SleepingAllowed = value; }
    }

    public void WakeUp() { if (Body is not null) Body.Awake = true; }

    /// <summary>A force at the centre of mass that acts during the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        var body = Physics.BodyOf(this);
        body.ApplyForce(PhysicsWorld.ToAether(force), body.WorldCenter);
    }

    public void AddImpulse(Vector2 impulse)
    {
        var body = Physics.BodyOf(this);
        body.ApplyLinearImpulse(PhysicsWorld.ToAether(impulse));
    }

    /// <summary>A turning impulse (counter-clockwise positive).</summary>
    public void AddTorqueImpulse(float impulse)
    {
        var body = Physics.BodyOf(this);
        body.ApplyAngularImpulse(impulse);
    }

    internal void ApplyStoredSettings(AetherBody body)
    {
        body.BodyType = PhysicsWorld.ToAether(_kind);
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.FixedRotation = _fixedRotation;
        body.IsBullet = _isBullet;
        body.IgnoreGravity = GravityScale != 1f; // other scales are pulled by the physics world itself
        body.LinearVelocity = PhysicsWorld.ToAether(_pendingVelocity);
        body.AngularVelocity = _pendingAngularVelocity * MathF.PI / 180f;
        if (!_sleepingAllowed) body.SleepingAllowed = false;
    }

    internal void ApplyMass()
    {
        if (Body is not null && _mass > 0) Body.Mass = _mass;
    }

    internal override void OnAttachedToEngine() => Physics.Register(this);
    internal override void OnDetachedFromEngine() => Physics.Unregister(this);
    protected internal override void OnEnable() => Physics.MarkDirty();
    protected internal override void OnDisable() => Physics.MarkDirty();
}

/// <summary>A shape for contacts: solid, or a trigger that only reports overlaps.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _density = 1f;
    private float _friction = 0.4f;
    private float _restitution;

    internal const long Unregistered = long.MaxValue;

    internal AetherFixture? Fixture { get; set; }

    /// <summary>Order of registration with the physics world (pairs and query results are ordered by it).</summary>
    internal long Serial { get; set; } = Unregistered;

    // what enter, stay and exit calls of other colliders are told about this one, made at first need
    private Collision? _enterAbout, _stayAbout, _exitAbout;

    /// <summary>The collision that tells another collider about this one, for a kind of call (0 enter, 1 stay, 2 exit).</summary>
    internal Collision CollisionFor(int kind) => kind switch
    {
        0 => _enterAbout ??= new Collision(this),
        1 => _stayAbout ??= new Collision(this),
        _ => _exitAbout ??= new Collision(this),
    };
    /// <summary>The body that carries this collider's fixture (its own static body when no rigidbody is above it).</summary>
    internal AetherBody? CarrierBody { get; set; }
    internal bool OwnsBody { get; set; }
    /// <summary>Where and how large the fixture was built; a change of the collider or of its pose on the body rebuilds it.</summary>
    internal ShapeKey BuiltShape { get; set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; if (Fixture is not null) Fixture.IsSensor = value; }
    }

    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public float Density
    {
        get => _density;
        set { _density = value; ShapeChanged(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; if (Fixture is not null) Fixture.Friction = value; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; if (Fixture is not null) Fixture.Restitution = value; }
    }

    /// <summary>The rigidbody this collider moves with, or null for a fixed collider.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The size of the shape in the world: (radius, 0) for a circle, width and height for a box.</summary>
    internal abstract Vector2 WorldExtent { get; }

    internal abstract AetherFixture CreateFixture(AetherBody body, Vector2 centreInBody, float rotationInBodyDeg);

    /// <summary>A built shape is made again on the next step (or query) when its size or place changed.</summary>
    private protected void ShapeChanged()
    {
        if (Fixture is not null) Physics.MarkDirty();
    }

    internal override void OnAttachedToEngine() => Physics.Register(this);
    internal override void OnDetachedFromEngine() => Physics.Unregister(this);
    protected internal override void OnEnable() => Physics.MarkDirty(this);
    protected internal override void OnDisable() => Physics.MarkDirty(this);
}

public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>The radius in the world, after scale.</summary>
    public float WorldRadius
    {
        get { var s = Transform.LossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }

    internal override Vector2 WorldExtent => new(WorldRadius, 0f);

    internal override AetherFixture CreateFixture(AetherBody body, Vector2 centreInBody, float rotationInBodyDeg) =>
        body.CreateCircle(WorldRadius, Density, PhysicsWorld.ToAether(centreInBody));
}

public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    public Vector2 WorldSize
    {
        get { var s = Transform.LossyScale; return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)); }
    }

    internal override Vector2 WorldExtent => WorldSize;

    internal override AetherFixture CreateFixture(AetherBody body, Vector2 centreInBody, float rotationInBodyDeg)
    {
        var size = WorldSize;
        var vertices = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(
            size.X / 2, size.Y / 2, PhysicsWorld.ToAether(centreInBody), rotationInBodyDeg * PhysicsWorld.DegToRad);
        return body.CreatePolygon(vertices, Density);
    }
}

/// <summary>A built shape: its centre and turn on its body, its size in the world and its density.</summary>
internal readonly record struct ShapeKey(Vector2 Centre, float Rotation, Vector2 Extent, float Density)
{
    // what rounding leaves of a pose carried through the body's transform and back
    private const float PlaceTolerance = 1e-3f;
    private const float TurnToleranceDeg = 0.01f;

    public bool Matches(ShapeKey other) =>
        Vector2.DistanceSquared(Centre, other.Centre) <= PlaceTolerance * PlaceTolerance
        && MathF.Abs(Rotation - other.Rotation) <= TurnToleranceDeg
        && Extent == other.Extent
        && Density == other.Density;
}

/// <summary>
/// A spring from this object's rigidbody to another body, or to a fixed point of the world when
/// <see cref="ConnectedBody"/> is null. It pulls towards <see cref="Distance"/> with the given frequency and damping.
/// </summary>
public sealed class SpringJoint : Component
{
    private float _frequency = 2f;
    private float _damping = 0.2f;
    private float _distance = 0.005f;

    private Rigidbody? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;

    internal AetherJoint? Joint { get; set; }

    /// <summary>The body at the other end; null ties the spring to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            if (Joint is not null) Physics.RemoveJoint(this); // built again with the new body
        }
    }

    /// <summary>Where the spring holds this body, local to it.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; if (Joint is not null) { Joint.LocalAnchorA = PhysicsWorld.ToAether(value); Wake(); } }
    }

    /// <summary>Where the other end is: local to the connected body, or a world point without one.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; if (Joint is not null) { Joint.LocalAnchorB = PhysicsWorld.ToAether(value); Wake(); } }
    }

    public float Distance
    {
        get => _distance;
        set { _distance = value; if (Joint is not null) { Joint.Length = value; Wake(); } }
    }

    /// <summary>Oscillations per second.</summary>
    public float Frequency
    {
        get => _frequency;
        set { _frequency = value; if (Joint is not null) { Joint.Frequency = value; Wake(); } }
    }

    public float DampingRatio
    {
        get => _damping;
        set { _damping = value; if (Joint is not null) { Joint.DampingRatio = value; Wake(); } }
    }

    private void Wake()
    {
        if (Joint is not null) PhysicsWorld.WakeJointBodies(Joint);
    }

    internal override void OnAttachedToEngine() => Physics.Register(this);
    internal override void OnDetachedFromEngine() => Physics.Unregister(this);
    protected internal override void OnEnable() => Physics.MarkDirty(this);
    protected internal override void OnDisable() => Physics.MarkDirty(this);
}

/// <summary>
/// What a contact call is told about the other side. The engine keeps one per collider and kind of call
/// (enter, stay, exit) and hands it again, with new values, to the next call of that kind about the same
/// collider, so contacts cost no allocation: it always names the same other collider, but read its
/// point, normal and velocity during the call, and copy them if they are wanted later.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider other) => Collider = other;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public string Tag => Collider.GameObject.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of the other side relative to this one.</summary>
    public Vector2 RelativeVelocity { get; private set; }
    public Vector2 Point { get; private set; }
    /// <summary>Points from this side towards the other.</summary>
    public Vector2 Normal { get; private set; }

    internal Collision Set(Vector2 relativeVelocity, Vector2 point, Vector2 normal)
    {
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
        return this;
    }
}
