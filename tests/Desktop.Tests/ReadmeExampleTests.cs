using TestSupport;

namespace Desktop.Tests;

/// The README's headless commands, run as a new player would: in its order, on one profile, by the
/// built game.
public class ReadmeExampleTests
{
    const string Command = "dotnet run --project src/Desktop -c Release -- ";

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && Directory.Exists(Path.Combine(dir.FullName, "docs", "examples")))
                return dir.FullName;
        throw new InvalidOperationException("The repository's README was not found above the test's folder.");
    }

    [Fact]
    public void Every_headless_example_in_the_readme_runs_in_order_on_one_profile()
    {
        var root = RepositoryRoot();
        var commands = File.ReadAllLines(Path.Combine(root, "README.md"))
            .Select(l => l.Trim())
            .Where(l => l.StartsWith(Command + "--headless", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(commands);
        var folder = Directory.CreateTempSubdirectory("drumuri-readme");
        try
        {
            foreach (var command in commands)
            {
                // The game as built beside this test, started in a fresh working folder; script paths
                // are the repository's.
                var args = command[Command.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(a => a.StartsWith("docs/", StringComparison.Ordinal) ? Path.Combine(root, a) : a);
                var (code, output, errors) = BuiltGame.Run(args, TimeSpan.FromMinutes(2), folder.FullName);
                Assert.True(code == 0, $"{command} exited with {code}: {errors}{output}");
            }
        }
        finally { folder.Delete(recursive: true); }
    }

    const string Client = "dotnet run --project docs/examples/DriveToBucuresti -c Release -- ";

    [Fact]
    public void The_readmes_console_client_drives_a_new_player_from_the_garage_to_Bucuresti()
    {
        var command = Assert.Single(File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md")), l => l.Trim().StartsWith(Client, StringComparison.Ordinal)).Trim();
        var folder = Directory.CreateTempSubdirectory("drumuri-client");
        try
        {
            // The client as built beside this test, in a fresh folder (a fresh profile), starting the game
            // built beside it instead of building one.
            string[] args = [.. command[Client.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries), "--game", Path.Combine(AppContext.BaseDirectory, BuiltGame.Game)];
            var (code, output, errors) = BuiltGame.Run(args, TimeSpan.FromMinutes(3), folder.FullName, program: "DriveToBucuresti.dll");
            Assert.True(code == 0, $"{command} exited with {code}: {errors}{output}");
            Assert.StartsWith("stopped in Bucuresti at ", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
            using var profile = new Engine.Prefs.SqlitePreferenceStore(Path.Combine(folder.FullName, "drive.db"));
            Assert.Equal(1, profile.GetInt(Game.Profile.ProfileKeys.SpawnOras));     // the next drive starts in Bucuresti
        }
        finally { folder.Delete(recursive: true); }
    }
}
