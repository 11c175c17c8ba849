/*
 * Checks the maze in two layers. MazeRulesTests calls the pure rules for rounds, stars, treasures
 * and bonus picks; MazePageTests runs the page against a MazeWorld, which holds each request until
 * the test answers it. There a test stores a run with Run, opens the page, acts, lets time pass,
 * inspects what was Sent and then calls Reply or Refuse. Run replaces the stored record each time,
 * so the order of Run and Reply matters wherever the old record is compared with the new one.
 */
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Modes.Maze;
using Game.Tests.Core;
using Game.Ui.Common;
using Game.Ui;

namespace Game.Tests.Screens.Modes.Maze;

/// <summary>
/// Needs no host or shared state, as the rules work only on their arguments.
/// </summary>
public sealed class MazeRulesTests
{
    /// <summary>
    /// The record counts cleared rounds, so the shown round is one more, held at the maximum: 0
    /// gives 1, 9 gives 10, and 10 stays 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1, 10)]
    [InlineData(9, 10, 10, 10)]
    [InlineData(10, 10, 10, 10)]
    public void The_round_text_names_the_round_being_played_or_the_last_once_cleared(int round, int max, int current, int shownMax) =>
        Assert.Equal((current, shownMax), MazeRules.RoundText(round, max));

    [Fact]
    public void Star_steps_are_the_numeric_keys_ascending_and_red_pockets_are_not_shown()
    {
        // Keys are sorted as numbers and the non-numeric x is dropped without an error.
        Assert.Equal([3, 6, 9], MazeRules.StarSteps(["9", "x", "3", "6"]));
        RewardData Red() => new(AssetType.RED_POCKET, "0", 1);
        Assert.Empty(MazeRules.ShownStarRewards([Red(), Red()]));
        // Red pockets are taken out wherever they stand, and the remaining rewards keep their
        // order.
        Assert.Equal([AssetType.GEM, AssetType.GOLD], MazeRules.ShownStarRewards([Red(), new RewardData(AssetType.GEM, "0", 5), Red(), Red(), new RewardData(AssetType.GOLD, "0", 9)])
            .Select(i => i.asset_type));
    }

    [Fact]
    public void Treasures_reached_and_not_opened_and_the_battle_of_a_place()
    {
        // Seven stars reach steps 3 and 6, and 3 is already claimed, which leaves 6. A missing
        // claimed list counts as nothing claimed.
        Assert.Equal([6], MazeRules.TreasuresToOpen(7, [3, 6, 9], [3]));
        Assert.Empty(MazeRules.TreasuresToOpen(2, [3, 6, 9], null));
        // Index and round both start at zero while the request counts from one, so place 0 becomes
        // star 1 and round 4 becomes level 5. Without a formation the team is 0, and an empty user
        // id makes the bot's id the opponent.
        var bot = MazeRules.BattleOf(null, new MazeOpponent { botId = "BOT1", userId = "" }, 0, 4);
        Assert.Equal(("0", "BOT1", 1, 5), (bot.userTeamId, bot.opponentId, bot.star, bot.level));
        // With a user id set, the player is the opponent, and the formation's own team number is
        // sent.
        var player = MazeRules.BattleOf(new UserFormation { teamId = 2 }, new MazeOpponent { userId = "S1" }, 2, 0);
        Assert.Equal(("2", "S1", 3, 1), (player.userTeamId, player.opponentId, player.star, player.level));
    }

    /// <summary>
    /// The place decides as well as the might: 20000 against 9000 warns at places 0 and 1 but not
    /// at 2, and a stronger opponent never warns in these rows.
    /// </summary>
    [Theory]
    [InlineData(20000, 9000, 0, true)]
    [InlineData(20000, 9000, 1, true)]
    [InlineData(20000, 9000, 2, false)]
    [InlineData(9000, 20000, 0, false)]
    public void Only_a_weaker_opponent_of_one_or_two_stars_warns(long mine, long theirs, int index, bool warns) =>
        Assert.Equal(warns, MazeRules.NeedsMightWarning(mine, theirs, index));

