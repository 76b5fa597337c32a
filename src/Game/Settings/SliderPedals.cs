using Game.Profile;
using System.Collections;
using Engine;
using VehicleKit;

namespace Game.Settings;

/// Plain pedal buttons or gradual slider pedals; the stored choice is applied half a second after start.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class SliderPedals : Component
{
    public GameObject? Gas, Brake, GradualGas, GradualBrake;
    public GameObject? SliderPedalONBut, SliderPedalOFFBut;

    /// The scene opens with the plain pedals, as it was made: the kit's pedal setting outlives a scene,
    /// so it is put back until the stored choice is applied half a second in.
    protected override void Start()
    {
        VehicleKitSettings.Of(Runtime).SliderPedals = false;
        StartRoutine(checkped());
    }

    IEnumerator checkped()
    {
        yield return new WaitForSeconds(0.5f);
        switch (Prefs.GetInt(ProfileKeys.SliderPed))
        {
            case 0: Plain(); break;
            case 1: Sliders(); break;
        }
    }

    public void SetSliderPedals()
    {
        Sliders();
        Prefs.SetInt(ProfileKeys.SliderPed, 1);
    }

    public void SetNormalPedals()
    {
        Plain();
        Prefs.SetInt(ProfileKeys.SliderPed, 0);
    }

    void Plain()
    {
        VehicleKitSettings.Of(Runtime).SliderPedals = false;
        Gas?.SetActive(true);
        Brake?.SetActive(true);
        SliderPedalONBut?.SetActive(true);
        GradualGas?.SetActive(false);
        GradualBrake?.SetActive(false);
        SliderPedalOFFBut?.SetActive(false);
    }

    void Sliders()
    {
        VehicleKitSettings.Of(Runtime).SliderPedals = true;
        GradualGas?.SetActive(true);
        GradualBrake?.SetActive(true);
        SliderPedalOFFBut?.SetActive(true);
        Gas?.SetActive(false);
        Brake?.SetActive(false);
        SliderPedalONBut?.SetActive(false);
    }
}
