using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Resources;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Net;
using Game.Net.Login;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Data.Tutorial;

/// <summary>
/// The newbie tutorial's step machine: the current step, one stream of step changes, and the manager's own action
/// for each step (a story, the scripted battle, or the tutorial dialog pointing at a copy of a screen element with
/// a tap handler that moves on). Progress lives on the server: each finished step's name is saved there, and a
/// login resumes from the highest finished step, moved to a safe re-entry step.
/// </summary>
public sealed class NewbieTutorialManager : ILoginTutorial, IMainSceneTutorial
{
    public const string UpdateTutorialProgress = "UserProfile:UpdateTutorialProgress";
    public const string NormalBattle = "Battle:NormalBattle";
    public const string TutorBattleId = "Tutor";
    public const string EyeOpenBundle = "/Spines/AVG/EyeOpen";
    public const string EyeOpenAnimation = "Play";
    const float BlockerLiftDelay = 0.2f;

    /// <summary>The tutorial battle's event.</summary>
    public readonly string tutroialBattle = "Battle:TutorBattle";

    readonly NodeSocket socket;
    readonly PendingRequests pending;
    readonly Lazy<TutorManager> tutorManager;
    readonly AVGManager avgManager;
    readonly UIManager uiManager;
    readonly BattleSettingManager battleSettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly ScreenTemplateRegistry templates;
    readonly IBattleLauncher? battleManager;
    readonly ResourceManager? resources;

    readonly Subject<TutorNewbieStep> _newbieTutorialStepObserver = new();
    // One subscription to the tutorial battle's reply however often a battle is started.
    readonly SerialDisposable battleStartRespoonseSubscription = new();
    IDisposable? _loginSubscription;
    Color origColor;

    public NewbieTutorialManager(NodeSocket socket, PendingRequests pending, Lazy<TutorManager> tutorManager, AVGManager avgManager, UIManager uiManager,
        BattleSettingManager battleSettingManager, GameAccountManager gameAccountManager, ScreenTemplateRegistry templates,
        IBattleLauncher? battleManager = null, ResourceManager? resources = null)
    {
        this.socket = socket;
        this.pending = pending;
        this.tutorManager = tutorManager;
        this.avgManager = avgManager;
        this.uiManager = uiManager;
        this.battleSettingManager = battleSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.templates = templates;
        this.battleManager = battleManager;
        this.resources = resources;
    }

    /// <summary>The step in progress (not yet finished).</summary>
    public TutorNewbieStep currentStep { get; set; } = TutorNewbieStep.Msg_Avg1_0;

    /// <summary>Every step change; completed by <see cref="End"/>.</summary>
    public Observable<TutorNewbieStep> newbieTutorialStepObserver => _newbieTutorialStepObserver;

    /// <summary>The sound manager the voices play on; the process-wide one unless set.</summary>
    public SoundManager? Sound { get; set; }

    public void Register() =>
        socket.SubscribeResponseFor<UserProfileUpdateTutorialProgressResponse>(UpdateTutorialProgress).Subscribe(r =>
        {
            if (r?.userProfile is { } profile) gameAccountManager.HandleUserProfileUpdate(profile);
        });

    // ---------------- steps ----------------

    public TutorNewbieStep CurrentStep() => currentStep;

    /// <summary>The highest step named in the profile's progress (keys that name no step are skipped); 0 without any.</summary>
    public TutorNewbieStep GetTutorNewbieLastStep()
    {
        var last = TutorNewbieStep.Msg_Avg1_0;
        foreach (var key in gameAccountManager.currentUserProfile?.tutorialProgress?.Keys ?? Enumerable.Empty<string>())
            if (key != null && StepsByName.TryGetValue(key, out var step) && step > last)
                last = step;
        return last;
    }

    // Exact names only: a number or a list of names is no step.
    static readonly Dictionary<string, TutorNewbieStep> StepsByName =
        Enum.GetValues<TutorNewbieStep>().ToDictionary(s => s.ToString(), StringComparer.Ordinal);

