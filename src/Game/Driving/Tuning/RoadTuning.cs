using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using EnterExitKit;
using Game.Content;
using Game.Ui;
using Game.World;
using static Game.Ui.UiFactory;

namespace Game.Driving.Tuning;

/// Cruise control and the workshop on the road: the cruise button in the HUD's column of actions
/// (K does the same), and a workshop in the start lot whose bay opens the upgrade panel, four
/// families of three levels each with the car's current level marked.
public static class RoadTuning
{
    public static readonly Vector3 BayTrigger = new(6f, 3f, 8f);

    static readonly (UpgradeFamily.Kind Kind, string Title)[] Families =
    [
        (UpgradeFamily.Kind.EngineControl, "ENGINE CONTROL"),
        (UpgradeFamily.Kind.Turbo, "TURBO"),
        (UpgradeFamily.Kind.Brakes, "BRAKES"),
        (UpgradeFamily.Kind.Exhaust, "EXHAUST"),
    ];

    public static CruiseControl Compose(Scene scene, Hud hud)
    {
        var cruise = scene.Create("CruiseControl").AddComponent<CruiseControl>();
        // The two buttons share one place in the column; their group gives way on foot.
        var group = hud.Interact.AddChild("CruiseButtons");
        group.AddComponent<RectTransform>().Stretch = true;
        group.AddComponent<DrivingControl>();
        cruise.OnButton = hud.ActionButton("CruiseOn", "CRUISE ON", cruise.CruiseControlON);
        cruise.OnButton.SetParent(group, keepWorld: false);
        var place = cruise.OnButton.Get<RectTransform>();
        cruise.OffButton = Button(group, "CruiseOff", "CRUISE OFF", place.Anchor, place.Offset, place.Size, cruise.CruiseControlOFF, AccentColor.WithAlpha(0.9f));
        cruise.OffButton.SetActive(false);

        var panel = UpgradePanel(hud);
        var at = RoadsidePlaces.StartWorkshop;
        var workshop = scene.Create("Workshop", new Vector3(at.X, WorldLayout.GroundHeight, at.Y));
        workshop.Transform.EulerAngles = new Vector3(0, -90, 0);
        var hall = WorldPieces.Building(10, 12, 1, 3);
        hall.Transform.LocalPosition = new Vector3(0, 0, 9);
        workshop.AddChild(hall);
        // The hall's front: a wide door and a name board over it, facing the bay.
        var door = workshop.AddChild("Door", new Vector3(0, 0, 2.98f));
        WorldPieces.Render(door, WorldPieces.Cached("workshopDoor", () => Primitives.BoxOnGround(new Vector3(5.4f, 2.7f, 0.06f)).ToMesh("WorkshopDoor")), Materials.PaintedMetal);
        var board = workshop.AddChild("Board", new Vector3(0, 3.5f, 2.9f));
        WorldPieces.Render(board, WorldPieces.Cached("workshopBoard", () => Primitives.Box(new Vector3(5f, 0.9f, 0.08f), 0.03f).ToMesh("WorkshopBoard")), Materials.SafetyOrange);
        var name = board.AddChild("Text", new Vector3(0, 0, -0.05f)).AddComponent<Engine.Rendering.WorldText>();
        name.Value = "WORKSHOP";
        name.Size = 0.5f;
        name.Color = Color.White;
        name.BoxWidth = 4.8f;
        var sign = WorldPieces.Sign("UPGRADES", green: true);
        sign.Transform.LocalPosition = new Vector3(BayTrigger.X / 2 + 1.2f, 0, -BayTrigger.Z / 2);
        workshop.AddChild(sign);
        if (hall.GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh is { } mesh)
        {
            var (min, max) = mesh.Bounds();
            hall.AddComponent(new BoxCollider { Size = max - min, Center = (min + max) / 2 });
        }
        var bay = workshop.AddChild("WorkshopBay", new Vector3(0, BayTrigger.Y / 2, 0));
        bay.AddComponent(new BoxCollider { IsTrigger = true, Size = BayTrigger });
        bay.AddComponent<Workshop>().WorkshopPanel = panel;
        workshop.AddComponent(new MapMarker { Kind = MapMarkerKind.Workshop, Label = "WORKSHOP" });
        return cruise;
    }

    /// The upgrade panel: one row per family, its name, its current level and three level buttons.
    static GameObject UpgradePanel(Hud hud)
    {
        var panel = hud.Panel("WorkshopPanel", "WORKSHOP UPGRADES", new Vector2(620, 300));
        for (int row = 0; row < Families.Length; row++)
        {
            var (kind, title) = Families[row];
            var line = panel.AddElement("Family" + kind, Top, new Vector2(0, 52 + row * 58), new Vector2(596, 52));
            var family = line.AddComponent<UpgradeFamily>();
            family.Family = kind;
            Label(line, "Title", title, Left, new Vector2(8, -10), new Vector2(200, 26), 20, TextAlign.Left).Bold = true;
            family.Current = Label(line, "Current", "STOCK", Left, new Vector2(8, 14), new Vector2(200, 22), 16, TextAlign.Left);
            family.Current.Color = Color.FromBytes(180, 186, 200);
            for (int level = 1; level <= 3; level++)
            {
                int chosen = level;
                var button = Button(line, $"{kind}{level}", "LEVEL " + level, Left, new Vector2(214 + (level - 1) * 128, 0), new Vector2(120, 46), () => family.Apply(chosen));
                family.Levels[level - 1] = button.Get<Image>();
            }
        }
        return panel;
    }
}
