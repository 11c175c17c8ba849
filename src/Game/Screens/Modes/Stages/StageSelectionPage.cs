/*
 * Chooses the chapter to show, keeps the map in step with progress and rewards, and takes the
 * player into a battle. SetData or a difficulty switch leads through SetDifficulty to
 * SetChapterData, which sets the state, redraws and starts the entrance. A battle press passes the
 * checks, then goes through the team editor or straight on to StartBattle and SendBattle, whose
 * callbacks either hand over to the battle or give the page back. isAnimationPlaying blocks the
 * buttons meanwhile. The auto-battle controller lives outside the page, so each newly shown
 * chapter looks it up and joins its chain.
 */
using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Resources;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.Stages;

/// <summary>
/// The campaign map: one chapter, normal or hard, as a path of stage points with boss icons, the chapter's
/// progress-reward bar and the bonus-reward box; it starts the battle of the player's current stage through the
/// team editor, directly with the current team (team lock), or as a link of the auto-battle chain. Only the reply
/// to its own battle request starts a battle; a refused or unanswered one gives the page back with an alert.
/// </summary>
public sealed partial class StageSelectionPage : PageContainer, IStageSelectionPageRedirect, IStageSelectionTutor
{
    /// <summary>
    /// The key of the saved lock choice: OnClickTeamLockButton writes it and Start reads it, so
    /// renaming it would forget what the player chose.
    /// </summary>
    public const string TeamLockKey = "ChapterBattleTeamLock";
    /// <summary>
    /// These must match the animation names in the skeleton data written in Build; BoxIdle is also
    /// the animation the box starts with.
    /// </summary>
    public const string BoxIdle = "idle", BoxFull = "full";
    public const float AlertTime = 2;

    readonly IServiceProvider _services;
    readonly GameAccountManager gameAccountManager;
    readonly UserChapterManager userChapterManager;
    readonly ChapterSettingManager chapterSettingManager;
    readonly BattleSettingManager battleSettingManager;
    readonly EnemySettingManager enemySettingManager;
    readonly ChapterProgressRewardSettingManager chapterProgressRewardSettingManager;
    readonly ChapterBonusRewardSettingManager chapterBonusRewardSettingManager;
    readonly ProcessLockManager processLockManager;
    readonly UserFormationManager userFormationManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly AVGManager avgManager;
    readonly BattleManager battleManager;
    /// <summary>
    /// Sends the battle request and reports its result; SendBattle goes through it.
    /// </summary>
    readonly StageBattleStarter battleStarter;
    readonly NewbieTutorialManager newbieTutorialManager;
    readonly TutorManager tutorManager;
    /// <summary>
    /// May be null, and then SetChapterData starts no trigger-package popup.
    /// </summary>
    readonly ITriggerPackages? userPackageManager;

    // ---- set by the template
    public Text? chapterTitleText, battleCostText, stageLockTipsText;
    public CurrencyNavbar? currencyNavbar;
    public ThemedImage? backgroundImage;
    public ImageFromFile? backgroundLoader;
    public Node? hardEffect1, hardEffect2, normalBar, hardBar;
    public Node? mainGameButton, newbieTutorialChallengeButton, chapterRewardButton, backButton, battleButton, difficultyButton, helpButton;
    public Node? chapterClearBanner, playerMarker, playerMarkerMask, teleportIn, teleportOut, mapArea;
    public Node? autoBattleButton, autoBattleOnIcon, autoBattleOffIcon, teamLockButton, teamLockOnIcon, teamLockOffIcon;
    public Node? battleCostHolder, stageLockTips;
    public TreasureRewardProgressBar? progressBar;
    public SkeletonGraphic? bonusRewardBox;
    public ThemedImage? bonusRewardBoxStandIn;
    public float chapterClearBannerTime = 1.2f;

