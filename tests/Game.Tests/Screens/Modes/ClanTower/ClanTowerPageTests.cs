/*
 * Checks the clan tower's rules as plain functions, then its page in a headless host fed with
 * hand-made server messages. ClanTowerWorld builds that host from its own settings JSON, registers
 * the manager and saves the tutorial as done. ClanTowerPageTests adds helpers that deliver a reply
 * or a refusal, list what was sent and read the latest alert. A typical test delivers a lobby
 * record, pushes the page, calls its handlers, runs frames or seconds so that routines advance,
 * and then asserts. The order matters: the manager must be registered and hold a lobby before the
 * page is set up, and an editor start counts only after the battle button has subscribed to it.
 */
using System.Text.Json;
using Engine.Core;
using Game.Battle;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net.Records;
using Game.Screens.Modes.ClanTower;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Screens.Modes.ClanTower;

/// <summary>
/// These rules need no host, settings or page. Chapter positions go in as zero-based indices, so
/// the number of cleared chapters is also the index of the one to fight next.
/// </summary>
public sealed class ClanTowerRulesTests
{
    // (currentIndex, chapters) → group base, the five points, the four arrows.
    [Theory]
    [InlineData(0, 10, 0, "CLLLL", "----")]
    [InlineData(7, 10, 5, "DDCLL", "++--")]
    [InlineData(10, 10, 5, "DDDDD", "----")]
    [InlineData(4, 10, 0, "DDDDC", "++++")]
    public void The_group_shown_and_its_points_and_arrows(int current, int chapters, int expectedBase, string points, string arrows)
    {
        // The finished flag feeds every later call. With 10 of 10 cleared it keeps the base at 5,
        // so the last five chapters stay on show as completed instead of an empty group starting
        // at 10.
        var finished = ClanTowerRules.IsStageFinish(current, chapters, false);
        var b = ClanTowerRules.GroupBase(current, finished);
        Assert.Equal(expectedBase, b);
        // PointState takes the index within the camp, hence b + k. For current 7 the base is 5:
        // indices 5 and 6 are completed, 7 is current, 8 and 9 are locked, which spells DDCLL.
        var states = string.Concat(Enumerable.Range(0, 5).Select(k => ClanTowerRules.PointState(b + k, current, finished) switch
        {
            StageState.Completed => 'D', StageState.Current => 'C', _ => 'L',
        }));
        Assert.Equal(points, states);
        // ArrowOn takes the position inside the group and the base separately. With current 7,
        // arrows 0 and 1 leave completed points and are on. A finished camp shows none, although
        // its five points are all completed.
        Assert.Equal(arrows, string.Concat(Enumerable.Range(0, 4).Select(k => ClanTowerRules.ArrowOn(k, b, current, finished) ? '+' : '-')));
    }

    [Fact]
    public void Boss_chapters_the_preview_the_refresh_counts_the_tutorial_and_the_log_names()
    {
        // An index goes in and a chapter number comes out. Index 4 is chapter 5, a boss itself, so
        // it previews 5; index 5 is chapter 6 and looks ahead to 10.
        Assert.Equal([5, 10, 10], new[] { 4, 5, 9 }.Select(ClanTowerRules.PreviewChapter));
        Assert.Equal([true, false, true], new[] { 4, 5, 9 }.Select(ClanTowerRules.IsBoss));
        // Index 9 is the last of ten chapters and not yet past the end, so here the third argument
        // alone decides whether the camp counts as finished.
        Assert.True(ClanTowerRules.IsStageFinish(9, 10, true));
        Assert.False(ClanTowerRules.IsStageFinish(9, 10, false));
        // The arguments are the free and the paid refreshes left; the result is the count to show,
        // then whether the free and the paid view are on. Free ones go first: with 1 free and 2
        // paid the count is 1, not 3. With none of either, both views are off.
        Assert.Equal((2, false, true), ClanTowerRules.RefreshDisplay(0, 2));
        Assert.Equal((1, true, false), ClanTowerRules.RefreshDisplay(1, 2));
        Assert.Equal((0, false, false), ClanTowerRules.RefreshDisplay(0, 0));
        // Null means the saved step is left alone. Steps 2 and 10 are the tested edges of the
        // range that falls back to step 1; 1 and 11 lie just outside it.
        Assert.Equal([null, null, 1, 1, null], new[] { 0, 1, 2, 10, 11 }.Select(ClanTowerRules.TutorialResetStep));
        Assert.Equal(["CTC01_0", "CTC01_1"], new[] { 0, 1 }.Select(i => ClanTowerRules.BattleLogId("CTC01", i)));
    }
}

