using Engine;
using Engine.Input;

namespace Game.Presentation;

/// Escape on the desktop: closes the screen that is open over the game (settings), or else pauses,
/// or resumes a paused game, as the pause and resume buttons do.
public sealed class EscapeKey : Component
{
    public GameObject? Overlay;
    public Action? Pause, Resume;
    public PauseScript? Pauser;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || Runtime.Ui.Focused is not null) return;
        if (Overlay is { ActiveSelf: true }) { Overlay.SetActive(false); return; }
        if (Time.Scale == 0f) Resume?.Invoke();
        else Pause?.Invoke();
    }
}
