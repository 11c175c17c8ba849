using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Login;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.GuildEvents;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents;

/// <summary>Why an entry of the raid hub is closed; <see cref="None"/> when it opens.</summary>
public enum RaidGate { None, NoGuild, ReleaseDate, GuildLevel, UserLevel }

/// <summary>
/// The hub of the guild events: the airship race, the guild boss event (in the occupied war's place), the auction and a
/// spare slot. Every entry needs a guild and a server three whole days old; the menu is a layer of the page.
/// </summary>
public sealed partial class RaidPage : PageContainer, IRedirectSetup
{
    public const float ButtonInterval = 0.1f;

    readonly IServiceProvider diContainer;
    readonly ServerSettingManager serverSettingManager;
    readonly UserGuildManager userGuildManager;
    readonly GuildEventRaceManager guildEventRaceManager;
    readonly AuctionManager auctionManager;
    readonly GuildBossEventSettingManager guildBossEventSettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly ScreenOpener _screens;
    readonly GameTime? _gameTime;

    public UiTemplate? menuPrefab;
    public Node? menuObj;
    public RaidMenu? menu;

    public RaidPage(IServiceProvider diContainer, UIManager uiManager, ServerSettingManager serverSettingManager, UserGuildManager userGuildManager,
        GuildEventRaceManager guildEventRaceManager, AuctionManager auctionManager, GuildBossEventSettingManager guildBossEventSettingManager,
        GameAccountManager gameAccountManager, GameTime? gameTime = null) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.serverSettingManager = serverSettingManager;
        this.userGuildManager = userGuildManager;
        this.guildEventRaceManager = guildEventRaceManager;
        this.auctionManager = auctionManager;
        this.guildBossEventSettingManager = guildBossEventSettingManager;
        this.gameAccountManager = gameAccountManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(diContainer, uiManager);
        pageSignature = PageSignature.RaidPage;
    }

    public void Setup()
    {
        if (userGuildManager.currentGuildData.CurrentValue?.guildId is { } guildId && userGuildManager.currentMemberData.CurrentValue == null)
            userGuildManager.EmitGetGuildData(guildId);
        auctionManager.EmitGetUpcomingAuctions(false);
        if (menuObj != null || menuPrefab == null) return;
        menuObj = menuPrefab.Instantiate(diContainer, Node);
        menu = menuObj.GetComponent<RaidMenu>();
        if (menu == null) return;
        PlayEntry(menu);
        menu.guildEventRaceButton?.button?.OnClickAction.Subscribe(_ => OnClickGuildEventRaceButton()).AddTo(this);
        menu.guildOccupiedEventButton?.button?.OnClickAction.Subscribe(_ => OnClickGuildEventOccupiedButton()).AddTo(this);
        menu.auctionButton?.button?.OnClickAction.Subscribe(_ => OnClickAuctionButton()).AddTo(this);
        menu.backupEventButton?.button?.OnClickAction.Subscribe(_ => OnClickBackupEventButton()).AddTo(this);
        // The spare slot has nothing yet: it looks locked, and a tap says it is coming.
        if (menu.backupEventButton?.button is { } spare)
        {
            menu.backupEventButton.lockGroup?.SetActive(true);
            spare.SetEnable(false);
            spare.OnClickDisableAction.Subscribe(_ => uiManager.ShowAlert(Localization.Get("RaidPage_ComingSoon", "敬請期待"), 2)).AddTo(this);
        }
    }

    /// <summary>The panel comes in, then each button a tenth of a second after the one before.</summary>
    void PlayEntry(RaidMenu m)
    {
        m.panelTween?.Invoke();
        // A page sequence: until the last card is in, the screen is still entering (its cards are off their places).
        uiManager.Transitions.Enqueue("raid menu in", () => ButtonsIn(m));
    }

    /// <summary>Time a card takes to slide in.</summary>
    public const float ButtonSlide = 0.25f;

    System.Collections.IEnumerator ButtonsIn(RaidMenu m)
    {
        foreach (var b in m.menuButtons)
        {
            yield return new WaitForSeconds(ButtonInterval);
            if (b.Node.IsDestroyed) yield break;
            b.tweenAniamtor?.Invoke();
        }
        yield return new WaitForSeconds(ButtonSlide);
    }

    // ---------------- the gates ----------------

    /// <summary>
    /// The first gate that closes an entry: no guild, a server under three whole days old by the server's clock (a clock
    /// before the release too) or missing from the server list, and for the boss event the guild hall's and the player's levels.
    /// </summary>
    public static RaidGate Gate(bool inGuild, DateTime? releaseDate, DateTime serverNow, bool bossEvent = false, int hallLevel = 0, int userLevel = 0,
        GuildBossEventSetting? setting = null)
    {
        if (!inGuild) return RaidGate.NoGuild;
        if (GuildEventRules.ReleaseDateBlocks(releaseDate, serverNow)) return RaidGate.ReleaseDate;
        if (!bossEvent) return RaidGate.None;
        if (hallLevel < (setting?.requiredGuildLevel ?? 0)) return RaidGate.GuildLevel;
        if (userLevel < (setting?.requiredUserLevel ?? 0)) return RaidGate.UserLevel;
        return RaidGate.None;
    }

    RaidGate GateOf(bool bossEvent) => Gate(userGuildManager.IsInGuild(), serverSettingManager.GetServer(gameAccountManager.ServerPrefix)?.releaseDate,
        (_gameTime ?? GameTime.Instance).ServerTime, bossEvent, userGuildManager.currentGuildData.CurrentValue?.hallLevel ?? 0,
        gameAccountManager.currentUserProfile?.level ?? 0, guildBossEventSettingManager.GetSetting());

    /// <summary>True when the gate closes the entry, after showing why (the no-guild confirm, or an alert).</summary>
    bool Blocked(bool bossEvent)
    {
        var setting = guildBossEventSettingManager.GetSetting();
        switch (GateOf(bossEvent))
        {
            case RaidGate.NoGuild:
                _screens.OpenPopup(InjectedObjectID.CommonConfirmPopup, n => ScreenSetup.Call<CommonConfirmPopup>(n, p =>
                    p.Setup(Localization.Get("RaidPage_NoGuildPopup_Title"), Localization.Get("RaidPage_NoGuildPopup_Desc"),
                        () => _screens.OpenGuildJoinPopup(), null, true, true, 20, 600, 380)));
                return true;
            case RaidGate.ReleaseDate:
                uiManager.ShowAlert(Localization.Get("RaidPage_ReleaseDateBlock"), 2);
                return true;
            case RaidGate.GuildLevel:
                uiManager.ShowAlert(Localization.Format("GuildEvent_NotEnoughGuildLevel", setting?.requiredGuildLevel ?? 0), 2);
                return true;
            case RaidGate.UserLevel:
                uiManager.ShowAlert(Localization.Format("GuildEvent_NotEnoughUserLevel", setting?.requiredUserLevel ?? 0), 2);
                return true;
            default:
                return false;
        }
    }

    // ---------------- the entries ----------------

    public void OnClickGuildEventRaceButton()
    {
        if (!Blocked(false)) guildEventRaceManager.OpenEventUIFlow();
    }

    /// <summary>The occupied war's slot opens the guild boss event.</summary>
    public void OnClickGuildEventOccupiedButton()
    {
        if (!Blocked(true)) _screens.OpenPage(InjectedObjectID.GuildEventBossPage);
    }

    public void OnClickAuctionButton()
    {
        if (!Blocked(false))
            _screens.OpenPage(InjectedObjectID.AuctionMainPage, n => ScreenSetup.Call<IAuctionMainPage>(n, p => p.Setup(AuctionSubPage.DividendPage)));
    }

    public void OnClickBackupEventButton() { }
}

/// <summary>The hub's menu: its panel's entry, and the four buttons in the order they come in.</summary>
public sealed class RaidMenu : Component
{
    public Action? panelTween;
    public List<RaidMenuButton> menuButtons = new();
    public RaidMenuButton? guildEventRaceButton, guildOccupiedEventButton, auctionButton, backupEventButton;
}

/// <summary>One entry of the hub's menu.</summary>
public sealed class RaidMenuButton : Component
{
    public CommonButton? button;
    public Node? lockGroup;
    public Text? eventTimeText;
    public Action? tweenAniamtor;
}
