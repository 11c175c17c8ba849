using Crawler;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player on a small screen built here, with no server: a home page with a shop page, a claim that the
/// "server" refuses and a popup of presets. Each seeded fault of a class is reported with its path; the clean screen
/// reports none.
/// </summary>
public sealed class CrawlerSelfTests
{
    [Flags]
    public enum Seed
    {
        None = 0,
        HandlerRemoved = 1,   // the shop button does nothing
        PopupUnderList = 2,   // the presets' rows drawn under the page's cells
        TextIsKey = 4,        // the title shows its key
        AlertRemoved = 8,     // the claim's refusal shows nothing
        BackRemoved = 16,     // the shop page has no way back
        NegativeCount = 32,   // a count below zero
        SlowDraw = 64,        // no fault: a draw holds the game's blocker up for a second and a half before its result shows
        ResultView = 128,
        SlowHome = 256,
        TurnedMenu = 512,
        TapAnywhere = 1024,
        CountDown = 4096,     // no fault: the shop plays a count-down clip before its note shows; a press on the note grades it
        TextInput = 8192,     // no fault: the shop's search takes a typed name, and finds a guild only with one
        Choice = 32768,       // no fault (with BackRemoved): the shop offers only a choice of three bonuses, each of which leads home, and its rules
        Timed = 16384,        // no fault: time passing while the shop is open ends its sale (once a world), whose result popup opens a ranking
        Returns = 65536,          // no fault: the server goes and comes back, the client told of each and left where it was
        ReturnsHome = 131072,     // the server comes back and the client is home, told nothing
        ReturnsLoggedOut = 262144, // the server comes back and the client never logs in again: the claim and the buy are refused as from no session
        LateControls = 2048,  // no fault: the shop's controls stay disabled for a second after it opens (an entrance)   // no fault: the shop has no back, only a tap anywhere that says so     // no fault: the shop's buy button stands on a menu turned in space, drawn by the turning view       // no fault: back to home brings the home page's buttons in a second after its ground     // no fault: a buy shows its result in a view inside the shop, on its own opaque ground, its back over the shop's
    }

