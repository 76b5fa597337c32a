using System.Numerics;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;

namespace VehicleKit;

public partial class VehicleController
{
    public bool DamageEnabled = true;
    /// Body parts that dent. Each gets its own copy of its mesh when the vehicle wakes; the
    /// undamaged shape is kept for repairs.
    public List<MeshRenderer> DeformableMeshes = new();
    /// Closing speed (m/s) below which a hit leaves no mark.
    public float DamageThreshold = 2.5f;
    /// Metres around the point of impact that give way.
    public float DamageRadius = 0.7f;
    /// Deepest a dent can get, metres.
    public float MaxDent = 0.25f;
    /// Dent depth per m/s of closing speed above the threshold.
    public float DentPerSpeed = 0.012f;
    /// A repair is done when no vertex is farther than this from its undamaged place.
    public float MinDamageDistance = 0.002f;
    /// Share of the remaining dent a repair takes back per second.
    public float RepairSpeed = 4f;

    /// Set to ask for a repair; the kit clears it when the body is restored.
    public bool RepairRequested;
    /// Set by the kit while the body is undamaged; cleared by a dent.
    public bool Repaired = true;

    /// The strongest hit the body took so far (closing speed, m/s), for the game and the tests.
    public float LastImpactSpeed;

    sealed class DentedMesh(MeshRenderer renderer, Mesh mesh, Vector3[] pristine)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Mesh Mesh = mesh;
        public readonly Vector3[] Pristine = pristine;
        /// +1 or -1: which way the triangles' cross products face compared with the authored normals.
        public readonly float Facing = FacingOf(mesh);
    }

    static float FacingOf(Mesh mesh)
    {
        if (mesh.Normals.Length != mesh.Positions.Length) return 1f;
        float agree = 0f;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var n = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            agree += Vector3.Dot(n, mesh.Normals[idx[i]]);
        }
        return agree < 0f ? -1f : 1f;
    }

    List<DentedMesh>? dents;

    void PrepareDamage()
    {
        dents = new List<DentedMesh>();
        foreach (var renderer in DeformableMeshes)
        {
            if (renderer?.Mesh is not { } shared) continue;
            var own = new Mesh(shared.Name)
            {
                Positions = (Vector3[])shared.Positions.Clone(),
                Normals = (Vector3[])shared.Normals.Clone(),
                UVs = (Vector2[])shared.UVs.Clone(),
                Indices = shared.Indices,
            };
            renderer.Mesh = own;
            dents.Add(new DentedMesh(renderer, own, (Vector3[])shared.Positions.Clone()));
        }
    }

    void OnBodyContact(Contact contact)
    {
        if (contact.ImpactSpeed > LastImpactSpeed) LastImpactSpeed = contact.ImpactSpeed;
        DentFrom(contact);
        Collided?.Invoke(this, contact);
    }

    void DentFrom(Contact contact)
    {
        if (!DamageEnabled || contact.ImpactSpeed < DamageThreshold || dents is null) return;
        // Ground under the wheels is not a crash unless the body lands hard on it.
        if (contact.Normal.Y > 0.8f && contact.ImpactSpeed < DamageThreshold * 3f) return;
        float depth = MathF.Min(MaxDent, (contact.ImpactSpeed - DamageThreshold) * DentPerSpeed + 0.01f);
        Dent(contact.Point, contact.Normal, depth);
    }

    /// Pushes the body in around a world point, along a world direction, by up to depth metres.
    public void Dent(Vector3 worldPoint, Vector3 worldDirection, float depth)
    {
        if (!DamageEnabled || dents is null || depth <= 0f) return;
        bool changed = false;
        foreach (var d in dents)
        {
            var t = d.Renderer.Transform;
            var point = t.InverseTransformPoint(worldPoint);
            var dir = t.InverseTransformDirection(worldDirection);
            if (dir.LengthSquared() < 1e-8f) continue;
            dir = Vector3.Normalize(dir);
            var positions = d.Mesh.Positions;
            for (int i = 0; i < positions.Length; i++)
            {
                float distance = Vector3.Distance(positions[i], point);
                if (distance >= DamageRadius) continue;
                float falloff = 1f - distance / DamageRadius;
                var moved = positions[i] + dir * (depth * falloff);
                var offset = moved - d.Pristine[i];
                if (offset.Length() > MaxDent) moved = d.Pristine[i] + Vector3.Normalize(offset) * MaxDent;
                positions[i] = moved;
                changed = true;
            }
            if (changed) { RebuildNormals(d.Mesh, d.Facing); d.Mesh.MarkChanged(); }
        }
        if (changed) Repaired = false;
    }

    /// How far the most displaced vertex is from its undamaged place, metres.
    public float WorstDent()
    {
        float worst = 0f;
        if (dents is null) return 0f;
        foreach (var d in dents)
            for (int i = 0; i < d.Pristine.Length; i++)
                worst = MathF.Max(worst, Vector3.Distance(d.Mesh.Positions[i], d.Pristine[i]));
        return worst;
    }

    void UpdateDamageRepair(float dt)
    {
        if (!DamageEnabled || !RepairRequested || Repaired || dents is null) return;
        float step = Math.Clamp(RepairSpeed * dt, 0f, 1f);
        float worst = 0f;
        foreach (var d in dents)
        {
            var positions = d.Mesh.Positions;
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] = Vector3.Lerp(positions[i], d.Pristine[i], step);
                worst = MathF.Max(worst, Vector3.Distance(positions[i], d.Pristine[i]));
            }
        }
        if (worst <= MinDamageDistance)
        {
            foreach (var d in dents) Array.Copy(d.Pristine, d.Mesh.Positions, d.Pristine.Length);
            Repaired = true;
            RepairRequested = false;
        }
        foreach (var d in dents) { RebuildNormals(d.Mesh, d.Facing); d.Mesh.MarkChanged(); }
    }

    /// Smooth normals from the triangles around each vertex (area-weighted).
    static void RebuildNormals(Mesh mesh, float facing)
    {
        var normals = mesh.Normals.Length == mesh.Positions.Length ? mesh.Normals : new Vector3[mesh.Positions.Length];
        Array.Clear(normals);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var n = facing * Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            normals[idx[i]] += n; normals[idx[i + 1]] += n; normals[idx[i + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        mesh.Normals = normals;
    }
}
