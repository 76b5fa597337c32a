using Engine;
using EnterExitKit;
using Game.Ui;

namespace Game.Driving.Repair;

/// The repair button on the driving HUD, in the column of actions.
public static class RoadRepair
{
    public static RepairCar Compose(Scene scene, Hud hud)
    {
        var repair = scene.Create("RepairCar").AddComponent<RepairCar>();
        var button = hud.ActionButton("RepairBut", "REPAIR", repair.RepairTheCar);
        button.AddComponent<DrivingControl>();
        return repair;
    }
}
