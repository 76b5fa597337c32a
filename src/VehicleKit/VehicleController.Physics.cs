using System.Numerics;
using Engine.Physics;

namespace VehicleKit;

public partial class VehicleController
{
    const float Gravity = 9.81f;
    const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    float drivenRollSpeed;
    bool anyDrivenGrounded;
    /// The grip of the surfaces under the wheels on the ground, averaged (1 on a plain road).
    float surfaceGrip = 1f;


    /// Throttle as the engine sees it: zero while the engine does not run or a gear change is under way;
    /// in reverse (automatic box) the brake pedal drives.
    public float EffectiveThrottle { get; private set; }
    /// Brake as the wheels see it (in reverse with the automatic box, the throttle pedal brakes).
    public float EffectiveBrake { get; private set; }

    float GearRatio => Gear switch
    {
        > 0 when Gear <= GearRatios.Length => GearRatios[Gear - 1],
        -1 => -ReverseRatio,
        _ => 0f,
    };

    /// Share of peak torque at an engine speed, from the curve.
    public float TorqueAt(float rpm)
    {
        if (TorqueCurve.Length == 0) return 1f;
        if (TorqueCurve.Length == 1) return TorqueCurve[0];
        float x = Math.Clamp(rpm / MathF.Max(RedlineRpm, 1f), 0f, 1f) * (TorqueCurve.Length - 1);
        int i = Math.Min((int)x, TorqueCurve.Length - 2);
        float f = x - i;
        return TorqueCurve[i] + (TorqueCurve[i + 1] - TorqueCurve[i]) * f;
    }

    void BeginShift()
    {
        Shifting = true;
        shiftTimer = ShiftTime;
    }

    void StepEngine(float dt)
    {
        if (EngineStarting)
        {
            startTimer -= dt;
            Rpm += (IdleRpm * 0.7f - Rpm) * MathF.Min(1f, dt * 4f);
            if (startTimer <= 0f) { EngineStarting = false; EngineRunning = true; }
        }
        if (Shifting)
        {
            shiftTimer -= dt;
            if (shiftTimer <= 0f) Shifting = false;
        }

        float throttle = Math.Clamp(ThrottleInput, 0f, 1f);
        float brake = Math.Clamp(BrakeInput, 0f, 1f);
        if (AutomaticGearbox) AutomaticShift(ref throttle, ref brake, dt);
        if (!EngineRunning) throttle = 0f;
        EffectiveThrottle = Shifting ? 0f : throttle;
        EffectiveBrake = brake;

        // The engine turns with the driven wheels, or slips its clutch above them when pulling away;
        // during a shift it falls (or rises) to the new gear's speed.
        float ratio = MathF.Abs(GearRatio) * FinalDrive;
        float coupled = WheelRpm() * ratio;
        float target;
        if (!EngineRunning) target = 0f;
        else if (ratio == 0f) target = IdleRpm + throttle * (MaxRpm - IdleRpm);
        else if (Shifting) target = MathF.Max(coupled, IdleRpm);
        else target = MathF.Max(coupled, IdleRpm + throttle * (LaunchRpm - IdleRpm));
        if (EngineRunning) target = Math.Clamp(target, IdleRpm, MaxRpm);
        float follow = ratio == 0f || !anyDrivenGrounded ? 6f : 25f;
        Rpm += (target - Rpm) * MathF.Min(1f, dt * follow);
        if (!float.IsFinite(Rpm)) Rpm = 0f;
    }

    void AutomaticShift(ref float throttle, ref float brake, float dt)
    {
        float forwardSpeed = Body is null ? 0f : Vector3.Dot(Body.Velocity, Transform.Forward) * 3.6f;
        bool nearlyStopped = MathF.Abs(forwardSpeed) < 3f;
        if (Gear >= 1)
        {
            // Holding the brake at a standstill selects reverse.
            if (nearlyStopped && brake > 0.1f && throttle < 0.05f)
            {
                reverseHoldTimer += dt;
                if (reverseHoldTimer > 0.25f) { Gear = -1; reverseHoldTimer = 0f; }
            }
            else reverseHoldTimer = 0f;
            // Shift on the speed the wheels hold the engine at, not on a clutch-slipping rev.
            float coupled = WheelRpm() * MathF.Abs(GearRatio) * FinalDrive;
            if (!Shifting && anyDrivenGrounded)
            {
                if (coupled > ShiftUpRpm && Gear < GearRatios.Length && throttle > 0.05f) { Gear++; BeginShift(); }
                else if (coupled < ShiftDownRpm && Gear > 1 && WheelRpm() * GearRatios[Gear - 2] * FinalDrive < ShiftUpRpm * 0.92f) { Gear--; BeginShift(); }
            }
        }
        else if (Gear == -1)
        {
            if (nearlyStopped && throttle > 0.1f && brake < 0.05f) { Gear = 1; reverseHoldTimer = 0f; }
            else (throttle, brake) = (brake, throttle);
        }
        else Gear = 1;
    }

