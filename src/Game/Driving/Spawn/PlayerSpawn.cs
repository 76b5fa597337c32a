using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Vehicles;
using Game.World;

namespace Game.Driving.Spawn;

/// Puts the chosen vehicle into the driving world: the four drivable templates, the start area's
/// spawn point and one per city, and the loader that clones the chosen one where the last drive
/// entered a city.
public static class PlayerSpawn
{
    public static LoadCarSelected Compose(Scene scene)
    {
        var runtime = scene.Runtime;
        var loader = scene.Create("LoadCarSelected").AddComponent<LoadCarSelected>();
        loader.Veh1 = VehicleCatalog.DrivingTemplate(runtime, 1);
        loader.Veh2 = VehicleCatalog.DrivingTemplate(runtime, 2);
        loader.Veh3 = VehicleCatalog.DrivingTemplate(runtime, 3);
        loader.Veh4 = VehicleCatalog.DrivingTemplate(runtime, 4);
        // The settings' Spawn swaps the player's vehicle for one of these four.
        VehicleKit.VehicleSceneRegistry.Of(scene).DemoVehicles.AddRange([loader.Veh1, loader.Veh2, loader.Veh3, loader.Veh4]);
        loader.SpawnPos = SpawnPoint(scene, "SpawnPos", WorldLayout.StartArea, facingOut: true);
        var spawns = WorldLayout.Cities.Select(c => SpawnPoint(scene, c.SpawnField, c.Center)).ToArray();
        (loader.SpawnPos_Bucuresti, loader.SpawnPos_Constanta, loader.SpawnPos_Tulcea, loader.SpawnPos_Braila, loader.SpawnPos_Focsani,
            loader.SpawnPos_Bacau, loader.SpawnPos_Brasov, loader.SpawnPos_Ploiesti, loader.SpawnPos_Buzau) =
            (spawns[0], spawns[1], spawns[2], spawns[3], spawns[4], spawns[5], spawns[6], spawns[7], spawns[8]);
        foreach (var city in WorldLayout.Cities) CityTrigger(scene, city);
        return loader;
    }

    /// The city's trigger covers its whole area; entering it records the city for the next drive.
    static void CityTrigger(Scene scene, City city)
    {
        var area = scene.Find("World/" + city.Name) ?? scene.Create(city.Name, new Vector3(city.Center.X, WorldLayout.GroundHeight, city.Center.Y));
        var trigger = area.AddChild($"TriggerSpawnOras_{city.Name}", new Vector3(0, 10, 0));
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(city.Size + 60, 40, city.Size + 60) });
        var flags = trigger.AddComponent<TriggerSpawnOras>();
        switch (city.Index)
        {
            case 1: flags.Buc = true; break;
            case 2: flags.Ct = true; break;
            case 3: flags.Tulcea = true; break;
            case 4: flags.Braila = true; break;
            case 5: flags.Focsani = true; break;
            case 6: flags.Bacau = true; break;
            case 7: flags.Brasov = true; break;
            case 8: flags.Ploiesti = true; break;
            case 9: flags.Buzau = true; break;
        }
    }

    static GameObject SpawnPoint(Scene scene, string name, Vector2 area, bool facingOut = false)
    {
        var (position, heading) = WorldLayout.SpawnFor(area, WorldLayout.RoadAwayFrom(area), facingOut);
        var go = scene.Create(name, position);
        go.Transform.EulerAngles = new Vector3(0, heading, 0);
        return go;
    }
}
