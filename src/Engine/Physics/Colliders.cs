using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// A collider with a shape. On an object with a rigid body (or below one) it is part of that body;
/// otherwise it is a static body of its own. A trigger reports what enters and leaves it and
/// stops nothing. Hidden or disabled colliders are not in the world at all.
public abstract class ShapeCollider : Collider, ICloneAware
{
    /// Offset of the shape from the object's origin, in the object's local space.
    public Vector3 Center;
    /// Contact friction with other bodies (the ground under a sliding prop, a car's side on a wall).
    public float Friction = 0.5f;
    /// What a wheel rolling on this surface finds: its grip and rolling resistance. None: the default.
    public PhysicsMaterial? Material;

    internal BodyEntry? Entry;
    internal List<RigidBodyShape> Shapes = new();
    PhysicsWorld? world;

    /// The shapes for a world scale; called when the collider joins the world.
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale);

    protected internal override void OnEnable()
    {
        world ??= PhysicsWorld.Of(Scene!);
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    protected internal override void OnDestroy() => world?.Remove(this);

    void ICloneAware.OnCloned(Component original)
    {
        // The copy shares nothing with the original's simulation state.
        Entry = null;
        world = null;
        Shapes = new List<RigidBodyShape>();
    }
}

/// A surface as a rolling wheel finds it, relative to a dry, smooth road (1 and 1): grass grips less
/// and drags more. Shared by every collider of that surface; set up once, read every physics step.
public sealed class PhysicsMaterial
{
    public string Name { get; }
    /// Multiplies the tyres' grip.
    public float Grip { get; init; } = 1f;
    /// Multiplies the tyres' rolling resistance.
    public float RollingResistance { get; init; } = 1f;
    /// Resistance that grows with the square of speed on soft, uneven ground: a share of the wheel's
    /// load per (metre a second)² it rolls (0 on a road), so even a powerful car is slow across a field.
    public float SpeedDrag { get; init; }

    public PhysicsMaterial(string name) => Name = name;

    /// The surface a collider is made of; the default when it names none.
    public static PhysicsMaterial Of(Collider? collider) => (collider as ShapeCollider)?.Material ?? Default;

    /// A dry, smooth road: the tyres as they are.
    public static readonly PhysicsMaterial Default = new("Default");

    public override string ToString() => Name;
}

public sealed class BoxCollider : ShapeCollider
{
    /// Full edge lengths in local units.
    public Vector3 Size = Vector3.One;

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        var s = Vector3.Abs(Size * scale);
        yield return new BoxShape(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
    }
}

public sealed class SphereCollider : ShapeCollider
{
    public float Radius = 0.5f;

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        yield return new SphereShape(MathF.Max(Radius * s, 1e-3f));
    }
}

/// A capsule standing along the local y axis; Height is the full height, ends included.
public sealed class CapsuleCollider : ShapeCollider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        float r = MathF.Max(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        float h = Height * MathF.Abs(scale.Y);
        yield return new CapsuleShape(r, MathF.Max(h - 2 * r, 0f));
    }
}

/// Triangles of a mesh as a collider: for roads, ramps and ground that do not move. Use it
/// without a rigid body (a moving body needs convex shapes).
public sealed class MeshCollider : ShapeCollider
{
    public Assets.Mesh? Mesh;

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        if (Mesh is null || Mesh.Indices.Length < 3) yield break;
        var vertices = new JVector[Mesh.Positions.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Mesh.Positions[i] * scale;
        var triangles = new TriangleMesh(vertices, Mesh.Indices, ignoreDegenerated: true);
        foreach (var shape in TriangleShape.CreateAllShapes(triangles)) yield return shape;
    }
}
