using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using VehicleKit;

namespace EnterExitKit;

/// Puts the player in a vehicle or on foot. On foot, a ray reaches <see cref="RayLength"/> metres
/// forward from the walking character every frame; the vehicle it strikes is the
/// <see cref="TargetVehicle"/>, and the info label asks for the interaction key. When the ray
/// finds none, a vehicle whose door is within <see cref="DoorReach"/> of the character, with the
/// character facing it within <see cref="FacingAngle"/>, is the target instead, so the player need
/// not line up with the car exactly. The key (or the
/// on-screen button calling <see cref="Interact"/>) gets in when there is a target, and gets out
/// when in a vehicle that is nearly stopped. After either, <see cref="WaitTime"/> seconds pass
/// before another interaction is accepted.
///
/// Getting in hides the character, hands the vehicle the player's controls, makes it the scene's
/// active player vehicle and points the camera at it. Getting out stands the character beside the
/// driver's door, parks the vehicle (no player input, handbrake on, engine left running) and
/// points the camera at the character.
///
/// The game extends it by subclassing: hooks run after getting in, after getting out, after each
/// frame's forward ray and at the end of each frame's update.
public class EnterExitManager : Component
{
    public const string GetInText = "Press ''interaction'' key to Get In";

    public WalkingCharacter? Character;
    public VehicleCamera? Camera;
    public Key InteractionKey = Key.E;
    public float RayLength = 1.5f;
    /// Metres from a door (where the driver stands after getting out) within which the character
    /// can get in without the forward ray finding the car.
    public float DoorReach = 0.9f;
    /// Degrees between the character's facing and the direction to the car that still count as
    /// facing it, at a door: wide, so that standing at the door, however one came to it, is enough
    /// (right after getting out the car is square to one side); only a back turned on it is not.
    public float FacingAngle = 110f;
    /// Height above the character's feet the forward ray starts at.
    public float RayHeight = 0.5f;
    public int RayMask = Physics.AllLayers;
    /// Seconds after an interaction before the next one is accepted.
    public float WaitTime = 1f;
    /// Getting out is refused above this speed (km/h).
    public float MaxExitSpeed = 5f;
    /// Seats the player in the scene's active player vehicle as soon as there is one.
    public bool StartInVehicle = true;
    public Text? InfoLabel;
    /// Shown in a vehicle and hidden on foot (the driving controls), and the other way round.
    /// Objects marked with a <see cref="DrivingControl"/> are hidden on foot as well.
    public GameObject? DrivingUi, WalkingUi;

    // ---- state ----
    public bool InVehicle;
    public VehicleController? CurrentVehicle;
    /// The vehicle the forward ray found this frame; null when it found none.
    public VehicleController? TargetVehicle;
    /// Whether the forward ray struck any solid collider this frame, and what it struck.
    public bool RayHit;
    public RaycastHit LastRayHit;
    /// Scaled game time from which the next interaction is accepted.
    public double NextInteractionTime;
    public string InfoText = "";

    bool seatOnArrival;
    VehicleCameraView viewBeforeExit = VehicleCameraView.ThirdPerson;

    /// The player got into a vehicle, or out of one.
    public event Action<VehicleController>? GotIn, GotOut;

    // ---- hooks for the game ----

    /// After the player got into a vehicle.
    protected virtual void OnGotIn(VehicleController vehicle) { }
    /// After the player got out of a vehicle.
    protected virtual void OnGotOut(VehicleController vehicle) { }
    /// Each frame on foot, after the forward ray test.
    protected virtual void OnForwardRay(bool hitSomething) { }
    /// At the end of each frame's update.
    protected virtual void OnManagerUpdated() { }

    protected override void Start()
    {
        Character ??= Scene!.FindAll<WalkingCharacter>(includeHidden: true).FirstOrDefault();
        Camera ??= Scene!.FindFirst<VehicleCamera>();
        seatOnArrival = StartInVehicle;
        if (seatOnArrival && Registry.ActivePlayerVehicle is { } vehicle) { seatOnArrival = false; GetIn(vehicle); }
        else if (!InVehicle) ShowOnFoot();
    }

    VehicleSceneRegistry Registry => VehicleSceneRegistry.Of(Scene!);

    protected override void Update()
    {
        if (seatOnArrival && Registry.ActivePlayerVehicle is { } arrived) { seatOnArrival = false; GetIn(arrived); }
        if (InVehicle && CurrentVehicle is { GameObject.IsDestroyed: true }) LoseVehicle();

        if (!InVehicle) CastForwardRay();
        // A stopped game takes no keys: the interaction key waits for it to run again.
        if (!Time.IsPaused && Input.GetKeyDown(InteractionKey)) Interact();

        InfoText = !InVehicle && TargetVehicle is not null ? GetInText : "";
        if (InfoLabel is not null) InfoLabel.Value = InfoText;
        OnManagerUpdated();
    }

