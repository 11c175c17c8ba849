/*
 * Drives the tactic sub-page as a player would: open the title page, switch to the tactic tab, tap
 * skills, upgrade and reset. The fixture supplies the tables and the title record, and it also
 * plays the server: a test reads the requests sent and then hands in a reply or a refusal. Nothing
 * on screen may change on the tap alone, so the asserts are placed before and after the reply.
 * Time is advanced by hand, which lets popups open, alerts leave and effects end.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Heroes.Titles;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

/// <summary>The tactic sub-page over <see cref="TacticFixture"/>'s tables.</summary>
// The texts come from the process-wide localization table, which some tests replace.
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class TacticPageTests
{
    /// <summary>
    /// The page is reached through its tab as in play; the frames in between let the title page
    /// build the tab before it is tapped and the tactic page fill itself afterwards.
    /// </summary>
    static TacticPage Open(TacticFixture f)
    {
        var host = f.Screens;
        var title = host.Push<TitlePage>(InjectedObjectID.TitlePage);
        title.Setup();
        host.RunFrames(2);
        host.Click("TacticSkillTab");
        host.RunFrames(4);
        return title.tacticPage!.GetComponent<TacticPage>()!;
    }

    /// <summary>
    /// A skill's name can belong to more than one cell on screen, so those placed under "CellStage"
    /// are passed over and the tree's own cell is found.
    /// </summary>
    static TacticSkillCell Cell(ScreenHost host, string name) =>
        host.Find<TacticSkillCell>(c => c.name == name && c.Node.Parent?.Name != "CellStage");


    [Fact]
    public void The_tree_shows_each_skill_at_its_level_or_locked_and_draws_a_line_for_every_connection()
    {
        // R at 2 meets what R-1 needs, so R-1 stands open at level 0, while R-1-1 needs R-1 at 1
        // and stays locked.
        using var f = new TacticFixture(4, ("R", 2));
        var page = Open(f);
        var host = f.Screens;
        Assert.Equal(("2/5", false), (Cell(host, "R").levelText!.Value, Cell(host, "R").Look.Locked));
        Assert.Equal((0, false), (Cell(host, "R-1").currentLevel, Cell(host, "R-1").Look.Locked));
        Assert.True(Cell(host, "R-1-1").Look.Locked);
        Assert.False(Cell(host, "R-1-1").levelTextGroup!.ActiveSelf);
        // As many bars are active as group A has paths: 1, 2 and x.
        Assert.Equal(3, page.skillBarList.Count(b => b.Node.ActiveSelf));
        var lines = page.lineLayer!.Children.Select(n => n.GetComponent<NodeLine>()!).Select(l => $"{l.fromId}>{l.toId}");
        // The tree has eight nodes but six lines, because Head1 and Head2 connect to nothing. Only
        // the last header, Headx, leads back to the first.
        Assert.Equal(["R>T1", "R-1>Head1", "R-1-1>R-1", "R-2>Head2", "Headx>Head1", "R-x>Headx"], lines);
        Assert.Contains("2", page.tacticPointText!.Value);
    }

    [Fact]
    public void An_upgrade_sends_the_next_level_and_its_reply_raises_the_cell_and_plays_the_effect_in_the_popup()
    {
        // Four points and a next level that costs 1, so the upgrade can be afforded.
        using var f = new TacticFixture(4, ("R", 2));
        var page = Open(f);
        var host = f.Screens;
        host.Click(Cell(host, "R").Node);
        host.RunSeconds(0.4f);
        var popup = host.Find<TacticSkillDetailPopup>();
        Assert.Equal((TacticDetailMode.Upgrade, 2, 1), (popup.State!.Mode, popup.State.CurrentShown, popup.State.Cost));
        host.Click("UpgradeBtn");
        var sent = Assert.Single(f.Host.Sent(TacticSkillManager.upgradeSkill));
        // The request names the level to reach, 3, and not the current 2.
        Assert.Equal(("R", "A", 3), (sent.GetProperty("titleAbilityName").GetString(), sent.GetProperty("groupId").GetString(), sent.GetProperty("level").GetInt32()));
        Assert.False(popup.levelupEffect!.Node.ActiveSelf, "nothing plays on the tap");

        // The reply carries the new balance, 4 - 1 = 3, and the skill's new level; popup, tree
        // cell and points text all have to follow from it.
        f.Host.Receive(TacticSkillManager.upgradeSkill, new TacticSkillUpgradeResponse { titleAbilityPoint = 3, titleAbility = new TacticSkillRecord { titleAbilityName = "R", level = 3 } });
        host.RunFrames(3);
        Assert.Equal(3, popup.State!.CurrentShown);
        Assert.True(popup.levelupEffect.Node.ActiveSelf);
        Assert.Equal("3/5", Cell(host, "R").levelText!.Value);
        Assert.Contains("3", page.tacticPointText!.Value);
        // The HP the root gives at level 3 shows on the stat-gain effect.
        Assert.Contains(host.Loop.Root.DescendantsAndSelf(), n => n.GetComponent<FormationLevelUpEffect>() != null);
        // Long enough for the level-up animation to finish.
        host.RunSeconds(1f);
        Assert.False(popup.levelupEffect.Node.ActiveSelf, "the effect hides when its animation ends");
    }

    [Fact]
    public void Too_few_points_alert_without_a_request_and_a_refused_upgrade_alerts_and_leaves_the_popup_as_it_was()
    {
        using var f = new TacticFixture(0, ("R", 2));
        Open(f);
        var host = f.Screens;
        host.Click(Cell(host, "R").Node);
        host.RunSeconds(0.4f);
        host.Click("UpgradeBtn");
        // The lack of points is found on the client, so the alert comes without any request.
        Assert.Empty(f.Host.Sent(TacticSkillManager.upgradeSkill));
        Assert.Equal([Localization.Get(TacticSkillDetail.KeyNoPoint, TacticSkillDetail.NoPointText)], HeroScreens.Alerts(host));

        // A fresh title record raises the points to 5 while the level stays, so the open popup can
        // now send its request.
        f.Learn(5, ("R", 2));
        // Lets the first alert leave, since the next check expects the refusal's text to be the
        // only one on screen.
        host.RunSeconds(2.5f);
        host.Click("UpgradeBtn");
        // The error code of the refusal is also the localization key of the alert's text.
        f.Host.Refuse(TacticSkillManager.upgradeSkill, "TacticSkill_NotEnoughPoint");
        host.RunFrames(2);
        var popup = host.Find<TacticSkillDetailPopup>();
        Assert.Equal([Localization.Get("TacticSkill_NotEnoughPoint")], HeroScreens.Alerts(host));
        // The upgrade no longer counts as running after a refusal; level and effect are unchanged.
        Assert.Equal((2, false, false), (popup.State!.CurrentShown, popup.IsUpgrading, popup.levelupEffect!.Node.ActiveSelf));
    }

    [Fact]
    public void A_locked_skill_opens_its_requirements_without_an_upgrade_button_and_the_popup_s_cells_are_no_buttons()
    {
        using var f = new TacticFixture(4, ("R", 2));
        Open(f);
        var host = f.Screens;
        host.Click(Cell(host, "R-1-1").Node);
        host.RunSeconds(0.4f);
        var popup = host.Find<TacticSkillDetailPopup>();
        // The requirements take the place of both the upgrade button and the top-level mark.
        Assert.Equal((TacticDetailMode.Locked, false, true, false), (popup.State!.Mode, popup.buttonGroup!.ActiveSelf, popup.requireGroup!.ActiveSelf, popup.maxGroup!.ActiveSelf));
        // The locked level of -1 is not shown as such: the popup compares level 0 with level 1.
        Assert.Equal((0, 1), (popup.curCell!.currentLevel, popup.nextCell!.currentLevel));
        // The tree's cells open this popup; its own two only show the levels, so nothing in them takes a tap.
        Assert.NotNull(Cell(host, "R-1-1").Node.GetComponent<CommonButton>());
        // The whole subtree is searched, for both kinds of component that take pointer input, as a
        // child could catch the tap as well.
        foreach (var cell in new[] { popup.curCell, popup.nextCell })
            Assert.DoesNotContain(cell.Node.DescendantsAndSelf(), n => n.GetComponent<CommonButton>() != null || n.GetComponent<Engine.Input.ObservablePointerTrigger>() != null);
    }

    /// <summary>
    /// Resetting A takes its points away, which closes B (5 points in A), and that in turn closes C
    /// (1 point in B), so the chain is followed to its end. D and E are outside it and go along
    /// only with a full reset.
    /// </summary>
    [Theory]
    [InlineData(0, true, new[] { "A", "B", "C", "D", "E" })]
    [InlineData(0, false, new[] { "A", "B", "C" })]
    [InlineData(3, false, new[] { "D", "E" })] // D and E need each other: the chain ends where it began
    public void A_reset_sends_every_group_or_the_current_one_with_the_groups_it_opens(int tab, bool all, string[] expected)
    {
        using var f = new TacticFixture(4, ("R", 2));
        var page = Open(f);
        var host = f.Screens;
        // The tab index is also the group's place in the table, so 3 selects D.
        page.skillTabbar!.curTabbar!.Value = page.skillTabbar.cells[tab];
        host.RunFrames(2);
        host.Click("ResetBtn");
        host.RunSeconds(0.4f);
        // The popup starts on the current group; only the full reset needs this extra tap.
        if (all) host.Click(host.Find(TacticTree.ResetAll));
        host.Click("ConfirmBtn");
        var sent = Assert.Single(f.Host.Sent(TacticSkillManager.resetGroup));
        // The order counts too: the current group comes first and then the groups that hang on it.
        Assert.Equal(expected, sent.GetProperty("groupIds").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void A_reset_reply_redraws_the_groups_left_without_skills()
    {
        using var f = new TacticFixture(1, ("R", 2), ("R-2", 1));
        var page = Open(f);
        var host = f.Screens;
        // The reply is a whole title record with no skills left. Its 4 points are the 1 unspent
        // plus the 3 that R at 2 and R-2 at 1 had cost.
        f.Host.Receive(TacticSkillManager.resetGroup, new UserTitleRecord { titleRank = 2, titleAbilityPoint = 4, titleAbilities = [] });
        host.RunFrames(3);
        // R needs nothing and falls back to level 0, while R-1 loses its requirement of R at 2 and
        // is locked again at -1.
        Assert.Equal(("0/5", -1), (Cell(host, "R").levelText!.Value, Cell(host, "R-1").currentLevel));
        Assert.Contains("4", page.tacticPointText!.Value);
    }
}
