namespace Engine.Web;

/// <summary>
/// The one rule for the addresses the client talks to: https and wss go to any host (with the normal
/// certificate checks); plain http and ws only to a loopback host (127.0.0.0/8, ::1, localhost). Any
/// other scheme, and any text without a host, is refused.
/// </summary>
public static class Endpoints
{
    /// <summary>Null when the address may be used as it is, else why not.</summary>
    public static string? Check(string? url)
    {
        if (!TryParse(url, out var uri)) return "not an absolute address with a host";
        return uri.Scheme switch
        {
            "https" or "wss" => null,
            "http" or "ws" => uri.IsLoopback ? null : $"plain {uri.Scheme} is accepted for loopback hosts only",
            _ => $"scheme {uri.Scheme} is not a web or socket scheme",
        };
    }

    public static bool IsAllowed(string? url) => Check(url) == null;

    /// <summary>Parses an absolute address that names a host (surrounding blanks ignored).</summary>
    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
