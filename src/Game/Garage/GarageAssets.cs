using Engine.Assets;

namespace Game.Garage;

/// The horns, music and paintjob pictures the garage uses, from the generated content.
public static class GarageAssets
{
    public static SoundClip Music() => Game.Content.Audio.Sounds.GarageMusicLoop;
    public static SoundClip Horn(int horn) => Game.Content.Audio.Sounds.Horn(horn);
    public static Texture[] Paintjobs() => Enumerable.Range(1, 5).Select(Game.Content.Textures.Paintjob).ToArray();
}
