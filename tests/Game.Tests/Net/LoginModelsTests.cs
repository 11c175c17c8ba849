/*
 * Checks the models and rules behind the login screen without building the screen: download texts,
 * the default server, server pages, the account list, announcements, address rules and the server
 * argument. Most tests call a model directly with hand-made data and compare its results. The
 * account list test needs a NetHost, because its accounts arrive through a faked login reply. The
 * argument test writes static APIPath fields.
 */
using Game.Core;
using Game.Net;
using Game.Net.Login;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that touch shared
/// statics such as APIPath from overlapping.
/// </summary>
[Collection(CoreStatics.Name)]
public class LoginModelsTests
{
    /// <summary>
    /// 1048575 / 1024 is 1023.99902, cut to three decimals and still in KB; one byte more switches
    /// to MB. Trailing zeros are dropped, hence "1 MB", and 1500 / 1024 = 1.46484 rounds up to
    /// 1.465.
    /// </summary>
    [Theory]
    [InlineData(1048575, "1023.999 KB")]
    [InlineData(1048576, "1 MB")]
    [InlineData(1500, "1.465 KB")]
    [InlineData(5_000_000_000, "4768.372 MB")]
    public void Download_sizes_read_in_KB_below_one_megabyte(long bytes, string text) =>
        Assert.Equal(text, LoginDownloadText.Size(bytes));

    [Fact]
    public void Progress_is_shown_in_MB_from_a_total_of_one_megabyte()
    {
        // The total picks the unit for both numbers: the same 524288 bytes read as 512 KB of a
        // total just under one megabyte, and as 0.5 MB once the total reaches it.
        Assert.Equal(Localization.Format("DownloadProgressKB", "512", "1023.999"), LoginDownloadText.Progress(524288, 1048575));
        Assert.Equal(Localization.Format("DownloadProgressMB", "0.5", "1"), LoginDownloadText.Progress(524288, 1048576));
        // The two checks above format both sides the same way and would also pass if the numbers
        // were lost in formatting; this one proves they reach the text.
        Assert.Contains("1023.999 KB", LoginDownloadText.Progress(524288, 1048575));
    }

    static ServerSettingManager Servers(params (string prefix, int sort, bool recommended)[] list)
    {
        var m = new ServerSettingManager();
        m.SetServers(list.Select(s => new ServerInfo { serverPrefix = s.prefix, sort = s.sort, recommended = s.recommended, name = "server_name_" + s.prefix }));
        return m;
    }

