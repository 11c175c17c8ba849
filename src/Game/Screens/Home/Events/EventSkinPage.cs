using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Resources;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Events;

/// <summary>
/// The skin event: the event hero's figure, the time left and a track of steps unlocked by the hero's stars. A step is
/// claimed from the server; with a story, the story plays at once and the rewards open once both it has ended and the
/// reply has come. The cells' states are recomputed from the star and the record on every change, and a claim that is
/// refused or times out leaves its step claimable with an alert.
/// </summary>
public sealed partial class EventSkinPage : PageContainer, IRedirectSetup
{
    public const float CellScale = 0.8f, PreviewOffset = 50;
    public const string ClaimFailedKey = "EventSkinPage_ClaimFailed";

    readonly IServiceProvider _services;
    readonly UserSkinEventManager userSkinEventManager;
    readonly UserHeroManager userHeroManager;
    readonly AVGManager avgManager;
    readonly GameTime? _gameTime;
    readonly ScreenOpener _screens;

    // ---- set by the template
    public Node? figureHolder;
    public Text? remainTimeText, heroNameText, starText;
    public TreasureRewardProgressBarCustom? progressBar;
    public UiTemplate? eventSkinPopupPreview;

    // ---- state
    public SkinEventSetting? setting;
    public List<SkinEventRewardSetting> steps = new();
    Routine? timer;
    IDisposable? _figure;
    bool _subscribed;

    /// <summary>The claim waiting for its reply or its story, if any.</summary>
    public SkinClaim? PendingClaim { get; private set; }

    public EventSkinPage(UIManager uiManager, IServiceProvider services, UserSkinEventManager userSkinEventManager, UserHeroManager userHeroManager,
        AVGManager avgManager, GameTime? gameTime = null) : base(uiManager)
    {
        _services = services;
        this.userSkinEventManager = userSkinEventManager;
        this.userHeroManager = userHeroManager;
        this.avgManager = avgManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(services, uiManager);
        pageSignature = PageSignature.EventSkinPage;
    }

    DateTime Now => (_gameTime ?? GameTime.Instance).ServerTime;

    IEnumerable<EventSkinProgressCell> Cells => progressBar?.rewardProgressCells.OfType<EventSkinProgressCell>() ?? [];

    protected override void Start() => Subscribe();

