using System.Numerics;
using AssetMesh = Engine.Assets.Mesh;

namespace Desktop.Rendering;

/// Every moving mesh's local bounds, measured once per version of the mesh.
sealed class MeshBounds
{
    readonly Dictionary<AssetMesh, (Vector3 Min, Vector3 Max, int Version)> bounds = new(ReferenceEqualityComparer.Instance);

    public (Vector3 Min, Vector3 Max) Of(AssetMesh mesh)
    {
        if (bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return (b.Min, b.Max);
        var (min, max) = mesh.Bounds();
        bounds[mesh] = (min, max, mesh.Version);
        return (min, max);
    }

    /// The mesh's bounds in world space under a transform.
    public (Vector3 Min, Vector3 Max) InWorld(AssetMesh mesh, Matrix4x4 localToWorld)
    {
        var (min, max) = Of(mesh);
        return RenderMath.TransformBounds(min, max, localToWorld);
    }

    public void Clear() => bounds.Clear();
}
