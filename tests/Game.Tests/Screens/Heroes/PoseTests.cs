/*
 * Tests the pose rules first as plain functions and then through MonsterGodPosePage in a running
 * HeroesWorld. The rules decide whether a pose is locked, what its notice says and how wide a
 * chooser cell is. The page tests open the page with Open, choose cells, and run the screen's
 * clock forward, because a figure loads only after a short delay. Messages to the server are read
 * back with Sent, and answers or refusals are fed in with Receive and Refuse. Each world is made
 * and disposed inside its test.
 */
using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Screens.Home.Items;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// The collection keeps these tests from running at the same time as others that belong to it.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class PoseTests
{
    /// <summary>
    /// Records are written as "pose:obtained" and separated by semicolons. In the last case the
    /// obtained record is for pose 2, which does nothing for pose 3.
    /// </summary>
    [Theory]
    [InlineData(1, "", false)]      // pose 1 is open without any record
    [InlineData(2, "", true)]
    [InlineData(2, "2:false", true)] // a record not obtained keeps it locked
    [InlineData(2, "2:true", false)]
    [InlineData(3, "2:true", true)]
    public void Pose_one_is_always_open_and_others_need_an_obtained_record(int pose, string records, bool locked)
    {
        // Splitting an empty string still yields one empty piece, and int.Parse would throw on it,
        // so no records is handled on its own.
        var list = records.Length == 0 ? [] : records.Split(';').Select(r => r.Split(':'))
            .Select(p => new PoseSkinUserRecord { poseId = int.Parse(p[0]), obtained = bool.Parse(p[1]) });
        Assert.Equal(locked, PoseRules.IsLocked(pose, list));
    }

    /// <summary>
    /// An awakening requirement above 0 takes the second text and its own value, even with stars
    /// set; at 0 or -1 the first text carries the stars.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "MonsterGodPosePage_HeroPoseUnlock1", 5)]
    [InlineData(-1, 4, "MonsterGodPosePage_HeroPoseUnlock1", 4)]
    [InlineData(1, 5, "MonsterGodPosePage_HeroPoseUnlock2", 1)]
    public void A_heros_lock_notice_names_the_stars_or_else_the_awakening(int awakening, int stars, string key, int value)
    {
        Assert.Equal((key, value), PoseRules.HeroNotice(new CharacterPoseUnlockSetting { awakeningRequirement = awakening, starRequirement = stars }));
        Assert.Null(PoseRules.HeroNotice(null));
        // A god without a setting still gets a notice, with 3 as its star count, while a hero
        // without one gets none.
        Assert.Equal(("MonsterGodPosePage_GodPoseUnlock", 3), PoseRules.GodNotice(null));
    }

    /// <summary>
    /// The widths follow t = 0.7 / max(|distance|, 0.7) and width = 60 * (1 + t). At 1.4 t is 0.5,
    /// which gives 90; at 70 it is 0.01, which gives 60.6. The clamp at 0.7 keeps t from passing 1
    /// near the middle.
    /// </summary>
    [Theory]
    [InlineData(0, 120)]     // at the middle: full width
    [InlineData(0.7, 120)]   // within the clamp: full
    [InlineData(-0.7, 120)]
    [InlineData(1.4, 90)]    // t = 0.5
    [InlineData(3.5, 72)]    // t = 0.2
    [InlineData(70, 60.6)]   // far: nearly the least width
    public void A_chooser_cell_widens_toward_the_middle(double distance, double width) =>
        Assert.Equal(width, PoseRules.CellWidth((float)distance, 60, 1, 2, 0.7f), 2);

    static MonsterGodPosePage Open(HeroesWorld world, string id, int pose = 1, string skin = "0")
    {
        var page = world.Screen.Push<MonsterGodPosePage>(InjectedObjectID.MonsterGodPosePage);
        page.Setup(id, pose, skin);
        // Long enough for the delayed load to finish, so the tests start with the figure in place.
        world.Screen.RunSeconds(0.7f);
        return page;
    }

    [Fact]
    public void The_page_shows_the_pose_as_a_figure_and_fills_the_chooser_from_the_pose_rows()
    {
        using var world = new HeroesWorld();
        var page = Open(world, "1001");
        // The chooser gets one child per pose row of the character, named after its id and pose.
        Assert.Equal(["1001 - Pose 1", "1001 - Pose 2", "1001 - Pose 3"], page.poseCellParent!.Children.Select(c => c.Name));
        Assert.Equal([false, true, true], page.selectMenu!.cells.Select(c => c.isLocked)); // pose 2's record is not obtained
        Assert.Equal("HeroBG1001_Lv1", page.characterSpineName);
        Assert.True(page.encounterBtn!.ActiveSelf);
        Assert.False(page.poseUnlockBtn!.ActiveSelf);
        Assert.False(page.lockNoticeText!.Node.Parent!.ActiveSelf);

        // A locked pose: its notice, no load; the open one chosen again loads nothing new.
        page.OnClickCell(page.selectMenu.cells[1]);
        world.Screen.RunSeconds(0.4f);
        Assert.Equal("英雄達到5星後可解鎖", page.lockNoticeText.Value);
        Assert.True(page.lockNoticeText.Node.Parent!.ActiveSelf);
        Assert.False(page.poseUnlockBtn.ActiveSelf);
        Assert.Equal("HeroBG1001_Lv1", page.characterSpineName);
        // The figure object itself is compared afterwards, as an equal name would not show whether
        // it had been loaded a second time.
        var shown = page.characterSpine;
        page.OnClickCell(page.selectMenu.cells[0]);
        world.Screen.RunSeconds(0.4f);
        Assert.Same(shown, page.characterSpine);

        // Pose 3 is met (SSR, three stars): its unlock button instead of the notice.
        page.SwitchCell(page.selectMenu.cells[2]);
        // No frame has run since SwitchCell, so the button and the notice must change within the
        // call, without waiting for the load.
        Assert.True(page.poseUnlockBtn.ActiveSelf);
        Assert.False(page.lockNoticeText.Node.Parent!.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_locked_pose_cancels_the_delayed_load_of_the_pose_before()
    {
        // The added record makes pose 2 open, so cells[1] is a pose whose figure can really load.
        using var world = new HeroesWorld(player: parts => parts["poses"]!.AsArray().Add(JsonNode.Parse("""{"characterId":"1001","poseId":2,"skinId":"0","obtained":true}""")));
        var page = Open(world, "1001");
        page.SwitchCell(page.selectMenu!.cells[1]); // open now: its load waits a tenth of a second
        page.SwitchCell(page.selectMenu.cells[2]);  // locked: the wait ends unloaded
        // Half a second is well past the delay: had the load not been cancelled, the name would
        // have changed by now.
        world.Screen.RunSeconds(0.5f);
        Assert.Equal("HeroBG1001_Lv1", page.characterSpineName);
        // The same choice with no interruption does load, which shows that the cancelling, and not
        // a missing figure, kept the old name above.
        page.SwitchCell(page.selectMenu.cells[1]);
        world.Screen.RunSeconds(0.5f);
        Assert.Equal("HeroBG1001_Lv1A", page.characterSpineName);
    }

    /// <summary>
    /// One page goes through four Setup calls, so the test also covers what a call has to clear or
    /// bring back from the one before.
    /// </summary>
    [Fact]
    public void An_empty_id_builds_nothing_and_a_skin_or_a_character_without_pose_rows_hides_the_chooser()
    {
        using var world = new HeroesWorld();
        var page = Open(world, "");
        Assert.Empty(page.selectMenu!.cells);
        Assert.Null(page.characterSpine);
        // Skin "1" hides the chooser although 1001 has pose rows.
        page.Setup("1001", 1, "1");
        world.Screen.RunSeconds(0.6f);
        Assert.False(page.selectContent!.ActiveSelf);
        Assert.Equal("HeroBG1001_Lv1", page.characterSpineName); // a hero's figure name ignores the skin
        page.Setup("1203", 1, "");
        world.Screen.RunSeconds(0.6f);
        // The empty skin id passed to Setup has become "0".
        Assert.Equal("0", page.skinId);
        Assert.False(page.selectContent.ActiveSelf); // no rows: no empty band
        Assert.Empty(page.selectMenu.cells);
        // Back to the first character and skin: the chooser hidden twice above must show again
        // with its three cells.
        page.Setup("1001", 1, "0");
        world.Screen.RunSeconds(0.6f);
        Assert.True(page.selectContent.ActiveSelf);
        Assert.Equal(3, page.selectMenu.cells.Count);
    }

    [Fact]
    public void The_unlock_takes_the_item_through_the_cost_popup_and_a_refusal_leaves_the_pose_locked()
    {
        using var world = new HeroesWorld();
        var page = Open(world, "1001");
        // Pose 3 meets its requirement but has no record yet, so it can be unlocked and is not
        // merely locked.
        page.OnClickCell(page.selectMenu!.cells[2]);
        page.OnClickUnlockBtn();
        world.Screen.RunSeconds(0.5f);
        var popup = world.Screen.Find<ItemUsePopup>();
        // There is no amount to choose, so the popup's input field is hidden.
        Assert.False(popup.inputField!.Node.ActiveSelf);
        Assert.False(popup.confirmBtn!.isDisabled);
        popup.confirmBtn.Click();
        var sent = Assert.Single(world.Sent(UserPoseSkinManager.UnlockPoseEvent));
        // The whole text is compared, which also fixes the types: the character id is a string,
        // the pose a number and the character type a name.
        Assert.Equal("""{"characterId":"1001","poseId":3,"characterType":"HERO"}""", sent.GetRawText());
        world.Screen.RunSeconds(0.5f);
        Assert.True(popup.IsClosing || popup.Node.IsDestroyed);
        // Sending the request must not take any stack below 0 before the server has answered.
        Assert.DoesNotContain(world.Get<UserItemManager>().userItemMap.Values, i => i.amount < 0);

        world.Refuse(UserPoseSkinManager.UnlockPoseEvent, "PoseItemNotEnough");
        world.Screen.RunFrames(2);
        Assert.Equal("道具不足，無法解鎖", world.Screen.Find<CommonAlertBar>().contentText!.Value);
        // The popup has closed by now, but the lock follows the record and not the click, so a
        // refusal changes nothing here.
        Assert.True(page.selectMenu.cells[2].isLocked);

        // The record arriving opens the pose.
        world.Receive(UserPoseSkinManager.UnlockPoseEvent, new { characterId = "1001", poseId = 3, skinId = "0", obtained = true });
        Assert.False(page.selectMenu.cells[2].isLocked);
    }

    [Fact]
    public void Short_of_the_item_the_cost_popup_keeps_its_confirm_off_and_a_god_sends_its_type_as_text()
    {
        // The braces dispose the first world before the second one is built, so the two never run
        // together. This player starts with no items at all.
        using (var world = new HeroesWorld(player: parts => parts["items"] = JsonNode.Parse("[]")))
        {
            var page = Open(world, "1001");
            page.OnClickCell(page.selectMenu!.cells[2]);
            page.OnClickUnlockBtn();
            world.Screen.RunSeconds(0.5f);
            var popup = world.Screen.Find<ItemUsePopup>();
            Assert.True(popup.confirmBtn!.isDisabled);
            // The disabled button is clicked all the same, to show that the click sends nothing
            // and does not just look switched off.
            popup.confirmBtn.Click();
            Assert.Empty(world.Sent(UserPoseSkinManager.UnlockPoseEvent));
        }
        using var gods = new HeroesWorld();
        var god = Open(gods, HeroesSheetTests.God);
        Assert.True(god.isMonsterGod);
        god.OnClickCell(god.selectMenu!.cells[1]);
        gods.Screen.RunFrames(1);
        // The notice gives 3 stars where the hero's second pose above asks for 5.
        Assert.Equal("神獸達到3星後可解鎖", god.lockNoticeText!.Value);
        Assert.False(god.poseUnlockBtn!.ActiveSelf);
        Assert.Equal("GOD", PoseRules.CharacterType(true));
    }

    /// <summary>
    /// The figure's animation on track 0 is the evidence: "encounter" right after the click, and
    /// "idle" once 2.2 seconds have let it play out.
    /// </summary>
    [Fact]
    public void Encounter_hides_the_controls_until_it_has_played()
    {
        using var world = new HeroesWorld();
        var page = Open(world, "1001");
        page.OnClickEncounterBtn();
        Assert.False(page.content!.ActiveSelf);
        Assert.Equal("encounter", Game.Ui.Figures.FigureBackground.Skeleton(page.characterSpine!)!.Player.GetCurrent(0)!.Animation);
        world.Screen.RunSeconds(2.2f);
        Assert.True(page.content.ActiveSelf);
        Assert.Equal("idle", Game.Ui.Figures.FigureBackground.Skeleton(page.characterSpine!)!.Player.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void The_figure_takes_no_tap_and_a_tap_anywhere_ends_the_encounter()
    {
        using var world = new HeroesWorld();
        var page = Open(world, "1001");
        // The figure's holder carries no pointer trigger; taps are taken by a separate catcher,
        // which is active only while an encounter plays.
        Assert.Null(page.spineHolder!.GetComponent<Engine.Input.ObservablePointerTrigger>());
        Assert.False(page.encounterTapCatcher!.ActiveInHierarchy);

        page.OnClickEncounterBtn();
        world.Screen.RunFrames(1);
        // This comes far sooner than the 2.2 seconds the test above waits, so it is the tap that
        // ends the encounter.
        world.Screen.Click("EncounterTapCatcher");
        world.Screen.RunFrames(1);
        Assert.True(page.content!.ActiveSelf);
        Assert.False(page.IsEncounterPlaying);
        Assert.False(page.encounterTapCatcher.ActiveInHierarchy);
    }
}
