/*
 * Checks the car mirrors at three levels: the component that flips a camera's picture, the
 * placement of glass and cameras on the vehicle models, and the composed mirrors on a car in a
 * running scene. The picture tests take a lone camera from MirrorCamera, raise the camera events
 * by hand in the order pre-cull, pre-render, post-render, and project points with OnScreen and
 * Winding to compare before and after. The placement tests measure built models without stepping a
 * game. Road supplies the ground scene for the last tests, which step frames and read which mirror
 * cameras are enabled.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Content;
using Game.Presentation.Mirrors;
using Game.World;
using TestSupport;
using VehicleKit;

namespace Game.Tests;

public class MirrorTests
{
    /// <summary>
    /// Puts the camera and the flip component on one object a metre above the origin. The 128 by 64
    /// target gives an aspect of 2, and the projection helpers below repeat that size, so change
    /// them together.
    /// </summary>
    static (TestHost Game, MirrorTheCam Mirror, Camera Camera) MirrorCamera(bool flip)
    {
        MirrorTheCam? mirror = null;
        Camera? camera = null;
        var game = TestHost.Start(scene =>
        {
            var go = scene.Create("MirrorCam", new Vector3(0, 1, 0));
            camera = go.AddComponent(new Camera { FieldOfView = 30, TargetTexture = new RenderTexture("Mirror", 128, 64) });
            mirror = go.AddComponent(new MirrorTheCam { flipHorizontal = flip });
        });
        game.Frame();
        return (game, mirror!, camera!);
    }

    /// Where a point of the world lands on the camera's picture (normalised device x, y).
    static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        // Vectors are rows here, so the view matrix comes first and the projection second; the
        // division by W then gives the picture position. Both matrices are read anew on each call,
        // so the same point can be measured before and after the mirror has changed them.
        var clip = Vector4.Transform(new Vector4(world, 1), camera.WorldToCameraMatrix * camera.ProjectionMatrix(new Vector2(128, 64)));
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// Twice the signed area of a triangle on the picture: its winding as the camera sees it.
    static float Winding(Camera camera, Vector3 a, Vector3 b, Vector3 c)
    {
        var (pa, pb, pc) = (OnScreen(camera, a), OnScreen(camera, b), OnScreen(camera, c));
        // Positive means counter-clockwise with y up. Mirroring x negates both products, so the
        // sign turns while the size stays.
        return (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mirror_turns_its_picture_left_to_right_and_the_culled_facing_with_it(bool flip)
    {
        var (game, mirror, camera) = MirrorCamera(flip);
        // Something a metre to the right, five ahead; and a face of a box turned towards the camera.
        var right = new Vector3(1, 1, 5);
        // Taken before any event is raised, as the unflipped reference. The point is 1 to the
        // right and 5 ahead, so with a 30 degree field and aspect 2 its x is 1 / (5 * tan 15° *
        // 2), about 0.37; flipped it must be about -0.37.
        var plain = OnScreen(camera, right);
        Assert.True(plain.X > 0);
        var (a, b, c) = (new Vector3(-1, 0, 4), new Vector3(1, 0, 4), new Vector3(0, 2, 4));
        // Guards the test itself: with a face turned away from the camera, the winding comparison
        // below would describe a face that is culled anyway.
        Assert.True(Vector3.Dot(MeshBuilder.FaceNormal(a, b, c), -Vector3.UnitZ) > 0, "the test face looks at the camera");
        float plainWinding = Winding(camera, a, b, c);

        // Pre-cull changes the matrices, so everything projected from here on uses the picture as
        // it is drawn.
        camera.RaisePreCull();
        Assert.Equal(flip ? -plain.X : plain.X, OnScreen(camera, right).X, 4);
        Assert.Equal(plain.Y, OnScreen(camera, right).Y, 4);
        float drawnWinding = Winding(camera, a, b, c);
        // The culling switch belongs to the renderer, not to the camera, so it is read between
        // pre-render and post-render, the span in which it may be set.
        camera.RaisePreRender();
        bool inverted = game.Runtime.Render.InvertCulling;
        // The face is kept when the culled facing turns exactly when its winding on the picture does.
        Assert.Equal(flip, inverted);
        // Ties the switch to the geometry instead of the flag: a flipped picture with unflipped
        // culling would drop the faces turned to the camera and draw the backs.
        Assert.Equal(MathF.Sign(plainWinding) != MathF.Sign(drawnWinding), inverted);
        // Post-render has to reset the shared switch, or the next camera to draw would cull the
        // wrong side.
        camera.RaisePostRender();
        Assert.False(game.Runtime.Render.InvertCulling);
    }

    [Fact]
    public void Before_culling_the_mirror_starts_again_from_the_cameras_own_matrices()
    {
        var (_, _, camera) = MirrorCamera(true);
        // Both matrices are deliberately spoiled first. If pre-cull built on what it found, the
        // shift of 50 or the identity projection would survive into the result.
        camera.WorldToCameraMatrix = Matrix4x4.CreateTranslation(50, 0, 0);
        camera.ProjectionOverride = Matrix4x4.Identity;
        camera.RaisePreCull();
        camera.RaisePreCull();                       // every frame: never flipped twice
        // The scale stands on the left, so it negates x in view space before the projection. Two
        // flips would multiply to +1 and give a plain picture, which this comparison would catch.
        var expected = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(30 * EulerMath.Deg2Rad, 2f, camera.NearClip, camera.FarClip);
        Assert.Equal(expected, camera.ProjectionMatrix(new Vector2(128, 64)));
        // The camera sits at (0, 1, 0) without rotation, so its own view matrix is the inverse of
        // that translation: the world moved down by one.
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(0, 1, 0), out var view);
        Assert.Equal(view, camera.WorldToCameraMatrix);
    }

    [Fact]
    public void A_mirror_without_a_camera_does_nothing_and_throws_nothing()
    {
        MirrorTheCam? mirror = null;
        var game = TestHost.Start(scene => mirror = scene.Create("Bare").AddComponent(new MirrorTheCam { flipHorizontal = true }));
        game.Frames(3);
        Assert.Null(mirror!.camera);
        var stray = new GameObject("Stray").AddComponent<Camera>();
        // The handlers are called directly with a camera that is not the mirror's own; the culling
        // switch must stay off although flipHorizontal is set.
        mirror.OnPreCull(stray);
        mirror.OnPreRender(stray);
        mirror.OnPostRender(stray);
        Assert.False(game.Runtime.Render.InvertCulling);
        game.Scene.Destroy(mirror.GameObject);
        game.Frame();
        // Nothing is asserted after this call; the test passes if it does not throw.
        mirror.OnPreRender(stray);                    // a late call after the mirror is gone
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Mirrors_sit_at_the_top_of_the_windscreen_and_just_outside_the_front_doors(int slot)
    {
        var model = VehicleModels.Build(slot);
        var info = model.Get<VehicleModelInfo>();
        var glass = model.FindDescendant(VehicleParts.Windows)!.Get<MeshRenderer>().Mesh!;
        var (glassMin, glassMax) = glass.Bounds();
        var spots = MirrorPlacement.For(info, glass);
        // The order is part of the contract, since the tests here pick the spots by index: 0 is
        // the rear-view mirror, 1 the left and 2 the right.
        Assert.Equal(["RearViewMirror", "LeftMirror", "RightMirror"], spots.Select(s => s.Name));

        var rear = spots[0];
        Assert.InRange(rear.Glass.X, -0.1f, 0f);                                        // in the middle, turned a little to the driver
        Assert.InRange(rear.Glass.Y, glassMax.Y - 0.2f, glassMax.Y - 0.05f);          // hanging under the roof line
        Assert.InRange(rear.Glass.Z, -info.Length / 2, info.Length / 2);
        // Glass and camera are separate places: the glass hangs inside the car, while its camera
        // stands beyond the rear end, at a Z below minus half the length, so the body does not
        // block its view.
        Assert.True(rear.Camera.Z < -info.Length / 2, "the rear-view camera looks back from behind the car");
        foreach (var side in spots[1..])
        {
            float x = MathF.Abs(side.Glass.X);
            Assert.InRange(x, glassMax.X + 0.03f, info.Width / 2 + 0.2f);              // outside the cabin, near the body
            Assert.InRange(side.Glass.Z, 0f, info.Length / 2);                           // ahead of the middle, at the doors' front
            Assert.InRange(side.Glass.Y, glassMin.Y, glassMax.Y);
            // A door mirror must show its own side of the car, so glass and camera share the sign
            // of X.
            Assert.True(Math.Sign(side.Glass.X) == Math.Sign(side.Camera.X));
        }
        Assert.Equal(spots[1].Glass.X, -spots[2].Glass.X, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void From_the_drivers_seat_the_rear_view_mirror_hangs_above_the_road_clear_of_the_action_column(int slot)
    {
        var model = VehicleModels.Build(slot);
        var spots = MirrorPlacement.For(model.Get<VehicleModelInfo>(), model.FindDescendant(VehicleParts.Windows)!.Get<MeshRenderer>().Mesh!);
        var eye = new GameObject("Eye").AddComponent(new Camera { FieldOfView = new VehicleKit.VehicleCamera().HoodFieldOfView });
        // The eye has no parent, so its local position is also its world position. Model
        // coordinates thus serve as world coordinates, and the spots can be projected without
        // placing a car.
        eye.Transform.LocalPosition = VehicleModels.HoodMount(slot);
        eye.Transform.LocalEulerAngles = new Vector3(VehicleModels.HoodLookDown, 0, 0);
        var screen = new Vector2(1280, 720);
        var viewProjection = eye.WorldToCameraMatrix * eye.ProjectionMatrix(screen);
        Vector2 Seen(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            // Turns the -1..1 picture range into pixels with y running down: clip y of +1 becomes
            // 0 at the top and -1 becomes 720 at the bottom.
            return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * screen.X, (0.5f - clip.Y / clip.W * 0.5f) * screen.Y);
        }
        (Vector2 Min, Vector2 Max) Corners(MirrorSpot m)
        {
            // Two opposite corners are enough for a rectangle facing along Z. Because pixel y runs
            // the other way, the lower corner has the larger y, which is why Min and Max sort the
            // pair.
            var a = Seen(m.Glass - new Vector3(m.GlassSize.X / 2, m.GlassSize.Y / 2, 0));
            var b = Seen(m.Glass + new Vector3(m.GlassSize.X / 2, m.GlassSize.Y / 2, 0));
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }

        var (min, max) = Corners(spots[0]);
        // ActionPlace is an offset from the right edge, hence the added screen width; taking off
        // the button's width leaves a limit short of the column.
        Assert.True(min.X > screen.X / 2 && max.X < screen.X + Game.Ui.Hud.ActionPlace(0).X - Game.Ui.Hud.ActionSize.X,
            $"the rear-view mirror spans x {min.X:F0}..{max.X:F0}: right of the middle, short of the action column");
        Assert.True(min.Y > 84 && max.Y < screen.Y * 0.4f, $"the rear-view mirror spans y {min.Y:F0}..{max.Y:F0}: under the top bar, above the road");
        // On a 1280 pixel screen this allows a width of 128 to 320 pixels.
        Assert.InRange(max.X - min.X, 0.1f * screen.X, 0.25f * screen.X);
        // The door mirror on the driver's side is in sight too, on the left.
        var (leftMin, leftMax) = Corners(spots[1]);
        Assert.True(leftMin.X > 0 && leftMax.X < screen.X / 2 && leftMin.Y > 0 && leftMax.Y < screen.Y, $"the left mirror at {leftMin}..{leftMax}");
    }

    [Fact]
    public void Without_glass_or_sizes_the_mirrors_still_find_a_place()
    {
        var spots = MirrorPlacement.For(null, null);
        Assert.Equal(3, spots.Length);
        // One sum covers all six numbers, because a NaN or an infinity in any of them leaves the
        // sum non-finite.
        Assert.All(spots, s => Assert.True(float.IsFinite(s.Glass.X + s.Glass.Y + s.Glass.Z + s.Camera.X + s.Camera.Y + s.Camera.Z)));
    }

    static (TestHost Game, VehicleController Car, VehicleKit.VehicleCamera Rig) Road()
    {
        VehicleController? car = null;
        VehicleKit.VehicleCamera? rig = null;
        var game = TestHost.OnGround(scene =>
        {
            // Car and rig are in the scene before the mirrors are composed, and three frames pass
            // before a test looks at them.
            car = GameBuild.PlayerCar(scene, 4, Vector3.Zero);
            rig = Build.Rig(scene);
            CarMirrors.Compose(scene, null!);
        });
        game.Frames(3);
        return (game, car!, rig!);
    }

    [Fact]
    public void The_players_car_gets_three_mirrors_that_draw_only_in_the_cockpit_view()
    {
        var (game, car, rig) = Road();
        var mirrors = car.GetComponent<VehicleMirrors>()!;
        Assert.Equal(3, mirrors.Mirrors.Count);
        // The mirrors exist from the start but cost nothing outside the cockpit: no camera draws
        // and no picture is bound to the glass.
        Assert.All(mirrors.Mirrors, m => Assert.False(m.Camera.Enabled));
        Assert.All(mirrors.Mirrors, m => Assert.Null(m.Material.MainRenderTexture));

        rig.SetView(VehicleCameraView.Hood);
        game.Frame();
        // One mirror draws a frame: the rear-view mirror every other frame, the door mirrors between.
        var drawn = mirrors.Mirrors.Select(_ => 0).ToArray();
        // The turn order repeats after four frames, so eight frames are two whole rounds and give
        // 4, 2, 2 wherever the cycle stands when counting begins.
        for (int f = 0; f < 8; f++)
        {
            game.Frame();
            for (int i = 0; i < drawn.Length; i++) drawn[i] += mirrors.Mirrors[i].Camera.Enabled ? 1 : 0;
            Assert.Single(mirrors.Mirrors, m => m.Camera.Enabled);
        }
        Assert.Equal([4, 2, 2], drawn);
        // The picture stays bound on frames when that mirror's camera is off, so the glass keeps
        // showing the last one drawn.
        Assert.All(mirrors.Mirrors, m => Assert.Same(m.Picture, m.Material.MainRenderTexture));
        Assert.All(mirrors.Mirrors, m => Assert.True(m.Camera.FarClip <= VehicleMirrors.SightMetres));
        Assert.All(mirrors.Mirrors, m => Assert.True(m.Camera.GetComponent<MirrorTheCam>()!.flipHorizontal));
        Assert.All(mirrors.Mirrors, m => Assert.Equal(0, m.Camera.CullingMask & MapLayers.MapOnly));

        game.Runtime.Quality.Level = QualitySettings.Low;
        game.Frame();
        Assert.All(mirrors.Mirrors, m => Assert.False(m.Camera.Enabled));
        // Quality goes back up before the view changes, so that the third-person view alone has to
        // account for the cameras being off.
        game.Runtime.Quality.Level = QualitySettings.Medium;
        rig.SetView(VehicleCameraView.ThirdPerson);
        game.Frame();
        Assert.All(mirrors.Mirrors, m => Assert.False(m.Camera.Enabled));
    }

    [Fact]
    public void A_car_that_becomes_the_players_later_gets_its_mirrors_then_and_only_once()
    {
        var (game, car, rig) = Road();
        var other = GameBuild.PlayerCar(game.Scene, 3, new Vector3(10, 0, 0));
        game.Frames(2);
        var registry = VehicleSceneRegistry.Of(game.Scene);
        // The player's role passes to the other car, back, and over again. The second arrival must
        // find the existing mirrors, so just one child named Mirrors is allowed.
        registry.RegisterPlayerVehicle(other);
        registry.RegisterPlayerVehicle(car);
        registry.RegisterPlayerVehicle(other);
        game.Frame();
        Assert.NotNull(other.GetComponent<VehicleMirrors>());
        Assert.Single(other.GameObject.Transform.Children, c => c.GameObject.Name == "Mirrors");
        rig.SetView(VehicleCameraView.Hood);
        game.Frame();
        Assert.All(car.GetComponent<VehicleMirrors>()!.Mirrors, m => Assert.False(m.Camera.Enabled));   // not the player's any more
    }
}
