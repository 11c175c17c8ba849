/*
 * Builds and fills the widgets that show gear: an icon for one piece, a stat row with an optional
 * right half, and a list of stat rows that grows on demand. A static Build makes a widget's node
 * tree and stores the parts in the component's nullable fields; later calls to Setup or SetText
 * write data into those fields and skip the ones that are null. The list builds no rows up front:
 * it holds a template and instantiates from it when a call asks for more rows than exist. Built
 * rows stay in the list for reuse, so a row's index is what links a stat to its texts.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Formation.Widgets;

/// <summary>The icon of one gear piece: its picture in the rarity frame, the inscription tier, the level and the refining rank.</summary>
public class GearIcon : IconBase
{
    /// <summary>
    /// Atlas of the gear picture alone; the base and the frame around it are loaded from
    /// FrameAtlas.
    /// </summary>
    public const string GearAtlas = "GearIcon";

    readonly GearSettingManager gearSettingManager;
    public readonly UIManager? uiManager;
    /// <summary>
    /// Assigned by Build. Setup tests them for null, so an icon with some parts missing still fills
    /// the rest.
    /// </summary>
    public Image? baseImage, frameImage, gearIcon, upgradeRankIcon;
    public Node? notificationIcon, noticeUpIcon, levelTextGroup;
    public Text? valueText, levelText;
    public Action? buttonClickedEvent;
    /// <summary>The inscription tier badges, one per five upgrade ranks.</summary>
    public Art[] tempInscriptionRankIcon = FormationArt.InscriptionBadges;
    /// <summary>
    /// The gear of the last Setup call, null while the icon shows no piece.
    /// </summary>
    public UserGear? userGear;

    public GearIcon(GearSettingManager gearSettingManager, UIManager? uiManager = null)
    {
        this.gearSettingManager = gearSettingManager;
        this.uiManager = uiManager;
    }

    /// <summary>
    /// Fills the icon from a gear piece, or empties it when given null, so one icon can be reused
    /// for changing gear. The tap callback, the scale and hideInfo are applied in both cases, after
    /// the branch.
    /// </summary>
    public void Setup(UserGear? userGear, Action? buttonClickedEvent, float scaleX, float scaleY, bool hideInfo, bool isInitAlpha)
    {
        Setup(scaleX, scaleY, isInitAlpha);
        this.userGear = userGear;
        if (userGear != null)
        {
            content?.SetActive(true);
            gearIcon?.Node.SetActive(true);
            UiSprites.Load(GearAtlas, gearSettingManager.GetSpriteName(userGear.gearType, userGear.rarityRank), gearIcon);
            // The item rarity is written with two digits because the sprite names end that way: a
            // rarity of 3 loads "frame_item_base_03" and "frame_item_frame_03".
            var r = gearSettingManager.GearRarityToItemRarity(userGear.rarityRank).ToString("00", CultureInfo.InvariantCulture);
            UiSprites.Load(FrameAtlas, "frame_item_base_" + r, baseImage);
            UiSprites.Load(FrameAtlas, "frame_item_frame_" + r, frameImage);
            // The badge can be swapped just on a ThemedImage, since Art is set through that type;
            // an image of another type keeps its picture.
            if (upgradeRankIcon is ThemedImage badge) badge.Art = GetInscriptionIcon(userGear.upgradeRank);
            // A rank of 0 writes an empty text rather than "+0", which also clears the rank of a
            // piece shown here before.
            if (valueText != null) valueText.Value = userGear.valueRank > 0 ? "+" + userGear.valueRank.ToString(CultureInfo.InvariantCulture) : "";
            if (levelText != null) levelText.Value = userGear.levelRank.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            content?.SetActive(false);
            gearIcon?.Node.SetActive(false);
            // The texts are cleared as well as the content hidden, so no number of the previous
            // piece is left in them.
            if (valueText != null) valueText.Value = "";
            if (levelText != null) levelText.Value = "";
        }
        // OnClickEquipment reads this field at the moment of the tap, so the latest Setup decides
        // what a tap does.
        this.buttonClickedEvent = buttonClickedEvent;
        // An icon given nothing to do on a tap is a picture: it takes no tap that would do nothing.
        _onClickAction = buttonClickedEvent == null ? null : OnClickEquipment;
        Node.LocalScale = new System.Numerics.Vector2(scaleX, scaleY);
        // hideInfo covers the badge, the level group and the refining rank together; the gear
        // picture and its frame stay.
        upgradeRankIcon?.Node.SetActive(!hideInfo);
        levelTextGroup?.SetActive(!hideInfo);
        valueText?.Node.SetActive(!hideInfo);
    }

    public void OnClickEquipment() => buttonClickedEvent?.Invoke();

    public void SetNotification(bool isShow) => notificationIcon?.SetActive(isShow);

    public void SetNoticeUpIcon(bool isShow) => noticeUpIcon?.SetActive(isShow);

    /// <summary>The badge of an upgrade rank's tier: one tier per five ranks, the last badge beyond the list.</summary>
    public Art? GetInscriptionIcon(int upgradeRank) =>
        tempInscriptionRankIcon.Length == 0 ? null : tempInscriptionRankIcon[InscriptionTier(upgradeRank, tempInscriptionRankIcon.Length)];

    /// <summary>
    /// Integer division makes the tiers. With 4 badges, ranks 0 to 4 give 0, 5 to 9 give 1, and
    /// rank 20 gives 4, which is clamped to the last index, 3. Negative ranks end at 0. The inner
    /// Max keeps the upper bound from falling to -1 when badges is 0, as Math.Clamp throws if its
    /// maximum is below its minimum; the result 0 is then no valid index, which is why
    /// GetInscriptionIcon tests for an empty list first.
    /// </summary>
    public static int InscriptionTier(int upgradeRank, int badges) => Math.Clamp(upgradeRank / 5, 0, Math.Max(0, badges - 1));

    /// <summary>
    /// Makes the node tree with blank texts; Setup must follow to show a piece. The two notice
    /// marks hang under the group and not under the content, so emptying the icon does not switch
    /// them: SetNotification and SetNoticeUpIcon do.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("GearIcon").Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Node;
        var hit = root.AddComponent<ThemedImage>();
        hit.Color = Color.White;
        root.AddComponent<Engine.Input.ObservablePointerTrigger>();
        // Added through the context because the constructor takes a GearSettingManager; the
        // trigger above needs no arguments and is added directly.
        var icon = ctx.Add<GearIcon>(root);
        var group = UI.Node("Group").Fill().Fade().Under(root).Node;
        icon.canvasGroup = group.GetComponent<FadeGroup>();
        icon.empty = Themed.Image("Empty", ArtCatalog.EmptySlot).Fill().Under(group).Node.GetComponent<ThemedImage>();
        icon.empty!.Node.SetActive(false);
        var content = UI.Node("Content").Fill().Under(group).Node;
        icon.content = content;
        icon.baseImage = Themed.Image("BaseImage", ArtCatalog.ItemBase(0)).Fill().Under(content).Node.GetComponent<ThemedImage>();
        icon.gearIcon = Themed.Image("GearImage").Fill().Stretch(12, 12, 12, 12).Under(content).Node.GetComponent<ThemedImage>();
        icon.frameImage = Themed.Image("FrameImage", ArtCatalog.ItemFrame(0)).Fill().Under(content).Node.GetComponent<ThemedImage>();
        icon.upgradeRankIcon = Themed.Image("UpgradeRankIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(6, -6).Size(32, 32).Under(content).Node.GetComponent<ThemedImage>();
        var valueText = Themed.Label("ValueText", "", TextRole.Number, TextAnchor.UpperRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-8, -6).Size(60, 30).Under(content).Node;
        icon.valueText = valueText.GetComponent<Text>();
        icon.valueText!.Color = UiTheme.Colors.GoldLight;
        var levelGroup = UI.Node("LevelTextGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(30).Pos(0, 4).Under(content).Node;
        icon.levelTextGroup = levelGroup;
        // The prefix ends 46 from the right edge and the number ends 8 from it, which leaves the
        // number 38 units before it runs into "Lv.".
        Themed.Label("LevelPrefix", "Lv.", TextRole.Caption, TextAnchor.LowerRight).Fill().Stretch(0, 0, 46, 0).Under(levelGroup);
        icon.levelText = Themed.Label("LevelText", "", TextRole.Number, TextAnchor.LowerRight).Fill().Stretch(0, 0, 8, 0).Under(levelGroup).Node.GetComponent<Text>();
        // The dot sits on the corner, out past it, clear of the refining rank drawn in the top-right.
        icon.notificationIcon = Themed.Image("NotificationIcon", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(8, 8).Size(24, 24).Active(false).Under(group).Node;
        icon.noticeUpIcon = Themed.Image("NoticeUpIcon", FormationArt.UpArrow).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(4, 30).Size(26, 26).Active(false).Under(group).Node;
        return root;
    }
}

/// <summary>One stat row: name and value, and an optional right part (another value, often after an arrow).</summary>
public class StateBar : Component
{
    /// <summary>
    /// Build gives both icons a fixed diamond, gold on the left and in the positive colour on the
    /// right; the Setup methods leave them alone.
    /// </summary>
    public Image? stateIcon, rightStateIcon;
    public Text? stateText, leftValue, rightStateText, rightValue;
    public Node? rightStateObj;

    /// <summary>
    /// The enum member's name serves as the localization key. The value is not rounded, and the
    /// invariant culture keeps the decimal point: 12.5 reads "12.5" in any language.
    /// </summary>
    public void Setup(Game.Data.Progression.StatType statType, float value) =>
        Setup(Game.Core.Localization.Get(statType.ToString()), value.ToString(CultureInfo.InvariantCulture));

    public void Setup(string stateText, string leftValue)
    {
        if (this.stateText != null) this.stateText.Value = stateText;
        if (this.leftValue != null) this.leftValue.Value = leftValue;
        // Hides the right part, so a row that showed a comparison can be reused for a single
        // value.
        rightStateObj?.SetActive(false);
    }

    /// <summary>
    /// With showRightStatString false the right name is blank, but the right part and its value
    /// still appear.
    /// </summary>
    public void Setup(Game.Data.Progression.StatType statType, float leftValue, float rightValue, bool showRightStatString)
    {
        var name = Game.Core.Localization.Get(statType.ToString());
        Setup(name, leftValue.ToString(CultureInfo.InvariantCulture), showRightStatString ? name : "", rightValue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The form the comparison overload ends in. It switches the right part on, undoing the
    /// two-text Setup or the hidden state Build leaves.
    /// </summary>
    public void Setup(string stateText, string leftValue, string rightStateText, string rightValue)
    {
        rightStateObj?.SetActive(true);
        if (this.stateText != null) this.stateText.Value = stateText;
        if (this.leftValue != null) this.leftValue.Value = leftValue;
        if (this.rightStateText != null) this.rightStateText.Value = rightStateText;
        if (this.rightValue != null) this.rightValue.Value = rightValue;
    }

    public static Node Build(TemplateContext ctx)
    {
        var row = UI.Node("StateBar").Size(520, 44).Node;
        var bar = row.AddComponent<StateBar>();
        Themed.Image("Bg", new PanelArt(new ShapeStyle { Top = new Color(255, 255, 255, 14), Bottom = new Color(255, 255, 255, 6), Radius = 8 })).Fill().Under(row);
        bar.stateIcon = Themed.Image("StateIcon", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(16, 16).Under(row).Node.GetComponent<ThemedImage>();
        // Across the 520 units the name runs from 38 to 220, the left value from 200 to 290, and
        // the right part starts at 300. Change one inset and the neighbours need checking too.
        bar.stateText = Themed.Label("StateText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(38, 0, 300, 0).Under(row).Node.GetComponent<Text>();
        bar.leftValue = Themed.Label("LeftValue", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(200, 0, 230, 0).Under(row).Node.GetComponent<Text>();
        var right = UI.Node("RightStateObj").Anchor(AnchorPreset.StretchRight).Pivot(1, 0.5f).Width(220).Under(row).Node;
        bar.rightStateObj = right;
        bar.rightStateIcon = Themed.Image("RightStateIcon", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Positive)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(14, 14).Under(right).Node.GetComponent<ThemedImage>();
        bar.rightStateText = Themed.Label("RightStateText", "", TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(30, 0, 110, 0).Under(right).Node.GetComponent<Text>();
        // The next tier's name shrinks on its one line: wrapped in its 80, 銘刻大師Lv left its Lv under it, apart from the level.
        bar.rightStateText!.Wrap = false;
        bar.rightStateText.BestFit = true;
        bar.rightStateText.MinSize = 12;
        bar.rightStateText.MaxSize = UiTheme.TextSize.Caption;
        bar.rightValue = Themed.Label("RightValue", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(100, 0, 14, 0).Under(right).Node.GetComponent<Text>();
        bar.rightValue!.Color = UiTheme.Colors.Positive;
        // A fresh row shows one value until a Setup with a right value is called.
        right.SetActive(false);
        return row;
    }
}

/// <summary>A vertical list of stat rows: name, "+" value and the enhancement, rows made as needed and kept.</summary>
public class FormationGearInfoAttributes : Component
{
    /// <summary>
    /// Source of new rows, set by Build. While it is null no row can be added, and SetText ignores
    /// the rows that do not exist.
    /// </summary>
    public UiTemplate? statePrefab;
    /// <summary>
    /// Rows in display order. The list grows and does not shrink, and SetText addresses a row by
    /// its index here.
    /// </summary>
    public readonly List<FormationGearInfoAttributesState> states = new();
    readonly IServiceProvider? _services;

    public FormationGearInfoAttributes(IServiceProvider? services = null) => _services = services;

    /// <summary>At least <paramref name="num"/> rows exist and rows 0 to num - 1 are shown; rows beyond stay as they are.</summary>
    public void SetNumRow(int num)
    {
        // Adds just the missing rows: with 2 present and 5 asked for, 3 are made. The null test
        // also ends the loop when there is no template, as the count could not rise then.
        while (states.Count < num && statePrefab != null)
        {
            var row = statePrefab.Instantiate(_services, Node);
            // The row template already adds this component, so the fallback serves a template that
            // lacks it. Such a row has null texts, which SetText skips.
            states.Add(row.GetComponent<FormationGearInfoAttributesState>() ?? row.AddComponent<FormationGearInfoAttributesState>());
        }
        // Without a template there may be fewer rows than asked for, hence the smaller of the two
        // counts.
        for (var i = 0; i < Math.Min(num, states.Count); i++) states[i].Node.SetActive(true);
    }

    /// <summary>
    /// Shows the stats with one level for the whole list. A null array counts as empty, and an
    /// empty one hides the list's own node.
    /// </summary>
    public void SetWithStatModifyArray(Game.Core.Records.StatModify[]? statModify, int level)
    {
        var rows = statModify ?? [];
        SetNumRow(rows.Length);
        Node.SetActive(rows.Length > 0);
        for (var i = 0; i < rows.Length; i++) SetText(i, rows[i], level);
    }

    /// <summary>
    /// Pairs stats and levels by index. A stat past the end of the levels gets level 0: for three
    /// stats and the levels 4 and 2, the third shows no enhancement.
    /// </summary>
    public void SetWithStatModifyArray(Game.Core.Records.StatModify[]? statModify, int[] level)
    {
        var rows = statModify ?? [];
        SetNumRow(rows.Length);
        Node.SetActive(rows.Length > 0);
        for (var i = 0; i < rows.Length; i++) SetText(i, rows[i], i < level.Length ? level[i] : 0);
    }

    /// <summary>
    /// The enhancement is the multiplier times the level, so 1.5 at level 4 gives 6. The product
    /// has to be a float to reach the overload below; an integer product would bind to this method
    /// again and recurse.
    /// </summary>
    public void SetText(int row, Game.Core.Records.StatModify statModify, int level) => SetText(row, statModify, statModify.multiplier * level);

    /// <summary>
    /// Keeps the base value and the enhancement apart instead of summing them. An enhancement of 0
    /// leaves its text blank.
    /// </summary>
    public void SetText(int row, Game.Core.Records.StatModify statModify, float exStateValue) =>
        SetText(row, Game.Core.Localization.Get(statModify.statType.ToString()), "+" + statModify.value.ToString(CultureInfo.InvariantCulture),
            exStateValue != 0 ? Game.Core.Localization.Format("FormationGearStateEnhanceFormat", exStateValue) : "");

    public void SetText(int row, string stateText, string stateValue, string exStateValue)
    {
        // Ignores a row that was not made, which happens when SetNumRow had no template to build
        // from.
        if (row < 0 || row >= states.Count) return;
        var s = states[row];
        if (s.stateText != null) s.stateText.Value = stateText;
        if (s.stateValue != null) s.stateValue.Value = stateValue;
        if (s.exStateValue != null) s.exStateValue.Value = exStateValue;
    }

    public static Node Build(TemplateContext ctx)
    {
        // The width is fixed at 500 and the height follows the rows, so the column starts at 0 and
        // grows as they are added.
        var column = UI.Column("FormationGearInfoAttributes", spacing: 4).Size(500, 0).Fit(FitMode.Unconstrained, FitMode.PreferredSize).Node;
        var list = ctx.Add<FormationGearInfoAttributes>(column);
        // Hands over the row's Build method without running it; SetNumRow instantiates the rows
        // later.
        list.statePrefab = new UiTemplate("FormationGearInfoAttributesState", FormationGearInfoAttributesState.Build);
        return column;
    }
}

/// <summary>A row of <see cref="FormationGearInfoAttributes"/>.</summary>
public class FormationGearInfoAttributesState : Component
{
    public Text? stateText, stateValue, exStateValue;

    public static Node Build(TemplateContext ctx)
    {
        var row = UI.Node("State").Size(500, 40).Node;
        var state = row.AddComponent<FormationGearInfoAttributesState>();
        // In a 500 wide row the name runs from 8 to 240, the value from 180 to 350 and the
        // enhancement from 360 on. The value is right-aligned, so a short one stays clear of the
        // name.
        state.stateText = Themed.Label("StateText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(8, 0, 260, 0).Under(row).Node.GetComponent<Text>();
        state.stateValue = Themed.Label("StateValue", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(180, 0, 150, 0).Under(row).Node.GetComponent<Text>();
        state.exStateValue = Themed.Label("ExStateValue", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(360, 0, 0, 0).Under(row).Node.GetComponent<Text>();
        state.exStateValue!.Color = UiTheme.Colors.Positive;
        return row;
    }
}
