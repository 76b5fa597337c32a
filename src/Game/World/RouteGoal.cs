using Engine;

namespace Game.World;

/// Marks an object as a place a route can end at: what it is, the name the guide says on arrival,
/// and, for the running job's next step, the objective the guide follows by itself while the object
/// is shown ("Pick up Ana Popescu", "Drive to the hospital"). Like a map marker, a feature only puts
/// one on the object; hidden objects are not found, so a picked-up patient is no goal any more.
public sealed class RouteGoal : Component
{
    public MapMarkerKind Kind;
    /// The place's name as the guide says it ("Ana Popescu", "the hospital").
    public string Place = "";
    /// The objective line while this is the job's next step; empty for a place that is only a place.
    public string Objective = "";

    protected override void OnEnable() => Roster.Of(Scene!).Add(this);

    protected override void OnDisable()
    {
        if (Scene is not null) Roster.Of(Scene).Remove(this);
    }

    /// The goals shown in a scene now, kept by the scene as they show and hide, so the guide looks
    /// for the job's next step every frame without a search of the scene.
    public static IReadOnlyList<RouteGoal> ShownIn(Scene scene) => Roster.Of(scene).Goals;

    sealed class Roster
    {
        public readonly List<RouteGoal> Goals = new();

        public static Roster Of(Scene scene) => scene.GetOrAddService(() => new Roster());

        public void Add(RouteGoal goal) { if (!Goals.Contains(goal)) Goals.Add(goal); }
        public void Remove(RouteGoal goal) => Goals.Remove(goal);
    }
}
