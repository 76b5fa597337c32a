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
}
