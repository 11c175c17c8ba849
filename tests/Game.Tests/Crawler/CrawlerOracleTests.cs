using Crawler;
using Engine.Core;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player's judgments held against what a "server" built here decides: a stage whose fight's end charges its
/// energy and levels the player up, the level-up popup putting the energy beside what it was.
/// </summary>
public sealed class CrawlerOracleTests
{
    // The fight's end charges the stage's 5 energy, shown under its 出戰, and its win gives 71: the purse nets +66. The
    // level-up popup, after the result, counts from what the fight left: 45 → 116.
    [Theory]
    [InlineData(5, false)]
    [InlineData(0, false)]  // from what was held (the price not taken off)
    [InlineData(7, true)]   // beside a number that is neither what was held nor that less a price shown on the way
    public void A_grant_is_said_by_a_later_screen_putting_the_new_count_beside_the_one_before_it_less_the_price_the_tap_paid(long fromLess, bool fault)
    {
        using var screen = new StageScreen(fromLess);
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 200, Time = TimeSpan.FromMinutes(2) });
        crawl.Run();
        var faults = string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}"));
        Assert.Contains(crawl.States, s => s.Templates == "Home > LevelUp");
        if (!fault) Assert.True(crawl.Faults.Count == 0, faults);
        else Assert.Contains("was granted 66 ENERGY, and nothing shown says 66", Assert.Single(crawl.Faults).Detail);
    }

    /// <summary>
    /// Home with a stage's 出戰 and its energy price beside it. The fight's 結算 asks the server to end it: 5 energy
    /// charged, 71 given by the level-up its win brings. The result's 關閉 goes home under the level-up popup, which shows
    /// the energy from what was held less <c>fromLess</c> to what is held now.
    /// </summary>
    sealed class StageScreen : CrawlerTarget, ICrawlTarget
    {
        readonly Node _home, _battle, _result, _levelUp;
        readonly Text _energyLine;
        long _energy = 50;

        public StageScreen(long fromLess)
        {
            var home = UI.Image("Home", new Color(30, 30, 40)).Fill().Raycast(false).Children(
                UI.Text("Title", "大廳", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Button("StageButton", "出戰").Anchor(AnchorPreset.Center).Pos(0, 0).Size(200, 70),
                UI.Text("StageCost", "體力 5", 28).Anchor(AnchorPreset.Center).Pos(0, -60).Size(200, 40));
            var battle = UI.Image("Battle", new Color(40, 20, 20)).Fill().Raycast(true).Active(false).Children(
                UI.Text("BattleTitle", "戰鬥中", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Text("BattleLine", "敵方來襲", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50),
                UI.Button("EndButton", "結算").Anchor(AnchorPreset.Center).Pos(0, 0).Size(200, 70),
                UI.Button("BackButton", "返回").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70));
            var result = UI.Image("Result", new Color(20, 40, 20)).Fill().Raycast(true).Active(false).Children(
                UI.Text("ResultTitle", "勝利", 40).Anchor(AnchorPreset.Top).Pos(0, -60).Size(400, 60),
                UI.Text("ResultLine", "關卡通過", 28).Anchor(AnchorPreset.Top).Pos(0, -160).Size(400, 50),
                UI.Button("CloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -300).Size(200, 70));
            var levelUp = UI.Node("LevelUp").Fill().Active(false).Children(
                UI.Image("LevelUpShade", new Color(0, 0, 0, 110)).Fill().Raycast(true),
                UI.Image("LevelUpPanel", new Color(30, 30, 40)).Anchor(AnchorPreset.Center).Size(500, 500).Raycast(true).Children(
                    UI.Text("LevelUpTitle", "升級", 36).Anchor(AnchorPreset.Top).Pos(0, -50).Size(300, 60),
                    UI.Text("LevelUpEnergy", "", 28).Anchor(AnchorPreset.Center).Pos(0, 0).Size(400, 50),
                    UI.Button("LevelUpCloseButton", "關閉").Anchor(AnchorPreset.Bottom).Pos(0, 60).Size(200, 70)));
            Loop.Add(UI.Canvas().Children(home, battle, result, levelUp).Node);
            (_home, _battle, _result, _levelUp) = (home.Node, battle.Node, result.Node, levelUp.Node);
            _energyLine = _levelUp.FindDeep("LevelUpEnergy")!.GetComponent<Text>()!;
            On(_home, "StageButton", () => _battle.SetActive(true));
            On(_battle, "BackButton", () => _battle.SetActive(false));
            On(_battle, "EndButton", () =>
            {
                Events.Request("Battle:End");
                long held = _energy;
                _energy += 71 - 5;
                Events.Arrived(new Answer("Battle:End", null));
                _energyLine.Value = $"體力 {held - fromLess} → {_energy}";
                _battle.SetActive(false);
                _result.SetActive(true);
            });
            On(_result, "CloseButton", () =>
            {
                _result.SetActive(false);
                _levelUp.SetActive(true);
            });
            On(_levelUp, "LevelUpCloseButton", () => _levelUp.SetActive(false));
            Loop.RunFrames(1);
        }

        static void On(Node root, string name, Action act) => root.FindDeep(name)!.GetComponent<Button>()!.OnClick.Subscribe(_ => act());

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Home", "Battle", "Result", "LevelUp"];

        public override IReadOnlyList<Layer> Layers()
        {
            var layers = new List<Layer>();
            if (_result.ActiveSelf) layers.Add(new("Result", [_result], false));
            else if (_battle.ActiveSelf) layers.Add(new("Battle", [_battle], false));
            else layers.Add(new("Home", [_home], false));
            if (_levelUp.ActiveSelf) layers.Add(new("LevelUp", [_levelUp], true));
            foreach (var l in layers) Seen.Add(l.Template);
            return layers;
        }

        public IReadOnlyDictionary<string, long>? Purse() => new Dictionary<string, long> { ["ENERGY"] = _energy };

        public override void Settle() => Loop.RunFrames(3, 1f / 60f);

        public override bool GoHome()
        {
            foreach (var n in new[] { _battle, _result, _levelUp }) n.SetActive(false);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }

    }
}
