/*
 * Starts a runtime whose only scene is composed by the test's callback, then advances it frame by
 * frame through a headless host. Start is the way in, since the constructor is private; scene and
 * physics world are looked up on each access.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace VehicleKit.Tests;

/// A headless runtime holding one scene built by the test.
sealed class TestScene
{
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.ActiveScene!;
    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    TestScene(Action<Scene> compose, float frameTime)
    {
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "Test", compose));
        Runtime = new Runtime(options);
        Host = new HeadlessHost(Runtime, frameTime).Start();
    }

    public static TestScene Start(Action<Scene> compose, float frameTime = 1f / 60f) => new(compose, frameTime);

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// Runs frames until the condition holds or the game-time limit passes; true when it held.
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        // Rounds up, so 0.51 s at 60 frames per second allows 31 frames. The condition is tested
        // before each frame and once after the last.
        int frames = (int)Math.Ceiling(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.Frame();
        }
        return condition();
    }

    public static GameObject Ground(Scene scene, float size = 400f)
    {
        // Centred half a metre down, the 1 m thick slab has its top at y = 0.
        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        ground.Get<BoxCollider>().Friction = 0.9f;
        return ground;
    }
}
