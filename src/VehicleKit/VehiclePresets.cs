/*
 * Holds the tuning numbers of a vehicle as an immutable record, plus four ready-made records that
 * start from the record's defaults and override what sets each car apart. ApplyTo is the path into
 * the simulation: it writes the drivetrain, tyre, suspension, assist and steering values onto a
 * controller. Body size, wheelbase, track, wheel radius and driven axles stay behind in the
 * preset, for whoever builds the body and wheels. Spring and damper rates are not stored here; the
 * controller derives them as it wakes, so a preset belongs on a controller before that moment.
 */
using System.Numerics;

namespace VehicleKit;

/// A vehicle's character in numbers: body, drivetrain and tyres. Apply it to a controller, or
/// let <see cref="VehicleBuilder"/> make a stand-in vehicle from it.
public sealed record VehiclePreset
{
    /// <summary>
    /// Required, so an initializer that leaves it out does not compile; ApplyTo does not hand it to
    /// the controller.
    /// </summary>
    public required string Name { get; init; }
    public float Mass { get; init; } = 1300f;
    /// Body size: width, height of the shell above the wheel centres, length.
    public Vector3 BodySize { get; init; } = new(1.78f, 0.75f, 4.2f);
    public float Wheelbase { get; init; } = 2.6f;
    public float Track { get; init; } = 1.52f;
    public float WheelRadius { get; init; } = 0.32f;
    /// <summary>
    /// Front drive is the default, so a rear-driven preset must switch this off as well as set
    /// RearDrive; setting RearDrive alone gives four driven wheels.
    /// </summary>
    public bool FrontDrive { get; init; } = true;
    public bool RearDrive { get; init; }
    public float MaxEngineTorque { get; init; } = 200f;
    /// <summary>
    /// Entries are spaced evenly from 0 rpm to the redline: eight entries make seven steps, about
    /// 929 rpm each at 6500, so the peak share of 1 at index 4 falls near 3714 rpm. Changing
    /// RedlineRpm stretches the whole curve.
    /// </summary>
    public float[] TorqueCurve { get; init; } = [0.55f, 0.72f, 0.86f, 0.96f, 1f, 0.98f, 0.9f, 0.78f];
    public float IdleRpm { get; init; } = 850f;
    public float RedlineRpm { get; init; } = 6500f;
    /// <summary>
    /// Also the top of the engine sound's pitch range, which starts at IdleRpm: with 850 and 7000,
    /// an engine at 3925 rpm plays halfway between the lowest and highest pitch.
    /// </summary>
    public float MaxRpm { get; init; } = 7000f;
    public float LaunchRpm { get; init; } = 2800f;
    public float ShiftUpRpm { get; init; } = 6000f;
    /// <summary>
    /// Must stay below the revs left after an upshift, or the new gear would already be due for a
    /// downshift. With the defaults, first to second at 6000 rpm lands at 6000 × 2.1 / 3.5 = 3600.
    /// </summary>
    public float ShiftDownRpm { get; init; } = 2600f;
    public float[] GearRatios { get; init; } = [3.5f, 2.1f, 1.45f, 1.1f, 0.88f];
    public float ReverseRatio { get; init; } = 3.3f;
    public float FinalDrive { get; init; } = 4.0f;
    /// <summary>
    /// This limit, not the gearing, caps the default car: at 6500 rpm in fifth (0.88 × 4.0) on 0.32
    /// m wheels it would reach about 223 km/h.
    /// </summary>
    public float TopSpeed { get; init; } = 190f;
    /// <summary>
    /// Drag grows with the square of speed in metres a second: at 190 km/h (52.8 m/s) 0.36 gives
    /// about 1000 N.
    /// </summary>
    public float AeroDrag { get; init; } = 0.36f;
    public float Downforce { get; init; } = 0.04f;
    public float Grip { get; init; } = 1.0f;
    public float RearGripBalance { get; init; } = 1.0f;
    public float BrakeTorque { get; init; } = 1800f;
    public float HandbrakeTorque { get; init; } = 2600f;
    public float MaxSteerAngle { get; init; } = 34f;
    public float HighSpeedSteerAngle { get; init; } = 7f;
    /// <summary>
    /// Sets spring stiffness too, because the derived spring carries the car at half of this
    /// travel: halving it doubles the rate.
    /// </summary>
    public float SuspensionTravel { get; init; } = 0.2f;
    public float AntiRollStiffness { get; init; } = 9000f;
    public float MaxEngineSoundVolume { get; init; } = 0.7f;

