using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace VehicleKit;

/// The rig's views, in the order the change-view control steps through them.
public enum VehicleCameraView
{
    ThirdPerson = 0,
    Hood = 1,
    Wheel = 2,
    Fixed = 3,
    Cinematic = 4,
    Top = 5,
}

/// The camera rig on the player's camera object. It follows the scene's active player vehicle
/// (or <see cref="Target"/> when one is given, a walking character say) in one of six views:
/// an orbit behind the car that the player can drag, the hood (cockpit), a wheel, a fixed
/// roadside point, a slow cinematic sweep and a view from straight above.
///
/// Mounts for the hood, wheel and cinematic views are children of the vehicle named
/// "HoodCamera", "WheelCamera" and "CinematicCamera"; a missing one is made at a default offset
/// when <see cref="CreateMissingMounts"/> is set. The fixed view uses <see cref="FixedMount"/>,
/// a scene point the rig moves ahead of the car whenever the car gets too far from it.
///
/// The game extends the rig by subclassing: the protected virtual hooks run at set-up, in the
/// orbit update, in the third-person update and whenever the view switch picks a view.
public class VehicleCamera : Component
{
    public const string HoodMountName = "HoodCamera", WheelMountName = "WheelCamera", CinematicMountName = "CinematicCamera";

    // ---- what to follow ----
    /// Followed instead of the registry's vehicle while set (the character on foot).
    public Transform? Target;

    // ---- views ----
    public VehicleCameraView View = VehicleCameraView.ThirdPerson;
    /// Where the change-view control stands in its cycle; the view it chose last, as a number.
    public int ViewSwitchCounter;
    public bool UseHoodView = true, UseWheelView = true, UseFixedView = true, UseCinematicView = true, UseTopView = true;
    public Transform? HoodMount, WheelMount, FixedMount, CinematicMount;
    /// Makes a hood, wheel or cinematic mount on the vehicle when it has none of that name.
    public bool CreateMissingMounts = true;
    public Vector3 HoodOffset = new(0f, 0.95f, 0.55f);
    public Vector3 WheelOffset = new(-1.15f, 0.15f, 0.9f);
    public Vector3 CinematicOffset = new(0f, 1.4f, 7f);
    /// The key that does what the on-screen change-view button does.
    public Key ChangeViewKey = Key.C;

    // ---- orbit (third person) ----
    /// Degrees around the car, 0 behind it, positive to the right; dragging changes it.
    public float OrbitYaw;
    /// Degrees above the horizon; dragging changes it within the limits.
    public float OrbitPitch = 8f;
    public float MinOrbitPitch = -5f, MaxOrbitPitch = 60f;
    /// How quickly the shown orbit follows yaw and pitch (per second).
    public float OrbitSmoothing = 10f;
    /// The shown orbit: (pitch, yaw, 0) in degrees, easing toward OrbitPitch and OrbitYaw.
    public Vector3 OrbitRotation;
    /// Degrees of orbit per reference pixel dragged.
    public float OrbitSensitivity = 0.25f;
    public bool AutoOrbitReset = true;
    /// Seconds without a drag before the orbit swings back behind a moving car.
    public float OrbitResetDelay = 2f;
    /// Above this speed (km/h) the automatic orbit reset runs.
    public float OrbitResetSpeed = 5f;
    public float DefaultOrbitPitch = 8f;
    /// Metres above the followed object the third-person camera rides.
    public float ThirdPersonHeight = 1.8f;
    /// Metres behind the followed object.
    public float ThirdPersonDistance = 6.5f;
    /// Height of the point the third-person camera looks at.
    public float LookHeight = 0.8f;
    /// How quickly the orbit turns with the car's heading (per second).
    public float HeadingSmoothing = 5f;
    /// 1 while the car drives forward, -1 while it reverses: the orbit looks the way it goes.
    public float DrivingDirection = 1f;
    /// The orbit turns round to look back only once the car backs up faster than this (km/h): the
    /// reverse gear coming in at a standstill, or a short shuffle back, leaves it behind the car.
    public float ReverseViewSpeed = 8f;
    /// It turns forward again once the car drives forward faster than this (km/h).
    public float ForwardViewSpeed = 3f;
    /// The orbit distance and height while following something that is not a vehicle.
    public float OnFootDistance = 3.6f, OnFootHeight = 1.4f, OnFootLookHeight = 1.3f;
    /// On foot the camera trails the walker: each metre walked across its view swings the orbit this
    /// many radians toward where the walker goes, so a walk to one side curves round (a circle of
    /// 1 ÷ this metres) with the camera coming round behind, and a walk away or toward it stays straight.
    public float OnFootTrail = 0.25f;

