using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

namespace VehicleKit;

/// A car on ray-cast wheels: springs and dampers, anti-roll bars, tyres that grip by slip, an engine
/// with a torque curve and a gearbox, brakes and a handbrake, a battery, engine sound and a body
/// that dents. It needs a Rigidbody on the same object (added when missing).
///
/// The game extends it by subclassing: override the On… hooks, each called after the kit's own
/// work for that moment, and read or write the public state.
public partial class VehicleController : Component, ICloneAware
{
    // ---- wiring ----
    public List<WheelSetup> Wheels = new();
    public Rigidbody? Body;
    /// Layers the wheels stand on.
    public int GroundMask = Physics.AllLayers;

    // ---- chassis ----
    public float Mass = 1300f;
    /// Below the body's origin, in local space: a low centre of mass keeps it on its wheels.
    public Vector3 CenterOfMass = new(0, -0.1f, 0.05f);
    public float SuspensionTravel = 0.2f;
    /// Newtons per metre; 0 picks a rate that holds the car at half travel.
    public float SpringRate;
    /// Newton-seconds per metre; 0 picks a damping ratio of about 0.35.
    public float DamperRate;
    /// Past full travel the bump stop pushes back this many times harder than the spring.
    public float BumpStopStiffness = 12f;
    /// Newtons per metre of compression difference across an axle.
    public float AntiRollStiffness = 9000f;
    /// Air resistance: force = AeroDrag × speed² (N per (m/s)²).
    public float AeroDrag = 0.38f;
    /// Downward force per (m/s)² that keeps fast cars planted.
    public float Downforce = 0.05f;
    public float RollingResistance = 0.012f;
    /// The most that soft ground's speed drag (a surface's SpeedDrag) holds a wheel back, as a share of
    /// its load: a field stays slow, but a wheel on the verge at speed does not brake like a locked one.
    public float SoftGroundDragLimit = 0.15f;

    // ---- tyres ----
    /// Friction coefficient of the tyres on the road.
    public float Grip = 1.0f;
    /// Rear grip relative to the front; below 1 the tail steps out sooner.
    public float RearGripBalance = 1.0f;
    /// Slip angle (degrees) at which the tyre grips hardest; past it grip falls toward SlideGrip.
    public float PeakSlipAngle = 8f;
    /// Grip left in a full slide, relative to the peak.
    public float SlideGrip = 0.8f;
    /// How far past the peak slip angle, in peak widths, grip falls all the way to SlideGrip.
    public float SlideFalloff = 2f;
    /// Side grip a wheel keeps under a pulled handbrake once its tyre is past its grip.
    public float HandbrakeSideGrip = 0.6f;
    /// Where the tyre's forces act: this share of the wheel's radius below its centre (lower rolls
    /// the body more in a turn).
    public float TyreForceDepth = 0.6f;
    /// A driven wheel spins up past the road once its demand exceeds this share of its grip, with
    /// more throttle than WheelspinThrottle, by WheelspinRate metres a second per share over.
    public float WheelspinSlip = 1.05f, WheelspinThrottle = 0.3f, WheelspinRate = 4f;
    /// A driven wheel in the air: its tyre speeds up by AirborneSpinUp (m/s each second) with the
    /// throttle on, slows by AirborneSpinDown without it, and keeps AirborneSpinFade of its speed each step.
    public float AirborneSpinUp = 20f, AirborneSpinDown = 6f, AirborneSpinFade = 0.99f;

    // ---- the drift behaviour (the kit's behaviour preset 1) ----
    /// Rear grip, peak slip angle and the slide's grip in the drift behaviour: the rear's grip scaled,
    /// the peak moved out, the slide's grip at most DriftSlideGrip.
    public float DriftRearGrip = 0.78f, DriftPeakSlip = 1.4f, DriftSlideGrip = 0.7f;
    /// Share of the stability and turn-in assists left in the drift behaviour.
    public float DriftAssistShare = 0.25f;

    // ---- assists ----
    /// Stability assist, per second: how fast a yaw rate beyond what the steering and the grip ask
    /// for is taken away (a car that steps out is caught; one that is let go stops turning). 0 is off.
    /// It rests while the handbrake is pulled, and works at DriftAssistShare in the drift behaviour.
    public float StabilityAssist = 20f;
    /// Turn-in assist, per second: how fast the yaw a turn of the wheel asks for (within the grip) is
    /// made up when the car lags behind it, so a short press of a key turns the car in proportion to
    /// its length. 0 is off.
    public float TurnInAssist = 16f;
    /// Below this speed (km/h) both assists rest.
    public float StabilityAssistSpeed = 12f;

