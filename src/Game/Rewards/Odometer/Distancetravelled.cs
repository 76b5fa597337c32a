using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Profile;
using Game.Vehicles;
using VehicleKit;

namespace Game.Rewards.Odometer;

/// The profile's odometer: adds up the path of the player's vehicle (the object tagged "Player")
/// while it is on the drivable ground, shows the total on the HUD in the game's kilometres (300
/// world units each) and keeps it in the profile, so it grows across drives (on the disk at most once
/// a second while it grows). Its field and operation names are the ones the scene sets and the
/// console reaches.
public sealed class Distancetravelled : Component
{
    public const string PlayerTag = "Player";
    /// Counting stops while the tracked object is higher than this (off the drivable ground).
    public const float Ceiling = -39f;
    public const float UnitsPerKm = 300f;
    public const float StartDelay = 0.3f;
    /// The least movement from the last counted spot that counts, world units.
    public const float MinStep = 0.1f;

    public Text? DistanceTravelledText;
    public GameObject? Player;
    /// The running total, world units.
    public float distanceTravelled;
    public Vector3 lastPosition;
    public bool cancountt;
    public bool playerfound;

    // The total is summed in double: a float total of a long-kept profile would swallow the
    // centimetres of a physics step (beyond about 260 km of road they already round off visibly).
    double total;
    float stored = float.NaN, shown = float.NaN;

    protected override void Start()
    {
        StartRoutine(StartTracking());
    }

    public IEnumerator StartTracking()
    {
        yield return new WaitForSeconds(StartDelay);
        total = Readable(Prefs.GetFloat(ProfileKeys.Distance)) + total;
        distanceTravelled = (float)total;
        // The profile holds this total already: it is written again once it grows.
        stored = distanceTravelled;
        Player = FindPlayer();
        if (Player is not null) lastPosition = Player.Transform.Position;
        cancountt = true;
        playerfound = Player is not null;
    }

    /// A stored total is a length: one that is negative or not a number was damaged, and the
    /// odometer starts again from nothing rather than count on from it.
    static double Readable(float value) => float.IsFinite(value) && value > 0 ? value : 0;

    protected override void FixedUpdate()
    {
        if (playerfound)
        {
            if (Player is null) return;
            if (Player.Transform.Position.Y > Ceiling)
            {
                cancountt = false;
                return;
            }
            cancountt = true;
        }
        else if (!cancountt) return;

        var found = FindPlayer();
        if (found is null) return;
        if (!playerfound)
        {
            // The player's vehicle came after the tracking began: count from where it appeared.
            Player = found;
            lastPosition = found.Transform.Position;
            playerfound = true;
        }
        Player = found;
        var position = found.Transform.Position;
        float moved = Vector3.Distance(position, lastPosition);
        // A car at rest still settles on its springs and trembles by hundredths of a millimetre:
        // that is not distance travelled. Movement counts once it has gone a hand's breadth from the
        // last counted spot, and then all of it (a slow crawl is counted in full, a step at a time).
        if (moved < MinStep)
        {
            Show();
            return;
        }
        total += moved;
        lastPosition = position;
        distanceTravelled = (float)Math.Min(total, float.MaxValue);
        Show();
        if (distanceTravelled != stored)
        {
            stored = distanceTravelled;
            // Read at once like any write, but on the disk at most once a second while the car moves
            // (and at once at a scene change, a pause and exit): not a disk write every physics step.
            Prefs.SetFloatThrottled(ProfileKeys.Distance, distanceTravelled);
        }
    }

    void Show()
    {
        if (DistanceTravelledText is null || distanceTravelled == shown) return;
        shown = distanceTravelled;
        DistanceTravelledText.Value = Format(total);
    }

    /// The HUD's text for a total: kilometres to one decimal, in the player's number format, and " KM".
    public static string Format(double units) => (units / UnitsPerKm).ToString("F1", CultureInfo.CurrentCulture) + " KM";

    /// The player's vehicle, found the one way every feature finds it (the registry's, else the
    /// first shown object tagged "Player"); the object found is kept while it stays shown and tagged.
    GameObject? FindPlayer()
    {
        var found = Player;
        return PlayerCar.Find(Scene, ref found);
    }
}
