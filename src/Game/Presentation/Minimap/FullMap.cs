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
    /// The middle lies a little east of the land's, so that the end of Constanta's pier and its coin
    /// lie inside the picture, not on its edge.
    public static readonly Vector2 Centre = new(850, 2900);
    public const float HalfHeight = 6400f;
    public const int PictureWidth = 512, PictureHeight = 576;
    public static readonly Vector2 ShownSize = new(600, 675);
    /// The car's ring on the picture, reference pixels across.
    public const float YouSize = 34f;

    public Camera? MapCamera;
    public GameObject? Screen;
    public GameObject? Arrow;
    /// The ring over the picture where the car is, drawn above every icon.
    public GameObject? You;
    public MapIcons? Icons;
    /// The route's target over the picture.
    public GameObject? TargetFlag;
    /// The HUD part a pause or photo mode hides; the map hides with it.
    public GameObject? Hud;

    GameObject? player;

    public bool IsOpen { get; private set; }
    /// Where the car is on the picture (reference pixels from its centre) while the map is open.
    public Vector2? CarSpot { get; private set; }
    /// The small copy of the road map the picture shows.
    public GameObject? Overview;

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
        // Over the picture: where the car is, never under a coin or a camera, and over it the route's
        // target, which steps aside when the two meet.
        var you = Element(area, "FullMapYou", Center, Vector2.Zero, new Vector2(YouSize, YouSize));
        var ring = you.AddComponent<Image>();
        ring.Texture = MinimapContent.YouRing();
        ring.RaycastTarget = false;
        var flag = Element(area, "FullMapTarget", Center, Vector2.Zero, new Vector2(26, 26));
        var flagImage = flag.AddComponent<Image>();
        flagImage.Texture = MinimapContent.TargetFlag();
        flagImage.RaycastTarget = false;
        flag.SetActive(false);
        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix(new Vector2(PictureWidth, PictureHeight));
        // The places the map marks are known by now: each city's name goes where no icon covers it.
        var marked = scene.FindAll<MapMarker>(includeHidden: true)
            .Select(m => MapIcons.OnPicture(viewProjection, ToOverview(m.Transform.Position), ShownSize, 0f, pin: false))
            .OfType<Vector2>().ToList();
        foreach (var city in WorldLayout.Cities)
        {
            var at = MapIcons.OnPicture(viewProjection, ToOverview(new Vector3(city.Center.X, WorldLayout.GroundHeight, city.Center.Y)), ShownSize, 0f, pin: true) ?? Vector2.Zero;
            var label = Label(names, "City_" + city.Name, city.Name, Center, LabelPlace(city, at, marked), CityLabelSize, 18);
            label.Bold = true;
            // A city's name takes the player there.
            label.GameObject.AddComponent<Button>().Click += () => PlayerRoute.Of(scene).Request(new RouteRequest(City: city.Index));
        }
        // A click on the picture: a route to the road nearest that place.
        var click = area.AddComponent<Button>();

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
            var text = Label(legend, "LegendText" + kind, MinimapContent.Describe(kind), TopLeft, new Vector2(42, y), new Vector2(200, 30), 20, TextAlign.Left);
            // The places a route can lead to: a press on their line routes to the nearest.
            if (kind is MapMarkerKind.ChargingStation or MapMarkerKind.CarWash or MapMarkerKind.Workshop or MapMarkerKind.Hospital)
            {
                var routeKind = kind;
                text.GameObject.AddComponent<Button>().Click += () => PlayerRoute.Of(scene).Request(new RouteRequest(Kind: routeKind));
                text.Value += "  >";
                text.Color = Color.FromBytes(150, 210, 255);
            }
        }
        Element(legend, "LegendYou", TopLeft, new Vector2(0, row * 40), new Vector2(30, 30)).AddComponent<Image>().Texture = MinimapContent.YouRing();
        Label(legend, "LegendYouText", "your car", TopLeft, new Vector2(42, row * 40), new Vector2(200, 30), 20, TextAlign.Left);

        var map = scene.Create("FullMap").AddComponent<FullMap>();
        var close = Button(canvas, "FullMapClose", "CLOSE  (M)", TopRight, new Vector2(-40, 28), new Vector2(200, 52), map.Close, AccentColor);
        KeyCaption.Follow(close.GetComponentInChildren<Text>(includeHidden: true)!, "CLOSE  ({map})");
        click.Click += () => map.PickAt(scene.Runtime.Ui.ToReference(scene.Runtime.Input.PointerPosition), scene.Runtime.Ui.RectOf(area));

        // The route's own column: to a city, and an end to the route.
        var routes = Element(canvas, "FullMapRoutes", TopRight, new Vector2(-40, 100), new Vector2(200, 520));
        Label(routes, "RoutesTitle", "ROUTE TO", TopLeft, Vector2.Zero, new Vector2(200, 30), 20, TextAlign.Left).Bold = true;
        foreach (var city in WorldLayout.Cities)
        {
            int index = city.Index;
            Button(routes, "RouteTo_" + city.Name, city.Name, TopLeft, new Vector2(0, 36 + (index - 1) * 40), new Vector2(200, 34),
                () => PlayerRoute.Of(scene).Request(new RouteRequest(City: index)), Color.FromBytes(30, 80, 140, 235));
        }
        var clear = Button(routes, "FullMapClearRoute", "CLEAR ROUTE  (X)", TopLeft, new Vector2(0, 36 + WorldLayout.Cities.Length * 40 + 10), new Vector2(200, 38),
            () => PlayerRoute.Of(scene).Request(new RouteRequest(Clear: true)));
        KeyCaption.Follow(clear.GetComponentInChildren<Text>(includeHidden: true)!, "CLEAR ROUTE  ({clearroute})");
        // Beside the picture, under the legend: below the picture there is no room for a line.
        Label(canvas, "FullMapHowTo", "Click the map or a name for a route", BottomLeft, new Vector2(40, -24), new Vector2(260, 48), 16, TextAlign.Left).Color = Color.FromBytes(170, 180, 200);
        var placer = cameraObject.AddComponent<MapIcons>();
        placer.MapCamera = camera;
        placer.Container = icons;
        placer.Size = ShownSize;
        placer.IconSize = 22f;
        // Only an icon right on the car gives way (the arrow shows which way it points); the ring marks it anyway.
        placer.AvoidRadius = 8f;
        placer.ToMap = ToOverview;
        placer.Pinned.Add(MapMarkerKind.Patient);

        // The places to fetch and the hospital to bring them to step aside from the car's ring rather than hide.
        placer.Nudged.UnionWith([MapMarkerKind.Patient, MapMarkerKind.Hospital]);

        (map.MapCamera, map.Screen, map.Arrow, map.Hud, map.You, map.Icons, map.Overview, map.TargetFlag) = (camera, canvas, arrow, hud.Interact, you, placer, copy, flag);
        KeyCaption.Follow(hud.ActionButton("FullMapBut", "MAP  (M)", map.Toggle).GetComponentInChildren<Text>()!, "MAP  ({map})");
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
        // Escape closes the map, as it closes any screen over the game, and that press does nothing else.
        else if (IsOpen && Input.UseKeyDown(KeyMap.Back)) Close();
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
        CarSpot = spot;
        if (You is not null && spot is { } onMap) You.Get<RectTransform>().Offset = onMap;
    }

    public static readonly Vector2 CityLabelSize = new(150, 24);

    /// Where a city's name goes: above its area, else below, right or left of it, whichever first
    /// keeps clear of every marked place's icon (and inside the picture).
    static Vector2 LabelPlace(City city, Vector2 at, List<Vector2> icons)
    {
        float half = city.Size * ShownSize.Y / (2 * HalfHeight);
        Vector2[] places =
        [
            at + new Vector2(0, -half - 14), at + new Vector2(0, half + 14),
            at + new Vector2(half + CityLabelSize.X / 2 + 6, 0), at + new Vector2(-half - CityLabelSize.X / 2 - 6, 0),
            at + new Vector2(0, -half - 38), at + new Vector2(0, half + 38),
        ];
        const float icon = 22f;
        // The words' width, not the label's box: the name is centred in it.
        float words = city.Name.Length * 11f + 8f;
        bool Clear(Vector2 p) =>
            MathF.Abs(p.X) + words / 2 <= ShownSize.X / 2 && MathF.Abs(p.Y) + CityLabelSize.Y / 2 <= ShownSize.Y / 2
            && icons.All(i => MathF.Abs(i.X - p.X) > (words + icon) / 2 || MathF.Abs(i.Y - p.Y) > (CityLabelSize.Y + icon) / 2);
        foreach (var p in places)
            if (Clear(p)) return p;
        return places[0];
    }

    /// A click on the picture at a point (reference pixels) of its rectangle: a route to the road
    /// nearest the place of the world there. A point off the picture is no place.
    public void PickAt(Vector2 point, Engine.UI.Rect picture)
    {
        if (Scene is null || picture.Width <= 0 || picture.Height <= 0) return;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return;
        var local = new Vector2((point.X - picture.X) / picture.Width - 0.5f, (point.Y - picture.Y) / picture.Height - 0.5f);
        if (MathF.Abs(local.X) > 0.5f || MathF.Abs(local.Y) > 0.5f) return;
        PlayerRoute.Of(Scene).Request(new RouteRequest(Point: PlaceAt(local)));
    }

    /// The place of the world at a point of the picture, as a share of it from its middle (+y down).
    public static Vector2 PlaceAt(Vector2 share)
    {
        float halfWidth = HalfHeight * PictureWidth / PictureHeight;
        return Centre + new Vector2(share.X * 2f * halfWidth, -share.Y * 2f * HalfHeight);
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
