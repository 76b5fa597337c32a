using System.Numerics;
using Game.World;

namespace Game.Rewards.Coins;

/// Where a coin floats: its spot on the map (metres; x east, z north), how high above the drivable
/// ground it stands (on the hill), and a few words for the map.
public sealed record CoinPlace(int Number, Vector2 At, string Where, float Lift = 0f);

/// The fifteen coins of the driving world. A few lie in plain sight in the lanes near the start (the
/// first of them on the road the first drive starts on, where a new player drives through it); the
/// rest hide in the cities' courtyards behind the buildings, at the end of the pier on Constanta's
/// beach and on the hill west of Brasov.
public static class CoinPlaces
{
    /// The pier runs out to sea east of Constanta; the coin waits at its far end.
    public static readonly Vector2 PierStart = new(6185, -2100);
    public const float PierLength = 140f;
    /// The hill beside Brasov, and its size.
    public static readonly Vector2 HillMiddle = new(-3900, 4020);
    public const float HillRadius = 36f, HillHeight = 4.5f;

    /// The lane the first drive starts in: the start spawn stands 60 m out on the road to Bucuresti,
    /// 3.5 m right of its centre line, facing along it.
    public const string FirstRoad = "Start-Bucuresti";
    public const float FirstCoinAlong = 220f;

    public static IReadOnlyList<CoinPlace> All { get; } = Make();

    static IReadOnlyList<CoinPlace> Make()
    {
        var toBucuresti = RoadPath.Of(FirstRoad);
        var toPloiesti = RoadPath.Of("Start-Ploiesti");
        static Vector2 Yard(int city, float x, float z) => WorldLayout.City(city).Center + new Vector2(x, z);
        return
        [
            new(1, toBucuresti.Beside(FirstCoinAlong, 3.5f), "on the road to Bucuresti"),
            new(2, toPloiesti.Beside(300, -3.5f), "on the road to Ploiesti"),
            new(3, toBucuresti.Beside(700, -3.5f), "on the road to Bucuresti, further on"),
            new(4, new Vector2(-22, 38), "behind a building at the start"),
            // A city block keeps its middle free: buildings stand round a courtyard.
            new(5, Yard(1, 145, 145), "a courtyard in Bucuresti"),
            new(6, Yard(1, -215, -125), "a courtyard in west Bucuresti"),
            new(7, Yard(2, 105, -75), "a courtyard in Constanta"),
            new(8, PierStart + new Vector2(PierLength - 8, 0), "the end of Constanta's pier"),
            new(9, Yard(3, 55, 55), "a courtyard in Tulcea"),
            new(10, Yard(4, -145, 125), "a courtyard in Braila"),
            new(11, Yard(5, 55, -125), "a courtyard in Focsani"),
            new(12, Yard(6, 125, 35), "a courtyard in Bacau"),
            new(13, HillMiddle, "the hill by Brasov", Lift: HillHeight),
            new(14, Yard(8, -145, -145), "a courtyard in Ploiesti"),
            new(15, Yard(9, -125, 55), "a courtyard in Buzau"),
        ];
    }
}
