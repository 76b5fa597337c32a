/*
 * Fills a RuntimeOptions with the build settings, two hooks run at scene setup and the three scene
 * definitions, then wraps it in a Runtime. Create is the short way through; a host that wants to
 * adjust the options first can call Options itself.
 */
using Engine;
using Engine.Ads;
using Game.Scenes;

namespace Game;

/// Builds a runtime holding the game's scenes. Hosts (the desktop window, the headless console,
/// tests) call this, then Start.
public static class GameSetup
{
    /// <summary>
    /// Build indices, not list positions: the garage prepares and loads the road by Gameplay, and
    /// components compare their scene's BuildIndex with these.
    /// </summary>
    public const int CarSelection = 0, Gameplay = 1;

    /// <summary>
    /// Changes and returns the passed object, so a second call on the same one adds the hooks and
    /// scenes twice.
    /// </summary>
    public static RuntimeOptions Options(BuildSettings? settings = null, RuntimeOptions? into = null)
    {
        settings ??= new BuildSettings();
        var options = into ?? new RuntimeOptions();
        if (options.Ads is SimulatedAdvertisingService sim && settings.Offline) sim.Online = false;
        options.Settings.Set(settings);
        options.SceneSetup.Add(Vehicles.CarConsoleLine.Register);
        options.SceneSetup.Add(Ui.PlayerKeys.Install);
        options.Scenes.Add(new SceneDefinition(CarSelection, "CarSelection", GarageScene.Compose));
        options.Scenes.Add(new SceneDefinition(Gameplay, "Gameplay", GameplayScene.Compose));
        options.Scenes.Add(new SceneDefinition(TestTrackScene.BuildIndex, "TestTrack", TestTrackScene.Compose));
        return options;
    }

    public static Runtime Create(BuildSettings? settings = null, RuntimeOptions? into = null) => new(Options(settings, into));
}
