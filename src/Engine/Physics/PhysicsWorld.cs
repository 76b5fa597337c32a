using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// The rigid-body simulation of one scene. Created on first use by the scene's first collider or
/// rigid body (or by <see cref="Of"/>), registered as the scene's service and stepped with the
/// scene's fixed step, after the components' FixedUpdate. Everything here runs on the main thread;
/// the simulation itself is stepped single-threaded so that runs repeat exactly.
public sealed class PhysicsWorld : ISceneSystem, IPreparedShare
{
    readonly World world = new();
    readonly INarrowPhaseFilter? edgeFilter;
    readonly List<Rigidbody> bodies = new();
    readonly List<BodyEntry> statics = new();
    // The static bodies whose transforms the game moved since the last step: each transform tells its
    // body when it moves, so a step looks at those only, not at the thousands that never move.
    readonly List<BodyEntry> movedStatics = new();
    readonly OrderedSet<ShapeCollider> colliders = new();
    readonly List<ShapeCollider> triggers = new();
    // Insertion order, not hash order: bodies and shapes enter the solver in the same order on every
    // run, so a drive replays exactly (object hash codes differ from one process to the next).
    readonly OrderedSet<ShapeCollider> pendingColliders = new();
    readonly OrderedSet<Rigidbody> pendingBodies = new();
    readonly List<IDynamicTreeProxy> query = new();
    readonly List<JBoundingBox> bodyBounds = new();
    readonly RayFilter rayFilter = new();

    /// What a ray may hit: solid colliders on the asked layers, not the ignored body. One per world,
    /// so a ray allocates nothing (rays are cast on the main thread only).
    sealed class RayFilter
    {
        public BodyEntry? Ignore;
        public int LayerMask;
        public readonly DynamicTree.RayCastFilterPre Pre;

        public RayFilter() => Pre = Hits;

