/*
 * Tests the login page as a player meets it, clicking nodes and reading the texts, panels and
 * popups that result. Each test prepares the answers of a LoginSceneHost, calls LoadLogin, waits
 * for a login stage and then checks the page. Answers that shape the login have to be set before
 * LoadLogin; later changes take effect on a retry. Since popups take some frames to open and
 * close, the tests let frames pass between a click and the check that follows.
 */
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Startup;
using Game.Net;
using Game.Net.Login;
using Game.Net.LoginScene;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Ui.Common;

namespace Game.Tests.Net.LoginScene;

[Collection(CoreStatics.Name)]
public sealed class LoginPageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own host and
    /// disposes it afterwards.
    /// </summary>
    readonly LoginSceneHost _host = new();

    public void Dispose() => _host.Dispose();

    static string TextOf(Node node) => node.GetComponent<Text>()!.Value;

    [Fact]
    public void Shows_the_version_and_the_start_button_sends_one_user_login_then_enters_the_main_scene()
    {
        _host.LoadLogin();
        Assert.Equal("APP: " + Config.Data.BuildVersion + "\nRES: 333", TextOf(_host.Find("AppVersionText")));

        _host.Until(LoginStage.Ready);
        // The announcements open by themselves; the server panel shows the default server.
        var announcements = _host.Popup<AnnouncementPopup>();
        Assert.Equal(["歡迎"], announcements.announcementBtnList.Select(b => b.title!.Value));
        Assert.Equal("本機開發伺服器。", announcements.announcementContentText!.Value);
        _host.Click(announcements.closeButton!.Node);
        _host.Frames(20);
        Assert.False(_host.Shows(nameof(AnnouncementPopup)));
        Assert.Equal(Localization.Get("server_name_S1"), TextOf(_host.Find("SelectedPrefixText")));

        // The node is fetched while the button is still showing, so that its state can be checked
        // after the click has hidden it.
        var start = _host.Find("LoginUserButton");
        _host.Frames(1);
        // The point is worked out once, before the first click, so both taps hit the same spot
        // although the button is gone by the second.
        var where = _host.Driver.PointOn(start);
        _host.Driver.Click(where);
        _host.Driver.Click(where); // a second tap lands where the button was
        _host.Frames(2);
        Assert.Equal(1, _host.Sent(NodeSocket.UserLoginEvent));
        Assert.False(start.ActiveInHierarchy);

        _host.Until(() => _host.Loop.Scenes.ActiveScene == GameStartup.MainScene, "the main scene", maxFrames: 1200);
        // Counted again on arrival, so a second user login sent at any time during the loading
        // would fail here too.
        Assert.Equal(1, _host.Sent(NodeSocket.UserLoginEvent));
        Assert.Equal(1, _host.Sent("UserProfile:GetGadgetInfo"));
    }

    [Fact]
    public void The_server_popup_lists_pages_of_ten_and_choosing_a_server_changes_the_shown_server()
    {
        // Twelve servers whose sort equals their number give two pages: S1 to S10 on the first and
        // S11 and S12 on the second.
        _host.Servers.Clear();
        for (int i = 1; i <= 12; i++) _host.Servers.Add(LoginSceneHost.Server("S" + i, sort: i, recommended: i == 1));
        _host.LoadLogin();
        _host.Until(LoginStage.Ready);
        // The announcements open by themselves, so they are cleared away before the server panel
        // is clicked.
        _host.CloseAllPopups();

        _host.Click("ServerPanel");
        _host.Frames(20);
        var popup = _host.Popup<ServerSelectPopup>();
        Assert.Equal([1, 2], popup.serverCategoryCells.Select(c => c.id));
        Assert.Equal(Localization.Get("server_list_category_2"), popup.serverCategoryCells[1].title!.Value);
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(i => Localization.Get("server_name_S" + i)), ShownServers(popup));

        _host.Click(popup.serverCategoryCells[1].Node);
        // S11 and S12 are expected as bare keys, which is what the page shows for a name without a
        // translation. The first page goes through Localization.Get because names there, such as
        // S1, may have one.
        Assert.Equal(["server_name_S12", "server_name_S11"], ShownServers(popup));
        Assert.True(popup.serverCategoryCells[1].selectedImage!.ActiveSelf);
        Assert.False(popup.serverCategoryCells[0].selectedImage!.ActiveSelf);

        // Category 0: the account's characters, with their server's name.
        _host.Click(popup.recentLoginCategoryCell!.Node);
        // The popup has two scroll areas and swaps them: the account list shows while the server
        // list is hidden.
        Assert.True(popup.accountBlockScrollModule!.Node.ActiveSelf);
        Assert.False(popup.serverCellScrollModule!.Node.ActiveSelf);
        var block = _host.Popup<AccountBlock>();
        Assert.Equal(("玩家", Localization.Get("server_name_S1")), (block.playerName!.Value, block.serverName!.Value));
        // The character's portrait stands beside its name and server, over neither.
        var portrait = block.playerIcon!.Node.WorldBounds;
        // Only the horizontal extent is held to the card. The overlap check uses the drawn glyphs
        // and not the text nodes' boxes, so an empty part of a box may lie behind the portrait.
        var card = block.Node.WorldBounds;
        Assert.True(portrait.X >= card.X && portrait.XMax <= card.XMax, $"the portrait {portrait} out of its card {card}");
        foreach (var said in new[] { block.playerName, block.serverName })
            Assert.All(said.GetGlyphScreenRects(), g => Assert.False(g.screen.Overlaps(portrait), $"{said.Value} under the portrait {portrait}"));

        // Leaves the account list again, since Cells skips server cells that are hidden. Single
        // then fails unless exactly one shown cell carries S11.
        _host.Click(popup.serverCategoryCells[1].Node);
        var s11 = Cells(popup).Single(c => c.serverDetail?.serverPrefix == "S11");
        _host.Click(s11.Node);
        _host.Frames(30);
        Assert.False(_host.Shows(nameof(ServerSelectPopup)));
        // Both the account manager and the label are checked, as the choice must reach the data
        // used for login and not just the page.
        Assert.Equal("S11", _host.Game.Get<GameAccountManager>().ServerPrefix);
        Assert.Equal("server_name_S11", TextOf(_host.Find("SelectedPrefixText")));
    }

    /// <summary>
    /// The scroll module's list can hold inactive nodes, so it is narrowed to the cells in view
    /// before their contents are read.
    /// </summary>
    static IEnumerable<ServerCell> Cells(ServerSelectPopup popup) =>
        popup.serverCellScrollModule!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<ServerCell>()!);

    /// <summary>
    /// Sorts cells into reading order, top row first (a larger Y is higher) and left to right
    /// within a row, so the result follows what is seen and not the order of the list.
    /// </summary>
    static List<string> ShownServers(ServerSelectPopup popup) =>
        Cells(popup).OrderByDescending(c => c.Node.LocalPosition.Y).ThenBy(c => c.Node.LocalPosition.X).Select(c => c.serverName!.Value).ToList();

    [Fact]
    public void The_download_popup_shows_the_size_and_the_panel_follows_bytes_and_files()
    {
        // 300 + 500 + 224 = 1024 bytes, which the popup shows as exactly 1 KB.
        _host.AddFile("ConfigData/A.json", 300);
        _host.AddFile("ConfigData/B.json", 500);
        _host.AddFile("ConfigData/C.json", 224);
        // Holds back the file replies until AnswerFiles is called, so the progress can be read at
        // known points.
        _host.HoldFiles = true;
        _host.LoadLogin();
        _host.Until(LoginStage.ConfirmingDownload);
        _host.Frames(20);

        var popup = _host.Popup<LoginDownloadPopup>();
        Assert.Equal("檔案大小: 1 KB", popup.fileSizeText!.Value);
        _host.Click(popup.confirmButton!.Node);
        // No file has been answered yet, so three requests here mean the downloads run side by
        // side and do not wait for one another.
        _host.Until(() => _host.Web.Requests.Count(r => r.Path.StartsWith("/files/")) == 3, "the three downloads started");
        Assert.False(_host.Shows(nameof(LoginDownloadPopup)));
        Assert.True(_host.Shows("DownloadFilePanel"));
        Assert.Equal(Localization.Format("LoginDownloadFiles", 0, 3), TextOf(_host.Find("DownloadFilesText")));

        _host.AnswerFiles(1);
        _host.Frames(2);
        // The first file answered has 300 bytes: 300 / 1024 = 0.29297, shown as 0.293. The bar
        // follows bytes, so it stands at 0.293 and not at the 0.333 that one file in three would
        // give.
        Assert.Equal(Localization.Format("DownloadProgressKB", "0.293", "1"), TextOf(_host.Find("DownLoadText")));
        Assert.Equal(Localization.Format("LoginDownloadFiles", 1, 3), TextOf(_host.Find("DownloadFilesText")));
        Assert.Equal(300f / 1024, _host.Page.downloadBarFill.FillAmount, 3);

        // Without a number, the files still waiting are answered, which brings both the bytes and
        // the file count to their totals.
        _host.AnswerFiles();
        _host.Frames(2);
        Assert.Equal(Localization.Format("LoginDownloadFiles", 3, 3), TextOf(_host.Find("DownloadFilesText")));
        Assert.Equal(1f, _host.Page.downloadBarFill.FillAmount, 3);
        _host.Until(LoginStage.Ready);
        Assert.False(_host.Shows("DownloadFilePanel"));
        Assert.True(_host.Shows("LoginUserButton"));
    }

    [Fact]
    public void Cancelling_the_download_shows_the_account_panel_and_retry_asks_again()
    {
        _host.AddFile("ConfigData/A.json", 100);
        _host.LoadLogin();
        _host.Until(LoginStage.ConfirmingDownload);
        _host.Frames(20);
        _host.Click(_host.Popup<LoginDownloadPopup>().cancelButton!.Node);
        _host.Frames(20);
        // The account panel takes the place of the user panel, so the start button's panel is not
        // offered while files are missing.
        Assert.True(_host.Shows("AccountPanel"));
        Assert.False(_host.Shows("UserPanel"));
        // It says what happened: the download was cancelled (the account did log in).
        Assert.Equal("已取消資源下載，點擊「重試」重新下載。", _host.Page.accountText!.Value);

        // A cancel is not remembered: retry leads back to the same question, with the size worked
        // out again (100 / 1024 = 0.09766, shown as 0.098).
        _host.Click("RetryButton");
        _host.Until(LoginStage.ConfirmingDownload);
        _host.Frames(20);
        Assert.False(_host.Shows("AccountPanel"));
        Assert.False(_host.Shows("RetryButton"));
        Assert.Equal("檔案大小: 0.098 KB", _host.Popup<LoginDownloadPopup>().fileSizeText!.Value);
    }

    [Fact]
    public void All_hosts_failing_shows_the_alert_and_retry_races_every_host_again()
    {
        _host.ServerList = _ => FakeAnswer.Down();
        _host.LoadLogin();
        _host.Until(LoginStage.ServersUnreachable);
        _host.Frames(2);
        // One request per host: the alert comes only after the five of them have failed, with no
        // second try in between.
        Assert.Equal(5, _host.ServerListRequests);
        Assert.Equal(LoginFlow.CannotReachServer, _host.Popup<CommonAlertBar>().contentText!.Value);
        Assert.True(_host.Shows("RetryButton"));
        Assert.False(_host.Shows("UserPanel"));
        _host.Frames(150);
        Assert.False(_host.Shows(nameof(CommonAlertBar))); // shown for two seconds

        // One host answers now: the race is run again and the login goes on.
        _host.ServerList = host => host == "h4.test" ? FakeAnswer.Json(_host.ServerAnswer()) : FakeAnswer.Down();
        _host.Click("RetryButton");
        _host.Until(LoginStage.Ready);
        // The count runs on from the first round: 5 + 5 = 10, so retry asks the whole set of hosts
        // and not one picked host.
        Assert.Equal(10, _host.ServerListRequests);
        Assert.False(_host.Shows("RetryButton"));
        Assert.False(_host.Shows(nameof(CommonAlertBar)));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_gate_opens_its_prompt_and_stops_the_login(bool update, int maintain)
    {
        // Both messages are sent in both cases and only the flags differ, so the text shown proves
        // which gate was taken.
        _host.ServerList = _ => FakeAnswer.Json(new
        {
            serverDomain = "https://game.test",
            servers = _host.Servers,
            isUpdateRequired = update,
            updateUrl = "https://store.test/update",
            updateMessage = "請更新",
            maintainStatus = maintain,
            maintainMessage = "維護中",
        });
        _host.LoadLogin();
        _host.Until(() => _host.Flow.Stage.CurrentValue is LoginStage.UpdateRequired or LoginStage.Maintenance, "a gate");
        _host.Frames(20);
        var popup = _host.Popup<CommonConfirmPopup>();
        Assert.Equal(Localization.Get("LoginNoticeTitle"), popup.titleText!.Value);
        Assert.Equal(update ? "請更新" : "維護中", popup.contextext!.Value);
        // The update gate offers a confirm button and maintenance does not. Close and cancel are
        // hidden in both, leaving the player no button that dismisses the prompt.
        Assert.Equal(update, popup.confirmBtn!.ActiveSelf);
        Assert.False(popup.closeBtn!.ActiveSelf);
        Assert.False(popup.cancelBtn!.ActiveSelf);

        // A tap beside it leaves it up, and the login goes no further.
        _host.Driver.Click(new System.Numerics.Vector2(20, 20));
        _host.Frames(120);
        // Comparing the instance rules out a popup that closed and was opened anew; the empty
        // connect list shows the login never got as far as the socket.
        Assert.Same(popup, _host.Popup<CommonConfirmPopup>());
        Assert.False(popup.IsClosing);
        Assert.Empty(_host.Wire.ConnectCalls);
    }

    [Fact]
    public void Confirming_the_asset_error_closes_it_and_shows_retry_which_asks_for_the_list_again()
    {
        // Makes the request for the asset list fail, so the flow stops at AssetError before any
        // download is offered.
        _host.LatestFails = true;
        _host.LoadLogin();
        _host.Until(LoginStage.AssetError);
        _host.Frames(20);
        var popup = _host.Popup<CommonConfirmPopup>();
        Assert.Equal((Localization.Get("DownloadAssetErrorPopupTitle"), Localization.Get("DownloadAssetServerError")), (popup.titleText!.Value, popup.contextext!.Value));
        Assert.False(popup.cancelBtn!.ActiveSelf);
        // Retry stays hidden while the error is open and appears only once it has been confirmed.
        Assert.False(_host.Shows("RetryButton"));

        _host.Click(popup.confirmBtn!);
        _host.Frames(20);
        Assert.False(_host.Shows(nameof(CommonConfirmPopup)));
        Assert.True(_host.Shows("AccountPanel"));
        Assert.Equal(Localization.Get(LoginFlow.AccountPanelNotLoggedInKey), _host.Page.accountText!.Value);
        // Remembers the count so far, so the check below does not depend on how many requests the
        // failing round made; retry must add exactly one.
        var asked = _host.LatestListRequests;

        // Has to be cleared before the click, or the retry would run into the same error.
        _host.LatestFails = false;
        _host.Click("RetryButton");
        _host.Until(LoginStage.Ready);
        Assert.Equal(asked + 1, _host.LatestListRequests);
        Assert.False(_host.Shows("RetryButton"));
    }
}
