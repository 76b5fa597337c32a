using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Situations;
using Game.Ui;
using Game.Vehicles;
using Game.World;
using static Game.Ui.UiFactory;

namespace Game.Presentation.Minimap;

/// The full-screen map: the whole world with its cities, roads and marked places, and an arrow where
/// the car is. Its camera never moves (its follow step is the full map's one, which stays still): it
/// looks down at a small copy of the road map kept out of sight of every other camera, small enough
/// that the whole of it lies within any draw distance. Opening it stops the game's clock; M, the
/// MAP button or the minimap itself open it, and M, Escape or the close button close it. While it is
/// open, the scene's situation is the open map.
public sealed class FullMap : Component
{
    public const string PauseReason = "full map";
    /// The small copy of the map: where it lies, and its size against the world.
    public static readonly Vector3 Origin = new(0, -3000, 0);
    public const float Scale = 1f / 60f;
    /// The part of the world the map shows (metres; x east, z north).
    public static readonly Vector2 Centre = new(750, 2900);
    public const float HalfHeight = 6400f;
    public const int PictureWidth = 512, PictureHeight = 576;
    public static readonly Vector2 ShownSize = new(600, 675);

    public Camera? MapCamera;
    public GameObject? Screen;
    public GameObject? Arrow;
    /// The ring over the picture where the car is, drawn above every icon.
    public GameObject? You;
    public MapIcons? Icons;
    /// The HUD part a pause or photo mode hides; the map hides with it.
    public GameObject? Hud;

    GameObject? player;

    public bool IsOpen { get; private set; }

    /// Where a point of the world lies on the small copy.
    public static Vector3 ToOverview(Vector3 world) =>
        Origin + new Vector3(world.X, world.Y - WorldLayout.GroundHeight, world.Z) * Scale;

