using Crawler;
using Engine.Core;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// A 「+」 beside a count, held against what a "server" built here decides: its popup's 使用 spends a potion and gives
/// stamina, the count beside the 「+」 moving with it, or gives something else and leaves the count where it stood.
/// </summary>
public sealed class CrawlerPlusTests
{
    public enum Use
    {
        Counted,    // the potion fills the stamina the 「+」 sits beside
        Other,      // the potion fills another stamina, its neighbour's count: the count beside the 「+」 stays
        NoCount,    // the 「+」 stands by a name, no count: what it gives is not held against it
        Buy,        // its popup sells potions for gems: a purchase of refills, no use
    }

    [Theory]
    [InlineData(Use.Counted, false)]
    [InlineData(Use.Other, true)]
    [InlineData(Use.NoCount, false)]
    [InlineData(Use.Buy, false)]
    public void Using_what_a_plus_beside_a_count_offers_changes_that_count(Use use, bool fault)
    {
        using var screen = new PotionScreen(use);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 60, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.Contains(crawl.States, s => s.Templates == "Home > Potion");
        var plus = crawl.Faults.Where(f => f.Class == FaultClass.PlusGetsOther).ToList();
        if (!fault) Assert.True(plus.Count == 0, string.Join("\n", plus.Select(f => f.Detail)));
        else Assert.Contains("PlusButton", Assert.Single(plus).Detail);
        Assert.True(screen.Used > 0);
    }

    /// <summary>Home with a stamina count and its 「+」, which opens a popup whose 使用 spends a potion on the server.</summary>
    sealed class PotionScreen : CrawlerTarget, ICrawlTarget
    {
        readonly Node _home, _potion;
        readonly Text _count;
        readonly Dictionary<string, long> _world = new() { ["STAMINA"] = 45, ["BOSS_STAMINA"] = 3, ["POTION"] = 9, ["GEM"] = 500 };
        readonly Node _gemIcon;
        public int Used;

        public PotionScreen(Use use)
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Node("StaminaHolder").Anchor(AnchorPreset.Center).Size(200, 40).Children(
                    UI.Text("StaminaCount", use == Use.NoCount ? "體力藥水" : "45", 28).Anchor(AnchorPreset.Center).Pos(-60, 0).Size(120, 40),
                    UI.Button("PlusButton", "+").Anchor(AnchorPreset.Center).Pos(30, 0).Size(40, 40)),
                // The neighbour's count, just under the 「+」: another holder's.
                UI.Node("BossHolder").Anchor(AnchorPreset.Center).Pos(0, -60).Size(200, 40).Children(
                    UI.Text("BossCount", "3", 28).Anchor(AnchorPreset.Center).Pos(-60, 0).Size(120, 40)));
            var potion = UI.Node("Potion").Fill().Active(false).Children(
                UI.Image("PotionShade", new Color(0, 0, 0, 110)).Fill().Raycast(true),
                UI.Image("PotionPanel", new Color(30, 30, 40)).Anchor(AnchorPreset.Center).Pos(0, -300).Size(500, 300).Raycast(true).Children(
                    UI.Text("PotionTitle", "體力藥水 恢復30體力", 28).Anchor(AnchorPreset.Top).Pos(0, -40).Size(400, 50),
                    UI.Button("UseButton", "使用").Anchor(AnchorPreset.Center).Pos(-110, -40).Size(180, 70),
                    UI.Button("CloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(110, -40).Size(180, 70)));
            Loop.Add(UI.Canvas().Children(home, potion).Node);
            (_home, _potion) = (home.Node, potion.Node);
            // The gems' bar: what a purchase is paid in.
            _gemIcon = UI.Node("GemIcon").Anchor(AnchorPreset.Top).Pos(200, -140).Size(40, 40).Under(_home).Node;
            _gemIcon.AddComponent(new Pictured("Emblem|Gem"));
            _count = _home.FindDeep("StaminaCount")!.GetComponent<Text>()!;
            _home.FindDeep("PlusButton")!.GetComponent<Button>()!.OnClick.Subscribe(_ => _potion.SetActive(true));
            _potion.FindDeep("CloseButton")!.GetComponent<Button>()!.OnClick.Subscribe(_ => _potion.SetActive(false));
            _potion.FindDeep("UseButton")!.GetComponent<Button>()!.OnClick.Subscribe(_ =>
            {
                Used++;
                Events.Request("Item:Use");
                if (use == Use.Buy) (_world["GEM"], _world["POTION"]) = (_world["GEM"] - 50, _world["POTION"] + 1);
                else
                {
                    _world["POTION"]--;
                    _world[use == Use.Other ? "BOSS_STAMINA" : "STAMINA"] += 30;
                }
                Events.Arrived(new Answer("Item:Use", null));
                if (use == Use.Counted) _count.Value = _world["STAMINA"].ToString(System.Globalization.CultureInfo.InvariantCulture);
                else _home.FindDeep("BossCount")!.GetComponent<Text>()!.Value = _world["BOSS_STAMINA"].ToString(System.Globalization.CultureInfo.InvariantCulture);
                _potion.FindDeep("PotionTitle")!.GetComponent<Text>()!.Value = $"體力藥水 恢復30體力 剩餘{_world["POTION"]}";
            });
            Loop.RunFrames(1);
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Potion"];

        public override IReadOnlyList<Layer> Layers()
        {
            var layers = new List<Layer> { new("Home", [_home], false) };
            if (_potion.ActiveSelf) layers.Add(new("Potion", [_potion], true));
            foreach (var l in layers) Seen.Add(l.Template);
            return layers;
        }

        public IReadOnlyDictionary<string, long>? Purse() => new Dictionary<string, long>(_world);
        public IEnumerable<(string Asset, Node Icon)> BarIcons() => [("GEM", _gemIcon)];

        public override void Settle() => Loop.RunFrames(3, 1f / 60f);

        public override bool GoHome()
        {
            _potion.SetActive(false);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

    }
}
