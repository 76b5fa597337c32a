namespace Game.Rewards.SpeedCameras;

/// Where a speed camera stands: on which road, how many metres along it from the road's first
/// point, and its kind (the lowest speed that pays: 80, 140 or 170 km/h).
public sealed record SpeedCameraPlace(string Road, float Along, int Kind);

/// The speed cameras of the driving world, each where its bands can be reached: the 80s on the
/// ordinary roads near the start and the cities, the 140s on the long country straights, and the
/// 170s on the Bucuresti–Constanta motorway, the one road where the fastest car passes 250 km/h.
public static class SpeedCameraPlaces
{
    /// The first drive's camera: in the start spawn's lane, 320 m past the spawn on the road to
    /// Bucuresti (a car from the garage passes it well over 80 km/h).
    public const string FirstRoad = "Start-Bucuresti";
    public const float FirstAlong = 380f;
    public const string Motorway = "Motorway A2";

    public static IReadOnlyList<SpeedCameraPlace> All { get; } =
    [
        new(FirstRoad, FirstAlong, 80),
        new("Start-Ploiesti", 620, 80),
        new("Tulcea-Braila", 700, 80),
        new("Braila-Buzau", 1300, 80),
        new("Constanta-Tulcea", 1650, 140),
        new("Ploiesti-Buzau", 900, 140),
        new("Buzau-Focsani", 800, 140),
        new(Motorway, 1500, 170),
        new(Motorway, 3000, 170),
    ];
}
