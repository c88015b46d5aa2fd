using System.Diagnostics;
using System.Reflection;
using Engine.Core;

namespace Engine.Application;

/// <summary>Version, platform, links and quitting.</summary>
public sealed class AppInfo
{
    private readonly Log _log;

    public AppInfo(Log log) => _log = log;

    // The build stamps every assembly of the product with its name and version (Directory.Build.props), so the
    // engine's own assembly answers the same in the game, its packages and the test hosts.
    private static readonly Assembly Stamped = typeof(AppInfo).Assembly;

    /// <summary>The product's name as the build stamped it, known before any runtime is made (the window opens first).</summary>
    public static string stampedProductName { get; } = Stamped.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Rollway";

    /// <summary>The product's name: the window's title and the save folder's name.</summary>
    public string productName { get; set; } = stampedProductName;

    public string version { get; set; } =
        Stamped.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0.1.0";

    /// <summary>The window's icon, a PNG in the content folder.</summary>
    public string iconFile { get; set; } = "Icons/Rollway.png";

    public string platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    public bool quitRequested { get; private set; }

    /// <summary>Links opened so far (headless runs and tests read them instead of a browser).</summary>
    public List<string> openedLinks { get; } = [];

    /// <summary>Whether links reach the system browser; off headless.</summary>
    public bool launchBrowser { get; set; }

    public void Quit() => quitRequested = true;

    /// <summary>Opens a web or mail link in the system browser. Anything else is refused: a link is never a command.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            _log.Warning("Refused to open a link that is not http, https or mailto: " + url);
            return false;
        }
        openedLinks.Add(uri.AbsoluteUri);
        if (!launchBrowser) return true;
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning("Unable to open link " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
