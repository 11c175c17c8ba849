using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Resources;
using Game.Data.Economy;
using Game.Ui;
using Game.Ui.Common;
using Game.Settings;
using Game.Ui.Images;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Events;

/// <summary>
/// The skin event's daily popup: the event's banner with its countdown, a preview of the skin and the way to the
/// event page. The home page's popup chain shows it once per daily period.
/// </summary>
public sealed partial class EventSkinPopup : PopupContainer, IRedirectSetup
{
    readonly UserSkinEventManager userSkinEventManager;
    readonly GameTime? _gameTime;
    readonly ScreenOpener _screens;

    public Text? remainTimeText, heroNameText;
    public UiTemplate? eventSkinPopupPreview;
    /// <summary>The preview's skin id ("1001_Lv1"): the skin the event gives, so the banner, the preview and the claim name one skin.</summary>
    public string previewSkinId = "";
    Routine? timer;
    bool _subscribed;

    public EventSkinPopup(IServiceProvider diContainer, UIManager uiManager, UserSkinEventManager userSkinEventManager, GameTime? gameTime = null) : base(diContainer)
    {
        this.userSkinEventManager = userSkinEventManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(diContainer, uiManager);
    }

    DateTime Now => (_gameTime ?? GameTime.Instance).ServerTime;

    /// <summary>Follows the player's record: each one (re)starts the countdown; one with no time left does not stop a running countdown.</summary>
    public void Setup()
    {
        ShowEventSkin();
        if (_subscribed) return;
        _subscribed = true;
        userSkinEventManager.userRecord.Subscribe(record =>
        {
            if (record == null) return;
            var left = NumberHelper.ToTotalSeconds(record.expiryTime) - NumberHelper.ToTotalSeconds(Now);
            if (left <= 0)
            {
                if (timer == null) ShowRemain(0);
                return;
            }
            StopRoutine(timer);
            timer = StartRoutine(SkinCountdown.Run(remainTimeText, left));
        }).AddTo(this);
    }

    void ShowRemain(long seconds) => SkinCountdown.Show(remainTimeText, seconds);

    // The banner names the event's hero and the skin its last step gives, as the event page and the claim do.
    void ShowEventSkin()
    {
        var setting = userSkinEventManager.skinEventSettingManager.ConfigMap.Values.LastOrDefault();
        if (setting == null) return;
        var skin = SkinEventRules.EventSkin(userSkinEventManager.skinEventRewardSettingManager.ConfigMap.Values, setting.eventId);
        previewSkinId = SkinEventRules.PreviewSkinId(skin);
        if (heroNameText == null) return;
        var hero = Localization.Get("hero_name_" + setting.heroId, Localization.Get("EventSkinPage_Hero", "活動英雄"));
        heroNameText.Value = skin == null ? hero : Localization.Format("EventSkinPopup_HeroName", hero, Localization.Get(SkinEventRules.SkinNameKey(previewSkinId)));
    }

    public void OnClickPreviewButton()
    {
        if (previewSkinId.Length == 0) return;
        eventSkinPopupPreview ??= _diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.EventSkinPopupPreview);
        eventSkinPopupPreview?.Instantiate(_diContainer, Node).GetComponentInChildren<EventSkinPopupPreview>(includeInactive: true)?.Setup(previewSkinId);
    }

    public void OnClickRedirectButton()
    {
        _screens.OpenPage(InjectedObjectID.EventSkinPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));
        OnClose();
    }
}

/// <summary>
/// A skin's figure with its name, over the screen that opened it. It stays transparent until its figure has loaded (or
/// its stand-in is in place); closing it destroys it.
/// </summary>
public sealed partial class EventSkinPopupPreview(UIManager uiManager, HeroSettingManager heroSettingManager) : Component
{
    public FadeGroup? canvasGroup;
    public Node? figureHolder;
    public Engine.Ui.Image? skinBlockImg;
    public Text? skinNameText, skinBuffText;
    public string skinId = "";
    IDisposable? _figure;

    public void Setup(string skinId)
    {
        this.skinId = skinId;
        Show(false);
        if (skinNameText != null) skinNameText.Value = Localization.Get(SkinEventRules.SkinNameKey(skinId));
        if (skinBuffText != null) skinBuffText.Value = Localization.Get("SkinPurchaseStatHints");
        if (figureHolder == null) return;
        _figure?.Dispose();
        var resources = AtlasManager.ResourcesOf(Node.Loop ?? uiManager.Node?.Loop);
        var look = SkinFigures.SkinLook(heroSettingManager.GetSetting(SkinEventRules.ShortId(skinId)), skinId);
        _figure = SkinFigures.Load(figureHolder, SkinEventRules.PreviewPath(skinId), skinId, look, resources, _ => Show(true)).AddTo(this);
    }

    public void Show(bool isShow)
    {
        if (canvasGroup == null) return;
        canvasGroup.Alpha = isShow ? 1 : 0;
        canvasGroup.BlocksInput = isShow;
    }

    public void OnClose() => Node.Destroy();
}