        bool Hits(IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape s || s.RigidBody.Tag is not BodyEntry e) return false;
            if (e == Ignore || !e.ByShape.TryGetValue(s, out var c) || c.IsTrigger) return false;
            return (LayerMask & (1 << (c.GameObject.Layer & 31))) != 0;
        }
    }
    // Kept in the order they were found, so trigger events come in the same order on every run.
    OrderedPairs overlaps = new(), overlapsNow = new();
    readonly List<(ShapeCollider Trigger, ShapeCollider Other, bool Enter)> triggerEvents = new();
    readonly List<ContactReport> contacts = new();
    readonly object contactLock = new();

    [ThreadStatic] static PhysicsWorld? current;

    PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world.Gravity = new JVector(0, -9.81f, 0);
        world.SubstepCount = 1;
        world.SolverIterations = (8, 4);
        edgeFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = new ContactRecorder(this);
        world.BroadPhaseFilter = new TriggerPairFilter();
        current = this;
    }

    public Scene Scene { get; }

    /// The Jitter world underneath, for measurements and tools; game code goes through the components.
    public World Simulation => world;

    /// Fixed steps taken so far.
    public long StepCount { get; private set; }

    /// How long the last step took, triggers and contact events included (for measurements).
    public TimeSpan LastStepTime { get; private set; }

    /// How much of the last step was Jitter2's own (its broad and narrow phase with the world's contact
    /// and trigger filters inside, the solver); the rest is the bridge to the scene (for measurements).
    public TimeSpan LastSimulationTime { get; private set; }

    /// Raised after every step, once the transforms of moving bodies have been written back.
    public event Action<float>? Stepped;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// The scene's physics world, made and attached on first call (a scene composed ahead was handed
    /// the one made with it when it woke).
    public static PhysicsWorld Of(Scene scene) => scene.GetOrAddService(() =>
    {
        var made = new PhysicsWorld(scene);
        scene.AddSystem(made);
        return made;
    });

    void Attach(Scene scene)
    {
        scene.SetService(this);
        scene.AddSystem(this);
    }

    /// Lets go of the simulation's memory (its scene has unloaded, or a scene composed ahead with it
    /// will not be loaded).
    public void Dispose() => world.Dispose();

    /// The scene composed ahead is waking: this world, with its static bodies made, becomes its own.
    void IPreparedShare.Adopt(Scene scene) => Attach(scene);

    // ---- static bodies made ahead ----

    // The static bodies made ahead, each taken by its collider at the first flush if nothing about it changed.
    Dictionary<ShapeCollider, (BodyEntry Entry, int Version, bool Trigger)>? prebuilt;

    /// Joins a scene composed ahead (on the thread composing it) with its static bodies: every shown,
    /// enabled collider with no rigid body above it, made in the order the scene will wake them. When
    /// the scene wakes, the world is its own and each collider finds its body made; one that changed
    /// meanwhile is made again. A scene without such colliders gets no world.
    public static void Prepare(ScenePreparation preparation)
    {
        var scene = preparation.Scene;
        if (scene.IsLive || scene.Service<PhysicsWorld>() is not null) return;
        var found = new List<ShapeCollider>();
        foreach (var go in scene.Walk())
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is ShapeCollider { Enabled: true } collider && OwnerOf(collider) is null) found.Add(collider);
        }
        if (found.Count == 0) return;
        var world = new PhysicsWorld(scene) { prebuilt = new(ReferenceEqualityComparer.Instance) };
        foreach (var c in found)
        {
            var entry = world.NewStatic(c);
            world.Attach(c, entry);
            world.prebuilt[c] = (entry, c.Transform.Version, c.IsTrigger);
        }
        preparation.Join(world);
    }

    BodyEntry NewStatic(ShapeCollider c)
    {
        var body = world.CreateRigidBody();
        body.MotionType = c.IsTrigger ? MotionType.Kinematic : MotionType.Static;
        var entry = new BodyEntry(body, null);
        body.Tag = entry;
        // Placed before its shapes go in: shapes added at the origin and moved later make the broad
        // phase re-sort every one of them (most of a city's load time).
        PlaceStatic(entry, c.Transform);
        return entry;
    }

    /// The body made ahead for a collider, if it still fits it (else it is let go).
    BodyEntry? TakePrebuilt(ShapeCollider c)
    {
        if (prebuilt is null || !prebuilt.Remove(c, out var made)) return null;
        if (c.Entry == made.Entry && made.Entry.Colliders.Count == 1 && c.Transform.Version == made.Version && c.IsTrigger == made.Trigger)
            return made.Entry;
        if (c.Entry == made.Entry) Detach(c);
        return null;
    }

    /// Lets go of the bodies made ahead that no collider took at the first flush.
    void DropPrebuilt()
    {
        if (prebuilt is null) return;
        foreach (var (c, made) in prebuilt)
            if (c.Entry == made.Entry) Detach(c);
        prebuilt = null;
    }

    /// The world that ray casts without a scene use: the last one made or stepped on this thread,
    /// as long as its scene is still loaded.
    public static PhysicsWorld? Current => current is { Scene.IsUnloaded: false } ? current : null;

    // ---- membership, called by the components ----

    internal void Add(Rigidbody body)
    {
        pendingBodies.Add(body);
        // Colliders already placed as static bodies under it move onto it at the next flush.
        foreach (var c in colliders)
            if (IsUnder(c.GameObject, body.GameObject)) pendingColliders.Add(c);
    }

    internal void Remove(Rigidbody body)
    {
        pendingBodies.Remove(body);
        if (body.Entry is { } entry)
        {
            foreach (var c in entry.Colliders.ToArray()) { Detach(c); pendingColliders.Add(c); }
            DropContacts(entry);
            world.Remove(entry.Body);
            body.Entry = null;
            bodies.Remove(body);
        }
    }

    internal void Add(ShapeCollider collider)
    {
        colliders.Add(collider);
        pendingColliders.Add(collider);
    }

    internal void Remove(ShapeCollider collider)
    {
        pendingColliders.Remove(collider);
        colliders.Remove(collider);
        triggers.Remove(collider);
        Detach(collider);
        // A collider that goes away inside a trigger leaves it; a trigger that goes away reports nothing.
        foreach (var pair in overlaps.ToArray())
        {
            if (pair.Trigger == collider) overlaps.Remove(pair);
            else if (pair.Other == collider)
            {
                overlaps.Remove(pair);
                if (pair.Trigger.IsActiveAndEnabled) RaiseTrigger(pair.Trigger, collider, enter: false);
            }
        }
    }

    /// Applies pending additions and removals; ray casts and the step call it first. Static bodies go
    /// in first, then moving ones, then the colliders of the moving ones (the order the bodies of a
    /// scene prepared ahead were made in, so both replay alike); triggers join in the order they came.
    public void Flush()
    {
        // Called before every step and ray: usually there is nothing to do.
        if (pendingColliders.Count == 0 && pendingBodies.Count == 0 && prebuilt is null) return;
        var pending = pendingColliders.Count > 0 ? pendingColliders.ToArray() : [];
        var touched = new OrderedSet<BodyEntry>();
        foreach (var c in pending)
        {
            if (!c.IsActiveAndEnabled || OwnerOf(c) is not null) continue;
            if (TakePrebuilt(c) is { } ready) entry(ready);
            else
            {
                Detach(c);
                var made = NewStatic(c);
                Attach(c, made);
                entry(made);
            }

            void entry(BodyEntry e)
            {
                Track(e);
                touched.Add(e);
            }
        }
        DropPrebuilt();
        if (pendingBodies.Count > 0)
        {
            foreach (var rb in pendingBodies.ToArray())
            {
                if (rb.Entry is not null || !rb.IsActiveAndEnabled) continue;
                var body = world.CreateRigidBody();
                var entry = new BodyEntry(body, rb);
                body.Tag = entry;
                rb.Entry = entry;
                bodies.Add(rb);
                rb.ConfigureBody();
                PlaceBody(entry);
            }
            pendingBodies.Clear();
        }
        if (pending.Length > 0)
        {
            foreach (var c in pending)
            {
                if (!c.IsActiveAndEnabled || OwnerOf(c) is not { } owner) continue;
                Detach(c);
                BodyEntry entry;
                if (owner.Entry is { } ownerEntry) entry = ownerEntry;
                else
                {
                    // A body that could not join (disabled since): the collider stands alone.
                    entry = NewStatic(c);
                    Attach(c, entry);
                    Track(entry);
                    touched.Add(entry);
                    continue;
                }
                Attach(c, entry);
                touched.Add(entry);
            }
            foreach (var c in pending)
                if (c.IsActiveAndEnabled && c.IsTrigger && !triggers.Contains(c)) triggers.Add(c);
            pendingColliders.Clear();
        }
        foreach (var entry in touched)
        {
            if (entry.Owner is { } rb) rb.UpdateMass();
            else if (entry.Colliders.Count > 0 && entry.SyncedVersion != entry.Colliders[0].Transform.Version) PlaceBody(entry);
        }
    }

    static bool IsUnder(GameObject go, GameObject ancestor)
    {
        for (var p = go; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// The nearest enabled rigid body on the collider's object or above it.
    static Rigidbody? OwnerOf(ShapeCollider c)
    {
        for (var p = c.GameObject; p is not null; p = p.Parent)
            if (p.GetComponent<Rigidbody>() is { } rb && rb.IsActiveAndEnabled) return rb;
        return null;
    }

    void Attach(ShapeCollider c, BodyEntry entry)
    {
        // Shapes sit in the body's frame: the collider's pose relative to the body's origin.
        var bodyTransform = entry.Owner?.Transform ?? c.Transform;
        var comShift = entry.Owner?.CenterOfMass ?? Vector3.Zero;
        Matrix4x4 local;
        if (entry.Owner is null) local = Matrix4x4.Identity;
        else
        {
            Matrix4x4.Invert(WithoutScale(bodyTransform), out var inv);
            local = WithoutScale(c.Transform) * inv;
        }
        var scale = c.Transform.LossyScale;
        var offset = Vector3.Transform(c.Center * scale, local) - comShift;
        var rotation = Quaternion.CreateFromRotationMatrix(local);
        foreach (var shape in c.CreateShapes(scale))
        {
            RigidBodyShape placed = offset.LengthSquared() < 1e-12f && rotation.IsIdentity
                ? shape
                : new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation));
            entry.Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(placed);
            entry.ByShape[placed] = c;
        }
        entry.Colliders.Add(c);
        entry.NoteTriggers();
        c.Entry = entry;
        if (entry.Owner is null) entry.Body.Friction = c.Friction;
        else entry.Body.Friction = MathF.Max(entry.Body.Friction, c.Friction);
    }

    static Matrix4x4 WithoutScale(Transform t) =>
        Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    void Detach(ShapeCollider c)
    {
        if (c.Entry is not { } entry) return;
        foreach (var s in c.Shapes)
        {
            entry.ByShape.Remove(s);
            if (!entry.Body.Handle.IsZero) entry.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        entry.Colliders.Remove(c);
        entry.NoteTriggers();
        c.Entry = null;
        if (entry.Owner is null && entry.Colliders.Count == 0)
        {
            DropContacts(entry);
            world.Remove(entry.Body);
            Untrack(entry);
        }
        else entry.Owner?.UpdateMass();
    }

    void DropContacts(BodyEntry entry)
    {
        lock (contactLock) contacts.RemoveAll(c => c.A == entry || c.B == entry);
    }

    /// A static body joins the world's list and hears when its collider's transform moves.
    void Track(BodyEntry entry)
    {
        statics.Add(entry);
        entry.Watched = entry.Colliders[0].Transform;
        entry.Watched.Moved += entry.QueueMove ??= () =>
        {
            if (entry.MoveQueued) return;
            entry.MoveQueued = true;
            movedStatics.Add(entry);
        };
    }

    void Untrack(BodyEntry entry)
    {
        statics.Remove(entry);
        if (entry.Watched is { } t) t.Moved -= entry.QueueMove;
        entry.Watched = null;
    }

    /// Static bodies whose transform the game moved since they were placed go where it says.
    void SyncStatics()
    {
        if (movedStatics.Count == 0) return;
        foreach (var entry in movedStatics)
        {
            entry.MoveQueued = false;
            if (entry.Watched is null || entry.Colliders.Count == 0) continue;
            if (entry.Colliders[0].Transform.Version != entry.SyncedVersion) PlaceBody(entry);
        }
        movedStatics.Clear();
    }

    /// Puts a body where its transform says (a teleport: velocities are kept).
    void PlaceBody(BodyEntry entry)
    {
        if (entry.Owner is { } rb)
        {
            entry.Body.Position = rb.Transform.Position + Vector3.Transform(rb.CenterOfMass, rb.Transform.Rotation);
            entry.Body.Orientation = rb.Transform.Rotation;
            entry.SyncedVersion = rb.Transform.Version;
        }
        else if (entry.Colliders.Count > 0)
        {
            var t = entry.Colliders[0].Transform;
            entry.Body.Position = t.Position;
            entry.Body.Orientation = t.Rotation;
            entry.SyncedVersion = t.Version;
        }
    }

    static void PlaceStatic(BodyEntry entry, Transform t)
    {
        entry.Body.Position = t.Position;
        entry.Body.Orientation = t.Rotation;
        entry.SyncedVersion = t.Version;
    }

    // ---- stepping ----

    void ISceneSystem.FixedStep(Scene scene, float dt) => Step(dt);

    /// One fixed step: transforms moved by the game go to their bodies, forces gathered since the
    /// last step are applied, the simulation steps, moving bodies write their transforms back, and
    /// trigger and contact events are raised.
    public void Step(float dt)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        current = this;
        Flush();
        SyncStatics();
        foreach (var rb in bodies)
        {
            if (rb.Entry is not { } entry) continue;
            if (rb.Transform.Version != entry.SyncedVersion) PlaceBody(entry);
            rb.ApplyPendingForces(dt);
        }

        long simulating = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, multiThread: false);
        LastSimulationTime = System.Diagnostics.Stopwatch.GetElapsedTime(simulating);
        StepCount++;

        foreach (var rb in bodies)
        {
            if (rb.Entry is not { } entry || rb.IsKinematic) continue;
            var orientation = (Quaternion)entry.Body.Orientation;
            rb.Transform.SetPositionAndRotation((Vector3)entry.Body.Position - Vector3.Transform(rb.CenterOfMass, orientation), orientation);
            entry.SyncedVersion = rb.Transform.Version;
        }

        UpdateTriggers();
        RaiseContacts();
        LastStepTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Stepped?.Invoke(dt);
    }

    /// Only colliders that belong to a rigid body enter triggers: the ground and the walls never do.
    /// So each trigger is tested against the few moving bodies (asleep or not) rather than asking the
    /// broad phase what lies inside it: a city-sized trigger holds hundreds of buildings.
    void UpdateTriggers()
    {
        overlapsNow.Clear();
        if (triggers.Count == 0 && overlaps.Count == 0) return;
        // The bounds of each moving body's solid shapes, once a step: a trigger far from a body skips its shapes.
        bodyBounds.Clear();
        foreach (var rb in bodies)
        {
            var bounds = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
            if (rb.Entry is { } e)
                foreach (var c in e.Colliders)
                    if (!c.IsTrigger)
                        foreach (var shape in c.Shapes) JBoundingBox.CreateMerged(bounds, shape.WorldBoundingBox, out bounds);
            bodyBounds.Add(bounds);
        }
        foreach (var trigger in triggers)
        {
            // Far from every moving body: nothing to test, not even whether the trigger is shown.
            if (trigger.Entry is not { } tEntry || !NearABody(trigger) || !trigger.IsActiveAndEnabled) continue;
            foreach (var tShape in trigger.Shapes)
            {
                var box = tShape.WorldBoundingBox;
                for (int b = 0; b < bodies.Count; b++)
                {
                    var rb = bodies[b];
                    if (rb.Entry is not { } oEntry || oEntry == tEntry || !Touching(box, bodyBounds[b])) continue;
                    foreach (var otherCollider in oEntry.Colliders)
                    {
                        if (otherCollider.IsTrigger || overlapsNow.Contains((trigger, otherCollider))) continue;
                        foreach (var other in otherCollider.Shapes)
                        {
                            if (!Touching(box, other.WorldBoundingBox) || !Overlapping(tShape, other)) continue;
                            overlapsNow.Add((trigger, otherCollider));
                            break;
                        }
                    }
                }
            }
        }
        triggerEvents.Clear();
        foreach (var pair in overlapsNow)
            if (!overlaps.Contains(pair)) triggerEvents.Add((pair.Trigger, pair.Other, true));
        foreach (var pair in overlaps)
            if (!overlapsNow.Contains(pair)) triggerEvents.Add((pair.Trigger, pair.Other, false));
        (overlaps, overlapsNow) = (overlapsNow, overlaps);
        if (triggerEvents.Count == 0) return;
        // Handlers may hide or destroy things; the list was settled before the first one runs.
        foreach (var (trigger, other, enter) in triggerEvents.ToArray())
            RaiseTrigger(trigger, other, enter);
    }

    bool NearABody(ShapeCollider trigger)
    {
        foreach (var shape in trigger.Shapes)
        {
            var box = shape.WorldBoundingBox;
            foreach (var bounds in bodyBounds)
                if (Touching(box, bounds)) return true;
        }
        return false;
    }

    static bool Touching(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    static bool Overlapping(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        var oa = ra.Orientation;
        var ob = rb.Orientation;
        var pa = ra.Position;
        var pb = rb.Position;
        return NarrowPhase.Overlap(a, b, in oa, in ob, in pa, in pb);
    }

    static void RaiseTrigger(ShapeCollider trigger, ShapeCollider other, bool enter)
    {
        foreach (var c in trigger.GameObject.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
        }
        // The entering side hears of it too: the collider's object and, for a part of a larger
        // body, the body's object.
        NotifyOther(other.GameObject, trigger, enter);
        var bodyObject = other.Entry?.Owner?.GameObject;
        if (bodyObject is not null && bodyObject != other.GameObject) NotifyOther(bodyObject, trigger, enter);
    }

    static void NotifyOther(GameObject go, ShapeCollider trigger, bool enter)
    {
        if (go.Scene is null) return;
        foreach (var c in go.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(trigger); else c.OnTriggerExit(trigger);
        }
    }

    void RaiseContacts()
    {
        ContactReport[] batch;
        lock (contactLock)
        {
            if (contacts.Count == 0) return;
            batch = contacts.ToArray();
            contacts.Clear();
        }
        foreach (var c in batch)
        {
            if (c.A.Owner is { } a && c.B.ByShape.TryGetValue(c.ShapeB, out var colliderB))
                a.RaiseContact(new Contact(colliderB, c.Point, -c.Normal, c.ApproachSpeed));
            if (c.B.Owner is { } b && c.A.ByShape.TryGetValue(c.ShapeA, out var colliderA))
                b.RaiseContact(new Contact(colliderA, c.Point, c.Normal, c.ApproachSpeed));
        }
    }

    // ---- queries ----

    /// The nearest solid collider along a ray; triggers are not hit. Direction need not be unit length.
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, Rigidbody? ignore = null)
    {
        Flush();
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        rayFilter.Ignore = ignore?.Entry;
        rayFilter.LayerMask = layerMask;
        bool found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter.Pre, null, out var proxy, out var normal, out var lambda);
        rayFilter.Ignore = null;
        if (!found) return false;
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyEntry entry || !entry.ByShape.TryGetValue(shape, out var collider)) return false;
        // A ray that starts inside a shape hits it at once with no surface normal: face the ray back.
        var n = (Vector3)normal;
        n = n.LengthSquared() > 1e-12f && float.IsFinite(n.X + n.Y + n.Z) ? Vector3.Normalize(n) : -dir;
        hit = new RaycastHit(origin + dir * lambda, n, lambda, collider, entry.Owner);
        return true;
    }

    /// Every solid collider whose bounds overlap a box (centre and half extents), for area checks.
    public void OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> into)
    {
        Flush();
        query.Clear();
        var box = new JBoundingBox(center - halfExtents, center + halfExtents);
        world.DynamicTree.Query(query, box);
        foreach (var proxy in query)
            if (proxy is RigidBodyShape s && s.RigidBody.Tag is BodyEntry e && e.ByShape.TryGetValue(s, out var c) && !into.Contains(c))
                into.Add(c);
    }

    internal void RecordContact(RigidBodyShape a, RigidBodyShape b, Vector3 point, Vector3 normal)
    {
        if (a.RigidBody.Tag is not BodyEntry ea || b.RigidBody.Tag is not BodyEntry eb) return;
        if (!ea.ReportsContacts && !eb.ReportsContacts) return;
        var ra = point - (Vector3)a.RigidBody.Position;
        var rb = point - (Vector3)b.RigidBody.Position;
        var va = (Vector3)a.RigidBody.Velocity + Vector3.Cross(a.RigidBody.AngularVelocity, ra);
        var vb = (Vector3)b.RigidBody.Velocity + Vector3.Cross(b.RigidBody.AngularVelocity, rb);
        // The normal pushes B away from A; closing speed is how fast A runs into B along it.
        float approach = Vector3.Dot(va - vb, normal);
        if (approach <= 0.5f) return;
        lock (contactLock)
        {
            for (int i = 0; i < contacts.Count; i++)
            {
                if (contacts[i].A != ea || contacts[i].B != eb) continue;
                if (contacts[i].ApproachSpeed < approach) contacts[i] = new ContactReport(ea, eb, a, b, point, normal, approach);
                return;
            }
            contacts.Add(new ContactReport(ea, eb, a, b, point, normal, approach));
        }
    }

    readonly record struct ContactReport(BodyEntry A, BodyEntry B, RigidBodyShape ShapeA, RigidBodyShape ShapeB, Vector3 Point, Vector3 Normal, float ApproachSpeed);

    /// Records hard contacts for bodies that asked for them, then lets the usual filter smooth
    /// contacts on triangle-mesh edges.
    sealed class ContactRecorder(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            bool keep = owner.edgeFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            if (keep) owner.RecordContact(shapeA, shapeB, ((Vector3)pointA + (Vector3)pointB) * 0.5f, normal);
            return keep;
        }
    }

    /// Triggers are in the tree (so overlaps can be queried) but never make contacts.
    sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            return !IsTrigger(a) && !IsTrigger(b);
        }

        static bool IsTrigger(RigidBodyShape s) =>
            s.RigidBody.Tag is BodyEntry { HoldsTrigger: true } e && e.ByShape.TryGetValue(s, out var c) && c.IsTrigger;
    }
}

