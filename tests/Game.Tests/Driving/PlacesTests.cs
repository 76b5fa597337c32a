using System.Numerics;
using Engine;
using Engine.Physics;
using Game.World;

namespace Game.Tests.Driving;

public class PlacesTests
{
    [Fact]
    public void Every_station_wash_and_workshop_bay_stands_on_open_ground_with_a_map_marker()
    {
        var game = TestGame.Start(p => p.SetInt(Game.Profile.ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var places = game.Scene.Walk().Where(g => g.GetComponent<MapMarker>() is { Kind: MapMarkerKind.ChargingStation or MapMarkerKind.CarWash or MapMarkerKind.Workshop }).ToList();
        Assert.Equal(6, places.Count(p => p.Get<MapMarker>().Kind == MapMarkerKind.ChargingStation));
        Assert.Equal(2, places.Count(p => p.Get<MapMarker>().Kind == MapMarkerKind.CarWash));
        Assert.Single(places, p => p.Get<MapMarker>().Kind == MapMarkerKind.Workshop);
        foreach (var place in places)
        {
            // Straight down over the middle of the bay and a car's length either side of it along
            // the way in, the first solid thing is the ground: no building, no street light (the
            // workshop's hall stands at the far end of its bay).
            var alongs = place.Get<MapMarker>().Kind == MapMarkerKind.Workshop ? new[] { -4f, 0f } : new[] { -4f, 0f, 4f };
            foreach (float along in alongs)
            {
                var at = place.Transform.TransformPoint(new Vector3(0, 0, along));
                bool hit = Physics.Raycast(game.Scene, at + Vector3.UnitY * 30f, -Vector3.UnitY, 60f, Physics.AllLayers, out var ground);
                Assert.True(hit && ground.Point.Y < WorldLayout.GroundHeight + 0.1f, $"{place.Name} at {along} m: {ground.Collider?.Name} at {ground.Point}");
            }
        }
    }
}
