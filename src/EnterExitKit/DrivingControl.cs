using Engine;

namespace EnterExitKit;

/// Marks an on-screen control that belongs to driving (a dashboard, pedals, a feature's button):
/// the enter/exit manager hides it while the player is on foot and shows it again on getting in,
/// if it was shown when the player got out.
public sealed class DrivingControl : Component
{
    /// Set while the manager keeps the control hidden for the walk.
    public bool HiddenOnFoot;

    internal static void HideAll(Scene scene)
    {
        foreach (var control in scene.FindAll<DrivingControl>(includeHidden: true))
        {
            if (!control.GameObject.ActiveSelf) continue;
            control.HiddenOnFoot = true;
            control.GameObject.SetActive(false);
        }
    }

    internal static void ShowAll(Scene scene)
    {
        foreach (var control in scene.FindAll<DrivingControl>(includeHidden: true))
        {
            if (!control.HiddenOnFoot) continue;
            control.HiddenOnFoot = false;
            control.GameObject.SetActive(true);
        }
    }
}
