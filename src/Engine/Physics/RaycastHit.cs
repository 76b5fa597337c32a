using System.Numerics;

namespace Engine.Physics;

/// What a ray struck: the point, the surface normal there, how far along the ray, and whose collider.
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, Rigidbody? Rigidbody);

/// Scene queries for game code. Without a scene argument they use the world of the scene being
/// run on this thread.
public static class Physics
{
    public const int AllLayers = ~0;

    /// True when a solid collider on one of the mask's layers lies within maxDistance along the ray.
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return PhysicsWorld.Current is { } world && world.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        PhysicsWorld.Of(scene).Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// The bit of one layer, for building masks.
    public static int LayerBit(int layer) => 1 << (layer & 31);
}
