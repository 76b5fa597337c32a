using System.Numerics;
using Engine;

namespace Game.World;

/// A place the player asks to be guided to: a point picked on the map, a kind of place (the nearest
/// one), or a city by its index (1..9); or an end to the route.
public readonly record struct RouteRequest(Vector2? Point = null, MapMarkerKind? Kind = null, int City = 0, bool Clear = false);

/// The route the player follows, one a scene: the route guide plans it and says where it has got to,
/// the maps draw it and pass on the places the player picks on them.
public sealed class PlayerRoute
{
    readonly Queue<RouteRequest> requests = new();

    public Route? Route { get; private set; }
    /// The target's name ("BRASOV", "Ana Popescu").
    public string TargetName { get; private set; } = "";
    /// Metres of the route already driven.
    public float Progress { get; private set; }
    /// Counts every new route (or its end), so a map redraws only when it changed.
    public int Version { get; private set; }

    public static PlayerRoute Of(Scene scene)
    {
        if (scene.Service<PlayerRoute>() is { } found) return found;
        var made = new PlayerRoute();
        scene.SetService(made);
        return made;
    }

    /// A new route to follow (null: none).
    public void Set(Route? route, string name)
    {
        Route = route;
        TargetName = route is null ? "" : name;
        Progress = 0f;
        Version++;
    }

    public void Advance(float progress) => Progress = Math.Clamp(progress, 0f, Route?.Length ?? 0f);

    /// Asks the guide for a route; it answers on its next frame.
    public void Request(RouteRequest request)
    {
        // A burst of clicks is one wish: only the latest few are kept.
        if (requests.Count >= 4) requests.Dequeue();
        requests.Enqueue(request);
    }

    public bool TryTakeRequest(out RouteRequest request) => requests.TryDequeue(out request);
}