    /// <summary>The step a login resumes at: a finished battle, naming or lesson is not repeated.</summary>
    public static TutorNewbieStep ReEntryStep(TutorNewbieStep step) => (int)step switch
    {
        5 => TutorNewbieStep.Msg_Avg3,
        8 => TutorNewbieStep.Msg_Avg5,
        10 => TutorNewbieStep.Msg_Avg6,
        12 => TutorNewbieStep.Msg_Avg7,
        14 => TutorNewbieStep.Msg_Avg8,
        17 => TutorNewbieStep.Msg_Main_Page,
        >= 18 and <= 20 => TutorNewbieStep.Msg_Avg9,
        >= 22 and <= 34 => TutorNewbieStep.Msg_Avg11,
        >= 36 and <= 48 => TutorNewbieStep.Msg_End,
        _ => step,
    };

    public void ForceChangeStep() => currentStep = ReEntryStep(currentStep);

    /// <summary>Finishes the current step: saves it, moves on one, publishes the new step. Nothing after the last step.</summary>
    public void Next()
    {
        if (currentStep >= TutorNewbieStep.Msg_End) return;
        tutorManager.Value.SaveTutorProcess(currentStep);
        currentStep = NextStep(currentStep);
        _newbieTutorialStepObserver.OnNext(currentStep);
    }

    /// <summary>Moves on one step without saving or publishing (the battle scene saves the battle step itself).</summary>
    public TutorNewbieStep AdvancedStep() => currentStep = NextStep(currentStep);

    public static TutorNewbieStep NextStep(TutorNewbieStep step) => step >= TutorNewbieStep.Msg_End ? TutorNewbieStep.Msg_End : step + 1;

    public static int NextStep(int step) => step + 1;

    public void EmitUpdateTutorialProgress(string key, string progress) =>
        socket.EmitData(UpdateTutorialProgress, new UserProfileUpdateTutorialProgressParam(key, progress));

    /// <summary>On a complete section: publishes the last step and never yields; otherwise the current step's action.</summary>
    public Observable<TutorNewbieStep> Begin(TutorSection section, Node? gameObjToClone, Action? callback)
    {
        if (tutorManager.Value.IsTutorComplete(section))
        {
            _newbieTutorialStepObserver.OnNext(TutorNewbieStep.Msg_End);
            return Observable.Never<TutorNewbieStep>();
        }
        return TutorStepChecker(section, gameObjToClone, callback);
    }

    public Observable<TutorNewbieStep> Begin(TutorSection section) => newbieTutorialStepObserver;

    /// <summary>Performs the manager's own action for the current step; the screen that owns a step passes the element to point at and its action.</summary>
    public Observable<TutorNewbieStep> TutorStepChecker(TutorSection section, Node? gameObjToClone, Action? callback)
    {
        if (tutorManager.Value.IsTutorComplete(section)) _newbieTutorialStepObserver.OnNext(TutorNewbieStep.Msg_End);
        var action = StepAction.Of(currentStep);
        switch (action.Kind)
        {
            case StepKind.Story:
                PlayStory(action.Story!, OnAvgFinish, action.LiftOnLoad ? RemoveBlackBlock : null);
                break;
            case StepKind.StoryWithCallback:
                PlayStory(action.Story!, callback ?? OnAvgFinish, null);
                break;
            case StepKind.Battle:
                StartTutorialBattle(action.Story!);
                break;
            case StepKind.Name:
                PlayerEnterName();
                break;
            case StepKind.Publish:
                _newbieTutorialStepObserver.OnNext(currentStep);
                break;
            case StepKind.Pointed:
            case StepKind.Message:
                OpenDialog(action, gameObjToClone, callback);
                break;
            case StepKind.Help:
                OpenHelpPopup(callback);
                break;
        }
        return newbieTutorialStepObserver;
    }

