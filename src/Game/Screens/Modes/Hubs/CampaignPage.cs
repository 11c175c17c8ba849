/*
 * Turns the hubs' menu buttons into ways to other screens, or into alerts that say why a mode is
 * locked. A page's Setup has the shared base create the menu from menuPrefab, reads each system's
 * lock state, sets the buttons' covers and subscribes their taps through OnTap. Without a menu,
 * Setup stops before any of this. Lock states are read once per Setup, so a button keeps its look
 * and its action until Setup runs again. The menu components at the end only hold references,
 * which the template code fills in before Setup reads them.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Net;
using Game.Screens.Home;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Modes.Hubs;

/// <summary>What the two hubs share: the menu on the perspective layer, the opener of the modes' screens, the alerts.</summary>
public abstract class HubPage : PerspectiveMenuPage, IRedirectSetup
{
    protected readonly ScreenOpener screens;
    readonly IServiceProvider services;
    /// <summary>
    /// Must be set before Setup runs: while it is null, CreateMenu returns null and the hub stays
    /// without buttons.
    /// </summary>
    public UiTemplate? menuPrefab;

    protected HubPage(UIManager uiManager, IServiceProvider services) : base(uiManager)
    {
        this.services = services;
        screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>The menu's entry tween and its buttons in entry order.</summary>
    protected abstract (EntranceTween? panel, CampaignMenuButton[] buttons) Entry { get; }

    public abstract void Setup();

    /// <summary>The menu made under the perspective layer; none without that layer.</summary>
    protected T? CreateMenu<T>() where T : Component =>
        menuPrefab != null && PlaceMenu(menuPrefab, services) is { } menu ? menu.GetComponentInChildren<T>(includeInactive: true) : null;

    /// <summary>The panel's entry, then button t's every 0.1 s, <paramref name="count"/> times.</summary>
    protected void PlayEntry(int count)
    {
        // Entry is read at call time, so menu must be assigned first; before that it yields a null
        // panel and an empty array.
        var (panel, buttons) = Entry;
        PlayEntrance(panel, buttons.Select(b => b.tweenAniamtor).ToList(), count);
    }

    protected void Alert(string text) => uiManager.ShowAlert(text, 2);

    /// <summary>
    /// Binds the two outcomes of a tap: tap runs on the click stream of an enabled button,
    /// disabledTap on the separate stream of a disabled one. A null action subscribes nothing, and
    /// a missing widget or inner button makes the whole call a no-op. The subscriptions are tied to
    /// owner, here the page and not the button, so calling this twice for one button would run its
    /// action twice per tap.
    /// </summary>
    protected static void OnTap(CampaignMenuButton? button, Action? tap, Action? disabledTap, Component owner)
    {
        if (button?.button is not { } common) return;
        if (tap != null) common.OnClickAction.Subscribe(_ => tap()).AddTo(owner);
        if (disabledTap != null) common.OnClickDisableAction.Subscribe(_ => disabledTap()).AddTo(owner);
    }

    /// <summary>
    /// Builds the callback that OpenPage gets for a target whose IRedirectSetup.Setup takes no
    /// arguments; targets that need arguments pass their own lambda instead.
    /// </summary>
    protected static Action<Node> SetupCall() => node => ScreenSetup.Call<IRedirectSetup>(node, p => p.Setup());
}

/// <summary>The challenge hub: clan tower, the idle tower, the multi-player boss and the maze, with two modes that stay locked.</summary>
public sealed partial class CampaignPage : HubPage
{
    public const string FunctionLockedKey = "system_function_locked";
    /// <summary>
    /// Compared with the user record's maze level when the maze button is tapped, to choose the
    /// flag passed to the maze page.
    /// </summary>
    public const int MazeLastRound = 12;

    readonly ProcessLockManager processLockManager;
    readonly ClanTowerManager clanTowerManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserMazeManager? mazeManager;

    /// <summary>
    /// Null until Setup has created the menu, and still null afterwards when no menu could be made.
    /// </summary>
    public CampaignMenu? menu;

    public CampaignPage(UIManager uiManager, IServiceProvider services, ProcessLockManager processLockManager, ClanTowerManager clanTowerManager,
        GameAccountManager gameAccountManager, UserMazeManager? mazeManager = null) : base(uiManager, services)
    {
        this.processLockManager = processLockManager;
        this.clanTowerManager = clanTowerManager;
        this.gameAccountManager = gameAccountManager;
        this.mazeManager = mazeManager;
        pageSignature = PageSignature.CampaignPage;
    }

    protected override (EntranceTween?, CampaignMenuButton[]) Entry => (menu?.panelTween, menu?.menuButtons ?? []);

    /// <summary>
    /// Handles the buttons independently, so one locked mode does not affect the others. A locked
    /// button follows one of two patterns: it is disabled and its alert hangs on the disabled tap
    /// (clan tower, tower, boss), or it stays enabled and its ordinary tap is the alert (maze). The
    /// flags given to SetStatus and the slot used in OnTap have to agree, or the locked button
    /// gives no alert.
    /// </summary>
    public override void Setup()
    {
        menu = CreateMenu<CampaignMenu>();
        if (menu == null) return;
        var clanOpen = processLockManager.CheckFunctionActive(FunctionLock.ClanTower);
        // The red dot needs an open tower and battles left. The record is asked for only when the
        // tower is open, and a missing record counts as no dot.
        menu.clanTowerButton?.SetStatus(clanOpen, FunctionLockedKey, clanOpen && clanTowerManager.GetUserRecord() is { battleRemainingCount: > 0 });
        // Both actions are subscribed at once; the enabled state set above decides which one can
        // fire. The alert reads the required level at tap time and shows 0 while the setting is
        // missing.
        OnTap(menu.clanTowerButton, () => screens.OpenPage(InjectedObjectID.ClanTowerPage, SetupCall()),
            () => Alert(Localization.Format("campaign_lock_clanTower", clanTowerManager.setting?.requiredUserLevel ?? 0)), this);

        // The button looks its lock text up itself: it takes the key, not the text.
        menu.frontlineButton?.SetStatus(false, FunctionLockedKey, false);
        // Like the frontline button, this one gets no OnTap, so it shows its cover and reason but
        // has neither a screen nor an alert.
        menu.petMazeButton?.SetStatus(false, FunctionLockedKey, false);

        // The tower, the multi-player boss and the maze open at the levels the levels table names (and the level-up popup announces).
        var towerLevel = processLockManager.OpenLevel(nameof(GameSystem.Tower));
        // The last false leaves a locked button disabled, which is what routes its tap to the
        // alert below.
        menu.towerButton?.SetStatus(processLockManager.IsSystemOpen(nameof(GameSystem.Tower)), towerLevel, false, false);
        OnTap(menu.towerButton, () => screens.OpenPage(InjectedObjectID.CampaignTowerPage),
            () => Alert(Localization.Format("campaign_lock_level", towerLevel)), this);

        // Whether it is open comes from the function lock, while the level on the cover and in the
        // alert comes from OpenLevel.
        menu.multiBossButton?.SetStatus(processLockManager.CheckFunctionActive(FunctionLock.MultiBoss), processLockManager.OpenLevel(nameof(GameSystem.MultiBoss)), false, false);
        OnTap(menu.multiBossButton, () => screens.OpenPage(InjectedObjectID.MultiBossPage, SetupCall()),
            () => Alert(Localization.Format("campaign_lock_level", processLockManager.OpenLevel(nameof(GameSystem.MultiBoss)))), this);

        var mazeLevel = processLockManager.OpenLevel(nameof(GameSystem.Maze));
        if (!processLockManager.IsSystemOpen(nameof(GameSystem.Maze)))
        {
            // The last true keeps the locked button enabled, so the alert is passed as the
            // ordinary tap and the disabled slot stays null.
            menu.mazeButton?.SetStatus(false, mazeLevel, false, true);
            OnTap(menu.mazeButton, () => Alert(Localization.Format("maze_level_alert", mazeLevel)), null, this);
        }
        else
        {
            menu.mazeButton?.SetStatus(true, mazeLevel, false, false);
            OnTap(menu.mazeButton, () =>
            {
                // Worked out at tap time, so it follows progress made since Setup. Level 12 gives
                // false and level 11 gives true; a missing manager, data or record also gives
                // true, because null differs from 12.
                var nextRound = mazeManager?.mazeData?.userRecord?.level != MazeLastRound;
                screens.OpenPage(InjectedObjectID.MazePage, n => ScreenSetup.Call<IMazePageRedirect>(n, p => p.Setup(nextRound)));
            }, null, this);
        }
        // Six matches the number of buttons the campaign menu's template builds; change both
        // together.
        PlayEntry(6);
    }
}

/// <summary>The area hub: fate, monster gods and titles.</summary>
public sealed partial class AreaPage : HubPage
{
    readonly GameAccountManager gameAccountManager;
    readonly HoroscopeSettingManager horoscopeSettingManager;
    readonly ProcessLockManager processLockManager;

    public AreaMenu? menu;

    public AreaPage(UIManager uiManager, IServiceProvider services, GameAccountManager gameAccountManager, HoroscopeSettingManager horoscopeSettingManager,
        ProcessLockManager processLockManager) : base(uiManager, services)
    {
        this.gameAccountManager = gameAccountManager;
        this.horoscopeSettingManager = horoscopeSettingManager;
        this.processLockManager = processLockManager;
        pageSignature = PageSignature.AreaPage;
    }

    protected override (EntranceTween?, CampaignMenuButton[]) Entry => (menu?.panelTween, menu?.menuButtons ?? []);

    /// <summary>
    /// Locked buttons here stay enabled and carry their alert on the ordinary tap, so the disabled
    /// slot of OnTap is null throughout.
    /// </summary>
    public override void Setup()
    {
        menu = CreateMenu<AreaMenu>();
        if (menu == null) return;
        PlayEntry(3);
        // Fate and the monster gods open at the levels the levels table names (and the level-up popup announces).
        var unlock = processLockManager.OpenLevel(nameof(GameSystem.Horoscope));
        if (!processLockManager.IsSystemOpen(nameof(GameSystem.Horoscope)))
        {
            menu.fateButton?.SetStatus(false, unlock, false, true);
            OnTap(menu.fateButton, () => Alert(Localization.Get("Horoscope_level_alert")), null, this);
        }
        else
        {
            menu.fateButton?.SetStatus(true, unlock, false, false);
            OnTap(menu.fateButton, () => screens.OpenPage(InjectedObjectID.HoroscopePage, SetupCall()), null, this);
        }
        // Only the locked case sets a status. When open, the button keeps the state its template
        // gave it, with cover and red dot hidden, and just gains its tap.
        var godLevel = processLockManager.OpenLevel(nameof(GameSystem.MonsterGod));
        if (!processLockManager.IsSystemOpen(nameof(GameSystem.MonsterGod)))
        {
            menu.monsterGodButton?.SetStatus(false, godLevel, false, true);
            OnTap(menu.monsterGodButton, () => Alert(Localization.Format("campaign_lock_level", godLevel)), null, this);
        }
        else OnTap(menu.monsterGodButton, () => screens.OpenPage(InjectedObjectID.MonsterGodMainPage), null, this);
        if (processLockManager.CheckFunctionActive(FunctionLock.Title))
            OnTap(menu.titleButton, () => screens.OpenPage(InjectedObjectID.TitlePage, n => ScreenSetup.Call<ITitlePage>(n, p => p.Setup())), null, this);
        else
        {
            // SetLock shows the cover without disabling the button, so the alert below is reached
            // through the ordinary tap.
            menu.titleButton?.SetLock("AreaPage_TitleUnlock");
            OnTap(menu.titleButton, () => Alert(Localization.Get("AreaPage_TitleAlert")), null, this);
        }
    }
}

/// <summary>The challenge hub's menu.</summary>
public sealed class CampaignMenu : Component
{
    public EntranceTween? panelTween;
    /// <summary>
    /// Array order is the order in which the buttons enter; the named fields point to the same
    /// widgets, so the page can address one without knowing its index.
    /// </summary>
    public CampaignMenuButton[] menuButtons = [];
    public CampaignMenuButton? towerButton, multiBossButton, frontlineButton, clanTowerButton, mazeButton, petMazeButton;
}

/// <summary>The area hub's menu.</summary>
public sealed class AreaMenu : Component
{
    public EntranceTween? panelTween;
    public CampaignMenuButton[] menuButtons = [];
    public CampaignMenuButton? fateButton, monsterGodButton, titleButton;
}