    /// The forward ray from the walking character: sets <see cref="RayHit"/> and
    /// <see cref="TargetVehicle"/>.
    public void CastForwardRay()
    {
        RayHit = false;
        TargetVehicle = null;
        if (Character is { IsActiveAndEnabled: true } walker && Scene is not null)
        {
            var forward = walker.Transform.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-6f)
            {
                var origin = walker.Transform.Position + Vector3.UnitY * RayHeight;
                RayHit = PhysicsWorld.Of(Scene).Raycast(origin, Vector3.Normalize(forward), RayLength, RayMask, out LastRayHit, walker.Body);
                if (RayHit) TargetVehicle = VehicleOf(LastRayHit.Collider.GameObject);
                TargetVehicle ??= VehicleWithinReach(walker.Transform.Position, Vector3.Normalize(forward));
            }
        }
        OnForwardRay(RayHit);
    }

    /// The nearest vehicle that has a door within reach of the character and that the character
    /// roughly faces; null when there is none.
    VehicleController? VehicleWithinReach(Vector3 feet, Vector3 facing)
    {
        VehicleController? best = null;
        float bestDistance = float.MaxValue;
        float minCos = MathF.Cos(FacingAngle * EulerMath.Deg2Rad);
        foreach (var seat in EnterExitVehicle.Roster.Of(Scene!).Vehicles)
        {
            if (seat.Vehicle is not { } vehicle || !seat.IsActiveAndEnabled) continue;
            var (left, right) = seat.Doors();
            float distance = MathF.Min(Flat(left - feet).Length(), Flat(right - feet).Length());
            if (distance > DoorReach || distance >= bestDistance) continue;
            var toCar = Flat(vehicle.Transform.Position - feet);
            if (toCar.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(toCar), facing) < minCos) continue;
            best = vehicle;
            bestDistance = distance;
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    static VehicleController? VehicleOf(GameObject go)
    {
        for (var cursor = go; cursor is not null; cursor = cursor.Parent)
            if (cursor.GetComponent<VehicleController>() is { } vehicle) return vehicle;
        return null;
    }

    /// Gets in when on foot with a vehicle in front; gets out when in a vehicle that is nearly
    /// stopped. Ignored until the wait after the last interaction has passed.
    public virtual void Interact()
    {
        if (Time.GameTime < NextInteractionTime) return;
        if (!InVehicle)
        {
            if (TargetVehicle is { } target) GetIn(target);
        }
        else if (CurrentVehicle is { } vehicle && vehicle.Speed <= MaxExitSpeed) GetOut();
    }

    /// Seats the player in a vehicle at once (no wait, no distance check).
    public void GetIn(VehicleController vehicle)
    {
        if (InVehicle && CurrentVehicle == vehicle) return;
        if (InVehicle) GetOut();
        var seat = vehicle.GetComponent<EnterExitVehicle>() ?? vehicle.GameObject.AddComponent<EnterExitVehicle>();
        seat.Vehicle ??= vehicle;
        seat.TakeDriver();
        vehicle.IsPlayerVehicle = true;
        Registry.RegisterPlayerVehicle(vehicle);
        Character?.GameObject.SetActive(false);
        InVehicle = true;
        CurrentVehicle = vehicle;
        TargetVehicle = null;
        RayHit = false;
        if (Camera is not null)
        {
            Camera.Target = null;
            Camera.ResolveMounts();
            if (Camera.IsAvailable(viewBeforeExit)) Camera.SetView(viewBeforeExit);
        }
        DrivingUi?.SetActive(true);
        WalkingUi?.SetActive(false);
        DrivingControl.ShowAll(Scene!);
        NextInteractionTime = Time.GameTime + WaitTime;
        OnGotIn(vehicle);
        GotIn?.Invoke(vehicle);
    }

    /// Stands the player beside the driver's door at once (no wait, no speed check).
    public void GetOut()
    {
        if (!InVehicle || CurrentVehicle is not { } vehicle) return;
        var seat = vehicle.GetComponent<EnterExitVehicle>();
        seat?.Park();
        var spot = ExitSpot(vehicle, seat?.DriverDoor ?? new Vector3(-1.45f, 0f, 0.35f));
        InVehicle = false;
        CurrentVehicle = null;
        if (Character is { } walker)
        {
            walker.GameObject.SetActive(true);
            var forward = vehicle.Transform.Forward;
            forward.Y = 0f;
            float yaw = forward.LengthSquared() > 1e-6f ? MathF.Atan2(forward.X, forward.Z) : 0f;
            walker.PlaceAt(spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        }
        ShowOnFoot();
        NextInteractionTime = Time.GameTime + WaitTime;
        OnGotOut(vehicle);
        GotOut?.Invoke(vehicle);
    }

    void ShowOnFoot()
    {
        if (Camera is not null && Character is not null)
        {
            viewBeforeExit = Camera.View;
            Camera.Target = Character.Transform;
            Camera.SetView(VehicleCameraView.ThirdPerson);
        }
        DrivingUi?.SetActive(false);
        WalkingUi?.SetActive(true);
        DrivingControl.HideAll(Scene!);
    }

    /// The driver's door, or the other side when something solid stands in the way; on the ground.
    Vector3 ExitSpot(VehicleController vehicle, Vector3 door)
    {
        var world = PhysicsWorld.Of(Scene!);
        var t = vehicle.Transform;
        var centre = t.Position + Vector3.UnitY * 0.5f;
        var spot = t.TransformPoint(door);
        var toDoor = spot + Vector3.UnitY * 0.5f - centre;
        if (world.Raycast(centre, toDoor, toDoor.Length(), RayMask, out _, vehicle.Body))
            spot = t.TransformPoint(door with { X = -door.X });
        if (world.Raycast(spot + Vector3.UnitY * 2.5f, -Vector3.UnitY, 6f, RayMask, out var ground, vehicle.Body))
            spot.Y = ground.Point.Y;
        return spot;
    }

    /// The vehicle went away with the player in it: move into the new active vehicle if there is
    /// one, else stand where the old one was.
    void LoseVehicle()
    {
        var last = CurrentVehicle!.Transform.Position;
        InVehicle = false;
        CurrentVehicle = null;
        if (Registry.ActivePlayerVehicle is { GameObject.IsDestroyed: false } next) { GetIn(next); return; }
        if (Character is { } walker)
        {
            walker.GameObject.SetActive(true);
            walker.PlaceAt(last, walker.Transform.Rotation);
        }
        ShowOnFoot();
    }
}