    void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        userSkinEventManager.EmitGetUserData();
        userSkinEventManager.userRecord.Subscribe(record =>
        {
            if (record == null) return;
            SetTimer(NumberHelper.ToTotalSeconds(record.expiryTime) - NumberHelper.ToTotalSeconds(Now));
            UpdateCells();
        }).AddTo(this);
        // A hero update (a reply or a push) recomputes every cell from the star and the current record.
        userHeroManager.userHeroUpdateSubject.Subscribe(hero =>
        {
            if (hero.heroId == setting?.heroId) UpdateCells();
        }).AddTo(this);
        userHeroManager.onUserHeroUpdateList.Subscribe(pushed =>
        {
            if (setting?.heroId is { } id && pushed.ContainsKey(id)) UpdateCells();
        }).AddTo(this);
    }

    /// <summary>The last event of the skin event table.</summary>
    public void Setup() => Setup(userSkinEventManager.skinEventSettingManager.ConfigMap.Values.LastOrDefault());

    public void Setup(int eventId) => Setup(userSkinEventManager.skinEventSettingManager.GetSetting(eventId.ToString(CultureInfo.InvariantCulture)));

    public void Setup(SkinEventSetting? setting)
    {
        if (setting == null) return;
        this.setting = setting;
        if (heroNameText != null) heroNameText.Value = Localization.Get("hero_name_" + setting.heroId, Localization.Get("EventSkinPage_Hero", "活動英雄"));
        LoadSpine(setting.heroId ?? "");
        steps = userSkinEventManager.skinEventRewardSettingManager.ConfigMap.Values.Where(r => r.eventId == setting.eventId).ToList();
        if (progressBar != null && steps.Count > 0)
        {
            progressBar.SetupProgressBar(steps.Select(s => s.require).ToArray(), steps.Cast<object?>().ToList(), -1, true, CellScale, CellScale,
                null, OnClickClaim, OnClickReplay, null, OnClickPreview);
        }
        Subscribe();
        UpdateCells();
    }

    int Star => setting?.heroId is { } id ? userHeroManager.GetUserHero(id)?.star ?? 0 : 0;

    /// <summary>Every cell from the hero's star and the current record (claimed steps by their reward ids).</summary>
    public void UpdateCells()
    {
        if (progressBar == null || setting == null) return;
        var star = Star;
        progressBar.UpdateProgress(star);
        if (starText != null) starText.Value = Localization.Format("EventSkinPage_Star", star);
        var claimed = userSkinEventManager.userRecord.CurrentValue?.claimRecord;
        foreach (var cell in Cells)
            if (cell.rewardSetting != null) cell.Apply(SkinEventRules.StateOf(cell.rewardSetting, star, claimed));
    }

    /// <summary>The hero's figure: its bundle through the guarded path, or the skeleton stand-in.</summary>
    public void LoadSpine(string heroId)
    {
        if (figureHolder == null) return;
        _figure?.Dispose();
        var resources = AtlasManager.ResourcesOf(Node.Loop ?? uiManager.Node?.Loop);
        var path = SkinEventRules.FigurePath(heroId, p => resources?.IsExistEx(ResourceManager.FullPath(p)) == true);
        var hero = setting is { } shown ? userSkinEventManager.GetEventTargetHeroSetting(shown.eventId) : null;
        _figure = SkinFigures.Load(figureHolder, path, heroId, hero == null ? null : FigureLook.Hero(hero), resources).AddTo(this);
    }

    /// <summary>The countdown to the end, once a second; nothing left shows the zero text once.</summary>
    public void SetTimer(long remainTime)
    {
        StopRoutine(timer);
        timer = null;
        if (remainTime <= 0)
        {
            ShowRemain(0);
            return;
        }
        timer = StartRoutine(SkinCountdown.Run(remainTimeText, remainTime));
    }

    void ShowRemain(long seconds) => SkinCountdown.Show(remainTimeText, seconds);

    // ---------------- the track's actions ----------------

    void OnClickClaim(TreasureRewardProgressCellCustom cell)
    {
        if (cell is EventSkinProgressCell { rewardSetting: { } step } skin) Claim(skin, step);
    }

    /// <summary>Claims a claimable step; with a story the story starts at once.</summary>
    public void Claim(EventSkinProgressCell cell, SkinEventRewardSetting step)
    {
        if (PendingClaim is { IsDone: false } || cell.rewardProgressState != RewardProgressState.UNCLAIMED) return;
        var hasStory = avgManager.HasAVGSetting(step.avgId);
        var claim = new SkinClaim(hasStory, rewards => CommonRewardPopup.Open(_services, uiManager, rewards), () =>
        {
            uiManager.ShowAlert(Localization.Get(ClaimFailedKey, "領取失敗，請稍後再試"), 2);
            UpdateCells();
        });
        PendingClaim = claim;
        cell.SetClaiming(true);
        var replied = false;
        userSkinEventManager.EmitClaim(step.rewardId).Subscribe(r =>
        {
            replied = true;
            claim.Replied(r.rewards);
        }, _ =>
        {
            if (!IsGone) cell.SetClaiming(false);
            if (!replied) claim.Ended();
        }).AddTo(this);
        if (hasStory) PlayStory(step.avgId!, claim.StoryEnded);
    }

    // A story that cannot play counts as ended.
    void PlayStory(string avgId, Action ended)
    {
        try { avgManager.PlayAVGById(avgId, ended, null); }
        catch (Exception e)
        {
            Logger.Warning($"EventSkinPage: story {avgId} could not play ({e.Message})");
            ended();
        }
    }

    void OnClickReplay(TreasureRewardProgressCellCustom cell)
    {
        if (cell is EventSkinProgressCell { rewardSetting.avgId: { } avgId } && avgManager.HasAVGSetting(avgId)) PlayStory(avgId, () => { });
    }

    void OnClickPreview(TreasureRewardProgressCellCustom cell)
    {
        if (cell is not EventSkinProgressCell { rewardSetting.rewards: { Length: > 0 } rewards } || rewards[0] is not { } first) return;
        if (first.assetType == AssetType.SKIN)
        {
            eventSkinPopupPreview ??= _services.GetKeyedService<UiTemplate>(InjectedObjectID.EventSkinPopupPreview);
            if (eventSkinPopupPreview == null) return;
            var preview = eventSkinPopupPreview.Instantiate(_services, Node).GetComponentInChildren<EventSkinPopupPreview>(includeInactive: true);
            preview?.Setup(SkinEventRules.PreviewSkinId(first.assetId));
            return;
        }
        ItemDetail.Show(_services, uiManager, first.ToItemData(), cell.rewardDisplayPos ?? cell.Node, PreviewOffset);
    }

    // ---------------- buttons ----------------

    public void OnClickObtainButton() =>
        _screens.OpenPage(InjectedObjectID.GachaMainPage, n => ScreenSetup.Call<IGachaMainPage>(n, p => p.Setup(-1)));

    public void OnClickIntroButton()
    {
        if (setting?.heroId is not { } heroId) return;
        _screens.OpenPage(InjectedObjectID.HeroInfoPage, n => ScreenSetup.Call<IHeroInfoPage>(n, p => p.Setup(heroId, 0, true)));
    }

    public void OnClickHelpButton()
    {
        if (_services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonDescriptionPopup) is not { } template) return;
        uiManager.ShowPopup<CommonDescriptionPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetText(Localization.Get("EventSkinPage_Help_Content"), Localization.Get("EventSkinPage_Help_Title"));
    }
}
