using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Profile;
using VehicleKit;

namespace Game.Rewards.SpeedCameras;

/// A speed camera across the road: each pass of the player's car is measured and paid by speed band,
/// in up to three kinds of camera with rising thresholds (80/140, 140/200, 170/250 km/h); below the
/// lowest threshold it says the car was too slow. It pays on every pass. Its field and operation
/// names are the ones the scene sets and the console reaches.
public sealed class SpeedCams : Component
{
    /// The vehicle measured last.
    public VehicleController? targetVehicle;
    public bool speedcam_80, speedcam_140, speedcam_170;
    /// Shown for 2 seconds when the car was slower than the lowest threshold.
    public GameObject? TooSlowText;
    /// The reward icon on the HUD, 2 seconds after a payment.
    public GameObject? BoomIcon;
    /// Plays when the reward icon goes away.
    public GameObject? CoinSound;
    /// The camera's flash lamp, lit for a moment when a pass pays (the scene's look; may be none).
    public Light? Flash;

    public const float FlashSeconds = 0.15f;

    // The player's car's colliders inside the beam: a pass starts when the first of them enters and
    // ends when the last has left.
    readonly HashSet<Collider> inside = new();

    protected override void Start() => targetVehicle = PlayerVehicle();

    /// The vehicle the camera measures: the scene's player vehicle.
    VehicleController? PlayerVehicle()
    {
        if (Scene is null) return null;
        var active = VehicleSceneRegistry.Of(Scene).ActivePlayerVehicle;
        return active is { IsActiveAndEnabled: true } ? active : Scene.FindFirst<VehicleController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = PlayerVehicle();
        // Only the player's car is measured (a prop or someone on foot crossing the beam is not), and
        // once a pass however many of its colliders cross the beam.
        if (vehicle is null || !BelongsTo(other, vehicle)) return;
        inside.RemoveWhere(c => !c.IsActiveAndEnabled || !BelongsTo(c, vehicle));
        bool passing = inside.Count > 0;
        inside.Add(other);
        if (passing) return;

        if (speedcam_80) Measure(80f, 140f, WalletOperation.Add500, addcincisute, WalletOperation.Add1000, addomie);
        if (speedcam_140) Measure(140f, 200f, WalletOperation.Add1000, addomie, WalletOperation.Add2000, adddouamii);
        if (speedcam_170) Measure(170f, 250f, WalletOperation.Add2000, adddouamii, WalletOperation.Add3000, addtreimii);
    }

    protected override void OnTriggerExit(Collider other) => inside.Remove(other);

    static bool BelongsTo(Collider collider, VehicleController vehicle)
    {
        for (var go = collider.GameObject; go is not null; go = go.Parent)
            if (go == vehicle.GameObject) return true;
        return false;
    }

    /// One kind's measurement. Every comparison is strict: a speed on a threshold does nothing.
    void Measure(float low, float high, WalletOperation middlePays, Func<IEnumerator> middle, WalletOperation abovePays, Func<IEnumerator> above)
    {
        targetVehicle = PlayerVehicle();
        float v = targetVehicle?.Speed ?? 0f;
        if (v > low && v < high) Pay(middle, middlePays, low);
        else if (v > high) Pay(above, abovePays, high);
        else if (v < low) TooSlow(low);
    }

    void Pay(Func<IEnumerator> feedback, WalletOperation operation, float over)
    {
        StartRoutine(feedback());
        Wallet.Of(Scene!).Apply(operation, Reason(over));
        if (Flash is not null) StartRoutine(FlashOnce());
    }

    /// What the HUD says the money was for: "speed camera 80+" for a pass faster than 80 km/h.
    public static string Reason(float over) => "speed camera " + over.ToString(CultureInfo.InvariantCulture) + "+";

    void TooSlow(float low)
    {
        if (TooSlowText?.GetComponent<Text>() is { } text) text.Value = TooSlowWords(low);
        StartRoutine(tooslowanim());
    }

    public static string TooSlowWords(float low) => "TOO SLOW!  OVER " + low.ToString(CultureInfo.InvariantCulture) + " KM/H PAYS";

    public IEnumerator addcincisute() => Reward();
    public IEnumerator addomie() => Reward();
    public IEnumerator adddouamii() => Reward();
    public IEnumerator addtreimii() => Reward();

    IEnumerator Reward()
    {
        BoomIcon?.SetActive(true);
        yield return new WaitForSeconds(2f);
        BoomIcon?.SetActive(false);
        CoinSound?.GetComponent<AudioSource>()?.Play();
    }

    public IEnumerator tooslowanim()
    {
        TooSlowText?.SetActive(true);
        yield return new WaitForSeconds(2f);
        TooSlowText?.SetActive(false);
    }

    IEnumerator FlashOnce()
    {
        Flash!.Enabled = true;
        yield return new WaitForSeconds(FlashSeconds);
        Flash.Enabled = false;
    }
}
