using System.Globalization;
using Game.Core;
using Game.Net.Records;
using R3;

namespace Game.Net.Login;

/// <summary>The texts of the download confirmation and the download progress.</summary>
public static class LoginDownloadText
{
    const float Megabyte = 1048576f;

    /// <summary>"0.###" + " MB" from one megabyte up, else "0.###" + " KB".</summary>
    public static string Size(long fileSize)
    {
        var mb = fileSize / 1024f / 1024f;
        return mb >= 1
            ? mb.ToString("0.###", CultureInfo.InvariantCulture) + " MB"
            : (fileSize / 1024f).ToString("0.###", CultureInfo.InvariantCulture) + " KB";
    }

    /// <summary>The size line of the download popup.</summary>
    public static string SizeText(long fileSize) => "檔案大小: " + Size(fileSize);

    /// <summary>The progress line under the bar: in KB while the whole download is below one megabyte, else in MB.</summary>
    public static string Progress(long done, long total) => total < 1048576
        ? Localization.Format("DownloadProgressKB", Number(done / 1024f), Number(total / 1024f))
        : Localization.Format("DownloadProgressMB", Number(done / Megabyte), Number(total / Megabyte));

    static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>The server selection: categories of ten servers, the account's own characters, and the choice.</summary>
public sealed class ServerSelectModel
{
    public const int ServersPerCategory = 10;

    readonly GameAccountManager _accounts;
    readonly ServerSettingManager _servers;
    readonly ReactiveProperty<int> _selected = new(-1);
    readonly Subject<Unit> _closeRequested = new();

    public ServerSelectModel(GameAccountManager gameAccountManager, ServerSettingManager serverSettingManager)
    {
        _accounts = gameAccountManager;
        _servers = serverSettingManager;
        UpdateCategory(1);
    }

    /// <summary>Category 0 (the account's characters) and the pages of servers.</summary>
    public IReadOnlyList<(int id, string title)> Categories =>
        [(0, Localization.Get("server_list_category_0")), .. GetCategories(_servers.serverInfoList.Count)];

    public ReadOnlyReactiveProperty<int> SelectedCategory => _selected;
    public bool ShowsAccounts => _selected.Value == 0;
    public IReadOnlyList<ServerInfo> Servers { get; private set; } = [];
    public IReadOnlyList<User> Accounts => GetAccountSettings();

    /// <summary>Asks the screen to close every popup (a server was chosen).</summary>
    public Observable<Unit> closeRequested => _closeRequested;

    public static IReadOnlyList<(int id, string title)> GetCategories(int serverCount)
    {
        var pages = (serverCount + ServersPerCategory - 1) / ServersPerCategory;
        return Enumerable.Range(1, pages).Select(n => (n, Localization.Get("server_list_category_" + n))).ToList();
    }

    /// <summary>Page <paramref name="page"/> (from 0) of the servers by sort, lowest first, shown highest first.</summary>
    public static List<ServerInfo> GetCategory(IEnumerable<ServerInfo> servers, int page) =>
        servers.OrderBy(s => s.sort).Skip(ServersPerCategory * page).Take(ServersPerCategory)
            .OrderByDescending(s => s.sort).ToList();

    public void UpdateCategory(int index)
    {
        Servers = index == 0 ? [] : GetCategory(_servers.serverInfoList.Values, index - 1);
        _selected.Value = index;
        _selected.ForceNotify();
    }

    /// <summary>The account's characters, latest login first.</summary>
    public List<User> GetAccountSettings() =>
        (_accounts.loginInfo?.account?.users ?? []).OfType<User>().OrderByDescending(u => u.lastLoginTime).ToList();

    public static string ServerName(ServerInfo server) => Localization.Get(server.name);

    public static bool ShowsNewTag(ServerInfo server) => server.recommended;

    /// <summary>The server name of a character: its server's name, or the raw prefix when the server is not listed.</summary>
    public string AccountServerName(User user) =>
        _servers.GetServer(user.serverPrefix) is { } s ? ServerName(s) : user.serverPrefix ?? "";

    public void Choose(string? serverPrefix)
    {
        if (serverPrefix == null) return;
        _accounts.ChangeServer(serverPrefix);
        _closeRequested.OnNext(Unit.Default);
    }
}

/// <summary>The announcements popup: one tab per announcement in the answer's order, one shown at a time.</summary>
public sealed class AnnouncementModel
{
    public sealed class Tab(AnnouncementSetting setting)
    {
        public AnnouncementSetting setting { get; } = setting;
        public string? id => setting.id;
        public bool Selected { get; internal set; }
        /// <summary>Shown until the tab is first selected.</summary>
        public bool IsNew { get; internal set; } = true;
    }

    readonly ReactiveProperty<AnnouncementSetting?> _current = new(null);

    public AnnouncementModel(IEnumerable<AnnouncementSetting?>? settingList)
    {
        Tabs = (settingList ?? []).OfType<AnnouncementSetting>().Select(s => new Tab(s)).ToList();
        if (Tabs.Count > 0) OnClickAnnouncementBtn(Tabs[0].setting);
    }

    public IReadOnlyList<Tab> Tabs { get; }

    /// <summary>The announcement whose title, content and banner are shown; null for an empty list.</summary>
    public ReadOnlyReactiveProperty<AnnouncementSetting?> Current => _current;

    public void OnClickAnnouncementBtn(AnnouncementSetting setting)
    {
        foreach (var tab in Tabs)
        {
            tab.Selected = tab.id == setting.id;
            if (tab.Selected) tab.IsNew = false;
        }
        _current.Value = setting;
    }
}