    [Fact]
    public void The_clean_screen_reports_no_fault()
    {
        var crawl = Crawl(Seed.None);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // Every screen was reached: home, the shop, the presets popup.
        Assert.Equal(["Home", "Home > Presets", "Shop"], crawl.States.Select(s => s.Templates).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ClaimButton", StringComparison.Ordinal) && t.Refusals.Length == 1);
        Assert.StartsWith("screens ", crawl.CoverageLine(), StringComparison.Ordinal);
        Assert.EndsWith("faults 0", crawl.CoverageLine(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_home_page_still_bringing_its_menus_in_is_home_not_a_trap()
    {
        var crawl = Crawl(Seed.SlowHome);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // The way home from the shop leads on to the rest of the crawl: every screen reached, the shop's own taps made.
        Assert.Equal(["Home", "Home > Presets", "Shop"], crawl.States.Select(s => s.Templates).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("BuyButton", StringComparison.Ordinal));
    }

    [Fact]
    public void The_crawl_taps_no_more_than_its_budget()
    {
        // Whatever tap the budget ends on (one on the way back to a state, one of a way home), none comes after it.
        for (int budget = 1; budget <= 30; budget++)
        {
            using var screen = new SmallScreen(Seed.None);
            var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = budget, Time = TimeSpan.FromMinutes(2) });
            crawl.Run();
            Assert.True(crawl.TapCount <= budget, $"budget {budget}: {crawl.TapCount} taps");
            Assert.DoesNotContain(crawl.Faults, f => f.Class == FaultClass.Trap);
        }
    }

    [Theory]
    [InlineData(1, false, true)]    // once: runs, then ends
    [InlineData(-1, false, false)]  // loops for ever: no entrance
    [InlineData(1, true, false)]    // paused: nothing moves
    public void An_entrance_is_a_moving_part_that_ends(int loops, bool paused, bool waited)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        var node = new Node("Row");
        loop.Add(node);
        var tween = node.MoveAnchoredY(100, 0.3f).SetLoops(loops);
        if (paused) tween.Pause();
        Assert.Equal(waited, Entrances.Running(loop));
        loop.RunFrames(30, 1f / 60f);
        Assert.False(Entrances.Running(loop) && loops > 0, "a tween of a third of a second is over after half a second");
    }

    [Theory]
    [InlineData(Seed.HandlerRemoved, FaultClass.DeadTap, "Home", "ShopButton")]
    [InlineData(Seed.PopupUnderList, FaultClass.Covered, "Home > Presets", "Preset1")]
    [InlineData(Seed.TextIsKey, FaultClass.TextAsKey, "Home", "Shop_Title_Key")]
    [InlineData(Seed.AlertRemoved, FaultClass.SilentAnswer, "Home", "ClaimButton")]
    [InlineData(Seed.BackRemoved, FaultClass.Trap, "Shop", "home")]
    [InlineData(Seed.NegativeCount, FaultClass.ImpossibleNumber, "Home", "-5/10")]
    public void A_seeded_fault_is_reported_with_its_class_screen_and_path(Seed seed, FaultClass cls, string templates, string about)
    {
        var crawl = Crawl(seed);
        var fault = Assert.Single(crawl.Faults, f => f.Class == cls);
        Assert.Equal(templates, fault.Templates);
        Assert.Contains(about, fault.Detail, StringComparison.Ordinal);
        // Only the seeded fault: the rest of the screen is as clean as before.
        Assert.True(crawl.Faults.Count == 1, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        if (cls == FaultClass.Trap) Assert.EndsWith("ShopButton", Assert.Single(fault.Path), StringComparison.Ordinal);
        if (cls == FaultClass.Covered) Assert.EndsWith("PresetButton", Assert.Single(fault.Path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_screen_is_judged_once_the_games_own_blocker_has_come_down()
    {
        var crawl = Crawl(Seed.SlowDraw);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var draw = Assert.Single(crawl.Taps, t => t.Control.EndsWith("DrawButton", StringComparison.Ordinal) && t.From == 0);
        Assert.Equal("draw changed", draw.Did);
    }

    [Fact]
    public void A_control_under_a_view_with_its_own_opaque_ground_is_out_of_sight_not_covered()
    {
        var crawl = Crawl(Seed.ResultView);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ResultBackButton", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(255, true, true, false)]   // the menu drawn over the date hides it where they meet
    [InlineData(60, true, true, true)]     // a see-through menu leaves the date in sight
    [InlineData(255, false, true, true)]   // the menu drawn first lies under the date
    [InlineData(255, true, false, false)]  // a page's ground laid between them, the label beside it and not on it
    [InlineData(60, true, false, true)]
    public void A_text_under_an_opaque_panel_drawn_after_it_is_not_crowded(byte menuAlpha, bool menuLater, bool labelOnMenu, bool crowded)
    {
        using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        UiSystem.Install(loop, new HeadlessRenderer(720, 1280), new FakeInputSource());
        var date = UI.Text("DateText", "2026-12-29", 30).Anchor(AnchorPreset.Center).Pos(0, 0).Size(300, 50);
        var label = UI.Text("Label", "引用", 30).Anchor(AnchorPreset.Center).Pos(0, 0).Size(120, 50);
        var ground = UI.Image("MessagePopup", new Color(240, 240, 240, menuAlpha)).Anchor(AnchorPreset.Center).Pos(0, 0).Size(420, 96);
        var menu = labelOnMenu ? ground.Children(label) : UI.Node("ResultPage").Anchor(AnchorPreset.Center).Size(420, 96).Children(ground, label);
        var canvas = (menuLater ? UI.Canvas().Children(date, menu) : UI.Canvas().Children(menu, date)).Node;
        loop.Add(canvas);
        loop.RunFrames(1);
        var texts = canvas.DescendantsAndSelf().Select(n => n.GetComponent<Text>()).OfType<Text>().ToList();
        var found = Checks.Crowded(texts, new Rect(0, 0, 720, 1280)).ToList();
        Assert.Equal(crowded, found.Any(f => f.Contains("overlap", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("BackButton", null, true)]
    [InlineData("CloseBtn", null, true)]
    [InlineData("TapToClose", null, true)]
    [InlineData("PetListCloseButton", null, true)]
    [InlineData("SkipButton", "跳過", true)]
    [InlineData("ResumeButton", "繼續", true)]
    [InlineData("SkipButton", null, true)]
    [InlineData("StopButton", "停止", true)]
    [InlineData("ConfirmButton", "取消", true)]
    [InlineData("ItemBackpackButton", null, false)]
    [InlineData("Backdrop", null, false)]
    [InlineData("SkipBattleButton", "跳過戰鬥", false)]
    public void A_way_back_is_known_by_its_name_or_its_label(string name, string? label, bool back)
    {
        var button = UI.Button(name, label ?? "確定").Node;
        Assert.Equal(back, Screen.LooksLikeBack(button));
    }

    [Theory]
    [InlineData("HeroName_1001", true)]
    [InlineData("GachaProbPopup_normal_subTitle_pool", true)]
    [InlineData("召喚", false)]
    [InlineData("Lv.5", false)]
    [InlineData("VIP 3", false)]
    [InlineData("x_", false)]
    public void A_text_shaped_like_a_key_is_told_from_words(string text, bool key) => Assert.Equal(key, Checks.LooksLikeKey(text));

    [Theory]
    [InlineData("Lv.-3", "below zero")]
    [InlineData("-591000/55000", "below zero")]
    [InlineData("Lv.120/100", "over its cap")]
    [InlineData("1-4", null)]
    [InlineData("30/280", null)]
    [InlineData("-10%", null)]
    public void Impossible_numbers_are_told_from_stage_names_and_changes(string text, string? why) => Assert.Equal(why, Checks.Impossible(text));

    [Theory]
    [InlineData("剩餘 12:34:56", "剩餘 #")]
    [InlineData("3天", "#")]
    [InlineData("擁有 230", "擁有 230")]
    public void The_clock_is_left_out_of_what_a_tap_changed(string text, string timeless) => Assert.Equal(timeless, Screen.Timeless(text));

    static global::Crawler.Crawl Crawl(Seed seed, TimeSpan? passTime = null)
    {
        using var screen = new SmallScreen(seed);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), PassTime = passTime });
        crawl.Run();
        return crawl;
    }

    [Fact]
    public void Time_passing_on_a_screen_reaches_what_the_servers_clock_brings_replayed_from_a_fresh_start()
    {
        using var screen = new SmallScreen(Seed.Timed);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), PassTime = TimeSpan.FromSeconds(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // Time passed on home first, ending the sale there with nothing shown: the shop's own wait came in a fresh world.
        var result = Assert.Single(crawl.States, s => s.Templates == "Shop > Result");
        Assert.Equal(["ShopButton", global::Crawler.Crawl.PassTime], result.Path.Select(p => p.Split('/')[^1]));
        // The ranking, one tap past the time step, was reached again (its way home checked) only by replaying from a fresh start.
        var ranking = Assert.Single(crawl.States, s => s.Templates == "Shop > Result > Ranking");
        Assert.Equal(["ShopButton", global::Crawler.Crawl.PassTime, "RankingButton"], ranking.Path.Select(p => p.Split('/')[^1]));
        Assert.Contains(crawl.Taps, t => t.From == ranking.Id && t.Control.EndsWith("RankingCloseButton", StringComparison.Ordinal));
        Assert.True(screen.Restarts > 0 && screen.Restarts == crawl.TimeRestartCount, $"{screen.Restarts} restarts, {crawl.TimeRestartCount} for time");
        // A time step that showed nothing new (on home, on the shop once the sale had ended) is no state of its own.
        Assert.All(crawl.States.Where(s => s.Path.Contains(global::Crawler.Crawl.PassTime)), s => Assert.Contains("Result", s.Templates, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Seed.Returns, new string[0])]
    [InlineData(Seed.ReturnsHome, new[] { "the player is no longer where he was", "logged in again without a word" })]
    [InlineData(Seed.ReturnsLoggedOut, new[] { "did not log in again by itself", "refused as from no session" })]
    public void The_server_going_and_coming_back_must_leave_the_player_where_he_was_logged_in_again_and_told(Seed seed, string[] faults)
    {
        using var screen = new SmallScreen(seed);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2), ServerReturnsAfter = 0 });
        crawl.Run();
        Assert.Equal(1, screen.ServerReturns);
        var step = Assert.Single(crawl.Taps, t => t.Control == global::Crawler.Crawl.ServerReturns);
        Assert.NotEqual(-1, step.To);
        Assert.NotNull(crawl.ServerReturnLine);
        var found = crawl.Faults.Where(f => f.Class == FaultClass.LostSession).Select(f => f.Detail).ToList();
        Assert.True(faults.Length == found.Count && faults.All(want => found.Any(d => d.Contains(want, StringComparison.Ordinal))), string.Join("\n", found));
        Assert.All(crawl.Faults, f => Assert.Equal(FaultClass.LostSession, f.Class));
    }

    [Fact]
    public void Without_a_span_no_time_passes()
    {
        using var screen = new SmallScreen(Seed.Timed);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 400, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.DoesNotContain(crawl.States, s => s.Path.Contains(global::Crawler.Crawl.PassTime) || s.Templates.Contains("Result", StringComparison.Ordinal));
        Assert.Equal(0, screen.Passes);
        Assert.Equal(0, screen.Restarts);
    }

    // Menus that come back some frames after their page, as the home page's columns do.
    sealed class LateMenus : Component
    {
        readonly List<Node> _menus = new();
        int _frames;

        public static void Hide(Node page, int frames)
        {
            var late = page.GetOrAddComponent<LateMenus>();
            foreach (var b in page.Children.Where(c => c.GetComponent<Button>() != null)) { b.SetActive(false); late._menus.Add(b); }
            late._frames = frames;
        }

        protected override void Update()
        {
            if (_menus.Count == 0 || --_frames > 0) return;
            foreach (var m in _menus) m.SetActive(true);
            _menus.Clear();
        }
    }

    /// <summary>The small screen and the crawl's view of it.</summary>
    [Fact]
    public void A_control_on_a_turned_menu_is_seen_and_tapped_where_it_is_drawn()
    {
        var crawl = Crawl(Seed.TurnedMenu);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var buy = Assert.Single(crawl.Taps, t => t.Control.EndsWith("BuyButton", StringComparison.Ordinal) && t.From == 1);
        Assert.Equal("draw changed", buy.Did);
    }

    [Fact]
    public void A_page_left_by_a_tap_anywhere_that_says_so_is_no_trap()
    {
        var crawl = Crawl(Seed.TapAnywhere | Seed.BackRemoved);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("ShopFullPageBtn", StringComparison.Ordinal) && t.Did.Contains("opened Home"));
    }

    [Fact]
    public void A_screen_that_offers_only_a_choice_is_left_by_making_it_not_a_trap()
    {
        var crawl = Crawl(Seed.Choice | Seed.BackRemoved);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("Bonus1", StringComparison.Ordinal) && t.Did.Contains("opened Home"));
    }

    [Fact]
    public void A_screen_whose_controls_wait_for_their_turn_is_no_trap()
    {
        // Reached in its entrance, the shop is no trap: its back comes live and leads home.
        var crawl = Crawl(Seed.LateControls);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.States, s => s.Templates == "Shop");
    }

    [Fact]
    public void A_count_down_is_waited_for_and_the_note_it_brings_is_pressed()
    {
        var crawl = Crawl(Seed.CountDown);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        // The note shows only once the clip has played; it takes the press itself, as a rhythm game's note does.
        var press = crawl.Taps.Where(t => t.Control.EndsWith("Note/Circle", StringComparison.Ordinal)).MinBy(t => t.From);
        Assert.NotNull(press);
        Assert.Equal("draw changed", press.Did);
        Assert.Equal(["ShopButton", global::Crawler.Crawl.WaitForPress], crawl.States.Single(s => s.Id == press.From).Path.Select(p => p.Split('/')[^1]));
    }

    [Fact]
    public void A_note_in_motion_is_pressed_at_once_late_in_its_motion_and_at_its_end()
    {
        using var screen = new SmallScreen(Seed.CountDown);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 200, Time = TimeSpan.FromMinutes(3) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("Note/Circle @75%", StringComparison.Ordinal));
        Assert.Equal(["GREAT", "NICE", "POOR"], screen.Grades.Distinct().Order());
    }

