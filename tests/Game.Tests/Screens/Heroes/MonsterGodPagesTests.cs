/*
 * Drives the monster-god screens in a hosted UI and checks what their nodes show and which
 * requests they send. Each test builds its own HeroWorld, opens a page through the host, then
 * clicks nodes or calls the page's handlers directly. The test plays the server: world.Sent lists
 * the requests made for an event, and world.Receive or world.Refuse answers them, so the state
 * between request and reply can be checked too. Frames or seconds are run between a step and its
 * assertions to let pages, popups and transitions catch up. The class joins an xUnit collection,
 * so it does not run in parallel with other classes of that collection.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes.MonsterGods;
using Game.Settings;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// The monster-god screens over the demo player (level 20): 2001 SR star 1 with 12 shards on team 0's slot 1; 2002 a
/// star-0 record of 20 shards (to unlock for 5); 2003 SR at the rarity step (star 5); 2004 SSR star 2 with 3 shards (short
/// of the 15 of star 3); 12 talent stones; resonance MR1 (2001 at star 1) activatable; 2001's skin "1" owned.
/// </summary>
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class MonsterGodPagesTests
{
    /// <summary>
    /// Looks the record up in the manager on every call, so an assertion made after a reply or a
    /// refusal reads the state of that moment.
    /// </summary>
    static UserMonsterGod God(HeroWorld world, string id) => world.Get<UserMonsterGodManager>().userMonsterGodDic[id];

    /// <summary>
    /// Opens the info page of one god and returns it settled. Setup is called right after ShowPage,
    /// while the transition may still be running; the wait then needs both conditions, because the
    /// page can be current while the transition is still busy. The page argument is only a request:
    /// a god not yet unlocked lands on the upgrade sub-page instead.
    /// </summary>
    static MonsterGodInfoMainPage Info(HeroWorld world, string id, MonsterGodInfoSubPage page = MonsterGodInfoSubPage.Info)
    {
        var host = world.Host;
        var node = host.UIManager.ShowPage(host.Template(InjectedObjectID.MonsterGodInfoMainPage));
        var info = node.GetComponent<MonsterGodInfoMainPage>()!;
        info.Setup(id, page);
        host.RunUntil(() => host.UIManager.CurrentPage == info && !host.UIManager.Transitions.Busy, because: "the info page");
        host.RunFrames(3);
        return info;
    }

    /// <summary>
    /// Doubles as an assertion on which tab is open: Assert.IsType wants the exact type, so a null
    /// page, another sub-page or a derived one fails here before the test touches its fields.
    /// </summary>
    static T Sub<T>(MonsterGodInfoMainPage info) where T : MonsterGodInfoSubPageContainer => Assert.IsType<T>(info.currPage);

    /// <summary>
    /// Builds a separate record for a reply, so the one in the manager is not altered before the
    /// reply arrives. The fields are copied by hand: one added to UserMonsterGod has to be added
    /// here as well, or the reply will carry its default value.
    /// </summary>
    static UserMonsterGod With(UserMonsterGod g, int star, int shards) => new()
    {
        monsterGodId = g.monsterGodId, rarity = g.rarity, star = star, shards = shards, talentGrade = g.talentGrade,
        initialTalentValue = g.initialTalentValue, intermediateTalentValue = g.intermediateTalentValue, advancedTalentValue = g.advancedTalentValue,
    };

    /// <summary>
    /// One icon goes through all the setups in turn, so each assertion also checks that the state
    /// left by the setup before it was replaced.
    /// </summary>
    [Fact]
    public void The_icon_shows_amounts_and_the_player_s_state()
    {
        using var world = new HeroWorld();
        var icon = world.Host.Template(InjectedObjectID.MonsterGodIconController).Instantiate(world.Host.Services, world.Host.Loop.Root).GetComponent<MonsterGodIconController>()!;
        world.Host.RunFrames(1);

        icon.Setup("9999", false, 3, 1, 0.8f, 0.8f, true); // no settings: only the scale
        Assert.Equal((null, 0.8f), (icon.monsterGodSetting, icon.Node.LocalScale.X));
        // As shards, the amount 5 reads "x5" and the star row is hidden. Setup describes an item
        // and not the player's god, so no lock appears.
        icon.Setup("2001", true, 0, 5, 1, 1, true);
        Assert.Equal((false, true, "x5", false), (icon.starList!.Node.ActiveSelf, icon.shardGroup!.ActiveSelf, icon.amountText!.Value, icon.lockGo!.ActiveSelf));

        // The same unknown id now goes through the player's view, which marks the god as
        // unreleased and empties its name.
        icon.SetupUser("9999", 1, 1, true);
        Assert.Equal((MonsterGodIconType.Unreleased, true, ""), (icon.monsterGodIconType, icon.unreleased!.ActiveSelf, icon.name!.Value));
        // The stored record has star 0, yet the star row shows 1: a locked god is drawn at the
        // star its unlock would give, in grey and under the lock.
        icon.SetupUser("2002", 1, 1, true);
        Assert.Equal((MonsterGodIconType.Locked, 1, true, true), (icon.monsterGodIconType, icon.starList.curStar.Value, icon.iconImage!.Grey, icon.lockGo.ActiveSelf));
        // Comes straight after the locked god on the same icon, so the grey and the lock have to
        // be taken off again, not merely left unset.
        icon.SetupUser("2003", 1, 1, true);
        Assert.Equal((MonsterGodIconType.Unlock, 5, false, false), (icon.monsterGodIconType, icon.starList.curStar.Value, icon.iconImage.Grey, icon.lockGo.ActiveSelf));
        Assert.Equal("雷霆鷲", icon.name.Value);
    }

    [Fact]
    public void The_factory_shows_gods_and_their_shards_as_monster_god_icons()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var factory = world.Get<ItemIconUtility>();
        // The GOD_SHARD asset type alone leads the factory to this controller; the item's count of
        // 7 has to arrive in the shard group as "x7".
        var icon = Assert.IsType<MonsterGodIconController>(factory.CreateIconObject(new ItemData(AssetType.GOD_SHARD, "2001", 7), host.Loop.Root, 1, 1, null, true));
        host.RunFrames(1);
        Assert.Equal(("x7", true), (icon.amountText!.Value, icon.shardGroup!.ActiveSelf));
    }

    [Fact]
    public void An_occupied_backpack_god_does_not_lift_and_a_drop_outside_every_slot_reports_nothing()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var page = host.Push<MonsterGodFormationPage>(InjectedObjectID.MonsterGodFormationPage);
        host.RunFrames(3);
        // ToDictionary throws on a repeated key, so this line also checks that no god is listed
        // twice in the backpack.
        var icons = page.backpackMonsterGodList.ToDictionary(i => i.iconController!.curMonsterGod!.monsterGodId!);
        Assert.Equal(["2001", "2003", "2004"], icons.Keys.Order()); // the star-0 record is not a god yet
        Assert.True(icons["2001"].iconController!.IsOccupied());
        // Drag is called on the god already placed in the team; the flag staying false shows that
        // the handler itself turns the drag down.
        icons["2001"].Drag();
        Assert.False(icons["2001"].drag);

        var dropped = new List<int>();
        // Subscribed before the drag, so an index reported at any point up to the drop would be
        // caught in the list.
        icons["2003"].onDroppedBaseIndex.Subscribe(i => dropped.Add(i));
        icons["2003"].Drag();
        Assert.True(icons["2003"].drag);
        icons["2003"].Drop();
        Assert.Empty(dropped);
        // After a drop that hits no slot the icon must be a child of the scroll view again;
        // otherwise it would stay wherever the drag had put it.
        Assert.Same(page.backpackScrollView, icons["2003"].Node.Parent);
        Assert.Empty(world.Sent(UserMonsterGodManager.SetProfileEvent));
    }

    [Fact]
    public void A_tapped_team_slot_stays_in_its_slot_and_leaves_the_back_button_reachable()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var page = host.Push<MonsterGodMainPage>(InjectedObjectID.MonsterGodMainPage);
        host.RunFrames(5);
        // Only slot 1 is filled, so this picks 2001's cell. The bounds of its slot are taken
        // before the tap and serve as the reference for the cell both now and after the return.
        var cell = page.monsterGodCells.First(c => c.userMonsterGod != null).dragDropCell!;
        var slot = cell.cellBase!.Node.WorldBounds;
        Assert.Equal(slot, cell.Node.WorldBounds);
        host.Click(cell.Node); // opens the god's info page; the release puts the cell back in its slot
        host.RunSeconds(1f);
        Assert.IsType<MonsterGodInfoMainPage>(host.UIManager.CurrentPage);
        // Goes back through the handler, which works even if the button is covered. The pointer
        // check at the end of the test is the one that concerns the button's own node.
        host.UIManager.CurrentPage!.OnBackBtnClicked();
        host.RunSeconds(1.5f);
        Assert.Same(page, host.UIManager.CurrentPage);
        Assert.Equal(slot, cell.Node.WorldBounds);
        host.Driver.PointOn(page.Node.FindDeep("BackBtn")!);
    }

    /// <summary>
    /// Runs the same page with and without gods. Both expectations are written as !owned: with gods
    /// the list is filled and the text hidden, without them the list is empty and the text shown.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_team_page_says_why_its_row_of_gods_is_empty(bool owned)
    {
        using var world = new HeroWorld();
        var host = world.Host;
        // Cleared before the page is pushed, so the page builds its list from an empty dictionary.
        if (!owned) world.Get<UserMonsterGodManager>().userMonsterGodDic.Clear();
        var page = host.Push<MonsterGodFormationPage>(InjectedObjectID.MonsterGodFormationPage);
        host.RunFrames(3);
        Assert.Equal(!owned, page.backpackMonsterGodList.Count == 0);
        // ActiveInHierarchy also takes the parents into account, so a text that is switched on
        // under a hidden group would not pass.
        Assert.Equal(!owned, page.emptyText!.ActiveInHierarchy);
    }

    [Fact]
    public void The_team_page_sends_a_changed_copy_and_a_refusal_puts_the_stored_profile_back()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var gods = world.Get<UserMonsterGodManager>();
        // Keeps a reference to the manager's own profile object. The later checks on it tell
        // whether the page edited that object or worked on a copy.
        var stored = gods.userProfile["0"];
        var page = host.Push<MonsterGodFormationPage>(InjectedObjectID.MonsterGodFormationPage);
        host.RunFrames(3);
        // Reads the cells afresh at each call and sorts them by slot index, since the order of the
        // list is not relied on. An empty slot comes out as null.
        string?[] Shown() => page.monsterGodCells.OrderBy(c => c.SlotIndex).Select(c => c.userMonsterGod?.monsterGodId).ToArray();
        Assert.Equal(new string?[] { "2001", null, null }, Shown());

        page.BackpackIconDropToCell(2, God(world, "2003"));
        var sent = Assert.Single(world.Sent(UserMonsterGodManager.SetProfileEvent));
        // The request carries the whole formation and not just the changed slot: the untouched
        // 2001 goes along, and the empty third slot is sent as an empty string, not as null.
        Assert.Equal(("0", "2001", "2003", ""), (sent.GetProperty("formationId").GetString(), sent.GetProperty("slot1").GetString(), sent.GetProperty("slot2").GetString(), sent.GetProperty("slot3").GetString()));
        Assert.Equal("", stored.slot2); // the manager's profile waits for the reply
        // The page already shows 2003 in slot 2 before any answer, while the stored profile is
        // still without it. That gap is what a refusal has to undo.
        Assert.Equal(new string?[] { "2001", "2003", null }, Shown());

        world.Refuse(UserMonsterGodManager.SetProfileEvent, "MonsterGod_NotOwned");
        host.RunFrames(2);
        Assert.Equal(new string?[] { "2001", null, null }, Shown());
        // The rollback has to reach the backpack too: 2003 must lose its occupied mark, or it
        // could not be dragged into the team again.
        Assert.False(page.backpackMonsterGodList.Single(i => i.iconController!.curMonsterGod!.monsterGodId == "2003").iconController!.IsOccupied());
        Assert.Contains(Localization.Get("MonsterGod_NotOwned"), HeroScreens.Alerts(host));

        // Slot 1's cell onto slot 3: one request with both slots changed; the reply places it.
        page.monsterGodCells.Single(c => c.SlotIndex == 1).MovedTo(3);
        // The refused request is still in the list of sent ones, so the newest is taken from the
        // end.
        var moved = world.Sent(UserMonsterGodManager.SetProfileEvent)[^1];
        Assert.Equal(("", "2001"), (moved.GetProperty("slot1").GetString(), moved.GetProperty("slot3").GetString()));
        // The move has been sent but not answered, so the stored profile still has 2001 in slot 1;
        // only the reply below brings the new layout.
        Assert.Equal("2001", stored.slot1);
        world.Receive(UserMonsterGodManager.SetProfileEvent, new UserMonsterGodProfile { formationId = "0", slot1 = "", slot2 = "", slot3 = "2001" });
        host.RunFrames(2);
        Assert.Equal(new string?[] { null, null, "2001" }, Shown());
    }

    [Fact]
    public void A_god_not_owned_opens_on_the_upgrade_and_its_unlock_shows_the_figure_and_tabs_without_reopening()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        // Asks for the default Info sub-page. That the upgrade sub-page is found open below shows
        // the redirect for a god that is not unlocked.
        var info = Info(world, "2002");
        Assert.Equal((false, false, true, null), (info.leftBarGo!.ActiveSelf, info.encounterBtn!.ActiveSelf, info.monsterBW!.Node.ActiveSelf, info.monsterGodSpine));
        Assert.Equal(TabbarCellState.Block, info.leftBar!.cells[0].state.Value);
        var upgrade = Sub<MonsterGodInfoSubPageUpgrade>(info);
        // Of the three buttons only the unlock one may show. The text is owned over needed, 20
        // shards against a cost of 5.
        Assert.Equal((true, false, false, "20/5"), (upgrade.unlockButton!.ActiveSelf, upgrade.upgradeButton!.ActiveSelf, upgrade.evolveButton!.ActiveSelf, upgrade.shard!.Value));
        // The current side of a god not yet unlocked says so, with no stat of its own.
        Assert.Equal("<color=#727a83>" + Localization.Get("MonsterGod_Lock") + "</color>", upgrade.curHp!.Value);
        Assert.False(upgrade.curAtk!.Node.ActiveSelf || upgrade.curDef!.Node.ActiveSelf);
        // The next side's skill cost, a sentence, keeps clear of its line's name.
        var name = upgrade.nextSkillCost!.Node.Parent!.Children.First(n => n.Name == "Title").GetComponent<Engine.Ui.Text>()!;
        // Compares the measured width of the name's text, not the width of its node, with the left
        // edge of the cost: the node's box may be wider or narrower than the text drawn in it.
        Assert.True(name.Node.WorldBounds.X + name.PreferredWidth <= upgrade.nextSkillCost.Node.WorldBounds.X, "the cost runs over 技能消耗");
        // Keeps the check above from passing on an empty cost, which could not overlap anything.
        Assert.True(upgrade.nextSkillCost.PreferredWidth > 0);
        // It shrinks on its one line: fitted wrapped, it broke inside the energy's name (點神獸能 over 量).
        Assert.All(upgrade.nextSkillCost.Layout.Glyphs, g => Assert.Equal(0, g.Line));

        host.Click(upgrade.unlockButton);
        var sent = Assert.Single(world.Sent(UserMonsterGodManager.EnhancementEvent));
        // Original and target rarity are the same because an unlock only raises the star, here
        // from 0 to 1. The star in the request is the one to reach, not the current one.
        Assert.Equal(("2002", "SSR", "SSR", 1), (sent.GetProperty("monsterGodId").GetString(), sent.GetProperty("originalRarity").GetString(),
            sent.GetProperty("targetRarity").GetString(), sent.GetProperty("star").GetInt32()));
        var cost = Assert.Single(sent.GetProperty("costs").EnumerateArray().ToArray());
        Assert.Equal(("GOD_SHARD", "2002", 5), (cost.GetProperty("assetType").GetString(), cost.GetProperty("assetId").GetString(), cost.GetProperty("amount").GetInt32()));

        // The reply holds the state after payment: 20 shards less the 5 spent leaves 15, at star
        // 1.
        world.Receive(UserMonsterGodManager.EnhancementEvent, new MonsterGodTalentUpData { userMonsterGod = With(God(world, "2002"), 1, 15) });
        host.RunFrames(3);
        Assert.Equal((true, true, false), (info.leftBarGo.ActiveSelf, info.encounterBtn.ActiveSelf, info.monsterBW.Node.ActiveSelf));
        Assert.NotNull(info.monsterGodSpine);
        // The unlock shares its popup with the star upgrade, so the title is what tells the two
        // apart.
        var popup = host.Find<MonsterGodUpgradeSuccessPopup>();
        Assert.Equal(Localization.Get("MonsterGodUnlockSuccessPopupTitle"), popup.popupTitleText!.Value);
        // Read from the sub-page object fetched before the unlock, which proves that it was
        // refreshed in place. The 15 shards left now stand against the 10 of the next star.
        Assert.Equal((false, true, "15/10"), (upgrade.unlockButton.ActiveSelf, upgrade.upgradeButton.ActiveSelf, upgrade.shard.Value));
    }

    [Fact]
    public void The_encounter_button_hides_while_its_clip_plays_and_the_figure_goes_back_to_its_place()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var info = Info(world, "2001");
        var figure = info.monsterGodSpineTf!;
        // The figure is moved among its siblings while the clip plays, so its index is noted first
        // for the comparison at the end.
        var place = figure.SiblingIndex;
        host.Click(info.encounterBtn!);
        Assert.True(info.IsEncounterPlaying);
        Assert.Equal((false, true), (info.encounterBtn!.ActiveSelf, info.monsterGodSpineBG!.ActiveSelf));
        // During the clip the figure is the last child of its parent, which is the count less one.
        Assert.Equal(figure.Parent!.Children.Count - 1, figure.SiblingIndex);
        // A push of the god's record while the clip plays leaves the button hidden.
        world.Receive(UserMonsterGodManager.EnhancementEvent, new MonsterGodTalentUpData { userMonsterGod = God(world, "2001") });
        host.RunFrames(2);
        Assert.False(info.encounterBtn.ActiveSelf);

        host.RunUntil(() => !info.IsEncounterPlaying, because: "the encounter clip");
        Assert.Equal((true, false, place), (info.encounterBtn.ActiveSelf, info.monsterGodSpineBG.ActiveSelf, figure.SiblingIndex));
        // A second tap shows that the end of the clip left the button usable and not just visible.
        host.Click(info.encounterBtn);
        Assert.True(info.IsEncounterPlaying);
    }

    [Fact]
    public void A_refused_upgrade_shows_the_alert_and_changes_nothing()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var upgrade = Sub<MonsterGodInfoSubPageUpgrade>(Info(world, "2004", MonsterGodInfoSubPage.Upgrade));
        // Only the owned amount is coloured, and only because 3 is below 15; an amount that
        // suffices is shown plain, as in 20/5.
        Assert.Equal("<color=#ee5555>3</color>/15", upgrade.shard!.Value);
        host.Click(upgrade.upgradeButton!); // the shortage is the server's to refuse
        // The request goes out despite the shortage, so the refusal has something to answer and
        // the page makes no check of its own.
        Assert.Single(world.Sent(UserMonsterGodManager.EnhancementEvent));
        world.Refuse(UserMonsterGodManager.EnhancementEvent, "MonsterGod_NotEnoughShard");
        host.RunFrames(2);
        Assert.Contains(Localization.Get("MonsterGod_NotEnoughShard"), HeroScreens.Alerts(host));
        // Both values are read from the manager again after the refusal; a page that had already
        // counted the upgrade would show a higher star or fewer shards here.
        Assert.Equal((2, 3), (God(world, "2004").star, God(world, "2004").shards));
        Assert.False(host.Exists(nameof(MonsterGodUpgradeSuccessPopup)));
    }

    [Fact]
    public void At_the_rarity_step_the_evolve_button_and_the_next_rarity_show()
    {
        using var world = new HeroWorld();
        var upgrade = Sub<MonsterGodInfoSubPageUpgrade>(Info(world, "2003", MonsterGodInfoSubPage.Upgrade));
        Assert.Equal((false, false, true), (upgrade.unlockButton!.ActiveSelf, upgrade.upgradeButton!.ActiveSelf, upgrade.evolveButton!.ActiveSelf));
        // The rarity step changes SR to SSR and keeps the star at 5, so the next setting differs
        // from the current one in rarity alone.
        Assert.Equal((MonsterGodRarity.SSR, 5), (upgrade.nextMonsterGodSetting!.rarity, upgrade.nextMonsterGodSetting.star));
        Assert.True(upgrade.nextRare!.Node.ActiveSelf);
        // The next rarity's skill cost stands by its name as the current one does.
        Assert.True(upgrade.nextSkillCost!.Node.ActiveInHierarchy);
        Assert.Equal(MonsterGodUtility.GetMonsterSkillCost("2003", 5), upgrade.nextSkillCost.Value);
        Assert.Equal("<color=#ee5555>8</color>/30", upgrade.shard!.Value);
        world.Host.Click(upgrade.evolveButton);
        world.Host.RunUntil(() => world.Host.UIManager.CurrentPage is MonsterGodEvolvePage && !world.Host.UIManager.Transitions.Busy, because: "the evolve page");
        var evolve = (MonsterGodEvolvePage)world.Host.UIManager.CurrentPage!;
        Assert.Equal(5, evolve.hearts.Count);
        // No evolution talent is ever raised: the reset looks disabled and says so when tapped.
        world.Host.Click("TalentButton");
        world.Host.RunSeconds(0.4f);
        // The popup is searched by node name, and Single fails if the name is missing or appears
        // twice.
        var reset = world.Host.Find<MonsterGodEvolveTalentPopup>().Node.DescendantsAndSelf().Single(n => n.Name == "ResetButton").GetComponent<CommonButton>()!;
        Assert.True(reset.isDisabled);
        // A disabled button still takes the tap here: it answers with an alert that gives the
        // reason, instead of staying silent.
        reset.Click();
        Assert.Equal([Localization.Get(MonsterGodEvolveTalentPopup.NothingToResetKey)], HeroScreens.Alerts(world.Host));
        world.Host.Find<MonsterGodEvolveTalentPopup>().OnClose();
        world.Host.RunUntil(() => !world.Host.Exists(nameof(MonsterGodEvolveTalentPopup)), because: "the talent popup closed");
        // Each call fills one of the five hearts. After four the last is still empty, so the
        // success popup must not exist yet; the fifth call completes the row and opens it.
        for (int i = 0; i < 4; i++) evolve.OnClickUpgradeButton();
        Assert.Equal([true, true, true, true, false], evolve.hearts.Select(h => h.active));
        Assert.False(world.Host.Exists(nameof(MonsterGodEvolveSuccessPopup)));
        evolve.OnClickUpgradeButton();
        world.Host.RunSeconds(0.4f);
        Assert.True(world.Host.Exists(nameof(MonsterGodEvolveSuccessPopup)));
        Assert.True(evolve.hearts[0].current!.ActiveSelf);
        // The whole evolution, five hearts and the popup included, ran without an enhancement
        // request.
        Assert.Empty(world.Sent(UserMonsterGodManager.EnhancementEvent));
    }

    [Fact]
    public void The_info_sub_page_and_the_skill_bubble_follow_the_star()
    {
        using var world = new HeroWorld();
        var info = Sub<MonsterGodInfoSubPageInfo>(Info(world, "2003"));
        Assert.Equal("天賦等級 1", info.grade!.Value);
        Assert.Equal(["+2", "+2", "+0"], info.BonusStat.Select(t => t.Value)); // 1, 2 and 3 a level, times 2, 1 and 0
        var grades = info.gradeBonus.Select(n => n.GetComponent<Text>()!.Value).ToList();
        Assert.Equal(3, grades.Count); // grade 0 has no line
        // At talent grade 1 just the first line takes the highlight colour; the lines of grades 2
        // and 3 are grey.
        Assert.StartsWith("<#66DDDD>", grades[0]);
        Assert.All(grades.Skip(1), g => Assert.StartsWith("<#727A83>", g));
        // Taken from the laid-out section, so the check below covers the real position of each
        // line: its top and bottom must both lie within the section.
        var section = info.Node.FindDeep("GradeBonus")!.WorldBounds;
        Assert.All(info.gradeBonus, line => Assert.True(line.WorldBounds.Y >= section.Y && line.WorldBounds.YMax <= section.YMax,
            $"{line.WorldBounds} leaves its section {section}"));

        info.OnClickSkillInfoButton();
        world.Host.RunSeconds(0.4f);
        var bubble = world.Host.Find<MonsterGodSkillInfoBubble>();
        Assert.Equal(MonsterGodUtility.GetMonsterSkillName("2003", 5), bubble.curSkillName!.Value);
        // 2003 is at star 5, so every line of the bubble is reached and has the active colour.
        Assert.All(bubble.skillContent, t => Assert.Equal(Color.Hex("#60D5DC"), t.Color));
        bubble.Setup("2001"); // star 1: the star-1 texts, stars 2 to 5 grey
        Assert.Equal(MonsterGodUtility.GetMonsterSkillName("2001", 1), bubble.curSkillName.Value);
        Assert.Equal([Color.Hex("#60D5DC"), Color.Hex("#727A83")], bubble.skillContent.Take(2).Select(t => t.Color));
    }

    [Fact]
    public void Talents_rise_one_level_or_all_in_within_the_cap_and_the_tab_waits_for_level_20()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var talents = Sub<MonsterGodInfoSubPageEnhancement>(Info(world, "2001", MonsterGodInfoSubPage.Enhancement));
        Assert.Equal("0/3", talents.enhancementBlocks[0].progressValue!.Value);
        // What each button spends shows before the tap: one level's, and the all-in's total.
        Assert.EndsWith("金幣 x5000", talents.levelUpCost!.Value);
        // The total covers the three levels from 0 to the cap of 3, at 5000 gold each. The 12
        // stones held would pay for more, so the cap is the limit here and not the stock.
        Assert.EndsWith("金幣 x15000", talents.allinCost!.Value);
        Assert.Contains(" x1 ", talents.levelUpCost.Value);
        Assert.False(talents.levelUpCost.Node.WorldBounds.Overlaps(talents.enhancementBlocks[2].Node.WorldBounds), "the cost lies over the last talent");
        talents.OnClickAllin(); // 12 stones, 1 a level: the cap of 3 first
        var all = Assert.Single(world.Sent(UserMonsterGodManager.TalentLevelUpEvent));
        // No talent was tapped before, so the initial one is the selection the sub-page opens
        // with. The request names the level to reach, 3, and not the number of steps.
        Assert.Equal(("INITIAL", 0, 3), (all.GetProperty("talentType").GetString(), all.GetProperty("currentLevel").GetInt32(), all.GetProperty("desiredLevel").GetInt32()));
        // The costs come in a fixed order, stones before gold: 3 stones for three levels, then
        // 15000.
        Assert.Equal([3, 15000], all.GetProperty("costs").EnumerateArray().Select(c => c.GetProperty("amount").GetInt32()));
        world.Receive(UserMonsterGodManager.TalentLevelUpEvent, new MonsterGodTalentUpData { userMonsterGod = new UserMonsterGod { monsterGodId = "2001", rarity = MonsterGodRarity.SR, star = 1, initialTalentValue = 3, shards = 12 } });
        host.RunFrames(2);
        Assert.Equal(("3/3", true), (talents.enhancementBlocks[0].progressValue!.Value, talents.enhancementBlocks[0].fulledBadge!.ActiveSelf));
        // At the cap there is no further level to pay for, so both costs are blank instead of
        // showing zero.
        Assert.Equal(("", ""), (talents.levelUpCost.Value, talents.allinCost.Value));
        talents.OnClickLevelUp(); // at the cap: nothing
        talents.OnClickAllin();
        // The count is still the one request from before, so neither handler sent anything at the
        // cap.
        Assert.Single(world.Sent(UserMonsterGodManager.TalentLevelUpEvent));

        // Tapping a block selects it for both buttons. The advanced talent is at 0, so one level
        // up asks for level 1.
        host.Click(talents.enhancementBlocks[2].Node); // the advanced talent, one level
        talents.OnClickLevelUp();
        var one = world.Sent(UserMonsterGodManager.TalentLevelUpEvent)[^1];
        Assert.Equal(("ADVANCED", 1), (one.GetProperty("talentType").GetString(), one.GetProperty("desiredLevel").GetInt32()));

        // Level 19 is one below the gate. A new info page is opened after the push, so its tab bar
        // is built with the lower level.
        world.PushProfile(p => p["level"] = 19);
        var low = Info(world, "2001");
        Assert.Equal(TabbarCellState.Block, low.leftBar!.cells[1].state.Value);
        host.Click(low.leftBar.cells[1].Node);
        Assert.Contains(Localization.Get("MonsterGodEnhancement_Block20"), HeroScreens.Alerts(host));
        // The tap on the blocked tab gave only the alert; the sub-page must not have changed.
        Assert.IsType<MonsterGodInfoSubPageInfo>(low.currPage);
    }

    [Fact]
    public void The_main_page_and_the_backpack_show_the_team_the_progress_and_the_red_dots()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var main = host.Push<MonsterGodMainPage>(InjectedObjectID.MonsterGodMainPage);
        host.RunFrames(2);
        Assert.Equal(new string?[] { "2001", null, null }, main.monsterGodCells.OrderBy(c => c.SlotIndex).Select(c => c.userMonsterGod?.monsterGodId));
        Assert.Equal((true, true), (main.monsterGodTip!.ActiveSelf, main.monsterGodResonanceTip!.ActiveSelf)); // 2001 and 2002 affordable, MR1 open

        main.OnClickOverviewButton();
        host.RunUntil(() => host.UIManager.CurrentPage is MonsterGodBackpackPage && !host.UIManager.Transitions.Busy, because: "the backpack");
        host.RunFrames(3);
        // Searches again at each use, so the assertions read the cell present at that moment.
        MonsterGodBackpackCell Cell(string id) => host.Find<MonsterGodBackpackCell>(c => c._monsterGodId == id);
        Assert.Equal(("12/10", true, true), (Cell("2001").progressText!.Value, Cell("2001").equipedTag!.ActiveSelf, Cell("2001").tip!.ActiveSelf));
        // 3 of 15 shards is not enough, so 2004 has no red dot; being outside the team, it has no
        // tag either.
        Assert.Equal(("3/15", false, false), (Cell("2004").progressText!.Value, Cell("2004").equipedTag!.ActiveSelf, Cell("2004").tip!.ActiveSelf));
        Assert.True(Cell("2002").monsterImage!.Grey);
        Assert.Equal("20/5", Cell("2002").progressText!.Value);

        host.Click(Cell("2004").Node);
        // The pattern checks the page's type and its god together, so opening the info page of
        // another god would time the wait out.
        host.RunUntil(() => host.UIManager.CurrentPage is MonsterGodInfoMainPage { _monsterGodId: "2004" } && !host.UIManager.Transitions.Busy, because: "the info page");
    }

    [Fact]
    public void A_resonance_block_shows_its_dot_and_a_level_activates_with_one_request()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var page = host.Push<MonsterGodKizunaMainPage>(InjectedObjectID.MonsterGodKizunaMainPage);
        host.RunFrames(2);
        // A block for one god is keyed by that god's id, a pair by both ids joined with a hyphen.
        var block = page.blocks.Single(b => b._monsterSettingKey == "2001");
        Assert.Equal((true, false), (block.tipPoint!.ActiveSelf, block.numberGo!.ActiveSelf));
        var pair = page.blocks.Single(b => b._monsterSettingKey == "2001-2002");
        Assert.False(pair.tipPoint!.ActiveSelf);
        // Each row names its members and says its first level's effect until a level is activated.
        Assert.Equal("焰翼獸・" + Game.Core.Localization.Get("2002_name"), pair.nameText!.Value);
        Assert.Equal(Game.Core.Localization.Get("MonsterGodKizunaDetailBar_ResonanceEffect_MR3"), pair.effectText!.Value);
        Assert.Equal(Game.Core.Localization.Get("MonsterGodKizunaDetailBar_ResonanceEffect_MR1"), block.effectText!.Value);

        block.OnClickKizunaBlock();
        host.RunSeconds(0.4f);
        var popup = host.Find<MonsterGodKizunaDetailPopup>();
        var bars = popup.bars.ToDictionary(b => b._monsterGodSetting!.settingId!);
        Assert.Equal((false, true), (bars["MR1"].activateButton!.isDisabled, bars["MR2"].activateButton!.isDisabled));
        // Calls the handler of a disabled button directly: the refusal must lie in the handler
        // too. The empty list has to be checked before MR1 is activated, as that sends to the same
        // event.
        bars["MR2"].OnClickActivateButton();
        Assert.Empty(world.Sent(UserMonsterGodManager.ActivateResonanceEvent));
        bars["MR1"].OnClickActivateButton();
        Assert.Equal("MR1", Assert.Single(world.Sent(UserMonsterGodManager.ActivateResonanceEvent)).GetProperty("resonanceSettingId").GetString());

        world.Receive(UserMonsterGodManager.ActivateResonanceEvent, new UserMonsterGodResonanceProfileData { userMonsterGodResonanceProfile = new() { activatedResonance = ["MR1"] } });
        host.RunSeconds(0.4f);
        Assert.Equal((true, false), (bars["MR1"].activatedTag!.ActiveSelf, bars["MR1"].activateButton!.Node.ActiveSelf));
        Assert.True(host.Exists(nameof(MonsterGodKizunaActivateSuccessPopup)));
        // The block on the page beneath the popup follows the reply as well: the dot gives way to
        // the number of activated levels.
        Assert.Equal((true, "1", false), (block.numberGo.ActiveSelf, block.number!.Value, block.tipPoint.ActiveSelf));
    }

    [Fact]
    public void The_skin_sub_page_equips_an_owned_skin_on_this_device_only()
    {
        using var world = new HeroWorld();
        var host = world.Host;
        var poses = world.Get<UserPoseSkinManager>();
        // Register runs before the skin record is received, and the subscription is made before
        // the page opens, so no change made from the page is missed.
        poses.Register();
        world.Receive(UserPoseSkinManager.GetRecordEvent, new[] { new { characterId = "2001", poseId = 0, skinId = "1", obtained = true } });
        var equipped = new List<string>();
        poses.onSkinEquipped.Subscribe(id => equipped.Add(id));
        var skins = Sub<MonsterGodInfoSubPageSkin>(Info(world, "2001", MonsterGodInfoSubPage.Skin));
        // The record lists only skin "1"; the "0" in front is the god's own look, which needs no
        // record.
        Assert.Equal(["0", "1"], skins.skinCells.Select(c => c.skinId));
        // The second value compares ActiveSelf with false and is expected to be false, so it says
        // that the no-stat group is showing for the god's own look.
        Assert.Equal((true, false), (skins.skinCells[0].equipToggle!.IsOn, skins.noStatGroup!.ActiveSelf == false));

        // Switching one toggle on must switch the other off, save the choice, and make this cell
        // the selected one with its stats shown.
        skins.skinCells[1].equipToggle!.IsOn = true;
        Assert.Equal(("1", false), (poses.LocalLoadSkinEquipped("2001"), skins.skinCells[0].equipToggle!.IsOn));
        Assert.Equal((true, skins.skinCells[1]), (skins.statGroup!.ActiveSelf, skins.selectedCell));
        // The event carries the id of the character whose skin changed, not the id of the skin.
        Assert.Contains("2001", equipped);
        // Going back to the own look is saved as "0" like any other choice, not by removing the
        // entry.
        skins.skinCells[0].equipToggle!.IsOn = true;
        Assert.Equal("0", poses.LocalLoadSkinEquipped("2001"));

        var none = Sub<MonsterGodInfoSubPageSkin>(Info(world, "2003", MonsterGodInfoSubPage.Skin));
        Assert.Equal(2, none.skinCells.Count); // the own look and the placeholder
        Assert.True(none.skinCells[1].notPrepareGo!.ActiveSelf);
        // The own look and the placeholder leave nothing to scroll to, so scrolling is switched
        // off.
        Assert.False(none.scrollRect!.Enabled);
    }
}
