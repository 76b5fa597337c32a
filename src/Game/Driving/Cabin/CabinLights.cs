using System.Numerics;
using Engine;
using Engine.UI;
using EnterExitKit;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Driving.Cabin;

/// The cabin light on the road: a row of five buttons in the top bar between the odometer and the
/// dashboard's buttons (red, blue, green, yellow, off), offered only in the cockpit view.
public static class CabinLights
{
    public static CabinLightsScript Compose(Scene scene, Hud hud)
    {
        var lights = scene.Create("CabinLights").AddComponent<CabinLightsScript>();
        lights.GameObject.AddComponent<UnderglowFromInside>();
        // In the top bar, where nothing else sits: the minimap and the earnings lines keep the left side.
        var group = hud.Interact.AddElement("CabinLightButtons", TopLeft, new Vector2(512, 12), new Vector2(490, 64));
        group.AddComponent<DrivingControl>();
        var title = Label(group, "CabinLightTitle", "CABIN LIGHT", TopLeft, Vector2.Zero, new Vector2(490, 18), 14);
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
            Button(group, name, caption, TopLeft, new Vector2(i * 98, 22), new Vector2(92, 40), act, colour);
        }
        group.SetActive(false);
        scene.Create("Interior").AddComponent<Interior>().CabinLightButtons = group;
        return lights;
    }
}
