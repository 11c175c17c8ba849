using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Login;
using Game.Screens.Home;
using Game.Screens.Social.Mail;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Faults of the data a player meets, through the game's own composition against the local server with scripted replies:
/// each shows what the player must read. A bad row of a list is one row left out, the rest shown and a line saying so;
/// a refused account login says why, with its retry; a late answer is drawn when it comes.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class DataFaultsEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string PartlyRead = "部分資料無法讀取，已略過有問題的項目";

    static bool Alerted(GameStartup game, string text) => game.UIManager.Node.DescendantsAndSelf().Any(n => n.ActiveInHierarchy
        && n.GetComponent<CommonAlertBar>() is { } bar && bar.contentText?.Value == text);

    async Task<JsonNode> RealReply(string @event, object? payload = null) =>
        JsonNode.Parse((await fixture.Server.DryRunAsync(@event, payload)).GetProperty("reply").GetProperty("data").GetRawText())!;

    [Theory]
    [InlineData(-1)]
    [InlineData("x")]
    public async Task A_hero_list_with_one_bad_row_shows_the_other_heroes_and_says_part_could_not_be_read(object star)
    {
        var server = fixture.Server;
        await server.ResetAsync();
        var heroes = await RealReply(UserHeroManager.GetUserAllHeroEvent, new { userId = DevServer.VeteranUser });
        var list = heroes.AsArray();
        var bad = list[0]!["heroId"]!.GetValue<string>();
        list[0]!["star"] = JsonValue.Create(star);
        await server.ScriptReplyAsync(UserHeroManager.GetUserAllHeroEvent, heroes, once: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var owned = game.Get<UserHeroManager>();
        e2e.EnterHomePage();
        e2e.Until(() => owned.userHeroDic.Count > 0 && Alerted(game, PartlyRead), "the heroes and the line that part could not be read");
        Assert.Equal(list.Count - 1, owned.userHeroDic.Count);
        Assert.DoesNotContain(bad, owned.userHeroDic.Keys);
    }

    // One wrongly typed mail among six: five are listed, not "no mail"; a mail whose rewards are negative shows none of them.
    [Theory]
    [InlineData("type")]
    [InlineData("negative rewards")]
    public async Task A_mail_list_with_a_bad_row_shows_the_rest_and_says_part_could_not_be_read(string fault)
    {
        var server = fixture.Server;
        // The newbie skin event would start at the login and push the whole mailbox with its mail, the faulty row
        // replaced: its mail counts as sent already.
        await server.ResetAsync(new { users = new Dictionary<string, object> { [DevServer.VeteranUser] = new { skinEvent = new
        {
            id = "e2e-skin", userId = DevServer.VeteranUser, expiryTime = DateTime.UtcNow.AddDays(7).ToString("o"), process = 0, claimRecord = Array.Empty<int>(), sentMail = true,
        } } } });
        var mails = await RealReply(UserMailManager.AllMail);
        var list = mails["mailList"]!.AsArray();
        Assert.True(list.Count >= 2, "the veteran has mails");
        var target = list[0]!;
        var targetId = target["mailId"]!.GetValue<string>();
        if (fault == "type") target["mailType"] = "PARCEL";
        else target["rewardList"] = new JsonArray(
            new JsonObject { ["assetType"] = 2, ["assetId"] = "0", ["amount"] = -50 },
            new JsonObject { ["assetType"] = 1, ["assetId"] = "0", ["amount"] = -20000 });
        await server.ScriptReplyAsync(UserMailManager.AllMail, mails, once: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        e2e.EnterHomePage();
        e2e.Until(() => Alerted(game, PartlyRead), "the line that part could not be read");
        var home = (MainPageBg)game.UIManager.CurrentPage!;
        e2e.Until(() => !game.UIManager.Transitions.Busy, "the home page settled");
        home.Node.FindDeep("MailButton")!.GetComponent<CommonButton>()!.Click();
        MailPage? page = null;
        e2e.Until(() => (page = game.UIManager.CurrentPage?.Node.GetComponentInChildren<MailPage>()) != null && page.nowMailID != null, "the mail page");
        Assert.False(page!.noMailImage!.ActiveInHierarchy);
        var shown = game.Get<UserMailManager>().userMail.Keys.ToList();
        if (fault == "type")
        {
            Assert.Equal(list.Count - 1, shown.Count);
            Assert.DoesNotContain(targetId, shown);
            return;
        }
        Assert.Equal(list.Count, shown.Count);
        // Its rewards were left out, so none is drawn (no "x-50" beside a claim); reading it then asks the server again.
        Assert.Empty(game.Get<UserMailManager>().userMail[targetId].rewardList!);
        page.OnMailUpdate(targetId);
        Assert.Equal(targetId, page.nowMailID);
        Assert.False(page.mailReward!.ActiveInHierarchy);
        Assert.Empty(page.rewardList);
    }

    [Fact]
    public async Task A_refused_account_login_says_why_and_its_retry_logs_the_player_in()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        await server.SetHttpAsync(login: "refuse");
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        e2e.Loop.Scenes.Load(GameStartup.LoginScene);
        CommonConfirmPopup? popup = null;
        e2e.Until(() => (popup = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonConfirmPopup>()).FirstOrDefault(p => p is { Node.ActiveInHierarchy: true })) != null,
            "the popup of the refused login");
        var texts = popup!.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>()?.Value).OfType<string>().ToList();
        Assert.Contains("帳號登入失敗", texts);
        Assert.Contains("登入伺服器不接受這個帳號，請確認帳號後點擊「重試」。", texts);
        Assert.Contains("重試", texts);
        await server.SetHttpAsync(login: "ok");
        popup.confirmBtn!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg, "the home page after the retry");
    }

    // The team comes after the home page is shown: its power is drawn when it comes, not when the page is shown again.
    [Fact]
    public async Task A_late_team_reply_redraws_the_home_page_s_power()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        await server.ScriptAsync(UserFormationManager.GetUserAllFormationEvent, reply: null, once: true); // held back
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var power = game.Get<Game.Ui.Common.IBattlePower>();
        e2e.EnterHomePage();
        var home = (MainPageBg)game.UIManager.CurrentPage!;
        e2e.Until(() => !game.UIManager.Transitions.Busy, "the home page settled");
        e2e.Frames(10);
        Assert.Equal("0", home.battlePowerText!.Value);

        var teams = await RealReply(UserFormationManager.GetUserAllFormationEvent, new { userId = DevServer.VeteranUser });
        await server.PushAsync(DevEmit.Reply(teams, UserFormationManager.GetUserAllFormationEvent));
        e2e.Until(() => power.power > 0, "the team");
        e2e.Frames(2);
        Assert.Equal(power.GetPowerSimplify(), home.battlePowerText.Value);
        Assert.NotEqual("0", home.battlePowerText.Value);
        Assert.IsType<MainPageBg>(game.UIManager.CurrentPage);
    }

    // A draw whose answer never comes: the blocker is up at once, and the time-out says so in a sentence and lets go.
    [Fact]
    public async Task A_draw_never_answered_shows_the_blocker_at_once_and_a_sentence_at_its_time_out()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        await server.ScriptAsync(Game.Data.Economy.GachaManager.draw, reply: null);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var ui = game.UIManager;
        var items = game.Get<UserItemManager>();
        var gacha = game.Get<Game.Data.Economy.GachaManager>();
        e2e.EnterHomePage();
        e2e.Until(() => !ui.Transitions.Busy && items.userItemMap.Count > 0, "the home page settled");
        ((MainPageBg)ui.CurrentPage!).gachaButtonGo!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => ui.CurrentPage is Game.Screens.Store.Gacha.GachaMainPage && !ui.Transitions.Busy && gacha.storedUserGachaRecord.ContainsKey("1001"), "the gacha page");
        var pending = game.Get<PendingRequests>();
        pending.Timeout = TimeSpan.FromSeconds(3);
        ui.CurrentPage!.Node.FindDeep("OneDrawButton")!.GetComponent<CommonButton>()!.Click();
        e2e.Frames(2);
        Assert.True(ui.LoadingBlocker!.ActiveInHierarchy, "no blocker while the draw waits");
        // A moment later the blocker says what it waits for.
        e2e.Frames((int)(WaitingCue.Delay * 60) + 5);
        var cue = ui.LoadingBlocker.FindDeep("WaitingCue")!;
        Assert.Equal(1, cue.GetComponent<Engine.Ui.FadeGroup>()!.Alpha);
        Assert.Equal("正在等待伺服器回應…", cue.FindDeep("WaitingText")!.GetComponent<Engine.Ui.Text>()!.Value);
        e2e.Until(() => Alerted(game, "連線逾時，請稍後再試"), "the time-out's sentence");
        Assert.False(ui.LoadingBlocker.ActiveInHierarchy);
        Assert.Equal(0, ui.alphaBlockerCount);
    }
}
