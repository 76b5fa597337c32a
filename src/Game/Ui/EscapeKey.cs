using Engine;

namespace Game.Ui;

/// Escape and F1 on the desktop. Escape closes the topmost screen open over the game (the key list,
/// the settings), or else pauses, or resumes a game the pause menu paused (never a stop of another
/// kind, such as a sponsor video). F1 opens and closes the key list.
public sealed class EscapeKey : Component
{
    /// Screens Escape closes, topmost first.
    public GameObject?[] Overlays = [];
    /// The key list F1 toggles.
    public GameObject? Help;
    public Action? Pause, Resume;

    protected override void Update()
    {
        if (Runtime.Ui.Focused is not null) return;
        if (Help is not null && Input.GetKeyDown(KeyMap.Help)) Help.SetActive(!Help.ActiveSelf);
        // A screen that took this press for itself (the full map closing) leaves nothing to do here; a
        // press this does something with is taken, so no other screen acts on it too.
        if (!Input.GetKeyDown(KeyMap.Back)) return;
        foreach (var overlay in Overlays)
            if (overlay is { ActiveSelf: true }) { Input.UseKeyDown(KeyMap.Back); overlay.SetActive(false); return; }
        if (Time.IsPausedBy(PauseReasons.Menu)) { Input.UseKeyDown(KeyMap.Back); Resume?.Invoke(); }
        else if (!Time.IsPaused) { Input.UseKeyDown(KeyMap.Back); Pause?.Invoke(); }
    }
}
