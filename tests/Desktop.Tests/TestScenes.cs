using Engine;
using Engine.Hosting;

namespace Desktop.Tests;

static class TestScenes
{
    /// A live, empty scene of a headless runtime.
    public static Scene Empty()
    {
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "Empty", _ => { }));
        var host = new HeadlessHost(new Runtime(options)).Start();
        return host.Runtime.ActiveScene!;
    }
}
