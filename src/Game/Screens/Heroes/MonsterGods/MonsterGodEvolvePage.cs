/*
 * Draws the evolve screen of a god and the popups it leads to, from constants and localized texts.
 * Static Build methods make the node trees and hand the parts to component fields; Setup comes
 * afterwards and relies on them. A press on the upgrade button goes through the page's HeartRow,
 * the heart cells then display its states, and a completed row opens the success popup. Other
 * buttons open the detail, total stat and talent popups, and a talent leads on to a confirm popup.
 * Popup templates are looked up at first use and kept in the opener's field.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>
/// The evolve page: a front end with fixed content and no player data or request. Each press of the upgrade button
/// lights the next heart; when all are lit they start over and the success popup opens.
/// </summary>
public sealed class MonsterGodEvolvePage : PageContainer
{
    readonly IServiceProvider diContainer;
    /// <summary>
    /// The click handlers pass these by ref to OpenPopup, which fills a field at the first
    /// successful lookup and reuses it later. A missing template makes a click open nothing.
    /// </summary>
    public UiTemplate? evolveSuccessPopup, detailBubble, totalStatBubble, talentPopup;
    public List<CostPrefab> costPrefabs = new();
    /// <summary>
    /// Build adds the hearts in ring order. A heart's index here is also its index in _row.States,
    /// so reordering the list changes which state a heart shows.
    /// </summary>
    public List<MonsterGodEvolveHeartCell> hearts = new();
    HeartRow _row = new(0);

    public MonsterGodEvolvePage(IServiceProvider diContainer, UIManager uiManager) : base(uiManager)
    {
        this.diContainer = diContainer;
        pageSignature = PageSignature.MonsterGodEvolvePage;
    }

    /// <summary>
    /// Needs the hearts and costs that Build collected. A second call makes a new HeartRow, so the
    /// lighting progress starts again.
    /// </summary>
    public void Setup()
    {
        _row = new HeartRow(hearts.Count);
        Show();
        // The cost cells get the same constant cost. The upgrade handler neither checks nor spends
        // it, so these numbers are display only.
        foreach (var cost in costPrefabs) cost.Setup(new CostData("GEM", "0", 900), 0.7f, 0.7f, true);
    }

    /// <summary>
    /// Copies the row's states into the cells by index. States needs an entry for each heart or the
    /// indexer throws, so both callers size the row from hearts.Count beforehand.
    /// </summary>
    void Show()
    {
        for (int i = 0; i < hearts.Count; i++) hearts[i].ChangeActive(_row.States[i]);
    }

    public void OnClickUpgradeButton()
    {
        // A press before Setup finds the row made for 0 hearts while Build has added five, so a
        // row for five replaces it. When the counts agree the row stays, and with it the progress.
        if (_row.States.Length != hearts.Count) _row = new HeartRow(hearts.Count);
        // Runs before Press, so state is the one from before this click: hearts that were already
        // lit lose their status label here. Zip pairs by position and would stop at the shorter
        // sequence, hence the length check above.
        foreach (var (heart, state) in hearts.Zip(_row.States))
            if (state == HeartState.Active) heart.statusGO?.SetActive(false);
        var done = _row.Press();
        Show();
        // Show has already run, so the page beneath the popup displays the states left by the
        // press. Without a template OpenPopup returns null and Setup is skipped, but the press
        // still counts.
        if (done) MonsterGodPages.OpenPopup<MonsterGodEvolveSuccessPopup>(diContainer, uiManager, ref evolveSuccessPopup, InjectedObjectID.MonsterGodEvolveSuccessPopup)?.Setup();
    }

    public void OnClickDetailButton() =>
        MonsterGodPages.OpenPopup<MonsterGodEvolveDetailBubble>(diContainer, uiManager, ref detailBubble, InjectedObjectID.MonsterGodEvolveDetailBubble)?.Setup();

    public void OnClickTotalStatButton() =>
        MonsterGodPages.OpenPopup<MonsterGodEvolveTotalStatBubble>(diContainer, uiManager, ref totalStatBubble, InjectedObjectID.MonsterGodEvolveTotalStatBubble)?.Setup();

    public void OnClickTalentButton() =>
        MonsterGodPages.OpenPopup<MonsterGodEvolveTalentPopup>(diContainer, uiManager, ref talentPopup, InjectedObjectID.MonsterGodEvolveTalentPopup)?.Setup();

    /// <summary>
    /// The component is added to the root before the buttons are made, because they take its
    /// methods as click handlers.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MonsterGodEvolvePage)).Stretch();
        var page = ctx.Add<MonsterGodEvolvePage>(root);
        Themed.Image("Backdrop", MonsterGodArt.Backdrop, raycast: true).Fill().Under(root);
        var top = HeroPageParts.TopBar(root, Localization.Get("MonsterGodEvolvePage_Title", "神獸進化"), page.OnBackBtnClicked, page);
        HeroPageParts.Button(top, "DetailButton", Localization.Get("MonsterGodEvolvePage_Detail", "說明"), ButtonStyle.Secondary, new Vector2(120, 56), new Vector2(1, 0.5f), new Vector2(-150, 0), page.OnClickDetailButton, page);
        HeroPageParts.Button(top, "TotalStatButton", Localization.Get("MonsterGodEvolvePage_TotalStat", "總屬性"), ButtonStyle.Secondary, new Vector2(120, 56), new Vector2(1, 0.5f), new Vector2(-16, 0), page.OnClickTotalStatButton, page);
        var ring = UI.Node("Hearts").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -180).Size(600, 600).Under(root).Node;
        Themed.Image("Core", new MaskArt(MaskShape.Glow, Color.Hex("#FF6F8E").Fade(0.35f))).Anchor(AnchorPreset.Center).Size(360, 360).Under(ring);
        for (int i = 0; i < 5; i++)
        {
            // Spreads five hearts by 72 degrees on a circle of radius 220, anticlockwise from the
            // top. Heart 0 has an angle of 90 degrees and lands at (0, 220); heart 1 has 162
            // degrees and lands near (-209, 68).
            var angle = MathF.PI / 2 + i * 2 * MathF.PI / 5;
            // withLine is false, so the cells of this page have a null line and ChangeActive skips
            // the line art.
            var heart = MonsterGodEvolveHeartCell.Build(ring, i, new Vector2(MathF.Cos(angle) * 220, MathF.Sin(angle) * 220), false);
            page.hearts.Add(heart);
        }
        var costs = UI.Row("Costs", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 240).Size(600, 110).Under(root).Node;
        for (int i = 0; i < 2; i++)
        {
            var cost = CostPrefab.Build(ctx);
            cost.SetParent(costs);
            if (cost.GetComponent<CostPrefab>() is { } c) page.costPrefabs.Add(c);
        }
        // Both bottom buttons share this anchor. Their x offsets of -140 and 140 set them 280
        // apart, which leaves 20 between buttons 260 wide.
        var at = new Vector2(0.5f, 0);
        HeroPageParts.Button(root, "UpgradeButton", Localization.Get("MonsterGodEvolvePage_Upgrade", "強化"), ButtonStyle.Primary, new Vector2(260, 80), at, new Vector2(-140, 120), page.OnClickUpgradeButton, page);
        HeroPageParts.Button(root, "TalentButton", Localization.Get("MonsterGodEvolvePage_Talent", "進化天賦"), ButtonStyle.Secondary, new Vector2(260, 80), at, new Vector2(140, 120), page.OnClickTalentButton, page);
        return root;
    }
}

/// <summary>A heart of the evolve page: off, lit, or the next to light.</summary>
public sealed class MonsterGodEvolveHeartCell : Component
{
    public enum State
    {
        None = 0,
        Active = 1,
        Current = 2,
    }

    public ThemedImage? icon, line;
    public Node? current, statusGO, effect;
    /// <summary>
    /// Art by position: 0 icon unlit, 1 icon lit, 2 line unlit, 3 line lit. ChangeActive picks by
    /// these indexes, and with too short an array it leaves the image as it is.
    /// </summary>
    public Art[] res = [];
    public bool active;

    /// <summary>
    /// Brings the whole cell into line with one state. Active gives the lit art and the glow,
    /// Current gives the frame and the status label over unlit art, and another state gives unlit
    /// art alone. Null parts are skipped.
    /// </summary>
    public void ChangeActive(HeartState state)
    {
        active = state == HeartState.Active;
        if (icon != null && res.Length > 1) icon.Art = res[active ? 1 : 0];
        if (line != null && res.Length > 3) line.Art = res[active ? 3 : 2];
        current?.SetActive(state == HeartState.Current);
        statusGO?.SetActive(state == HeartState.Current);
        // The glow goes off before it may go on, so a heart that stays lit passes through inactive
        // to active again on every call.
        effect?.SetActive(false);
        if (active) effect?.SetActive(true);
    }

    /// <summary>
    /// The offset at is measured from the parent's centre. A new cell is unlit, with glow, frame
    /// and label inactive, until ChangeActive gives it a state.
    /// </summary>
    public static MonsterGodEvolveHeartCell Build(Node parent, int index, Vector2 at, bool withLine)
    {
        var node = UI.Node("Heart" + index).Anchor(AnchorPreset.Center).Pos(at.X, at.Y).Size(110, 110).Under(parent).Node;
        var cell = node.AddComponent<MonsterGodEvolveHeartCell>();
        var pink = Color.Hex("#FF6F8E");
        cell.res =
        [
            new EmblemArt(MaskShape.Circle, UiTheme.Colors.Well, UiTheme.Colors.WellEdge, "♥", UiTheme.Colors.TextMuted),
            new EmblemArt(MaskShape.Circle, pink, UiTheme.Colors.Darker(pink, 0.5f), "♥", Color.White),
            new MaskArt(MaskShape.Circle, UiTheme.Colors.WellEdge), new MaskArt(MaskShape.Circle, pink),
        ];
        // Sits a quarter of the way back from the heart to the ring's centre: with at (0, 220) the
        // local offset is (0, -55).
        if (withLine) cell.line = Themed.Image("Line", cell.res[2]).Anchor(AnchorPreset.Center).Size(14, 14).Pos(-at.X * 0.25f, -at.Y * 0.25f).Under(node).Node.GetComponent<ThemedImage>();
        // Negative insets let the glow reach 30 beyond the 110 wide cell on each side, 170 in
        // total. The selection frame below does the same with 8, giving 126.
        cell.effect = Themed.Image("Effect", new MaskArt(MaskShape.Glow, pink.Fade(0.6f))).Fill().Stretch(-30, -30, -30, -30).Active(false).Under(node).Node;
        cell.icon = Themed.Image("Icon", cell.res[0]).Fill().Under(node).Node.GetComponent<ThemedImage>();
        cell.current = Themed.Image("Current", ArtCatalog.Selection).Fill().Stretch(-8, -8, -8, -8).Active(false).Under(node).Node;
        cell.statusGO = Themed.Label("StatusGO", Localization.Get("MonsterGodEvolveHeart_Current", "下一步"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -4).Size(140, 28).Active(false).Under(node).Node;
        return cell;
    }
}

/// <summary>The success of an evolution: the god before and after (empty icon places) and the state bars.</summary>
public sealed class MonsterGodEvolveSuccessPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public MonsterGodIcon? leftIcon, rightIcon;
    public List<Node> stateBars = new();

    /// <summary>
    /// Empty because Build already made the full content; the page calls it after opening, as it
    /// does for its other popups.
    /// </summary>
    public void Setup() { }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodEvolveSuccessPopup>(ctx, nameof(MonsterGodEvolveSuccessPopup), 600, 520, Localization.Get("MonsterGodEvolveSuccess_Title", "進化成功"));
        popup.leftIcon = IconPlace(panel, "LeftIcon", -150);
        popup.rightIcon = IconPlace(panel, "RightIcon", 150);
        Themed.Label("Arrow", "▶", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -150).Size(60, 60).Under(panel);
        // The bars start 300, 356 and 412 below the panel's top. At a height of 48 they leave gaps
        // of 8, and the last one ends at 460.
        for (int i = 0; i < 3; i++)
        {
            var bar = Themed.Panel("StateBar" + i, PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -300 - 56 * i).Height(48).InsetX(40, 40).Under(panel).Node;
            Themed.Label("Text", Localization.Get("MonsterGodEvolveSuccess_State" + i, "能力提升"), TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(bar);
            popup.stateBars.Add(bar);
        }
        return root;
    }

    /// <summary>
    /// Makes an inset panel 140 wide whose icon component is given no god. With x at -150 and 150
    /// the two places leave 160 between them for the arrow.
    /// </summary>
    internal static MonsterGodIcon IconPlace(Node panel, string name, float x)
    {
        var node = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(x, -100).Size(140, 140).Under(panel).Node;
        return node.AddComponent<MonsterGodIcon>();
    }
}

/// <summary>What evolution does, rank by rank.</summary>
public sealed class MonsterGodEvolveDetailBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public MonsterGodIcon? icon;
    public Text? nameText, rankText, content;
    public List<MonsterGodEvolveDetailBar> detailBars = new();
    public List<Node> layoutGroup = new();

    /// <summary>
    /// Runs as a routine because ForceRebuildLayout gives up a frame first, so the column is laid
    /// out after Setup has returned.
    /// </summary>
    public void Setup() => StartRoutine(MonsterGodEvolveLayout.ForceRebuildLayout(layoutGroup));

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodEvolveDetailBubble>(ctx, nameof(MonsterGodEvolveDetailBubble), 620, 620, Localization.Get("MonsterGodEvolveDetail_Title", "進化說明"));
        popup.content = Themed.Label("Content", Localization.Get("MonsterGodEvolveDetail_Content", "點亮全部心型即可完成一次進化，每次進化都會提升神獸的能力。"), TextRole.Body, TextAnchor.UpperLeft)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -90).Height(90).InsetX(36, 36).Under(panel).Node.GetComponent<Text>();
        popup.content!.Wrap = true;
        var column = UI.Column("DetailBars", spacing: 10, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -190).Height(380).InsetX(30, 30).Under(panel).Node;
        popup.layoutGroup.Add(column);
        // Starts at 1 because i is shown as the rank and also ends the text key, Rank_1 to Rank_4.
        // Four bars of 80 and three gaps of 10 take 350 of the column's 380.
        for (int i = 1; i <= 4; i++)
        {
            var bar = Themed.Panel("DetailBar" + i, PanelStyle.Inset).Size(560, 80).Under(column).Node;
            bar.AddComponent<LayoutElement>().PreferredHeight = 80;
            var detail = bar.AddComponent<MonsterGodEvolveDetailBar>();
            detail.rankText = Themed.Label("RankText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchLeft).Pivot(0, 0.5f).Width(120).Pos(16, 0).Under(bar).Node.GetComponent<Text>();
            detail.detailText = Themed.Label("DetailText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(150, 0, 16, 0).Under(bar).Node.GetComponent<Text>();
            // Must come after both labels are assigned: SetData passes over a null text silently,
            // and the bar would stay blank.
            detail.SetData(Localization.Format("MonsterGodEvolveDetail_Rank", i), Localization.Get("MonsterGodEvolveDetail_Rank_" + i, "全能力提升"));
            popup.detailBars.Add(detail);
        }
        return root;
    }
}

/// <summary>
/// One bar of the detail bubble, a rank on the left and what it gives on the right. The bubble's
/// Build assigns the labels and then writes them through SetData.
/// </summary>
public sealed class MonsterGodEvolveDetailBar : Component
{
    public Text? rankText, detailText;
    public List<MonsterGodIcon> icons = new();

    public void SetData(string rank, string detail)
    {
        if (rankText != null) rankText.Value = rank;
        if (detailText != null) detailText.Value = detail;
    }
}

/// <summary>The stats evolution adds, in total.</summary>
public sealed class MonsterGodEvolveTotalStatBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public List<HeroStatCell> statCells = new(), godStatCells = new();
    public List<Node> layoutGroup = new();

    public void Setup() => StartRoutine(MonsterGodEvolveLayout.ForceRebuildLayout(layoutGroup));

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodEvolveTotalStatBubble>(ctx, nameof(MonsterGodEvolveTotalStatBubble), 600, 520, Localization.Get("MonsterGodEvolveTotalStat_Title", "進化總屬性"));
        var column = UI.Column("Stats", spacing: 8, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -90).Height(380).InsetX(40, 40).Under(panel).Node;
        popup.layoutGroup.Add(column);
        // The key serves twice, as the end of the row's node name and as the localization key of
        // its title. The value is a constant written here, so Setup affects the layout and not the
        // numbers.
        foreach (var (key, name) in new[] { ("HP", "生命"), ("ATK", "攻擊"), ("PHY_MAG_DEF", "防禦") })
        {
            var row = Themed.Panel("Stat_" + key, PanelStyle.Inset).Size(520, 60).Under(column).Node;
            row.AddComponent<LayoutElement>().PreferredHeight = 60;
            Themed.Label("Title", Localization.Get(key, name), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 20, 0).Under(row);
            Themed.Label("Value", "+0", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(20, 0, 20, 0).Under(row);
        }
        return root;
    }
}

/// <summary>The evolution talents; a talent opens its confirm popup. No talent level is ever raised, so the reset button
/// shows as disabled and says there is nothing to reset.</summary>
public sealed class MonsterGodEvolveTalentPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? confirmPopup, commonConfirmPopup;
    public List<MonsterGodEvolveTalentPrefab> talentPrefabs = new();

    public void Setup() { }

    public void OnClickTalentPrefab() =>
        MonsterGodPages.OpenPopup<MonsterGodEvolveTalentConfirmPopup>(_diContainer, uiManager, ref confirmPopup, InjectedObjectID.MonsterGodEvolveTalentConfirmPopup)?.Setup();

    public const string NothingToResetKey = "MonsterGodEvolveTalent_NothingToReset";

    public void OnClickResetButton() => uiManager.ShowAlert(Localization.Get(NothingToResetKey), 2, Node);

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodEvolveTalentPopup>(ctx, nameof(MonsterGodEvolveTalentPopup), 640, 760, Localization.Get("MonsterGodEvolveTalent_Title", "進化天賦"));
        // The cards start 90, 260 and 430 below the top. At 156 high they leave gaps of 14, and
        // the last one ends at 586 of 760, which keeps the bottom free for the reset button.
        for (int i = 0; i < 3; i++)
        {
            var prefab = MonsterGodEvolveTalentPrefab.Build(panel, i, new Vector2(0, -90 - 170 * i));
            Clicks.Bind(PopupParts.Tappable(prefab.Node).Node, popup.OnClickTalentPrefab, popup);
            popup.talentPrefabs.Add(prefab);
        }
        var reset = PopupParts.BottomButton(panel, "ResetButton", Localization.Get("MonsterGodEvolveTalent_Reset", "重置"), ButtonStyle.Secondary).GetComponent<CommonButton>()!;
        reset.SetEnable(false);
        // The button is disabled, so the alert hangs on OnClickDisableAction and not on a normal
        // click binding. AddTo ends the subscription together with the popup.
        reset.OnClickDisableAction.Subscribe(_ => popup.OnClickResetButton()).AddTo(popup);
        return root;
    }
}

/// <summary>One evolution talent: its skill, description and level.</summary>
public sealed class MonsterGodEvolveTalentPrefab : Component
{
    public Text? skillNameText, skillDescriptionText, levelText;
    public ThemedImage? skillIcon;
    public Node? levelMaxGO;

    /// <summary>
    /// Used three times by the talent popup and once by the confirm popup. The index ends the name
    /// and description keys, so 0 reads MonsterGodEvolveTalent_Name_0 and
    /// MonsterGodEvolveTalent_Desc_0.
    /// </summary>
    public static MonsterGodEvolveTalentPrefab Build(Node parent, int index, Vector2 top)
    {
        var node = Themed.Panel("TalentPrefab" + index, PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(top.X, top.Y).Height(156).InsetX(30, 30).Under(parent).Node;
        var prefab = node.AddComponent<MonsterGodEvolveTalentPrefab>();
        prefab.skillIcon = Themed.Image("SkillIcon", new EmblemArt(MaskShape.Hexagon, Color.Hex("#8B2F4F"), Color.Hex("#FF6F8E"), "賦", Color.White))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(110, 110).Under(node).Node.GetComponent<ThemedImage>();
        prefab.skillNameText = Themed.Label("SkillNameText", Localization.Get("MonsterGodEvolveTalent_Name_" + index, "進化天賦"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(140, -14).Size(300, 36).Under(node).Node.GetComponent<Text>();
        prefab.levelText = Themed.Label("LevelText", "Lv.0", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -14).Size(100, 36).Under(node).Node.GetComponent<Text>();
        // The upper inset of 56 starts the description under the name, which covers 14 to 50; the
        // left inset of 140 clears the icon, which ends at 126.
        prefab.skillDescriptionText = Themed.Label("SkillDescriptionText", Localization.Get("MonsterGodEvolveTalent_Desc_" + index, "提升神獸的戰鬥能力"), TextRole.Secondary, TextAnchor.UpperLeft)
            .Anchor(AnchorPreset.StretchAll).Stretch(140, 12, 16, 56).Under(node).Node.GetComponent<Text>();
        prefab.levelMaxGO = Themed.Panel("LevelMaxGO", PanelStyle.Header).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-16, 12).Size(90, 30).Active(false).Under(node).Node;
        return prefab;
    }
}

/// <summary>A talent's rank up: its confirm asks again in the common confirm popup, whose confirm closes this popup.</summary>
public sealed class MonsterGodEvolveTalentConfirmPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? commonConfirmPopup;
    public MonsterGodEvolveTalentPrefab? talentPrefab;
    public Text? talentPointText;

    public void Setup() { }

    /// <summary>
    /// Hands OnClose to the common popup as the confirm action. The handler itself changes no level
    /// and sends no request.
    /// </summary>
    public void OnClickRankUpButton() =>
        MonsterGodPages.OpenPopup<CommonConfirmPopup>(_diContainer, uiManager, ref commonConfirmPopup, InjectedObjectID.CommonConfirmPopup)?.Setup(
            Localization.Get("MonsterGodEvolveTalentDoubleConfirmTitle"), Localization.Get("MonsterGodEvolveTalentDoubleConfirmContent"), OnClose, null, true, true, 20, 600, 380);

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodEvolveTalentConfirmPopup>(ctx, nameof(MonsterGodEvolveTalentConfirmPopup), 620, 460, Localization.Get("MonsterGodEvolveTalent_Title", "進化天賦"));
        // This card ends 246 below the panel's top (90 + 156), so the points label at 260 is clear
        // of it.
        popup.talentPrefab = MonsterGodEvolveTalentPrefab.Build(panel, 0, new Vector2(0, -90));
        popup.talentPointText = Themed.Label("TalentPointText", Localization.Format("MonsterGodEvolveTalent_Point", 0), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -260).Height(40).Under(panel).Node.GetComponent<Text>();
        var button = PopupParts.BottomButton(panel, "RankUpButton", Localization.Get("MonsterGodEvolveTalent_RankUp", "升級"), ButtonStyle.Primary);
        Clicks.Bind(button, popup.OnClickRankUpButton, popup);
        return root;
    }
}

/// <summary>
/// Holds the layout routine that the detail and total stat bubbles share; their Setup methods pass
/// it the column lists filled by Build.
/// </summary>
static class MonsterGodEvolveLayout
{
    /// <summary>Waits for the end of the frame, then lays out each rectangle at once.</summary>
    public static System.Collections.IEnumerator ForceRebuildLayout(List<Node> rects)
    {
        // Gives a newly opened popup a frame before its columns are laid out. The list is read
        // after this pause, so nodes added meanwhile are included.
        yield return null;
        foreach (var rect in rects) LayoutRebuilder.ForceRebuild(rect);
    }
}
