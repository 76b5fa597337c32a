using System.Numerics;
using Engine;
using Engine.UI;
using EnterExitKit;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Driving.Cabin;

/// The cabin light on the road: a column of five buttons on the left (red, blue, green, yellow,
/// off), offered only in the cockpit view.
public static class CabinLights
{
    public static CabinLightsScript Compose(Scene scene, Hud hud)
    {
        var lights = scene.Create("CabinLights").AddComponent<CabinLightsScript>();
        // Under the lines of what was earned, above the horn.
        var group = hud.Interact.AddElement("CabinLightButtons", TopLeft, new Vector2(16, 246), new Vector2(150, 204));
        group.AddComponent<DrivingControl>();
        var title = Label(group, "CabinLightTitle", "CABIN LIGHT", Top, Vector2.Zero, new Vector2(150, 26), 18);
        title.Bold = true;
        title.Color = AccentColor;
        var buttons = new (string Name, string Caption, Action Act, Color Colour)[]
        {
            ("SetRed", "RED", lights.SetRed, Color.FromBytes(170, 30, 30, 230)),
            ("SetBlue", "BLUE", lights.SetBlue, Color.FromBytes(30, 60, 170, 230)),
            ("SetGreen", "GREEN", lights.SetGreen, Color.FromBytes(30, 130, 60, 230)),
            ("SetYellow", "YELLOW", lights.SetYellow, Color.FromBytes(170, 140, 20, 230)),
            ("SetOff", "OFF", lights.SetOff, ButtonColor),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, act, colour) = buttons[i];
            Button(group, name, caption, Top, new Vector2(0, 28 + i * 36), new Vector2(150, 32), act, colour);
        }
        group.SetActive(false);
        scene.Create("Interior").AddComponent<Interior>().CabinLightButtons = group;
        return lights;
    }
}
