/*
 * Drives the multi-player boss's pages and popups in a headless ScreenHost, while MultiBossWorld
 * plays the server: it starts the host, feeds in profiles and replies, and records what the client
 * sent. Most tests start the world, push a page or show a popup, call its Setup and run a few
 * frames. They then click or reply, and check nodes, texts and sent requests. Frames advance only
 * when a test runs them, so a check made too early sees the state before a popup or transition has
 * finished.
 */
using Game.Screens.Social.Profile;
using System.Text.Json;
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Data.Progression;
using Game.Screens.Modes.MultiBoss;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes.MultiBoss;

/// <summary>The boss page, the unlock page, the lobby and its settings popup, driven headless against scripted replies.</summary>
[Collection(CoreStatics.Name)]
public sealed class MultiBossScreenTests : IDisposable
{
    /// <summary>
    /// A small table in CSV form with a header line. Assertions on these strings compare against
    /// the values given here, so a changed text needs its assertion changed too.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nMultiBossLobbyPageKickFromTeamAlert,你已被移出隊伍\nMultiBossLobbyPageNotEnoughEnergy,體力不足\n"
        + "multiBossUnlock_requirement_format,上陣 {0} 名\nMultiBossPage_difficulty_normal,普通\nMultiBossPage_difficulty_hard,困難\nhero_name_1301,伊格尼\n");
    readonly MultiBossWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs after every one. The world goes
    /// first and the texts last, the reverse of the order in which the fields were made.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Push only returns the page; Setup has to follow before its tabs and groups can be checked,
    /// and two frames let the result settle.
    /// </summary>
    MultiBossPage OpenBossPage(ScreenHost host)
    {
        var page = host.Push<MultiBossPage>(InjectedObjectID.MultiBossPage);
        page.Setup();
        host.RunFrames(2);
        return page;
    }

    [Fact]
    public void The_boss_page_is_locked_without_a_profile_and_follows_the_unlock_index_tab_by_tab()
    {
        var host = _world.Start();
        var page = OpenBossPage(host);
        Assert.Equal(2, page.bossSelectMenu!.cells.Count);
        // The boss is named by its hero's name, on the stage and on its tab, not by its id.
        Assert.Equal("伊格尼", page.bossName!.Value);
        Assert.Equal("伊格尼", page.bossSelectMenu.cells[0].Node.GetComponent<MultiBossTabButton>()!.nameLabel!.Value);
        Assert.Equal("伊格尼", page.bossSelectMenu.cells[0].onSelectText!.Value);
        Assert.True(page.bossLockGroup!.ActiveSelf && page.soloButtonGroup!.ActiveSelf, "no profile yet: locked");
        Assert.False(page.teamButtonGroup!.ActiveSelf);

        // The profile arrives while the page is already open. Once the first tab is chosen again
        // the page must follow it: unlock index 1 reaches stage 1 and not stage 2.
        _world.Profile(unlockIndex: 1);
        page.bossSelectMenu.selectingCell.OnNext(page.bossSelectMenu.cells[0]);
        host.RunFrames(2);
        Assert.True(page.teamButtonGroup.ActiveSelf);
        Assert.Equal(1, _world.Boss.currBossIndex);
        Assert.False(page.bossSelectMenu.cells[0].isLocked);
        Assert.True(page.bossSelectMenu.cells[1].isLocked, "stage 2 has its own unlock battles");
        Assert.Single(page.bossRewardRow!.Children);

        // Tabs count from 0 and boss indexes from 1, so tab 1 selects boss 2.
        page.OnClickBossSelectMenuTab(1);
        Assert.Equal(2, _world.Boss.currBossIndex);
        Assert.True(page.bossLockGroup.ActiveSelf);
    }

    [Fact]
    public void The_boss_stamina_s_plus_offers_the_item_that_refills_it_not_the_stamina_potion()
    {
        var host = _world.Start();
        _world.Profile(unlockIndex: 1);
        var page = OpenBossPage(host);
        var bar = page.currencyNavbar!;
        // Single also proves that the bar holds one currency and no other beside the boss stamina.
        Assert.Equal(Game.Data.Progression.AssetType.BP, bar.currencyPairList.Single().itemData.asset_type);
        // The search starts at the page's own node, so an AddButton elsewhere in the tree cannot
        // be picked by mistake.
        host.Click(host.Find("AddButton", page.Node));
        host.RunSeconds(0.5f);
        Assert.Equal(MultiBossLobbyPage.EnergyItem, host.Find<Game.Screens.Home.Items.ItemUsePopup>().userItem?.itemId);
        // Each energy item wears the picture of the stamina it refills: the boss energy the bar's, the potion the player's stamina's.
        string? Picture(string sprite) => Game.Ui.Theme.ArtCatalog.For("ItemIcon", sprite)!.PictureKey;
        var barIcon = (Game.Ui.Theme.ThemedImage)bar.currencyPairList.Single().currencyHolder.icon!;
        Assert.Equal(barIcon.Art!.PictureKey, Picture("Item_" + MultiBossLobbyPage.EnergyItem));
        Assert.Equal(Picture("Stamina"), Picture("Item_" + MultiBossPage.StaminaItem));
        // Without this line the two equalities above would also pass if all the icons shared one
        // picture.
        Assert.NotEqual(Picture("Stamina"), barIcon.Art.PictureKey);
    }

    [Fact]
    public void A_tap_beside_the_stamina_bubble_puts_it_away_and_the_tab_below_is_reached_again()
    {
        var host = _world.Start();
        _world.Profile(unlockIndex: 1);
        var page = OpenBossPage(host);
        var tabs = page.bossSelectMenu!.cells.Select(c => c.Node).ToArray();
        // The second tab lies under the bubble's body, the first beside it.
        foreach (var tap in new[] { tabs[1], tabs[0] })
        {
            host.Click(host.Find("IconButton", page.Node));
            var bubble = page.countDownBubble!;
            Assert.True(bubble.Node.ActiveSelf);
            // This clicks a bare point and not a node, so whatever lies on top there receives the
            // tap. At the second tab's centre that is the bubble.
            host.Driver.Click(tap.WorldBounds.Center);
            host.RunSeconds(1);
            Assert.False(bubble.Node.ActiveSelf, tap.Path);
        }
        // With the bubble gone the same tab gets the click itself, so the boss index moves to 2.
        host.Click(tabs[1]);
        Assert.Equal(2, _world.Boss.currBossIndex);
        // The locked stage it shows is the tab drawn as chosen, not the one before it.
        Assert.True(page.bossSelectMenu.cells[1].isLocked && page.bossLockGroup!.ActiveSelf);
        Assert.Same(page.bossSelectMenu.cells[1], page.bossSelectMenu.currCell);
    }

    [Fact]
    public void Winning_the_shown_stages_unlock_battles_plays_the_unlock_once_and_a_team_record_opens_the_lobby()
    {
        var host = _world.Start();
        _world.Profile(unlockIndex: 0);
        var page = OpenBossPage(host);
        // Three battles make up the unlock. The first two alone must not start the animation,
        // which the check after these frames confirms.
        foreach (var id in new[] { "MBB1", "MBB2" }) _world.Boss.AddUnlockedStageBattleIds(id);
        host.RunFrames(2);
        Assert.False(page.unlockPlaying, "one battle is still missing");
        _world.Boss.AddUnlockedStageBattleIds("MBB3");
        // No frame runs between adding the last battle and this check, so the unlock has to begin
        // inside that call.
        Assert.True(page.unlockPlaying);
        // The collected ids are emptied as soon as the animation begins, so the same three battles
        // cannot set it off a second time.
        Assert.Empty(_world.Boss.unlockedStageBattleIds.Value);
        host.RunUntil(() => !page.unlockPlaying, 300, "the unlock animation");
        Assert.False(page.bossLockGroup!.ActiveSelf);
        Assert.True(page.teamButtonGroup!.ActiveSelf);

        // The page sent no create request here. It moves to the lobby because a team record
        // arrived, whoever asked for it.
        _world.TeamReply(MultiBossManager.createTeam, MultiBossWorld.Team(r1: false));
        host.RunUntil(() => host.UIManager.CurrentPage is MultiBossLobbyPage, 120, "the lobby");
    }

    [Fact]
    public void The_unlock_page_shows_one_card_per_unlock_battle_and_hides_the_spare_ones()
    {
        var twoRows = """
            [{"stageId":"1","index":1,"heroLimit":3,"battleId":"MBB1","displayHero":"1301"},{"stageId":"1","index":2,"heroLimit":4,"battleId":"MBB2","displayHero":"../x"}]
            """;
        // The override replaces the unlock setting with two rows for stage 1, fewer than the page
        // has cards. The second row's displayHero is not a plain hero id.
        var host = _world.Start(overrides: new() { ["/ConfigData/MultiBossUnlockStageSetting.json"] = twoRows });
        var page = host.Push<MultiBossUnlockPage>(InjectedObjectID.MultiBossUnlockPage);
        page.Setup(1);
        host.RunFrames(3);
        Assert.Equal(["上陣 3 名", "上陣 4 名"], page.requirementTexts.Take(2).Select(t => t.Value));
        // The whole card must be hidden, so the check looks at the text's parent and not at the
        // text.
        Assert.False(page.requirementTexts[2].Node.Parent!.ActiveSelf, "no third battle");
        // This holder belongs to the row whose displayHero is "../x". One child means the card
        // still shows a figure for an id that cannot be used.
        Assert.Single(page.bossSpineHolders[1].Children);
        Assert.Single(page.rewardHolder!.Children);
        // No reply brings a server-wide unlock count or a first player: the head shows only the hint, no made-up figures.
        Assert.Equal([page.unlockHintText!], host.Find("Info", page.Node).DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>()).Where(t => t is { Value.Length: > 0 }));
    }

    /// <summary>
    /// The team reply goes in before the page is pushed, so that Setup already finds a team record
    /// to draw. Tests that change the team later send another reply to the open page.
    /// </summary>
    MultiBossLobbyPage OpenLobby(ScreenHost host, MultiBossTeamRedisRecord team)
    {
        _world.TeamReply(MultiBossManager.createTeam, team);
        var page = host.Push<MultiBossLobbyPage>(InjectedObjectID.MultiBossLobbyPage);
        page.Setup();
        host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// Turns a recorded request back into JSON, so that a test can read single fields without
    /// depending on the spelling of the whole text.
    /// </summary>
    static JsonElement Payload(string json) => JsonDocument.Parse(json).RootElement;

    [Fact]
    public void A_new_leader_readies_itself_once_and_a_kicked_member_leaves_with_the_alert()
    {
        var host = _world.Start();
        _world.Profile(1);
        var lobby = OpenLobby(host, MultiBossWorld.Team(r1: false));
        // Nothing was clicked: the lobby sends this by itself because the record shows its leader
        // as not ready. Three frames have passed and there is still just one request.
        Assert.Equal("p1", Payload(Assert.Single(_world.Sent(MultiBossManager.ready))).GetProperty("position").GetString());
        Assert.True(lobby.startBtn!.Node.ActiveSelf && lobby.inviteBtn!.ActiveSelf);
        Assert.False(lobby.readyBtn!.ActiveSelf);
        _world.Modes.Reply(MultiBossManager.ready, new { position = 0, team = MultiBossWorld.Team() });
        // The reply brings a new team record, which runs the same check again. It must not lead to
        // a second ready request.
        Assert.Single(_world.Sent(MultiBossManager.ready));

        // A member of another's team is kicked: the empty record leaves the lobby with the alert, and no leave is sent.
        _world.Modes.Reply(MultiBossManager.joinTeam, new { teamId = "T1", team = MultiBossWorld.Team(leader: "S9", m1: "S9", m2: MultiBossWorld.Me) });
        // The join reply put the player into S9's team, so the open lobby has to switch from the
        // leader's controls to a member's without being pushed again.
        Assert.True(lobby.readyBtn.ActiveSelf);
        _world.Modes.Reply(MultiBossManager.kick, new { userId = MultiBossWorld.Me, teamId = "T1", team = MultiBossWorld.Team(leader: "S9", m1: "S9") });
        host.RunFrames(3);
        Assert.Equal("你已被移出隊伍", _world.Modes.Alert());
        Assert.True(lobby._isLeaveLobby);
    }

    [Fact]
    public void The_energy_item_goes_on_confirm_only_and_a_short_member_is_told()
    {
        var host = _world.Start();
        // Stamina 0, three items, a count of 2 and automatic use switched on together give the
        // case where an item may be used. Dropping any one of them would end in the alert instead
        // of the confirm popup.
        _world.Profile(1, stamina: 0);
        _world.Modes.Reply(Game.Data.Progression.UserItemManager.UserItemUpdateEvent, new[] { new { userId = MultiBossWorld.Me, itemId = "1004002", amount = 3 } });
        _world.Boss.SetAutoUseEnergyCount(2);
        _world.Boss.SetAutoUseEnergySetting(true);
        var lobby = OpenLobby(host, MultiBossWorld.Team(m2: "S2", r2: true));
        lobby.OnClickStartBattleButton();
        host.RunFrames(3);
        var confirm = host.Find<CommonConfirmPopup>();
        // Pressing start only asks. The item is spent on confirm, so up to here nothing may have
        // been sent.
        Assert.Empty(_world.Sent("UseItem"));
        confirm.OnClickCancelButton();
        host.RunFrames(3);
        Assert.Empty(_world.Sent("UseItem"));
        // Cancelling costs nothing: the count stays at 2.
        Assert.Equal(2, _world.Boss.GetAutoUseEnergyCount());

        // Switches the reminder on before the second start, which again has to bring up the
        // confirm popup.
        _world.Boss.temeMemberRemind = true;
        lobby.OnClickStartBattleButton();
        host.RunFrames(3);
        host.Find<CommonConfirmPopup>().OnClickConfirmButton();
        host.RunFrames(3);
        Assert.Single(_world.Sent("UseItem"));
        // One confirmed use takes one off the allowed count, 2 to 1.
        Assert.Equal(1, _world.Boss.GetAutoUseEnergyCount());

        // With automatic use off, owned items no longer help a player without stamina. The join
        // reply below makes the player an ordinary member, whose button is ready and not start, so
        // the check is tried from that side too.
        _world.Boss.SetAutoUseEnergySetting(false);
        _world.Modes.Reply(MultiBossManager.joinTeam, new { teamId = "T1", team = MultiBossWorld.Team(leader: "S2", m1: "S2", m2: MultiBossWorld.Me, r2: false) });
        lobby.OnClickReadyButton();
        Assert.Equal("體力不足", _world.Modes.Alert());
    }

    [Fact]
    public void A_stamina_purchase_in_the_lobby_shows_the_energy_items_it_brought()
    {
        var host = _world.Start();
        // The purchase manager is registered by hand, ahead of the request and the reply that the
        // test sends through it.
        host.Get<Game.Data.Economy.UserEnergyPurchaseManager>().Register();
        _world.Profile(1);
        OpenLobby(host, MultiBossWorld.Team()).OnClickBuyConsumeItemPopup();
        // Waits out the popup's fade with a small margin before its button is used; the same wait
        // follows the reply, for the reward popup.
        host.RunSeconds(Game.Ui.UIManager.PopupFadeTime + 0.05f);
        host.Find<Game.Screens.Store.Packages.PackageSelectionConfirmPopup>().OnClickConfirm();
        Assert.Single(_world.Sent(Game.Data.Economy.UserEnergyPurchaseManager.PurchaseEvent));
        _world.Modes.Reply(Game.Data.Economy.UserEnergyPurchaseManager.PurchaseEvent, new
        {
            record = new { gameSystem = 15, purchaseCount = 1, lastUpdate = DateTime.UtcNow },
            rewards = new[] { new { assetType = 10, assetId = "1004002", amount = 5 } },
        });
        host.RunSeconds(Game.Ui.UIManager.PopupFadeTime + 0.05f);
        // Inactive nodes are searched as well, so a second slot that is merely hidden would also
        // make Single fail.
        var slot = Assert.Single(host.Find<CommonRewardPopup>().Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true));
        Assert.Equal("1004002", slot.objectLoader!.GetComponentInChildren<UserItemIconController>(includeInactive: true)?.itemData?.asset_id);
        Assert.Contains("x5", slot.Node.GetComponentsInChildren<Engine.Ui.Text>().Select(t => t.Value));
    }

    [Fact]
    public void The_settings_popup_keeps_the_teams_limit_and_sends_only_changes()
    {
        var host = _world.Start();
        _world.Profile(1);
        OpenLobby(host, MultiBossWorld.Team(power: 1000000));
        var popup = host.ShowPopup<MultiBossLobbySettingPopup>(InjectedObjectID.MultiBossLobbySettingPopup);
        popup.Setup();
        host.RunFrames(2);
        // The limit 1000000 stands at place 2 of the choices, after no limit and 100000. The popup
        // has to start from the team's value, or an untouched confirm would overwrite it.
        Assert.Equal(2, popup.combatLimitIndex);
        Assert.True(popup.publicCheckBox!.IsOn);
        popup.OnClickConfirmButton();
        host.RunFrames(2);
        Assert.Empty(_world.Sent(MultiBossManager.setPower));
        Assert.Empty(_world.Sent(MultiBossManager.visibility));

        // A newly shown popup starts from the team's values again, which the first confirm left
        // unchanged.
        popup = host.ShowPopup<MultiBossLobbySettingPopup>(InjectedObjectID.MultiBossLobbySettingPopup);
        popup.Setup();
        // The two check boxes exclude each other: ticking private has to clear public without a
        // second click.
        popup.privateCheckBox!.IsOn = true;
        Assert.False(popup.publicCheckBox!.IsOn);
        popup.combatLimitMenu!.selectingCell.OnNext(popup.combatLimitMenu.cells[0]);
        popup.OnClickConfirmButton();
        host.RunFrames(2);
        Assert.Equal("PRIVATE", Payload(Assert.Single(_world.Sent(MultiBossManager.visibility))).GetProperty("visibility").GetString());
        // Going from 1000000 to no limit is a change, so 0 must be sent and not be dropped as an
        // empty value.
        Assert.Equal(0, Payload(Assert.Single(_world.Sent(MultiBossManager.setPower))).GetProperty("power").GetInt64());
    }

    [Fact]
    public void Slot_swaps_ignore_the_set_up_send_the_new_order_and_the_member_menu_kicks_by_position()
    {
        var host = _world.Start();
        _world.Profile(1);
        var lobby = OpenLobby(host, MultiBossWorld.Team(m2: "S2", m3: "S3", r2: true));
        // The profiles arrive after the lobby is drawn, so the blocks have to fill in their names
        // late. The second name contains markup on purpose.
        _world.Profiles((MultiBossWorld.Me, "我"), ("S2", "<b>阿二</b>"), ("S3", "小三"));
        host.RunFrames(2);
        // Placing the blocks while the lobby is set up also moves them into their slots. Only a
        // move made by the player may count as a swap.
        Assert.Empty(_world.Sent(MultiBossManager.positionSwap));
        // Escaping the opening bracket is enough to stop the name from being read as a tag, so the
        // closing one stays as it is.
        Assert.Equal("&lt;b>阿二&lt;/b>", lobby.playerBlocks[1].playerName!.Value);

        // The order popup moves the block of slot 2 to the last place.
        lobby.ShowAdjustOrderPopup(true, lobby.playerBlocks[1]);
        // The button for the slot the block already holds is hidden; the other two remain.
        Assert.False(lobby.adjustOrderPopup!.secondBattleButton!.ActiveSelf);
        Assert.True(lobby.adjustOrderPopup.firstBattleButton!.ActiveSelf && lobby.adjustOrderPopup.lastBattleButton!.ActiveSelf);
        // Slots are counted from 1 here. Moving S2 from 2 to 3 trades places with S3, so the order
        // becomes the player, S3, S2.
        lobby.OnClickAdjustOrderButton(3);
        host.RunFrames(2);
        var swap = Payload(Assert.Single(_world.Sent(MultiBossManager.positionSwap)));
        Assert.Equal((MultiBossWorld.Me, "S3", "S2"), (swap.GetProperty("position1UserId").GetString(), swap.GetProperty("position2UserId").GetString(),
            swap.GetProperty("position3UserId").GetString()));

        // The member menu: not on the leader's own block; a kick names the member's position from the record.
        lobby.ShowPrivilegePopup(lobby.playerBlocks[0]);
        Assert.False(lobby.privilegePopupGO!.ActiveSelf);
        // The block is looked up by user id, because after the swap its index no longer tells who
        // is in it.
        var s3 = lobby.playerBlocks.First(b => b.CurrUserData?.userId == "S3");
        lobby.ShowPrivilegePopup(s3);
        Assert.True(lobby.privilegePopupGO.ActiveSelf);
        lobby.privilegePopup!.OnClickKickButton();
        var kick = Payload(Assert.Single(_world.Sent(MultiBossManager.kick)));
        // No reply to the swap has come in, so the record still has S3 in place 3 although its
        // block has moved to the second slot. That is why the kick says p3.
        Assert.Equal(("S3", "p3"), (kick.GetProperty("userId").GetString(), kick.GetProperty("position").GetString()));
        Assert.False(lobby.privilegePopupGO.ActiveSelf);

        // Its info button: the member's formation popup with the member's escaped name, not the id.
        var s2 = lobby.playerBlocks.First(b => b.CurrUserData?.userId == "S2");
        lobby.ShowPrivilegePopup(s2);
        lobby.privilegePopup.OnClickPlayerInfoButton();
        // The popup is searched for from the root of the whole tree, as it is not a child of the
        // lobby's menu. Single also fails if two of them were opened.
        var info = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<PlayerFormationInfoPopup>()).OfType<PlayerFormationInfoPopup>().Single();
        Assert.Equal("&lt;b>阿二&lt;/b>", info.PlayerNameText!.Value);
        Assert.False(lobby.privilegePopupGO.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_leaders_own_block_opens_its_order_popup_and_on_a_members_block_the_member_menu()
    {
        var host = _world.Start();
        _world.Profile(1);
        var lobby = OpenLobby(host, MultiBossWorld.Team(m2: "S2", r2: true));
        _world.Profiles((MultiBossWorld.Me, "我"), ("S2", "阿二"));
        host.RunFrames(2);

        var own = lobby.playerBlocks.First(b => b.CurrUserData?.userId == MultiBossWorld.Me);
        // A real click on the block's node, where the swap test calls the menu methods directly.
        // This covers the path from the tap to the right menu.
        host.Click(own.Node);
        host.RunFrames(1);
        Assert.True(lobby.adjustOrderPopupGO!.ActiveSelf, "the own block's tap did nothing");
        Assert.Same(own, lobby.selectingPlayerBlock);
        // The leader sits in slot 1, so the button for the first place is the hidden one.
        Assert.False(lobby.adjustOrderPopup!.firstBattleButton!.ActiveSelf);
        Assert.False(lobby.privilegePopupGO!.ActiveSelf);
        Assert.Empty(_world.Sent(MultiBossManager.positionSwap));
        // The next tap on the block puts its menu away, as it does the member menu below.
        host.Click(own.Node);
        host.RunFrames(1);
        Assert.False(lobby.adjustOrderPopupGO.ActiveSelf, "a second tap on the own block left its menu open");
        // The selection has to be cleared along with the menu, not only the popup's node hidden.
        Assert.Null(lobby.selectingPlayerBlock);

        var member = lobby.playerBlocks.First(b => b.CurrUserData?.userId == "S2");
        host.Click(member.Node);
        host.RunFrames(1);
        Assert.True(lobby.privilegePopupGO.ActiveSelf);
        Assert.Equal("S2", lobby.privilegePopup!._userData?.userId);
        Assert.False(lobby.adjustOrderPopupGO.ActiveSelf);
        host.Click(member.Node);
        host.RunFrames(1);
        Assert.False(lobby.privilegePopupGO.ActiveSelf, "a second tap on the member's block left the member menu open");
    }

    [Fact]
    public void The_handbook_without_a_shown_boss_takes_the_teams_stage_else_the_first()
    {
        var host = _world.Start();
        // An index of -1 stands for no boss shown, which leaves the handbook to find a stage by
        // itself.
        _world.Boss.currBossIndex = -1;
        var book = host.ShowPopup<MultiBossHandBookPopup>(InjectedObjectID.MultiBossHandBookPopup);
        book.Setup();
        host.RunFrames(1);
        Assert.Equal("1", book.Boss()!.stageId);
        Assert.Single(book.rewardRow!.Children);
        var team = MultiBossWorld.Team();
        // The team's battleId is matched against the stage id, so "2" must lead to stage 2.
        team.battleId = "2";
        _world.TeamReply(MultiBossManager.createTeam, team);
        // Setup is not called again, so Boss() has to work out the stage afresh and cannot keep
        // the answer it gave before.
        Assert.Equal("2", book.Boss()!.stageId);
        book.ChangePage(1);
        host.RunFrames(1);
        Assert.Equal(2, book.skillList!.ChildCount);
    }

    [Fact]
    public void Todays_harvest_shows_what_each_stage_pays_and_its_icons_keep_clear_of_the_panels_edges()
    {
        var host = _world.Start();
        var popup = host.ShowPopup<MultiBossTodayHarvestPopup>(InjectedObjectID.MultiBossTodayHarvestPopup);
        popup.Setup();
        host.RunFrames(2);
        // The expected rewards are read from the same settings the popup uses, so the test follows
        // the configuration and holds no figures of its own.
        var stages = host.Get<MultiBossManager>().GetStageSettingList();
        // Destroyed icons may still hang under the row after a tab change, so they are left out
        // before the rest are compared in order.
        List<(string?, long)> Shown() => popup.itemRow!.Children.Where(n => !n.IsDestroyed)
            .Select(n => n.GetComponent<ItemIconController>()!.itemData!).Select(d => (d.asset_id, d.amount)).ToList();
        List<(string?, long)> Pays(int i) => stages[i].normalRewards!.Select(r => new ItemData(r)).Select(d => (d.asset_id, d.amount)).ToList();
        // Guards the comparison below, which would also pass with two empty lists.
        Assert.NotEmpty(Pays(0));
        Assert.Equal(Pays(0), Shown());
        var icons = popup.itemRow!.Children.Select(n => n.GetComponent<ItemIconController>()!).ToList();
        var panel = popup.itemRow.Parent!.WorldBounds;
        // Each icon must keep 16 units from both sides. In a panel from 0 to 400, an icon may
        // reach from 16 to 384.
        Assert.All(icons, i => Assert.True(i.Node.WorldBounds.X >= panel.X + 16 && i.Node.WorldBounds.XMax <= panel.XMax - 16, $"{i.Node.WorldBounds} inside {panel}"));
        popup.tabBarMenu!.selectingCell.OnNext(popup.tabBarMenu.cells[1]);
        host.RunFrames(2);
        Assert.Equal(Pays(1), Shown());
    }

    [Theory]
    [InlineData(3, true, 3)]
    [InlineData(0, false, 0)]
    public void Automatic_energy_use_is_offered_only_with_items_and_stores_the_chosen_count(int owned, bool usable, long max)
    {
        var host = _world.Start();
        var popup = host.ShowPopup<MultiBossAutoUsePopup>(InjectedObjectID.MultiBossAutoUsePopup);
        popup.Setup(new UserItem { userId = MultiBossWorld.Me, itemId = "1004002", amount = owned });
        Assert.Equal(usable, popup.inputField!.isEnabled);
        Assert.Equal(usable, !popup.confirmBtn!.isDisabled);
        Assert.Equal(max, popup.inputField.maximum);
        // The row without items ends here: its confirm button is disabled, so there is nothing to
        // store.
        if (!usable) return;
        // One step up must store 2, so the field has to start at 1 and not at 0.
        popup.inputField.OnClickAdd(1);
        popup.OnClickConfirmBtn();
        Assert.True(_world.Boss.GetAutoUseEnergySetting());
        Assert.Equal(2, _world.Boss.GetAutoUseEnergyCount());
    }

    [Fact]
    public void The_create_team_popup_names_each_boss_and_difficulty_on_one_line()
    {
        var host = _world.Start();
        var popup = host.ShowPopup<MultiBossDifficultySelectPopup>(InjectedObjectID.MultiBossDifficultySelectPopup);
        popup.Setup();
        host.RunFrames(2);
        var labels = popup.bossSelectMenu!.cells.Select(c => c.normalText!).ToList();
        Assert.Equal(["伊格尼 普通", "伊格尼 困難"], labels.Select(t => t.Value));
        // One laid-out line per label proves that the names fit their tabs without wrapping.
        Assert.All(labels, t => Assert.Single(t.Layout.Lines));
    }

    [Theory]
    [InlineData("1", "伊格尼 普通")]
    [InlineData("2", "伊格尼 困難")]
    [InlineData("9", "9")] // a stage no setting names keeps its id
    public void A_chat_invite_and_its_join_confirm_name_the_boss_as_the_team_screens_do(string stageId, string named)
    {
        var host = _world.Start();
        // The invite is encoded once and read by two paths, the chat line and the join confirm.
        // Both must turn the stage id into the same name.
        var content = WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.MULTIBOSS_INVITE,
            new ChatMessageContentSystemTypeContent_MultiBossInvite("月影", "T9", stageId)));
        var line = new ChatRecord { senderId = "", contentType = "CUSTOM", content = content }.message;
        Assert.Contains($"多人首領 {named}！", line);
        Assert.True(_world.Boss.JoinFromInvite(content));
        // Gives the confirm popup time to open before its text is read.
        host.RunFrames(30);
        Assert.Equal($"月影 邀請你一起挑戰首領 {named}，要加入隊伍嗎？", host.Find<CommonConfirmPopup>().contextext!.Value);
    }

    [Fact]
    public void The_join_popup_asks_for_the_list_twice_and_shows_only_the_chosen_bosss_teams()
    {
        var host = _world.Start();
        var popup = host.ShowPopup<MultiBossJoinTeamPopup>(InjectedObjectID.MultiBossJoinTeamPopup);
        popup.Setup();
        host.RunFrames(2);
        // Both requests go out before any reply has come, and a changed number of them fails here.
        Assert.Equal(2, _world.Sent(MultiBossManager.listTeams).Count);
        // The reply holds teams for two stages, as the server's list is not narrowed to one boss.
        // The popup starts on the first, so team B, for stage 2, must be left out.
        _world.Modes.Reply(MultiBossManager.listTeams, new
        {
            teams = new[]
            {
                new { teamId = "A", leaderId = "S2", battleId = "1", requiredPower = 0, member1Id = "S2", member2Id = "S3", member3Id = "S4" },
                new { teamId = "B", leaderId = "S5", battleId = "2", requiredPower = 0, member1Id = "S5", member2Id = "", member3Id = "" },
            },
        });
        var bar = Assert.Single(popup.roomList!.Children).GetComponent<MultiBossRoomBar>()!;
        // All three member places are taken, so the team is still listed but cannot be joined.
        Assert.True(bar.joinBtn!.isDisabled, "a full team");
        // Words, not ids: the boss and difficulty, the limit as the settings name it, the leader once its profile is in.
        Assert.Equal(("伊格尼 普通", "不限", ""), (bar.roomTitle!.Value, bar.powerText!.Value, bar.playerName!.Value));
        _world.Profiles(("S2", "隊長"), ("S3", "甲"), ("S4", "乙"));
        host.RunFrames(1);
        Assert.Equal("隊長", bar.playerName.Value);
    }

    [Fact]
    public void Invite_tabs_redraw_from_the_last_reply_and_a_player_short_of_stamina_gets_the_support_button()
    {
        var host = _world.Start();
        var popup = host.ShowPopup<MultiBossInvitePopup>(InjectedObjectID.MultiBossInvitePopup);
        popup.Setup();
        // The whole payload is compared as text, so an empty guildId must be sent as an empty
        // string and not be left out.
        Assert.Equal("""{"guildId":""}""", Assert.Single(_world.Sent(MultiBossManager.listInvites)));
        _world.Profiles(("S2", "好友"));
        _world.Modes.Reply(MultiBossManager.listInvites, new { onlineFriends = new[] { new { userId = "S2", stamina = 0 } }, onlineGuildMembers = Array.Empty<object>() });
        host.RunFrames(2);
        var block = Assert.Single(popup.inviteList!.Children).GetComponent<InviteBlock>()!;
        // The friend's stamina is 0, so the block swaps its invite button for the support button.
        Assert.True(block.supportButton!.ActiveSelf);
        Assert.False(block.inviteButton!.ActiveSelf);
        Assert.Same(popup.tabBar!.cells[0], popup.tabBar.curTabbar!.Value);
        // The second tab draws the guild members, of whom the reply named none, so the empty
        // notice appears.
        popup.tabBar.curTabbar.Value = popup.tabBar.cells[1];
        host.RunFrames(1);
        Assert.True(popup.emptyObj!.ActiveSelf);
        // Still one request after the tab change: the second tab was drawn from the reply already
        // held.
        Assert.Single(_world.Sent(MultiBossManager.listInvites));
    }
    /// <summary>How a start goes unanswered: the server refuses it, says nothing, or answers without battle logs.</summary>
    void Answer(ScreenHost host, string @event, string how)
    {
        switch (how)
        {
            case "refused": _world.Modes.Refuse(@event, "MultiBoss_NotAllReady"); break;
            // Runs half a second past the default timeout, so that the pending request has surely
            // expired. Reading the limit from the constant keeps this right if it changes.
            case "timeout": host.RunSeconds((float)Game.Net.PendingRequests.DefaultTimeout.TotalSeconds + 0.5f); break;
            default: _world.Modes.Reply(@event, new { }); break;
        }
    }

    [Theory]
    [InlineData("refused", "尚有隊員未準備")]
    [InlineData("timeout", "連線逾時，請稍後再試")]
    [InlineData("empty", "操作失敗，請稍後再試")]
    public void A_start_that_brings_no_battle_uncovers_the_lobby_with_the_alert_and_can_be_tried_again(string how, string alert)
    {
        // A second text scope for this test alone, holding the three alert texts. The refusal's
        // code is itself a key in it, which is how a refused start gets its own message.
        using var texts = new LocalizationScope("key,cn\nMultiBoss_NotAllReady,尚有隊員未準備\nCommon_Request_Timeout,連線逾時，請稍後再試\nCommon_Request_Failed,操作失敗，請稍後再試\n");
        var host = _world.Start();
        _world.Profile(1);
        var lobby = OpenLobby(host, MultiBossWorld.Team(m2: "S2", m3: "S3", r2: true, r3: true));
        lobby.StartBattle();
        lobby.StartBattle(); // the automatic start firing as well sends nothing more
        // The request goes out some frames after StartBattle, so the test waits for it instead of
        // checking at once.
        host.RunUntil(() => _world.Sent(MultiBossManager.battle).Count == 1, 300, "the start request");
        // While the start is pending the lobby is covered and refuses another start. Both have to
        // be undone when no battle comes.
        Assert.True(host.UIManager.alphaBlockerCount > 0 && lobby.IsBattlePending);

        Answer(host, MultiBossManager.battle, how);
        // The pending flag must drop with the answer itself, before the page-in has run.
        Assert.False(lobby.IsBattlePending);
        Assert.Equal(alert, _world.Modes.Alert());
        host.RunUntil(() => !host.UIManager.IsTransitionShowing, 300, "the page-in");
        // A blocker left behind would keep covering the lobby after the failure, so the count has
        // to return to 0.
        Assert.Equal(0, host.UIManager.alphaBlockerCount);
        Assert.Same(lobby, host.UIManager.CurrentPage);

        // This reaches a second request only if the failed start left no pending state behind.
        lobby.StartBattle();
        host.RunUntil(() => _world.Sent(MultiBossManager.battle).Count == 2, 300, "the second start");
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("timeout")]
    [InlineData("empty")]
    public void An_unlock_battle_that_brings_no_logs_uncovers_the_editor_and_its_next_start_is_sent(string how)
    {
        // Registers the fake editor under the id the unlock page opens, so the test can give the
        // start signal itself.
        var host = _world.Start(more: o => o.Page<FakeOnceEditor>(InjectedObjectID.OnceBattleTeamEditPage, Game.Ui.PageSignature.OnceBattleTeamEditPage));
        var page = host.Push<MultiBossUnlockPage>(InjectedObjectID.MultiBossUnlockPage);
        page.Setup(1);
        page.OnClickBattleButton();
        // Waits until the editor is on top and the transitions are idle, so that the start signals
        // below come after the page change.
        host.RunUntil(() => host.UIManager.CurrentPage is FakeOnceEditor && !host.UIManager.Transitions.Busy, 300, "the team editor");
        var editor = (FakeOnceEditor)host.UIManager.CurrentPage!;
        editor.startBattleSubj.OnNext(true);
        // The second signal comes while the first start is pending and must not add a request.
        editor.startBattleSubj.OnNext(true);
        host.RunUntil(() => _world.Sent(MultiBossManager.unlockStageBattle).Count == 1, 300, "the unlock request");
        Assert.True(page.IsBattlePending);

        Answer(host, MultiBossManager.unlockStageBattle, how);
        Assert.False(page.IsBattlePending);
        host.RunUntil(() => !host.UIManager.IsTransitionShowing, 300, "the page-in");
        Assert.Equal(0, host.UIManager.alphaBlockerCount);
        // The player stays in the team editor after a failure and is not sent back to the unlock
        // page.
        Assert.Same(editor, host.UIManager.CurrentPage);
        // The unlock page must still be listening to the editor's signal after a failed start, or
        // this second try would send nothing.
        editor.startBattleSubj.OnNext(true);
        host.RunUntil(() => _world.Sent(MultiBossManager.unlockStageBattle).Count == 2, 300, "the second try");
    }
}

/// <summary>The once-only team editor as the unlock page sees it: its start signal, no teams.</summary>
public sealed class FakeOnceEditor(Game.Ui.UIManager uiManager) : Game.Ui.PageContainer(uiManager), IOnceBattleTeamEditPage
{
    /// <summary>
    /// Pushing true into this subject is how the tests press the start button.
    /// </summary>
    public R3.Subject<bool> startBattleSubj { get; } = new();
    public List<UserFormationPosition[]> TeamArrangeList { get; } = [];
    public UserFormation? CachedUserFormation => null;
    /// <summary>
    /// Limits and enemies are ignored: the tests look only at the start signal and the request that
    /// follows it.
    /// </summary>
    public void SetupBattleData(List<int> heroLimits, List<Game.Settings.EnemySetting[]?> enemySettings) { }
}