    // ---- the other views ----
    public float TopHeight = 22f;
    /// Metres the car may get from the fixed point before the point moves ahead of it.
    public float FixedViewRange = 45f;
    /// Degrees per second the cinematic view sweeps around the car.
    public float CinematicSweepSpeed = 9f;
    public float FieldOfView = 60f, HoodFieldOfView = 70f, CinematicFieldOfView = 40f;
    /// The near clipping distance in the hood (cockpit) view, where the dashboard and the wheel are
    /// close to the eye; the camera's own distance is kept for the other views.
    public float HoodNearClip = 0.05f;

    // ---- keeping out of the scenery ----
    /// The third-person camera stays out of solid scenery: a sphere of <see cref="SceneryRadius"/> is
    /// swept from the followed object toward where the camera would be, and the camera stops short
    /// of whatever it meets.
    public bool AvoidScenery = true;
    public float SceneryRadius = 0.3f;
    /// Layers the sweep meets.
    public int SceneryMask = Engine.Physics.Physics.AllLayers;
    /// The camera never comes closer to the followed object than this.
    public float SceneryMinDistance = 1.2f;
    /// Metres per second the camera eases back out once the way is clear again (it moves in at once).
    public float SceneryReturnSpeed = 8f;

    // ---- state ----
    /// True while the player drags the orbit.
    public bool Dragging;
    /// Seconds since the orbit was last dragged.
    public float SinceLastDrag = 999f;
    /// The car's heading the orbit currently uses, degrees.
    public float FollowHeading;
    public float CinematicAngle;

    Transform? mountsFor;
    float clearDistance = float.PositiveInfinity;
    float? normalNearClip;
    Vector2 lastDragPoint;
    int dragTouchId = -1;
    readonly HashSet<int> touchesLastFrame = new();
    readonly HashSet<int> touchesNow = new();
    bool headingInitialised;
    Vector3? trailFrom;

    /// The vehicle the rig frames now: the registry's active player vehicle unless a target is given.
    public VehicleController? FollowedVehicle =>
        Target is not null ? Target.GameObject.GetComponent<VehicleController>()
        : Scene is null ? null : VehicleSceneRegistry.Of(Scene).ActivePlayerVehicle;

    /// The transform the rig frames now, or null when there is nothing to follow.
    public Transform? FollowedTransform => Target ?? FollowedVehicle?.Transform;

    // ---- hooks for the game ----

    /// After the rig's start set-up.
    protected virtual void OnRigStarted() { }
    /// After the orbit update of a frame (drag applied, limits, smoothing, automatic reset).
    protected virtual void OnOrbitUpdated(float dt) { }
    /// At the start of the third-person placement of a frame, before the camera is placed.
    protected virtual void OnThirdPersonUpdate() { }
    /// Each time the view switch settles on a view, the same one included.
    protected virtual void OnViewSelected(VehicleCameraView view) { }
    /// When the view changes, by the switch or by code.
    protected virtual void OnViewChanged(VehicleCameraView previous, VehicleCameraView current) { }

    // ---- lifecycle ----

    protected override void Awake() => Register();
    protected override void OnEnable() => Register();

    protected override void Start() => SetUpRig();

    void Register()
    {
        if (Scene is not null) VehicleSceneRegistry.Of(Scene).ActivePlayerCamera = GameObject;
    }

