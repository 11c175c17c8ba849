using Crawler;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player on a map whose 自動 starts a chain that plays on by itself over every screen, its bar and 停止 standing
/// outside any page, built here with no server: the chain outlives the map it was started on.
/// </summary>
public sealed class CrawlerRunsByItselfTests
{
    [Fact]
    public void A_chain_the_crawl_started_is_stopped_at_home_and_no_path_is_walked_in_its_world()
    {
        // Left by the map's 返回, the chain plays on over home: each path walked from there would be walked with it
        // running, its states found on screens it put its bar over (and, in the game, pages it opened by itself).
        using var screen = new ChainScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 300, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Contains(crawl.States, s => s.Templates == "Map > Info");
        // The chain's 停止 is tapped only on states whose path started it: no other was walked to with it running.
        var states = crawl.States.ToDictionary(s => s.Id);
        var stops = crawl.Taps.Where(t => t.Control.EndsWith("StopButton", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(stops);
        var stray = stops.Select(t => states[t.From]).Where(s => !s.Path.Any(p => p.EndsWith("AutoButton", StringComparison.Ordinal))).ToList();
        Assert.True(stray.Count == 0, string.Join("\n", stray.Select(s => $"state {s.Id} {s.Templates}: {string.Join(" > ", s.Path.Select(p => p.Split('/')[^1]))}")));
    }

    [Fact]
    public void A_popup_a_page_puts_up_over_itself_as_it_opens_is_tapped_into_at_once()
    {
        // The map's rules show on its first opening only, and the client remembers through a fresh start: walked to
        // again in its turn, after home's mail, the map would open without them. The map's states, found past the rules'
        // 知道了, are walked to without that step.
        using var screen = new ChainScreen(rulesOnce: true);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 300, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var rules = crawl.States.Where(s => s.Templates == "Map > Rules").MinBy(s => s.Id)!;
        Assert.Equal(Fates.TappedInto, rules.Fate);
        Assert.Contains(crawl.States, s => s.Templates == "Map > Rules > Reward" && s.Fate == Fates.TappedInto);
        Assert.Contains(crawl.States, s => s.Templates == "Home > Mail" && s.Fate == Fates.TappedInto);
        var info = crawl.States.Where(s => s.Templates == "Map > Info").MinBy(s => s.Id);
        Assert.True(info != null && info.Path.Select(p => p.Split('/')[^1]).SequenceEqual(["MapButton", "RulesOkButton", "InfoButton"]),
            string.Join("\n", crawl.States.Select(s => $"state {s.Id} {s.Templates} {s.Fate}: {string.Join(" > ", s.Path.Select(p => p.Split('/')[^1]))}")));
        Assert.DoesNotContain(crawl.States, s => s.Fate == Fates.NotReached);
    }

    /// <summary>
    /// Home with a map button. The map has an info popup, a back and a 自動 that starts the chain: its bar, in no layer of
    /// the pages, stands over whatever is shown until its 停止.
    /// </summary>
    /// <param name="rulesOnce">Home has a mail popup too, and the map puts up its rules over itself on its first opening
    /// only, a fresh start keeping them read; their 獎勵 opens a popup over them, their 知道了 closes them as 關閉 does.</param>
    sealed class ChainScreen : HeadlessTarget
    {
        readonly Node _home, _map, _info, _bar, _mail, _rules, _reward;
        readonly Action<bool> _run;

        public ChainScreen(bool rulesOnce = false)
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("MapButton", "地圖").Anchor(AnchorPreset.Center).Pos(0, 0));
            var map = UI.Image("Map", new Color(20, 40, 30)).Fill().Active(false).Children(
                UI.Text("MapTitle", "第一章", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Button("AutoButton", "自動").Anchor(AnchorPreset.Center).Pos(-200, 50).Size(180, 70),
                UI.Button("InfoButton", "說明").Anchor(AnchorPreset.Center).Pos(200, 50).Size(180, 70),
                UI.Button("MapBackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(140, -160).Size(200, 70));
            var info = UI.Node("Info").Fill().Active(false).Children(
                UI.Image("InfoBackdrop", new Color(0, 0, 0, 180)).Fill(),
                UI.Text("InfoText", "打倒敵人即可過關", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("InfoCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var bar = UI.Image("ChainBar", new Color(60, 20, 20)).Anchor(AnchorPreset.Bottom).Pos(0, 120).Size(600, 90).Active(false).Children(
                UI.Text("ChainText", "自動戰鬥中", 28).Anchor(AnchorPreset.Left).Pos(150, 0).Size(240, 50),
                UI.Button("StopButton", "停止").Anchor(AnchorPreset.Right).Pos(-100, 0).Size(150, 60));
            var mail = UI.Node("Mail").Fill().Active(false).Children(
                UI.Image("MailBackdrop", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("MailBody", "沒有新郵件", 28).Anchor(AnchorPreset.Center).Pos(0, 100).Size(400, 50),
                UI.Button("MailCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var rules = UI.Node("Rules").Fill().Active(false).Children(
                UI.Image("RulesBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("RulesText", "每日可挑戰三次", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("RulesTabButton", "獎勵").Anchor(AnchorPreset.Center).Pos(0, 50).Size(200, 70),
                UI.Button("RulesOkButton", "知道了").Anchor(AnchorPreset.Center).Pos(0, -80).Size(200, 70),
                UI.Button("RulesCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var reward = UI.Node("Reward").Fill().Active(false).Children(
                UI.Image("RewardBackdrop", new Color(0, 0, 0, 220)).Fill(),
                UI.Text("RewardText", "首勝獎勵：鑽石", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("RewardCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            Loop.Add(UI.Canvas().Children(home, map, info, rules, reward, mail, bar).Node);
            (_home, _map, _info, _bar, _mail, _rules, _reward) = (home.Node, map.Node, info.Node, bar.Node, mail.Node, rules.Node, reward.Node);
            var read = false;
            On(_home, "MapButton", () =>
            {
                _map.SetActive(true);
                _home.SetActive(false);
                if (rulesOnce && !read) _rules.SetActive(read = true);
            });
            if (rulesOnce) UI.Button("MailButton", "郵件").Anchor(AnchorPreset.Center).Pos(0, -200).Under(_home);
            On(_home, "MailButton", () => _mail.SetActive(true), rulesOnce);
            On(_mail, "MailCloseButton", () => _mail.SetActive(false));
            On(_rules, "RulesTabButton", () => _reward.SetActive(true));
            On(_reward, "RewardCloseButton", () => _reward.SetActive(false));
            On(_rules, "RulesOkButton", () => _rules.SetActive(false));
            On(_rules, "RulesCloseButton", () => _rules.SetActive(false));
            On(_map, "MapBackButton", () => { _map.SetActive(false); _home.SetActive(true); });
            // The map's switch shows the chain and starts or ends it.
            var auto = _map.FindDeep("AutoButton")!.GetComponentInChildren<Text>(includeInactive: true)!;
            _run = on => { _bar.SetActive(on); auto.Value = on ? "自動中" : "自動"; };
            On(_map, "AutoButton", () => _run(!_bar.ActiveSelf));
            On(_map, "InfoButton", () => _info.SetActive(true));
            On(_info, "InfoCloseButton", () => _info.SetActive(false));
            On(_bar, "StopButton", () => _run(false));
            Loop.RunFrames(1);
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Map", "Info", "Rules", "Reward", "Mail"];

        protected override IEnumerable<Layer> Shown() =>
            new[] { (_home, false), (_map, false), (_info, true), (_rules, true), (_reward, true), (_mail, true) }
                .Where(l => l.Item1.ActiveSelf).Select(l => new Layer(l.Item1.Name, [l.Item1], l.Item2));

        public override bool GoHome()
        {
            _info.SetActive(false);
            _rules.SetActive(false);
            _reward.SetActive(false);
            _mail.SetActive(false);
            _map.SetActive(false);
            _home.SetActive(true);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

        public override bool Restart()
        {
            _run(false);
            return GoHome();
        }
    }
}