/// <summary>The team editor stand-in: it records what it was opened with, and the test presses its battle button.</summary>
sealed class FakeClanTowerTeamEditor : IClanTowerTeamEditor
{
    /// <summary>
    /// One subject serves every Open call, so a test can fire it again without reopening the
    /// editor. A subject does not replay, so a value pushed before the page subscribes is lost.
    /// </summary>
    public readonly Subject<int[]> Start = new();
    /// <summary>
    /// One entry per Open call, which lets a test prove both that the editor opened and that a
    /// refusal came before it.
    /// </summary>
    public List<List<EnemySetting[]?>> Opened { get; } = new();
    public int Tutorials { get; private set; }

    public Observable<int[]> Open(List<EnemySetting[]?> enemyTeams)
    {
        Opened.Add(enemyTeams);
        return Start;
    }

    public void StartTutorial() => Tutorials++;
}

/// <summary>No figures: the trial hero's skeleton never loads.</summary>
sealed class NoSpines : IHeroSpines
{
    /// <summary>
    /// Completes without a value, so a subscriber is never handed a bundle and has no figure to
    /// build.
    /// </summary>
    public Observable<Game.Core.Resources.AssetBundleRes> GetHeroSpine(string heroId) => Observable.Empty<Game.Core.Resources.AssetBundleRes>();
    public Node? CreateSpine(Game.Core.Resources.AssetBundleRes bundle) => null;
    public void Unload(Game.Core.Resources.AssetBundleRes bundle) { }
    public Observable<Node> LoadBackground(string heroId, int poseId, string skinId) => Observable.Empty<Node>();
}

/// <summary>No downloaded skeletons, as on a machine that has none: every hero stands as its generated figure at once.</summary>
sealed class FigureSpines : IHeroSpines
{
    /// <summary>
    /// The game's own class still builds the node and the background. Only the bundle lookup, which
    /// answers at once, and the unload, which does nothing, are replaced.
    /// </summary>
    readonly HeroSpines _game = new();
    public Observable<Game.Core.Resources.AssetBundleRes> GetHeroSpine(string heroId) => Observable.Return(Game.Core.Resources.AssetBundleRes.StandIn("Hero" + heroId));
    public Node? CreateSpine(Game.Core.Resources.AssetBundleRes bundle) => _game.CreateSpine(bundle);
    public void Unload(Game.Core.Resources.AssetBundleRes bundle) { }
    public Observable<Node> LoadBackground(string heroId, int poseId, string skinId) => _game.LoadBackground(heroId, poseId, skinId);
}

