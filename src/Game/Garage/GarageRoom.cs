using Game.Content;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Garage;

/// The garage the vehicles are shown in: a closed room centred on the origin with a turntable in the
/// middle. The shown vehicle goes on <c>Turntable/DisplaySpot</c> (its top, at y = <see cref="DisplayHeight"/>);
/// turn <c>Turntable</c> about y to spin it. Lights hang from the ceiling; a few props fill the corners.
public static class GarageRoom
{
    public const float Width = 18f, Depth = 18f, Height = 6f, TurntableRadius = 3.4f, DisplayHeight = 0.12f;

    public static GameObject Build()
    {
        var room = new GameObject("GarageRoom");
        float hw = Width / 2, hd = Depth / 2;
        const float wall = 0.4f;

        WorldPieces.Render(room.AddChild("Floor"), WorldPieces.Cached("garageFloor", () =>
            Primitives.Grid(Width, Depth, 6, 6, new Vector2(Width / 4, Depth / 4)).ToMesh("GarageFloor")), Materials.GarageFloor);
        // walls are thick boxes standing just outside the room, so their inner faces look in
        WorldPieces.Render(room.AddChild("Walls"), WorldPieces.Cached("garageWalls", () =>
        {
            var b = new MeshBuilder();
            foreach (var s in new[] { -1f, 1f })
            {
                b.Append(Primitives.BoxOnGround(new Vector3(Width + 2 * wall, Height, wall), 0f, 1 / 4f), new Vector3(0, 0, s * (hd + wall / 2)));
                b.Append(Primitives.BoxOnGround(new Vector3(wall, Height, Depth), 0f, 1 / 4f), new Vector3(s * (hw + wall / 2), 0, 0));
            }
            // the wall picture has its skirting at the bottom: start each wall on a whole tile
            float bottom = Height / 2 / 4f;
            b.MapUVs(uv => uv + new Vector2(0, MathF.Ceiling(bottom) - bottom));
            return b.ToMesh("GarageWalls");
        }), Materials.GarageWall);
        WorldPieces.Render(room.AddChild("Ceiling"), WorldPieces.Cached("garageCeiling", () =>
            new MeshBuilder().Append(Primitives.Box(new Vector3(Width + 2 * wall, wall, Depth + 2 * wall)), new Vector3(0, Height + wall / 2, 0)).ToMesh("GarageCeiling")), Materials.GarageCeiling);

        // ceiling light panels, each with a light: one over the turntable, two flanking it
        var lights = room.AddChild("CeilingLights");
        var panel = WorldPieces.Cached("garagePanel", () => Primitives.Box(new Vector3(3f, 0.08f, 0.6f), 0.02f).ToMesh("GarageLightPanel"));
        var spots = new[] { new Vector3(0, Height - 0.05f, 0), new Vector3(-4.5f, Height - 0.05f, -3), new Vector3(4.5f, Height - 0.05f, -3), new Vector3(0, Height - 0.05f, 4.5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var go = lights.AddChild("Panel" + (i + 1), spots[i]);
            WorldPieces.Render(go, panel, Materials.CeilingPanel);
            var light = go.AddChild("Light", new Vector3(0, -0.1f, 0));
            light.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            var l = light.AddComponent<Light>();
            l.Type = i == 0 ? LightType.Spot : LightType.Point;
            l.Color = new Color(0.95f, 0.97f, 1f);
            l.Intensity = i == 0 ? 2.4f : 1.1f;
            l.Range = i == 0 ? 10f : 9f;
            l.SpotAngle = 70f;
        }

        // the turntable: a low disc with a glowing rim, the display spot on top
        var table = room.AddChild("Turntable");
        WorldPieces.Render(table.AddChild("Disc"), WorldPieces.Cached("turntable", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Lathe(new[]
            {
                new Vector2(TurntableRadius + 0.1f, 0), new Vector2(TurntableRadius, DisplayHeight - 0.02f),
                new Vector2(TurntableRadius - 0.03f, DisplayHeight), new Vector2(0, DisplayHeight),
            }, 48));
            return b.ToMesh("Turntable");
        }), Materials.Turntable);
        WorldPieces.Render(table.AddChild("Ring"), WorldPieces.Cached("turntableRing", () =>
            new MeshBuilder().Append(Primitives.Torus(TurntableRadius + 0.12f, 0.025f, 64, 6), new Vector3(0, 0.03f, 0)).ToMesh("TurntableRing")), Materials.TurntableRing);
        table.AddChild("DisplaySpot", new Vector3(0, DisplayHeight, 0));

        // props: a tyre stack, a tool cabinet and a workbench along the back wall
        var props = room.AddChild("Props");
        var tyre = WorldPieces.Cached("garageTyres", () =>
        {
            var b = new MeshBuilder();
            var one = Primitives.Tyre(0.33f, 0.22f, 0.2f, 20);
            for (int i = 0; i < 4; i++) b.Append(one, new Vector3(0, 0.11f + i * 0.23f, 0), new Vector3(0, i * 20, 90));
            return b.ToMesh("GarageTyreStack");
        });
        WorldPieces.Render(props.AddChild("Tyres", new Vector3(-hw + 0.8f, 0, hd - 0.8f)), tyre, Materials.Tyre);
        WorldPieces.Render(props.AddChild("Tyres2", new Vector3(-hw + 1.6f, 0, hd - 0.7f)), tyre, Materials.Tyre);
        WorldPieces.Render(props.AddChild("Cabinet", new Vector3(hw - 1.2f, 0, hd - 0.45f)), WorldPieces.Cached("garageCabinet", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.BoxOnGround(new Vector3(1.6f, 1.1f, 0.6f), 0.04f));
            for (int i = 0; i < 4; i++) b.Append(Primitives.Box(new Vector3(1.5f, 0.02f, 0.02f)), new Vector3(0, 0.22f + i * 0.25f, -0.31f));
            return b.ToMesh("GarageCabinet");
        }), Materials.SafetyRed);
        WorldPieces.Render(props.AddChild("Bench", new Vector3(3.5f, 0, hd - 0.5f)), WorldPieces.Cached("garageBench", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Box(new Vector3(2.6f, 0.06f, 0.8f), 0.01f), new Vector3(0, 0.92f, 0));
            foreach (var x in new[] { -1.2f, 1.2f })
                foreach (var z in new[] { -0.33f, 0.33f })
                    b.Append(Primitives.BoxOnGround(new Vector3(0.06f, 0.9f, 0.06f)), new Vector3(x, 0, z));
            return b.ToMesh("GarageWorkbench");
        }), Materials.Steel);

        // the name over the back wall, facing into the room (world texts face their object's −z)
        var sign = room.AddChild("Sign", new Vector3(0, 4.3f, hd - 0.05f));
        var text = sign.AddComponent<WorldText>();
        text.Value = "DRUMURI GARAGE";
        text.Size = 0.45f;
        text.Color = new Color(0.95f, 0.75f, 0.2f);
        return room;
    }
}
