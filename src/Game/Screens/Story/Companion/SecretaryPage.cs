/*
 * Runs the companion's home page: it shows one companion's figure, progress and greetings and
 * switches between the main group and its sub-pages. Setup comes first, as the handlers work with
 * the id and record it stores. After that, events from userApostleManager refill the page through
 * SetInfo or open the rise popup, while two timers show and hide the greeting line. The view that
 * is up is told by currentPage and by whether the zoom-in button is active; the back button reads
 * both. A small popup with the stats at the highest level follows at the end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>
/// The companion's home: the figure with its greeting lines, obey level and experience, relationship badge and stats;
/// the chat, gift and date sub-pages (one at a time, the back button leaves it first) and the rise popup on a rise.
/// </summary>
public sealed partial class SecretaryPage(UIManager uiManager, UserApostleManager userApostleManager, NewbieTutorialManager newbieTutorialManager,
    PendingRequests pending, IServiceProvider services, CompanionLooks looks) : PageContainer(uiManager), ISecretaryPage
{
    /// <summary>
    /// A line stays 15 s and the next comes after 20, so the box is closed for 5 s between two
    /// automatic greetings. With a display time above the cooldown it would stay open, as each new
    /// line restarts the hiding timer.
    /// </summary>
    public const float DIALOG_DISPLAY_TIME = 15f, GREETING_COOLDOWN = 20f;
    public const float ZoomTime = 0.3f;
    public static readonly Vector2 HomeSpot = new(0, -150), ZoomSpot = new(0, -350);

    readonly ScreenOpener screens = new(services, uiManager);
    public readonly UserApostleManager userApostleManager = userApostleManager;
    public ApostleChapterManager chapterManager => userApostleManager.apostleChapterManager;
    public readonly NewbieTutorialManager newbieTutorialManager = newbieTutorialManager;

    public UiTemplate? secretaryRelationshipUpPopup, helpInfoPopup, maxLvStatBubble;
    public Text? pageTitle, logboxText, levelText, progressText;
    public Node? spineHolder, datingButton, backButton, zoomInButton, mainGroup, logbox;
    public ThemedImage? badgeIcon, progressSlider;
    public readonly List<FadeGroup> canvasGroups = new();
    public HeroStatCellGroup? statGroup;
    public SecretaryChatPage? chatGroup;
    public SecretaryGiftPage? giftGroup;
    public SecretaryDatePage? secretaryDatePage;
    public Node? dateGroup;

    public string secretaryId = "";
    public UserApostleRecord? record;
    public SkeletonGraphic? spine;
    public Node? spineObject;
    ObservablePointerTrigger? _spineTrigger;
    public Node? currentPage;
    public List<ApostleGreetingConversation> convList = new();
    public bool isAnimationPlaying;
    public string? lastVoice;
    /// <summary>
    /// One slot per running subscription, timer or load, so that a later Setup can end what an
    /// earlier one began. _finishWait is also a flag: while it is set, no second finish request
    /// goes out.
    /// </summary>
    IDisposable? onRecordUpdate, onRelationshipUp, onLevelUp, dialogDisposable, greetingDialogDisposable, _tutorial, _spineLoad, _finishWait;

    /// <summary>
    /// The order matters: SetInfo fills convList, from which PlayGreetingConversation picks, so
    /// greeting earlier would find an empty list or the previous companion's lines.
    /// </summary>
    public void Setup(string secretaryId)
    {
        this.secretaryId = secretaryId;
        SetSpine(secretaryId);
        SetInfo(userApostleManager.GetUserApostleRecord(secretaryId));
        // The filter compares with the field at the time a record arrives. The two rise
        // subscriptions below are not filtered; ShowRise checks the id for them.
        Replace(ref onRecordUpdate, userApostleManager.onUserApostle.Where(r => r.apostleId == this.secretaryId).Subscribe(SetInfo));
        Replace(ref onRelationshipUp, userApostleManager.onApostleRelationshipUpdate.Subscribe(ShowRelationshipPopup));
        Replace(ref onLevelUp, userApostleManager.onApostleLevelUpdate.Subscribe(ShowLevelupPopup));
        SetMainTitle();
        Replace(ref _tutorial, newbieTutorialManager.Begin(TutorSection.Newbie, Node, newbieTutorialManager.Next).Subscribe(Tutor));
        PlayGreetingConversation();
        RestartGreeting();
    }

    /// <summary>
    /// The argument is evaluated first, so the new subscription already exists when the old one is
    /// dropped. AddTo ends it with the page if no other Setup replaces it.
    /// </summary>
    void Replace(ref IDisposable? slot, IDisposable next)
    {
        slot?.Dispose();
        slot = next;
        next.AddTo(this);
    }

    void SetMainTitle()
    {
        if (pageTitle != null) pageTitle.Value = Localization.Format("Secretary_page_title_format", Localization.Get("secretary_name_" + secretaryId));
    }

    public void SetInfo(UserApostleRecord? record)
    {
        // A missing record leaves the display, the stored record and convList as they are.
        if (record == null) return;
        this.record = record;
        if (levelText != null) levelText.Value = record.level.ToString(CultureInfo.InvariantCulture);
        // Progress is measured against the next level's row: at level 4 the row of level 5 is
        // read. With 30 exp and 120 required the text is "30/120" and the bar a quarter full. No
        // such row means the top level, shown as "max" with a full bar.
        var next = userApostleManager.apostleObeyLevelManager.GetSetting(Num(record.level + 1));
        if (next != null)
        {
            if (progressText != null) progressText.Value = record.exp.ToString(CultureInfo.InvariantCulture) + "/" + next.expRequired.ToString(CultureInfo.InvariantCulture);
            // A requirement of zero or less counts as reached, which also avoids dividing by zero;
            // the clamp holds the bar at full when exp runs past the requirement.
            if (progressSlider != null) progressSlider.FillAmount = next.expRequired <= 0 ? 1 : Math.Clamp((float)record.exp / next.expRequired, 0, 1);
        }
        else
        {
            if (progressText != null) progressText.Value = "max";
            if (progressSlider != null) progressSlider.FillAmount = 1;
        }
        SecretaryParts.Badge(badgeIcon, record.relationshipLevel);
        statGroup?.Setup(userApostleManager.apostleSettingManager.GetHeroStat(record));
        convList = userApostleManager.apostleGreetingConversationManager.GetConversation(record.apostleId, record.relationshipLevel);
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void PlayGreetingConversation()
    {
        if (convList.Count == 0) return;
        convList.Shuffle();
        // A new line each time while there are others: a tap on the figure always answers with something new.
        if (convList.Count > 1 && logbox?.ActiveSelf == true && logboxText?.Value == convList[0].message) (convList[0], convList[1]) = (convList[1], convList[0]);
        var line = convList[0];
        logbox?.SetActive(true);
        if (logboxText != null) logboxText.Value = line.message ?? "";
        // Without this the previous line's timer would close the new line early: after lines at 0
        // s and 10 s the box would vanish at 15 s instead of 25 s.
        dialogDisposable?.Dispose();
        dialogDisposable = Observable.Timer(TimeSpan.FromSeconds(DIALOG_DISPLAY_TIME), Loop.TimeProvider).Subscribe(_ => logbox?.SetActive(false)).AddTo(this);
        // A line without a voice leaves lastVoice at the earlier name; one that Voice turns down
        // sets it to null.
        if (!string.IsNullOrEmpty(line.voice)) lastVoice = SecretaryParts.Voice(line.voice);
    }

    /// <summary>
    /// Starts the cooldown over, so the next automatic line comes a full 20 s after a tap or a
    /// return from a sub-page. The first tick also waits one period, which is why callers play a
    /// greeting themselves first.
    /// </summary>
    void RestartGreeting()
    {
        greetingDialogDisposable?.Dispose();
        var period = TimeSpan.FromSeconds(GREETING_COOLDOWN);
        greetingDialogDisposable = Observable.Timer(period, period, Loop.TimeProvider).Subscribe(_ => PlayGreetingConversation()).AddTo(this);
    }

    /// <summary>The figure: the companion's bundle, or the generated figure of her hero; a tap on the main group resets it to "idle" and greets.</summary>
    public void SetSpine(string secretaryId)
    {
        // A load still running for an earlier call is given up; otherwise it could finish last and
        // replace the right figure.
        _spineLoad?.Dispose();
        var id4 = CompanionFigures.Id4(secretaryId);
        _spineLoad = CompanionFigures.Load(CompanionFigures.HomePath(secretaryId), id4, () => CompanionFigures.Home(secretaryId, looks.Look(secretaryId))).Take(1).Subscribe(made =>
        {
            // The load can finish after the page has gone. The new figure has no parent yet that
            // would take it along, so it is destroyed here.
            if (IsGone || spineHolder == null)
            {
                made.Destroy();
                return;
            }
            spineObject?.Destroy();
            spineObject = made;
            made.SetParent(spineHolder);
            made.AnchorMin = made.AnchorMax = new Vector2(0.5f, 0);
            made.AnchoredPosition = Vector2.Zero;
            spine = made.GetComponentInChildren<SkeletonGraphic>();
            var trigger = made.GetOrAddComponent<ObservablePointerTrigger>();
            // Tied to the trigger rather than the page, so the tap subscription ends with this
            // figure when another replaces it.
            trigger.OnPointerClickAsObservable().Subscribe(_ => OnTapSpine()).AddTo(trigger);
            _spineTrigger = trigger;
            // The figure can arrive while a sub-page is open, so its state is taken from the main
            // group; a missing main group counts as up.
            SetSpineTappable(mainGroup?.ActiveSelf != false);
        }).AddTo(this);
    }

    /// <summary>The figure takes taps only with the main group up: under a sub-page it would answer nothing.</summary>
    void SetSpineTappable(bool on)
    {
        if (_spineTrigger != null && !_spineTrigger.IsDestroyed) _spineTrigger.Enabled = on;
    }

    public bool IsSpineTappable => _spineTrigger is { Enabled: true };

    public void OnTapSpine()
    {
        // Hiding the menus only fades them, so the main group is still active in that view and the
        // tap gets through; an open sub-page deactivates the group and stops it.
        if (mainGroup?.ActiveSelf != true) return;
        spine?.Player.SetAnimation(0, "idle", true);
        PlayGreetingConversation();
        RestartGreeting();
    }

    /// <summary>
    /// With chatGroup null its node is null too, and OpenSub returns before it runs the lambda, so
    /// the "!" inside never meets a null. The gift page relies on the same.
    /// </summary>
    public void OnClickChat() => OpenSub("Secretary_chat", chatGroup?.Node, () => chatGroup!.Setup(secretaryId), zoom: true);

    public void OnClickGift() => OpenSub("Secretary_gift", giftGroup?.Node, () => giftGroup!.Setup(secretaryId), zoom: true);

    public void OnClickDate() => OpenSub("Secretary_date", dateGroup, () => secretaryDatePage?.Setup(secretaryId), zoom: false);

    void OpenSub(string titleKey, Node? sub, Action setup, bool zoom)
    {
        if (sub == null) return;
        if (pageTitle != null) pageTitle.Value = Localization.Get(titleKey);
        mainGroup?.SetActive(false);
        SetSpineTappable(false);
        // The box is a child of the root and drawn over the sub-pages, so hiding the main group
        // does not hide it. The greeting timer is stopped below for the same reason: its next tick
        // would open the box on top of the sub-page.
        logbox?.SetActive(false);
        currentPage = sub;
        sub.SetActive(true);
        setup();
        if (zoom) Zoom(1.5f, ZoomSpot);
        greetingDialogDisposable?.Dispose();
        greetingDialogDisposable = null;
    }

    void Zoom(float scale, Vector2 spot)
    {
        if (spineHolder == null) return;
        // Going back within the 0.3 s of a zoom would otherwise leave two pairs of tweens pulling
        // the holder to different targets.
        spineHolder.KillTweens();
        spineHolder.ScaleTo(scale, ZoomTime).SetLink(spineHolder);
        spineHolder.MoveAnchored(spot, ZoomTime).SetLink(spineHolder);
    }

    public override void OnBackBtnClicked()
    {
        // The view with the menus hidden is left first, as a sub-page is.
        if (zoomInButton?.ActiveSelf == true)
        {
            FadeIn();
            return;
        }
        if (currentPage == null)
        {
            base.OnBackBtnClicked();
            return;
        }
        // Undoes OpenSub, so a step added there needs its counterpart here. The zoom back also
        // runs after the date page, which did not zoom; the holder is then sent to where it
        // already is.
        SetMainTitle();
        currentPage.SetActive(false);
        mainGroup?.SetActive(true);
        SetSpineTappable(true);
        currentPage = null;
        Zoom(1, HomeSpot);
        PlayGreetingConversation();
        RestartGreeting();
    }

    /// <summary>Finishes the chapter the companion has played through: once at a time; a refusal (a story not read) is only logged.</summary>
    public override void OnPageShown()
    {
        base.OnPageShown();
        // Needs the record that Setup stores: without it nothing is asked for, and the next
        // showing tries again.
        if (record?.apostleId is not { } id || _finishWait != null) return;
        var rows = chapterManager.GetSettingByApostleId(id);
        if (SecretaryDates.ChapterToFinish(rows, record, userApostleManager.GetUserApostleGameRecord(id, record.chapter)) is not { } row) return;
        // The wait is registered before the request goes out below, so a quick reply is not
        // missed. Its callback clears the slot whatever the outcome, which lets a later showing
        // send again.
        _finishWait = pending.Wait(UserApostleManager.FinishChapter, result =>
        {
            _finishWait = null;
            if (!result.IsReplied) Logger.Warning($"SecretaryPage: finishing chapter {row.chapterId} of {id}: {result.Outcome} {result.Error}");
        });
        _finishWait.AddTo(this);
        userApostleManager.EmitFinishChapter(id, row.chapterId);
    }

    public bool IsFinishWaiting => _finishWait != null;

    public void OnClickMaxLvStat()
    {
        if (maxLvStatBubble == null) return;
        var bubble = uiManager.ShowPopup<SecretaryMaxLevelStatBubble>(maxLvStatBubble, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        bubble.Setup(secretaryId);
    }

    public void OnClickHeart() => screens.OpenPage(InjectedObjectID.VipBenefitsPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));

    public void OnClickHelp()
    {
        if (helpInfoPopup == null) return;
        uiManager.ShowPopup<HelpInfoPopup>(helpInfoPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .Setup("Secretary", "SecretaryTutorialPopupTitle", "SecretaryTutorialPopupDetailTitle", "SecretaryTutorialPopupDetailContent");
    }

    public void OnClickZoomButton()
    {
        zoomInButton?.SetActive(true);
        FadeMenus(0, 0);
    }

    /// <summary>
    /// The button goes at once, while the menus wait 0.2 s and then fade for 0.3 s, so they are
    /// fully back after 0.5 s.
    /// </summary>
    public void FadeIn()
    {
        zoomInButton?.SetActive(false);
        FadeMenus(1, 0.2f);
    }

    // The menus fade as tweens, which a fade begun before gives way to: a fade in progress is one the game knows of.
    void FadeMenus(float alpha, float delay)
    {
        foreach (var g in canvasGroups)
        {
            g.Node.GetTweens().Kill(g);
            g.FadeTo(alpha, 0.3f).SetDelay(delay).SetLink(g.Node);
        }
    }

    public void OnClickKizuna() { }

    public void onClickDebugRSPopup()
    {
        if (record != null) ShowRelationshipPopup(record);
    }

    public void ShowRelationshipPopup(UserApostleRecord rec) => ShowRise(rec, p => p.SetupRelationship(rec));

    public void ShowLevelupPopup(UserApostleRecord rec) => ShowRise(rec, p => p.SetupLevel(rec));

    /// <summary>
    /// Rises of other companions are dropped here. The node is made active before setup, which
    /// starts the popup's routines. The subscription ignores the value, since calling setup has
    /// already done the work.
    /// </summary>
    void ShowRise(UserApostleRecord rec, Func<SecretaryRelationshipUpPopup, Observable<bool>> setup)
    {
        if (rec.apostleId != secretaryId || secretaryRelationshipUpPopup == null) return;
        var popup = uiManager.ShowPopup<SecretaryRelationshipUpPopup>(secretaryRelationshipUpPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Node.SetActive(true);
        setup(popup).Subscribe(_ => { }).AddTo(this);
    }

    /// <summary>The companion's tutorial steps, on the UI manager's routines: it outlives the page, and does nothing once the page is gone.</summary>
    public void Tutor(TutorNewbieStep step) => uiManager.StartRoutine(TutorSteps(step));

    IEnumerator TutorSteps(TutorNewbieStep step)
    {
        while (isAnimationPlaying) yield return null;
        yield return null;
        // The page can go during the waits above, so this is tested before its nodes are used.
        if (IsGone) yield break;
        switch (step)
        {
            case TutorNewbieStep.Msg_Secretary_Illustration_Popup:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, null, newbieTutorialManager.Next);
                break;
            case TutorNewbieStep.Secretary_Page_Press_Dating:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, datingButton, OnClickDate);
                break;
            case TutorNewbieStep.Secretary_Page_press_Dating_Chapter1:
                if (secretaryDatePage?.GetFirstBlockGameObject()?.GetComponent<SecretaryStoryBlock>() is { } block)
                    newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, block.Node, block.OnClickBanner);
                else
                {
                    // With no story block there is nothing to press, so the step is passed by
                    // hand; the tutorial would otherwise wait for a press that cannot come.
                    newbieTutorialManager.AdvancedStep();
                    newbieTutorialManager.Next();
                }
                break;
            case TutorNewbieStep.Secretary_Page_Dating_Exit:
            case TutorNewbieStep.Secretary_Page_Exit:
                // One handler serves both steps because OnBackBtnClicked goes by the page's state:
                // with the date page open it closes that, with no sub-page open it leaves the
                // page.
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, backButton, OnBackBtnClicked);
                break;
        }
    }
}

/// <summary>The bubble with the companion's stats at the highest levels.</summary>
public sealed class SecretaryMaxLevelStatBubble(IServiceProvider diContainer, ApostleSettingManager apostleSettingManager) : PopupContainer(diContainer)
{
    public HeroStatCellGroup? group;

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, bubble, _) = PopupParts.Titled<SecretaryMaxLevelStatBubble>(ctx, nameof(SecretaryMaxLevelStatBubble), 600, 260,
            Localization.Get("Secretary_max_stat_title", "最高等級屬性"));
        var group = HeroStatCellGroup.Build(ctx);
        group.AnchorMin = group.AnchorMax = new Vector2(0.5f, 0.5f);
        group.AnchoredPosition = new Vector2(0, -20);
        group.SetParent(panel);
        bubble.group = group.GetComponent<HeroStatCellGroup>();
        return root;
    }

    /// <summary>
    /// Looked up by id alone, without the player's record, so the numbers do not depend on the
    /// level reached so far.
    /// </summary>
    public void Setup(string apostleId) => group?.Setup(apostleSettingManager.GetMaxLvHeroStat(apostleId));
}
