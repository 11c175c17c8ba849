namespace Game.Net.Login;

/// <summary>The servers and announcements of the applied server-list answer, and the default server.</summary>
public sealed class ServerSettingManager
{
    /// <summary>The servers by prefix, in the answer's order.</summary>
    public OrderedDictionary<string, ServerInfo> serverInfoList { get; } = new(StringComparer.Ordinal);

    public AnnouncementSetting[] announcements { get; set; } = [];

    /// <summary>The server of the logged-in account.</summary>
    public ServerInfo? loggedInServerInfo { get; set; }

    /// <summary>Refills the list from an answer; a prefix listed twice keeps its first place and its last record.</summary>
    public void SetServers(IEnumerable<ServerInfo?>? servers)
    {
        serverInfoList.Clear();
        foreach (var s in servers ?? [])
            if (s?.serverPrefix != null) serverInfoList[s.serverPrefix] = s;
    }

    public ServerInfo? GetServer(string? prefix) =>
        prefix != null && serverInfoList.TryGetValue(prefix, out var s) ? s : null;

    /// <summary>The default server: highest sort first, recommended before others, then list order; "" without servers.</summary>
    public string GetLatestServerPrefix() =>
        serverInfoList.Values
            .OrderByDescending(s => s.sort)
            .ThenByDescending(s => s.recommended)
            .FirstOrDefault()?.serverPrefix ?? "";
}
