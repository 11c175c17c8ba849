using Crawler;
using Engine.Core;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player on a hero's page built here with no server: its rarity-up asks once, and its answer puts up success
/// bubbles over the page, two stacked; the hero raised, the page offers it no more.
/// </summary>
public sealed class CrawlerAnswerTests
{
    [Fact]
    public void What_a_request_that_changed_the_world_puts_up_over_its_page_is_tapped_into_at_once()
    {
        // A walk back to a bubble would ask again of a hero raised already: the button is gone. Each bubble of the stack is
        // tapped into while the crawl stands on it, the lower one as the upper closes.
        using var screen = new HeroScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 300, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.Equal(1, screen.Raised);
        var bubbles = crawl.States.Where(s => s.Templates.Contains("Bubble", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Hero > Bubble", "Hero > Bubble > Bubble"], bubbles.Select(s => s.Templates).Distinct().Order());
        Assert.All(bubbles, s => Assert.True(s.Fate == Fates.TappedInto, $"{s.Templates}: {s.Fate}"));
        Assert.DoesNotContain(crawl.Taps, t => t.To < 0);
    }

    /// <summary>
    /// Home with a hero button; the hero's page with a rarity-up and a back. The rarity-up asks the server once; its answer
    /// puts up two success bubbles, each closed by a tap anywhere on it, and takes the button away for good.
    /// </summary>
    sealed class HeroScreen : HeadlessTarget
    {
        readonly Node _home, _hero, _raise, _done;
        readonly Node[] _bubbles;

        public int Raised { get; private set; }

        public HeroScreen()
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("HeroButton", "英雄").Anchor(AnchorPreset.Center).Pos(0, 0));
            var hero = UI.Image("Hero", new Color(40, 30, 30)).Fill().Active(false).Children(
                UI.Text("HeroTitle", "英雄", 36).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("RarityUpButton", "晉升").Anchor(AnchorPreset.Center).Pos(0, 0).Size(200, 70),
                UI.Text("RaisedText", "已晉升", 28).Anchor(AnchorPreset.Center).Pos(0, 100).Size(300, 50).Active(false),
                UI.Button("BackButton", "返回").Anchor(AnchorPreset.TopLeft).Pos(100, -60).Size(160, 70));
            var bubbles = Enumerable.Range(1, 2).Select(i => UI.Button($"Bubble{i}", "").Fill().Active(false).Children(
                UI.Image("Panel", new Color(20, 20, 20)).Anchor(AnchorPreset.Center).Pos(0, i * 40).Size(500, 300).Raycast(false).Children(
                    UI.Text("Title", $"晉升成功 {i}", 32).Anchor(AnchorPreset.Top).Pos(0, -50).Size(400, 60),
                    UI.Text("Gain", "攻擊 +120", 28).Anchor(AnchorPreset.Center).Pos(0, -20).Size(400, 50),
                    UI.Text("TapToClose", "點擊任意處關閉", 24).Anchor(AnchorPreset.Bottom).Pos(0, 40).Size(400, 40)))).ToList();
            Loop.Add(UI.Canvas().Children([home, hero, .. bubbles]).Node);
            (_home, _hero) = (home.Node, hero.Node);
            _bubbles = bubbles.Select(b => b.Node).ToArray();
            _raise = _hero.FindDeep("RarityUpButton")!;
            _done = _hero.FindDeep("RaisedText")!;
            On(_home, "HeroButton", () => { _home.SetActive(false); _hero.SetActive(true); });
            On(_hero, "BackButton", () => { _hero.SetActive(false); _home.SetActive(true); });
            On(_hero, "RarityUpButton", () =>
            {
                Events.Request("Hero:RarityUp");
                Events.Arrived(new Answer("Hero:RarityUp", null));
                Raised++;
                _raise.SetActive(false);
                _done.SetActive(true);
                foreach (var b in _bubbles) b.SetActive(true);
            });
            foreach (var b in _bubbles) b.GetComponent<Button>()!.OnClick.Subscribe(_ => b.SetActive(false));
            Loop.RunFrames(1);
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Hero", "Bubble"];

        protected override IEnumerable<Layer> Shown() =>
            _bubbles.Where(b => b.ActiveSelf).Select(b => new Layer("Bubble", [b], true)).Prepend(_hero.ActiveSelf ? new("Hero", [_hero], false) : new("Home", [_home], false));

        // Home, and a fresh start too: the world as saved, the hero raised still.
        public override bool GoHome()
        {
            foreach (var b in _bubbles) b.SetActive(false);
            _hero.SetActive(false);
            _home.SetActive(true);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }
    }
}
