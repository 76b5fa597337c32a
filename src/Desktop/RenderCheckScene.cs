/*
 * Builds a test scene in code and offers the actions that change it while it runs. Definitions
 * carries Compose as a callback, so looking up a build index creates no objects. Compose makes the
 * light, ground, buildings, car, lamps and cameras, then hands three kinds of shared object
 * onward: two render textures that link the extra cameras to UI images, the car's body material,
 * and the bloom volume. RenderCheckControls holds the last two and changes them when a button is
 * clicked, so the car and volume are made before the controls, and the controls before the UI.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Camera = Engine.Rendering.Camera;
using Material = Engine.Rendering.Material;

namespace Desktop;

/// A small scene that shows off everything the window draws: a boxy car under the sun on a textured
/// ground, a block of static buildings, street lamps with flares, a licence plate, a minimap and a
/// mirror drawn through cameras into textures, bloom, and a UI panel. Start it with --scene 50.
public static class RenderCheckScene
{
    /// <summary>
    /// Scenes are looked up by this number in one list with the game's own, so it has to stay clear
    /// of their indices (0, 1 and 2 are taken).
    /// </summary>
    public const int BuildIndex = 50;
    public const string Name = "RenderCheck";

    public static readonly Color Paint = new(0.78f, 0.08f, 0.06f);
    public static readonly Color Sky = new(0.45f, 0.66f, 0.92f);

    public static IEnumerable<SceneDefinition> Definitions => [new SceneDefinition(BuildIndex, Name, Compose)];

    public static void Compose(Scene scene)
    {
        scene.RenderSettings.Ambient = new Color(0.38f, 0.40f, 0.46f);
        scene.RenderSettings.FogColor = new Color(0.62f, 0.74f, 0.9f);
        scene.RenderSettings.FogStart = 60;
        scene.RenderSettings.FogEnd = 400;

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.With<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.05f; l.Color = new Color(1f, 0.96f, 0.88f); });

        var post = scene.Create("PostProcess");
        var volume = post.AddComponent<PostProcessVolume>();
        volume.BloomEnabled = true;

        var ground = scene.Create("Ground");
        ground.With<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Plane(400, 100);
            // At 64 pixels and two squares a side, each square is 32 pixels. An even count matters
            // for a repeated texture: the last square of one tile then differs from the first of
            // the next, and the pattern runs on without a seam.
            r.Material = new Material("Asphalt") { MainTexture = Checker("Tiles", 64, new Color(0.42f, 0.44f, 0.40f), new Color(0.30f, 0.32f, 0.30f)) };
            r.Static = true;
        });

        BuildBlock(scene);
        // The returned material is what the controls repaint later; the car's objects themselves
        // are not needed again.
        var body = BuildCar(scene, new Vector3(0, 0, 0));
        BuildLamps(scene);

        var cam = scene.Create("MainCamera", new Vector3(-4.2f, 2.6f, -6.5f), "MainCamera");
        cam.Transform.LookAt(new Vector3(0, 0.8f, 0.5f));
        cam.With<Camera>(c => { c.ClearColor = Sky; c.FieldOfView = 55; });

        var minimap = new RenderTexture("Minimap", 256, 256);
        var top = scene.Create("MinimapCamera", new Vector3(0, 60, 0));
        // Pitched straight down from 60 units up, a 50 degree view takes in about 56 units of
        // ground each way (2 × 60 × tan 25°), enough for the road and the nearest buildings.
        top.Transform.EulerAngles = new Vector3(90, 0, 0);
        top.With<Camera>(c => { c.TargetTexture = minimap; c.FieldOfView = 50; c.ClearColor = new Color(0.1f, 0.12f, 0.16f); });

        var mirror = new RenderTexture("Mirror", 320, 120);
        var back = scene.Create("MirrorCamera", new Vector3(1.2f, 1.8f, 6.5f));
        // A yaw of 190 turns the camera round to face back along the road from ahead of the car,
        // 10 degrees off straight.
        back.Transform.EulerAngles = new Vector3(8, 190, 0);
        back.With<Camera>(c =>
        {
            c.TargetTexture = mirror;
            c.FieldOfView = 40;
            c.ClearColor = Sky;
            // Goes with the negative x scale below: mirroring reverses the winding of each
            // triangle, so with normal culling the near faces would vanish and the far ones show.
            c.InvertCulling = true;
            // The scale is multiplied on the right, so it applies after the projection and swaps
            // left and right in the finished picture. The size passed in must match the mirror
            // texture (320 × 120) or the picture is stretched, and the field of view is set first
            // because the matrix is worked out here, once.
            c.ProjectionOverride = c.ProjectionMatrix(new Vector2(320, 120)) * Matrix4x4.CreateScale(-1, 1, 1);
        });

        var controls = scene.Create("Controls").AddComponent<RenderCheckControls>();
        controls.Body = body;
        controls.Volume = volume;
        BuildUi(scene, minimap, mirror, controls);
    }

    /// <summary>
    /// Fills a grid with 9 units between centres and 6-unit-wide blocks, leaving 3-unit gaps. Ten
    /// columns of nine rows remain once the road is left out, 90 buildings sharing one mesh and
    /// three materials.
    /// </summary>
    static void BuildBlock(Scene scene)
    {
        var cube = Primitives.Cube();
        Material[] walls =
        [
            new("WallA") { Color = new Color(0.85f, 0.82f, 0.74f) },
            new("WallB") { Color = new Color(0.55f, 0.62f, 0.72f) },
            new("WallC") { Color = new Color(0.74f, 0.55f, 0.42f) },
        ];
        // The fixed seed gives the same town on each run, so pictures can be compared. Height and
        // wall are drawn in turn from this one sequence, so an added or removed draw changes the
        // buildings after it.
        var rng = new Random(7);
        for (int x = -6; x <= 6; x++)
            for (int z = 2; z <= 10; z++)
            {
                // Columns -1, 0 and 1 stay empty. The nearest ones stand at x = ±18 and are 6
                // wide, which leaves 30 clear units between their faces.
                if (Math.Abs(x) <= 1) continue; // the road
                float h = 4 + (float)rng.NextDouble() * 14;
                // Raising the centre by half the height puts the base on the ground.
                // ToggleNearestRow finds buildings by this exact name pattern, so change both
                // together.
                var b = scene.Create($"Building {x},{z}", new Vector3(x * 9, h / 2, z * 9));
                b.Transform.LocalScale = new Vector3(6, h, 6);
                b.With<MeshRenderer>(r => { r.Mesh = cube; r.Material = walls[rng.Next(walls.Length)]; r.Static = true; });
            }
    }

    /// <summary>
    /// Assembles the car from scaled cubes and spheres under one parent, with part positions
    /// relative to it. Returns the paint material, which the body and cabin share, so one colour
    /// change repaints both.
    /// </summary>
    static Material BuildCar(Scene scene, Vector3 at)
    {
        var cube = Primitives.Cube();
        var wheel = Primitives.Sphere(0.5f, 10, 20);
        var body = new Material("Body") { Color = Paint };
        var glass = new Material("Glass") { Color = new Color(0.15f, 0.2f, 0.28f, 0.6f), Transparent = true };
        var rubber = new Material("Tyre") { Color = new Color(0.08f, 0.08f, 0.08f) };
        var lamp = new Material("HeadLamp") { Color = Color.White, Unlit = true, Emission = new Color(1, 1, 0.85f) };
        var tail = new Material("TailLamp") { Color = new Color(0.9f, 0.05f, 0.05f), Unlit = true, Emission = new Color(0.8f, 0, 0) };

        var car = scene.Create("Vehicle", at, "Player");
        Part(car, "Body", cube, body, new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.7f, 4.2f));
        Part(car, "Cabin", cube, body, new Vector3(0, 1.35f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f));
        // Slightly wider and longer than the cabin (1.62 against 1.6, 2.22 against 2.2), so the
        // glass stands 0.01 proud of the walls and does not fight them for the same depth. Being
        // lower than the cabin, it shows as a band round it.
        Part(car, "Windscreen", cube, glass, new Vector3(0, 1.36f, -0.3f), new Vector3(1.62f, 0.45f, 2.22f));
        // The sphere of radius 0.5 is squashed to 0.3 across the axle and 0.76 high; its radius of
        // 0.38 equals its height above the ground, so the wheel just touches it.
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
            Part(car, "Wheel", wheel, rubber, new Vector3(x, 0.38f, z), new Vector3(0.3f, 0.76f, 0.76f));
        Part(car, "LampL", cube, lamp, new Vector3(-0.6f, 0.85f, 2.1f), new Vector3(0.35f, 0.15f, 0.05f));
        Part(car, "LampR", cube, lamp, new Vector3(0.6f, 0.85f, 2.1f), new Vector3(0.35f, 0.15f, 0.05f));
        Part(car, "TailL", cube, tail, new Vector3(-0.65f, 0.85f, -2.11f), new Vector3(0.3f, 0.12f, 0.04f));
        Part(car, "TailR", cube, tail, new Vector3(0.65f, 0.85f, -2.11f), new Vector3(0.3f, 0.12f, 0.04f));

        // The plate sits on the back and is read from behind the car, looking forward.
        var plate = car.AddChild("LicensePlate");
        plate.Tag = "LicensePlate";
        // The body's back face is at z = -2.1 (half of 4.2), so the plate floats 0.03 behind it
        // and is not buried in the paint.
        plate.Transform.LocalPosition = new Vector3(0, 0.6f, -2.13f);
        plate.With<WorldText>(t => { t.Value = "B 123 DRM"; t.Size = 0.07f; t.Color = Color.Black; t.Background = Color.White; t.BoxWidth = 0.52f; });
        return body;
    }

    static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.With<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }

    static void BuildLamps(Scene scene)
    {
        var cube = Primitives.Cube();
        var pole = new Material("Pole") { Color = new Color(0.25f, 0.25f, 0.28f) };
        var bulb = new Material("Bulb") { Color = new Color(1f, 0.9f, 0.6f), Unlit = true, Emission = new Color(1f, 0.85f, 0.5f) };
        for (int i = 0; i < 4; i++)
        {
            // Even lamps stand on the left and odd ones on the right, 10 units further on each
            // time: z = 6, 16, 26, 36.
            var lampPost = scene.Create($"Lamp {i}", new Vector3(i % 2 == 0 ? -4.5f : 4.5f, 0, 6 + i * 10));
            Part(lampPost, "Pole", cube, pole, new Vector3(0, 2.5f, 0), new Vector3(0.15f, 5, 0.15f));
            Part(lampPost, "Head", cube, bulb, new Vector3(0, 5.05f, 0), new Vector3(0.5f, 0.15f, 0.5f));
            var light = lampPost.AddChild("Light");
            // Just under the head, whose lower face is at 4.975, so the light's position is
            // outside the bulb's box.
            light.Transform.LocalPosition = new Vector3(0, 4.9f, 0);
            light.With<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.8f, 0.5f); l.Intensity = 1.2f; l.Range = 9; l.Flare = LensFlare.Default; });
        }
    }

    static void BuildUi(Scene scene, RenderTexture minimap, RenderTexture mirror, RenderCheckControls controls)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();

        var map = Element(canvas, "Minimap", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(220, 220));
        map.With<Image>(i => i.RenderTexture = minimap);
        var glassPanel = Element(canvas, "Mirror", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(320, 120));
        glassPanel.With<Image>(i => i.RenderTexture = mirror);

        var panel = Element(canvas, "Panel", new Vector2(0, 1), new Vector2(20, -20), new Vector2(360, 250));
        panel.With<Image>(i => { i.Color = new Color(0.05f, 0.06f, 0.09f, 0.82f); i.CornerRadius = 14; });
        var title = Element(panel, "Title", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(330, 36));
        title.With<Text>(t => { t.Value = "Garaj — setări"; t.FontSize = 26; t.Bold = true; });
        string[] labels = ["Vopsea", "Calitate", "Bloom"];
        // Paired with labels by index: both arrays must keep the same length and order. The
        // methods are bound to this controls instance and read its fields only when clicked.
        Action[] actions = [controls.NextPaint, controls.NextQuality, controls.ToggleBloom];
        for (int i = 0; i < labels.Length; i++)
        {
            // Buttons 104 wide at a step of 112 leave gaps of 8; the third ends at 16 + 224 + 104
            // = 344, 16 short of the panel's 360.
            var b = Element(panel, labels[i], new Vector2(0, 0), new Vector2(16 + i * 112, 60), new Vector2(104, 44));
            b.With<Image>(img => { img.Color = new Color(0.11f, 0.13f, 0.18f, 0.95f); img.CornerRadius = 10; });
            b.AddComponent<Button>().OnClick(actions[i]);
            var label = Element(b, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 44));
            label.With<Text>(t => { t.Value = labels[i]; t.FontSize = 20; });
        }
        var slider = Element(panel, "Volume", new Vector2(0, 0), new Vector2(24, 124), new Vector2(312, 28));
        slider.With<Slider>(s => s.SetValueWithoutNotify(0.65f));
        var field = Element(panel, "Plate", new Vector2(0, 0), new Vector2(16, 170), new Vector2(328, 44));
        field.With<Image>(img => { img.Color = new Color(0.02f, 0.02f, 0.03f, 0.9f); img.CornerRadius = 6; });
        field.With<InputField>(f => { f.Placeholder = "Număr de înmatriculare"; f.CharacterLimit = 10; });
        var fuel = Element(panel, "Battery", new Vector2(0, 0), new Vector2(16, 226), new Vector2(328, 12));
        fuel.With<Image>(img => { img.Color = new Color(0.2f, 0.85f, 0.35f); img.Fill = 0.7f; });

        var hint = Element(canvas, "Hint", new Vector2(1, 1), new Vector2(-20, -16), new Vector2(520, 30));
        hint.With<Text>(t => { t.Value = "F11 ecran complet · F12 captură"; t.FontSize = 18; t.Align = TextAlign.Right; t.Color = new Color(1, 1, 1, 0.85f); });
    }

    /// <summary>
    /// Adds a child whose pivot equals its anchor, so the matching point of the element is pinned
    /// to that point of the parent. Offsets from a far edge are therefore negative to move inward:
    /// anchor (1, 1) with (-20, -16) sits 20 and 16 units inside that corner.
    /// </summary>
    static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = parent.AddChild(name);
        go.With<RectTransform>(rt => { rt.Anchor = anchor; rt.Pivot = anchor; rt.Offset = offset; rt.Size = size; });
        return go;
    }

    /// A two-colour checkerboard picture.
    public static Texture Checker(string name, int size, Color a, Color b, int squares = 2)
    {
        var t = new Texture(name, size, size);
        // Whole-number division, so squares must lie between 1 and size: above that the cell is 0
        // and the loop divides by zero. Choose a size that squares divides evenly, or a thin extra
        // strip is left at the far edges.
        int cell = size / squares;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // With cells of 32, pixel (40, 10) is in cell (1, 0); the sum 1 is odd, so it gets
                // b.
                var c = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
                // The cast drops the fraction (0.42 becomes 107), and channels are expected within
                // 0 to 1.
                t.SetPixel(x, y, (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
            }
        return t;
    }
}

/// The render check's buttons: repaint the car (one shared material), step the quality, switch bloom.
public sealed class RenderCheckControls : Component
{
    /// <summary>
    /// The first entry is the colour the car is built with, matching paint's initial 0, so the
    /// first click already shows a new colour.
    /// </summary>
    static readonly Color[] Paints = [RenderCheckScene.Paint, new(0.1f, 0.3f, 0.8f), new(0.95f, 0.75f, 0.1f), new(0.9f, 0.9f, 0.92f)];
    public Material? Body;
    public PostProcessVolume? Volume;
    int paint;

    public void NextPaint()
    {
        paint = (paint + 1) % Paints.Length;
        if (Body is not null) Body.Color = Paints[paint];
    }

    /// <summary>
    /// Cycles 0, 1, 2 and back to 0.
    /// </summary>
    public void NextQuality() => Runtime.Quality.Level = (Runtime.Quality.Level + 1) % 3;
    public void SetQuality(int level) => Runtime.Quality.Level = level;

    /// Hides or shows the first row of buildings on both sides of the road (static geometry changing).
    public void ToggleNearestRow()
    {
        // These are the columns on either side of the road. Each building flips its own state, and
        // a name that is not found is passed over.
        foreach (var x in new[] { -2, 2 })
            for (int z = 2; z <= 10; z++)
                if (Scene!.Find($"Building {x},{z}") is { } b) b.SetActive(!b.ActiveSelf);
    }

    public void ToggleBloom()
    {
        if (Volume is not null) Volume.BloomEnabled = !Volume.BloomEnabled;
    }
}
