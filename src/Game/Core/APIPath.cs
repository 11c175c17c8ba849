namespace Game.Core;

/// <summary>HTTP endpoints of the login servers. The three bases are filled from the server-list answer.</summary>
public static class APIPath
{
    public static string API_PROTO = "https://";

    /// <summary>The server-list hosts, asked in parallel at start-up; the order matters (the first is the initial API host).</summary>
    public static string[] MAIN_DOMAINS = Config.Data.MainDomains.ToArray();

    /// <summary>Base URL of the HTTP API; replaced by the server-list answer.</summary>
    public static string API_MAIN_DOMAIN = API_PROTO + MAIN_DOMAINS.FirstOrDefault() + "/";

    /// <summary>Address of the game server's socket; set from the server-list answer.</summary>
    public static string SOCKET_SERVER_DOMAIN = "";

    /// <summary>Base URL of downloadable files; set from the server-list answer.</summary>
    public static string DOWNLOAD_DOMAIN = "";

    public const string GetServerInfos = "api/auth/servers";
    public const string LoginGameAccountByPlatform = "api/auth/accounts/cnlogin";
    public const string LoginGameAccount = "api/auth/accounts/login";

    /// <summary>The payment callback URL, always on the API host the server list chose.</summary>
    public static string PaymentCallback() => API_MAIN_DOMAIN + "api/payment/paymentCallback";
}
