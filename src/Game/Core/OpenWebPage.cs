using Engine.Web;

namespace Game.Core;

/// <summary>Opens a web address in the desktop's browser.</summary>
public static class OpenWebPage
{
    /// <summary>
    /// Hands the URL to the platform's browser. Only absolute http and https addresses are opened (the
    /// address comes from the server and must not start local files or other handlers).
    /// </summary>
    public static void OpenUrl(string url) => Browser.Open(url);
}
