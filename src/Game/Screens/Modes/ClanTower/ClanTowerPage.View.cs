/*
 * Builds the node trees of the clan tower page, its camp flags and its stage points in code, and
 * hands each part that changes later to a field of the component it belongs to.
 * ClanTowerPage.Build makes the header, then the clan, stage and trial groups as siblings under
 * one root; only the clan group starts active, so showing another means switching groups. It calls
 * the Build of ClanTowerFlag and ClanTowerStageIcon for the repeated parts, then places them and
 * binds their clicks. Texts left empty here are filled by the page's update code, such as
 * UpdateDailyTrialGroup.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Modes.ClanTower;

// The clan tower's tree: the header with the currencies; the remaining battles with the help button;
// the clan group (four camp flags and the daily trial flag); the stage group (five points in a zigzag with arrows,
// the battle, auto and chapter reward buttons, the reward preview); and the trial group (the hero, its rewards, the
// refresh and challenge buttons).
public sealed partial class ClanTowerPage
{
    /// <summary>
    /// Indexed together with CampGlyphs by the number of the Campsite value, 0 to 3. Both arrays
    /// must keep the enum's order and hold four entries, or a flag gets another camp's look or the
    /// build throws.
    /// </summary>
    static readonly Color[] CampColors = [Color.Hex("#D9A441"), Color.Hex("#B9503E"), Color.Hex("#3F8FC0"), Color.Hex("#6E4FA8")];
    static readonly string[] CampGlyphs = ["天", "城", "海", "冥"];

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(ClanTowerPage));
        var page = ctx.Add<ClanTowerPage>(root);
        // Header returns a part inside the header, so its parent is the header node itself. The
        // title is then found by its name: without a child called TitleText, First throws while
        // the page is built.
        var header = PageParts.Header(root, page, "").Node.Parent!;
        page.titleText = header.Children.First(c => c.Name == "TitleText").GetComponent<Text>();
        var currencies = UI.Row("CurrencyNavbar", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f)
            .Pos(-16, 0).Size(300, 60).Under(header).Node;
        var navbar = ctx.Add<CurrencyNavbar>(currencies);
        // The row is both the navbar's own node and its Content, so the currencies are laid out
        // straight in it, from the right edge inward.
        navbar.Content = currencies;
        navbar.currencyHolder = ModeViewParts.Template(ctx, InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        page.currencyBar = navbar;
        float top = PageParts.HeaderHeight;

        // The remaining battles, the help and the redirect buttons.
        var remain = Themed.Panel("RemainGroup", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(-60, -top - 12).Size(420, 56).Under(root).Node;
        page.remainGroup = remain;
        page.remainBg = remain.GetComponent<ThemedImage>();
        page.remainText = Themed.Label("RemainText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(remain).Node.GetComponent<Text>();
        var help = ModeViewParts.Button(root, "HelpButton", "?", ButtonStyle.Secondary, 64, 56, new Vector2(1, 1), new Vector2(-20, -top - 12));
        Clicks.Bind(help, page.OnClickHelpButton, page);
        page.helpButton = help;
        // No ranking board or shop of the tower's own exists, so the page offers no way to either.
        float body = top + 84;

        // Clan group: one flag per camp and the daily trial.
        var clan = UI.Node("ClanGroup").Fill().Stretch(0, 110, 0, body).Under(root).Node;
        // The group starts at body, 84 under the header's foot. The bar above it begins at 12 and
        // is 56 high, so it ends at 68 and leaves a gap of 16.
        page.clanGroup = clan;
        var flags = new List<ClanTowerFlag>();
        for (int i = 0; i < 4; i++)
        {
            // Declared inside the loop so each click handler captures its own camp. A handler that
            // used i would see its value after the loop, 4, for every flag.
            var camp = (Campsite)i;
            var flag = ClanTowerFlag.Build(ctx, "ClanFlag_" + camp, CampColors[i], CampGlyphs[i]);
            flag.SetParent(clan);
            flag.AnchorMin = flag.AnchorMax = flag.Pivot = new Vector2(0.5f, 1);
            // Two columns and two rows: i = 0 to 3 gives (-165, -10), (165, -10), (-165, -360) and
            // (165, -360). Flags are 300 by 340, so 30 is left between the columns and 10 between
            // the rows. The row comes from the integer division i / 2.
            flag.AnchoredPosition = new Vector2((i % 2 == 0 ? -1 : 1) * 165, -10 - i / 2 * 350);
            var f = flag.GetComponent<ClanTowerFlag>()!;
            f.campsiteType = camp;
            // The banner's button takes the tap, so the click is bound there.
            Clicks.Bind(f.button!.Node, () => page.OnClickClanButton(camp), page);
            flags.Add(f);
        }
        page.clanFlags = [.. flags];
        var trialFlag = ClanTowerFlag.Build(ctx, "DailyTrialFlag", Color.Hex("#3FA37A"), "試");
        trialFlag.SetParent(clan);
        trialFlag.AnchorMin = trialFlag.AnchorMax = trialFlag.Pivot = new Vector2(0.5f, 0);
        trialFlag.AnchoredPosition = new Vector2(0, 0);
        // The flag is built at the camp flags' size and scaled down, from 300 by 340 to about 216
        // by 245, so its inner layout needs no second version.
        trialFlag.LocalScale = new Vector2(0.72f, 0.72f);
        page.dailyTrail = trialFlag.GetComponent<ClanTowerFlag>();
        page.dailyTrail!.titleText!.Value = Localization.Get("clanTower_dailyTrial", "每日試煉");
        Clicks.Bind(page.dailyTrail.button!.Node, page.OnClickDailyTrialButton, page);

        // Stage group: five points in a zigzag with the arrows between them.
        var stage = UI.Node("StageGroup").Fill().Stretch(0, 110, 0, body).Active(false).Under(root).Node;
        page.stageGroup = stage;
        // Ends 110 above the stage group's foot to keep clear of the button row, which takes up
        // the strip from 20 to 100.
        var points = UI.Node("StagePoints").Fill().Stretch(0, 110, 0, 0).Under(stage).Node;
        page.stagePointsGroup = points;
        page.stagePointsCanvasGroup = points.AddComponent(new FadeGroup());
        // One lit and one unlit art are shared by all the arrows. AutoStep lights an arrow by
        // putting arrowOn in its Art, so nothing should alter these two objects for a single
        // arrow.
        page.arrowOn = new MaskArt(MaskShape.Diamond, UiTheme.Colors.GoldLight);
        page.arrowOff = new MaskArt(MaskShape.Diamond, UiTheme.Colors.TextMuted);
        var icons = new List<ClanTowerStageIcon>();
        var arrows = new List<ThemedImage>();
        // Even points stand left and odd ones right, each 148 lower: k = 0 is (-150, -20), k = 1
        // is (150, -168), k = 4 is (-150, -612). A point is 170 high, more than the step, but
        // neighbours are 300 apart across and only 200 wide, so they do not overlap.
        Vector2 PointPos(int k) => new((k % 2 == 0 ? -150 : 150), -20 - k * 148);
        for (int k = 0; k < 5; k++)
        {
            if (k > 0)
            {
                // Halfway between the two points, then 60 lower because their positions mark top
                // edges. For k = 1 the middle is (0, -94) and the arrow goes to (0, -154).
                // Starting at k = 1 makes four arrows for five points, arrow k - 1 leading to
                // point k.
                var a = (PointPos(k - 1) + PointPos(k)) / 2;
                var arrow = Themed.Image("Arrow" + (k - 1), page.arrowOff).Anchor(AnchorPreset.Top).Pos(a.X, a.Y - 60).Size(34, 34).Under(points).Node;
                arrows.Add(arrow.GetComponent<ThemedImage>()!);
            }
            // The boss look is fixed by place, on the fifth point, while the auto pass asks
            // ClanTowerRules.IsBoss about the chapter index. A change to the group size must keep
            // the two in step, along with the loop's count.
            var node = ClanTowerStageIcon.Build(ctx, k, k == 4);
            node.SetParent(points);
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
            node.Pivot = new Vector2(0.5f, 1);
            node.AnchoredPosition = PointPos(k);
            var icon = node.GetComponent<ClanTowerStageIcon>()!;
            // The handler receives the icon component and not its number, so OnClickStagePoint
            // works from what the icon holds at the time of the tap.
            Clicks.Bind(icon.icon!.Node, () => page.OnClickStagePoint(icon), page);
            icons.Add(icon);
        }
        page.stagePoints = [.. icons];
        page.arrows = [.. arrows];
        var buttons = UI.Row("StageButtons", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 20).Height(80).Under(stage).Node;
        var battle = PopupParts.Button("BattleButton", Localization.Get("clanTower_battle", "挑戰"), ButtonStyle.Primary, 200, 76);
        battle.SetParent(buttons);
        // The row reads the preferred width from this element. Three buttons of 200 with two gaps
        // of 16 make a row 632 wide.
        battle.AddComponent<LayoutElement>().PreferredWidth = 200;
        Clicks.Bind(battle, page.OnClickBattleButton, page);
        var auto = PopupParts.Button("AutoBattleButton", "", ButtonStyle.Secondary, 200, 76);
        auto.SetParent(buttons);
        auto.AddComponent<LayoutElement>().PreferredWidth = 200;
        // The button's built-in label is hidden in favour of two stacked ones, which
        // ChangeAutoBattleBtnState shows in turn. Each names what a tap will do: start the quick
        // pass while it is off, stop it while it is on.
        auto.GetComponentInChildren<Text>()!.Node.SetActive(false);
        page.autoBattleOff = Themed.Label("AutoOff", Localization.Get("clanTower_auto_off", "快速通關"), TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Under(auto).Node;
        page.autoBattleOn = Themed.Label("AutoOn", Localization.Get("clanTower_auto_on", "停止通關"), TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Active(false).Under(auto).Node;
        page.autoBattleOn.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        Clicks.Bind(auto, page.OnClickAutoBattleButton, page);
        var reward = PopupParts.Button("ChapterRewardButton", Localization.Get("clanTower_chapter_reward", "寶箱預覽"), ButtonStyle.Confirm, 200, 76);
        reward.SetParent(buttons);
        reward.AddComponent<LayoutElement>().PreferredWidth = 200;
        Clicks.Bind(reward, page.OnClickChapterRewardButton, page);
        page.chapterRewardButton = reward;
        var preview = Themed.Panel("RewardPreviewPanel", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 110).Size(520, 200).Active(false).Under(stage).Node;
        // The panel opens over the lower stage points, so it takes taps itself and does not let
        // them through to a point behind it.
        preview.GetComponent<ThemedImage>()!.RaycastTarget = true;
        Themed.Label("PreviewTitle", Localization.Get("clanTower_chapter_reward_title", "首領寶箱"), TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 1).Pos(0, -10).Size(400, 40).Under(preview);
        // Left empty here: the row only spaces and centres the reward icons put into it when the
        // preview opens.
        page.rewardPreviewHolder = UI.Row("RewardPreviewHolder", spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -20).Size(480, 120).Under(preview).Node;
        var closePreview = PopupParts.Close(preview);
        Clicks.Bind(closePreview, page.OnClickChapterRewardCloseButton, page);
        page.rewardPreviewPanel = preview;

        // Trial group: the hero, its rewards and the two buttons.
        var trial = UI.Node("TrialGroup").Fill().Stretch(0, 0, 0, top + 10).Active(false).Under(root).Node;
        // This group begins at top + 10 and not at body, so it also takes in the strip where the
        // bar of remaining battles and the help button lie.
        page.trialGroup = trial;
        var stageArea = Themed.Panel("HeroStage", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(600).InsetX(30, 30).Under(trial).Node;
        var holder = UI.Node("HeroHolder").Anchor(AnchorPreset.Center).Pos(0, -40).Size(400, 480).Under(stageArea).Node;
        page.heroHolder = holder;
        page.heroSpine = ctx.Add<HeroSpineLoader>(holder);
        page.heroNameText = Themed.Label("HeroNameText", "", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 16).Height(56)
            .Under(stageArea).Node.GetComponent<Text>();
        // The hero stage above spans 10 to 610 from the group's top; starting at 630 leaves 20
        // between them, and this panel ends at 820.
        var rewards = Themed.Panel("TrialRewards", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -630).Height(190).InsetX(30, 30).Under(trial).Node;
        Themed.Label("RewardCaption", Localization.Get("clanTower_dailyTrial_reward", "試煉獎勵"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Pos(20, -8).Size(300, 40).Under(rewards);
        page.trialRewardHolder = UI.Row("TrialRewardHolder", spacing: 12, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 14)
            .Height(120).InsetX(20, 20).Under(rewards).Node;
        // Only templates: UpdateDailyTrialGroup makes the icons from them under trialRewardHolder,
        // and skips that work while a template or the holder is missing.
        page.itemIconTemplate = ModeViewParts.Template(ctx, InjectedObjectID.ItemIconController, ItemIconController.Build);
        page.heroSpiritTemplate = ModeViewParts.Template(ctx, InjectedObjectID.HeroSpirit, HeroSpirit.Build);
        var controls = UI.Node("TrialControls").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 40).Height(260).Under(trial).Node;
        // The two buttons sit at -160 and 160 and are 260 wide, which leaves 60 between them.
        var refresh = ModeViewParts.Button(controls, "TrialRefreshBtn", Localization.Get("clanTower_dailyTrial_refresh", "刷新"), ButtonStyle.Secondary, 260, 80,
            new Vector2(0.5f, 0.5f), new Vector2(-160, 20));
        Clicks.Bind(refresh, page.OnClickTrialRefreshBtn, page);
        // The free caption and the paid price share one place above the button, with the same
        // position and size. They start as free shown and paid hidden, and UpdateDailyTrialGroup
        // sets both on each update; shown together, they would overlap.
        page.freeRefreshObj = Themed.Label("FreeRefresh", Localization.Get("clanTower_dailyTrial_free", "免費"), TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 0).Pos(0, 6).Size(200, 34).Under(refresh).Node;
        page.freeRefreshObj.GetComponent<Text>()!.Color = UiTheme.Colors.Positive;
        var paid = UI.Row("PaidRefresh", spacing: 6, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, 6).Size(200, 34).Active(false).Under(refresh).Node;
        Themed.Image("GemIcon", new EmblemArt(MaskShape.Diamond, UiTheme.Colors.Info, UiTheme.Colors.Night, "")).Size(30, 30).Under(paid).Node.AddComponent<LayoutElement>().PreferredWidth = 30;
        page.paidCostText = Themed.Label("PaidCostText", "", TextRole.Number, TextAnchor.MiddleLeft).Size(80, 34).Under(paid).Node.GetComponent<Text>();
        page.paidCostText!.Node.AddComponent<LayoutElement>().PreferredWidth = 80;
        page.paidRefreshObj = paid;
        // Hangs under the button: its top edge is tied to the button's foot, 6 lower. The
        // challenge count below is placed the same way, so the two captions line up.
        page.refreshText = Themed.Label("RefreshText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -6).Size(260, 30)
            .Under(refresh).Node.GetComponent<Text>();
        var challenge = ModeViewParts.Button(controls, "TrialBtn", Localization.Get("clanTower_dailyTrial_challenge", "挑戰"), ButtonStyle.Primary, 260, 80,
            new Vector2(0.5f, 0.5f), new Vector2(160, 20));
        Clicks.Bind(challenge, page.OnClickTrialBtn, page);
        page.challengeText = Themed.Label("ChallengeText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -6).Size(260, 30)
            .Under(challenge).Node.GetComponent<Text>();
        return root;
    }
}

public sealed partial class ClanTowerFlag
{
    /// <summary>
    /// Makes one flag, used for the four camps and for the daily trial. The caller sets its parent,
    /// anchors and position, and binds the click on button, since the root node itself takes no
    /// tap.
    /// </summary>
    public static Node Build(TemplateContext ctx, string name, Color color, string glyph)
    {
        var node = UI.Node(name).Size(300, 340).Node;
        var flag = ctx.Add<ClanTowerFlag>(node);
        // Made before the banner so that the banner lies over it. The glow reaches 40 past the
        // flag on each side, and only that rim shows around the banner. It stays hidden until
        // effectGroup is switched on.
        var glow = UI.Node("EffectGroup").Fill().Active(false).Under(node).Node;
        flag.effect = Themed.Image("Effect", new MaskArt(MaskShape.Glow, color.Fade(0.7f))).Fill().Stretch(-40, -40, -40, -40).Under(glow).Node;
        flag.effectGroup = glow;
        var banner = Themed.Image("Banner", new PanelArt(new ShapeStyle { Top = color, Bottom = UiTheme.Colors.Darker(color, 0.45f), Radius = 18, Edge = UiTheme.Colors.GoldDark, EdgeWidth = 3 }), raycast: true)
            .Fill().Stretch(20, 20, 20, 0).Under(node).Node;
        flag.button = PopupParts.Tappable(banner);
        Themed.Image("Emblem", new EmblemArt(MaskShape.Shield, UiTheme.Colors.GoldLight, UiTheme.Colors.Darker(color, 0.5f), glyph)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(0, -30).Size(130, 140).Under(banner);
        flag.titleText = Themed.Label("TitleText", "", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -180).Size(240, 50)
            .Under(banner).Node.GetComponent<Text>();
        flag.stageText = Themed.Label("StageText", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -236).Size(240, 40)
            .Under(banner).Node.GetComponent<Text>();
        // Uses the banner's insets and corner radius, so the dark sheet covers it exactly. It is
        // added after the banner to lie on top, and the colour underneath still shows through.
        var lockGroup = Themed.Image("LockGroup", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 160), Bottom = new Color(0, 0, 0, 190), Radius = 18 }))
            .Fill().Stretch(20, 20, 20, 0).Active(false).Under(node).Node;
        Themed.Image("Lock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.TextMuted, UiTheme.Colors.Night, "鎖")).Anchor(AnchorPreset.Center).Pos(0, 20).Size(80, 80).Under(lockGroup);
        flag.lockText = Themed.Label("LockText", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -50).Size(240, 40).Under(lockGroup).Node.GetComponent<Text>();
        flag.lockGroup = lockGroup;
        flag.itemsGroup = UI.Node("ItemsGroup").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(260, 40).Under(node).Node;
        return node;
    }
}

public sealed partial class ClanTowerStageIcon
{
    /// <summary>
    /// Makes one point of the path. boss changes only the look: a red star of 130 in place of a
    /// hexagon of 110, and another glyph. The point's state, name and marks are set later through
    /// the fields.
    /// </summary>
    public static Node Build(TemplateContext ctx, int k, bool boss)
    {
        var node = UI.Node("StagePoint" + k).Size(200, 170).Node;
        var icon = ctx.Add<ClanTowerStageIcon>(node);
        icon.canvasGroup = node.AddComponent(new FadeGroup());
        // All visible parts hang under this inner node, so a scale animation can act on it while
        // the outer node keeps the size and position the page gave it.
        var scale = UI.Node("TweenScale").Fill().Under(node).Node;
        icon.tweenScale = scale;
        // The node is 170 high and the name takes the lowest 40, which leaves 130: just enough for
        // the boss's face. A larger face would run into the name.
        var face = Themed.Image("Icon", new EmblemArt(boss ? MaskShape.Star : MaskShape.Hexagon, boss ? UiTheme.Colors.Negative : UiTheme.Colors.PanelEdge,
            UiTheme.Colors.Night, boss ? "王" : "戰"), raycast: true).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(boss ? 130 : 110, boss ? 130 : 110).Under(scale).Node;
        PopupParts.Tappable(face);
        icon.icon = face.GetComponent<ThemedImage>();
        // Stands above the face: its foot is 6 over the top edge, so it reaches outside the
        // point's own 170.
        icon.nextIcon = Themed.Image("NextIcon", new MaskArt(MaskShape.Drop, UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, 6).Size(36, 44)
            .Active(false).Under(scale).Node;
        icon.completedMark = Themed.Image("CompletedMark", new LayeredArt(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive), new MaskArt(MaskShape.Check, Color.White, share: 0.6f)))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(40, -90).Size(52, 52).Active(false).Under(scale).Node;
        // Same centre as the completed mark, (40, -90), so the two would cover each other.
        // Whatever sets the state should show one of them at most.
        icon.lockIcon = Themed.Image("LockIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.TextMuted, UiTheme.Colors.Night, "鎖")).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 0.5f).Pos(40, -90).Size(44, 44).Active(false).Under(scale).Node;
        icon.nameText = Themed.Label("NameText", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 0).Size(200, 40)
            .Under(scale).Node.GetComponent<Text>();
        var fight = UI.Node("FightingEffect").Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -55).Size(160, 160).Active(false).Under(scale).Node;
        Themed.Image("Sparks", new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight.Fade(0.8f))).Fill().Under(fight);
        // With no starting animation the skeleton does not play by itself; the effect has to be
        // started through fightingEffect.
        var skeleton = fight.AddComponent(new SkeletonGraphic { StartingAnimation = null });
        // The data holds one animation, named "animation", with a duration of 0.8 and nothing to
        // draw. What the player sees is the Sparks image, while the skeleton gives the effect
        // something to play and time. Code that plays it must use that name.
        skeleton.SetData(SkeletonData.Parse("""{"animations":{"animation":{"duration":0.8}}}""", "ClanTowerFighting"));
        skeleton.Color = Color.Clear;
        // The effect's square of 160 is larger than the face it covers, so it must not catch the
        // taps meant for the icon.
        skeleton.RaycastTarget = false;
        icon.fightingEffect = skeleton;
        return node;
    }
}
