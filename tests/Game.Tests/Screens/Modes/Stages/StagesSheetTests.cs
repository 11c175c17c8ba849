using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Screens.Modes.Stages;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Modes.Stages;

/// <summary>
/// The campaign map drawn in the shared real window, seen as a phone, on the demo tables with no art downloaded: a
/// chapter mid-way, a hard chapter, a cleared one, the bonus popup, the auto-battle chain's bar and a tutorial
/// highlight. SHEET_DIR keeps the pictures for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class StagesSheetTests(GameWindowFixture window)
{
    static string Dir() => SheetFolder.For("stages-sheet");

    [GameWindowFact]
    public void The_campaign_map_draws_in_the_theme()
    {
        var dir = Dir();
        var shots = new List<string>();
        void Shot(StageHost host, string name, int frames = 30)
        {
            host.Host.RunFrames(frames);
            shots.Add(host.Host.Screenshot(Path.Combine(dir, name + ".png")));
        }

        using (var host = new StageHost(renderer: new PortraitWindow(window.Renderer)))
        {
            host.Open();
            Shot(host, "01-mid-chapter");
            host.Page!.OnClickCompleteRewardButton();
            Shot(host, "02-bonus-box-claim");
            host.Receive(UserChapterManager.ClaimChapterBonusReward, new { history = new { settingId = "CB01" } });
            host.Receive(UserChapterManager.GetChapterBonusHistory, new[] { "CB02", "CB03", "CB04", "CB05" });
            host.Host.RunSeconds(0.5f);
            host.Page.OnClickCompleteRewardButton();
            Shot(host, "03-bonus-popup");
        }
        using (var host = new StageHost(p => { p["level"] = 60; p["HChapter"] = 1; p["HBattleIndex"] = 2; p["chapter"] = 12; p["battleIndex"] = 11; },
            renderer: new PortraitWindow(window.Renderer)))
        {
            host.Chapters.lastBattleDifficulty = ChapterDifficulty.HARD;
            host.Open();
            Shot(host, "04-hard");
            host.Page!.ConfirmAuto(["story_skip"]);
            Shot(host, "05-auto-chain", 20);
        }
        // A twelve-stage chapter whose path climbs steeply: each name beside its point where the stage below would take it.
        using (var host = new StageHost(p => { p["chapter"] = 4; p["battleIndex"] = 5; }, renderer: new PortraitWindow(window.Renderer)))
        {
            host.Open();
            Shot(host, "05b-steep-chapter");
        }
        using (var host = new StageHost(p => { p["chapter"] = 10; p["battleIndex"] = 1; }, renderer: new PortraitWindow(window.Renderer)))
        {
            host.Open();
            Shot(host, "06-all-clear");
        }
        using (var host = new StageHost(p => { p["chapter"] = 1; p["battleIndex"] = 1; }, TutorNewbieStep.Stage_1_1, new PortraitWindow(window.Renderer)))
        {
            host.Open();
            Shot(host, "07-tutorial-highlight", 40);
        }
        // The current stage is a boss's: its rim around the boss's picture.
        using (var host = new StageHost(p => { p["chapter"] = 1; p["battleIndex"] = 3; }, renderer: new PortraitWindow(window.Renderer)))
        {
            host.Open();
            Shot(host, "08-current-boss");
        }
        foreach (var shot in shots) Assert.True(File.Exists(shot), shot);
    }
}
