/*
 * Builds and drives two guild screens: the member's lobby and the events lobby opened from it. In
 * each, a static Build creates the node tree, adds the page component through the template context
 * and binds the cards' taps to the page's methods. Most taps go through a ScreenOpener, whose
 * callback runs Setup on the opened node, or end in an alert that says why nothing opens. Both
 * pages read the player's guild from UserGuildManager; the member's lobby also sends requests in
 * Start and redraws its texts from a subscription. In the events lobby, one handler takes the
 * entrance number and checks the server's age before anything else.
 */
using System.Numerics;
using Engine.Core;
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
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>The lobby of a guild member: the guild's name and hall level, and the ways to the hall, shop, blessing and the guild events.</summary>
public sealed class GuildMainPage : PageContainer, IRedirectSetup
{
    public readonly UserGuildManager userGuildManager;
    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly GuildBossEventManager guildBossEventManager;
    readonly ScreenOpener _screens;

    public Text? guildNameText, guildLevelText;
    public CurrencyNavbar? currencyNavbar;

    public GuildMainPage(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, GuildEventRaceManager guildEventRaceManager,
        GuildBossEventManager guildBossEventManager) : base(uiManager)
    {
        this.userGuildManager = userGuildManager;
        this.guildEventRaceManager = guildEventRaceManager;
        this.guildBossEventManager = guildBossEventManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// Sends the guild requests, then subscribes to the manager's state. The subscriptions are tied
    /// to this page with AddTo, so they end with it.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        userGuildManager.EmitGetGuildUserData();
        // Uses the id of the guild held at this moment; with no guild, or a guild without an id,
        // the request is skipped.
        if (userGuildManager.currentGuildData.CurrentValue?.guildId is { } guildId) userGuildManager.EmitGetGuildData(guildId);
        userGuildManager.EmitGetGuildLevelRewardRecord();
        userGuildManager.EmitGetUserHaveRedPocket();
        // On subscribing, the property hands over its current value at once, so a guild already
        // held fills the texts immediately and each later value redraws them.
        userGuildManager.currentGuildData.Subscribe(guild =>
        {
            // A null guild leaves the last name and level on screen; leaving the page is the work
            // of OnRemovedFromGuild.
            if (guild == null) return;
            // The name is escaped so that markup characters in it are shown as text and not read
            // as tags.
            if (guildNameText != null) guildNameText.Value = RichText.Escape(guild.guildName);
            if (guildLevelText != null) guildLevelText.Value = GuildScreens.Num(guild.hallLevel);
        }).AddTo(this);
        guildEventRaceManager.EmitJoinObservation();
        userGuildManager.onRemovedFromGuild.Subscribe(OnRemovedFromGuild).AddTo(this);
    }

    /// <summary>Back on the lobby, the membership is asked again: a kick tells nobody, so this is where it shows.</summary>
    public override void OnPageShown()
    {
        base.OnPageShown();
        userGuildManager.CheckMembership();
    }

    /// <summary>Found out of the guild (kicked, or the guild gone): the guild's screens close and the player is told why.</summary>
    void OnRemovedFromGuild(GuildRemoval removal)
    {
        // The told flag sits on the removal object itself, so a second delivery of the same object
        // shows no second alert. A page for which IsGone holds returns before setting the flag, so
        // it does not use up the notice.
        if (removal.told || IsGone) return;
        removal.told = true;
        // The alert comes last: popups are closed and the main page is shown first, so neither
        // step can act on the alert.
        uiManager.CloseAllPopup();
        uiManager.OnMainPage();
        uiManager.ShowAlert(Localization.Format(RemovedAlertKey, RichText.Escape(removal.guildName)), 2);
    }

    public const string RemovedAlertKey = "GuildRemovedAlert";

