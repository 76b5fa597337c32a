using TestSupport;

namespace Desktop.Tests;

/// Photo mode in the window: the shutter saves what the world's cameras show, without the HUD, in the
/// pictures folder, and the screen says so.
[Collection("Window")]
public sealed class PhotoWindowTests(TestDisplay display) : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-photo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    (int Code, string Errors) RunGame(string script, params string[] args)
    {
        var scriptPath = Path.Combine(folder, $"script{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptPath, script);
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Name ?? "",
            ["HOME"] = folder,
            ["XDG_PICTURES_DIR"] = Path.Combine(folder, "pics"),
        };
        var (code, _, errors) = BuiltGame.Run([.. args, "--profile", Path.Combine(folder, "p.db"), "--script", scriptPath], TimeSpan.FromSeconds(60), folder, environment);
        return (code, errors);
    }

    [WindowFact]
    public void The_shutter_saves_the_world_without_the_hud_in_the_pictures_folder()
    {
        Assert.True(display.Name is not null, display.Problem);
        var (code, errors) = RunGame("set carsel int 4\nset hintsseen int 99\n", "--headless");
        Assert.True(code == 0, $"exit {code}: {errors}");
        var shot = Path.Combine(folder, "screen.png");
        var script = $"wait 1\nkey P down\nwait 0.2\nkey P up\nwait 0.5\nkey F down\nwait 0.2\nkey F up\nwait 1\nscreenshot {shot}\n";
        (code, errors) = RunGame(script, "--scene", "1");
        // Software GL on a virtual display has crashed once while opening the window on a busy machine.
        if (code == 139) (code, errors) = RunGame(script, "--scene", "1");
        Assert.True(code == 0, $"exit {code}: {errors}");

        var photos = Directory.GetFiles(Path.Combine(folder, "pics", "drumuri"), "drumuri-*.png");
        var photo = Picture.Read(Assert.Single(photos));
        var screen = Picture.Read(shot);
        Assert.Equal((1280, 720), (photo.Width, photo.Height));
        // The screen has photo mode's dark BACK button top left and the orange shutter at the bottom;
        // the photo has the world there.
        static bool Button((byte R, byte G, byte B) c) => c.R < 60 && c.G < 60 && c.B < 70;
        static bool Shutter((byte R, byte G, byte B) c) => c.R > 200 && c.G > 130 && c.B < 90;
        Assert.True(Button(screen.Pixel(60, 30)), $"screen at the back button is {screen.Pixel(60, 30)}");
        Assert.True(Shutter(screen.Pixel(530, 645)), $"screen at the shutter is {screen.Pixel(530, 645)}");
        Assert.False(Button(photo.Pixel(60, 30)), $"photo at the back button is {photo.Pixel(60, 30)}");
        Assert.False(Shutter(photo.Pixel(530, 645)), $"photo at the shutter is {photo.Pixel(530, 645)}");
        // The world itself is in it: the sky above, the road below.
        var sky = photo.Pixel(640, 40);
        Assert.True(sky.B > 150 && sky.B > sky.R, $"sky is {sky}");
    }
}
