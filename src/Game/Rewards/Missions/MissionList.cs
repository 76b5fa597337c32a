using System.Numerics;
using Game.World;

namespace Game.Rewards.Missions;

/// One patient-transport job: who waits, where (for the board), the middle of the pick-up zone on
/// the road and where the patient stands beside it (metres; x east, z north).
public sealed record MissionOffer(int Number, string Patient, string Where, Vector2 Zone, Vector2 Standing);

/// The hospital in Bucuresti and the ten jobs it offers: three patients in Bucuresti itself, two on
/// the roads out of it, one just out of the start area, one at a motorway lay-by near Constanta, and three
/// in other cities. The two boards take turns: board 1 offers the odd jobs, board 2 the even ones.
public static class MissionList
{
    /// The hospital's city and, in it, the hospital's middle and its two bays (the job point and
    /// the drop-off) on its forecourt, in the open square south-west of the middle. A drive that
    /// starts in Bucuresti faces the hospital and, straight on, rolls into the job point.
    public const int City = 1;
    public static Vector2 CityCentre => WorldLayout.City(City).Center;
    public static Vector2 HospitalAt => CityCentre + new Vector2(-23, -64);
    public static Vector2 JobBayAt => CityCentre + new Vector2(-10, -24);
    public static Vector2 DropBayAt => CityCentre + new Vector2(-36, -24);

    public static readonly int[] Board1 = [1, 3, 5, 7, 9], Board2 = [2, 4, 6, 8, 10];

    public static IReadOnlyList<MissionOffer> All { get; } = Make();

    static IReadOnlyList<MissionOffer> Make()
    {
        // On a city's street, in the middle of a block, in the lane on the patient's side (the street
        // lamps stand on the other): the patient waits on the pavement beside it.
        static MissionOffer Street(int n, string who, string where, int city, float x, float z, Vector2 side)
        {
            var street = WorldLayout.City(city).Center + new Vector2(x, z);
            return new(n, who, where, street + side * 1.5f, street + side * 7.5f);
        }
        // On a road, in the right-hand lane as the road runs (left: negative), the patient on the verge.
        static MissionOffer Road(int n, string who, string where, string road, float along, float lane, float verge)
        {
            var path = RoadPath.Of(road);
            return new(n, who, where, path.Beside(along, lane), path.Beside(along, verge));
        }
        Vector2 west = new(-1, 0), south = new(0, -1);
        return
        [
            Street(1, "Ana Popescu", "Bucuresti, east end", 1, 190, 55, west),
            Street(2, "Ion Ionescu", "Bucuresti, west side", 1, -170, -125, west),
            Street(3, "Maria Dumitru", "Bucuresti, north", 1, -125, 190, south),
            Road(4, "Gheorghe Stan", "road to the start", "Start-Bucuresti", 1450, 3.5f, 11f),
            Road(5, "Elena Marin", "A2 lay-by, km 1.25", "Motorway A2", 1250, 6f, 14.5f),
            Road(6, "Vasile Rusu", "just out of the start", "Start-Bucuresti", 130, -3.5f, -11f),
            Road(7, "Ioana Tudor", "A2 lay-by by Constanta", "Motorway A2", 3300, -6f, -14.5f),
            Street(8, "Mihai Constantin", "Constanta, old town", 2, -120, 105, west),
            Street(9, "Andreea Dobre", "Ploiesti", 8, -100, -145, west),
            Street(10, "Radu Munteanu", "Brasov", 7, -120, 15, west),
        ];
    }
}
