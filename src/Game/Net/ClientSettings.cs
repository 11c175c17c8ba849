using Game.Core;

namespace Game.Net;

/// <summary>
/// The client's deployment settings: where the server list is asked, the platform account the desktop
/// SDK logs in with, the pack password and the analytics id. The desktop executable's
/// "--server URL" points the server-list hosts at one server (the local game server for play and tests).
/// </summary>
public sealed class ClientSettings
{
    /// <summary>The password the asset packs are made with.</summary>
    public const string DefaultPackPassword = "mqlx";
    public const string DefaultAnalyticsAppId = "k3ma9wzt7bhyd2ul";
    public const string AnalyticsChannel = "Base";

    public string PackPassword { get; set; } = DefaultPackPassword;

    public string AnalyticsAppId { get; set; } = DefaultAnalyticsAppId;

    /// <summary>The platform account of the desktop SDK; the defaults are accepted by the local game server.</summary>
    public string PlatformUserId { get; set; } = "demo";
    public string PlatformUserName { get; set; } = "demo";
    /// <summary>Never logged.</summary>
    public string PlatformAccessToken { get; set; } = "local-dev";
    public string PlatformGameId { get; set; } = "1";

    /// <summary>Where the product image of purchases lives ("Logo_90x90.png" below it).</summary>
    public string ProductImageHost { get; set; } = "https://cdn.game.invalid";

    /// <summary>
    /// The home page's developer controls (background list, story test, bloom and post-processing buttons):
    /// off unless "--developer" is given, never in a shipped configuration.
    /// </summary>
    public bool DeveloperControls { get; set; }

    /// <summary>The server given with <see cref="UseServer"/>, if any.</summary>
    public string? Server { get; private set; }

    /// <summary>
    /// Points every server-list host at <paramref name="url"/> (scheme, host and port): any https address,
    /// or plain http on a loopback host. False, and nothing changed, for anything else.
    /// </summary>
    public bool UseServer(string url)
    {
        if (!Engine.Web.Endpoints.IsAllowed(url)) return false;
        var uri = new Uri(url.Trim());
        if (uri.Scheme is not ("http" or "https")) return false;
        var domain = uri.Authority + uri.AbsolutePath.TrimEnd('/');
        APIPath.API_PROTO = uri.Scheme + "://";
        APIPath.MAIN_DOMAINS = Enumerable.Repeat(domain, Math.Max(1, ConfigData.DefaultMainDomains.Count)).ToArray();
        APIPath.API_MAIN_DOMAIN = APIPath.API_PROTO + domain + "/";
        Server = url.Trim();
        return true;
    }

    /// <summary>
    /// Applies "--server URL" (or "--server=URL"), "--account ID" (the platform account the desktop SDK logs in with: on the
    /// local game server a demo account's id) and "--developer"; returns why an argument was refused, or null.
    /// </summary>
    public string? ApplyArguments(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string? value = null;
            if (args[i] == "--developer") { DeveloperControls = true; continue; }
            if (args[i] == "--account" || args[i].StartsWith("--account=", StringComparison.Ordinal))
            {
                var account = args[i] == "--account" ? (i + 1 < args.Count ? args[++i] : "") : args[i]["--account=".Length..];
                if (string.IsNullOrWhiteSpace(account)) return "--account needs an account id";
                PlatformUserId = PlatformUserName = account.Trim();
                continue;
            }
            if (args[i] == "--server" && i + 1 < args.Count) value = args[++i];
            else if (args[i].StartsWith("--server=", StringComparison.Ordinal)) value = args[i]["--server=".Length..];
            else if (args[i] == "--server") return "--server needs an address";
            if (value != null && !UseServer(value))
                return $"--server {value}: an https address, or http on a loopback host, is required";
        }
        return null;
    }
}
