using Engine;
using Engine.UI;
using Game.Ui;

namespace Game.Driving.OnFoot;

/// The in/out button says what a press does: get out of the car, or get in from the walk, with the
/// player's key for it.
public sealed class DoorCaption : Component
{
    /// The wordings, with the player's key of the "door" line in braces.
    public const string Out = "GET OUT  ({door})", In = "GET IN  ({door})";

    public Text? Caption;

    /// The scene's manager, kept while it is active: a search of the whole scene each frame costs as
    /// much as the road's traffic has objects.
    EnterExitManager? found;

    protected override void LateUpdate()
    {
        if (Caption is null) return;
        if (found is not { IsActiveAndEnabled: true, GameObject.IsDestroyed: false }) found = Scene?.FindFirst<EnterExitManager>();
        if (found is not { } manager) return;
        var wording = manager.InVehicle ? Out : In;
        if (Caption.GameObject.GetComponent<KeyCaption>() is not { } caption || !ReferenceEquals(caption.Wording, wording))
            KeyCaption.Follow(Caption, wording);
    }
}
