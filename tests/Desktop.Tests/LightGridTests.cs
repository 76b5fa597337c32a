/*
 * Checks how lamps are sorted into a grid of ground cells, so that a pixel adds up just the lamps
 * near it, and then lens flare colours, capture paths and the warm-up drive. The grid tests make
 * lights with Lamp, call LightGrid.Build with a camera position, a reach and a quality budget, and
 * only then query the result. LightsAt gives indices into grid.Chosen, not into the list passed to
 * Build. Its Vector2 is a place on the ground, so its Y is the world's z.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;
using Color = Engine.UI.Color;

namespace Desktop.Tests;

public class LightGridTests
{
    /// <summary>
    /// Builds a light on a bare GameObject with no scene or runtime behind it. Angles are in
    /// degrees, and the 55° spot angle is the full cone, so a spot reaches 27.5° to either side of
    /// its axis.
    /// </summary>
    static Light Lamp(Vector3 at, float range = 10f, LightType type = LightType.Point, Vector3? euler = null, float intensity = 1f)
    {
        var go = new GameObject("Lamp");
        go.Transform.LocalPosition = at;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        var l = go.AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        l.Intensity = intensity;
        l.SpotAngle = 55f;
        l.Color = Color.White;
        return l;
    }

    [Fact]
    public void A_street_of_a_hundred_lamps_costs_each_pixel_only_the_lamps_above_it()
    {
        // The lamps stand 30 m apart and reach 14 m, so their circles on the ground do not
        // overlap, and the street runs to 2970 m, well past the grid.
        var lamps = Enumerable.Range(0, 100).Select(i => Lamp(new Vector3(0, 7, i * 30f), range: 14)).ToList();
        var grid = new LightGrid();
        grid.Build(lamps, eye: new Vector3(0, 2, 0), reach: 650, LightBudget.For(QualitySettings.High));

        // 64 cells of 16 m: the grid reaches 512 m up the street, so only the lamps near enough are chosen.
        Assert.InRange(grid.LightCount, 17, 20);
        // Lamp 3 stands at 3 × 30 = 90 m. Its neighbours at 60 and 120 m reach no nearer than 74
        // and 106 m, so few lamps can share this cell.
        var under = grid.LightsAt(new Vector2(0, 90)).Select(i => grid.Chosen[i]).ToList();
        Assert.Contains(lamps[3], under);
        Assert.True(under.Count <= 2);
        Assert.Empty(grid.LightsAt(new Vector2(200, 90)));   // a field beside the street: no lamp reaches it
    }

    [Fact]
    public void A_lamp_that_moves_on_leaves_no_trace_in_the_cells_it_left_and_names_the_rows_it_holds()
    {
        var grid = new LightGrid();
        var lamp = Lamp(new Vector3(0, 5, 40), range: 10);
        grid.Build([lamp], eye: Vector3.Zero, reach: 650, LightBudget.For(QualitySettings.Medium));
        Assert.NotEmpty(grid.LightsAt(new Vector2(0, 40)));
        var (first, last) = grid.Rows;
        // A lamp at z = 40 with a range of 10 covers 30 to 50 m, and Rows names the cells of those
        // two ends, both included.
        Assert.Equal((grid.CellOf(new Vector2(0, 30)).Z, grid.CellOf(new Vector2(0, 50)).Z), (first, last));

        lamp.Transform.LocalPosition = new Vector3(0, 5, -120);
        // The same grid is built again on purpose: cells filled by the last Build must be emptied,
        // or the lamp would still light the place it left.
        grid.Build([lamp], eye: Vector3.Zero, reach: 650, LightBudget.For(QualitySettings.Medium));
        Assert.Empty(grid.LightsAt(new Vector2(0, 40)));
        Assert.NotEmpty(grid.LightsAt(new Vector2(0, -120)));
        Assert.True(grid.Rows.Last < first);

        grid.Build([], eye: Vector3.Zero, reach: 650, LightBudget.For(QualitySettings.Medium));
        Assert.Empty(grid.LightsAt(new Vector2(0, -120)));
        // With no lamps First is greater than Last, so a loop from one to the other does nothing.
        Assert.True(grid.Rows.First > grid.Rows.Last);
        // An empty slot holds -1, because 0 is a valid index into Chosen.
        Assert.All(grid.CellData, v => Assert.Equal(-1f, v));
    }

    [Theory]
    [InlineData(QualitySettings.Low, 2)]
    [InlineData(QualitySettings.Medium, 4)]
    [InlineData(QualitySettings.High, 8)]
    public void Lower_quality_adds_up_fewer_lamps_in_one_place_nearest_first(int level, int perCell)
    {
        var eye = new Vector3(3, 1, 3);
        // The lamps stand at x = 4 to 9.5 with a range of 8, so all twelve reach the cell at (4,
        // 4) and compete for its slots. Reversing them puts the farthest first, so keeping the
        // list's order would give the wrong lamps.
        var lamps = Enumerable.Range(0, 12).Select(i => Lamp(new Vector3(4 + i * 0.5f, 2, 4), range: 8)).Reverse().ToList();
        var grid = new LightGrid();
        grid.Build(lamps, eye, 350, LightBudget.For(level));

        var here = grid.LightsAt(new Vector2(4, 4)).Select(i => grid.Chosen[i]).ToList();
        Assert.Equal(perCell, here.Count);
        // The nearest to the camera win the cell.
        var nearest = lamps.OrderBy(l => Vector3.Distance(eye, l.Transform.Position)).Take(perCell);
        // Sets are compared, so the order of the lamps within the cell is left open.
        Assert.Equal(nearest.ToHashSet(), here.ToHashSet());
    }

    [Fact]
    public void Lamps_that_are_off_out_of_reach_or_the_sun_get_no_slot()
    {
        // Each light is ruled out for a reason of its own: it is directional, has no intensity,
        // stands 3000 m away with a reach of 650, or has no range.
        var sun = Lamp(Vector3.Zero, type: LightType.Directional);
        var dark = Lamp(new Vector3(5, 2, 5), intensity: 0);
        var far = Lamp(new Vector3(3000, 2, 0));
        var rangeless = Lamp(new Vector3(1, 2, 1), range: 0);
        var grid = new LightGrid();
        grid.Build([sun, dark, far, rangeless], Vector3.Zero, 650, LightBudget.For(QualitySettings.High));
        Assert.Equal(0, grid.LightCount);
        Assert.False(grid.Touches(new Vector3(-100, 0, -100), new Vector3(100, 10, 100)));
    }

    [Fact]
    public void A_head_lamp_lights_the_road_ahead_not_the_road_behind()
    {
        // Looking along +z, tipped 7° down, like a car's head lamp.
        var head = Lamp(new Vector3(0, 0.7f, 0), range: 45, type: LightType.Spot, euler: new Vector3(7, 0, 0));
        var grid = new LightGrid();
        grid.Build([head], new Vector3(0, 2, -6), 650, LightBudget.For(QualitySettings.Medium));
        Assert.NotEmpty(grid.LightsAt(new Vector2(0, 30)));
        Assert.NotEmpty(grid.LightsAt(new Vector2(0, 2)));
        Assert.Empty(grid.LightsAt(new Vector2(0, -30)));
        // This spot is about 40.3 m away, within the range of 45, but 83° off the lamp's heading,
        // so it is the cone that rules it out.
        Assert.Empty(grid.LightsAt(new Vector2(40, 5)));

        // A street light shining straight down lights a circle round its foot.
        Assert.Null(LightGrid.Wedge(Lamp(new Vector3(0, 7, 0), type: LightType.Spot, euler: new Vector3(90, 0, 0))));
    }

    [Fact]
    public void Light_data_holds_position_range_colour_kind_and_cone()
    {
        var spot = Lamp(new Vector3(1, 2, 3), range: 12, type: LightType.Spot, intensity: 2);
        spot.Color = new Color(1f, 0.5f, 0.25f);
        var grid = new LightGrid();
        grid.Build([spot], Vector3.Zero, 350, LightBudget.For(QualitySettings.High));
        var d = grid.LightData;
        // The colour is stored already multiplied by the intensity: (1, 0.5, 0.25) × 2 = (2, 1,
        // 0.5).
        Assert.Equal([1f, 2f, 3f, 12f, 2f, 1f, 0.5f, 2f], d.Take(8).ToArray());
        // The cone is kept as the cosine of half the spot angle: 55 / 2 = 27.5°.
        Assert.Equal(MathF.Cos(27.5f * EulerMath.Deg2Rad), d[11], 5);
    }
}

public class FlareAndCaptureTests
{
    /// <summary>
    /// Each channel is light × tint × brightness, held at 1: 0.8 × 0.5 = 0.4 for the tinted red,
    /// and 0.4 × 3 = 1.2 clips to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.8f, 0.6f, 0.4f)]   // a plain flare keeps the light's colour
    [InlineData(0.5f, 1f, 1f, 0.4f, 0.6f, 0.4f)]  // the tint multiplies it
    [InlineData(1f, 1f, 0f, 0f, 0f, 0f)]          // brightness 0 adds nothing
    [InlineData(1f, 1f, 3f, 1f, 1f, 1f)]          // very bright clips at white
    public void A_flare_takes_the_light_colour_times_its_tint_and_brightness(float tintR, float size, float brightness, float r, float g, float b)
    {
        var flare = new LensFlare("Test") { Tint = new Color(tintR, 1, 1), Size = size, Brightness = brightness };
        var c = FlarePass.FlareColor(new Color(0.8f, 0.6f, 0.4f), flare);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
    }

    [Fact]
    public void A_picture_path_is_checked_before_the_frame_is_read_back()
    {
        // The checks look at the disk, so they need a real folder. Problem returns null for a
        // usable path and otherwise a message.
        var folder = Directory.CreateTempSubdirectory("drumuri-capture").FullName;
        try
        {
            Assert.Null(CapturePath.Problem(Path.Combine(folder, "photo.png")));
            Assert.Null(CapturePath.Problem(Path.Combine(folder, "PHOTO.PNG")));
            Assert.Contains("no file name", CapturePath.Problem(""));
            Assert.Contains("no file name", CapturePath.Problem(null));
            Assert.Contains("not a .png", CapturePath.Problem(Path.Combine(folder, "photo.jpg")));
            Assert.Contains("does not exist", CapturePath.Problem(Path.Combine(folder, "missing", "photo.png")));
            // A folder with a .png name passes the checks on the extension and the parent folder,
            // so this case reaches the folder check.
            Directory.CreateDirectory(Path.Combine(folder, "odd.png"));
            Assert.Contains("is a folder", CapturePath.Problem(Path.Combine(folder, "odd.png")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

public class WarmupTests
{
    [Fact]
    public void The_warm_up_drive_runs_headless_in_a_runtime_of_its_own()
    {
        // Record.Exception hands back what Run throws, or null if it finishes.
        var ex = Record.Exception(Desktop.Warmup.Run);
        Assert.Null(ex);
    }
}
