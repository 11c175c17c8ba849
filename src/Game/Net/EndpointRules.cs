using Engine.Web;

namespace Game.Net;

/// <summary>
/// The game's side of the address rule (<see cref="Endpoints"/> decides what may be used): addresses
/// from settings and the server are moved to the secure scheme when they name a remote host.
/// </summary>
public static class EndpointRules
{
    /// <summary>
    /// The address as the client uses it: a remote http or ws address is moved to https or wss, a loopback
    /// one keeps its scheme. Null when the text is not an absolute web or socket address.
    /// </summary>
    public static string? Secure(string? url)
    {
        if (Endpoints.IsAllowed(url)) return url!.Trim();
        if (!Endpoints.TryParse(url, out var uri) || uri.Scheme is not ("http" or "ws")) return null;
        var secure = uri.Scheme == "http" ? "https" : "wss";
        return secure + url!.Trim()[uri.Scheme.Length..];
    }
}
