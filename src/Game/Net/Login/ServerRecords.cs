/*
 * Data records for the server-list answer, with no behaviour of their own. ServerSettingManager
 * indexes the ServerInfo entries by prefix, ServerSelectModel pages them by sort, and
 * AnnouncementModel makes a tab from each AnnouncementSetting. Strings and arrays are nullable, so
 * readers handle an absent value themselves.
 */
using Game.Net.Assets;

namespace Game.Net.Login;

/// <summary>
/// The zero value is normal, so a record whose status was never set reads as not under maintenance.
/// </summary>
public enum MaintainStatus
{
    normal = 0,
    maintainance = 1,
}

/// <summary>The answer of the server list: servers, endpoints, gates, announcements and announcement files.</summary>
public class ServerInfoResponse
{
    public bool requireUpdate { get; set; }
    public string? serverDomain { get; set; }
    public ServerInfo[]? servers { get; set; }
    public AnnouncementSetting[]? announcements { get; set; }
    public string? iosUrl { get; set; }
    public string? androidUrl { get; set; }
    public bool isUpdateRequired { get; set; }
    public string? updateUrl { get; set; }
    public string? assetUrl { get; set; }
    public DownloadInfo[]? assetData { get; set; }
    public string? updateMessage { get; set; }
    public MaintainStatus maintainStatus { get; set; }
    public string? maintainMessage { get; set; }
}

public class ServerInfo
{
    public string? id { get; set; }
    /// <summary>Localization key of the display name.</summary>
    public string? name { get; set; }
    /// <summary>
    /// Key of the server in ServerSettingManager; an entry with a null prefix is left out of the
    /// list there.
    /// </summary>
    public string? serverPrefix { get; set; }
    public string? apiDomain { get; set; }
    public long userCount { get; set; }
    /// <summary>Order of the lists; the highest is the newest.</summary>
    public int sort { get; set; }
    public int serverType { get; set; }
    public int status { get; set; }
    /// <summary>
    /// Shows the new tag, and breaks ties between equal sort values when the default server is
    /// picked.
    /// </summary>
    public bool recommended { get; set; }
    public bool active { get; set; }
    public int serverGroup { get; set; }
    public string? socketUrl { get; set; }
    public DateTime releaseDate { get; set; }
}

public class AnnouncementSetting
{
    /// <summary>
    /// AnnouncementModel marks as selected the tab whose id equals the clicked one.
    /// </summary>
    public string? id { get; set; }
    public string? serverPrefix { get; set; }
    public int type { get; set; }
    /// <summary>Shown as it is (not a localization key).</summary>
    public string? title { get; set; }
    public string? bannerPath { get; set; }
    public string? content { get; set; }
    public int sticky { get; set; }
    public string? last_update_time { get; set; }
    public string? start_time { get; set; }
    public string? end_time { get; set; }
    public string? url { get; set; }
}
