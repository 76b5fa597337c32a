using Engine;
using Engine.UI;
using Game.Ui;

namespace Game.Driving.OnFoot;

/// The in/out button says what a press does: get out of the car, or get in from the walk.
public sealed class DoorCaption : Component
{
    public static readonly string Out = $"GET OUT  ({KeyMap.Name(KeyMap.GetInOut)})", In = $"GET IN  ({KeyMap.Name(KeyMap.GetInOut)})";

    public Text? Caption;

    protected override void LateUpdate()
    {
        if (Caption is null || Scene?.FindFirst<EnterExitManager>() is not { } manager) return;
        var text = manager.InVehicle ? Out : In;
        if (Caption.Value != text) Caption.Value = text;
    }
}