/// <summary>The clan tower page in a headless host, against a camp of ten chapters.</summary>
[Collection(CoreStatics.Name)]
public sealed class ClanTowerPageTests : IDisposable
{
    /// <summary>
    /// A CSV with a header row. The braces in the key clanTower_warning_{0} are part of the key
    /// itself; its text 關卡{0} filled with "lock" gives the alert 關卡lock that a test expects. As a
    /// field initialiser this runs before the constructor body, so the texts are in place when the
    /// host is built.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nclanTower_remainText,剩餘{0}次\nclanTower_stageText,第{0}關\nclanTower_lockText,開服第{0}天\n" +
        "clanTower_warning_{0},關卡{0}\nclanTower_warning_autoBattleBlock,需通關{0}關\nclanTower_dailyTrial_refreshRemain,刷新{0}\n" +
        "clanTower_dailyTrial_paidRefreshContent,花費{0}\nclanTower_flag_title_0,奧林帕斯\n");
    readonly ClanTowerWorld _world;
    readonly FakeClanTowerTeamEditor _editor = new();
    readonly ScreenHost _host;
    int _battleScenes;

    public ClanTowerPageTests()
    {
        _world = new ClanTowerWorld(_editor);
        _host = _world.Host;
        // The handler only counts, so entering the battle scene builds nothing and a test can
        // assert that it was or was not entered.
        _host.Loop.Scenes.Register(Game.Core.Startup.GameStartup.BattleScene, _ => _battleScenes++);
    }

    public void Dispose()
    {
        // The host goes first, because its pages were built while these texts were in force.
        _host.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Repeats the defaults of the shared builder and passes all of them on, so a default changed
    /// there has no effect here until it is changed in both places.
    /// </summary>
    static ClanTowerUserRecord Record(int cleared, int battles = 3, int trials = 2, int free = 1, int paid = 2, string hero = "1001") =>
        ClanTowerWorld.Record(cleared, battles, trials, free, paid, hero);

    /// <summary>
    /// Arrives as a reply nobody has to ask for. It also works before a page exists, since the
    /// world has already registered the manager.
    /// </summary>
    void Lobby(ClanTowerUserRecord record) => Reply(ClanTowerManager.lobby, new ClanTowerLobby { campsite = Campsite.OLYMPUS, userData = record });

    /// <summary>
    /// Runs one frame after the message so that what it triggers at once has happened. Routines
    /// that wait need more time from the test.
    /// </summary>
    void Reply(string name, object? data)
    {
        _host.Wire.Receive(name, NetHost.Envelope(data, name: name));
        _host.RunFrames(1);
    }

    /// <summary>
    /// A refusal arrives under the name "error", and the request it refuses is named inside the
    /// envelope.
    /// </summary>
    void Refuse(string name)
    {
        _host.Wire.Receive("error", NetHost.Envelope(null, error: "Refused", name: name));
        _host.RunFrames(1);
    }

    /// <summary>
    /// Reads everything sent since the host was made and is never cleared, so counts add up over a
    /// test: an unchanged 2 later on means nothing new went out.
    /// </summary>
    List<JsonElement> Sent(string name) => _host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    // The latest alert shown.
    string? Alert() => _host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>()).OfType<CommonAlertBar>().LastOrDefault()?.contentText?.Value;

    /// <summary>
    /// The lobby is delivered first so that Setup has a record to draw. Setup is called by hand
    /// after the push, and two frames follow before a test looks at the page.
    /// </summary>
    ClanTowerPage Open(ClanTowerUserRecord record)
    {
        Lobby(record);
        var page = _host.Push<ClanTowerPage>(InjectedObjectID.ClanTowerPage);
        page.Setup();
        _host.RunFrames(2);
        return page;
    }

    [Fact]
    public void The_lobby_draws_flags_counts_and_the_path_and_the_flags_lead_to_the_stage_group()
    {
        var page = Open(Record(cleared: 7));
        Assert.Equal("剩餘3次", page.remainText!.Value);
        // Each flag names the chapter after the cleared ones: 7, 1, 0 and 0 in the record become
        // 8, 2, 1 and 1.
        Assert.Equal(["第8關", "第2關", "第1關", "第1關"], page.clanFlags.Select(f => f.stageText!.Value));
        // The settings open the camps on server days 0, 0, 2 and 4, so the last two are still
        // locked, and the third gives its day, 2, as the reason.
        Assert.Equal([false, false, true, true], page.clanFlags.Select(f => f.lockGroup!.ActiveSelf));
        Assert.Equal("開服第2天", page.clanFlags[2].lockText!.Value);
        // The locked flags show their reason alone, the open ones their name and stage.
        Assert.Equal([true, true, false, false], page.clanFlags.Select(f => f.titleText!.Node.ActiveSelf && f.stageText!.Node.ActiveSelf));
        // Seven cleared gives base 5, so the points stand for chapters 6 to 10 and the third one,
        // chapter 8, is current.
        Assert.Equal([StageState.Completed, StageState.Completed, StageState.Current, StageState.Lock, StageState.Lock], page.stagePoints.Select(p => p.state));
        Assert.Equal(["第6關", "第7關", "第8關", "第9關", "第10關"], page.stagePoints.Select(p => p.nameText!.Value));

        // A locked camp answers with an alert and leaves the clan group in view; the open camp
        // tapped next switches to the stage group.
        page.OnClickClanButton(Campsite.OCEAN);
        Assert.Equal("此陣營尚未開放", Alert());
        Assert.True(page.clanGroup!.ActiveSelf);
        page.OnClickClanButton(Campsite.OLYMPUS);
        Assert.True(page.stageGroup!.ActiveSelf);
        Assert.Equal("奧林帕斯", page.titleText!.Value);
        _host.RunSeconds(1.5f);
        // The fifth point is chapter 10, two past the current chapter 8, so the tap only raises
        // the locked warning.
        page.OnClickStagePoint(page.stagePoints[4]);
        Assert.Equal("關卡lock", Alert());
        page.OnBackBtnClicked();
        Assert.True(page.clanGroup.ActiveSelf);

        page.OnClickChapterRewardButton();
        Assert.Equal(10, page.rewardPreviewHolder!.GetComponentsInChildren<ItemIconController>().Single().itemData!.amount); // chapter 10's treasure
        page.OnClickChapterRewardCloseButton();
        Assert.False(page.rewardPreviewPanel!.ActiveSelf);
        // The button opens it again, and its next tap puts it away.
        page.OnClickChapterRewardButton();
        Assert.True(page.rewardPreviewPanel.ActiveSelf);
        page.OnClickChapterRewardButton();
        Assert.False(page.rewardPreviewPanel.ActiveSelf, "a second tap on the preview's button left it open");
    }

    // The tower has no ranking board or shop of its own, so the page shows no button that would lead to one.
    [Fact]
    public void The_page_offers_no_ranking_or_shop_button_on_either_group()
    {
        var page = Open(Record(cleared: 7));
        // A local function rather than a stored list, so the names are gathered afresh after the
        // switch to the stage group. Inactive nodes are left out: a hidden button would pass.
        string[] Names() => page.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.Name).ToArray();
        Assert.DoesNotContain("RankButton", Names());
        Assert.DoesNotContain("StoreButton", Names());
        page.OnClickClanButton(Campsite.OLYMPUS);
        Assert.True(page.stageGroup!.ActiveSelf);
        Assert.DoesNotContain("RankButton", Names());
        Assert.DoesNotContain("StoreButton", Names());
        Assert.True(page.helpButton!.ActiveInHierarchy);
    }

    /// <summary>
    /// Each case fails one condition only: ten cleared equals the ten chapters in the settings
    /// while battles remain, and seven cleared leaves chapters but no battles.
    /// </summary>
    [Theory]
    [InlineData(10, 3, "此陣營已全部通關")]
    [InlineData(7, 0, "今日挑戰次數已用完")]
    public void The_battle_button_refuses_a_finished_camp_and_no_battles_left(int cleared, int battles, string alert)
    {
        var page = Open(Record(cleared, battles));
        page.OnClickBattleButton();
        Assert.Equal(alert, Alert());
        // The refusal has to come before the editor opens, not after the player has picked teams.
        Assert.Empty(_editor.Opened);
    }

    [Fact]
    public void A_chapter_battle_goes_through_the_editor_is_held_on_its_answer_and_names_its_logs()
    {
        var page = Open(Record(cleared: 7));
        page.OnClickBattleButton();
        var teams = Assert.Single(_editor.Opened);
        // Chapter 8 has enemy settings for two battles: 1001 in the first, 1205 and 1401 in the
        // second. The page groups them by battle index into one enemy team per battle.
        Assert.Equal([["1001"], ["1205", "1401"]], teams.Select(t => t!.Select(e => e.heroId!).ToArray()));
        _editor.Start.OnNext([0, 1]);
        _host.RunSeconds(1);
        var sent = Sent(ClanTowerManager.chapterBattle).Single();
        Assert.Equal("OLYMPUS", sent.GetProperty("campsite").GetString());
        // The request carries the chapter number counted from one: seven cleared plus one.
        Assert.Equal(8, sent.GetProperty("chapterIndex").GetInt32());
        Assert.Equal([0, 1], sent.GetProperty("teamId").EnumerateArray().Select(e => e.GetInt32()));
        // The flag stays up while the answer is outstanding. The refusal below must bring it down
        // and remove the blockers, or the page would stay unusable.
        Assert.True(page.isLobbyUpdating);

        Refuse(ClanTowerManager.chapterBattle);
        _host.RunSeconds(2);
        Assert.False(page.isLobbyUpdating);
        Assert.Equal(0, _host.UIManager.alphaBlockerCount);
        Assert.NotNull(Alert());

        // A second start on the same editor is the one that goes: the subscription is the page's.
        _editor.Start.OnNext([1, 0]);
        _host.RunSeconds(1);
        Assert.Equal(2, Sent(ClanTowerManager.chapterBattle).Count);
        Reply(ClanTowerManager.chapterBattle, new ClanTowerChapterBattle { isWin = true, logs = [new BattleLog(), new BattleLog()] });
        _host.RunFrames(2);
        var battle = _host.Get<BattleManager>();
        Assert.Equal(BattleType.ClanTower, battle.battleType);
        // The logs arrive without ids. Each is named from the chapter's setting id and its
        // position, so two logs of chapter 8 become CTC08_0 and CTC08_1.
        Assert.Equal(["CTC08_0", "CTC08_1"], battle.battleLogs!.Select(l => l.battleId));
    }

    [Fact]
    public void The_editors_start_sends_the_battle_while_the_editor_page_hides_the_tower()
    {
        // The editor is a page of its own over the tower, which is inactive under it when the player starts.
        var page = Open(Record(cleared: 7));
        page.OnClickBattleButton();
        // Hidden only after the battle button, since that press is what subscribes to the editor.
        // The send must still go out although the page's own node is inactive.
        page.Node.SetActive(false);
        _editor.Start.OnNext([0, 1]);
        _host.RunSeconds(1);
        Assert.Single(Sent(ClanTowerManager.chapterBattle));
    }

    [Fact]
    public void After_a_won_boss_chapter_the_redirect_shows_the_treasure_and_asks_for_the_lobby_only_when_it_is_closed()
    {
        // No page exists yet: the manager alone takes the win, moves from 4 cleared to chapter 5
        // and sends the claim. The redirect later picks up the treasure it already holds.
        Lobby(Record(cleared: 4));
        // The won fifth chapter: the manager claims its treasure.
        Reply(ClanTowerManager.chapterBattle, new ClanTowerChapterBattle { isWin = true, logs = [] });
        Assert.Equal(5, Sent(ClanTowerManager.treasureClaim).Single().GetProperty("chapterIndex").GetInt32());
        Reply(ClanTowerManager.treasureClaim, new { });
        var page = _host.Push<ClanTowerPage>(InjectedObjectID.ClanTowerPage);
        page.Setup();
        page.StartRoutine(page.RedirectStageGroup());
        _host.RunSeconds(4);
        var popup = _host.Find<CommonRewardPopup>();
        // The new lobby must wait for the popup to close, and the input blockers stay up
        // meanwhile, so the player can reach nothing behind the popup.
        Assert.Empty(Sent(ClanTowerManager.lobby));
        Assert.True(_host.UIManager.alphaBlockerCount > 0);
        popup.onFullPageBtnClicked!();
        popup.OnClose();
        _host.RunSeconds(1);
        Assert.Single(Sent(ClanTowerManager.lobby));
        // The redirect ends only with this answer. After it the blockers are gone and the page has
        // moved on to the next group.
        Lobby(Record(cleared: 5));
        _host.RunSeconds(2);
        Assert.Equal(0, _host.UIManager.alphaBlockerCount);
        Assert.Equal(StageState.Current, page.stagePoints[0].state); // chapters 6 to 10
    }

    [Theory]
    [InlineData(false)] // lost: no treasure is waited for
    [InlineData(true)] // won, but the treasure never comes: given up after 10 s
    public void A_redirect_without_a_treasure_asks_for_the_lobby_and_lets_go_of_the_page(bool won)
    {
        Lobby(Record(cleared: 4));
        // A loss is staged by sending no battle reply at all, so no claim is pending. For a win
        // the manager sends its claim and the test leaves it unanswered.
        if (won) Reply(ClanTowerManager.chapterBattle, new ClanTowerChapterBattle { isWin = true, logs = [] });
        var page = _host.Push<ClanTowerPage>(InjectedObjectID.ClanTowerPage);
        page.Setup();
        page.StartRoutine(page.RedirectStageGroup());
        // 14 seconds outlasts the 10 second wait for the treasure; without a claim, 4 seconds are
        // enough to reach the lobby request.
        _host.RunSeconds(won ? 14 : 4);
        Assert.False(_host.Exists("CommonRewardPopup"));
        Assert.Single(Sent(ClanTowerManager.lobby));
        Lobby(Record(cleared: won ? 5 : 4));
        _host.RunSeconds(2);
        Assert.Equal(0, _host.UIManager.alphaBlockerCount);
        // Won: the next group of five, from chapter 6; lost: chapter 5 is still to fight.
        Assert.Equal(StageState.Current, page.stagePoints[won ? 0 : 4].state);
    }

    [Fact]
    public void The_quick_pass_needs_its_chapters_chains_won_battles_and_stops_on_a_loss_a_refusal_or_no_battles()
    {
        // The settings ask for 3 cleared chapters before the quick pass, so 2 is refused and the 3
        // in the next lobby is just enough.
        var page = Open(Record(cleared: 2));
        page.OnClickAutoBattleButton();
        Assert.Equal("需通關3關", Alert());
        Lobby(Record(cleared: 3, battles: 2));
        page.OnClickAutoBattleButton();
        Assert.True(page.isAutoBattleBtnPress);
        // The battle goes out without any start from the editor; the page fills in the team ids
        // itself.
        _host.RunSeconds(1.5f);
        Assert.Equal([0, 1], Sent(ClanTowerManager.chapterBattle).Single().GetProperty("teamId").EnumerateArray().Select(e => e.GetInt32()));
        Reply(ClanTowerManager.chapterBattle, new ClanTowerChapterBattle { isWin = true, logs = [new BattleLog()] });
        _host.RunSeconds(1);
        Assert.Equal(0, _battleScenes); // no battle scene in the quick pass
        // A win asks for the lobby first, and the next battle is sent only after that lobby has
        // come, with its updated chapter and battle count. This is the link that chains the
        // battles.
        Assert.Single(Sent(ClanTowerManager.lobby));
        Lobby(Record(cleared: 4, battles: 1));
        _host.RunSeconds(1.5f);
        Assert.Equal(2, Sent(ClanTowerManager.chapterBattle).Count);

        // A refusal ends the whole chain, not just this battle: both flags drop and the button
        // shows its off state.
        Refuse(ClanTowerManager.chapterBattle);
        Assert.False(page.isAutoBattle);
        Assert.False(page.isAutoBattleBtnPress);
        Assert.True(page.autoBattleOff!.ActiveSelf);

        // No battle left: auto stops before sending.
        Lobby(Record(cleared: 4, battles: 0));
        page.OnClickAutoBattleButton();
        Assert.Equal("今日挑戰次數已用完", Alert());
        Assert.False(page.isAutoBattleBtnPress);
        Assert.Equal(2, Sent(ClanTowerManager.chapterBattle).Count);

        // A loss ends it, and a manual battle afterwards is played again.
        Lobby(Record(cleared: 4, battles: 2));
        page.OnClickAutoBattleButton();
        _host.RunSeconds(1.5f);
        Reply(ClanTowerManager.chapterBattle, new ClanTowerChapterBattle { isWin = false, logs = [new BattleLog()] });
        Assert.False(page.isAutoBattleBtnPress);
        Assert.False(page.isAutoBattle);
    }

    [Fact]
    public void The_trial_shows_its_counts_asks_to_confirm_paid_and_SSR_refreshes_and_keeps_one_challenge_in_flight()
    {
        // No free refresh is left, so the paid view shows with its count of 2 and the cost of 20
        // from the settings. Hero 1205 has rarity 2, which brings up the extra warning before the
        // cost.
        var page = Open(Record(cleared: 1, free: 0, paid: 2, hero: "1205"));
        Assert.Equal("艾拉", page.heroNameText!.Value);
        Assert.Equal((false, true), (page.freeRefreshObj!.ActiveSelf, page.paidRefreshObj!.ActiveSelf));
        Assert.Equal("刷新2", page.refreshText!.Value);
        Assert.Equal("20", page.paidCostText!.Value);

        page.OnClickTrialRefreshBtn();
        _host.RunFrames(2);
        _host.Find<CommonConfirmPopup>().OnClickConfirmButton(); // the SSR warning
        // The warning needs some frames to give way to the cost popup. It may still be closing by
        // then, so the next search skips popups that are closing.
        _host.RunFrames(20);
        Assert.Empty(Sent(ClanTowerManager.paidTrailRefresh));
        var cost = _host.Find<CommonConfirmPopup>(p => !p.IsClosing);
        Assert.Equal("花費20", cost.contextext!.Value);
        cost.OnClickConfirmButton();
        var paid = Sent(ClanTowerManager.paidTrailRefresh).Single();
        // The request names the hero being given up, 1205, along with the cost; the reply's record
        // brings in the new one, 1001.
        Assert.Equal(("1205", 20), (paid.GetProperty("heroId").GetString(), paid.GetProperty("costs")[0].GetProperty("amount").GetInt32()));
        Reply(ClanTowerManager.paidTrailRefresh, new ClanTowerTrailRefresh { userRecord = new() { data = Record(1, free: 0, paid: 1, hero: "1001"), system = "ClanTower" } });
        Assert.Equal("賽琳", page.heroNameText.Value);

        // The second tap comes before any answer and must send nothing.
        page.OnClickTrialBtn();
        page.OnClickTrialBtn();
        Assert.Single(Sent(ClanTowerManager.trail));
        // The reply leaves no trials, so the next tap is stopped by the count and no longer by a
        // request in flight; the alert tells the two apart.
        Reply(ClanTowerManager.trail, new ClanTowerTrail { userRecord = Record(1, trials: 0), rewards = new ClanTowerTrailReward { fixedRewards = [new RewardData(AssetType.GOLD, "0", 5000)] } });
        _host.RunFrames(2);
        Assert.True(_host.Exists("CommonRewardPopup"));
        page.OnClickTrialBtn();
        Assert.Single(Sent(ClanTowerManager.trail));
        Assert.Equal("今日試煉次數已用完", Alert());
    }

    [Fact]
    public void Widgets_reset_the_mark_on_a_state_and_a_closed_flag_has_no_effect()
    {
        var page = Open(Record(cleared: 1));
        page.OnClickClanButton(Campsite.OLYMPUS);
        var icon = page.stagePoints[0];
        // Three frames leave the mark partway through its animation. SetState has to put the scale
        // back to one, or the point would keep an in-between size.
        icon.StartRoutine(icon.PlayCompleledMarkAnimation());
        _host.RunFrames(3);
        icon.SetState(StageState.Completed);
        Assert.Equal(System.Numerics.Vector2.One, icon.completedMark!.LocalScale);
        Assert.True(icon.completedMark.ActiveSelf);
        // The last argument says whether the camp is open. This flag was open before, so its
        // effect has to be switched off as well as the lock shown.
        page.clanFlags[0].Setup("t", "s", "l", false);
        Assert.Equal((true, false), (page.clanFlags[0].lockGroup!.ActiveSelf, page.clanFlags[0].effectGroup!.ActiveSelf));
    }

    [Fact]
    public void Taps_on_a_camp_flag_the_daily_trial_and_the_current_point_open_what_they_name()
    {
        var page = Open(Record(cleared: 7));
        // Clicks the nodes instead of calling the handlers, so the wiring from button to handler
        // is tested too.
        _host.Click(page.clanFlags[0].button!.Node);
        Assert.True(page.stageGroup!.ActiveSelf);
        Assert.Equal("奧林帕斯", page.titleText!.Value);
        _host.RunSeconds(1.5f);
        _host.Click(page.stagePoints[2].icon!.Node); // chapter 8, the one to fight
        Assert.Single(_editor.Opened);
        // The fake editor puts no page of its own on top, so going back acts on the tower itself.
        page.OnBackBtnClicked();
        _host.Click(page.clanFlags[1].button!.Node); // Thebes is open too
        Assert.True(page.stageGroup.ActiveSelf);
        page.OnBackBtnClicked();
        _host.Click(page.dailyTrail!.button!.Node);
        Assert.True(page.trialGroup!.ActiveSelf);
        Assert.Equal("每日試煉", page.titleText.Value);
    }

    [Fact]
    public void A_player_who_reached_the_tower_in_an_earlier_run_opens_it_with_no_error_and_no_tutorial()
    {
        // Removes the step the world saved as done. What remains is a player with a cleared
        // chapter but no tutorial progress.
        _host.Get<TutorManager>().clanTower_step.Clear();
        using var log = new LogCapture();
        Open(Record(cleared: 1));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        Assert.False(_host.Exists("TutorDialogPopup"));
    }

    [Fact]
    public void A_tutorial_left_inside_the_guided_set_up_starts_again_at_the_flag()
    {
        var tutor = _host.Get<TutorManager>();
        // The world saved the tutorial as finished, so that is undone before the new steps are
        // saved. Step 5 lies between 2 and 10, so opening the page must take it back to 1.
        tutor.ResetTutorProcess(TutorSection.ClanTower, -1);
        tutor.SaveTutorProcess(TutorSection.ClanTower, 1);
        tutor.SaveTutorProcess(TutorSection.ClanTower, 5);
        Open(Record(cleared: 0));
        Assert.Equal(1, tutor.GetTutorLastStep(TutorSection.ClanTower)!.index);
    }
}

