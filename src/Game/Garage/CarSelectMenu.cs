/*
 * Shows one vehicle at a time as a clone of its template, and remembers the choice in Prefs. Start
 * restores the saved slot; after that the arrow buttons call the Next and Back methods, which hand
 * Step the buttons and panels that differ between two neighbouring slots. Those lists are only
 * changes, so each method relies on the state its neighbour left behind. A drive button goes
 * through Play to a timed routine that covers the screen and loads the road.
 */
using Game.Profile;
using System.Collections;
using Engine;
using Engine.Physics;
using Game.Presentation;
using VehicleKit;

namespace Game.Garage;

/// The garage carousel: one vehicle on the display spot at a time, stepped forward and back, the
/// buttons and panels of the shown vehicle, and the drive launch.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class CarSelectMenu : Component
{
    public Transform? SpawnPos;
    public GameObject? CameraRig;
    public GameObject? Vehicle1, Vehicle2, Vehicle3, Vehicle4;
    public GameObject? Next2, Next3, Next4;
    public GameObject? Back1, Back2, Back3;
    public GameObject? Select1, Select2, Select3, Select4;
    public GameObject? TuningBut1, TuningBut2, TuningBut4;
    public GameObject? TuningPanel1, TuningPanel2, TuningPanel4;
    public GameObject? ColorChanger1, ColorChanger2, ColorChanger4;
    public GameObject? obj;
    public GameObject? LoadingScreen;
    public GameObject? BlackScreen;
    public int CarSelView;


    /// <summary>
    /// Slot 0 is treated as vehicle 1, and a saved value outside 0 to 4 puts no vehicle on the
    /// spot.
    /// </summary>
    protected override void Start()
    {
        CarSelView = Prefs.GetInt(ProfileKeys.CarSelView);
        switch (CarSelView)
        {
            case 0 or 1:
                obj = Clone(Vehicle1);
                // The template wakes after the first clone: later clones of vehicle 1 stand on their wheels.
                if (Vehicle1?.GetComponent<VehicleController>() is { } controller) controller.Enabled = true;
                if (Vehicle1?.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
                break;
            case 2 or 3 or 4:
                // The scene opens in vehicle 1's state, and Next3Vehicle and Next4Vehicle don't
                // hide these three, as they expect to be reached by way of vehicle 2.
                Hide(Next2, Select1, TuningBut1);
                if (CarSelView == 2) Next2Vehicle();
                else if (CarSelView == 3) Next3Vehicle();
                else Next4Vehicle();
                break;
        }
    }

    public void Next2Vehicle() => Step(2, Vehicle2,
        shows: [Select2, TuningBut2, Back1, Next3, ColorChanger2],
        hides: [Select1, Next2, ColorChanger1, TuningBut1, TuningPanel1, TuningPanel2, TuningPanel4]);

    public void Next3Vehicle() => Step(3, Vehicle3,
        shows: [Select3, Back2, Next4],
        hides: [Select2, Next3, ColorChanger2, TuningBut2, TuningBut4, TuningPanel1, TuningPanel2, TuningPanel4]);

    /// <summary>
    /// Back1 and Back2 may still be active underneath; Back3 is drawn over them and takes the
    /// press, and hiding it later uncovers Back2.
    /// </summary>
    public void Next4Vehicle() => Step(4, Vehicle4,
        shows: [Select4, TuningBut4, Back3, ColorChanger4],
        hides: [Select3, Next3, Next4, TuningPanel1, TuningPanel2, TuningPanel4]);

    public void Back1Vehicle() => Step(1, Vehicle1,
        shows: [Select1, Next2, TuningBut1, ColorChanger1],
        hides: [Select2, Back1, Next3, TuningBut2, ColorChanger2, TuningPanel1, TuningPanel2, TuningPanel4]);

    public void Back2Vehicle() => Step(2, Vehicle2,
        shows: [Select2, TuningBut2, Next3, Back1, ColorChanger2],
        hides: [Select3, Back2, Next4, TuningPanel1, TuningPanel2, TuningPanel4]);

    public void Back3Vehicle() => Step(3, Vehicle3,
        shows: [Select3, Next4, Back2],
        hides: [Select4, Back3, TuningBut4, ColorChanger4, TuningPanel1, TuningPanel2, TuningPanel4]);

    public void PlayVeh1() => Play(1);
    public void PlayVeh2() => Play(2);
    public void PlayVeh3() => Play(3);
    public void PlayVeh4() => Play(4);

    /// <summary>
    /// Shows before it hides, so an object in both lists ends up hidden. The slot is saved on each
    /// step, so leaving the garage without driving still keeps the view.
    /// </summary>
    void Step(int slot, GameObject? template, GameObject?[] shows, GameObject?[] hides)
    {
        // Nothing has been cloned yet when Start comes through here for slots 2 to 4.
        if (obj is not null) Scene!.Destroy(obj);
        obj = Clone(template);
        CameraRig?.GetComponent<Presentation.VehicleCamera>()?.resetmenucam();
        foreach (var go in shows) go?.SetActive(true);
        Hide(hides);
        CarSelView = slot;
        Prefs.SetInt(ProfileKeys.CarSelView, slot);
    }

    /// <summary>
    /// Without a template or a spawn point the result is null, and the carousel goes on with an
    /// empty spot.
    /// </summary>
    GameObject? Clone(GameObject? template) =>
        template is null || SpawnPos is null ? null : Scene!.Instantiate(template, SpawnPos.Position, SpawnPos.Rotation);

    static void Hide(params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(false);
    }

    /// <summary>
    /// Writes CarSel, the slot to drive, which stepping leaves alone; it must be stored before the
    /// road loads.
    /// </summary>
    void Play(int slot)
    {
        Prefs.SetInt(ProfileKeys.CarSel, slot);
        StartRoutine(LoadSceneGameplay());
    }

    /// <summary>
    /// The waits add up to five seconds: two of black, then three of the loading picture.
    /// </summary>
    IEnumerator LoadSceneGameplay()
    {
        BlackScreen?.SetActive(true);
        yield return new WaitForSeconds(2);
        BlackScreen?.SetActive(false);
        LoadingScreen?.SetActive(true);
        // The road is composed while the picture shows, so its first frame only has to wake it.
        Runtime.PrepareScene(GameSetup.Gameplay);
        yield return new WaitForSeconds(3);
        Runtime.LoadScene(GameSetup.Gameplay);
    }
}
