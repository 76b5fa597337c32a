using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Presentation.WorldLife;

/// Turns its object a fixed angle every frame about its own axes (not scaled by frame time): 2° about
/// up, 0.1° more with <see cref="blade"/>, and 0.1° about forward with <see cref="blade2"/>. Turbine
/// rotors and turning signs. Field names are the ones the scene sets and the console reaches.
public sealed class Rotate : Component
{
    public bool blade;
    public bool blade2;

    protected override void Update()
    {
        if (blade) Transform.Rotate(new System.Numerics.Vector3(0, 0.1f, 0));
        if (blade2) Transform.Rotate(new System.Numerics.Vector3(0, 0, 0.1f));
        Transform.Rotate(new System.Numerics.Vector3(0, 2f, 0));
    }
}

/// Gives the light on its object the flare it should show when it starts.
public sealed class AssignFlare : Component
{
    public LensFlare? Flaresmall;

    protected override void Start()
    {
        if (GetComponent<Light>() is { } light) light.Flare = Flaresmall;
    }
}

/// An object that belongs to the road only: in the garage scene it hides itself when it starts.
public sealed class DisableFPSCont : Component
{
    protected override void Start()
    {
        if (Scene!.BuildIndex == GameSetup.CarSelection) GameObject.SetActive(false);
    }
}

/// Shows its object for a tenth of a second of game time after it starts, then hides it for good.
/// (The scene knows it by this lower-case name.)
#pragma warning disable CS8981
public sealed class discanv : Component
{
    public const float Seconds = 0.1f;

    protected override void Start() => StartRoutine(Hide());

    IEnumerator Hide()
    {
        yield return new WaitForSeconds(Seconds);
        GameObject.SetActive(false);
    }
}
#pragma warning restore CS8981

/// The ball on the square: it rests where it was put (its body kinematic) until anything enters the
/// trigger around it; from then on it rolls under physics, for good.
public sealed class Foot_ball : Component
{
    public bool Kicked { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // A trigger here is another volume the ball lies in (a city's), told to the ball as well:
        // only a body entering the ball's own trigger is a touch.
        if (other.IsTrigger || GetComponent<Rigidbody>() is not { } body) return;
        body.IsKinematic = false;
        Kicked = true;
    }
}
