/*
 * Runs the guild boss demo page and its strongholds on the constants of GuildBossDemoData.
 * GuildBossMainPage.Build makes the nodes and stores them in the page's fields; Setup copies level
 * and progress into the GuildBossObject components, and Start adds the currencies and begins two
 * routines, one for the button layout and one for the countdown. The bottom buttons and the
 * strongholds still open to play lead to popups through a ScreenOpener. Build has to come before
 * Setup, which loops over the array Build fills and does nothing while that is empty.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Demo;

/// <summary>
/// The guild boss page on built-in data: five strongholds, a fixed currency bar, a one-hour reset countdown and the
/// buttons of the demo popups. It sends nothing; the conquest popup replays a stored battle.
/// </summary>
public sealed class GuildBossMainPage(UIManager uiManager, IServiceProvider services) : PageContainer(uiManager), IRedirectSetup
{
    readonly ScreenOpener _screens = new(services, uiManager);

    public CurrencyNavbar? currencyNavbar;
    /// <summary>
    /// Index i here matches entry i of GuildBossDemoData.Strongholds, StrongholdPlaces and
    /// StrongholdFigures, so the order must not change in one of them alone.
    /// </summary>
    public GuildBossObject[] guildBossObjects = [];
    public Text? resetCountdownText;
    public Node? eventBubblePopup;
    /// <summary>
    /// Containers that RebuildLayouts lays out again one frame after the start; Build puts the
    /// bottom button row here.
    /// </summary>
    public Node[] layoutGroup = [];
    /// <summary>
    /// Seconds left. Start sets it to 3600 and UpdateCountdown lowers it, stopping at 0.
    /// </summary>
    public int resetCountdown;

    /// <summary>
    /// Pairs strongholds and data by index and stops at the shorter of the two, so a page with
    /// fewer objects than data entries still fills without an index error.
    /// </summary>
    public void Setup()
    {
        var strongholds = GuildBossDemoData.Strongholds;
        for (int i = 0; i < guildBossObjects.Length && i < strongholds.Length; i++)
            guildBossObjects[i].SetData(strongholds[i].level, strongholds[i].process);
    }

    protected override void Start()
    {
        base.Start();
        StartRoutine(RebuildLayouts());
        // Both amounts are fixed literals that no click on this page changes; the gem entry gets a
        // callback with an empty body, the item entry gets null.
        currencyNavbar?.AddDisplayCurrency((int)AssetType.ITEM, "", 12345678, null, true);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.GEM, "", 123456, () => { }, true);
        // The counter must be set before the routine starts: at 0 UpdateCountdown returns at once
        // and the text would stay empty.
        resetCountdown = GuildBossDemoData.ResetSeconds;
        StartRoutine(EverySecond());
    }

    IEnumerator RebuildLayouts()
    {
        // Skips one frame, so the rebuild comes after the rest of Start has run.
        yield return null;
        foreach (var group in layoutGroup) LayoutRebuilder.ForceRebuild(group);
    }

    IEnumerator EverySecond()
    {
        // The loop has no exit of its own; once the counter reaches 0 it keeps waking each second,
        // and UpdateCountdown returns without touching the text.
        while (true)
        {
            UpdateCountdown();
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>
    /// Lowers the counter first and writes the text after, so the first tick shows 3599 seconds as
    /// 00:59:59, not 01:00:00. The tick from 1 to 0 still writes 00:00:00; later ones change
    /// nothing.
    /// </summary>
    public void UpdateCountdown()
    {
        if (resetCountdown <= 0) return;
        resetCountdown--;
        if (resetCountdownText != null)
            resetCountdownText.Value = Localization.Format("GuildBossMainPageResetCountdown", GuildBossDemoData.CountdownText(resetCountdown));
    }

    public void OnClickEventBubble() => eventBubblePopup?.SetActive(true);

    /// <summary>
    /// Tab titles and tab bodies are two parallel arrays: rule first, reward second in both. A new
    /// tab needs an entry in each, at the same position.
    /// </summary>
    public void OnClickDescription() =>
        _screens.OpenPopup(InjectedObjectID.CommonMultiDescriptionPopup, n => ScreenSetup.Call<CommonMultiDescriptionPopup>(n, p => p.Setup(
            Localization.Get("CommonMultiDescriptionPopupTitle"),
            [Localization.Get("CommonMultiDescriptionPopupRuleTab"), Localization.Get("CommonMultiDescriptionPopupRewardTab")],
            [Localization.Get("GuildBossMainPageRuleHowToPlay"), Localization.Get("GuildBossMainPageRewardHowToPlay")])));

    public void OnClickDailyReward() => _screens.OpenPopup(InjectedObjectID.GuildBossRewardPopup, n => n.GetComponent<GuildBossRewardPopup>()?.Setup());

    public void OnClickRanking() => _screens.OpenPopup(InjectedObjectID.GuildBossRankingPopup);

    /// <summary>
    /// The report popup makes no cells until its Setup is called, so the call has to be passed
    /// along here.
    /// </summary>
    public void OnClickReport() => _screens.OpenPopup(InjectedObjectID.GuildBossReportLogPopup, n => n.GetComponent<GuildBossReportLogPopup>()?.Setup());

    public void OnClickRescue() => _screens.OpenPopup(InjectedObjectID.GuildBossRescuePopup);

    /// <summary>
    /// Needs no setup callback, because GuildBossGiftBoxPopup calls its own Setup from Start.
    /// </summary>
    public void OnClickChest() => _screens.OpenPopup(InjectedObjectID.GuildBossGiftBoxPopup);

    // ---------------- view ----------------

    static readonly Vector2[] StrongholdPlaces = [new(-170, 300), new(170, 250), new(-170, -10), new(170, -60), new(0, -330)];
    /// <summary>
    /// Figure ids by stronghold index. Build loops over StrongholdPlaces and reads this array with
    /// the same index, so it needs at least as many entries as there are places.
    /// </summary>
    static readonly string[] StrongholdFigures = ["1301", "1102", "1203", "1001", "1002"];

    /// <summary>
    /// Adds the page component to the root early, because the click bindings and the fields filled
    /// below all need the instance. Level, progress and countdown texts stay empty here; Setup and
    /// the first tick write them.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildBossMainPage));
        var page = ctx.Add<GuildBossMainPage>(root);
        var header = PageParts.Header(root, page, Localization.Get("GuildBossMainPage_Title", "公會討伐")).Node.Parent!;
        page.currencyNavbar = ModeParts.Currencies(ctx, header);
        var field = Themed.Image("Field", new PanelArt(new ShapeStyle { Top = Color.Hex("#2B3A2E"), Bottom = Color.Hex("#151C22"), Radius = 0 })).Fill()
            .Stretch(0, 150, 0, PageParts.HeaderHeight).Under(root).Node;
        var plate = Themed.Panel("ResetCountdown", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -16).Size(420, 52).Under(field).Node;
        page.resetCountdownText = ModeParts.Label(plate, "ResetCountdownText", "", TextRole.Body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 44));
        var bubble = ModeParts.Button(field, "EventBubbleButton", "!", ButtonStyle.Primary, 64, 64, new Vector2(0, 1), new Vector2(20, -16));
        Clicks.Bind(bubble, page.OnClickEventBubble, page);
        page.eventBubblePopup = Themed.Panel("EventBubblePopup", PanelStyle.Bubble).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -90).Size(460, 150).Under(field)
            .Active(false).Node;
        PopupParts.Tappable(page.eventBubblePopup);
        // The bubble starts hidden, is shown by the "!" button and hides itself when tapped; the
        // button never closes it.
        Clicks.Bind(page.eventBubblePopup, () => page.eventBubblePopup.SetActive(false), page);
        PopupParts.BodyText(page.eventBubblePopup, "EventBubbleText", 12, 12, 12, 12, TextRole.BodyOnLight).Value =
            Localization.Get("GuildBossMainPage_EventBubble", "本週試煉：擊敗據點首領可提升公會壓制值。");

        var strongholds = new List<GuildBossObject>();
        for (int i = 0; i < StrongholdPlaces.Length; i++) strongholds.Add(GuildBossObject.Build(ctx, field, i, StrongholdPlaces[i], StrongholdFigures[i]));
        page.guildBossObjects = [.. strongholds];

        var buttons = UI.Row("Buttons", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 20).Height(110)
            .InsetX(10, 10).Under(root).Node;
        // Registers the row for the rebuild that Start schedules.
        page.layoutGroup = [buttons];
        (string name, string key, string label, string glyph, Action click)[] entries =
        [
            ("DescriptionButton", "GuildBossMainPage_Description", "說明", "?", page.OnClickDescription),
            ("DailyRewardButton", "GuildBossMainPage_DailyReward", "每日獎勵", "獎", page.OnClickDailyReward),
            ("RankingButton", "GuildBossMainPage_Ranking", "排行", "榜", page.OnClickRanking),
            ("ReportButton", "GuildBossMainPage_Report", "戰報", "報", page.OnClickReport),
            ("RescueButton", "GuildBossMainPage_Rescue", "救援", "援", page.OnClickRescue),
            ("ChestButton", "GuildBossMainPage_Chest", "寶箱", "箱", page.OnClickChest),
        ];
        foreach (var (name, key, label, glyph, click) in entries)
        {
            var button = Themed.Image(name, new EmblemArt(MaskShape.Circle, Color.Hex("#3A4E78"), Color.Hex("#C9A24A"), glyph)).Size(108, 108).Under(buttons).Node;
            // Gives the row's layout the same width as the emblem's own size of 108; change both
            // together.
            button.AddComponent<LayoutElement>().PreferredWidth = 108;
            PopupParts.Tappable(button);
            ModeParts.Label(button, "Label", Localization.Get(key, label), TextRole.Caption, new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(110, 28));
            Clicks.Bind(button, click, page);
        }
        return root;
    }
}

/// <summary>One stronghold of the demo page: the boss's figure, its level and progress; a completed one is greyed and still.</summary>
public sealed class GuildBossObject(UIManager uiManager, IServiceProvider services) : Component
{
    public readonly UIManager uiManager = uiManager;
    readonly ScreenOpener _screens = new(services, uiManager);
    public SkeletonGraphic? petSpine;
    /// <summary>The grey look of a completed stronghold, as a tint of its figure.</summary>
    public Color grayMaterial = new(105, 105, 110);
    public Text? processText, levelText;
    public Node? completedText;
    public int level;
    /// <summary>
    /// False until SetData runs, so it decides both the look and whether OnClick opens anything.
    /// </summary>
    public bool isCompleted;

    public static string LevelText(int level) => Localization.Get(level != 0 ? "GuildBossObjectLevelElite" : "GuildBossObjectLevelNormal");

    /// <summary>
    /// Can be called repeatedly: each branch sets the visible text, the tint and the animation
    /// anew, so a stronghold can move from completed back to open. A progress of 100 or more counts
    /// as completed; in the demo data that holds for indexes 2 to 4.
    /// </summary>
    public void SetData(int level, float process)
    {
        // Kept for OnClick, which passes it to the conquest popup.
        this.level = level;
        if (levelText != null) levelText.Value = LevelText(level);
        if (processText != null) processText.Value = Localization.Format("GuildBossObjectProcess", GuildBossDemoData.ProcessText(process));
        isCompleted = GuildBossDemoData.IsCompleted(process);
        // Both texts sit at the same place on the info plate, so exactly one of them may be
        // active.
        processText?.Node.SetActive(!isCompleted);
        completedText?.SetActive(isCompleted);
        // Texts and state are already up to date here; without a figure just the tint and
        // animation are skipped.
        if (petSpine == null) return;
        if (isCompleted)
        {
            petSpine.Color = grayMaterial;
            // Empties track 0 with a mix time of 0, so the idle loop stops at once and does not
            // fade out.
            petSpine.Player.SetEmptyAnimation(0, 0);
        }
        else
        {
            // White undoes the grey tint that an earlier completed state may have left.
            petSpine.Color = Color.White;
            petSpine.SetAnimation(0, "idle", true);
        }
    }

    /// <summary>
    /// A completed stronghold ignores taps; an open one hands its level to the popup, for example 1
    /// for the elite stronghold at index 0.
    /// </summary>
    public void OnClick()
    {
        if (isCompleted) return;
        _screens.OpenPopup(InjectedObjectID.GuildBossConquestPopup, n => n.GetComponent<GuildBossConquestPopup>()?.Setup(level));
    }

    /// <summary>
    /// Returns the component rather than its node, so the page can keep it and call SetData later.
    /// The node is already attached to the parent by then.
    /// </summary>
    public static GuildBossObject Build(TemplateContext ctx, Node parent, int index, Vector2 place, string figureId)
    {
        var node = UI.Node("GuildBossObject" + index).Anchor(AnchorPreset.Center).Pos(place.X, place.Y).Size(260, 280).Under(parent).Node;
        var stronghold = ctx.Add<GuildBossObject>(node);
        Themed.Image("Base", new MaskArt(MaskShape.Glow, Color.Hex("#6A5A3A"))).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 30).Size(240, 90).Under(node);
        // Takes the registered HeroFigures service if there is one and otherwise makes a new
        // instance, so the page can be built without that registration.
        var look = (ctx.Services.GetService(typeof(HeroFigures)) as HeroFigures ?? new HeroFigures()).Look(figureId);
        var figure = FigureGenerator.CreateNode(look);
        figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
        figure.AnchoredPosition = new Vector2(0, 60);
        figure.LocalScale = new Vector2(0.55f, 0.55f);
        figure.SetParent(node);
        stronghold.petSpine = figure.GetComponent<SkeletonGraphic>();
        // A fully transparent image over the whole node catches the taps, so the hit area is the
        // 260 by 280 rectangle and not the outline of the figure.
        var hit = Themed.Image("Button", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 0 }), raycast: true).Fill().Under(node).Node;
        PopupParts.Tappable(hit);
        Clicks.Bind(hit, stronghold.OnClick, stronghold);
        var tag = Themed.Panel("LevelTag", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, 0).Size(130, 40).Under(node).Node;
        stronghold.levelText = ModeParts.Label(tag, "LevelText", "", TextRole.ButtonLabelOnGold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 34));
        var info = Themed.Panel("Info", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 0).Size(220, 40).Under(node).Node;
        stronghold.processText = ModeParts.Label(info, "ProcessText", "", TextRole.Caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 34));
        stronghold.completedText = ModeParts.Label(info, "CompletedText", Localization.Get("GuildBossObject_Completed", "已壓制"), TextRole.Heading, new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(210, 34)).Node;
        // Hidden until SetData decides which of the two texts applies.
        stronghold.completedText.SetActive(false);
        return stronghold;
    }
}