    public static FullMap Compose(Scene scene, Hud hud)
    {
        var copy = scene.Create("MapOverview", Origin);
        copy.Layer = MapLayers.Overview;
        copy.Transform.LocalScale = new Vector3(Scale);
        MinimapContent.BuildMap(copy, MinimapContent.Style.Overview, MapLayers.Overview);

        var picture = new RenderTexture("FullMap", PictureWidth, PictureHeight);
        var cameraObject = scene.Create("FullMapCamera", ToOverview(new Vector3(Centre.X, WorldLayout.GroundHeight + 2400f, Centre.Y)));
        cameraObject.Transform.EulerAngles = new Vector3(90, 0, 0);
        var camera = cameraObject.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = HalfHeight * Scale,
            NearClip = 1f,
            // Far enough that the renderer's fog, which begins well inside the far plane, never reaches the map.
            FarClip = 1000f,
            TargetTexture = picture,
            CullingMask = MapLayers.OverviewOnly,
            ClearColor = MinimapContent.Land,
            ClearSky = false,
            Depth = -11,
        });
        camera.Enabled = false;
        cameraObject.AddComponent<FollowGPS>().big_map = true;

        var arrow = scene.Create("FullMapArrow", ToOverview(new Vector3(0, WorldLayout.GroundHeight + 200f, 0)));
        arrow.Layer = MapLayers.Overview;
        arrow.Transform.LocalScale = new Vector3(Scale);
        var mesh = scene.Runtime.Asset("mesh.fullMapArrow", () => MinimapContent.Arrow("FullMapArrow", 420f));
        arrow.AddComponent(new MeshRenderer { Mesh = mesh, Material = MinimapContent.ArrowPaint, CastShadows = false });
        var edge = arrow.AddChild("Edge", new Vector3(0, 0, 5f));
        edge.Layer = MapLayers.Overview;
        edge.Transform.LocalScale = new Vector3(1.3f);
        edge.AddComponent(new MeshRenderer { Mesh = mesh, Material = MinimapContent.ArrowEdge, CastShadows = false });

        // The screen: over everything of the HUD, drawn only while the map is open.
        var canvas = Canvas(scene, "FullMapCanvas", sortOrder: 8);
        canvas.SetActive(false);
        // Solid: the HUD under the map stays out of sight while it is open.
        Cover(canvas, "FullMapBackdrop", new Color(0.03f, 0.04f, 0.06f, 1f));
        var area = Element(canvas, "FullMapPicture", Center, Vector2.Zero, ShownSize);
        var image = area.AddComponent<Image>();
        image.RenderTexture = picture;
        var icons = Element(area, "FullMapIcons", Center, Vector2.Zero, ShownSize);
        var names = Element(area, "FullMapNames", Center, Vector2.Zero, ShownSize);
        // Last over the picture: where the car is, never under a coin or a camera.
        var you = Element(area, "FullMapYou", Center, Vector2.Zero, new Vector2(34, 34));
        var ring = you.AddComponent<Image>();
        ring.Texture = MinimapContent.YouRing();
        ring.RaycastTarget = false;
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix(new Vector2(PictureWidth, PictureHeight));
        foreach (var city in WorldLayout.Cities)
        {
            var at = MapIcons.OnPicture(viewProjection, ToOverview(new Vector3(city.Center.X, WorldLayout.GroundHeight, city.Center.Y)), ShownSize, 0f, pin: true) ?? Vector2.Zero;
            var label = Label(names, "City_" + city.Name, city.Name, Center, at + new Vector2(0, -city.Size * ShownSize.Y / (2 * HalfHeight) - 14), new Vector2(160, 26), 18);
            label.Bold = true;
        }

        Label(canvas, "FullMapTitle", "MAP", TopLeft, new Vector2(40, 28), new Vector2(200, 50), 40, TextAlign.Left).Bold = true;
        var legend = Element(canvas, "FullMapLegend", TopLeft, new Vector2(40, 100), new Vector2(250, 420));
        int row = 0;
        foreach (var kind in Enum.GetValues<MapMarkerKind>())
        {
            if (kind == MapMarkerKind.City) continue;
            var y = row++ * 40;
            var icon = Element(legend, "Legend" + kind, TopLeft, new Vector2(0, y), new Vector2(30, 30));
            icon.AddComponent<Image>().Texture = MinimapContent.Icon(kind);
            icon.AddComponent(new MapIconPaint { Kind = kind });
            Label(legend, "LegendText" + kind, MinimapContent.Describe(kind), TopLeft, new Vector2(42, y), new Vector2(200, 30), 20, TextAlign.Left);
        }
        Element(legend, "LegendYou", TopLeft, new Vector2(0, row * 40), new Vector2(30, 30)).AddComponent<Image>().Texture = MinimapContent.YouRing();
        Label(legend, "LegendYouText", "your car", TopLeft, new Vector2(42, row * 40), new Vector2(200, 30), 20, TextAlign.Left);

        var map = scene.Create("FullMap").AddComponent<FullMap>();
        Button(canvas, "FullMapClose", "CLOSE  (M)", TopRight, new Vector2(-40, 28), new Vector2(200, 52), map.Close, AccentColor);
        var placer = cameraObject.AddComponent<MapIcons>();
        placer.MapCamera = camera;
        placer.Container = icons;
        placer.Size = ShownSize;
        placer.IconSize = 22f;
        // Only an icon right on the car gives way (the arrow shows which way it points); the ring marks it anyway.
        placer.AvoidRadius = 8f;
        placer.ToMap = ToOverview;
        placer.Pinned.Add(MapMarkerKind.Patient);

        (map.MapCamera, map.Screen, map.Arrow, map.Hud, map.You, map.Icons) = (camera, canvas, arrow, hud.Interact, you, placer);
        hud.ActionButton("FullMapBut", "MAP  (M)", map.Toggle);
        return map;
    }

    public void Open()
    {
        if (IsOpen || Hud is { ActiveInHierarchy: false }) return;
        IsOpen = true;
        Time.Pause(PauseReason);
        PlayerSituation.Of(Scene!).MapOpen = true;
        Show();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Time.Resume(PauseReason);
        PlayerSituation.Of(Scene!).MapOpen = false;
        Show();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    protected override void Update()
    {
        if (Runtime.Ui.Focused is not null) return;
        // The map pauses the game itself; the pause menu's pause leaves it alone.
        if (Time.IsPausedBy(PauseReasons.Menu)) return;
        if (Input.GetKeyDown(KeyMap.FullMap)) Toggle();
        // Escape closes the map, as it closes any screen over the game.
        else if (IsOpen && Input.GetKeyDown(KeyMap.Back)) Close();
    }

    protected override void LateUpdate()
    {
        Show();
        if (!IsOpen || Arrow is null) return;
        var car = PlayerCar.Find(Scene, ref player)?.Transform;
        if (car is null) return;
        var at = car.Position;
        float heading = car.EulerAngles.Y;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Z) || !float.IsFinite(heading)) return;
        Arrow.Transform.Position = ToOverview(new Vector3(at.X, WorldLayout.GroundHeight + 200f, at.Z));
        Arrow.Transform.Rotation = EulerMath.FromEuler(90f, 0f, -heading);
        if (MapCamera is null) return;
        var viewProjection = MapCamera.WorldToCameraMatrix * MapCamera.ProjectionMatrix(new Vector2(PictureWidth, PictureHeight));
        var spot = MapIcons.OnPicture(viewProjection, ToOverview(at), ShownSize, 0f, pin: true);
        if (Icons is not null) Icons.Avoid = spot;
        if (You is not null && spot is { } onMap) You.Get<RectTransform>().Offset = onMap;
    }

    void Show()
    {
        bool visible = IsOpen && Hud is not { ActiveInHierarchy: false };
        if (Screen is not null && Screen.ActiveSelf != visible) Screen.SetActive(visible);
        if (MapCamera is not null && MapCamera.Enabled != visible) MapCamera.Enabled = visible;
    }

    protected override void OnDestroy()
    {
        if (IsOpen && Scene is not null) Time.Resume(PauseReason);
    }
}
