using Crawler;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player kept to an area of a hall built here with no server: its forge's fusion changes the hall it was
/// opened from, and the forge's back returns there.
/// </summary>
public sealed class CrawlerAreaTests
{
    [Fact]
    public void A_way_back_onto_a_screen_the_areas_chain_passed_through_is_in_the_area()
    {
        // Fused, the hall shows what the fusion made: a view of it only this area's taps bring, which no crawl of another
        // area sees. What it opens lies off the area again.
        using var screen = new HallScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 300, Time = TimeSpan.FromMinutes(2), Area = "HallButton>ForgeButton>FuseButton" });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        string Listed() => string.Join("\n", crawl.States.Select(s => $"state {s.Id} {s.Templates} {s.Fate}: {string.Join(" > ", s.Path.Select(p => p.Split('/')[^1]))}"));
        var states = crawl.States.ToDictionary(s => s.Id);
        var back = crawl.States.Where(s => s.Templates == "Hall" && s.Path.Count > 0 && s.Path[^1].EndsWith("ForgeBackButton", StringComparison.Ordinal)).ToList();
        Assert.True(back.Count > 0 && back.All(s => s.Fate == Fates.TappedInto), Listed());
        Assert.Contains(crawl.Taps, t => states[t.From].Templates == "Hall" && t.Control.EndsWith("MadeButton", StringComparison.Ordinal));
        Assert.Contains(crawl.States, s => s.Templates == "Hall > Made" && s.Fate == Fates.OffArea);
    }

    [Fact]
    public void A_tap_that_changes_a_chain_screens_look_in_place_goes_back_nowhere()
    {
        // The hall's 隊伍 is a tab of the hall itself, on the chain: its 詳情, tapped there, shows another view of the hall
        // the chain passed through, but no way back led there: it is off the area as any other tap off the chain.
        using var screen = new HallScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 300, Time = TimeSpan.FromMinutes(2), Area = "HallButton>TeamButton>ForgeButton" });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        var detail = Assert.Single(crawl.States, s => s.Path.Count == 3 && s.Path[^1].EndsWith("DetailButton", StringComparison.Ordinal));
        Assert.Equal(Fates.OffArea, detail.Fate);
    }

    /// <summary>
    /// Home with a hall button. The hall opens its forge, whose 融合 puts up its result and leaves the hall showing the
    /// piece it made (its 成品 opens a detail of it); the forge's 返回 goes back to the hall, the hall's to home. The hall's
    /// 隊伍 switches its team in place, the second one's 詳情 showing a 收起 of its own.
    /// </summary>
    sealed class HallScreen : HeadlessTarget
    {
        readonly Node _home, _hall, _forge, _result, _made;

        public HallScreen()
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("HallButton", "工坊").Anchor(AnchorPreset.Center).Pos(0, 0));
            var hall = UI.Image("Hall", new Color(40, 30, 20)).Fill().Active(false).Children(
                UI.Text("HallTitle", "工坊", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Button("ForgeButton", "鍛造").Anchor(AnchorPreset.Center).Pos(-200, 100).Size(180, 70),
                UI.Button("MadeButton", "成品").Anchor(AnchorPreset.Center).Pos(200, 100).Size(180, 70).Active(false),
                UI.Button("TeamButton", "隊伍一").Anchor(AnchorPreset.Center).Pos(-200, -100).Size(180, 70),
                UI.Button("DetailButton", "詳情").Anchor(AnchorPreset.Center).Pos(200, -100).Size(180, 70).Active(false),
                UI.Button("DetailHideButton", "收起").Anchor(AnchorPreset.Center).Pos(0, -250).Size(180, 70).Active(false),
                UI.Button("HallBackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(140, -160).Size(200, 70));
            var forge = UI.Image("Forge", new Color(50, 30, 30)).Fill().Active(false).Children(
                UI.Text("ForgeTitle", "鍛造", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Button("FuseButton", "融合").Anchor(AnchorPreset.Center).Pos(0, 100).Size(180, 70),
                UI.Button("ForgeBackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(140, -160).Size(200, 70));
            var result = UI.Node("Result").Fill().Active(false).Children(
                UI.Image("ResultBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("ResultText", "融合成功", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("ResultCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var made = UI.Node("Made").Fill().Active(false).Children(
                UI.Image("MadeBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("MadeText", "融合之劍", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("MadeCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            Loop.Add(UI.Canvas().Children(home, hall, forge, result, made).Node);
            (_home, _hall, _forge, _result, _made) = (home.Node, hall.Node, forge.Node, result.Node, made.Node);
            void Open(Node page, Node from) { page.SetActive(true); from.SetActive(false); }
            On(_home, "HallButton", () => Open(_hall, _home));
            On(_hall, "ForgeButton", () => Open(_forge, _hall));
            On(_hall, "MadeButton", () => _made.SetActive(true));
            On(_hall, "HallBackButton", () => Open(_home, _hall));
            var team = _hall.FindDeep("TeamButton")!.GetComponentInChildren<Text>(includeInactive: true)!;
            On(_hall, "TeamButton", () =>
            {
                team.Value = team.Value == "隊伍一" ? "隊伍二" : "隊伍一";
                _hall.FindDeep("DetailButton")!.SetActive(team.Value == "隊伍二");
            });
            On(_hall, "DetailButton", () => _hall.FindDeep("DetailHideButton")!.SetActive(true));
            On(_hall, "DetailHideButton", () => _hall.FindDeep("DetailHideButton")!.SetActive(false));
            On(_forge, "FuseButton", () => { _result.SetActive(true); _hall.FindDeep("MadeButton")!.SetActive(true); });
            On(_forge, "ForgeBackButton", () => Open(_hall, _forge));
            On(_result, "ResultCloseButton", () => _result.SetActive(false));
            On(_made, "MadeCloseButton", () => _made.SetActive(false));
            Loop.RunFrames(1);
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Hall", "Forge", "Result", "Made"];

        protected override IEnumerable<Layer> Shown()
        {
            foreach (var page in new[] { _home, _hall, _forge }.Where(p => p.ActiveSelf)) yield return new Layer(page.Name, [page], false);
            foreach (var popup in new[] { _result, _made }.Where(p => p.ActiveSelf)) yield return new Layer(popup.Name, [popup], true);
        }

        // Home again, the fusion's piece kept: what the server holds stays.
        public override bool GoHome()
        {
            foreach (var n in new[] { _hall, _forge, _result, _made }) n.SetActive(false);
            _home.SetActive(true);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }
    }
}