    // ---- how the tyres, the suspension and the assists behave (see the controller's fields) ----
    public float PeakSlipAngle { get; init; } = 8f;
    public float SlideGrip { get; init; } = 0.8f;
    public float SlideFalloff { get; init; } = 2f;
    public float HandbrakeSideGrip { get; init; } = 0.6f;
    public float TyreForceDepth { get; init; } = 0.6f;
    public float WheelspinSlip { get; init; } = 1.05f;
    public float WheelspinThrottle { get; init; } = 0.3f;
    public float WheelspinRate { get; init; } = 4f;
    public float AirborneSpinUp { get; init; } = 20f;
    public float AirborneSpinDown { get; init; } = 6f;
    public float AirborneSpinFade { get; init; } = 0.99f;
    public float BumpStopStiffness { get; init; } = 12f;
    public float RollingResistance { get; init; } = 0.012f;
    public float SoftGroundDragLimit { get; init; } = 0.15f;
    public float ParkedBrakeShare { get; init; } = 0.3f;
    public float ParkedSpeed { get; init; } = 1.5f;
    public float DriftRearGrip { get; init; } = 0.78f;
    public float DriftPeakSlip { get; init; } = 1.4f;
    public float DriftSlideGrip { get; init; } = 0.7f;
    /// <summary>
    /// With the default assists of 20 and 16 per second, a quarter leaves 5 and 4 while drifting.
    /// </summary>
    public float DriftAssistShare { get; init; } = 0.25f;
    public float StabilityAssist { get; init; } = 20f;
    public float TurnInAssist { get; init; } = 16f;
    public float StabilityAssistSpeed { get; init; } = 12f;

    // ---- steering from keys and buttons ----
    public float SteerFadeSpeed { get; init; } = 160f;
    public float SteerRateFadeSpeed { get; init; } = 300f;
    public float SteerReturnFactor { get; init; } = 3f;
    public float DigitalSteerGripShare { get; init; } = 0.9f;

    /// <summary>
    /// Overwrites the controller's tuning but leaves its wheels, centre of mass, front brake bias
    /// and shift time as they were. Call it before the controller's Awake, which copies the mass to
    /// the rigidbody and works out the springs.
    /// </summary>
    public void ApplyTo(VehicleController c)
    {
        c.Mass = Mass;
        c.MaxEngineTorque = MaxEngineTorque;
        // Cloned because presets are shared static objects: a game that edits one car's curve in
        // place would otherwise change the preset and other cars made from it.
        c.TorqueCurve = (float[])TorqueCurve.Clone();
        c.IdleRpm = IdleRpm;
        c.RedlineRpm = RedlineRpm;
        c.MaxRpm = MaxRpm;
        c.LaunchRpm = LaunchRpm;
        c.ShiftUpRpm = ShiftUpRpm;
        c.ShiftDownRpm = ShiftDownRpm;
        // Cloned for the same reason as the torque curve. Its length is also the highest gear
        // GearUp will select.
        c.GearRatios = (float[])GearRatios.Clone();
        c.ReverseRatio = ReverseRatio;
        c.FinalDrive = FinalDrive;
        c.TopSpeed = TopSpeed;
        c.AeroDrag = AeroDrag;
        c.Downforce = Downforce;
        c.Grip = Grip;
        c.RearGripBalance = RearGripBalance;
        c.BrakeTorque = BrakeTorque;
        c.HandbrakeTorque = HandbrakeTorque;
        c.MaxSteerAngle = MaxSteerAngle;
        c.HighSpeedSteerAngle = HighSpeedSteerAngle;
        c.SuspensionTravel = SuspensionTravel;
        c.AntiRollStiffness = AntiRollStiffness;
        c.MaxEngineSoundVolume = MaxEngineSoundVolume;
        c.PeakSlipAngle = PeakSlipAngle;
        c.SlideGrip = SlideGrip;
        c.SlideFalloff = SlideFalloff;
        c.HandbrakeSideGrip = HandbrakeSideGrip;
        c.TyreForceDepth = TyreForceDepth;
        (c.WheelspinSlip, c.WheelspinThrottle, c.WheelspinRate) = (WheelspinSlip, WheelspinThrottle, WheelspinRate);
        (c.AirborneSpinUp, c.AirborneSpinDown, c.AirborneSpinFade) = (AirborneSpinUp, AirborneSpinDown, AirborneSpinFade);
        c.BumpStopStiffness = BumpStopStiffness;
        c.RollingResistance = RollingResistance;
        c.SoftGroundDragLimit = SoftGroundDragLimit;
        (c.ParkedBrakeShare, c.ParkedSpeed) = (ParkedBrakeShare, ParkedSpeed);
        (c.DriftRearGrip, c.DriftPeakSlip, c.DriftSlideGrip, c.DriftAssistShare) = (DriftRearGrip, DriftPeakSlip, DriftSlideGrip, DriftAssistShare);
        (c.StabilityAssist, c.TurnInAssist, c.StabilityAssistSpeed) = (StabilityAssist, TurnInAssist, StabilityAssistSpeed);
        c.SteerFadeSpeed = SteerFadeSpeed;
        c.SteerRateFadeSpeed = SteerRateFadeSpeed;
        c.SteerReturnFactor = SteerReturnFactor;
        c.DigitalSteerGripShare = DigitalSteerGripShare;
        // Zero asks Awake for a rate that suits this mass and travel, replacing any rate set
        // earlier. For the hatchback on four wheels: 1120 × 9.81 / (4 × 0.2 × 0.5) = 27468 N/m.
        c.SpringRate = 0f;
        // Derived after the spring rate, since it depends on it: 0.7 × √(27468 × 1120 / 4), about
        // 1941 N·s/m for the same hatchback.
        c.DamperRate = 0f;
    }
}