    // ---- state
    public ChapterSetting chapterSetting = new();
    /// <summary>
    /// The stage to play next, or null when the index leads to no setting, as in a cleared chapter.
    /// HasCurrentStage, the battle checks and the bonus count rest on that null.
    /// </summary>
    public BattleSetting? battleSetting;
    /// <summary>
    /// Counts from 1, so currentIndex - 1 stages are behind the player; SetProgressBar and
    /// PlaceMarker rely on this.
    /// </summary>
    public int currentIndex = 1;
    /// <summary>
    /// The design the present panel was built from; SetPath compares its template with the new one
    /// to decide whether to rebuild.
    /// </summary>
    public int pathDesign;
    public StagePointPanel? stagePointPanel;
    public bool isBattleLocked;
    /// <summary>
    /// Refreshed by BonusCheck. While it is set, a tap on the box claims it; while it is null, the
    /// tap shows a preview or the all-clear alert.
    /// </summary>
    public ChapterBonusReward? unclaimedBonusReward;
    /// <summary>
    /// Raised by SetDifficulty when it consumes a win, and lowered by EntryAnimation as it acts on
    /// each one.
    /// </summary>
    public bool showChapterClear, haveNextChapter;
    bool _animationPlaying;
    /// <summary>While the entry animation or a battle's start plays, the page's buttons would do nothing: they look disabled.</summary>
    public bool isAnimationPlaying
    {
        get => _animationPlaying;
        set
        {
            // The groups are told on each assignment, even of the same value. They are added at
            // the end of Build, and one added later would keep its own state until the next
            // assignment.
            _animationPlaying = value;
            foreach (var group in controlGroups) group.Interactable = !value;
        }
    }
    public readonly List<FadeGroup> controlGroups = new();
    public bool isAutoBattle, isTeamLock;
    /// <summary>
    /// The step last handled on this page. OnTeamEditorStart reads it to decide whether the
    /// editor's start sends a fixed tutorial stage or the current one.
    /// </summary>
    public TutorNewbieStep tutorialStep;

    /// <summary>
    /// The request still waiting for its result, otherwise null. A new request and the page's
    /// destruction dispose it, so that a late answer does not act on the page.
    /// </summary>
    IDisposable? _battleRequest;
    Routine? _entryRoutine;
    Engine.Tweening.Sequence? _entrySequence;
    /// <summary>
    /// Guards Start against a second run, which would subscribe twice and start the tutorial hooks
    /// again.
    /// </summary>
    bool _started;

    public StageSelectionPage(IServiceProvider services, UIManager uiManager, GameAccountManager gameAccountManager, UserChapterManager userChapterManager,
        ChapterSettingManager chapterSettingManager, BattleSettingManager battleSettingManager, EnemySettingManager enemySettingManager,
        ChapterProgressRewardSettingManager chapterProgressRewardSettingManager, ChapterBonusRewardSettingManager chapterBonusRewardSettingManager,
        ProcessLockManager processLockManager, UserFormationManager userFormationManager, PlayerPrefsManager playerPrefsManager, AVGManager avgManager,
        BattleManager battleManager, NodeSocket socket, PendingRequests pending, NewbieTutorialManager newbieTutorialManager, TutorManager tutorManager,
        ITriggerPackages? userPackageManager = null) : base(uiManager)
    {
        _services = services;
        this.gameAccountManager = gameAccountManager;
        this.userChapterManager = userChapterManager;
        this.chapterSettingManager = chapterSettingManager;
        this.battleSettingManager = battleSettingManager;
        this.enemySettingManager = enemySettingManager;
        this.chapterProgressRewardSettingManager = chapterProgressRewardSettingManager;
        this.chapterBonusRewardSettingManager = chapterBonusRewardSettingManager;
        this.processLockManager = processLockManager;
        this.userFormationManager = userFormationManager;
        this.playerPrefsManager = playerPrefsManager;
        this.avgManager = avgManager;
        this.battleManager = battleManager;
        // Made here and not injected; the socket and the pending requests are needed for this
        // alone, so the page keeps no fields for them.
        battleStarter = new StageBattleStarter(socket, pending, battleManager, battleSettingManager);
        this.newbieTutorialManager = newbieTutorialManager;
        this.tutorManager = tutorManager;
        this.userPackageManager = userPackageManager;
        pageSignature = PageSignature.StageSelectionPage;
    }

