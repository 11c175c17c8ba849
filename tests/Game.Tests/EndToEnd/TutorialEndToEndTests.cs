using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Game.Battle.Scene;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Screens.Formation;
using Game.Screens.Home;
using Game.Screens.Store.Gacha;
using Game.Screens.Story.Player;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The newbie tutorial played through by a brand-new account against the local game server, headless: from the first
/// story to its last lesson (the companion's lessons from a resumed account), tapping only what is in front of the player (the story, the name popup, the tutorial
/// dialog's target or box, the drag it asks for, a battle's result). It fails on a step that cannot be completed and on a
/// screen that stays covered with nothing to tap. The same account resumes after restarts at the naming, after stage
/// 1-3 and after the first draw.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TutorialEndToEndTests
{
    [Fact]
    public async Task A_new_player_plays_the_tutorial_to_the_companion_and_resumes_after_restarts_where_it_left_off()
    {
        using var data = new TempDir();
        var save = Path.Combine(data.Path, "world.json");
        int gems;
        await using (var server = await DevServer.StartAsync(user: DevServer.NewPlayer, save: save))
        {
            var profile = (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.NewPlayer).GetProperty("profile");
            Assert.Equal(1, profile.GetProperty("level").GetInt32());
            Assert.Empty(profile.GetProperty("tutorialProgress").EnumerateObject());
            gems = profile.GetProperty("gems").GetInt32();

            // The first run: to the name popup, closed before naming (the game is quit there).
            using (var run = new TutorialRun(server))
            {
                run.PlayUntil(() => run.Game.UIManager.popupCanvas.GetComponentsInChildren<UsernameInputPopup>().Any(), "the name popup");
                // The game ships no eye-opening figure: drawn lids parted before the popup, and are off the screen now.
                var lids = run.Game.UIManager.Node.FindDeep("EyeOpen")?.Children.Select(l => l.WorldBounds).ToList();
                Assert.NotNull(lids);
                Assert.All(lids, lid => Assert.False(lid.Overlaps(new Engine.Core.Rect(0, 0, 720, 1280)), $"a lid at {lid} still covers the screen"));
            }
        }
        await using (var server = await DevServer.StartAsync(user: DevServer.NewPlayer, save: save))
        {
            // Resumed at the naming: the name is free, then through stage 1-3 and its story.
            using (var run = new TutorialRun(server))
            {
                run.PlayUntil(() => run.Tutorial.currentStep == TutorNewbieStep.Player_Enter_Name && run.NamePopupOpen, "the name popup again");
                run.PlayUntil(() => run.Tutorial.currentStep > TutorNewbieStep.Stage_1_3, "stage 1-3 won");
                var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.NewPlayer);
                Assert.Equal(run.ChosenName, world.GetProperty("profile").GetProperty("name").GetString());
                Assert.True(world.GetProperty("profile").GetProperty("gems").GetInt32() >= gems, "the first name is free");
            }
            var progress = (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.NewPlayer).GetProperty("profile").GetProperty("tutorialProgress");
            Assert.True(progress.TryGetProperty(nameof(TutorNewbieStep.Stage_1_3), out _), progress.ToString());
        }
        await using (var server = await DevServer.StartAsync(user: DevServer.NewPlayer, save: save))
        {
            // Resumed after 1-3: the home page's story, the gacha lesson and its first draw.
            using (var run = new TutorialRun(server))
            {
                run.PlayUntil(() => run.Tutorial.currentStep >= TutorNewbieStep.Msg_Avg8, "resumed after 1-3");
                Assert.Equal(TutorNewbieStep.Msg_Avg8, run.FirstStep);
                run.PlayUntil(() => run.Tutorial.currentStep > TutorNewbieStep.Msg_Gacha_First_Draw, "the first draw");
            }
            var log = await server.GetLogAsync();
            var draws = log.Where(e => e.Event == GachaManager.draw).ToList();
            Assert.Single(draws);
        }
        await using (var server = await DevServer.StartAsync(user: DevServer.NewPlayer, save: save))
        {
            // Resumed after the draw: the gacha lessons are skipped to the formation story's step; then the formation and
            // level-up lessons, and the companion's lessons up to its first chapter.
            using var run = new TutorialRun(server);
            run.PlayUntil(() => run.Tutorial.currentStep >= TutorNewbieStep.Msg_Avg9, "resumed after the draw");
            Assert.Equal(TutorNewbieStep.Msg_Avg9, run.FirstStep);
            run.PlayUntil(() => run.Tutorial.currentStep == TutorNewbieStep.Secretary_Page_press_Dating_Chapter1, "the companion's first chapter");
            var progress = (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.NewPlayer).GetProperty("profile").GetProperty("tutorialProgress");
            Assert.True(progress.TryGetProperty(nameof(TutorNewbieStep.Msg_Formation_Upgrade_Exit), out _), progress.ToString());
        }
    }

    [Fact]
    public async Task The_companion_lessons_lead_to_the_tutorial_end()
    {
        await using var server = await DevServer.StartAsync(user: DevServer.NewPlayer);
        // A new player who has finished the level-up lessons: the login resumes at the companion's story.
        var profile = System.Text.Json.Nodes.JsonNode.Parse((await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.NewPlayer).GetProperty("profile").GetRawText())!;
        var done = new System.Text.Json.Nodes.JsonObject();
        foreach (var step in Enum.GetValues<TutorNewbieStep>().Where(s => s <= TutorNewbieStep.Msg_Formation_Upgrade_Exit)) done[step.ToString()] = "1";
        profile["tutorialProgress"] = done;
        await server.ResetAsync(new { users = new Dictionary<string, object> { [DevServer.NewPlayer] = new { profile } } });

        bool ended = false;
        using (var run = new TutorialRun(server))
        {
            run.PlayUntil(() => run.Tutorial.IsNewbieTutorialComplete, "the tutorial's end");
            Assert.Equal(TutorNewbieStep.Msg_Avg11, run.FirstStep);
            // Nothing but what the lessons pointed at: no alert, and no popup besides the home page's announcement.
            Assert.Empty(run.Alerts);
            Assert.Equal([(TutorNewbieStep.Msg_Avg1_0, "AnnouncementPopup")], run.Closed);
            // The home page under the stage page saw the last step and ended the step stream.
            using (run.Tutorial.newbieTutorialStepObserver.Subscribe(_ => { }, _ => ended = true)) { }
            Assert.True(ended, "the step stream ends with the tutorial");
            Assert.False(run.Game.UIManager.popupCanvas.GetComponentsInChildren<TutorDialogPopup>().Any(d => !d.IsClosing), "no lesson left open");
        }
        var log = await server.GetLogAsync();
        // The tutorial's chapter: unlocked at once for its ticket, its three paid taps (A, B, A again) scored.
        var unlock = Assert.Single(log, e => e.Event == UserApostleManager.UnlockChapter);
        Assert.Equal(1, unlock.Payload.GetProperty("chapterId").GetInt32());
        Assert.Equal(3, log.Where(e => e.Event == UserApostleManager.AddGameScore).Sum(e => e.Payload.GetProperty("count").GetInt32()));
        var user = (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.NewPlayer);
        Assert.Equal(30, user.GetProperty("apostle").GetProperty("games").EnumerateArray().Single().GetProperty("score").GetInt32());
        var progress = user.GetProperty("profile").GetProperty("tutorialProgress");
        Assert.True(progress.TryGetProperty(nameof(TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button), out _), progress.ToString());

        // The next login finds the tutorial finished.
        using (var again = new TutorialRun(server))
        {
            again.E2E.Until(() => again.Game.UIManager.CurrentPage is MainPageBg, "the home page");
            Assert.True(again.Tutorial.IsNewbieTutorialComplete);
        }
    }
}

