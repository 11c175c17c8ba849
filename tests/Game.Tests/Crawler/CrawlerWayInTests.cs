using Crawler;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player on a club a player may join, built here with no server: the crawl's own taps join it, which takes
/// away the way into the club list, and brings the hall in its place.
/// </summary>
public sealed class CrawlerWayInTests
{
    static global::Crawler.Crawl Crawl(ClubScreen screen, int taps = 600)
    {
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = taps, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        return crawl;
    }

    static string Faults(global::Crawler.Crawl crawl) => string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}"));

    [Fact]
    public void A_crawl_that_ends_with_budget_left_has_tapped_into_every_state_it_queued()
    {
        using var screen = new ClubScreen();
        var crawl = Crawl(screen);
        Assert.True(crawl.Faults.Count == 0, Faults(crawl));
        Assert.True(crawl.TapCount < 600, $"{crawl.TapCount} taps: the budget ran out");
        // Each look of the list joins the club when its join is tapped: the next look's way in is gone until a fresh start.
        var left = crawl.States.Where(s => s.Fate is not (Fates.TappedInto or Fates.AnotherLook or Fates.ShareSpent or Fates.OffArea)).ToList();
        Assert.True(left.Count == 0, string.Join("\n", left.Select(s => $"state {s.Id} {s.Templates} {string.Join(" > ", s.Path.Select(p => p.Split('/')[^1]))}: {s.Fate}")));
        Assert.Equal(crawl.TappedInto, crawl.States.Count(s => s.Fate == Fates.TappedInto));
        // The name typed into the create popup's field, its 建立 opens the confirm: reached only from that look.
        var confirm = crawl.States.Where(s => s.Templates.EndsWith("CreateConfirm", StringComparison.Ordinal)).MinBy(s => s.Id);
        Assert.NotNull(confirm);
        Assert.Equal(["ClubButton", "CreateButton", "NameInput", "FoundButton"], confirm.Path.Select(p => p.Split('/')[^1]));
        Assert.Contains(crawl.Taps, t => t.From == confirm.Id);
    }

    [Fact]
    public void A_step_back_is_tapped_only_where_it_can_lead_to_the_state_next()
    {
        // Back on the club list once a popup over it is closed, the next state is another popup of the list: a step back
        // there would leave the list its path goes on from, and the walk from home would cost the list's way in again.
        // The club is crawled to its end in 330 taps (with those step backs it takes 375).
        using var screen = new ClubScreen();
        var crawl = Crawl(screen, taps: 330);
        Assert.True(crawl.Faults.Count == 0, Faults(crawl));
        Assert.True(crawl.TapCount < 330, $"{crawl.TapCount} taps: the budget ran out ({string.Join(", ", crawl.SpentOn)})");
        Assert.Equal(crawl.States.Count, crawl.TappedInto);
    }

    [Fact]
    public void A_screen_built_fresh_through_a_row_that_moved_is_another_rows_not_the_same_one_stale()
    {
        // A player's 邀請 moves his row to the list's end: walked again, the path's first row is another player's, whose
        // profile says another name. That is another screen, not the invited player's profile left stale.
        using var screen = new ClubScreen(players: true);
        var crawl = Crawl(screen);
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("InviteButton", StringComparison.Ordinal) && t.Requests.Contains("Club:Invite"));
        Assert.True(crawl.Faults.Count == 0, Faults(crawl));
    }

    [Fact]
    public void A_state_whose_screens_come_sooner_once_the_world_moved_on_is_reached_there()
    {
        // Joined, the club button opens the hall itself: with no fresh start to put the world back, its tabs are tapped
        // from there.
        using var screen = new ClubScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 600, Time = TimeSpan.FromMinutes(2), Restarts = 0 });
        crawl.Run();
        Assert.Equal(0, screen.Restarts);
        var hall = crawl.States.Where(s => s.Templates == "Hall").MinBy(s => s.Id)!;
        Assert.Equal(["ClubButton", "JoinButton"], hall.Path.Select(p => p.Split('/')[^1]));
        foreach (var tab in new[] { "TabA", "TabB", "TabC", "NoticeButton" })
            Assert.Contains(crawl.Taps, t => t.From == hall.Id && t.Control.EndsWith(tab, StringComparison.Ordinal));
    }

    [Fact]
    public void A_forms_controls_are_tapped_again_once_a_name_is_typed_in_that_looks_own_turn()
    {
        // What the form's 建立 does hangs on the name: tried with the field empty (an alert), it is not tried with a name,
        // and waits behind no look whose controls were all tried elsewhere.
        using var screen = new ClubScreen();
        var crawl = Crawl(screen);
        var typed = crawl.States.Where(s => s.Templates.EndsWith("Create", StringComparison.Ordinal) && s.Path[^1].EndsWith("NameInput", StringComparison.Ordinal)).MinBy(s => s.Id)!;
        int found = crawl.Taps.ToList().FindIndex(t => t.From == typed.Id && t.Control.EndsWith("FoundButton", StringComparison.Ordinal));
        Assert.True(found >= 0, "建立 never tapped with a name typed");
        var templatesOf = crawl.States.ToDictionary(s => s.Id, s => s.Templates);
        var viewOf = crawl.States.ToDictionary(s => s.Id, s => s.View);
        var tapped = new HashSet<string>();
        var viewsTapped = new HashSet<string>();
        int again = -1;
        // Going back over them: a tried control tapped again on a view already tapped into (a view of its own, home
        // read otherwise once the club is joined, gets its one tap in its turn).
        for (int i = 0; i < crawl.Taps.Count && again < 0; i++)
        {
            var t = crawl.Taps[i];
            if (!tapped.Add(templatesOf[t.From] + "|" + t.Control) && t.From != typed.Id && viewsTapped.Contains(viewOf[t.From])) again = i;
            viewsTapped.Add(viewOf[t.From]);
        }
        Assert.True(again < 0 || found < again, $"建立 with a name tapped at {found}, after the crawl went back over tried controls at {again}");
        Assert.Equal(crawl.Taps[found].To, crawl.States.Where(s => s.Templates.EndsWith("CreateConfirm", StringComparison.Ordinal)).Min(s => s.Id));
    }

    [Fact]
    public void An_area_crawl_back_on_another_look_of_home_keeps_to_its_area()
    {
        // Joined, the hall's back leads to home as it reads now (the club named): a state deep in the area whose other
        // controls (the mail) lead out of it.
        using var screen = new ClubScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 600, Time = TimeSpan.FromMinutes(2), Area = "ClubButton" });
        crawl.Run();
        Assert.Contains(crawl.States, s => s.Templates == "Home" && s.Path.Count > 0);
        Assert.DoesNotContain(crawl.Taps, t => t.Control.EndsWith("MailButton", StringComparison.Ordinal));
        Assert.DoesNotContain(crawl.States, s => s.Templates.Contains("Mail", StringComparison.Ordinal));
    }

    [Fact]
    public void An_area_crawl_leaves_to_its_own_crawl_a_page_that_home_opens_by_another_control()
    {
        // The club list's link opens the shop, which home's 商店 opens too: the club crawl's budget stays in the club.
        using var screen = new ClubScreen(shop: true);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 600, Time = TimeSpan.FromMinutes(2), Area = "ClubButton" });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var shop = Assert.Single(crawl.States, s => s.Templates == "Home > Shop");
        Assert.EndsWith("ShopLinkButton", shop.Path[^1], StringComparison.Ordinal);
        Assert.Equal(Fates.OffArea, shop.Fate);
        Assert.Contains(crawl.Taps, t => t.Control.EndsWith("JoinButton", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_its_fresh_start_did_not_bring_back_is_not_reached_again_and_says_so()
    {
        // The hall's notice goes once read and comes back with no fresh start: its state is left, and said to be.
        using var screen = new ClubScreen { NoticeOnce = true };
        var crawl = Crawl(screen);
        var notice = Assert.Single(crawl.States, s => s.Templates == "Hall > Notice");
        Assert.Equal(Fates.NotReached, notice.Fate);
        Assert.DoesNotContain(crawl.Taps, t => t.From == notice.Id);
    }

    [Fact]
    public void What_a_row_opened_is_tapped_into_at_once_when_no_fresh_start_brings_it_back()
    {
        // The hall's notice, a row of its list, goes once read: its turn would never come again, so it is tapped into
        // while the crawl stands on it, and so is the detail its 詳情 opens over it.
        using var screen = new ClubScreen(noticeInList: true) { NoticeOnce = true };
        var crawl = Crawl(screen);
        Assert.True(crawl.Faults.Count == 0, Faults(crawl));
        var notice = crawl.States.Where(s => s.Templates == "Hall > Notice").MinBy(s => s.Id)!;
        Assert.Equal(Fates.TappedInto, notice.Fate);
        Assert.Contains(crawl.Taps, t => t.From == notice.Id && t.Control.EndsWith("NoticeMarkButton", StringComparison.Ordinal));
        var detail = Assert.Single(crawl.States, s => s.Templates == "Hall > Notice > NoticeDetail");
        Assert.Equal(Fates.TappedInto, detail.Fate);
    }

    /// <summary>
    /// Home with a club button. Not joined, it opens the club list (a sort and a filter give it other looks, a create
    /// popup asks a name before its confirm); its join opens the hall, and from then the club button opens the hall.
    /// A fresh start puts the world back: not joined.
    /// </summary>
    sealed class ClubScreen : HeadlessTarget
    {
        readonly Node _home, _clubs, _create, _confirm, _hall, _notice, _noticeDetail, _mail, _alert, _players, _profile, _shop;
        int _alertFrames;
        bool _joined, _noticeRead;
        readonly HashSet<string> _invited = new();

        /// <summary>The hall's notice opens once a world, and a fresh start does not bring it back.</summary>
        public bool NoticeOnce { get; init; }

        /// <summary>
        /// The club list shows the players looking for a club, each row opening the player's profile, whose 邀請 invites
        /// him and moves his row to the list's end.
        /// </summary>
        /// <param name="shop">A shop page that home's 商店 opens, and so does the club list's link to it.</param>
        /// <param name="noticeInList">The hall's notice is a row of a list of notices, not a button of the hall's own; its 詳情 opens a detail over it.</param>
        public ClubScreen(bool players = false, bool shop = false, bool noticeInList = false)
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Text("Membership", "未加入公會", 28).Anchor(AnchorPreset.Top).Pos(0, -140).Size(300, 50),
                UI.Button("ClubButton", "公會").Anchor(AnchorPreset.Center).Pos(0, 0),
                UI.Button("MailButton", "郵件").Anchor(AnchorPreset.Center).Pos(0, -200));
            var mail = UI.Node("Mail").Fill().Active(false).Children(
                UI.Image("MailBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("MailTitle", "郵件", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Text("MailBody", "沒有新郵件", 28).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 50),
                UI.Button("MailCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var clubs = UI.Node("Clubs").Fill().Active(false).Children(
                UI.Image("ClubsBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("ClubsTitle", "公會列表", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Text("Order", "依等級", 28).Anchor(AnchorPreset.Top).Pos(0, -180).Size(300, 50),
                UI.Button("SortButton", "排序").Anchor(AnchorPreset.Center).Pos(-200, 200).Size(180, 70),
                UI.Button("FilterButton", "篩選").Anchor(AnchorPreset.Center).Pos(200, 200).Size(180, 70),
                UI.Button("CreateButton", "建立").Anchor(AnchorPreset.Center).Pos(-200, 50).Size(180, 70),
                UI.Button("JoinButton", "加入").Anchor(AnchorPreset.Center).Pos(200, 50).Size(180, 70),
                UI.Button("CloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var create = UI.Node("Create").Fill().Active(false).Children(
                UI.Image("CreateBackdrop", new Color(0, 0, 0, 180)).Fill(),
                UI.Text("CreateTitle", "建立公會", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.InputField("NameInput", "公會名稱").Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 64),
                UI.Button("FoundButton", "建立").Anchor(AnchorPreset.Center).Pos(0, 50).Size(200, 70),
                UI.Button("CreateCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var confirm = UI.Node("CreateConfirm").Fill().Active(false).Children(
                UI.Image("ConfirmBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("ConfirmText", "確定建立公會嗎？", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("ConfirmCloseButton", "取消").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var hall = UI.Image("Hall", new Color(40, 30, 20)).Fill().Active(false).Children(
                UI.Text("HallTitle", "公會大廳", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Text("HallShown", "", 28).Anchor(AnchorPreset.Top).Pos(0, -180).Size(300, 50),
                UI.Button("TabA", "成員").Anchor(AnchorPreset.Center).Pos(-220, 200).Size(160, 70),
                UI.Button("TabB", "活動").Anchor(AnchorPreset.Center).Pos(0, 200).Size(160, 70),
                UI.Button("TabC", "商店").Anchor(AnchorPreset.Center).Pos(220, 200).Size(160, 70),
                UI.Button("NoticeButton", "公告").Anchor(AnchorPreset.Center).Pos(0, 50).Size(160, 70),
                UI.Button("HallBackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(140, -160).Size(200, 70));
            var noticeDetail = UI.Node("NoticeDetail").Fill().Active(false).Children(
                UI.Image("NoticeDetailBackdrop", new Color(0, 0, 0, 220)).Fill(),
                UI.Text("NoticeDetailText", "活動時間：本週", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("NoticeDetailCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            _noticeDetail = noticeDetail.Node;
            var notice = UI.Node("Notice").Fill().Active(false).Children(
                UI.Image("NoticeBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("NoticeText", "本週活動開始", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("NoticeMarkButton", "標記").Anchor(AnchorPreset.Center).Pos(0, 50).Size(200, 70),
                UI.Button("NoticeCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var alert = UI.Text("Alert", "", 30).Anchor(AnchorPreset.Center).Pos(0, 400).Size(400, 50).Active(false);
            var list = UI.Node("PlayerList").Anchor(AnchorPreset.Center).Pos(0, -420).Size(400, 200).Clip().Active(players).Under(clubs.Node).Node;
            _players = UI.Column("Content", spacing: 6).Fill().Under(list).Node;
            list.AddComponent(new ScrollRect { Vertical = true, Horizontal = false }).Content = _players;
            var profile = UI.Node("Profile").Fill().Active(false).Children(
                UI.Image("ProfileBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("ProfileName", "", 32).Anchor(AnchorPreset.Center).Pos(0, 250).Size(400, 60),
                UI.Text("ProfileState", "", 28).Anchor(AnchorPreset.Center).Pos(0, 170).Size(400, 50),
                UI.Button("InviteButton", "邀請").Anchor(AnchorPreset.Center).Pos(0, 50).Size(200, 70),
                UI.Button("ProfileCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var shopPage = UI.Image("Shop", new Color(20, 40, 30)).Fill().Active(false).Children(
                UI.Text("ShopTitle", "商店", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Text("ShopShown", "", 28).Anchor(AnchorPreset.Top).Pos(0, -180).Size(300, 50),
                UI.Button("BuyButton", "購買").Anchor(AnchorPreset.Center).Pos(0, 50).Size(200, 70),
                UI.Button("ShopBackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(140, -160).Size(200, 70));
            _shop = shopPage.Node;
            if (shop)
            {
                UI.Button("ShopButton", "商店").Anchor(AnchorPreset.Center).Pos(0, 200).Under(home.Node);
                UI.Button("ShopLinkButton", "去商店").Anchor(AnchorPreset.Center).Pos(0, -100).Size(180, 70).Under(clubs.Node);
            }
            Loop.Add(UI.Canvas().Children(home, hall, shopPage, clubs, create, confirm, notice, noticeDetail, mail, profile, alert).Node);
            (_home, _clubs, _create, _confirm, _hall, _notice, _mail, _alert, _profile) = (home.Node, clubs.Node, create.Node, confirm.Node, hall.Node, notice.Node, mail.Node, alert.Node, profile.Node);
            var profileName = _profile.FindDeep("ProfileName")!.GetComponent<Text>()!;
            var profileState = _profile.FindDeep("ProfileState")!.GetComponent<Text>()!;
            var rows = new Dictionary<string, Node>();
            foreach (var name in new[] { "玩家甲", "玩家乙", "玩家丙" })
            {
                var row = rows[name] = UI.Button("PlayerRow", name).Size(380, 52).Under(_players).Node;
                row.GetComponent<Button>()!.OnClick.Subscribe(_ =>
                {
                    profileName.Value = name;
                    profileState.Value = _invited.Contains(name) ? "已邀請" : "未邀請";
                    _profile.SetActive(true);
                });
            }
            On(_profile, "InviteButton", () =>
            {
                Events.Request("Club:Invite");
                _invited.Add(profileName.Value);
                profileState.Value = "已邀請";
                Events.Arrived(new Answer("Club:Invite", null));
                rows[profileName.Value].SetAsLastSibling();
            });
            On(_profile, "ProfileCloseButton", () => _profile.SetActive(false));
            On(_home, "MailButton", () => _mail.SetActive(true));
            On(_mail, "MailCloseButton", () => _mail.SetActive(false));

            if (shop)
            {
                var bought = _shop.FindDeep("ShopShown")!.GetComponent<Text>()!;
                On(_home, "ShopButton", () => _shop.SetActive(true));
                On(_clubs, "ShopLinkButton", () => { _clubs.SetActive(false); _shop.SetActive(true); });
                On(_shop, "BuyButton", () => bought.Value = bought.Value.Length == 0 ? "已購買" : "");
                On(_shop, "ShopBackButton", () => _shop.SetActive(false));
            }
            On(_home, "ClubButton", () => { if (_joined) ShowHall(true); else _clubs.SetActive(true); });
            var order = _clubs.FindDeep("Order")!.GetComponent<Text>()!;
            On(_clubs, "SortButton", () => order.Value = order.Value == "依等級" ? "依人數" : "依等級");
            On(_clubs, "FilterButton", () => order.Value = order.Value == "隱藏已滿" ? "依等級" : "隱藏已滿");
            On(_clubs, "CreateButton", () =>
            {
                _create.FindDeep("NameInput")!.GetComponent<InputField>()!.SetTextWithoutNotify("");
                _create.SetActive(true);
            });
            On(_clubs, "JoinButton", () =>
            {
                Events.Request("Club:Join");
                _joined = true;
                _home.FindDeep("Membership")!.GetComponent<Text>()!.Value = "公會：星辰之約";
                Events.Arrived(new Answer("Club:Join", null));
                _clubs.SetActive(false);
                ShowHall(true);
            });
            On(_clubs, "CloseButton", () => _clubs.SetActive(false));
            On(_create, "FoundButton", () =>
            {
                if (_create.FindDeep("NameInput")!.GetComponent<InputField>()!.Value.Length == 0) Alert("請輸入公會名稱");
                else _confirm.SetActive(true);
            });
            On(_create, "CreateCloseButton", () => _create.SetActive(false));
            On(_confirm, "ConfirmCloseButton", () => _confirm.SetActive(false));
            var shown = _hall.FindDeep("HallShown")!.GetComponent<Text>()!;
            foreach (var (tab, word) in new[] { ("TabA", "成員"), ("TabB", "活動"), ("TabC", "商店") }) On(_hall, tab, () => shown.Value = shown.Value == word ? "" : word);
            if (noticeInList)
            {
                var notices = UI.Node("NoticeList").Anchor(AnchorPreset.Center).Pos(0, 50).Size(400, 90).Clip().Under(_hall).Node;
                var noticeRows = UI.Column("Content", spacing: 6).Fill().Under(notices).Node;
                notices.AddComponent(new ScrollRect { Vertical = true, Horizontal = false }).Content = noticeRows;
                _hall.FindDeep("NoticeButton")!.SetParent(noticeRows);
                // Before the mark, whose tap leaves another look of the notice that no walk reaches.
                UI.Button("NoticeDetailButton", "詳情").Anchor(AnchorPreset.Center).Pos(0, -80).Size(200, 70).Under(_notice).Node.SetParent(_notice, 1);
                On(_notice, "NoticeDetailButton", () => _noticeDetail.SetActive(true));
                On(_noticeDetail, "NoticeDetailCloseButton", () => _noticeDetail.SetActive(false));
            }
            On(_hall, "NoticeButton", () =>
            {
                if (NoticeOnce && _noticeRead) { Alert("沒有新公告"); return; }
                _noticeRead = true;
                _notice.SetActive(true);
            });
            var noticeText = _notice.FindDeep("NoticeText")!.GetComponent<Text>()!;
            On(_notice, "NoticeMarkButton", () => noticeText.Value = noticeText.Value == "本週活動開始" ? "★ 本週活動開始" : "本週活動開始");
            On(_notice, "NoticeCloseButton", () => _notice.SetActive(false));
            On(_hall, "HallBackButton", () => ShowHall(false));
            Loop.RunFrames(1);
        }

        // The hall is a page of its own: home goes while it shows.
        void ShowHall(bool shown)
        {
            _hall.SetActive(shown);
            _home.SetActive(!shown);
        }

        void Alert(string text)
        {
            _alert.GetComponent<Text>()!.Value = text;
            _alert.SetActive(true);
            _alertFrames = 30;
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Hall", "Clubs", "Create", "CreateConfirm", "Notice", "NoticeDetail", "Mail", "Profile"];
        protected override IEnumerable<Layer> Shown() =>
            new[] { (_home, false), (_hall, false), (_shop, false), (_clubs, true), (_create, true), (_confirm, true), (_notice, true), (_noticeDetail, true), (_mail, true), (_profile, true) }
                .Where(p => p.Item1.ActiveSelf).Select(p => new Layer(p.Item1.Name, [p.Item1], p.Item2));

        public override void Settle()
        {
            Loop.RunFrames(3, 1f / 60f);
            if (_alertFrames > 0 && (_alertFrames -= 3) <= 0) _alert.SetActive(false);
        }

        public override bool Alerting() => _alert.ActiveSelf;

        public override bool Quiet()
        {
            if (!_alert.ActiveSelf) return false;
            _alert.SetActive(false);
            _alertFrames = 0;
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        public override bool GoHome()
        {
            foreach (var node in new[] { _clubs, _create, _confirm, _notice, _noticeDetail, _mail, _profile }) node.SetActive(false);
            ShowHall(false);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        public int Restarts { get; private set; }

        public override bool Restart()
        {
            Restarts++;
            _joined = false;
            _home.FindDeep("Membership")!.GetComponent<Text>()!.Value = "未加入公會";
            return GoHome();
        }
    }
}
