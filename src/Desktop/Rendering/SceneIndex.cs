using Engine;
using Engine.Rendering;
using Camera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// The drawn scene's components the renderer looks at, by kind, in the scene's order. A scene holds
/// thousands of components; they are sorted again only when the scene's list of components changed:
/// components only join at its end and leave all at once, so its length and its last component tell.
sealed class SceneIndex
{
    Scene? scene;
    int count = -1;
    Component? last;

    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<WorldText> Texts = new();
    public readonly List<PostProcessVolume> Volumes = new();

    /// Counts every time the index was sorted again.
    public int Version { get; private set; }

    public void Refresh(Scene drawn)
    {
        var all = drawn.Components;
        int n = all.Count;
        var tail = n > 0 ? all[n - 1] : null;
        if (drawn == scene && n == count && ReferenceEquals(tail, last)) return;
        scene = drawn;
        count = n;
        last = tail;
        Version++;
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        Texts.Clear();
        Volumes.Clear();
        for (int i = 0; i < n; i++)
        {
            switch (all[i])
            {
                case MeshRenderer r: Renderers.Add(r); break;
                case Camera c: Cameras.Add(c); break;
                case Light l: Lights.Add(l); break;
                case WorldText t: Texts.Add(t); break;
                case PostProcessVolume v: Volumes.Add(v); break;
            }
        }
    }
}