/// <summary>The clan tower's world: the home page's host with a camp of ten chapters, a team editor stand-in and no figures.</summary>
sealed class ClanTowerWorld
{
    public HomeWorld Home { get; } = new();
    public ScreenHost Host { get; }

    /// <summary>
    /// Served under these paths as the game's settings files. Camps are numbered 0 to 3 and only
    /// camp 0 has chapters. Chapter i has setting id CTC and i in two digits, and a treasure of
    /// amount i, so an amount of 10 on the page proves it is chapter 10's. Only chapter 8 has
    /// enemies, which is why the editor tests start from 7 cleared. Changing a number here shifts
    /// what the page tests expect.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/ClanTowerSetting.json"] = """
            [{"id":"1","requiredUserLevel":15,"dailyBattleCount":5,"quickPassRequiredBattle":3,
              "paidTrailRefreshCosts":[{"assetType":"GEM","assetId":"0","amount":20}],"trailFixedRewards":[{"assetType":1,"assetId":"0","amount":5000}],
              "campsiteOpenServerDay":[{"campsite":0,"dayIndex":0},{"campsite":1,"dayIndex":0},{"campsite":2,"dayIndex":2},{"campsite":3,"dayIndex":4}]}]
            """,
        ["/ConfigData/ClanTowerChapterSetting.json"] = "[" + string.Join(",", Enumerable.Range(1, 10).Select(i =>
            $$"""{"id":"0-{{i}}","settingId":"CTC{{i:00}}","campsite":0,"chapterIndex":{{i}},"treasureRewards":[{"assetType":10,"assetId":"1005001","amount":{{i}}}]}""")) + "]",
        ["/ConfigData/ClanTowerEnemySetting.json"] = """
            [{"id":"a","campsite":0,"chapterIndex":8,"battleIndex":1,"heroId":"1001","level":30},{"id":"b","campsite":0,"chapterIndex":8,"battleIndex":2,"heroId":"1205","level":31},
             {"id":"c","campsite":0,"chapterIndex":8,"battleIndex":2,"heroId":"1401","level":32}]
            """,
        ["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"1205","name":"艾拉","rarity":2,"heroType":1,"campsite":0},{"heroId":"1001","name":"賽琳","rarity":1,"heroType":1,"campsite":0},
             {"heroId":"1401","rarity":3,"heroType":3,"campsite":2}]
            """,
    };


    /// <summary>
    /// Without a renderer the world is headless; passing one draws it in a window and also selects
    /// the hero figures.
    /// </summary>
    public ClanTowerWorld(IClanTowerTeamEditor editor, Engine.Rendering.IRenderer? renderer = null)
    {
        Host = Home.Host(o =>
        {
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            o.AddServices(s =>
            {
                s.AddSingleton<IClanTowerTeamEditor>(editor);
                // In a window the trial hero stands as its figure; headless, no figure is needed.
                s.AddSingleton<IHeroSpines>(renderer == null ? new NoSpines() : new FigureSpines());
            });
        }, renderer);
        // The settings are brought up before the manager registers, and so before any lobby can
        // reach it.
        Host.Settings<ClanTowerSettingManager>();
        Host.Settings<ClanTowerChapterSettingManager>();
        Host.Settings<ClanTowerEnemySettingManager>();
        Host.Settings<ClanTowerRewardSettingManager>();
        Host.Settings<HeroSettingManager>();
        Host.Get<ClanTowerManager>().Register();
        // The tutorial is done.
        Host.Get<TutorManager>().SaveTutorProcess(TutorSection.ClanTower, (int)TutorClanTowerStep.Msg_TeamEditPage_8);
    }

    /// <summary>
    /// Only the first camp's progress varies; the second has one chapter cleared and the others
    /// none. The index counts cleared chapters, so 7 means chapter 8 is next.
    /// </summary>
    public static ClanTowerUserRecord Record(int cleared, int battles = 3, int trials = 2, int free = 1, int paid = 2, string hero = "1001") => new()
    {
        chapterRecord = [new() { campsite = Campsite.OLYMPUS, chapterIndex = cleared }, new() { campsite = Campsite.THEBES, chapterIndex = 1 },
            new() { campsite = Campsite.OCEAN, chapterIndex = 0 }, new() { campsite = Campsite.UNDERWORLD, chapterIndex = 0 }],
        battleRemainingCount = battles, trailRemainingCount = trials, trailRefreshRemainingCount = free, paidTrailRefreshRemainingCount = paid,
        trailingHeroId = hero, spiritId = "1009001",
    };

    /// <summary>
    /// Lets callers outside the page tests deliver a lobby, with the same single frame after it.
    /// </summary>
    public void Lobby(ClanTowerUserRecord record)
    {
        Host.Wire.Receive(ClanTowerManager.lobby, NetHost.Envelope(new ClanTowerLobby { campsite = Campsite.OLYMPUS, userData = record }, name: ClanTowerManager.lobby));
        Host.RunFrames(1);
    }
}
