/*
 * Builds in code the node trees for the spirit collection: the main page, the chapter page, their
 * cards, and the popups and bubbles. A Build method makes a root, attaches its component, adds the
 * children, stores the nodes that change later in the component's fields and returns the root. The
 * component must come before the buttons, because they are bound to its methods. Bigger trees call
 * smaller builders: the chapter page uses the chapter card's score bar and three skill cards, and
 * SkillStarParts serves both the skill star popup and its success bubble. Names and figures start
 * blank or zero until the component fills them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Spirits;

// The trees of the spirit list's pages, cells and popups, each beside the behaviour it is built for.

public sealed partial class SpiritListMainPage
{
    /// <summary>The backdrop, the top bar, the header with the total score and the three buttons, and the chapter cells.</summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(SpiritListMainPage)).Stretch();
        var page = ctx.Add<SpiritListMainPage>(root);
        // Added first so that later children lie over it. It takes raycasts, so a tap on an empty
        // part of the page stops here and does not reach what lies behind.
        Themed.Image("Backdrop", new SpiritBackdropArt(), raycast: true).Fill().Under(root);
        HeroPageParts.TopBar(root, Localization.Get("SpiritList_Title", "精靈圖鑑"), page.OnBackBtnClicked, page);

        // The header starts 122 below the top and is 190 high, so it ends at 312, and the chapter
        // column starts 22 further down at 334. A change to either number here means moving the
        // column as well.
        var header = Themed.Panel("Header", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -122).Height(190).InsetX(20, 20).Under(root).Node;
        Themed.Image("Crest", new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Info.Fade(0.6f)),
            new EmblemArt(MaskShape.Drop, Color.Hex("#5FD0E6"), Color.Hex("#1D5C6E"), "靈", Color.White, 0.75f))).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(150, 150).Under(header);
        Themed.Label("TotalCaption", Localization.Get("SpiritList_TotalCaption", "收集總覽"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(168, -28).Size(300, 30).Under(header);
        // Built empty and kept on the page. BestFit picks a size between 18 and the title size, so
        // a long score shrinks to stay inside the 320 by 50 box.
        var total = Themed.Label("TotalScoreText", "", TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(168, -60).Size(320, 50).Under(header).Node.GetComponent<Text>()!;
        total.BestFit = true;
        total.MinSize = 18;
        total.MaxSize = UiTheme.TextSize.Title;
        page.totalScoreText = total;
        // Three buttons of 140 with two gaps of 12 take 444 of the 480. A fourth would need 596
        // and run out of the row.
        var buttons = UI.Row("Buttons", spacing: 12, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(168, 18).Size(480, 64).Under(header).Node;
        Round(buttons, "TotalStatBtn", Localization.Get("SpiritList_Btn_TotalStat", "總屬性"), ButtonStyle.Primary, page.OnClickTotalStat, page);
        Round(buttons, "BackpackBtn", Localization.Get("SpiritList_Btn_Backpack", "背包"), ButtonStyle.Secondary, page.OnClickBackpack, page);
        Round(buttons, "RankingBtn", Localization.Get("SpiritList_Btn_Ranking", "排行"), ButtonStyle.Secondary, page.OnClickRanking, page);

        var hint = Themed.Panel("Hint", PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 36).Height(104).InsetX(20, 20).Under(root).Node;
        Themed.Image("HintMark", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.6f), "?", UiTheme.Colors.NightDeep))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -18).Size(40, 40).Under(hint);
        // The left inset of 76 clears the question mark, which ends at 20 + 40 = 60. Wrapping is
        // on because the sentence is too long for one line.
        var hintText = Themed.Label("HintText", Localization.Get("SpiritList_Hint", "集齊條目所需的精靈即可啟動並升星，每一星都為全體英雄提供屬性並累積章節收集點數；收集點數可解鎖章節的精靈技能。"),
            TextRole.Secondary, TextAnchor.UpperLeft).Fill().Stretch(76, 16, 24, 20).Under(hint).Node.GetComponent<Text>()!;
        hintText.Wrap = true;
        // Left empty as the container for the chapter cards. Four cards of 200 with gaps of 18
        // take 4 * 200 + 3 * 18 = 854 of the 900; a fifth would need 1072, and this column has no
        // scroll view around it.
        page.cellContainer = UI.Column("Chapters", spacing: 18, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -334)
            .Height(900).Under(root).Node;
        return root;
    }

    /// <summary>
    /// Makes one header button and puts it in the row. The width of 140 is given twice, as the
    /// button's own size and as the preferred width for the row's layout, so change both together.
    /// </summary>
    static void Round(Node row, string name, string label, ButtonStyle style, Action onClick, Component owner)
    {
        var button = PopupParts.Button(name, label, style, 140, 60);
        button.AddComponent<LayoutElement>().PreferredWidth = 140;
        button.SetParent(row);
        Clicks.Bind(button, onClick, owner);
    }
}

public sealed partial class SpiritListChapterCell
{
    /// <summary>
    /// Height serves as the card's own size and as the preferred height for the column's layout, so
    /// the two cannot drift apart.
    /// </summary>
    public const float Width = 680, Height = 200;

    /// <summary>A chapter card: its crest, name, score bar and figures, and a chevron; the whole card is the button.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel("SpiritListChapterCell", PanelStyle.Card).Size(Width, Height).Node;
        card.AddComponent<LayoutElement>().PreferredHeight = Height;
        var cell = ctx.Add<SpiritListChapterCell>(card);
        // The crest has no art yet because it differs by chapter. The cell keeps the image so the
        // art can be set once the chapter is known.
        var crest = Themed.Image("Crest").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(150, 150).Under(card).Node.GetComponent<ThemedImage>()!;
        cell.crest = crest;
        var title = Themed.Label("TitleText", "", TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(184, -26).Size(400, 50).Under(card).Node.GetComponent<Text>()!;
        title.BestFit = true;
        title.MinSize = 18;
        title.MaxSize = UiTheme.TextSize.Title;
        cell.titleText = title;
        Themed.Label("ScoreCaption", Localization.Get("SpiritList_ChapterScore", "收集點數"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(184, -86).Size(200, 30).Under(card);
        (cell.progressBar, cell.scoreText, cell.totalText) = ScoreBar(card, new Vector2(184, -124), 300);
        Themed.Image("Chevron", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark)).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-26, 0).Size(24, 40).Under(card);
        // The card is a plain panel, not a button from PopupParts.Button, so it goes through
        // Tappable before its click handler is bound. The lock button of the entry card is treated
        // the same way.
        PopupParts.Tappable(card);
        Clicks.Bind(card, cell.OnClickChapterCell, cell);
        return card;
    }

    /// <summary>The score bar with "score/" and the total after it, at the top-left point given.</summary>
    internal static (Image fill, Text score, Text total) ScoreBar(Node parent, Vector2 topLeft, float width)
    {
        // The top left corner of the track sits on the point given. The chapter card calls this
        // with a width of 300 and the chapter page with 440, so a change here shows in both
        // places.
        var track = Themed.Panel("ProgressTrack", PanelStyle.BarTrack).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(topLeft.X, topLeft.Y).Size(width, 24).Under(parent).Node;
        var fill = Themed.Panel("ProgressBar", PanelStyle.BarFill).Fill().Stretch(2, 2, 2, 2).Under(track).Node.GetComponent<ThemedImage>()!;
        // The with expression copies the shared BarFill style and changes only the two colours of
        // the copy, so other bars drawn in that style keep theirs.
        fill.Art = new PanelArt(UiTheme.Style(PanelStyle.BarFill) with { Top = UiTheme.Colors.Lighter(UiTheme.Colors.Info, 0.3f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.3f) });
        // FillAmount only has an effect on a Filled image. It runs from 0 to 1: in a track of 300
        // the fill is 296 wide after its insets of 2, so 0.5 shows 148 of it. It starts empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        // "score/" ends where the total begins, to the right of the bar.
        var figures = UI.Node("Figures").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(topLeft.X + width + 12, topLeft.Y - 12).Size(150, 34).Under(parent).Node;
        // The score is right aligned in a box of 70 and the total is left aligned from 70 on, so
        // "35/" and "120" read as "35/120" whatever their lengths. The slash is part of this text,
        // so code that writes a new score must write the slash too.
        var score = Themed.Label("ScoreText", "0/", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(70, 34).Under(figures).Node.GetComponent<Text>()!;
        score.Color = UiTheme.Colors.Info;
        score.FontSize = UiTheme.TextSize.Body;
        var total = Themed.Label("TotalText", "0", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(70, 0).Size(80, 34).Under(figures).Node.GetComponent<Text>()!;
        total.FontSize = UiTheme.TextSize.Body;
        return (fill, score, total);
    }

    /// <summary>The chapter's crest.</summary>
    public ThemedImage? crest;
}

public sealed partial class SpiritListChapterPage
{
    /// <summary>
    /// Stacks the page in fixed bands measured from the top: score panel 118 to 214, skill cards
    /// 228 to 460, tabs 472 to 536, entry list from 548. The offsets are plain numbers, so a taller
    /// band means moving the ones below it. The skill row follows SpiritListSkillCell.Height, but
    /// the tabs' offset does not.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(SpiritListChapterPage)).Stretch();
        var page = ctx.Add<SpiritListChapterPage>(root);
        Themed.Image("Backdrop", new SpiritBackdropArt(), raycast: true).Fill().Under(root);
        var top = HeroPageParts.TopBar(root, "", page.OnBackBtnClicked, page);
        // The bar is built with an empty title, and its text is then looked up by node name so the
        // page can set it later. If no node is called "PageTitle" the field is null and no error
        // is raised here.
        page.pageTitle = top.FindDeep("PageTitle")?.GetComponent<Text>();
        var reset = HeroPageParts.Button(top, "ResetButton", Localization.Get("SpiritList_Btn_ChapterReset", "重置章節"), ButtonStyle.Danger, new Vector2(180, 64), new Vector2(1, 0.5f), new Vector2(-16, 0), page.OnClickResetButton, page);

        var score = Themed.Panel("ScorePanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -118).Height(96).InsetX(20, 20).Under(root).Node;
        Themed.Label("ScoreCaption", Localization.Get("SpiritList_ChapterScore", "收集點數"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(24, -12).Size(200, 28).Under(score);
        (page.progressBar, page.scoreText, page.totalText) = SpiritListChapterCell.ScoreBar(score, new Vector2(24, -50), 440);

        // Three cards of 218 with two gaps of 12 need 678, so with the insets of 20 the page must
        // be at least 718 wide to hold them.
        var skills = UI.Row("SkillCells", spacing: 12, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -228).Height(SpiritListSkillCell.Height)
            .InsetX(20, 20).Under(root).Node;
        // Select is lazy, so ToArray is what builds the cards, once and in order from left to
        // right. Without it, each pass over the sequence would build another three cards and add
        // them to the row.
        page.skillCells = Enumerable.Range(0, 3).Select(i =>
        {
            var node = SpiritListSkillCell.Build(ctx);
            node.Name = "SkillCell" + i;
            node.SetParent(skills);
            return node.GetComponent<SpiritListSkillCell>()!;
        }).ToArray();

        var tabs = UI.ScrollView("TabBarScroll", vertical: false, horizontal: true).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -472).Height(64).InsetX(20, 20).Under(root).Node;
        // The tabs have to go into the scroll view's content node, not the scroll view itself, or
        // they would not move with it. The page keeps both the bar and this content node.
        var content = tabs.GetComponent<ScrollRect>()!.Content!;
        content.GetComponent<HorizontalLayoutGroup>()!.Spacing = 8;
        page.tabBar = HeroTabs.Bar(content);
        page.tabBarContent = content;

        // The height of 724 is exactly three entries and the two gaps between them: 3 * 232 + 2 *
        // 14. The row height comes from the entry card's constant, but the 724 does not, so a new
        // card height changes how many entries are in view.
        var list = UIScrollModule.Build(ctx, "EntryList", new Vector2(680, 724), new Vector2(680, SpiritListEffectCell.Height), new Vector2(0, 14), new Padding(0, 0, 6, 6));
        // Equal minimum and maximum anchors pin the list to a point at the top centre, so it keeps
        // its size of 680 by 724 and does not stretch with the page.
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 1);
        list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, -548);
        list.Node.SetParent(root);
        page.scrollview = list;
        // Hands over the Build method itself, not a finished node, so entry cards can be made from
        // the template when they are needed.
        page.spiritListEffectCellPrefab = new UiTemplate("SpiritListEffectCell", SpiritListEffectCell.Build);
        return root;
    }
}

public sealed partial class SpiritListEffectCell
{
    /// <summary>
    /// Height is passed on to the chapter page's list as its row height. The width is written there
    /// again as a plain 680, so a change to Width has to be repeated by hand.
    /// </summary>
    public const float Width = 680, Height = 232;
    /// <summary>
    /// Five stars of 30 with gaps of 4 take 166 of the 220 wide star row. Six would take 200 and
    /// still fit; seven would take 234 and not.
    /// </summary>
    public const int StarSlots = 5;

    /// <summary>An entry card: name and spirits on the left, the star's stats and the stars below, the buttons on the right.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel("SpiritListEffectCell", PanelStyle.Card).Size(Width, Height).Node;
        var cell = ctx.Add<SpiritListEffectCell>(card);
        var name = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(22, -14).Size(360, 40).Under(card).Node.GetComponent<Text>()!;
        name.Color = UiTheme.Colors.GoldLight;
        cell.nameText = name;
        cell.spiritGrid = UI.Row("SpiritGrid", spacing: 10, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(22, -60).Size(360, 90).Under(card).Node;
        // The spirit icon is scaled to 0.72 inside a holder of 88 by 88. The scale is on the inner
        // node, so the holder that goes into the grid keeps its plain size and the spacing stays
        // even.
        cell.heroSpiritPrefab = new UiTemplate(InjectedObjectID.HeroSpirit, c =>
        {
            var holder = UI.Node("Spirit").Size(88, 88).Node;
            var icon = HeroSpirit.Build(c);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            icon.SetParent(holder);
            icon.LocalScale = new Vector2(0.72f, 0.72f);
            return holder;
        });
        // It starts at 22 and is 440 wide, so it ends at 462, just short of the button column,
        // which starts at 680 - 16 - 200 = 464.
        var stats = Themed.Label("StatsText", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(22, 52).Size(440, 34).Under(card).Node.GetComponent<Text>()!;
        stats.BestFit = true;
        stats.MinSize = 14;
        stats.MaxSize = UiTheme.TextSize.Body;
        cell.statsText = stats;
        // Covers exactly the same rectangle as the stats text, so the two are alternatives:
        // showing both at once would print one over the other. It starts hidden, with the stats
        // text showing.
        var extra = UI.Node("ExtraContent").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(22, 52).Size(440, 34).Active(false).Under(card).Node;
        cell.extraText = Themed.Label("ExtraText", "", TextRole.Caption, TextAnchor.MiddleLeft).Fill().Under(extra).Node.GetComponent<Text>();
        cell.extraContentObj = extra;

        var starGrid = UI.Row("StarGrid", spacing: 4, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(22, 14).Size(220, 32).Under(card).Node;
        for (int i = 0; i < StarSlots; i++)
        {
            var slot = Themed.Image("StarSlot" + i, new MaskArt(MaskShape.Star, UiTheme.Colors.Darker(UiTheme.Colors.PanelEdge, 0.4f), UiTheme.Colors.NightDeep)).Size(30, 30).Under(starGrid).Node;
            // Only the gold star goes into starList, not the dark slot under it. Hiding an entry
            // of the list therefore leaves an empty star in view, and index 0 is the leftmost
            // star.
            var star = Themed.Image("Star", new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark)).Fill().Under(slot).Node;
            cell.starList.Add(star);
        }
        cell.starGrid = starGrid;

        // The column is 232 - 28 = 204 high. The two action buttons and the full-star badge are
        // all centred 14 above its middle, so they share one place and only one should show at a
        // time.
        var side = UI.Node("Buttons").Anchor(AnchorPreset.StretchRight).Pivot(1, 0.5f).Pos(-16, 0).Width(200).InsetY(14, 14).Under(card).Node;
        cell.awakeButton = Action(side, "AwakeButton", Localization.Get("SpiritList_Btn_Awake", "啟動"), ButtonStyle.Confirm, cell.OnClickAwakeButton, cell);
        cell.starUpButton = Action(side, "StarUpButton", Localization.Get("SpiritList_Btn_StarUp", "升星"), ButtonStyle.Primary, cell.OnClickStarUpButton, cell);
        var max = Themed.Panel("StarMaxIcon", PanelStyle.Header).Anchor(AnchorPreset.Center).Pivot(0.5f, 0.5f).Pos(0, 14).Size(170, 56).Under(side).Node;
        Themed.Label("MaxText", Localization.Get("SpiritList_StarMax", "已達滿星"), TextRole.ButtonLabelOnGold).Fill().Under(max);
        cell.starMaxIcon = max;
        var detail = PopupParts.Button("DetailButton", Localization.Get("SpiritList_Btn_Detail", "星級詳情"), ButtonStyle.Secondary, 170, 48, UiTheme.TextSize.Small);
        // Pins the button to the bottom centre, where it fills the lowest 48 of the column. The
        // action buttons start at 84, so the two never touch.
        detail.AnchorMin = detail.AnchorMax = detail.Pivot = new Vector2(0.5f, 0);
        detail.SetParent(side);
        Clicks.Bind(detail, cell.OnClickDetailButton, cell);
        cell.detailButton = detail;

        // The button spans 416 to 454 on the card, between the name, which ends at 382, and the
        // button column, which starts at 464.
        var lockButton = Themed.Image("LockButton", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.WellEdge, "鎖", UiTheme.Colors.TextMuted), raycast: true)
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-226, -14).Size(38, 38).Under(card).Node;
        var lockIcon = Themed.Image("LockIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "鎖", UiTheme.Colors.TextOnGold)).Fill().Under(lockButton).Node;
        // The gold icon fills the whole button, so it is taken out of hit testing and the tap
        // lands on the button node beneath it.
        lockIcon.GetComponent<ThemedImage>()!.RaycastTarget = false;
        // Starts hidden, which leaves the muted shield of the button in view; showing this node
        // puts the gold shield over it.
        lockIcon.SetActive(false);
        cell.lockIcon = lockIcon;
        PopupParts.Tappable(lockButton, inScrollList: true);
        Clicks.Bind(lockButton, cell.OnClickLockButton, cell);
        return card;
    }

    /// <summary>
    /// Makes one of the large entry buttons, centred in the column and hidden. The cell turns on
    /// the one that suits the entry, and since both have the same position they must not be active
    /// together.
    /// </summary>
    static Node Action(Node side, string name, string label, ButtonStyle style, Action onClick, Component owner)
    {
        var button = PopupParts.Button(name, label, style, 170, 64);
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(0.5f, 0.5f);
        button.AnchoredPosition = new Vector2(0, 14);
        // Entry cards sit in a scrolling list, so a drag that begins on this button should still
        // be able to move the list.
        button.GetComponent<CommonButton>()!.dragScrollRect = true;
        button.SetParent(side);
        Clicks.Bind(button, onClick, owner);
        button.SetActive(false);
        return button;
    }
}

public sealed partial class SpiritListSkillCell
{
    /// <summary>
    /// The parts fill the height from the top: icon 10 to 116, name 116 to 146, description 148 to
    /// 174, buttons 178 to 222. There are only 10 left below, so a taller part needs a greater
    /// Height, and that moves the chapter page's bands too.
    /// </summary>
    public const float Width = 218, Height = 232;

    /// <summary>A spirit skill card: the icon with its stars, the name, the next star's requirement and the two buttons.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel("SpiritListSkillCell", PanelStyle.Card).Size(Width, Height).Node;
        card.AddComponent<LayoutElement>().PreferredWidth = Width;
        var cell = ctx.Add<SpiritListSkillCell>(card);
        // A size of 88 gives a node 106 high, because the icon adds 18 for its star points. That
        // is why the name starts at 10 + 106 = 116.
        var icon = SpiritListSkillIcon.Build(ctx, 88);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1);
        icon.Pivot = new Vector2(0.5f, 1);
        icon.AnchoredPosition = new Vector2(0, -10);
        icon.SetParent(card);
        cell.spiritSkillIcon = icon.GetComponent<SpiritListSkillIcon>();
        var name = Themed.Label("SkillNameText", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -116).Height(30).InsetX(8, 8).Under(card).Node.GetComponent<Text>()!;
        name.Color = UiTheme.Colors.GoldLight;
        name.BestFit = true;
        name.MinSize = 14;
        name.MaxSize = UiTheme.TextSize.Body;
        cell.skillNameText = name;
        var desc = Themed.Label("SkillDescriptionText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -148).Height(26).InsetX(6, 6).Under(card).Node.GetComponent<Text>()!;
        desc.BestFit = true;
        desc.MinSize = 12;
        desc.MaxSize = UiTheme.TextSize.Caption;
        cell.skillDescriptionText = desc;
        // The two buttons stand in opposite bottom corners. Two widths of 96 and two margins of 8
        // take 208 of the 218, which leaves a gap of 10 between them.
        var awake = HeroPageParts.Button(card, "AwakeButton", Localization.Get("SpiritList_Btn_SkillStar", "升星"), ButtonStyle.Primary, new Vector2(96, 44), new Vector2(1, 0), new Vector2(-8, 10), cell.OnClickAwakeButton, cell, UiTheme.TextSize.Small);
        cell.awakeButton = awake;
        var reset = HeroPageParts.Button(card, "ResetButton", Localization.Get("SpiritList_Btn_SkillReset", "重置"), ButtonStyle.Danger, new Vector2(96, 44), new Vector2(0, 0), new Vector2(8, 10), cell.OnClickResetButton, cell, UiTheme.TextSize.Small);
        cell.resetButton = reset;
        return card;
    }
}

public sealed partial class SpiritListSkillIcon
{
    /// <summary>
    /// Three points of 18 with gaps of 3 take 60. The row is as wide as the icon, so at the
    /// smallest size used here, 88, four would fit with 81 but five would need 102.
    /// </summary>
    public const int Points = 3;

    /// <summary>The round skill icon of <paramref name="size"/> with its star points under it.</summary>
    public static Node Build(TemplateContext ctx, float size)
    {
        // The extra 18 is the strip for the star points under the round disc, so the node is
        // taller than the size asked for: 88 gives 106 and 130 gives 148. Callers have to leave
        // room for that.
        var root = UI.Node("SpiritListSkillIcon").Size(size, size + 18).Node;
        var icon = root.AddComponent<SpiritListSkillIcon>();
        var disc = UI.Node("Disc").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(size, size).Under(root).Node;
        icon.bg = Themed.Image("Bg").Fill().Under(disc).Node.GetComponent<ThemedImage>();
        // The layers of the disc are stacked in the order they are added: background, picture,
        // mask, frame, then the dark cover. The picture's inset is a share of the size, 12% on
        // each side, so it keeps its proportions at 88 and at 130.
        icon.icon = Themed.Image("Icon").Fill().Stretch(size * 0.12f, size * 0.12f, size * 0.12f, size * 0.12f).Under(disc).Node.GetComponent<ThemedImage>();
        icon.mask = Themed.Image("Mask").Fill().Under(disc).Node.GetComponent<ThemedImage>();
        icon.frame = Themed.Image("Frame", new RingArt(UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.6f))).Fill().Under(disc).Node.GetComponent<ThemedImage>();
        // A translucent dark disc over the finished icon, kept as a node of its own so the whole
        // icon can be dimmed or cleared by switching this one node.
        var black = Themed.Image("BlackMask", new MaskArt(MaskShape.Circle, new Color(6, 8, 14, 170), share: 0.86f)).Fill().Under(disc).Node;
        icon.blackMask = black;
        var points = UI.Row("Points", spacing: 3, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(size, 18).Under(root).Node;
        for (int i = 0; i < Points; i++)
        {
            var slot = Themed.Image("PointSlot" + i, new MaskArt(MaskShape.Star, UiTheme.Colors.Darker(UiTheme.Colors.PanelEdge, 0.4f))).Size(18, 18).Under(points).Node;
            // As with the stars of an entry card, the list holds the bright star and not its dark
            // slot, so a hidden point still shows as an empty one.
            icon.points.Add(Themed.Image("Point", new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight)).Fill().Under(slot).Node);
        }
        return root;
    }
}

public sealed partial class SpiritListSkillDetailPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(SpiritListSkillDetailPopup), 600, 720);
        var popup = ctx.Add<SpiritListSkillDetailPopup>(root);
        PopupParts.Title(panel).Value = Localization.Get("SpiritList_skill_detail_title", "星級效果");
        PopupParts.Close(panel, popup);
        popup.panel = panel;
        // The insets of 28 leave 600 - 56 = 544, the width of a detail cell. Five cells of 112
        // with gaps of 12 take 608 of the 620; a sixth would need 732.
        popup.content = UI.Column("Content", spacing: 12).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -64).Height(620).InsetX(28, 28).Under(panel).Node;
        popup.cellPrefab = new UiTemplate("SpiritListSkillDetailCell", SpiritListSkillDetailCell.Build);
        return root;
    }
}

public sealed partial class SpiritListSkillDetailCell
{
    /// <summary>
    /// This count sizes both arrays of the cell, so code that fills them may use indexes 0 and 1
    /// only.
    /// </summary>
    public const int Stats = 2;
    public const float CellHeight = 112;

    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel("SpiritListSkillDetailCell", PanelStyle.Card).Size(544, CellHeight).Node;
        card.AddComponent<LayoutElement>().PreferredHeight = CellHeight;
        var cell = card.AddComponent<SpiritListSkillDetailCell>();
        var head = Themed.Panel("Head", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(14, -12).Size(140, 36).Under(card).Node;
        cell.titleText = Themed.Label("TitleText", "", TextRole.ButtonLabelOnGold).Fill().Under(head).Node.GetComponent<Text>();
        var titles = new List<Text>();
        var values = new List<Text>();
        for (int i = 0; i < Stats; i++)
        {
            // The rows start at 56 and 82 below the top of the card, and the second ends at 108 of
            // its 112. A third would end at 134, so a higher Stats needs a higher CellHeight.
            float y = -56 - 26 * i;
            titles.Add(Themed.Label("StatTitle" + i, "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, y).Size(330, 26).Under(card).Node.GetComponent<Text>()!);
            var value = Themed.Label("StatValue" + i, "", TextRole.Body, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, y).Size(150, 26).Under(card).Node.GetComponent<Text>()!;
            value.Color = UiTheme.Colors.Positive;
            values.Add(value);
        }
        cell.statTitles = titles.ToArray();
        cell.statValues = values.ToArray();
        return card;
    }
}

public sealed partial class SpiritListSkillAwakePopup
{
    /// <summary>
    /// The number of stat rows, shared by the popup and the success bubble, so their title, value
    /// and next-value arrays have the same length.
    /// </summary>
    public const int Columns = 3;

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(SpiritListSkillAwakePopup), 600, 690);
        var popup = ctx.Add<SpiritListSkillAwakePopup>(root);
        // The popup's title line doubles as the skill name, so the text is kept in a field and not
        // given a fixed caption here.
        popup.skillNameText = PopupParts.Title(panel);
        PopupParts.Close(panel, popup);
        (popup.spiritSkillIcon, popup.nextSpiritSkillIcon, popup.skillIconPoints, popup.nextSkillIconPoints) = SkillStarParts.Icons(ctx, panel, -76);
        (popup.statTitles, popup.statTexts, popup.nextStatTexts) = SkillStarParts.ColumnRows(panel, -300, Columns);

        // The row spans 130 to 210 above the bottom edge, which leaves 12 above the button below
        // it, since that ends at 34 + 84 = 118.
        var cost = UI.Node("CostRow").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 130).Height(80).InsetX(40, 40).Under(panel).Node;
        Themed.Label("CostCaption", Localization.Get("SpiritList_skill_cost", "升星消耗"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(140, 40).Under(cost);
        var price = CostPrefab.Build(ctx);
        price.AnchorMin = price.AnchorMax = new Vector2(0, 0.5f);
        price.Pivot = new Vector2(0, 0.5f);
        price.AnchoredPosition = new Vector2(150, 0);
        price.SetParent(cost);
        popup.costPrefab = price.GetComponent<CostPrefab>();
        // The row is 520 wide inside its insets. The price starts at 150 and this text takes the
        // last 220, from 300 on, so about 150 is left for the price before the two meet.
        var score = Themed.Label("RequiredScore", "", TextRole.Caption, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(220, 40).Under(cost).Node.GetComponent<Text>()!;
        score.Color = UiTheme.Colors.GoldLight;
        popup.requiredScore = score;

        var awake = HeroPageParts.Button(panel, "AwakeButton", Localization.Get("SpiritList_Btn_SkillStar", "升星"), ButtonStyle.Primary, new Vector2(280, 84), new Vector2(0.5f, 0), new Vector2(0, 34), popup.OnClickAwakeButton, popup, UiTheme.TextSize.Title);
        return root;
    }
}

public sealed partial class SpiritListSkillUpgradeSuccessBubble
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(SpiritListSkillUpgradeSuccessBubble), 600, 500, PanelStyle.Bubble);
        var bubble = ctx.Add<SpiritListSkillUpgradeSuccessBubble>(root);
        // The frame has already put children in the panel, so the glow is moved to first place to
        // lie behind them. It is 320 high and centred 160 down, so its upper edge meets the top of
        // the panel.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Info.Fade(0.5f))).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -160).Size(520, 320).Under(panel).Node.SetAsFirstSibling();
        // The title is given its own node name and kept for the skill's text. Unlike the star
        // popup, the bubble drops the two point lists that Icons returns, though each icon still
        // holds its own.
        var text = PopupParts.Title(panel, "SkillText");
        bubble.skillText = text;
        (bubble.spiritSkillIcon, bubble.nextSpiritSkillIcon, _, _) = SkillStarParts.Icons(ctx, panel, -76);
        (bubble.statTitles, bubble.statTexts, bubble.nextStatTexts) = SkillStarParts.ColumnRows(panel, -300, SpiritListSkillAwakePopup.Columns);
        Themed.Label("TapHint", Localization.Get("TitlePage_Promote_TapToClose", "點擊任意處關閉"), TextRole.Caption).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 20).Size(300, 30).Under(panel);
        return root;
    }
}

public sealed partial class SpiritListTotalStatBubble
{
    public static Node Build(TemplateContext ctx)
    {
        // The heights fit closely: the hint ends at 92, the well runs from 104 to 224, and 46
        // remain to the bottom of the 270. A taller stat group needs a larger well and frame.
        var (root, panel) = PopupParts.Frame(nameof(SpiritListTotalStatBubble), 600, 270, PanelStyle.Bubble);
        var bubble = ctx.Add<SpiritListTotalStatBubble>(root);
        PopupParts.Title(panel).Value = Localization.Get("SpiritList_TotalStat_Title", "精靈總屬性");
        Themed.Label("Hint", Localization.Get("SpiritList_TotalStat_Hint", "全體英雄獲得以下屬性加成"), TextRole.Secondary).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -60).Height(32).Under(panel);
        var well = Themed.Panel("Well", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -104).Size(548, 120).Under(panel).Node;
        var group = HeroStatCellGroup.Build(ctx);
        group.AnchorMin = group.AnchorMax = new Vector2(0.5f, 0.5f);
        group.SetParent(well);
        bubble.group = group.GetComponent<HeroStatCellGroup>();
        return root;
    }
}

/// <summary>The parts the skill star popup and its success bubble share: the two icons with an arrow, and the stat columns.</summary>
static class SkillStarParts
{
    /// <summary>
    /// Puts the current icon on the left and the next star's icon on the right of a 200 high stage,
    /// at the height given. The point lists returned are the icons' own lists, not copies, so a
    /// change through either reference shows in both.
    /// </summary>
    public static (SpiritListSkillIcon now, SpiritListSkillIcon next, List<Node> points, List<Node> nextPoints) Icons(TemplateContext ctx, Node panel, float y)
    {
        var stage = Themed.Panel("IconStage", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(200).InsetX(40, 40).Under(panel).Node;
        // Builds one icon at 130 and renames it, since both would otherwise carry the same node
        // name. With its points it is 148 high, which fits the stage.
        SpiritListSkillIcon Icon(string name, float x)
        {
            var node = SpiritListSkillIcon.Build(ctx, 130);
            node.Name = name;
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
            node.AnchoredPosition = new Vector2(x, 0);
            node.SetParent(stage);
            return node.GetComponent<SpiritListSkillIcon>()!;
        }
        var now = Icon("SpiritSkillIcon", -140);
        Themed.Image("Arrow", new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow), new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark)))
            .Anchor(AnchorPreset.Center).Size(34, 46).Under(stage);
        var next = Icon("NextSpiritSkillIcon", 140);
        return (now, next, now.points, next.points);
    }

    /// <summary>
    /// Returns three arrays in which the same index means the same row: title, current value and
    /// next value. A count of zero gives empty arrays and an empty column. Three rows of 48 with
    /// gaps of 8 take 160 of the 200; a fourth would need 216.
    /// </summary>
    public static (Text[] titles, Text[] values, Text[] nexts) ColumnRows(Node panel, float y, int count)
    {
        var column = UI.Column("StatColumns", spacing: 8).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, y).Size(500, 200).Under(panel).Node;
        var titles = new Text[count];
        var values = new Text[count];
        var nexts = new Text[count];
        for (int i = 0; i < count; i++)
        {
            var row = Themed.Panel("StatRow" + i, PanelStyle.Card).Size(500, 48).Under(column).Node;
            // The right inset of 300 ends the title at 200 in a row of 500, just where the current
            // value begins. That value runs to 300, the arrow is centred on 340, and the next
            // value fills 370 to 480.
            titles[i] = Themed.Label("StatTitle", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 300, 0).Under(row).Node.GetComponent<Text>()!;
            values[i] = Themed.Label("StatText", "", TextRole.Body, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-200, 0).Size(100, 40).Under(row).Node.GetComponent<Text>()!;
            Themed.Image("Arrow", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Positive)).Anchor(AnchorPreset.Right).Pivot(0.5f, 0.5f).Pos(-160, 0).Size(14, 20).Under(row);
            var next = Themed.Label("NextStatText", "", TextRole.Body, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(110, 40).Under(row).Node.GetComponent<Text>()!;
            next.Color = UiTheme.Colors.Positive;
            nexts[i] = next;
        }
        return (titles, values, nexts);
    }
}
