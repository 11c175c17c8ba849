using System.Diagnostics;

namespace Game.Core;

/// <summary>Opens a web address in the desktop's browser.</summary>
public static class OpenWebPage
{
    /// <summary>Starts the browser for a checked address; replaced in tests.</summary>
    internal static Action<Uri> Launcher = Launch;

    /// <summary>
    /// Hands the URL to the platform. Only absolute http and https addresses are opened: the address
    /// comes from the server and must not start local files or other handlers.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            Logger.Warning("OpenUrl refused: not an http(s) address");
            return;
        }
        try { Launcher(uri); }
        catch (Exception e) { Logger.LogException(e); }
    }

    internal static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    static void Launch(Uri uri)
    {
        var info = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer.exe")
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        info.ArgumentList.Add(uri.AbsoluteUri);
        info.UseShellExecute = false;
        Process.Start(info)?.Dispose();
    }
}
