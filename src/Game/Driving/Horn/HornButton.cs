using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.Driving.Horn;

/// An on-screen horn: it sounds while the finger (or mouse button) is on it.
public sealed class HornButton : Component
{
    public GameObject? HornSound;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.PointerDown += OnPointerDown;
            button.PointerUp += OnPointerUp;
        }
    }

    public void OnPointerDown() => HornSound?.GetComponent<AudioSource>()?.Play();
    public void OnPointerUp() => HornSound?.GetComponent<AudioSource>()?.Stop();
}
