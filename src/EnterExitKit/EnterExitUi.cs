using System.Numerics;
using Engine;
using Engine.UI;

namespace EnterExitKit;

/// Builds the kit's on-screen enter/exit controls: a canvas tagged "XAL" with the interact button
/// ("Interact") and the info label ("InfoLabel") at the bottom centre, above where a dashboard
/// cluster sits, and a canvas "WalkControls" with the walking stick ("WalkJoystick") at the bottom
/// left, shown only on foot. Wires both to the manager and the character.
public static class EnterExitUi
{
    public const string CanvasTag = "XAL";
    static readonly Color ButtonColor = Color.FromBytes(20, 24, 34, 190);

    public static GameObject Build(Scene scene, EnterExitManager manager, int sortOrder = 6)
    {
        var canvas = scene.Create("EnterExitCanvas", tag: CanvasTag);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;

        var interact = Element(canvas, "Interact", new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(150, 58));
        interact.AddComponent<Image>().Color = ButtonColor;
        interact.Get<Image>().CornerRadius = 10;
        interact.AddComponent<Button>().Click += manager.Interact;
        var caption = interact.AddChild("Label");
        caption.AddComponent<RectTransform>().Stretch = true;
        caption.AddComponent<Text>().Value = "IN / OUT";

        var info = Element(canvas, "InfoLabel", new Vector2(0.5f, 1f), new Vector2(0, -226), new Vector2(640, 40)).AddComponent<Text>();
        info.FontSize = 26;
        info.Color = Color.FromBytes(255, 236, 160);
        manager.InfoLabel = info;

        var walk = scene.Create("WalkControls");
        walk.AddComponent<Canvas>().SortOrder = sortOrder - 1;
        var stick = Element(walk, "WalkJoystick", new Vector2(0, 1), new Vector2(40, -24), new Vector2(200, 200));
        var image = stick.AddComponent<Image>();
        image.Color = ButtonColor;
        image.CornerRadius = 100;
        stick.AddComponent<Button>();
        var joystick = stick.AddComponent<WalkJoystick>();
        var knob = stick.AddChild("WalkKnob");
        knob.AddComponent<RectTransform>().Size = new Vector2(80, 80);
        var k = knob.AddComponent<Image>();
        k.Color = Color.FromBytes(230, 230, 240, 220);
        k.CornerRadius = 40;
        k.RaycastTarget = false;
        joystick.Knob = knob;

        manager.WalkingUi = walk;
        if (manager.Character is { } character) character.Joystick = joystick;
        if (manager.StartInVehicle) walk.SetActive(false);
        return canvas;
    }

    static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        parent.AddElement(name, anchor, offset, size);
}
