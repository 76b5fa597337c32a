using System.Numerics;
using Engine;

namespace VehicleKit;

/// Knows the scene's active player vehicle (and camera, when a camera rig registers one).
/// A player vehicle claims the place as soon as it wakes in the scene; a later vehicle that claims
/// it too (a parked car, a police car) waits and takes over only once the active one is gone.
/// <see cref="RegisterPlayerVehicle"/> hands the place over at once (getting in, a swap).
public sealed class VehicleSceneRegistry
{
    readonly List<VehicleController> waiting = new();

    public VehicleController? ActivePlayerVehicle { get; private set; }
    public GameObject? ActivePlayerCamera { get; set; }

    public static VehicleSceneRegistry Of(Scene scene) => scene.GetOrAddService(() => new VehicleSceneRegistry());

    /// Raised when the active player vehicle changes (to none as well): features follow the
    /// player's car through this instead of looking for it.
    public event Action<VehicleController?>? PlayerVehicleChanged;

    /// Makes the vehicle the active player vehicle now, whatever was active before.
    public void RegisterPlayerVehicle(VehicleController vehicle)
    {
        waiting.Remove(vehicle);
        if (ActivePlayerVehicle == vehicle) return;
        ActivePlayerVehicle = vehicle;
        PlayerVehicleChanged?.Invoke(vehicle);
    }

    /// Makes the vehicle the active player vehicle when there is none; otherwise it waits its turn
    /// and becomes active when the active one goes (the latest claim first).
    public void ClaimPlayerVehicle(VehicleController vehicle)
    {
        if (ActivePlayerVehicle is null || ActivePlayerVehicle.GameObject.IsDestroyed) { RegisterPlayerVehicle(vehicle); return; }
        if (ActivePlayerVehicle == vehicle || waiting.Contains(vehicle)) return;
        waiting.Add(vehicle);
    }

    /// The vehicle leaves the scene: when it was the active one, the latest waiting claim takes its place.
    public void Unregister(VehicleController vehicle)
    {
        waiting.Remove(vehicle);
        if (ActivePlayerVehicle != vehicle) return;
        ActivePlayerVehicle = null;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var next = waiting[i];
            waiting.RemoveAt(i);
            if (next.GameObject is { IsDestroyed: false, Scene: not null } && next.IsPlayerVehicle)
            {
                ActivePlayerVehicle = next;
                break;
            }
        }
        PlayerVehicleChanged?.Invoke(ActivePlayerVehicle);
    }

    // ---- demo vehicles ----

    /// Templates the spawn operation picks from by index. While it is empty, the kit's stand-in
    /// vehicles (one per entry of <see cref="VehiclePresets.All"/>) are used.
    public List<GameObject> DemoVehicles { get; } = new();

    List<GameObject>? standIns;

    /// The template spawned for an index, or null when there is none.
    public GameObject? DemoVehicle(int index)
    {
        if (DemoVehicles.Count > 0) return index >= 0 && index < DemoVehicles.Count ? DemoVehicles[index] : null;
        if (index < 0 || index >= VehiclePresets.All.Count) return null;
        standIns ??= VehiclePresets.All.Select(p => VehicleBuilder.Template(p)).ToList();
        return standIns[index];
    }

    /// Clones demo vehicle number index at a pose as the player's vehicle: it becomes the active
    /// player vehicle, takes the player's controls and has its engine running. Null (and nothing
    /// made) when the index names no vehicle or the template has no controller.
    public VehicleController? SpawnDemoVehicle(Scene scene, int index, Vector3 position, Quaternion rotation)
    {
        var template = DemoVehicle(index);
        if (template?.GetComponentInChildren<VehicleController>(includeHidden: true) is null) return null;
        var clone = scene.Instantiate(template, position, rotation);
        var vehicle = clone.GetComponentInChildren<VehicleController>(includeHidden: true)!;
        vehicle.IsPlayerVehicle = true;
        vehicle.ExternalControl = false;
        vehicle.CanControl = true;
        vehicle.HandbrakeInput = 0f;
        vehicle.EngineStarting = false;
        vehicle.EngineRunning = true;
        RegisterPlayerVehicle(vehicle);
        return vehicle;
    }
}
