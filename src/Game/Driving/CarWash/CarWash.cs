using System.Collections;
using Engine;
using Game.Vehicles;

namespace Game.Driving.CarWash;

/// A car wash's bay: the player's car driving in offers the wash; washing holds the car still for
/// six seconds under the water, then it comes out clean. Free. Its field and operation names are
/// the ones the scene's buttons use.
public sealed class CarWash : Component
{
    public const float WashSeconds = 6f;
    public const string HoldReason = "car wash";

    public GameObject? Water;
    public GameObject? CarWashPanel;

    /// True while a wash runs.
    public bool Washing { get; private set; }
    Engine.Physics.Rigidbody? held;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") CarWashPanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") CarWashPanel?.SetActive(false);
    }

    public void WashIT()
    {
        CarWashPanel?.SetActive(false);
        // A second press while the water runs starts nothing more.
        if (Washing) return;
        StartRoutine(washing());
    }

    public IEnumerator washing()
    {
        Washing = true;
        // The player's car: a scene-wide search for a body could find the walker instead.
        held = PlayerCar.Of(Scene)?.Body;
        held?.Hold(HoldReason);
        Water?.SetActive(true);
        yield return new WaitForSeconds(WashSeconds);
        Water?.SetActive(false);
        ReleaseCar();
        Scene?.FindFirst<CarGetsDirty>()?.Reset();
        Washing = false;
    }

    void ReleaseCar()
    {
        held?.Release(HoldReason);
        held = null;
    }

    // The wash ending early (its bay hidden, the scene left) never leaves the car frozen.
    protected override void OnDisable()
    {
        ReleaseCar();
        if (Washing) Water?.SetActive(false);
        Washing = false;
    }

    protected override void OnDestroy() => ReleaseCar();
}