    /// <summary>
    /// Needs the navbar that Build creates and does nothing without it. Each call adds the guild
    /// coin display again, because nothing here clears the earlier one. Tapping the coin opens the
    /// redirect popup, set up with the guild coin item.
    /// </summary>
    public void Setup() =>
        currencyNavbar?.AddDisplayCurrency((int)Game.Data.Progression.AssetType.GUILD_COIN, "", 0, () =>
            _screens.OpenPopup(InjectedObjectID.CommonRedirectPopup, n => ScreenSetup.Call<CommonRedirectPopup>(n, p => p.Setup(UserGuildManager.GuildCoin(0)))));

    /// <summary>
    /// The guild number and the escaped name fill the popup's text in that order. The confirm
    /// callback is empty, because the guild already exists and confirming has nothing left to do
    /// here.
    /// </summary>
    public void ShowCreateSuccessPopup(int guildNum, string guildName) =>
        _screens.OpenPopup(InjectedObjectID.CommonConfirmPopup, n => ScreenSetup.Call<CommonConfirmPopup>(n, p =>
            p.Setup(Localization.Get("GuildCreateSuccessPopupTitle"), Localization.Format("GuildCreateSuccessPopupText", guildNum, RichText.Escape(guildName)),
                () => { }, null, true, false, 20, 600, 380)));

    public void OnClickEntryGuildHall() =>
        _screens.OpenPage(InjectedObjectID.GuildHallTabBarPage, n => ScreenSetup.Call<GuildHallTabBarPage>(n, p => p.Setup(GuildHallTabBarPage.GuildHallPage.NewsPage)));

    public void OnClickEntryGuildStore()
    {
        // The level is asked for on each tap and serves both the check and the alert text, so the
        // two agree.
        var unlock = userGuildManager.GetUnlockShopLevel();
        // Reaching the unlock level is enough: with an unlock level of 3, hall level 3 opens the
        // shop and hall level 2 gets the alert naming 3. A player without a guild gets the same
        // alert.
        if (userGuildManager.currentGuildData.CurrentValue is { } guild && guild.hallLevel >= unlock)
            _screens.OpenPage(InjectedObjectID.GuildShopPage, n => ScreenSetup.Call<GuildShopPage>(n, p => p.Setup()));
        else uiManager.ShowAlert(Localization.Format("GuildShopRequireHallLevelAlert", unlock), 2);
    }

    public void OnClickEntryGuildBlessing() => _screens.OpenPopup(InjectedObjectID.GuildBlessingPopup, n => ScreenSetup.Call<GuildBlessingPopup>(n, p => p.Setup()));

    public void OnClickEntryGuildEvent() =>
        _screens.OpenPage(InjectedObjectID.GuildEventMainPage, n => ScreenSetup.Call<GuildEventMainPage>(n, p => p.Setup()));

    public void OnClickEntryGuildTalisman() => uiManager.ShowAlert(Localization.Get("GuildTalismanNotOpenYetAlert"), 2);

    /// <summary>
    /// Only answers with an alert. The page for the guild boss event is opened by entrance 4 of the
    /// events lobby instead.
    /// </summary>
    public void OnClickEntryGuildBoss() => uiManager.ShowAlert(Localization.Get("GuildBossNotOpenYetAlert"), 2);

    public void OnClickEntryGuildWar() => Logger.Debug("OnClickEntryGuildWar");

    public void OnClickHelpButton() =>
        _screens.OpenPopup(InjectedObjectID.CommonDescriptionPopup, n => ScreenSetup.Call<CommonDescriptionPopup>(n, p => p.SetText(Localization.Get("GuildMainPageHelpPopupContent"))));

    /// <summary>
    /// Creates the lobby's nodes and returns the root. The page component is added before the
    /// cards, because the entries table needs its click methods as delegates.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildMainPage));
        var page = ctx.Add<GuildMainPage>(root);
        page.pageSignature = PageSignature.GuildMainPage;
        var title = PageParts.Header(root, page, Localization.Get("GuildMainPageTitle", "公會"));
        // The header node is reached as the title's parent, so this relies on PageParts.Header
        // having already attached the title. The currencies and the help button go on the same
        // node.
        var header = title.Node.Parent!;
        page.currencyNavbar = GuildViews.HeaderCurrencies(ctx, header);
        // Only the width is changed, to 260; the height stays as the header made it.
        title.Node.SizeDelta = new Vector2(260, title.Node.SizeDelta.Y);

