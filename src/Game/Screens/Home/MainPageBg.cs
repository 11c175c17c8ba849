/*
 * Runs the home page from creation to removal: it fills the panel, follows the managers' updates
 * and moves the menus in and out. Awake prepares the slide tweens, OnEnable puts the menus in
 * their hidden state, and Start subscribes to the managers and brings up the character canvas.
 * OnPageShown then fades the menus in and refreshes what depends on progress. Fades and slides run
 * side by side: the fades are routines kept in _fades, the slides are tweens found by a shared id.
 * Subscriptions end with the page, while the payment collector and the backdrop are released by
 * hand in OnDestroy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Storage;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Records;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home;

/// <summary>
/// The home page, root page of the main scene: the player's summary, energy and gems, a button for every
/// feature, and the home character standing behind the menus, which the player touches, views without
/// menus and exchanges. It runs the daily popup chain, collects pending payments and carries the newbie
/// tutorial's home steps.
/// </summary>
public sealed partial class MainPageBg : PageContainer, IMainPageTutorialButtons
{
    /// <summary>
    /// The one link between the tweens made in MakeSlideIns and the calls that rewind and play
    /// them; a tween without this id would stay at rest.
    /// </summary>
    public const string MainPageUITweenId = "MainPageUI";
    public const string MainPageTheme = "01_MainPageTheme";
    public const string EnergyItemId = "1004001";

    /// <summary>The home character's default framing.</summary>
    public static readonly Vector2 HeroBG_defaultScale = new(0.315f, 0.315f);
    public static readonly Vector2 HeroBG_defaultPos = new(0, 230);
    /// <summary>
    /// Applied to a stored framing as well as to the default one, so saved positions and scales
    /// count from this point, 78% of the way up the figure. Changing it would shift what players
    /// have saved.
    /// </summary>
    public static readonly Vector2 HeroBG_pivot = new(0.5f, 0.78f);

    readonly IServiceProvider _services;
    readonly GameAccountManager gameAccountManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly PendingRequests _pending;
    readonly UserLevelSettingManager userLevelSettingManager;
    readonly ApostleSettingManager apostleSettingManager;
    readonly ScreenOpener _screens;
    readonly EventPopupChain _chain;
    readonly IUserItemCounts userItemManager;
    readonly UserHeroManager userHeroManager;
    /// <summary>
    /// The nullable managers are optional. Without this one the profile's power is shown, without
    /// mail the dot stays hidden, and without chat the unread count is 0.
    /// </summary>
    readonly IBattlePower? totlePowerManager;
    readonly IMailNotice? userMailManager;
    readonly IChatUnread? chatManager;
    readonly IGuildMembership? userGuildManager;
    readonly UserQuestManager userQuestManager;
    readonly UserPaymentManager userPaymentManager;
    readonly NewbieTutorialManager newbieTutorialManager;
    readonly TutorManager tutorManager;
    readonly AVGManager avgManager;
    readonly DownloadAssetManager? downloadAssetManager;
    readonly bool _developerControls;

    // ---- set by the template
    public IPlayerIcon? playerIcon;
    public Image? playerTitleIcon;
    public Text? playerNameText, playerLevelText, battlePowerText, currentStageText;
    public Node? playerExpBar, playerBarNotice;
    public CurrencyNavbar? currencyNavbar;
    public FadeGroup? controlMenuCanvasGroup, socialMenuCanvasGroup, eventCanvasGroup, mainButtonCanvasGroup;
    public Node? zoomInButton;
    public Node? chatBtn, bonusEventBtn, questBtn;
    /// <summary>The chat strip by the chat button; opens with it.</summary>
    public Node? chatGroup;
    /// <summary>
    /// These are the overlays drawn on the buttons, not the buttons: active means closed.
    /// </summary>
    public Node? raidPageBtnLockGroup, pvpEntryBtnLockGroup, campaignPageBtnLockGroup, guildBtnLockGroup;
    public Node? questBtnNotice, chatNoticeGameObject, mailNoticeGameObject;
    public Text? chatNoticeText;
    public Node? gachaButtonGo, teamEditButtonGo, secretaryButtonGo, stageButtonBo;
    public Node? developerMenu;
    /// <summary>The nodes the "MainPageUI" tweens slide in, with the offset each comes from.</summary>
    public readonly List<(Node node, Vector2 offset)> slideIns = new();

    // ---- state
    public string currentHeroId = "";
    /// <summary>
    /// Set by SetHeroBg once the figure has loaded, so it can be null or point to a removed one.
    /// The tap handlers check both before using it.
    /// </summary>
    public SkeletonGraphic? heroAnimation;
    /// <summary>
    /// True from an accepted touch until its animation completes. The "encounter" animation clears
    /// it too, because it takes over the same track.
    /// </summary>
    public bool isHeroClicked;
    public CharacterCanvasControl? characterCanvas;
    public readonly List<string> HeroBGs = new();
    /// <summary>
    /// Made by this page but placed under the character canvas, so it does not go away with the
    /// page's own nodes.
    /// </summary>
    Node? _backdrop;
    /// <summary>
    /// While this is set, ShowCharacter(false) leaves the figure standing on the canvas.
    /// </summary>
    bool _chooserOpen;
    /// <summary>
    /// The running fades and the wait after a fade-in. Fade stops them all before it starts new
    /// ones, so two directions never work on one group at once.
    /// </summary>
    readonly List<Routine> _fades = new();
    PendingPaymentCollector? _payments;
    IDisposable? _guildWait;
    readonly NodeSocket? _socket;
    // Set when the power may have moved; the next frame draws it anew.
    bool _powerStale = true;

    public MainPageBg(IServiceProvider services, UIManager uiManager, GameAccountManager gameAccountManager, PlayerPrefsManager playerPrefsManager,
        PendingRequests pending, UserLevelSettingManager userLevelSettingManager, ApostleSettingManager apostleSettingManager,
        IUserItemCounts userItemManager, UserHeroManager userHeroManager, NewbieTutorialManager newbieTutorialManager, TutorManager tutorManager,
        AVGManager avgManager, UserQuestManager userQuestManager, UserPaymentManager userPaymentManager, IBattlePower? totlePowerManager = null, IMailNotice? userMailManager = null, IChatUnread? chatManager = null,
        IGuildMembership? userGuildManager = null,
        DownloadAssetManager? downloadAssetManager = null,
        ClientSettings? clientSettings = null, NodeSocket? nodeSocket = null) : base(uiManager)
    {
        _socket = nodeSocket;
        _services = services;
        this.gameAccountManager = gameAccountManager;
        this.playerPrefsManager = playerPrefsManager;
        _pending = pending;
        this.userLevelSettingManager = userLevelSettingManager;
        this.apostleSettingManager = apostleSettingManager;
        this.userItemManager = userItemManager;
        this.userHeroManager = userHeroManager;
        this.totlePowerManager = totlePowerManager;
        this.userMailManager = userMailManager;
        this.chatManager = chatManager;
        this.userGuildManager = userGuildManager;
        this.userQuestManager = userQuestManager;
        this.userPaymentManager = userPaymentManager;
        this.newbieTutorialManager = newbieTutorialManager;
        this.tutorManager = tutorManager;
        this.avgManager = avgManager;
        this.downloadAssetManager = downloadAssetManager;
        // Without client settings the developer controls stay off.
        _developerControls = clientSettings?.DeveloperControls ?? false;
        _screens = new ScreenOpener(services, uiManager);
        // The screen opener and the daily gate are passed by hand and the chain's other
        // dependencies come from the services, so _screens must be set first.
        _chain = ActivatorUtilities.CreateInstance<EventPopupChain>(services, _screens, new DailyPopupGate(playerPrefsManager));
        pageSignature = PageSignature.MainPage;
    }

    /// <summary>The daily popup chain (its flags are the run's).</summary>
    public EventPopupChain EventChain => _chain;

    /// <summary>
    /// Null until Start has run.
    /// </summary>
    public PendingPaymentCollector? Payments => _payments;

    /// <summary>
    /// Read anew at each use, so a replaced profile object is picked up; callers must allow for
    /// null.
    /// </summary>
    UserProfile? Profile => gameAccountManager.currentUserProfile;

    bool NewbieComplete => tutorManager.IsTutorComplete(TutorSection.Newbie);

    // ---------------- life cycle ----------------

    protected override void Awake()
    {
        // A player who has finished the newbie section gets no subscription at all.
        if (!NewbieComplete) newbieTutorialManager.newbieTutorialStepObserver.Subscribe(OnTutorialStep).AddTo(this);
        developerMenu?.SetActive(_developerControls);
        // ResetFade and FadeIn look these tweens up by id, so they have to exist before the menus
        // first move.
        MakeSlideIns();
    }

    protected override void OnEnable()
    {
        ResetFade();
        // Does nothing until Start has found the canvas; the first showing comes from AddBackdrop
        // and SetHeroBg there. Later it brings back the figure that OnDisable hid.
        ShowCharacter(true);
    }

    protected override void OnDisable() => ShowCharacter(false);

    protected override void Start()
    {
        if (!NewbieComplete && newbieTutorialManager.currentStep == TutorNewbieStep.Msg_Avg9) newbieTutorialManager.AddBlackBlocker();
        mailNoticeGameObject?.SetActive(userMailManager?.CheckAnyMail() == true);
        // Without a mail manager the ?. skips the whole chain, which is why the lambda can use the
        // manager unchecked.
        userMailManager?.onMailUpdate.Subscribe(_ => mailNoticeGameObject?.SetActive(userMailManager.CheckAnyMail())).AddTo(this);
        SoundManager.Instance?.CrossfadeBGM(MainPageTheme, 1f);
        // The direct call covers a profile that is already loaded, and the subscription covers
        // later changes.
        SetupUserInfo();
        gameAccountManager.OnUserProfileUpdated.Subscribe(_ => SetupUserInfo()).AddTo(this);
        // A new hero or a newly seen icon can change the answer of CheckNewHeroIcon, so both
        // events ask again.
        userHeroManager.onUserHeroUpdateList.Subscribe(_ => UpdatePanelNotice()).AddTo(this);
        gameAccountManager.onIconSeenListUpdate.Subscribe(_ => UpdatePanelNotice()).AddTo(this);
        if (currencyNavbar != null)
        {
            currencyNavbar.AddDisplayCurrency((int)AssetType.USER_ENERGY, "", 0, () => OnClickCurrencyPlusBtn(AssetType.USER_ENERGY));
            currencyNavbar.AddDisplayCurrency((int)AssetType.GEM, "", 0, () => OnClickCurrencyPlusBtn(AssetType.GEM));
        }
        UpdateChatUnreadNum();
        chatManager?.unreadCountUpdate.Subscribe(_ => UpdateChatUnreadNum()).AddTo(this);
        GatherHeroesBGList();
        // The next steps depend on the canvas: without it AddBackdrop returns and SetHeroBg shows
        // nothing.
        characterCanvas = CharacterCanvasControl.FindOrCreate(Loop);
        // A loader already set on the canvas is kept. It has to be in place before SetHeroBg asks
        // for a figure.
        characterCanvas.loadHeroBackground ??= HomeCharacterStandIn.Loader(characterCanvas.Node, Game.Ui.Images.AtlasManager.ResourcesOf(Loop),
            _services.GetService<Game.Settings.HeroSettingManager>());
        AddBackdrop();
        // Null means the stored choice.
        SetHeroBg(null);
        // The collector is made and subscribed before the fetch, so that transactions the fetch
        // brings in find a listener.
        _payments = new PendingPaymentCollector(userPaymentManager, ShowPaymentRewards, uiManager.StartRoutine);
        userPaymentManager.pendingTransactionList.Subscribe(_payments.ClaimPendingTransaction).AddTo(this);
        userPaymentManager.FetchAllPendingPayment();
        // The dot changes on record updates alone; OnPageShown requests the quests on each
        // showing.
        userQuestManager.onAllRecordUpdate.Subscribe(_ => questBtnNotice?.SetActive(userQuestManager.CheckQuestPageNotice())).AddTo(this);
        // Every source of the power (the team, its heroes, their gear, the gallery, the souls...) may come after the page
        // is shown, behind a slow reply; not every one announces a power change, so any answer marks the power stale too.
        totlePowerManager?.powerChange.Subscribe(_ => _powerStale = true).AddTo(this);
        // Arrivals may come in bursts, but they only set a flag, so the text is worked out at most
        // once a frame.
        _socket?.onArrival.Subscribe(_ => _powerStale = true).AddTo(this);
    }

    protected override void Update()
    {
        // Without a text node the flag stays set. It is cleared before the text is worked out, so
        // a change announced meanwhile is kept for the next frame.
        if (!_powerStale || battlePowerText == null) return;
        _powerStale = false;
        battlePowerText.Value = PowerText();
    }

    public override void OnPageShown()
    {
        base.OnPageShown();
        FadeIn();
        // Written at once, without waiting for the next Update.
        if (battlePowerText != null) battlePowerText.Value = PowerText();
        // The pattern also fails on a missing profile, so the popup chain starts only for a loaded
        // player of at least EventLevel, and only while the page can run routines.
        if (Profile is { level: >= MainPageRules.EventLevel } && IsActiveAndEnabled) StartRoutine(_chain.ShowEventPopup());
        // Progress may have opened a feature while another page was in front, so the locks are
        // checked on each showing.
        CheckSystemLock();
        userQuestManager.EmitGetUserQuest();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Null when the page is removed before Start has run.
        _payments?.Dispose();
        _guildWait?.Dispose();
        // The canvas may have been destroyed first and taken the backdrop with it, hence the
        // check.
        if (_backdrop is { IsDestroyed: false } backdrop) backdrop.Destroy();
    }

    // The power manager gives the formation's power; until it is there, the profile's power the server reported.
    string PowerText() => totlePowerManager?.GetPowerSimplify() ?? NumberHelper.SimplifyAsChinese(Profile?.power ?? 0, "0.0");

    // ---------------- the player panel ----------------

    public void SetupUserInfo()
    {
        var profile = Profile;
        // Without a profile the panel stays as it is; the next profile update calls this again.
        if (profile == null) return;
        if (playerNameText != null)
        {
            playerNameText.RichText = false; // a player's own text: tags are shown as typed
            playerNameText.Value = profile.name ?? "";
        }
        playerIcon?.Setup(profile.icon, profile.iconBorder, profile.level);
        if (playerLevelText != null) playerLevelText.Value = "Lv." + profile.level.ToString(CultureInfo.InvariantCulture);
        if (playerTitleIcon != null)
        {
            // Title level 0 means no title: the icon is hidden and no sprite is loaded.
            playerTitleIcon.Node.SetActive(profile.titleLevel != 0);
            if (profile.titleLevel != 0) UiSprites.Load("TitlePage", TitleSetting.TitleIconName(profile.titleLevel), playerTitleIcon);
        }
        // The bar runs between two totals of experience: at level 12, from the total of setting
        // "12" to that of "13". When no fill comes back, the bar keeps its present width.
        var fill = MainPageRules.LevelBarFill(profile.exp, TotalExp(profile.level), TotalExp(profile.level + 1));
        if (playerExpBar != null && fill is { } width) playerExpBar.SizeDelta = new Vector2(width, MainPageRules.LevelBarHeight);
        if (currentStageText != null) currentStageText.Value = MainPageRules.StageText(profile);
        UpdatePanelNotice();
    }

    /// <summary>
    /// Null for a level that has no setting, such as the one after the last. The settings are keyed
    /// by the level as text, so the culture is fixed.
    /// </summary>
    long? TotalExp(int level) => userLevelSettingManager.GetSetting(level.ToString(CultureInfo.InvariantCulture))?.totalExp;

    void UpdatePanelNotice() => playerBarNotice?.SetActive(userHeroManager.CheckNewHeroIcon());

    public void UpdateChatUnreadNum()
    {
        // A null text means there is nothing to show: the badge is hidden and its text emptied.
        var text = MainPageRules.ChatBadgeText(chatManager?.GetUnreadMessageCount() ?? 0);
        chatNoticeGameObject?.SetActive(text != null);
        if (chatNoticeText != null) chatNoticeText.Value = text ?? "";
    }

    /// <summary>Shows and hides the elements that open with progress (on every showing).</summary>
    public void CheckSystemLock()
    {
        var profile = Profile;
        // Chat, bonus events and quests are hidden outright until they open.
        chatBtn?.SetActive(IsOpen(HomeFeature.Chat));
        chatGroup?.SetActive(IsOpen(HomeFeature.Chat));
        bonusEventBtn?.SetActive(IsOpen(HomeFeature.BonusEvent));
        questBtn?.SetActive(IsOpen(HomeFeature.Quest));
        // These four buttons stay in view under a lock, so the condition is reversed.
        raidPageBtnLockGroup?.SetActive(!IsOpen(HomeFeature.Raid));
        pvpEntryBtnLockGroup?.SetActive(!IsOpen(HomeFeature.Pvp));
        campaignPageBtnLockGroup?.SetActive(!IsOpen(HomeFeature.Campaign));
        guildBtnLockGroup?.SetActive(!IsOpen(HomeFeature.Guild));
    }

    // ---------------- fades ----------------

    void ResetFade()
    {
        // Hidden but still blocking input, unlike view mode, where Fade lets taps through to the
        // character.
        foreach (var group in Groups) if (group != null) { group.Alpha = 0; group.BlocksInput = true; }
        if (Node.Loop != null) Node.GetTweens().Rewind(MainPageUITweenId);
    }

    IEnumerable<FadeGroup?> Groups => [controlMenuCanvasGroup, socialMenuCanvasGroup, eventCanvasGroup, mainButtonCanvasGroup];

    /// <summary>The menus come back (also the way out of view mode).</summary>
    public void FadeIn()
    {
        // An inactive page is left alone; OnPageShown starts the fade when the page is shown.
        if (!IsActiveAndEnabled) return;
        zoomInButton?.SetActive(false);
        var tweens = Node.GetTweens();
        // Rewound first, so the menus slide from their full offset even when an earlier slide was
        // cut short.
        tweens.Rewind(MainPageUITweenId);
        tweens.PlayForward(MainPageUITweenId);
        Fade(Direction.FadeIn);
        // Must come after Fade, which stops and clears whatever is in the list.
        _fades.Add(StartRoutine(AfterFadeIn()));
    }

    /// <summary>The menus go (view mode).</summary>
    public void FadeOut()
    {
        if (!IsActiveAndEnabled) return;
        zoomInButton?.SetActive(true);
        // Played back from wherever the slide stands, so leaving in the middle of a fade-in does
        // not jump.
        Node.GetTweens().PlayBackwards(MainPageUITweenId);
        Fade(Direction.FadeOut);
    }

    void Fade(Direction direction)
    {
        // This also stops a waiting AfterFadeIn, so entering view mode within half a second of a
        // fade-in skips OnFadeInEnd.
        foreach (var routine in _fades) routine.Stop();
        _fades.Clear();
        bool fadeIn = direction == Direction.FadeIn;
        (FadeGroup? group, float duration, float delay)[] plan =
        [
            (controlMenuCanvasGroup, 0.3f, 0.2f), (socialMenuCanvasGroup, 0.2f, 0.2f),
            (eventCanvasGroup, 0.21f, 0.29f), (mainButtonCanvasGroup, 0.3f, 0.2f),
        ];
        foreach (var (group, duration, delay) in plan)
        {
            if (group == null) continue;
            // Hidden menus let taps through to the character.
            group.BlocksInput = fadeIn;
            // The delays apply to the way in; on the way out the groups start together and the
            // longest takes 0.3 seconds.
            _fades.Add(StartRoutine(Utility.FadeCanvas(group, direction, duration, fadeIn ? delay : 0)));
        }
    }

    IEnumerator AfterFadeIn()
    {
        // Matches the longest fade-in, 0.2 + 0.3 or 0.29 + 0.21 = 0.5 seconds. Lengthen this when
        // a delay or duration in Fade grows.
        yield return new WaitForSeconds(0.5f);
        OnFadeInEnd();
    }

    // The "MainPageUI" tweens: the menus slide into place as they fade in, and out as they fade out.
    void MakeSlideIns()
    {
        foreach (var (node, offset) in slideIns)
        {
            // The resting place is read once, here; a part moved later would be pulled back by its
            // tween.
            var home = node.AnchoredPosition;
            // Kept after finishing, so that one tween serves both directions, and linked to the
            // page's node. The social column rests at (14, -178) with offset (-70, 0), so it
            // starts at (-56, -178).
            node.MoveAnchored(home, 0.35f).From(home + offset).SetEase(Ease.OutCubic).SetId(MainPageUITweenId)
                .SetAutoKill(false).SetLink(Node).Paused();
        }
    }

    /// <summary>
    /// Reached once the menus have faded in, so the tutorial step finds its buttons in view.
    /// </summary>
    public void OnFadeInEnd()
    {
        if (!NewbieComplete && newbieTutorialManager.currentStep == TutorNewbieStep.Msg_Main_Page_To_Stage_Page) Tutor(TutorNewbieStep.Msg_Main_Page_To_Stage_Page);
        // This can turn the dot on but not off; a mail update does that.
        if (userMailManager?.CheckAnyMail() == true) mailNoticeGameObject?.SetActive(true);
    }
}
