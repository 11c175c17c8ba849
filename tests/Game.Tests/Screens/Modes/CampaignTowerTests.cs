/*
 * Covers the idle tower from its plain rules up to whole screens. The theories call `TowerRules`
 * directly and need no host. The page tests go through `Start`, which builds the host with a fake
 * figure source and a fake team editor and may deliver a user record, and then `Open`, which
 * pushes the page. From there the tests move two separate things: the world's clock with
 * `Advance`, and the frames with `RunSeconds` or `RunUntil`. Server answers are given by hand with
 * `Reply` or `Refuse`, so a request stays pending until a test settles it or lets it time out.
 */
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Modes.CampaignTower;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Modes;

/// <summary>The idle tower's rules, its page and its battle start, and the idle battle.</summary>
[Collection(CoreStatics.Name)]
public sealed class CampaignTowerTests : IDisposable
{
    readonly LocalizationScope _texts = new("key,cn\nCampaignTowerPageLevelTitle,第 {0} 層\nCampaignTowerPageBattleAlert,已到達塔頂\nTower_TopReached,塔頂\n"
        + "CampaignTowerPageRewardAlert,沒有紀錄\nCampaignTowerPage_LevelCondition,第 {0} 層條件：{1}\nCampaignTowerWinConditionHPRemain,剩餘生命高於 {0}%\n"
        + "CampaignTowerTeamConditionHeroMax,最多 {0} 人出戰\nCampaignTowerWinConditionPassWithinRound,{0} 回合內獲勝\n");
    /// <summary>
    /// Null until `Start` is called; the tests of the plain rules never create it, hence the null
    /// check in `Dispose`.
    /// </summary>
    ModesWorld? _world;
    /// <summary>
    /// Stands in for the figure loader and records the figures asked for, the effects made and the
    /// figures released.
    /// </summary>
    readonly FakeFigures _figures = new();