/// <summary>
/// One run of the client against the server: each frame it looks at what is in front of the player and taps the one thing
/// the game asks for. What it did is kept for the failure message.
/// </summary>
sealed class TutorialRun : IDisposable
{
    /// <summary>
    /// Frames without a step change before the run counts as stuck (a stage battle, the longest step, takes about 2,500),
    /// and frames one <see cref="PlayUntil"/> may take (the longest takes about 8,000). A frame waits at most a moment
    /// for the server, so a slow machine adds few frames: only a real hang reaches either bound.
    /// </summary>
    const int StuckFrames = 60 * 60 * 10, MaxFrames = 60 * 60 * 60, QuietFrames = 60 * 10;

    readonly DevServer _server;
    readonly DailyPopupsOff _quiet = new();
    readonly FakeInputSource _input = new();
    readonly EndToEndGame _e2e;
    readonly UiTestDriver _driver;
    readonly List<string> _trail = new();
    readonly HashSet<CommonAlertBar> _alertsSeen = new();
    TutorNewbieStep? _first;

    /// <param name="renderer">a window to draw into (headless when not given)</param>
    public TutorialRun(DevServer server, Engine.Rendering.IRenderer? renderer = null)
    {
        _server = server;
        _e2e = new EndToEndGame(server, _input, autoLogin: true, renderer: renderer);
        _driver = new UiTestDriver(_e2e.Loop, _input);
        Tutorial = Game.Get<NewbieTutorialManager>();
        _e2e.Loop.Scenes.Load(GameStartup.LoginScene);
    }