/// A Jitter body and what it stands for: a rigid body component, or one static collider.
sealed class BodyEntry(RigidBody body, Rigidbody? owner)
{
    public readonly RigidBody Body = body;
    public readonly Rigidbody? Owner = owner;
    public readonly List<ShapeCollider> Colliders = new();
    public readonly Dictionary<RigidBodyShape, ShapeCollider> ByShape = new(ReferenceEqualityComparer.Instance);
    public int SyncedVersion = -1;
    /// For a static body: the transform it follows and what that transform calls when it moves.
    public Transform? Watched;
    public Action? QueueMove;
    public bool MoveQueued;
    /// Whether any of its colliders is a trigger: the broad phase looks a shape up only then.
    public bool HoldsTrigger;
    public bool ReportsContacts => Owner is { ReportsContacts: true };

    public void NoteTriggers()
    {
        HoldsTrigger = false;
        foreach (var c in Colliders) HoldsTrigger |= c.IsTrigger;
    }
}

/// A set that remembers the order things were added in.
sealed class OrderedSet<T> : IEnumerable<T> where T : class
{
    readonly List<T> items = new();
    readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public bool Add(T item)
    {
        if (!members.Add(item)) return false;
        items.Add(item);
        return true;
    }
    public bool Remove(T item)
    {
        if (!members.Remove(item)) return false;
        items.Remove(item);
        return true;
    }
    public void Clear() { items.Clear(); members.Clear(); }
    public T[] ToArray() => items.ToArray();
    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// Trigger–collider pairs in the order they were found.
sealed class OrderedPairs : IEnumerable<(ShapeCollider Trigger, ShapeCollider Other)>
{
    readonly List<(ShapeCollider Trigger, ShapeCollider Other)> items = new();
    readonly HashSet<(ShapeCollider Trigger, ShapeCollider Other)> members = new();

    public int Count => items.Count;
    public bool Contains((ShapeCollider Trigger, ShapeCollider Other) pair) => members.Contains(pair);
    public void Add((ShapeCollider Trigger, ShapeCollider Other) pair)
    {
        if (members.Add(pair)) items.Add(pair);
    }
    public void Remove((ShapeCollider Trigger, ShapeCollider Other) pair)
    {
        if (members.Remove(pair)) items.Remove(pair);
    }
    public void Clear() { items.Clear(); members.Clear(); }
    public (ShapeCollider Trigger, ShapeCollider Other)[] ToArray() => items.ToArray();
    public List<(ShapeCollider Trigger, ShapeCollider Other)>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<(ShapeCollider Trigger, ShapeCollider Other)> IEnumerable<(ShapeCollider Trigger, ShapeCollider Other)>.GetEnumerator() => items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
