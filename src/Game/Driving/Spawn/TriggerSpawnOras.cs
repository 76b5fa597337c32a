using Game.Profile;
using Engine;

namespace Game.Driving.Spawn;

/// A city area's trigger: the player's vehicle driving in records the city, and the next drive starts there.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class TriggerSpawnOras : Component
{
    public bool Buc, Ct, Tulcea, Braila, Focsani, Bacau, Brasov, Ploiesti, Buzau;

    protected override void OnTriggerEnter(Collider other)
    {
        bool[] flags = [Buc, Ct, Tulcea, Braila, Focsani, Bacau, Brasov, Ploiesti, Buzau];
        for (int i = 0; i < flags.Length; i++)
            if (flags[i] && other.Tag == "Player") Prefs.SetInt(ProfileKeys.SpawnOras, i + 1);
    }
}
