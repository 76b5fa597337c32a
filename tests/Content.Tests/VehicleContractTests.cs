/*
 * Pins down what a built vehicle model must offer: named parts at fixed paths, their starting
 * state, and materials shared per slot. The tests build a model with VehicleModels.Build, usually
 * with a fresh VehicleMaterials so that nothing leaks between them, then reach parts through At
 * and sizes through VehicleModelInfo. One test goes further and runs a clone in a headless
 * Runtime, because the dirt layer only reacts when frames pass. Renaming or moving a part in a
 * model breaks these tests by path.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Content.Tests;

public class VehicleContractTests
{
    public static TheoryData<int> Slots() => new() { 1, 2, 3, 4 };

    /// <summary>
    /// Paths from the model's root that all four slots must have. The light bar is left out because
    /// it belongs to slot 3 alone and is checked separately.
    /// </summary>
    static readonly string[] requiredPaths =
    {
        "Body", "Body/Trim", "Body/Chrome", "Windows",
        "Wheels/WheelFL/Tyre", "Wheels/WheelFL/Rim", "Wheels/WheelFR/Tyre", "Wheels/WheelFR/Rim",
        "Wheels/WheelRL/Tyre", "Wheels/WheelRL/Rim", "Wheels/WheelRR/Tyre", "Wheels/WheelRR/Rim",
        "Lights/HeadL", "Lights/HeadR", "Lights/TailL", "Lights/TailR", "Lights/Brake", "Lights/Cabin",
        "Plate", "LEDs/Led1", "LEDs/Led2", "LEDs/Led3", "LEDs/Led4", "LEDs/Led5",
    };

    /// <summary>
    /// Follows the path one child at a time and returns null at the first name that is missing.
    /// Callers that add ! rely on the part being there, and fail with a null reference if it is
    /// not.
    /// </summary>
    static GameObject? At(GameObject root, string path)
    {
        var t = root.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t.GameObject;
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_model_has_the_named_parts_in_place(int slot)
    {
        var car = VehicleModels.Build(slot, new VehicleMaterials());
        foreach (var path in requiredPaths) Assert.True(At(car, path) is not null, $"slot {slot} lacks {path}");
        // On slot 3 both lamps must exist. For the other slots this line would still pass with
        // just one of them, so the next line also rules out a LightBar of any kind.
        Assert.Equal(slot == 3, At(car, "LightBar/Red") is not null && At(car, "LightBar/Blue") is not null);
        Assert.Equal(slot == 3, car.FindDescendant("LightBar") is not null);

        var info = car.Get<VehicleModelInfo>();
        Assert.Equal(slot, info.Slot);
        Assert.True(info.WheelBase < info.Length && info.TrackWidth < info.Width && info.Height > 1f && info.Mass > 500);
        // wheels sit at their centres: half the track out, half the wheelbase along, one radius up
        foreach (var (name, sx, sz) in new[] { ("WheelFL", -1, 1), ("WheelFR", 1, 1), ("WheelRL", -1, -1), ("WheelRR", 1, -1) })
        {
            // With a track of 1.5, a wheel radius of 0.3 and a wheelbase of 2.5, WheelFL (-1, 1)
            // must sit at (-0.75, 0.3, 1.25). The comparison has no tolerance, so the model has to
            // reach the same floats.
            var p = At(car, "Wheels/" + name)!.Transform.LocalPosition;
            Assert.Equal(new Vector3(sx * info.TrackWidth / 2, info.WheelRadius, sz * info.WheelBase / 2), p);
            Assert.Equal(Quaternion.Identity, At(car, "Wheels/" + name)!.Transform.LocalRotation);
        }
        // head lamps at the front, tail lamps at the back, the plate behind everything
        Assert.True(At(car, "Lights/HeadL")!.Transform.LocalPosition.Z > info.Length / 2 - 0.2f);
        Assert.True(At(car, "Lights/TailR")!.Transform.LocalPosition.Z < -info.Length / 2 + 0.2f);
        // Left is -x here, which agrees with the signs in the wheel table above.
        Assert.True(At(car, "Lights/HeadL")!.Transform.LocalPosition.X < 0);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Lights_plate_and_led_sets_start_as_the_game_expects(int slot)
    {
        var car = VehicleModels.Build(slot, new VehicleMaterials());
        for (int set = 1; set <= 5; set++)
        {
            var led = At(car, "LEDs/Led" + set)!;
            Assert.False(led.ActiveSelf);
            // The set is inactive at this point, so the search has to include hidden objects to
            // find its parts.
            Assert.NotEmpty(led.GetComponentsInChildren<MeshRenderer>(includeHidden: true));
            Assert.NotEmpty(led.GetComponentsInChildren<Light>(includeHidden: true));
        }
        Assert.False(At(car, "Lights/Brake")!.ActiveSelf);

        var plate = At(car, "Plate")!;
        Assert.Equal("LicensePlate", plate.Tag);
        var text = plate.Get<WorldText>();
        Assert.Equal(Color.White, text.Background);
        // Dark lettering on the white background: the three channels together stay under 0.5,
        // where white would give 3.
        Assert.True(text.Color.R + text.Color.G + text.Color.B < 0.5f);

        var cabin = At(car, "Lights/Cabin")!;
        Assert.Equal("CabinLight", cabin.Tag);
        // The cabin lamp starts dark in a different way from the brake lamp and LED sets: its
        // object is active and only the Light component is off. Code that switches it on has to
        // enable the component.
        Assert.True(cabin.ActiveSelf);
        Assert.False(cabin.Get<Light>().Enabled);

        foreach (var side in new[] { "HeadL", "HeadR" })
        {
            var head = At(car, "Lights/" + side)!.Get<Light>();
            Assert.Equal(LightType.Spot, head.Type);
            Assert.NotNull(head.Flare);
            // Turns the forward axis by the lamp's rotation. A z above 0.9 allows a tilt of about
            // 25 degrees from straight ahead, enough for a dipped beam but not for one facing
            // sideways or back.
            Assert.True(Vector3.Transform(Vector3.UnitZ, At(car, "Lights/" + side)!.Transform.LocalRotation).Z > 0.9f);
        }
        Assert.True(At(car, "Lights/TailL")!.Get<Light>().Color.R > 0.8f);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_uses_one_set_of_materials_for_body_rims_and_glass(int slot)
    {
        var set = new VehicleMaterials();
        var car = VehicleModels.Build(slot, set);
        var info = car.Get<VehicleModelInfo>();
        var mats = set.Slot(slot);
        // Same, not Equal: repainting a slot changes one material object, so the renderers, the
        // info component and the set must all hold that very object.
        Assert.Same(mats.Body, At(car, "Body")!.Get<MeshRenderer>().Material);
        Assert.Same(mats.Windows, At(car, "Windows")!.Get<MeshRenderer>().Material);
        Assert.True(mats.Windows.Transparent);
        foreach (var wheel in VehicleParts.WheelNames)
            Assert.Same(mats.Rims, At(car, $"Wheels/{wheel}/Rim")!.Get<MeshRenderer>().Material);
        Assert.Same(mats.Body, info.Body);
        Assert.Same(mats.Rims, info.Rims);
        Assert.Same(mats.Windows, info.Windows);
        Assert.Same(mats.Dirt, info.Dirt);

        // a second model of the slot shares them; another slot or another set does not
        var again = VehicleModels.Build(slot, set).Get<VehicleModelInfo>();
        Assert.Same(info.Body, again.Body);
        // slot % 4 + 1 picks the next slot and wraps round: 1 gives 2, and 4 gives 1.
        Assert.NotSame(info.Body, VehicleModels.Build(slot % 4 + 1, set).Get<VehicleModelInfo>().Body);
        Assert.NotSame(info.Body, VehicleModels.Build(slot, new VehicleMaterials()).Get<VehicleModelInfo>().Body);
        // ForSlot hands out the same set on each call, and Build without a set takes its materials
        // from there, so models built that way share their paint.
        Assert.Same(VehicleMaterials.ForSlot(slot), VehicleMaterials.ForSlot(slot));
        Assert.Same(VehicleMaterials.ForSlot(slot).Body, VehicleModels.Build(slot).Get<VehicleModelInfo>().Body);
    }

    [Fact]
    public void Clones_in_a_scene_share_the_slot_materials_and_show_dirt_only_with_a_picture()
    {
        var set = new VehicleMaterials();
        var template = VehicleModels.Build(1, set);
        // Filled in by the scene's callback while the host starts, so it can be used only after
        // Start.
        Scene? scene = null;
        var runtime = new Runtime(new RuntimeOptions { Scenes = { new SceneDefinition(0, "T", s => scene = s) } });
        new HeadlessHost(runtime).Start();
        var car = scene!.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        runtime.Frame(1f / 60);

        Assert.Same(set.Slot(1).Body, car.Get<VehicleModelInfo>().Body);
        Assert.Same(car.FindDescendant("Plate"), scene.FindWithTag("LicensePlate"));
        Assert.Same(car.FindDescendant("Cabin"), scene.FindWithTag("CabinLight"));

        var dirt = car.FindDescendant("Dirt")!.Get<MeshRenderer>();
        Assert.False(dirt.Enabled);
        // Changes the material through the set, not through the clone; the clone sees it because
        // both hold the same object. The renderer follows during a frame, hence the Frame call
        // after each change.
        set.Slot(1).Dirt.MainTexture = Textures.Dirt;
        runtime.Frame(1f / 60);
        Assert.True(dirt.Enabled);
        set.Slot(1).Dirt.MainTexture = null;
        runtime.Frame(1f / 60);
        Assert.False(dirt.Enabled);
    }

    [Fact]
    public void The_four_models_differ_in_size()
    {
        // The array is zero-based and slots start at 1, so infos[0] is slot 1 and infos[3] is slot
        // 4.
        var infos = Enumerable.Range(1, 4).Select(s => VehicleModels.Build(s, new VehicleMaterials()).Get<VehicleModelInfo>()).ToArray();
        Assert.Equal(4, infos.Select(i => (i.Length, i.Width, i.Height)).Distinct().Count());
        Assert.True(infos[0].Length < infos[1].Length);          // the hatchback is the short one
        Assert.True(infos[3].Height < infos[1].Height);          // the sports car is the low one
        Assert.True(infos[3].Electric && !infos[0].Electric);
    }
}
