using System.Diagnostics;

namespace Engine.Web;

/// <summary>Opens an address in the system browser.</summary>
public static class Browser
{
    /// <summary>Starts the opener; replaced in tests.</summary>
    internal static Func<ProcessStartInfo, bool> Start { get; set; } = psi =>
    {
        using var p = Process.Start(psi);
        return p != null;
    };

    /// <summary>
    /// Opens an http or https address with xdg-open. The address is passed as one argument, never
    /// through a shell; anything else (other schemes, relative or malformed text) is refused.
    /// </summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try { return Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