/// The four vehicles of the test track, each with its own character. Figures measured on the
/// flat (0–100 km/h, top speed, braking from 100 km/h) are in docs/PERFORMANCE.md.
public static class VehiclePresets
{
    /// A small front-driven city car: light, modest power, five gears.
    public static readonly VehiclePreset Hatchback = new()
    {
        Name = "Hatchback",
        Mass = 1120f,
        BodySize = new Vector3(1.72f, 0.78f, 3.95f),
        Wheelbase = 2.5f, Track = 1.48f, WheelRadius = 0.30f,
        FrontDrive = true, RearDrive = false,
        MaxEngineTorque = 150f,
        GearRatios = [3.6f, 2.05f, 1.38f, 1.03f, 0.82f],
        FinalDrive = 4.1f,
        TopSpeed = 185f,
        AeroDrag = 0.37f,
        BrakeTorque = 1700f,
        Grip = 0.98f,
        MaxEngineSoundVolume = 0.6f,
    };

    /// A rear-driven family saloon: smooth and stable, six gears, a long stride.
    public static readonly VehiclePreset Saloon = new()
    {
        Name = "Saloon",
        Mass = 1520f,
        BodySize = new Vector3(1.84f, 0.78f, 4.75f),
        Wheelbase = 2.85f, Track = 1.58f, WheelRadius = 0.33f,
        FrontDrive = false, RearDrive = true,
        MaxEngineTorque = 340f,
        GearRatios = [3.9f, 2.3f, 1.55f, 1.16f, 0.9f, 0.74f],
        FinalDrive = 3.45f,
        TopSpeed = 232f,
        AeroDrag = 0.33f,
        BrakeTorque = 2300f,
        Grip = 1.0f,
        RearGripBalance = 1.04f,
        AntiRollStiffness = 11000f,
    };

    /// A heavy four-wheel-driven patrol car: strong pull, firm brakes, a touch of understeer.
    public static readonly VehiclePreset Police = new()
    {
        Name = "Police",
        Mass = 1780f,
        BodySize = new Vector3(1.9f, 0.82f, 4.9f),
        Wheelbase = 2.95f, Track = 1.62f, WheelRadius = 0.34f,
        FrontDrive = true, RearDrive = true,
        MaxEngineTorque = 400f,
        RedlineRpm = 6800f, MaxRpm = 7200f, ShiftUpRpm = 6300f,
        GearRatios = [3.7f, 2.25f, 1.55f, 1.18f, 0.93f, 0.76f],
        FinalDrive = 3.5f,
        TopSpeed = 245f,
        AeroDrag = 0.40f,
        BrakeTorque = 2900f,
        Grip = 1.02f,
        RearGripBalance = 1.05f,
        AntiRollStiffness = 13000f,
        MaxEngineSoundVolume = 0.8f,
    };

    /// A low electric sports car: one gear, huge torque from standstill, grippy tyres, downforce.
    public static readonly VehiclePreset ElectricSports = new()
    {
        Name = "ElectricSports",
        Mass = 1900f,
        BodySize = new Vector3(1.95f, 0.62f, 4.7f),
        Wheelbase = 2.9f, Track = 1.66f, WheelRadius = 0.35f,
        FrontDrive = true, RearDrive = true,
        MaxEngineTorque = 900f,
        TorqueCurve = [1f, 1f, 1f, 0.92f, 0.8f, 0.68f, 0.58f, 0.5f],
        IdleRpm = 1f, LaunchRpm = 1f,
        RedlineRpm = 15500f, MaxRpm = 16000f, ShiftUpRpm = 16000f, ShiftDownRpm = 0f,
        GearRatios = [7.5f],
        ReverseRatio = 7.5f,
        FinalDrive = 1f,
        TopSpeed = 265f,
        AeroDrag = 0.30f,
        Downforce = 0.12f,
        BrakeTorque = 3400f,
        Grip = 1.1f,
        AntiRollStiffness = 15000f,
        MaxSteerAngle = 32f,
        MaxEngineSoundVolume = 0.5f,
    };

    /// <summary>
    /// Must stay below the four presets: static initializers run in textual order, so a list built
    /// above them would hold nulls.
    /// </summary>
    public static IReadOnlyList<VehiclePreset> All { get; } = [Hatchback, Saloon, Police, ElectricSports];
}
