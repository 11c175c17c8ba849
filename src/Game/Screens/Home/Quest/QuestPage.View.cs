/*
 * Builds the node trees of the quest page and of its two kinds of row, and stores in the
 * components' public fields the nodes that the page's logic later fills and toggles.
 * QuestPage.Build adds the page component first, then the tab bar, the row templates and the four
 * panels, of which the daily one alone starts active. The page's Start reads those fields to fill
 * the lists, and its tab handler switches the panels. QuestBar.Build and AchievementBar.Build make
 * a card with their own texts, then hand it to QuestRowParts.Card for the parts both rows share.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Home.Quest;

// The quest page's tree: the header, the four tabs, and one panel per tab over the same place: the daily panel with
// the day's points, the reward box and the claim-all button above its list; the weekly panel with the time to the
// reset above its list; the achievements' list; and the empty page of the second tab.
public sealed partial class QuestPage
{
    /// <summary>
    /// The row size is used both for the cards and for the cell size given to the lists, so the two
    /// stay equal. TopBar is the daily list's top inset: the points card above is 170 - 14 = 156
    /// high, which leaves a gap of 14.
    /// </summary>
    public const float RowWidth = 684, RowHeight = 176, TopBar = 170;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(QuestPage));
        // The component is added before the rest because the header takes it, the click bindings
        // are tied to it, and its fields are set all through this method.
        var page = ctx.Add<QuestPage>(root);
        var header = PageParts.Header(root, page, Localization.Get("QuestPage_Title", "任務")).Node.Parent!;
        EventParts.Currencies(ctx, header);
        float top = PageParts.HeaderHeight;

        // The labels must keep the order of the tab constants (daily 0, the empty page 1, weekly
        // 2, achievements 3): the cells below are picked by those numbers and OnClickQuestTabBar
        // chooses a panel by them.
        page.questTabBar = EventParts.TopTabs(root, top + 12, [Localization.Get("QuestPage_Tab_Daily", "每日"), Localization.Get("QuestPage_Tab_Event", "限時"),
            Localization.Get("QuestPage_Tab_Weekly", "每週"), Localization.Get("QuestPage_Tab_Achievement", "成就")], 160, 60, "QuestTabBar");
        // The notice dots are the tab cells' own tip points, which Start and the manager's update
        // handlers switch on and off. The second tab has no quests behind it, so its dot is not
        // kept.
        page.dailyQuestNotice = page.questTabBar.cells[DailyTab].tipPoint;
        page.weeklyQuestNotice = page.questTabBar.cells[WeeklyTab].tipPoint;
        page.achievementNotice = page.questTabBar.cells[AchievementTab].tipPoint;

        // One template serves both the daily and the weekly list; the page's Bind tells the row
        // which kind it shows.
        page.questBar = EventParts.Template(ctx, InjectedObjectID.QuestBar, QuestBar.Build);
        page.achievementBar = EventParts.Template(ctx, InjectedObjectID.AchievementBar, AchievementBar.Build);
        float body = top + 90;

        // Daily.
        var daily = UI.Node("DailyQuestPanel").Fill().Stretch(0, 0, 0, body).Under(root).Node;
        var points = Themed.Panel("ActivityCard", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(TopBar - 14).InsetX(12, 12).Under(daily).Node;
        Themed.Image("ActivityIcon", ArtCatalog.For("ItemIcon", "mission_ActivityExp")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(70, 70).Under(points);
        Themed.Label("ActivityCaption", Localization.Get("QuestPage_Activity", "今日活躍度"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Pos(104, -30).Size(240, 32).Under(points);
        // Left empty here: UpdateDailyActivePoint writes the points and the goal when the page
        // starts and after each change to them.
        page.activePointText = Themed.Label("ActivePointText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(104, -66)
            .Size(200, 48).Under(points).Node.GetComponent<Text>();
        page.activePointText!.FontSize = UiTheme.TextSize.Title;
        page.activePointText.Color = UiTheme.Colors.GoldLight;
        // The reward box takes the space from 30 to 160 units in from the card's right edge, so an
        // offset of 184 puts the button beyond it.
        var claimAll = EventParts.Button(points, "ClaimAllButton", Localization.Get("QuestPage_ClaimAll", "一鍵領取"), ButtonStyle.Confirm, 180, 64, new Vector2(1, 0.5f), new Vector2(-184, 0));
        Clicks.Bind(claimAll, page.OnClickClaimAllButton, page);
        var box = UI.Node("RewardBox").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-30, 0).Size(130, 130).Under(points).Node;
        Themed.Image("BoxGlow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-30, -30, -30, -30).Under(box);
        // This image is what the player sees and taps. UpdateDailyActivePoint swaps its art
        // between Locked, On and Unlocked, so Locked is just the look before the first update.
        page.rewardBoxStandIn = Themed.Image("BoxArt", ArtCatalog.TreasureBox("Locked"), raycast: true).Fill().Under(box).Node.GetComponent<ThemedImage>();
        // No animation until the page sets one (it never does without an activity reward table).
        var skeleton = box.AddComponent(new SkeletonGraphic { StartingAnimation = null });
        // The two animation names must match IdleAnimation and FullAnimation, which
        // UpdateDailyActivePoint passes to SetAnimation.
        skeleton.SetData(SkeletonData.Parse("""{"animations":{"idle":{"duration":1.2},"full":{"duration":0.8}}}""", "ActivityBox"));
        // The skeleton is drawn in a clear colour and ignores raycasts, so it neither covers the
        // box art nor takes the taps meant for it.
        skeleton.Color = Color.Clear;
        skeleton.RaycastTarget = false;
        page.rewardBox = skeleton;
        PopupParts.Tappable(page.rewardBoxStandIn!.Node);
        Clicks.Bind(page.rewardBoxStandIn.Node, page.OnClickDailyActiveRewardButton, page);
        page.dailyQuestScrollModule = List(ctx, daily, "DailyQuestScrollModule", TopBar);
        page.dailyQuestPanel = daily;

        // Weekly.
        var weekly = UI.Node("WeeklyQuestPanel").Fill().Stretch(0, 0, 0, body).Active(false).Under(root).Node;
        var reset = Themed.Panel("ResetCard", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(480, 56).Under(weekly).Node;
        Themed.Image("Clock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "時"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(40, 40).Under(reset);
        // Start writes the days and hours left. The inset of 56 keeps the text off the clock,
        // which ends 10 + 40 = 50 units from the left edge.
        page.weeklyResetTimeText = Themed.Label("WeeklyResetTimeText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Stretch(56, 0, 16, 0).Under(reset).Node.GetComponent<Text>();
        page.weeklyResetTimeText!.FontSize = UiTheme.TextSize.Body;
        // The inset of 70 is the reset card's height of 56 plus a gap of 14.
        page.weeklyQuestScrollModule = List(ctx, weekly, "WeeklyQuestScrollModule", 70);
        page.weeklyQuestPanel = weekly;

        // Achievements.
        var achievements = UI.Node("AchievementPanel").Fill().Stretch(0, 0, 0, body).Active(false).Under(root).Node;
        page.achievementScrollModule = List(ctx, achievements, "AchievementScrollModule", 0);
        page.achievementPanel = achievements;

        var empty = UI.Node("EmptyPanel").Fill().Stretch(0, 0, 0, body).Active(false).Under(root).Node;
        // The hint itself is switched on, so the panel's own active flag decides whether it shows.
        EventParts.EmptyHint(empty, Localization.Get("QuestPage_Empty", "目前沒有限時任務")).SetActive(true);
        page.emptyPanel = empty;
        return root;
    }

    /// <summary>
    /// Makes an inset well that fills the panel below the given top inset, and puts a scroll list
    /// in it. The list has no rows yet; Start supplies them through SetData.
    /// </summary>
    static UIScrollModule List(TemplateContext ctx, Node panel, string name, float top)
    {
        var well = Themed.Panel(name + "Well", PanelStyle.Inset).Fill().Stretch(10, 14, 10, top).Under(panel).Node;
        // The width is the row plus 4 units of padding on either side: 684 + 8 = 692. The height
        // of 600 is provisional, since the anchors below replace it.
        var list = UIScrollModule.Build(ctx, name, new Vector2(RowWidth + 8, 600), new Vector2(RowWidth, RowHeight), new Vector2(0, 10), new Padding(4, 4, 8, 8));
        list.Node.SetParent(well);
        // Both anchors share x = 0.5 but span y from 0 to 1, so the width stays fixed while the
        // height follows the well less 8: a well 900 high gives a list of 892.
        list.Node.AnchorMin = new Vector2(0.5f, 0);
        list.Node.AnchorMax = new Vector2(0.5f, 1);
        list.Node.SizeDelta = new Vector2(RowWidth + 8, -8);
        list.Node.AnchoredPosition = Vector2.Zero;
        return list;
    }
}

/// <summary>The parts the quest and achievement rows share.</summary>
static class QuestRowParts
{
    /// <summary>The row's card, its reward strip, progress bar, completed mark, the two buttons and the claimed stamp.</summary>
    public static Node Card(TemplateContext ctx, QuestRowBase row, string name, float titleTop)
    {
        // The row component must already sit on its card, since the card is reached through it.
        var card = row.Node;
        // The strip shows four whole icons (a fifth scrolls in) and keeps inside the card's lower edge.
        var strip = UiTheme.Metrics.IconSize * QuestRowBase.RewardScale;
        // Four icons have three gaps of 4 between them: with icons 80 wide the window would be 4 *
        // 80 + 3 * 4 = 332.
        var scroll = UI.Node("RewardIconScroll").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(14, 12)
            .Size(QuestRules.ScrollableRewards * strip + (QuestRules.ScrollableRewards - 1) * 4, strip + 4).Clip().Under(card).Node;
        var scrollRect = scroll.AddComponent(new ScrollRect { Horizontal = false, Vertical = false });
        // The grid takes its height from the clip window, while its fixed width of 900 lets icons
        // run on past the visible edge.
        var grid = UI.Row("RewardIconGrid", spacing: 4, alignment: TextAnchor.MiddleLeft).Anchor(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Size(900, 0).Under(scroll).Node;
        scrollRect.Content = grid;
        row.rewardIconScroll = scrollRect;
        row.rewardIconGrid = grid;

        var barNode = CommonProcessBar.Build(ctx);
        // Anchors and pivot all sit at the top right corner, so the offset below is measured
        // between corners. With a titleTop of 14 the bar covers 20 to 48 units below the card's
        // top.
        barNode.AnchorMin = barNode.AnchorMax = barNode.Pivot = new Vector2(1, 1);
        barNode.AnchoredPosition = new Vector2(-24, -titleTop - 6);
        barNode.SizeDelta = new Vector2(200, 28);
        barNode.SetParent(card);
        row.processBar = barNode.GetComponent<CommonProcessBar>();
        // Shares the bar's place, as a QuestRowView shows either the progress or the completed
        // text. It starts hidden.
        var done = Themed.Label("CompletedText", Localization.Get("QuestPage_Completed", "已達成"), TextRole.Body, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight)
            .Pivot(1, 1).Pos(-24, -titleTop).Size(200, 36).Active(false).Under(card).Node;
        done.GetComponent<Text>()!.Color = UiTheme.Colors.Positive;
        row.completedText = done;
        // Both buttons take the same corner. No QuestRowView shows the two together: a row in
        // progress has the redirect, a reached one the claim.
        row.redirectButton = Button(card, "RedirectButton", Localization.Get("QuestPage_Go", "前往"), ButtonStyle.Secondary);
        row.claimButton = Button(card, "ClaimButton", Localization.Get("QuestPage_Claim", "領取"), ButtonStyle.Confirm);
        row.claimedBlock = EventParts.Stamp(card, Localization.Get("QuestPage_Claimed", "已領取"));
        row.claimedBlock.AnchoredPosition = new Vector2(-24, -16);
        return card;
    }

    /// <summary>
    /// Buttons start hidden, so a row shows neither until its data decides.
    /// </summary>
    static CommonButton Button(Node card, string name, string label, ButtonStyle style)
    {
        var b = EventParts.Button(card, name, label, style, 170, 64, new Vector2(1, 0), new Vector2(-24, 20));
        b.SetActive(false);
        return b.GetComponent<CommonButton>()!;
    }
}

public sealed partial class QuestBar
{
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel(nameof(QuestBar), PanelStyle.Card).Size(QuestPage.RowWidth, QuestPage.RowHeight).Node;
        var row = ctx.Add<QuestBar>(card);
        // The title ends at 20 + 420 = 440, short of the progress bar, whose left edge is at 684 -
        // 24 - 200 = 460.
        row.questText = Themed.Label("QuestText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -14).Size(420, 40)
            .Under(card).Node.GetComponent<Text>();
        QuestRowParts.Card(ctx, row, nameof(QuestBar), 14);
        return card;
    }
}

public sealed partial class AchievementBar
{
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel(nameof(AchievementBar), PanelStyle.Card).Size(QuestPage.RowWidth, QuestPage.RowHeight).Node;
        var row = ctx.Add<AchievementBar>(card);
        // The title and its text both above the reward strip, which starts 64 below the card's top.
        row.titleText = Themed.Label("TitleText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -4).Size(420, 34)
            .Under(card).Node.GetComponent<Text>();
        // Begins at 38, where the title ends (4 + 34), and ends at 62, just above the strip.
        row.contentText = Themed.Label("ContentText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -38).Size(420, 24)
            .Under(card).Node.GetComponent<Text>();
        QuestRowParts.Card(ctx, row, nameof(AchievementBar), 14);
        return card;
    }
}
