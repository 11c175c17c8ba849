/*
 * Builds the tower page's node tree in code and hands its parts to the page component, whose other
 * half fills them with data. Build creates the page first, because the click bindings and
 * subscriptions need it as target or owner, then works down the tree, storing in public fields
 * what the page later updates. The page skips a field left null, so a missed assignment here shows
 * as a dead or blank part and not as an error. Layer and Round make the repeated pieces, and
 * Figures picks the figure source that the page and the idle battle share.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.CampaignTower;

// The tower page's tree, back to front: the field's three layers with the idle battle on them (three hero anchors on
// the left, the monster's on the right), the level ribbon, the reward box with its clock, then the buttons along the
// bottom (auto toggle, speed-up, missions, the battle button) and the help and ranking buttons at the right.
public sealed partial class CampaignTowerPage
{
    /// <summary>
    /// The field hangs directly under the header, and the button bar takes what is left of a
    /// 1280-high layout, so changing either number resizes the bar too.
    /// </summary>
    public const float FieldTop = PageParts.HeaderHeight, FieldHeight = 820;

    /// <summary>The reward box's looks, fullest first.</summary>
    public static Art[] BoxArts() =>
    [
        ArtCatalog.TreasureBox("On"),
        new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "寶", UiTheme.Colors.TextOnGold, 0.8f),
        new EmblemArt(MaskShape.Shield, UiTheme.Colors.Bronze, UiTheme.Colors.GoldDark, "寶", UiTheme.Colors.TextOnGold, 0.8f),
        ArtCatalog.TreasureBox("Locked"),
    ];

    /// <summary>The figures of the idle battle: the container's, else the game's own.</summary>
    public static IIdleFigures Figures(TemplateContext ctx) => ctx.Services.GetService<IIdleFigures>() ?? ActivatorUtilities.CreateInstance<IdleFigures>(ctx.Services);

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(CampaignTowerPage));
        // Resolved once and passed to both components: Figures may create a new instance per call,
        // and the page releases through its own instance the bundles the idle battle loaded.
        var figures = Figures(ctx);
        var page = ctx.Add<CampaignTowerPage>(root, figures);
        var title = PageParts.Header(root, page, Localization.Get("CampaignTowerPage_Title", "試煉之塔"));
        page.currencyNavbar = ModeParts.Currencies(ctx, title.Node.Parent!);

        var field = UI.Node("Field").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -FieldTop).Height(FieldHeight).Clip().Under(root).Node;
        page.backLayer = Layer(field, "BackLayer", 0, 1);
        page.groundLayer = Layer(field, "GroundLayer", 0, 0.55f);
        // Added between the ground and front layers, so the fighters stand over the ground and
        // behind the front strip.
        var stage = UI.Node("Stage").Fill().Under(field).Node;
        page.frontLayer = Layer(field, "FrontLayer", 0, 0.2f);

        var battle = ctx.Add<TowerIdleBattle>(stage, figures);
        page.idleBattle = battle;
        // Offsets from the stage's bottom left corner to the bottom centre of each anchor, which
        // is where the 0.8 scale is applied from. The array order becomes the order of
        // heroAnchors.
        Vector2[] heroes = [new(150, 300), new(250, 200), new(110, 140)];
        battle.heroAnchors = heroes.Select((p, i) => UI.Node("HeroAnchor" + i).Anchor(0, 0).Pivot(0.5f, 0).Pos(p.X, p.Y).Size(200, 260).Scale(0.8f).Under(stage).Node).ToArray();
        battle.monsterAnchor = UI.Node("MonsterAnchor").Anchor(1, 0).Pivot(0.5f, 0).Pos(-190, 210).Size(260, 320).Under(stage).Node;

        var ribbon = Themed.Panel("LevelRibbon", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -24).Size(360, 64).Under(field).Node;
        page.levelTitle = Themed.Label("LevelTitle", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(ribbon).Node.GetComponent<Text>();
        page.levelTitle!.FontSize = UiTheme.TextSize.Heading;
        // Starts hidden. The page shows or hides this panel through the parent of conditionText,
        // so the label must stay its direct child.
        var condition = Themed.Panel("LevelCondition", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -96).Size(360, 44).Active(false).Under(field).Node;
        page.conditionText = Themed.Label("ConditionText", "", TextRole.Caption, TextAnchor.MiddleCenter).Fill().Stretch(10, 0, 10, 0).Under(condition).Node.GetComponent<Text>();
        page.conditionText!.BestFit = true;
        page.conditionText.MinSize = 12;
        // The upper limit is the label's own font size, so a long condition shrinks, down to 12,
        // and a short one is not enlarged.
        page.conditionText.MaxSize = page.conditionText.FontSize;

        // The reward box: its look by the time away, its clock below it.
        var box = UI.Node("RewardBox").Anchor(0, 1).Pivot(0, 1).Pos(24, -110).Size(150, 190).Active(false).Under(field).Node;
        Themed.Panel("Plate", PanelStyle.Toast).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(44).Under(box);
        page.rewardBoxSprite = BoxArts();
        // Index 3, the last look, stands until the page's first refresh picks one by the time
        // away.
        page.rewardBoxImage = Themed.Image("RewardBoxImage", page.rewardBoxSprite[3], raycast: true).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(130, 130).Under(box).Node.GetComponent<ThemedImage>();
        PopupParts.Tappable(page.rewardBoxImage!.Node);
        Clicks.Bind(page.rewardBoxImage.Node, page.OnClickRewardButton, page);
        // Same 44-high strip as the plate and added after it, so the clock is drawn on top.
        page.rewardTimeText = Themed.Label("RewardTimeText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Height(44).Under(box).Node.GetComponent<Text>();
        page.rewardBox = box;

        var side = UI.Column("SideButtons", spacing: 14, alignment: TextAnchor.UpperCenter).Anchor(1, 1).Pivot(1, 1).Pos(-18, -110).Size(96, 240).Under(field).Node;
        Round(side, "HelpButton", "?", page.OnClickHelpButton, page);
        // The tower has no ranking yet: the button shows it is locked, and a tap says why.
        var ranking = Round(side, "RankingButton", "榜", page.OnClickRankingButton, page).GetComponent<CommonButton>()!;
        // With the button disabled, the alert comes from the disabled-click subscription below;
        // the handler given to Round is empty.
        ranking.SetEnable(false);
        ranking.OnClickDisableAction.Subscribe(_ => page.OnClickLockedRankingButton()).AddTo(page);

        var bar = Themed.Panel("ButtonBar", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(1280 - FieldTop - FieldHeight).Under(root).Node;
        // The three upper buttons are placed by hand, each offset being the previous one plus its
        // width and a gap of 14: 24 + 150 + 14 = 188, then 188 + 190 + 14 = 392. A changed width
        // means moving those after it.
        var auto = ModeParts.Button(bar, "AutoBattleButton", Localization.Get("CampaignTowerPage_Auto", "自動"), ButtonStyle.Secondary, 150, 80, new Vector2(0, 1), new Vector2(24, -40));
        // Hidden while the off mark is visible, matching isAutoBattle, which starts false; the
        // page only swaps the two on a click.
        page.autoBattleOnIcon = Themed.Image("AutoOn", new MaskArt(MaskShape.Check, UiTheme.Colors.Positive)).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 0).Size(30, 30)
            .Active(false).Under(auto).Node;
        page.autoBattleOffIcon = Themed.Image("AutoOff", new MaskArt(MaskShape.Circle, UiTheme.Colors.TextMuted)).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-12, 0).Size(22, 22)
            .Under(auto).Node;
        Clicks.Bind(auto, page.OnClickAutoBattleButton, page);
        Clicks.Bind(ModeParts.Button(bar, "SpeedUpButton", Localization.Get("CampaignTowerPage_SpeedUp", "快速領取"), ButtonStyle.Confirm, 190, 80, new Vector2(0, 1), new Vector2(188, -40)),
            page.OnClickSpeedUpButton, page);
        Clicks.Bind(ModeParts.Button(bar, "MissionButton", Localization.Get("CampaignTowerPage_Mission", "派遣任務"), ButtonStyle.Secondary, 190, 80, new Vector2(0, 1), new Vector2(392, -40)),
            page.OnClickMissionButton, page);
        Clicks.Bind(ModeParts.Button(bar, "BattleButton", Localization.Get("CampaignTowerPage_Battle", "挑戰"), ButtonStyle.Primary, 420, 100, new Vector2(0.5f, 0), new Vector2(0, 60),
            UiTheme.TextSize.Title), page.OnClickBattleButton, page);
        return root;
    }

    /// <summary>
    /// Makes a picture band of the field; bottom and top are fractions of its height, so 0 to 0.55
    /// of 820 is the lowest 451 units. The page's own Layer overload later gives it its art and
    /// file.
    /// </summary>
    static ThemedImage Layer(Node field, string name, float bottom, float top)
    {
        // Size zero adds nothing to the stretched anchors, so the band matches the fractions
        // exactly.
        var node = Themed.Image(name).Anchor(new Vector2(0, bottom), new Vector2(1, top)).Size(0, 0).Under(field).Node;
        // Loading on awake is off because the file name depends on the level's background; the
        // page finds this component on the layer's node and calls LoadTex.
        node.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = node.GetComponent<ThemedImage>() });
        return node.GetComponent<ThemedImage>()!;
    }

    static Node Round(Node parent, string name, string glyph, Action click, Component owner)
    {
        var button = PopupParts.Button(name, glyph, ButtonStyle.Secondary, 84, 84, UiTheme.TextSize.Heading);
        // Gives the column a height to lay out by: two buttons and the 14 spacing take 182 of its
        // 240.
        button.AddComponent<LayoutElement>().PreferredHeight = 84;
        button.SetParent(parent);
        Clicks.Bind(button, click, owner);
        return button;
    }
}
