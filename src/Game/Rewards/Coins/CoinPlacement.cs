using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.UI;
using Game.Content.Audio;
using Game.Ui;
using Game.World;
using static Game.Ui.UiFactory;

namespace Game.Rewards.Coins;

/// Puts the fifteen coins into the driving world (with the pier and the hill some of them need), the
/// pick-up icon on the HUD and the coin sound, and the scene's one <see cref="CollectCoin"/>.
public static class CoinPlacement
{
    /// The pick-up icon's spot: the top middle of the screen, under the dashboard's buttons' row.
    public static readonly Vector2 IconAt = new(0, 84), IconSize = new(104, 104);

    public static CollectCoin Compose(Scene scene, Hud hud) => Compose(scene, hud, CoinPlaces.All, withLandmarks: true);

    /// The same with other places (a test's own ground); coin numbers 1..15 as the places give them.
    public static CollectCoin Compose(Scene scene, Hud hud, IReadOnlyList<CoinPlace> places, bool withLandmarks = false, float groundHeight = WorldLayout.GroundHeight)
    {
        var holder = scene.Create("CollectCoin");
        var collect = holder.AddComponent<CollectCoin>();

        var sound = holder.AddChild("CoinSound").AddComponent<AudioSource>();
        sound.Clip = RewardSounds.CoinChime;
        sound.Volume = 0.9f;
        collect.CoinSound = sound.GameObject;

        var icon = Element(hud.Interact, "CoinBoomIcon", Top, IconAt, IconSize);
        var image = icon.AddComponent<Image>();
        image.Texture = CoinContent.Icon;
        image.RaycastTarget = false;
        icon.SetActive(false);
        collect.BoomIcon = icon;

        if (withLandmarks) Landmarks(scene, groundHeight);

        var coins = scene.Create("Coins");
        foreach (var place in places)
        {
            if (place.Number < 1 || place.Number > CollectCoin.Count) continue;
            var coin = CoinContent.Piece();
            coin.Name = $"Coin{place.Number}";
            coin.Transform.LocalPosition = new Vector3(place.At.X, groundHeight + place.Lift, place.At.Y);
            coin.AddComponent(new BoxCollider
            {
                IsTrigger = true,
                Size = new Vector3(CoinContent.Reach * 2, 3.2f, CoinContent.Reach * 2),
                Center = new Vector3(0, 1.6f, 0),
            });
            coin.AddComponent<TheCoin>().SetFlag(place.Number, true);
            coin.AddComponent(new MapMarker { Kind = MapMarkerKind.Coin, Label = "Coin: " + place.Where });
            coins.AddChild(coin);
            collect.SetCoinObject(place.Number, coin);
        }
        return collect;
    }

    /// The places built for a coin: the pier on Constanta's beach and the hill beside Brasov.
    static void Landmarks(Scene scene, float groundHeight)
    {
        var pier = CoinContent.Pier(CoinPlaces.PierLength);
        pier.Transform.LocalPosition = new Vector3(CoinPlaces.PierStart.X, groundHeight, CoinPlaces.PierStart.Y);
        pier.Transform.LocalEulerAngles = new Vector3(0, 90, 0);       // out to sea, eastwards
        scene.Add(pier);
        var hill = CoinContent.Hill(CoinPlaces.HillRadius, CoinPlaces.HillHeight);
        hill.Transform.LocalPosition = new Vector3(CoinPlaces.HillMiddle.X, groundHeight, CoinPlaces.HillMiddle.Y);
        scene.Add(hill);
    }
}