    /// Turning speed of the driven wheels in rpm.
    float WheelRpm() => MathF.Abs(drivenRollSpeed) / AverageDrivenRadius() * RadPerSecToRpm;

    float AverageDrivenRadius()
    {
        float sum = 0; int n = 0;
        foreach (var w in Wheels) if (w.Drive) { sum += w.Radius; n++; }
        return n == 0 ? 0.33f : sum / n;
    }

    /// Drive torque at the wheels this step: none above top speed, at the rev limiter or during a shift.
    float WheelTorque()
    {
        float ratio = GearRatio * FinalDrive;
        if (ratio == 0f || Shifting || !EngineRunning) return 0f;
        if (Speed > TopSpeed) return 0f;
        float throttle = EffectiveThrottle;
        if (throttle > 0.01f)
        {
            if (Rpm >= RedlineRpm) return 0f;
            return MaxEngineTorque * TorqueAt(Rpm) * throttle * ratio * DrivetrainEfficiency;
        }
        // Off the throttle the engine holds the car back, against the way the wheels turn.
        float braking = EngineBraking * Math.Clamp(Rpm / RedlineRpm, 0f, 1f) * MathF.Abs(ratio);
        return -MathF.Sign(drivenRollSpeed) * braking;
    }

    void StepWheels(float dt)
    {
        var body = Body!;
        var up = Transform.Up;
        var forward = Transform.Forward;
        float mass = body.Mass;
        var behavior = Settings.BehaviorPreset;
        bool drift = behavior == BehaviorPresets.Drift;
        float rearGrip = RearGripBalance * (drift ? DriftRearGrip : 1f);
        float peakSlip = PeakSlipAngle * (drift ? DriftPeakSlip : 1f);
        float slide = drift ? MathF.Min(SlideGrip, DriftSlideGrip) : SlideGrip;

        // Steering: less lock the faster the car goes.
        float steerAngle = Math.Clamp(SteerInput, -1f, 1f) * LockAngleAt(Speed);

        // Springs first: every wheel's load is known before the tyres ask for grip.
        int grounded = 0;
        Span<float> spring = stackalloc float[Wheels.Count];
        Span<Vector3> normals = stackalloc Vector3[Wheels.Count];
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.SteerAngle = w.Steer ? steerAngle : 0f;
            var origin = Transform.TransformPoint(w.LocalPosition + Vector3.UnitY * (SuspensionTravel * 0.5f));
            float reach = SuspensionTravel + w.Radius;
            if (world!.Raycast(origin, -up, reach, GroundMask, out var hit, body))
            {
                w.Grounded = true;
                w.Compression = reach - hit.Distance;
                w.ContactPoint = hit.Point;
                w.Ground = hit.Collider;
                normals[i] = hit.Normal;
                float compressionSpeed = (w.Compression - w.LastCompression) / dt;
                float force = SpringRate * w.Compression + DamperRate * compressionSpeed;
                // Past full travel the bump stop takes over.
                if (w.Compression > SuspensionTravel) force += SpringRate * BumpStopStiffness * (w.Compression - SuspensionTravel);
                spring[i] = MathF.Max(force, 0f);
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.Ground = null;
                spring[i] = 0f;
            }
            w.LastCompression = w.Compression;
        }
        foreach (var (l, r) in axles)
        {
            if (!Wheels[l].Grounded && !Wheels[r].Grounded) continue;
            float roll = (Wheels[l].Compression - Wheels[r].Compression) * AntiRollStiffness;
            if (Wheels[l].Grounded) spring[l] = MathF.Max(spring[l] + roll, 0f);
            if (Wheels[r].Grounded) spring[r] = MathF.Max(spring[r] - roll, 0f);
        }

