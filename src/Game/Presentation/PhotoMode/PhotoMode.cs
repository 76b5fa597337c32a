using Engine;
using Engine.Physics;
using Game.Situations;
using Game.Vehicles;
using VehicleKit;

namespace Game.Presentation.PhotoMode;

/// Photo mode: the driving HUD goes, the car stops dead where it is, and the player frames it with
/// the orbit camera (drag to turn, wheel to zoom); the back button brings everything back. Entering
/// twice is entering once; leaving without having entered leaves the HUD as it is. What shows is
/// the scene's situation's to say: the HUD pieces belong to the road, the back button to the photo.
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
    /// Getting in and out waits while a photo is framed, and the walker stands still for it.
    EnterExitKit.EnterExitManager? doorsHeld;
    bool walkerCouldMove;
    /// The car takes no driving keys while it stands for its photo (no gear, reset or engine changes).
    VehicleController? keysHeld;
    PlayerSituation? situation;

    public bool IsOn { get; private set; }

    protected override void Awake()
    {
        situation = PlayerSituation.Of(Scene!);
        situation.Changed += OnSituationChanged;
    }

    protected override void OnDestroy()
    {
        if (situation is not null) situation.Changed -= OnSituationChanged;
        held?.Release(HoldReason);
        held = null;
    }

    /// Resuming a pause made during photo mode brings the HUD back, and with it the road.
    void OnSituationChanged(SituationChange change)
    {
        if (IsOn && change is { Before: Situation.Paused, Now: Situation.Photo }) ExitPhotoMode();
    }

    /// In photo mode the situation is the photo: the HUD, the kit's dashboard and controls, the
    /// enter/exit canvas and the walking stick give way, and the back button and the shutter show.
    public void EnterPhotoMode()
    {
        DeclarePieces();
        SetDisplay(DashboardDisplayTypes.Off);
        OptionsPanel?.SetActive(false);
        theCar = PlayerCar.Find(Scene, ref theCar);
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
        if (Scene?.FindFirst<EnterExitKit.EnterExitManager>() is { } doors && doorsHeld is null)
        {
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
        if (situation is not null) situation.InPhoto = true;
    }

    public void ExitPhotoMode()
    {
        SetDisplay(DashboardDisplayTypes.Full);
        OptionsPanel?.SetActive(false);
        if (doorsHeld is { GameObject.IsDestroyed: false } doors)
        {
            doors.Enabled = true;
            if (doors.Character is { } walker) walker.CanMove = walkerCouldMove;
        }
        doorsHeld = null;
        theCar = PlayerCar.Find(Scene, ref theCar);
        BodyOf(theCar)?.Release(HoldReason);
        held?.Release(HoldReason);
        held = null;
        if (keysHeld is { GameObject.IsDestroyed: false } controls) controls.CanControl = true;
        keysHeld = null;
        bool wasOn = IsOn;
        IsOn = false;
        // Back on the road: what the photo put away comes back as it was (a walker's HUD stays a walker's).
        if (situation is not null) situation.InPhoto = false;
        if (wasOn && viewBefore is { } view && Rig() is { } rig && rig.IsAvailable(view)) rig.SetView(view);
        viewBefore = null;
    }

    /// P on the keyboard: in, or back out.
    public void Toggle()
    {
        if (IsOn) ExitPhotoMode();
        else EnterPhotoMode();
    }

    /// A piece given to photo mode that does not say where it belongs is the road's (the back button
    /// the photo's).
    void DeclarePieces()
    {
        XALDashboard ??= Scene?.FindWithTag(EnterExitKit.EnterExitUi.CanvasTag);
        foreach (var piece in new[] { Dashboard, ControllerDashboard, XALDashboard, Interact })
            if (piece is { IsDestroyed: false, Scene: not null } && piece.GetComponent<SituationPiece>() is null) piece.ShownIn(Situation.OnTheRoad);
        if (BackButton is { IsDestroyed: false, Scene: not null } back && back.GetComponent<SituationPiece>() is null) back.ShownIn(Situation.Photo, wanted: true);
    }

    void SetDisplay(int type)
    {
        var display = DashboardDisplay ?? Scene?.FindFirst<DashboardDisplay>();
        if (display is not null) display.DisplayType = type;
    }

    static VehicleController? ControllerOf(GameObject? car) =>
        car is null ? null : car.GetComponent<VehicleController>() ?? car.GetComponentInChildren<VehicleController>();

    static Rigidbody? BodyOf(GameObject? car) => car is null ? null : car.GetComponent<Rigidbody>() ?? car.GetComponentInChildren<Rigidbody>();

    VehicleKit.VehicleCamera? Rig() =>
        Scene is null ? null : VehicleSceneRegistry.Of(Scene).ActivePlayerCamera?.GetComponent<VehicleKit.VehicleCamera>() ?? Scene.FindFirst<VehicleKit.VehicleCamera>();
}
