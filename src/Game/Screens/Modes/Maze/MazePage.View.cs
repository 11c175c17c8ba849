/*
 * Builds the node trees of the maze page, its popups and their cells in code. Each static Build
 * makes a root, attaches its component, hangs the children below it and stores in the component's
 * fields the nodes that its logic will fill or switch. Smaller builders are either called at once,
 * as for the opponent cards and buff cells, or kept as templates for rows made later. Texts left
 * empty and groups left inactive wait for the components to set them. MazeParts holds the pieces
 * that several of these trees share.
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
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Modes.Maze;

// The maze page's tree: the header with the help button, the round, three opponent cards, the bottom controls
// while playing (the star bar, change, new run, auto, bonuses, ranking, shop), the cleared group with its final
// treasure, and the blocker of the automatic chain.
public sealed partial class MazePage
{
    /// <summary>
    /// Two layouts for the star bar and the new-run button. Each position is an offset from the
    /// parent's centre, so a pair only fits its own parent: the bottom panel while playing, the
    /// area below the header once cleared.
    /// </summary>
    public static readonly Vector2 PlayingBarPos = new(0, 120), PlayingNewChallengePos = new(-150, -10);
    public static readonly Vector2 ClearBarPos = new(0, 300), ClearNewChallengePos = new(0, -420);
    /// <summary>
    /// CardHeight sets the step between cards, but MazeEnemy.Build writes its own size of 640 by
    /// 200. Change both together, or the cards overlap or drift apart.
    /// </summary>
    const float CardWidth = 640, CardHeight = 200;

    /// <summary>
    /// Children are laid in the order they are made, later ones over earlier ones, so the
    /// background comes first and the blocker last. Moving a block of this method changes what
    /// covers what.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        // The component must be on the root before the rest is built, since the click bindings and
        // field assignments below all need it.
        var root = PageParts.Root(nameof(MazePage));
        var page = ctx.Add<MazePage>(root);
        // Stretch takes its insets as left, bottom, right, top; a negative one reaches outward, so
        // the background extends 120 past the bottom edge of the page.
        var bg = Themed.Image("Background", new PanelArt(new ShapeStyle { Top = Color.Hex("#1B2B3A"), Bottom = Color.Hex("#0D151F"), Radius = 0 }))
            .Fill().Stretch(0, -120, 0, 0).Under(root).Node;
        page.bgMoveAnimation = bg;
        // Header returns an element inside the header, so its parent is taken to hang the help
        // button on the header itself.
        var header = PageParts.Header(root, page, Localization.Get("maze_page_title", "迷宮")).Node.Parent!;
        var help = ModeViewParts.Button(header, "HelpButton", "?", ButtonStyle.Secondary, 64, 64, new Vector2(1, 0.5f), new Vector2(-50, 0));
        Clicks.Bind(help, page.OnClickHelp, page);

        // Starts 14 below the header and is 60 high, so it ends at 74; the first card starts at
        // 96, which leaves a gap of 22.
        var round = Themed.Panel("RoundBanner", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 14).Size(360, 60).Under(root).Node;
        page.roundTxt = Themed.Label("RoundTxt", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(round).Node.GetComponent<Text>();

        // The three opponents, one star to three from the top.
        var enemiesGroup = UI.Node("EnemiesGroup").Fill().Under(root).Node;
        page.enemiesGroup = enemiesGroup;
        var enemies = new List<MazeEnemy>();
        var fades = new List<FadeGroup>();
        var hits = new List<SkeletonGraphic>();
        // The loop index is the opponent's place everywhere: in the card's name, in the click and
        // in the three arrays filled here.
        for (int i = 0; i < 3; i++)
        {
            var card = MazeEnemy.Build(ctx, i);
            card.SetParent(enemiesGroup);
            card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 1);
            // Each card steps down by its height plus 18: the tops lie 96, 314 and 532 below the
            // header, and the last card ends at 732.
            card.AnchoredPosition = new Vector2(0, -PageParts.HeaderHeight - 96 - i * (CardHeight + 18));
            var enemy = card.GetComponent<MazeEnemy>()!;
            enemies.Add(enemy);
            fades.Add(enemy.canvasGroup!);
            // A for loop has one variable shared by all its lambdas. Without this copy each card
            // would report 3, the value after the loop, when clicked.
            var index = i;
            Clicks.Bind(card, () => page.OnClickEnemy(index), page);
            // The hit effect is a child of its card, centred on it and off until it is needed, so
            // it follows the card wherever that goes.
            var hit = UI.Node("AutoHit" + i).Anchor(AnchorPreset.Center).Size(160, 160).Active(false).Under(card).Node;
            Themed.Image("Slash", new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight)).Fill().Under(hit);
            // With no starting animation, nothing plays when the node is made; it has to be
            // started by name.
            var skeleton = hit.AddComponent(new SkeletonGraphic { StartingAnimation = null });
            // The data holds a single animation, named "animation", that lasts 0.5 seconds and has
            // no bones or slots. It therefore supplies only a name and a length to play; what the
            // player sees is the star image below the node. Code that plays it depends on that
            // name.
            skeleton.SetData(SkeletonData.Parse("""{"animations":{"animation":{"duration":0.5}}}""", "MazeAutoHit"));
            skeleton.Color = Color.Clear;
            // The effect lies over the card's middle, so its skeleton must not take the taps meant
            // for the card.
            skeleton.RaycastTarget = false;
            hits.Add(skeleton);
        }
        // The three arrays run in step: entry i of each belongs to the same card, so they must
        // keep the same length and order.
        page.mazeEnemys = [.. enemies];
        page.enemyShowAnimations = [.. fades];
        page.autoHitAnimations = [.. hits];

        // Playing: the star bar and the controls.
        var playing = Themed.Panel("PlayingBottomUIGroup", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(380).Under(root).Node;
        // The same panel is stored twice: as the group to show while playing, and as the parent of
        // the star bar in that state.
        page.playingBottomUIGroup = playing;
        page.rewardBarPlayingParent = playing;
        var barNode = TreasureRewardProgressBar.Build(ctx);
        barNode.SetParent(playing);
        // Anchors and pivot are set to the centre before the position, because PlayingBarPos is
        // measured from there; with other anchors the same numbers would put the bar elsewhere.
        barNode.AnchorMin = barNode.AnchorMax = barNode.Pivot = new Vector2(0.5f, 0.5f);
        barNode.AnchoredPosition = PlayingBarPos;
        page.mazeRewardProgressBar = barNode.GetComponent<TreasureRewardProgressBar>();
        // Four buttons of 150 with three gaps of 16 take 648 in width. A fifth would need 814, so
        // check the panel's width before adding one.
        var grid = UI.Row("Controls", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 24).Height(80).Under(playing).Node;
        (string name, string label, Action click)[] controls =
        [
            ("AutoButton", Localization.Get("maze_page_auto", "自動挑戰"), page.OnClickAuto),
            ("BuffButton", Localization.Get("maze_page_buff", "已獲加成"), page.OnClickShowBuff),
            ("RankButton", Localization.Get("maze_page_rank", "排行榜"), page.OnClickShowRank),
            ("ShopButton", Localization.Get("maze_page_shop", "迷宮商店"), page.OnClickClearMazeShopPopup),
        ];
        foreach (var (name, label, click) in controls)
        {
            var b = PopupParts.Button(name, label, ButtonStyle.Secondary, 150, 72, UiTheme.TextSize.Caption);
            b.SetParent(grid);
            // The row takes each child's width from its layout element, so this figure should
            // match the width given to the button above.
            b.AddComponent<LayoutElement>().PreferredWidth = 150;
            Clicks.Bind(b, click, page);
        }
        // This button sits at +150 and the new-run button at −150, both 260 wide, which leaves 40
        // between them. Moving or widening one calls for a look at the other.
        var change = ModeViewParts.Button(playing, "ChangeEnemyTeamBtn", Localization.Get("maze_page_change", "更換對手"), ButtonStyle.Primary, 260, 70,
            new Vector2(0.5f, 0.5f), new Vector2(150, -10));
        page.changeEnemyTeamBtn = change.GetComponent<CommonButton>();
        // The text hangs 4 below the button's lower edge but is the button's child, so it moves
        // and hides together with it.
        page.changeEnemyTeamTxt = Themed.Label("ChangeEnemyTeamTxt", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1)
            .Pos(0, -4).Size(260, 28).Under(change).Node.GetComponent<Text>();
        page.changeEnemyTeamBtnDisable = MazeParts.Overlay(change);
        Clicks.Bind(change, page.OnClickChangeEnemyTeam, page);
        var reset = ModeViewParts.Button(playing, "StartNewChallenge", Localization.Get("maze_page_new_challenge", "重新挑戰"), ButtonStyle.Confirm, 260, 70,
            new Vector2(0.5f, 0.5f), PlayingNewChallengePos);
        page.startNewChallenge = reset.GetComponent<CommonButton>();
        // The cover is a child of the button, so it goes along when the button moves from the
        // playing panel to the cleared group.
        page.startNewChallengeDisable = MazeParts.Overlay(reset);
        Clicks.Bind(reset, page.OnClickNewChallenge, page);

        // Cleared: the display, the final treasure; the bar and the new-run button move in here.
        var clear = UI.Node("ClearBottomUIGroup").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Active(false).Under(root).Node;
        // The group and the two nodes inside it are each switched off. Turning on the group alone
        // shows neither the display nor the treasure, so they can be brought in one after the
        // other.
        page.clearBottomUIGroup = clear;
        var display = Themed.Panel("ClearMazeDisplay", PanelStyle.Header).Anchor(AnchorPreset.Center).Pos(0, 120).Size(520, 110).Active(false).Under(clear).Node;
        var cleared = Themed.Label("ClearText", Localization.Get("maze_page_cleared", "迷宮已通關"), TextRole.Display, TextAnchor.MiddleCenter).Fill().Under(display).Node.GetComponent<Text>()!;
        cleared.Color = UiTheme.Colors.TextOnGold;
        page.clearMazeDisplayAnimator = display;
        var final = UI.Node("FinalTreasureGroup").Anchor(AnchorPreset.Center).Pos(0, -140).Size(220, 220).Active(false).Under(clear).Node;
        // Insets of −40 make the glow 300 square behind the 220 box. It is made before the box so
        // that it stays behind.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-40, -40, -40, -40).Under(final);
        Themed.Image("Box", ArtCatalog.TreasureBox("Open")).Fill().Under(final);
        page.finalTreasureGroup = final;

        // The automatic chain covers the page below the header (its popups come over it): the back button stays, so
        // the player may leave the run at any time and the chain ends with the page.
        var blocker = Themed.Image("AutoChallengeBlocker", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 90), Bottom = new Color(0, 0, 0, 90), Radius = 0 }), raycast: true)
            .Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Active(false).Under(root).Node;
        // The pill stands 420 above the bottom edge, 40 clear of the 380 high playing panel, so it
        // does not hide the star bar.
        var pill = Themed.Panel("AutoPill", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 420).Size(360, 64).Under(blocker).Node;
        Themed.Label("AutoText", Localization.Get("maze_page_auto_running", "自動挑戰中…"), TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(pill);
        // While active, the blocker's image takes the taps, so the cards and controls below it
        // cannot be used during the chain.
        page.autoChallengeBlocker = blocker;
        return root;
    }
}

public sealed partial class MazeEnemy
{
    /// <summary>
    /// Builds an empty card: the place only goes into the node's name here. SetStar later lights
    /// the stars, picks the tint and writes the texts, so it must run before the card tells
    /// anything about an opponent.
    /// </summary>
    public static Node Build(TemplateContext ctx, int place)
    {
        var card = Themed.Panel("MazeEnemy" + place, PanelStyle.Card).Size(640, 200).Node;
        var enemy = ctx.Add<MazeEnemy>(card);
        // Must be set here, because MazePage.Build reads it straight after this method to fill its
        // fade array.
        enemy.canvasGroup = card.AddComponent(new FadeGroup());
        // The whole card is the button; the page binds its own click to this node, which is how
        // the card's place reaches OnClickEnemy.
        PopupParts.Tappable(card);
        // The art runs from white to light grey, so that the colour SetStar puts on it shows as a
        // tint; darker art would dull all three star colours.
        enemy.infoBG = Themed.Image("InfoBG", new PanelArt(new ShapeStyle { Top = Color.White, Bottom = new Color(200, 200, 200), Radius = 14 }))
            .Fill().Stretch(6, 6, 6, 6).Under(card).Node.GetComponent<ThemedImage>();
        var portrait = Themed.Image("Portrait", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelEdge, UiTheme.Colors.Night, "敵"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(24, 0).Size(140, 150).Under(card);
        var stars = UI.Row("HeroStarListBase", spacing: 6, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(190, -22).Size(200, 40).Under(card).Node;
        // SetStar walks this row's children by index and turns on those up to the place: place 1
        // lights Star0 and Star1. Keep the stars as the row's only children, or other nodes will
        // be counted as stars.
        for (int s = 0; s < 3; s++)
            Themed.Image("Star" + s, new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight)).Size(38, 38).Under(stars).Node.AddComponent<LayoutElement>().PreferredWidth = 38;
        enemy.heroStarListBase = stars;
        // The portrait covers 24 to 164 from the left edge, so the texts start at 190. The name,
        // the power line and the star row share that margin.
        enemy.playerText = Themed.Label("PlayerText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(190, -72).Size(320, 44)
            .Under(card).Node.GetComponent<Text>();
        Themed.Label("PowerCaption", Localization.Get("maze_page_power", "戰力"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(190, -126).Size(80, 40).Under(card);
        enemy.powerText = Themed.Label("PowerText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(270, -126).Size(220, 40)
            .Under(card).Node.GetComponent<Text>();
        // Off until SetStar finds a player; for a bot it is switched off again. The level text is
        // inside it, so an old level does not show on a bot's card.
        var vip = Themed.Panel("VipIcon", PanelStyle.Header).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, -22).Size(110, 40).Active(false).Under(card).Node;
        Themed.Label("Vip", "VIP", TextRole.ButtonLabelOnGold, TextAnchor.MiddleLeft).Fill().Stretch(10, 0, 40, 0).Under(vip);
        // In the 110 wide badge the word "VIP" has the space from 10 to 70, while the level is
        // aligned to end at 100. A longer level grows leftwards, towards the word.
        enemy.vipLevelText = Themed.Label("VipLevelText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 10, 0).Under(vip).Node.GetComponent<Text>();
        enemy.vipIcon = vip;
        Themed.Label("Challenge", Localization.Get("maze_page_challenge", "挑戰"), TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.BottomRight).Pivot(1, 0)
            .Pos(-24, 20).Size(120, 48).Under(card);
        _ = portrait;
        return card;
    }
}

public sealed partial class MazeSelectBuffPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MazeSelectBuffPopup)).Fill().Node;
        var popup = ctx.Add<MazeSelectBuffPopup>(root);
        // The shade takes taps, so the page behind cannot be used while a bonus is being chosen.
        Themed.Image("Shade", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 170), Bottom = new Color(0, 0, 0, 170), Radius = 0 }), raycast: true).Fill().Under(root);
        // Both parts start off, so a popup that has just been built shows only the shade until its
        // component turns one of them on.
        var first = UI.Node("FirstPart").Fill().Active(false).Under(root).Node;
        Themed.Label("Intro", Localization.Get("maze_select_buff_intro", "選擇一項加成"), TextRole.Display, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Size(600, 100).Under(first);
        popup.firstPart = first;
        var second = UI.Node("SecondPart").Fill().Active(false).Under(root).Node;
        popup.secondPart = second;
        Themed.Label("Title", Localization.Get("maze_select_buff_title", "選擇加成"), TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -200).Size(600, 70).Under(second);
        var cells = new List<MazeBuffCell>();
        for (int i = 0; i < 3; i++)
        {
            var cell = MazeBuffCell.Build(ctx, i);
            cell.SetParent(second);
            cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0.5f, 0.5f);
            // The cells are centred at −224, 0 and 224. Being 208 wide, they leave 16 between
            // neighbours; the middle one stays centred only as long as there are three.
            cell.AnchoredPosition = new Vector2((i - 1) * 224, 40);
            // Declared inside the loop body, so each click handler keeps its own cell. Capturing
            // the loop index instead would give all handlers the same final value.
            var c = cell.GetComponent<MazeBuffCell>()!;
            cells.Add(c);
            Clicks.Bind(cell, () => popup.OnClickSelectBuff(c), popup);
        }
        popup.mazeBuffCells = [.. cells];
        // The cells reach up to 200 above the centre (middle at 40, height 320). The dot's lower
        // edge is at 222, just above them.
        var dot = Themed.Image("Dot", new MaskArt(MaskShape.Diamond, UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Center).Pos(0, 240).Size(36, 36).Under(second).Node;
        popup.dot = dot.AddComponent<MazeDot>();
        return root;
    }
}

public sealed partial class MazeBuffCell
{
    /// <summary>
    /// The index only names the node; the bonus's picture, name and description are set later. The
    /// making order matters: the selection frame lies behind the content, while the dark cover
    /// comes after the texts and so dims them too.
    /// </summary>
    public static Node Build(TemplateContext ctx, int index)
    {
        var node = Themed.Panel("MazeBuffCell" + index, PanelStyle.Card).Size(208, 320).Node;
        var cell = ctx.Add<MazeBuffCell>(node);
        cell.buffButton = PopupParts.Tappable(node);
        cell.selectedAnim = Themed.Image("SelectedAnim", ArtCatalog.Selection).Fill().Stretch(-8, -8, -8, -8).Active(false).Under(node).Node;
        cell.buffImage = Themed.Image("BuffImage", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Info, UiTheme.Colors.Night, "力")).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(0, -24).Size(100, 100).Under(node).Node.GetComponent<ThemedImage>();
        cell.buffName = Themed.Label("BuffName", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -136).Size(190, 40)
            .Under(node).Node.GetComponent<Text>();
        var desc = Themed.Label("BuffDesc", "", TextRole.Secondary, TextAnchor.UpperCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -184).Size(186, 120)
            .Under(node).Node.GetComponent<Text>()!;
        // A description may be longer than one line of 186. Wrapped, it has 120 in height and ends
        // at 304 of the card's 320.
        desc.Wrap = true;
        cell.buffDesc = desc;
        cell.unSelectedAnim = Themed.Image("UnSelectedAnim", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 150), Bottom = new Color(0, 0, 0, 150), Radius = 14 }))
            .Fill().Active(false).Under(node).Node;
        // Reaches 30 beyond the card on each side, more than the 8 of the selection frame, and is
        // made last so that it lies over the cell's content.
        cell.selectedSpineEffect = Themed.Image("SelectedSpineEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight)).Fill().Stretch(-30, -30, -30, -30).Active(false).Under(node).Node;
        return node;
    }
}

public sealed partial class MazeAutoChallengeSettingPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MazeAutoChallengeSettingPopup>(ctx, nameof(MazeAutoChallengeSettingPopup), 600, 560,
            Localization.Get("maze_auto_setting_title", "自動挑戰設定"));
        // Here the index tells the boxes apart, 1 to 3 for the opponent's stars, and the yes flag
        // is true for all three.
        popup.toggleGroupLevel = MazeParts.ToggleGroup(ctx, panel, "ToggleGroupLevel", Localization.Get("maze_auto_setting_level", "挑戰對手"), -80,
            [(Localization.Get("maze_auto_setting_level_1", "一星對手"), 1, true), (Localization.Get("maze_auto_setting_level_2", "二星對手"), 2, true),
             (Localization.Get("maze_auto_setting_level_3", "三星對手"), 3, true)]);
        // Here both boxes have index 0 and only the yes flag differs, so this group has to be read
        // by the flag, not by the index.
        popup.toggleGroupAutoSelectBuff = MazeParts.ToggleGroup(ctx, panel, "ToggleGroupAutoSelectBuff", Localization.Get("maze_auto_setting_buff", "自動選擇加成"), -300,
            [(Localization.Get("maze_auto_setting_yes", "是"), 0, true), (Localization.Get("maze_auto_setting_no", "否"), 0, false)]);
        var confirm = PopupParts.BottomButton(panel, "ConfirmBtn", Localization.Get("maze_auto_setting_confirm", "開始"), ButtonStyle.Primary);
        Clicks.Bind(confirm, popup.OnClickConfirmButton, popup);
        return root;
    }
}

public sealed partial class MazeStageTreasure
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MazeStageTreasure>(ctx, "MazeStageTreasurePopup", 560, 480, Localization.Get("maze_treasure_title", "關卡寶箱"));
        var box = Themed.Image("TreasureBox", ArtCatalog.TreasureBox("Locked"), raycast: true).Anchor(AnchorPreset.Center).Pos(0, 10).Size(200, 200).Under(panel).Node;
        PopupParts.Tappable(box);
        // The box and the button below run the same handler, so the treasure can be opened from
        // either, and the handler has to cope with being called from both.
        Clicks.Bind(box, popup.onClickTreasure, popup);
        var open = PopupParts.BottomButton(panel, "OpenButton", Localization.Get("maze_treasure_open", "開啟"), ButtonStyle.Confirm);
        Clicks.Bind(open, popup.onClickTreasure, popup);
        // Both ways to open are kept together so that they can be hidden in one go; a new one
        // added to this popup belongs in this list as well.
        popup.hiddenGroup = [box, open];
        // Only the template is kept here; no label group is made until the popup has items to
        // show.
        popup.labelGroupTemplate = ModeViewParts.Template(ctx, InjectedObjectID.ItemListLabelGroup, ItemListLabelGroup.Build);
        return root;
    }
}

public sealed partial class MazeTreasurePreviewPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MazeTreasurePreviewPopup>(ctx, nameof(MazeTreasurePreviewPopup), 560, 380, Localization.Get("maze_preview_title", "星數獎勵"));
        var line = UI.Row("ReqLine", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(400, 50).Under(panel).Node;
        Themed.Image("Star", new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight)).Size(40, 40).Under(line).Node.AddComponent<LayoutElement>().PreferredWidth = 40;
        popup.reqCount = Themed.Label("ReqCount", "", TextRole.Number, TextAnchor.MiddleLeft).Size(120, 50).Under(line).Node.GetComponent<Text>();
        // The label is empty when built, so without a preferred width the row would have no fixed
        // figure to reserve for the number beside the star.
        popup.reqCount!.Node.AddComponent<LayoutElement>().PreferredWidth = 120;
        // Stays empty here: the reward icons are made from the template below and placed in this
        // row.
        popup.content = UI.Row("Content", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -30).Size(500, 130).Under(panel).Node;
        popup.itemIconController = ModeViewParts.Template(ctx, InjectedObjectID.ItemIconController, ItemIconController.Build);
        return root;
    }
}

public sealed partial class MazeClearShopPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MazeClearShopPopup>(ctx, nameof(MazeClearShopPopup), 640, 760, Localization.Get("MazeClearShopPopup_Title", "迷宮商店"));
        var well = Themed.Panel("Well", PanelStyle.Inset).Fill().Stretch(20, 30, 20, 70).Under(panel).Node;
        // The insets leave 580 of the popup's 640 width, exactly one shop cell. In height 640
        // remain, enough for four cells of 150 with gaps of 12 (636); a fifth would not fit.
        popup.content = UI.Column("Content", spacing: 12, alignment: TextAnchor.UpperCenter).Fill().Stretch(10, 10, 10, 10).Under(well).Node;
        popup.mazeShopItemCell = new UiTemplate("MazeShopItemCell", MazeShopItemCell.Build);
        return root;
    }
}

public sealed partial class MazeShopItemCell
{
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel(nameof(MazeShopItemCell), PanelStyle.Card).Size(580, 150).Node;
        // The shop's column takes its children's heights from this element, so it must match the
        // card's own height of 150.
        card.AddComponent<LayoutElement>().PreferredHeight = 150;
        var cell = ctx.Add<MazeShopItemCell>(card);
        // Instantiated at once, as each offer has exactly one icon. The template brings its own
        // anchors, so they are set again below to place it at the card's left edge.
        var icon = ModeViewParts.Template(ctx, InjectedObjectID.ItemIconController, ItemIconController.Build).Instantiate(ctx.Services, card);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(20, 0);
        cell.itemIcon = icon.GetComponent<ItemIconController>();
        cell.itemName = Themed.Label("ItemName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -18).Size(240, 40)
            .Under(card).Node.GetComponent<Text>();
        // The price before the discount, crossed out: the label is as wide as its number, and the line runs through it.
        cell.itemOriginalPrice = Themed.Label("ItemOriginalPrice", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -64)
            .Size(120, 32).Fit(FitMode.PreferredSize, FitMode.Unconstrained).Under(card).Node.GetComponent<Text>();
        // A child of the price label, so it stretches with the number's width and disappears when
        // the label is hidden.
        UI.Image("StrikeLine", UiTheme.Colors.TextSecondary).Anchor(AnchorPreset.StretchMiddle).Pivot(0.5f, 0.5f).Height(2).Under(cell.itemOriginalPrice!.Node);
        cell.itemDiscountPrice = Themed.Label("ItemDiscountPrice", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(270, -64)
            .Size(120, 32).Under(card).Node.GetComponent<Text>();
        var tag = Themed.Panel("DiscountTag", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -102).Size(120, 34).Under(card).Node;
        cell.itemDiscountPercent = Themed.Label("ItemDiscountPercent", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(tag).Node.GetComponent<Text>();
        var button = Themed.Button("ConsumeButton", ButtonStyle.Primary).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(160, 68).Under(card).Node;
        var image = button.GetComponent<ThemedImage>()!;
        image.RaycastTarget = true;
        // The inset of 40 on the left moves the centred price 20 to the right, away from the coin
        // at that edge.
        var label = Themed.Label("Label", "", TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Stretch(40, 0, 0, 0).Under(button).Node.GetComponent<Text>()!;
        UiTheme.Button(button, ButtonStyle.Primary, label);
        // The gold's own coin, the one the currency bar draws beside the amount the price is taken from.
        Themed.Image("GoldIcon", ArtCatalog.For("ItemIcon", "Gold")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(36, 36).Under(button);
        // Attached last because it needs the finished image and label: it is handed both, and they
        // are the parts the buy button works with.
        cell.consumeButton = button.AddComponent(new CommonConsumeButton { scaler = true, image = image, buttonText = label });
        // The sold shade lets taps through: the offer's icon still tells what was sold, and its buy button is off.
        var sold = Themed.Image("SoldLayer", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 150), Bottom = new Color(0, 0, 0, 150), Radius = 14 }), raycast: false)
            .Fill().Active(false).Under(card).Node;
        Themed.Label("Sold", Localization.Get("MazeClearShopPopup_Sold", "已售出"), TextRole.Title, TextAnchor.MiddleCenter).Fill().Under(sold);
        // Off until the offer is sold. It was made after the other parts of the card, so once
        // shown it darkens all of them.
        cell.soldLayer = sold;
        return card;
    }
}

public sealed partial class MazeObtainedBuffPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MazeObtainedBuffPopup>(ctx, nameof(MazeObtainedBuffPopup), 560, 520, Localization.Get("maze_obtained_buff_title", "已獲加成"));
        // Fills the same panel as the list of bonuses, so it is meant for the case where that list
        // has no rows.
        popup.noBuffGroup = UI.Node("NoBuffGroup").Fill().Active(false).Under(panel).Node;
        Themed.Label("NoBuff", Localization.Get("maze_obtained_buff_none", "尚未獲得任何加成"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill().Under(popup.noBuffGroup);
        // Rows are 54 high with gaps of 8, and the insets leave 410 of the panel's 520: six rows
        // take 364 and fit, a seventh would need 426.
        popup.buffTextTransform = UI.Column("BuffTextTransform", spacing: 8, alignment: TextAnchor.UpperCenter).Fill().Stretch(30, 30, 30, 80).Under(panel).Node;
        popup.mazeObtainedBuffText = ModeViewParts.Template(ctx, InjectedObjectID.MazeObtainedBuffText, MazeObtainedBuffText.Build);
        return root;
    }
}

public sealed partial class MazeObtainedBuffText
{
    public static Node Build(TemplateContext ctx)
    {
        var row = Themed.Panel("MazeObtainedBuffText", PanelStyle.Card).Size(480, 54).Node;
        // The column that holds these rows reads this height; without it the row's size of 54
        // would not be what the layout goes by.
        row.AddComponent<LayoutElement>().PreferredHeight = 54;
        var text = ctx.Add<MazeObtainedBuffText>(row);
        text.buffName = Themed.Label("BuffName", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 200, 0).Under(row).Node.GetComponent<Text>();
        text.buffValue = Themed.Label("BuffValue", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(200, 0, 20, 0).Under(row).Node.GetComponent<Text>();
        return row;
    }
}

public sealed partial class MazeRankingPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MazeRankingPopup>(ctx, nameof(MazeRankingPopup), 660, 1000, Localization.Get("maze_ranking_title", "迷宮排行"));
        popup.rankingBar = new UiTemplate("MazeRankingBar", MazeRankingBar.Build);
        // The cell size of 600 by 120 repeats the size in MazeRankingBar.Build. The list places
        // its rows by this figure, so a change to the bar has to be made here too.
        var list = UIScrollModule.Build(ctx, "RankingScrollModule", new Vector2(620, 720), new Vector2(600, 120), new Vector2(0, 10), new Padding(4, 4, 8, 8));
        list.Node.SetParent(panel);
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 1);
        // The list runs from 60 to 780 below the panel's top. The player's own bar starts at 840
        // of the 1000, so 60 remain between them.
        list.Node.AnchoredPosition = new Vector2(0, -60);
        popup.rankingScrollModule = list.SayWhenEmpty(Localization.Get("MazeRankingPopup_Empty", "本期尚無排行紀錄"));
        // The player's own place uses the same builder as the list's rows but stands outside the
        // scroll list, so it stays in view while the list moves.
        var mine = MazeRankingBar.Build(ctx);
        mine.Name = "MyRankingBar";
        mine.SetParent(panel);
        mine.AnchorMin = mine.AnchorMax = mine.Pivot = new Vector2(0.5f, 0);
        mine.AnchoredPosition = new Vector2(0, 40);
        popup.myRankingBar = mine.GetComponent<MazeRankingBar>();
        return root;
    }
}

public sealed partial class MazeRankingBar
{
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel(nameof(MazeRankingBar), PanelStyle.Card).Size(600, 120).Node;
        var bar = ctx.Add<MazeRankingBar>(card);
        var medals = UI.Node("RankingIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(70, 70).Under(card).Node;
        // In order of rank: entry 0 is the medal numbered 1. The array below keeps this order, so
        // a rank of 1 to 3 is found at rank minus 1.
        Color[] colors = [UiTheme.Colors.Gold, new Color(200, 206, 220), new Color(196, 132, 76)];
        // Select builds nothing until it is read, so ToArray is what creates the medals here, each
        // once. All start off and fill the same box, so one at most should be on.
        bar.rankingSprites = colors.Select((c, i) => Themed.Image("Medal" + (i + 1), new EmblemArt(MaskShape.Circle, c, UiTheme.Colors.Darker(c, 0.5f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Fill().Active(false).Under(medals).Node).ToArray();
        bar.rankingIcon = medals;
        // Lies in the same 70 by 70 box as the medals; the two are meant to take turns, not to
        // show together.
        bar.rankingText = Themed.Label("RankingText", "", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(70, 70)
            .Under(card).Node.GetComponent<Text>();
        // A long rank or 未上榜 shrinks into the box.
        bar.rankingText!.BestFit = true;
        // Starts 100 from the card's left edge, clear of the rank box that ends at 86. Positions
        // inside count from there: the name at 104 is at 204 on the card.
        var profile = UI.Node("ProfileGroup").Fill().Stretch(100, 0, 0, 0).Under(card).Node;
        bar.profileGroup = profile;
        bar.playerIcon = Themed.Image("PlayerIcon", ArtCatalog.HeroPortrait("0")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(0, 0).Size(90, 90).Under(profile).Node.GetComponent<ThemedImage>();
        bar.userNameText = Themed.Label("UserNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(104, -14).Size(230, 40)
            .Under(profile).Node.GetComponent<Text>();
        bar.userPowerText = Themed.Label("UserPowerText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(104, -62).Size(200, 34)
            .Under(profile).Node.GetComponent<Text>();
        bar.guildIcon = Themed.Image("GuildIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Info, UiTheme.Colors.Night, "會")).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(310, -62).Size(32, 32).Under(profile).Node;
        bar.guildNameText = Themed.Label("GuildNameText", "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(346, -62).Size(140, 34)
            .Under(profile).Node.GetComponent<Text>();
        bar.userPointsText = Themed.Label("UserPointsText", "", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(110, 50)
            .Under(profile).Node.GetComponent<Text>();
        return card;
    }
}

public sealed partial class MazeClearPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MazeClearPopup>(ctx, nameof(MazeClearPopup), 600, 620, Localization.Get("maze_clear_title", "通關結算"));
        // The column is 240 high and four lines of 54 with gaps of 6 take 234, so a fifth line
        // needs more height here.
        var lines = UI.Column("Lines", spacing: 6).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70).Height(240).InsetX(40, 40).Under(panel).Node;
        // Makes one row with its caption on the left and returns the number on the right, which is
        // all the popup needs to keep. It starts at "0", so a count that is not filled in reads as
        // none.
        Text Line(string name, string caption)
        {
            var row = UI.Node(name + "Row").Size(520, 54).Under(lines).Node;
            row.AddComponent<LayoutElement>().PreferredHeight = 54;
            Themed.Label("Caption", caption, TextRole.Body, TextAnchor.MiddleLeft).Fill().Under(row);
            return Themed.Label(name, "0", TextRole.Number, TextAnchor.MiddleRight).Fill().Under(row).Node.GetComponent<Text>()!;
        }
        // The column stacks its rows as they are made, so the order of these calls is the order on
        // screen.
        popup.defeatedPlayerCount = Line("DefeatedPlayerCount", Localization.Get("maze_clear_defeated", "擊敗對手"));
        popup.openedTreasureCount = Line("OpenedTreasureCount", Localization.Get("maze_clear_treasures", "開啟寶箱"));
        popup.totalScore = Line("TotalScore", Localization.Get("maze_clear_score", "總積分"));
        popup.triggeredEventCount = Line("TriggeredEventCount", Localization.Get("maze_clear_events", "觸發事件"));
        var rewards = UI.Row("Rewards", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 60).Size(540, 130).Under(panel).Node;
        var template = ModeViewParts.Template(ctx, InjectedObjectID.ItemIconController, ItemIconController.Build);
        // Three icons are made at once and kept for reuse, instead of one per reward. ToArray
        // forces them to be made now, and exactly once.
        popup.rewardIcons = Enumerable.Range(0, 3).Select(_ => template.Instantiate(ctx.Services, rewards).GetComponent<ItemIconController>()!).ToArray();
        return root;
    }
}

public sealed partial class MazeBackpackPopup
{
    /// <summary>
    /// The popup component is attached but not kept in a variable, since this tree has no field to
    /// fill and no click of its own to bind.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, _, _) = PopupParts.Titled<MazeBackpackPopup>(ctx, nameof(MazeBackpackPopup), 600, 600, Localization.Get("maze_backpack_title", "迷宮背包"));
        Themed.Label("Empty", Localization.Get("maze_backpack_empty", "背包是空的"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill().Under(panel);
        return root;
    }
}

/// <summary>The view parts of the maze screens.</summary>
static class MazeParts
{
    /// <summary>The dark cover of a disabled button.</summary>
    public static Node Overlay(Node button) =>
        Themed.Image("Disable", new PanelArt(new ShapeStyle { Top = new Color(20, 20, 30, 170), Bottom = new Color(20, 20, 30, 170), Radius = 12 })).Fill().Active(false).Under(button).Node;

    /// <summary>A captioned group of check boxes, one choice at a time: (label, index, yes).</summary>
    public static Node ToggleGroup(TemplateContext ctx, Node panel, string name, string caption, float top, (string label, int index, bool yes)[] boxes)
    {
        // The height follows the number of boxes: 60 for the caption and 56 for each box, so three
        // boxes take 228 and two take 172. A caller that stacks groups has to choose the next top
        // with this in mind.
        var group = UI.Column(name, spacing: 6).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, top).Height(60 + boxes.Length * 56).InsetX(60, 60).Under(panel).Node;
        var head = Themed.Label("Caption", caption, TextRole.Heading, TextAnchor.MiddleLeft).Size(480, 48).Under(group).Node;
        head.AddComponent<LayoutElement>().PreferredHeight = 48;
        var toggleGroup = group.AddComponent<Engine.Ui.ToggleGroup>();
        foreach (var (label, index, yes) in boxes)
        {
            var toggle = CommonSelectionPopup.BuildToggle(ctx);
            // The name contains the shown label, which changes with the language, so look a box up
            // by its index and flag, not by its name.
            toggle.Name = "Toggle_" + label;
            toggle.SetParent(group);
            toggle.GetComponentInChildren<Text>()!.Value = label;
            // BuildToggle must supply both a Text below the node and a Toggle on it; if either
            // were missing, building the popup would fail here.
            var t = toggle.GetComponent<Toggle>()!;
            // Joining the shared group is what makes the boxes exclude one another; a toggle left
            // out would keep its state when another is chosen.
            t.Group = toggleGroup;
            // Carries the choice's meaning next to its toggle. Only the group's node is returned,
            // so a popup that wants the choice has to find these check boxes below that node.
            toggle.AddComponent(new CommonCheckBox { index = index, isRepresetYes = yes, toggle = t });
        }
        return group;
    }
}