        var plate = Themed.Panel("GuildPlate", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 24).Size(520, 110).Under(root).Node;
        page.guildNameText = GuildViews.Text(plate, "GuildNameText", 0, -36, 480, 50, TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter, AnchorPreset.Top);
        page.guildNameText.MaxSize = page.guildNameText.FontSize = UiTheme.TextSize.Title;
        var level = GuildViews.Text(plate, "GuildLevelCaption", -50, -82, 140, 34, TextRole.ButtonLabelOnGold, TextAnchor.MiddleRight, AnchorPreset.Top);
        level.Value = Localization.Get("GuildMainPageHallLevel", "大廳等級");
        page.guildLevelText = GuildViews.Text(plate, "GuildLevelText", 70, -82, 80, 34, TextRole.ButtonLabelOnGold, TextAnchor.MiddleLeft, AnchorPreset.Top);

        (string name, string label, string glyph, MaskShape shape, string color, Action click, float x, float y)[] entries =
        [
            ("EntryGuildHall", Localization.Get("GuildMainPageHall", "公會大廳"), "廳", MaskShape.Hexagon, "#3A6FD8", page.OnClickEntryGuildHall, -160, -420),
            ("EntryGuildEvent", Localization.Get("GuildMainPageEvent", "公會活動"), "戰", MaskShape.Shield, "#C8423B", page.OnClickEntryGuildEvent, 160, -420),
            ("EntryGuildStore", Localization.Get("GuildMainPageStore", "公會商店"), "商", MaskShape.Circle, "#D8902E", page.OnClickEntryGuildStore, -160, -700),
            ("EntryGuildBlessing", Localization.Get("GuildMainPageBlessing", "公會祈福"), "福", MaskShape.Diamond, "#2E9E6A", page.OnClickEntryGuildBlessing, 160, -700),
            ("EntryGuildTalisman", Localization.Get("GuildMainPageTalisman", "法寶工坊"), "寶", MaskShape.Hexagon, "#8A4FC8", page.OnClickEntryGuildTalisman, -160, -980),
            ("EntryGuildBoss", Localization.Get("GuildMainPageBoss", "公會首領"), "首", MaskShape.Shield, "#6B6F78", page.OnClickEntryGuildBoss, 160, -980),
        ];
        // The cards form two columns at x -160 and 160 and rows 280 apart. At 280 by 240 each,
        // that leaves a gap of 40 both ways: 320 - 280 across and 280 - 240 down. A new row would
        // follow at y -1260.
        foreach (var (name, label, glyph, shape, color, click, x, y) in entries)
        {
            var card = Themed.Panel(name, PanelStyle.Card).Anchor(AnchorPreset.Top).Pos(x, y).Size(280, 240).Under(root).Node;
            Themed.Image("Icon", new EmblemArt(shape, Color.Hex(color), UiTheme.Colors.Gold, glyph)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -20).Size(140, 140).Under(card);
            Themed.Label("Label", label, TextRole.Heading).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 20).Height(50).Under(card);
            PopupParts.Tappable(card);
            Clicks.Bind(card, click, page);
        }
        var help = GuildViews.Button(header, "HelpButton", "?", ButtonStyle.Secondary, -330, 0, 60, 60, AnchorPreset.Right);
        help.onClick += page.OnClickHelpButton;
        return root;
    }
}

/// <summary>The guild events lobby: four entrances, all closed until the server has run three whole days.</summary>
public sealed class GuildEventMainPage : PageContainer, IRedirectSetup
{
    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly UserGuildManager userGuildManager;
    public readonly GuildBossEventSettingManager guildBossEventSettingManager;
    public readonly GameAccountManager gameAccountManager;
    public readonly ServerSettingManager serverSettingManager;
    readonly ScreenOpener _screens;
    readonly GameTime? _gameTime;

