using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Ui;
using Game.World;
using static Game.Ui.UiFactory;

namespace Game.Presentation.Minimap;

/// The GPS minimap on the driving HUD (top left, under the money): a camera high above the car looks
/// straight down at the road map and turns with the car, the car's arrow in the middle points up,
/// and the places the other features mark show as icons. Pressing it, the M key, opens the full map.
public static class GpsMap
{
    public const int PictureSize = 256;
    /// Half the height of ground the minimap shows, metres.
    public const float ViewHalfHeight = 110f;
    public const float CameraHeight = 60f, ArrowHeight = 20f;
    public static readonly Vector2 Place = new(16, 250);
    public const float Size = 180f;

    public static MinimapView Compose(Scene scene, Hud hud)
    {
        var ground = WorldLayout.GroundHeight;
        var map = scene.Create("MapLayer", new Vector3(0, ground + 0.05f, 0));
        map.Layer = MapLayers.Map;
        MinimapContent.BuildMap(map, MinimapContent.Style.Close, MapLayers.Map);

        var picture = new RenderTexture("Minimap", PictureSize, PictureSize);
        var cameraObject = scene.Create("MinimapCamera", new Vector3(0, ground + CameraHeight, 0));
        cameraObject.Transform.EulerAngles = new Vector3(90, 0, 0);
        var camera = cameraObject.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = ViewHalfHeight,
            NearClip = 1f,
            // Far enough that the renderer's fog, which begins well inside the far plane, never reaches the map.
            FarClip = 1000f,
            TargetTexture = picture,
            CullingMask = MapLayers.MapOnly,
            ClearColor = MinimapContent.Land,
            // A picture of its own is cleared anyway; the sky's band round the horizon is not needed.
            ClearSky = false,
            Depth = -10,
        });
        var view = cameraObject.AddComponent<MinimapView>();
        var follow = cameraObject.AddComponent<FollowGPS>();
        (follow.distance, follow.height, follow.heightDamping) = (0f, CameraHeight, 4f);

        var arrow = scene.Create("MinimapArrow", new Vector3(0, ground + ArrowHeight, 0));
        arrow.Layer = MapLayers.Map;
        arrow.AddComponent(new MeshRenderer { Mesh = scene.Runtime.Asset("mesh.mapArrow", () => MinimapContent.Arrow("MapArrow", 20f)), Material = MinimapContent.ArrowPaint, CastShadows = false });
        var edge = arrow.AddChild("Edge", new Vector3(0, 0, 0.3f));
        edge.Layer = MapLayers.Map;
        edge.Transform.LocalScale = new Vector3(1.3f);
        edge.AddComponent(new MeshRenderer { Mesh = scene.Runtime.Asset("mesh.mapArrow", () => MinimapContent.Arrow("MapArrow", 20f)), Material = MinimapContent.ArrowEdge, CastShadows = false });
        var arrowFollow = arrow.AddComponent<FollowGPSSageata>();
        (arrowFollow.distance, arrowFollow.height, arrowFollow.heightDamping) = (0f, ArrowHeight, 4f);

        // On the HUD: the picture, the icons over it, the round frame, north on the rim.
        var frame = Element(hud.Interact, "Minimap", TopLeft, Place, new Vector2(Size, Size));
        // The picture fills the round window; its corners hide under the frame.
        var shown = Element(frame, "MinimapPicture", Center, Vector2.Zero, new Vector2(Size * 0.93f, Size * 0.93f)).AddComponent<Image>();
        shown.RenderTexture = picture;
        shown.RaycastTarget = false;
        var iconLayer = Element(frame, "MinimapIcons", Center, Vector2.Zero, new Vector2(Size, Size));
        var ring = Element(frame, "MinimapFrame", Center, Vector2.Zero, new Vector2(Size, Size));
        ring.AddComponent<Image>().Texture = MinimapContent.Frame();
        var north = Label(frame, "MinimapNorth", "N", Center, Vector2.Zero, new Vector2(22, 22), 17);
        north.Bold = true;
        var corner = Label(frame, "MinimapKey", "M", BottomRight, new Vector2(-8, -4), new Vector2(24, 22), 16);
        corner.Color = AccentColor;
        corner.Bold = true;

        var icons = cameraObject.AddComponent<MapIcons>();
        icons.MapCamera = camera;
        icons.Container = iconLayer;
        icons.Size = new Vector2(Size, Size);
        icons.Radius = Size * 0.455f - 10f;
        icons.IconSize = 20f;
        icons.Pinned.Add(MapMarkerKind.Patient);
        icons.North = north.GameObject;

        // The route: its line under the minimap's camera, the target's flag and the rim's arrow.
        var flag = Element(iconLayer, "MinimapTarget", Center, Vector2.Zero, new Vector2(22, 22));
        var flagImage = flag.AddComponent<Image>();
        flagImage.Texture = MinimapContent.TargetFlag();
        flagImage.RaycastTarget = false;
        flag.SetActive(false);
        var edgeArrow = Element(frame, "MinimapRouteArrow", Center, Vector2.Zero, new Vector2(26, 26));
        var arrowImage = edgeArrow.AddComponent<Image>();
        arrowImage.Texture = MinimapContent.EdgeArrow(0f);
        arrowImage.RaycastTarget = false;
        edgeArrow.SetActive(false);

        view.Camera = camera;
        view.Shown = frame;
        var fullMap = FullMap.Compose(scene, hud);
        var route = scene.Create("MapRoute").AddComponent<RouteOnMap>();
        route.CloseLine = new Mesh("MinimapRouteLine");
        route.OverviewLine = new Mesh("FullMapRouteLine");
        route.CloseObject = RoutePiece(map, "RouteLine", route.CloseLine, MapLayers.Map);
        route.OverviewObject = RoutePiece(fullMap.Overview!, "RouteLine", route.OverviewLine, MapLayers.Overview);
        (route.MinimapCamera, route.MinimapRadius, route.EdgeArrow, route.MinimapFlag) = (camera, icons.Radius, edgeArrow, flag);
        (route.FullCamera, route.FullFlag, route.Full) = (fullMap.MapCamera, fullMap.TargetFlag, fullMap);
        ring.AddComponent<Button>().Click += fullMap.Open;
        view.FullMap = fullMap;
        return view;
    }

    /// The route's line on a map's layer, above its roads; drawn anew whenever the route changes.
    static GameObject RoutePiece(GameObject map, string name, Mesh mesh, int layer)
    {
        var go = map.AddChild(name, new Vector3(0, 0.62f, 0));
        go.Layer = layer;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = RouteOnMap.Paint, Static = false, CastShadows = false });
        go.SetActive(false);
        return go;
    }
}

/// Draws the minimap only while it is on screen (not in photo mode or a paused game), a new picture
/// every other frame (a map needs no more, and it halves its cost), and keeps the map layers out of
/// every other camera's picture.
public sealed class MinimapView : Component
{
    /// Frames per new picture of the minimap.
    public int FramesPerPicture = 2;
    public Camera? Camera;
    public GameObject? Shown;
    public FullMap? FullMap;

    protected override void Start()
    {
        foreach (var other in Scene!.FindAll<Camera>(includeHidden: true))
            if ((other.CullingMask & (MapLayers.MapOnly | MapLayers.OverviewOnly)) != 0 && other.CullingMask != MapLayers.MapOnly && other.CullingMask != MapLayers.OverviewOnly)
                other.CullingMask &= MapLayers.WorldOnly;
    }

    protected override void LateUpdate()
    {
        if (Camera is null) return;
        bool on = Shown is { ActiveInHierarchy: true } && (FramesPerPicture <= 1 || Time.FrameCount % FramesPerPicture == 0);
        if (Camera.Enabled != on) Camera.Enabled = on;
    }
}
