using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using EnterExitKit;
using Game.Content;
using Game.Ui;
using Game.Vehicles;
using Game.World;
using VehicleKit;
using static Game.Ui.UiFactory;

namespace Game.Driving.CarWash;

/// Dirt and the car wash on the road: every drivable car carries its dirt component (the flag of
/// its model set, the slots' dirt films as the seven materials), and drive-through washes stand in
/// the start lot and in Bucuresti, each opening the wash panel while the player's car is inside.
public static class CarWashes
{
    /// The city with a car wash, by index.
    public const int City = 1;

    public static void Compose(Scene scene, Hud hud)
    {
        FitDirt(scene);
        var panel = hud.Panel("CarWashPanel", "CAR WASH", new Vector2(420, 130));
        Label(panel, "CarWashLine", "Free. Six seconds under the water.", Top, new Vector2(0, 44), new Vector2(400, 28), 19).Color = Color.FromBytes(210, 214, 224);

        var start = RoadsidePlaces.StartWash;
        var washes = new List<CarWash>
        {
            Wash(scene, panel, "CarWash_Start", new Vector3(start.X, WorldLayout.GroundHeight, start.Y), 0f, "START"),
        };
        var city = WorldLayout.City(City);
        var (at, heading) = RoadsidePlaces.InCity(city, 1);
        washes.Add(Wash(scene, panel, "CarWash_" + city.Name, new Vector3(at.X, WorldLayout.GroundHeight, at.Y), heading, city.Name));

        // One button serves every wash: it washes at the one the car is in.
        Button(panel, "WashIT", "WASH", Bottom, new Vector2(0, -14), new Vector2(200, 50), () =>
        {
            var car = PlayerCar.Of(scene);
            var here = car is null ? washes[0] : washes.OrderBy(w => Vector3.DistanceSquared(w.Transform.Position, car.Transform.Position)).First();
            here.WashIT();
        }, AccentColor.WithAlpha(0.9f));
    }

    /// The dirt component on each drivable car: its model's flag, and every slot's dirt film.
    static void FitDirt(Scene scene)
    {
        var films = Enumerable.Range(1, VehicleMaterials.SlotCount).Select(slot => Game.Vehicles.VehicleCatalog.Materials(scene.Runtime, slot).Dirt).ToArray();
        // The models the game has no car for still get a film of their own, so every reference is set.
        var spare = scene.Runtime.Asset("carwash.spareFilms", () => new[] { new Material("SpareDirt1"), new Material("SpareDirt2"), new Material("SpareDirt3") });
        foreach (var template in VehicleSceneRegistry.Of(scene).DemoVehicles)
        {
            if (template.GetComponent<VehicleModelInfo>() is not { } info || template.GetComponent<CarGetsDirty>() is not null) continue;
            var dirt = template.AddComponent(new CarGetsDirty
            {
                Dirt = CarWashContent.RoadDirt,
                T1mat = films[0], T5mat = films[1], Sprintermat = films[2], IvecoDailymat = films[3],
                FordTransitmat = spare[0], UAZmat = spare[1], AmarokMat = spare[2],
            });
            switch (info.Slot)
            {
                case 1: dirt.T1 = true; break;
                case 2: dirt.T5 = true; break;
                case 3: dirt.sprinter = true; break;
                default: dirt.ivecodaily = true; break;
            }
        }
    }

    /// A drive-through arch with its water, its sound and its trigger, entered heading along the
    /// given direction.
    static CarWash Wash(Scene scene, GameObject panel, string name, Vector3 at, float heading, string label)
    {
        var arch = CarWashContent.Arch();
        arch.Name = name;
        arch.Transform.LocalPosition = at;
        arch.Transform.LocalEulerAngles = new Vector3(0, heading, 0);
        scene.Add(arch);
        foreach (var (centre, size) in CarWashContent.Posts())
            arch.AddChild("Post", centre).AddComponent(new BoxCollider { Size = size });
        var water = arch.Transform.Find("Water")!.GameObject;
        // The spray comes and goes: it is drawn on its own, not baked into the city's chunks.
        water.Get<MeshRenderer>().Static = false;
        water.AddComponent(new AudioSource { Clip = CarWashContent.SprayLoop, Loop = true, PlayOnAwake = true, MaxDistance = 40f });
        var bay = arch.AddChild("WashBay", new Vector3(0, 1.5f, 0));
        bay.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2 * CarWashContent.HalfWidth - 0.4f, 3f, 2 * CarWashContent.HalfLength + 1f) });
        var wash = bay.AddComponent<CarWash>();
        wash.Water = water;
        wash.CarWashPanel = panel;
        arch.AddComponent(new MapMarker { Kind = MapMarkerKind.CarWash, Label = label });
        return wash;
    }
}
