/*
 * Creates the node trees of the VIP page, a level's row, the help popup and a row of its ratio
 * table, and stores the nodes in the fields of the component added to each root. The page and the
 * popup make no data rows here: each keeps a UiTemplate around the row's Build, from which rows
 * can be made later. Texts that depend on a level or a score start empty. Several views of a
 * level's row share one place, so the code that fills a row decides which of them is active.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Store.Vip;

// The VIP page: the header with its help button and the list of levels. A level's row: a drawn heart with the level on
// it, the level's name, its bar or lock, its rewards and the claim, redirect or lock button, or the claimed stamp.
public sealed partial class VipBenefitsPage
{
    /// <summary>
    /// The component is added first because the header and the help button's click both need it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(VipBenefitsPage));
        var page = ctx.Add<VipBenefitsPage>(root);
        var title = PageParts.Header(root, page, Localization.Get("VipBenefits_Title", "VIP特權"));
        var help = PopupParts.Button("HelpButton", "?", ButtonStyle.Secondary, 64, 64);
        // The button goes under the title's parent, so it sits in the header bar and moves with
        // it; this relies on PageParts.Header having given the title a parent.
        new UiBuilder(help).Anchor(AnchorPreset.Right).Pos(-18, 0).Under(title.Node.Parent!);
        Clicks.Bind(help, page.OnClickHelp, page);
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(12, 12, 12, PageParts.HeaderHeight + 12).Under(root).Node;
        // The list takes its cell size from the row's own constants, so a change to Width or
        // Height reaches the list and the card together.
        page.scrollView = StoreSubViews.List(ctx, well, "BenefitList", new Vector2(VipBenefitsPrefab.Width, VipBenefitsPrefab.Height), 12);
        page.benefitPrefab = new UiTemplate(nameof(VipBenefitsPrefab), VipBenefitsPrefab.Build);
        return root;
    }
}

public sealed partial class VipBenefitsPrefab
{
    /// <summary>
    /// The inner positions are fixed numbers that rely on this size. Across, the middle column runs
    /// from 160 to 460 and the right-hand button from 660 − 18 − 160 = 482. Down, the bar ends 60
    /// from the top and the 110 high rewards start at 190 − 14 − 110 = 66.
    /// </summary>
    public const float Width = 660, Height = 190;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(VipBenefitsPrefab), PanelStyle.Card).Size(Width, Height).Node;
        var row = ctx.Add<VipBenefitsPrefab>(root);
        // Raised by 10 to make room for the level's name: the heart ends 45 below the card's
        // middle, and the 40 high name, centred 68 below it, starts at 48.
        var heart = UI.Node("Icon").Anchor(AnchorPreset.Left).Pos(20, 10).Size(110, 110).Under(root).Node;
        row.icon = Themed.Label("Heart", "♥", TextRole.Display).Fill().Under(heart).Node.GetComponent<Text>();
        // The glyph's line (its font's ascent and descent, some 1.3 times its size) fills the 110 box: at 110 it ran past it.
        row.icon!.FontSize = 82;
        row.icon.Color = color_normal;
        // Added after the heart under the same parent, so the number is drawn over the glyph.
        row.iconLevel = Themed.Label("Level", "", TextRole.Number).Anchor(AnchorPreset.Center).Pos(0, 4).Size(80, 50).Under(heart).Node.GetComponent<Text>();
        row.levelText = StoreSubViews.Label(root, "LevelText", "", TextRole.Heading, AnchorPreset.Left, 20, -68, 130, 40);
        var progress = UI.Node("ProgressGroup").Anchor(AnchorPreset.TopLeft).Pos(160, -20).Size(300, 40).Under(root).Node;
        row.fillBar = StoreSubViews.Bar(progress, "FillBar", AnchorPreset.Left, 0, 0, 300, 30);
        row.fillText = StoreSubViews.Label(progress, "FillText", "", TextRole.Number, AnchorPreset.Center, 0, 0, 280, 30);
        // A full bar is as light as the text: a heavier dark edge keeps it readable over any fill.
        if (row.fillText.Node.GetComponent<Outline>() is { } edge)
        {
            edge.EffectColor = new Color(8, 10, 20, 255);
            edge.EffectDistance = new Vector2(2, -2);
        }
        row.progressGroup = progress;
        // Has the same place and size as the progress group, so it stands in for the bar; with
        // both active they would overlap. It starts inactive, the bar active.
        var lockGroup = Themed.Panel("LockGroup", PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pos(160, -20).Size(300, 40).Active(false).Under(root).Node;
        Themed.Label("Text", Localization.Get("VipBenefits_Locked", "尚未解鎖"), TextRole.Secondary).Fill().Under(lockGroup);
        row.lockGroup = lockGroup;
        row.itemHolder = UI.Row("ItemHolder", spacing: 8, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pos(160, 14).Size(300, 110).Under(root).Node;
        // The claim, redirect and lock buttons and the claimed stamp all share this 160 by 70
        // place at the right edge, so one of them should be active at a time. A change to this
        // position or size belongs in all four.
        row.claimButtonObj = StoreSubViews.Button(root, "ClaimButton", Localization.Get("VipBenefits_Claim", "領取"), ButtonStyle.Confirm, AnchorPreset.Right, -18, 0, 160, 70, row.OnClickClaim, row);
        row.redirectButtonObj = StoreSubViews.Button(root, "RedirectButton", Localization.Get("VipBenefits_Redirect", "前往儲值"), ButtonStyle.Primary, AnchorPreset.Right, -18, 0, 160, 70,
            row.OnClickRedirect, row);
        // Shares its handler with the redirect button, so a change to OnClickRedirect affects
        // locked levels too.
        row.lockButton = StoreSubViews.Button(root, "LockButton", Localization.Get("VipBenefits_LockButton", "未解鎖"), ButtonStyle.Disabled, AnchorPreset.Right, -18, 0, 160, 70,
            row.OnClickRedirect, row); // greyed, it still says what the level needs
        var claimed = Themed.Panel("AlreadyClaimObj", PanelStyle.Toast).Anchor(AnchorPreset.Right).Pos(-18, 0).Size(160, 70).Active(false).Under(root).Node;
        Themed.Label("Text", Localization.Get("VipBenefits_Claimed", "已領取"), TextRole.Heading).Fill().Under(claimed);
        claimed.Rotation = -8;
        row.alreadyClaimObj = claimed;
        return root;
    }
}

public sealed partial class VipBenefitsHelpPopup
{
    /// <summary>
    /// Keys and fallback texts are paired by index, and Build reads one pair for each score label
    /// of the heading row. Both arrays therefore need at least as many entries as
    /// VipBenefitsScoreRatioRow makes labels, now four; a fifth label alone would index past the
    /// end.
    /// </summary>
    static readonly string[] Headings = ["VipBenefitsHelp_Score", "VipBenefitsHelp_Ratio1", "VipBenefitsHelp_Ratio2", "VipBenefitsHelp_Ratio3"];
    static readonly string[] HeadingTexts = ["儲值金額", "VIP積分", "每日加成", "每週加成"];

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<VipBenefitsHelpPopup>(ctx, nameof(VipBenefitsHelpPopup), 640, 980, "");
        title.Value = Localization.Get("VipBenefitsHelp_Title", "VIP積分說明");
        var tabs = UI.Row("TabBar", spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -50).Height(60).InsetX(20, 20).Under(panel).Node;
        var bar = StoreSubViews.Tabs(tabs, [Localization.Get("VipBenefitsHelp_TabRatio", "積分比例"), Localization.Get("VipBenefitsHelp_TabText", "說明")], 200, 56);
        // The first tab is the ratio table, which matches the groups below: the ratio group is
        // built active and the text group inactive. Reordering the tabs means changing that too.
        bar.curTabbar!.Value = bar.cells[0];
        popup.tabBar = bar;

        // The top inset of 124 clears the tab bar, which ends at 50 + 60 = 110. The text group
        // uses the same insets, so switching tabs swaps the two in place.
        var ratio = UI.Node("ScoreRatioGroup").Fill().Stretch(20, 24, 20, 124).Under(panel).Node;
        var head = VipBenefitsScoreRatioRow.Build(ctx, ratio, "Heading");
        // The heading reuses the table's row but is anchored here to the top of the group, outside
        // the scroll content, so filling or clearing that content leaves it alone.
        new UiBuilder(head.Node).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, 0).Height(VipBenefitsScoreRatioRow.Height);
        for (var i = 0; i < head.scoreTexts.Length; i++) head.scoreTexts[i].Value = Localization.Get(Headings[i], HeadingTexts[i]);
        // Starts 56 + 6 = 62 below the group's top, which leaves a gap of 6 under the heading.
        var content = UI.Column("ScrollContent", spacing: 4, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchAll).Stretch(0, 0, 0, VipBenefitsScoreRatioRow.Height + 6)
            .Under(ratio).Node;
        popup.scoreRatioGroup = ratio;
        popup.scrollContent = content;
        // Passes no parent, so the new row is left for the template's user to place; the template
        // needs the node, while Build returns the component.
        popup.rowPrefab = new UiTemplate(nameof(VipBenefitsScoreRatioRow), c => VipBenefitsScoreRatioRow.Build(c, null, nameof(VipBenefitsScoreRatioRow)).Node);
        var text = UI.Node("TextGroup").Fill().Stretch(20, 24, 20, 124).Active(false).Under(panel).Node;
        PopupParts.BodyText(text, "HelpText", 0, 0, 0, 0).Value = Localization.Get("VipBenefitsHelp_Text", "儲值可獲得VIP積分，積分累積達到門檻即可提升VIP等級並領取對應獎勵。");
        popup.textGroup = text;
        return root;
    }
}

public sealed partial class VipBenefitsScoreRatioRow
{
    public const float Height = 56;

    public static VipBenefitsScoreRatioRow Build(TemplateContext ctx, Node? parent, string name)
    {
        var root = Themed.Panel(name, PanelStyle.Card).Size(580, Height).Node;
        if (parent != null) root.SetParent(parent);
        // Gives a layout column the row's height; the heading's height and the content's top inset
        // use the same constant.
        root.AddComponent<LayoutElement>().PreferredHeight = Height;
        var row = ctx.Add<VipBenefitsScoreRatioRow>(root);
        // Each label is 136 wide in a step of 142, so they span 10 to 146, 152 to 288, 294 to 430
        // and 436 to 572, inside the 580 wide card. ToArray matters: Select is lazy and would
        // create the labels anew on each enumeration.
        row.scoreTexts = Enumerable.Range(0, 4).Select(i => StoreSubViews.Label(root, "Score" + i, "", TextRole.Number, AnchorPreset.Left, 10 + i * 142, 0, 136, 44)).ToArray();
        return row;
    }
}
