using Game.Profile;
using Engine;

namespace Game.Driving.Spawn;

/// Puts the vehicle chosen in the garage into the world at the recorded city's spawn point.
/// A drive always starts with a car: the garage's DRIVE always records a vehicle, but a driving scene
/// started directly (from the command line, a test) may find none, or one that is no slot; it then
/// takes vehicle 1, and a recorded city that is none starts it at the default spawn point.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class LoadCarSelected : Component
{
    public GameObject? Veh1, Veh2, Veh3, Veh4;
    public GameObject? obj;
    public GameObject? SpawnPos;
    public GameObject? SpawnPos_Bucuresti, SpawnPos_Constanta, SpawnPos_Tulcea, SpawnPos_Braila, SpawnPos_Focsani,
        SpawnPos_Bacau, SpawnPos_Brasov, SpawnPos_Ploiesti, SpawnPos_Buzau;

    protected override void Start()
    {
        var template = Prefs.GetInt(ProfileKeys.CarSel) switch { 2 => Veh2, 3 => Veh3, 4 => Veh4, _ => Veh1 };
        if (template is null) return;
        var spawn = Prefs.GetInt(ProfileKeys.SpawnOras) switch
        {
            0 => SpawnPos,
            1 => SpawnPos_Bucuresti, 2 => SpawnPos_Constanta, 3 => SpawnPos_Tulcea, 4 => SpawnPos_Braila, 5 => SpawnPos_Focsani,
            6 => SpawnPos_Bacau, 7 => SpawnPos_Brasov, 8 => SpawnPos_Ploiesti, 9 => SpawnPos_Buzau,
            _ => SpawnPos,
        };
        if (spawn is null) return;
        obj = Scene!.Instantiate(template, spawn.Transform.Position, spawn.Transform.Rotation);
    }
}
