using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using EnterExitKit;
using Game.Content;
using Game.Profile;
using Game.Ui;
using VehicleKit;
using static Game.Ui.UiFactory;

namespace Game.Driving.Police;

/// The police estate (slot 3) on the road: its roof light bar becomes the car's beacon with a siren,
/// switched from the police buttons in the HUD's column of actions (L and G do the same), offered
/// only while that car is driven. The on/off choice is kept in the profile for the next drive.
public static class RoadPolice
{
    /// The police model's number among the light bar's model flags (its key is "Car3PoliceActive").
    public const int PoliceModel = 3;

    public static PoliceChoice Compose(Scene scene, Hud hud)
    {
        bool offered = false;
        int chosen = scene.Runtime.Prefs.GetInt(ProfileKeys.CarSel);
        foreach (var template in VehicleSceneRegistry.Of(scene).DemoVehicles)
            if (FitLightBar(template) && template.GetComponent<VehicleModelInfo>()?.Slot == chosen) offered = true;

        // The panel answers to the chosen car's keys: only the police car's are ever set.
        int model = chosen is >= 1 and <= 13 ? chosen : PoliceModel;
        var panel = hud.Interact.AddChild("PolicePanel");
        panel.AddComponent<RectTransform>().Stretch = true;
        panel.AddComponent<DrivingControl>();
        panel.SetActive(false);
        // The panel's logic stands beside it: CheckPolice has to start while the panel is still hidden.
        var logic = scene.Create("PoliceButtons");
        var choice = logic.AddComponent<PoliceChoice>();
        choice.Panel = panel;
        choice.OfferedKey = ProfileKeys.CarPolice(model);
        choice.ActiveKey = ProfileKeys.CarPoliceActive(model);
        choice.Offered = offered;

        var on = hud.ActionButton("PoliceON", "POLICE ON", choice.LightsOn, Color.FromBytes(30, 50, 120, 230));
        var off = Twin(panel, on, "PoliceOFF", "POLICE OFF", choice.LightsOff, Color.FromBytes(40, 80, 200, 240));
        var sirenOn = hud.ActionButton("SirenOn", "SIREN ON", null, Color.FromBytes(30, 50, 120, 230));
        var sirenOff = Twin(panel, sirenOn, "SirenOff", "SIREN OFF", null, Color.FromBytes(200, 40, 40, 240));
        foreach (var b in new[] { on, sirenOn }) b.SetParent(panel, keepWorld: false);
        on.SetActive(false);
        off.SetActive(false);
        sirenOff.SetActive(false);

        var siren = logic.AddComponent<SirenTrigger>();
        (siren.sirenon, siren.sirenoff) = (sirenOn, sirenOff);
        sirenOn.Get<Button>().Click += siren.SirenOn;
        sirenOff.Get<Button>().Click += siren.SirenOff;
        choice.Siren = siren;

        var check = logic.AddComponent<CheckPolice>();
        check.Car1Police = choice.OfferedKey;
        check.Car1PoliceActive = choice.ActiveKey;
        (check.PolicePanel, check.PoliceON, check.PoliceOFF) = (panel, on, off);
        choice.Check = check;
        return choice;
    }

    /// Makes a car with a roof light bar a police car: the bar is its beacon, with a siren and the
    /// flag of its model. False for a car without a light bar.
    static bool FitLightBar(GameObject template)
    {
        if (template.Transform.Find(VehicleParts.LightBar)?.GameObject is not { } bar) return false;
        if (template.GetComponent<ActivateGirofar>() is not null) return true;
        var siren = template.AddComponent<PoliceSiren>();
        // Lenses of their own (the garage's police car keeps its glow whatever the siren does here):
        // dark glass that glows only while its lamp flashes, so the flashing reads in daylight.
        siren.RedMaterial = new Material("PoliceLensRed") { Color = Scaled(Materials.BeaconRed.Color, 0.22f) };
        siren.BlueMaterial = new Material("PoliceLensBlue") { Color = Scaled(Materials.BeaconBlue.Color, 0.22f) };
        foreach (var lens in bar.GetComponentsInChildren<MeshRenderer>(includeHidden: true))
        {
            if (lens.Material == Materials.BeaconRed) lens.Material = siren.RedMaterial;
            else if (lens.Material == Materials.BeaconBlue) lens.Material = siren.BlueMaterial;
        }
        siren.RedColor = new Color(1f, 0.08f, 0.06f);
        siren.BlueColor = new Color(0.12f, 0.3f, 1f);
        siren.MaxIntensity = 3f;
        if (bar.Transform.Find(VehicleParts.Red)?.GameObject.GetComponent<Light>() is { } red) siren.RedLights.Add(red);
        if (bar.Transform.Find(VehicleParts.Blue)?.GameObject.GetComponent<Light>() is { } blue) siren.BlueLights.Add(blue);
        var sound = template.AddChild("SirenSound").AddComponent(new AudioSource { Clip = PoliceContent.SirenLoop, Loop = true, Volume = 0.55f, MaxDistance = 150f });
        siren.SirenSound = sound;
        var girofar = template.AddComponent<ActivateGirofar>();
        girofar.Girofar = bar;
        girofar.Golf8GTI = true;
        return true;
    }

    static Color Scaled(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// A second button in the same place as the first (one of the two shows at a time).
    static GameObject Twin(GameObject parent, GameObject first, string name, string caption, Action? onClick, Color color)
    {
        var place = first.Get<RectTransform>();
        return Button(parent, name, caption, place.Anchor, place.Offset, place.Size, onClick, color);
    }
}
