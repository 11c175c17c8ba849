/*
 * Runs one round of the rhythm game, from building its lanes to handing the finished score to a
 * result popup. Setup must come before the page is shown, because StartGame does nothing without a
 * setting and lanes. The count-down leads to StartGame, and from then on Update drives two timers,
 * one spawning notes and one ending the round. Notes report back through AddResult, which adds
 * score and starts the fever once the score reaches its trigger. EndGame sends the score, and the
 * reply leads through the closing clip to ShowResult. gameStatus decides which taps count.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Core.Resources;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.MiniGames;

/// <summary>
/// The rhythm game: 20 notes shrink one after another on lanes over the character; taps are graded by the circle's
/// scale, build a combo and fill the fever bar, and once the fever starts every tap on the tap area scores until the
/// time is up. The score goes to the server, whose rewards the result popup shows.
/// </summary>
public sealed partial class MiniGame2Page : PageContainer, IMiniGame2Page
{
    public const string InfoKey = "MiniGame2PageInfoContent", ScoreKey = "MiniGame2Page_currentScore", TimeKey = "MiniGame2Page_remainTime";
    public const string FeverIn = "FeverIn", FeverOut = "FeverOut", FeverTouch = "FeverTouch";

    /// <summary>True until the page has been shown once in this run.</summary>
    public static bool isFirst = true;

    readonly IServiceProvider diContainer;
    readonly MiniGameSettingManager miniGameSettingManager;
    readonly MiniGameOptionSettingManager miniGameOptionSettingManager;
    readonly UserMiniGameManager userMiniGameManager;
    readonly PendingRequests pendingRequests;
    readonly ResourceManager? resources;

    public UiTemplate? noteGroupPrefab, notePrefab, greatGrade, niceGrade, poorGrade, resultPopup, commonDescriptionPopup;
    public Node? noteGroupParent, remainTimeGroup, scoreGroup, comboGroup, feverBarGroup, feverBarFill, feverBarEffect, feverBarParticle, feverTapGroup;
    public Text? remainTimeText, scoreText, comboText, debugText;
    public Slider? feverBar;
    public Animator? mainAnimator;
    public Node? petSpineParent, countingHolder;
    public CommonButton? finishButton;
    public SkeletonGraphic? skeletonGraphic, countingSpine;

    public MiniGameSetting? gameSetting;
    /// <summary>
    /// Goes from Ready to Playing, then to Fever if the score gets there, then to Ended; the finish
    /// button puts it back to Ready. The game clock runs only in Playing and Fever.
    /// </summary>
    public MiniGame2Status gameStatus = MiniGame2Status.Ready;
    /// <summary>
    /// gameTimer is the seconds left in the round. feverTimerMax keeps what was left when the fever
    /// began, so the ratio of the two drains the bar; feverTapCooldown blocks fever taps while it
    /// is above zero.
    /// </summary>
    public float gameTimer, feverTimerMax, feverTapCooldown;
    public int currentScore, comboCount, maxComboCount, currentNoteIndex, previousHighestScore;
    /// <summary>
    /// A lane's index here is the number held in noteDirection and given to notes as their
    /// direction, so the order must stay put during a round.
    /// </summary>
    public readonly List<MiniGame2NoteGroup> noteGroupMap = new();
    /// <summary>
    /// Indexed by note. An entry stays None when its note was not graded, as happens to the notes
    /// an early fever skips.
    /// </summary>
    public MiniGame2NoteGrade[] noteStatus = [];
    public int[] noteDirection = [];
    public float shakingScreen, shakeRange;
    public ShakeDirection shakeDirection;
    public int playsoundCount;
    /// <summary>Seconds to the next note while the note timer runs; null when it is stopped.</summary>
    public float? nextNoteIn;
    /// <summary>Draws the lanes and the shakes; seeded in tests.</summary>
    /// <summary>The loop's dice unless a test gives its own.</summary>
    public Random? random;
    Random Dice => random ??= Loop.Random;
    /// <summary>The popup that shows the result, once open.</summary>
    public MiniGame2ResultPopup? shownResult;

    /// <summary>
    /// Holds the score request in flight; assigning a new one disposes the one before.
    /// </summary>
    readonly SerialDisposable actionFinish = new();
    IDisposable? _characterLoad;
    TrackEntry? _countdownEntry;

    public MiniGame2Page(UIManager uiManager, IServiceProvider diContainer, MiniGameSettingManager miniGameSettingManager,
        MiniGameOptionSettingManager miniGameOptionSettingManager, UserMiniGameManager userMiniGameManager, PendingRequests pendingRequests,
        ResourceManager? resources = null) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.miniGameSettingManager = miniGameSettingManager;
        this.miniGameOptionSettingManager = miniGameOptionSettingManager;
        this.userMiniGameManager = userMiniGameManager;
        this.pendingRequests = pendingRequests;
        this.resources = resources;
        pageSignature = PageSignature.MiniGame2Page;
    }

    IEnumerable<MiniGameOptionSetting> Options => miniGameOptionSettingManager.ConfigMap.Values;

    /// <summary>
    /// May run again on the same page: the old lanes are destroyed before new ones are built, and a
    /// loaded character is kept. The score passed in must be the best from before this round, since
    /// the popup compares the new score with it.
    /// </summary>
    public void Setup(int previousHighestScore)
    {
        this.previousHighestScore = previousHighestScore;
        gameSetting = miniGameSettingManager.GetMiniGameSetting(2);
        foreach (var n in new[] { remainTimeGroup, feverBarGroup, feverTapGroup, feverBarEffect, feverBarParticle, comboGroup, scoreGroup }) n?.SetActive(false);
        foreach (var lane in noteGroupMap) lane.Node.Destroy();
        noteGroupMap.Clear();
        if (noteGroupParent != null && noteGroupPrefab != null)
            foreach (var p in gameSetting?.notePosition ?? [])
            {
                var node = noteGroupPrefab.Instantiate(diContainer, noteGroupParent);
                node.AnchoredPosition = new Vector2(p.xPos, p.yPos);
                node.SetActive(false);
                // A node without the lane component stays hidden and gets no number, so lane
                // numbers follow the components found, not the rows of the setting.
                if (node.GetComponent<MiniGame2NoteGroup>() is { } lane) noteGroupMap.Add(lane);
            }
        LoadCharacter();
    }

    // The character: the downloaded one when present, else the generated mascot (which counts as loaded).
    void LoadCharacter()
    {
        if (petSpineParent == null || skeletonGraphic != null) return;
        // Dropping a load still under way keeps a second Setup from hooking HandleEvent to two
        // skeletons.
        _characterLoad?.Dispose();
        _characterLoad = MiniGameFigures.LoadCharacter(MiniGameFigures.CharacterId, petSpineParent, resources).Take(1).Subscribe(skeleton =>
        {
            skeletonGraphic = skeleton;
            skeleton.Player.Event += HandleEvent;
            if (skeleton.HasAnimation("idle")) skeleton.SetAnimation(0, "idle", true);
            skeleton.TimeScale = 1;
        });
    }

    public override void OnPageShown()
    {
        base.OnPageShown();
        // The flag is static, so the rules open by themselves once per run and not once per page.
        if (isFirst)
        {
            isFirst = false;
            var popup = OpenRules();
            if (popup != null)
            {
                // The count-down waits for the rules to close, so the round does not start
                // underneath them. The info button opens the same popup without this handler, so
                // closing that one starts nothing.
                popup.onCloseDelegate += StartCountdown;
                return;
            }
        }
        StartCountdown();
    }

    CommonDescriptionPopup? OpenRules()
    {
        if (commonDescriptionPopup == null) return null;
        var popup = uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.SetText(Localization.Get(InfoKey));
        return popup;
    }

    public void OnClickInfoButton() => OpenRules();

    /// <summary>The count-down plays once; the game starts when it completes.</summary>
    public void StartCountdown()
    {
        if (countingSpine == null)
        {
            StartGame();
            return;
        }
        countingHolder?.SetActive(true);
        _countdownEntry = countingSpine.SetAnimation(0, MiniGameFigures.Animation, false);
        _countdownEntry.Complete += _ =>
        {
            countingHolder?.SetActive(false);
            StartGame();
        };
    }

    /// <summary>
    /// Leaves the status at Ready and the clock at zero, so StartGame has to call it before it sets
    /// Playing and the round's time.
    /// </summary>
    public void ResetGame()
    {
        gameStatus = MiniGame2Status.Ready;
        gameTimer = feverTimerMax = feverTapCooldown = 0;
        nextNoteIn = null;
        currentScore = 0;
        UpdateScore();
        currentNoteIndex = 0;
        if (noteStatus.Length != MiniGame2Rules.MAX_NOTE_COUNT) noteStatus = new MiniGame2NoteGrade[MiniGame2Rules.MAX_NOTE_COUNT];
        Array.Fill(noteStatus, MiniGame2NoteGrade.None);
        SetCombo(0, false, false);
        // SetCombo was told to leave the maximum alone, so the last round's value is cleared here.
        maxComboCount = 0;
        feverBar?.SetValueWithoutNotify(0);
        foreach (var n in new[] { feverBarFill, feverBarEffect, feverBarParticle }) n?.SetActive(false);
    }

    public void StartGame()
    {
        if (gameSetting == null || noteGroupMap.Count == 0) return;
        foreach (var lane in noteGroupMap) lane.Node.SetActive(true);
        remainTimeGroup?.SetActive(true);
        feverBarGroup?.SetActive(true);
        feverTapGroup?.SetActive(false);
        ResetGame();
        gameStatus = MiniGame2Status.Playing;
        gameTimer = gameSetting.timePerGame;
        scoreGroup?.SetActive(true);
        // Next(count) gives 0 to count - 1, so with 4 lanes a note gets 0, 1, 2 or 3, which is a
        // valid index into noteGroupMap.
        noteDirection = Enumerable.Range(0, MiniGame2Rules.MAX_NOTE_COUNT).Select(_ => Dice.Next(noteGroupMap.Count)).ToArray();
        currentNoteIndex = 0;
        GenerateNote(0);
        nextNoteIn = GetNoteDuration();
    }

    int Greats => noteStatus.Count(s => s == MiniGame2NoteGrade.Great);

    /// <summary>
    /// Depends on the number of Greats so far. The same value is a note's shrinking time and the
    /// wait for the next note, so a change of tempo shows from the next note spawned.
    /// </summary>
    public float GetNoteDuration() => MiniGame2Rules.NoteDuration(gameSetting, Greats);

    void NextNote()
    {
        int i = currentNoteIndex + 1;
        // With 20 notes the last index is 19; when its time is up i becomes 20 and the round ends,
        // even if the clock has time left.
        if (i >= MiniGame2Rules.MAX_NOTE_COUNT)
        {
            nextNoteIn = null;
            EndGame();
            return;
        }
        currentNoteIndex = i;
        GenerateNote(i);
        nextNoteIn = GetNoteDuration();
    }

    public void GenerateNote(int noteIndex)
    {
        if (notePrefab == null || noteIndex >= noteDirection.Length) return;
        var lane = noteDirection[noteIndex];
        // A lane number out of range or a lane without a note parent skips the note; the caller's
        // timer still moves on to the next one.
        if (lane >= noteGroupMap.Count || noteGroupMap[lane].noteParent is not { } parent) return;
        var node = notePrefab.Instantiate(diContainer, parent);
        node.GetComponent<MiniGame2Note>()?.Setup(noteIndex, GetNoteDuration(), lane, this);
    }

    /// <summary>
    /// Called by a note for a tap and for a miss. Score, grade and combo are settled before the
    /// fever test, so the note that reaches the trigger still counts in full; only the bar update
    /// and the lane reaction are left out, as StartFever takes over both.
    /// </summary>
    public void AddResult(int noteIndex, int direction, MiniGame2NoteGrade grade, bool isMiss)
    {
        // A note still shrinking when the game ends counts nothing: the score has gone to the server.
        if (gameSetting == null || gameStatus == MiniGame2Status.Ended) return;
        currentScore += MiniGame2Rules.OptionScore(Options, MiniGame2Rules.ScoreKey(grade));
        UpdateScore();
        if (noteIndex >= 0 && noteIndex < noteStatus.Length) noteStatus[noteIndex] = grade;
        var effect = grade switch { MiniGame2NoteGrade.Great => greatGrade, MiniGame2NoteGrade.Nice => niceGrade, _ => poorGrade };
        if (effect != null && direction < noteGroupMap.Count && noteGroupMap[direction].resultParent is { } resultParent)
        {
            var shown = effect.Instantiate(diContainer, resultParent);
            shown.AnchoredPosition = Vector2.Zero;
            shown.MoveAnchoredY(60, 1f);
            if (shown.GetComponentInChildren<Text>() is { } label) label.FadeTo(0, 1f).SetEase(Ease.InQuad);
            StartRoutine(DestroyLater(shown, 1f));
        }
        if (grade is MiniGame2NoteGrade.Nice or MiniGame2NoteGrade.Great) SetCombo(comboCount + 1, true, true);
        else SetCombo(0, true, false);
        if (currentScore >= gameSetting.feverTrigger)
        {
            StartFever();
            return;
        }
        // Fills the bar by the share of the trigger reached: 30 points of 120 give 0.25 of
        // MaxValue. The float cast matters, as integer division would give 0 until the trigger is
        // reached.
        feverBar?.SetValueWithoutNotify(Math.Clamp(gameSetting.feverTrigger <= 0 ? 1 : currentScore / (float)gameSetting.feverTrigger, 0, 1) * (feverBar?.MaxValue ?? 1));
        // A missed note leaves the character as it is, while a tap graded Poor still gets a
        // reaction.
        if (isMiss || skeletonGraphic is not { } skeleton) return;
        // Clip names count from 1, so lane 0 plays "reaction_1".
        var k = (direction + 1).ToString(CultureInfo.InvariantCulture);
        if (skeleton.HasAnimation("reaction_" + k))
        {
            skeleton.Player.ClearTrack(0);
            skeleton.SetAnimation(0, "reaction_" + k, false).Complete += _ =>
            {
                // The reaction can finish after the round has moved on; without this check idle
                // would replace the fever or end clip.
                if (gameStatus == MiniGame2Status.Playing) skeleton.SetAnimation(0, "idle", true);
            };
            if (skeleton.HasAnimation("reaction_effect_" + k))
            {
                skeleton.Player.ClearTrack(1);
                skeleton.SetAnimation(1, "reaction_effect_" + k, false);
            }
        }
    }

    static System.Collections.IEnumerator DestroyLater(Node node, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // The effect may already be gone after the wait, for instance when Setup has destroyed its
        // lane.
        if (!node.IsDestroyed) node.Destroy();
    }

    void UpdateScore()
    {
        if (scoreText != null) scoreText.Value = Localization.Format(ScoreKey, currentScore);
    }

    public void SetCombo(int combo, bool updateMaxCombo, bool needAnim)
    {
        comboCount = combo;
        if (comboText != null) comboText.Value = combo.ToString(CultureInfo.InvariantCulture);
        if (updateMaxCombo) maxComboCount = Math.Max(maxComboCount, combo);
        comboGroup?.SetActive(combo > 0);
        if (combo > 0 && needAnim && comboText != null)
        {
            // Taps can follow each other within 0.2 s; killing the running tween first keeps two
            // of them from pulling at the same scale.
            comboText.Node.KillTweens();
            comboText.Node.LocalScale = new Vector2(1.35f);
            comboText.Node.ScaleTo(1, 0.2f).SetEase(Ease.OutBack);
        }
    }

    public void StartFever()
    {
        // The time left now becomes the full bar: if the fever starts with 12 s left, the bar
        // stands at a quarter when 3 s remain.
        feverTimerMax = gameTimer;
        // With the note timer stopped, the round no longer ends after the last note but when
        // gameTimer runs out.
        nextNoteIn = null;
        gameStatus = MiniGame2Status.Fever;
        mainAnimator?.Play(FeverIn);
        foreach (var lane in noteGroupMap) lane.Node.SetActive(false);
        foreach (var n in new[] { feverTapGroup, feverBarFill, feverBarEffect, feverBarParticle }) n?.SetActive(true);
        if (skeletonGraphic is { } skeleton && skeleton.HasAnimation("transit_to_fever"))
        {
            skeleton.Player.ClearTracks();
            skeleton.SetAnimation(0, "transit_to_fever", false).Complete += _ =>
            {
                if (skeleton.HasAnimation("idle_fever")) skeleton.SetAnimation(0, "idle_fever", true);
            };
        }
    }

    /// <summary>A press on the fever tap area: scores once per 0.05 s while the fever lasts.</summary>
    public void OnTapNoteFever(PointerEvent? data)
    {
        // The cooldown falls only in Update, so two presses within one frame score once.
        if (gameStatus != MiniGame2Status.Fever || feverTapCooldown > 0) return;
        feverTapCooldown = MiniGame2Rules.FEVER_TAP_INTERVAL;
        currentScore += MiniGame2Rules.OptionScore(Options, "FEVER");
        UpdateScore();
        SetCombo(comboCount + 1, true, true);
        if (skeletonGraphic is { } skeleton && skeleton.HasAnimation("reaction_fever"))
        {
            skeleton.Player.ClearTrack(0);
            skeleton.SetAnimation(0, "reaction_fever", false).Complete += _ =>
            {
                if (gameStatus == MiniGame2Status.Fever && skeleton.HasAnimation("idle_fever")) skeleton.SetAnimation(0, "idle_fever", true);
            };
            if (skeleton.HasAnimation("reaction_effect_fever"))
            {
                skeleton.Player.ClearTrack(1);
                skeleton.SetAnimation(1, "reaction_effect_fever", false);
            }
        }
        // The touch animation must not cut off FeverIn, so it waits until the animator has left
        // that state.
        if (mainAnimator is { } animator && animator.CurrentState != FeverIn) animator.Play(FeverTouch);
    }

    public void OnClickFinishButton()
    {
        if (skeletonGraphic is { } skeleton && skeleton.HasAnimation("idle"))
        {
            // Clears both tracks, so a reaction effect still playing on track 1 does not run on
            // over idle.
            skeleton.Player.ClearTracks();
            skeleton.SetAnimation(0, "idle", true);
        }
        gameStatus = MiniGame2Status.Ready;
    }

    // Finishing stops a game that runs: before the countdown ends and after a game it would do nothing, and looks it.
    void ShowFinishLive()
    {
        var live = gameStatus is MiniGame2Status.Playing or MiniGame2Status.Fever;
        // isDisabled equal to live means the button shows the opposite of the game's state, so
        // SetEnable is called on a change and not on every frame.
        if (finishButton != null && finishButton.isDisabled == live) finishButton.SetEnable(live);
    }

    public override void OnBackBtnClicked()
    {
        // Ended stops the clock and makes AddResult ignore notes still shrinking. The score is not
        // sent from here.
        if (gameStatus is MiniGame2Status.Playing or MiniGame2Status.Fever) gameStatus = MiniGame2Status.Ended;
        base.OnBackBtnClicked();
    }

    protected override void Update()
    {
        base.Update();
        var dt = Loop?.Time.DeltaTime ?? 0;
        if (debugText != null) debugText.Value = gameStatus.ToString();
        ShowFinishLive();
        if (nextNoteIn is { } left)
        {
            nextNoteIn = left - dt;
            // NextNote sets a fresh full interval, so the little time by which this one overran is
            // dropped and not carried over.
            if (nextNoteIn <= 0) NextNote();
        }
        // The status is read after NextNote, which may just have ended the round; the block is
        // then skipped and EndGame does not send the score a second time in this frame.
        if (gameStatus is MiniGame2Status.Playing or MiniGame2Status.Fever)
        {
            if (gameTimer > 0)
            {
                gameTimer -= dt;
                // Rounds up, so 0.2 s left still reads 1 and 0 appears only when the time is
                // really up.
                if (remainTimeText != null) remainTimeText.Value = Localization.Format(TimeKey, (int)MathF.Ceiling(MathF.Max(0, gameTimer)));
            }
            if (gameTimer <= 0) EndGame();
            else if (gameStatus == MiniGame2Status.Fever)
            {
                if (feverTapCooldown > 0) feverTapCooldown -= dt;
                if (feverBar != null && feverTimerMax > 0) feverBar.SetValueWithoutNotify(gameTimer / feverTimerMax * feverBar.MaxValue);
            }
        }
        if (shakingScreen > 0 && petSpineParent != null)
        {
            shakingScreen -= dt;
            // The frame in which the time drops below zero puts the character back at its place;
            // until then it gets a new offset each frame.
            petSpineParent.AnchoredPosition = shakingScreen < 0 ? Vector2.Zero : MiniGame2Rules.ShakeOffset(shakeRange, shakeDirection, Dice);
        }
    }

    /// <summary>
    /// Started by the "Shake" events inside the character's clips, whose number picks the shake;
    /// Update then counts it down and moves petSpineParent.
    /// </summary>
    public void ShakeEffect(int value)
    {
        (shakingScreen, shakeRange, shakeDirection) = MiniGame2Rules.Shake(value, shakeRange);
    }

    void HandleEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name == "Shake") ShakeEffect(e.Int);
    }

    /// <summary>
    /// Reached from the last note or from the clock. The status becomes Ended before the score is
    /// sent, so neither a late note nor a fever tap can change currentScore while the request is
    /// out.
    /// </summary>
    public void EndGame()
    {
        if (gameStatus == MiniGame2Status.Fever)
        {
            mainAnimator?.Play(FeverOut);
            foreach (var n in new[] { feverTapGroup, feverBarFill, feverBarEffect, feverBarParticle }) n?.SetActive(false);
        }
        gameStatus = MiniGame2Status.Ended;
        nextNoteIn = null;
        // Stays up until ShowResult hides it, covering both the request and the closing clip.
        uiManager.ShowLoadingBlocker();
        actionFinish.Disposable = MiniGameFinish.Send(userMiniGameManager, pendingRequests, 2, currentScore, null, r => OnActionFinishResponse(previousHighestScore, r));
    }

    /// <summary>
    /// Null rewards count as none. The popup opens when "transit_to_end" completes, or at once when
    /// the character lacks that clip.
    /// </summary>
    public void OnActionFinishResponse(int previousHighestScore, RewardData[]? rewards)
    {
        actionFinish.Disposable = null;
        var items = (rewards ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToList();
        if (skeletonGraphic is { } skeleton && skeleton.HasAnimation("transit_to_end"))
        {
            skeleton.Player.ClearTracks();
            skeleton.SetAnimation(0, "transit_to_end", false).Complete += _ =>
            {
                if (skeleton.HasAnimation("end")) skeleton.SetAnimation(0, "end", true);
                ShowResult(items);
            };
        }
        else
        {
            if (skeletonGraphic is { } s && s.HasAnimation("end")) s.SetAnimation(0, "end", true);
            ShowResult(items);
        }
        foreach (var n in new[] { remainTimeGroup, feverBarGroup, comboGroup }) n?.SetActive(false);
        foreach (var lane in noteGroupMap) lane.Node.SetActive(false);
    }

    void ShowResult(List<ItemData> rewards)
    {
        // Comes before the early return, so the screen is unblocked even when there is no popup to
        // show or the page is gone.
        uiManager.HideLoadingBlocker();
        if (resultPopup == null || IsGone) return;
        var popup = uiManager.ShowPopup<MiniGame2ResultPopup>(resultPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        // Notes still at None fall in no group: if 12 were graded before the fever, the three
        // counts add up to 12 and not 20.
        popup.Setup(currentScore, previousHighestScore, noteStatus.Count(s => s == MiniGame2NoteGrade.Great), noteStatus.Count(s => s == MiniGame2NoteGrade.Nice),
            noteStatus.Count(s => s == MiniGame2NoteGrade.Poor), maxComboCount, rewards);
        // Closing the result also leaves the page, unless it has gone already.
        popup.onCloseDelegate += () => { if (!IsGone) uiManager.Onback(); };
        shownResult = popup;
    }

    /// <summary>
    /// Disposing the request and the character load keeps a late answer from reaching a destroyed
    /// page.
    /// </summary>
    protected override void OnDestroy()
    {
        actionFinish.Dispose();
        _characterLoad?.Dispose();
        if (skeletonGraphic != null) skeletonGraphic.Player.Event -= HandleEvent;
        base.OnDestroy();
    }
}

/// <summary>One lane: where its notes appear and where their grades show.</summary>
public sealed partial class MiniGame2NoteGroup : Component
{
    public Node? noteParent, resultParent;
}

/// <summary>One note: a circle that shrinks from double size to its ring; tappable in its second half, missed at its end.</summary>
public sealed partial class MiniGame2Note : Component
{
    public Node? circleRT;
    public Engine.Ui.Image? circleImage;
    public int noteIndex, direction;
    public MiniGame2Page? page;
    public MiniGame2NoteGrade status = MiniGame2NoteGrade.None;
    public Tween? tweenScale, tweenFade;
    public bool canTap;

    public void Setup(int noteIndex, float duration, int direction, MiniGame2Page page)
    {
        this.noteIndex = noteIndex;
        this.direction = direction;
        this.page = page;
        canTap = false;
        if (circleRT == null) return;
        circleRT.LocalScale = new Vector2(2, 2);
        // The linear ease makes the scale a clock: 2 at the start, 1.5 halfway and 1 at the end,
        // where the note counts as missed.
        tweenScale = circleRT.ScaleTo(1, duration).SetEase(Ease.Linear).OnComplete(MissNote);
        if (circleImage != null)
        {
            circleImage.Color = circleImage.Color.WithAlpha(0);
            // With a duration of 1.2 s the note becomes tappable at 0.6 s, when the circle is at
            // about 1.5, so Grade sees scales from there down to 1. A note without an image can be
            // tapped from the start.
            tweenFade = circleImage.FadeTo(1, duration * 0.5f).SetEase(Ease.Linear).OnComplete(() => canTap = true);
        }
        else canTap = true;
    }

    /// <summary>A press on the note: graded by the circle's scale at that moment.</summary>
    public void OnTapNote()
    {
        if (!canTap || page == null || circleRT == null) return;
        status = MiniGame2Rules.Grade(circleRT.LocalScale.Y);
        // Must come before Remove, which clears page.
        page.AddResult(noteIndex, direction, status, false);
        Remove();
    }

    public void MissNote()
    {
        if (page == null) return;
        status = MiniGame2NoteGrade.Poor;
        page.AddResult(noteIndex, direction, status, true);
        Remove();
    }

    /// <summary>
    /// Killing the scale tween keeps a tapped note from reporting a miss as well, and the cleared
    /// page makes a later tap or miss return early.
    /// </summary>
    void Remove()
    {
        tweenScale?.Kill();
        tweenFade?.Kill();
        canTap = false;
        page = null;
        if (!Node.IsDestroyed) Node.Destroy();
    }
}