    [Fact]
    public void A_text_field_is_typed_into_and_what_the_text_opens_is_reached()
    {
        var crawl = Crawl(Seed.TextInput);
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("NameInput", StringComparison.Ordinal) && t.Did == "draw changed");
        // Found only after the name was typed through the input: the state's path has the field's tap before the search.
        var found = crawl.States.Where(s => s.Templates == "Shop > Found").MinBy(s => s.Id);
        Assert.NotNull(found);
        Assert.Equal(["ShopButton", "NameInput", "SearchButton"], found.Path.Select(p => p.Split('/')[^1]));
    }

    sealed class SmallScreen : ICrawlTarget, IDisposable
    {
        readonly Seed _seed;
        readonly HashSet<string> _seen = new();
        Node _canvas = null!, _home = null!, _shop = null!, _presets = null!, _found = null!, _alert = null!, _blocker = null!, _result = null!, _ranking = null!;
        // The sale the shop runs has ended: the clock moved on since the world's start.
        bool _ended;

        public int Restarts { get; private set; }
        public int Passes { get; private set; }
        Text _choice = null!;
        int _alertFrames, _blockFrames, _drawn;

        public SmallScreen(Seed seed)
        {
            _seed = seed;
            Loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
            UiSystem.Install(Loop, new HeadlessRenderer(720, 1280), Input);
            Build();
        }

        public GameLoop Loop { get; }
        public FakeInputSource Input { get; } = new();
        public CrawlEvents Events { get; } = new();
        public IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Shop", "Presets", "Found", "Result", "Ranking"];

        bool Has(Seed s) => (_seed & s) != 0;

        void Build()
        {
            var homeTitle = Has(Seed.TextIsKey) ? "Shop_Title_Key" : "大廳";
            var count = Has(Seed.NegativeCount) ? "-5/10" : "5/10";
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", homeTitle, 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Text("Count", count, 30).Anchor(AnchorPreset.Top).Pos(0, -140).Size(300, 50),
                UI.Button("ShopButton", "商店").Anchor(AnchorPreset.Center).Pos(0, 200),
                UI.Button("ClaimButton", "領取").Anchor(AnchorPreset.Center).Pos(0, 0),
                UI.Button("PresetButton", "隊伍").Anchor(AnchorPreset.Center).Pos(0, -200),
                Has(Seed.SlowDraw) ? UI.Button("DrawButton", "召喚").Anchor(AnchorPreset.Center).Pos(0, -400) : null,
                UI.Text("Drawn", "", 30).Anchor(AnchorPreset.Top).Pos(0, -220).Size(300, 50),
                UI.Text("Choice", "隊伍一", 30).Anchor(AnchorPreset.Bottom).Pos(0, 300).Size(300, 50).Out(out var choice),
                // The page's cells: where the presets' rows land when the popup is drawn under them.
                UI.Image("Cells", new Color(90, 60, 60)).Anchor(AnchorPreset.Bottom).Pos(0, 120).Size(200, 60).Out(out var cells));
            var shop = UI.Image("Shop", new Color(20, 40, 30)).Fill().Raycast(false).Active(false).Children(
                UI.Text("ShopTitle", "商店", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("BuyButton", "購買").Anchor(AnchorPreset.Center).Pos(0, 0),
                Has(Seed.BackRemoved) ? null : UI.Button("BackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(140, -60).Size(200, 70),
                Has(Seed.TapAnywhere) ? UI.Image("ShopFullPageBtn", Color.Clear).Fill().Raycast(true).Children(
                    UI.Text("TapHint", "點擊任意處繼續", 28).Anchor(AnchorPreset.Bottom).Pos(0, 60).Size(400, 44)) : null,
                // The result of a buy: a view of the shop's own, its ground drawn over all of the shop, its back where the shop's is.
                Has(Seed.ResultView) ? UI.Node("ResultView").Fill().Active(false).Children(
                    UI.Image("Ground", new Color(10, 10, 20)).Fill(),
                    UI.Text("ResultText", "購買成功", 40).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 60),
                    UI.Button("ResultBackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(130, -70).Size(180, 60)) : null);
            if (Has(Seed.CountDown))
                UI.Node("Note").Anchor(AnchorPreset.Center).Pos(0, -300).Size(150, 150).Active(false).Children(
                    UI.Image("Circle", new Color(240, 200, 90)).Fill().Raycast(true)).Under(shop.Node);
            if (Has(Seed.Choice))
            {
                // The choice covers the shop's own buy, as a bonus to pick covers the maze: nothing else takes a tap.
                UI.Image("ChoiceShade", new Color(0, 0, 0, 200)).Fill().Raycast(true).Under(shop.Node);
                for (int i = 0; i < 3; i++)
                    UI.Button($"Bonus{i}", $"加成{"一二三"[i]}").Anchor(AnchorPreset.Center).Pos(0, -200 - 120 * i).Under(shop.Node);
                // Beside the choice, a control of its own that is no option: the rules, shown and hidden (a story's log).
                UI.Button("RulesButton", "規則").Anchor(AnchorPreset.TopRight).Pos(-120, -160).Size(180, 60).Under(shop.Node);
                UI.Text("RulesText", "", 28).Anchor(AnchorPreset.Top).Pos(0, -260).Size(400, 44).Under(shop.Node);
            }
            if (Has(Seed.TextInput))
            {
                UI.InputField("NameInput", "輸入公會名稱").Anchor(AnchorPreset.Center).Pos(0, -250).Size(400, 64).Under(shop.Node);
                UI.Button("SearchButton", "搜尋").Anchor(AnchorPreset.Center).Pos(0, -400).Under(shop.Node);
            }
            var found = UI.Node("Found").Fill().Active(false).Children(
                UI.Image("FoundBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("FoundName", "星辰之約", 36).Anchor(AnchorPreset.Center).Pos(0, 0).Size(400, 60),
                UI.Button("FoundCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var presets = UI.Node("Presets").Fill().Active(false).Children(
                UI.Image("Backdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Column("Rows", spacing: 10).Anchor(AnchorPreset.Bottom).Pos(0, 40).Size(300, 220).Children(
                    UI.Button("Preset0", "隊伍一").Size(300, 60),
                    UI.Button("Preset1", "隊伍二").Size(300, 60),
                    UI.Button("Preset2", "隊伍三").Size(300, 60)),
                UI.Button("CloseButton", "關閉").Anchor(AnchorPreset.Top).Pos(0, -300).Size(200, 70));
            var result = UI.Node("Result").Fill().Active(false).Children(
                UI.Image("ResultBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("ResultLine", "特賣結束", 36).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 60),
                UI.Button("RankingButton", "排行").Anchor(AnchorPreset.Center).Pos(0, -50).Size(200, 70),
                UI.Button("ResultCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var ranking = UI.Node("Ranking").Fill().Active(false).Children(
                UI.Image("RankingBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("RankingFirst", "第一名 星辰之約", 36).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 60),
                UI.Button("RankingCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var alert = UI.Text("Alert", "數量不足", 30).Anchor(AnchorPreset.Center).Pos(0, 100).Size(300, 50).Active(false);
            // The game's own blocker: over everything, taking every tap, in no screen's layer.
            var blocker = UI.Image("AlphaBlocker", Color.Clear).Fill().Active(false);
            blocker.Node.AddComponent<Button>();
            _canvas = UI.Canvas().Children(home, shop, presets, found, result, ranking, alert, blocker).Node;
            _found = found.Node;
            (_result, _ranking) = (result.Node, ranking.Node);
            On(result.Node, "RankingButton", () => _ranking.SetActive(true));
            On(result.Node, "ResultCloseButton", () => _result.SetActive(false));
            On(ranking.Node, "RankingCloseButton", () => _ranking.SetActive(false));
            _blocker = blocker.Node;
            Loop.Add(_canvas);
            (_home, _shop, _presets, _alert, _choice) = (home.Node, shop.Node, presets.Node, alert.Node, choice.GetComponent<Text>()!);
            if (Has(Seed.TurnedMenu))
            {
                // Turned far enough that the button's laid-out centre is drawn elsewhere: a tap there misses it.
                var (view, content) = Game.Ui.PerspectiveView.Create("Menu", 500, 400, 40, 0);
                view.SetParent(shop.Node);
                shop.Node.Find("BuyButton")!.SetParent(content);
            }
            // The seeded cover: the page's cells drawn over the popup that should lie above them.
            if (Has(Seed.PopupUnderList)) cells.SetParent(_presets);

            On(home.Node, "ShopButton", () => { if (!Has(Seed.HandlerRemoved)) Show(_shop); });
            On(home.Node, "ClaimButton", () =>
            {
                Events.Request("Reward:Claim");
                Events.Arrived(new Answer("Reward:Claim", _loggedOut ? "Not logged in" : "NotEnough"));
                if (!Has(Seed.AlertRemoved)) { _alert.SetActive(true); _alertFrames = 30; }
            });
            On(home.Node, "PresetButton", () => _presets.SetActive(true));
            if (Has(Seed.SlowDraw))
                On(home.Node, "DrawButton", () =>
                {
                    home.Node.FindDeep("Drawn")!.GetComponent<Text>()!.Value = "召喚中";
                    _blocker.SetActive(true);
                    _blockFrames = 90;
                });
            int bought = 0;
            On(shop.Node, "BuyButton", () =>
            {
                if (Has(Seed.Returns | Seed.ReturnsHome | Seed.ReturnsLoggedOut))
                {
                    Events.Request("Shop:Buy");
                    Events.Arrived(new Answer("Shop:Buy", _loggedOut ? "Not logged in" : null));
                }
                shop.Node.Find("ShopTitle")!.GetComponent<Text>()!.Value = $"已購買 {++bought}";
                shop.Node.Find("ResultView")?.SetActive(true);
            });
            if (Has(Seed.ResultView)) On(shop.Node, "ResultBackButton", () => shop.Node.Find("ResultView")!.SetActive(false));
            if (!Has(Seed.BackRemoved)) On(shop.Node, "BackButton", () => Show(_home));
            if (Has(Seed.TapAnywhere))
            {
                var anywhere = shop.Node.Find("ShopFullPageBtn")!;
                anywhere.AddComponent<Button>().OnClick.Subscribe(_ => Show(_home));
                anywhere.SetSiblingIndex(1);
            }
            if (Has(Seed.Choice))
            {
                for (int i = 0; i < 3; i++) On(shop.Node, $"Bonus{i}", () => Show(_home));
                var rules = shop.Node.FindDeep("RulesText")!.GetComponent<Text>()!;
                On(shop.Node, "RulesButton", () => rules.Value = rules.Value.Length == 0 ? "選一項加成" : "");
            }
            On(presets.Node, "CloseButton", () => _presets.SetActive(false));
            On(found.Node, "FoundCloseButton", () => _found.SetActive(false));
            if (Has(Seed.CountDown))
            {
                var circle = shop.Node.FindDeep("Circle")!;
                // A press grades the note by how far it has shrunk; the grade shows in the title.
                circle.AddComponent<ObservablePointerTrigger>().OnPointerDownAsObservable().Subscribe(_ =>
                {
                    var grade = circle.LocalScale.Y <= 1.15f ? "GREAT" : circle.LocalScale.Y <= 1.3f ? "NICE" : "POOR";
                    Grades.Add(grade);
                    _shrink?.Kill();
                    circle.Parent!.SetActive(false);
                    shop.Node.Find("ShopTitle")!.GetComponent<Text>()!.Value = grade;
                });
            }
            if (Has(Seed.TextInput))
                On(shop.Node, "SearchButton", () =>
                {
                    if (shop.Node.FindDeep("NameInput")!.GetComponent<InputField>()!.Value.Length == 0) { _alert.SetActive(true); _alertFrames = 30; }
                    else _found.SetActive(true);
                });
            for (int i = 0; i < 3; i++)
            {
                var label = $"隊伍{"一二三"[i]}";
                On(presets.Node, $"Preset{i}", () => { _choice.Value = label; _presets.SetActive(false); });
            }
            // The backdrop closes the popup: the tap outside it.
            presets.Node.Find("Backdrop")!.AddComponent<Button>().OnClick.Subscribe(_ => _presets.SetActive(false));
            Loop.RunFrames(1);
        }

        static void On(Node root, string name, Action act) => root.FindDeep(name)!.GetComponent<Button>()!.OnClick.Subscribe(_ => act());

        void Show(Node page)
        {
            if (page == _home && Has(Seed.SlowHome) && !_home.ActiveSelf)
                LateMenus.Hide(_home, 60);
            _home.SetActive(page == _home);
            _shop.SetActive(page == _shop);
            if (page == _shop && Has(Seed.CountDown)) CountDown();
            if (page == _shop && Has(Seed.TextInput)) _shop.FindDeep("NameInput")!.GetComponent<InputField>()!.SetTextWithoutNotify("");
            if (page == _shop && Has(Seed.LateControls)) { LiveShop(false); _lateFrames = 30; }
        }

        int _lateFrames;

        // The count-down clip plays once on each opening of the shop; its note comes when it completes.
        void CountDown()
        {
            var note = _shop.Find("Note")!;
            note.SetActive(false);
            _countdown ??= Game.Screens.Modes.MiniGames.MiniGameFigures.MakeCountdown(_shop);
            _countdown.SetAnimation(0, Game.Screens.Modes.MiniGames.MiniGameFigures.Animation, false).Complete += _ =>
            {
                note.SetActive(true);
                // The note shrinks to its ring in two seconds, and is missed at the end.
                var circle = note.Find("Circle")!;
                circle.LocalScale = new System.Numerics.Vector2(2, 2);
                _shrink = circle.ScaleTo(1, 2).SetEase(Ease.Linear).OnComplete(() => note.SetActive(false));
            };
        }

        Tween? _shrink;

        /// <summary>The grades the note's presses were given.</summary>
        public readonly List<string> Grades = new();

        Engine.Animation.SkeletonGraphic? _countdown;

        void LiveShop(bool live)
        {
            foreach (var button in _shop.GetComponentsInChildren<Button>(includeInactive: true)) button.Interactable = live;
        }

        public IReadOnlyList<Layer> Layers()
        {
            var layers = new List<Layer>();
            if (_home.ActiveSelf) layers.Add(new Layer("Home", [_home], false));
            if (_shop.ActiveSelf) layers.Add(new Layer("Shop", [_shop], false));
            if (_presets.ActiveSelf) layers.Add(new Layer("Presets", [_presets], true));
            if (_found.ActiveSelf) layers.Add(new Layer("Found", [_found], true));
            if (_result.ActiveSelf) layers.Add(new Layer("Result", [_result], true));
            if (_ranking.ActiveSelf) layers.Add(new Layer("Ranking", [_ranking], true));
            foreach (var l in layers) _seen.Add(l.Template);
            return layers;
        }

        public void Settle()
        {
            Loop.RunFrames(3, 1f / 60f);
            if (_lateFrames > 0 && (_lateFrames -= 3) <= 0) LiveShop(true);
            if (_alertFrames > 0) _alertFrames -= 3;
            if (_blockFrames > 0 && (_blockFrames -= 3) <= 0)
            {
                _blocker.SetActive(false);
                _home.FindDeep("Drawn")!.GetComponent<Text>()!.Value = $"獲得 {++_drawn}";
            }
        }

        public bool Blocked() => _blocker.ActiveSelf;

        public bool Quiet()
        {
            if (!_alert.ActiveSelf) return false;
            _alert.SetActive(false);
            _alertFrames = 0;
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        public bool IsDisabled(Component control) => false;
        public bool IsChosen(Node node) => false;
        public bool IsBackControl(Node node) => Screen.LooksLikeBack(node);

        public bool GoHome()
        {
            _presets.SetActive(false);
            _found.SetActive(false);
            _result.SetActive(false);
            _ranking.SetActive(false);
            Show(_home);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        bool _loggedOut;
        public int ServerReturns { get; private set; }

        public ServerReturn? ServerGoesAndComesBack()
        {
            if (!Has(Seed.Returns | Seed.ReturnsHome | Seed.ReturnsLoggedOut)) return null;
            ServerReturns++;
            if (Has(Seed.ReturnsHome))
            {
                GoHome();
                return new ServerReturn(true, true, "連線中斷", null);
            }
            if (Has(Seed.ReturnsLoggedOut))
            {
                _loggedOut = true;
                return new ServerReturn(true, false, "連線中斷", null);
            }
            return new ServerReturn(true, true, "連線中斷", "已重新連線");
        }

        public IReadOnlySet<string> SessionRefusals { get; } = new HashSet<string> { "Not logged in" };

        public bool Restart()
        {
            Restarts++;
            _ended = false;
            _loggedOut = false;
            return GoHome();
        }

        // The sale ends the first time the clock moves in a world; its result shows only over the shop open then.
        public bool PassTime(TimeSpan span)
        {
            if (!Has(Seed.Timed)) return false;
            Passes++;
            if (!_ended && _shop.ActiveSelf) _result.SetActive(true);
            _ended = true;
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }
        public IReadOnlyCollection<string> TemplatesSeen() => _seen;
        public string? Picture(string name) => null;

        public void Dispose() => Loop.Dispose();
    }
}
