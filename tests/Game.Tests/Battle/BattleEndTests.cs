/*
 * Checks what happens when a battle ends, at two levels. The first tests call
 * BattleEndRouting.Route with a described end and compare the handler, the page to return to and
 * the requests to send. The rest play a one-round battle through EndHost, wait until the scene has
 * chosen its route, then feed replies over the fake socket and click the result page. Where the
 * player goes next is read from static fields of MainPageControl, so those must be reset before a
 * battle is played.
 */
using Game.Battle;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Core;
using Game.Core.Startup;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Ui.Common;
using Game.Ui;
using static Game.Battle.Scene.BattleEndHandler;

namespace Game.Tests.Battle;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because
/// MainPageControl's static fields are shared by the whole process.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BattleEndTests
{
    /// <summary>
    /// The reasons are told from the attacker's side, and the player attacks: "Def Win" is the
    /// player's defeat. Running over the round limit is treated as a defeat as well.
    /// </summary>
    const string Win = "Atk Win", Loss = "Def Win", Limit = "Over round limit";

    /// <summary>
    /// A row with None, Null and no requests means the end is passed over because more battles
    /// follow. Normal, ClanTower, MultiBossUnlock and GuildBoss wait for the last battle in this
    /// way, while Maze, SideStory, CampaignTower, GuildEventBoss and TestBattle are handled even
    /// when last is false. Example: a Normal win with last true claims "Battle:NormalBattleEnd",
    /// the same win with last false does nothing, and a loss on the last battle returns to the
    /// stage selection without a claim.
    /// </summary>
    public static TheoryData<BattleType, bool, bool, string, BattleEndHandler, PageSignature, string> Routes => new()
    {
        // type, last, skip, reason → handler, page, requests
        { BattleType.Normal, true, false, Win, OnNormalEnd, PageSignature.StageSelectionPage, "Battle:NormalBattleEnd" },
        { BattleType.Normal, true, false, Loss, OnNormalEnd, PageSignature.StageSelectionPage, "" },
        { BattleType.Normal, true, false, Limit, OnNormalEnd, PageSignature.StageSelectionPage, "" },
        { BattleType.Normal, false, false, Win, None, PageSignature.Null, "" },
        { BattleType.None, false, true, Loss, OnNormalEnd, PageSignature.StageSelectionPage, "" },
        { BattleType.GuildEventBossChallenge, true, false, Win, OnNormalEnd, PageSignature.StageSelectionPage, "Battle:NormalBattleEnd" },
        { BattleType.TestBattle, false, false, Win, OnTestBattleEnd, PageSignature.MainPage, "" },
        { BattleType.ClanTower, true, false, Win, OnClanTowerEnd, PageSignature.ClanTowerPage, "" },
        { BattleType.ClanTower, false, false, Win, None, PageSignature.Null, "" },
        // A skipped defeat before the last battle still ends the clan tower's sequence.
        { BattleType.ClanTower, false, true, Loss, OnClanTowerEnd, PageSignature.ClanTowerPage, "" },
        { BattleType.MultiBoss, false, true, Loss, OnMultiBossEnd, PageSignature.MultiBossPage, "" },
        { BattleType.MultiBossUnlock, false, true, Loss, OnMultiBossUnlockEnd, PageSignature.MultiBossPage, "" },
        { BattleType.MultiBossUnlock, false, false, Win, None, PageSignature.Null, "" },
        { BattleType.LocalArena, true, false, Win, OnLocalArenaEnd, PageSignature.LocalArenaPage, "" },
        { BattleType.GlobalArena, true, false, Loss, OnGlobalArenaEnd, PageSignature.GlobalArenaPage, "" },
        { BattleType.Maze, false, false, Win, OnMazeEnd, PageSignature.MazePage, "" },
        { BattleType.CampaignTower, false, false, "Round::5", OnCampaignTowerEnd, PageSignature.CampaignTower, "" },
        { BattleType.GuildBoss, false, false, Win, None, PageSignature.Null, "" },
        { BattleType.GuildBoss, true, false, Win, OnGuildBossEnd, PageSignature.GuildBossMainPage, "" },
        { BattleType.GuildEventBoss, false, false, Loss, OnGuildEventBossEnd, PageSignature.GuildEventBossPage, "" },
        { BattleType.SideStory, false, false, Win, OnSideStoryEnd, PageSignature.AdventureMainPage, "" },
    };

    /// <summary>
    /// The requests are joined with commas before comparing, so their order counts too, and an
    /// empty string stands for no request at all.
    /// </summary>
    [Theory, MemberData(nameof(Routes))]
    public void The_end_goes_to_the_handler_of_its_type_when_its_condition_holds(BattleType type, bool last, bool skip, string reason,
        BattleEndHandler handler, PageSignature page, string requests)
    {
        var route = BattleEndRouting.Route(new BattleEndCase(type, last, skip, reason));
        Assert.Equal((handler, page, requests), (route.handler, route.redirectPage, string.Join(",", route.requests)));
    }

    /// <summary>
    /// All rows describe the last battle of a Normal type with an unread after-story. Outside the
    /// tutorial the story is marked read before the end is claimed; the tutorial rows claim without
    /// that step. Battle 1-3 of the tutorial leads to the main page, 1-2 to the stage selection,
    /// and the row with serial "Tutor" and no battle id claims nothing. A replay overrides the win:
    /// no request and no page.
    /// </summary>
    [Theory]
    [InlineData(false, false, "1-2", null, OnNormalEnd, PageSignature.StageSelectionPage, "UserAvg:Read,Battle:NormalBattleEnd")]
    [InlineData(true, false, "1-3", null, OnNewbieTutorialBattleEnd, PageSignature.MainPage, "Battle:NormalBattleEnd")]
    [InlineData(true, false, "1-2", null, OnNewbieTutorialBattleEnd, PageSignature.StageSelectionPage, "Battle:NormalBattleEnd")]
    [InlineData(true, false, "", "Tutor", OnNewbieTutorialBattleEnd, PageSignature.MainPage, "")]
    [InlineData(false, true, "1-2", null, Replay, PageSignature.Null, "")]
    public void The_tutorial_the_replay_and_an_unread_story_change_the_route(bool tutorial, bool replay, string battleId, string? serial,
        BattleEndHandler handler, PageSignature page, string requests)
    {
        // A loss in the tutorial still claims the battle's end.
        var reason = tutorial ? Loss : Win;
        var route = BattleEndRouting.Route(new BattleEndCase(BattleType.Normal, true, false, reason, tutorial, replay, serial, battleId, unreadAfterStory: true));
        Assert.Equal((handler, page, requests), (route.handler, route.redirectPage, string.Join(",", route.requests)));
    }

    /// <summary>
    /// The return page comes from the case's replayPage argument here, where the other types have a
    /// page of their own.
    /// </summary>
    [Fact]
    public void A_global_arena_replay_returns_to_the_page_it_came_from_even_after_a_defeat()
    {
        var route = BattleEndRouting.Route(new BattleEndCase(BattleType.GlobalArenaReplay, true, false, Loss, replayPage: PageSignature.GlobalArenaBattleReportPopup));
        Assert.Equal((OnGlobalArenaReplayEnd, PageSignature.GlobalArenaBattleReportPopup), (route.handler, route.redirectPage));
    }

    // ---------- the stage battle's end, through the scene

    const string LevelTable = """
        [{"level":1,"totalExp":0,"staminaMax":62,"levelUpStamina":0},{"level":2,"totalExp":120,"staminaMax":64,"levelUpStamina":22},
         {"level":3,"totalExp":400,"staminaMax":66,"levelUpStamina":23}]
        """;

    // The local arena's two rows, a win's and a loss's: one box fewer than the page has.
    const string ArenaRows = """
        [{"rewardId":1,"rewardList":[{"assetType":18,"assetId":"0","amount":10}],"score":20},
         {"rewardId":2,"rewardList":[{"assetType":18,"assetId":"0","amount":3}],"score":5}]
        """;

    /// <summary>
    /// A battle host prepared for playing a battle to its end: settings tables, a player profile, a
    /// main scene to leave for and a cleared redirect. Tests call Play once, then act on the scene
    /// it returns.
    /// </summary>
    sealed class EndHost : IDisposable
    {
        /// <summary>
        /// The defaults put the player inside level 2, which spans 120 to 399 experience, so no
        /// level-up popup gets in the way unless a test asks for one.
        /// </summary>
        public EndHost(int level = 2, int exp = 200)
        {
            Battle = new BattleHost(o =>
            {
                o.SettingsFiles["/ConfigData/UserLevelSetting.json"] = LevelTable;
                o.SettingsFiles["/ConfigData/LocalArenaBattleWinRewardSetting.json"] = ArenaRows;
            });
            // Both tables are requested before the profile arrives and before any battle starts,
            // so the level and arena rows are in place when the result page needs them.
            Battle.Host.Settings<UserLevelSettingManager>();
            Battle.Host.Settings<LocalArenaBattleWinRewardSettingManager>();
            Profile(level, exp);
            // The main scene is registered with an empty builder: the tests need to see it become
            // active, not what it contains.
            Battle.Host.Loop.Scenes.Register(GameStartup.MainScene, _ => { });
            // The field is static and would otherwise keep the page an earlier test left in it.
            MainPageControl.redirectPage = PageSignature.Null;
        }

        public BattleHost Battle { get; }
        public FakeSocketTransport Wire => Battle.Host.Wire;

        /// <summary>
        /// Goes in by the handler for profile updates, so it can also be called in mid-battle to
        /// stand for the server raising the player's level.
        /// </summary>
        public void Profile(int level, int exp, int ap = 50) =>
            Battle.Host.Get<Game.Net.GameAccountManager>().HandleUserProfileUpdate(new UserProfile { level = level, exp = exp, ap = ap });

        /// <summary>
        /// Plays one round that holds nothing but the end with the given reason, for stage 1-2. It
        /// returns as soon as the route is chosen, which can be before the result page exists: a
        /// won stage still waits for its reply, and the other ends are given a couple of frames or
        /// more by their tests. The first wait checks for null because the scene appears some
        /// frames after StartBattle.
        /// </summary>
        public CoreGameSystem Play(string reason, BattleType type = BattleType.Normal)
        {
            Battle.Manager.StartBattle([Logs.Battle(Logs.Round(1, Logs.End(reason)))], type, new BattleSetting { battleId = "1-2", chapterId = "1", index = 2 }, false);
            Battle.Host.RunUntil(() => Battle.Scene != null && Battle.Scene.battleStart, 600, "battle started");
            Battle.Host.RunUntil(() => Battle.Scene.lastEndRoute != null, 600, "battle ended");
            return Battle.Scene;
        }

        public void Dispose() => Battle.Dispose();
    }

    /// <summary>
    /// Builds the server's answer to the claim under the same event name as the request. Asset
    /// types are cast to int so that the payload carries numbers, as the settings tables do.
    /// </summary>
    static object Reply(int expGain, params (AssetType type, string id, int amount)[] rewards) =>
        NetHost.Envelope(new { expGain, rewards = rewards.Select(r => new { assetType = (int)r.type, assetId = r.id, amount = r.amount }).ToArray() },
            name: BattleEndRouting.NormalBattleEndEvent);

    /// <summary>
    /// Follows one win through claim, reply, level-up and departure. The player starts at level 1
    /// with 100 experience; a gain of 100 makes 200, past the 120 that level 2 needs.
    /// </summary>
    [Fact]
    public void A_won_stage_claims_its_end_and_shows_the_replys_rewards_then_leaves_for_the_stage_selection()
    {
        using var texts = new LocalizationScope(null);
        using var host = new EndHost(level: 1, exp: 100);
        var scene = host.Play(Win);
        var sent = Assert.Single(host.Wire.Sent, s => s.name == BattleEndRouting.NormalBattleEndEvent);
        Assert.Contains("1-2", sent.payload.ToString());
        // The page waits for the reply, since the rewards it shows come from there.
        Assert.Null(scene.resultPage);

        // The profile is raised before the reply comes in, so the account already reads level 2
        // when the page is opened.
        host.Profile(2, 200);
        host.Wire.Receive(BattleEndRouting.NormalBattleEndEvent, Reply(100, (AssetType.GOLD, "0", 500), (AssetType.ITEM, "1001002", 3)));
        host.Battle.Host.RunFrames(2);
        var page = scene.resultPage!;
        Assert.Equal(PageSignature.StageSelectionPage, MainPageControl.redirectPage);
        Assert.Equal([(AssetType.GOLD, "0", 500L), (AssetType.ITEM, "1001002", 3L)],
            page.rewardIcons.Select(i => (i.itemData!.asset_type, i.itemData.asset_id!, i.itemData.amount)).ToArray());
        Assert.True(page.victoryGroup!.ActiveSelf);
        Assert.Equal("+100", page.addExpText!.Value);
        Assert.True(host.Battle.Host.Get<Game.Data.Modes.UserChapterManager>().isWinLastBattle);

        // The level rose: the popup comes once the victory has played, and holds the page until it closes.
        Assert.Null(page.shownLevelUpPopup);
        // Waits just past the victory animation; the popup was still null a moment before.
        host.Battle.Host.RunSeconds(ResultPage.VictoryAnimationLength + 0.1f);
        var popup = Assert.IsType<LevelUpPopup>(page.shownLevelUpPopup);
        popup.OnClose();
        host.Battle.Host.RunSeconds(0.5f);
        host.Battle.Host.Click(page.nextBtn!);
        host.Battle.Host.RunUntil(() => host.Battle.Loop.Scenes.ActiveScene == GameStartup.MainScene, 600, "main scene");
        // Leaving also clears the battle type and puts the time scale back to 1, so a sped-up
        // battle does not carry over into the main scene.
        Assert.Equal((BattleType.None, 1f), (host.Battle.Manager.battleType, host.Battle.Loop.Time.TimeScale));
    }

    /// <summary>
    /// Three ways a claim can bring no rewards: an error that names the request, silence, and a
    /// reply with null data. In all of them the player gets one alert and a result page with a
    /// working way out.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("timeout")]
    [InlineData("empty")]
    public void A_refused_lost_or_empty_reply_still_shows_the_page_without_rewards_and_its_buttons_lead_back(string outcome)
    {
        using var texts = new LocalizationScope(null);
        using var host = new EndHost();
        var scene = host.Play(Win);
        switch (outcome)
        {
            case "refused": host.Wire.Receive("error", NetHost.Envelope(null, "Battle_NoPendingBattle", name: BattleEndRouting.NormalBattleEndEvent)); break;
            // Simulated seconds, not real ones; this must stay longer than the request's timeout
            // or the page will not have opened yet.
            case "timeout": host.Battle.Host.RunSeconds(21); break;
            default: host.Wire.Receive(BattleEndRouting.NormalBattleEndEvent, NetHost.Envelope(null, name: BattleEndRouting.NormalBattleEndEvent)); break;
        }
        host.Battle.Host.RunFrames(2);
        var page = Assert.IsType<ResultPage>(scene.resultPage);
        Assert.Empty(page.rewardIcons);
        Assert.Single(Game.Tests.Screens.Heroes.HeroScreens.Alerts(host.Battle.Host));
        host.Battle.Host.Click(page.nextBtn!);
        Assert.Equal(PageSignature.StageSelectionPage, MainPageControl.redirectPage);
        host.Battle.Host.RunUntil(() => host.Battle.Loop.Scenes.ActiveScene == GameStartup.MainScene, 600, "main scene");
    }

    /// <summary>
    /// Uses the round limit as the reason, so it also shows that running out of rounds opens the
    /// defeat page. Two frames are enough, as there is no reply to wait for.
    /// </summary>
    [Fact]
    public void A_lost_stage_sends_nothing_and_shows_the_defeat_at_once()
    {
        using var texts = new LocalizationScope(null);
        using var host = new EndHost();
        var scene = host.Play(Limit);
        host.Battle.Host.RunFrames(2);
        Assert.DoesNotContain(host.Wire.Sent, s => s.name == BattleEndRouting.NormalBattleEndEvent);
        Assert.True(scene.resultPage!.defeatGroup!.ActiveSelf);
        Assert.Empty(scene.resultPage.rewardIcons);
        Assert.False(host.Battle.Host.Get<Game.Data.Modes.UserChapterManager>().isWinLastBattle);
        // Leaving twice loads the main scene once.
        scene.SwitchToMainScene();
        scene.SwitchToMainScene();
        Assert.True(scene.switchingScene);
    }

    /// <summary>
    /// indexGrows is the page index after the click, counted from 0. With 3 battles remaining, next
    /// moves the index to 1 and leaves with Next; with 1 remaining it is refused, so the index
    /// stays 0 and an alert appears. Back and the victory page's full-page button also move the
    /// index to 1, while the defeat page's button leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData("nextBtn", 3, 1, MainPageControl.RedirectOption.Next, true)]
    [InlineData("nextBtn", 1, 0, MainPageControl.RedirectOption.Win, false)]
    [InlineData("backBtn", 1, 1, MainPageControl.RedirectOption.Leave, true)]
    [InlineData("vicFullPageBtn", 1, 1, MainPageControl.RedirectOption.Win, true)]
    [InlineData("defFullPageBtn", 1, 0, MainPageControl.RedirectOption.Win, true)]
    public void The_clan_towers_buttons_count_the_stage_and_say_how_the_player_left(string button, int remaining, int indexGrows,
        MainPageControl.RedirectOption option, bool leaves)
    {
        // One known text is enough to recognise the alert of the refused row by its exact words.
        using var texts = new LocalizationScope("key,cn\nclanTower_warning_noBattleRemainTimes,次數不足\n");
        using var host = new EndHost();
        var tower = host.Battle.Host.Get<Game.Data.Modes.ClanTowerManager>();
        tower.lobbyResponse.Value = new ClanTowerLobby { userData = new ClanTowerUserRecord { battleRemainingCount = remaining } };
        // Both fields are static, so they are given known values before the battle rather than
        // trusted from the test before.
        MainPageControl.clanTowerPageIndex = 0;
        MainPageControl.redirectOption = MainPageControl.RedirectOption.Win;
        var scene = host.Play(Win, BattleType.ClanTower);
        host.Battle.Host.RunFrames(2);
        Assert.Equal(BattleType.None, host.Battle.Manager.battleType); // reset as soon as the page shows
        var page = scene.resultPage!;
        // Attribute arguments must be constants, so the rows name the button and the node is
        // looked up here.
        var node = button switch { "nextBtn" => page.nextBtn, "backBtn" => page.backBtn, "vicFullPageBtn" => page.vicFullPageBtn, _ => page.defFullPageBtn };
        // The battle was won, so the defeat page's button need not be showing. Switching on the
        // node and its parent lets the click reach it.
        node!.SetActive(true);
        node.Parent!.SetActive(true);
        host.Battle.Host.Click(node);
        Assert.Equal((indexGrows, option), (MainPageControl.clanTowerPageIndex, MainPageControl.redirectOption));
        if (leaves) Assert.Equal(PageSignature.ClanTowerPage, MainPageControl.redirectPage);
        else Assert.Equal(["次數不足"], Game.Tests.Screens.Heroes.HeroScreens.Alerts(host.Battle.Host));
    }

    [Fact]
    public void A_won_local_arena_battle_opens_the_players_box_on_a_tap_beside_it_and_leaves_on_the_next()
    {
        using var texts = new LocalizationScope(null);
        using var host = new EndHost();
        // Set before the battle because the result page takes its boxes from this response: reward
        // 1 is the player's own, worth 10, and reward 2 fills a box the player did not get.
        host.Battle.Host.Get<Game.Data.Modes.LocalArenaManager>().curBattleStartRespone = new LocalArenaBattleStartRespone { claimRewardId = 1, otherRewardList = [2] };
        var scene = host.Play(Win, BattleType.LocalArena);
        host.Battle.Host.RunSeconds(ResultPage.VictoryAnimationLength + 0.1f);
        var page = scene.resultPage!;
        var boxes = page.victoryLayer!.treasureBoxes;
        // Two rows fill two boxes: the third, which would open on nothing, is not offered.
        Assert.Equal([true, true, false], boxes.Select(b => b.Node.ActiveInHierarchy));

        // A point near the corner, clear of the boxes. The raycast proves that the full-page
        // button is what lies under it, so the taps below test that button.
        var beside = new System.Numerics.Vector2(8, 8);
        Assert.Equal("VicFullPageBtn", host.Battle.Host.Ui.Raycast(beside)?.Node.Name);
        host.Battle.Host.Driver.Click(beside);
        // The first tap already sets the page to return to but does not leave; it opens the first
        // box with the player's own reward.
        Assert.Equal(PageSignature.LocalArenaPage, MainPageControl.redirectPage);
        Assert.False(scene.switchingScene);
        Assert.False(boxes[0].treasureBox!.ActiveSelf);
        Assert.Equal((AssetType.PVP_COIN, 10L), (boxes[0].treasure!.itemData!.asset_type, boxes[0].treasure!.itemData!.amount));
        // The remaining box opens by itself after a delay, with no further tap.
        host.Battle.Host.RunSeconds(ResultPageVictoryLayer.BoxesOpenDelay + 0.1f);
        Assert.False(boxes[1].treasureBox!.ActiveSelf);

        // The same point tapped again now leaves, because the player's box is open.
        host.Battle.Host.Driver.Click(beside);
        Assert.True(scene.switchingScene);
        host.Battle.Host.RunUntil(() => host.Battle.Loop.Scenes.ActiveScene == GameStartup.MainScene, 600, "main scene");
    }
}
