using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Screens.Heroes.Talisman;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Heroes;

/// <summary>What each entry of the support menu does: open its page, tell why it is locked, or nothing.</summary>
public enum SupportEntryState
{
    /// <summary>Opens its page.</summary>
    Open,
    /// <summary>Shows its lock and tells why on a tap.</summary>
    LockedWithAlert,
    /// <summary>Shows "locked" and takes no taps.</summary>
    Disabled,
}

public enum SupportEntry { Gallery, Campsite, SpiritList, Talisman, HeroList }

/// <summary>The lock rules of the support menu.</summary>
public static class SupportRules
{
    public const string KeyGalleryBtnLock = "SupportPage_GalleryUnlock", KeyGalleryAlert = "SupportPage_GalleryAlert";
    public const string KeyCampsiteBtnLock = "SupportPage_CampsiteUnlock", KeyCampsiteAlert = "SupportPage_CampsiteAlert";
    public const string KeySystemLocked = "system_function_locked";

    /// <summary>
    /// The gallery and the campsite follow their function locks; the spirit list and the talismans are never
    /// open from this menu; the hero list always is.
    /// </summary>
    public static SupportEntryState State(SupportEntry entry, Func<FunctionLock, bool> isActive) => entry switch
    {
        SupportEntry.Gallery => isActive(FunctionLock.Gallery) ? SupportEntryState.Open : SupportEntryState.LockedWithAlert,
        SupportEntry.Campsite => isActive(FunctionLock.Campsite) ? SupportEntryState.Open : SupportEntryState.LockedWithAlert,
        SupportEntry.SpiritList or SupportEntry.Talisman => SupportEntryState.Disabled,
        _ => SupportEntryState.Open,
    };

    /// <summary>The lock text and the alert of an entry locked with an alert.</summary>
    public static (string lockKey, string alertKey) LockKeys(SupportEntry entry) => entry == SupportEntry.Campsite
        ? (KeyCampsiteBtnLock, KeyCampsiteAlert)
        : (KeyGalleryBtnLock, KeyGalleryAlert);
}

/// <summary>
/// The hub of the collection: a menu of five entries on the perspective layer beside the page, opening the
/// gallery, the campsite, the spirit list, the talismans and the hero list, each behind its lock.
/// </summary>
public sealed partial class SupportPage(UIManager uiManager, IServiceProvider diContainer, ProcessLockManager processLockManager)
    : PerspectiveMenuPage(uiManager), IRedirectSetup
{
    /// <summary>Entrances the menu's animation plays (the menu may have fewer buttons).</summary>
    public const int EntranceCount = 6;

    readonly IServiceProvider diContainer = diContainer;
    readonly ScreenOpener _screens = new(diContainer, uiManager);

    public UiTemplate? menuPrefab;
    public SupportMenu? menu;

    /// <summary>Builds the menu on the perspective layer and wires its entries.</summary>
    public void Setup()
    {
        if (menuPrefab == null || PlaceMenu(menuPrefab, diContainer) is not { } menuNode) return;
        menu = menuNode.GetComponentInChildren<SupportMenu>(includeInactive: true);
        if (menu == null) return;
        foreach (var button in new[] { menu.spiritListButton, menu.talismanButton })
            button?.SetStatus(false, SupportRules.KeySystemLocked, false);
        DoAnimation();
        Wire(SupportEntry.Gallery, menu.galleryButton, OnClickGalleryButton);
        Wire(SupportEntry.Campsite, menu.campsiteButton, OnClickCampsiteButton);
        Bind(menu.spiritListButton, OnClickSpiritListButton);
        Bind(menu.talismanButton, OnClickTalismanButton);
        Bind(menu.heroListButton, OnClickHeroListButton);
    }

    void Wire(SupportEntry entry, CampaignMenuButton? button, Action open)
    {
        if (button == null) return;
        if (SupportRules.State(entry, processLockManager.CheckFunctionActive) == SupportEntryState.Open)
        {
            Bind(button, open);
            return;
        }
        var (lockKey, alertKey) = SupportRules.LockKeys(entry);
        button.SetLock(lockKey);
        Bind(button, () => ShowAlert(alertKey));
    }

    // The button's click stream fires only while it is enabled, so a disabled entry never opens anything.
    void Bind(CampaignMenuButton? button, Action action) =>
        button?.button?.OnClickAction.Subscribe(_ => action()).AddTo(button);

    public void ShowAlert(string keyContent) => uiManager.ShowAlert(Localization.Get(keyContent), 2);

    public void DoAnimation() => PlayEntrance(menu?.panelTween, menu?.menuButtons.Select(b => b.tweenAniamtor).ToList() ?? [], EntranceCount);

    public void OnClickGalleryButton() => _screens.OpenPage(InjectedObjectID.GalleryPage);

    public void OnClickCampsiteButton() => _screens.OpenPage(InjectedObjectID.CampsitePage);

    public void OnClickSpiritListButton() => _screens.OpenPage(InjectedObjectID.SpiritListMainPage);

    public void OnClickTalismanButton() =>
        _screens.OpenPage(InjectedObjectID.TalismanMainPage, n => ScreenSetup.Call<TalismanMainPage>(n, p => p.Setup(TalismanSubPage.Info)));

    public void OnClickHeroListButton() =>
        _screens.OpenPage(InjectedObjectID.HeroListPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));
}

/// <summary>The support menu panel: its entrance, its buttons in entrance order, and the five entries.</summary>
public sealed partial class SupportMenu : Component
{
    public EntranceTween? panelTween;
    public List<CampaignMenuButton> menuButtons = new();
    public CampaignMenuButton? galleryButton, campsiteButton, spiritListButton, talismanButton, heroListButton;
}
