/*
 * Shows three popups about the gear of a formation position: one picks a number of levels to add,
 * one lists a gear's talents, and one shows the gear master's tiers on four tracks. Each popup has
 * a static Build that creates the node tree and stores its parts in the popup's fields, and a
 * setup method called afterwards to fill them with data. In the level bubble, a change of amount
 * rewrites value, costDatas and enoughCost, and the confirm button acts on those three. In the
 * master popup, Setup fills the current and next tier arrays, OnSwitchTab reads them for the
 * chosen track, and a click on a gear cell comes back through a callback to open the upgrade page.
 * The cells are Component classes made by their own Create, and they are matched to gears by their
 * index in a display order array.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Gear;

/// <summary>
/// The number of levels to add, for one gear or for all gears of a position, with the gold it costs. Confirming
/// raises them (one request per gear); when gold is short it opens the item source instead.
/// </summary>
public class FormationGearOneClickEnhancedBubble(IServiceProvider diContainer, GameAccountManager gameAccountManager, UserItemManager userItemManager,
    GearSettingManager gearSettingManager, UserGearManager userGearManager, GearStatManager gearStatManager) : PopupContainer(diContainer)
{
    public readonly List<FormationGearOneClickEnhancedGearCell> gearCells = new();
    public NumberSelectionField? numberSelectionField;
    public ItemIconController? iic;
    public Text? userCountText, costText;
    public Node? popupTrans, confirmButton;
    public Color color_red = Color.Hex("#FF5A4E"), color_blue = Color.Hex("#7FD3FF");
    /// <summary>
    /// Counts levels to add, not the level to reach: a gear at 10 with a value of 3 goes to 13.
    /// </summary>
    public int value;
    public long userCount;
    /// <summary>
    /// Only ShowCost writes this, so it describes the amount last shown, and OnClickConformButton
    /// relies on it instead of checking again.
    /// </summary>
    public bool enoughCost;
    /// <summary>
    /// Holds the total for the amount currently chosen, replaced as a whole on every change of
    /// amount.
    /// </summary>
    public CostData[] costDatas = [];
    public UserGear? _userGear;
    public UserGear[]? _userGears;
    public readonly GearType[] displayOrder = [.. GearRules.DisplayOrder];
    /// <summary>
    /// Receives the number of levels to add. The single-gear Setup takes it from its caller, while
    /// the multi-gear Setup builds its own.
    /// </summary>
    public Action<int>? onConfirm;
    public string commonRedirectPopup = InjectedObjectID.CommonRedirectPopup;
    IDisposable? _amount;

    GearLevelSettingManager Levels => gearSettingManager.gearLevelSettingManager;

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(confirmButton, OnClickConformButton, this);
    }

    /// <summary>
    /// Gives the cost of one level step for a gear type, or null when no setting exists for that
    /// level. The GearRules methods take it as their lookup, so they need no setting manager.
    /// </summary>
    CostData[]? Row(GearType t, int k) => Levels.GetSetting(t, k)?.rankUpCosts;

    /// <summary>
    /// Reads the gold once per Setup, with 0 when there is no profile. Changing the amount later
    /// recolours this text through ShowCost but does not read the gold again.
    /// </summary>
    void Gold()
    {
        iic?.Setup(new ItemData(AssetType.GOLD, "", 0), null, null, 0.4f, 0.4f, false, false);
        userCount = gameAccountManager.currentUserProfile?.gold ?? 0;
        GearUi.Set(userCountText, userCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Must run after costDatas is replaced. The label shows the first entry's amount, or "/0" for
    /// an empty array, while the check that sets the colour and enoughCost is given the whole
    /// array.
    /// </summary>
    void ShowCost()
    {
        GearUi.Set(costText, "/" + (costDatas.FirstOrDefault()?.amount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        enoughCost = userItemManager.CheckEnoughCost(costDatas);
        if (userCountText != null) userCountText.Color = enoughCost ? color_blue : color_red;
    }

    /// <summary>Narrower than the window, so the close button on the panel's corner stays on screen.</summary>
    const float PanelWidth = 680;

    /// <summary>
    /// Single-gear form: the caller supplies the level cap and does the raising itself in
    /// onConfirm. It needs at least one cell in gearCells, so Build must have run.
    /// </summary>
    public void Setup(UserGear userGear, int levelMax, Action<int> onConfirm)
    {
        _userGear = userGear;
        this.onConfirm = onConfirm;
        if (popupTrans != null) popupTrans.SizeDelta = new Vector2(PanelWidth, 420);
        // Hides all the cells first and then shows the first one, because a popup set up earlier
        // for a whole position would still have the others visible.
        foreach (var c in gearCells) c.Node.SetActive(false);
        gearCells[0].Node.SetActive(true);
        gearCells[0].Setup(userGear, userGear.gearType);
        // The starting amount comes from the affordability check, so the field opens on a
        // suggestion based on what the player owns.
        value = GearRules.Affordable(k => Row(userGear.gearType, k), userGear.levelRank, levelMax, userItemManager.CheckEnoughCost);
        Gold();
        // The field's upper limit is the distance to the cap: a gear at level 10 with a cap of 15
        // can be given up to 5 levels.
        Field(value, levelMax - userGear.levelRank, v =>
        {
            value = v;
            // The walk starts again from the gear's present level on each change, so lowering the
            // amount also lowers the cost and nothing adds up between changes.
            costDatas = GearRules.Walk(k => Row(userGear.gearType, k), userGear.levelRank, userGear.levelRank + v).costs;
            gearCells[0].ShowTarget(userGear.levelRank + v, true);
            ShowCost();
        });
    }

    /// <summary>
    /// Whole-position form: the amount counts from the lowest gear, and gears already at or above
    /// the resulting target stay as they are. With levels 3, 5 and 8 and an amount of 4 the target
    /// is 7, so the first two rise to 7 and the third keeps 8.
    /// </summary>
    public void Setup(UserGear[]? userGears)
    {
        _userGears = userGears;
        if (popupTrans != null) popupTrans.SizeDelta = new Vector2(PanelWidth, 540);
        // Leaves before the cells and the field are touched, since Min and the first element below
        // both need at least one gear.
        if (userGears == null || userGears.Length == 0) return;
        // Cells follow displayOrder, not the order of the array passed in. A type without a gear
        // gives the cell null, which it shows as not equipped.
        for (var i = 0; i < gearCells.Count && i < displayOrder.Length; i++)
        {
            gearCells[i].Node.SetActive(true);
            gearCells[i].Setup(userGears.FirstOrDefault(g => g.gearType == displayOrder[i]), displayOrder[i]);
        }
        Gold();
        // Captured by both closures below, so the target worked out on confirm rests on the same
        // base level as the one displayed.
        var m = userGears.Min(g => g.levelRank);
        // The cap of the first gear's type is used for the whole position.
        var cap = userGearManager.GetGearLevelMax(userGears[0].gearType);
        value = GearRules.MultiGearDefault(userGears, cap, Row, userItemManager.CheckEnoughCost);
        Field(value, cap - m, v =>
        {
            value = v;
            var target = m + v;
            // Cells without a gear are skipped. A gear already at the target shows its own level
            // without an arrow, so the row never suggests a drop.
            foreach (var cell in gearCells)
                if (cell._userGear is { } g) cell.ShowTarget(g.levelRank < target ? target : g.levelRank, g.levelRank < target);
            // Adds up the costs of all the gears up to the shared target, so the price and the
            // check cover the whole confirmation and not one gear.
            costDatas = GearRules.MultiGearCosts(userGears, m, target, Row);
            ShowCost();
        });
        onConfirm = v =>
        {
            var target = m + v;
            // Must be taken before the loop, because the power bar at the end compares the stats
            // on either side of the level-ups.
            var before = Sum(userGears);
            var raised = new List<UserGear>();
            foreach (var g in userGears)
            {
                if (g.levelRank >= target) continue;
                // Costs are walked per gear here, since each one gets its own request and its own
                // rollback, unlike the combined costDatas shown in the popup.
                var (reached, costs) = GearRules.Walk(k => Row(g.gearType, k), g.levelRank, target);
                // The walk can end below the target, so the level actually reached is what gets
                // sent. A gear that would not move at all causes no request.
                if (reached <= g.levelRank) continue;
                // Remembers the stacks that can cover their cost, and must run before
                // LocalConsumeItems, when the amounts are still the full ones. The list is made
                // concrete with ToList so the filter is not evaluated again later against reduced
                // stacks.
                var taken = costs.Where(c => c.assetId != null && userItemManager.GetUserItemById(c.assetId)?.amount >= c.amount)
                    .Select(c => (stack: userItemManager.GetUserItemById(c.assetId!)!, c.amount)).ToList();
                // The callback undoes the local deduction by adding each remembered amount back to
                // its stack: with 30 taken from 100, the 70 left becomes 100 again. It then
                // announces the change so that backpack listeners see the restored amounts.
                userGearManager.GearLevelRankUp(g, costs, reached, g.levelRank, () =>
                {
                    foreach (var (stack, amount) in taken) stack.amount += amount;
                    userItemManager.NotifyBackpackChanged();
                });
                userItemManager.LocalConsumeItems(costs);
                raised.Add(g);
            }
            uiManager.ShowBattlePowerBar(HeroStatManager.Compare(Sum(userGears), before));
        };
    }

    /// <summary>
    /// Adds up the stats of the gears in a fresh HeroStat and returns a copy of its dictionary, so
    /// a result taken earlier is a snapshot that a later call does not alter.
    /// </summary>
    Dictionary<StatType, float> Sum(IEnumerable<UserGear> gears)
    {
        var stat = new HeroStat();
        foreach (var g in gears) stat.AddStat(gearStatManager.GetGearStat(g).statDic);
        return new Dictionary<StatType, float>(stat.statDic);
    }

    /// <summary>
    /// Connects the amount to a handler that recalculates target and cost. Both Setup methods
    /// assign value before calling this.
    /// </summary>
    void Field(int start, int max, Action<int> onAmount)
    {
        // Drops the subscription of an earlier Setup. Without this, the old handler would go on
        // writing value and costDatas for the previous gear.
        _amount?.Dispose();
        // Without a number field the handler runs once with the starting amount, so the cost and
        // enoughCost are still filled in and confirming works.
        if (numberSelectionField == null)
        {
            onAmount(start);
            return;
        }
        // The maximum is kept at 1 or more, so a gear already at its cap hands the field 1 and not
        // 0.
        _amount = numberSelectionField.Setup(start, Math.Max(1, max), 1).Subscribe(v => onAmount((int)v));
    }

    /// <summary>
    /// With enough items it runs the action first and then closes. Otherwise it stays open and
    /// offers a source for the missing item.
    /// </summary>
    public void OnClickConformButton()
    {
        if (enoughCost)
        {
            onConfirm?.Invoke(value);
            OnClose();
            return;
        }
        // Finds the first cost that is short when checked by itself. If none is, or it cannot be
        // turned into an item, no popup opens.
        var shortCost = costDatas.FirstOrDefault(c => !userItemManager.CheckEnoughCost(c));
        if (shortCost?.TryToItemData() is { } item) uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup)?.Setup(item);
    }

    /// <summary>
    /// Ends the amount subscription with the popup, so the handler cannot write to destroyed texts
    /// and cells.
    /// </summary>
    protected override void OnDestroy()
    {
        _amount?.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Creates the nodes and fills the fields that Setup reads. The height of 540 suits four cells,
    /// and the single-gear Setup later lowers it to 420.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationGearOneClickEnhancedBubble>(ctx, nameof(FormationGearOneClickEnhancedBubble), PanelWidth, 540,
            Localization.Get("FormationGearPage_OneClickEnhance"));
        popup.popupTrans = panel;
        // Each row takes 66: a cell of 60 and a spacing of 6. Starting 80 below the top, the four
        // rows end at 344, which leaves 196 below them, while the number field reaches up to 174
        // (110 + 64).
        var rows = UI.Column("GearCells", spacing: 6, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(4 * 66).Pos(0, -80).InsetX(20, 20).Under(panel).Node;
        for (var i = 0; i < 4; i++) popup.gearCells.Add(FormationGearOneClickEnhancedGearCell.Create(ctx, rows, (GearSettingManager)ctx.Services.GetService(typeof(GearSettingManager))!));
        var (field, _) = CommonConfirmPopup.NumberField(panel);
        field.Node.SetAnchor(AnchorPreset.Bottom);
        field.Node.Pivot = new Vector2(0.5f, 0);
        field.Node.SizeDelta = new Vector2(380, 64);
        // The amount's row on the left (its "max" button reaching past its right end), the gold on the right, apart.
        field.Node.AnchoredPosition = new Vector2(-150, 110);
        popup.numberSelectionField = field;
        // Centred at 215 and 240 wide, this covers 95 to 335, inside the panel's half width of 340
        // and clear of the number field, which covers -340 to 40.
        var gold = UI.Node("Gold").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(215, 120).Size(240, 50).Under(panel).Node;
        var icon = ItemIconController.Build(ctx);
        icon.SetParent(gold);
        icon.SetAnchor(AnchorPreset.Left);
        icon.Pivot = new Vector2(0, 0.5f);
        popup.iic = icon.GetComponent<ItemIconController>();
        // The owned amount is right-aligned and the cost, which starts with a slash, is
        // left-aligned beside it, so the two labels read as one, such as 500/1200. They are
        // separate because only the owned amount changes colour.
        popup.userCountText = Themed.Label("UserCountText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(52, 0, 110, 0).Under(gold).Node.GetComponent<Text>();
        popup.costText = Themed.Label("CostText", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(134, 0, 0, 0).Under(gold).Node.GetComponent<Text>();
        popup.confirmButton = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary, 220, 70, 24);
        return root;
    }
}

/// <summary>One gear of the one-click level bubble: its icon, name, level and target.</summary>
public class FormationGearOneClickEnhancedGearCell : Component
{
    /// <summary>
    /// Handed over by Create, as the component is made by AddComponent without constructor
    /// arguments. While it is null the gear's name is not written.
    /// </summary>
    GearSettingManager? _settings;
    public GearIcon? gearIcon;
    public Text? nameText, gearLevel, targetLevel;
    public Node? icon, arrowIcon;
    public UserGear? _userGear;

    /// <summary>
    /// Fills the cell for a gear, or for an empty slot when the gear is null; gearType is used only
    /// in the second case. Each branch sets the visibility of the target part explicitly, because a
    /// cell can be set up again with the other case.
    /// </summary>
    public void Setup(UserGear? userGear, GearType gearType)
    {
        _userGear = userGear;
        if (userGear != null)
        {
            gearIcon?.Setup(userGear, null, 0.5f, 0.5f, false, true);
            if (nameText != null) _settings?.SetGearNameText(nameText, userGear, true, false, false);
            GearUi.Set(gearLevel, GearUi.Num(userGear.levelRank));
            targetLevel?.Node.SetActive(true);
            icon?.SetActive(true);
            return;
        }
        gearIcon?.Setup(null, null, 0.5f, 0.5f, false, true);
        targetLevel?.Node.SetActive(false);
        // Hides the arrow as well, since arrowIcon and targetLevel are children of this node.
        icon?.SetActive(false);
        GearUi.Set(nameText, Localization.Get("GearType_" + gearType));
        GearUi.Set(gearLevel, Localization.Get("FormationGearPage_NotEquipYet"));
    }

    public void ShowTarget(int level, bool arrow)
    {
        GearUi.Set(targetLevel, GearUi.Num(level));
        arrowIcon?.SetActive(arrow);
    }

    /// <summary>
    /// The width of 640 is the bubble's 680 less the inset of 20 on both sides, so a change to the
    /// panel width has to be carried over here.
    /// </summary>
    internal static FormationGearOneClickEnhancedGearCell Create(TemplateContext ctx, Node parent, GearSettingManager settings)
    {
        var root = Themed.Panel("GearCell", PanelStyle.Inset).Size(640, 60).Under(parent).Node;
        var cell = root.AddComponent<FormationGearOneClickEnhancedGearCell>();
        cell._settings = settings;
        cell.gearIcon = GearUi.Icon(ctx, root, "GearIcon", new Vector2(40, 0), AnchorPreset.Left);
        cell.nameText = Themed.Label("NameText", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(80, 0).Size(260, 50).Under(root).Node.GetComponent<Text>();
        cell.gearLevel = Themed.Label("GearLevel", "", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-200, 0).Size(140, 50).Under(root).Node.GetComponent<Text>();
        cell.icon = UI.Node("Icon").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(180, 50).Under(root).Node;
        cell.arrowIcon = Themed.Label("ArrowIcon", "▶", TextRole.Heading).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(40, 50).Under(cell.icon).Node;
        cell.arrowIcon.GetComponent<Text>()!.Color = UiTheme.Colors.Positive;
        cell.targetLevel = Themed.Label("TargetLevel", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(50, 0).Size(120, 50).Under(cell.icon).Node.GetComponent<Text>();
        cell.targetLevel!.Color = UiTheme.Colors.Positive;
        return cell;
    }
}

/// <summary>The talents of a gear's value or upgrade track: each talent's stat, reached ones lit.</summary>
public class FormationGearValueUpInfoBubble(IServiceProvider diContainer, GearSettingManager gearSettingManager) : PopupContainer(diContainer)
{
    public GearIcon? gearIcon;
    public Text? gearNameText, gearTypeText, gearUpgradeText, titleText, contentText;

    /// <summary>
    /// Fills the header that both talent views share; SetupValueTalent and SetupUpgradeTalent call
    /// it before writing their own title and list.
    /// </summary>
    public void SetGearData(UserGear g)
    {
        gearIcon?.Setup(g, null, 1, 1, false, true);
        GearUi.Set(gearTypeText, Localization.Get("GearType_" + g.gearType));
        if (gearNameText != null)
        {
            // The palette's own rarity colour can be too dark for the panel: the name takes it lifted, as the gear card does.
            gearSettingManager.SetGearNameText(gearNameText, g, false, true, false);
            gearNameText.Color = GearUi.ColorOf(gearSettingManager.gearRaritySettingManager.GetRarityColor(g.rarityRank));
        }
        GearUi.Set(gearUpgradeText, gearSettingManager.GetGearUpgradeRankInText(g), GearUi.ColorOf(gearSettingManager.gearUpgradeSettingManager.GetUpgradeColor(g.upgradeRank)));
    }

    public void SetupValueTalent(UserGear g)
    {
        SetGearData(g);
        GearUi.Set(titleText, Localization.Get("FormationGearPage_ValueTalentTitle"));
        var rows = gearSettingManager.gearValueTalentSettingManager.GetGearValueTalentSettings(g.gearType);
        // A talent counts as reached when the gear's rank equals its requirement, not only when it
        // is above it. The last tuple item is the requirement as text, which Lines passes to the
        // format.
        GearUi.Set(contentText, Lines(rows.Select(r => (r.growthStats, r.requiredValue, g.valueRank >= r.requiredValue, GearUi.Num(r.requiredValue))).ToList(),
            "FormationGearPage_ValueTalentStatTextFormat"));
    }

    public void SetupUpgradeTalent(UserGear g)
    {
        SetGearData(g);
        GearUi.Set(titleText, Localization.Get("FormationGearPage_UpgradeTalentTitle"));
        var rows = gearSettingManager.gearUpgradeTalentSettingManager.GetGearUpgradeTalentSettings(g.gearType);
        // Same layout as the value talents, except that the requirement is shown by its localized
        // rank name and not as a number.
        GearUi.Set(contentText, Lines(rows.Select(r => (r.growthStats, r.requiredUpgradeRank, g.upgradeRank >= r.requiredUpgradeRank,
            Localization.Get("GearUpgrade_" + GearUi.Num(r.requiredUpgradeRank)))).ToList(), "FormationGearPage_UpgradeTalentStatTextFormat"));
    }

    /// <summary>One line per talent: its stat's increase over the talent before, numbered per stat, grey until reached.</summary>
    public static string Lines(List<(StatModify[]? stats, int required, bool reached, string fourth)> rows, string format)
    {
        var text = new StringBuilder();
        // Counts per stat name, so each stat has its own numbering: ATK, ATK, HP gives ATK 1, ATK
        // 2, HP 1.
        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            // Each row is compared with the one before, so the rows must be in ascending order.
            // With ATK 10 and then ATK 25 the lines show +10 and +15. Only the first difference is
            // shown, and the first row has nothing before it, so its own first stat is used.
            var d = i == 0 ? rows[i].stats?.FirstOrDefault() : StatModifyHelper.Compare(rows[i].stats ?? [], rows[i - 1].stats ?? []).FirstOrDefault();
            // A row that brings no difference gets no line and does not use up a number.
            if (d == null) continue;
            var name = d.statType.ToString();
            counters[name] = counters.GetValueOrDefault(name) + 1;
            // A flat value takes precedence; the multiplier is shown as a percentage only when the
            // flat value is 0.
            var x = d.value != 0 ? GearUi.Num(d.value) : GearRules.MultiplierToPercentageString(d.multiplier);
            // The colour tag is not closed, but every line opens with its own, so a line's colour
            // does not run into the next.
            text.Append(rows[i].reached ? "<#60d5dc>" : "<#999999>");
            text.Append(Localization.Format(format, Localization.Get("abbr_" + name), counters[name], Localization.Get(name) + "+" + x, rows[i].fourth));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Keeps the title label that Titled returns, because the title differs between the two talent
    /// views and is written at setup.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<FormationGearValueUpInfoBubble>(ctx, nameof(FormationGearValueUpInfoBubble), 620, 720, "");
        popup.titleText = title;
        popup.gearIcon = GearUi.Icon(ctx, panel, "GearIcon", new Vector2(-200, -140), AnchorPreset.Top);
        popup.gearNameText = GearUi.Label(panel, "GearNameText", "", TextRole.Heading, new Vector2(60, -96), new Vector2(380, 40), TextAnchor.MiddleLeft);
        popup.gearTypeText = GearUi.Label(panel, "GearTypeText", "", TextRole.Secondary, new Vector2(60, -138), new Vector2(380, 34), TextAnchor.MiddleLeft);
        popup.gearUpgradeText = GearUi.Label(panel, "GearUpgradeText", "", TextRole.Secondary, new Vector2(60, -174), new Vector2(380, 34), TextAnchor.MiddleLeft);
        popup.contentText = PopupParts.BodyText(panel, "ContentText", 30, 30, 30, 230);
        return root;
    }
}

/// <summary>The gear master of one position: per track the current and next tier, their stats and the four gears' progress.</summary>
public class FormationGearMasterPopup(IServiceProvider diContainer, GearSettingManager gearSettingManager) : PopupContainer(diContainer)
{
    /// <summary>A tier as the popup shows it: its rank, requirement and stats.</summary>
    public sealed record Tier(int rank, int requirement, StatModify[] growthStats);

    public TabBar? tabBar;
    public Text? nextSettingHintText;
    public StateBar? titleBar;
    public readonly List<StateBar> stateBars = new();
    public readonly List<FormationGearMasterGearCell> gearCells = new();
    public UserFormationPosition? formationPosition;
    public UserGear[] userGears = [];
    /// <summary>
    /// Indexed by track: 0 level, 1 rarity, 2 value, 3 upgrade. Tracks, Hint and the tab labels in
    /// Build use the same order and have to change together. A null in next means there is no
    /// higher tier.
    /// </summary>
    public readonly Tier?[] current = new Tier?[4], next = new Tier?[4];
    public readonly GearType[] GearDisplayOrder = [.. GearRules.DisplayOrder];
    public readonly StatType[] StatDisplayOrder = [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF];
    public string gearUpgradePage = InjectedObjectID.FormationGearUpgradePage;

    protected override void Start()
    {
        base.Start();
        // A tab event that arrives before Setup does no harm, because OnSwitchTab returns while
        // the current tier is still null.
        tabBar?.curTabbar?.Subscribe(cell => { if (cell != null) OnSwitchTab(cell.index); }).AddTo(this);
    }

    /// <summary>
    /// Brings the four tracks' different setting types into one Tier. A null rank means the setting
    /// was not found and gives null, while a missing requirement or stats become 0 and an empty
    /// array.
    /// </summary>
    static Tier? Of(int? rank, int? requirement, StatModify[]? stats) => rank is { } r ? new Tier(r, requirement ?? 0, stats ?? []) : null;

    public void Setup(UserFormationPosition position)
    {
        formationPosition = position;
        userGears = position.positionGrade?.userGears?.Where(g => g != null).ToArray() ?? [];
        // The lowest gear decides the tier on each track: levels 20, 30, 30 and 40 count as 20, so
        // raising only the highest gear changes nothing.
        var levels = GearRules.Lowest(userGears, g => g.levelRank);
        var rarity = GearRules.Lowest(userGears, g => g.rarityRank);
        var value = GearRules.Lowest(userGears, g => g.valueRank);
        var upgrade = GearRules.Lowest(userGears, g => g.upgradeRank);
        var m = gearSettingManager;
        var l = m.gearMasterLevelUpSettingManager;
        var ra = m.gearMasterRaritySettingManager;
        var v = m.gearMasterValueSettingManager;
        var u = m.gearMasterUpgradeSettingManager;
        // Stands in as rank 0 when no tier has been reached, so current has no null entries after
        // Setup and the popup can show a step from 0 to the first tier.
        var empty = new Tier(0, 0, m.GearMasterEmptyStat);
        current[0] = Of(l.GetSetting(levels)?.rank, l.GetSetting(levels)?.requiredLevel, l.GetSetting(levels)?.growthStats) ?? empty;
        next[0] = Of(l.GetNextSetting(levels)?.rank, l.GetNextSetting(levels)?.requiredLevel, l.GetNextSetting(levels)?.growthStats);
        current[1] = Of(ra.GetSetting(rarity)?.rank, ra.GetSetting(rarity)?.requiredRarity, ra.GetSetting(rarity)?.growthStats) ?? empty;
        next[1] = Of(ra.GetNextSetting(rarity)?.rank, ra.GetNextSetting(rarity)?.requiredRarity, ra.GetNextSetting(rarity)?.growthStats);
        current[2] = Of(v.GetSetting(value)?.rank, v.GetSetting(value)?.requiredValue, v.GetSetting(value)?.growthStats) ?? empty;
        next[2] = Of(v.GetNextSetting(value)?.rank, v.GetNextSetting(value)?.requiredValue, v.GetNextSetting(value)?.growthStats);
        current[3] = Of(u.GetSetting(upgrade)?.rank, u.GetSetting(upgrade)?.requiredUpgrade, u.GetSetting(upgrade)?.growthStats) ?? empty;
        next[3] = Of(u.GetNextSetting(upgrade)?.rank, u.GetNextSetting(upgrade)?.requiredUpgrade, u.GetNextSetting(upgrade)?.growthStats);
        // The gear cells are filled only for a position with exactly four gears; the tiers and
        // stats above are shown either way.
        if (userGears.Length == 4)
        {
            // At the highest tier there is no next requirement, so progress is measured against
            // the current one. If that is the empty tier, the 0 makes the cell show a full bar and
            // the rank alone.
            var nextLevel = (next[0] ?? current[0])!.requirement;
            var nextValue = (next[2] ?? current[2])!.requirement;
            for (var i = 0; i < gearCells.Count && i < 4; i++)
                if (userGears.FirstOrDefault(g => g.gearType == GearDisplayOrder[i]) is { } gear)
                    gearCells[i].Setup(position, gear, Localization.Get("hero_name_" + position.heroId), nextLevel, nextValue, OnClickGearButton);
        }
        // Has to come last, since it reads the tiers and switches the cells prepared above.
        OnSwitchTab(0);
    }

    static readonly (string title, GearPageTab tab)[] Tracks =
    [
        ("FormationGearPage_LevelMaster", GearPageTab.Level), ("FormationGearPage_RarityMaster", GearPageTab.Rarity),
        ("FormationGearPage_ValueMaster", GearPageTab.Value), ("FormationGearPage_UpgradeMaster", GearPageTab.Upgrade),
    ];

    /// <summary>The hint of a track towards tier <paramref name="t"/>.</summary>
    public static string Hint(int index, Tier t) => index switch
    {
        0 => Localization.Format("FormationGearPage_GearMasterRankUpHints", Localization.Get("FormationGearPage_TitleStrengthen"),
            Localization.Format("FormationGearPage_GearMasterLevelRankFormat", t.requirement), Localization.Get("FormationGearPage_LevelMaster"), t.rank),
        1 => Localization.Format("FormationGearPage_GearRarityMasterRankUpHints", Localization.Get("GearRarity_GearMasterTag_" + GearUi.Num(t.requirement)),
            Localization.Get("FormationGearPage_RarityMaster"), t.rank),
        2 => Localization.Format("FormationGearPage_GearMasterRankUpHints", Localization.Get("FormationGearPage_TitleRefining"),
            Localization.Format("FormationGearPage_GearMasterValueRankFormat", t.requirement), Localization.Get("FormationGearPage_ValueMaster"), t.rank),
        _ => Localization.Format("FormationGearPage_GearMasterRankUpHints", Localization.Get("FormationGearPage_TitleInscription"),
            Localization.Get("GearUpgrade_Tag_" + GearUi.Num(t.requirement)), Localization.Get("FormationGearPage_UpgradeMaster"), t.rank),
    };

    /// <summary>
    /// Shows one track from the arrays filled by Setup. An index outside 0 to 3, or a track without
    /// a current tier, leaves the display unchanged.
    /// </summary>
    public void OnSwitchTab(int index)
    {
        if (index is < 0 or > 3 || current[index] is not { } c) return;
        var n = next[index];
        // At the highest tier the hint describes the current tier, as there is no next one to
        // describe.
        GearUi.Set(nextSettingHintText, Hint(index, n ?? c));
        foreach (var cell in gearCells) cell.OnSwitchTab(Tracks[index].tab);
        var label = Localization.Get(Tracks[index].title) + "Lv";
        titleBar?.Setup(label, GearUi.Num(c.rank), label, n == null ? "" : GearUi.Num(n.rank));
        titleBar?.rightStateObj?.SetActive(n != null);
        SetStat(c.growthStats, n?.growthStats);
    }

    /// <summary>
    /// Fills one bar per stat in StatDisplayOrder, looking stats up by type, so the order within
    /// the tiers does not matter. A stat missing from the current tier counts as 0. If the next
    /// tier lacks it, or there is no next tier, the right half is hidden.
    /// </summary>
    public void SetStat(StatModify[] curStats, StatModify[]? nextStats)
    {
        for (var i = 0; i < stateBars.Count && i < StatDisplayOrder.Length; i++)
        {
            var type = StatDisplayOrder[i];
            var cur = curStats.FirstOrDefault(s => s.statType == type);
            var nxt = nextStats?.FirstOrDefault(s => s.statType == type);
            var name = Localization.Get(type.ToString());
            if (nxt != null) stateBars[i].Setup(name, GearUi.Num(cur?.value ?? 0), name, GearUi.Num(nxt.value));
            else
            {
                stateBars[i].Setup(name, GearUi.Num(cur?.value ?? 0));
                stateBars[i].rightStateObj?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Given to each gear cell as its click callback. It opens the upgrade page on the clicked gear
    /// and the track in view, then closes this popup even if the page could not be obtained.
    /// </summary>
    public void OnClickGearButton(UserGear gear, GearPageTab tab)
    {
        uiManager.ShowPage(gearUpgradePage)?.GetComponent<FormationGearUpgradePage>()?.Setup(formationPosition, gear.gearType, tab);
        OnClose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationGearMasterPopup>(ctx, nameof(FormationGearMasterPopup), 680, 1060, Localization.Get("FormationGearPage_GearMaster"));
        popup.tabBar = TabBarTemplates.Build(panel, "TabBar", [
            Localization.Get("FormationGearPage_LevelMaster"), Localization.Get("FormationGearPage_RarityMaster"),
            Localization.Get("FormationGearPage_ValueMaster"), Localization.Get("FormationGearPage_UpgradeMaster"),
        ], new Vector2(150, 56), spacing: 8);
        popup.tabBar.Node.AnchorMin = popup.tabBar.Node.AnchorMax = new Vector2(0.5f, 1);
        popup.tabBar.Node.Pivot = new Vector2(0.5f, 1);
        popup.tabBar.Node.AnchoredPosition = new Vector2(0, -84);
        // Four tabs of 150 plus three gaps of 8 make 624, which fits the panel's width of 680.
        popup.tabBar.Node.SizeDelta = new Vector2(4 * 150 + 24, 56);
        popup.titleBar = GearUi.Bar(ctx, panel, "TitleBar", -160, 600);
        // The bars sit 50 apart from -214 to -364, above the hint at -416. Their order gives each
        // its stat through StatDisplayOrder.
        for (var i = 0; i < 4; i++) popup.stateBars.Add(GearUi.Bar(ctx, panel, "StateBar" + i, -214 - 50 * i, 600));
        popup.nextSettingHintText = GearUi.Label(panel, "NextSettingHintText", "", TextRole.Secondary, new Vector2(0, -416), new Vector2(600, 60));
        // Each row takes 120, a cell of 112 and a gap of 8, so the list ends at 970 within the
        // panel's height of 1060.
        var cells = UI.Column("GearCells", spacing: 8, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(4 * 120).Pos(0, -490).InsetX(20, 20).Under(panel).Node;
        var settings = (GearSettingManager)ctx.Services.GetService(typeof(GearSettingManager))!;
        for (var i = 0; i < 4; i++) popup.gearCells.Add(FormationGearMasterGearCell.Create(ctx, cells, settings));
        return root;
    }
}

/// <summary>One gear of the gear master: its icon, name, hero and its progress on the track shown.</summary>
public class FormationGearMasterGearCell : Component
{
    GearSettingManager? _settings;
    public GearIcon? gearIcon;
    public Node? levelGroup, rariryGroup, valueGroup, upgradeGroup;
    public Text? gearName, heroName, levelText, rariryText, valueText, upgradeText;
    public Image? levelBarImg, valueBarImg;
    /// <summary>
    /// Remembered from the last tab switch so that a click can tell the popup which track was in
    /// view.
    /// </summary>
    public GearPageTab curTab;
    public UserFormationPosition? formationPosition;
    public UserGear? userGear;
    Action<UserGear, GearPageTab>? onClickAction;

    /// <summary>A progress bar's fill towards a requirement; a requirement of 0 shows a full bar.</summary>
    public static float Fill(int rank, int required) => required <= 0 ? 1 : Math.Clamp((float)rank / required, 0, 1);

    /// <summary>A progress text; a requirement of 0 shows the rank alone.</summary>
    public static string Progress(int rank, int required) => required <= 0 ? GearUi.Num(rank) : GearUi.Num(rank) + "/" + GearUi.Num(required);

    /// <summary>
    /// Fills all four tracks at once, so switching tabs later only changes which group is visible.
    /// Only level and value take a requirement, because rarity and upgrade are shown as localized
    /// rank names without a bar.
    /// </summary>
    public void Setup(UserFormationPosition position, UserGear gear, string heroName, int nextRequiredLevel, int nextRequiredValue, Action<UserGear, GearPageTab> callback)
    {
        formationPosition = position;
        userGear = gear;
        onClickAction = callback;
        gearIcon?.Setup(gear, OnClickButton, 0.8f, 0.8f, false, true);
        if (gearName != null) _settings?.SetGearNameText(gearName, gear, true, true, false);
        GearUi.Set(this.heroName, heroName);
        GearUi.Set(levelText, Progress(gear.levelRank, nextRequiredLevel));
        if (levelBarImg != null) levelBarImg.FillAmount = Fill(gear.levelRank, nextRequiredLevel);
        // Rank colours come from the settings, so without them the rarity and upgrade texts are
        // left as they were.
        if (_settings != null)
        {
            GearUi.Set(rariryText, Localization.Get("GearRarity_Tag_" + GearUi.Num(gear.rarityRank)), GearUi.ColorOf(_settings.gearRaritySettingManager.GetRarityColor(gear.rarityRank)));
            GearUi.Set(upgradeText, Localization.Get("GearUpgrade_" + GearUi.Num(gear.upgradeRank)), GearUi.ColorOf(_settings.gearUpgradeSettingManager.GetUpgradeColor(gear.upgradeRank)));
        }
        GearUi.Set(valueText, Progress(gear.valueRank, nextRequiredValue));
        if (valueBarImg != null) valueBarImg.FillAmount = Fill(gear.valueRank, nextRequiredValue);
    }

    public void OnSwitchTab(GearPageTab tab)
    {
        curTab = tab;
        levelGroup?.SetActive(tab == GearPageTab.Level);
        rariryGroup?.SetActive(tab == GearPageTab.Rarity);
        valueGroup?.SetActive(tab == GearPageTab.Value);
        upgradeGroup?.SetActive(tab == GearPageTab.Upgrade);
    }

    /// <summary>
    /// Reached from both the gear icon and the card itself. Before Setup there is no gear, and the
    /// click does nothing.
    /// </summary>
    public void OnClickButton()
    {
        if (userGear != null) onClickAction?.Invoke(userGear, curTab);
    }

    /// <summary>
    /// Builds one track's group, with a bar only where asked for. All four groups share the same
    /// place on the right and start inactive, so they would overlap if OnSwitchTab did not show
    /// just one.
    /// </summary>
    static (Node group, Text text, Image? bar) Track(Node root, string name, bool withBar)
    {
        var group = UI.Node(name).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(240, 60).Active(false).Under(root).Node;
        Image? bar = null;
        if (withBar)
        {
            var (track, fill) = FormationUi.FillBar(group, "Track", "Fill", new Vector2(240, 18));
            track.AnchorMin = track.AnchorMax = new Vector2(0.5f, 0);
            track.Pivot = new Vector2(0.5f, 0);
            bar = fill;
        }
        var text = Themed.Label("Text", "", TextRole.Number, TextAnchor.UpperRight).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(36).Under(group).Node.GetComponent<Text>()!;
        return (group, text, bar);
    }

    internal static FormationGearMasterGearCell Create(TemplateContext ctx, Node parent, GearSettingManager settings)
    {
        var root = Themed.Panel("GearMasterGearCell", PanelStyle.Card).Size(620, 112).Under(parent).Node;
        var cell = root.AddComponent<FormationGearMasterGearCell>();
        cell._settings = settings;
        cell.gearIcon = GearUi.Icon(ctx, root, "GearIcon", new Vector2(64, 0), AnchorPreset.Left);
        cell.gearName = Themed.Label("GearName", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(130, -14).Size(220, 40).Under(root).Node.GetComponent<Text>();
        cell.heroName = Themed.Label("HeroName", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(130, 14).Size(220, 36).Under(root).Node.GetComponent<Text>();
        (cell.levelGroup, cell.levelText, cell.levelBarImg) = Track(root, "LevelGroup", true);
        Text rarity, value, upgrade;
        (cell.rariryGroup, rarity, _) = Track(root, "RariryGroup", false);
        (cell.valueGroup, value, cell.valueBarImg) = Track(root, "ValueGroup", true);
        (cell.upgradeGroup, upgrade, _) = Track(root, "UpgradeGroup", false);
        (cell.rariryText, cell.valueText, cell.upgradeText) = (rarity, value, upgrade);
        // The card has to receive pointer hits for the click bound to its root to work outside the
        // icon.
        root.GetComponent<ThemedImage>()!.RaycastTarget = true;
        Clicks.Bind(root, cell.OnClickButton, cell);
        return cell;
    }
}
