using System.Collections;
using Engine;

namespace Game.Driving.Tuning;

/// The kit's car controller with the game's additions: cruise control, the twelve workshop
/// upgrades (engine control unit, turbo, brakes, exhaust; three levels each, always counted from
/// the vehicle's own values), a battery that driving never drains, and the enter/exit canvas
/// ("XAL") offered only while the car is nearly stopped. Its field and operation names are the
/// ones the scene's buttons and the console use.
public class VehicleController : VehicleKit.VehicleController
{
    public const float CanvasSpeed = 5f;
    public const float CanvasLookupDelay = 1f;

    // ---- base values, captured when the controller starts ----
    public float oldspeedmax;
    public float orgtorque;
    public float orgbrake;
    public float orgsound;

    // ---- the enter/exit canvas ----
    public GameObject? XALCanvas;
    public bool xalcanvasss;

    protected override void OnControllerAwake()
    {
        if (Scene?.BuildIndex == GameSetup.Gameplay) StartRoutine(findxal());
        oldspeedmax = TopSpeed;
        orgtorque = MaxEngineTorque;
        orgbrake = BrakeTorque;
        orgsound = MaxEngineSoundVolume;
        // The player's battery never runs down; charging still fills an empty one.
        ConsumptionRate = 0f;
        Collided += CruiseOffOnCrash;
    }

    /// Finds the enter/exit canvas, then leaves it alone for a second before showing or hiding it.
    public IEnumerator findxal()
    {
        XALCanvas = Scene!.FindWithTag(EnterExitKit.EnterExitUi.CanvasTag);
        yield return new WaitForSeconds(CanvasLookupDelay);
        xalcanvasss = true;
    }

    protected override void OnControllerUpdate()
    {
        if (!xalcanvasss || XALCanvas is not { IsDestroyed: false } canvas) return;
        // Only the player's car decides: a parked car standing still must not bring the canvas
        // back while the player drives past.
        if (Scene is null || VehicleKit.VehicleSceneRegistry.Of(Scene).ActivePlayerVehicle != this) return;
        // The car says whether it would offer the canvas; the scene's situation says whether the
        // canvas is on screen at all (not in photo mode or a pause).
        Game.Situations.SituationPiece.Show(canvas, Speed <= CanvasSpeed);
    }

    // ---- cruise control ----

    /// Holds the speed the car has now: full throttle up to it, the top speed cutting in above it.
    public void ActivateCruiseControl()
    {
        PermanentThrottle = true;
        TopSpeed = Speed;
    }

    public void DisableCruiseControl()
    {
        PermanentThrottle = false;
        TopSpeed = oldspeedmax;
    }

    /// Closing speed (m/s) of a hit that switches cruise off: a crash, not a brush against a kerb.
    public const float CruiseOffImpact = 3f;

    /// A car stopped dead by a wall must not go on pushing into it at full throttle.
    void CruiseOffOnCrash(VehicleKit.VehicleController car, Engine.Physics.Contact hit)
    {
        if (!PermanentThrottle || hit.ImpactSpeed < CruiseOffImpact) return;
        // The ground under the wheels is no crash unless the body lands hard on it.
        if (hit.Normal.Y > 0.8f && hit.ImpactSpeed < CruiseOffImpact * 3f) return;
        DisableCruiseControl();
    }

    // ---- upgrades: each level sets its value from the base, so levels never stack ----

    public void ecu1() => MaxEngineTorque = orgtorque + orgtorque * 0.05f;
    public void ecu2() => MaxEngineTorque = orgtorque + orgtorque * 0.07f;
    public void ecu3() => MaxEngineTorque = orgtorque + orgtorque * 0.09f;
    public void turbo1() => MaxEngineTorque = orgtorque + orgtorque * 0.1f;
    public void turbo2() => MaxEngineTorque = orgtorque + orgtorque * 0.2f;
    public void turbo3() => MaxEngineTorque = orgtorque + orgtorque * 0.25f;
    public void brakes1() => BrakeTorque = orgbrake + orgbrake * 0.04f;
    public void brakes2() => BrakeTorque = orgbrake + orgbrake * 0.06f;
    public void brakes3() => BrakeTorque = orgbrake + orgbrake * 0.08f;
    public void exhaust1() => MaxEngineSoundVolume = orgsound + 0.02f;
    public void exhaust2() => MaxEngineSoundVolume = orgsound + 0.03f;
    public void exhaust3() => MaxEngineSoundVolume = orgsound + 0.04f;
}
