using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Driving.Horn;

/// The horn on the road: a button that sounds while held (the horn chosen for slot 1's list: the
/// first horn), bottom left above the steering buttons.
public static class RoadHorn
{
    public static GameObject Compose(Scene scene, Hud hud)
    {
        var sound = scene.Create("HornSound");
        sound.AddComponent(new AudioSource { Clip = Game.Content.Audio.Sounds.Horn(1) });
        sound.AddComponent(new HornKey { HornSound = sound });
        var horn = Button(hud.Interact, "Horn2", "HORN", BottomLeft, new Vector2(30, -190), new Vector2(140, 70));
        horn.AddComponent<HornButton>().HornSound = sound;
        // On foot there is no horn to sound.
        horn.AddComponent<EnterExitKit.DrivingControl>();
        return horn;
    }
}
