/*
 * Checks that the renderer's index of a scene is rebuilt when the set of mesh renderers changes
 * and left alone otherwise. Each step changes the scene, runs a frame, refreshes the index and
 * then reads its version and the names it holds.
 */
using Desktop.Rendering;
using Engine;
using Engine.Rendering;
using TestSupport;

namespace Desktop.Tests;

public class SceneIndexTests
{
    static GameObject Part(Scene scene, string name)
    {
        var go = scene.Create(name);
        go.AddComponent(new MeshRenderer { Static = true });
        return go;
    }

    [Fact]
    public void The_renderers_index_follows_the_scene_when_one_part_goes_and_another_comes_in_the_same_frame()
    {
        var host = TestHost.Start(s => { Part(s, "A"); Part(s, "B"); });
        host.Frame();
        var index = new SceneIndex();
        index.Refresh(host.Scene);
        int version = index.Version;
        index.Refresh(host.Scene);
        Assert.Equal(version, index.Version);          // nothing changed: not sorted again

        // As many components as before, but not the same ones.
        host.Scene.Destroy(host.Object("A"));
        // One out and one in leaves the count at two, so an index that compared only counts would
        // keep listing the destroyed A.
        Part(host.Scene, "C");
        host.Frame();
        index.Refresh(host.Scene);
        Assert.NotEqual(version, index.Version);
        Assert.Equal(["B", "C"], index.Renderers.Select(r => r.GameObject.Name));

        host.Scene.Destroy(host.Object("C"));
        host.Frame();
        index.Refresh(host.Scene);
        Assert.Equal(["B"], index.Renderers.Select(r => r.GameObject.Name));
    }
}