    public GameStartup Game => _e2e.Game;
    public NewbieTutorialManager Tutorial { get; }
    public string? ChosenName { get; private set; }
    /// <summary>The step the run found after its login.</summary>
    public TutorNewbieStep FirstStep => _first ?? Tutorial.currentStep;
    public EndToEndGame E2E => _e2e;

    /// <summary>Popups nothing pointed at that the run closed, and alerts that showed, each with its step.</summary>
    public List<(TutorNewbieStep step, string popup)> Closed { get; } = new();
    public List<(TutorNewbieStep step, string text)> Alerts { get; } = new();

    /// <summary>Called before each tap or drag with the step it is for, and once in a step that has asked for none for a while (a window test takes its pictures there).</summary>
    public Action<TutorNewbieStep>? BeforeTap { get; set; }
    /// <summary>The team editor's own start was pressed at 1-2 (once: its battle follows).</summary>
    public bool StartedAtOneTwo { get; private set; }

    /// <summary>Steps whose story the run ends with its skip button instead of tapping through its lines.</summary>
    public HashSet<TutorNewbieStep> SkipStoriesAt { get; } = new();

    /// <summary>Each skip tap: its step, the frames until the story ended or showed its choice, and which it came to.</summary>
    public List<(TutorNewbieStep step, long frames, string to)> Skipped { get; } = new();

    // Frames a skip tap is watched: far more than a skip takes, far less than playing the story's lines.
    const int SkipBound = 600;

    public bool NamePopupOpen => Game.UIManager.popupCanvas.GetComponentsInChildren<UsernameInputPopup>().Any(p => !p.IsClosing);

    /// <summary>Plays until <paramref name="done"/> holds; fails when the step stops moving with nothing to tap, or a step cannot be completed.</summary>
    public void PlayUntil(Func<bool> done, string what)
    {
        var step = Tutorial.currentStep;
        var start = Frame;
        var moved = Frame;
        TutorNewbieStep? quiet = null;
        while (!done())
        {
            if (Frame - start > MaxFrames) Fail($"{what}: not reached in {MaxFrames} frames");
            if (_e2e.Loop.Scenes.ActiveScene != null && _first == null && _e2e.Loop.Scenes.ActiveScene == GameStartup.MainScene) _first = Tutorial.currentStep;
            bool acted;
            try { acted = Act(); }
            catch (UiTestException e) { Fail($"{what}: {e.Message.Split('\n')[0]}"); throw; }
            _e2e.Frames(acted ? 6 : 1);
            NoteAlerts();
            if (Tutorial.currentStep != step)
            {
                _trail.Add($"step {step} -> {Tutorial.currentStep}");
                step = Tutorial.currentStep;
                moved = Frame;
            }
            else if (Frame - moved > StuckFrames) Fail($"{what}: stuck at step {step}");
            // A step that asks no tap for a while (a battle playing itself) is shown once as it plays.
            else if (Frame - moved > QuietFrames && quiet != step)
            {
                quiet = step;
                BeforeTap?.Invoke(step);
            }
        }
    }

    UIManager Ui => Game.UIManager;
    long Frame => _e2e.Loop.Time.FrameCount;

    void NoteAlerts()
    {
        foreach (var bar in Ui.popupAlert.GetComponentsInChildren<CommonAlertBar>())
            if (_alertsSeen.Add(bar)) Alerts.Add((Tutorial.currentStep, bar.contentText?.Value ?? ""));
    }