    void PlayStory(string id, Action onFinish, Action? onLoad)
    {
        if (avgManager.HasAVGSetting(id))
        {
            // The step is saved only once the story's read is answered: the server records the story before the step.
            avgManager.PlayAVGById(id, () => avgManager.AfterRead(id, onFinish), onLoad);
            return;
        }
        // The player must be able to go on: a story without its row counts as seen.
        Logger.Error($"NewbieTutorialManager: no story {id} for step {currentStep}; the step goes on");
        uiManager.StartRoutine(NextFrame(() =>
        {
            onLoad?.Invoke();
            onFinish();
        }));
    }

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    void OnAvgFinish()
    {
        if (currentStep <= TutorNewbieStep.Msg_Avg7) AddBlackBlocker();
        Next();
    }

    // ---------------- the dialog ----------------

    /// <summary>Plays a tutorial voice line.</summary>
    public void PlayVoice(string voice) => (Sound ?? SoundManager.Instance)?.PlayAvgVoice(voice, null);

    void OpenDialog(StepAction action, Node? target, Action? callback)
    {
        if (action.LiftBlocker) RemoveBlackBlock();
        if (action.Voice != null) PlayVoice(action.Voice);
        if (tutorManager.Value.OpenTutorDialogPopup() is not { } popup) return;
        if (action.Text != null) popup.SetDialog(Localization.Get(action.Text), action.DialogPosition);
        Action handler = () => OnDialogTap(action.Family, popup, callback);
        if (action.Kind == StepKind.Message)
        {
            popup.SetClickAction(handler, false);
            return;
        }
        var position = target != null ? popup.ConvertTutorElementPosition(target) : Vector3.Zero;
        if (target == null) Logger.Warning($"NewbieTutorialManager: step {currentStep} has no element to point at");
        else if (action.CloneElement) popup.CloneTutorElement(target, position);
        var hand = new Vector3(position.X, position.Y + 120, 0);
        popup.SetPointer(true, position, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, hand, new Vector3(0, 0, 180), Vector3.Zero,
            false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        popup.SetClickAction(handler, false);
    }

    void OnDialogTap(DialogFamily family, ITutorDialogPopup popup, Action? callback)
    {
        switch (family)
        {
            case DialogFamily.A:
                Next();
                popup.OnClose();
                callback?.Invoke();
                break;
            case DialogFamily.B:
                popup.OnClose();
                callback?.Invoke();
                Next();
                break;
            case DialogFamily.C:
                popup.OnClose();
                Next();
                callback?.Invoke();
                break;
            case DialogFamily.D:
                popup.OnClose();
                callback?.Invoke();
                break;
        }
    }

    void OpenHelpPopup(Action? callback)
    {
        var popup = uiManager.ShowPopup<HelpInfoPopup>(templates.Get(InjectedObjectID.HelpInfoPopup));
        popup.Setup("Secretary", "SecretaryTutorialPopupTitle", "SecretaryTutorialPopupDetailTitle", "SecretaryTutorialPopupDetailContent");
        if (callback != null) popup.onCloseDelegate += () => callback();
    }

    // ---------------- naming ----------------

    void PlayerEnterName()
    {
        AddBlackBlocker();
        if (resources == null)
        {
            Logger.Warning("NewbieTutorialManager: no resource manager; the eye-opening is skipped");
            RemoveBlackBlock();
            OpenNamePopup(null, null);
            return;
        }
        var path = EyeOpenBundle + "." + Config.AssetsBundleExtension;
        // The game ships no eye-opening figure of its own: lids drawn here part over the screen instead.
        if (!ResourceManager.IsExist(ResourceManager.FullPath(path)) && !resources.IsResourceFileExist(path))
        {
            RemoveBlackBlock();
            PlayDrawnEyeOpen();
            return;
        }
        var answered = false;
        resources.LoadAssetBundleAsync(path).Take(1).Subscribe(bundle =>
        {
            answered = true;
            RemoveBlackBlock();
            PlayEyeOpen(bundle);
        }, result =>
        {
            if (answered) return;
            Logger.Warning($"NewbieTutorialManager: the eye-opening is missing ({(result.IsFailure ? result.Exception.Message : "no bundle")}); the name popup opens");
            RemoveBlackBlock();
            OpenNamePopup(null, null);
        });
    }

    void PlayEyeOpen(AssetBundleRes? bundle)
    {
        var template = bundle?.GetSpinePrefab("");
        if (template == null)
        {
            Logger.Warning("NewbieTutorialManager: the eye-opening bundle holds no skeleton");
            OpenNamePopup(null, bundle);
            return;
        }
        var node = uiManager.Instantiate(template, uiManager.Node);
        var skeleton = node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        if (skeleton == null || !skeleton.HasAnimation(EyeOpenAnimation))
        {
            Logger.Warning($"NewbieTutorialManager: the eye-opening has no \"{EyeOpenAnimation}\" animation");
            OpenNamePopup(node, bundle);
            return;
        }
        skeleton.SetAnimation(0, EyeOpenAnimation, false).Complete += _ => OpenNamePopup(node, bundle);
    }

    public const float DrawnEyeOpenSeconds = 1.2f;

    // Two black lids over the whole screen, parting from its middle; the name popup opens once they are gone.
    void PlayDrawnEyeOpen()
    {
        var eyes = UI.Node("EyeOpen").Fill().Under(uiManager.Node).Node;
        foreach (var (name, side) in new[] { ("UpperLid", 1f), ("LowerLid", -1f) })
        {
            var lid = UI.Image(name, Color.Black).Anchor(side > 0 ? AnchorPreset.StretchTop : AnchorPreset.StretchBottom)
                .Pivot(0.5f, side > 0 ? 1 : 0).Height(720).Under(eyes).Node;
            var opening = lid.MoveAnchoredY(side * 720, DrawnEyeOpenSeconds).SetEase(Ease.InOutQuad);
            if (side < 0) opening.OnComplete(() => OpenNamePopup(eyes, null));
        }
    }

    void OpenNamePopup(Node? animation, AssetBundleRes? bundle)
    {
        void Done()
        {
            animation?.Destroy();
            if (bundle != null) resources?.Unload(bundle);
            Next();
        }
        var popup = uiManager.ShowPopup<IUsernameInputPopup>(templates.Get(InjectedObjectID.UserNameInputPopup));
        popup.Setup();
        if (popup is PopupContainerBase container) container.onCloseDelegate += Done;
    }

    // ---------------- battles ----------------

    /// <summary>Starts the tutorial battle ("Tutor") or a stage battle behind the page-out transition.</summary>
    public void StartTutorialBattle(string battleId)
    {
        battleSettingManager.GetSetting(battleId);
        battleStartRespoonseSubscription.Disposable = socket.SubscribeResponseFor<TutorialBattleStartResponse>(tutroialBattle).Subscribe(OnTutorBattle);
        uiManager.StartRoutine(uiManager.ShowPageOut(() =>
        {
            RemoveBlackBlock();
            StartBattle(battleId);
        }));
    }

    void StartBattle(string battleId)
    {
        var eventName = battleId == TutorBattleId ? tutroialBattle : NormalBattle;
        // A refused or unanswered start uncovers the screen again rather than leaving the transition up.
        pending.Wait(eventName, r =>
        {
            if (!r.IsReplied) uiManager.StartRoutine(uiManager.ShowPageIn());
        });
        if (battleId == TutorBattleId) socket.EmitAction(tutroialBattle, "", true);
        else socket.EmitData(NormalBattle, new BattleStartParam { battleId = battleId, battleType = "0", formationType = "NORMAL", teamId = 0 });
    }

    void OnTutorBattle(TutorialBattleStartResponse? reply)
    {
        if (reply?.log is not { } log)
        {
            Logger.Error("NewbieTutorialManager: the tutorial battle reply holds no log");
            return;
        }
        if (battleManager == null)
        {
            Logger.Warning("NewbieTutorialManager: the battle scene is not built; the tutorial battle is not played");
            uiManager.StartRoutine(uiManager.ShowPageIn());
            return;
        }
        battleManager.battleSerialId = TutorBattleId;
        battleManager.isTutor = true;
        battleManager.StartBattle([log], BattleType.Normal, null, false);
        battleManager.isAuto = true;
    }

    // ---------------- the black blocker ----------------

    Image? BlockerImage => uiManager.blackBlocker is { } b ? b.Node.Find("Alpha")?.GetComponent<Image>() ?? b.blockerImage : null;

    /// <summary>Raises the opaque black blocker; the colour to give back is kept from the first raise only.</summary>
    public void AddBlackBlocker()
    {
        var first = uiManager.blackBlockerCount == 0;
        uiManager.AddBlackBlocker();
        if (BlockerImage is not { } image) return;
        if (first) origColor = image.Color;
        image.Color = new Color(0, 0, 0, 255);
    }

    /// <summary>Lowers the black blocker 0.2 s later.</summary>
    public void RemoveBlackBlock() => uiManager.StartRoutine(RemoveLater());

    IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(BlockerLiftDelay);
        RemoveBlackBlokerWithoutWait();
    }

