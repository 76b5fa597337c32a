using System.Diagnostics;

namespace Engine;

/// Opens outside web pages. Only absolute http and https addresses are ever passed on.
public interface ILinkOpener
{
    void Open(Uri address);
}

/// Hands the address to the desktop's link handler as one argument, with no shell in between.
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(Uri address)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
        }
        using var _ = Process.Start(start);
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