    /// The rig's set-up: registers with the registry, puts the orbit behind the car and places the
    /// camera at once. Runs when the rig starts; a subclass may run it again.
    protected virtual void SetUpRig()
    {
        Register();
        OrbitRotation = new Vector3(OrbitPitch, OrbitYaw, 0f);
        headingInitialised = false;
        SinceLastDrag = 999f;
        OnRigStarted();
        if (FollowedTransform is not null) PlaceCamera(0f, snap: true);
    }

    protected override void OnDestroy()
    {
        if (Scene is not null && VehicleSceneRegistry.Of(Scene).ActivePlayerCamera == GameObject)
            VehicleSceneRegistry.Of(Scene).ActivePlayerCamera = null;
    }

    /// While game time stands still (a paused game) the rig takes neither its key nor drags.
    protected override void Update()
    {
        if (Time.Scale <= 0f) { Dragging = false; dragTouchId = -1; return; }
        if (Input.GetKeyDown(ChangeViewKey)) ChangeCamera();
        ReadDrag();
    }

    protected override void LateUpdate()
    {
        if (FollowedTransform is null) return;
        PlaceCamera(Time.DeltaTime, snap: false);
    }

    // ---- the view switch ----

    /// Moves to the next permitted view, skipping views that are forbidden or have no mount.
    /// The third-person view is always available, so this ends within six steps.
    public virtual void ChangeCamera()
    {
        ResolveMounts();
        for (int i = 0; i < 6; i++)
        {
            ViewSwitchCounter++;
            if (ViewSwitchCounter >= 6) ViewSwitchCounter = 0;
            var view = (VehicleCameraView)ViewSwitchCounter;
            if (!IsAvailable(view)) continue;
            SetView(view);
            OnViewSelected(view);
            return;
        }
    }

    /// Whether the view is permitted and has what it needs on the current vehicle.
    public bool IsAvailable(VehicleCameraView view) => view switch
    {
        VehicleCameraView.ThirdPerson => true,
        // The mounted views belong to a vehicle; on foot only the orbit and the top view remain.
        VehicleCameraView.Hood => UseHoodView && HoodMount is not null && FollowedVehicle is not null,
        VehicleCameraView.Wheel => UseWheelView && WheelMount is not null && FollowedVehicle is not null,
        VehicleCameraView.Fixed => UseFixedView && FixedMount is not null && FollowedVehicle is not null,
        VehicleCameraView.Cinematic => UseCinematicView && CinematicMount is not null && FollowedVehicle is not null,
        VehicleCameraView.Top => UseTopView,
        _ => false,
    };

    /// Shows a view at once (the counter follows it), whether or not the switch would offer it.
    public void SetView(VehicleCameraView view)
    {
        var previous = View;
        View = view;
        ViewSwitchCounter = (int)view;
        if (view == VehicleCameraView.Fixed) RelocateFixedPoint();
        if (previous != view)
        {
            if (view == VehicleCameraView.Cinematic) CinematicAngle = 0f;
            OnViewChanged(previous, view);
        }
    }

    /// Finds the current vehicle's mounts by name (making missing ones when asked to). Called
    /// whenever the followed vehicle changes and before each view switch.
    public void ResolveMounts()
    {
        var vehicle = FollowedVehicle;
        var t = vehicle?.Transform;
        if (t == mountsFor && (t is null || MountsAlive(t))) { EnsureFixedPoint(); return; }
        mountsFor = t;
        if (t is null) { EnsureFixedPoint(); return; }
        HoodMount = FindOrMakeMount(t, HoodMountName, HoodOffset);
        WheelMount = FindOrMakeMount(t, WheelMountName, WheelOffset);
        CinematicMount = FindOrMakeMount(t, CinematicMountName, CinematicOffset);
        EnsureFixedPoint();
    }

    bool MountsAlive(Transform vehicle) =>
        (HoodMount is null || HoodMount.GameObject.Parent is not null)
        && (WheelMount is null || WheelMount.GameObject.Parent is not null);

    Transform? FindOrMakeMount(Transform vehicle, string name, Vector3 offset)
    {
        var found = vehicle.GameObject.FindDescendant(name);
        if (found is not null) return found.Transform;
        if (!CreateMissingMounts) return null;
        return vehicle.GameObject.AddChild(name, offset).Transform;
    }

