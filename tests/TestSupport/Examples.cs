namespace TestSupport;

/// The README's example scripts (`docs/examples/*.txt`), found above the test's folder and run on a
/// test host as the console runs them.
public static class Examples
{
    /// The example's path.
    public static string PathOf(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "examples", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"The example {name} was not found above the test's folder.");
    }

    /// Runs the example on the host: its exit code, the lines it printed (trimmed, blank ones dropped)
    /// and what it said on standard error.
    public static (int Code, string[] Lines, string Errors) Run(TestHost game, string name)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = game.Host.RunScript(File.ReadAllLines(PathOf(name)), output, errors);
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return (code, lines, errors.ToString());
    }
}