    // One tap on what the game shows in front; false when nothing asks for one.
    bool Act()
    {
        if (Ui.Transitions.Busy) return false;
        if (Game.Get<AVGManager>().curPlayer is AVGPlayer { IsRemoved: false, Flow.currentConversation: not null } story) return TapStory(story);
        var top = TopPopup();
        switch (top)
        {
            // Once laid out: a popup opened late in a frame has its place from the next one.
            case UsernameInputPopup name when !name.IsClosing && !name.IsRenaming && name.Node.FindDeep("RandomNameBtn") is { WorldBounds.IsEmpty: false }:
                TapChild("RandomNameBtn", name.Node);
                ChosenName = name.userNameText!.Value;
                TapChild("ConfirmBtn", name.Node);
                return true;
            case TutorDialogPopup dialog when !dialog.IsClosing:
                return TapDialog(dialog);
            case HelpInfoPopup help when !help.IsClosing:
                return TapNamed(help.Node, "CloseBtn", "CloseButton", "closeButton");
            case { IsClosing: false } other when other is not (TutorDialogPopup or UsernameInputPopup):
                // A popup the lesson does not point at (a reward, a level-up): closed as the player would.
                if (TapNamed(other.Node, "CloseBtn"))
                {
                    Closed.Add((Tutorial.currentStep, other.GetType().Name));
                    return true;
                }
                if (!other.isFullPagebuttonActive) return false;
                _trail.Add($"closed {other.GetType().Name} by a tap beside it");
                Closed.Add((Tutorial.currentStep, other.GetType().Name));
                other.OnClose();
                return true;
        }
        if (top != null) return false;
        // At 1-2 the editor's message leaves the team to the player: the battle starts from the editor's own button.
        if (Tutorial.currentStep == TutorNewbieStep.Stage_1_2 && !StartedAtOneTwo
            && Ui.CurrentPage?.Node.GetComponentInChildren<Game.Screens.Formation.TeamEdit.TeamEditPageBase>() is { startButton: { ActiveInHierarchy: true } start })
        {
            StartedAtOneTwo = true;
            return Tap("the team editor's start at 1-2", start);
        }
        if (Game.Scenes.CoreGameSystem is { resultPage: { victoryAnimationEnd: true, IsGone: false } result } && result.nextBtn is { ActiveInHierarchy: true } next)
        {
            return Tap("next", next);
        }
        if (Ui.CurrentPage?.Node.GetComponentInChildren<GachaResultPage>() is { } gacha && gacha.onClickButton is { Node.ActiveInHierarchy: true } go)
        {
            return Tap("gacha result", go.Node);
        }
        return false;
    }

    static bool Choosing(AVGPlayer story) => story.choiceGroup is { ActiveInHierarchy: true };

    bool TapStory(AVGPlayer story)
    {
        if (SkipStoriesAt.Contains(Tutorial.currentStep) && story.skipButton is { Node.ActiveInHierarchy: true, isDisabled: false } skip)
        {
            var step = Tutorial.currentStep;
            var from = Frame;
            if (!Tap($"skip at step {step}", skip.Node)) return false;
            // The skip ends the story, or stops at the conversation that asks a choice (its lines, then the choice; the
            // skip is off meanwhile); after the choice the run skips again.
            while (!story.IsRemoved && !skip.isDisabled && Frame - from < SkipBound) _e2e.Frames(1);
            Skipped.Add((step, Frame - from, story.IsRemoved ? "the end" : skip.isDisabled ? "a choice" : "nothing"));
            if (story.IsRemoved) SkipStoriesAt.Remove(step);
            return true;
        }
        var target = Choosing(story) && story.choiceGroup!.FindDeep("ChoiceButton0") is { } first ? first : story.contextButton?.Node;
        if (target == null || !Tap("story", target)) return false;
        _e2e.Frames(4);
        return true;
    }

