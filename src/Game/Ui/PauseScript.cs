using Engine;
using Game.Situations;

namespace Game.Ui;

/// The reasons the game stops its clock for. Each pause ends only what it started.
public static class PauseReasons
{
    /// The pause menu (the II button, Escape).
    public const string Menu = "pause menu";
}

/// Pause and resume from the pause menu: stops game time, and the menu's pause is the scene's
/// situation while it lasts, which puts the screen's controls away and brings them back as they were.
/// Its field and operation names are the ones the scene's buttons use.
public sealed class PauseScript : Component
{
    /// The interactive part of the screen a menu's pause puts away. It declares its situations;
    /// one that declares none is hidden and shown here.
    public GameObject? Interact;

    public void Paused() => Time.Pause(PauseReasons.Menu);

    public void PausedMenu()
    {
        Time.Pause(PauseReasons.Menu);
        if (Interact?.GetComponent<SituationPiece>() is null) Interact?.SetActive(false);
        if (Scene is not null) PlayerSituation.Of(Scene).Paused = true;
    }

    public void Resumed() => Time.Resume(PauseReasons.Menu);

    public void ResumedMenu()
    {
        Time.Resume(PauseReasons.Menu);
        if (Interact?.GetComponent<SituationPiece>() is null) Interact?.SetActive(true);
        if (Scene is not null) PlayerSituation.Of(Scene).Paused = false;
    }
}
