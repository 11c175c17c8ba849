/*
 * Plays the server for the local arena page and its popups: a test pushes a reply or a refusal by
 * event name, lets the headless host run some frames or seconds, and then reads the cells, the
 * popups or the requests that went out. The user record comes first in most tests, because the
 * page draws the own rank, the battles left and the top-ten lock from it. The offer of opponents
 * follows, and after it the details of the players in that offer. Tests that lead to a battle go
 * on through the cut-scene until the world counts a battle scene. The localization scope and the
 * arena world are shared by the helpers and rebuilt for each test, so no request count carries
 * over.
 */
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Screens.Pvp;
using Game.Screens.Pvp.LocalArena;
using Game.Screens.Social.Profile;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Game.Ui;
using Game.Data.Progression;

namespace Game.Tests.Screens.Pvp;

/// <summary>The local arena page headless: its requests, the challenger list, a challenge through the cut-scene, failures, the refresh and the popups.</summary>
[Collection(CoreStatics.Name)]
public sealed class LocalArenaPageTests : IDisposable
{
    /// <summary>
    /// The table the scope loads: a header, then one row per key with its text. Assertions on
    /// captions compare with these exact words, so a changed row here must be changed there too.
    /// The three pairs ending in _Title and _content are what a failed battle start shows.
    /// </summary>
    const string Texts = "key,cn\nLocalArenaChallengerCell_Rank,第{0}名\npvp_quick_challenge_multiple_challenge_btn,挑戰{0}次\n" +
        "LocalArena_OpponentNotOffered_Title,對手已變動\nLocalArena_OpponentNotOffered_content,請重新選擇對手\n" +
        "LocalArena_BattleStartTimedOut_Title,連線逾時\nLocalArena_BattleStartTimedOut_content,請稍後再試\n" +
        "LocalArena_BattleStartFailed_Title,無法開始\nLocalArena_BattleStartFailed_content,請稍後再試一次\n" +
        "btn_check,查看\nbtn_challenge,挑戰\npvp_buy_additional_remaining,剩餘{0}/{1}\npvp_quick_challenge_round_num,第{0}場\npvp_quick_challenge_total_gain,總計\n";

    /// <summary>
    /// Field initializers run from top to bottom, so the texts are in place before the world is
    /// built. Dispose goes the other way round.
    /// </summary>
    readonly LocalizationScope _texts = new(Texts);
    readonly PvpWorld _w = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and calls this after it, whether
    /// the case passed or failed.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// A detail with a single hero in its formation, enough for a cell and for the formation popup.
    /// The leader defaults to 1002, the id that the test of the cells' groups later reads back as
    /// the shown leader.
    /// </summary>
    static OpponentDetail Player(string id, string name, string leader = "1002") =>
        new() { userId = id, name = name, power = 23456, level = 30, leaderId = leader, formation = [new OpponentFormation { heroId = "1002", positionType = 0, userHeroData = new() { star = 3 } }] };

