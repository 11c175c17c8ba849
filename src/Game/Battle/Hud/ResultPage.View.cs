/*
 * Builds the node tree of the battle result page and stores in the page's fields the nodes that
 * the rest of the class later shows, hides and writes to. Build creates the page component first,
 * then hands it to BuildVictory and BuildDefeat, which each hang an inactive group under the same
 * root. The result methods then switch a group on and fill in text, icons and experience, so the
 * tree has to exist before they run. They check these fields for null, so a field left unassigned
 * here makes its step drop out silently. PlayGroupEntrance runs later, when a result is shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Battle.Hud;

// The result page's tree, back to front: the dim over the battle, the victory group (full-page tap, hero,
// outlined title on its ribbon, the normal, local-arena, maze and text contents), the defeat group (title,
// advice buttons, campaign-tower and text contents), the buttons, and the full-page blocker.
public sealed partial class ResultPage
{
    public const string PrefabPath = "UI/BattleCore/ResultPage";

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(ResultPage)).Stretch();
        var page = ctx.Add<ResultPage>(root);
        // Takes raycasts, so a tap that meets nothing above it ends here and does not fall through
        // to the battle.
        Themed.Image("Dim", new PanelArt(new ShapeStyle { Top = new Color(6, 8, 18, 200), Bottom = new Color(6, 8, 18, 230), Radius = 0 }), raycast: true).Fill().Under(root);

        BuildVictory(ctx, page, root);
        BuildDefeat(page, root);

        // Added after both groups, so the row lies over their full-page buttons and its own
        // buttons get the tap first.
        var buttons = UI.Row("Buttons", 24, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(90).Pos(0, 120).Under(root).Node;
        page.reportBtn = PopupParts.Button("ReportBtn", Localization.Get("resultPage_report", "戰鬥數據"), ButtonStyle.Secondary, 200, 76);
        page.reportBtn.SetParent(buttons);
        // The report is the one click bound during the build, because its handler is the page's
        // own and needs nothing but the stored battle logs.
        Clicks.Bind(page.reportBtn, page.OnClickResultBtn, page);
        page.backBtn = PopupParts.Button("BackBtn", Localization.Get("resultPage_back", "返回"), ButtonStyle.Secondary, 200, 76);
        page.backBtn.SetParent(buttons);
        page.nextBtn = PopupParts.Button("NextBtn", Localization.Get("resultPage_next", "繼續"), ButtonStyle.Primary, 200, 76);
        page.nextBtn.SetParent(buttons);

        // Must stay the last child: it covers the buttons too. LevelUpRoutine switches it on while
        // it waits for victoryAnimationEnd, and off again when the level-up popup closes or when
        // there is no popup template, so a tap cannot leave the page before the popup has been
        // seen.
        page.fullPageBlock = UI.Image("FullPageBlock", TapCatcher).Fill().Raycast(true).Under(root).Active(false).Node;
        return root;
    }

    /// <summary>A tap on the panel itself (not on its buttons) reaches the full-page button behind it.</summary>
    static void PassTaps(Node panel)
    {
        if (panel.GetComponent<ThemedImage>() is { } image) image.RaycastTarget = false;
    }

    // Clear: a graphic takes taps whatever its colour, and a clear one is not drawn (a window of pixels a frame).
    static readonly Color TapCatcher = Color.Clear;

    /// <summary>
    /// Gives each group its own invisible tap area; as the group's first child it lies behind
    /// everything added later. LeaveByTapAnywhere finds the hint by the name "TapHint", so the two
    /// strings must stay equal or the hint remains hidden.
    /// </summary>
    static Node FullPageButton(string name, Node parent)
    {
        var node = UI.Image(name, TapCatcher).Fill().Raycast(true).Under(parent).Node;
        node.AddComponent<Button>();
        // Where the page has no back or next, the tap anywhere is its only way on: it says so where they stand.
        Themed.Label("TapHint", Localization.Get("resultPage_tapToContinue", "點擊任意處繼續"), TextRole.Caption, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(44).Pos(0, 62).Under(node).Active(false);
        return node;
    }

    /// <summary>
    /// Draws the ribbon with the outcome on it, for either group. The ribbon hangs by its middle,
    /// so at -200 and 110 high it spans 145 to 255 below the group's top.
    /// </summary>
    static Text Title(Node parent, string text, Color ribbonTop, Color ribbonBottom)
    {
        var ribbon = Themed.Image("Ribbon", new PanelArt(new ShapeStyle
        {
            Top = ribbonTop, Bottom = ribbonBottom, Radius = 14, Edge = UiTheme.Colors.GoldLight, EdgeWidth = 3,
            Gloss = new Color(255, 255, 255, 50),
        })).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -200).Size(560, 110).Under(parent).Node;
        var title = Themed.Label("Title", text, TextRole.Display).Fill().Under(ribbon).Node.GetComponent<Text>()!;
        title.FontSize = 76;
        // The outline is adjusted only if the label's style brought one. Its colour is derived
        // from the ribbon's lower colour, so gold and grey ribbons each get a matching dark edge.
        if (title.Node.GetComponent<Outline>() is { } outline)
        {
            outline.EffectColor = UiTheme.Colors.Darker(ribbonBottom, 0.6f);
            outline.EffectDistance = new Vector2(3, -3);
        }
        return title;
    }

    /// <summary>
    /// Takes the template context, unlike BuildDefeat, because the victory layer and the treasure
    /// boxes are created through it. Of the four contents only the normal one starts active;
    /// ShowTextOnlyResult turns the other three off before it shows the text.
    /// </summary>
    static void BuildVictory(TemplateContext ctx, ResultPage page, Node root)
    {
        var group = UI.Node("VictoryGroup").Fill().Under(root).Active(false).Node;
        page.victoryGroup = group;
        page.vicFullPageBtn = FullPageButton("VicFullPageBtn", group);
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pos(0, -380).Size(760, 420).Under(group);
        var layer = UI.Node("VictoryLayer").Fill().Under(group).Node;
        // The layer component sits on a sibling of the content panel, so the groups it works with
        // are not below its own node; they are handed to it one by one further down, and all must
        // be set before the result methods call its Setup.
        page.victoryLayer = ctx.Add<ResultPageVictoryLayer>(layer);
        var hero = UI.Node("HeroSpinePanel").Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, -540).Size(400, 250).Under(layer).Node;
        page.victoryLayer.heroSpinePanel = hero;
        Title(group, Localization.Get("resultPage_victory", "勝利"), UiTheme.Colors.GoldLight, UiTheme.Colors.Gold);

        var content = Themed.Panel("VictoryContent", PanelStyle.Dark).Anchor(AnchorPreset.Center).Pos(0, -120).Size(640, 440).Under(group).Node;
        PassTaps(content);
        // Normal: level and experience, the rewards.
        var normal = UI.Node("VictoryResultContentNormalGroup").Fill().Under(content).Node;
        page.victoryResultContentNormalGroup = normal;
        page.victoryLayer.normalGroup = normal;
        var exp = UI.Node("ExpGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -24).Height(110).InsetX(36, 36).Under(normal).Node;
        page.expGroup = exp;
        page.victoryLayer.expGroup = exp;
        // Level and gained experience share one 44 high strip across the full width; only their
        // left and right alignment keeps them apart.
        page.playerLevelText = Themed.Label("PlayerLevelText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(44).Under(exp).Node.GetComponent<Text>();
        page.addExpText = Themed.Label("AddExpText", "", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(44).Under(exp).Node.GetComponent<Text>();
        page.addExpText!.Color = UiTheme.Colors.Positive;
        var track = Themed.Panel("ExpTrack", PanelStyle.BarTrack).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 10).Height(34).Under(exp).Node;
        Themed.Image("ExpBar", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(UiTheme.Colors.Info, 0.3f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.3f), Radius = 10,
            Gloss = new Color(255, 255, 255, 45),
        })).Stretch(3, 3, 3, 3).Under(track).Out(out ThemedImage bar);
        // Filled mode makes FillAmount cut the bar's width. UpdateUserExp sets it to the share of
        // the current level: with level totals of 100 and 220 and 130 experience held, 30 of 120
        // gives 0.25.
        bar.Type = ImageType.Filled;
        bar.FillMethod = Engine.Rendering.FillMethod.Horizontal;
        bar.FillAmount = 0;
        page.expBar = bar;
        page.expText = Themed.Label("ExpText", "", TextRole.Number).Fill().Under(track).Node.GetComponent<Text>();
        // Lies where the experience block is. ShowCampaignTowerBattleResult hides that block first
        // and shows this line only when the reason names a condition.
        page.winConditionText = Themed.Label("WinConditionText", "", TextRole.Heading).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -40).Height(60)
            .InsetX(30, 30).Under(normal).Active(false).Node.GetComponent<Text>();
        Themed.Label("RewardsTitle", Localization.Get("resultPage_rewards", "獲得獎勵"), TextRole.Secondary).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -150).Height(36).Under(normal);
        // The icons' pop-in ends at the row's pivot height: the pivot is the row's middle, a row's height under the title.
        page.rewardsGroup = UI.Row("RewardsGroup", 12, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 0.5f).Pos(0, -196 - 65).Height(130)
            .InsetX(20, 20).Under(normal).Node;

        // Local arena: the treasure boxes.
        var arena = UI.Row("VictoryResultContentLocalArenaGroup", 30, TextAnchor.MiddleCenter).Fill().Under(content).Active(false).Node;
        page.victoryResultContentLocalArenaGroup = arena;
        page.victoryLayer.localArenaGroup = arena;
        var boxes = new List<ResultTreasureBox>();
        for (int i = 0; i < 3; i++) boxes.Add(ResultTreasureBox.Build(ctx, arena, i));
        page.victoryLayer.treasureBoxes = boxes.ToArray();

        // Maze: the score and its rewards.
        var maze = UI.Node("VictoryResultContentMazeGroup").Fill().Under(content).Active(false).Node;
        page.victoryResultContentMazeGroup = maze;
        page.victoryLayer.mazeGroup = maze;
        page.victoryResultContentMazeGroupWinText = Themed.Label("MazeWinText", Localization.Get("maze_battle_result_win_content_1", "迷宮挑戰成功"), TextRole.Heading)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -30).Height(50).Under(maze).Node.GetComponent<Text>();
        page.victoryLayer.mazeWinText = page.victoryResultContentMazeGroupWinText;
        page.mazeScoreText = Themed.Label("MazeScoreText", "", TextRole.Number).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -90).Height(44).Under(maze).Node.GetComponent<Text>();
        // Both page fields and the layer's field hold the same text, so the score that
        // ShowBattleResult writes through mazeScoreText shows for all of them.
        page.victoryResultContentMazeGroupWinScoreText = page.mazeScoreText;
        page.victoryLayer.mazeScoreText = page.mazeScoreText;
        // A wrapper around the icon row, so that ShowBattleResult can hide the whole reward area
        // when a maze win paid nothing.
        var mazeRewards = UI.Node("VictoryResultContentMazeRewardGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -150).Height(180).Under(maze).Node;
        page.victoryResultContentMazeRewardGroup = mazeRewards;
        page.mazeRewardsGroupParent = mazeRewards;
        page.mazeRewardsGroup = UI.Row("MazeRewardsGroup", 12, TextAnchor.MiddleCenter).Fill().Under(mazeRewards).Node;

        // Text only.
        var text = UI.Node("VictoryResultContentTextGroup").Fill().Under(content).Active(false).Node;
        page.victoryResultContentTextGroup = text;
        page.victoryResultContentTextGroupText = PopupParts.BodyText(text, "VictoryResultContentTextGroupText", 30, 30, 30, 30);
    }

    static void BuildDefeat(ResultPage page, Node root)
    {
        var group = UI.Node("DefeatGroup").Fill().Under(root).Active(false).Node;
        page.defeatGroup = group;
        page.defFullPageBtn = FullPageButton("DefFullPageBtn", group);
        Title(group, Localization.Get("resultPage_defeat", "失敗"), Color.Hex("#8A93A6"), Color.Hex("#3C4354"));
        var content = Themed.Panel("DefeatContent", PanelStyle.Dark).Anchor(AnchorPreset.Center).Pos(0, -120).Size(640, 440).Under(group).Node;
        PassTaps(content);

        var normal = UI.Node("DefeatResultContentNormalGroup").Fill().Under(content).Node;
        page.defeatResultContentNormalGroup = normal;
        page.normalDefeatText = Themed.Label("NormalDefeatText", Localization.Get("resultPage_defeat_tips", "變得更強再來挑戰吧！"), TextRole.Heading)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -30).Height(60).Under(normal).Node;
        // Occupies the same place as the usual defeat text, so only one of the two may be active;
        // ShowCampaignTowerBattleResult sets them to opposite states.
        var towerGroup = UI.Node("CampaignTowerDefeatTextGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -30).Height(60).Under(normal).Active(false).Node;
        page.campaignTowerDefeatTextGroup = towerGroup;
        page.campaignTowerDefeatText = Themed.Label("CampaignTowerDefeatText", "", TextRole.Heading).Fill().Under(towerGroup).Node.GetComponent<Text>();
        var advice = UI.Row("Advice", 20, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -130).Height(180).InsetX(20, 20).Under(normal).Node;
        page.defFormationBtn = Advice(advice, "DefFormationBtn", Localization.Get("resultPage_advice_formation", "調整陣容"), MaskShape.Shield, UiTheme.Colors.Info);
        page.defSupportBtn = Advice(advice, "DefSupportBtn", Localization.Get("resultPage_advice_support", "英雄培養"), MaskShape.Star, UiTheme.Colors.Positive);
        page.defAreaBtn = Advice(advice, "DefAreaBtn", Localization.Get("resultPage_advice_area", "探索區域"), MaskShape.Diamond, UiTheme.Colors.Gold);
        // What a lost battle still paid (the local arena's consolation): its title beside the icons, under the advice.
        var paid = UI.Node("DefeatRewardsGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -316).Height(116).InsetX(24, 24).Under(normal).Active(false).Node;
        page.defeatRewardsGroup = paid;
        Themed.Label("DefeatRewardsTitle", Localization.Get("resultPage_rewards", "獲得獎勵"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.StretchLeft).Pivot(0, 0.5f).Width(130).Under(paid);
        // The left inset of 140 clears the 130 wide title and leaves a gap of 10.
        page.defeatRewardsRow = UI.Row("DefeatRewardsRow", 12, TextAnchor.MiddleCenter).Fill().InsetX(140, 0).Under(paid).Node;

        var text = UI.Node("DefeatResultContentTextGroup").Fill().Under(content).Active(false).Node;
        page.defeatResultContentTextGroup = text;
        page.defeatResultContentTextGroupText = PopupParts.BodyText(text, "DefeatResultContentTextGroupText", 30, 30, 30, 30);
    }

    /// <summary>
    /// Three cards of 176 with two gaps of 20 take 568 of the row's 600, so a fourth would not fit
    /// at this size.
    /// </summary>
    static Node Advice(Node parent, string name, string label, MaskShape shape, Color color)
    {
        var card = Themed.Panel(name, PanelStyle.Card).Size(176, 170).Under(parent).Node;
        // The emblem shows the label's first character, "調" for "調整陣容"; the label must not be
        // empty, since the range would throw.
        Themed.Image("Icon", new EmblemArt(shape, color, UiTheme.Colors.Darker(color, 0.5f), label[..1])).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -14).Size(90, 90).Under(card);
        Themed.Label("Label", label, TextRole.ButtonLabel).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 12).Height(40).Under(card);
        PopupParts.Tappable(card);
        return card;
    }

    /// <summary>The shown group's entrance: it grows into place and fades in over the victory animation's length.</summary>
    static void PlayGroupEntrance(Node? group)
    {
        // AfterVictoryAnimation passes the victory group if it is active, otherwise the defeat
        // group, which may be null.
        if (group == null) return;
        var fade = UiFx.Fade(group);
        // Start values go in before the tweens, which run from the present state. With a length of
        // 1 second both take 0.4 seconds, the scale settling from 1.15 down to 1, and the
        // remaining 0.6 seconds pass at rest before the timer's action runs.
        fade.Alpha = 0;
        fade.FadeTo(1, VictoryAnimationLength * 0.4f);
        group.LocalScale = new Vector2(1.15f);
        group.ScaleTo(1, VictoryAnimationLength * 0.4f);
    }
}
