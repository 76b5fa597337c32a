using Engine;

namespace Game.Ui;

/// The reasons the game stops its clock for. Each pause ends only what it started.
public static class PauseReasons
{
    /// The pause menu (the II button, Escape).
    public const string Menu = "pause menu";
}

/// Pause and resume from the pause menu: stops game time and hides the screen's controls.
/// Its operation names are the ones the scene's buttons use.
public sealed class PauseScript : Component
{
    public GameObject? Interact;
    /// More of the screen a paused game puts away (the kits' dashboard and controls); each comes
    /// back on resuming only if the pause was what hid it.
    public GameObject?[] AlsoHidden = [];

    readonly List<GameObject> putAway = new();

    public void Paused() => Time.Pause(PauseReasons.Menu);

    public void PausedMenu()
    {
        Time.Pause(PauseReasons.Menu);
        Interact?.SetActive(false);
        var walking = Scene?.FindFirst<EnterExitKit.EnterExitManager>()?.WalkingUi;
        // The in/out canvas too: in a drive's first second the car has not yet taken charge of it.
        var door = Scene?.FindWithTag(EnterExitKit.EnterExitUi.CanvasTag);
        foreach (var part in AlsoHidden.Append(walking).Append(door))
        {
            if (part is not { ActiveSelf: true } || putAway.Contains(part)) continue;
            part.SetActive(false);
            putAway.Add(part);
        }
    }

    public void Resumed() => Time.Resume(PauseReasons.Menu);

    public void ResumedMenu()
    {
        Time.Resume(PauseReasons.Menu);
        Interact?.SetActive(true);
        foreach (var part in putAway)
            if (!part.IsDestroyed) part.SetActive(true);
        putAway.Clear();
    }
}