    public void RemoveBlackBlokerWithoutWait()
    {
        if (uiManager.blackBlockerCount <= 0) return;
        if (uiManager.blackBlockerCount == 1 && BlockerImage is { } image) image.Color = origColor;
        uiManager.LessBlackBlocker();
    }

    /// <summary>Ends the tutorial's stream: later steps reach no one.</summary>
    public void End()
    {
        battleStartRespoonseSubscription.Disposable = null;
        _loginSubscription?.Dispose();
        _loginSubscription = null;
        _newbieTutorialStepObserver.OnCompleted();
    }

    // ---------------- entering the game ----------------

    /// <summary>At login: resumes from the server's progress; the opening stories and the battle run on the login screen.</summary>
    public bool BeginOnLoginScreen(Action onTutorialEnd)
    {
        if (tutorManager.Value.IsTutorComplete(TutorSection.Newbie)) return false;
        currentStep = GetTutorNewbieLastStep();
        ForceChangeStep();
        if (currentStep > TutorNewbieStep.Tutorial_Battle) return false;
        _loginSubscription?.Dispose();
        _loginSubscription = Begin(TutorSection.Newbie, null, null).Subscribe(step =>
        {
            if (step < TutorNewbieStep.Msg_Avg3) TutorStepChecker(TutorSection.Newbie, null, null);
            else if (step == TutorNewbieStep.Msg_End)
            {
                End();
                onTutorialEnd();
            }
        });
        return true;
    }

