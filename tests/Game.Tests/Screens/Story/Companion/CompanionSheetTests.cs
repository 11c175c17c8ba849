/*
 * Drives the companion's screens in a real rendered window and saves a picture at each stop. Three
 * worlds run one after another: the main page with its chat, gifts, dates and popups, then the tap
 * game, then the list page. Each is disposed before the next opens, so records pushed in one do
 * not reach another, while the fixture's renderer and the list of picture paths span all three.
 * Within a world the steps build on each other, so moving one changes what later pictures show.
 */
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Screens.Story.Companion;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Story.Companion;

/// <summary>Pictures of the companion's screens in the shared real window; SHEET_DIR keeps them for a look.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class CompanionSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_companion_screens_draw()
    {
        var dir = SheetFolder.For("companion-screens");
        var shots = new List<string>();
        // Keeps the path that Screenshot returns, so the check at the end covers each picture
        // taken through here.
        void Shot(CompanionWorld w, string name) => shots.Add(w.Host.Screenshot(Path.Combine(dir, name)));

        using (var w = new CompanionWorld(renderer: new PortraitWindow(window.Renderer)))
        {
            w.Record(level: 2, rel: 2, chapter: 1);
            var page = w.Open();
            w.Host.RunSeconds(0.5f);
            Shot(w, "page.png");
            page.OnClickMaxLvStat();
            w.Host.RunSeconds(0.5f);
            Shot(w, "stat-bubble.png");
            w.Host.Find<SecretaryMaxLevelStatBubble>().OnClose();
            w.Host.RunSeconds(0.5f);
            w.Host.Click("ZoomButton");
            w.Host.RunSeconds(0.5f);
            Shot(w, "view.png");
            // Brings the page back from the zoomed view before the chat button is clicked.
            page.FadeIn();
            w.Host.RunSeconds(0.6f);

            w.Host.Click("ChatButton");
            // Seeded before the start click, so random picks made from this generator repeat from
            // run to run.
            page.chatGroup!.random = new Random(2);
            w.Host.Click("StartButton");
            w.Host.RunSeconds(0.4f);
            Shot(w, "chat-topics.png");
            w.Host.Click(page.chatGroup.optionButtons.First(b => b.Node.ActiveSelf).Node);
            w.Host.RunSeconds(0.4f);
            Shot(w, "chat-line.png");
            page.OnBackBtnClicked();

            w.Host.Click("GiftButton");
            w.Host.RunSeconds(0.4f);
            Shot(w, "gifts.png");
            page.OnBackBtnClicked();

            w.Host.Click("DatingButton");
            w.Host.RunSeconds(0.4f);
            Shot(w, "dates-done-next-locked.png");
            w.PushRecord(level: 2, rel: 2, chapter: 2);
            w.Host.Reply(UserApostleManager.GetGameRecord, new { gameRecords = new { id = "g", apostleId = "A1", chapter = 2, score = 20, finished = false } });
            w.Host.RunSeconds(0.3f);
            Shot(w, "dates-in-progress.png");
            page.secretaryDatePage!.OnClickReward();
            w.Host.RunSeconds(0.5f);
            Shot(w, "reward-popup.png");
            w.Host.Find<SecretaryDateRewardPopup>().OnClose();
            w.Host.RunSeconds(0.5f);
            page.OnBackBtnClicked();

            // Only the relationship changes here, 2 to 3 with the level held at 2; the level goes
            // up in a separate push once this popup is closed, so each rise gets its own picture.
            w.PushRecord(level: 2, rel: 3, chapter: 2);
            w.Host.RunSeconds(2.6f);
            Shot(w, "rise-relationship.png");
            w.Host.Find<SecretaryRelationshipUpPopup>().OnClose();
            w.Host.RunSeconds(0.5f);
            w.PushRecord(level: 3, rel: 3, chapter: 2);
            w.Host.RunSeconds(2.6f);
            Shot(w, "rise-level.png");
        }

        using (var w = new CompanionWorld(renderer: new PortraitWindow(window.Renderer)))
        {
            w.Record(level: 2, rel: 2, chapter: 2);
            w.Apostles.UpdateGameRecord(new UserApostleGameRecord { id = "g", apostleId = "A1", chapter = 2, score = 10 }, false);
            w.Give(CompanionWorld.Candy, 20);
            var game = w.Host.Push<SecretaryMiniGamePage>(InjectedObjectID.SecretaryMiniGamePage);
            game.Setup(w.Host.Get<Game.Settings.ApostleChapterManager>().GetSetting("A1", 2)!, false);
            w.Host.RunSeconds(0.5f);
            game.OnClickArea("hand_flirty", new System.Numerics.Vector2(470, 560));
            for (int i = 0; i < 11; i++) game.OnClickArea("shoulder_unhappy", new System.Numerics.Vector2(360, 640));
            w.Host.RunSeconds(0.3f);
            Shot(w, "tap-game-hint.png");
            game.OnClickArea("head_happy", new System.Numerics.Vector2(360, 420));
            // Half way out of the flash (in 1 s, held 0.7 s, out 1 s): the next pose shows through the white.
            w.Host.RunSeconds(2.2f);
            Shot(w, "tap-game-flash.png");
            // Waits on the flag instead of a fixed time, so the next picture is taken after the
            // flash has ended.
            w.Host.RunUntil(() => !game.isInFlashLight, because: "the flash ends");
            w.Host.RunSeconds(0.3f);
            Shot(w, "tap-game-phase-2.png");
        }

        using (var w = new CompanionWorld(renderer: new PortraitWindow(window.Renderer)))
        {
            w.Host.Push<SecretaryListPage>(InjectedObjectID.SecretaryListPage);
            w.Host.RunSeconds(1f);
            Shot(w, "list-page.png");
        }
        // Compares no pixels: a picture passes when its file exceeds 10,000 bytes, and a failure
        // names its path. Judging the look takes a person opening the pictures.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
