using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.World;

namespace Game.Presentation.Minimap;

/// Puts an icon over a map picture for every shown <see cref="MapMarker"/> of the scene, where the map
/// camera sees that place. Markers on hidden objects are not found, so a collected coin or a patient
/// already picked up leaves the map by itself. Runs after the map camera has moved for the frame.
public sealed class MapIcons : Component
{
    /// Seconds between looks for markers that appeared or went.
    public const float RefreshSeconds = 0.5f;

    public Camera? MapCamera;
    /// The UI element over the map picture; icons are its children, placed from its centre.
    public GameObject? Container;
    /// The element's size in reference pixels.
    public Vector2 Size = new(180, 180);
    /// The icons stay inside this circle (reference pixels from the centre); 0 keeps them inside the rectangle.
    public float Radius;
    public float IconSize = 22f;
    /// Where a place of the world is on the map camera's layer (the world itself, or a small copy of it).
    public Func<Vector3, Vector3> ToMap = static p => p;
    /// Kinds that stay on the rim when their place is off the map, pointing the way (the patient to fetch).
    public readonly HashSet<MapMarkerKind> Pinned = new();
    /// Kinds not shown on this map.
    public readonly HashSet<MapMarkerKind> Skipped = [MapMarkerKind.City];
    /// A label kept on the rim in the direction of north (the minimap turns with the car).
    public GameObject? North;
    /// A point of the picture (reference pixels from its centre) no icon may cover, such as where
    /// the car is on the full map; icons within <see cref="AvoidRadius"/> of it are hidden.
    public Vector2? Avoid;
    public float AvoidRadius = 18f;
    /// Kinds that step aside to the edge of <see cref="AvoidRadius"/> instead of hiding there (the
    /// patient to fetch, the hospital to drive to: never lost under the car's marker).
    public readonly HashSet<MapMarkerKind> Nudged = new();

    readonly Dictionary<MapMarker, GameObject> icons = new();
    readonly List<MapMarker> gone = new();
    float sinceRefresh = float.MaxValue;
    int made;

    public int ShownCount => icons.Values.Count(i => i.ActiveSelf);
    public IReadOnlyDictionary<MapMarker, GameObject> Icons => icons;

    protected override void LateUpdate()
    {
        if (MapCamera is null || Container is null || !Container.ActiveInHierarchy) return;
        sinceRefresh += Time.UnscaledDeltaTime;
        Repaint();
        if (sinceRefresh >= RefreshSeconds) Refresh();
        // The icons move with the picture: only on the frames the camera draws one.
        if (MapCamera.Enabled) Place();
    }

    bool? safe;

    /// Paints the icons, shown or not, in the palette the player chose when it changes.
    void Repaint()
    {
        bool now = Game.Ui.SignalColours.Safe(Runtime);
        if (safe == now) return;
        safe = now;
        foreach (var (marker, icon) in icons) icon.Get<Image>().Texture = MinimapContent.Icon(marker.Kind, now);
    }

    /// Finds the shown markers now and gives new ones an icon.
    public void Refresh()
    {
        sinceRefresh = 0f;
        if (Scene is null || Container is null) return;
        foreach (var marker in Scene.FindAll<MapMarker>())
        {
            if (Skipped.Contains(marker.Kind) || icons.ContainsKey(marker)) continue;
            var icon = Container.AddElement($"Icon{made++}_{marker.Kind}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
            var image = icon.AddComponent<Image>();
            image.Texture = MinimapContent.Icon(marker.Kind, safe == true);
            image.RaycastTarget = false;
            icons[marker] = icon;
        }
    }

    /// Moves every icon to its place on the picture, or hides it.
    public void Place()
    {
        if (MapCamera is null || Container is null) return;
        var picture = MapCamera.TargetTexture is { } rt ? new Vector2(rt.Width, rt.Height) : Size;
        var viewProjection = MapCamera.WorldToCameraMatrix * MapCamera.ProjectionMatrix(picture);
        gone.Clear();
        foreach (var (marker, icon) in icons)
        {
            if (marker.GameObject is null || marker.GameObject.IsDestroyed) { gone.Add(marker); continue; }
            // On a rectangular picture an icon stays wholly inside it.
            Vector2? at = marker.IsActiveAndEnabled ? OnPicture(viewProjection, ToMap(marker.Transform.Position), Size, Radius, Pinned.Contains(marker.Kind), Radius > 0 ? 0f : IconSize / 2) : null;
            if (at is { } spot && Avoid is { } car && Vector2.Distance(spot, car) < AvoidRadius)
            {
                var away = spot - car;
                away = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : -Vector2.UnitY;
                at = Nudged.Contains(marker.Kind) ? car + away * (AvoidRadius + IconSize * 0.6f) : null;
            }
            if (at is { } offset) icon.Get<RectTransform>().Offset = offset;
            if (icon.ActiveSelf != at.HasValue) icon.SetActive(at.HasValue);
        }
        foreach (var marker in gone)
        {
            Scene?.Destroy(icons[marker]);
            icons.Remove(marker);
        }
        if (North is not null)
        {
            var eye = Vector3.Transform(Vector3.Zero, Inverse(MapCamera.WorldToCameraMatrix));
            if (OnPicture(viewProjection, eye + new Vector3(0, 0, 100000f), Size, Radius > 0 ? Radius : Size.Y / 2, pin: true) is { } north)
                North.Get<RectTransform>().Offset = north;
        }
    }

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    /// Where a point of the map camera's world lands on the picture, in reference pixels from the
    /// picture's centre (+y down); null when it is off the picture (or outside the circle of the given
    /// radius, or within <paramref name="inset"/> of the picture's edge), unless pinned, when it stays
    /// on the rim in its direction.
    public static Vector2? OnPicture(Matrix4x4 viewProjection, Vector3 point, Vector2 size, float radius, bool pin, float inset = 0f)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), viewProjection);
        if (MathF.Abs(clip.W) < 1e-6f || !float.IsFinite(clip.X) || !float.IsFinite(clip.Y)) return null;
        var at = new Vector2(clip.X / clip.W * size.X / 2, -clip.Y / clip.W * size.Y / 2);
        if (radius > 0)
        {
            float length = at.Length();
            if (length <= radius) return at;
            return pin && length > 1e-4f ? at * (radius / length) : null;
        }
        var half = Vector2.Max(size / 2 - new Vector2(inset), Vector2.Zero);
        if (MathF.Abs(at.X) <= half.X && MathF.Abs(at.Y) <= half.Y) return at;
        return pin ? Vector2.Clamp(at, -half, half) : null;
    }
}

/// Keeps a map icon in the palette the player chose (standard or colour-blind safe), as it changes.
public sealed class MapIconPaint : Component
{
    public MapMarkerKind Kind;
    bool? safe;

    protected override void LateUpdate()
    {
        bool now = Game.Ui.SignalColours.Safe(Runtime);
        if (safe == now || GetComponent<Image>() is not { } image) return;
        safe = now;
        image.Texture = MinimapContent.Icon(Kind, now);
    }
}
