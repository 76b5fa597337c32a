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

    public void Paused() => Time.Pause(PauseReasons.Menu);

    public void PausedMenu()
    {
        Time.Pause(PauseReasons.Menu);
        Interact?.SetActive(false);
    }

    public void Resumed() => Time.Resume(PauseReasons.Menu);

    public void ResumedMenu()
    {
        Time.Resume(PauseReasons.Menu);
        Interact?.SetActive(true);
    }
}
