/*
 * Builds and runs a page of four arena banners, in which only the global arena banner changes with
 * game state. Build makes the node tree and fills the page's navbar and banner fields, so it has
 * to come before the first Setup. Setup subscribes to the global arena record and draws the
 * banner; each record received later draws it again through _UpdateGlobalArenaDisplay. Update
 * separately rewrites the season countdown from the same manager's current record. The player's
 * level against the configured limit decides both how the global banner looks and whether a tap on
 * it opens the arena.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Pvp;

/// <summary>The global arena page as the hub opens it: the greeting is allowed once unless it returns from a battle.</summary>
public interface IGlobalArenaEntry
{
    bool canShowPopup { get; set; }
}

/// <summary>One banner of the hub: its lock, its season bar, its reward dot and texts.</summary>
public sealed class PvpEntryBanner
{
    /// <summary>
    /// Banner fills these in. A "coming soon" banner gets only its root, so the rest stay null and
    /// readers have to check for that.
    /// </summary>
    public Node? root, lockGroup, seasonBar, noticeDot;
    public Text? seasonText, remainTimeText, unlockText;
}

/// <summary>
/// The hub of the arenas: the local arena, the global arena with its season and lock, and two banners that lead
/// nowhere yet. The global banner follows each global arena record while the page lives.
/// </summary>
public sealed partial class PvpEntryPage : PageContainer, IPvpEntryPageRedirect
{
    public const string ArenaTicketItem = "1005006";

    readonly GameAccountManager gameAccountManager;
    readonly GlobalArenaSystemSettingManager globalArenaSystemSettingManager;
    readonly GlobalArenaManager globalArenaManager;
    readonly GameTime _time;
    readonly ScreenOpener _screens;
    readonly IServiceProvider _services;

    public CurrencyNavbar? currencyNavbar;
    public PvpEntryBanner localArena = new(), globalArena = new(), localTournament = new(), global3v3 = new();
    /// <summary>
    /// The seconds value last handled by Update. It starts at int.MinValue so that the first real
    /// value, even 0 or a negative one, counts as a change.
    /// </summary>
    public int _lastSecond = int.MinValue;
    /// <summary>
    /// Set by the first Setup, so that calling Setup again redraws the banner without adding a
    /// second subscription or a second pair of currencies.
    /// </summary>
    bool _subscribed;

    public PvpEntryPage(UIManager uiManager, IServiceProvider services, GameAccountManager gameAccountManager,
        GlobalArenaSystemSettingManager globalArenaSystemSettingManager, GlobalArenaManager globalArenaManager, GameTime? gameTime = null) : base(uiManager)
    {
        _services = services;
        this.gameAccountManager = gameAccountManager;
        this.globalArenaSystemSettingManager = globalArenaSystemSettingManager;
        this.globalArenaManager = globalArenaManager;
        _time = gameTime ?? GameTime.Instance;
        _screens = new ScreenOpener(services, uiManager);
        pageSignature = PageSignature.PvpEntryPage;
    }

    /// <summary>
    /// Without a setting the limit is 0, and as no level is below 0 the arena then counts as
    /// unlocked.
    /// </summary>
    int LevelLimit => globalArenaSystemSettingManager.GetSetting()?.levelLimit ?? 0;
    /// <summary>
    /// Without a loaded profile the level is 0, which keeps the banner locked under any positive
    /// limit.
    /// </summary>
    int Level => gameAccountManager.currentUserProfile?.level ?? 0;

    public void Setup()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            // Subscribed before the first draw below, because that draw may ask the manager to
            // emit a record and the answer has to find a listener.
            globalArenaManager.onGetGlobalArenaUserRecord.Subscribe(_ => _UpdateGlobalArenaDisplay()).AddTo(this);
            currencyNavbar?.AddDisplayCurrency((int)AssetType.POWER, "", 0);
            // The ticket entry carries an action that opens the redirect popup for that item; the
            // power entry above has none. The amount of 0 only fills the ItemData, which here
            // serves to name the item.
            currencyNavbar?.AddDisplayCurrency((int)AssetType.ITEM, ArenaTicketItem, 0, () => _screens.OpenPopup(InjectedObjectID.CommonRedirectPopup,
                n => n.GetComponent<CommonRedirectPopup>()?.Setup(new ItemData(AssetType.ITEM, ArenaTicketItem, 0))));
        }
        _UpdateGlobalArenaDisplay();
    }

    /// <summary>
    /// Draws one of three states: locked by level, unlocked but still without a record, or unlocked
    /// with season details. With a limit of 30, level 29 is locked and level 30 is open.
    /// </summary>
    public void _UpdateGlobalArenaDisplay()
    {
        var g = globalArena;
        if (Level < LevelLimit)
        {
            // The countdown is switched apart from the season bar because its node hangs on the
            // card, not inside the bar.
            g.remainTimeText?.Node.SetActive(false);
            g.seasonBar?.SetActive(false);
            g.lockGroup?.SetActive(true);
            if (g.unlockText != null) g.unlockText.Value = Localization.Format("PvpEntryBannerUnlock", LevelLimit);
            g.noticeDot?.SetActive(false);
            return;
        }
        // The lock goes before the record is checked, so a player of sufficient level sees an open
        // banner even while no record is there.
        g.lockGroup?.SetActive(false);
        if (globalArenaManager.currentUserRecord is not { } record)
        {
            /// <summary>
            /// Season bar, countdown and dot keep their present state, hidden after Build, until
            /// the subscription made in Setup calls this method again with a record.
            /// </summary>
            globalArenaManager.EmitUserRecord();
            return;
        }
        g.noticeDot?.SetActive(globalArenaManager.DoShowRewardNoti());
        g.remainTimeText?.Node.SetActive(true);
        g.seasonBar?.SetActive(true);
        if (g.seasonText != null) g.seasonText.Value = Localization.Format("PvpEntryBannerSeason", record.currentSeason?.seasonId ?? 0);
    }

    protected override void Update()
    {
        // With no record or no season the text stays as it was. Level is not checked here, so a
        // locked banner's hidden countdown is still written.
        if (globalArenaManager.currentUserRecord?.currentSeason is not { } season) return;
        var left = PvpRules.SecondsLeft(season.endTime, _time.ServerTime);
        // Update runs far more often than the seconds change, so the text is formatted only when
        // the value differs from the last one.
        if (left == _lastSecond) return;
        _lastSecond = (int)left;
        if (globalArena.remainTimeText is not { } text) return;
        // Zero still counts as running: 0 shows the remaining time, and only -1 or lower shows the
        // season as ended.
        text.Value = left < 0
            ? Localization.Get("GlobalArenaSeasonEnd")
            : Localization.Get("GlobalArenaSeasonRemainTime") + Utility.TimeLeftString(left, true, false, true);
    }

    public void OnClickLocalArenaBanner() =>
        _screens.OpenPage(InjectedObjectID.LocalArenaPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));

    public void OnClickGlobalArenaBanner(bool redirect)
    {
        // The level is tested again on the call itself, so a redirect is held to the same limit as
        // a tap on the banner.
        if (Level < LevelLimit)
        {
            uiManager.ShowAlert(Localization.Format("GlobalArena_NotEnoughLevel", LevelLimit), 2);
            return;
        }
        if (globalArena.root == null) return;
        _screens.OpenPage(InjectedObjectID.GlobalArenaPage, n =>
        {
            // The banner tap passes false and so allows the greeting; a redirect leaves the opened
            // page's own value untouched.
            if (!redirect) ScreenSetup.Call<IGlobalArenaEntry>(n, p => p.canShowPopup = true);
        });
    }

    public void OnClickLocalTournamentBanner() { }

    public void OnClickGlobal3v3Banner() { }

    public void OnClickComingSoonBanner() => uiManager.ShowAlert(Localization.Get("PvpEntryPage_ComingSoon", "敬請期待"), 2);

    // ---------------- view ----------------

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(PvpEntryPage));
        var page = ctx.Add<PvpEntryPage>(root);
        var header = PageParts.Header(root, page, Localization.Get("PvpEntryPage_Title", "競技場")).Node.Parent!;
        page.currencyNavbar = ModeParts.Currencies(ctx, header);
        var column = UI.Column("Banners", spacing: 18, alignment: TextAnchor.UpperCenter).Fill().Stretch(24, 24, 24, PageParts.HeaderHeight + 20).Under(root).Node;
        (string name, string key, string label, string hue, Action click)[] rows =
        [
            ("LocalArenaBanner", "PvpEntryPage_LocalArena", "本服競技場", "#C0504D", page.OnClickLocalArenaBanner),
            ("GlobalArenaBanner", "PvpEntryPage_GlobalArena", "跨服競技場", "#8064A2", () => page.OnClickGlobalArenaBanner(false)),
            ("LocalTournamentBanner", "PvpEntryPage_LocalTournament", "本服錦標賽", "#4F81BD", page.OnClickLocalTournamentBanner),
            ("Global3v3Banner", "PvpEntryPage_Global3v3", "跨服三對三", "#4BACC6", page.OnClickGlobal3v3Banner),
        ];
        // Paired with rows by index, so both lists must keep the same order. Indexes 2 and 3 are
        // the "coming soon" banners; inserting a row before them means moving the i >= 2 tests
        // too.
        var banners = new[] { page.localArena, page.globalArena, page.localTournament, page.global3v3 };
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, key, label, hue, click) = rows[i];
            Banner(column, banners[i], name, Localization.Get(key, label), Color.Hex(hue), i >= 2);
            // Has to follow the Banner call, which is what sets root.
            Clicks.Bind(banners[i].root, click, page);
            // The modes not open yet: the banner looks locked beside its "coming soon", and a tap says so.
            if (i >= 2 && banners[i].root?.GetComponent<CommonButton>() is { } locked)
            {
                // Raycast is off so that the shade does not take the tap meant for the button
                // under it.
                Themed.Image("LockShade", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 90), Bottom = new Color(0, 0, 0, 120), Radius = 16 })).Fill().Stretch(6, 6, 6, 6)
                    .Raycast(false).Under(locked.Node);
                locked.SetEnable(false);
                // A disabled button reports its taps through this separate action, which is how
                // the "coming soon" alert still appears.
                locked.OnClickDisableAction.Subscribe(_ => page.OnClickComingSoonBanner()).AddTo(page);
            }
        }
        return root;
    }

    /// <summary>
    /// Makes one card under the column and stores in b the nodes that later code switches or writes
    /// to.
    /// </summary>
    static void Banner(Node column, PvpEntryBanner b, string name, string title, Color hue, bool comingSoon)
    {
        var node = Themed.Panel(name, PanelStyle.Card).Size(672, 230).Under(column).Node;
        node.AddComponent<LayoutElement>().PreferredHeight = 230;
        PopupParts.Tappable(node);
        b.root = node;
        Themed.Image("Art", new PanelArt(new ShapeStyle { Top = hue, Bottom = UiTheme.Colors.Darker(hue, 0.45f), Radius = 16 })).Fill().Stretch(6, 6, 6, 6).Under(node);
        // A blade behind a shield, drawn from shapes.
        var emblem = UI.Node("Emblem").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-40, 0).Size(170, 170).Under(node).Node;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, new Color(255, 255, 255, 70))).Fill().Under(emblem);
        Themed.Image("Blade", new MaskArt(MaskShape.Diamond, UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Center).Size(26, 160).Under(emblem);
        Themed.Image("Shield", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Darker(hue, 0.7f), UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Center).Size(80, 90).Under(emblem);
        var title0 = ModeParts.Label(node, "TitleText", title, TextRole.Display, new Vector2(0, 1), new Vector2(36, -30), new Vector2(400, 70), TextAnchor.MiddleLeft);
        _ = title0;
        if (comingSoon)
        {
            ModeParts.Label(node, "ComingSoon", Localization.Get("PvpEntryPage_ComingSoon", "敬請期待"), TextRole.Secondary, new Vector2(0, 0), new Vector2(36, 30),
                new Vector2(300, 40), TextAnchor.MiddleLeft);
            // Leaves before the season bar, lock and dot are made, as these banners have no state
            // to show.
            return;
        }
        // The bar, countdown, lock and dot all start hidden; _UpdateGlobalArenaDisplay switches
        // those of the global banner only.
        var bar = Themed.Panel("SeasonBar", PanelStyle.Toast).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(30, 24).Size(420, 52).Active(false).Under(node).Node;
        b.seasonBar = bar;
        b.seasonText = ModeParts.Label(bar, "SeasonText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(150, 44), TextAnchor.MiddleLeft);
        b.remainTimeText = ModeParts.Label(node, "RemainTimeText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(200, 28), new Vector2(250, 48), TextAnchor.MiddleLeft);
        b.remainTimeText.Node.SetActive(false);
        // Added after the art, title and season bar so that it lies over them and dims them, while
        // the notice dot, added later, stays on top.
        var lockGroup = Themed.Image("LockGroup", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 150), Bottom = new Color(0, 0, 0, 190), Radius = 16 }))
            .Fill().Stretch(6, 6, 6, 6).Active(false).Under(node).Node;
        Themed.Image("Lock", new MaskArt(MaskShape.Shield, UiTheme.Colors.PanelEdge)).Anchor(AnchorPreset.Center).Pos(0, 24).Size(64, 72).Under(lockGroup);
        b.unlockText = ModeParts.Label(lockGroup, "UnlockText", "", TextRole.Heading, new Vector2(0.5f, 0.5f), new Vector2(0, -44), new Vector2(520, 48));
        b.lockGroup = lockGroup;
        b.noticeDot = Themed.Image("NoticeDot", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice)).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-14, -14).Size(30, 30)
            .Active(false).Under(node).Node;
    }
}