    /// <summary>
    /// Brings the page to the state most tests start from. The record is delivered before the page
    /// is pushed, so the own rank is already known when the first offer arrives; without it the
    /// page would not add the player's own entry. The battle count is the number already used, not
    /// the number left: 2 used shows as 3/5.
    /// </summary>
    LocalArenaPage Open(int rank = 5, int battleCount = 0, bool lockTeam = true)
    {
        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(rank, battleCount));
        var page = _w.Host.Push<LocalArenaPage>(InjectedObjectID.LocalArenaPage);
        page.Setup();
        // Set after Setup, so the test's choice stands over whatever Setup gave the toggle. With
        // the team locked a challenge sends its start request at once, which is what the challenge
        // tests count.
        page.teamLockToggle!.IsOn = lockTeam;
        _w.Host.RunFrames(2);
        return page;
    }

    /// <summary>
    /// The scroll view's list can also hold inactive or destroyed nodes, so those are left out.
    /// Sorting by rank makes an index mean a place in the ranking: with ranks 4, 5 and 6 in view,
    /// index 1 is the own row when the own rank is 5. Ask again after a new offer, since the result
    /// is a snapshot.
    /// </summary>
    List<LocalArenaChallengerCell> Cells(LocalArenaPage page) =>
        page.challengerScrollview!.objectList.Where(n => n.ActiveInHierarchy && !n.IsDestroyed).Select(n => n.GetComponent<LocalArenaChallengerCell>()!).OrderBy(c => c.rank).ToList();

    /// <summary>
    /// Pushes an offer without answering the detail request that may follow it. An entry's id goes
    /// into the bot field or the user field, and the other stays empty; that is how the page tells
    /// whose details to ask for.
    /// </summary>
    void Offer(params (string id, int rank, bool bot)[] entries) => _w.Reply(LocalArenaManager.OpponentListEvent, new
    {
        opponentList = entries.Select(e => new { botId = e.bot ? e.id : "", userId = e.bot ? "" : e.id, rank = e.rank }).ToArray(),
    });

    /// <summary>An offer, and the details of the players it holds (the own entry among them) as the server answers.</summary>
    void OfferWithDetails(params (string id, int rank, bool bot)[] entries)
    {
        // Counted before the offer, so that a detail request left from an earlier offer is not
        // taken for this one's.
        var asked = _w.Sent(LocalArenaManager.OpponentDetailEvent).Count;
        Offer(entries);
        var sent = _w.Sent(LocalArenaManager.OpponentDetailEvent);
        // No new request means there was nobody to ask about, as with bots only and no own record
        // yet. There is nothing to answer then.
        if (sent.Count == asked) return;
        // Answers exactly the ids the page asked for, read from its latest request, so the own
        // entry gets a detail although the test never listed it. Each player's name is simply the
        // id.
        var ids = sent[^1].GetProperty("opponentIdList").EnumerateArray().Select(e => e.GetString()!).ToArray();
        _w.Reply(LocalArenaManager.OpponentDetailEvent, new { opponentDetailList = ids.Select(id => Player(id, id)).ToArray() });
    }

    /// <summary>
    /// Ranks 1 to 4 cover the three plates of the podium and the one shared by the ranks below, so
    /// each kind of background is checked behind the texts.
    /// </summary>
    [Fact]
    public void Every_rank_s_card_and_name_plate_leave_the_name_and_the_power_readable()
    {
        var page = Open(rank: 5);
        OfferWithDetails(("S1100002", 1, false), ("BOT2", 2, true), ("BOT3", 3, true), ("BOT4", 4, true));
        _w.Host.RunFrames(2);
        // The own row, at rank 5, is left out of the count. This makes sure the four offered cards
        // are really drawn before the legibility check, which would find nothing wrong in an empty
        // list.
        Assert.Equal(4, Cells(page).Count(c => c.rank <= 4));
        Assert.Empty(Legible.Unreadable(_w.Host.Loop, page.challengerScrollview!.Node));
    }

    [Fact]
    public void Setup_asks_for_the_list_the_days_reward_and_the_record_then_the_players_details_and_draws_each_cells_group()
    {
        var page = Open(rank: 5, battleCount: 2);
        // Other requests may be on the wire, so only the arena's own are compared. The comparison
        // is of sequences: the order of the three requests counts, not just their presence.
        Assert.Equal([LocalArenaManager.OpponentListEvent, LocalArenaManager.RankRewardEvent, LocalArenaManager.GetUserRecordEvent],
            _w.Host.Wire.Sent.Select(s => s.name).Where(n => n.StartsWith("LocalArena:", StringComparison.Ordinal)).ToArray());
        Offer(("S1100002", 3, false), ("BOT2", 4, true), ("BOT1", 6, true));
        var ids = _w.Sent(LocalArenaManager.OpponentDetailEvent).Single().GetProperty("opponentIdList").EnumerateArray().Select(e => e.GetString()).ToList();
        // The bots are not asked about, and the own id is added although the offer lacks it. Both
        // are sorted, so the order within the request is left open.
        Assert.Equal([PvpWorld.Me, "S1100002"], ids.Order());
        _w.Reply(LocalArenaManager.OpponentDetailEvent, new { opponentDetailList = new[] { Player("S1100002", "<b>星月</b>"), Player(PvpWorld.Me, "星辰旅人") } });
        _w.Host.RunFrames(2);

        var cells = Cells(page);
        // Rank 5 was not in the offer: the page puts the player's own row among the opponents at
        // the rank the record gives.
        Assert.Equal([3, 4, 5, 6], cells.Select(c => c.rank));
        // A player's name is drawn with its markup escaped, so a name holding bold tags shows the
        // tags as typed. The offer gave only id and rank for the bots and no detail was sent for
        // them, so their names do not come from the replies.
        Assert.Equal([RichText.Escape("<b>星月</b>"), "北境守衛", "星辰旅人", "流浪劍客"], cells.Select(c => c.playerNameText!.Value));
        Assert.Equal([true, true, false, false], cells.Select(c => c.aboveMeButtonGroup!.ActiveSelf));
        Assert.True(cells[2].mySelfGroup!.ActiveSelf);
        Assert.True(cells[3].belowMeButtonGroup!.ActiveSelf);
        // A batch takes the battles that are left: 5 a day less 2 used makes 3, the same 3 as in
        // the page's counter.
        Assert.Equal("挑戰3次", cells[3].batchBattleBtnText!.Value);
        Assert.Equal("第3名", cells[0].rankNumText!.Value);
        // Ranks 1–3 have their own plate; 4 and below share the last.
        Assert.Same(cells[0].tempBgSprites[2], cells[0].bgImage!.Art);
        // The last sprite is found from the end, so the check holds however many plates come
        // before it.
        Assert.Same(cells[1].tempBgSprites[^1], cells[1].bgImage!.Art);
        Assert.Equal("3/5", page.challengeTime!.Value);
        Assert.Equal("5", page.curMyrank!.Value);
        // A bot is a cell of its own team rows.
        Assert.Equal(3, cells[1]._opponentDetail!.formation!.Length);
        Assert.Equal("1002", cells[0].shownLeader); // no bundle on disk: the generated figure of the leader
    }

    [Fact]
    public void A_list_of_bots_only_is_drawn_without_a_detail_request_and_the_top_ten_is_locked_below_rank_twenty()
    {
        // Pushed by hand instead of through Open, because here the first offer has to arrive while
        // no record is known.
        var page = _w.Host.Push<LocalArenaPage>(InjectedObjectID.LocalArenaPage);
        page.Setup();
        Offer(("BOT3", 2, true), ("BOT1", 11, true)); // before the own record: bots only
        Assert.Empty(_w.Sent(LocalArenaManager.OpponentDetailEvent));
        Assert.Equal(2, Cells(page).Count);

        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(25));
        // With a record the same bots do lead to a detail request, for the own entry alone, and
        // this helper answers it. At rank 25 the cells are now ranks 2, 11 and 25, in that order.
        OfferWithDetails(("BOT3", 2, true), ("BOT1", 11, true));
        page.teamLockToggle!.IsOn = true;
        var cells = Cells(page);
        Assert.True(cells[0].topTenGroup!.ActiveSelf);
        Assert.True(cells[1].aboveMeButtonGroup!.ActiveSelf);
        // The rank 2 cell is called directly, past whatever its locked look would stop, and still
        // sends nothing. Rank 11 lies just outside the top ten, so the next call gives the one
        // request.
        cells[0].OnClickChallengeButton();
        Assert.Empty(_w.Sent(LocalArenaManager.BattleStartEvent));
        cells[1].OnClickChallengeButton();
        Assert.Single(_w.Sent(LocalArenaManager.BattleStartEvent));
    }

    [Fact]
    public void A_players_info_opens_the_formation_popup_whose_right_button_challenges_unless_the_top_ten_is_locked()
    {
        // Rank 25 is low enough to lock the top ten, so one offer gives both cases: rank 2 locked
        // and rank 12 open.
        var page = Open(rank: 25);
        OfferWithDetails(("S1", 2, false), ("S2", 12, false));
        var cells = Cells(page);

        cells[1].OnClickPlayerInfoButton();
        var popup = _w.Shown<PlayerFormationInfoPopup>()!;
        Assert.Equal((12, "挑戰"), (popup.Rank, popup.RightButton!.buttonText!.Value));
        _w.Host.RunFrames(1);
        popup.RightButton.Click();
        Assert.Equal(12, _w.Sent(LocalArenaManager.BattleStartEvent).Single().GetProperty("opponentRank").GetInt32());

        cells[0].OnClickPlayerInfoButton();
        var locked = _w.Shown<PlayerFormationInfoPopup>()!;
        // The first popup may still be around, so this makes sure the checks below read the popup
        // opened for the locked rank.
        Assert.NotSame(popup, locked);
        Assert.True(locked.RightButton!.isDisabled);
        _w.Host.RunFrames(1);
        locked.RightButton.Click();
        // Still the one request from rank 12: the click on the disabled button added none.
        Assert.Single(_w.Sent(LocalArenaManager.BattleStartEvent));
        Assert.True(locked.Node.ActiveInHierarchy, "a refused challenge leaves the formation in view");
    }

    // Both buttons of the formation popup answer: the challenge closes it for what comes below (the matchup, the
    // team editor), the check puts it away; the player's own row has no formation to open and takes no tap.
    [Fact]
    public void The_formation_popups_buttons_close_it_and_the_own_rows_figure_takes_no_tap()
    {
        var page = Open(rank: 5);
        OfferWithDetails(("S1", 4, false), ("BOT1", 6, true));
        var cells = Cells(page);
        Assert.Equal([4, 5, 6], cells.Select(c => c.rank));
        // A tap needs both an enabled button and a hit area that takes raycasts, so the two are
        // checked together. The middle value is the own row at rank 5.
        Assert.Equal([true, false, true], cells.Select(c => c.playerInfoButton!.Enabled && c.playerInfoHit!.RaycastTarget));

        cells[0].OnClickPlayerInfoButton();
        var popup = _w.Shown<PlayerFormationInfoPopup>()!;
        // Clicked through the host rather than by calling a handler, so the button must really be
        // reachable. The second that follows gives the popup time to close.
        _w.Host.Click(popup.RightButton!.Node);
        _w.Host.RunSeconds(1);
        Assert.Single(_w.Sent(LocalArenaManager.BattleStartEvent));
        // A closed popup may be destroyed or only switched off, and either counts as closed.
        Assert.True(popup.Node.IsDestroyed || !popup.Node.ActiveInHierarchy, "the challenge closes the formation popup");

        cells[2].OnClickPlayerInfoButton();
        var bot = _w.Shown<PlayerFormationInfoPopup>()!;
        Assert.NotSame(popup, bot);
        _w.Host.Click(bot.LeftButton!.Node);
        _w.Host.RunSeconds(1);
        Assert.True(bot.Node.IsDestroyed || !bot.Node.ActiveInHierarchy, "the check closes the formation popup");
        // The count is still the one from the first popup, so the check button closed its popup
        // without starting a battle.
        Assert.Single(_w.Sent(LocalArenaManager.BattleStartEvent));
    }

    // Each band of the demo table pays gems and arena coins: both stand under the caption, and the player's own gems
    // (what extra battles cost) are the header's, never drawn among the rewards.
    [Theory]
    [InlineData(1, 200, 100)]
    [InlineData(5, 150, 80)]
    [InlineData(60, 50, 30)]
    public void The_rank_s_daily_rewards_are_both_shown_and_the_own_gems_only_in_the_header(int rank, int gems, int coins)
    {
        // The three ranks fall into different reward bands: 1 alone, 5 within 2 to 10, and 60
        // beyond 50. All five battles are used because the purchase popup opened at the end is not
        // offered while no battle has been used.
        var page = Open(rank: rank, battleCount: 5);
        Assert.Equal((AssetType.GEM, gems.ToString(System.Globalization.CultureInfo.InvariantCulture)), Shown(page.curRankBonus!));
        Assert.True(page.curRankSecondBonus!.Node.ActiveInHierarchy);
        Assert.Equal((AssetType.PVP_COIN, coins.ToString(System.Globalization.CultureInfo.InvariantCulture)), Shown(page.curRankSecondBonus));
        Assert.False(page.curRankBonus!.addButton!.ActiveInHierarchy);
        Assert.False(page.curRankSecondBonus.addButton!.ActiveInHierarchy);
        // Single also proves that the header holds one currency and no more, so the arena coins
        // cannot have slipped in beside the gems.
        var own = page.currencyNavbar!.currencyPairList.Single();
        Assert.Equal(AssetType.GEM, own.itemData.asset_type);
        Assert.True(page.currencyNavbar.Node.ActiveInHierarchy);
        page.OnClickBattleCountPurchase(1);
        _w.Host.RunFrames(2);
        var buy = _w.Shown<PVPBuyAdditionalChallengePopup>()!;
        Assert.True(buy.currencyHolder!.Node.ActiveInHierarchy);
        Assert.False(buy.currencyHolder.addButton!.ActiveInHierarchy);
    }

    /// <summary>
    /// Pairs the type with the text as drawn, not with an amount held in data, so a holder that was
    /// filled but never redrawn would fail.
    /// </summary>
    static (AssetType, string) Shown(CurrencyHolder holder) => ((AssetType)holder.assetType, holder.amountText!.Value);

    // A win offers the granted row and the other rows in its boxes; a loss is paid its own row, which its defeat lists.
    [Theory]
    [InlineData(true, 1, 2, new[] { 10, 3 })]
    [InlineData(false, 2, 1, new[] { 3 })]
    public void A_locked_team_challenge_shows_the_matchup_for_three_seconds_then_plays_the_battle_with_the_rows_it_paid(bool win, int claimed, int other, int[] rewards)
    {
        // The reply names reward rows by id, and the battle turns them into amounts. Row 1 is
        // worth 10 and row 2 is worth 3: a win that claims 1 with 2 as the other row gives 10, 3,
        // while a loss that claims 2 gives only 3, and its other row is left out.
        var page = Open(rank: 5);
        OfferWithDetails(("BOT2", 4, true));
        Cells(page)[0].OnClickChallengeButton();
        var start = _w.Sent(LocalArenaManager.BattleStartEvent).Single();
        Assert.Equal((5, 4), (start.GetProperty("currentRank").GetInt32(), start.GetProperty("opponentRank").GetInt32()));
        _w.Reply(LocalArenaManager.BattleStartEvent, new
        {
            replayId = 1, userRecord = new { battleCount = 1 }, claimRewardId = claimed, otherRewardList = new[] { other }, win,
            log = new { isWin = win, userDetail = new { name = "我", leaderId = "1001" }, opponentDetail = new { name = "北境守衛", leaderId = "1302" } },
            userInfo = new { name = "我" }, opponentInfo = new { name = "北境守衛" },
        });
        // On failure the message is a dump of the host, which tells more than a bare null would.
        Assert.True(page.lastCutscene != null, _w.Host.Dump());
        // The defender's figure comes from the leader id in the reply's battle log. The offer
        // carried no leader for the bot.
        Assert.Equal("1302", page.lastCutscene!.defenderHeroId);
        // Its lights cover the screen: the page below is not drawn under them.
        _w.Host.RunFrames(1);
        Assert.Same(page.lastCutscene.Node, _w.Host.Ui.LastCover?.Node.Parent);
        // The show is the way into the battle: the screen is in its transition and the players' icons open nothing.
        var ui = _w.Host.Get<UIManager>();
        Assert.True(ui.Transitions.Busy);
        Assert.False(page.lastCutscene.defenderInfoBar!.playerIcon!.hitArea!.RaycastTarget);
        _w.Host.RunSeconds(2.5f);
        // After 2.5 seconds the three-second show is still running, so no battle scene may have
        // been opened yet.
        Assert.Equal(0, _w.BattleScenes);
        Assert.True(ui.Transitions.Busy);
        _w.Host.RunUntil(() => _w.BattleScenes == 1, 600, "the battle scene after the cut-scene");
        var battle = _w.Host.Get<BattleManager>();
        Assert.Equal(("我", "北境守衛"), (battle.atkPlayerName, battle.defPlayerName));
        Assert.Equal(rewards, battle.rewards!.Select(r => r.amount));
    }

    [Fact]
    public void A_refused_or_timed_out_start_shows_its_keys_texts_asks_for_the_list_again_and_the_next_start_goes_out()
    {
        var page = Open(rank: 5);
        Offer(("BOT2", 4, true));
        // Setup has already asked for the list, so the request after the refusal is measured
        // against this count and not against zero.
        var lists = _w.Sent(LocalArenaManager.OpponentListEvent).Count;
        // Called directly, without a cell's button, since only the start request and its failure
        // matter here.
        page.ShowMatchupCutscene(4);
        _w.Refuse(LocalArenaManager.BattleStartEvent, "LocalArena_OpponentNotOffered");
        _w.Host.RunFrames(2);
        var popup = _w.Shown<CommonConfirmPopup>()!;
        // The refusal's key picks both texts: the key with _Title gives the heading and the key
        // with _content gives the body.
        Assert.Equal(("對手已變動", "請重新選擇對手"), (popup.titleText!.Value, popup.contextext!.Value));
        Assert.False(popup.cancelBtn!.ActiveSelf);
        Assert.Equal(lists + 1, _w.Sent(LocalArenaManager.OpponentListEvent).Count);
        popup.OnClickConfirmButton();
        _w.Host.RunSeconds(1);

        page.ShowMatchupCutscene(4);
        // The second request shows that a refused start does not keep the page waiting. The third
        // start below shows the same after a timeout.
        Assert.Equal(2, _w.Sent(LocalArenaManager.BattleStartEvent).Count);
        // Nobody answers this start. One second more than the default timeout is run, so that the
        // pending request has surely expired.
        _w.Host.RunSeconds((float)Game.Net.PendingRequests.DefaultTimeout.TotalSeconds + 1);
        Assert.Equal("連線逾時", _w.Shown<CommonConfirmPopup>()!.titleText!.Value);

        page.ShowMatchupCutscene(4);
        // A key without texts of its own falls back to the general failure, so the player reads a
        // sentence and not the raw key.
        _w.Refuse(LocalArenaManager.BattleStartEvent, "Something_Unknown");
        _w.Host.RunFrames(2);
        Assert.Equal("無法開始", _w.Shown<CommonConfirmPopup>()!.titleText!.Value);
    }

    /// <summary>
    /// The same popup serves both ways in, and only its starting amount differs: 1 for a single
    /// challenge, 5 for a batch unless fewer can be bought.
    /// </summary>
    [Fact]
    public void With_no_battle_left_a_challenge_offers_one_and_a_batch_five_and_the_purchase_sends_the_tiers_cost()
    {
        var page = Open(rank: 5, battleCount: 5);
        Offer(("BOT1", 6, true));
        page.OnClickChallenge(6, new OpponentDetail());
        _w.Host.RunFrames(2);
        var buy = _w.Shown<PVPBuyAdditionalChallengePopup>()!;
        Assert.Equal(1, buy.inputField!.inputValue.Value);
        Assert.Equal(20, buy.cost!.amount); // no purchase yet: the first tier
        // The first popup gets a second to close, so that the next lookup finds the one opened by
        // the batch.
        buy.OnClose();
        _w.Host.RunSeconds(1);
        page.OnClickMultiChallenge(6);
        _w.Host.RunFrames(2);
        buy = _w.Shown<PVPBuyAdditionalChallengePopup>()!;
        Assert.Equal(Math.Min(5, buy.max), buy.inputField!.inputValue.Value);
        buy.inputField.inputValue.Value = 2;
        Assert.Equal($"剩餘2/{buy.max}", buy.remainingTxt!.Value);
        buy.OnClickConfirmButton();
        var sent = _w.Sent(LocalArenaManager.PurchaseBattleCountEvent).Single();
        Assert.Equal(2, sent.GetProperty("amount").GetInt32());
        // The cost follows the chosen amount: 2 battles at the first tier's 20 each make 40.
        Assert.Equal(40, sent.GetProperty("cost")[0].GetProperty("amount").GetInt32());
        // The reply brings the used count down from 5 to 3, which the page shows as 5 - 3 = 2
        // battles left.
        _w.Reply(LocalArenaManager.PurchaseBattleCountEvent, new { userRecord = PvpWorld.Record(5, 3, 2).userRecord });
        Assert.Equal("2/5", page.challengeTime!.Value);
        // Buying battles does not start the batch that led to the popup; the player has to ask for
        // it again.
        Assert.Empty(_w.Sent(LocalArenaManager.BatchBattleEvent));
    }

    [Fact]
    public void Without_a_used_battle_nothing_is_offered_and_a_record_with_a_negative_count_changes_nothing()
    {
        var page = Open(rank: 5, battleCount: 0);
        page.OnClickBattleCountPurchase(1);
        _w.Host.RunFrames(2);
        // With 0 of 5 battles used there is nothing to win back, so the purchase is not offered at
        // all.
        Assert.Null(_w.Shown<PVPBuyAdditionalChallengePopup>());

        // A purchase count below zero is no record: it is refused where the reply is read, and the page keeps the last one.
        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(5, 3, purchaseBattle: -1));
        page.OnClickBattleCountPurchase(1);
        _w.Host.RunFrames(2);
        // The refused record says 3 battles were used. Had the page taken even that part of it,
        // this tap would have opened the popup; nothing shown means the used count is still 0.
        Assert.Null(_w.Shown<PVPBuyAdditionalChallengePopup>());
        Assert.Empty(_w.Sent(LocalArenaManager.PurchaseBattleCountEvent));
    }

    [Fact]
    public void A_refresh_runs_a_four_second_cool_down_during_which_taps_do_nothing()
    {
        var page = Open(rank: 5);
        Assert.False(page.refreshButton!.isDisabled);
        page.OnClickRefresh();
        // The countdown starts with the tap itself: no reply to the refresh has been given at this
        // point.
        Assert.Equal("4秒", page.resetChallengeTime!.Value);
        // Switched off while it cools down, so that the tap that does nothing looks it.
        Assert.True(page.refreshButton.isDisabled, "the refresh looks on while it cools down");
        page.OnClickRefresh();
        Assert.Single(_w.Sent(LocalArenaManager.RefreshOpponentEvent));
        // Slightly more than a second, so that the first step of the countdown is surely past.
        // With the next 3.1 seconds it makes 4.15, just beyond the whole four.
        _w.Host.RunSeconds(1.05f);
        Assert.Equal("3秒", page.resetChallengeTime.Value);
        _w.Host.RunSeconds(3.1f);
        // Once the countdown is over the same label goes back to the refreshes left today. The
        // refresh was never answered with a new record, so all 10 are still there.
        Assert.Equal("10次", page.resetChallengeTime.Value);
        Assert.Equal(0, page.refreshTime);
        Assert.False(page.refreshButton.isDisabled);
        // A record with 10 refreshes used leaves none, which switches the button off without any
        // cool-down running.
        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(5, refreshCount: 10));
        _w.Host.RunFrames(1);
        Assert.True(page.refreshButton.isDisabled, "the refresh looks on with the day's refreshes spent");
        page.OnClickRefresh();
        Assert.Single(_w.Sent(LocalArenaManager.RefreshOpponentEvent));
    }

    [Fact]
    public void The_days_rank_reward_opens_the_rank_up_popup_with_the_rise_since_the_claim_held_when_it_came()
    {
        // Sent by hand because the highest and the last claimed rank matter here. They must be
        // known before the reward arrives, as the rise is worked out from them.
        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(4, highestRank: 4, lastClaimedRank: 9));
        var page = _w.Host.Push<LocalArenaPage>(InjectedObjectID.LocalArenaPage);
        page.Setup();
        _w.Reply(LocalArenaManager.RankRewardEvent, new { rewards = new[] { new RewardData(AssetType.GEM, "0", 150) } });
        // The next record carries the new claim; the rise keeps the one held when the reward came.
        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(4, highestRank: 4, lastClaimedRank: 4));
        // Until the popup opens, input is held and the screen says it is still in its transition.
        var ui = _w.Host.Get<UIManager>();
        _w.Host.RunFrames(2);
        // Both signs of the wait are checked while it lasts and again when the popup is up. A
        // blocker left behind would keep the screen from taking input.
        Assert.True(ui.Transitions.Busy && ui.alphaBlockerCount > 0);
        _w.Host.RunUntil(() => _w.Shown<LocalArenaRankupPopup>() != null, 300, "the rank-up popup");
        Assert.False(ui.Transitions.Busy);
        Assert.Equal(0, ui.alphaBlockerCount);
        var popup = _w.Shown<LocalArenaRankupPopup>()!;
        // The rise is 9 - 4 = 5, from the claim held when the reward came. Taken from the later
        // record it would be 4 - 4 = 0.
        Assert.Equal(("4", "4", "(   5)"), (popup.myRankText!.Value, popup.myHighestRankText!.Value, popup.myRankRiseText!.Value));
        Assert.Contains(Game.Core.Sound.SoundEffect.PvpRankUp, _w.Host.Sounds.Played);
    }

    /// <summary>
    /// The last value is the index of the expected podium medal, one less than the rank, or -1 for
    /// the plain badge. Rank 3 with a best of 2 expects index 2, so the medal follows the present
    /// rank and not the best one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 4, -1)] // below the podium: the plain badge, not the first place's gold star
    [InlineData(25, 12, -1)] // fallen since the best: the best is the record's, not the rank held now
    public void The_rank_up_popup_wears_the_medal_of_its_rank_and_the_records_best(int rank, int best, int medal)
    {
        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(rank, highestRank: best, lastClaimedRank: 30));
        var popup = _w.Host.ShowPopup<LocalArenaRankupPopup>(InjectedObjectID.LocalArenaRankupPopup);
        // Setup gets only the rewards and the former rank of 30; the present rank and the best one
        // are read from the record pushed before.
        popup.Setup([new RewardData(AssetType.GEM, "0", 150)], 30);
        _w.Host.RunFrames(1);
        var art = popup.medal!.Art;
        Assert.Same(medal >= 0 ? RankMedals.Podium[medal] : RankMedals.Other, art);
        // The number on the badge is shown only without a medal, since a medal already tells its
        // rank.
        Assert.Equal(medal < 0, popup.medalRankText!.Node.ActiveInHierarchy);
        if (medal < 0) Assert.Equal(rank.ToString(), popup.medalRankText.Value);
        Assert.Equal((rank.ToString(), best.ToString()), (popup.myRankText!.Value, popup.myHighestRankText!.Value));
    }

    /// <summary>
    /// The two ranks put the own row in different bands, 11 to 50 and 2 to 10, so its rewards
    /// differ as well: 100 gems and 60 coins against 150 and 80.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(2)] // a medal's rank: the own row's caption stood over the medal
    public void The_daily_rewards_show_medals_ranges_and_the_own_row_with_its_number_beside_its_caption(int rank)
    {
        // The daily reward captions are not in the class's table, so this test loads its own. The
        // scope ends with the method, before Dispose releases the outer one.
        using var texts = new LocalizationScope("key,cn\npvp_daily_reward_top_rank,第{0}名\npvp_daily_reward_rank_to_from_format,第{0}～{1}名\npvp_daily_reward_my_rank,我的排名\n");
        var page = Open(rank: rank);
        page.onClickDailyReward();
        _w.Host.RunUntil(() => _w.Shown<PVPDailyRewardPopup>() != null, 120, "the daily rewards");
        var popup = _w.Shown<PVPDailyRewardPopup>()!;
        _w.Host.RunFrames(2);
        var rows = popup.rankScroll!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<PVPDailyRewardCell>()!).ToList();
        Assert.True(rows[0].rankImage!.Node.ActiveSelf);
        Assert.Equal("第1名", rows[0].rightRankText!.Value);
        Assert.Equal((true, "第2～10名"), (rows[1].rankImage!.Node.ActiveSelf, rows[1].rightRankText!.Value)); // the band, not its first rank alone
        // A band without a medal writes its range in the left text, while the medal rows use the
        // right one beside the image.
        Assert.Equal("第11～50名", rows[2].leftRankText!.Value);
        Assert.False(rows[2].rankImage!.Node.ActiveSelf);
        var mine = popup.myRewardCell!;
        Assert.Equal(("我的排名", rank.ToString(System.Globalization.CultureInfo.InvariantCulture)), (mine.leftRankText!.Value, mine.rightRankText!.Value));
        Assert.True(mine.rightRankText.Node.WorldBounds.X >= mine.leftRankText.Node.WorldBounds.XMax, "the number stands after the caption, not over it");
        Assert.False(mine.rankImage!.Node.ActiveSelf, "the own row says its rank in words, with no medal under its caption");
        // Each band pays gems and arena coins (the demo table), and the rank-up popup grants both: both are shown, in order,
        // right of every text of the row.
        foreach (var (row, gems, coins) in new[] { (rows[0], 200, 100), (rows[1], 150, 80), (rows[2], 100, 60), (mine, rank == 2 ? 150 : 100, rank == 2 ? 80 : 60) })
        {
            var icons = row.rewardIcons.Where(i => i.Node.ActiveInHierarchy).ToList();
            Assert.Equal([(AssetType.GEM, (long)gems), (AssetType.PVP_COIN, (long)coins)], icons.Select(i => (i.itemData!.asset_type, i.itemData.amount)));
            var words = new[] { row.leftRankText!, row.rightRankText! }.Where(t => t.Node.ActiveInHierarchy);
            // The right edge of a visible text is compared with the left edge of the leftmost
            // icon's box. Texts that are switched off are left out, as their bounds say nothing
            // about what the player sees.
            Assert.All(words, t => Assert.True(t.Node.WorldBounds.XMax <= icons.Min(i => i.Node.Parent!.WorldBounds.X), $"{t.Value} reaches under a reward"));
        }
    }

    /// <summary>
    /// One replay entry as the server lists it. Only the id, the two sides and the result vary; the
    /// names stay the same, so tests tell entries apart by user id.
    /// </summary>
    static LocalArenaReplayData Record(int id, string attacker, string defender, int result) => new()
    {
        replayId = id, userId = attacker, opponentId = defender, battleResult = result, rankDiff = 1, createTime = PvpWorld.T("2026-03-10T11:00:00Z"),
        userInfo = new LocalAranaReplayUserInfo { name = "攻方", icon = 3, level = 20 }, opponentInfo = new LocalAranaReplayUserInfo { name = "守方", icon = 4, level = 21 },
    };

    [Fact]
    public void A_records_icon_opens_the_other_players_profile_its_share_says_why_not_and_its_replay_holds_the_screen_until_the_battle()
    {
        var page = Open(rank: 5);
        page.OnClickBattleRecordButton();
        _w.Host.RunUntil(() => _w.Shown<BattleRecordPopup>() != null, 120, "the records");
        var popup = _w.Shown<BattleRecordPopup>()!;
        Assert.Single(_w.Sent(LocalArenaManager.ReplayListEvent));
        // No battle yet: the popup says so instead of an empty well.
        _w.Reply(LocalArenaManager.ReplayListEvent, new { replayLists = Array.Empty<LocalArenaReplayData>() });
        _w.Host.RunFrames(2);
        Assert.True(popup.emptyText!.Node.ActiveInHierarchy);
        Assert.Equal("目前沒有對戰紀錄", popup.emptyText.Value);
        // Set up a second time while open, so that the same popup goes from the empty notice to a
        // filled list.
        popup.Setup();
        _w.Reply(LocalArenaManager.ReplayListEvent, new { replayLists = new[] { Record(1, "S9", PvpWorld.Me, 0), Record(2, PvpWorld.Me, "BOT1", 1) } });
        _w.Host.RunFrames(2);
        Assert.False(popup.emptyText.Node.ActiveInHierarchy);
        var bars = popup.recordBarScrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<BattleRecordBar>()!).ToList();
        // A bar shows whoever is not the player. In the first record the player defended, so it is
        // the attacker S9; in the second the player attacked, so it is the defender BOT1.
        Assert.Equal(["S9", "BOT1"], bars.Select(b => b.playerIcon!.currentUserId));
        // The bot's icon takes no tap, while the real player's opens a profile.
        Assert.Equal([true, false], bars.Select(b => b.playerIcon!.hitArea!.RaycastTarget && b.playerIcon.button!.Enabled));

        // Taken before the share, so that the comparison after it proves the button sends nothing.
        var sent = _w.Host.Wire.Sent.Count;
        _w.Host.RunSeconds(1);
        _w.Host.Click(bars[0].shareButton!);
        _w.Host.RunFrames(1);
        var bubble = popup.bubblePopup!.popup!;
        Assert.True(bubble.ActiveInHierarchy, "the share bubble shows");
        Assert.Equal(sent, _w.Host.Wire.Sent.Count);
        // A tap on the bubble itself, over the replay button below it, puts it away as a tap beside it does.
        foreach (var tap in new[] { bars[0].replayButton!, popup.bubblePopup.Node.Find("Shade")! })
        {
            // The first round ends with the bubble closed, so the second has to open it again
            // before tapping.
            if (!bubble.ActiveInHierarchy) _w.Host.Click(bars[0].shareButton!);
            _w.Host.RunFrames(1);
            Assert.True(bubble.ActiveInHierarchy);
            // Aimed at a point on the screen and not at a node, so the tap goes to whatever lies
            // on top there. The empty list of detail requests after the loop proves that the
            // replay button under the bubble was not hit.
            _w.Host.Driver.Click(tap.WorldBounds.Center);
            _w.Host.RunSeconds(1);
            Assert.False(bubble.ActiveInHierarchy, tap.Name);
        }
        Assert.Empty(_w.Sent(LocalArenaManager.ReplayDetailEvent));

        _w.Host.Click(bars[0].playerIcon!.Node);
        _w.Host.RunFrames(2);
        var profile = _w.Shown<UserProfilePopup>()!;
        Assert.Equal("S9", profile._currentUserId);
        profile.OnClose();
        _w.Host.RunSeconds(1);

        // Runs the bar's callback directly. The request must carry the id of the first record, 1.
        bars[0].onReplay!();
        Assert.Equal(1, _w.Sent(LocalArenaManager.ReplayDetailEvent).Single().GetProperty("replayId").GetInt32());
        _w.Reply(LocalArenaManager.ReplayDetailEvent, new
        {
            log = new { isWin = false }, userInfo = new { userId = "S9", name = "攻方" }, opponentInfo = new { userId = PvpWorld.Me, name = "守方" },
        });
        Assert.NotNull(popup.lastCutscene);
        // No way back from the show but into the battle: the screen says it is in its transition until then.
        var ui = _w.Host.Get<UIManager>();
        _w.Host.RunSeconds(2.5f);
        Assert.True(ui.Transitions.Busy);
        Assert.False(popup.lastCutscene!.challengerInfoBar!.playerIcon!.hitArea!.RaycastTarget);
        _w.Host.RunUntil(() => _w.BattleScenes == 1, 600, "the replay's battle scene");
        Assert.False(ui.Transitions.Busy);
        var battle = _w.Host.Get<BattleManager>();
        // The names keep the sides of the recorded battle: S9 stays the attacker although the
        // player watching was the defender.
        Assert.Equal(("攻方", "守方"), (battle.atkPlayerName, battle.defPlayerName));
    }

    [Fact]
    public void A_batch_result_lists_each_round_then_the_total_and_its_button_runs_the_next_batch()
    {
        // No battle is used yet, so the batch asks for all 5.
        var page = Open(rank: 5);
        page.OnClickMultiChallenge(6);
        Assert.Equal(5, _w.Sent(LocalArenaManager.BatchBattleEvent).Single().GetProperty("amount").GetInt32());
        var gold = new RewardData(AssetType.GOLD, "0", 3000);
        // Two rewards come back although five battles were asked for, and the popup follows the
        // reply: two rounds and a total.
        _w.Reply(LocalArenaManager.BatchBattleEvent, new { rewardList = new[] { gold, gold }, userRecord = PvpWorld.Record(5, 3).userRecord });
        _w.Host.RunFrames(2);
        var popup = _w.Shown<PVPQuickChallengePopup>()!;
        Assert.Equal(["第1場", "第2場", "總計"], popup.cells.Select(c => c.roundText!.Value));
        // The total lists the rewards of the rounds one after another: two equal piles of gold
        // stay two icons and are not added up into one.
        Assert.Equal([1, 1, 2], popup.cells.Select(c => c.itemIconControllers.Count));
        Assert.Equal("挑戰2次", popup.qcMoreBtnTxt!.Value);
        popup.onClickQCMore();
        // The record in the reply has 3 battles used, so 5 - 3 = 2 are left. The button's caption
        // and the next request both take that number, not the 5 of the first batch.
        Assert.Equal(2, _w.Sent(LocalArenaManager.BatchBattleEvent)[1].GetProperty("amount").GetInt32());
    }
}
