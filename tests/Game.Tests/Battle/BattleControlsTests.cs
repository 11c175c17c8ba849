/*
 * Drives the battle's controls (speed, pause, skip and giving up), the screen shake and the god's
 * cut-in through headless hosts. Most button tests get a scene from Started, which plays a
 * generated log until the rounds begin, then press buttons or call their handlers and read the
 * scene's state. Tests that look at the entrance build their BattleHost themselves, because
 * Started has already run past it. Unlocks are granted by adding to battle.Locks.Open, also in the
 * middle of a battle.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Game.Battle;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Core;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Screens.Heroes;
using Game.Ui;

namespace Game.Tests.Battle;

[Collection(CoreStatics.Name)]
public sealed class BattleControlsTests
{
    /// <summary>
    /// From speed 1 without the unlock: 2, then an alert that leaves it at 2, then 1, and round
    /// again. With the unlock the cycle is 2, 3, 1 and no press alerts.
    /// </summary>
    [Theory]
    [InlineData(false, new float[] { 2, 2, 1, 2, 2, 1 }, new[] { false, true, false, false, true, false })]
    [InlineData(true, new float[] { 2, 3, 1, 2, 3 }, new[] { false, false, false, false, false })]
    public void The_speed_cycles_and_without_the_unlock_a_press_at_two_alternates_the_alert_and_one(bool unlocked, float[] speeds, bool[] alerts)
    {
        // Both speed and tips are carried from press to press; tips is passed by ref because the
        // speed alone cannot tell the first press at 2 from the second.
        float speed = 1;
        var tips = true;
        for (int i = 0; i < speeds.Length; i++)
        {
            speed = CoreGameSystem.NextSpeed(speed, unlocked, ref tips, out var alert);
            Assert.Equal((speeds[i], alerts[i]), (speed, alert));
        }
    }

    /// <summary>A battle long enough to press buttons in: rounds of attacks, then its end.</summary>
    static BattleLog Long(bool win = true, string reason = "Atk Win")
    {
        // Six rounds in which a0 and d0 hit each other, then a seventh that holds only the end
        // with its reason. The win flag is set apart from the reason, so callers must pass two
        // that agree.
        var rounds = Enumerable.Range(1, 6).Select(r => Logs.Round(r, Logs.Action(ActionDisplayType.Attack, "a0").On("d0"), Logs.Action(ActionDisplayType.Attack, "d0").On("a0")))
            .Append(Logs.Round(7, Logs.End(reason))).ToArray();
        var log = Logs.Battle(rounds);
        log.isWin = win;
        return log;
    }

    /// <summary>
    /// Several logs make a sequence of battles. The caller owns the returned host and must dispose
    /// it.
    /// </summary>
    static (BattleHost battle, CoreGameSystem scene) Started(params BattleLog[] logs)
    {
        var battle = new BattleHost();
        // An empty main scene is registered so that leaving the battle has somewhere to go.
        battle.Host.Loop.Scenes.Register(GameStartup.MainScene, _ => { });
        var scene = battle.Start(logs);
        battle.Host.RunUntil(() => scene.battleStart, 600, "rounds begin");
        // The pause button shows from stage 1-3 on.
        scene.pauseButton!.SetActive(true);
        return (battle, scene);
    }

    [Fact]
    public void The_speed_button_sets_the_engine_and_keeps_the_choice_and_presses_before_the_rounds_are_ignored()
    {
        // The only row is the alert for the locked third speed, so the text read back below can
        // come from nowhere else.
        using var texts = new LocalizationScope("key,cn\nBattleTimeScale3LockedTips,三倍速未開放\n");
        var battle = new BattleHost();
        using var _ = battle;
        var scene = battle.Start(Long());
        // Pressed during the entrance, before battleStart is set, so the speed must stay at 1.
        scene.OnClickSpeedButton();
        Assert.Equal(1, scene.timeScale);
        battle.Host.RunUntil(() => scene.battleStart, 600);
        // The first click goes from 1 to 2; the second meets the lock on speed 3, so it alerts and
        // stays at 2.
        battle.Host.Click(scene.speedButton!);
        battle.Host.Click(scene.speedButton!);
        Assert.Equal((2f, 2f), (scene.timeScale, battle.Loop.Time.TimeScale));
        Assert.Equal(["三倍速未開放"], HeroScreens.Alerts(battle.Host));
        // The fallback passed to LoadFloat is 1, so reading 2 proves that the choice was stored.
        Assert.Equal(2f, battle.Host.Get<PlayerPrefsManager>().LoadFloat(CoreGameSystem.BattleTimeScaleKey, 1));
        // With the lock open the next press goes on from 2 to 3, and the stored value follows.
        battle.Locks.Open.Add(FunctionLock.BattleTimeScale3);
        scene.OnClickSpeedButton();
        Assert.Equal(3f, battle.Host.Get<PlayerPrefsManager>().LoadFloat(CoreGameSystem.BattleTimeScaleKey, 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Speed_pause_and_skip_take_taps_only_while_the_rounds_play_and_look_it_otherwise(bool skipped)
    {
        var battle = new BattleHost();
        using var _ = battle;
        battle.Host.Loop.Scenes.Register(GameStartup.MainScene, _ => { });
        // The skip is unlocked first, so that only the phase of the battle decides whether its
        // button is live.
        battle.Locks.Open.Add(FunctionLock.SkipBattle);
        var scene = battle.Start(Long());
        scene.pauseButton!.SetActive(true);
        // Asks the button component whether it would take a tap, which is what a player meets,
        // rather than calling the click handler.
        bool Live(Node button) => button.GetComponent<Engine.Ui.Button>()!.IsInteractable();
        battle.Host.RunFrames(1);
        // The entrance: a pause or a skip would do nothing yet.
        Assert.False(scene.battleStart);
        Assert.False(Live(scene.pauseButton!) || Live(scene.skipButton!) || Live(scene.speedButton!));
        battle.Host.RunUntil(() => scene.battleStart, 600, "rounds begin");
        // One more frame lets the buttons follow the change of battleStart before they are read.
        battle.Host.RunFrames(1);
        Assert.True(Live(scene.pauseButton!) && Live(scene.skipButton!) && Live(scene.speedButton!));
        // Skipped, or played to its end: under its result the three take no tap.
        if (skipped) battle.Host.Click(scene.skipButton!);
        else battle.Host.RunUntil(() => scene.battleEndReason != null, 6000, "the battle's end");
        battle.Host.RunFrames(1);
        Assert.True(scene.battleEnd);
        Assert.False(Live(scene.pauseButton!) || Live(scene.skipButton!) || Live(scene.speedButton!));
    }

    [Fact]
    public void A_locked_skip_shows_its_lock_beside_the_skip_sign_not_over_it()
    {
        // No lock is opened on this host, so the skip button still carries its badge.
        var (battle, scene) = Started(Long(false, "Def Win"));
        using var _ = battle;
        var lockBadge = scene.skipButtonLock!.Children.Single(n => n.Name == "Lock");
        Assert.True(lockBadge.ActiveInHierarchy, "the skip is locked at the start");
        var sign = scene.skipButton!.Children.Single(n => n.Name == "Label").GetComponent<Engine.Ui.Text>()!;
        Assert.Equal("≫", sign.Value);
        // The sign's glyphs: its line's width and height about the label's middle, in world units.
        var box = sign.Node.WorldBounds;
        // World units per local unit of the label: a label 100 wide locally and 50 in the world
        // gives 0.5. The text is measured in local units and the badge in world units, so one has
        // to be converted.
        var scale = box.Width / sign.Node.LocalRect.Width;
        var (w, h) = (sign.PreferredWidth * scale, sign.FontSize * scale);
        var glyphs = new Engine.Core.Rect(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
        Assert.False(lockBadge.WorldBounds.Overlaps(glyphs), $"the lock {lockBadge.WorldBounds} stands on the ≫ {glyphs}");
        // The two checks bound the badge from both sides: clear of the sign, but with its centre
        // still on the button.
        Assert.True(scene.skipButton.WorldBounds.Contains(lockBadge.WorldBounds.Center), "the lock stands off its button");
    }

    [Fact]
    public void A_skip_ends_the_battle_once_with_its_logged_reason_and_a_locked_skip_only_alerts()
    {
        using var texts = new LocalizationScope("key,cn\nSkipBattleLockedTips,跳過未開放\n");
        var (battle, scene) = Started(Long(false, "Def Win"));
        using var _ = battle;
        // With the lock closed the press only raises the alert, and the battle goes on.
        scene.OnClickSkipBattle();
        Assert.Equal(["跳過未開放"], HeroScreens.Alerts(battle.Host));
        Assert.False(scene.battleEnd);

        battle.Locks.Open.Add(FunctionLock.SkipBattle);
        scene.OnClickSkipBattle();
        // Kept so that a second press can be shown to start no second end routine.
        var first = scene.skipEndRoutine;
        scene.OnClickSkipBattle();
        Assert.Same(first, scene.skipEndRoutine);
        battle.Host.RunUntil(() => scene.resultPage != null, 60, "the result page");
        // The log was made as a loss for the reason Def Win; a skip must report that reason and
        // open the defeat group, just as playing to the end would.
        Assert.Equal(("Def Win", BattleEndHandler.OnNormalEnd), (scene.battleEndReason, scene.lastEndRoute!.handler));
        Assert.True(scene.resultPage!.defeatGroup!.ActiveSelf);
        Assert.Equal(1f, battle.Loop.Time.TimeScale);
    }

    [Fact]
    public void A_skip_in_a_won_battle_of_a_sequence_plays_the_next_at_once_and_the_sequence_goes_on_after_it()
    {
        // Three won logs; gameCount counts from 0, so it is 1 in the second battle and 2 in the
        // third.
        var (battle, scene) = Started(Long(), Long(), Long());
        using var _ = battle;
        battle.Locks.Open.Add(FunctionLock.SkipBattle);
        scene.sceneUICanvasGroup!.Alpha = 0; // as a god's skill leaves it when it is stopped half way
        scene.OnClickSkipBattle();
        // The skip moves on within the call, with no frame run, and brings the hidden scene UI
        // back to full alpha.
        Assert.Equal((1, 1f), (scene.gameCount, scene.sceneUICanvasGroup.Alpha));
        // The end routine belongs to a skip that leads to the result page, so moving on to the
        // next battle must not start it.
        Assert.Null(scene.skipEndRoutine);
        battle.Host.RunUntil(() => scene.gameCount == 2, 60 * 120, "the third battle starts by itself");
        battle.PlayToEnd();
        Assert.Equal(BattleEndHandler.OnNormalEnd, scene.lastEndRoute!.handler);
    }

    /// <summary>
    /// A range of 18 gives offsets from -18 to 0, while 24 is centred and gives -12 to 12.
    /// </summary>
    [Theory]
    [InlineData(18, -18f, 0f)]
    [InlineData(24, -12f, 12f)]
    public void A_short_shake_moves_only_towards_negative_offsets_and_a_wide_one_both_ways(float range, float min, float max)
    {
        using var stage = new Stage();
        var scene = stage.Scene;
        // A fixed seed makes the draws, and so the spread checked below, the same on each run.
        scene.sceneController!.random = new SeededBattleRandom(new Random(5));
        scene.shakeDirection = ShakeDirection.Horisonal;
        var panel = scene.petPanel!;
        var rest = panel.LocalPosition;
        var xs = new List<float>();
        // The 200 steps of 0.01 add up to 2, well below the 10 set here, so the shake does not run
        // out during the loop.
        scene.shakingScreen = 10;
        scene.shakeRange = range;
        for (int i = 0; i < 200; i++)
        {
            scene.StepScreenShake(0.01f);
            xs.Add(panel.LocalPosition.X - rest.X);
            // A horizontal shake must leave the panel's height alone.
            Assert.Equal(rest.Y, panel.LocalPosition.Y);
        }
        Assert.InRange(xs.Min(), min, max);
        Assert.InRange(xs.Max(), min, max);
        // Guards against a shake that hardly moves: the offsets must span more than 9 in the first
        // row and more than 12 in the second.
        Assert.True(xs.Max() - xs.Min() > (max - min) / 2, "the draws spread over the range");
        // Offsets on both sides of the rest position are expected only in the row whose bounds lie
        // on both sides of zero.
        Assert.Equal(min < 0 && max > 0, xs.Any(x => x > 0) && xs.Any(x => x < 0));
    }

    [Theory]
    [InlineData(BattleType.Normal, true)]
    [InlineData(BattleType.Maze, false)]
    [InlineData(BattleType.LocalArena, false)]
    public void The_pause_freezes_the_figures_offers_giving_up_in_stage_battles_only_and_resume_puts_every_figure_at_speed_one(BattleType type, bool giveUp)
    {
        var (battle, scene) = Started(Long());
        using var _ = battle;
        // Changed after the battle has started, so the pause has to look at the type when it is
        // pressed.
        battle.Manager.battleType = type;
        var figures = scene.petPanel!.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true).ToList();
        Assert.NotEmpty(figures);
        // One figure runs at 2 beforehand, which shows that resuming sets speed 1 and does not
        // bring back the earlier value.
        figures[0].TimeScale = 2;
        battle.Host.Click(scene.pauseButton!);
        var popup = scene.pausePopup!;
        battle.Host.RunFrames(20);
        // Paused, the pause and the skip take no tap: a second pause would stack a second popup.
        scene.OnClickPauseGameButton();
        Assert.Same(popup, scene.pausePopup);
        Assert.False(scene.pauseButton!.GetComponent<Engine.Ui.Button>()!.IsInteractable() || scene.skipButton!.GetComponent<Engine.Ui.Button>()!.IsInteractable());
        Assert.All(figures, f => Assert.Equal(0, f.TimeScale));
        Assert.Equal(giveUp, popup.giveUpButton!.ActiveSelf);
        battle.Host.Click(popup.continueButton!);
        Assert.All(figures, f => Assert.Equal(1, f.TimeScale));
    }

    [Fact]
    public void Giving_up_returns_to_the_main_scene_without_a_request_and_leaves_the_page_to_reopen()
    {
        var (battle, scene) = Started(Long());
        using var _ = battle;
        // The page to reopen is process-wide: leave it as a fresh client has it for the tests after this one.
        using var reset = R3.Disposable.Create(() => MainPageControl.redirectPage = PageSignature.Null);
        // Set before giving up, to show that leaving by this way does not clear or replace the
        // page to reopen.
        MainPageControl.redirectPage = PageSignature.MazePage;
        scene.OnClickPauseGameButton();
        battle.Host.RunFrames(20);
        battle.Host.Click(scene.pausePopup!.giveUpButton!);
        battle.Host.RunUntil(() => battle.Loop.Scenes.ActiveScene == GameStartup.MainScene, 600, "main scene");
        Assert.Equal(PageSignature.MazePage, MainPageControl.redirectPage);
        // Giving up must not report a normal battle end to the server, and it drops the logs so
        // that the battle is not left waiting to be played.
        Assert.DoesNotContain(battle.Host.Wire.Sent, s => s.name == BattleEndRouting.NormalBattleEndEvent);
        Assert.Null(battle.Manager.battleLogs);
    }

    // ---------- the god's cut-in

    [Theory]
    [InlineData(true, 300f, "5001")]
    [InlineData(false, -300f, "5001")]
    [InlineData(true, 300f, "../x")]
    public void The_cut_in_enters_from_the_gods_side_and_calls_back_even_without_a_figure_bundle(bool attacker, float x, string godId)
    {
        using var stage = new Stage();
        var node = GodSkillCutscene.Template.Instantiate(stage.Battle.Host.Services, stage.Scene.uICanvas);
        var cut = node.GetComponent<GodSkillCutscene>()!;
        // The panel is laid out at x 300 for the attacker; for the defender the same layout has to
        // be mirrored to -300.
        cut.godBgPanel!.LocalPosition = new Vector2(300, 40);
        var called = 0;
        var started = new List<string>();
        cut.GodSkillCutsceneIn(godId, "雷霆", attacker, () => called++);
        Assert.Equal("雷霆", cut.skillNameText!.Value);
        // No bundle anywhere: the fallback god's path, and a generated figure waiting hidden.
        Assert.Contains("/Spines/God/2001/GodBG2001", cut.figurePath);
        Assert.False(cut.godBg!.ActiveSelf);
        // Attached after the cut-in has begun, so the list holds only the animations started from
        // here on; the last must be skill.
        cut.skeletonGraphic!.Player.Start += e => started.Add(e.Animation);
        stage.Battle.Host.RunUntil(() => called > 0, 600, "the callback");
        Assert.Equal(1, called);
        Assert.Equal("skill", started.Last());
        // By the callback the panel has moved outwards from its place by SlideDistance: to 300
        // plus it for the attacker, to -300 minus it for the defender.
        Assert.Equal(x + Math.Sign(x) * GodSkillCutscene.SlideDistance, cut.godBgPanel!.LocalPosition.X, 1);
        // Further frames show that the callback is not repeated once the cut-in is over.
        stage.Battle.Host.RunFrames(30);
        Assert.Equal(1, called);
    }
}
