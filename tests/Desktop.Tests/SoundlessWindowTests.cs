using TestSupport;

namespace Desktop.Tests;

/// A machine without a sound card: the game says so in one line of its own, and the sound library's
/// own complaints (dozens of lines from its back ends) stay off the terminal.
[Collection("Window")]
public sealed class SoundlessWindowTests(TestDisplay display) : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-soundless-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Without_a_sound_device_the_game_prints_its_own_line_and_nothing_else_about_sound()
    {
        Assert.True(display.Name is not null, display.Problem);
        var (code, output, errors) = BuiltGame.Run(["--scene", "50", "--profile", Path.Combine(folder, "p.db"), "--seconds", "0.3"], TimeSpan.FromSeconds(60), folder,
            new Dictionary<string, string> { ["DISPLAY"] = display.Name!, ["HOME"] = folder });
        var lines = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal) || l.Contains("jack", StringComparison.OrdinalIgnoreCase));
        var aboutSound = lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) Assert.Empty(aboutSound);
        else Assert.Equal(["warning: No sound device could be opened; the game runs without sound."], aboutSound);
        Assert.True(code == 0, string.Join("\n", lines));
    }
}
