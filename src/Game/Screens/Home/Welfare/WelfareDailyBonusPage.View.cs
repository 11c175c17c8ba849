/*
 * Builds the node trees of the daily bonus page and of its two repeated parts, the schedule row
 * and the claim block. The page's Build places its areas from the top by fixed offsets, keeps the
 * nodes that change later in the page's fields, and wraps the other two Build methods in
 * templates. The page's Setup instantiates those templates for the day's sections. Section labels
 * are built empty and the state nodes of a block are built hidden, so a block needs its own Setup,
 * which ends in TimeCheck, before it shows a state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.Welfare;

// The daily bonus page's tree: the header with the energy and gems, the banner and its line, the day's schedule
// in a dark panel, and the sections' claim blocks side by side below it.
public sealed partial class WelfareDailyBonusPage
{
    /// <summary>
    /// BlockWidth and BlockHeight size the block's panel and its layout element alike. ScheduleRow
    /// is the step from one schedule line to the next, a 52 high row plus a gap of 8. FitSchedule
    /// multiplies it by the row count, so it has to change together with the row's height.
    /// </summary>
    public const float BlockWidth = 300, BlockHeight = 400, ScheduleTop = 40, ScheduleRow = 60;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(WelfareDailyBonusPage));
        // The page's constructor takes services, so the context adds it instead of a plain
        // AddComponent.
        var page = ctx.Add<WelfareDailyBonusPage>(root);
        var header = PageParts.Header(root, page, Localization.Get("Welfare_DailyBonus_Title", "每日體力")).Node.Parent!;
        page.currencyNavbar = EventParts.Currencies(ctx, header);

        float top = PageParts.HeaderHeight + 18;
        Themed.Image("Banner", WelfareBanners.StandIn(BonusEventType.Event_DailyBonus)).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top)
            .Height(220).InsetX(20, 20).Under(root);
        var line = Themed.Label("Description", Localization.Get("Welfare_DailyBonus_Desc", "每天的兩個時段內可免費領取體力；錯過的時段，可花費鑽石補領。"),
            TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top - 232).Height(56).InsetX(30, 30).Under(root).Node.GetComponent<Text>()!;
        line.Wrap = true;

        // The 200 is a starting height. FitSchedule replaces it with 180 for two rows, or 240 for
        // three.
        var schedule = Themed.Panel("Schedule", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top - 300).Height(200).InsetX(20, 20).Under(root).Node;
        var caption = Themed.Panel("ScheduleRibbon", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(24, 0).Size(200, 44).Under(schedule).Node;
        Themed.Label("ScheduleTitle", Localization.Get("Welfare_DailyBonus_Schedule", "今日時段"), TextRole.ButtonLabelOnGold).Fill().Under(caption);
        // The spacing is 60 - 52 = 8. The top inset of 40 clears the ribbon, which is centred on
        // the panel's top edge and so reaches 22 down into it.
        page.timePeriodGroup = UI.Column("TimePeriodGroup", spacing: ScheduleRow - 52, alignment: TextAnchor.UpperCenter).Fill().Stretch(28, 16, 28, ScheduleTop).Under(schedule).Node;
        page.schedulePanel = schedule;
        page.timePeriodObject = new UiTemplate("WelfareTimePeriodObj", WelfareTimePeriodObj.Build);

        // The 528 is the schedule's offset of 300, its starting height of 200 and a gap of 28.
        // FitSchedule uses the same gap when it moves this row.
        page.buttonSetGroup = UI.Row("ButtonSetGroup", spacing: 24, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -top - 528).Height(BlockHeight).InsetX(20, 20).Under(root).Node;
        page.buttonSetObject = new UiTemplate("WelfareButtonSetObj", WelfareButtonSetObj.Build);
        return root;
    }
}

public sealed partial class WelfareTimePeriodObj
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(WelfareTimePeriodObj), PanelStyle.Inset).Size(620, 52).Node;
        // Repeats the panel's height for the layout column; the page's row spacing is worked out
        // from this same 52.
        root.AddComponent<LayoutElement>().PreferredHeight = 52;
        var row = root.AddComponent<WelfareTimePeriodObj>();
        Themed.Image("Clock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "時"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(36, 36).Under(root);
        // The title starts at 56, clear of the clock, which ends at 10 + 36 = 46.
        row.titleLabel = Themed.Label("TitleLabel", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(56, 0, 300, 0).Under(root).Node.GetComponent<Text>();
        row.periodLabel = Themed.Label("PeriodLabel", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(300, 0, 20, 0).Under(root).Node.GetComponent<Text>();
        row.periodLabel!.FontSize = UiTheme.TextSize.Body;
        row.periodLabel.Color = UiTheme.Colors.GoldLight;
        return root;
    }
}

public sealed partial class WelfareButtonSetObj
{
    /// <summary>
    /// The claim button and the two marks share the foot of the block: the button covers 20 to 90
    /// from the bottom, each mark 22 to 88. They would overlap if shown together, so TimeCheck
    /// switches between them.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var w = WelfareDailyBonusPage.BlockWidth;
        var root = Themed.Panel(nameof(WelfareButtonSetObj), PanelStyle.Card).Size(w, WelfareDailyBonusPage.BlockHeight).Node;
        var layout = root.AddComponent<LayoutElement>();
        layout.PreferredWidth = w;
        layout.PreferredHeight = WelfareDailyBonusPage.BlockHeight;
        var set = ctx.Add<WelfareButtonSetObj>(root);

        var ribbon = Themed.Panel("TitleRibbon", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(46).InsetX(16, 16).Under(root).Node;
        set.titleLabel = Themed.Label("TitleLabel", "", TextRole.ButtonLabelOnGold).Fill().Under(ribbon).Node.GetComponent<Text>();

        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 44).Size(220, 220).Under(root);
        var iconSlot = UI.Node("ItemIconSlot").Anchor(AnchorPreset.Center).Pos(0, 44).Size(96, 96).Under(root).Node;
        var icon = ItemIconController.Build(ctx);
        // With both anchors on one point the icon keeps its own size and follows the middle of the
        // slot.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.SetParent(iconSlot);
        set.itemIcon = icon.GetComponent<ItemIconController>();

        // The recovery price, over the button while the section has passed.
        var cost = Themed.Panel("CostObj", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 100).Size(170, 44).Under(root).Node;
        set.costIcon = Themed.Image("CostIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(14, 0).Size(32, 32).Under(cost).Node.GetComponent<ThemedImage>();
        set.costValue = Themed.Label("CostValue", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(56, 0, 10, 0).Under(cost).Node.GetComponent<Text>();
        set.costValue!.FontSize = UiTheme.TextSize.Body;
        set.costObj = cost;
        // The price starts at 100, 10 above the button's top edge, and stays hidden until
        // TimeCheck finds ClaimWithCost.
        cost.SetActive(false);

        var claim = EventParts.Button(root, "ClaimButton", "", ButtonStyle.Confirm, 220, 70, new Vector2(0.5f, 0), new Vector2(0, 20));
        set.claimButton = claim.GetComponent<CommonButton>();
        // This lookup does not ask for inactive nodes, so it comes before the button is hidden.
        set.claimButtonText = claim.GetComponentInChildren<Text>();
        claim.SetActive(false);

        set.alreadyClaimObj = Mark(root, "AlreadyClaimObj", Localization.Get("Welfare_DailyBonus_claimed", "已領取"), UiTheme.Colors.Positive, "✓");
        set.notYetClaimObj = Mark(root, "NotYetClaimObj", Localization.Get("Welfare_DailyBonus_notYet", "尚未開始"), UiTheme.Colors.PanelEdge, "時");
        return root;
    }

    // A state mark at the bottom of the block: a badge and its word on a dark pill.
    static Node Mark(Node root, string name, string label, Color color, string glyph)
    {
        var mark = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 22).Size(220, 66).Under(root).Node;
        Themed.Image("Badge", new EmblemArt(MaskShape.Circle, color, UiTheme.Colors.Darker(color, 0.5f), glyph)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(14, 0).Size(44, 44).Under(mark);
        Themed.Label("Label", label, TextRole.Heading, TextAnchor.MiddleCenter).Fill().Stretch(54, 0, 10, 0).Under(mark);
        // Hidden from the start; the caller keeps the returned node so that TimeCheck can switch
        // it.
        mark.SetActive(false);
        return mark;
    }
}
