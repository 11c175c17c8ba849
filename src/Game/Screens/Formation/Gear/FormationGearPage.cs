/*
 * Shows the gear of one formation position and leads from it to the popups that inspect, exchange
 * and celebrate gear. Each screen has a static Build that creates the node tree and fills the
 * component's fields; a later SetUp or Setup call supplies the position and gear, and until then
 * the labels are blank or hold defaults. The page rebuilds itself from the position whenever the
 * gear manager publishes a change, so it keeps no gear state beyond a dictionary by type. From the
 * page, control passes to the info bubble, and from there to the upgrade page or the swap popup,
 * each handed the same position and gear. GearUi supplies the common label, colour and placement
 * steps.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Gear;

/// <summary>Texts and layout steps the gear screens share.</summary>
static class GearUi
{
    /// <summary>
    /// The enum member's name is the localization key, so renaming a StatType member also changes
    /// the key that is looked up.
    /// </summary>
    public static string StatName(StatType t) => Localization.Get(t.ToString());

    /// <summary>
    /// Sets the two anchors and nothing else; pivot, position and size keep their values, so
    /// callers set those themselves.
    /// </summary>
    public static void SetAnchor(this Node n, AnchorPreset preset) => (n.AnchorMin, n.AnchorMax) = UiBuilder.AnchorsOf(preset);

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every system: 2.5 is written
    /// "2.5", also where the local form is "2,5".
    /// </summary>
    public static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Joins the stat's name, the gap, the bracketed word for the base part and a colon, so a value
    /// can follow directly. EnhanceLabel has the same shape, which keeps the two rows of a stat
    /// alike.
    /// </summary>
    public static string BaseLabel(StatType t, string gap = "    ") => StatName(t) + gap + "(" + Localization.Get("FormationGearPage_StateBase") + ") : ";

    public static string EnhanceLabel(StatType t, string gap = "    ") => StatName(t) + gap + "(" + Localization.Get("FormationGearPage_StateEnhance") + ") : ";

    /// <summary>A grade's colour, lifted in its hue where the palette's own is too dark for the gear panels.</summary>
    public static Color ColorOf(RarityColorGrade grade) => UiTheme.Colors.OnPanel(grade.ToColor());

    /// <summary>
    /// A null colour means "leave it": the label keeps the colour it had, including one set by an
    /// earlier call.
    /// </summary>
    public static void Set(Text? text, string value, Color? color = null)
    {
        if (text == null) return;
        text.Value = value;
        if (color is { } c) text.Color = c;
    }

    /// <summary>Waits for the end of the frame, then lays out each rectangle again in order.</summary>
    public static IEnumerator Rebuild(IReadOnlyList<Node> layoutGroup)
    {
        // The list is read only after this wait, so nodes may be added or destroyed in between;
        // the destroyed ones are skipped below.
        yield return null;
        foreach (var node in layoutGroup)
            if (!node.IsDestroyed) LayoutRebuilder.ForceRebuild(node);
    }

    /// <summary>A gear icon placed in a parent.</summary>
    public static GearIcon Icon(TemplateContext ctx, Node parent, string name, Vector2 pos, AnchorPreset anchor = AnchorPreset.Center)
    {
        var node = GearIcon.Build(ctx);
        node.Name = name;
        node.SetParent(parent);
        node.SetAnchor(anchor);
        // With the pivot in the middle, pos gives the icon's centre relative to the anchor, not a
        // corner.
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.AnchoredPosition = pos;
        return node.GetComponent<GearIcon>()!;
    }

    /// <summary>A stat row placed in a parent.</summary>
    public static StateBar Bar(TemplateContext ctx, Node parent, string name, float y, float width = 520)
    {
        var node = StateBar.Build(ctx);
        node.Name = name;
        node.SetParent(parent);
        node.SetAnchor(AnchorPreset.Top);
        // The pivot is on the top edge, so y is where the row begins and it extends 44 units down
        // from there; a row at -300 ends at -344.
        node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(0, y);
        node.SizeDelta = new Vector2(width, 44);
        return node.GetComponent<StateBar>()!;
    }

    /// <summary>
    /// The position counts from the middle of the parent's top edge to the middle of the label's
    /// own top edge, so a negative y moves the label down.
    /// </summary>
    public static Text Label(Node parent, string name, string text, TextRole role, Vector2 pos, Vector2 size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Themed.Label(name, text, role, align).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(pos.X, pos.Y).Size(size.X, size.Y).Under(parent).Node.GetComponent<Text>()!;
        return t;
    }
}

/// <summary>
/// The gear tab of a position: its four slots in the order gloves, helmet, armour, boots, the summed gear stats, the
/// gear-master tiers and the buttons to the upgrade page, the one-click level bubble and the gear master.
/// </summary>
public class FormationGearPage : PageContainer, IFormationGearPage
{
    /// <summary>
    /// One slot's two faces: the empty plate with its notice dot, and the icon of a worn gear.
    /// OnGearUpdate shows one and hides the other.
    /// </summary>
    public sealed class Gear
    {
        public Node? noGear, noGearNotification;
        public GearIcon? gearIcon;
    }

    readonly IServiceProvider diContainer;
    readonly UserGearManager userGearManager;
    readonly GearSettingManager gearSettingManager;
    readonly GearStatManager gearStatManager;
    public UserFormationPosition? _formationPosition;
    /// <summary>
    /// The worn gear by type, derived from the position and rebuilt in full by OnGearUpdate. Click
    /// handlers read it to tell a filled slot from an empty one.
    /// </summary>
    public readonly Dictionary<GearType, UserGear> gearsDict = new();
    /// <summary>
    /// Runs parallel to gearCells: entry i is the gear type shown in cell i, so it needs an entry
    /// for each cell.
    /// </summary>
    public readonly GearType[] displayOrder = [.. GearRules.DisplayOrder];
    public readonly Gear[] gearCells = [new(), new(), new(), new()];
    /// <summary>
    /// Parallel to StatOrder: label i shows the stat at index i, so the length has to grow with
    /// that list.
    /// </summary>
    public readonly Text?[] statTexts = new Text?[10];
    public Text? enhancedLevel, qualityLevel, refiningLevel, inscriptionLevel;
    public Node? oneClickEnhanceNoticePoint, upgradePageButtonNoticePoint, descriptionGroup, enableGearMasterHints;
    public Node? gearMasterButton, oneClickEnhanceButton, upgradeButton;
    public string FormationGearInfoBubble = InjectedObjectID.FormationGearInfoBubble;
    public string FormationGearaUpgradePage = InjectedObjectID.FormationGearUpgradePage;
    public string formationGearMasterPopup = InjectedObjectID.FormationGearMasterPopup;
    public string formationGearOneClickEnhancedBubble = InjectedObjectID.FormationGearOneClickEnhancedBubble;

    /// <summary>
    /// Sets both the place of each stat in the grid and the label its value is written to. Build
    /// and OnGearUpdate index it alike, so reordering it moves names and values together.
    /// </summary>
    public static readonly StatType[] StatOrder =
        [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF, StatType.CRIT_RATE, StatType.CRIT_RES_RATE, StatType.HIT_RATE, StatType.EVA_RATE, StatType.DMG_INCR_RATE, StatType.DMG_DECR_RATE];

    public FormationGearPage(UIManager uiManager, IServiceProvider diContainer, UserGearManager userGearManager, GearSettingManager gearSettingManager,
        GearStatManager gearStatManager) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.userGearManager = userGearManager;
        this.gearSettingManager = gearSettingManager;
        this.gearStatManager = gearStatManager;
    }

    /// <summary>
    /// Binds the fixed buttons and the empty plates once. A worn gear's icon gets its click handler
    /// in OnGearUpdate instead, since it is set up anew with each gear.
    /// </summary>
    protected override void Start()
    {
        Clicks.Bind(gearMasterButton, OnClickGearMaster, this);
        Clicks.Bind(oneClickEnhanceButton, OnClickOneClickEnhanced, this);
        Clicks.Bind(upgradeButton, OnClickGearUpgreat, this);
        for (var i = 0; i < gearCells.Length; i++)
        {
            // A copy made inside the loop, so each handler captures its own type. Capturing i
            // instead would leave every handler with the loop's final value, 4, which is past the
            // last cell.
            var type = displayOrder[i];
            Clicks.Bind(gearCells[i].noGear, () => OnClickGearIcon(type), this);
        }
        // What was published is ignored and the whole page is read again from the position. AddTo
        // ties the subscription to this page, so it does not outlive it.
        userGearManager.userGearSubject.Subscribe(_ => OnGearUpdate()).AddTo(this);
    }

    /// <summary>
    /// Keeps the position for later refreshes and clicks, then draws at once. A null position is
    /// accepted and shows four empty slots.
    /// </summary>
    public void SetUp(UserFormationPosition? position)
    {
        _formationPosition = position;
        OnGearUpdate();
    }

    /// <summary>
    /// Redraws everything from _formationPosition: first the dictionary, then the slots, notice
    /// dots, summed stats and master tiers. The dictionary comes first because the slots and the
    /// tiers are read from it.
    /// </summary>
    public void OnGearUpdate()
    {
        gearsDict.Clear();
        // A missing position, grade or gear array counts as no gear, and null entries are skipped.
        // If two gears had the same type, the later one would be kept.
        foreach (var g in _formationPosition?.positionGrade?.userGears ?? [])
            if (g != null) gearsDict[g.gearType] = g;
        for (var i = 0; i < gearCells.Length; i++)
        {
            var t = displayOrder[i];
            var cell = gearCells[i];
            if (gearsDict.TryGetValue(t, out var gear))
            {
                cell.gearIcon?.Node.SetActive(true);
                // The handler passes the type rather than the gear, so a click looks up whatever
                // the dictionary holds at that moment.
                cell.gearIcon?.Setup(gear, () => OnClickGearIcon(t), 0.8f, 0.8f, false, true);
                cell.gearIcon?.SetNotification(userGearManager.GetNoticePoint(gear));
                cell.noGear?.SetActive(false);
                cell.noGearNotification?.SetActive(false);
            }
            else
            {
                cell.gearIcon?.Node.SetActive(false);
                cell.noGear?.SetActive(true);
                // An empty slot has its own notice rule, asked by type, because there is no gear
                // to ask about.
                cell.noGearNotification?.SetActive(userGearManager.GetEmptySlotNoticePoint(t));
            }
        }
        // Without a position these two dots are left as they were; Build starts them hidden.
        if (_formationPosition != null)
        {
            oneClickEnhanceNoticePoint?.SetActive(userGearManager.GetNoticePoint(_formationPosition, GearPageTab.Level));
            upgradePageButtonNoticePoint?.SetActive(userGearManager.GetNoticePoint(_formationPosition));
        }
        var stat = gearStatManager.GetGearStat(_formationPosition);
        for (var i = 0; i < StatOrder.Length; i++) GearUi.Set(statTexts[i], GearUi.Num(stat.GetStat(StatOrder[i])));
        var gears = gearsDict.Values.ToList();
        // The dictionary holds one gear per type, so a count of four means four different types
        // and not merely four gears.
        var four = gears.Count == 4;
        // A tier rests on the rank that GearRules.Lowest picks from the four gears, turned into a
        // master rank by the track's own settings. Fewer than four gears, or no setting for that
        // rank, gives 0. Each call below passes a rank and the settings of the same track, and the
        // two must stay paired.
        int Tier(Func<UserGear, int> rank, Func<int, int?> lookup) => four ? lookup(GearRules.Lowest(gears, rank)) ?? 0 : 0;
        GearUi.Set(enhancedLevel, Localization.Format("FormationGearPage_ProficiencyLevel", Tier(g => g.levelRank, m => gearSettingManager.gearMasterLevelUpSettingManager.GetSetting(m)?.rank)));
        GearUi.Set(qualityLevel, Localization.Format("FormationGearPage_ProficiencyLevel", Tier(g => g.rarityRank, m => gearSettingManager.gearMasterRaritySettingManager.GetSetting(m)?.rank)));
        GearUi.Set(refiningLevel, Localization.Format("FormationGearPage_ProficiencyLevel", Tier(g => g.valueRank, m => gearSettingManager.gearMasterValueSettingManager.GetSetting(m)?.rank)));
        GearUi.Set(inscriptionLevel, Localization.Format("FormationGearPage_ProficiencyLevel", Tier(g => g.upgradeRank, m => gearSettingManager.gearMasterUpgradeSettingManager.GetSetting(m)?.rank)));
        // The hint and the tier table take the same section, so just one of them is shown: the
        // table with four gears, the hint otherwise.
        enableGearMasterHints?.SetActive(!four);
        descriptionGroup?.SetActive(four);
    }

    /// <summary>
    /// A filled slot opens the gear's card and an empty one goes straight to the upgrade page for
    /// that type. Without a position the click does nothing.
    /// </summary>
    public void OnClickGearIcon(GearType t)
    {
        if (_formationPosition == null) return;
        if (gearsDict.TryGetValue(t, out var gear)) GearInfoBubble(gear);
        else OpenUpgradePage(t);
    }

    /// <summary>
    /// Opens the page on its rarity tab. If the page or its component is not returned, the call
    /// ends quietly with no setup.
    /// </summary>
    void OpenUpgradePage(GearType t) =>
        uiManager.ShowPage(FormationGearaUpgradePage)?.GetComponent<FormationGearUpgradePage>()?.Setup(_formationPosition, t, GearPageTab.Rarity);

    public void GearInfoBubble(UserGear gear)
    {
        // The last argument keeps the develop and exchange buttons visible on the card.
        if (_formationPosition != null) uiManager.ShowPopup<FormationGearInfoBubble>(FormationGearInfoBubble)?.Setup(_formationPosition, gear, true);
    }

    public void OnClickGearMaster()
    {
        // Uses the same rule of four types as the tier table, so the popup opens only where the
        // page also shows tiers.
        if (gearsDict.Count < 4 || _formationPosition == null)
        {
            uiManager.ShowAlert(Localization.Get("FormationGearPage_NoGearAlert"), 2);
            return;
        }
        uiManager.ShowPopup<FormationGearMasterPopup>(formationGearMasterPopup)?.Setup(_formationPosition);
    }

    /// <summary>
    /// Opens the bubble only if at least one gear can gain a level; the two refusals before that
    /// have their own alerts, for no gear and for gear at its limit.
    /// </summary>
    public void OnClickOneClickEnhanced()
    {
        var gears = _formationPosition?.positionGrade?.userGears;
        if (gears == null || gears.Length == 0)
        {
            uiManager.ShowAlert(Localization.Get("FormationGearPage_NoGearAlert"), 2);
            return;
        }
        var levels = gearSettingManager.gearLevelSettingManager;
        // A gear counts when a setting exists for its next level and that row's rank is within the
        // maximum for its type. At level 9 the row for 10 is looked up; if its rank is 10 and the
        // maximum is 9, the gear does not count. Only whether the count is zero matters here.
        var raisable = gears.Count(g => levels.GetSetting(g.gearType, g.levelRank + 1) is { } row && userGearManager.GetGearLevelMax(g.gearType) >= row.rank);
        if (raisable == 0)
        {
            uiManager.ShowAlert(Localization.Get("FormationGearPage_ReachLevelLimitAlert"), 2);
            return;
        }
        uiManager.ShowPopup<FormationGearOneClickEnhancedBubble>(formationGearOneClickEnhancedBubble)?.Setup(gears);
    }

    public void OnClickGearUpgreat()
    {
        // The button belongs to no slot, so the upgrade page starts with the gloves.
        if (_formationPosition != null) OpenUpgradePage(GearType.GLOVES);
    }

    /// <summary>
    /// Stacks three cards from the top with gaps of 14 units: slots from 170 to 390, stats from 404
    /// to 704, gear master from 718 to 918. Changing one height means moving the cards below it by
    /// hand.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(FormationGearPage)).Stretch().Node;
        var page = ctx.Add<FormationGearPage>(root);
        page.pageSignature = PageSignature.FormationGearPage;
        // The hero strip of the host stands over the top 150 units.
        var slots = Themed.Panel("Slots", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(220).InsetX(14, 14).Pos(0, -170).Under(root).Node;
        for (var i = 0; i < 4; i++)
        {
            // Each slot at the middle of its quarter of the panel, however wide the page is hosted.
            const float x = 0;
            // Gives horizontal anchors of 0.125, 0.375, 0.625 and 0.875 for the four slots, each
            // at the panel's top edge.
            var quarter = new Vector2((i + 0.5f) / 4, 1);
            var slot = Themed.Image("NoGear" + i, ArtCatalog.EmptySlot, raycast: true).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(x, -90).Size(110, 110).Under(slots).Node;
            slot.AddComponent(new CommonButton { scaler = true });
            Themed.Label("Plus", "+", TextRole.Display).Fill().Under(slot).Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldDark;
            page.gearCells[i].noGear = slot;
            page.gearCells[i].noGearNotification = Themed.Image("Notice", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6, -6).Size(22, 22).Active(false).Under(slot).Node;
            page.gearCells[i].gearIcon = GearUi.Icon(ctx, slots, "GearIcon" + i, new Vector2(x, -90), AnchorPreset.Top);
            var typeName = GearUi.Label(slots, "TypeName" + i, Localization.Get("GearType_" + page.displayOrder[i]), TextRole.Caption, new Vector2(x, -152), new Vector2(130, 30));
            // The pieces were created with the ordinary top anchor, so it is replaced last. Their
            // x offset is 0, which puts them on the quarter's middle, and the anchor's y of 1
            // keeps their heights counted from the top.
            foreach (var n in new[] { slot, page.gearCells[i].gearIcon!.Node, typeName.Node }) n.AnchorMin = n.AnchorMax = quarter;
        }
        var stats = FormationUi.Section(root, "Stats", Localization.Get("FormationGearPage_TotalStat"));
        stats.SetAnchor(AnchorPreset.StretchTop);
        stats.Pivot = new Vector2(0.5f, 1);
        // On a stretched anchor the width is relative to the parent: -28 leaves 14 units on each
        // side, matching the slots panel.
        stats.SizeDelta = new Vector2(-28, 300);
        stats.AnchoredPosition = new Vector2(0, -404);
        for (var i = 0; i < StatOrder.Length; i++)
        {
            // Fills two columns row by row. Index 5 gives column 1 and row 2, so its cell stands
            // at x 300 and y -140; the fifth and last row ends 280 units down, inside the 300 of
            // the card.
            var col = i % 2;
            var row = i / 2;
            var cell = UI.Node("Stat" + i).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20 + col * 280, -44 - row * 48).Size(260, 44).Under(stats).Node;
            Themed.Label("Name", GearUi.StatName(StatOrder[i]), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Under(cell);
            page.statTexts[i] = Themed.Label("Value", "0", TextRole.Number, TextAnchor.MiddleRight).Fill().Under(cell).Node.GetComponent<Text>();
        }
        var master = FormationUi.Section(root, "GearMaster", Localization.Get("FormationGearPage_GearMaster"));
        master.SetAnchor(AnchorPreset.StretchTop);
        master.Pivot = new Vector2(0.5f, 1);
        master.SizeDelta = new Vector2(-28, 200);
        master.AnchoredPosition = new Vector2(0, -718);
        var desc = UI.Node("DescriptionGroup").Fill().Under(master).Node;
        page.descriptionGroup = desc;
        // The order is level, rarity, value, upgrade, and the tier labels made below are handed to
        // the page's four fields by index. A change of order here has to be made in that
        // assignment too.
        string[] tracks = ["FormationGearPage_LevelMaster", "FormationGearPage_RarityMaster", "FormationGearPage_ValueMaster", "FormationGearPage_UpgradeMaster"];
        var tiers = new Text[4];
        for (var i = 0; i < 4; i++)
        {
            // The same two-column fill as the stats with taller rows: index 3 lands at x 300 and y
            // -98.
            var cell = UI.Node("Track" + i).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20 + i % 2 * 280, -44 - i / 2 * 54).Size(260, 48).Under(desc).Node;
            Themed.Label("Name", Localization.Get(tracks[i]), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Under(cell);
            tiers[i] = Themed.Label("Tier", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Under(cell).Node.GetComponent<Text>()!;
            tiers[i].Color = UiTheme.Colors.GoldLight;
        }
        (page.enhancedLevel, page.qualityLevel, page.refiningLevel, page.inscriptionLevel) = (tiers[0], tiers[1], tiers[2], tiers[3]);
        page.enableGearMasterHints = Themed.Label("EnableGearMasterHints", Localization.Get("FormationGearPage_EnableGearMasterHints"), TextRole.Secondary)
            .Fill().Stretch(20, 20, 20, 44).Under(master).Node;
        var buttons = UI.Row("Buttons", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(84).Pos(0, 40).Under(root).Node;
        page.gearMasterButton = FormationUi.Button("GearMasterButton", Localization.Get("FormationGearPage_GearMaster"), ButtonStyle.Secondary, 170, 70).Under(buttons).Node;
        page.oneClickEnhanceButton = FormationUi.Button("OneClickEnhanceButton", Localization.Get("FormationGearPage_OneClickEnhance"), ButtonStyle.Secondary, 170, 70).Under(buttons).Node;
        page.upgradeButton = FormationUi.Button("UpgradeButton", Localization.Get("FormationGearPage_Upgrade"), ButtonStyle.Primary, 170, 70).Under(buttons).Node;
        // Both dots start hidden and are placed under their buttons, so they move with them;
        // OnGearUpdate decides when they show.
        page.oneClickEnhanceNoticePoint = Themed.Image("Notice", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6, -6).Size(22, 22).Active(false).Under(page.oneClickEnhanceButton).Node;
        page.upgradePageButtonNoticePoint = Themed.Image("Notice", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6, -6).Size(22, 22).Active(false).Under(page.upgradeButton).Node;
        return root;
    }
}

/// <summary>A gear's card: its name, inscription and the stats of its rarity, value and upgrade ranks; develop or exchange.</summary>
public class FormationGearInfoBubble(IServiceProvider diContainer, GearSettingManager gearSettingManager) : PopupContainer(diContainer), IFormationGearInfoBubble
{
    public UserFormationPosition? _formationPosition;
    public UserGear? userGear;
    public GearIcon? gearIcon;
    public Text? gearName, gearUpgradeText;
    public FormationGearInfoAttributes? rarityAttributes, valueAttributes, upgradeAttributes;
    public Node? buttonGroup, developButton, exchangeButton;
    /// <summary>
    /// The nodes laid out again after each Setup, because the new texts can change their sizes.
    /// </summary>
    public readonly List<Node> layoutGroup = new();
    public string FormationGearaUpgradePage = InjectedObjectID.FormationGearUpgradePage;
    public string FormationGearSwapingPopup = InjectedObjectID.FormationGearSwapingPopup;

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(developButton, OnClickDevelop, this);
        Clicks.Bind(exchangeButton, OnClickExchange, this);
    }

    /// <summary>
    /// Fills the card for one gear and may be called again with another, since each label and row
    /// is written or hidden anew. With showButton false the card is for viewing only.
    /// </summary>
    public void Setup(UserFormationPosition position, UserGear gear, bool showButton)
    {
        _formationPosition = position;
        userGear = gear;
        buttonGroup?.SetActive(showButton);
        gearIcon?.Setup(gear, null, 0.85f, 0.85f, false, true);
        // The key joins type and rarity rank, as in "GearName_GLOVES_4". A value rank of 3 appends
        // "+3", while 0 appends nothing.
        var name = Localization.Get(string.Format(CultureInfo.InvariantCulture, "GearName_{0}_{1}", gear.gearType, gear.rarityRank)) + (gear.valueRank > 0 ? "+" + GearUi.Num(gear.valueRank) : "");
        GearUi.Set(gearName, name, GearUi.ColorOf(gearSettingManager.gearRaritySettingManager.GetRarityColor(gear.rarityRank)));
        GearUi.Set(gearUpgradeText, Localization.Get("GearUpgrade_" + GearUi.Num(gear.upgradeRank)), GearUi.ColorOf(gearSettingManager.gearUpgradeSettingManager.GetUpgradeColor(gear.upgradeRank)));
        // The three rows may give the same stat: each names the track it comes from.
        Row(rarityAttributes, gearSettingManager.gearRaritySettingManager.GetRarityProvidedStat(gear.gearType, gear.rarityRank), s => s.multiplier * gear.levelRank, "FormationGearPage_StateBase");
        // Value and upgrade stats pass no extra function, so their third column stays empty; only
        // the rarity stat grows with the gear's level.
        Row(valueAttributes, gearSettingManager.gearValueSettingManager.GetValueProvidedStat(gear.gearType, gear.valueRank), null, "FormationGearPage_ValueRank");
        Row(upgradeAttributes, gearSettingManager.gearUpgradeSettingManager.GetUpgradeProvidedStat(gear.gearType, gear.upgradeRank), null, "FormationGearPage_TitleInscription");
        StartRoutine(GearUi.Rebuild(layoutGroup));
    }

    /// <summary>
    /// Shows the first stat of a track and ignores further ones. The extra part is worked out from
    /// that stat: with a multiplier of 2.5 and level 4 the rarity row adds 10 beside its base
    /// value.
    /// </summary>
    static void Row(FormationGearInfoAttributes? list, StatModify[]? stats, Func<StatModify, float>? extra, string trackKey)
    {
        if (list == null) return;
        var first = stats?.FirstOrDefault();
        // A track without a stat hides its row, and the same line brings the row back when a later
        // gear has one.
        list.Node.SetActive(first != null);
        if (first == null) return;
        list.SetNumRow(1);
        var ex = extra?.Invoke(first) ?? 0;
        list.SetText(0, TrackLabel(first.statType, trackKey), "+" + GearUi.Num(first.value), extra == null ? "" : Localization.Format("FormationGearStateEnhanceFormat", GearUi.Num(ex)));
    }

    /// <summary>A row's name: the stat and, after it, the track that gives it ("攻擊（精煉）").</summary>
    public static string TrackLabel(StatType stat, string trackKey) => GearUi.StatName(stat) + "（" + Localization.Get(trackKey) + "）";

    public void OnClickDevelop()
    {
        // The gear and the position are read after closing, so OnClose must leave these fields
        // filled or the upgrade page would not open.
        OnClose();
        if (userGear != null && _formationPosition != null)
            uiManager.ShowPage(FormationGearaUpgradePage)?.GetComponent<FormationGearUpgradePage>()?.Setup(_formationPosition, userGear.gearType, GearPageTab.Rarity);
    }

    public void OnClickExchange()
    {
        OnClose();
        if (userGear != null && _formationPosition != null)
            uiManager.ShowPopup<FormationGearSwapingPopup>(FormationGearSwapingPopup)?.Setup(_formationPosition, userGear);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationGearInfoBubble>(ctx, nameof(FormationGearInfoBubble), 600, 640, Localization.Get("FormationGearInfoBubble_Title"));
        popup.gearIcon = GearUi.Icon(ctx, panel, "GearIcon", new Vector2(-180, -150), AnchorPreset.Top);
        popup.gearName = GearUi.Label(panel, "GearName", "", TextRole.Heading, new Vector2(70, -100), new Vector2(360, 44), TextAnchor.MiddleLeft);
        popup.gearUpgradeText = GearUi.Label(panel, "GearUpgradeText", "", TextRole.Secondary, new Vector2(70, -150), new Vector2(360, 36), TextAnchor.MiddleLeft);
        // Makes one attribute row with y as its top edge. The three calls below step by 70 units,
        // so a row that is hidden leaves its space empty unless a layout closes it.
        FormationGearInfoAttributes List(string name, float y)
        {
            var node = FormationGearInfoAttributes.Build(ctx);
            node.Name = name;
            node.SetParent(panel);
            node.SetAnchor(AnchorPreset.Top);
            node.Pivot = new Vector2(0.5f, 1);
            node.AnchoredPosition = new Vector2(0, y);
            return node.GetComponent<FormationGearInfoAttributes>()!;
        }
        popup.rarityAttributes = List("RarityAttributes", -230);
        popup.valueAttributes = List("ValueAttributes", -300);
        popup.upgradeAttributes = List("UpgradeAttributes", -370);
        var buttons = UI.Row("ButtonGroup", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, 30).Under(panel).Node;
        popup.buttonGroup = buttons;
        popup.developButton = FormationUi.Button("DevelopButton", Localization.Get("FormationGearInfoBubble_Develop"), ButtonStyle.Primary, 200, 70).Under(buttons).Node;
        popup.exchangeButton = FormationUi.Button("ExchangeButton", Localization.Get("FormationGearInfoBubble_Exchange"), ButtonStyle.Secondary, 200, 70).Under(buttons).Node;
        // The panel is what Setup lays out again once its texts are in.
        popup.layoutGroup.Add(panel);
        return root;
    }
}

/// <summary>The gears of the same type on the other positions of the current formation; picking one exchanges the two.</summary>
public class FormationGearSwapingPopup : PopupContainer
{
    /// <summary>
    /// Kept because the cells are created during Setup, long after Build, and each needs a template
    /// context of its own.
    /// </summary>
    readonly IServiceProvider services;
    readonly UserFormationManager userFormationManager;
    readonly UserGearManager userGearManager;
    readonly GearSettingManager gearSettingManager;

    public FormationGearSwapingPopup(IServiceProvider diContainer, UserFormationManager userFormationManager, UserGearManager userGearManager,
        GearSettingManager gearSettingManager) : base(diContainer)
    {
        services = diContainer;
        this.userFormationManager = userFormationManager;
        this.userGearManager = userGearManager;
        this.gearSettingManager = gearSettingManager;
    }

    public UserFormation? _userFormation;
    public UserFormationPosition? _currentFormationPosition;
    public UserGear? _currentUserGear;
    public Node? cellsLayoutGroup, emptyText;
    public readonly List<FormationGearSwapingCell> cells = new();

    /// <summary>
    /// Rebuilds the list from the current formation on each call, so it reflects the gear held at
    /// the time the popup opens.
    /// </summary>
    public void Setup(UserFormationPosition currentFrmationPosition, UserGear userGear)
    {
        _userFormation = userFormationManager.GetCurrentUserFormation();
        _currentFormationPosition = currentFrmationPosition;
        _currentUserGear = userGear;
        // Cells of an earlier call are destroyed before the list is cleared; clearing first would
        // lose the references and leave the old rows on screen.
        foreach (var c in cells) c.Node.Destroy();
        cells.Clear();
        foreach (var p in _userFormation?.formationPosition ?? [])
        {
            // The position being edited is recognised by its grade id, not by reference, so
            // another object with the same id is left out too.
            if (p == null || p.formationGradeId == currentFrmationPosition.formationGradeId) continue;
            // A position without gear of this type offers nothing to exchange and gets no cell.
            if (p.positionGrade?.userGears?.FirstOrDefault(g => g?.gearType == userGear.gearType) is not { } other || cellsLayoutGroup == null) continue;
            var node = FormationGearSwapingCell.Create(services, cellsLayoutGroup, gearSettingManager);
            var cell = node.GetComponent<FormationGearSwapingCell>()!;
            cell.Setup(p, other, OnClickAction);
            cells.Add(cell);
        }
        // Counted after the loop, so the text also appears when positions exist but none has a
        // matching gear.
        emptyText?.SetActive(cells.Count == 0);
        if (cellsLayoutGroup != null) StartRoutine(GearUi.Rebuild([cellsLayoutGroup]));
    }

    public void OnClickAction(UserGear targetGear)
    {
        // The exchange is left to the gear manager; this list is not redrawn, as the popup closes
        // right after and Setup builds it afresh.
        if (_currentUserGear != null) userGearManager.SwapFormationGradeGear(_currentUserGear, targetGear);
        OnClose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationGearSwapingPopup>(ctx, nameof(FormationGearSwapingPopup), 620, 760, Localization.Get("FormationGearSwapingPopup_Title"));
        popup.cellsLayoutGroup = UI.Column("CellsLayoutGroup", spacing: 10, alignment: TextAnchor.UpperCenter).Fill().Stretch(20, 20, 20, 90).Under(panel).Node;
        popup.emptyText = Themed.Label("EmptyText", Localization.Get("FormationGearSwapingPopup_Empty"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill()
            .Stretch(20, 20, 20, 90).Active(false).Under(panel).Node;
        return root;
    }
}

/// <summary>One gear of another position in the swap list.</summary>
public class FormationGearSwapingCell : Component
{
    /// <summary>
    /// Assigned by Create. Without it Setup still writes the hero's name but leaves the gear name
    /// and the upgrade text alone.
    /// </summary>
    GearSettingManager? _settings;
    public GearIcon? gearIcon;
    public Text? gearName, heroName, upgradeText;
    public UserGear? _userGear;
    Action<UserGear>? _onClickAction;

    /// <summary>
    /// Stores the gear and the callback before drawing, since a click on either the icon or the
    /// card reports the stored gear.
    /// </summary>
    public void Setup(UserFormationPosition position, UserGear gear, Action<UserGear> onClickAction)
    {
        _userGear = gear;
        _onClickAction = onClickAction;
        gearIcon?.Setup(gear, OnClickButton, 0.8f, 0.8f, false, true);
        if (gearName != null && _settings != null) _settings.SetGearNameText(gearName, gear, true, true, false);
        GearUi.Set(heroName, Localization.Get("HeroName_" + position.heroId));
        if (_settings != null)
            GearUi.Set(upgradeText, Localization.Get("GearUpgrade_" + GearUi.Num(gear.upgradeRank)), GearUi.ColorOf(_settings.gearUpgradeSettingManager.GetUpgradeColor(gear.upgradeRank)));
    }

    public void OnClickButton()
    {
        // A click before Setup has stored a gear does nothing.
        if (_userGear != null) _onClickAction?.Invoke(_userGear);
    }

    /// <summary>
    /// Makes an empty cell under the parent and gives it its settings; the caller must follow with
    /// Setup to supply the gear and the callback.
    /// </summary>
    internal static Node Create(IServiceProvider services, Node parent, GearSettingManager settings)
    {
        var ctx = new TemplateContext(services);
        var root = Themed.Panel("FormationGearSwapingCell", PanelStyle.Card).Size(560, 120).Under(parent).Node;
        root.GetComponent<ThemedImage>()!.RaycastTarget = true;
        root.AddComponent(new CommonButton { scaler = true });
        var cell = root.AddComponent<FormationGearSwapingCell>();
        cell._settings = settings;
        cell.gearIcon = GearUi.Icon(ctx, root, "GearIcon", new Vector2(70, 0), AnchorPreset.Left);
        cell.gearName = Themed.Label("GearName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(140, -14).Size(400, 40).Under(root).Node.GetComponent<Text>();
        cell.heroName = Themed.Label("HeroName", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(140, 14).Size(200, 36).Under(root).Node.GetComponent<Text>();
        cell.upgradeText = Themed.Label("UpgradeText", "", TextRole.Secondary, TextAnchor.MiddleRight).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-20, 14).Size(200, 36).Under(root).Node.GetComponent<Text>();
        // The card and its icon both lead to OnClickButton, so a click on either picks the gear.
        Clicks.Bind(root, cell.OnClickButton, cell);
        return root;
    }
}

/// <summary>The success card of a forging or a rank-up: the gear before and after and its stat rows.</summary>
public class FormationGearBuildSuccessBubble(IServiceProvider diContainer, GearSettingManager gearSettingManager) : PopupContainer(diContainer)
{
    public Text? bubbleTitle, nameText, rightNameText;
    public GearIcon? gearIcon, rightGearIcon;
    public Node? rightState;
    public StateBar? baseStateBar, enhancedStateBar;
    public readonly List<Node> layoutGroup = new();

    /// <summary>
    /// The Setup methods start no layout pass themselves; this one, run a frame after the start,
    /// picks up the texts they have written by then.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        StartRoutine(GearUi.Rebuild(layoutGroup));
    }

    Color Rarity(int r) => GearUi.ColorOf(gearSettingManager.gearRaritySettingManager.GetRarityColor(r));

    Color Upgrade(int r) => GearUi.ColorOf(gearSettingManager.gearUpgradeSettingManager.GetUpgradeColor(r));

    /// <summary>
    /// Fills the two halves of the card. A null after hides the whole right half, arrow and name
    /// included, because they share one parent.
    /// </summary>
    void Sides(UserGear before, UserGear? after)
    {
        gearIcon?.Setup(before, null, 1, 1, false, true);
        rightState?.SetActive(after != null);
        if (after != null) rightGearIcon?.Setup(after, null, 1, 1, false, true);
    }

    /// <summary>
    /// The first stat the gear's rarity gives, or null when the settings have none; the callers
    /// then leave the stat rows unwritten.
    /// </summary>
    StatModify? RarityStat(UserGear g) => gearSettingManager.gearRaritySettingManager.GetRarityProvidedStat(g.gearType, g.rarityRank)?.FirstOrDefault();

    /// <summary>
    /// The forging case: one gear, no comparison. The title is not written here and stays as Build
    /// set it, and the enhanced row is hidden because only the base stat is shown.
    /// </summary>
    public void Setup(UserGear gear)
    {
        Sides(gear, null);
        GearUi.Set(nameText, gearSettingManager.GetGearNameText(gear, false, false), Rarity(gear.rarityRank));
        if (RarityStat(gear) is { } s) baseStateBar?.Setup(GearUi.BaseLabel(s.statType), GearUi.Num(s.value));
        enhancedStateBar?.Node.SetActive(false);
    }

    public void SetupRarityRankup(UserGear before, UserGear after)
    {
        GearUi.Set(bubbleTitle, Localization.Get("FormationGearPage_RarityRankUpSuccess"));
        Sides(before, after);
        GearUi.Set(nameText, gearSettingManager.GetGearNameText(before, false, false), Rarity(before.rarityRank));
        GearUi.Set(rightNameText, gearSettingManager.GetGearNameText(after, false, false), Rarity(after.rarityRank));
        // Both sides must have a stat, or neither row is written. The second row compares
        // multiplier times level: a multiplier going from 2 to 3 at level 10 shows 20 and 30.
        if (RarityStat(before) is { } s && RarityStat(after) is { } n)
        {
            baseStateBar?.Setup(GearUi.BaseLabel(s.statType), GearUi.Num(s.value), GearUi.BaseLabel(n.statType), GearUi.Num(n.value));
            enhancedStateBar?.Node.SetActive(true);
            enhancedStateBar?.Setup(GearUi.EnhanceLabel(s.statType), GearUi.Num(s.multiplier * before.levelRank), GearUi.EnhanceLabel(n.statType), GearUi.Num(n.multiplier * after.levelRank));
        }
    }

    public void SetupValueRankup(UserGear before, UserGear after)
    {
        GearUi.Set(bubbleTitle, Localization.Get("FormationGearPage_ValueRankUpSuccess"));
        Sides(before, after);
        // No colour is passed, so both names keep their labels' present colour, unlike the rarity
        // and upgrade cases.
        GearUi.Set(nameText, Localization.Get("FormationGearPage_ValueRank") + " +" + GearUi.Num(before.valueRank));
        GearUi.Set(rightNameText, Localization.Get("FormationGearPage_ValueRank") + " +" + GearUi.Num(after.valueRank));
        var s = gearSettingManager.gearValueSettingManager.GetValueProvidedStat(before.gearType, before.valueRank)?.FirstOrDefault();
        var n = gearSettingManager.gearValueSettingManager.GetValueProvidedStat(after.gearType, after.valueRank)?.FirstOrDefault();
        // One side may lack a stat, for example before the first rank: the label then comes from
        // the other side and the missing value reads 0, so a first stat of 15 shows as 0 to 15.
        // With no stat on either side the row is not touched.
        if (s != null || n != null) baseStateBar?.Setup((s ?? n)!.statType, s?.value ?? 0, n?.value ?? 0, true);
        enhancedStateBar?.Node.SetActive(false);
    }

    /// <summary>
    /// Follows the value case with the upgrade track's settings, and colours each name by its own
    /// upgrade rank.
    /// </summary>
    public void SetupUpgradeRankup(UserGear before, UserGear after)
    {
        GearUi.Set(bubbleTitle, Localization.Get("FormationGearPage_UpgradeRankUpSuccess"));
        Sides(before, after);
        GearUi.Set(nameText, Localization.Get("GearUpgrade_" + GearUi.Num(before.upgradeRank)), Upgrade(before.upgradeRank));
        GearUi.Set(rightNameText, Localization.Get("GearUpgrade_" + GearUi.Num(after.upgradeRank)), Upgrade(after.upgradeRank));
        var s = gearSettingManager.gearUpgradeSettingManager.GetUpgradeProvidedStat(before.gearType, before.upgradeRank)?.FirstOrDefault();
        var n = gearSettingManager.gearUpgradeSettingManager.GetUpgradeProvidedStat(after.gearType, after.upgradeRank)?.FirstOrDefault();
        if (s != null || n != null) baseStateBar?.Setup((s ?? n)!.statType, s?.value ?? 0, n?.value ?? 0, true);
        enhancedStateBar?.Node.SetActive(false);
    }

    /// <summary>
    /// The frame here brings no popup component or title, so both are added by hand, along with a
    /// confirm button that closes the card.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(FormationGearBuildSuccessBubble), 640, 560, PanelStyle.Bubble);
        var popup = ctx.Add<FormationGearBuildSuccessBubble>(root);
        popup.bubbleTitle = PopupParts.Title(panel, "BubbleTitle");
        popup.bubbleTitle.Value = Localization.Get("FormationGearPage_BuildSuccess");
        popup.gearIcon = GearUi.Icon(ctx, panel, "GearIcon", new Vector2(-150, -170), AnchorPreset.Top);
        popup.nameText = GearUi.Label(panel, "NameText", "", TextRole.Heading, new Vector2(-150, -240), new Vector2(260, 40));
        // Fills the panel and holds all that belongs to the second gear, so Sides can hide it with
        // one switch. Positions inside it match the panel's own, which puts the two icons 150
        // units either side of the middle.
        var right = UI.Node("RightState").Fill().Under(panel).Node;
        popup.rightState = right;
        GearUi.Label(right, "Arrow", "▶", TextRole.Display, new Vector2(0, -140), new Vector2(60, 60)).Color = UiTheme.Colors.Gold;
        popup.rightGearIcon = GearUi.Icon(ctx, right, "RightGearIcon", new Vector2(150, -170), AnchorPreset.Top);
        popup.rightNameText = GearUi.Label(right, "RightNameText", "", TextRole.Heading, new Vector2(150, -240), new Vector2(260, 40));
        popup.baseStateBar = GearUi.Bar(ctx, panel, "BaseStateBar", -300, 560);
        // Starts 52 units below the first row, which is 44 high, so 8 units separate them.
        popup.enhancedStateBar = GearUi.Bar(ctx, panel, "EnhancedStateBar", -352, 560);
        var close = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary);
        Clicks.Bind(close, popup.OnClose, popup);
        popup.layoutGroup.Add(panel);
        return root;
    }
}
