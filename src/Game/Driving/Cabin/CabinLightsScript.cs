using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Driving.Cabin;

/// The cabin light's colours and off. Each operation looks the light up again (tag "CabinLight"),
/// so a car changed since the drive began is still served; off leaves the colour red, and only red
/// lights the cabin again. Its field and operation names are the ones the scene's buttons use.
public sealed class CabinLightsScript : Component
{
    public const string CabinLightTag = "CabinLight";

    public GameObject? CabinLightObject;
    public Color red = new(1f, 0.1f, 0.1f), blue = new(0.15f, 0.35f, 1f), green = new(0.1f, 1f, 0.3f), yellow = new(1f, 0.85f, 0.1f);

    protected override void Start() => CabinLightObject = Scene!.FindWithTag(CabinLightTag);

    public void SetRed()
    {
        if (Find() is not { } light) return;
        light.Enabled = true;
        light.Color = red;
    }

    public void SetBlue() => Colour(blue);
    public void SetGreen() => Colour(green);
    public void SetYellow() => Colour(yellow);

    public void SetOff()
    {
        if (Find() is not { } light) return;
        light.Color = red;
        light.Enabled = false;
    }

    void Colour(Color colour)
    {
        if (Find() is { } light) light.Color = colour;
    }

    Light? Find()
    {
        CabinLightObject = Scene?.FindWithTag(CabinLightTag);
        return CabinLightObject?.GetComponent<Light>();
    }
}
