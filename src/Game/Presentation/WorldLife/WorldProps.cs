/*
 * Builds the scenery extras of a drive in one pass. Compose creates a root object at ground height
 * and hands it to one builder each for the wind farm, the two signs and the football square, so
 * heights in those builders count from the ground. It then gives the street lamps already in the
 * scene a shared flare and lays a dark canvas over the screen. Nothing here runs per frame: motion
 * comes from the components the builders attach. HillAt is the one formula for the hill's shape,
 * used for both its mesh and the turbines' footing.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Content.Painting;
using Game.Ui;
using Game.World;

namespace Game.Presentation.WorldLife;

/// A little life in the world: a wind farm turning on a hill by the road out of the start area, a
/// turning sign at the start and one in Bucuresti's middle, soft flares on every street light, a
/// football on a square in Bucuresti that rolls once the car (or the walker) touches it, and a dark
/// cover over the very first frame of a drive.
public static class WorldProps
{
    /// The wind farm's hill, beside the road from the start area to Bucuresti (x east, z north).
    public static readonly Vector2 WindHill = new(-320, -520);
    /// <summary>
    /// Together these set the steepest slope, π × 22 / (2 × 150), about 0.23 or 13 degrees, halfway
    /// down. The turbines' sinking depth in WindFarm relies on that figure.
    /// </summary>
    public const float HillRadius = 150f, HillHeight = 22f;
    /// The football square: in Bucuresti, south-west of the middle, where no road comes in.
    public static Vector2 Square => WorldLayout.City(1).Center + new Vector2(-35, -35);
    /// <summary>
    /// Mesh, solid collider, trigger and starting height all derive from this, so the ball can be
    /// resized here alone.
    /// </summary>
    public const float BallRadius = 0.4f;

    /// <summary>
    /// One instance serves every lamp that gets a flare, so changing its tint or size at run time
    /// changes them all.
    /// </summary>
    public static readonly LensFlare StreetFlare = new("StreetLampFlare") { Tint = new Color(1f, 0.86f, 0.62f), Size = 0.8f, Brightness = 0.9f };

    static readonly Material HillGrass = new("WindHillGrass") { MainTexture = Textures.Grass, TextureScale = new Vector2(110, 18) };
    static readonly Material Turbine = new("TurbineWhite") { Color = new Color(0.93f, 0.94f, 0.95f) };
    static readonly Material Football = new("Football") { MainTexture = PaintFootball() };

    /// <summary>
    /// Call this after the street lamps exist: the search below sees just the lamps present at that
    /// moment. Returns the root holding the wind farm, signs and football square.
    /// </summary>
    public static GameObject Compose(Scene scene, Hud hud)
    {
        float ground = WorldLayout.GroundHeight;
        var root = scene.Create("WorldLife", new Vector3(0, ground, 0));
        root.AddComponent<DisableFPSCont>();

        WindFarm(root);
        TurningSign(root, "StartSign", "DRUMURI", new Vector2(-14, -95), withStar: true);
        TurningSign(root, "BucurestiSign", WorldLayout.City(1).Name, WorldLayout.City(1).Center + new Vector2(-35, 5), withStar: false);
        FootballSquare(root);

        // Hidden lamps are included so that one shown later already has its flare; a lamp without
        // a light is passed over.
        foreach (var lamp in scene.FindAll<StreetLamp>(includeHidden: true))
            if (lamp.Light is { } light) light.GameObject.AddComponent(new AssignFlare { Flaresmall = StreetFlare });

        var cover = UiFactory.Canvas(scene, "StartCover", sortOrder: 40);
        UiFactory.Cover(cover, "StartCoverImage", new Color(0.02f, 0.02f, 0.03f));
        cover.AddComponent<discanv>();
        return root;
    }

    /// The height of the wind farm's hill at a distance from its top.
    public static float HillAt(float distance) =>
        distance >= HillRadius ? 0f : HillHeight * 0.5f * (1f + MathF.Cos(MathF.PI * distance / HillRadius));

    static void WindFarm(GameObject root)
    {
        // HillAt is 0 at the rim, so sinking the whole hill by 0.3 puts its edge under the flat
        // ground and leaves no visible gap.
        var hill = root.AddChild("WindHill", new Vector3(WindHill.X, -0.3f, WindHill.Y));
        var profile = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            // Runs from the rim to the top in eleven points, 15 apart: i = 0 gives radius 150 and
            // height 0, i = 5 gives 75 and 11, i = 10 gives 0 and 22.
            float r = HillRadius * (1f - i / 10f);
            profile.Add(new Vector2(r, HillAt(r)));
        }
        var mesh = Primitives.Lathe(profile, 28, smooth: true).ToMesh("WindHill");
        hill.AddComponent(new MeshRenderer { Mesh = mesh, Material = HillGrass, Static = true });
        // The collider shares the drawn mesh, so what a car drives on matches what is seen.
        hill.AddComponent(new MeshCollider { Mesh = mesh, Friction = 1f });

        var tower = Primitives.Cone(2f, 1.1f, 55f, 14).ToMesh("TurbineTower");
        var nacelle = new MeshBuilder().Append(Primitives.Box(new Vector3(2.6f, 2.6f, 7f), 0.4f), new Vector3(0, 56.5f, -0.4f)).ToMesh("TurbineNacelle");
        var rotor = RotorMesh();
        // Offsets from the hilltop, not world positions; each must stay within HillRadius to stand
        // on the slope.
        var spots = new[] { new Vector2(0, 0), new Vector2(-62, 38), new Vector2(48, -55), new Vector2(-30, -78) };
        for (int i = 0; i < spots.Length; i++)
        {
            var at = spots[i];
            // The spot (-62, 38) lies 72.7 from the top, where the hill is about 11.5 high, so
            // that tower starts at about 11.0. The extra 0.5 buries the foot: across the tower's
            // base radius of 2 the slope falls at most 0.46, so the downhill side does not hang in
            // the air.
            var turbine = hill.AddChild("WindTurbine" + (i + 1), new Vector3(at.X, HillAt(at.Length()) - 0.5f, at.Y));
            // Facing east, across the road.
            turbine.Transform.LocalEulerAngles = new Vector3(0, 90 + i * 7, 0);
            turbine.AddComponent(new MeshRenderer { Mesh = tower, Material = Turbine, Static = true });
            turbine.AddChild("Nacelle").AddComponent(new MeshRenderer { Mesh = nacelle, Material = Turbine, Static = true });
            // The rotor turns about its own up axis, which points along the nacelle.
            var hub = turbine.AddChild("Rotor", new Vector3(0, 56.5f, 3.4f));
            hub.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            // Starts each rotor at a different angle (0, 37, 74, 111 degrees), so the four do not
            // turn in step. The rotor is left non-static because it moves.
            hub.Transform.Rotate(new Vector3(0, i * 37, 0));
            hub.AddComponent(new MeshRenderer { Mesh = rotor, Material = Turbine });
            hub.AddComponent(new Rotate { blade = true });
        }
    }

    /// Three blades round a nose, in the rotor's x–z plane, the nose along its +y.
    static Mesh RotorMesh()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Cone(1.1f, 0.15f, 1.8f, 12));
        // Each blade is 22 long and centred 12 out, so it reaches from 1 to 23 from the axis. The
        // shift must come before the turn: reversed, the three blades would all be centred on the
        // same point instead of 120 degrees apart.
        for (int k = 0; k < 3; k++)
            b.Append(Primitives.Box(new Vector3(22f, 0.35f, 1.4f), 0.1f), Matrix4x4.CreateTranslation(12f, 0.5f, 0) * Matrix4x4.CreateRotationY(k * MathF.Tau / 3));
        return b.ToMesh("TurbineRotor");
    }

    static void TurningSign(GameObject root, string name, string text, Vector2 at, bool withStar)
    {
        var sign = root.AddChild(name, new Vector3(at.X, 0, at.Y));
        sign.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.18f, 6f, 10).ToMesh(name + "Pole"), Material = Materials.Steel, Static = true });
        // The board is 1.3 high, so at 6.8 its lower edge is at 6.15, just clear of the 6-high
        // pole. Text and star are its children and turn with it, while the pole stays static.
        var board = sign.AddChild("Board", new Vector3(0, 6.8f, 0));
        board.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(4.4f, 1.3f, 0.3f), 0.05f).ToMesh(name + "Board"), Material = Materials.SignBlue });
        board.AddComponent<Rotate>();
        // The label sits 0.17 in front of the board's centre, 0.02 beyond its half thickness, so
        // the text is not buried. Turning the parent by 180 degrees carries the second label to
        // the opposite face.
        foreach (var side in new[] { 0f, 180f })
        {
            var face = board.AddChild("Text" + side);
            face.Transform.LocalEulerAngles = new Vector3(0, side, 0);
            var label = face.AddChild("Label", new Vector3(0, 0, -0.17f)).AddComponent<WorldText>();
            label.Value = text;
            label.Size = 0.55f;
            label.Color = Color.White;
            label.BoxWidth = 4.2f;
        }
        if (!withStar) return;
        var star = board.AddChild("Star", new Vector3(0, 1.2f, 0));
        star.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere(0.35f, 8, 5).ToMesh(name + "Star"), Material = Materials.SafetyOrange });
        star.AddComponent(new Rotate { blade2 = true });
    }

    static void FootballSquare(GameObject root)
    {
        var at = Square;
        var square = root.AddChild("FootballSquare", new Vector3(at.X, 0, at.Y));
        square.AddComponent(new MeshRenderer { Mesh = MeshKit.Ground("FootballSquare", new Vector2(-15, -15), new Vector2(15, 15), 3), Material = Materials.Pavement, Static = true });
        // Lifts the paving clear of the ground so the two surfaces do not flicker through each
        // other. The goals, added below as children, rise with it.
        square.Transform.LocalPosition += new Vector3(0, 0.07f, 0);
        var post = Primitives.Cylinder(0.07f, 1.3f, 8).ToMesh("GoalPost");
        // The cylinder grows upward from its origin; tilted 90 degrees about x it runs along z
        // from -1.5 to 1.5, joining the tops of the two posts.
        var bar = new MeshBuilder().Append(Primitives.Cylinder(0.06f, 3f, 8), new Vector3(0, 1.3f, -1.5f), new Vector3(90, 0, 0)).ToMesh("GoalBar");
        foreach (var side in new[] { -1f, 1f })
        {
            var goal = square.AddChild(side < 0 ? "GoalWest" : "GoalEast", new Vector3(side * 12f, 0, 0));
            goal.AddComponent(new MeshRenderer { Mesh = bar, Material = Materials.SafetyWhite, Static = true });
            foreach (var z in new[] { -1.5f, 1.5f })
            {
                var p = goal.AddChild("Post", new Vector3(0, 0, z));
                p.AddComponent(new MeshRenderer { Mesh = post, Material = Materials.SafetyWhite, Static = true });
                // The post's origin is at its foot, so the box is centred at half the height,
                // 0.65. Its width of 0.14 is the post's diameter.
                p.AddComponent(new BoxCollider { Size = new Vector3(0.14f, 1.3f, 0.14f), Center = new Vector3(0, 0.65f, 0) });
            }
        }

        // Hangs from the root, not the square, so the paving's lift does not apply to it.
        var ball = root.AddChild("Foot_ball", new Vector3(at.X, BallRadius + 0.01f, at.Y));
        ball.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere(BallRadius, 16, 10).ToMesh("Football"), Material = Football });
        // Kinematic at first, so gravity and contacts do not move the ball until that flag is
        // cleared.
        ball.AddComponent(new Rigidbody { Mass = 1.2f, IsKinematic = true, Drag = 0.25f, AngularDrag = 0.8f });
        ball.AddComponent(new SphereCollider { Radius = BallRadius, Friction = 0.7f });
        // A second, larger sphere of radius 1.0 that only detects: it notices a visitor 0.6 before
        // the solid ball is reached.
        ball.AddComponent(new SphereCollider { Radius = BallRadius + 0.6f, IsTrigger = true });
        ball.AddComponent<Foot_ball>();
    }

    /// A white ball with dark patches, wrapped round the sphere.
    static Texture PaintFootball()
    {
        var p = new Painter(128, 64, new Rgba(245, 245, 240));
        var dice = new Dice(77);
        for (int row = 0; row < 4; row++)
            for (int k = 0; k < 5; k++)
            {
                // Patches are 25.6 pixels apart, with odd rows shifted by half a step so they
                // interleave: row 1, k = 2 lands at x = 64, y = 24.
                float x = (k + (row % 2) * 0.5f) * 128 / 5f, y = 8 + row * 16;
                p.FillCircle(x, y, 5.5f + dice.Range(-0.5f, 0.5f), new Rgba(30, 30, 34));
                p.FillCircle(x - 128, y, 5.5f, new Rgba(30, 30, 34));
            }
        return p.ToTexture("Football");
    }
}