    // ---- steering ----
    public float MaxSteerAngle = 34f;
    /// Lock left at and above SteerFadeSpeed (km/h).
    public float HighSpeedSteerAngle = 7f;
    public float SteerFadeSpeed = 160f;

    // ---- engine and gearbox ----
    /// Peak torque of the engine curve, newton-metres.
    public float MaxEngineTorque = 240f;
    /// Share of peak torque from 0 rpm to the redline, at equal steps.
    public float[] TorqueCurve = [0.55f, 0.72f, 0.86f, 0.96f, 1f, 0.98f, 0.9f, 0.78f];
    public float IdleRpm = 850f;
    public float RedlineRpm = 6500f;
    /// The engine can rev freely up to here in neutral; drive stops at the redline.
    public float MaxRpm = 7000f;
    /// What the clutch lets the engine rev to when pulling away.
    public float LaunchRpm = 2800f;
    public float[] GearRatios = [3.5f, 2.1f, 1.45f, 1.1f, 0.88f, 0.72f];
    public float ReverseRatio = 3.3f;
    public float FinalDrive = 3.9f;
    public float DrivetrainEfficiency = 0.88f;
    /// Engine torque that slows the car with the throttle released, at the redline.
    public float EngineBraking = 45f;
    public float ShiftUpRpm = 6000f;
    public float ShiftDownRpm = 2600f;
    public float ShiftTime = 0.25f;
    /// No drive torque reaches the wheels above this speed (km/h).
    public float TopSpeed = 200f;

    // ---- brakes ----
    /// Torque at each wheel at full brake.
    public float BrakeTorque = 2200f;
    /// Share of brake torque on the front axle.
    public float FrontBrakeBias = 0.62f;
    public float HandbrakeTorque = 3200f;
    /// A car left at rest without throttle holds on its brakes below ParkedSpeed (km/h), with this
    /// share of the full brake torque.
    public float ParkedBrakeShare = 0.3f, ParkedSpeed = 1.5f;

    // ---- state (written by the kit) ----
    /// Speed in km/h from the body's velocity, updated every physics step; never negative.
    public float Speed;
    public float Rpm;
    /// -1 reverse, 0 neutral, 1.. forward gears.
    public int Gear = 1;
    public bool EngineRunning;
    public bool EngineStarting;
    /// Drive torque the wheels received in the last physics step (sum over driven wheels, N·m).
    public float WheelDriveTorque;
    public bool Shifting;

    // ---- control ----
    /// While set, full throttle replaces the player's throttle (cruise control).
    public bool PermanentThrottle;
    /// While set, the player's controls are ignored: other code writes the inputs below.
    public bool ExternalControl;
    public bool CanControl = true;
    /// The driver's commands: throttle and brake 0..1, steering -1 (left) .. 1 (right), handbrake 0..1.
    public float ThrottleInput, BrakeInput, SteerInput, HandbrakeInput;
    public bool StartEngineOnStart = true;
    /// Seconds the starter turns before the engine runs.
    public float EngineStartDuration = 0.7f;
    /// This vehicle may be the player's: it claims the scene's registry when it wakes, and becomes
    /// the active player vehicle when no other one is (see <see cref="VehicleSceneRegistry.ClaimPlayerVehicle"/>).
    public bool IsPlayerVehicle = true;

    // ---- battery ----
    public float BatteryCapacity = 100f;
    public float BatteryCharge = 100f;
    /// Charge used per physics step, scaled by rpm ÷ 10000 and the step length.
    public float ConsumptionRate = 1f;
    public bool ConsumptionEnabled = true;

    // ---- sound ----
    /// The engine loop; its clip comes from the game. No clip, no sound.
    public AudioSource? EngineSound;
    public float MaxEngineSoundVolume = 0.7f;
    public float MinEngineSoundPitch = 0.6f;
    public float MaxEngineSoundPitch = 2.0f;

    float startTimer;
    float shiftTimer;
    float reverseHoldTimer;
    readonly List<(int Left, int Right)> axles = new();
    List<int[]>? visualPaths;

    PhysicsWorld? world;
    VehicleKitSettings? settings;

    /// The runtime's kit settings.
    public VehicleKitSettings Settings => settings ??= VehicleKitSettings.Of(Runtime);

    public bool AutomaticGearbox => Settings.AutomaticGearbox;

    // ---- events ----

    /// A hard hit on the body (closing speed above half a metre a second), after the kit dented it.
    public event Action<VehicleController, Contact>? Collided;
    /// The vehicle was put back on its wheels (<see cref="ResetVehicle"/>).
    public event Action<VehicleController>? WasReset;

    // ---- hooks for the game ----

