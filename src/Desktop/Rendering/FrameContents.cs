using Engine;
using Engine.Rendering;
using Camera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// What a frame draws, gathered once a frame from the scene's index: its cameras (in depth order), moving
/// meshes, small lights, the sun, world texts and the post-processing volume.
sealed class FrameContents
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Moving = new();
    public readonly List<Light> Lights = new();
    public readonly List<WorldText> Texts = new();
    public PostProcessVolume? Volume { get; private set; }
    public Light? Sun { get; private set; }
    public bool Bloom => Volume is { BloomEnabled: true };

    public void Gather(SceneIndex index)
    {
        Cameras.Clear();
        Moving.Clear();
        Lights.Clear();
        Texts.Clear();
        Volume = null;
        Sun = null;
        foreach (var r in index.Renderers)
            if (!r.Static && r.Mesh is not null && r.Material is not null && r.IsActiveAndEnabled) Moving.Add(r);
        foreach (var cam in index.Cameras)
            if (cam.IsActiveAndEnabled) Cameras.Add(cam);
        foreach (var l in index.Lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            if (l.Type == LightType.Directional) { if (Sun is null || l.Intensity > Sun.Intensity) Sun = l; }
            else Lights.Add(l);
            if (l.Flare is not null && l.Type == LightType.Directional) Lights.Add(l);
        }
        foreach (var t in index.Texts)
            if (t.IsActiveAndEnabled && t.Value.Length > 0) Texts.Add(t);
        foreach (var v in index.Volumes)
            if (v.IsActiveAndEnabled) { Volume = v; break; }
        Cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// The camera that draws into the window last (else any): the one the frame's lamps are sorted around.
    public Camera? MainCamera()
    {
        Camera? main = null;
        foreach (var c in Cameras) if (c.TargetTexture is null || main is null) main = c;
        return main;
    }
}
