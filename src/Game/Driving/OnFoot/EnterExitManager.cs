using Engine;

namespace Game.Driving.OnFoot;

/// The enter/exit kit's manager with the game's get-in button: on foot it shows while the
/// character faces something it could reach (the forward ray strikes a collider, or a car's door is
/// within reach), and hides when there is nothing; in a car it keeps its last state. Its field name
/// is the one the scene uses.
public class EnterExitManager : EnterExitKit.EnterExitManager
{
    public GameObject? GetInVehBut;

    protected override void OnForwardRay(bool hitSomething)
    {
        if (GetInVehBut is null) return;
        bool show = hitSomething || TargetVehicle is not null;
        if (GetInVehBut.ActiveSelf != show) GetInVehBut.SetActive(show);
    }
}
