using Engine;

namespace Game.World;

/// What a place on the map is, for the minimap's icons.
public enum MapMarkerKind
{
    City,
    ChargingStation,
    CarWash,
    Workshop,
    Hospital,
    Patient,
    Coin,
    SpeedCamera,
}

/// Marks an object the map shows: its kind, a short label, and whether it shows only while the
/// object is shown (a collected coin, a patient already picked up disappear from the map with it).
/// The map finds markers itself; a feature only puts one on the object that stands for the place.
public sealed class MapMarker : Component
{
    public MapMarkerKind Kind;
    public string Label = "";
}
