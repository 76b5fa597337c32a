/*
 * Checks how coins are collected, paid for and remembered. Many tests lay out a plain row through
 * Coins, raise the trigger by hand with DriveInto and read the cash and the coin's key from the
 * preferences; others load the driving scene or move a real car. A pick-up pays 260 and stores 1
 * under the coin's key at once, while the chime sounds two seconds later, so a test of the sound
 * has to run the clock. Coins are numbered from 1 up to CollectCoin.Count.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Profile;
using Game.Rewards.Coins;
using Game.Ui;
using Game.World;
using TestSupport;

namespace Game.Tests;

public class CoinTests
{
    /// Fifteen coins in a row on flat ground, 10 m apart, with the HUD and its wallet.
    static TestHost Coins(Action<Engine.Prefs.IPreferenceStore>? prefs = null, RecordingAudio? audio = null)
    {
        var game = RewardsHost.Start(scene =>
        {
            var hud = GameBuild.Hud(scene);
            var places = Enumerable.Range(1, CollectCoin.Count).Select(n => new CoinPlace(n, new Vector2(n * 10, 0), $"spot {n}")).ToList();
            CoinPlacement.Compose(scene, hud, places, groundHeight: 0f);
        }, prefs, audio);
        game.Frame();
        return game;
    }

    /// <summary>
    /// Numbers start at 1. The result is taken as non-null, and it is still returned for a
    /// collected coin, which is hidden and not removed.
    /// </summary>
    static GameObject Coin(TestHost game, int n) => game.First<CollectCoin>().CoinObject(n)!;
    static int Cash(TestHost game) => game.Prefs.GetInt(ProfileKeys.Cash);

    /// <summary>
    /// Raises the trigger entry directly, so no car or physics step is needed and the tag can be
    /// varied. The event also reaches a hidden coin, which lets tests check that a second entry
    /// pays nothing.
    /// </summary>
    static void DriveInto(TestHost game, int n, string tag = "Player") => Triggers.Enter(Coin(game, n), RewardsHost.Visitor(game, tag));

    [Fact]
    public void A_fresh_profile_shows_all_fifteen_coins_each_collecting_only_itself_and_marked_on_the_map()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var collect = game.First<CollectCoin>();
        for (int n = 1; n <= CollectCoin.Count; n++)
        {
            var coin = collect.CoinObject(n)!;
            Assert.True(coin.ActiveInHierarchy, $"coin {n} hidden");
            // A coin object can stand for several numbers through its flags. In the built world it
            // must carry its own number alone, or one pick-up would pay for other coins as well.
            var flags = Enumerable.Range(1, CollectCoin.Count).Where(k => coin.Get<TheCoin>().Flag(k)).ToList();
            Assert.Equal([n], flags);
            Assert.Equal(MapMarkerKind.Coin, coin.Get<MapMarker>().Kind);
            // a coin turns and hides: none of it may be merged into the static world
            Assert.All(coin.GetComponentsInChildren<MeshRenderer>(includeHidden: true), r => Assert.False(r.Static));
        }
        Assert.Equal(0, Cash(game));
    }

    [Theory]
    [InlineData(1, true)]       // collected in an earlier drive
    [InlineData(0, false)]
    [InlineData(2, false)]      // anything but 1 is a coin still to find
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void A_coin_remembered_as_collected_is_hidden_at_the_next_start_and_pays_nothing(int stored, bool hidden)
    {
        // Two coins get the stored value so that both ways in are covered: coin 3 is driven into
        // and coin 7 is collected by a direct call.
        var game = Coins(p => { p.SetInt(ProfileKeys.Coin(3), stored); p.SetInt(ProfileKeys.Coin(7), stored); p.SetInt(ProfileKeys.Cash, 50); });
        var shown = Enumerable.Range(1, CollectCoin.Count).Where(n => Coin(game, n).ActiveInHierarchy).ToList();
        Assert.Equal(hidden ? Enumerable.Range(1, 15).Except([3, 7]) : Enumerable.Range(1, 15), shown);
        Assert.Equal(50, Cash(game));

        // Driving where coin 3 stands, or calling for it, pays only if it was still to find.
        DriveInto(game, 3);
        game.First<CollectCoin>().GetCoin_7();
        // Two coins still to find make 50 + 2 * 260 = 570; remembered ones leave the 50 untouched.
        Assert.Equal(hidden ? 50 : 50 + 2 * 260, Cash(game));
        // Both keys end at 1 in all rows: a remembered coin had it already, and for the rest the
        // pick-up overwrites the odd value, even int.MaxValue.
        Assert.Equal((1, 1), (game.Prefs.GetInt(ProfileKeys.Coin(3)), game.Prefs.GetInt(ProfileKeys.Coin(7))));
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("player")]
    [InlineData("PLAYER")]
    [InlineData("Patient")]
    public void A_collider_without_the_player_tag_collects_nothing(string tag)
    {
        var game = Coins();
        // The tag must match "Player" exactly, so a difference in case is enough to be refused.
        DriveInto(game, 4, tag);
        Assert.True(Coin(game, 4).ActiveInHierarchy);
        Assert.Equal((0, 0), (Cash(game), game.Prefs.GetInt(ProfileKeys.Coin(4))));
    }

    [Fact]
    public void Collecting_a_coin_pays_260_hides_it_for_good_and_says_so_on_the_hud()
    {
        var game = Coins();
        DriveInto(game, 9);
        Assert.Equal(260, Cash(game));
        Assert.False(Coin(game, 9).ActiveInHierarchy);
        Assert.Equal(1, game.Prefs.GetInt(ProfileKeys.Coin(9)));
        game.Frame();
        Assert.Equal("260 lei", game.TextOf("MoneyText"));
        Assert.Contains("+260 lei  coin", game.First<HudToasts>().Shown);
        // The same event again (a second collider of the car), a call for it: nothing more.
        Triggers.Enter(Coin(game, 9), RewardsHost.Visitor(game, "Player"));
        game.First<CollectCoin>().GetCoin_9();
        Assert.Equal(260, Cash(game));
    }

    [Fact]
    public void A_coin_object_standing_for_coins_2_and_5_collects_both_in_order_with_two_pick_ups()
    {
        var audio = new RecordingAudio();
        var game = Coins(audio: audio);
        Coin(game, 2).Get<TheCoin>().SetFlag(5, true);
        var earned = new List<int>();
        // Records the balance after each change. 260 followed by 520 shows two separate payments,
        // where a single one of 520 would leave one entry.
        Wallet.Of(game.Scene).Changed += c => earned.Add(c.Balance);
        DriveInto(game, 2);
        Assert.Equal([260, 520], earned);
        Assert.False(Coin(game, 2).ActiveInHierarchy);
        Assert.False(Coin(game, 5).ActiveInHierarchy);
        Assert.Equal((1, 1), (game.Prefs.GetInt(ProfileKeys.Coin(2)), game.Prefs.GetInt(ProfileKeys.Coin(5))));
        // The chimes come 2 s after the pick-up, so the run goes slightly past that before
        // counting them.
        game.Run(2.1);
        Assert.Equal(2, audio.Played.Count(p => p.Clip == "CoinChime"));
    }

    [Fact]
    public void Two_coins_a_second_apart_show_the_icon_from_the_first_for_two_seconds_and_chime_at_2_and_3_seconds()
    {
        var audio = new RecordingAudio();
        var game = Coins(audio: audio);
        var icon = game.First<CollectCoin>().BoomIcon!;
        // Times are measured from here, because starting the game has already advanced the clock.
        double start = game.Runtime.Time.GameTime;
        DriveInto(game, 1);
        Assert.True(icon.ActiveSelf);
        game.Run(1.0);
        DriveInto(game, 2);
        // This reaches 1.95 s after the first pick-up. The next runs end at 2.05, where the icon
        // is gone, and at 3.05, by which time the second coin's own 2 s are over.
        game.Run(0.95);
        Assert.True(icon.ActiveSelf);
        Assert.Empty(audio.Played);          // the sound comes when the icon goes, not at the pick-up
        game.Run(0.1);
        Assert.False(icon.ActiveSelf);       // 2 s after the first pick-up, though the second was later
        game.Run(1.0);
        var at = audio.Played.Where(p => p.Clip == "CoinChime").Select(p => p.At - start).ToList();
        Assert.Equal(2, at.Count);
        // A timer can fire no earlier than its due time and is noticed on a frame, so the window
        // opens at the exact second and allows one and a half frames after it.
        Assert.InRange(at[0], 2.0, 2.0 + 1.5 * game.FrameTime);
        Assert.InRange(at[1], 3.0, 3.0 + 1.5 * game.FrameTime);
    }

    [Fact]
    public void All_fifteen_coins_over_three_drives_pay_3900_and_the_last_start_shows_none()
    {
        // Stands for the saved profile between drives. Every drive is a new game that gets the
        // stored values copied in and has its own copied back out, so coins and cash must survive
        // a restart for the total to add up.
        var store = new Engine.Prefs.MemoryPreferenceStore();
        for (int drive = 0; drive < 3; drive++)
        {
            var game = Coins(p => { foreach (var e in store.Entries()) if (e.Type == Engine.Prefs.PrefType.Int) p.SetInt(e.Key, (int)e.Value); });
            // Drive 0 takes coins 1 to 5, drive 1 takes 6 to 10 and drive 2 takes 11 to 15;
            // fifteen at 260 make 3900.
            for (int n = drive * 5 + 1; n <= drive * 5 + 5; n++) DriveInto(game, n);
            foreach (var e in game.Prefs.Entries()) store.SetInt(e.Key, (int)e.Value);
        }
        Assert.Equal(3900, store.GetInt(ProfileKeys.Cash));
        var last = Coins(p => { foreach (var e in store.Entries()) p.SetInt(e.Key, (int)e.Value); });
        Assert.All(Enumerable.Range(1, 15), n => Assert.False(Coin(last, n).ActiveInHierarchy));
    }

    [Fact]
    public void Leaving_the_scene_while_a_pick_up_shows_throws_nothing_and_pays_nothing_more()
    {
        var audio = new RecordingAudio();
        var game = Coins(audio: audio);
        DriveInto(game, 6);
        game.Run(0.5);
        // The scene changes 0.5 s after the pick-up, before the chime is due, and the next run
        // passes the time when it would have sounded. The 260 was paid on entry, so it stays.
        game.Load(1);
        game.Run(3);
        Assert.Empty(audio.Played);
        Assert.Equal(260, Cash(game));
    }

    [Fact]
    public void A_car_driving_through_a_coin_collects_it()
    {
        var game = RewardsHost.Start(scene =>
        {
            var hud = GameBuild.Hud(scene);
            CoinPlacement.Compose(scene, hud, [new CoinPlace(12, new Vector2(0, 40), "ahead")], groundHeight: 0f);
            GameBuild.PlayerCar(scene, 1, new Vector3(0, 0, 0));
        });
        var car = game.First<VehicleKit.VehicleController>();
        car.ExternalControl = true;
        car.ThrottleInput = 1f;
        // The coin stands 40 ahead of the car's start. The limit on Z below shows that it was
        // taken on reaching it, not somewhere further down the road.
        Assert.True(game.RunUntil(() => game.Prefs.GetInt(ProfileKeys.Coin(12)) == 1, 15));
        Assert.Equal(260, Cash(game));
        Assert.True(car.Transform.Position.Z < 45f);
    }

    /// The coins as placed in the driving world: clear of buildings, trees and posts, on the ground
    /// a car drives on (or on the hill and the pier), three of them in the lanes near the start.
    [Fact]
    public void Every_coin_of_the_world_can_be_driven_to()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var world = PhysicsWorld.Of(game.Scene);
        var found = new List<Collider>();
        foreach (var place in CoinPlaces.All)
        {
            var coin = Coin(game, place.Number);
            var at = coin.Transform.Position;
            found.Clear();
            world.OverlapBox(at + new Vector3(0, 1.6f, 0), new Vector3(CoinContent.Reach + 1.5f, 1.4f, CoinContent.Reach + 1.5f), found);
            // Triggers are skipped because a car passes through them, and the three named objects
            // because they are surfaces to drive on. Whatever else overlaps would block the way to
            // the coin.
            var solid = found.Where(c => !c.IsTrigger && c.GameObject.Name is not ("GroundCollider" or "Pier" or "Hill")).Select(c => c.GameObject.Path).ToList();
            Assert.True(solid.Count == 0, $"coin {place.Number} ({place.Where}) stands in {string.Join(", ", solid)}");
            // something to stand on right under it
            // (a little off the middle: a ray straight through a vertex of the hill's mesh may slip by)
            Assert.True(world.Raycast(at + new Vector3(0.3f, 3, 0.2f), -Vector3.UnitY, 5f, Physics.AllLayers, out var hit), $"coin {place.Number} floats over nothing");
            // The coin may sit at most 0.1 below the surface under it and at most 0.2 above.
            Assert.InRange(at.Y - hit.Point.Y, -0.1f, 0.2f);
        }
        var start = WorldLayout.StartArea;
        // Distances are measured on the ground plane. At least three coins must lie within 800 of
        // the start, and at least eight within 0.6 of a city's size from its centre.
        Assert.True(CoinPlaces.All.Count(p => Vector2.Distance(p.At, start) < 800) >= 3);
        Assert.True(CoinPlaces.All.Count(p => WorldLayout.Cities.Any(c => Vector2.Distance(p.At, c.Center) < c.Size * 0.6f)) >= 8);
    }

    /// The two coins that have places of their own: up the hill by Brasov, out along Constanta's pier.
    [Theory]
    [InlineData(13, 45f)]
    [InlineData(8, 30f)]
    public void The_hill_and_the_pier_carry_a_car_to_their_coins(int coin, float runUp)
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 2), scene: GameSetup.Gameplay);
        var car = game.Registry.ActivePlayerVehicle!;
        var place = CoinPlaces.All.Single(p => p.Number == coin);
        // start on the flat ground west of the coin, facing east towards it
        var from = coin == 8 ? CoinPlaces.PierStart - new Vector2(runUp, 0) : place.At - new Vector2(runUp, 0);
        // A quarter turn about Y points the car's forward from +Z to +X, towards the coin.
        car.Body!.Teleport(new Vector3(from.X, WorldLayout.GroundHeight + 0.05f, from.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        car.ExternalControl = true;
        float wanted = coin == 8 ? 40f : 30f;
        Assert.True(game.RunUntil(() =>
        {
            // The condition also steers the speed while it is polled: full throttle below the
            // wanted speed and none at or above it, with no braking.
            car.ThrottleInput = car.Speed < wanted ? 1f : 0f;
            return game.Prefs.GetInt(ProfileKeys.Coin(coin)) == 1;
        }, 40), $"the car got to {car.Transform.Position}");
        // A car that fell off the side would end up below the ground, and for coin 13 a height
        // over 3 shows that it really climbed the hill.
        Assert.True(car.Transform.Position.Y > WorldLayout.GroundHeight - 0.2f);
        if (coin == 13) Assert.True(car.Transform.Position.Y > WorldLayout.GroundHeight + 3f, "the coin on the hill was reached from below");
    }
}