    public bool IsNewbieTutorialComplete => tutorManager.Value.IsTutorComplete(TutorSection.Newbie);

    /// <summary>The main scene's entry: brings the player back to the lesson of the current step, then publishes it.</summary>
    public IEnumerator ForceRedirect()
    {
        var step = (int)currentStep;
        if (step is 11 or 13 or (>= 26 and <= 34))
        {
            IMainPageTutorialButtons? home;
            while ((home = uiManager.GetPageInBasicUIPageList<IMainPageTutorialButtons>()) == null) yield return null;
            if (step is 11 or 13)
            {
                home.OnClickMainStoryButton();
                while (uiManager.GetPageInBasicUIPageList<IStageSelectionPageRedirect>() == null) yield return null;
                yield break;
            }
            home.OnClickFormationButton();
            IFormationMainPageTutorial? formation;
            while ((formation = uiManager.GetPageInBasicUIPageList<IFormationMainPageTutorial>()) == null) yield return null;
            if (step <= 28) yield break;
            formation.TutorialGoToLevelUpPage();
        }
        _newbieTutorialStepObserver.OnNext(currentStep);
    }

    // ---------------- the step table ----------------

    public enum StepKind { Nothing, Story, StoryWithCallback, Battle, Name, Publish, Pointed, Message, Help }

    /// <summary>The order of a dialog tap's three parts: A moves on first, B last, C between closing and the screen's action, D not at all.</summary>
    public enum DialogFamily { A, B, C, D }

