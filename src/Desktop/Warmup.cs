using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Prefs;
using Engine.UI;

namespace Desktop;

/// Runs once, on a worker thread of its own, the code paths a drive meets — a car on its wheels
/// driving through a city's trigger and into a wall (wheel rays, tyres, contacts, trigger events),
/// a HUD button pressed, text laid out — in a small scene of its own runtime, and then the driving
/// scene itself woken, run for a few frames and unloaded, and the garage unloaded, so the just-in-time
/// compiler and the type loader have seen every hook of both before the player's drive starts and no
/// frame of the load or of the road waits for them. Nothing it does reaches the player's runtime or
/// profile.
public static class Warmup
{
    public const int BuildIndex = 90;

    public static Task Start(ILog log) => Task.Factory.StartNew(() =>
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        try { Run(); }
        catch (Exception e) { log.Warn($"warm-up stopped early: {e.Message}"); }
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// The warm-up drive itself, on the calling thread (about a second and a half of game time).
    public static void Run()
    {
        var options = new RuntimeOptions { Prefs = new MemoryPreferenceStore() };
        options.Scenes.Add(new SceneDefinition(BuildIndex, "Warmup", Compose));
        var runtime = Game.GameSetup.Create(into: options);
        var host = new HeadlessHost(runtime, 0.01f).Start(BuildIndex);
        var scene = runtime.ActiveScene!;
        var car = scene.FindFirst<VehicleKit.VehicleController>()!;
        car.ExternalControl = true;
        car.ThrottleInput = 1f;
        var button = scene.Find("WarmupButton")!;
        for (int i = 0; i < 160; i++)
        {
            car.SteerInput = i % 40 < 20 ? 0.4f : -0.4f;
            if (i % 30 == 0) runtime.Ui.Press(button);
            host.Frame();
        }
        car.ThrottleInput = 0;
        car.BrakeInput = 1;
        host.RunSeconds(0.3);

        // The drive's own scene woken and started, stepped, drawn by nobody, then the garage, each
        // unloaded by the next: every component's hooks have run once.
        options.Prefs.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
        foreach (var index in new[] { Game.GameSetup.Gameplay, Game.GameSetup.CarSelection, BuildIndex })
        {
            runtime.LoadScene(index);
            host.RunFrames(3);
        }
        // All of that is garbage now, a whole driving world of it: a background collection frees it
        // before the player's own drive is composed beside it.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    static void Compose(Scene scene)
    {
        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200), Friction = 1f });
        var wall = scene.Create("Wall", new Vector3(0, 1, 14));
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 2, 1) });
        var trigger = scene.Create("TriggerSpawnOras_Warmup", new Vector3(0, 2, 6));
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20, 6, 6) });
        trigger.AddComponent<Game.Driving.Spawn.TriggerSpawnOras>();

        var model = Game.Vehicles.VehicleCatalog.Template(scene.Runtime, 4, "WarmupCar");
        Game.Vehicles.VehicleRig.Equip(model, 4);
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        scene.Add(model);

        var canvas = scene.Create("WarmupCanvas");
        canvas.AddComponent<Canvas>();
        var button = canvas.AddChild("WarmupButton");
        button.AddComponent(new RectTransform { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(200, 60) });
        button.AddComponent(new Image { CornerRadius = 8 });
        button.AddComponent<Button>();
        var label = button.AddChild("Label");
        label.AddComponent(new RectTransform { Stretch = true });
        label.AddComponent(new Text { Value = "0 km/h", FontSize = 20 });
        button.Get<Button>().OnClick(() => label.Get<Text>().Value = $"{scene.FindFirst<VehicleKit.VehicleController>()?.Speed ?? 0:F0} km/h");
    }
}
