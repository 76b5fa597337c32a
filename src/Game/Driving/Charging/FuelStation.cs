using Engine;

namespace Game.Driving.Charging;

/// A charging bay: whatever drives in opens the charging panel, and whatever leaves closes it.
/// Its field name is the one the scene uses.
public sealed class FuelStation : Component
{
    public GameObject? RefillPanel;

    protected override void OnTriggerEnter(Collider other) => RefillPanel?.SetActive(true);
    protected override void OnTriggerExit(Collider other) => RefillPanel?.SetActive(false);
}
