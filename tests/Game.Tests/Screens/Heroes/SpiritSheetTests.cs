/*
 * Walks through the spirit list in a rendered window and saves a screenshot at each stop: main
 * page, chapter page, filtered tab, detail popups, success and total bubbles, and the reset. All
 * steps share one host and one player, so their order matters: each popup is closed before the
 * next opens, and the tab filter is undone before a cell is looked up. The pictures are not
 * compared with references; only their file size is checked at the end.
 */
using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Heroes.Spirits;
using Game.Settings;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

/// <summary>Pictures of the spirit list's pages and popups in the shared real window. SHEET_DIR keeps them for a look.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class SpiritSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_spirit_pages_and_popups_draw()
    {
        var dir = HeroScreens.SheetDir();
        var shots = new List<string>();
        string Shot(ScreenHost host, string name) => host.Screenshot(Path.Combine(dir, name));

        // The callback edits the player's JSON before any page opens, so the pages draw these
        // values from their first frame.
        using var world = new HeroWorld(s =>
        {
            // E1 one star up, a spirit skill at its first star and the chapter's score for it.
            var spirit = s["spirit"]!.AsObject();
            spirit["spiritEntries"]![0]!["star"] = 1;
            spirit["chapters"]![0]!["score"] = 30;
            spirit["skillList"] = new JsonArray(new JsonObject { ["id"] = "k1", ["skillId"] = "100011", ["userId"] = HeroWorld.UserId, ["chapter"] = 1 });
        }, new PortraitWindow(window.Renderer));
        var host = world.Host;
        host.Push<SpiritListMainPage>(InjectedObjectID.SpiritListMainPage);
        host.RunSeconds(0.5f);
        shots.Add(Shot(host, "spirit-main.png"));

        host.Click(host.Find("SpiritListChapterCell"));
        // The new page can be current while its transition still runs, so both conditions are
        // awaited before the picture.
        host.RunUntil(() => host.UIManager.CurrentPage is SpiritListChapterPage && !host.UIManager.Transitions.Busy, because: "the chapter page");
        host.RunSeconds(0.5f);
        shots.Add(Shot(host, "spirit-chapter.png"));
        var page = (SpiritListChapterPage)host.UIManager.CurrentPage!;
        // The filter's enum value is used as the cell index, so the tab bar's cells must stand in
        // the order of the enum.
        page.tabBar!.curTabbar!.Value = page.tabBar.cells[(int)SpiritEntryFilterType.ATK];
        host.RunSeconds(0.4f);
        shots.Add(Shot(host, "spirit-chapter-atk.png"));
        // Back to the first tab, so that the ATK filter cannot hide the E1 cell searched for next.
        page.tabBar.curTabbar.Value = page.tabBar.cells[0];
        host.RunSeconds(0.3f);

        // The count is checked first because indexing a cell without settings would throw.
        var cell = host.Find<SpiritListEffectCell>(c => c.settings.Count > 0 && c.settings[0].entryId == "E1");
        cell.OnClickDetailButton();
        host.RunSeconds(0.5f);
        shots.Add(Shot(host, "spirit-star-table.png"));
        host.UIManager.CloseAllPopup();
        host.RunSeconds(0.4f);

        host.Find<SpiritListSkillCell>(c => c.spiritSkillId == "01").OnClickAwakeButton();
        host.RunSeconds(0.5f);
        shots.Add(Shot(host, "spirit-skill-awake.png"));
        host.UIManager.CloseAllPopup();
        host.RunSeconds(0.4f);

        var skills = world.Get<SpiritSkillSettingManager>();
        var bubble = host.ShowPopup<SpiritListSkillUpgradeSuccessBubble>(InjectedObjectID.SpiritListSkillUpgradeSuccessBubble);
        // The bubble gets star 1 with the rows of stars 1 and 2, the step a player with the seeded
        // skill would take next.
        bubble.Setup(1, skills.GetSpiritSkillSetting("01", 1)!, skills.GetSpiritSkillSetting("01", 2)!);
        host.RunSeconds(0.4f);
        shots.Add(Shot(host, "spirit-skill-success.png"));
        host.UIManager.CloseAllPopup();
        host.RunSeconds(0.4f);

        host.ShowPopup<SpiritListTotalStatBubble>(InjectedObjectID.SpiritListTotalStatBubble).Setup();
        host.RunSeconds(0.3f);
        shots.Add(Shot(host, "spirit-total-stats.png"));
        host.UIManager.CloseAllPopup();
        host.RunSeconds(0.4f);

        page.OnClickResetButton();
        host.RunSeconds(0.4f);
        shots.Add(Shot(host, "spirit-chapter-reset.png"));
        // A size above 10,000 bytes only tells that something was drawn; the path is the failure
        // message, so the picture can be found.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
