using Engine;

namespace Game.Situations;

/// What the player is doing in a scene. The scene is in exactly one of these at a time; a HUD piece
/// or a key names the ones it belongs to by combining them.
[Flags]
public enum Situation
{
    None = 0,
    /// In the garage, choosing and customising.
    Garage = 1,
    /// At the wheel on the road or the test track.
    Driving = 2,
    /// Out of the car, walking.
    OnFoot = 4,
    /// Framing a photo: the car held still, only photo mode's own controls on screen.
    Photo = 8,
    /// The pause menu is up.
    Paused = 16,
    /// The whole map is open over the road.
    MapOpen = 32,

    /// On the road with the HUD in play: driving, walking, or looking at the map over it.
    OnTheRoad = Driving | OnFoot | MapOpen,
}

/// One change of the situation: what it was, and what it is now.
public readonly record struct SituationChange(Situation Before, Situation Now);

/// The scene's one situation value. What makes it is told here by the parts of the game that own
/// each fact (the garage, the enter/exit manager's getting in and out, photo mode, the pause menu,
/// the full map); <see cref="Current"/> is worked out from them, and <see cref="Changed"/> is raised
/// whenever it becomes another. A pause over anything wins, then an open map, then photo mode.
public sealed class PlayerSituation
{
    bool inGarage, onFoot, inPhoto, paused, mapOpen;

    public Situation Current { get; private set; } = Situation.Driving;

    /// Raised after <see cref="Current"/> changed, on the main thread, inside the operation that
    /// changed it.
    public event Action<SituationChange>? Changed;

    public static PlayerSituation Of(Scene scene) => scene.GetOrAddService(() => new PlayerSituation());

    /// Whether the player is in one of these situations.
    public bool Is(Situation any) => (Current & any) != 0;

    public bool InGarage { get => inGarage; set => Set(ref inGarage, value); }
    public bool OnFoot { get => onFoot; set => Set(ref onFoot, value); }
    public bool InPhoto { get => inPhoto; set => Set(ref inPhoto, value); }
    public bool Paused { get => paused; set => Set(ref paused, value); }
    public bool MapOpen { get => mapOpen; set => Set(ref mapOpen, value); }

    void Set(ref bool fact, bool value)
    {
        if (fact == value) return;
        fact = value;
        var now = paused ? Situation.Paused
            : mapOpen ? Situation.MapOpen
            : inPhoto ? Situation.Photo
            : inGarage ? Situation.Garage
            : onFoot ? Situation.OnFoot
            : Situation.Driving;
        if (now == Current) return;
        var before = Current;
        Current = now;
        Changed?.Invoke(new SituationChange(before, now));
    }
}