    bool TapDialog(TutorDialogPopup dialog)
    {
        // Not before its opening has settled: a tap then would be the player's too early tap.
        if (dialog.Node.LocalScale.X < 0.99f) return false;
        // One lesson at a time: no earlier dialog's pointer stays drawn beside this one's.
        var pointing = Ui.Node.GetComponentsInChildren<TutorDialogPopup>().Where(d => d != dialog && d.hand is { ActiveInHierarchy: true }).ToList();
        if (pointing.Count > 0) Fail($"a hand of an earlier dialog ({pointing[0].Node.Path}, closing {pointing[0].IsClosing}) beside the dialog of step {Tutorial.currentStep}");
        if (Ui.CurrentPage?.Node.GetComponentInChildren<FormationMainPage>() is { tutorialDragClone: { } clone } formation && formation.formationPetCell is { } cell)
        {
            _trail.Add("drag the hero onto the cell");
            BeforeTap?.Invoke(Tutorial.currentStep);
            // The cell lies under the dialog's dark layer: the drop is judged by where the pointer lets go.
            _driver.Drag(_driver.PointOn(clone.Node), cell.WorldBounds.Center, steps: 12);
            return true;
        }
        if (dialog.pointerObj is { ActiveInHierarchy: true })
        {
            if (dialog.circleBtn is { Node.ActiveInHierarchy: true } circle && circle.Node.GetComponent<Engine.Ui.Graphic>() is { RaycastTarget: true })
            {
                return Tap($"circle at step {Tutorial.currentStep}", circle.Node);
            }
            if (dialog.squareBtn is { Node.ActiveInHierarchy: true } square)
            {
                return Tap($"square at step {Tutorial.currentStep}", square.Node);
            }
        }
        if (dialog.dialogObj is { ActiveInHierarchy: true } box)
        {
            return Tap($"box at step {Tutorial.currentStep}", box);
        }
        return false;
    }

    PopupContainer? TopPopup()
    {
        var canvas = Ui.popupCanvas;
        for (var i = canvas.ChildCount - 1; i >= 0; i--)
            if (canvas.GetChild(i) is { ActiveSelf: true } child && child.GetComponent<PopupContainer>() is { } popup) return popup;
        return null;
    }

    bool TapNamed(Node under, params string[] names)
    {
        foreach (var n in names)
            if (under.FindDeep(n) is { ActiveInHierarchy: true } node) return Tap(n, node);
        return false;
    }

    /// <summary>Taps the node where the player would; false (nothing tapped) while something covers it.</summary>
    bool Tap(string what, Node node)
    {
        Vector2 point;
        try { point = _driver.PointOn(node); }
        catch (UiTestException e)
        {
            _covered = e.Message.Split('\n')[0];
            return false;
        }
        _covered = null;
        BeforeTap?.Invoke(Tutorial.currentStep);
        point = _driver.PointOn(node);
        if (_trail.LastOrDefault() != $"tap {what}") _trail.Add($"tap {what}");
        if (_trail.Count > 400) _trail.RemoveAt(0);
        _driver.Click(point);
        _e2e.Frames(2);
        return true;
    }

    // What stopped the last tap, while it stays stopped.
    string? _covered;

    void TapChild(string name, Node under)
    {
        var node = under.FindDeep(name) ?? throw new InvalidOperationException($"no {name}");
        if (!Tap(name, node)) Fail($"{name} cannot be tapped");
    }

    void Fail(string why)
    {
        var sb = new StringBuilder(why).AppendLine();
        sb.AppendLine($"step {Tutorial.currentStep}; scene {_e2e.Loop.Scenes.ActiveScene}; page {Ui.CurrentPage?.GetType().Name}; black {Ui.blackBlockerCount}; alpha {Ui.alphaBlockerCount}");
        sb.AppendLine("popups: " + string.Join(", ", Ui.popupCanvas.Children.Select(c => c.Name + (c.ActiveSelf ? "" : "(off)"))));
        if (_covered != null) sb.AppendLine("covered: " + _covered);
        if (Game.Get<AVGManager>().curPlayer is AVGPlayer { IsRemoved: false } story)
            sb.AppendLine($"story {story.Flow?.currentConversation?.id}, ended {story.Flow?.Ended}, skip disabled {story.skipButton?.isDisabled}, choosing {Choosing(story)}");
        sb.AppendLine("skips: " + string.Join(", ", Skipped));
        sb.AppendLine("trail: " + string.Join(" | ", _trail.TakeLast(60)));
        sb.AppendLine(_server.RecentOutput);
        throw new Xunit.Sdk.XunitException(sb.ToString());
    }

    public void Dispose()
    {
        _e2e.Dispose();
        _quiet.Dispose();
    }
}
