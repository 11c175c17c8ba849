/*
 * Runs a tap game on an animated figure. Setup reads the chapter's record, loads the pose and
 * starts the sending timer; from then on a tap on a touch area reaches OnClickArea, where
 * SecretaryTapScore judges it and the page carries out the verdict. Scores and costs show at once
 * on the client, while DoAPIAddExp reports them later and falls back to the server's record if a
 * request fails. A pose change is a handshake with FlashWhite, which pushes the next pose index
 * while the screen is white and then reports its end. The small effect components at the end
 * animate themselves and destroy their own nodes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>
/// The tap game of a date chapter: taps on the companion's pleasing areas cost an item each and score; the phase-2
/// threshold flashes white and swaps the pose; the target plays the ending story and finishes the chapter. Scores go
/// to the server in batches (every 5 s, at a target, at close); the companion reacts and speaks as the player taps.
/// </summary>
public sealed partial class SecretaryMiniGamePage(UIManager uiManager, AVGManager aVGManager, UserApostleManager userApostleManager,
    UserItemManager userItemManager, NewbieTutorialManager newbieTutorialManager, PendingRequests pending, CompanionLooks looks) : PageContainer(uiManager)
{
    public const float BatchSeconds = 5f, FlashDuration = 2f;

    public readonly UserApostleManager userApostleManager = userApostleManager;
    public UiTemplate? commonRedirectPopup, touchIndicatorPrefab, valueUpPrefab, costEffect;
    public Node? backButton, spineHolder, effectHolder, hintsEffectHolder;
    public CurrencyHolder? currencyHolder;
    public ThemedImage? progressBar;
    public Text? progressBarText;
    public FlashWhite? flashWhite;
    public AVGDialogBox? dialogBox;

    public ApostleChapterSetting? setting;
    public bool isReviewMode;
    public UserApostleGameRecord? gameRecord;
    public SkeletonGraphic? skeletonGraphic;
    public Node? spineObject;
    /// <summary>
    /// Set by SetSpine alone. It selects the spoken lines that fit the pose, and the flash asks for
    /// this value plus one.
    /// </summary>
    public int currentPose;
    public SecretaryFlirtyClickArea[] touchAreaList = [];
    public readonly SecretaryTapScore score = new();
    /// <summary>
    /// The first is true from the phase-2 tap until the flash reports its end, and is given to
    /// score.Tap. The second lets a flash swap the pose just once; OnClickArea clears it for the
    /// next flash.
    /// </summary>
    public bool isInFlashLight, isResetSpineDone;
    public Node? tutorialClickArea;
    /// <summary>
    /// The effects volume found in Start, put back in OnClose.
    /// </summary>
    public float sfxVolume = 1;
    public GameTime gameTime = GameTime.Instance;

    public readonly SecretaryLineMachine lines = new();
    public readonly SecretarySoundThinning sounds = new();
    public string? lastVoice;
    public readonly List<string> playedSounds = new();
    /// <summary>
    /// Seconds summed from this page's own updates, used to time spoken lines. Sound muting runs on
    /// gameTime instead, so the two must not be compared.
    /// </summary>
    double _clock;
    /// <summary>
    /// Each of these is disposed before it is replaced, so a repeated Setup, pose or tap leaves one
    /// live subscription per job.
    /// </summary>
    IDisposable? _batchTimer, _backpack, _spineLoad, _areaClicks, flirtyTimer, dialogDisposable, _resync;

    public int localScore => score.localScore;
    public List<int> hintsParent => score.hintsParent;

    protected override void Start()
    {
        base.Start();
        // Reads setting when the flash peaks, not when subscribing, because Setup may supply the
        // chapter after Start.
        flashWhite?.isClimax.Subscribe(pose =>
        {
            if (isResetSpineDone || setting == null) return;
            SetSpine(setting.apostleId ?? "", setting.chapterId, pose);
            isResetSpineDone = true;
        }).AddTo(this);
        flashWhite?.isFinish.Subscribe(_ => isInFlashLight = false).AddTo(this);
        newbieTutorialManager.newbieTutorialStepObserver.Subscribe(Tutor).AddTo(this);
        sfxVolume = SoundManager.Instance?.sfxVloumn ?? 1;
    }

    /// <summary>
    /// The order matters: score.Setup must come first, since the pose to load and the score to show
    /// are both read from it. Without a stored record for this companion and chapter, gameRecord is
    /// null and is passed on as such.
    /// </summary>
    public void Setup(ApostleChapterSetting setting, bool isReviewMode)
    {
        this.setting = setting;
        this.isReviewMode = isReviewMode;
        currencyHolder?.Node.SetActive(!isReviewMode);
        gameRecord = userApostleManager.gameRecords.Values.FirstOrDefault(g => g.apostleId == setting.apostleId && g.chapter == setting.chapterId);
        score.Setup(setting, isReviewMode, gameRecord);
        SetSpine(setting.apostleId ?? "", setting.chapterId, score.Pose);
        SetScore(score.localScore);
        RefreshCurrency();
        _backpack?.Dispose();
        _backpack = userItemManager.onBackpackUpdated.Subscribe(_ => RefreshCurrency()).AddTo(this);
        _batchTimer?.Dispose();
        // Fires at once and then every 5 seconds; a tick with no new taps ends early in
        // DoAPIAddExp.
        _batchTimer = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(BatchSeconds), Loop.TimeProvider).Subscribe(_ => DoAPIAddExp()).AddTo(this);
    }

    void RefreshCurrency()
    {
        if (currencyHolder == null || setting?.gameCost == null) return;
        currencyHolder.SetupUser(setting.gameCost.ToItemData(), false);
        currencyHolder.addButtonAction = OnClickCurrencyAdd;
    }

    public void OnClickCurrencyAdd()
    {
        if (commonRedirectPopup == null || setting?.gameCost == null) return;
        uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(setting.gameCost.ToItemData());
    }

    /// <summary>Loads one pose; when it is in place the black screen the date block raised goes (also when it fails to load).</summary>
    public void SetSpine(string apostleId, int chapter, int pose)
    {
        // Until the new figure arrives there are no touch areas and no skeleton, so taps find
        // nothing and PlayAnimation returns early.
        currentPose = pose;
        spineObject?.Destroy();
        spineObject = null;
        // LayOnGround may have switched the ground off for the previous pose, and the next one may
        // not cover the page.
        PageGround?.SetActive(true);
        skeletonGraphic = null;
        touchAreaList = [];
        _areaClicks?.Dispose();
        // Cancels a load still under way, so a slow earlier pose can't land on top of the newer
        // one.
        _spineLoad?.Dispose();
        var path = CompanionFigures.PosePath(apostleId, chapter, pose);
        // The second callback runs on completion, whether the load worked or not. This flag tells
        // the cases apart: if a figure came, the first callback has dealt with it; if none came,
        // the black screen must still be lifted.
        bool arrived = false;
        _spineLoad = CompanionFigures.Load(path, "", () => CompanionFigures.Pose(apostleId, chapter, pose, looks.Look(apostleId))).Take(1).Subscribe(made =>
        {
            arrived = true;
            // The figure has no parent yet, so nothing else would remove it once the page has
            // gone.
            if (IsGone || spineHolder == null)
            {
                made.Destroy();
                return;
            }
            spineObject = made;
            made.SetParent(spineHolder);
            var backdrop = CompanionFigures.Backdrop(apostleId);
            backdrop.SetParent(made);
            LayOnGround(made, backdrop);
            // The first sibling is drawn first, which puts this node behind the rest of the pose.
            made.Find("SecretaryBackground")?.SetSiblingIndex(0);
            skeletonGraphic = made.GetComponentInChildren<SkeletonGraphic>();
            if (skeletonGraphic != null)
            {
                skeletonGraphic.Player.SetAnimation(0, "idle", true);
                // Bound anew for every pose, because each figure brings its own player.
                skeletonGraphic.Player.Event += HandleEvent;
            }
            newbieTutorialManager.RemoveBlackBlock();
            touchAreaList = made.GetComponentsInChildren<SecretaryFlirtyClickArea>(includeInactive: true).ToArray();
            // The names go over in the order of touchAreaList. The hint index that score.Tap
            // returns is used on that array, so both must keep the same order.
            score.SetAreas(touchAreaList.Select(a => a.Node.Name).ToList());
            var clicks = new CompositeDisposable();
            foreach (var area in touchAreaList)
            {
                var name = area.Node.Name;
                clicks.Add(area.onClickFire.Subscribe(e => OnClickArea(name, e.Position)));
            }
            // Kept in one bundle so that the next SetSpine can drop the clicks of all the old
            // areas together.
            _areaClicks = clicks;
            clicks.AddTo(this);
        }, _ =>
        {
            if (!arrived) newbieTutorialManager.RemoveBlackBlock();
        }).AddTo(this);
    }

    Node? PageGround => Node.Children.FirstOrDefault(c => c.Name == "Ground");

    // A pose filling the page takes the page's ground into its backdrop's picture: one full-screen picture instead of two.
    void LayOnGround(Node pose, Node backdrop)
    {
        // Merging needs art on both images and a baked backdrop; in any other case the two
        // pictures stay separate and the ground remains active.
        if (PageGround is not { } ground || ground.GetComponent<ThemedImage>() is not { Art: { } groundArt } groundImage
            || backdrop.GetComponent<ThemedImage>() is not { Art: BakedArt scene } image) return;
        // The pose must cover the page exactly: anchors from 0 to 1, no size change, no offset,
        // scale 1. A pose at scale 1.1, for instance, would stretch the ground's picture along
        // with it, so it is left alone.
        if (pose.AnchorMin != Vector2.Zero || pose.AnchorMax != Vector2.One || pose.SizeDelta != Vector2.Zero || pose.AnchoredPosition != Vector2.Zero
            || pose.LocalScale != Vector2.One) return;
        image.Art = SecretaryParts.Grounded(groundArt, scene);
        // The ground stopped taps that met no touch area; the backdrop does now.
        image.RaycastTarget = groundImage.RaycastTarget;
        ground.SetActive(false);
    }

    public void SetScore(int value)
    {
        // Stored first, because the bar's fill and the text are both worked out from the score
        // object.
        score.localScore = value;
        if (progressBar != null) progressBar.FillAmount = score.Progress;
        if (progressBarText != null) progressBarText.Value = score.ProgressText;
    }

    /// <summary>
    /// Entry point for real taps and tutorial taps alike. The score object decides the result; this
    /// method does the paying, the display and the follow-up.
    /// </summary>
    public void OnClickArea(string actionName, Vector2 screenPoint)
    {
        // In review mode taps are free, so the backpack is not consulted.
        var canPay = isReviewMode || userItemManager.CheckEnoughCost(setting?.gameCost);
        var result = score.Tap(actionName, isInFlashLight, canPay, out var hint);
        switch (result)
        {
            case TapResult.Ignored:
                return;
            case TapResult.CannotPay:
                // Stops here without a score or a reaction, and opens the popup that helps the
                // player get more of the cost item.
                uiManager.ShowAlert(Localization.Get("Secretary_miniGame_not_enough_cost"), 2);
                OnClickCurrencyAdd();
                return;
            case TapResult.Missed:
                // A miss costs nothing. The range check covers a result without a hint as well as
                // an index with no area behind it. The companion still reacts, since this case
                // goes on to the animation and line below.
                if (hint >= 0 && hint < touchAreaList.Length) PlaceHint(touchAreaList[hint].Node);
                break;
            default:
                // Reached by every result that scores, including the two thresholds, so a tap that
                // hits a threshold is paid for and shown like any other.
                PopValue(screenPoint);
                if (!isReviewMode && setting?.gameCost != null)
                {
                    // Taken from the local backpack right away, so the next tap's cost check
                    // already sees the lower amount; the server hears of it with the next batch.
                    userItemManager.LocalConsumeItems([setting.gameCost]);
                    DoCostEffect();
                }
                SetScore(score.localScore);
                // A scoring tap clears all hints. ToList copies the children first, because
                // destroying them changes the collection being walked.
                foreach (var child in hintsEffectHolder?.Children.ToList() ?? []) child.Destroy();
                break;
        }
        if (result == TapResult.ReachedTarget)
        {
            // Sent before the story starts, so the last taps go out ahead of the request that
            // finishes the chapter. The callback closes the page and then emits the finish, using
            // the chapter held in s.
            DoAPIAddExp();
            var s = setting!;
            aVGManager.PlayAVGById(s.endingAVG ?? "", () =>
            {
                OnBackBtnClicked();
                userApostleManager.EmitFinishChapter(s.apostleId ?? "", s.chapterId);
            }, null);
            return;
        }
        if (result == TapResult.ReachedPhase2)
        {
            DoAPIAddExp();
            // Activated before SetStart so that the flash gets updates. SetStart just paints the
            // first frame and the peak comes from a later Update, so clearing isResetSpineDone
            // after it is still in time. From pose 1 the flash asks for pose 2.
            flashWhite?.Node.SetActive(true);
            isInFlashLight = true;
            flashWhite?.SetStart(FlashDuration, currentPose + 1);
            isResetSpineDone = false;
            return;
        }
        // Only misses and ordinary scoring taps get here; both thresholds have returned, as a
        // reaction would play on a figure about to be covered.
        PlayAnimation(actionName);
        PlayConversationCheck(actionName);
    }

    void PopValue(Vector2 screenPoint)
    {
        if (valueUpPrefab == null || effectHolder == null || setting == null) return;
        var node = uiManager.Instantiate(valueUpPrefab, effectHolder);
        // If the point can't be converted, the pop-up stays at the holder's centre.
        if (effectHolder.WorldToLocal(screenPoint) is { } local) node.AnchoredPosition = local;
        node.GetComponent<SecretaryMiniGameValueUp>()?.Setup("+" + setting.gameScoreEarn.ToString(CultureInfo.InvariantCulture));
    }

    void PlaceHint(Node area)
    {
        if (touchIndicatorPrefab == null || hintsEffectHolder == null) return;
        var marker = uiManager.Instantiate(touchIndicatorPrefab, hintsEffectHolder);
        // Aims at the middle of the area: a left edge of 100 and a width of 60 give x = 130.
        var r = area.GetWorldRect();
        if (hintsEffectHolder.WorldToLocal(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)) is { } local) marker.AnchoredPosition = local;
    }

    void DoCostEffect()
    {
        if (costEffect == null || currencyHolder == null || setting?.gameCost == null) return;
        uiManager.Instantiate(costEffect, currencyHolder.Node).GetComponent<SecretaryMiniGameCostEffect>()?.Setup(setting.gameCost.ToItemData());
    }

    /// <summary>
    /// Sends the scoring taps not sent yet. A refused or unanswered batch says so and asks the items and the game record
    /// again: the items taken locally and the local score return to the server's.
    /// </summary>
    public void DoAPIAddExp()
    {
        if (setting == null) return;
        var count = score.TakeBatch();
        // An empty batch sends nothing, which lets the timer, the thresholds and OnClose all call
        // this without checking first.
        if (count <= 0) return;
        // Holds the chapter the batch belongs to, so a late answer is matched against it even if
        // setting has changed meanwhile.
        var s = setting;
        // The wait is registered before the request goes out, so a quick answer can't be missed.
        pending.Wait(UserApostleManager.AddGameScore, result =>
        {
            if (result.IsReplied) return;
            RequestAlert.Show(uiManager, result);
            if (IsGone) return;
            _resync?.Dispose();
            // Subscribed before the record is requested below, and limited to the first record of
            // this companion and chapter. The score is then rebuilt from it, and the areas are
            // handed over again as after a pose load.
            _resync = userApostleManager.OnGameRecord.Where(g => g.apostleId == s.apostleId && g.chapter == s.chapterId).Take(1).Subscribe(g =>
            {
                score.Setup(s, isReviewMode, g);
                SetScore(score.localScore);
                score.SetAreas(touchAreaList.Select(a => a.Node.Name).ToList());
            }).AddTo(this);
            userItemManager.FetchUserItems();
            userApostleManager.EmitGetGameRecord(s.apostleId ?? "", s.chapterId);
        }).AddTo(this);
        userApostleManager.EmitAddGameScore(s.apostleId ?? "", s.chapterId, count);
    }

    public override void OnClose()
    {
        base.OnClose();
        // Sends the taps made since the last timer tick, which would otherwise be lost with the
        // page.
        DoAPIAddExp();
        SoundManager.Instance?.SetSfxVolume(sfxVolume);
    }

    protected override void Update()
    {
        _clock += Loop.Time.DeltaTime;
        lines.Tick(_clock);
    }

    // ---------------- reactions, lines and sounds ----------------

    bool HasAnimation(string name) => skeletonGraphic != null && skeletonGraphic.Player.HasAnimation(name);

    /// <summary>
    /// Null when there is no skeleton, nothing on track 0, or just an empty animation there.
    /// </summary>
    string? CurrentAnimation => skeletonGraphic?.Player.GetCurrent(0) is { IsEmpty: false } t ? t.Animation : null;

    /// <summary>
    /// SecretaryReactions plans the steps from the running animation and the tapped area. When the
    /// plan asks for it, the countdown back starts over, so quick taps keep the companion in her
    /// reaction until reactionInterval has passed since the last such tap.
    /// </summary>
    public void PlayAnimation(string actionName)
    {
        if (skeletonGraphic == null) return;
        var (steps, restart) = SecretaryReactions.Plan(CurrentAnimation, actionName, HasAnimation);
        Apply(steps);
        if (!restart) return;
        flirtyTimer?.Dispose();
        flirtyTimer = Observable.Timer(TimeSpan.FromSeconds(SecretaryLineMachine.reactionInterval), Loop.TimeProvider)
            .Subscribe(_ => Apply(SecretaryReactions.Leave(CurrentAnimation, HasAnimation))).AddTo(this);
    }

    void Apply(List<AnimationStep> steps)
    {
        if (skeletonGraphic == null) return;
        foreach (var step in steps)
        {
            // A queued step waits for the current animation on track 0 to end; any other step
            // replaces it immediately.
            if (step.Queue) skeletonGraphic.Player.AddAnimation(0, step.Name, step.Loop);
            else skeletonGraphic.Player.SetAnimation(0, step.Name, step.Loop);
        }
    }

    public void PlayConversationCheck(string actionName)
    {
        // The line machine decides from the area and the page clock whether this tap earns a line;
        // null means silence.
        if (lines.Tap(actionName, _clock) is { } area) PlayConversation(area);
    }

    public void PlayConversation(string name)
    {
        if (setting == null) return;
        // Candidates must fit both the pose on screen and the area's message id. With three
        // matches, the shuffle makes any of them the first, and that one is spoken. With none, a
        // line already showing stays until its own timer ends.
        var found = userApostleManager.apostleChapterPoseConversationManager.GetPoseConversation(setting.apostleId, setting.chapterId)
            .Where(l => l.pose == currentPose && l.messageId == name).ToList();
        if (found.Count == 0) return;
        found.Shuffle();
        var line = found[0];
        if (dialogBox != null)
        {
            dialogBox.Node.SetActive(true);
            dialogBox.Setup(Localization.Get("secretary_name_" + line.apostleId), line.message ?? "");
        }
        // Restarts the hiding timer, so a line that follows quickly isn't closed by the timer of
        // the one before.
        dialogDisposable?.Dispose();
        dialogDisposable = Observable.Timer(TimeSpan.FromSeconds(SecretaryLineMachine.CONV_TIME), Loop.TimeProvider).Subscribe(_ => dialogBox?.Node.SetActive(false)).AddTo(this);
        if (string.IsNullOrEmpty(line.voice)) return;
        SoundManager.Instance?.StopSfx();
        // Set on the same server clock that HandleEvent passes in, because the two are compared;
        // this holds back the figure's own sounds while the line is up.
        sounds.muteSpineSoundTime = gameTime.ServerUnixForCountDown + SecretaryLineMachine.CONV_TIME;
        lastVoice = SecretaryParts.Voice(line.voice);
    }

    public void HandleEvent(TrackEntry track, SkeletonEvent e)
    {
        // Animation events arrive here for every pose. The thinning object returns the sound to
        // play, or null to skip this one.
        if (sounds.Handle(e.Name, e.String, track.Animation, gameTime.ServerUnixForCountDown) is not { } name) return;
        if (!StoryPaths.IsSafe("/sfx/" + name + ".mp3", "companion sound")) return;
        playedSounds.Add(name);
        // Cuts off the previous effect, so sounds from fast animations don't pile up.
        SoundManager.Instance?.StopSfx();
        SoundManager.Instance?.PlayOneShotLite(name);
    }

    // ---------------- tutorial ----------------

    public void Tutor(TutorNewbieStep step) => StartRoutine(TutorSteps(step));

    IEnumerator TutorSteps(TutorNewbieStep step)
    {
        // Lets one frame pass, so a step announced while the page is still being set up is handled
        // afterwards.
        yield return null;
        switch (step)
        {
            // The point steps wait frame by frame until the score has hints, because
            // HandlePointClick searches touchAreaList, which is empty until a pose has loaded.
            case TutorNewbieStep.Secretary_Page_Mini_Game_Press_A_Point:
            case TutorNewbieStep.Secretary_Page_Mini_Game_Press_A_Point_Again:
                while (score.hintsParent.Count == 0) yield return null;
                HandlePointClick(0);
                break;
            case TutorNewbieStep.Secretary_Page_Mini_Game_Press_B_Point:
                while (score.hintsParent.Count == 0) yield return null;
                HandlePointClick(1);
                break;
            case TutorNewbieStep.Secretary_Page_Mini_Game_Press_C_Point:
                while (score.hintsParent.Count == 0) yield return null;
                HandlePointClick(2);
                break;
            case TutorNewbieStep.Secretary_Page_Mini_Game_Exit:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, backButton, OnBackBtnClicked);
                break;
        }
    }

    public void HandlePointClick(int pointIdx)
    {
        // The steps pass 0, 1 or 2 for points A, B and C, and the index must exist in the name
        // list. An area matches if its node name contains that part, case-sensitively.
        var part = SecretaryTapScore.allClickableAreaStringNames[pointIdx];
        tutorialClickArea = touchAreaList.FirstOrDefault(a => a.Node.Name.Contains(part, StringComparison.Ordinal))?.Node;
        if (tutorialClickArea == null)
        {
            // Without a matching area the player could never complete this step, so the tutorial
            // moves on.
            newbieTutorialManager.Next();
            return;
        }
        newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, tutorialClickArea, OnTutorialClickArea);
    }

    public void OnTutorialClickArea()
    {
        if (tutorialClickArea == null) return;
        var r = tutorialClickArea.GetWorldRect();
        // Goes through the normal tap path at the area's centre, so a tutorial tap is judged, paid
        // and scored like a real one.
        OnClickArea(tutorialClickArea.Name, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }
}

/// <summary>The white flash: in over half its duration, held 0.7 s, out over the other half; the next pose is pushed once when it is white.</summary>
public sealed class FlashWhite : Component
{
    public Image? imgWhite;
    public float duration = 2;
    public bool isFadingBack;
    /// <summary>
    /// -1 means the flash has no pose to push, and isClimax then stays silent.
    /// </summary>
    public int nextSpineIndex = -1;
    public readonly Subject<bool> isFinish = new();
    public readonly Subject<int> isClimax = new();
    public readonly FlashState state = new();

    public void SetStart(float duration, int nextSpineIndex)
    {
        this.duration = duration;
        this.nextSpineIndex = nextSpineIndex;
        state.Start(duration);
        Paint();
    }

    protected override void Update()
    {
        // Painted before the event is handled, so the screen is already white when the listener
        // destroys the old figure and loads the next.
        var e = state.Step(Loop.Time.DeltaTime);
        Paint();
        if (e == FlashState.Event.Climax)
        {
            isFadingBack = true;
            if (nextSpineIndex != -1) isClimax.OnNext(nextSpineIndex);
        }
        else if (e == FlashState.Event.Finished)
        {
            isFadingBack = false;
            isFinish.OnNext(true);
            // Comes after the listeners have been told; switching its own node off ends the
            // updates until the page activates it again.
            Node.SetActive(false);
        }
    }

    void Paint()
    {
        // Turns an alpha of 0 to 1 into a byte: 0.5 gives 127.5, which rounds to 128.
        if (imgWhite != null) imgWhite.Color = new Color(255, 255, 255, (byte)Math.Round(state.alpha * 255));
    }

    protected override void OnDestroy()
    {
        isFinish.Dispose();
        isClimax.Dispose();
    }
}

/// <summary>The "+score" at a tap: fades in and rises, waits, fades out and rises on, then goes.</summary>
public sealed class SecretaryMiniGameValueUp : Component
{
    public FadeGroup? canvasGroup;
    public Text? text;

    /// <summary>
    /// Fade and rise run side by side. Opacity is full at 0.1 s and gone at 1.75 s; the rise
    /// reaches 70 at 0.2 s, waits until 1.7 s and ends at 140 at 1.85 s. The longer one destroys
    /// the node, so the text has vanished before it goes.
    /// </summary>
    public void Setup(string value)
    {
        if (text != null) text.Value = value;
        if (canvasGroup == null) return;
        canvasGroup.Alpha = 0;
        canvasGroup.FadeTo(1, 0.05f).SetDelay(0.05f).SetLink(Node).OnComplete(() => canvasGroup.FadeTo(0, 0.15f).SetDelay(1.5f).SetLink(Node));
        var core = canvasGroup.Node;
        core.LocalPosition = Vector2.Zero;
        core.MoveLocalY(70, 0.15f).SetDelay(0.05f).SetLink(Node).OnComplete(() => core.MoveLocalY(140, 0.15f).SetDelay(1.5f).SetLink(Node).OnComplete(() => Node.Destroy()));
    }
}

/// <summary>The "−cost" under the currency holder at a paid tap.</summary>
public sealed class SecretaryMiniGameCostEffect : Component
{
    /// <summary>
    /// Shared by the page's template and by Setup below, which must agree on the icon's size.
    /// </summary>
    public const float IconScale = 0.4f;

    public ItemIconController? costIcon;
    public Text? costText;
    public FadeGroup? core;

    /// <summary>
    /// Core rises from -46 to -36 by 0.2 s, waits 1.5 s, then drifts to -6 while fading for 1 s.
    /// Both chains end at 2.7 s, and the move's end destroys the node.
    /// </summary>
    public void Setup(ItemData item)
    {
        costIcon?.Setup(item, null, null, IconScale, IconScale, false, true);
        if (costText != null) costText.Value = "-" + item.amount.ToString(CultureInfo.InvariantCulture);
        if (core == null) return;
        core.Alpha = 0;
        core.FadeTo(1, 0.15f).SetDelay(0.05f).SetLink(Node).OnComplete(() => core.FadeTo(0, 1f).SetDelay(1.5f).SetLink(Node));
        core.Node.LocalPosition = new Vector2(0, -46);
        core.Node.MoveLocalY(-36, 0.15f).SetDelay(0.05f).SetLink(Node).OnComplete(() => core.Node.MoveLocalY(-6, 1f).SetDelay(1.5f).SetLink(Node).OnComplete(() => Node.Destroy()));
    }
}
