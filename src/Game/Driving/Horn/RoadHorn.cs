using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Driving.Horn;

/// The horn on the road: a button that sounds while held, bottom left above the steering buttons. It
/// is the horn the player chose in the garage for the car being driven (the first horn until one is
/// chosen).
public static class RoadHorn
{
    public static GameObject Compose(Scene scene, Hud hud)
    {
        var prefs = scene.Runtime.Prefs;
        int chosen = prefs.GetInt(Game.Profile.ProfileKeys.CarHorn(prefs.GetInt(Game.Profile.ProfileKeys.CarSel)));
        var sound = scene.Create("HornSound");
        sound.AddComponent(new AudioSource { Clip = Game.Content.Audio.Sounds.Horn(chosen is >= 1 and <= Game.Content.Audio.Sounds.HornCount ? chosen : 1) });
        sound.AddComponent(new HornKey { HornSound = sound });
        var horn = Button(hud.Interact, "Horn2", "HORN", BottomLeft, new Vector2(30, -190), new Vector2(140, 70));
        horn.AddComponent<HornButton>().HornSound = sound;
        // On foot there is no horn to sound.
        horn.AddComponent<EnterExitKit.DrivingControl>();
        return horn;
    }
}