        // Drive torque shared by the driven wheels on the ground; braking split front and rear.
        int drivenOnGround = 0;
        foreach (var w in Wheels)
            if (w.Drive && w.Grounded) drivenOnGround++;
        float torque = WheelTorque();
        WheelDriveTorque = drivenOnGround > 0 ? torque : 0f;
        float share = mass / MathF.Max(grounded, 1);
        bool parked = EffectiveThrottle < 0.02f && Speed < ParkedSpeed;

        float rollSum = 0; int rollCount = 0;
        float gripSum = 0; int gripCount = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (!w.Grounded)
            {
                w.Load = 0f; w.Slip = 0f; w.SlipAngle = 0f;
                if (w.Drive) { w.RollSpeed += (EffectiveThrottle > 0.1f ? AirborneSpinUp : -AirborneSpinDown) * dt; w.RollSpeed *= AirborneSpinFade; }
                w.SpinAngle += w.RollSpeed / w.Radius * dt;
                continue;
            }
            var n = normals[i];
            float load = spring[i];
            w.Load = load;
            var wheelCentre = w.ContactPoint + n * w.Radius;
            body.AddForceAtPosition(up * load, wheelCentre);

            var heading = w.Steer ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathF.PI / 180f)) : forward;
            var f = heading - n * Vector3.Dot(heading, n);
            if (f.LengthSquared() < 1e-8f) continue;
            f = Vector3.Normalize(f);
            var side = Vector3.Cross(n, f);
            var v = body.PointVelocity(w.ContactPoint);
            float vLong = Vector3.Dot(v, f);
            float vLat = Vector3.Dot(v, side);

            // The surface under the tyre: grass grips less and drags more than the road.
            var surface = PhysicsMaterial.Of(w.Ground);
            gripSum += surface.Grip; gripCount++;
            float mu = Grip * surface.Grip * (w.Steer ? 1f : rearGrip);
            float available = mu * load;

            // Sideways: grip follows the slip angle up to its peak, then eases toward a slide; never
            // more than what stops the sideways motion within this step (no jitter when parked).
            float slipAngle = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 0.5f)) * 180f / MathF.PI;
            float x = MathF.Abs(slipAngle) / MathF.Max(peakSlip, 0.5f);
            float curve = x <= 1f ? x * (2f - x) : 1f - (1f - slide) * MathF.Min((x - 1f) / MathF.Max(SlideFalloff, 0.01f), 1f);
            float lateral = -MathF.Sign(vLat) * available * curve;
            float lateralStop = -vLat * share / dt;
            if (MathF.Abs(lateralStop) < MathF.Abs(lateral)) lateral = lateralStop;

            // Along the wheel: drive, brakes, handbrake and rolling resistance.
            float longitudinal = 0f;
            if (w.Drive && drivenOnGround > 0) longitudinal += torque / drivenOnGround / w.Radius;
            // BrakeTorque is the average per wheel; the bias moves some of it to the front.
            float brakeTorque = EffectiveBrake * BrakeTorque * 2f * (w.Steer ? FrontBrakeBias : 1f - FrontBrakeBias);
            bool handbrake = w.Handbrake && HandbrakeInput > 0.05f;
            if (handbrake) brakeTorque += HandbrakeTorque * HandbrakeInput;
            if (parked && !handbrake) brakeTorque = MathF.Max(brakeTorque, BrakeTorque * ParkedBrakeShare);
            float brakeForce = brakeTorque / w.Radius;
            float stop = MathF.Abs(vLong) * share / dt;
            longitudinal -= MathF.Sign(vLong) * MathF.Min(brakeForce, stop);

            // Both directions share one friction circle; a locked or spinning wheel gives up side grip.
            float demand = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            w.Slip = available > 1e-3f ? demand / available : 0f;
            if (demand > available && demand > 1e-3f)
            {
                float scale = available / demand;
                longitudinal *= scale;
                lateral *= handbrake ? scale * HandbrakeSideGrip : scale;
            }
            w.SlipAngle = slipAngle;
            // Rolling resistance drags the wheel whatever the tyre grips: soft ground slows a car that
            // could spin its wheels on it.
            // Soft ground drags harder the faster the wheel rolls over it, up to a limit: a verge
            // taken at speed tugs at the car, it does not yank it round.
            float softDrag = MathF.Min(surface.SpeedDrag * vLong * vLong, SoftGroundDragLimit);
            float rolling = (RollingResistance * surface.RollingResistance + softDrag) * load;
            longitudinal -= MathF.Sign(vLong) * MathF.Min(rolling, stop);
            body.AddForceAtPosition(f * longitudinal + side * lateral, wheelCentre - n * (w.Radius * TyreForceDepth));

            // The tyre rolls with the road, or spins past it when drive exceeds grip.
            float roll = handbrake && w.Slip > 1f ? 0f : vLong;
            if (w.Drive && w.Slip > WheelspinSlip && EffectiveThrottle > WheelspinThrottle) roll += MathF.Sign(torque) * (w.Slip - 1f) * WheelspinRate;
            w.RollSpeed = roll;
            w.SpinAngle += roll / w.Radius * dt;
            if (w.Drive) { rollSum += vLong; rollCount++; }
        }
        anyDrivenGrounded = rollCount > 0;
        if (gripCount > 0) surfaceGrip = gripSum / gripCount;
        StepStability(steerAngle, grounded, behavior, dt);
        if (rollCount > 0) drivenRollSpeed = rollSum / rollCount;
        else drivenRollSpeed *= 0.98f;
        if (MathF.Abs(drivenRollSpeed) > 1000f || !float.IsFinite(drivenRollSpeed)) drivenRollSpeed = 0f;
    }

    /// Takes away yaw the car has beyond what a turn at the steering angle would give, within the
    /// grip: a released wheel stops the car turning, and a tail that steps out is caught.
    void StepStability(float steerAngle, int grounded, int behavior, float dt)
    {
        float strength = StabilityAssist * (behavior == BehaviorPresets.Drift ? DriftAssistShare : 1f);
        if (strength <= 0f || grounded < Wheels.Count - 1 || Wheels.Count == 0 || HandbrakeInput > 0.05f || Speed < StabilityAssistSpeed) return;
        var body = Body!;
        var up = Transform.Up;
        float along = Vector3.Dot(body.Velocity, Transform.Forward);
        float wanted = along * MathF.Tan(steerAngle * MathF.PI / 180f) / Wheelbase();
        float limit = Grip * surfaceGrip * Gravity / MathF.Max(MathF.Abs(along), 1f);
        wanted = Math.Clamp(wanted, -limit, limit);
        var spin = body.AngularVelocity;
        float yaw = Vector3.Dot(spin, up);
        // The excess: more yaw than wanted the same way, or yaw the other way.
        bool sameWay = MathF.Sign(yaw) == MathF.Sign(wanted);
        float excess = sameWay && MathF.Abs(yaw) <= MathF.Abs(wanted) ? 0f : sameWay ? yaw - wanted : yaw;
        if (excess != 0f)
        {
            float k = 1f - MathF.Exp(-strength * dt);
            body.AngularVelocity = spin - up * (excess * k);
            return;
        }
        // Short of what the wheel asks: the car turns in as the wheel does, not a moment later.
        float follow = TurnInAssist * (behavior == BehaviorPresets.Drift ? DriftAssistShare : 1f);
        if (follow <= 0f || wanted == 0f) return;
        float f = 1f - MathF.Exp(-follow * dt);
        body.AngularVelocity = spin + up * ((wanted - yaw) * f);
    }

    void StepAero()
    {
        var body = Body!;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed < 0.1f) return;
        body.AddForce(-v * (AeroDrag * speed));
        bool anyGrounded = false;
        foreach (var w in Wheels) anyGrounded |= w.Grounded;
        if (anyGrounded) body.AddForce(-Transform.Up * (Downforce * speed * speed));
    }

    /// Puts the vehicle at a place, at rest, its springs starting afresh (a car lost off the road put
    /// back on it, say). Listeners hear it as a reset.
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (Body is null) return;
        Body.Teleport(position, rotation);
        foreach (var w in Wheels) { w.LastCompression = 0f; w.Compression = 0f; }
        WasReset?.Invoke(this);
    }

    void StepBattery(float dt)
    {
        if (!ConsumptionEnabled) return;
        float charge = BatteryCharge - Rpm / 10000f * ConsumptionRate * dt;
        BatteryCharge = Math.Clamp(charge, 0f, MathF.Max(BatteryCapacity, 0f));
    }
}
