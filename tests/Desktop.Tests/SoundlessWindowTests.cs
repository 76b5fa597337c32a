using System.Diagnostics;

namespace Desktop.Tests;

/// A machine without a sound card: the game says so in one line of its own, and the sound library's
/// own complaints (dozens of lines from its back ends) stay off the terminal.
[Collection("Window")]
public sealed class SoundlessWindowTests(TestDisplay display) : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-soundless-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public async Task Without_a_sound_device_the_game_prints_its_own_line_and_nothing_else_about_sound()
    {
        Assert.True(display.Name is not null, display.Problem);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "drumuri.dll"), "--scene", "50", "--profile", Path.Combine(folder, "p.db"), "--seconds", "0.3" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["HOME"] = folder;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var lines = ((await output) + (await errors)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal) || l.Contains("jack", StringComparison.OrdinalIgnoreCase));
        var aboutSound = lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) Assert.Empty(aboutSound);
        else Assert.Equal(["warning: No sound device could be opened; the game runs without sound."], aboutSound);
        Assert.True(p.ExitCode == 0, string.Join("\n", lines));
    }
}
