using Crawler;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player on a home page built here, with no server but a purse: what a tap did on screen and what it cost,
/// and a page it opened that has no way back.
/// </summary>
public sealed class CrawlerTapTests
{
    static string Listed(global::Crawler.Crawl crawl) => string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}"));

    static global::Crawler.Crawl Run(OnePage screen)
    {
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 200, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        return crawl;
    }

    // A press that only recolours its button, each tap turning it, says nothing; a label that turns is the button's answer.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_tap_that_changes_only_its_own_look_is_dead(bool labelTurns, bool dead)
    {
        using var screen = new OnePage(UI.Button("LikeButton", "讚").Anchor(AnchorPreset.Center).Size(200, 70));
        bool liked = false;
        screen.On("LikeButton", () =>
        {
            liked = !liked;
            screen.Find("LikeButton").GetComponent<Image>()!.Color = liked ? new Color(40, 60, 110) : new Color(70, 110, 190);
            if (labelTurns) screen.Find("LikeButton").FindDeep("Label")!.GetComponent<Text>()!.Value = liked ? "已讚" : "讚";
        });
        var crawl = Run(screen);
        if (!dead) Assert.True(crawl.Faults.Count == 0, Listed(crawl));
        else Assert.Contains("LikeButton (button) changes only its own look", Assert.Single(crawl.Faults, f => f.Class == FaultClass.DeadTap).Detail);
        if (dead) Assert.True(crawl.Faults.Count == 1, Listed(crawl));
    }

    // A claim the server answers with its reward, the screen left as it was: the player is told nothing of it.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // a popup shows the reward
    public void A_grant_answered_with_nothing_on_screen_changing_is_a_silent_answer(bool said, bool silent)
    {
        var reward = UI.Image("Reward", new Color(30, 40, 30)).Fill().Raycast(true).Active(false).Children(
            UI.Text("RewardTitle", "獲得獎勵", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
            UI.Text("RewardText", "郵件附件已領取", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50),
            UI.Button("BackButton", "返回").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70));
        using var screen = new OnePage(UI.Button("ClaimButton", "領取").Anchor(AnchorPreset.Center).Size(200, 70)) { Page = reward.Node };
        screen.On("ClaimButton", () =>
        {
            screen.Events.Request("Mail:Claim");
            screen.Events.Arrived(new Answer("Mail:ClaimReward", null));
            if (said) reward.Node.SetActive(true);
        });
        screen.On("BackButton", () => reward.Node.SetActive(false));
        var crawl = Run(screen);
        if (!silent) Assert.True(crawl.Faults.Count == 0, Listed(crawl));
        else
        {
            var fault = Assert.Single(crawl.Faults);
            Assert.Equal((FaultClass.SilentAnswer, "tapping Canvas/Home/ClaimButton was granted (Mail:ClaimReward) with nothing on screen changing"), (fault.Class, fault.Detail));
        }
    }

    // A tap whose answer looks up a text the table lacks: the key is what the player would be shown.
    [Fact]
    public void A_text_missing_from_the_table_on_a_tap_is_a_text_as_a_key()
    {
        var mail = UI.Image("Mail", new Color(30, 40, 30)).Fill().Raycast(true).Active(false).Children(
            UI.Text("MailTitle", "郵件", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
            UI.Text("MailText", "沒有郵件", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50),
            UI.Button("BackButton", "返回").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70));
        using var screen = new OnePage(UI.Button("MailButton", "郵件").Anchor(AnchorPreset.Center).Size(200, 70)) { Page = mail.Node };
        screen.On("MailButton", () =>
        {
            screen.Events.MissingText("UI_Mail_Empty");
            mail.Node.SetActive(true);
        });
        screen.On("BackButton", () => mail.Node.SetActive(false));
        var crawl = Run(screen);
        var fault = Assert.Single(crawl.Faults);
        Assert.Equal((FaultClass.TextAsKey, "the text \"UI_Mail_Empty\" is missing from the table"), (fault.Class, fault.Detail));
        Assert.EndsWith("MailButton", Assert.Single(fault.Path), StringComparison.Ordinal);
    }

    // A ten-draw priced 10 tickets that nets 9, one paid back: its price is shown once the ticket paid back is said.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_net_charge_below_the_price_shown_is_a_fault_until_what_it_paid_back_is_said(bool backSaid, bool fault)
    {
        var result = UI.Image("DrawResult", new Color(30, 40, 30)).Fill().Raycast(true).Active(false).Children(
            UI.Text("ResultTitle", "抽卡結果", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
            UI.Text("ResultText", backSaid ? "返還 1" : "獲得英雄", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50),
            UI.Button("BackButton", "返回").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70));
        using var screen = new OnePage(
            UI.Text("TicketText", "1000", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(200, 50),
            UI.Button("DrawButton", "十連 10").Anchor(AnchorPreset.Center).Size(240, 80)) { Page = result.Node };
        screen.World["TICKET"] = 1000;
        screen.On("DrawButton", () =>
        {
            screen.Events.Request("Gacha:Draw");
            screen.World["TICKET"] -= 9;
            screen.Events.Arrived(new Answer("Gacha:Draw", null));
            screen.Find("TicketText").GetComponent<Text>()!.Value = screen.World["TICKET"].ToString(System.Globalization.CultureInfo.InvariantCulture);
            result.Node.SetActive(true);
        });
        screen.On("BackButton", () => result.Node.SetActive(false));
        var crawl = Run(screen);
        if (!fault) Assert.True(crawl.Faults.Count == 0, Listed(crawl));
        else Assert.Contains("DrawButton charged 9 TICKET, a price shown nowhere before it", Assert.Single(crawl.Faults).Detail);
    }

    // A page with no way back is a trap, found when its way home is looked for once its taps are made (its one control
    // marks it read, in place); with nothing to tap at all, that too.
    [Theory]
    [InlineData(true, new[] { "no back, close or outside tap leads home from here" })]
    [InlineData(false, new[] { "no back, close or outside tap leads home from here", "no enabled control on screen" })]
    public void A_page_with_no_way_home_is_a_trap(bool readControl, string[] faults)
    {
        var notice = UI.Image("Notice", new Color(30, 40, 30)).Fill().Raycast(true).Active(false).Children(
            UI.Text("NoticeTitle", "公告", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
            UI.Text("NoticeText", "今晚維護", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50));
        if (readControl) notice.Children(UI.Button("ReadButton", "已讀").Anchor(AnchorPreset.Center).Size(200, 70));
        using var screen = new OnePage(UI.Button("NoticeButton", "公告").Anchor(AnchorPreset.Center).Size(200, 70)) { Page = notice.Node };
        screen.On("NoticeButton", () => notice.Node.SetActive(true));
        if (readControl)
            screen.On("ReadButton", () =>
            {
                screen.Events.Request("Notice:Read");
                screen.Events.Arrived(new Answer("Notice:Read", null));
            });
        var crawl = Run(screen);
        Assert.All(crawl.Faults, f => Assert.Equal(("Page", FaultClass.Trap), (f.Templates, f.Class)));
        Assert.Equal(faults.Order(StringComparer.Ordinal), crawl.Faults.Select(f => f.Detail).Order(StringComparer.Ordinal));
    }

    // Home zoomed on its figure hides its menus: a look of home it must have a way back from, found as the crawl goes
    // home to tap on.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_mode_of_home_with_no_way_back_is_a_trap(bool zoomOut, bool trap)
    {
        var menus = UI.Node("Menus").Fill().Children(
            UI.Button("ZoomButton", "放大").Anchor(AnchorPreset.Center).Pos(0, 200).Size(200, 70),
            UI.Button("HelpButton", "說明").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70),
            UI.Text("HelpText", "", 28).Anchor(AnchorPreset.Center).Pos(0, -320).Size(400, 50));
        var zoomed = UI.Node("Zoomed").Fill().Active(false).Children(
            UI.Button("FigureButton", "角色").Anchor(AnchorPreset.Center).Size(200, 70),
            UI.Text("FigureLine", "", 28).Anchor(AnchorPreset.Center).Pos(0, -120).Size(400, 50),
            zoomOut ? UI.Button("ZoomBackButton", "返回").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70) : null);
        void Zoom(bool on)
        {
            zoomed.Node.SetActive(on);
            menus.Node.SetActive(!on);
        }
        using var screen = new OnePage(menus, zoomed) { Reset = () => Zoom(false) };
        screen.On("ZoomButton", () => Zoom(true));
        screen.On("HelpButton", () => screen.Find("HelpText").GetComponent<Text>()!.Value = screen.Find("HelpText").GetComponent<Text>()!.Value == "" ? "點擊角色互動" : "");
        screen.On("FigureButton", () => screen.Find("FigureLine").GetComponent<Text>()!.Value = screen.Find("FigureLine").GetComponent<Text>()!.Value == "" ? "你好" : "");
        if (zoomOut) screen.On("ZoomBackButton", () => Zoom(false));
        var crawl = Run(screen);
        if (!trap) Assert.True(crawl.Faults.Count == 0, Listed(crawl));
        else
        {
            var fault = Assert.Single(crawl.Faults);
            Assert.Equal((FaultClass.Trap, "Home", "no back, close or outside tap leads home from here"), (fault.Class, fault.Templates, fault.Detail));
            Assert.EndsWith("ZoomButton", Assert.Single(fault.Path), StringComparison.Ordinal);
        }
    }

    // The server goes and comes back while the player reads his mail: the client must see it go, say so, log in again
    // by itself and say that too.
    [Theory]
    [InlineData(true, "連線中斷", true, "已重新連線", null)]
    [InlineData(false, null, true, "已重新連線", "the server went and the client did not notice")]
    [InlineData(true, null, true, "已重新連線", "the server went without a word to the player")]
    [InlineData(true, "連線中斷", false, null, "the server came back and the client did not log in again by itself")]
    [InlineData(true, "連線中斷", true, null, "the client logged in again without a word to the player")]
    public void A_session_through_the_servers_return_is_seen_lost_told_and_logged_in_again(bool sawLoss, string? toldGone, bool loggedIn, string? toldBack, string? fault)
    {
        var mail = UI.Image("Mail", new Color(30, 40, 30)).Fill().Raycast(true).Active(false).Children(
            UI.Text("MailTitle", "郵件", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
            UI.Text("MailText", "沒有郵件", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50),
            UI.Button("BackButton", "返回").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70));
        using var screen = new OnePage(UI.Button("MailButton", "郵件").Anchor(AnchorPreset.Center).Size(200, 70))
        {
            Page = mail.Node,
            Return = new ServerReturn(sawLoss, loggedIn, toldGone, toldBack),
        };
        screen.On("MailButton", () => mail.Node.SetActive(true));
        screen.On("BackButton", () => mail.Node.SetActive(false));
        var crawl = Run(screen);
        Assert.NotNull(crawl.ServerReturnLine);
        if (fault == null) Assert.True(crawl.Faults.Count == 0, Listed(crawl));
        else
        {
            var lost = Assert.Single(crawl.Faults);
            Assert.Equal((FaultClass.LostSession, "Page", fault), (lost.Class, lost.Templates, lost.Detail));
        }
    }

    // A lesson over home, line after line under its 繼續, that ends after its lines, never ends, or has nothing to tap
    // and goes nowhere by itself.
    [Theory]
    [InlineData(true, 3, null)]
    [InlineData(true, int.MaxValue, "the new player's lesson was not over after 30 taps")]
    [InlineData(false, int.MaxValue, "the new player's lesson goes no further here: nothing to tap while it goes on by itself")]
    public void A_lesson_that_goes_no_further_or_never_ends_is_a_trap(bool next, int lines, string? fault)
    {
        int read = 1;
        var line = UI.Text("LessonLine", "第 1 句", 28).Anchor(AnchorPreset.Center).Pos(0, 200).Size(300, 50);
        using var screen = new OnePage([line, next ? UI.Button("NextButton", "繼續").Anchor(AnchorPreset.Center).Size(200, 70) : null])
        {
            Done = () => read > lines,
        };
        if (next) screen.On("NextButton", () => line.Node.GetComponent<Text>()!.Value = $"第 {++read} 句");
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 30, Time = TimeSpan.FromMinutes(2) });
        crawl.PlayThrough();
        if (fault == null) Assert.True(crawl.Faults.Count == 0, Listed(crawl));
        else
        {
            var stop = Assert.Single(crawl.Faults);
            Assert.Equal((FaultClass.Trap, fault), (stop.Class, stop.Detail));
        }
    }

    /// <summary>
    /// Home with the controls a test puts on it, and a page over it (template Page) once something opens it. The purse
    /// is what the test puts in <see cref="World"/>; a fresh start and the way home leave it as it is.
    /// </summary>
    sealed class OnePage : HeadlessTarget
    {
        readonly Node _canvas, _home;

        public OnePage(params UiBuilder?[] controls)
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60));
            home.Children(controls);
            _canvas = UI.Canvas().Children(home).Node;
            _home = home.Node;
            Loop.Add(_canvas);
            Loop.RunFrames(1);
        }

        /// <summary>The page over home, built inactive; shown by what a test's control does.</summary>
        public Node? Page
        {
            get;
            init { field = value; value!.SetParent(_canvas); Loop.RunFrames(1); }
        }

        public Dictionary<string, long> World { get; } = new();

        /// <summary>What the client did while its server went and came back; null: the server never goes.</summary>
        public ServerReturn? Return { get; init; }

        /// <summary>Whether the new player's lesson is over (it is when none is played).</summary>
        public Func<bool> Done { get; init; } = () => true;

        /// <summary>What the UI manager's own way home (and a fresh start) sets back on home, besides closing the page.</summary>
        public Action? Reset { get; init; }

        public override ServerReturn? ServerGoesAndComesBack() => Return;
        public override bool TutorialDone() => Done();

        public Node Find(string name) => _canvas.FindDeep(name)!;

        public void On(string name, Action act) => On(_canvas, name, act);

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Page"];

        protected override IEnumerable<Layer> Shown() => [Page is { ActiveSelf: true } page ? new("Page", [page], false) : new("Home", [_home], false)];

        public override IReadOnlyDictionary<string, long>? Purse() => new Dictionary<string, long>(World);

        public override bool GoHome()
        {
            Page?.SetActive(false);
            Reset?.Invoke();
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }
    }
}
