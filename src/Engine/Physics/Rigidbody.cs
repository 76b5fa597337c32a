using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// A simulated body. Colliders on its object and on children without a body of their own make up
/// its shape. Each step the simulation writes the body's pose into the object's transform; moving
/// the transform from code teleports the body (its velocity is kept).
public sealed class Rigidbody : Component, ICloneAware
{
    float mass = 1f;
    bool kinematic;
    bool useGravity = true;
    float drag = 0.05f, angularDrag = 0.5f;
    Vector3 centerOfMass;
    Vector3 pendingForce, pendingTorque;
    internal BodyEntry? Entry;
    PhysicsWorld? world;

    /// Kilograms; must be positive.
    public float Mass
    {
        get => mass;
        set { mass = value > 0f && float.IsFinite(value) ? value : mass; UpdateMass(); }
    }

    /// A kinematic body holds where it is (or where code puts it) and pushes dynamic bodies aside;
    /// forces and collisions do not move it.
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (Entry is { } e)
            {
                e.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                e.Body.Velocity = JVector.Zero;
                e.Body.AngularVelocity = JVector.Zero;
                if (!value) { UpdateMass(); e.Body.SetActivationState(true); }
            }
        }
    }

    HashSet<string>? holds;

    /// Holds the body still for a reason (a car wash, photo mode): it turns kinematic until every
    /// reason that holds it has let go, so one hold ending never frees a body another still holds.
    public void Hold(string reason)
    {
        (holds ??= new(StringComparer.Ordinal)).Add(reason);
        IsKinematic = true;
    }

    /// Ends one reason's hold; the body moves under physics again once no reason holds it.
    public void Release(string reason)
    {
        if (holds is null || !holds.Remove(reason)) return;
        if (holds.Count == 0) IsKinematic = false;
    }

    public bool IsHeldBy(string reason) => holds?.Contains(reason) == true;
    public bool IsHeld => holds is { Count: > 0 };

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Entry is { } e) e.Body.AffectedByGravity = value; }
    }

    /// Linear and angular velocity lost per second, as a fraction (0 = none).
    public float Drag
    {
        get => drag;
        set { drag = Math.Clamp(value, 0f, 50f); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Clamp(value, 0f, 50f); ApplyDamping(); }
    }

    /// Where the body turns about, in the object's local space. Shapes keep their place.
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            if (Entry is not null && Scene is not null) { World.Remove(this); World.Add(this); }
        }
    }

    /// Ask for Contact events (hard hits only: closing speed above half a metre a second).
    public bool ReportsContacts;

    /// Continuous collision detection for fast bodies (the player's vehicle).
    public bool ContinuousCollision;

    /// Raised after a step in which this body hit something.
    public event Action<Contact>? Contacted;

    PhysicsWorld World => world ??= PhysicsWorld.Of(Scene ?? throw new InvalidOperationException("Rigidbody is not in a scene."));

    JBody? Live
    {
        get
        {
            if (Entry is null && Scene is not null && IsActiveAndEnabled) World.Flush();
            return Entry is { } e ? new JBody(e.Body) : null;
        }
    }

    readonly record struct JBody(RigidBody Body);

    public Vector3 Velocity
    {
        get => Live is { } b ? b.Body.Velocity : Vector3.Zero;
        set { if (Live is { } b && !kinematic) { b.Body.Velocity = value; b.Body.SetActivationState(true); } }
    }

    public Vector3 AngularVelocity
    {
        get => Live is { } b ? b.Body.AngularVelocity : Vector3.Zero;
        set { if (Live is { } b && !kinematic) { b.Body.AngularVelocity = value; b.Body.SetActivationState(true); } }
    }

    /// The centre of mass in world space.
    public Vector3 WorldCenterOfMass => Live is { } b ? b.Body.Position : Transform.TransformPoint(centerOfMass);

    /// Velocity of a world point fixed to the body.
    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (Live is not { } b) return Vector3.Zero;
        return (Vector3)b.Body.Velocity + Vector3.Cross(b.Body.AngularVelocity, worldPoint - (Vector3)b.Body.Position);
    }

    public bool IsSleeping => Live is { } b && !b.Body.IsActive;

    /// A force in newtons applied over the next step.
    public void AddForce(Vector3 force)
    {
        if (!IsFinite(force)) return;
        pendingForce += force;
    }

    /// A force at a world point: it also turns the body.
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) return;
        pendingForce += force;
        pendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// A torque in newton-metres (world axes) applied over the next step.
    public void AddTorque(Vector3 torque)
    {
        if (!IsFinite(torque)) return;
        pendingTorque += torque;
    }

    /// An instant change of momentum, at the centre of mass or at a world point.
    public void ApplyImpulse(Vector3 impulse) => ApplyImpulse(impulse, null);

    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (kinematic || !IsFinite(impulse) || Live is not { } b) return;
        JVector j = impulse;
        if (worldPoint is { } p) { JVector at = p; b.Body.ApplyImpulse(j, at); }
        else b.Body.ApplyImpulse(j);
    }

    /// Puts the body at a pose at once, stopping it.
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (Live is { } b)
        {
            b.Body.Position = position + Vector3.Transform(centerOfMass, Transform.Rotation);
            b.Body.Orientation = Transform.Rotation;
            b.Body.Velocity = JVector.Zero;
            b.Body.AngularVelocity = JVector.Zero;
            b.Body.SetActivationState(true);
            Entry!.SyncedVersion = Transform.Version;
        }
        pendingForce = pendingTorque = Vector3.Zero;
    }

    public void WakeUp() => Live?.Body.SetActivationState(true);

    protected internal override void OnEnable() => World.Add(this);

    protected internal override void OnDisable()
    {
        if (Scene is not null) World.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        if (Scene is not null && Entry is not null) World.Remove(this);
    }

    void ICloneAware.OnCloned(Component original)
    {
        Entry = null;
        world = null;
        Contacted = null;
        holds = null;
        pendingForce = pendingTorque = Vector3.Zero;
    }

    internal void ConfigureBody()
    {
        var b = Entry!.Body;
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.EnableCcd = ContinuousCollision;
        ApplyDamping();
        UpdateMass();
    }

    internal void UpdateMass()
    {
        if (Entry is not { } e || kinematic) return;
        e.Body.SetMassInertia(mass);
    }

    void ApplyDamping()
    {
        if (Entry is not { } e || Scene is null) return;
        float dt = Time.FixedDeltaTime;
        e.Body.Damping = (Math.Clamp(1f - MathF.Exp(-drag * dt), 0f, 1f), Math.Clamp(1f - MathF.Exp(-angularDrag * dt), 0f, 1f));
    }

    /// Forces gathered since the last step become velocity changes now, so they act in this step.
    internal void ApplyPendingForces(float dt)
    {
        if (Entry is not { } e) return;
        if (kinematic)
        {
            e.Body.Velocity = JVector.Zero;
            e.Body.AngularVelocity = JVector.Zero;
        }
        else if (pendingForce != Vector3.Zero || pendingTorque != Vector3.Zero)
        {
            var b = e.Body;
            b.Velocity = (Vector3)b.Velocity + pendingForce * (dt / mass);
            var dw = JVector.Transform(pendingTorque * dt, b.Data.InverseInertiaWorld);
            b.AngularVelocity = (Vector3)b.AngularVelocity + (Vector3)dw;
            b.SetActivationState(true);
        }
        pendingForce = pendingTorque = Vector3.Zero;
    }

    internal void RaiseContact(Contact contact) => Contacted?.Invoke(contact);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// A hard hit between a body and another collider, seen from the body.
/// Normal points from the other collider into this body (the way this body was pushed).
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, float ImpactSpeed);
