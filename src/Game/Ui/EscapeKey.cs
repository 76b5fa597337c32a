using Engine;

namespace Game.Ui;

/// Escape on the desktop: closes the screen that is open over the game (settings), or else pauses,
/// or resumes a game the pause menu paused (never a stop of another kind, such as a sponsor video).
public sealed class EscapeKey : Component
{
    public GameObject? Overlay;
    public Action? Pause, Resume;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyMap.Back) || Runtime.Ui.Focused is not null) return;
        if (Overlay is { ActiveSelf: true }) { Overlay.SetActive(false); return; }
        if (Time.IsPausedBy(PauseReasons.Menu)) Resume?.Invoke();
        else if (!Time.IsPaused) Pause?.Invoke();
    }
}