    /// After the kit has set itself up (the earliest start hook).
    protected virtual void OnControllerAwake() { }
    /// After the kit's start.
    protected virtual void OnControllerStart() { }
    /// After the player's controls were read into the inputs, before the physics use them.
    protected virtual void OnInputRead() { }
    /// After the kit's own physics step (forces are in, the world steps next).
    protected virtual void OnPhysicsStep(float dt) { }
    /// At the end of the kit's per-frame update.
    protected virtual void OnControllerUpdate() { }

    // ---- lifecycle ----

    protected sealed override void Awake()
    {
        Body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Body.Mass = Mass;
        Body.CenterOfMass = CenterOfMass;
        Body.Drag = 0f;
        Body.AngularDrag = 0.6f;
        Body.ReportsContacts = true;
        Body.ContinuousCollision = true;
        Body.Contacted += OnBodyContact;
        EngineSound ??= GetComponent<AudioSource>();
        ResolveVisualPaths();
        FindAxles();
        if (SpringRate <= 0f && Wheels.Count > 0)
            SpringRate = Mass * 9.81f / (Wheels.Count * SuspensionTravel * 0.5f);
        if (DamperRate <= 0f && Wheels.Count > 0)
            DamperRate = 2f * 0.35f * MathF.Sqrt(SpringRate * Mass / Wheels.Count);
        PrepareDamage();
        if (IsPlayerVehicle && Scene is not null) VehicleSceneRegistry.Of(Scene).ClaimPlayerVehicle(this);
        OnControllerAwake();
    }

    protected sealed override void Start()
    {
        world = PhysicsWorld.Of(Scene!);
        world.Stepped += AfterWorldStep;
        if (StartEngineOnStart && !EngineRunning) StartEngine();
        OnControllerStart();
    }

    protected sealed override void OnEnable()
    {
        if (world is not null) { world.Stepped -= AfterWorldStep; world.Stepped += AfterWorldStep; }
    }

    protected sealed override void OnDisable()
    {
        if (world is not null) world.Stepped -= AfterWorldStep;
        EngineSound?.Stop();
    }

    protected sealed override void OnDestroy()
    {
        if (world is not null) world.Stepped -= AfterWorldStep;
        if (Body is not null) Body.Contacted -= OnBodyContact;
        if (Scene is not null) VehicleSceneRegistry.Of(Scene).Unregister(this);
    }

    protected sealed override void Update()
    {
        if (!ExternalControl && CanControl) ReadPlayerInput(Time.DeltaTime);
        if (!ExternalControl && CanControl && PermanentThrottle) ThrottleInput = 1f;
        OnInputRead();
        UpdateEngineSound();
        UpdateDamageRepair(Time.DeltaTime);
        OnControllerUpdate();
    }

    protected sealed override void LateUpdate() => PlaceWheelVisuals();