    [Fact]
    public void The_automatic_bonus_pick_covers_every_cell_and_works_with_one()
    {
        // With one cell there is only index 0 to pick; with none the result is -1, which the
        // caller must not use as an index.
        Assert.Equal(0, MazeRules.AutoBuffIndex(1, Random.Shared.Next));
        Assert.Equal(-1, MazeRules.AutoBuffIndex(0, Random.Shared.Next));
        // Two hundred draws make missing one of three cells by chance practically impossible, so
        // an upper bound that is one too low shows up as a missing 2.
        var seen = Enumerable.Range(0, 200).Select(_ => MazeRules.AutoBuffIndex(3, Random.Shared.Next)).ToHashSet();
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Equal("+10%", MazeRules.BonusValueText(new StatModify { value = 10, multiplier = 1 }));
    }
}

/// <summary>The maze page in a headless host: set-up from the record, battles held on their answers, the automatic chain, the popups.</summary>
[Collection(CoreStatics.Name)]
public sealed class MazePageTests : IDisposable
{
    /// <summary>
    /// Rows for the texts compared below; the item's name is there so that a test can tell a
    /// looked-up name from its bare key.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nmaze_page_current_progress,{0}/{1}\nmaze_page_change_enemy_team,剩餘{0}次\nmaze_page_might_alert,確定挑戰{0}?\nitem_name_1001002,經驗藥水\n");
    /// <summary>
    /// Created anew for each test, as xUnit makes a new instance of the class for every case.
    /// </summary>
    readonly MazeWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        _texts.Dispose();
    }

    static string Text(Node node) => node.GetComponent<Text>()!.Value;

    [Fact]
    public void Setup_draws_the_round_the_opponents_and_the_bar_and_asks_once_for_unknown_players()
    {
        // Only this player is cached, with markup in the name. The third opponent stays unknown,
        // so its profile has to be asked for.
        _w.Cache(new UserProfileLite { userId = "S1100002", name = "<b>星月</b>", power = 86400, vipLevel = 3 });
        _w.Run(level: 4, star: 7, r => r.resetRemaining = 0);
        var page = _w.Open();
        // Four cleared rounds mean the fifth is being played.
        Assert.Equal("5/10", page.roundTxt!.Value);
        // The cached name must come out escaped, or a player could style the page's text through a
        // name. The unknown player gets the placeholder until the profile arrives.
        Assert.Equal(["石像守衛", RichText.Escape("<b>星月</b>"), MazeRules.UnknownName], page.mazeEnemys.Select(e => e.playerText!.Value));
        Assert.Equal(["9000", "86400", ""], page.mazeEnemys.Select(e => e.powerText!.Value));
        // The bot has no VIP icon, while both players show it, the one without a loaded profile
        // included.
        Assert.Equal([false, true, true], page.mazeEnemys.Select(e => e.vipIcon!.ActiveSelf));
        Assert.Equal([1, 2, 3], page.mazeEnemys.Select(e => e.heroStarListBase!.Children.Count(c => c.ActiveSelf)));
        // One request, and its first id is the player missing from the cache.
        var asked = Assert.Single(_w.Sent(UserProfileLiteManager.GetProfileListEvent));
        Assert.Equal("S1100009", asked.GetProperty("userIds")[0].GetString());
        // The bar: steps 3 and 6 reached and claimed, 9 not.
        Assert.Equal([3, 6, 9], page.starReward);
        // Cells with no progress value are not steps of the bar and are left out before the states
        // are compared.
        var cells = page.mazeRewardProgressBar!.rewardProgressCells.Where(c => c.progress > 0).ToList();
        Assert.Equal([RewardProgressState.CLAIMED, RewardProgressState.CLAIMED, RewardProgressState.DISABLED], cells.Select(c => c.rewardProgressState));
        Assert.Equal("剩餘2次", page.changeEnemyTeamTxt!.Value);
        Assert.True(page.startNewChallengeDisable!.ActiveSelf); // no reset left
        Assert.True(page.playingBottomUIGroup!.ActiveSelf);
        Assert.False(page.clearBottomUIGroup!.ActiveSelf);

        // The answer fills in the opponent already on screen, and the single request counted
        // afterwards shows that the redraw does not ask again.
        _w.Reply(UserProfileLiteManager.GetProfileListEvent, new[] { new UserProfileLite { userId = "S1100009", name = "旅人", power = 5 } });
        Assert.Equal("旅人", page.mazeEnemys[2].playerText!.Value);
        Assert.Equal("5", page.mazeEnemys[2].powerText!.Value);
        Assert.Single(_w.Sent(UserProfileLiteManager.GetProfileListEvent));
    }

    [Fact]
    public void A_cleared_run_opens_cleared_with_its_unopened_treasures_and_a_reset_starts_again()
    {
        // Fifteen stars reach all three steps, and with 3 and 6 claimed only the treasure at 9 is
        // left to open.
        _w.Run(level: 10, star: 15, r => r.rewardClaimedIndices = [3, 6]);
        var page = _w.Open();
        Assert.Equal("10/10", page.roundTxt!.Value);
        Assert.True(page.clearBottomUIGroup!.ActiveSelf);
        Assert.False(page.playingBottomUIGroup!.ActiveSelf);
        Assert.Equal(9, page.mazeStageTreasure!.rewardLevel);
        // One reset button serves both states and is moved between their groups, so its parent
        // tells which state the page is in.
        Assert.Same(page.clearBottomUIGroup, page.startNewChallenge!.Node.Parent);

        page.mazeStageTreasure.onClickTreasure();
        // The field carries the star step, 9, and not the treasure's position among the three.
        Assert.Equal(9, _w.Sent(UserMazeManager.TreasureEvent).Single().GetProperty("treasureLevelIndex").GetInt32());
        // An answer without rewards closes the treasure all the same.
        _w.Reply(UserMazeManager.TreasureEvent, new MazeTreasureData { userRecord = _w.Run(10, 15, r => r.rewardClaimedIndices = [3, 6, 9]), rewards = [] });
        _w.Host.RunSeconds(1);
        // The page lets go of the opened treasure, and with none left the final group is shown.
        Assert.Null(page.mazeStageTreasure);
        Assert.True(page.finalTreasureGroup!.ActiveSelf);

        page.OnClickNewChallenge();
        Assert.Single(_w.Sent(UserMazeManager.ResetEvent));
        // The answer is held back for three seconds, so the page has to wait for it rather than
        // start over by itself.
        _w.Host.RunSeconds(3);
        // The fresh record has no cleared round and no reset left, hence round 1 of 10 and the
        // disabled marker on the reset button, which is back in the playing group.
        _w.Reply(UserMazeManager.ResetEvent, new MazeData { userRecord = _w.Run(0, 0, r => r.resetRemaining = 0) });
        _w.Host.RunSeconds(2);
        Assert.Equal("1/10", page.roundTxt.Value);
        Assert.True(page.playingBottomUIGroup.ActiveSelf);
        Assert.Same(page.playingBottomUIGroup, page.startNewChallenge.Node.Parent);
        Assert.True(page.startNewChallengeDisable!.ActiveSelf);
    }

    [Fact]
    public void A_battle_covers_the_page_a_refusal_uncovers_it_with_an_alert_and_a_won_reply_plays_the_battle()
    {
        _w.Run(level: 1);
        var page = _w.Open();
        page.OnClickEnemy(2); // the three-star opponent never warns
        _w.Host.RunSeconds(1);
        // Place 2 is sent as star 3 and one cleared round as level 2. The team is 0 since no
        // formation was set up.
        var sent = _w.Sent(UserMazeManager.BattleEvent).Single();
        Assert.Equal(("0", "S1100009", 3, 2), (sent.GetProperty("userTeamId").GetString(), sent.GetProperty("opponentId").GetString(),
            sent.GetProperty("star").GetInt32(), sent.GetProperty("level").GetInt32()));
        // The page stays covered while the answer is outstanding, so a second tap cannot start
        // another battle.
        Assert.True(_w.Host.UIManager.alphaBlockerCount > 0);

        _w.Refuse(UserMazeManager.BattleEvent, "Maze_OpponentNotOffered");
        _w.Host.RunSeconds(2);
        // The count has to return to exactly zero; one blocker too many would leave the page
        // covered for good.
        Assert.Equal(0, _w.Host.UIManager.alphaBlockerCount);
        Assert.NotNull(_w.Alert());

        // The same opponent is tried again to show that a refusal leaves the page usable.
        page.OnClickEnemy(2);
        _w.Host.RunSeconds(1);
        // Building the winning record also stores it, so the old one has to be put back before the
        // reply; otherwise the score gained would come out as zero.
        var next = _w.Run(level: 2, star: 7);
        next.score = 400;
        _w.Run(level: 1); // the stored record before the answer
        _w.Reply(UserMazeManager.BattleEvent, MazeWorld.Win(next));
        _w.Host.RunFrames(3);
        var battle = _w.Host.Get<BattleManager>();
        Assert.Equal(BattleType.Maze, battle.battleType);
        // The battle is given the gain and not the total, so the page must read the old score
        // before the reply's record replaces it.
        Assert.Equal(300, battle.score); // 400 − 100
        Assert.Equal(2, _w.Maze.mazeData!.userRecord!.level);
    }

    [Fact]
    public void A_weaker_one_star_opponent_asks_to_confirm_first()
    {
        _w.Run(level: 1);
        var page = _w.Open();
        // Place 0 is the bot of might 9000, weaker than the player and worth one star, which is
        // the case that warns.
        page.OnClickEnemy(0);
        _w.Host.RunFrames(2);
        // Nothing may be sent until the player confirms, and the popup's number is the star count
        // of the chosen place.
        Assert.Empty(_w.Sent(UserMazeManager.BattleEvent));
        var confirm = _w.Host.Find<CommonConfirmPopup>();
        Assert.Equal("確定挑戰1?", confirm.contextext!.Value);
        confirm.OnClickConfirmButton();
        _w.Host.RunSeconds(1);
        Assert.Equal("BOT1", _w.Sent(UserMazeManager.BattleEvent).Single().GetProperty("opponentId").GetString());
    }

    [Fact]
    public void The_automatic_chain_reads_back_its_settings_fights_without_the_battle_scene_picks_the_bonus_and_stops_on_a_loss()
    {
        _w.Run(level: 1);
        var page = _w.Open();
        page.OnClickAuto();
        _w.Host.RunFrames(2);
        var settings = _w.Host.Find<MazeAutoChallengeSettingPopup>();
        // Inactive boxes are included so that the search does not depend on which of them are
        // shown.
        var boxes = settings.toggleGroupLevel!.GetComponentsInChildren<CommonCheckBox>(includeInactive: true).ToList();
        Assert.Equal([3], boxes.Where(b => b.toggle!.IsOn).Select(b => b.index)); // nothing stored: opponent 3, bonus by itself
        // Box indexes are star counts: index 2 is the two-star opponent, whatever the local's name
        // suggests.
        var level1 = boxes.Single(b => b.index == 2);
        level1.toggle!.IsOn = true;
        settings.OnClickConfirmButton();
        _w.Host.RunSeconds(2);
        var prefs = _w.Host.Get<PlayerPrefsManager>();
        // The choice is written to the preferences on confirming, so the next chain can start from
        // it: opponent 2, and bonus picking switched on.
        Assert.Equal((2, 1), (prefs.LoadInt(MazeRules.AutoChallengeLevelKey, 0), prefs.LoadInt(MazeRules.AutoSelectBuffKey, 0)));
        Assert.True(page.autoChallengeBlocker!.ActiveSelf);
        Assert.Equal(2, _w.Sent(UserMazeManager.BattleEvent).Single().GetProperty("star").GetInt32());

        // A win is not played: the page sets itself up, offers the bonus, picks one and goes on.
        _w.Reply(UserMazeManager.BattleEvent, MazeWorld.Win(_w.Run(level: 2, change: r => r.statBonusChoices = ["MB1", "MB2", "MB3"])));
        // Long enough for the set-up, the bonus popup and the automatic pick to run one after the
        // other.
        _w.Host.RunSeconds(12);
        Assert.Equal(0, _w.BattleScenes);
        // The pick is random, so the test accepts any of the three offered ids but exactly one
        // request.
        var pick = _w.Sent(UserMazeManager.BonusStatsSelectEvent).Single().GetProperty("bonusId").GetString();
        Assert.Contains(pick, new[] { "MB1", "MB2", "MB3" });
        // The answered record offers no more bonuses, which lets the chain go on to its next
        // battle.
        _w.Reply(UserMazeManager.BonusStatsSelectEvent, new MazeData { userRecord = _w.Run(level: 2) });
        _w.Host.RunSeconds(3);
        Assert.Equal(2, _w.Sent(UserMazeManager.BattleEvent).Count);
        // Two cleared rounds make the second battle level 3, so the chain works from the new
        // record and not from the one it started with.
        Assert.Equal(3, _w.Sent(UserMazeManager.BattleEvent)[1].GetProperty("level").GetInt32());

        // A loss ends the chain: the automatic mode and its blocker go, and the battle is handed
        // to the battle scene, unlike the won one.
        _w.Reply(UserMazeManager.BattleEvent, new BattleResponse { isWin = false, userRecord = _w.Run(level: 2), log = new BattleLog() });
        _w.Host.RunFrames(3);
        Assert.False(page.isAuto);
        Assert.False(page.autoChallengeBlocker.ActiveSelf);
        Assert.Equal(1, _w.BattleScenes); // the lost battle is played
    }

    [Fact]
    public void The_chain_shows_the_clear_rewards_of_the_last_round_it_won_with_its_star_rewards()
    {
        // All treasures are already opened, so nothing but the rewards under test can appear when
        // the maze is cleared.
        _w.Run(level: 9, change: Opened);
        var page = _w.Open();
        // Started through real clicks on the button and the popup, so the path through the input
        // is covered too.
        _w.Host.Click(_w.Host.Find("AutoButton", page.Node));
        _w.Host.RunSeconds(1);
        _w.Host.Click(_w.Host.Find("ConfirmBtn", _w.Host.Find<MazeAutoChallengeSettingPopup>().Node));
        _w.Host.RunSeconds(2);
        Assert.Single(_w.Sent(UserMazeManager.BattleEvent));

        // The won battle is not played, so no result page lists what clearing the maze gave: the page's reward popup does.
        var won = MazeWorld.Win(_w.Run(level: 10, change: Opened));
        // Gold is in both lists on purpose: 60 from the stars and 2000 from the clear must be
        // shown as one entry of 2060, with the gem entry after it.
        won.starRewards = [new RewardData(AssetType.GOLD, "0", 60), new RewardData(AssetType.GEM, "0", 5)];
        won.mazeClearRewards = [new RewardSetting { assetType = AssetType.GOLD, assetId = "0", amount = 2000 }];
        _w.Reply(UserMazeManager.BattleEvent, won);
        // The popup comes with the delayed set-up of the chain, so the wait is tied to the page's
        // own constant with a little to spare.
        _w.Host.RunSeconds(MazePage.SetupAutoDelay + 0.2f);
        Assert.Equal(0, _w.BattleScenes);
        Assert.Equal([(AssetType.GOLD, 2060L), (AssetType.GEM, 5L)], _w.Host.Find<CommonRewardPopup>().Node.DescendantsAndSelf()
            .Select(n => n.GetComponent<UserItemIconController>()?.itemData).OfType<ItemData>().Select(i => (i.asset_type, i.amount)));

        // Shown once: the cleared page after it offers them no more.
        _w.Host.RunSeconds(3);
        Assert.True(page.clearBottomUIGroup!.ActiveSelf);
        // Setting the cleared page up again must not bring the rewards back, so they have to be
        // dropped once shown.
        page.Setup(false);
        _w.Host.RunSeconds(2);
        Assert.False(_w.Host.Exists(nameof(CommonRewardPopup)));

        static void Opened(MazeUserRecord r) => r.rewardClaimedIndices = [3, 6, 9];
    }

    [Fact]
    public void The_back_button_leaves_a_running_chain_and_its_late_reply_asks_for_the_run_again()
    {
        _w.Run(level: 1);
        // The back button needs a page underneath to return to.
        var home = _w.PushHome();
        var page = _w.Open();
        _w.Host.Click(_w.Host.Find("AutoButton", page.Node));
        _w.Host.RunSeconds(1);
        _w.Host.Click(_w.Host.Find("ConfirmBtn", _w.Host.Find<MazeAutoChallengeSettingPopup>().Node));
        _w.Host.RunSeconds(2);
        Assert.True(page.autoChallengeBlocker!.ActiveInHierarchy);
        Assert.Single(_w.Sent(UserMazeManager.BattleEvent)); // the chain is waiting on its battle

        // The blocker leaves the header free: the tap reaches the back button, not the cover.
        _w.Host.Click(_w.Host.Find("BackButton", page.Node));
        // Waits for the transition to finish as well, so the maze page is really gone when the
        // reply arrives.
        _w.Host.RunUntil(() => _w.Host.UIManager.CurrentPage == home && !_w.Host.UIManager.Transitions.Busy, because: "back on the page below");

        // The won battle's record reached no page: the run is asked for again, so the next visit shows round 3, not 2.
        var before = _w.Maze.mazeData!.userRecord!;
        Assert.Empty(_w.Sent(UserMazeManager.LobbyEvent));
        // The record is built directly and not with Run, which would store it and hide whether the
        // late reply changed the stored one.
        _w.Reply(UserMazeManager.BattleEvent, MazeWorld.Win(new MazeUserRecord { level = 2 }));
        _w.Host.RunSeconds(3);
        Assert.Equal(0, _w.BattleScenes);
        Assert.Single(_w.Sent(UserMazeManager.BattleEvent));
        // The late win neither plays nor continues the chain, and the stored record is left alone;
        // a single lobby request fetches the run anew.
        Assert.Same(before, _w.Maze.mazeData!.userRecord);
        Assert.Single(_w.Sent(UserMazeManager.LobbyEvent));
    }

    [Fact]
    public void A_refused_bonus_pick_says_why()
    {
        _w.Run(level: 2, change: r => r.statBonusChoices = ["MB1", "MB2", "MB3"]);
        var page = _w.Open();
        // The popup is placed on the page by hand, which reaches the pick without fighting a
        // battle first.
        var popup = _w.Host.UIManager.Instantiate(_w.Host.Template(Game.Core.Installers.InjectedObjectID.MazeSelectBuffPopup), page.Node).GetComponent<MazeSelectBuffPopup>()!;
        popup.Setup(["MB1", "MB2", "MB3"]);
        _w.Host.RunSeconds(2);
        popup.OnClickSelectBuff(popup.ActiveCells[1]);
        // The request follows the click after a delay, so the test waits for it; the second cell
        // has to send the second id, MB2.
        _w.Host.RunUntil(() => _w.Sent(UserMazeManager.BonusStatsSelectEvent).Count == 1, 600, "the pick sent");
        Assert.Equal("MB2", _w.Sent(UserMazeManager.BonusStatsSelectEvent).Single().GetProperty("bonusId").GetString());
        _w.Refuse(UserMazeManager.BonusStatsSelectEvent, "Maze_BonusNotOffered");
        _w.Host.RunFrames(2);
        // The refusal's own text (this world's table may lack the row: then the general one), not silence.
        Assert.Equal(RequestAlert.Text(new RequestResult(UserMazeManager.BonusStatsSelectEvent, RequestOutcome.Refused, "Maze_BonusNotOffered")), _w.Alert());
    }

    [Fact]
    public void A_discounted_offer_crosses_out_its_old_price_and_one_at_full_price_shows_neither_it_nor_a_discount()
    {
        // One discounted offer and one at full price, side by side in one shop.
        _w.Run(level: 1, change: r => r.shopItems = ["MSH1", "MSH3"]);
        var page = _w.Open();
        page.OnClickClearMazeShopPopup();
        _w.Host.RunFrames(2);
        var cells = _w.Host.Find<MazeClearShopPopup>().mazeShopItemCells;
        var (sale, full) = (cells[0], cells[1]);
        var old = sale.itemOriginalPrice!;
        Assert.True(old.Node.ActiveInHierarchy);
        Assert.Equal("20000", old.Value);
        Assert.Equal("10000", sale.itemDiscountPrice!.Value);
        // The line runs through the old number from end to end, not past it.
        var line = old.Node.Children.Single(n => n.Name == "StrikeLine");
        Assert.True(line.ActiveInHierarchy);
        // Two widths of zero would match each other, so the text must have a width before the line
        // is measured against it.
        Assert.True(old.PreferredWidth > 0);
        Assert.Equal(old.PreferredWidth, old.Node.LocalRect.Width, 1);
        Assert.Equal(old.Node.WorldBounds.X, line.WorldBounds.X, 1);
        Assert.Equal(old.Node.WorldBounds.Width, line.WorldBounds.Width, 1);
        Assert.True(sale.itemDiscountPercent!.Node.ActiveInHierarchy);
        // At full price the ordinary price uses the same field as a discounted one, and only the
        // old price and the percentage are hidden.
        Assert.False(full.itemOriginalPrice!.Node.ActiveInHierarchy);
        Assert.False(full.itemDiscountPercent!.Node.ActiveInHierarchy);
        Assert.Equal("30000", full.itemDiscountPrice!.Value);
        // The price wears the gold's own coin, the currency bar's.
        Assert.Equal(Game.Ui.Theme.ArtCatalog.For("ItemIcon", "Gold")!.PictureKey, full.Node.FindDeep("GoldIcon")!.GetComponent<Game.Ui.Theme.ThemedImage>()!.Picture);
    }

    [Fact]
    public void The_shop_marks_offers_sold_and_the_bonus_list_shows_its_values_or_its_empty_state()
    {
        _w.Run(level: 1, change: r => r.purchasedShopItems = ["MSH2"]);
        var page = _w.Open();
        page.OnClickClearMazeShopPopup();
        _w.Host.RunFrames(2);
        var shop = _w.Host.Find<MazeClearShopPopup>();
        // The default offers are MSH1 and MSH2, and only the second is recorded as bought.
        Assert.Equal([false, true], shop.mazeShopItemCells.Select(c => c.soldLayer!.ActiveSelf));
        Assert.True(shop.mazeShopItemCells[1].consumeButton!.isDisabled);
        // A sold offer still tells what it was: its icon takes the tap through the sold layer.
        _w.Host.Click(shop.mazeShopItemCells[1].itemIcon!.Node);
        Assert.True(_w.Host.Exists(nameof(CommonItemDetailPopup)));
        // Closed again before the purchase, so that its popup does not lie over the shop.
        _w.Host.Find<CommonItemDetailPopup>().OnClose();
        _w.Host.RunSeconds(0.4f);
        Assert.Equal("經驗藥水", shop.mazeShopItemCells[0].itemName!.Value); // the offer's name, not its key
        shop.mazeShopItemCells[0].consumeButton!.Click();
        // The price is confirmed before anything is spent.
        _w.Host.RunSeconds(0.4f);
        // The buy button only opens the confirmation, which names the price, the currency, the
        // item and its amount.
        Assert.Empty(_w.Sent(UserMazeManager.PurchaseItemEvent));
        var confirm = _w.Host.Find<CommonConfirmPopup>();
        Assert.Equal(Localization.Format("MazeClearShopPopup_ConfirmContent", 10000, Localization.Get("common_itemName_GOLD"), "經驗藥水", 5), confirm.contextext!.Value);
        _w.Host.Click(confirm.confirmBtn!);
        var sent = _w.Sent(UserMazeManager.PurchaseItemEvent).Single();
        Assert.Equal("MSH1", sent.GetProperty("shopItemId").GetString());
        // The cost sent is the discounted 10000 and not the old price of 20000.
        Assert.Equal(10000, sent.GetProperty("costs")[0].GetProperty("amount").GetInt32());
        // The open shop has to follow the new record without being opened again.
        _w.Reply(UserMazeManager.PurchaseItemEvent, new MazeData { userRecord = _w.Run(1, change: r => r.purchasedShopItems = ["MSH2", "MSH1"]) });
        Assert.Equal([true, true], shop.mazeShopItemCells.Select(c => c.soldLayer!.ActiveSelf));
        // What was bought is shown.
        _w.Host.RunSeconds(0.4f);
        Assert.Equal([(AssetType.ITEM, "1001002", 5L)], _w.Host.Find<CommonRewardPopup>().Node.DescendantsAndSelf().Select(n => n.GetComponent<UserItemIconController>()?.itemData)
            .OfType<ItemData>().Select(i => (i.asset_type, i.asset_id ?? "", i.amount)));

        // The list is shown twice, once empty for its empty state and once with a single bonus for
        // its value text.
        var empty = _w.Host.ShowPopup<MazeObtainedBuffPopup>(Game.Core.Installers.InjectedObjectID.MazeObtainedBuffPopup);
        empty.Setup([]);
        Assert.True(empty.noBuffGroup!.ActiveSelf);
        var some = _w.Host.ShowPopup<MazeObtainedBuffPopup>(Game.Core.Installers.InjectedObjectID.MazeObtainedBuffPopup);
        some.Setup([new StatModify { statType = StatType.ATK, value = 10, multiplier = 1 }]);
        Assert.Equal("+10%", some.buffTextTransform!.GetComponentInChildren<MazeObtainedBuffText>()!.buffValue!.Value);
    }

    [Fact]
    public void The_ranking_shows_medals_then_numbers_and_asks_for_missing_profiles_three_times_at_most()
    {
        _w.Run(level: 1);
        var page = _w.Open();
        // Everyone on the board is cached except GONE, so that profile alone keeps the ranking
        // asking.
        _w.Cache(new UserProfileLite { userId = "A", name = "甲", power = 9 }, new UserProfileLite { userId = "B", name = "乙" },
            new UserProfileLite { userId = "C", name = "丙" }, new UserProfileLite { userId = HomeWorldUser, name = "我" });
        page.OnClickShowRank();
        Assert.Equal("RankingMaze", _w.Sent(UserRankingManager.GetRankListEvent).Single().GetProperty("rankingType").GetString());
        // Values fall as ranks rise, so order by value and order by rank agree.
        RankingData Row(string id, int rank) => new() { userId = id, rank = rank, value = 100 - rank };
        // The player's own row says rank 5, but the list ends at 4 and does not contain the
        // player.
        _w.Reply(UserRankingManager.GetRankListEvent, new RankingResponse { rankingType = RankingType.RankingMaze, rankingList = [Row("A", 1), Row("B", 2), Row("C", 3), Row("GONE", 4)], userRanking = Row(HomeWorldUser, 5) });
        // While a profile is still asked for, the board is already there: no empty board's word, the player's own rank.
        _w.Host.RunFrames(2);
        var popup = _w.Host.Find<MazeRankingPopup>();
        Assert.DoesNotContain(popup.Node.DescendantsAndSelf(), n => n.Name == "EmptyWord" && n.ActiveInHierarchy);
        // The player is not on the board the list holds: out of the ranking, not a rank of -1.
        Assert.Equal("未上榜", popup.myRankingBar!.rankingText!.Value);
        Assert.Equal("我", popup.myRankingBar.userNameText!.Value);
        _w.Host.RunSeconds(3);
        // Only requests for GONE are counted, since the maze page asks for its unknown opponent
        // through the same event.
        Assert.Equal(3, _w.Sent(UserProfileLiteManager.GetProfileListEvent).Count(p => p.GetProperty("userIds")[0].GetString() == "GONE"));
        // The player's own bar is the same component and is left out by name, which leaves the
        // four rows of the list.
        var bars = _w.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<MazeRankingBar>()).OfType<MazeRankingBar>()
            .Where(b => b.Node.ActiveInHierarchy && b.Node.Name != "MyRankingBar").ToList();
        Assert.Equal(4, bars.Count);
        // The active medal's index equals the rank minus one; FindIndex would give -1 if a bar
        // showed no medal.
        Assert.Equal([0, 1, 2], bars.Take(3).Select(b => Array.FindIndex(b.rankingSprites, s => s.ActiveSelf)));
        Assert.Equal("4", bars[3].rankingText!.Value);
        Assert.True(bars[3].rankingText!.Node.ActiveSelf);
        Assert.False(bars[3].profileGroup!.ActiveSelf); // no profile: the rank only
        Assert.Equal("甲", bars[0].userNameText!.Value);
    }

    const string HomeWorldUser = Game.Tests.Screens.Home.HomeWorld.UserId;
}
