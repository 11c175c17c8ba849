using Crawler;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Tests.Crawler;

/// <summary>
/// The new player's lesson played through on a map built here with no server: its story's skip, and the reward it ends
/// on over the map.
/// </summary>
public sealed class CrawlerLessonTests
{
    [Fact]
    public void Every_view_the_lesson_leaves_a_player_on_is_tapped_into_and_none_it_only_passes_is_one()
    {
        using var screen = new LessonScreen();
        var crawl = new global::Crawler.Crawl(screen, new CrawlOptions { Taps = 100, Time = TimeSpan.FromMinutes(2) });
        crawl.PlayThrough();
        Assert.True(crawl.Faults.Count == 0, string.Join("\n", crawl.Faults.Select(f => $"{f.Slug}: {f.Templates}: {f.Detail}")));
        Assert.True(screen.TutorialDone());
        var states = crawl.States.ToDictionary(s => s.Id);
        var taps = crawl.Taps.Select(t => (Control: t.Control.Split('/')[^1], From: states[t.From].Templates)).ToList();
        // The skip runs its lines on to the pointed icon: the look it passes, a line going by with only 繼續 under it,
        // is no look a player taps, and no state of the lesson's.
        Assert.DoesNotContain(crawl.States, s => s.Templates == "Map > Lesson" && s.Fate == Fates.PlayedThrough);
        Assert.DoesNotContain(taps, t => t.Control == "LessonNext");
        // The reward it ends on is closed, and the map it leaves the player on takes his taps as the reward did.
        Assert.Contains(("RewardCloseButton", "Map > Reward"), taps);
        Assert.Contains(("StageButton", "Map"), taps);
        Assert.Contains(("StageCloseButton", "Map > Stage"), taps);
        Assert.True(!crawl.States.Any(s => s.Fate == Fates.PlayedThrough),
            string.Join("\n", crawl.States.Select(s => $"state {s.Id} {s.Templates} {s.Fate}: {string.Join(" > ", s.Path.Select(p => p.Split('/')[^1]))}")));
    }

    /// <summary>
    /// A map under the lesson's line: its 繼續 points at an icon, its 跳過 runs the lines by for a moment (only 繼續 under
    /// them) before it points there too. The icon ends the lesson with a reward over the map, whose 關卡 opens a stage popup.
    /// </summary>
    sealed class LessonScreen : HeadlessTarget
    {
        readonly Node _map, _lesson, _reward, _stage;

        public LessonScreen()
        {
            var map = UI.Image("Map", new Color(20, 40, 30)).Fill().Children(
                UI.Text("MapTitle", "第一章", 36).Anchor(AnchorPreset.Top).Pos(0, -100).Size(400, 60),
                UI.Button("StageButton", "關卡").Anchor(AnchorPreset.Center).Pos(0, 300).Size(180, 70));
            var lesson = UI.Node("Lesson").Fill().Children(
                UI.Image("LessonShade", new Color(0, 0, 0, 160)).Fill(),
                UI.Text("LessonLine", "歡迎來到第一章", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("LessonNext", "繼續").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70),
                UI.Button("LessonSkip", "跳過").Anchor(AnchorPreset.Center).Pos(250, -400).Size(160, 70),
                UI.Button("LessonPoint", null, new Color(230, 190, 80)).Anchor(AnchorPreset.Center).Pos(0, 0).Size(120, 120).Active(false));
            var reward = UI.Node("Reward").Fill().Active(false).Children(
                UI.Image("RewardBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("RewardText", "章節獎勵：鑽石", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("RewardCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            var stage = UI.Node("Stage").Fill().Active(false).Children(
                UI.Image("StageBackdrop", new Color(0, 0, 0, 200)).Fill(),
                UI.Text("StageText", "第一關：森林", 32).Anchor(AnchorPreset.Center).Pos(0, 200).Size(400, 60),
                UI.Button("StageCloseButton", "關閉").Anchor(AnchorPreset.Center).Pos(0, -200).Size(200, 70));
            Loop.Add(UI.Canvas().Children(map, lesson, reward, stage).Node);
            (_map, _lesson, _reward, _stage) = (map.Node, lesson.Node, reward.Node, stage.Node);
            var line = _lesson.Find("LessonLine")!.GetComponent<Text>()!;
            void PointOn()
            {
                line.Value = "點擊圖示領取獎勵";
                _lesson.Find("LessonNext")!.SetActive(false);
                _lesson.Find("LessonSkip")!.SetActive(false);
                _lesson.Find("LessonPoint")!.SetActive(true);
            }
            On(_lesson, "LessonNext", PointOn);
            var runOn = _lesson.AddComponent(new Later(40, PointOn));
            On(_lesson, "LessonSkip", () =>
            {
                line.Value = "……";
                _lesson.Find("LessonSkip")!.SetActive(false);
                runOn.Begin();
            });
            On(_lesson, "LessonPoint", () => { _lesson.SetActive(false); _reward.SetActive(true); });
            On(_reward, "RewardCloseButton", () => _reward.SetActive(false));
            On(_map, "StageButton", () => _stage.SetActive(true));
            On(_stage, "StageCloseButton", () => _stage.SetActive(false));
            Loop.RunFrames(1);
        }

        // Runs its act once, that many frames after it is started.
        sealed class Later(int frames, Action act) : Component
        {
            int _left = -1;
            public void Begin() => _left = frames;
            protected override void Update()
            {
                if (_left > 0 && --_left == 0) act();
            }
        }

        public override IReadOnlyCollection<string> AllTemplates { get; } = ["Map", "Lesson", "Reward", "Stage"];

        protected override IEnumerable<Layer> Shown()
        {
            yield return new Layer("Map", [_map], false);
            foreach (var popup in new[] { _lesson, _reward, _stage }.Where(p => p.ActiveSelf)) yield return new Layer(popup.Name, [popup], true);
        }

        public override bool TutorialDone() => !_lesson.ActiveSelf;

        public override bool GoHome()
        {
            _stage.SetActive(false);
            Loop.RunFrames(1, 1f / 60f);
            return true;
        }
    }
}
