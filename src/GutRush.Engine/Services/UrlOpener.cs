using System.Diagnostics;

namespace GutRush.Engine.Services;

public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Opens web links in the user's browser. Anything but an absolute http(s) URL is refused,
/// so level data can never make the shell run a file or a command.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log log;

    public SystemUrlOpener(Log log) => this.log = log;

    public static bool IsWebUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public void Open(string url)
    {
        if (!IsWebUrl(url))
        {
            log.Warning($"Not opening '{url}': only http and https links are opened.");
            return;
        }
        try
        {
            if (OperatingSystem.IsLinux()) Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { url }, UseShellExecute = false });
            else if (OperatingSystem.IsMacOS()) Process.Start(new ProcessStartInfo("open") { ArgumentList = { url }, UseShellExecute = false });
            else Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        }
        catch (Exception e)
        {
            log.Warning($"Could not open '{url}': {e.Message}");
        }
    }
}

/// <summary>Records the links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
