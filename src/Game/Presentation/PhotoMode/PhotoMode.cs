using Engine;
using Engine.Physics;
using Game.Vehicles;
using VehicleKit;

namespace Game.Presentation.PhotoMode;

/// Photo mode: the driving HUD goes, the car stops dead where it is, and the player frames it with
/// the orbit camera (drag to turn, wheel to zoom); the back button brings everything back. Entering
/// twice is entering once; leaving without having entered only shows the HUD again.
/// Field and operation names are the ones the scene's buttons bind and the console reaches.
public sealed class PhotoMode : Component
{
    /// Why the car is held still: its own reason, so a car wash's hold is never let go by this one.
    public const string HoldReason = "photo mode";

    public GameObject? OptionsPanel;
    public GameObject? Dashboard;
    public GameObject? ControllerDashboard;
    public GameObject? XALDashboard;
    public GameObject? Interact;
    public GameObject? BackButton;
    /// The object tagged "Player", looked up by each operation.
    public GameObject? theCar;

    /// The kit's dashboard whose display type photo mode switches: kept, because while its object
    /// is hidden a scene search would not find it to switch it back.
    public DashboardDisplay? DashboardDisplay;
    /// Photo mode's own controls (the shutter, the hint), shown with the back button.
    public GameObject? PhotoControls;

    Rigidbody? held;
    VehicleCameraView? viewBefore;
    /// The walking stick, hidden while a photo of the walker is framed.
    GameObject? walkingHidden;
    /// Getting in and out waits while a photo is framed, and the walker stands still for it.
    EnterExitKit.EnterExitManager? doorsHeld;
    bool walkerCouldMove;
    /// The car takes no driving keys while it stands for its photo (no gear, reset or engine changes).
    VehicleController? keysHeld;

    public bool IsOn { get; private set; }

    public void EnterPhotoMode()
    {
        SetDisplay(DashboardDisplayTypes.Off);
        OptionsPanel?.SetActive(false);
        Dashboard?.SetActive(false);
        ControllerDashboard?.SetActive(false);
        XalDashboard()?.SetActive(false);
        BackButton?.SetActive(true);
        PhotoControls?.SetActive(true);
        theCar = TaggedPlayer.Find(Scene, ref theCar);
        if (BodyOf(theCar) is { } body)
        {
            if (held is not null && held != body) held.Release(HoldReason);
            body.Hold(HoldReason);
            held = body;
        }
        if (keysHeld is null && ControllerOf(theCar) is { CanControl: true } car)
        {
            car.CanControl = false;
            keysHeld = car;
        }
        Interact?.SetActive(false);
        if (Scene?.FindFirst<EnterExitKit.EnterExitManager>() is { } doors && doorsHeld is null)
        {
            if (doors.WalkingUi is { ActiveSelf: true } walking)
            {
                walking.SetActive(false);
                walkingHidden = walking;
            }
            doors.Enabled = false;
            doorsHeld = doors;
            if (doors.Character is { } walker) (walkerCouldMove, walker.CanMove) = (walker.CanMove, false);
        }
        if (!IsOn && Rig() is { } rig)
        {
            // The orbit is the camera the player frames the car with.
            viewBefore = rig.View;
            if (rig.View != VehicleCameraView.ThirdPerson) rig.SetView(VehicleCameraView.ThirdPerson);
        }
        IsOn = true;
        if (Scene is not null) Game.Ui.PlayerActivity.Of(Scene).InPhotoMode = true;
    }

    public void ExitPhotoMode()
    {
        SetDisplay(DashboardDisplayTypes.Full);
        OptionsPanel?.SetActive(false);
        // The driving controls come back only to a driver: on foot the walk keeps them away.
        ShowUnlessWalking(Dashboard);
        ShowUnlessWalking(ControllerDashboard);
        XalDashboard()?.SetActive(true);
        walkingHidden?.SetActive(true);
        walkingHidden = null;
        if (doorsHeld is { GameObject.IsDestroyed: false } doors)
        {
            doors.Enabled = true;
            if (doors.Character is { } walker) walker.CanMove = walkerCouldMove;
        }
        doorsHeld = null;
        BackButton?.SetActive(false);
        PhotoControls?.SetActive(false);
        theCar = TaggedPlayer.Find(Scene, ref theCar);
        BodyOf(theCar)?.Release(HoldReason);
        held?.Release(HoldReason);
        held = null;
        if (keysHeld is { GameObject.IsDestroyed: false } controls) controls.CanControl = true;
        keysHeld = null;
        Interact?.SetActive(true);
        if (IsOn && viewBefore is { } view && Rig() is { } rig && rig.IsAvailable(view)) rig.SetView(view);
        viewBefore = null;
        IsOn = false;
        if (Scene is not null) Game.Ui.PlayerActivity.Of(Scene).InPhotoMode = false;
    }

    /// P on the keyboard: in, or back out.
    public void Toggle()
    {
        if (IsOn) ExitPhotoMode();
        else EnterPhotoMode();
    }

    static void ShowUnlessWalking(GameObject? control)
    {
        if (control is null || control.GetComponent<EnterExitKit.DrivingControl>() is { HiddenOnFoot: true }) return;
        control.SetActive(true);
    }

    void SetDisplay(int type)
    {
        var display = DashboardDisplay ?? Scene?.FindFirst<DashboardDisplay>();
        if (display is not null) display.DisplayType = type;
    }

    GameObject? XalDashboard() => XALDashboard ??= Scene?.FindWithTag(EnterExitKit.EnterExitUi.CanvasTag);

    static VehicleController? ControllerOf(GameObject? car) =>
        car is null ? null : car.GetComponent<VehicleController>() ?? car.GetComponentInChildren<VehicleController>();

    static Rigidbody? BodyOf(GameObject? car) => car is null ? null : car.GetComponent<Rigidbody>() ?? car.GetComponentInChildren<Rigidbody>();

    VehicleKit.VehicleCamera? Rig() =>
        Scene is null ? null : VehicleSceneRegistry.Of(Scene).ActivePlayerCamera?.GetComponent<VehicleKit.VehicleCamera>() ?? Scene.FindFirst<VehicleKit.VehicleCamera>();

    protected override void OnDestroy()
    {
        held?.Release(HoldReason);
        held = null;
    }
}
