namespace Game.World;

/// The object layers the map is drawn on. The minimap's camera sees only the road map laid over the
/// world; the full map's camera only the small copy of the whole map; every other camera (the
/// player's view, the mirrors) sees the world without either.
public static class MapLayers
{
    /// The road map under the car, seen from above by the minimap.
    public const int Map = 8;
    /// The whole map in small, seen by the full-screen map.
    public const int Overview = 9;

    public const int MapOnly = 1 << Map;
    public const int OverviewOnly = 1 << Overview;
    /// What a camera looking at the world draws: everything but the two maps.
    public const int WorldOnly = ~(MapOnly | OverviewOnly);
}
