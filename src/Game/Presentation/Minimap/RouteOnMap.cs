using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.World;

namespace Game.Presentation.Minimap;

/// Draws the player's route on both maps: a bright line along the roads on the minimap's layer and
/// on the full map's small copy, the part already driven left off; the target's flag where the route
/// ends, over the car's marker and beside it when they would cover each other; and on the minimap's
/// rim an arrow toward a target that lies outside its circle.
public sealed class RouteOnMap : Component
{
    /// The line's width on the minimap (metres) and on the full map's copy (world metres).
    public const float CloseWidth = 7f, OverviewWidth = 130f;
    /// Metres driven before the line is drawn again without them.
    public const float RedrawEvery = 40f;
    public static readonly Material Paint = new("MapRoute") { Color = new Color(0.1f, 0.55f, 1f), Unlit = true };

    public Mesh? CloseLine, OverviewLine;
    public GameObject? CloseObject, OverviewObject;
    /// The minimap: its camera, its size on the HUD, the radius icons keep inside, and its pieces.
    public Camera? MinimapCamera;
    public float MinimapSize = GpsMap.Size, MinimapRadius;
    public GameObject? EdgeArrow, MinimapFlag;
    /// The full map: its camera, the flag over its picture and where the car's ring is.
    public Camera? FullCamera;
    public GameObject? FullFlag;
    public FullMap? Full;

    /// Where the full map's flag stands from the route's end, reference pixels.
    public static readonly Vector2 FlagLift = new(10, -14);

    int drawnVersion = -1;
    float drawnFrom;

    protected override void LateUpdate()
    {
        if (Scene is null) return;
        var shared = PlayerRoute.Of(Scene);
        var route = shared.Route;
        if (shared.Version != drawnVersion || (route is not null && shared.Progress - drawnFrom > RedrawEvery)) Draw(route, shared.Progress, shared.Version);
        PlaceMinimapPieces(route);
        PlaceFullMapFlag(route);
    }

    void Draw(Route? route, float from, int version)
    {
        drawnVersion = version;
        drawnFrom = from;
        bool any = route is not null && route.Length - from > 1f;
        CloseObject?.SetActive(any);
        OverviewObject?.SetActive(any);
        if (!any) return;
        var points = Remaining(route!, from);
        Fill(CloseLine, points, CloseWidth);
        Fill(OverviewLine, points, OverviewWidth);
    }

    /// The route's line from a point along it to the end.
    static List<Vector2> Remaining(Route route, float from)
    {
        var (start, i) = route.At(from);
        var points = new List<Vector2> { start };
        for (int k = i + 1; k < route.Points.Count; k++)
            if (Vector2.DistanceSquared(points[^1], route.Points[k]) > 0.25f) points.Add(route.Points[k]);
        if (points.Count < 2) points.Add(route.Points[^1] + new Vector2(0.5f, 0.5f));
        return points;
    }

    static void Fill(Mesh? mesh, List<Vector2> points, float width)
    {
        if (mesh is null) return;
        var made = MeshKit.Ribbon(mesh.Name, points, width, 100, lift: 0);
        (mesh.Positions, mesh.Normals, mesh.UVs, mesh.Indices) = (made.Positions, made.Normals, made.UVs, made.Indices);
        mesh.MarkChanged();
    }

    void PlaceMinimapPieces(Route? route)
    {
        if (MinimapCamera is null || EdgeArrow is null || MinimapFlag is null) return;
        if (route is null)
        {
            if (EdgeArrow.ActiveSelf) EdgeArrow.SetActive(false);
            if (MinimapFlag.ActiveSelf) MinimapFlag.SetActive(false);
            return;
        }
        var picture = MinimapCamera.TargetTexture is { } rt ? new Vector2(rt.Width, rt.Height) : new Vector2(MinimapSize);
        var viewProjection = MinimapCamera.WorldToCameraMatrix * MinimapCamera.ProjectionMatrix(picture);
        var target = route.Points[^1];
        var world = new Vector3(target.X, WorldLayout.GroundHeight, target.Y);
        var size = new Vector2(MinimapSize);
        var inside = MapIcons.OnPicture(viewProjection, world, size, MinimapRadius, pin: false);
        var rim = MapIcons.OnPicture(viewProjection, world, size, MinimapRadius + 6f, pin: true);
        if (inside is { } spot) MinimapFlag.Get<RectTransform>().Offset = spot;
        if (MinimapFlag.ActiveSelf != inside.HasValue) MinimapFlag.SetActive(inside.HasValue);
        bool outside = inside is null && rim is not null;
        if (outside)
        {
            var at = rim!.Value;
            EdgeArrow.Get<RectTransform>().Offset = at;
            // The arrow's picture that points the way (the screen's +y is down).
            float angle = MathF.Atan2(at.X, -at.Y);
            EdgeArrow.Get<Image>().Texture = MinimapContent.EdgeArrow(angle);
        }
        if (EdgeArrow.ActiveSelf != outside) EdgeArrow.SetActive(outside);
    }

    void PlaceFullMapFlag(Route? route)
    {
        if (FullCamera is null || FullFlag is null || Full is null) return;
        bool show = route is not null && Full.IsOpen;
        if (show)
        {
            var viewProjection = FullCamera.WorldToCameraMatrix * FullCamera.ProjectionMatrix(new Vector2(FullMap.PictureWidth, FullMap.PictureHeight));
            var target = route!.Points[^1];
            var spot = MapIcons.OnPicture(viewProjection, FullMap.ToOverview(new Vector3(target.X, WorldLayout.GroundHeight, target.Y)), FullMap.ShownSize, 0f, pin: true);
            if (spot is { } at)
            {
                // A pin above and right of the place, so the place's own icon shows under it; never
                // under the car's ring: above it when the two meet.
                at += FlagLift;
                if (Full.CarSpot is { } car && Vector2.Distance(car, at) < FullMap.YouSize * 0.75f) at = car + new Vector2(0, -FullMap.YouSize * 0.9f);
                FullFlag.Get<RectTransform>().Offset = at;
            }
            else show = false;
        }
        if (FullFlag.ActiveSelf != show) FullFlag.SetActive(show);
    }
}