    /// <summary>
    /// Read from the chapter on show, which is why SetDifficulty gives even an empty chapter its
    /// difficulty.
    /// </summary>
    public ChapterDifficulty Difficulty => chapterSetting.difficulty;
    public bool HasCurrentStage => battleSetting != null;
    /// <summary>
    /// A missing profile counts as no stamina, so the checks stop a battle instead of failing.
    /// </summary>
    int Ap => gameAccountManager.currentUserProfile?.ap ?? 0;
    /// <summary>
    /// Looked up anew on each use: the controller hangs on uiManager.alert, not under this page,
    /// and may come from an earlier showing or end at any time. Null means no chain is running.
    /// </summary>
    StageBattleAutoController? AutoController => StageBattleAutoController.InstanceIn(Node.Loop);

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        // SetChapterData asks for the history and draws at once with what is known; these
        // subscriptions redraw the claimed marks when the answer arrives.
        userChapterManager.onProgressRewardHistoryUpdate.Subscribe(_ => ProgressCheck()).AddTo(this);
        userChapterManager.onBonusRewardHistoryUpdate.Subscribe(_ => BonusCheck()).AddTo(this);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.USER_ENERGY, "", 0, () => OnClickCurrencyPlusBtn(AssetType.USER_ENERGY));
        if (battleCostText != null) battleCostText.Value = StageRules.StaminaCost.ToString(CultureInfo.InvariantCulture);
        autoBattleButton?.SetActive(processLockManager.CheckFunctionActive(FunctionLock.ChapterAutoBattle));
        if (playerPrefsManager.LoadBool(TeamLockKey, false)) SetTeamLock(true);
        else SetTeamLock(false);
        // Applies the present value instead of false, because SetChapterData may already have
        // switched it on for a running chain.
        SetAutoBattle(isAutoBattle);
        StartTutorial();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Asked again on each enabling, so the button follows the lock's state and not just what
        // it was at Start.
        mainGameButton?.SetActive(processLockManager.CheckFunctionActive(FunctionLock.StageMainGame));
    }

    // ---------------- what the map shows ----------------

    /// <summary>Shows the chapters of the last battle's difficulty, then forgets it (the next opening shows normal chapters).</summary>
    public void SetData()
    {
        // SetDifficulty also hands lastBattleDifficulty to StageRules.Choose, so the field may be
        // reset only after this call.
        if (userChapterManager.lastBattleDifficulty == ChapterDifficulty.HARD) SetHard();
        else SetNormal();
        userChapterManager.lastBattleDifficulty = ChapterDifficulty.NORMAL;
    }

    public void SetNormal() => SetDifficulty(ChapterDifficulty.NORMAL);

    public void SetHard() => SetDifficulty(ChapterDifficulty.HARD);

    /// <summary>
    /// Progress gives the player's chapter and stage for the difficulty, and Choose turns them into
    /// the chapter to show, which after a win may be the one just cleared, with its banner.
    /// </summary>
    void SetDifficulty(ChapterDifficulty difficulty)
    {
        var (chapter, index) = StageRules.Progress(gameAccountManager.currentUserProfile, difficulty);
        var choice = StageRules.Choose(chapterSettingManager.GetSetting, chapter, index, difficulty,
            userChapterManager.isWinLastBattle, userChapterManager.lastBattleDifficulty);
        // A win is used up once: without clearing the flag, switching difficulty back and forth
        // would bring the clear banner again.
        if (choice.ConsumedWin)
        {
            userChapterManager.isWinLastBattle = false;
            showChapterClear = choice.ShowChapterClear;
            haveNextChapter = choice.HaveNextChapter;
        }
        // With no chapter found, an empty one that still carries the difficulty is shown, so the
        // bars, the glow and the difficulty button stay right.
        SetChapterData(choice.Chapter ?? new ChapterSetting { difficulty = difficulty }, choice.BattleIndex);
    }

    /// <summary>
    /// The order matters: the path panel must exist before its stage states are set, currentIndex
    /// before the progress bar and the entrance, and battleSetting before the bonus and lock
    /// checks.
    /// </summary>
    public void SetChapterData(ChapterSetting? setting, int battleIndex)
    {
        chapterSetting = setting ?? new ChapterSetting();
        battleSetting = battleSettingManager.GetSetting(StageRules.BattleId(chapterSetting.chapterId, battleIndex));
        if (chapterTitleText != null) chapterTitleText.Value = Localization.Get("ChapterTitle" + chapterSetting.chapterId);
        SetBackground(chapterSetting.background);
        // A chapter without its own music leaves playing whatever is playing.
        if (!string.IsNullOrEmpty(chapterSetting.bgm)) SoundManager.Instance?.PlayBgm(chapterSetting.bgm);

        var hard = chapterSetting.difficulty == ChapterDifficulty.HARD;
        hardEffect1?.SetActive(hard);
        hardEffect2?.SetActive(hard);
        hardBar?.SetActive(hard);
        normalBar?.SetActive(!hard);

        SetPath(chapterSetting.pathDesign);
        currentIndex = battleIndex;
        stagePointPanel?.SetChapter(chapterSetting.chapterId);
        stagePointPanel?.SetStageState(currentIndex);

        SetProgressBar();
        // A second showing (the move to the next chapter) starts the entry over.
        StopRoutine(_entryRoutine);
        _entryRoutine = StartRoutine(EntryAnimation());
        // The answer comes later through the subscription made in Start; the checks that follow
        // work with the history known now.
        if (chapterSetting.chapterId != null) userChapterManager.EmitGetProgressRewardHistory(chapterSetting.chapterId);
        ProgressCheck();
        BonusCheck();
        StageLockCheck();

        // Without a chain the page may offer trigger packages. With one, the page joins it instead
        // and no popup is opened that could stand in the chain's way.
        if (AutoController is not { } auto)
        {
            if (userPackageManager != null) StartRoutine(TriggerPackages());
            return;
        }
        // In whole numbers this means at least the cost: were the cost 5, 4 would leave the switch
        // as it is and 5 would turn it on.
        if (Ap > StageRules.StaminaCost - 1) SetAutoBattle(true);
        // The controller is kept on the alert layer and moved to the end of it, so that its
        // controls lie over the page and over earlier alerts.
        if (auto.Node.Parent != uiManager.alert) auto.Node.SetParent(uiManager.alert);
        auto.Node.SetAsLastSibling();
        Follow(auto);
        // The controller gets the press as a routine whose condition is read live, so it waits out
        // the entrance that was started above.
        auto.StageOnStartAuto(chapterSetting, AutoBattleProcess(() => !isAnimationPlaying));
    }

    IEnumerator TriggerPackages()
    {
        while (isAnimationPlaying) yield return null;
        yield return userPackageManager!.ShowTriggerPackagePopup();
    }

    /// <summary>
    /// Tries the chapter's picture, then the fallback picture, and at last themed art, so a missing
    /// file does not leave the last chapter's background standing.
    /// </summary>
    void SetBackground(string? background)
    {
        var path = StageRules.BackgroundPath(background);
        if (path == null || !ResourceManager.IsExist(ResourceManager.FullPath(path))) path = StageRules.FallbackBackground;
        if (backgroundLoader != null && ResourceManager.IsExist(ResourceManager.FullPath(path)))
        {
            backgroundLoader.LoadTex(path);
            return;
        }
        // The demo ships no backgrounds: a themed backdrop in the chapter's colour (red for hard chapters) stands in.
        backgroundLoader?.Unload();
        if (backgroundImage != null)
            backgroundImage.Art = Backdrop(chapterSetting.difficulty == ChapterDifficulty.HARD ? UiTheme.Colors.Negative : ArtCatalog.Hue("chapter" + chapterSetting.chapterId));
    }

    void SetPath(int design)
    {
        var id = StagePointPanel.TemplateId(design);
        // Template ids are compared, not design numbers, so designs that share a template keep the
        // panel. A panel is also built when there is none yet.
        if (stagePointPanel == null || StagePointPanel.TemplateId(pathDesign) != id)
        {
            stagePointPanel?.Node.Destroy();
            stagePointPanel = null;
            if (mapArea != null) stagePointPanel = uiManager.Instantiate(Template(id), mapArea).GetComponent<StagePointPanel>();
            pathDesign = design;
        }
        if (stagePointPanel == null) return;
        var path = stagePointPanel.Node;
        if (playerMarker != null) path.SetSiblingIndex(Math.Max(0, playerMarker.SiblingIndex));
        // Position, rotation and scale are reset even for a reused panel; PlaceMarker adds the
        // panel's position to the marker's.
        path.AnchoredPosition = System.Numerics.Vector2.Zero;
        path.Rotation = 0;
        path.LocalScale = System.Numerics.Vector2.One;
    }

    void SetProgressBar()
    {
        if (progressBar == null || chapterSetting.chapterId == null) return;
        // Sorted so that the last count is the bar's full length: 10, 3, 6 become 3, 6, 10 and the
        // bar ends at 10.
        var steps = chapterProgressRewardSettingManager.GetSettingList(chapterSetting.chapterId).Select(r => r.count).Order().ToArray();
        // An empty list has no last element for the bar's maximum, so the bar is left as it was.
        if (steps.Length == 0) return;
        progressBar.SetupProgressBar(steps, steps[^1], true, OnClickProgressRewardButton, null);
        // At stage 4 three stages are done and the bar shows 3; an index of 0 gives 0, not -1.
        progressBar.UpdateProgress(Math.Max(0, currentIndex - 1));
    }

    // ---------------- rewards ----------------

    public void ProgressCheck()
    {
        // Marks each cell whose chapter and step are in the history. It only ever sets the claimed
        // look, so it can be run again safely after each history update.
        if (progressBar == null) return;
        foreach (var cell in progressBar.rewardProgressCells)
            if (userChapterManager.progressRewardHistoryDict.ContainsKey(UserChapterManager.HistoryKey(chapterSetting.chapterId, cell.progress)))
                cell.SetClaimed();
    }

    /// <summary>The first cleared chapter's bonus not yet claimed, counted as the server counts cleared chapters.</summary>
    public void BonusCheck()
    {
        // Whether a current stage exists is passed along, since a chapter with none left counts as
        // cleared itself.
        var cleared = StageRules.ClearedChapters(chapterSetting.index, HasCurrentStage);
        unclaimedBonusReward = StageRules.UnclaimedBonus(n => chapterBonusRewardSettingManager.GetSetting(chapterSetting.difficulty, n), cleared,
            id => userChapterManager.bonusRewardHistoryDict.ContainsKey(id));
        var full = unclaimedBonusReward != null;
        // The full animation loops to draw the eye, while idle plays once; the skeleton is asked
        // first, because not every data set need have both names.
        if (bonusRewardBox != null && bonusRewardBox.HasAnimation(full ? BoxFull : BoxIdle)) bonusRewardBox.SetAnimation(0, full ? BoxFull : BoxIdle, full);
        if (bonusRewardBoxStandIn != null) bonusRewardBoxStandIn.Art = ArtCatalog.TreasureBox(full ? "On" : "Locked");
    }

    public void OnClickProgressRewardButton(TreasureRewardProgressCell cell)
    {
        // The tap only previews: the row is found by chapter and step count, its rewards are
        // listed, and nothing is claimed. A row without rewards gives an empty list.
        if (chapterSetting.chapterId == null || chapterProgressRewardSettingManager.GetSetting(chapterSetting.chapterId, cell.progress) is not { } row) return;
        CommonRewardPopup.Open(_services, uiManager, (row.rewards ?? []).Select(r => new ItemData(r)).ToList(), Localization.Get("ChapterProgressRewardPreview"));
    }

    public void OnClickCompleteRewardButton()
    {
        if (isAnimationPlaying) return;
        // An unclaimed bonus comes before the all-clear alert, so the bonus of a finished chapter
        // can still be taken.
        if (unclaimedBonusReward is { settingId: { } id } row)
        {
            // The list is made before the claim is sent, because a history update may change
            // unclaimedBonusReward before the answer is handled.
            var rewards = (row.rewards ?? []).Select(r => new ItemData(r)).ToList();
            userChapterManager.ClaimBonusReward(id).Subscribe(r => RewardGrant.Answer(_services, uiManager, r, () => rewards)).AddTo(this);
            return;
        }
        if (!HasCurrentStage)
        {
            Alert(StageRules.AllClearKey(Difficulty));
            return;
        }
        var popup = uiManager.ShowPopup<ChapterBonusRewardPopup>(Template(InjectedObjectID.ChapterBonusRewardPopup));
        popup.SetData(Difficulty, StageRules.ClearedChapters(chapterSetting.index, true));
    }

    /// <summary>
    /// Stores the lock for the battle checks and shows its reason. The text key is built from the
    /// stage's id, so battleSetting is taken as present whenever the lock is on.
    /// </summary>
    void StageLockCheck()
    {
        isBattleLocked = userChapterManager.IsBattleLocked(battleSetting);
        stageLockTips?.SetActive(isBattleLocked);
        if (isBattleLocked && stageLockTipsText != null) stageLockTipsText.Value = Localization.Get("BattleUnlockRequirement_" + battleSetting!.battleId);
    }

    // ---------------- battles ----------------

    void Alert(string key) => uiManager.ShowAlert(Localization.Get(key), AlertTime);

    /// <summary>The battle button's checks; false when one of them stopped the tap (its alert or popup shown).</summary>
    bool PassesBattleChecks()
    {
        // StageRules picks one outcome and this turns it into what the player sees. Ignored is the
        // one refusal that shows nothing; lack of stamina opens the stamina item's popup instead
        // of an alert.
        switch (StageRules.CheckBattle(isAnimationPlaying, HasCurrentStage, isBattleLocked, Ap))
        {
            case BattleButtonCheck.Ignored: return false;
            case BattleButtonCheck.AllClear: Alert(StageRules.AllClearKey(Difficulty)); return false;
            case BattleButtonCheck.Locked: Alert("BattleUnlockRequirementTips"); return false;
            case BattleButtonCheck.NoStamina: OnClickCurrencyPlusBtn(AssetType.USER_ENERGY); return false;
            default: return true;
        }
    }

    public void OnClickBattleButton()
    {
        if (!PassesBattleChecks()) return;
        if (isTeamLock || isAutoBattle)
        {
            // Set before the story and the transition so that a second tap cannot start another
            // battle; OnBattleRefused clears it if the battle does not come about.
            isAnimationPlaying = true;
            PlayPreStoryThen(StartBattleWithTransition, toAutoController: true);
            return;
        }
        // No editor component in the opened page means nothing to set up or listen to, so the tap
        // ends here.
        if (OpenTeamEditor(OnTeamEditPageShown) is not { } editor) return;
        _teamEditor = editor;
        editor.SetupSingleTeamBattle(enemySettingManager.GetBattleEnemySetting(battleSetting!.battleId!), true, StageBattleStarter.NormalBattleEvent);
        // Only the first start press is taken, so tapping twice in the editor does not send two
        // requests.
        editor.startBattleSubj.Take(1).Subscribe(_ => OnTeamEditorStart()).AddTo(this);
    }

    void OnTeamEditorStart()
    {
        // At the two tutorial steps the stage is fixed, team 0 is used and the story is left out;
        // otherwise the current stage follows its usual path.
        switch (tutorialStep)
        {
            case TutorNewbieStep.Stage_1_3: StartTutorialBattle("1-3"); break;
            case TutorNewbieStep.Stage_1_2: StartTutorialBattle("1-2"); break;
            default: PlayPreStoryThen(StartBattleWithTransition, toAutoController: false); break;
        }
    }

    // The stage's story before the battle, when it has one; then the action.
    void PlayPreStoryThen(Action action, bool toAutoController)
    {
        var story = battleSetting?.preStory;
        if (!avgManager.HasAVGSetting(story))
        {
            action();
            return;
        }
        // The action is handed over as the story's follow-up and must not be called here as well.
        // The play has to begin before curPlayer is read, so that the chain receives the player of
        // this story.
        avgManager.PlayAVGById(story!, action, null);
        if (toAutoController && AutoController is { } auto) auto.EnableAutoStory(avgManager.curPlayer);
    }

    /// <summary>
    /// The request goes out from the page-out callback, so the screen is covered by then, and a
    /// refusal has to bring the page in again.
    /// </summary>
    void StartBattleWithTransition() => uiManager.StartRoutine(uiManager.ShowPageOut(StartBattle));

    /// <summary>
    /// Templates are registered under their ids; an id that is not registered throws instead of
    /// returning null.
    /// </summary>
    UiTemplate Template(string id) => _services.GetRequiredKeyedService<UiTemplate>(id);

    IBattleCoreTeamEditPage? OpenTeamEditor(Action onShown)
    {
        var node = uiManager.ShowPage(Template(InjectedObjectID.BattleCoreTeamEditPage), null, false, true, false, false, onShown);
        // Inactive nodes are searched too, so the editor is found even if its node is not active
        // yet.
        return node.GetComponentInChildren<IBattleCoreTeamEditPage>(includeInactive: true);
    }

    /// <summary>Sends the battle request of the current stage; only its reply starts the battle.</summary>
    public void StartBattle()
    {
        // The page is already covered here, so simply returning would leave it so; a missing stage
        // takes the same way back as a refused request.
        if (battleSetting?.battleId is not { } battleId)
        {
            OnBattleRefused(new RequestResult(StageBattleStarter.NormalBattleEvent, RequestOutcome.Refused, null));
            return;
        }
        // Without a current formation the request names team 0.
        SendBattle(battleId, userFormationManager.GetCurrentUserFormation()?.teamId ?? 0);
    }

    void SendBattle(string battleId, int teamId)
    {
        // Taken when the request is sent: the next SetData shows chapters of the difficulty that
        // was fought, even if the page has changed meanwhile.
        var difficulty = Difficulty;
        // Shared by the two callbacks of this one request; the second sets it, and the first and
        // AfterReply read it to tell a reply that led to a battle from one that did not.
        var handedOver = false;
        // The earlier request is dropped first, so its answer cannot act beside the new one.
        _battleRequest?.Dispose();
        _battleRequest = battleStarter.Start(battleId, teamId, result =>
        {
            _battleRequest = null;
            if (!result.IsReplied) OnBattleRefused(result);
            // A reply without a battle log starts nothing: the page must not stay covered. A battle handed over
            // has closed the page already (from the team editor the hand-off comes first): nothing to start on it.
            else if (!handedOver && !IsGone) StartRoutine(AfterReply(() => handedOver, result));
        }, _ =>
        {
            handedOver = true;
            userChapterManager.lastBattleDifficulty = difficulty;
            battleManager.isAuto = isAutoBattle;
        });
    }

    IEnumerator AfterReply(Func<bool> handedOver, RequestResult result)
    {
        // The hand-off may come just after the reply, so one frame is allowed for it. The flag is
        // passed as a function because its value must be read after the wait.
        yield return null;
        // The result is marked as refused because the alert would otherwise be given an outcome
        // that says the request was answered.
        if (!handedOver()) OnBattleRefused(result with { Outcome = RequestOutcome.Refused });
    }

    /// <summary>A battle request that was refused or not answered: the page comes back usable, the chain stops, the alert says why.</summary>
    void OnBattleRefused(RequestResult result)
    {
        // Undoes what the start did: the controls come back, the chain ends, the switch goes off
        // even when no chain was running, and the covered page is shown before the alert.
        isAnimationPlaying = false;
        AutoController?.StopAutoBattle();
        SetAutoBattle(false);
        uiManager.StartRoutine(uiManager.ShowPageIn());
        RequestAlert.Show(uiManager, result);
    }

    protected override void OnDestroy()
    {
        // The controller can outlive the page, and its event would otherwise hold the destroyed
        // page and call it.
        if (_followed != null) _followed.Stopped -= OnChainStopped;
        _battleRequest?.Dispose();
        base.OnDestroy();
    }

    // ---------------- auto battle and team lock ----------------

    public void OnClickAutoBattleButton()
    {
        // The same checks as a battle press, since confirming leads to one; they also apply when
        // the switch is being turned off.
        if (!PassesBattleChecks()) return;
        if (isAutoBattle)
        {
            SetAutoBattle(false);
            return;
        }
        var popup = uiManager.ShowPopup<CommonSelectionPopup>(Template(InjectedObjectID.CommonSelectionPopup));
        popup.Setup(Localization.Get("StageSelectionPage_AutoTitle", "Auto Skip Story"), Localization.Get("StageSelectionPage_AutoContent", "Comfirm to Skip Story?"),
            "Dont Popup login", new Dictionary<string, string>
            {
                ["story_skip"] = Localization.Get("StageSelectionPage_AutoStorySkipYes", "Yes"),
                [""] = Localization.Get("StageSelectionPage_AutoStorySkipNo", "No"),
            }, false, ConfirmAuto, null, true, false);
    }

    public void ConfirmAuto(List<string>? selected)
    {
        // A null selection creates no controller and leaves the switch as it was; an empty or
        // other answer goes on, with the stories kept.
        if (selected == null) return;
        var node = uiManager.Instantiate(Template(InjectedObjectID.StageBattleAutoController), uiManager.alert);
        var auto = node.GetComponent<StageBattleAutoController>()!;
        // The story choice is set before StageOnStartAuto, so the chain has it from its first
        // battle.
        auto.isSkipStory = selected.Contains("story_skip");
        SetAutoBattle(true);
        Follow(auto);
        auto.StageOnStartAuto(chapterSetting, AutoBattleProcess(() => !isAnimationPlaying));
    }

    StageBattleAutoController? _followed;

    // The auto switch shows the chain: when the chain ends, by its stop button or by itself, the switch goes off.
    void Follow(StageBattleAutoController auto)
    {
        // The old handler is removed first, so following the same controller again does not call
        // OnChainStopped twice.
        if (_followed != null) _followed.Stopped -= OnChainStopped;
        _followed = auto;
        auto.Stopped += OnChainStopped;
    }

    void OnChainStopped()
    {
        if (!IsGone) SetAutoBattle(false);
    }

    /// <summary>The chain's press of the battle button: closes the claimed-reward popup when one opens, waits for the map, waits 2 s, presses.</summary>
    public IEnumerator AutoBattleProcess(Func<bool> canStart)
    {
        // Waiting rewards mean EntryAnimation will open a popup and hold the map until it closes.
        // Nobody may be there to close it, so the chain does.
        if (userChapterManager.claimedProgressReward.Count > 0)
        {
            // Looks once a second for at most 30 seconds; if no popup has appeared by then, the
            // chain goes on without it.
            for (var i = 0; i < 30; i++)
            {
                yield return new WaitForSeconds(1);
                if (uiManager.popupCanvas.GetComponentInChildren<CommonRewardPopup>() is { } popup)
                {
                    popup.OnClose();
                    break;
                }
            }
        }
        // Repeats because another page may cover the map during the delay: after its return both
        // the condition and the full delay apply again before the press.
        while (true)
        {
            while (!canStart()) yield return null;
            yield return new WaitForSeconds(StageBattleAutoController.PressDelay);
            if (IsGone) yield break;
            if (uiManager.CurrentPage == this)
            {
                // The ordinary button handler is used, so the chain obeys the same checks; with
                // isAutoBattle on it skips the team editor.
                OnClickBattleButton();
                yield break;
            }
            // Under another page (a mini-game opened meanwhile) the press waits until the map shows again.
            while (!IsGone && uiManager.CurrentPage != this) yield return null;
        }
    }

    /// <summary>
    /// Changes the flag and the marks only. Starting or stopping the controller is the caller's
    /// task, which lets OnChainStopped call this without going in circles.
    /// </summary>
    void SetAutoBattle(bool on)
    {
        isAutoBattle = on;
        autoBattleOnIcon?.SetActive(on);
        autoBattleOffIcon?.SetActive(!on);
    }

    public void OnClickTeamLockButton()
    {
        SetTeamLock(!isTeamLock);
        // Saved after the switch, so the stored value is the new one that Start will load next
        // time.
        playerPrefsManager.SaveBool(true, TeamLockKey, isTeamLock);
    }

    /// <summary>
    /// Does not save, so Start can apply the stored choice without writing it back.
    /// </summary>
    void SetTeamLock(bool on)
    {
        isTeamLock = on;
        teamLockOnIcon?.SetActive(on);
        teamLockOffIcon?.SetActive(!on);
    }

    // ---------------- other buttons ----------------

    public void OnClickDifficultyButton()
    {
        if (isAnimationPlaying) return;
        // Going back to normal needs no permission; going to hard asks the function lock first and
        // shows an alert when it is closed.
        if (Difficulty == ChapterDifficulty.HARD) SetNormal();
        else if (processLockManager.CheckFunctionActive(FunctionLock.ChapterHard)) SetHard();
        else Alert("ChapterHardLockedTips");
    }

    public void OnClickHelpButton()
    {
        if (isAnimationPlaying) return;
        uiManager.ShowPopup<CommonDescriptionPopup>(Template(InjectedObjectID.CommonDescriptionPopup))
            .SetText(Localization.Get("StageSelectionHelpContent"), Localization.Get("StageSelectionHelpTitle"));
    }

    public void OnClickMainGameButton()
    {
        if (isAnimationPlaying) return;
        // The mini-game opens as a page over this one, and ScreenSetup passes the wanted sub-page
        // through its interface. A waiting auto-battle press holds until the map is the current
        // page again.
        var node = uiManager.ShowPage(Template(InjectedObjectID.MainGameMainPage), null, false, true);
        ScreenSetup.Call<IMainGameMainPageRedirect>(node, p => p.Setup(MainGameSubPage.MiniGame));
    }

    /// <summary>Only stamina has a plus button: the stamina item's use popup.</summary>
    public void OnClickCurrencyPlusBtn(AssetType assetType)
    {
        // Other currencies are ignored; the battle checks and the tutorial button use this too
        // when stamina runs short.
        if (assetType == AssetType.USER_ENERGY) currencyNavbar?.OnClickCurrencyPlusBtn((int)AssetType.USER_ENERGY, "");
    }

    public override void OnBackBtnClicked()
    {
        // Leaving is refused while the entrance or a battle start plays, so the page is not closed
        // from under its running transition.
        if (isAnimationPlaying) return;
        base.OnBackBtnClicked();
    }

    public override void OnHomeBtnClick()
    {
        // The home button leaves the page as well, so it keeps the same rule as the back button.
        if (isAnimationPlaying) return;
        base.OnHomeBtnClick();
    }
}
