using Engine;
using Engine.Assets;

namespace Game.Scenes;

/// Sounds and pictures the garage needs, made once a run.
public static class GarageAudio
{
    public static SoundClip? Music(Runtime runtime) => null;
    public static SoundClip? Horn(Runtime runtime, int horn) => null;
    public static Texture?[] Paintjobs(Runtime runtime) => new Texture?[5];
}
