using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Situations;
using Game.Ui;
using VehicleKit;

namespace Game.Driving.Gamepad;

/// The pad's rumble while driving: a knock for every hard hit (stronger the faster the hit), a low
/// hum while the tyres slide, a short buzz when a wheel runs from one surface onto another (a kerb,
/// the verge). Only while a pad is there, the game runs and the player is at the wheel; the
/// player's setting scales it or turns it off. A pad that goes away mid-drive is said on the HUD: the
/// car coasts, and the pad drives again as soon as it is back.
public sealed class PadRumble : Component
{
    /// Says the pad went away; set when composed.
    public Text? LostNotice;

    /// A hit this fast (closing speed, m/s) shakes at full strength; the softest hits shake at least a little.
    public const float FullImpact = 12f, ImpactSeconds = 0.3f, KerbSeconds = 0.12f;

    VehicleController? car;
    readonly Dictionary<WheelSetup, PhysicsMaterial?> surfaces = new(ReferenceEqualityComparer.Instance);
    float impact, impactLeft, kerbLeft, slide;
    double noticeUntil;
    bool hadPad;
    /// How long the lost-pad notice stays up (the keyboard and the screen's controls still drive).
    public const double NoticeSeconds = 5;

    protected override void Update()
    {
        var input = Input;
        WatchThePad(input.GamepadConnected);
        Follow(VehicleSceneRegistry.Of(Scene!).ActivePlayerVehicle);
        float dt = Time.DeltaTime;
        impactLeft = MathF.Max(0f, impactLeft - dt);
        kerbLeft = MathF.Max(0f, kerbLeft - dt);
        bool driving = input.GamepadConnected && Time.Scale > 0f && car is not null && PlayerSituation.Of(Scene!).Current == Situation.Driving;
        if (!driving) { input.Pad.Shake(0f, 0f); return; }
        var (low, high) = Motors(impactLeft > 0f ? impact : 0f, slide, kerbLeft > 0f);
        input.Pad.Shake(low, high);
    }

    /// The two motors for what the car feels now: a hit's strength (0..1), how far past its grip the
    /// worst tyre slides (Slip - 1), and whether a wheel just changed surface.
    public static (float Low, float High) Motors(float hit, float slidePastGrip, bool kerb)
    {
        float hum = Math.Clamp(slidePastGrip * 0.6f, 0f, 0.45f);
        float low = MathF.Max(hit, hum);
        float high = MathF.Max(hit * 0.8f, kerb ? 0.35f : 0f);
        return (Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f));
    }

    /// How strongly a hit at this closing speed shakes the pad.
    public static float HitStrength(float impactSpeed) => float.IsNaN(impactSpeed) ? 0f : Math.Clamp(impactSpeed / FullImpact, 0.2f, 1f);

    protected override void FixedUpdate()
    {
        if (car is null) return;
        float worst = 0f;
        foreach (var wheel in car.Wheels)
        {
            if (!wheel.Grounded) { surfaces.Remove(wheel); continue; }
            worst = MathF.Max(worst, wheel.Slip - 1f);
            var surface = PhysicsMaterial.Of(wheel.Ground);
            if (surfaces.TryGetValue(wheel, out var before) && !ReferenceEquals(before, surface) && car.Speed > 10f) kerbLeft = KerbSeconds;
            surfaces[wheel] = surface;
        }
        slide = car.Speed > 5f ? worst : 0f;
    }

    void Follow(VehicleController? now)
    {
        if (ReferenceEquals(now, car)) return;
        if (car is not null) car.Collided -= Hit;
        car = now;
        surfaces.Clear();
        if (car is not null) car.Collided += Hit;
    }

    void Hit(VehicleController _, Contact contact)
    {
        impact = MathF.Max(impactLeft > 0f ? impact : 0f, HitStrength(contact.ImpactSpeed));
        impactLeft = ImpactSeconds;
    }

    void WatchThePad(bool connected)
    {
        double now = Time.UnscaledTime;
        if (hadPad && !connected && PlayerSituation.Of(Scene!).Current == Situation.Driving) noticeUntil = now + NoticeSeconds;
        if (connected) noticeUntil = 0;
        bool show = now < noticeUntil;
        if (LostNotice is { } notice && notice.GameObject.ActiveSelf != show) notice.GameObject.SetActive(show);
        hadPad = connected;
    }

    protected override void OnDestroy()
    {
        if (car is not null) car.Collided -= Hit;
        if (Scene is not null) Input.Pad.Shake(0f, 0f);
    }

    public static PadRumble Compose(Scene scene, Hud hud)
    {
        var rumble = scene.Create("PadRumble").AddComponent<PadRumble>();
        rumble.LostNotice = hud.Notice("PadLostNotice", "GAMEPAD DISCONNECTED: THE CAR COASTS", Color.FromBytes(255, 200, 80));
        return rumble;
    }
}