    void EnsureFixedPoint()
    {
        if (FixedMount is not null || !CreateMissingMounts || Scene is null) return;
        FixedMount = Scene.Create("FixedCameraPoint").Transform;
    }

    /// Puts the fixed point beside the road ahead of the car, so that it drives past it.
    void RelocateFixedPoint()
    {
        var followed = FollowedTransform;
        if (FixedMount is null || followed is null) return;
        var forward = Flat(followed.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var vehicle = FollowedVehicle;
        float ahead = vehicle is { Speed: > 20f } ? FixedViewRange * 0.6f : 8f;
        FixedMount.Position = followed.Position + forward * ahead + right * 6f + Vector3.UnitY * 1.6f;
    }

    // ---- drag ----

    void ReadDrag()
    {
        var input = Input;
        var ui = Runtime.Ui;
        bool draggingNow = false;
        Vector2 point = default;

        touchesNow.Clear();
        foreach (var touch in input.Touches) touchesNow.Add(touch.Id);
        if (input.Touches.Count > 0)
        {
            if (dragTouchId >= 0 && !touchesNow.Contains(dragTouchId)) dragTouchId = -1;
            if (dragTouchId < 0)
            {
                foreach (var touch in input.Touches)
                {
                    if (touchesLastFrame.Contains(touch.Id)) continue;
                    var reference = ui.ToReference(touch.Position);
                    if (ui.HitTest(reference) is not null) continue;
                    dragTouchId = touch.Id;
                    lastDragPoint = reference;
                    break;
                }
            }
            foreach (var touch in input.Touches)
                if (touch.Id == dragTouchId) { draggingNow = true; point = ui.ToReference(touch.Position); }
        }
        else
        {
            dragTouchId = -1;
            point = ui.ToReference(input.PointerPosition);
            if (input.GetMouseButtonDown(0))
            {
                // A press that lands on a button or panel belongs to the UI, not to the orbit.
                Dragging = ui.HitTest(point) is null;
                lastDragPoint = point;
            }
            draggingNow = Dragging && input.IsMouseButtonDown(0);
        }
        touchesLastFrame.Clear();
        touchesLastFrame.UnionWith(touchesNow);

        Dragging = draggingNow;
        if (!draggingNow) { SinceLastDrag += Time.DeltaTime; return; }
        var delta = point - lastDragPoint;
        lastDragPoint = point;
        if (delta.LengthSquared() > 0f)
        {
            OrbitYaw += delta.X * OrbitSensitivity;
            OrbitPitch += delta.Y * OrbitSensitivity;
            SinceLastDrag = 0f;
        }
    }

    // ---- placing the camera ----

    /// The kit's orbit update: limits, smoothing toward (pitch, yaw, 0), and the swing back behind
    /// a moving car after a while without a drag. A subclass may replace it.
    protected virtual void UpdateOrbit(float dt)
    {
        OrbitPitch = Math.Clamp(OrbitPitch, MinOrbitPitch, MaxOrbitPitch);
        var vehicle = FollowedVehicle;
        if (AutoOrbitReset && !Dragging && SinceLastDrag >= OrbitResetDelay && vehicle is not null && vehicle.Speed > OrbitResetSpeed)
        {
            OrbitYaw = WrapSigned(OrbitYaw);
            OrbitRotation.Y = OrbitYaw + WrapSigned(OrbitRotation.Y - OrbitYaw);
            float k = 1f - MathF.Exp(-1.5f * dt);
            OrbitYaw += (0f - OrbitYaw) * k;
            OrbitPitch += (DefaultOrbitPitch - OrbitPitch) * k;
        }
        // No time, no movement: a frame of zero length holds the orbit where it is.
        float t = dt <= 0f ? 0f : Math.Clamp(OrbitSmoothing * dt, 0f, 1f);
        OrbitRotation = Vector3.Lerp(OrbitRotation, new Vector3(OrbitPitch, OrbitYaw, 0f), t);
    }

    /// True while the rig frames something that walks rather than a vehicle: it then keeps the
    /// on-foot distance and heights. A subclass may say otherwise (a display spot that is not a walker).
    protected virtual bool FramesOnFoot => FollowedVehicle is null;

    VehicleCameraView? fieldOfViewFor;

    /// Each view has its field of view; it is set when the view is entered, so the player's zoom
    /// holds until the next view change.
    void ApplyFieldOfView(Camera? camera, float degrees)
    {
        if (camera is null || fieldOfViewFor == View) return;
        camera.FieldOfView = degrees;
        fieldOfViewFor = View;
    }

    void PlaceCamera(float dt, bool snap)
    {
        var followed = FollowedTransform;
        if (followed is null) return;
        if (followed != mountsFor && FollowedVehicle is not null) ResolveMounts();
        var vehicle = FollowedVehicle;
        var camera = GetComponent<Camera>();
        if (!IsAvailable(View)) SetView(VehicleCameraView.ThirdPerson);
        ApplyNearClip(camera);

        switch (View)
        {
            case VehicleCameraView.ThirdPerson:
                UpdateOrbit(snap ? 0f : dt);
                // Placed at once (the rig's set-up): the shown orbit is where it is going.
                if (snap) OrbitRotation = new Vector3(OrbitPitch, OrbitYaw, 0f);
                OnOrbitUpdated(dt);
                OnThirdPersonUpdate();
                PlaceThirdPerson(followed, vehicle, dt, snap);
                ApplyFieldOfView(camera, FieldOfView);
                break;
            case VehicleCameraView.Hood:
                Transform.SetPositionAndRotation(HoodMount!.Position, HoodMount.Rotation);
                ApplyFieldOfView(camera, HoodFieldOfView);
                break;
            case VehicleCameraView.Wheel:
                Transform.SetPositionAndRotation(WheelMount!.Position, followed.Rotation);
                ApplyFieldOfView(camera, FieldOfView);
                break;
            case VehicleCameraView.Fixed:
                if (Vector3.Distance(FixedMount!.Position, followed.Position) > FixedViewRange) RelocateFixedPoint();
                Transform.Position = FixedMount.Position;
                Transform.LookAt(followed.Position + Vector3.UnitY * LookHeight);
                ApplyFieldOfView(camera, CinematicFieldOfView);
                break;
            case VehicleCameraView.Cinematic:
            {
                CinematicAngle += CinematicSweepSpeed * dt;
                var local = CinematicMount!.LocalPosition;
                var around = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (HeadingOf(followed) + CinematicAngle) * EulerMath.Deg2Rad);
                Transform.Position = followed.Position + Vector3.Transform(local, around);
                Transform.LookAt(followed.Position + Vector3.UnitY * LookHeight);
                ApplyFieldOfView(camera, CinematicFieldOfView);
                break;
            }
            case VehicleCameraView.Top:
            {
                Transform.Position = followed.Position + Vector3.UnitY * TopHeight;
                // Looking straight down with the car's nose toward the top of the screen.
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, HeadingOf(followed) * EulerMath.Deg2Rad)
                                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * EulerMath.Deg2Rad);
                ApplyFieldOfView(camera, FieldOfView);
                break;
            }
        }
    }

    void PlaceThirdPerson(Transform followed, VehicleController? vehicle, float dt, bool snap)
    {
        if (vehicle is not null && vehicle.Body is { } body)
        {
            // The orbit turns round when the car really backs up, so the player sees where it goes;
            // only real driving turns it: a car settling on its springs moves, but not along its heading.
            float along = Vector3.Dot(body.Velocity, followed.Forward) * 3.6f;
            if (along < -ReverseViewSpeed) DrivingDirection = -1f;
            else if (along > ForwardViewSpeed) DrivingDirection = 1f;
        }
        float heading = HeadingOf(followed) + (DrivingDirection < 0f ? 180f : 0f);
        if (snap || !headingInitialised) { FollowHeading = heading; headingInitialised = true; }
        else if (vehicle is not null)
        {
            float k = 1f - MathF.Exp(-HeadingSmoothing * dt);
            FollowHeading += WrapSigned(heading - FollowHeading) * k;
        }
        // On foot the orbit keeps its own heading (the walker moves relative to the camera, and a camera
        // that turned with the walker would spin it round) but trails it: walking across the view
        // swings the view after it.
        bool onFoot = FramesOnFoot;
        if (onFoot && vehicle is null && !snap) Trail(followed.Position);
        else trailFrom = null;
        float distance = onFoot ? OnFootDistance : ThirdPersonDistance;
        float height = onFoot ? OnFootHeight : ThirdPersonHeight;
        float look = onFoot ? OnFootLookHeight : LookHeight;
        var rotation = Quaternion.CreateFromYawPitchRoll((FollowHeading + OrbitRotation.Y) * EulerMath.Deg2Rad, OrbitRotation.X * EulerMath.Deg2Rad, 0f);
        var pivot = followed.Position;
        var target = pivot + Vector3.UnitY * look;
        var wanted = pivot + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + Vector3.UnitY * height;
        if (AvoidScenery) wanted = KeepClear(target, wanted, vehicle?.Body ?? followed.GameObject.GetComponent<Engine.Physics.Rigidbody>(), dt, snap);
        Transform.Position = wanted;
        Transform.LookAt(target);
    }

    /// Swings the on-foot orbit by the walker's step across the view since the last frame.
    void Trail(Vector3 position)
    {
        var from = trailFrom;
        trailFrom = position;
        if (from is null || OnFootTrail <= 0f) return;
        var step = position - from.Value;
        step.Y = 0f;
        // A jump (getting out, a teleport) is no step.
        if (step.LengthSquared() > 4f) return;
        float view = (FollowHeading + OrbitRotation.Y) * EulerMath.Deg2Rad;
        float across = step.X * MathF.Cos(view) - step.Z * MathF.Sin(view);
        FollowHeading = WrapSigned(FollowHeading + across * OnFootTrail * EulerMath.Rad2Deg);
    }

    /// Where the camera may stand on the way from target to wanted: short of the first solid thing a
    /// sphere swept along it meets (the followed body itself aside). A sphere is five rays here: the
    /// centre line and four more a radius off it.
    Vector3 KeepClear(Vector3 target, Vector3 wanted, Engine.Physics.Rigidbody? own, float dt, bool snap)
    {
        var along = wanted - target;
        float distance = along.Length();
        if (distance < 1e-3f || Scene is null) return wanted;
        var dir = along / distance;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var lift = Vector3.Cross(dir, side);
        var world = Engine.Physics.PhysicsWorld.Of(Scene);
        float clear = distance;
        Span<Vector3> starts = [Vector3.Zero, side, -side, lift, -lift];
        foreach (var offset in starts)
        {
            if (world.Raycast(target + offset * SceneryRadius, dir, clear + SceneryRadius, SceneryMask, out var hit, own))
                clear = MathF.Min(clear, MathF.Max(hit.Distance - SceneryRadius, 0f));
        }
        clear = MathF.Max(clear, MathF.Min(SceneryMinDistance, distance));
        // In at once, out gently: the view never pops back through a trunk the car has just passed.
        if (snap || clear < clearDistance || !float.IsFinite(clearDistance)) clearDistance = clear;
        else clearDistance = MathF.Min(clear, clearDistance + SceneryReturnSpeed * MathF.Max(dt, 0f));
        return target + dir * MathF.Min(distance, clearDistance);
    }

    /// The cockpit's dashboard and wheel sit close to the eye: a nearer clipping plane there.
    void ApplyNearClip(Camera? camera)
    {
        if (camera is null) return;
        normalNearClip ??= camera.NearClip;
        float wanted = View == VehicleCameraView.Hood ? HoodNearClip : normalNearClip.Value;
        if (camera.NearClip != wanted) camera.NearClip = wanted;
    }

    static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * EulerMath.Rad2Deg;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// An angle brought into -180..180.
    public static float WrapSigned(float degrees)
    {
        float a = EulerMath.Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }
}