    protected sealed override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (Body is null) return;
        if (Body.IsKinematic || !Body.IsActiveAndEnabled)
        {
            Speed = 0f;
            // A held car (a wash, photo mode) still keeps its battery within its capacity.
            StepBatteryAlways(dt);
            OnPhysicsStep(dt);
            return;
        }
        Speed = Body.Velocity.Length() * 3.6f;
        StepEngine(dt);
        StepWheels(dt);
        StepAero();
        StepBatteryAlways(dt);
        OnPhysicsStep(dt);
    }

    void AfterWorldStep(float dt)
    {
        if (Body is null || Body.IsKinematic) { Speed = 0f; return; }
        var v = Body.Velocity;
        Speed = float.IsFinite(v.X + v.Y + v.Z) ? v.Length() * 3.6f : 0f;
    }

    /// The battery step of every physics step, moving or held: a charge or capacity that is not a
    /// number counts as empty, so the clamp always has something to hold to.
    void StepBatteryAlways(float dt)
    {
        if (!float.IsFinite(BatteryCapacity)) BatteryCapacity = 0f;
        if (float.IsNaN(BatteryCharge)) BatteryCharge = 0f;
        StepBattery(dt);
    }

    // ---- operations ----

    /// Turns the starter: the engine runs after EngineStartDuration. Does nothing while it runs or starts.
    public void StartEngine()
    {
        if (EngineRunning || EngineStarting) return;
        EngineStarting = true;
        startTimer = EngineStartDuration;
    }

    /// Stops the engine at once.
    public void KillEngine()
    {
        EngineRunning = false;
        EngineStarting = false;
        startTimer = 0f;
    }

    public void GearUp()
    {
        if (Gear < GearRatios.Length) { Gear++; BeginShift(); }
    }

    public void GearDown()
    {
        if (Gear > -1) { Gear--; BeginShift(); }
    }

    /// Puts a stuck or overturned vehicle back on its wheels a little above where it is, facing
    /// the way it faced, at rest.
    public void ResetVehicle()
    {
        if (Body is null) return;
        var forward = Transform.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        float yaw = MathF.Atan2(forward.X, forward.Z);
        var position = Transform.Position + Vector3.UnitY * 1.2f;
        if (world is not null && world.Raycast(Transform.Position + Vector3.UnitY * 5f, -Vector3.UnitY, 50f, GroundMask, out var hit, Body))
            position = hit.Point + Vector3.UnitY * (RideHeight() + 0.3f);
        Body.Teleport(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        foreach (var w in Wheels) { w.LastCompression = 0f; w.Compression = 0f; }
        if (AutomaticGearbox) Gear = 1;
        WasReset?.Invoke(this);
    }

    /// Height of the body's origin above the ground with the springs at rest.
    public float RideHeight()
    {
        if (Wheels.Count == 0) return 0.5f;
        float sum = 0;
        foreach (var w in Wheels) sum += w.Radius - w.LocalPosition.Y;
        return sum / Wheels.Count;
    }

    // ---- cloning ----

    void ICloneAware.OnCloned(Component original)
    {
        var source = (VehicleController)original;
        // Wheels carry per-vehicle state: each copy gets its own, and finds its own wheel visuals
        // at the same place in its own tree once it wakes.
        Wheels = source.Wheels.Select(w => w.Copy()).ToList();
        visualPaths = source.Wheels.Select(w => w.Visual is null ? null! : PathBelow(source.GameObject, w.Visual.GameObject)).ToList();
        Body = null;
        world = null;
        Collided = null;
        WasReset = null;
        settings = null;
        dents = null;
        axlesResolved = false;
    }

    static int[] PathBelow(GameObject root, GameObject target)
    {
        var path = new List<int>();
        for (var go = target; go is not null && go != root; go = go.Parent)
        {
            var parent = go.Parent;
            if (parent is null) return null!;
            path.Add(IndexOf(parent.Transform.Children, go.Transform));
        }
        path.Reverse();
        return path.ToArray();
    }

    static int IndexOf(IReadOnlyList<Transform> list, Transform t)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == t) return i;
        return -1;
    }

    void ResolveVisualPaths()
    {
        if (visualPaths is null) return;
        for (int i = 0; i < Wheels.Count && i < visualPaths.Count; i++)
        {
            var path = visualPaths[i];
            if (path is null) continue;
            Transform? t = Transform;
            foreach (int index in path)
            {
                if (t is null || index < 0 || index >= t.Children.Count) { t = null; break; }
                t = t.Children[index];
            }
            Wheels[i].Visual = t;
        }
        visualPaths = null;
    }

    bool axlesResolved;

    /// Pairs wheels left and right of the same axle for the anti-roll bars.
    void FindAxles()
    {
        if (axlesResolved) return;
        axlesResolved = true;
        axles.Clear();
        var used = new bool[Wheels.Count];
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (used[i] || Wheels[i].LocalPosition.X >= 0) continue;
            for (int j = 0; j < Wheels.Count; j++)
            {
                if (i == j || used[j] || Wheels[j].LocalPosition.X <= 0) continue;
                if (MathF.Abs(Wheels[i].LocalPosition.Z - Wheels[j].LocalPosition.Z) > 0.1f) continue;
                axles.Add((i, j));
                used[i] = used[j] = true;
                break;
            }
        }
    }

    // ---- sound ----

    void UpdateEngineSound()
    {
        var source = EngineSound;
        if (source?.Clip is null) return;
        bool audible = EngineRunning || EngineStarting;
        if (!audible)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        float span = MathF.Max(MaxRpm - IdleRpm, 1f);
        float t = Math.Clamp((Rpm - IdleRpm) / span, 0f, 1f);
        source.Loop = true;
        source.Pitch = MinEngineSoundPitch + (MaxEngineSoundPitch - MinEngineSoundPitch) * t;
        source.Volume = MaxEngineSoundVolume * (0.35f + 0.45f * t + 0.2f * ThrottleInput);
        source.Volume = MathF.Min(source.Volume, MaxEngineSoundVolume);
        if (!source.IsPlaying) source.Play();
    }

    // ---- wheel visuals ----

    void PlaceWheelVisuals()
    {
        var rotation = Transform.Rotation;
        foreach (var w in Wheels)
        {
            if (w.Visual is null) continue;
            var centre = w.LocalPosition + Vector3.UnitY * (w.Compression - SuspensionTravel * 0.5f);
            var local = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * EulerMath.Deg2Rad)
                      * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
            w.Visual.Position = Transform.TransformPoint(centre);
            w.Visual.Rotation = rotation * local;
        }
    }
}
