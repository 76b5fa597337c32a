using System.Diagnostics;

namespace Engine;

/// Opens outside web pages. Only absolute http and https addresses are ever passed on.
public interface ILinkOpener
{
    void Open(Uri address);

    /// The same, telling failed (from any thread) when the page could not be shown after all.
    void Open(Uri address, Action<string> failed) => Open(address);
}

/// Hands the address to the desktop's link handler as one argument, with no shell in between.
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(Uri address) => Open(address, _ => { });

    /// The handler's own messages are kept off the terminal; when it gives up (it exits with an
    /// error), failed hears the first line it wrote.
    public void Open(Uri address, Action<string> failed)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            start.ArgumentList.Add(address.AbsoluteUri);
        }
        var process = Process.Start(start);
        if (process is null) { failed("no link handler started"); return; }
        if (!start.RedirectStandardError) { process.Dispose(); return; }
        var said = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lock (said) if (said.Length == 0) said.Append(e.Data.Trim()); };
        process.OutputDataReceived += (_, _) => { };
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            // Exited can come before the last lines of what it wrote have been read.
            process.WaitForExit();
            int code = process.ExitCode;
            string first;
            lock (said) first = said.ToString();
            process.Dispose();
            if (code != 0) failed(first.Length > 0 ? first : $"the link handler exited with {code}");
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }
}

/// Keeps the addresses instead of opening them: for headless runs and tests.
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

public static class WebAddress
{
    /// The address when it is an absolute http or https address, otherwise null.
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        return uri.Scheme is "http" or "https" ? uri : null;
    }
}
