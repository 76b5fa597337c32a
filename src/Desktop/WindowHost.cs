namespace Desktop;

/// The desktop window. Until the renderer lands, say so plainly.
public static class WindowHost
{
    public static int Run(CommandLine command)
    {
        Console.Error.WriteLine("drumuri: this build has no window yet; run it with --headless.");
        return 1;
    }
}
