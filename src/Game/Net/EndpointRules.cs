namespace Game.Net;

/// <summary>
/// Which addresses the client talks to: remote hosts only over HTTPS (and WSS for the socket) with the
/// normal certificate checks; plain HTTP is accepted for loopback hosts only.
/// </summary>
public static class EndpointRules
{
    /// <summary>
    /// The address as the client uses it: a remote http or ws address is moved to https or wss, a loopback
    /// one keeps its scheme. Null when the text is not an absolute web or socket address.
    /// </summary>
    public static string? Secure(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return null;
        var scheme = uri.Scheme;
        if (scheme is not ("http" or "https" or "ws" or "wss")) return null;
        if (uri.IsLoopback || scheme is "https" or "wss") return url.Trim();
        var secure = scheme == "http" ? "https" : "wss";
        return secure + url.Trim()[scheme.Length..];
    }

    /// <summary>Whether the address may be used as it is (https or wss, or any web scheme on a loopback host).</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return false;
        return uri.Scheme switch
        {
            "https" or "wss" => true,
            "http" or "ws" => uri.IsLoopback,
            _ => false,
        };
    }
}
