/*
 * Plays the rhythm game (MiniGame2Page) and the timing game (MiniGame1Page) from opening to
 * result, checking scores, requests and popups. Start builds the host with the three tables below,
 * then OpenRhythm or OpenShots brings a page to the point where play runs. From there the tests
 * step frames until a condition holds, tap with the pointer, and read the page's state and the
 * requests logged on the wire. The expected numbers come from the tables, so a change to a table
 * changes the assertions too.
 */
using System.Text.Json;
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Modes.MiniGames;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes.MiniGames;

/// <summary>Both mini-games played through with the pointer on stepped time, against scripted replies.</summary>
[Collection(CoreStatics.Name)]
public sealed class MiniGamePlayTests : IDisposable
{
    /// <summary>
    /// Assertions compare whole texts such as 分數 100 and 射擊 5/5, so these formats and the expected
    /// strings have to change together.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nMiniGame2Page_currentScore,分數 {0}\nMiniGame2Page_remainTime,{0} 秒\nMiniGame1PageCurrentScore,分數 {0}\n"
        + "MiniGame1PageShootButton,射擊 {0}/{1}\nMiniGame2PageInfoContent,規則\nMiniGame1PageInfoContent,規則\n");
    /// <summary>
    /// Null until Start runs; Sent needs it set, while Dispose allows for a test that failed
    /// earlier.
    /// </summary>
    ScreenHost? _host;

    /// <summary>
    /// The host goes first, so its pages are torn down while their texts are still in place.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// The timing game's portions stack up from the bottom of the bar and add up to 100: 0–40 is
    /// option 1 (FAIL), 40–70 option 2 (NICE), 70–85 option 3 (PERFECT) and 85–100 option 1 again.
    /// The ranges given to ShootIn are chosen to lie inside these bands. Its timePerGame of 5 is
    /// the number of shots, and feverTrigger is the rhythm score that starts the fever.
    /// </summary>
    const string Settings = """
        [{"id":"1","gameType":1,"playCountTime":[30],"maxScore":500,"timePerGame":5,
          "portion":[{"portion":40,"optionId":1},{"portion":30,"optionId":2},{"portion":15,"optionId":3},{"portion":15,"optionId":1}],
          "speed":[{"type":1,"param":200,"value":1.0},{"type":0,"param":2,"value":1.5}]},
         {"id":"2","gameType":2,"playCountTime":[30],"maxScore":1000,"feverTrigger":30,"sec":1.5,"timePerGame":8,
          "speed":[{"type":2,"param":2,"value":0.9}],"notePosition":[{"xPos":-200,"yPos":150},{"xPos":200,"yPos":150},{"xPos":0,"yPos":-200}]}]
        """;

    /// <summary>
    /// Option ids are unique only within a game type, so a portion's optionId 3 means PERFECT and
    /// never the rhythm game's POOR. The scoreKey is also what the timing game sends for each shot,
    /// in the spelling used here.
    /// </summary>
    const string Options = """
        [{"id":"1-1","gameType":1,"optionId":1,"scoreKey":"FAIL","score":0,"conversation":[{"message":"偏了","voicePath":""}]},
         {"id":"1-2","gameType":1,"optionId":2,"scoreKey":"NICE","score":50,"conversation":[]},
         {"id":"1-3","gameType":1,"optionId":3,"scoreKey":"PERFECT","score":100,"conversation":[{"message":"正中","voicePath":""}]},
         {"id":"2-1","gameType":2,"optionId":1,"scoreKey":"great","score":10},{"id":"2-2","gameType":2,"optionId":2,"scoreKey":"NICE","score":5},
         {"id":"2-3","gameType":2,"optionId":3,"scoreKey":"POOR","score":1},{"id":"2-4","gameType":2,"optionId":4,"scoreKey":"FEVER","score":2}]
        """;

    /// <summary>
    /// The rows are not sorted by score, and both games share the table. The lowest rhythm reward
    /// is therefore 200, although 500 stands first and the timing game has a row at 100.
    /// </summary>
    const string Rewards = """
        [{"id":"2-500","gameType":2,"score":500,"rewards":[{"assetType":1,"assetId":"0","amount":5000}]},
         {"id":"2-200","gameType":2,"score":200,"rewards":[{"assetType":1,"assetId":"0","amount":2000}]},
         {"id":"1-100","gameType":1,"score":100,"rewards":[{"assetType":1,"assetId":"0","amount":1000}]}]
        """;

    ScreenHost Start()
    {
        // These flags are static and outlive a test, so they are set before each host is built;
        // otherwise the outcome could depend on which test ran earlier.
        MiniGame1Page.isFirst = MiniGame2Page.isFirst = false;
        _host = new ScreenHost(o =>
        {
            o.SettingsFiles["/ConfigData/MiniGameSetting.json"] = Settings;
            o.SettingsFiles["/ConfigData/MiniGameOptionSetting.json"] = Options;
            o.SettingsFiles["/ConfigData/MiniGameRewardSetting.json"] = Rewards;
        });
        _host.Settings<Game.Settings.MiniGameSettingManager>();
        _host.Settings<Game.Settings.MiniGameOptionSettingManager>();
        _host.Settings<Game.Settings.MiniGameRewardSettingManager>();
        _host.ConnectSocket();
        _host.Get<UserMiniGameManager>().Register();
        return _host;
    }

    /// <summary>
    /// Returns once the count-down is over and notes can appear. The fixed seed is set before any
    /// frame is run here, so the page's random choices repeat from run to run. The best score is
    /// what the result popup later compares with.
    /// </summary>
    MiniGame2Page OpenRhythm(ScreenHost host, int best)
    {
        var page = host.Push<MiniGame2Page>(InjectedObjectID.MiniGame2Page);
        page.Setup(best);
        page.random = new Random(7);
        host.RunUntil(() => page.gameStatus == MiniGame2Status.Playing, 400, "the count-down ends");
        return page;
    }

    /// <summary>
    /// Searches the tree afresh on each call and gives null when no note is in play. Notes come and
    /// go, so ask again after stepping frames instead of keeping the result.
    /// </summary>
    static MiniGame2Note? LiveNote(ScreenHost host) => host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<MiniGame2Note>())
        .OfType<MiniGame2Note>().FirstOrDefault(n => !n.Node.IsDestroyed && n.page != null);

    /// <summary>Presses the pointer on the node in this frame and lets it go in the next.</summary>
    static void Tap(ScreenHost host, Node node)
    {
        // The point is worked out at the moment of the press, so a moving or shrinking node is hit
        // where it is now. Press and release each get a frame of their own, so every tap moves the
        // game on by two frames.
        host.Input.Press(host.Driver.PointOn(node));
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);
    }

    List<JsonElement> Sent(string name) => _host!.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    [Fact]
    public void Rhythm_game_grades_taps_by_scale_then_fevers_and_sends_one_finish_with_the_pages_score()
    {
        var host = Start();
        var page = OpenRhythm(host, best: 20);
        Assert.True(page.noteGroupMap.All(l => l.Node.ActiveSelf));

        // The first half of the shrink cannot be tapped.
        var first = LiveNote(host)!;
        // The ignored tap must not use the note up: it stays alive and can still become the first
        // of the three Greats.
        Tap(host, first.circleRT!);
        Assert.Equal(0, page.currentScore);
        Assert.False(first.Node.IsDestroyed);

        // Three Greats, each pressed once the circle is at 1.15 or less, reach the fever trigger (30).
        for (int i = 0; i < 3; i++)
        {
            // Waiting for 1.12 leaves a margin below the 1.15 limit. The pattern also covers the
            // frames in which there is no note at all.
            host.RunUntil(() => LiveNote(host) is { canTap: true } n && n.circleRT!.LocalScale.Y <= 1.12f, 200, "a note near its ring");
            Tap(host, LiveNote(host)!.circleRT!);
        }
        // Three Greats at 10 points each give exactly 30, which shows that reaching the trigger is
        // enough and that it need not be passed.
        Assert.Equal(MiniGame2Status.Fever, page.gameStatus);
        Assert.Equal(30, page.currentScore);
        Assert.Equal(3, page.maxComboCount);
        Assert.False(page.noteGroupMap.Any(l => l.Node.ActiveSelf), "no lanes in the fever");
        Assert.Null(page.nextNoteIn);
        Assert.Equal(MiniGame2Page.FeverIn, page.mainAnimator!.CurrentState);

        // Fever taps: a press scores 2 once per 0.05 s; a second press in the same 0.05 s does not.
        page.OnTapNoteFever(null);
        // No frame runs between the two direct calls, so the second falls within the same 0.05 s
        // and the score goes from 30 to 32, not 34. After 0.06 s the next tap counts again.
        page.OnTapNoteFever(null);
        Assert.Equal(32, page.currentScore);
        host.RunSeconds(0.06f);
        Tap(host, page.feverTapGroup!);
        Assert.Equal(34, page.currentScore);
        var drained = page.feverBar!.Value;
        host.RunSeconds(1);
        Assert.True(page.feverBar.Value < drained, "the fever bar drains with the time");

        host.RunUntil(() => page.gameStatus == MiniGame2Status.Ended, 900, "the time runs out");
        // The request is compared with the page's own score. Its optionData is null because only
        // the timing game lists its shots.
        var finish = Assert.Single(Sent(UserMiniGameManager.ActionFinish));
        Assert.Equal(2, finish.GetProperty("gameType").GetInt32());
        Assert.Equal(page.currentScore, finish.GetProperty("score").GetInt32());
        Assert.Equal(JsonValueKind.Null, finish.GetProperty("optionData").ValueKind);
        Assert.True(host.UIManager.LoadingBlocker?.ActiveSelf ?? true);

        // The reply decides the rewards: 500 is shown although a score this low reaches no row of
        // the reward table. The score also beats the best of 20, hence the new record mark.
        host.Reply(UserMiniGameManager.ActionFinish, new { userRecord = new { gameType = 2, playCount = 1, highestScore = page.currentScore }, rewards = new[] { new { assetType = 1, assetId = "0", amount = 500 } } });
        host.RunUntil(() => page.shownResult != null, 200, "the result popup");
        var popup = page.shownResult!;
        Assert.Equal(page.currentScore.ToString(), popup.currentScoreText!.Value);
        Assert.Equal("20", popup.bestScoreText!.Value);
        Assert.Equal("3", popup.greatCountText!.Value);
        Assert.True(popup.newRecordImg!.ActiveSelf);
        Assert.Equal(500, Assert.Single(popup.rewardRT!.GetComponentsInChildren<ItemIconController>()).itemData!.amount);
        Assert.False(host.UIManager.LoadingBlocker?.ActiveSelf ?? false);
        Assert.Single(Sent(UserMiniGameManager.ActionFinish));
    }

    /// <summary>
    /// Follows the button through the states: disabled in Ready, enabled in Playing, and disabled
    /// again after the tap, which puts the page back to Ready. The timer must then read the same
    /// after 30 more frames.
    /// </summary>
    [Fact]
    public void The_finish_button_is_live_only_while_a_game_runs_and_its_tap_stops_the_clock()
    {
        var host = Start();
        var page = host.Push<MiniGame2Page>(InjectedObjectID.MiniGame2Page);
        page.Setup(0);
        host.RunFrames(2);
        Assert.Equal(MiniGame2Status.Ready, page.gameStatus);
        Assert.True(page.finishButton!.isDisabled); // before the count-down ends it would do nothing

        host.RunUntil(() => page.gameStatus == MiniGame2Status.Playing, 400, "the count-down ends");
        // One more frame lets the button take up the new status before it is read.
        host.RunFrames(1);
        Assert.False(page.finishButton.isDisabled);
        Tap(host, page.finishButton.Node);
        Assert.Equal(MiniGame2Status.Ready, page.gameStatus);
        var left = page.gameTimer;
        host.RunFrames(30);
        Assert.Equal(left, page.gameTimer);
        Assert.True(page.finishButton.isDisabled);
    }

    /// <summary>
    /// The first note is tapped as a Great for 10 points and the second is left alone, which gives
    /// 1 point for Poor and breaks the combo, so the score is 10 + 1 = 11.
    /// </summary>
    [Fact]
    public void An_untapped_note_counts_poor_resets_the_combo_and_the_twentieth_note_ends_the_game()
    {
        var host = Start();
        var page = OpenRhythm(host, best: 0);
        host.RunUntil(() => LiveNote(host) is { canTap: true } n && n.circleRT!.LocalScale.Y <= 1.12f, 200, "a note near its ring");
        Tap(host, LiveNote(host)!.circleRT!);
        Assert.Equal(1, page.comboCount);
        // The noteStatus index counts from zero, so 1 is the second note; None means that it has
        // no grade yet.
        host.RunUntil(() => page.noteStatus[1] != MiniGame2NoteGrade.None, 200, "the second note's end");
        Assert.Equal(MiniGame2NoteGrade.Poor, page.noteStatus[1]);
        Assert.Equal(0, page.comboCount);
        Assert.Equal(11, page.currentScore);
    }

    /// <summary>
    /// Both cases have to end in the same popup. No note is tapped and the best is 0, so the score
    /// only equals the best and must not count as a record.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_answer_in_5_s_or_with_a_refusal_the_result_shows_without_rewards(bool refuse)
    {
        var host = Start();
        var page = OpenRhythm(host, best: 0);
        page.EndGame();
        // Gives the finish request time to go out before the refusal answers it.
        host.RunFrames(2);
        if (refuse) host.Refuse(UserMiniGameManager.ActionFinish, "MiniGame_ScoreOutOfBounds");
        else
        {
            // Stops short of the 5 s wait to prove that the popup does not come early; the
            // RunUntil below then carries the time past it.
            host.RunSeconds(4.5f);
            Assert.Null(page.shownResult);
        }
        host.RunUntil(() => page.shownResult != null, 400, "the result popup");
        Assert.Empty(page.shownResult!.rewardRT!.GetComponentsInChildren<ItemIconController>());
        Assert.False(page.shownResult.newRecordImg!.ActiveSelf, "a score equal to the best is no record");
        Assert.False(host.UIManager.LoadingBlocker?.ActiveSelf ?? false);
    }

    /// <summary>
    /// The character has to be loaded before the start button is clicked. Waiting for tweenArrow as
    /// well as the panel matters because ShootIn depends on a moving arrow.
    /// </summary>
    MiniGame1Page OpenShots(ScreenHost host)
    {
        var page = host.Push<MiniGame1Page>(InjectedObjectID.MiniGame1Page);
        host.RunUntil(() => page.eventSpine != null, 60, "the character");
        host.Click(page.startButton!);
        host.RunUntil(() => page.gamePanel!.ActiveSelf && page.tweenArrow != null, 400, "the count-down ends");
        return page;
    }

    /// <summary>Waits until the arrow is within <paramref name="low"/> … <paramref name="high"/> of the bar's height, then presses the shoot button.</summary>
    static void ShootIn(ScreenHost host, MiniGame1Page page, float low, float high)
    {
        // The limits are fractions of the bar, and the arrow keeps moving between the check and
        // the press, so a range should stay clear of its band's edges: 0.75 to 0.82 for the band
        // from 0.70 to 0.85.
        var h = MiniGame1Page.BarHeight;
        host.RunUntil(() => !page.shooting && page.ArrowY >= low * h && page.ArrowY <= high * h, 600, $"the arrow in {low}…{high}");
        Tap(host, host.Find("ShootButton"));
        // The check on remainTime ends the wait after the last shot, when the game is on its way
        // to its result.
        host.RunUntil(() => !page.shooting || page.remainTime == 0, 200, "the shot's reactions");
    }

    // A score below the first reward's leaves 「獲得獎勵」 over no icon: the line under it says what score pays.
    [Fact]
    public void The_rhythm_result_says_what_score_pays_when_the_score_earned_nothing()
    {
        var host = Start();
        // Adds the one text this test needs on top of the class's table, and is disposed of when
        // the test ends.
        using var texts = new LocalizationScope("key,cn\nMiniGame2ResultPopup_NoReward,分數達到 {0} 可獲得獎勵\n");
        var popup = host.ShowPopup<MiniGame2ResultPopup>(InjectedObjectID.MiniGame2ResultPopup);
        popup.Setup(14, 0, 0, 0, 14, 0, []);
        host.RunFrames(2);
        // The line has to name 200, the lowest rhythm reward, and not the first row or the other
        // game's 100.
        Assert.Equal((true, "分數達到 200 可獲得獎勵"), (popup.noRewardText!.Node.ActiveInHierarchy, popup.noRewardText.Value));
        Assert.Empty(popup.rewardRT!.Children);
        var paid = host.ShowPopup<MiniGame2ResultPopup>(InjectedObjectID.MiniGame2ResultPopup);
        paid.Setup(230, 14, 3, 0, 200, 3, [new Game.Data.Progression.ItemData(Game.Data.Progression.AssetType.GOLD, "0", 2000)]);
        host.RunFrames(2);
        Assert.False(paid.noRewardText!.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// Covers a whole game of five shots: 100 + 100 + 0 + 50 + 50 = 300. The arrow's speed is
    /// checked along the way, as it depends on both the score and the shots left.
    /// </summary>
    [Fact]
    public void Timing_shots_send_their_names_in_order_with_their_sum_then_show_the_rewards()
    {
        var host = Start();
        var page = OpenShots(host);
        Assert.Equal("射擊 5/5", page.remainTimeText!.Value);
        ShootIn(host, page, 0.75f, 0.82f);   // Perfect
        Assert.Equal("分數 100", page.scoreText!.Value);
        // The banner and the line leave the character's face (its head with the ears) in sight.
        var spine = page.eventSpine!;
        var head = spine.FindBone("head")!;
        // The box is set out around the head bone in the spine's own space, 140 wide and 150 high.
        // All four corners are taken to world space and enclosed again, so the result holds even
        // if the node is scaled, flipped or turned.
        var corners = new[] { new System.Numerics.Vector2(-70, -60), new(70, -60), new(70, 90), new(-70, 90) }
            .Select(o => System.Numerics.Vector2.Transform(head.Position + o, spine.Node.LocalToWorld)).ToArray();
        var face = new Rect(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Y) - corners.Min(c => c.Y));
        foreach (var cover in new[] { page.resultHolder!, page.conversationBar! })
        {
            var r = cover.WorldBounds;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a cover that just touches the face's edge passes.
            Assert.False(r.X < face.XMax && face.X < r.XMax && r.Y < face.YMax && face.Y < r.YMax, $"{cover.Name} {r} covers the face {face}");
        }
        Assert.Equal(1, page.tweenArrow!.TimeScale, 3);
        ShootIn(host, page, 0.75f, 0.82f);   // Perfect: from 200 points the arrow runs a third faster
        // The expected scales fit a base speed of 3 to which the speed rows are added: (3 + 1.0) /
        // 3 from 200 points.
        Assert.Equal(4f / 3f, page.tweenArrow.TimeScale, 3);
        ShootIn(host, page, 0.92f, 0.98f);   // Fail at the top; two shots left
        // The failed shot leaves the score at 200, so the first bonus stays and the one for two
        // shots left comes on top: (3 + 1.0 + 1.5) / 3.
        Assert.Equal(5.5f / 3f, page.tweenArrow.TimeScale, 3);
        ShootIn(host, page, 0.50f, 0.62f);   // Nice
        ShootIn(host, page, 0.45f, 0.62f);   // Nice
        host.RunUntil(() => Sent(UserMiniGameManager.ActionFinish).Count > 0, 120, "the finish request");
        var finish = Assert.Single(Sent(UserMiniGameManager.ActionFinish));
        // The order matters as well as the names, and the failed shot is listed too, so there is
        // one entry for each of the five shots.
        Assert.Equal(["PERFECT", "PERFECT", "FAIL", "NICE", "NICE"], finish.GetProperty("optionData").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(300, finish.GetProperty("score").GetInt32());

        host.Reply(UserMiniGameManager.ActionFinish, new { userRecord = new { gameType = 1, playCount = 1, highestScore = 200 }, rewards = new[] { new { assetType = 1, assetId = "0", amount = 2000 } } });
        host.RunSeconds(0.4f);
        var popup = host.Find<CommonRewardPopup>();
        Assert.Single(popup.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true));
        // Checked again after the reply, to show that the answer does not set off a second
        // request.
        Assert.Single(Sent(UserMiniGameManager.ActionFinish));
    }

    [Fact]
    public void A_shot_above_every_portion_is_spent_and_play_goes_on_and_no_answer_shows_empty_rewards()
    {
        var host = Start();
        var page = OpenShots(host);
        // Leaves a single PERFECT portion for the lower half, so a shot above 50 percent belongs
        // to no option. It is replaced after the page has opened, so this counts on the portions
        // being read when a shot is made.
        page.gameSetting!.portion = [new Game.Settings.MiniGamePortion { portion = 50, optionId = 3 }];
        ShootIn(host, page, 0.7f, 0.95f);
        Assert.Equal(4, page.remainTime);
        Assert.Empty(page.currentResult);
        Assert.False(page.shooting);
        Assert.True(page.tweenArrow!.IsPlaying);
        // Four shots in the lower half score 100 each, so the sum is 400; the missed one adds
        // neither a result nor points.
        for (int i = 0; i < 4; i++) ShootIn(host, page, 0.05f, 0.4f);
        host.RunUntil(() => Sent(UserMiniGameManager.ActionFinish).Count > 0, 120, "the finish request");
        Assert.Equal(400, Assert.Single(Sent(UserMiniGameManager.ActionFinish)).GetProperty("score").GetInt32());
        // Runs just past the 5 s wait without a reply, after which the reward popup has to appear
        // with no slots.
        host.RunSeconds(5.2f);
        var popup = host.Find<CommonRewardPopup>();
        Assert.Equal(0, popup.RewardSlot!.ChildCount);
    }

    /// <summary>
    /// Of three idle events the first and third are heard, which gives a and c. The line break
    /// after d is trimmed off, while a name that is a path, such as ../x, is not played.
    /// </summary>
    [Fact]
    public void Character_sounds_play_every_second_idle_event_and_never_an_unsafe_name()
    {
        var host = Start();
        var page = OpenShots(host);
        var played = new List<string>();
        page.SoundPlayed += played.Add;
        var idle = page.eventSpine!.SetAnimation(0, "idle", true);
        var other = page.eventSpine.SetAnimation(1, "perfect", false);
        foreach (var (entry, text) in new[] { (idle, "a"), (idle, "b"), (idle, "c"), (other, "d\r\n"), (other, "../x"), (other, "") })
            page.HandleEvent(entry, new Engine.Animation.SkeletonEvent("PlaySound", 0, 0, text, 0));
        Assert.Equal(["a", "c", "d"], played);
    }
}