    [Fact]
    public void The_default_server_is_the_newest_then_the_recommended_then_the_first()
    {
        // The highest sort wins even over a recommended server (C over A). Among equal sorts the
        // recommended one wins, then the first in the list, and an empty list gives an empty
        // prefix instead of failing.
        Assert.Equal("B", Servers(("A", 1, false), ("B", 1, true)).GetLatestServerPrefix());
        Assert.Equal("A", Servers(("A", 1, false), ("B", 1, false)).GetLatestServerPrefix());
        Assert.Equal("C", Servers(("A", 1, true), ("C", 2, false)).GetLatestServerPrefix());
        Assert.Equal("", Servers().GetLatestServerPrefix());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    public void Servers_come_in_categories_of_ten(int servers, int categories) =>
        Assert.Equal(categories, ServerSelectModel.GetCategories(servers).Count);

    [Fact]
    public void Each_category_shows_its_ten_servers_newest_first()
    {
        // The servers are handed over from 25 down to 1, yet category 0 must hold 1 to 10. Pages
        // are therefore counted from the lowest sort and only then shown in descending order;
        // slicing the incoming list would put 25 to 16 first. The last page keeps the remaining
        // five.
        var servers = Enumerable.Range(1, 25).Select(i => new ServerInfo { serverPrefix = "S" + i, sort = i }).Reverse().ToList();
        Assert.Equal(Enumerable.Range(1, 10).Reverse(), ServerSelectModel.GetCategory(servers, 0).Select(s => s.sort));
        Assert.Equal(Enumerable.Range(11, 10).Reverse(), ServerSelectModel.GetCategory(servers, 1).Select(s => s.sort));
        Assert.Equal(Enumerable.Range(21, 5).Reverse(), ServerSelectModel.GetCategory(servers, 2).Select(s => s.sort));
    }

    [Fact]
    public void The_account_list_shows_latest_logins_first_with_their_servers()
    {
        using var host = new NetHost();
        host.Servers.SetServers([new ServerInfo { serverPrefix = "S1", name = "server_name_S1", sort = 1 }]);
        // The older login is listed first and S9 is missing from the server list, so the reply
        // exercises both the sorting and the fallback for an unknown server's name.
        host.Web.Handler = _ => FakeAnswer.Json(new
        {
            account = new
            {
                id = "acc1", token = "t", lastLoginServer = "S1",
                users = new object[]
                {
                    new { userId = "S1100001", serverPrefix = "S1", name = "舊", lastLoginTime = "2024-01-01T00:00:00.000Z" },
                    new { userId = "S9100001", serverPrefix = "S9", name = "新", lastLoginTime = "2025-01-01T00:00:00.000Z" },
                },
            },
        });
        // The reply is handled during the frame that follows, so the frame must run before the
        // model is read. Errors are swallowed here and would surface as failed assertions below.
        host.Accounts.LoginAccountByPlatform("p", "t").Subscribe(_ => { }, _ => { });
        host.Frame();
        var model = new ServerSelectModel(host.Accounts, host.Servers);
        Assert.Equal(["新", "舊"], model.GetAccountSettings().Select(u => u.name));
        // With no server entry for S9, the bare prefix serves as its name.
        Assert.Equal("S9", model.AccountServerName(model.Accounts[0]));
        Assert.Equal(Localization.Get("server_name_S1"), model.AccountServerName(model.Accounts[1]));
        // Category 0 is the account list, so a single server makes two categories, and the
        // selection starts on 1, the first page of servers.
        Assert.Equal(1, model.SelectedCategory.CurrentValue);
        Assert.Equal(2, model.Categories.Count);
        model.UpdateCategory(0);
        Assert.True(model.ShowsAccounts);
        Assert.Empty(model.Servers);
    }

    [Fact]
    public void Announcements_open_on_the_first_and_a_selected_tab_loses_its_new_mark()
    {
        var list = new[] { new AnnouncementSetting { id = "1", title = "一" }, new AnnouncementSetting { id = "2", title = "二" } };
        var model = new AnnouncementModel(list);
        Assert.Equal("一", model.Current.CurrentValue!.title);
        Assert.Equal([true, false], model.Tabs.Select(t => t.Selected));
        // The second tab is clicked and then the first, so both have been selected by a click and
        // the selection ends where it began.
        model.OnClickAnnouncementBtn(list[1]);
        model.OnClickAnnouncementBtn(list[0]);
        Assert.Equal([false, false], model.Tabs.Select(t => t.IsNew));
        Assert.Equal([true, false], model.Tabs.Select(t => t.Selected));

        // No announcements leave Current at null, which a reader of the model has to allow for.
        var empty = new AnnouncementModel([]);
        Assert.Empty(empty.Tabs);
        Assert.Null(empty.Current.CurrentValue);
    }

    /// <summary>
    /// Remote http and ws become https and wss, while loopback addresses keep plain http. Another
    /// scheme, a missing scheme or an empty text gives null.
    /// </summary>
    [Theory]
    [InlineData("http://game.example.com/x", "https://game.example.com/x")]
    [InlineData("ws://game.example.com", "wss://game.example.com")]
    [InlineData("https://game.example.com", "https://game.example.com")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("http://localhost:5000", "http://localhost:5000")]
    [InlineData("ftp://game.example.com", null)]
    [InlineData("game.example.com", null)]
    [InlineData("", null)]
    public void Remote_addresses_are_moved_to_secure_schemes(string url, string? expected) =>
        Assert.Equal(expected, EndpointRules.Secure(url));

    [Fact]
    public void The_server_argument_points_every_server_list_host_at_one_server()
    {
        using var _ = new ApiPathScope();
        var settings = new ClientSettings();
        // Null means accepted, anything else a refusal. The address is split into its scheme and a
        // base with a closing slash added, and the unrelated flag before it does no harm.
        Assert.Null(settings.ApplyArguments(["--debug-log", "--server", "http://127.0.0.1:5123"]));
        Assert.Equal(("http://", "http://127.0.0.1:5123/"), (APIPath.API_PROTO, APIPath.API_MAIN_DOMAIN));
        Assert.Equal(Enumerable.Repeat("127.0.0.1:5123", 5), APIPath.MAIN_DOMAINS);
        // Plain http to a remote host is refused here and not raised to https as
        // EndpointRules.Secure does. This call also uses the "--server=" form, so both spellings
        // are covered.
        Assert.NotNull(settings.ApplyArguments(["--server=http://game.example.com"]));
        Assert.Equal("127.0.0.1:5123", APIPath.MAIN_DOMAINS[0]); // refused: nothing changed
        Assert.Null(settings.ApplyArguments(["--server=https://game.example.com"]));
        Assert.Equal("https://game.example.com/", APIPath.API_MAIN_DOMAIN);
    }
}