    /// <summary>What <see cref="TutorStepChecker"/> does at one step.</summary>
    public sealed record StepAction(StepKind Kind, string? Story = null, DialogFamily Family = DialogFamily.A, string? Voice = null,
        string? Text = null, Vector2 DialogPosition = default, bool LiftBlocker = false, bool CloneElement = true, bool LiftOnLoad = true)
    {
        static readonly Dictionary<int, StepAction> Table = Build();

        public static StepAction Of(TutorNewbieStep step) => Table.GetValueOrDefault((int)step) ?? new StepAction(StepKind.Nothing);

        static StepAction StoryStep(string id, bool liftOnLoad = true) => new(StepKind.Story, id, LiftOnLoad: liftOnLoad);
        static StepAction Pointed(DialogFamily f, string? voice = null, string? text = null, Vector2 at = default, bool lift = false, bool clone = true) =>
            new(StepKind.Pointed, Family: f, Voice: voice, Text: text, DialogPosition: at, LiftBlocker: lift, CloneElement: clone);

        static Dictionary<int, StepAction> Build()
        {
            var t = new Dictionary<int, StepAction>
            {
                [0] = StoryStep("1", liftOnLoad: false),
                [1] = StoryStep("2"), [2] = StoryStep("3"), [3] = StoryStep("4"), [4] = StoryStep("5"),
                [5] = new(StepKind.Battle, TutorBattleId),
                [6] = StoryStep("6"), [7] = StoryStep("7"),
                [8] = new(StepKind.Name),
                [9] = StoryStep("8"),
                [10] = new(StepKind.Publish),
                [11] = StoryStep("9"),
                [12] = new(StepKind.Battle, "1-2"),
                [13] = StoryStep("10"),
                [15] = StoryStep("11"),
                [17] = Pointed(DialogFamily.A, "VoTut_05", "TutorMsg_Newbie_GachaIntroMsg_1", lift: true),
                [19] = Pointed(DialogFamily.A, lift: true), [20] = Pointed(DialogFamily.A, lift: true),
                [21] = StoryStep("12"),
                [22] = Pointed(DialogFamily.A, "VoTut_08", "TutorMsg_Newbie_TeamEditIntroMsg_1", lift: true),
                [23] = Pointed(DialogFamily.A, "VoTut_10", "TutorMsg_Newbie_TeamEditIntroMsg_PressEmptyCell", new Vector2(-550, -150), lift: true),
                [25] = new(StepKind.Message, Text: "TutorMsg_Newbie_TeamEditKizunaMsg"),
                [26] = Pointed(DialogFamily.A, text: "TutorMsg_Newbie_TeamEditHideHeroBottomList"),
                [27] = StoryStep("13", liftOnLoad: false),
                [28] = Pointed(DialogFamily.B, "VoTut_14", "TutorMsg_Newbie_TeamEditEnterHeroDetailPage", new Vector2(-550, -150)),
                [29] = Pointed(DialogFamily.B, "VoTut_15", "TutorMsg_Newbie_TeamEditEnterHeroLevelupPage"),
                [30] = Pointed(DialogFamily.B, "VoTut_16", "TutorMsg_Newbie_FormationLevelUpPress"),
                [31] = new(StepKind.Message, Family: DialogFamily.B, Voice: "VoTut_20", Text: "TutorMsg_Newbie_FormationLevelUpPressFurtherMsg"),
                [35] = new(StepKind.StoryWithCallback, "14", LiftOnLoad: false),
                [37] = new(StepKind.Help),
                [39] = Pointed(DialogFamily.D),
                [47] = Pointed(DialogFamily.C, text: "TutorMsg_Newbie_GoToStage", at: new Vector2(-364, 0)),
            };
            foreach (var s in new[] { 32, 33, 34, 38, 40, 41, 42, 43, 44, 45, 46 }) t[s] = Pointed(DialogFamily.B);
            return t;
        }
    }
}