    public void Dispose()
    {
        _world?.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// The defaults give a tick every 10 minutes and a cap of 8 hours, so at most 28800 / 600 = 48
    /// ticks. One speed-up is worth 7200 seconds, or 120 minutes.
    /// </summary>
    static CampaignTowerSystemSetting System(int tick = 600, int cap = 28800) => new()
    {
        offlineTickTime = tick, accumulateOfflineTimeCap = cap, qucikFinishTime = 7200, quickFinishCost = [0, 50, 100], quickFinishDailyLimit = 5,
    };

    /// <summary>
    /// Hours are neither wrapped into days nor padded: 129600 seconds is 36:00:00, and 5430 is
    /// 1:30:30.
    /// </summary>
    [Theory]
    [InlineData(43200, "12:00:00")]
    [InlineData(129600, "36:00:00")]
    [InlineData(5430, "1:30:30")]
    public void The_cap_reads_as_total_hours(int cap, string text) => Assert.Equal(text, TowerRules.CapTimeString(cap));

    /// <summary>
    /// The sprite number falls as the time grows, and each bound belongs to the fuller box: 1:59
    /// still gives 3, exactly 2 hours gives 2, 12 hours gives 1, and 24 hours or more gives 0.
    /// </summary>
    [Theory]
    [InlineData(1 * 3600 + 59 * 60, 3)]
    [InlineData(2 * 3600, 2)]
    [InlineData(12 * 3600, 1)]
    [InlineData(24 * 3600, 0)]
    [InlineData(90 * 3600, 0)]
    public void The_box_fills_with_the_time_away(int seconds, int sprite) => Assert.Equal(sprite, TowerRules.BoxSprite(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Ticks_count_whole_minutes_within_the_cap_and_the_refresh_comes_just_after_the_next_tick()
    {
        // 4199 seconds, one short of the seventh tick at 4200: six ticks count, and the refresh is
        // due after that one second plus a margin of 0.1.
        var elapsed = TimeSpan.FromSeconds(3600 + 9 * 60 + 59);
        Assert.Equal(6, TowerRules.Ticks(elapsed, System()));
        Assert.Equal(1.1, TowerRules.FirstRefresh(elapsed, System())!.Value, 6);
        // 30 hours are cut to the 8-hour cap before dividing, which gives 48 ticks and not 180.
        Assert.Equal(48, TowerRules.Ticks(TimeSpan.FromHours(30), System()));
        Assert.Equal("12:00:00", TowerRules.AccruedText(TimeSpan.FromHours(30), System(cap: 43200)));
        Assert.Equal("11:59:59", TowerRules.AccruedText(TimeSpan.FromSeconds(43199), System(cap: 43200)));
        // At the cap the text takes the cap's own unpadded form, "8:00:00"; one second below it
        // the hours have two digits, "07:59:59".
        Assert.Equal("8:00:00", TowerRules.AccruedText(TimeSpan.FromSeconds(28800), System()));
        Assert.Equal("07:59:59", TowerRules.AccruedText(TimeSpan.FromSeconds(28799), System()));
        // No tick length: nothing is earned and nothing refreshes.
        Assert.Equal(0, TowerRules.Ticks(elapsed, System(tick: 0)));
        Assert.Null(TowerRules.FirstRefresh(elapsed, System(tick: 0)));
        // A missing setting earns nothing, just like a tick length of zero, and doesn't throw.
        Assert.Equal(0, TowerRules.Ticks(elapsed, null));
    }

    /// <summary>
    /// What remains is the limit of 5 less the day's count. The cost is read from [0, 50, 100] at
    /// the count and stays at the last entry beyond the list, so counts 2, 4 and 5 all cost 100,
    /// even with no use left.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 120, 0)]
    [InlineData(2, 3, 120, 100)]
    [InlineData(4, 1, 120, 100)]
    [InlineData(5, 0, 120, 100)]
    public void The_speed_up_figures_follow_the_day_s_count(int count, int remain, int minutes, int cost) =>
        Assert.Equal((remain, minutes, cost), TowerRules.SpeedUp(System(), new CampaignTowerRecord { QFCount = count }));

    /// <summary>
    /// A trailing line break is trimmed from the name, while a name with a path separator or an
    /// empty one gives null. Only the start of a good path is checked, up to the dot after the
    /// name.
    /// </summary>
    [Theory]
    [InlineData("hit_slash\r\n", "/skill/hit_slash.")]
    [InlineData("../x", null)]
    [InlineData("a/b", null)]
    [InlineData("", null)]
    public void A_skill_effect_path_takes_plain_names_only(string value, string? prefix)
    {
        var path = TowerRules.SkillEffectBundle(value);
        if (prefix == null) Assert.Null(path);
        else Assert.StartsWith(prefix, path);
    }

    /// <summary>
    /// Passing null leaves the user without a record. Otherwise the record is answered before any
    /// page is pushed, so the page opens with its data already there.
    /// </summary>
    ScreenHost Start(CampaignTowerRecord? record)
    {
        _world = new ModesWorld();
        var host = _world.Start(o =>
        {
            o.AddServices(s =>
            {
                // The fake figures and the fixed seed go in while the host is being built, which
                // makes the idle battle's random choices repeat from run to run.
                s.AddSingleton<IIdleFigures>(_figures);
                s.AddSingleton(new Random(7));
            });
            o.Page<FakeTeamEditor>(InjectedObjectID.BattleCoreTeamEditPage, PageSignature.BattleCoreTeamEditPage);
        });
        // The battle scene is registered with an empty loader, so a started battle can switch to
        // it without building anything.
        host.Loop.Scenes.Register(Game.Core.Startup.GameStartup.BattleScene, _ => { });
        if (record != null) _world.Reply(UserCampaignTowerManager.GetUserRecord, record);
        return host;
    }

    CampaignTowerPage Open(ScreenHost host)
    {
        var page = host.Push<CampaignTowerPage>(InjectedObjectID.CampaignTowerPage);
        host.RunFrames(2);
        return page;
    }

    [Theory]
    [InlineData(1, "第 2 層條件：剩餘生命高於 50%")] // level 2 asks for half of the HP left
    [InlineData(0, null)] // level 1 asks only to win
    public void The_page_shows_the_next_level_s_own_conditions_under_the_cleared_level_s_title(int cleared, string? shown)
    {
        var host = Start(ModesWorld.Record(cleared));
        var page = Open(host);
        // The title is the level cleared; the line names the level it is for, the one the challenge fights.
        Assert.Equal($"第 {cleared} 層", page.levelTitle!.Value);
        // Without a condition the whole line is hidden, not just left blank, so its text is
        // checked only when one is expected.
        Assert.Equal(shown != null, page.conditionText!.Node.ActiveInHierarchy);
        if (shown != null) Assert.Equal(shown, page.conditionText.Value);
    }

    [Fact]
    public void A_level_s_condition_line_names_its_team_limit_and_its_win_condition()
    {
        // The team limit comes first, then the win condition, joined by a full-width space. A
        // setting with neither gives null, which is how the page knows to hide the line.
        Assert.Equal("第 7 層條件：最多 4 人出戰　3 回合內獲勝", TowerRules.ConditionLine(new BattleConditionSetting
        {
            teamCondition = BttleTeamCondition.HeroLimit, teamConParam = 4, winCondition = BattleWinCondition.PassWithinRound, winConParam = 3,
        }, 7));
        Assert.Null(TowerRules.ConditionLine(new BattleConditionSetting(), 7));
    }

    [Fact]
    public void Before_the_first_clear_the_box_is_hidden_and_after_it_the_page_asks_for_the_missions()
    {
        var host = Start(ModesWorld.Record(0));
        var page = Open(host);
        Assert.Equal("第 0 層", page.levelTitle!.Value);
        Assert.False(page.rewardBox!.ActiveSelf);
        // Requests pile up from the start of the test, so the count is taken here and the new
        // record must add exactly one.
        var asked = _world!.Sent(UserCampaignTowerManager.GetDispatchTaskList).Count;
        _world.Reply(UserCampaignTowerManager.GetUserRecord, ModesWorld.Record(1, lastOffline: "2026-03-10T09:59:59Z"));
        Assert.Equal(asked + 1, _world.Sent(UserCampaignTowerManager.GetDispatchTaskList).Count);
        Assert.True(page.rewardBox.ActiveSelf);
        Assert.Equal(2, page.rewardBoxSpriteIndex);
        // The world's clock stands at 12:00:00, so a last claim at 09:59:59 is 2:00:01 ago, just
        // past the 2-hour bound of sprite 2.
        Assert.Equal("02:00:01", page.rewardTimeText!.Value);
        _world.Advance(TimeSpan.FromSeconds(5));
        // Frames don't move the world's clock. The five seconds come from `Advance`, and the
        // frames only let the page's once-a-second refresh come round.
        host.RunSeconds(1.05f);
        Assert.Equal("02:00:06", page.rewardTimeText.Value);
    }

    [Fact]
    public void The_ranking_button_looks_locked_and_a_tap_on_it_says_why()
    {
        var host = Start(ModesWorld.Record(1));
        var page = Open(host);
        var button = host.Find("RankingButton", page.Node).GetComponent<CommonButton>()!;
        Assert.True(button.isDisabled);
        // The tap still gets through: here `isDisabled` gives the locked look, and the handler
        // answers with the reason.
        host.Click(button.Node);
        host.RunFrames(2);
        Assert.Equal("塔的排行榜尚未開放", _world!.Alert());
    }

    [Fact]
    public void The_clock_stops_at_the_cap()
    {
        // From 04:00:01 to 12:00:00 is 7:59:59, one second short of the 8-hour cap.
        var host = Start(ModesWorld.Record(2, lastOffline: "2026-03-10T04:00:01Z"));
        var page = Open(host);
        Assert.Equal("07:59:59", page.rewardTimeText!.Value);
        _world!.Advance(TimeSpan.FromSeconds(1));
        host.RunSeconds(1.05f);
        Assert.Equal("8:00:00", page.rewardTimeText.Value);
        // Ten seconds past the cap, with time for two refreshes: the text must not move on.
        _world.Advance(TimeSpan.FromSeconds(10));
        host.RunSeconds(2.05f);
        Assert.Equal("8:00:00", page.rewardTimeText.Value);
    }

    [Fact]
    public void The_battle_goes_through_the_team_editor_and_the_answer_starts_the_battle()
    {
        var host = Start(ModesWorld.Record(1));
        var page = Open(host);
        host.Click("BattleButton");
        // Waits for the transition to end as well, since the editor can be the current page while
        // the screens are still changing.
        host.RunUntil(() => host.UIManager.CurrentPage is FakeTeamEditor && !host.UIManager.Transitions.Busy, because: "the team editor");
        var editor = (FakeTeamEditor)host.UIManager.CurrentPage!;
        // With level 1 cleared the challenge is level 2, so the editor must get that level's HP
        // condition and only enemies of `Tower_2`.
        Assert.Equal(BattleWinCondition.HPRemain, editor.Condition!.winCondition);
        Assert.Equal(["Tower_2"], editor.Enemies.Select(e => e.battleId).Distinct());
        Assert.True(editor.IsPve);
        // Out of numeric order on purpose: the request must send the positions as the editor gave
        // them, [4,0], unsorted.
        editor.Positions = [4, 0];
        editor.Start();
        host.RunUntil(() => _world!.Sent(CampaignTowerPage.BattleEvent).Count > 0, because: "the battle request");
        Assert.Equal(["""{"teamId":"0","heroIndex":[4,0]}"""], _world!.Sent(CampaignTowerPage.BattleEvent));
        var log = new BattleLog { isWin = true, battleId = "Tower_2" };
        // The log and the rewards from the answer must both reach `BattleManager`, which the
        // battle reads after the page has handed over.
        _world.Reply(CampaignTowerPage.BattleEvent, new CampaignTowerBattleStartResponse { log = log, rewards = [new Game.Data.Progression.RewardSetting()] });
        var battles = host.Get<BattleManager>();
        Assert.Equal(BattleType.CampaignTower, battles.battleType);
        Assert.Single(battles.battleLogs!);
        Assert.Single(battles.rewards!);
        Assert.False(page.IsBattlePending);
        // The answer released the page's hold as well as the editor's: no time-out alert follows.
        host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        // A hold left behind would have timed out by now and raised an alert, so null here and a
        // count of zero show that both holds are gone.
        Assert.Null(_world.Alert());
        Assert.Equal(0, host.Get<PendingRequests>().Count);
    }

    /// <summary>
    /// Both ways to fail must end alike, with the hold released and the page uncovered. Only the
    /// alert differs: a refusal shows the text of its key, 塔頂, and a time-out shows the connection
    /// message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_or_unanswered_battle_uncovers_the_page_with_an_alert_and_a_reused_editor_sends_once(bool timeOut)
    {
        var host = Start(ModesWorld.Record(1));
        var page = Open(host);
        host.Click("BattleButton");
        host.RunUntil(() => host.UIManager.CurrentPage is FakeTeamEditor && !host.UIManager.Transitions.Busy, because: "the team editor");
        var editor = (FakeTeamEditor)host.UIManager.CurrentPage!;
        // Fires the editor's signal directly, so what is tested is the page's own subscription.
        editor.StartSignal.OnNext(true);
        host.RunUntil(() => page.IsBattlePending, because: "the battle request");
        Assert.True(host.UIManager.alphaBlockerCount > 0);
        if (timeOut) host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        else _world!.Refuse(CampaignTowerPage.BattleEvent, "Tower_TopReached");
        Assert.False(page.IsBattlePending);
        Assert.Equal(timeOut ? "連線逾時，請稍後再試" : "塔頂", _world!.Alert());
        // The cover is checked only after two more seconds, which gives the blocker time to be
        // lifted.
        host.RunSeconds(2);
        Assert.Equal(0, host.UIManager.alphaBlockerCount);
        // The editor is set up again for another try: its start is heard once.
        page.OnClickBattleButton();
        host.RunFrames(2);
        editor.StartSignal.OnNext(true);
        host.RunUntil(() => page.IsBattlePending, because: "the second request");
        // One request from each try. If the first subscription were still alive, the second start
        // would be heard twice and the count would be 3.
        Assert.Equal(2, _world.Sent(CampaignTowerPage.BattleEvent).Count);
    }

    [Fact]
    public void At_the_top_or_without_a_record_nothing_is_read_and_the_buttons_alert()
    {
        // No record is answered, so the reward button has nothing to read and must say so.
        var host = Start(null);
        var page = Open(host);
        page.OnClickRewardButton();
        Assert.Equal("沒有紀錄", _world!.Alert());
        // Level 3 is the last, so there is no next level to load: `levelSetting` is null and the
        // battle button alerts instead of opening the editor.
        _world.Reply(UserCampaignTowerManager.GetUserRecord, ModesWorld.Record(3));
        Assert.Null(page.levelSetting);
        page.OnClickBattleButton();
        host.RunFrames(2);
        Assert.Equal("已到達塔頂", _world.Alert());
        Assert.IsType<CampaignTowerPage>(host.UIManager.CurrentPage);
    }

    [Fact]
    public void The_idle_battle_draws_its_heroes_and_follows_the_figures_events()
    {
        var host = Start(ModesWorld.Record(1));
        var page = Open(host);
        var battle = page.idleBattle!;
        host.RunSeconds(1.5f);
        // Four figures are loaded and the first three differ, so no hero stands in the party
        // twice.
        Assert.Equal(4, _figures.Asked.Count);
        Assert.Equal(3, _figures.Asked.Take(3).Distinct().Count());
        Assert.StartsWith("90", battle.monsterId);
        Assert.True(battle.monsterAnimation!.FlipX);
        // The lower bound is one under `MinHp` because the first attack may already have taken a
        // point from a monster that started at the minimum.
        Assert.InRange(battle.enemyHp, TowerIdleBattle.MinHp - 1, TowerIdleBattle.MaxHp);
        Assert.True(battle.isAnimationPlaying);
        Assert.Equal("attack", battle.heroAnimations[0]!.Player.GetCurrent(0)!.Animation);

        // The event's value ends in a line break, which must be trimmed for the effect to be
        // found.
        battle.HeroEvent(TowerIdleBattle.HitEvent, "hit_slash\n");
        Assert.Equal("attacked", battle.monsterAnimation.Player.GetCurrent(0)!.Animation);
        Assert.Single(_figures.Effects);
        // A value that isn't a plain name adds no effect, so the count stays at one.
        battle.HeroEvent(TowerIdleBattle.HitEvent, "../../etc");
        Assert.Single(_figures.Effects);
        battle.HeroEvent(TowerIdleBattle.AttackEndEvent, null);
        Assert.False(battle.isAnimationPlaying);
        // Once the attack has ended, the turn passes to the next hero after a pause, so 2.3
        // seconds later attacker 1 is striking.
        host.RunSeconds(2.3f);
        Assert.Equal(1, battle.attacker);
        Assert.Equal("attack", battle.heroAnimations[1]!.Player.GetCurrent(0)!.Animation);

        // The last point: the monster dies, hides, and the next walks in.
        battle.enemyHp = 0;
        // With no HP left, the end of the attack starts the death instead of freeing the turn, so
        // `isAnimationPlaying` stays true. The next monster's HP is drawn at this moment, before
        // the old one is hidden.
        battle.HeroEvent(TowerIdleBattle.AttackEndEvent, null);
        Assert.True(battle.isAnimationPlaying);
        Assert.Equal("die", battle.monsterAnimation.Player.GetCurrent(0)!.Animation);
        Assert.InRange(battle.enemyHp, TowerIdleBattle.MinHp, TowerIdleBattle.MaxHp);
        // The end of the death hides the anchor. About a second later it is shown again and the
        // turn is freed, and shortly after that the walk-in animation plays.
        battle.MonsterEvent(TowerIdleBattle.DieEndEvent);
        Assert.False(battle.monsterAnchor!.ActiveSelf);
        host.RunSeconds(1.05f);
        Assert.True(battle.monsterAnchor.ActiveSelf);
        Assert.False(battle.isAnimationPlaying);
        host.RunSeconds(0.35f);
        Assert.Equal("in", battle.monsterAnimation.Player.GetCurrent(0)!.Animation);

        page.OnBackBtnClicked();
        // All four figures loaded are given back when the page is left; a lower count would be a
        // leak.
        Assert.Equal(4, _figures.Released);
    }
}