    public CurrencyNavbar? currencyNavbar;
    /// <summary>
    /// Filled by Build in entrance order, so the number in a field's name is the index its card
    /// passes to OnClicnActivityEntrance.
    /// </summary>
    public GuildEventEntranceFlag? Activity_Flag_1, Activity_Flag_2, Activity_Flag_3, Activity_Flag_4;

    public GuildEventMainPage(IServiceProvider services, UIManager uiManager, GuildEventRaceManager guildEventRaceManager, UserGuildManager userGuildManager,
        GuildBossEventSettingManager guildBossEventSettingManager, GameAccountManager gameAccountManager, ServerSettingManager serverSettingManager,
        GameTime? gameTime = null) : base(uiManager)
    {
        this.guildEventRaceManager = guildEventRaceManager;
        this.userGuildManager = userGuildManager;
        this.guildBossEventSettingManager = guildBossEventSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.serverSettingManager = serverSettingManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// The clock given to the constructor wins; without one, GameTime.Instance is looked up at each
    /// use and not stored.
    /// </summary>
    GameTime Clock => _gameTime ?? GameTime.Instance;

    /// <summary>
    /// Asks for the full guild only when a guild with an id is held but the player's own member
    /// entry is not. If both are held, or there is no guild, no request goes out.
    /// </summary>
    public void Setup()
    {
        if (userGuildManager.currentGuildData.CurrentValue is { } guild && userGuildManager.currentMemberData.CurrentValue == null && guild.guildId != null)
            userGuildManager.EmitGetGuildData(guild.guildId);
    }

    /// <summary>True (with its alert) while the player's server is under three whole days old, by the server's clock.</summary>
    public bool ReleaseDateBlock()
    {
        // The server is looked up by the account's prefix. A server that is not found passes a
        // null release date on, and GuildRules decides what that means; this method only turns the
        // answer into an alert and a result.
        if (!GuildRules.ReleaseDateBlocks(serverSettingManager.GetServer(gameAccountManager.ServerPrefix)?.releaseDate, Clock.ServerTime)) return false;
        uiManager.ShowAlert(Localization.Get("RaidPage_ReleaseDateBlock"), 2);
        return true;
    }

    /// <summary>
    /// Takes the entrance number, counted from 1 as Build counts it. The server's age is checked
    /// before the switch, so on a young server even a coming-soon entrance gives the age alert. An
    /// index outside 1 to 4 does nothing after that check.
    /// </summary>
    public void OnClicnActivityEntrance(int index)
    {
        Logger.Debug("> GuildEventEntranceFlag : " + index);
        if (ReleaseDateBlock()) return;
        switch (index)
        {
            case 1:
                guildEventRaceManager.OpenEventUIFlow();
                break;
            // Cases are tried from the top, so the order matters. Indexes 2 and 3 end here; if
            // ComingSoon also covered 4, this case would win over the boss case below, while 1
            // would already have been taken by the case above.
            case var soon when ComingSoon(soon):
                uiManager.ShowAlert(Localization.Get("ComingSoon"), 2);
                break;
            case 4:
                var setting = guildBossEventSettingManager.GetSetting();
                // Without a setting both requirements become 0. A missing guild or profile also
                // counts as level 0 below, so a required guild level of 5 without a guild compares
                // 0 < 5 and gives the alert.
                var required = setting?.requiredGuildLevel ?? 0;
                var userLevel = setting?.requiredUserLevel ?? 0;
                // The guild's level is tested before the player's, so a player who lacks both is
                // told only about the guild. A level equal to the requirement passes.
                if ((userGuildManager.currentGuildData.CurrentValue?.hallLevel ?? 0) < required)
                    uiManager.ShowAlert(Localization.Format("GuildEvent_NotEnoughGuildLevel", required), 2);
                else if ((gameAccountManager.currentUserProfile?.level ?? 0) < userLevel)
                    uiManager.ShowAlert(Localization.Format("GuildEvent_NotEnoughUserLevel", userLevel), 2);
                else _screens.OpenPage(InjectedObjectID.GuildEventBossPage);
                break;
        }
    }

    /// <summary>The contest and the siege entrances, which do not open yet.</summary>
    public static bool ComingSoon(int index) => index is 2 or 3;

    /// <summary>
    /// Creates the four entrance cards and returns the root. The order of the flags table fixes
    /// each card's number, which the switch in OnClicnActivityEntrance and ComingSoon depend on;
    /// moving a row changes what its card opens.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventMainPage));
        var page = ctx.Add<GuildEventMainPage>(root);
        page.pageSignature = PageSignature.GuildEventMainPage;
        var title = PageParts.Header(root, page, Localization.Get("GuildEventMainPageTitle", "公會活動"));
        page.currencyNavbar = GuildViews.HeaderCurrencies(ctx, title.Node.Parent!);
        (string label, string color, MaskShape shape)[] flags =
        [
            (Localization.Get("GuildEventMainPageRace", "飛艇競速"), "#2B9BB0", MaskShape.Drop),
            (Localization.Get("GuildEventMainPageContest", "公會爭霸"), "#D8902E", MaskShape.Star),
            (Localization.Get("GuildEventMainPageOccupied", "城池爭奪"), "#8A4FC8", MaskShape.Hexagon),
            (Localization.Get("GuildEventMainPageBoss", "公會討伐"), "#C8423B", MaskShape.Shield),
        ];
        var built = new GuildEventEntranceFlag[4];
        for (var i = 0; i < 4; i++)
        {
            // A copy made in each pass for the click lambdas to capture. Capturing i itself would
            // make all the cards report the loop's final value, 4.
            var index = i + 1;
            // Each card's top lies 270 below the previous one; with a height of 250 that leaves a
            // gap of 20, and the fourth card starts 810 below the first.
            var card = Themed.Panel("Activity_Flag_" + index, PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 30 - i * 270).Size(640, 250).Under(root).Node;
            var flag = card.AddComponent<GuildEventEntranceFlag>();
            flag.bg = Themed.Image("Bg", new EmblemArt(flags[i].shape, Color.Hex(flags[i].color), UiTheme.Colors.Gold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(30, 0).Size(190, 190).Under(card).Node.GetComponent<ThemedImage>();
            Themed.Label("Name", flags[i].label, TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(250, 30).Size(360, 60).Under(card);
            flag.TimeText = GuildViews.Text(card, "TimeText", 250, -160, 360, 40, TextRole.Secondary);
            var button = PopupParts.Tappable(card);
            Clicks.Bind(card, () => page.OnClicnActivityEntrance(index), page);
            if (ComingSoon(index))
            {
                // Not open yet: the card looks locked and says so, and a tap still tells why.
                flag.TimeText!.Value = Localization.Get("ComingSoon", "敬請期待");
                // The dimming panel covers the whole card, so raycasts are turned off on it to let
                // taps through to the card's button.
                Themed.Panel("LockGroup", PanelStyle.Dim).Fill().Raycast(false).Under(card);
                // A disabled button reports its taps through OnClickDisableAction, which is why
                // the same handler is subscribed there. Without that subscription, a tap on a
                // locked card would not bring up its alert.
                button.SetEnable(false);
                button.OnClickDisableAction.Subscribe(_ => page.OnClicnActivityEntrance(index)).AddTo(page);
            }
            built[i] = flag;
        }
        (page.Activity_Flag_1, page.Activity_Flag_2, page.Activity_Flag_3, page.Activity_Flag_4) = (built[0], built[1], built[2], built[3]);
        return root;
    }
}

/// <summary>An entrance of the events lobby: its picture and time text.</summary>
public sealed class GuildEventEntranceFlag : Component
{
    public Image? bg;
    /// <summary>
    /// Build writes a text here only for the coming-soon entrances; for the others it stays as
    /// created.
    /// </summary>
    public Text? TimeText;
}
