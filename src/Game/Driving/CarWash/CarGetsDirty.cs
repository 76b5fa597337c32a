using System.Collections;
using Engine;
using Engine.Assets;
using Engine.Rendering;

namespace Game.Driving.CarWash;

/// The driven car's dirt: 300 seconds after the drive starts (or after the last wash) the dirt
/// picture shows on the car's dirt film. One per driving scene, set up for the car that is driven
/// by one of its seven model flags. Its field and operation names are the ones the scene uses.
public sealed class CarGetsDirty : Component
{
    /// Seconds of game time from the drive's start or a wash until the dirt shows; each countdown
    /// reads it when it begins.
    public float SecondsToDirt = 300f;

    public Texture? Dirt;
    public Material? T1mat, T5mat, Sprintermat, IvecoDailymat, FordTransitmat, UAZmat, AmarokMat;
    public bool T1, T5, sprinter, fordtransit, UAZ, ivecodaily, Amarok;

    Routine? timer;

    protected override void Start() => StartSteps();

    void StartSteps()
    {
        CleanAll();
        // The flags are tested in this order, not in the order they are declared.
        if (T1) timer = StartRoutine(T1Dirty());
        else if (T5) timer = StartRoutine(T5Dirty());
        else if (sprinter) timer = StartRoutine(sprinterDirty());
        else if (ivecodaily) timer = StartRoutine(ivecodailyDirty());
        else if (fordtransit) timer = StartRoutine(fordtransitDirty());
        else if (UAZ) timer = StartRoutine(UAZDirty());
        else if (Amarok) timer = StartRoutine(AmarokDirty());
    }

    public IEnumerator T1Dirty() => GetDirty(T1mat);
    public IEnumerator T5Dirty() => GetDirty(T5mat);
    public IEnumerator sprinterDirty() => GetDirty(Sprintermat);
    public IEnumerator ivecodailyDirty() => GetDirty(IvecoDailymat);
    public IEnumerator fordtransitDirty() => GetDirty(FordTransitmat);
    public IEnumerator UAZDirty() => GetDirty(UAZmat);
    public IEnumerator AmarokDirty() => GetDirty(AmarokMat);

    IEnumerator GetDirty(Material? material)
    {
        yield return new WaitForSeconds(SecondsToDirt);
        material?.SetTexture(Material.MainTex, Dirt);
    }

    /// The wash: the waiting timer stops, every film is cleaned and the countdown starts again.
    public void Reset()
    {
        StopRoutine(timer);
        timer = null;
        CleanAll();
        StartSteps();
    }

    void CleanAll()
    {
        foreach (var m in new[] { T1mat, T5mat, Sprintermat, IvecoDailymat, FordTransitmat, UAZmat, AmarokMat })
            m?.SetTexture(Material.MainTex, null);
    }

    // The films are shared with the garage's cars: leaving the road leaves them clean there.
    protected override void OnDestroy() => CleanAll();
}
