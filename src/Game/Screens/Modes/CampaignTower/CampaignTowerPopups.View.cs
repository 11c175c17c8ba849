/*
 * Builds the node trees of the tower's popups in code and hands their live parts to the popup
 * components. Each static Build creates the root and its component, lays out the children, stores
 * in the component's fields whatever changes later, binds the clicks where there are buttons, and
 * returns the root. Labels created with an empty text are placeholders for the component to fill.
 * The mission popup and the hero choice also hold templates, which build their bars, condition
 * rows and hero cells from delegates rather than during Build. Positions are fixed offsets, so
 * moving or resizing one element means checking its neighbours.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Modes.CampaignTower;

// The trees of the tower's popups: the time-away rewards, the quick claim, the missions and a mission bar, the
// dispatch hero choice, and the reward bubble.

public sealed partial class CampaignTowerAfkPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<CampaignTowerAfkPopup>(ctx, nameof(CampaignTowerAfkPopup), 640, 780, "");
        popup.titleText = title;
        popup.rewardBoxSprite = CampaignTowerPage.BoxArts();
        // Starts with picture 3, the one TowerRules.BoxSprite picks for less than two hours.
        // BoxSprite returns 0 to 3, so the array needs at least four entries, fullest first.
        popup.boxImage = Themed.Image("BoxImage", popup.rewardBoxSprite[3]).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(150, 150).Under(panel).Node.GetComponent<ThemedImage>();
        ModeParts.Label(panel, "TimeCaption", Localization.Get("CampaignTowerAfkPopup_Time", "累積時間"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -228), new Vector2(300, 30));
        popup.timeText = ModeParts.Label(panel, "TimeText", "", TextRole.Number, new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(300, 44));
        var rates = Themed.Panel("Rates", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -320).Height(150).InsetX(40, 40).Under(panel).Node;
        // Each rate is named by the item it earns, as the earned icons below and the claim's rewards name it.
        string[] names = [.. CampaignTowerAfkPopup.RateItems.Select(i => i.ShownName())];
        // Makes two labels per rate but returns only the right-hand one, so rewardTexts[i] belongs
        // to RateItems[i]. Rows step by 44: three start at 12, 56 and 100 and end at 140 inside
        // the 150 high panel; a fourth would end at 184, so the panel's height limits RateItems.
        // ToArray runs the lazy query once, which is what creates the labels.
        popup.rewardTexts = names.Select((n, i) =>
        {
            ModeParts.Label(rates, "RateName" + i, n, TextRole.Body, new Vector2(0, 1), new Vector2(30, -12 - 44 * i), new Vector2(220, 40), TextAnchor.MiddleLeft);
            return ModeParts.Label(rates, "RewardText" + i, "", TextRole.Number, new Vector2(1, 1), new Vector2(-30, -12 - 44 * i), new Vector2(240, 40), TextAnchor.MiddleRight);
        }).ToArray();
        ModeParts.Label(panel, "EarnedCaption", Localization.Get("CampaignTowerAfkPopup_Earned", "已累積獎勵"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -488), new Vector2(300, 30));
        // Four fixed slots at x -180, -60, 60 and 180, centred on the panel. A fifth would need
        // new offsets, not just a higher count.
        popup.itemIcons = Enumerable.Range(0, 4).Select(i => ModeParts.ItemIcon(ctx, panel, "ItemIcon" + i, IconScale, new Vector2(0.5f, 1), new Vector2(-180 + 120 * i, -528))).ToArray();
        Clicks.Bind(PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("CampaignTowerAfkPopup_Claim", "領取"), ButtonStyle.Primary), popup.OnClickConfirmButton, popup);
        return root;
    }
}

public sealed partial class CampaignTowerSpeedupRewardPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<CampaignTowerSpeedupRewardPopup>(ctx, nameof(CampaignTowerSpeedupRewardPopup), 580, 440,
            Localization.Get("CampaignTowerSpeedupRewardPopup_Title", "快速領取"));
        popup.contentText = PopupParts.BodyText(panel, "ContentText", 40, 210, 40, 70);
        popup.counterText = ModeParts.Label(panel, "CounterText", "", TextRole.Secondary, new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(420, 36));
        // The caption starts empty because the button's own label serves as the price text.
        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", "", ButtonStyle.Primary, 260, 76);
        // The gem's own picture, the one the tower's currency bar shows: the quick claim is paid in gems.
        Themed.Image("GemIcon", ArtCatalog.For("ItemIcon", "GEM")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(40, 0).Size(40, 40).Under(confirm);
        // Takes the first Text found under the button, which is its caption. Another label placed
        // ahead of it would be picked up instead and receive the price.
        popup.costText = confirm.GetComponentInChildren<Text>();
        Clicks.Bind(confirm, popup.OnClickConfirm, popup);
        return root;
    }
}

public sealed partial class CampaignTowerRewardBubble
{
    /// <summary>
    /// Unlike the popups here, the bubble has no titled frame: its root is the bubble panel itself,
    /// and the component is added to it directly.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(CampaignTowerRewardBubble), PanelStyle.Bubble).Size(420, 160).Node;
        var bubble = root.AddComponent<CampaignTowerRewardBubble>();
        var row = UI.Row("Layout", spacing: 8, alignment: TextAnchor.MiddleCenter).Fill().Under(root).Node;
        bubble.itemIcons = Enumerable.Range(0, 3).Select(i =>
        {
            var icon = ItemIconController.Build(ctx);
            // The row sizes its children by their LayoutElement, so each icon states its width
            // here; without it the row would have no set width to give the icon.
            icon.AddComponent<LayoutElement>().PreferredWidth = UiTheme.Metrics.IconSize;
            icon.SetParent(row);
            return icon.GetComponent<ItemIconController>()!;
        }).ToArray();
        bubble.layoutGroup = [row];
        return root;
    }
}

public sealed partial class CampaignTowerMissionPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<CampaignTowerMissionPopup>(ctx, nameof(CampaignTowerMissionPopup), 680, 1040,
            Localization.Get("CampaignTowerMissionPopup_Title", "派遣任務"));
        // The cell size comes from the mission bar's own constants, so the list's spacing and the
        // bar's root stay equal when either constant changes. The 620 wide bar has to fit the 680
        // wide popup less its 20 margins, which leaves 640.
        popup.scrollModule = ModeParts.List(ctx, panel, "MissionList", 20, 24, 20, 70, new Vector2(CampaignTowerMissionBar.Width, CampaignTowerMissionBar.Height), new Vector2(0, 10))
            .SayWhenEmpty(Localization.Get("CampaignTowerMissionPopup_Empty", "通關第一層後開放派遣任務"));
        // A template registered for the mission bar wins; the tree built in code is used only when
        // the lookup gives null. Build is passed as a delegate, so no bar is created at this
        // point.
        popup.missionBar = ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.CampaignTowerMissionBar) ?? new UiTemplate(nameof(CampaignTowerMissionBar), CampaignTowerMissionBar.Build);
        return root;
    }
}

public sealed partial class CampaignTowerMissionBar
{
    /// <summary>
    /// Shared by the bar's root and the mission list's cell size; the offsets inside the bar are
    /// written for these numbers.
    /// </summary>
    public const float Width = 620, Height = 196;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(CampaignTowerMissionBar), PanelStyle.Card).Size(Width, Height).Node;
        var bar = ctx.Add<CampaignTowerMissionBar>(root);
        bar.titleText = ModeParts.Label(root, "TitleText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(20, -12), new Vector2(300, 40), TextAnchor.MiddleLeft);
        var stars = UI.Row("Stars", spacing: 2).Anchor(0, 1).Pivot(0, 1).Pos(20, -56).Size(200, 26).Under(root).Node;
        // Five stars of 26 with gaps of 2 take 138 of the row's 200. The array keeps them in
        // left-to-right order, so an index is also a position.
        bar.stars = Enumerable.Range(0, 5).Select(i =>
        {
            var star = Themed.Image("Star" + i, new MaskArt(MaskShape.Star, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark)).Size(26, 26).Under(stars).Node;
            star.AddComponent<LayoutElement>().PreferredWidth = 26;
            return star;
        }).ToArray();
        bar.durationText = ModeParts.Label(root, "DurationText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(20, 20), new Vector2(240, 34), TextAnchor.MiddleLeft);
        // Lies on the same rectangle as the duration text, and the countdown panel below covers
        // nearly the same spot. They overlap if shown together, and Build leaves them all active,
        // so the bar's state must decide which one is visible.
        bar.finishedText = ModeParts.Label(root, "FinishedText", Localization.Get("CampaignTowerMissionBar_Finished", "任務完成"), TextRole.Body, new Vector2(0, 0), new Vector2(20, 20),
            new Vector2(240, 34), TextAnchor.MiddleLeft);
        var countdown = Themed.Panel("CountDownPanel", PanelStyle.BarTrack).Anchor(0, 0).Pivot(0, 0).Pos(20, 24).Size(250, 30).Under(root).Node;
        bar.fillBar = Themed.Panel("FillBar", PanelStyle.BarFill).Fill().Under(countdown).Node.GetComponent<ThemedImage>();
        // Filled mode shows progress by drawing part of the image from one side, while the node
        // itself stays stretched over the whole track.
        bar.fillBar!.Type = ImageType.Filled;
        bar.fillBar.FillMethod = FillMethod.Horizontal;
        bar.timeText = Themed.Label("TimeText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(countdown).Node.GetComponent<Text>();
        bar.countDownPanel = countdown;
        bar.rewardIcon = ModeParts.ItemIcon(ctx, root, "RewardIcon", RewardScale, new Vector2(0, 0.5f), new Vector2(290, 0));
        bar.extraRewardIcon = ModeParts.ItemIcon(ctx, root, "ExtraRewardIcon", RewardScale, new Vector2(0, 0.5f), new Vector2(380, 0));
        // The mark goes on the icon's parent, the holder ItemIcon places the icon in, so it sits
        // beside the icon node instead of inside it.
        bar.extraMark = ModeParts.ExtraMark(bar.extraRewardIcon.Node.Parent!, Localization.Get("CampaignTowerMission_Extra", "額外"));
        // Anchor of both buttons, which share one place and size. The hero panel and the claimed
        // mark also sit at this right edge, so these four stand for alternative states of a
        // mission.
        var right = new Vector2(1, 0.5f);
        bar.dispatchButton = ModeParts.Button(root, "DispatchButton", Localization.Get("CampaignTowerMissionBar_Dispatch", "派遣"), ButtonStyle.Primary, 140, 70, right, new Vector2(-20, 0));
        Clicks.Bind(bar.dispatchButton, bar.OnClickSelectHeroButton, bar);
        bar.claimButton = ModeParts.Button(root, "ClaimButton", Localization.Get("CampaignTowerMissionBar_Claim", "領取"), ButtonStyle.Confirm, 140, 70, right, new Vector2(-20, 0));
        Clicks.Bind(bar.claimButton, bar.OnClickClaimRewardButton, bar);
        var heroes = UI.Row("HeroPanel", spacing: 6, alignment: TextAnchor.MiddleRight).Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(-16, 0).Size(140, 70).Under(root).Node;
        bar.selectedHeroIcons = Enumerable.Range(0, 2).Select(i =>
        {
            var icon = ModeParts.HeroIcon(ctx, heroes, "HeroSlot" + i, HeroScale, new Vector2(0.5f, 0.5f), Vector2.Zero);
            // The row's direct child is the icon's holder, not the icon, so the width belongs on
            // the holder. It is multiplied by HeroScale to match the size the scaled icon really
            // takes.
            icon.Node.Parent!.AddComponent<LayoutElement>().PreferredWidth = UiTheme.Metrics.IconSize * HeroScale;
            return icon;
        }).ToArray();
        bar.heroPanel = heroes;
        bar.claimedMark = Themed.Image("ClaimedMark", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive.Fade(0.2f), UiTheme.Colors.Positive,
            Localization.Get("CampaignTowerMissionBar_Claimed", "已領"), UiTheme.Colors.Positive)).Anchor(1, 0.5f).Pivot(1, 0.5f).Pos(-30, 0).Size(100, 100).Rotation(-10).Under(root).Node;
        return root;
    }
}

public sealed partial class CampaignTowerHeroSelectPopup
{
    /// <summary>
    /// The tabs appear in this order, with the one for all camps first. Each key is looked up
    /// through Localization together with its label.
    /// </summary>
    static readonly (string key, string label)[] CampTabs =
    [
        ("CampsiteTab_All", "全部"), ("Campsite_OLYMPUS", "奧林帕斯"), ("Campsite_THEBES", "底比斯"), ("Campsite_OCEAN", "海洋"), ("Campsite_UNDERWORLD", "冥界"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<CampaignTowerHeroSelectPopup>(ctx, nameof(CampaignTowerHeroSelectPopup), 680, 1120, "");
        popup.titleText = title;
        var top = Themed.Panel("TaskCard", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -56).Height(260).InsetX(24, 24).Under(panel).Node;
        ModeParts.Label(top, "RewardCaption", Localization.Get("CampaignTowerHeroSelectPopup_Reward", "獎勵"), TextRole.Secondary, new Vector2(0, 1), new Vector2(20, -10), new Vector2(120, 30), TextAnchor.MiddleLeft);
        popup.rewardIcon = ModeParts.ItemIcon(ctx, top, "RewardIcon", RewardScale, new Vector2(0, 1), new Vector2(20, -44));
        popup.extraRewardIcon = ModeParts.ItemIcon(ctx, top, "ExtraRewardIcon", RewardScale, new Vector2(0, 1), new Vector2(128, -44));
        popup.extraMark = ModeParts.ExtraMark(popup.extraRewardIcon.Node.Parent!, Localization.Get("CampaignTowerMission_Extra", "額外"));
        ModeParts.Label(top, "ConditionCaption", Localization.Get("CampaignTowerHeroSelectPopup_Condition", "額外獎勵條件"), TextRole.Secondary, new Vector2(1, 1), new Vector2(-20, -10),
            new Vector2(330, 30), TextAnchor.MiddleRight);
        popup.conditionHolder = UI.Row("ConditionHolder", spacing: 8, alignment: TextAnchor.MiddleRight).Anchor(1, 1).Pivot(1, 1).Pos(-20, -44).Size(340, 100).Under(top).Node;
        // Wraps the condition's own tree to add a preferred width equal to the width it was built
        // with, so the holder row keeps each condition at its natural size.
        popup.conditionRow = new UiTemplate(nameof(ConditionController), c =>
        {
            var row = ConditionController.Build(c);
            row.AddComponent<LayoutElement>().PreferredWidth = row.SizeDelta.X;
            return row;
        });
        // The team: two slots, a tap gives the hero back.
        var team = UI.Row("TeamSlots", spacing: 24, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 0).Height(120).Under(top).Node;
        // One slot per team member, so the array length follows DispatchRules.TeamSize, whereas
        // the mission bar creates a literal two hero slots; a different team size touches both.
        popup.selectedHeroIcons = Enumerable.Range(0, DispatchRules.TeamSize).Select(i =>
        {
            var frame = Themed.Image("TeamSlot" + i, ArtCatalog.EmptySlot).Size(110, 110).Under(team).Node;
            frame.AddComponent<LayoutElement>().PreferredWidth = 110;
            var icon = ModeParts.HeroIcon(ctx, frame, "Hero", 0.9f, new Vector2(0.5f, 0.5f), Vector2.Zero);
            // Only the icon is hidden, so the frame keeps showing the empty slot until a hero is
            // chosen. The tap target is the icon too, not the frame.
            icon.Node.SetActive(false);
            PopupParts.Tappable(icon.Node);
            return icon;
        }).ToArray();

        popup.campTabBar = ModeParts.Tabs(panel, 330, CampTabs.Select(t => Localization.Get(t.key, t.label)).ToList(), 112, 56, "CampTabBar");
        // Five columns of 118 with gaps of 6 need 614 of the 632 left between the side margins.
        // Vertically, the tabs end at 386 and the list starts at 400; its bottom margin of 130
        // clears the buttons, which reach up to 104.
        popup.heroList = ModeParts.List(ctx, panel, "HeroList", 24, 130, 24, 400, new Vector2(118, 118), new Vector2(6, 6), 5);
        popup.heroCell = new UiTemplate(nameof(DispatchHeroCell), c =>
        {
            var cell = HeroIconController.Build(c);
            var hero = cell.AddComponent<DispatchHeroCell>();
            hero.icon = cell.GetComponent<HeroIconController>();
            PopupParts.Tappable(cell, inScrollList: true);
            // The closure joins this popup with the particular cell, so the handler learns which
            // cell was tapped. It also ties the template to this popup instance, so another popup
            // cannot share it.
            Clicks.Bind(cell, () => popup.OnClickCell(hero), hero);
            return cell;
        });
        var auto = ModeParts.Button(panel, "AutoButton", Localization.Get("CampaignTowerHeroSelectPopup_Auto", "自動選擇"), ButtonStyle.Secondary, 240, 76, new Vector2(0.5f, 0),
            new Vector2(-140, 28));
        // Kept in a field as a CommonButton so the popup can reach it after building; the start
        // button is connected through its click alone.
        popup.autoButton = auto.GetComponent<CommonButton>();
        Clicks.Bind(auto, popup.OnClickAutoSend, popup);
        Clicks.Bind(ModeParts.Button(panel, "StartButton", Localization.Get("CampaignTowerHeroSelectPopup_Start", "開始派遣"), ButtonStyle.Primary, 240, 76, new Vector2(0.5f, 0),
            new Vector2(140, 28)), popup.OnClickStart, popup);
        return root;
    }
}
