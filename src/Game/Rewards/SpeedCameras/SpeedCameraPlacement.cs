using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content.Audio;
using Game.Ui;
using Game.World;
using static Game.Ui.UiFactory;

namespace Game.Rewards.SpeedCameras;

/// Puts the speed cameras along the roads: each a post with its sign at the roadside and a beam (the
/// trigger volume) across the whole road, both ways; with the reward icon, the coin sound and the
/// too-slow text they share.
public static class SpeedCameraPlacement
{
    public static readonly Vector2 IconAt = new(0, 84), IconSize = new(104, 104);
    /// The beam's depth along the road and its height.
    public const float BeamDepth = 3f, BeamHeight = 5f;

    public sealed record Parts(GameObject TooSlowText, GameObject BoomIcon, GameObject CoinSound, IReadOnlyList<SpeedCams> Cameras);

    public static Parts Compose(Scene scene, Hud hud) => Compose(scene, hud, SpeedCameraPlaces.All);

    public static Parts Compose(Scene scene, Hud hud, IReadOnlyList<SpeedCameraPlace> places)
    {
        var shared = Shared(scene, hud);
        var root = scene.Create("SpeedCameras");
        var cameras = new List<SpeedCams>();
        foreach (var place in places)
        {
            var road = RoadPath.Of(place.Road);
            var (centre, direction) = road.At(place.Along);
            var camera = Place(root, shared, place.Kind, new Vector3(centre.X, WorldLayout.GroundHeight, centre.Y), RoadPath.HeadingOf(direction), road.Road.Width);
            camera.GameObject.Name = $"SpeedCamera{place.Kind}_{place.Road}_{place.Along.ToString(CultureInfo.InvariantCulture)}";
            cameras.Add(camera);
        }
        return shared with { Cameras = cameras };
    }

    /// The HUD's reward icon and too-slow text, and the coin sound, for every camera of the scene.
    public static Parts Shared(Scene scene, Hud hud)
    {
        var icon = Element(hud.Interact, "CameraBoomIcon", Top, IconAt, IconSize);
        var image = icon.AddComponent<Image>();
        image.Texture = SpeedCameraContent.Icon;
        image.RaycastTarget = false;
        icon.SetActive(false);
        var tooSlow = hud.Notice("TooSlowText", SpeedCams.TooSlowWords(80), new Color(1f, 0.45f, 0.38f)).GameObject;
        var sound = scene.Create("SpeedCameraSound").AddComponent<AudioSource>();
        sound.Clip = RewardSounds.CoinChime;
        sound.Volume = 0.9f;
        return new Parts(tooSlow, icon, sound.GameObject, []);
    }

    /// One camera: the beam across a road <paramref name="roadWidth"/> wide at <paramref name="at"/>
    /// (the road's centre), facing the way of travel; the post on the right-hand verge.
    public static SpeedCams Place(GameObject parent, Parts shared, int kind, Vector3 at, float heading, float roadWidth)
    {
        var beam = parent.AddChild($"SpeedCamera{kind}");
        beam.Transform.LocalPosition = at;
        beam.Transform.LocalEulerAngles = new Vector3(0, heading, 0);
        beam.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(roadWidth + 4f, BeamHeight, BeamDepth), Center = new Vector3(0, BeamHeight / 2, 0) });
        var cam = beam.AddComponent<SpeedCams>();
        switch (kind)
        {
            case 140: cam.speedcam_140 = true; break;
            case 170: cam.speedcam_170 = true; break;
            default: cam.speedcam_80 = true; break;
        }
        cam.TooSlowText = shared.TooSlowText;
        cam.BoomIcon = shared.BoomIcon;
        cam.CoinSound = shared.CoinSound;
        var post = SpeedCameraContent.Piece(kind);
        post.Transform.LocalPosition = new Vector3(roadWidth / 2 + 1.6f, 0, 0);
        beam.AddChild(post);
        cam.Flash = post.FindDescendant("FlashLight")?.GetComponent<Light>();
        beam.AddComponent(new MapMarker { Kind = MapMarkerKind.SpeedCamera, Label = $"Speed camera {kind}" });
        return cam;
    }
}
