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

/// The horn on the keyboard (H): it sounds while the key is held, whatever the on-screen controls show.
public sealed class HornKey : Component
{
    public GameObject? HornSound;

    protected override void Update()
    {
        if (Game.Ui.KeyMap.Pressed(Runtime, Game.Ui.KeyMap.Horn)) HornSound?.GetComponent<AudioSource>()?.Play();
        else if (Input.GetKeyUp(Game.Ui.KeyMap.Horn)) HornSound?.GetComponent<AudioSource>()?.Stop();
    }
}
