/*
 * Builds the node tree of the level-up page from the top down: Build makes the root and the page
 * component, then the info view and the upgrade view with its tab panels. The builders also store
 * the nodes that change later in the page's holder objects, such as heroInfoPages, levelPages and
 * talentUpPage, so that the update code can write to them without searching the tree. Texts that
 * depend on the hero are built empty and filled from Setup onwards. Offsets grow upwards, so a
 * negative y moves a node down from a top anchor.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Heroes;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Screens.Formation;

// The level-up page's tree: the info view (picture, stats, bonds) and the upgrade view with its five tabs.
public partial class FormationLevelUpPage
{
    /// <summary>
    /// Used twice with opposite signs: the upgrade view reaches this far past the page's left edge,
    /// over the host's bar, and its tab panels are inset by the same amount, so they start again at
    /// the page's own edge (-126 + 126 = 0).
    /// </summary>
    const float TabBarWidth = 126;

    /// <summary>
    /// The component is added before the views are built, because the builders write into its
    /// holder objects and bind clicks to it. No position is known yet: Setup brings one later, so
    /// whatever is built here must bear being shown without a hero.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(FormationLevelUpPage)).Stretch().Node;
        var page = ctx.Add<FormationLevelUpPage>(root);
        page.pageSignature = PageSignature.FormationLevelUpPage;
        page.heroInfoPage = BuildInfoView(ctx, page, root);
        page.levelUpPage = BuildUpgradeView(ctx, page, root);
        // One of the two views shows at a time: OnClickLevelUpPage and OnClickLevelUPPageClose
        // swap them, and OnClose reads this node's active flag to decide whether a close only
        // steps back to the info view.
        page.levelUpPage.SetActive(false);
        return root;
    }

    // ---------------- the info view ----------------

    static Node BuildInfoView(TemplateContext ctx, FormationLevelUpPage page, Node root)
    {
        // Stretch takes its insets in the order left, bottom, right, top; the scroll area further
        // down shows it, with 100 left free for the button row below it and 652 for the cards
        // above it.
        var view = UI.Node("HeroInfoPage").Stretch(8, 10, 14, 12).Under(root).Node;
        var info = page.heroInfoPages;

        var card = Themed.Panel("HeroCard", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(450).Under(view).Node;
        // Clipped, so the glow, which reaches past the stage on its sides, and a figure wider than
        // the card are cut off at the stage's edge. During a zoom the holder hangs under the host
        // page instead, and this clip no longer applies to it.
        var stage = UI.Node("HeroStage").Fill().Stretch(10, 10, 10, 10).Clip().Under(card).Node;
        Themed.Image("StageGlow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-40, -80, -40, 40).Under(stage);
        // Backdrop, portrait, picture file and loaded figure all hang under this one holder, so
        // the zoom only has to move this node: OnClickZoomButton takes it to the host page and
        // OnClickTest brings it back.
        var holder = UI.Node("HeroBgSpineParent").Fill().Under(stage).Node;
        page.heroBgSpineParent = holder;
        // Stays hidden in the card and is switched on by the zoom. It is the holder's first child,
        // so the figure, which is added later, stands in front of it.
        page.heroSpineBg = Themed.Image("HeroSpineBg", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.NightDeep, Bottom = UiTheme.Colors.Night, Radius = 0 })).Fill().Active(false).Under(holder).Node;
        var portrait = Themed.Image("PetPortrait").Anchor(AnchorPreset.Center).Pos(0, 10).Size(340, 340).Under(holder).Node;
        page.petPortrait = portrait.GetComponent<ThemedImage>();
        var picture = UI.Image("PetImage", Color.White).Anchor(AnchorPreset.Center).Pos(0, 10).Size(340, 340).Under(holder).Node;
        // The picture lies over the portrait at the same place and size, so its plain white image
        // is switched off while no file is loaded and the portrait stays visible.
        picture.GetComponent<Image>()!.Enabled = false;
        page.petTexture = picture.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        page.petImage = picture;

        info.rare = Themed.Image("Rare").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -14).Size(86, 44).Under(card).Node.GetComponent<ThemedImage>();
        info.heroName = Themed.Label("HeroName", "", TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(110, -10).Size(320, 52).Under(card).Node.GetComponent<Text>();
        var typeRow = UI.Node("TypeRow").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -64).Size(300, 36).Under(card).Node;
        info.heroType = Themed.Image("HeroType").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(34, 34).Under(typeRow).Node.GetComponent<ThemedImage>();
        info.heroTypeText = Themed.Label("HeroTypeText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(42, 0, 0, 0).Under(typeRow).Node.GetComponent<Text>();
        info.campsite = Themed.Image("Campsite").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -14).Size(48, 48).Under(card).Node.GetComponent<ThemedImage>();
        info.gender = Themed.Image("Gender").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -68).Size(40, 40).Under(card).Node.GetComponent<ThemedImage>();
        var stars = HeroStarListBase.Build(7, 32);
        Place(stars, card, new Vector2(0.5f, 0), new Vector2(0, 14));
        info.heroStar = stars.GetComponent<HeroStarListBase>();
        // Offered only while a figure stands in the card: the drawn portrait has no full-size view.
        var zoom = FormationUi.Button("ZoomButton", "⊕", ButtonStyle.Close, 56, 56).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-14, 14).Active(false).Under(card).Node;
        // True asks for the move to the host page. With false, OnClickZoomButton would move
        // nothing and only show the way-back button.
        Clicks.Bind(zoom, () => page.OnClickZoomButton(true), page);
        page.zoomButton = zoom;
        // Gets no click here: the page's Start binds it to OnClickTest. It waits hidden in the
        // card until a zoom moves it into the figure's holder.
        var skip = FormationUi.Button("SkipSpineEncounter", Localization.Get("FormationLevelUp_Back"), ButtonStyle.Secondary, 160, 60).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 70).Active(false).Under(card).Node;
        page.SkipSpineEncounter = skip;

        var stats = Themed.Panel("StatsCard", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(178).Pos(0, -462).Under(view).Node;
        var levelBox = UI.Node("LevelBox").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(18, -12).Size(220, 60).Under(stats).Node;
        Themed.Label("LevelCaption", "Lv.", TextRole.Secondary, TextAnchor.LowerLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(44, 50).Under(levelBox);
        // In the 220-wide box the level starts at 44 and the grade at 150, which leaves 106 for
        // the level's digits before the two texts meet.
        info.level = Themed.Label("Level", "", TextRole.Display, TextAnchor.LowerLeft).Fill().Stretch(44, 0, 60, 0).Under(levelBox).Node.GetComponent<Text>();
        info.grade = Themed.Label("Grade", "", TextRole.Title, TextAnchor.LowerLeft).Fill().Stretch(150, 0, 0, 4).Under(levelBox).Node.GetComponent<Text>();
        info.grade!.Color = UiTheme.Colors.Info;
        var power = Themed.Panel("PowerBox", PanelStyle.Inset).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-18, -14).Size(250, 54).Under(stats).Node;
        Themed.Label("PowerCaption", Localization.Get("FormationPower"), TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(14, 0, 150, 0).Under(power);
        info.heroPower = Themed.Label("HeroPower", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(90, 0, 14, 0).Under(power).Node.GetComponent<Text>();
        info.heroPower!.FontSize = UiTheme.TextSize.Heading;
        info.heroPower.Color = UiTheme.Colors.GoldLight;
        // These cells and those of the level tab are filled in the same pass of OnUpdateLevelUI,
        // so both grids show the same figures.
        StatGrid(ctx, stats, info.stat, new Vector2(0, -80), 270);

        // The top inset is the stats card's offset 462 plus its height 178 plus a gap of 12, which
        // makes 652; the bottom inset of 100 clears the 84-high button row. A change in a card's
        // height has to be carried into these numbers by hand.
        var scroll = UI.ScrollView("StatusScroll", vertical: true, spacing: 10).Anchor(AnchorPreset.StretchAll).Stretch(0, 100, 0, 652).Under(view).Node;
        // The four stats already stand in the card above, so the status block is built without its
        // own.
        var status = HeroStatusInfo.Build(ctx, 560, withStats: false);
        // The block goes under the scroll view's content node, since that is what moves when the
        // player scrolls; hung on the view itself it would stand still.
        status.SetParent(scroll.GetComponent<ScrollRect>()!.Content!);
        page.heroStatusInfo = status.GetComponent<HeroStatusInfo>();

        var buttons = UI.Row("Buttons", spacing: 24, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(84).Under(view).Node;
        var heroInfo = FormationUi.Button("HeroInfoButton", Localization.Get("FormationLevelUp_HeroInfo"), ButtonStyle.Secondary, 250, 80).Under(buttons).Node;
        Clicks.Bind(heroInfo, page.OnClickHeroInfoButton, page);
        var levelUp = FormationUi.Button("LevelUpButton", Localization.Get("FormationLevelUp_Upgrade"), ButtonStyle.Primary, 250, 80, UiTheme.TextSize.Heading).Under(buttons).Node;
        // Kept on the page because OpenTutorPopup hands this node to the tutorial as the target of
        // the step that opens the upgrade view.
        page.levelUpButton = levelUp;
        Clicks.Bind(levelUp, page.OnClickLevelUpPage, page);
        return view;
    }

    /// <summary>
    /// Gives both anchors and the pivot the same value, so one point of the node is tied to the
    /// same point of its parent: with (0.5, 0) and an offset of (0, 14), the node's bottom centre
    /// sits 14 above the parent's bottom centre. The node's size is left as its own builder set it.
    /// </summary>
    static void Place(Node node, Node parent, Vector2 anchor, Vector2 pos)
    {
        node.AnchorMin = node.AnchorMax = node.Pivot = anchor;
        node.AnchoredPosition = pos;
        node.SetParent(parent);
    }

    /// <summary>Four stat cells (life, attack, physical and magic defence) in two columns.</summary>
    static void StatGrid(TemplateContext ctx, Node parent, List<HeroStatCell> cells, Vector2 pos, float cellWidth)
    {
        // The grid's size follows from its cells: two columns and one gap of 14 give the width,
        // 554 for cells of 270, and two rows of 40 with a gap of 8 give the height of 88. A fifth
        // stat would need a third row and a larger height.
        var grid = UI.Grid("StatGrid", new Vector2(cellWidth, 40), new Vector2(14, 8), columns: 2).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(pos.X, pos.Y)
            .Size(cellWidth * 2 + 14, 88).Under(parent).Node;
        // Cells are appended in the order of HeroStatTypes, and OnUpdateLevelUI later pairs cell i
        // with type i, so the list handed in must be empty and its order kept.
        foreach (var type in HeroStatTypes)
        {
            var cell = HeroStatCell.Build(ctx, type);
            cell.SetParent(grid);
            // The tint is added after the cell's own content, so it is moved to the first place
            // among the children to be drawn behind the numbers and not over them.
            Themed.Image("CellBg", new PanelArt(new ShapeStyle { Top = new Color(255, 255, 255, 12), Bottom = new Color(255, 255, 255, 5), Radius = 8 })).Fill().Under(cell).Node.SetAsFirstSibling();
            cells.Add(cell.GetComponent<HeroStatCell>()!);
        }
    }

    // ---------------- the upgrade view ----------------

    static Node BuildUpgradeView(TemplateContext ctx, FormationLevelUpPage page, Node root)
    {
        // The host's tab bar is hidden while this view shows: it takes the bar's place too.
        var view = UI.Node("LevelUpPage").Stretch(-TabBarWidth, 0, 0, 0).Under(root).Node;
        var lp = page.levelPages;

        // The strip is empty at this point. Start gives it the formation and listens to it, and
        // each hero picked on it leads to another Setup of the page.
        var strip = HeroScrollGroup.Build(ctx, 600);
        Place(strip, view, new Vector2(0.5f, 1), new Vector2(40, -8));
        lp.heroItemIconScrollBar = strip.GetComponent<HeroScrollGroup>();
        // Hidden until a level-up: OnLevelUpEffect shows it, fades it out and switches it off
        // again.
        lp.levelUpPetEffect = Themed.Image("LevelUpPetEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(40, 0).Size(300, 200).Active(false).Under(view).Node;

        var barHolder = UI.Node("LevelLeftBar").Anchor(AnchorPreset.StretchLeft).Pivot(0, 1).Width(118).InsetY(100, 200).Under(view).Node;
        Themed.Panel("LeftBarBg", PanelStyle.Dark).Fill().Under(barHolder);
        // Labels and indexes run in parallel, so the first label belongs to LevelTab, the second
        // to TalentTab and so on. The indexes are the tab constants, which leave out 3, so a cell
        // reports its constant and not its place in the bar.
        var tabs = TabBarTemplates.Build(barHolder, "Tabs", [
            Localization.Get("FormationLevelUp_Tab_Level"), Localization.Get("FormationLevelUp_Tab_Talent"), Localization.Get("FormationLevelUp_Tab_StarUp"),
            Localization.Get("FormationLevelUp_Tab_Awakening"), Localization.Get("FormationLevelUp_Tab_Rarity"),
        ], new Vector2(96, 96), vertical: true, spacing: 14, indexes: [LevelTab, TalentTab, StarUpTab, AwakeningTab, RarityTab]);
        // Anchors and pivot at the top centre let the column hang from the top of its holder and
        // grow downwards.
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = tabs.Node.Pivot = new Vector2(0.5f, 1);
        tabs.Node.AnchoredPosition = new Vector2(0, -20);
        // Five cells of 96 and four gaps of 14 make 536. Another tab changes both counts here as
        // well as the two lists above.
        tabs.Node.SizeDelta = new Vector2(96, 5 * 96 + 4 * 14);
        lp.leftBar = tabs;
        // Looked up by its index and not by its place in the column. First throws if no cell
        // carries TalentTab, so the bar has to keep that entry; the tutorial points at this cell
        // and presses it.
        page.upgradeTabButton = tabs.cells.First(c => c.index == TalentTab).Node;

        var area = UI.Node("TabPages").Stretch(TabBarWidth, 100, 14, 196).Under(view).Node;
        // Fills places 0 to 5 with null so that each panel can be stored at its own tab constant.
        // Place 3 has no tab and stays null, which OnUpgradeTab allows for.
        for (var i = 0; i <= RarityTab; i++) lp.pages.Add(null);
        lp.pages[LevelTab] = BuildLevelTab(ctx, page, area);
        lp.pages[TalentTab] = BuildTalentTab(ctx, page, area);
        lp.pages[StarUpTab] = BuildStarTab(ctx, page, area);
        lp.pages[AwakeningTab] = BuildAwakeningTab(ctx, page, area);
        lp.pages[RarityTab] = BuildRarityTab(ctx, page, area);

        var bottom = UI.Row("BottomButtons", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(40, 12).Under(view).Node;
        var close = FormationUi.Button("LevelUpPageClose", Localization.Get("FormationLevelUp_Back"), ButtonStyle.Secondary, 220, 72).Under(bottom).Node;
        Clicks.Bind(close, page.OnClickLevelUPPageClose, page);
        var home = FormationUi.Button("UpgradeHomeButton", Localization.Get("FormationLevelUp_Home"), ButtonStyle.Secondary, 220, 72).Under(bottom).Node;
        // Kept because the tutorial's exit step points at this button.
        page.upgradeHomeButton = home;
        Clicks.Bind(home, page.OnHomeBtnClick, page);
        return view;
    }

    /// <summary>
    /// Returns the panel hidden. The five panels fill the same area, and OnUpgradeTab shows the one
    /// whose index was chosen, so a panel left active here would overlap the others before the
    /// first choice.
    /// </summary>
    static Node TabPage(Node area, string name, string title)
    {
        var panel = Themed.Panel(name, PanelStyle.Dark).Fill().Under(area).Node;
        var ribbon = Themed.Panel("Ribbon", PanelStyle.Header).Anchor(AnchorPreset.Top).Pos(0, -4).Size(300, 54).Under(panel).Node;
        Themed.Label("Title", title, TextRole.ButtonLabelOnGold).Fill().Under(ribbon).Node.GetComponent<Text>()!.FontSize = UiTheme.TextSize.Heading;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The blocks stand at fixed offsets from the top: level 70 to 160, bar 176 to 212, stats 236
    /// to 356, items 380 to 530, preview 550 to 732. A block that grows must push down the ones
    /// after it by hand, while the two buttons hang from the bottom and do not move with them.
    /// </summary>
    static Node BuildLevelTab(TemplateContext ctx, FormationLevelUpPage page, Node area)
    {
        var lp = page.levelPages;
        var tab = TabPage(area, "LevelTab", Localization.Get("FormationLevelUp_Tab_Level"));
        var levelBox = UI.Node("LevelBox").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(300, 90).Under(tab).Node;
        Themed.Label("LevelCaption", "Lv.", TextRole.Heading, TextAnchor.LowerRight).Fill().Stretch(0, 10, 190, 0).Under(levelBox);
        lp.level = Themed.Label("Level", "", TextRole.Display, TextAnchor.LowerLeft).Fill().Stretch(116, 0, 0, 0).Under(levelBox).Node.GetComponent<Text>();
        lp.level!.FontSize = 64;

        var track = Themed.Panel("ExpBar", PanelStyle.BarTrack).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -176).Size(480, 36).Under(tab).Node;
        var fill = Themed.Panel("ExpBarFill", PanelStyle.BarFill).Fill().Stretch(3, 3, 3, 3).Under(track).Node.GetComponent<ThemedImage>()!;
        // Drawn as a filled image, so OnUpdateLevelUI shows progress by writing FillAmount between
        // 0 and 1 and the node keeps its size. It starts empty because no hero is known yet.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        lp.expBar = fill;
        lp.expText = Themed.Label("ExpText", "", TextRole.Number).Fill().Under(track).Node.GetComponent<Text>();
        lp.levelUpExpBarEffect = Themed.Image("LevelUpExpBarEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Positive.Fade(0.7f))).Fill().Stretch(-40, -30, -40, -30).Active(false).Under(track).Node;
        // The flash rises from the bar's left end: risen from its middle it would cover the level above the bar, and
        // the bar's right end reaches the screen's edge.
        var flashHolder = UI.Node("LevelUpFlashHolder").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(160, 36).Under(track).Node;
        // OnLevelUpEffect moves this label in local coordinates, from 10 up to 40. The holder is
        // what those are measured from, so moving the holder shifts the whole animation without
        // touching its numbers.
        var flash = Themed.Label("LevelUpExpBarEffectImage", "LEVEL UP", TextRole.Title).Anchor(AnchorPreset.Center).Size(160, 50).Active(false).Under(flashHolder).Node;
        flash.GetComponent<Text>()!.Color = UiTheme.Colors.Positive;
        lp.levelUpExpBarEffectImage = flash;

        var statCard = Themed.Panel("StatCard", PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -236).Size(520, 120).Under(tab).Node;
        StatGrid(ctx, statCard, lp.stat, new Vector2(0, -16), 240);

        var items = Themed.Panel("CostCard", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -380).Size(520, 150).Under(tab).Node;
        Themed.Label("CostCaption", Localization.Get("FormationLevelUp_ExpItems"), TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(28).InsetX(14, 14).Pos(0, -4).Under(items);
        // Left empty here. OnClickLevelUpPage puts one icon per experience item into it when the
        // upgrade view is first opened.
        lp.costTf = UI.Row("CostTf", spacing: 14, alignment: TextAnchor.MiddleCenter).Fill().Stretch(10, 6, 10, 30).Under(items).Node;

        var preview = Themed.Panel("PreviewCard", PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -550).Size(520, 182).Under(tab).Node;
        lp.preview = Themed.Label("Preview", "", TextRole.Body).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(44).InsetX(14, 14).Pos(0, -12).Under(preview).Node.GetComponent<Text>();
        lp.preview!.Color = UiTheme.Colors.GoldLight;
        // What each press spends, before it is pressed: the one-level press's line over the five-level press's.
        Text SpentLine(string name, float y)
        {
            var line = Themed.Label(name, "", TextRole.Secondary).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(34).InsetX(14, 14).Pos(0, y).Under(preview).Node.GetComponent<Text>()!;
            // The list of items has no fixed length, so the text may shrink from body size to 14
            // to stay inside its single 34-high line.
            line.BestFit = true;
            line.MinSize = 14;
            line.MaxSize = UiTheme.TextSize.Body;
            return line;
        }
        lp.previewItemsOne = SpentLine("PreviewItemsOne", -58);
        lp.previewItems = SpentLine("PreviewItems", -94);
        // Hangs from the bottom of the 182-high card and so covers 136 to 170 from its top, just
        // below the second spending line, which ends at 94 + 34 = 128.
        lp.cap = Themed.Label("Cap", "", TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(34).InsetX(14, 14).Pos(0, 12).Under(preview).Node.GetComponent<Text>();
        lp.cap!.Color = UiTheme.Colors.TextMuted;

        var buttons = UI.Row("LevelButtons", spacing: 24, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(84).Pos(0, 24).Under(tab).Node;
        var one = FormationUi.Button("LevelUpOneButton", Localization.Get("FormationLevelUp_LevelUpOne"), ButtonStyle.Secondary, 220, 80).Under(buttons).Node;
        // The lambda is needed because OnClickLevelUp takes the number of levels, while a click
        // brings no argument.
        Clicks.Bind(one, () => page.OnClickLevelUp(SingleLevelStep), page);
        var five = FormationUi.Button("FormationLevelUpButon", Localization.Get("FormationLevelUp_LevelUpFive"), ButtonStyle.Primary, 220, 80).Under(buttons).Node;
        // Kept for the tutorial, which points at the five-level button and runs the same
        // OnClickFiveLevelUp.
        page.formationLevelUpButon = five;
        Clicks.Bind(five, page.OnClickFiveLevelUp, page);
        return tab;
    }

    /// <summary>
    /// The tab has two states: the talent can still rise, or it is at its top. Nodes in
    /// maxTalentDisableObjs (next grade, cost, button) belong to the first and those in
    /// maxTalentEnableObjs to the second, and TalentUpPageUpdateStat switches the two lists in
    /// opposite ways. A node that makes sense in one state only has to be added to one of them.
    /// </summary>
    static Node BuildTalentTab(TemplateContext ctx, FormationLevelUpPage page, Node area)
    {
        var t = page.talentUpPage;
        var tab = TabPage(area, "TalentTab", Localization.Get("FormationLevelUp_Tab_Talent"));
        var grades = UI.Node("TalentGrades").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(460, 80).Under(tab).Node;
        t.curTalentTMP = Themed.Label("CurTalentTMP", "", TextRole.Display).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(180, 80).Under(grades).Node.GetComponent<Text>();
        t.curTalentTMP!.Color = UiTheme.Colors.Info;
        Themed.Label("Arrow", "▶", TextRole.Title).Anchor(AnchorPreset.Center).Size(60, 60).Under(grades).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        var next = UI.Node("NextGroup").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(180, 80).Under(grades).Node;
        t.nextTalentTMP = Themed.Label("NextTalentTMP", "", TextRole.Display).Fill().Under(next).Node.GetComponent<Text>();
        t.nextTalentTMP!.Color = UiTheme.Colors.Positive;
        t.maxTalentDisableObjs.Add(next);
        // Stands where the next grade stands, at the right end of the row, and so starts hidden;
        // with both on, the texts would overlap.
        var maxMark = Themed.Label("MaxTalent", Localization.Get("FormationLevelUp_TalentMax"), TextRole.Title).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(200, 80).Active(false).Under(grades).Node;
        maxMark.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        t.maxTalentEnableObjs.Add(maxMark);
        t.nextTalentStatModify = Themed.Label("NextTalentStatModify", "", TextRole.Secondary).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(56).InsetX(24, 24).Pos(0, -152).Under(tab).Node.GetComponent<Text>();
        // Holds the talent's number and the description of its effect in one text of varying
        // length, so it may shrink to 12 within its 56-high box.
        t.nextTalentStatModify!.BestFit = true;
        t.nextTalentStatModify.MinSize = 12;
        t.nextTalentStatModify.MaxSize = UiTheme.TextSize.Body;

        // The table hands its value texts back through the two lists. WriteStats fills them by
        // index as life, attack, physical defence and magic defence, which is the order of
        // HeroStatTypes, so the two orders have to change together.
        FormationUi.StatChangeTable(tab, "TalentStats", HeroStatTypes, new Vector2(500, 192), t.curStat, t.nextStat).AnchoredPosition = new Vector2(0, -214);

        var potentials = UI.Row("Potentials", spacing: 30, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -420).Size(500, 100).Under(tab).Node;
        // Each pass adds one entry to potentialIcon, addImage, lockImage and lockLevel, so index i
        // means the same slot in all four. SetupPotential takes its number of slots from these
        // lists, which makes this loop the one place that sets it.
        for (var i = 0; i < 3; i++)
        {
            // A slot opens the hero's potentials, where an open one is chosen and a locked one read.
            var slot = Themed.Image("PotentialSlot" + i, ArtCatalog.EmptySlot, raycast: true).Size(90, 90).Under(potentials).Node;
            Clicks.Bind(slot, page.OnClickPotentialSlot, page);
            // Icon, plus, lock and level text all start hidden on top of the empty slot;
            // ShowPotentialSlot then switches on those that fit the slot's state.
            var icon = UI.Image("PotentialIcon", Color.White).Fill().Stretch(8, 8, 8, 8).Active(false).Under(slot).Node;
            t.potentialIcon.Add(icon.AddComponent(new ImageFromFile { awakeLoad = false }));
            t.addImage.Add(Themed.Image("AddImage", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f), "+")).Anchor(AnchorPreset.Center).Size(44, 44).Active(false).Under(slot).Node);
            t.lockImage.Add(Themed.Image("LockImage", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.TextMuted)).Anchor(AnchorPreset.Center).Pos(0, 8).Size(44, 44).Active(false).Under(slot).Node);
            t.lockLevel.Add(Themed.Label("LockLevel", "", TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(24).Pos(0, 4).Active(false).Under(slot).Node.GetComponent<Text>()!);
        }

        var cost = UI.Node("TalentCost").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(130).Pos(0, 112).Under(tab).Node;
        // Hiding this node at the top talent hides the gold and the item icons with it, since both
        // hang under it.
        t.maxTalentDisableObjs.Add(cost);
        var gold = Themed.Panel("GoldCost", PanelStyle.Inset).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(24, 0).Size(200, 56).Under(cost).Node;
        // The holder comes from a template that may not be there. The cost text below is built
        // either way, and later uses of currencyHolder check for null.
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.CurrencyHolder) is { } holderTemplate)
        {
            var holder = holderTemplate.Instantiate(ctx.Services, gold);
            // Tied by its left middle, so the scale of 0.8 draws it in towards the plate's left
            // edge and that edge stays in place.
            holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(0, 0.5f);
            holder.AnchoredPosition = new Vector2(4, 0);
            holder.LocalScale = new Vector2(0.8f, 0.8f);
            t.currencyHolder = holder.GetComponent<CurrencyHolder>();
            // The cost is the page's own text beside it.
            t.currencyHolder?.amountText?.Node.SetActive(false);
            t.currencyHolder?.addButton?.SetActive(false);
        }
        // It ends inside the holder's plate, which the holder's scale leaves 28 short of the well's right edge.
        t.costGoldTMP = Themed.Label("CostGoldTMP", "0", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(60, 0, 36, 0).Under(gold).Node.GetComponent<Text>();
        // The item icons come and go with each refresh: ClearCostIcons removes them and
        // AddTalentCost puts new ones in. The row is aligned to the right, so a single icon stands
        // at the edge and more extend to the left.
        t.itemCostTf = UI.Row("ItemCostTf", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-24, 0).Size(280, 120).Under(cost).Node;
        // One art shared by the plus badges that AddTalentCost makes for items the player is short
        // of.
        t.addBtnImage = new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f), "+");

        var button = FormationUi.Button("UpgradeButton", Localization.Get("FormationLevelUp_TalentUp"), ButtonStyle.Primary, 300, 84, UiTheme.TextSize.Heading)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 24).Under(tab).Node;
        // The button is kept in three places: as a node for the tutorial to point at, as a
        // CommonButton that is enabled by the hero's level, and in the list of nodes hidden at the
        // top talent.
        page.upgradeButton = button;
        t.talentBtn = button.GetComponent<CommonButton>();
        t.maxTalentDisableObjs.Add(button);
        Clicks.Bind(button, page.OnClickTalentUp, page);
        return tab;
    }

    /// <summary>A hero icon whose centre sits at <paramref name="centre"/> from the anchor (icons keep a centred pivot: their set-up recentres their content).</summary>
    static HeroIconController? Icon(TemplateContext ctx, Node parent, string name, Vector2 anchor, Vector2 centre, float scale = 1)
    {
        // Without the template there is no icon and the caller gets null, so the fields that take
        // the result are checked before use.
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.HeroIconController) is not { } template) return null;
        var node = template.Instantiate(ctx.Services, parent);
        node.Name = name;
        node.AnchorMin = node.AnchorMax = anchor;
        node.AnchoredPosition = centre;
        node.LocalScale = new Vector2(scale, scale);
        return node.GetComponent<HeroIconController>();
    }

    /// <summary>
    /// Shared by the star, rarity and awakening tabs. The panel starts 124 above the tab's bottom,
    /// which clears the press button that ends at 24 + 84 = 108. The icon comes back separately
    /// because it can be null, while the text and the panel are built in any case.
    /// </summary>
    static (Text cost, Node group) ShardCost(TemplateContext ctx, Node tab, string name, out HeroIconController? icon)
    {
        var group = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(110).InsetX(60, 60).Pos(0, 124).Under(tab).Node;
        icon = Icon(ctx, group, "CostIcon", new Vector2(0, 0.5f), new Vector2(60, 0), 0.75f);
        Themed.Label("ShardCaption", Localization.Get("FormationLevelUp_Shards"), TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(120, 20).Size(200, 30).Under(group);
        var cost = Themed.Label("Cost", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(120, -18).Size(220, 40).Under(group).Node.GetComponent<Text>()!;
        cost.FontSize = UiTheme.TextSize.Heading;
        return (cost, group);
    }

    /// <summary>
    /// Gives the star, rarity and awakening tabs one button at one place, so the callers differ
    /// only in name, label and handler. A new height or offset has to stay below the panel that
    /// ShardCost puts at 124.
    /// </summary>
    static Node PressButton(Node tab, string name, string label, Action press, Component owner)
    {
        var button = FormationUi.Button(name, label, ButtonStyle.Primary, 300, 84, UiTheme.TextSize.Heading).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 24).Under(tab).Node;
        Clicks.Bind(button, press, owner);
        return button;
    }

    static Node BuildStarTab(TemplateContext ctx, FormationLevelUpPage page, Node area)
    {
        var s = page.starUpPage;
        var tab = TabPage(area, "StarUpTab", Localization.Get("FormationLevelUp_Tab_StarUp"));
        var stars = HeroStarListBase.Build(7, 44);
        Place(stars, tab, new Vector2(0.5f, 1), new Vector2(0, -80));
        var list = stars.GetComponent<HeroStarListBase>()!;
        list.needDisplayOff = true;
        s.starListBase = list;
        var steps = UI.Row("HeroStarUpCells", spacing: 0, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -150).Size(516, 120).Under(tab).Node;
        // Six cells need five joints, so the last one, at i = 5, is built without a line. The row
        // has no spacing, which leaves no gap between one cell's line and the next cell.
        for (var i = 0; i < 6; i++)
        {
            var cell = HeroStarUpCell.Build(ctx, withLine: i < 5);
            cell.SetParent(steps);
            s.heroStarUpCells.Add(cell.GetComponent<HeroStarUpCell>()!);
        }
        var skill = Themed.Panel("StarSkill", PanelStyle.Card).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -290).Size(500, 120).Under(tab).Node;
        s.heroStarUpSkillImage = Themed.Image("HeroStarUpSkillImage", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "技"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(18, 0).Size(88, 88).Under(skill).Node.GetComponent<ThemedImage>();
        // Its centre at 62 is the skill image's centre, 18 + 88 / 2, so the glow lies evenly round
        // the image. Moving the image means moving this number too.
        s.heroStarUpSkillEffect = Themed.Image("HeroStarUpSkillEffect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(62, 0).Size(180, 180).Active(false).Under(skill).Node;
        Themed.Label("SkillHint", Localization.Get("FormationLevelUp_StarSkill"), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(124, 0, 16, 0).Under(skill);
        // The panel is not kept in this tab; the text and the icon are the parts that get filled
        // later.
        var (cost, _) = ShardCost(ctx, tab, "StarCost", out var icon);
        s.costTMP = cost;
        s.heroIcon = icon;
        PressButton(tab, "StarUpButton", Localization.Get("FormationLevelUp_StarUpButton"), page.OnClickStarUP, page);
        return tab;
    }

    /// <summary>
    /// Fills two new lists and hands them back, and the callers append them to the tab's own
    /// curStat and nextStat. Index i there matches HeroStatTypes[i] only while those lists are
    /// empty beforehand.
    /// </summary>
    static (List<Text> cur, List<Text> next) PercentTable(Node tab, float y)
    {
        var cur = new List<Text>();
        var next = new List<Text>();
        FormationUi.StatChangeTable(tab, "PercentStats", HeroStatTypes, new Vector2(500, 192), cur, next).AnchoredPosition = new Vector2(0, y);
        return (cur, next);
    }

    static Node BuildRarityTab(TemplateContext ctx, FormationLevelUpPage page, Node area)
    {
        var r = page.rarityUpPage;
        var tab = TabPage(area, "RarityTab", Localization.Get("FormationLevelUp_Tab_Rarity"));
        r.title1 = Themed.Label("Title1", "", TextRole.Heading).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(36).InsetX(20, 20).Pos(0, -64).Under(tab).Node.GetComponent<Text>();
        r.title1!.Color = UiTheme.Colors.GoldLight;
        r.curIcon = Icon(ctx, tab, "CurIcon", new Vector2(0.5f, 1), new Vector2(-130, -170));
        // The arrow is placed by its top and the icons by their centres: 140 + 60 / 2 gives 170,
        // the icons' own offset, so the three line up.
        Themed.Label("Arrow", "▶", TextRole.Display).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -140).Size(60, 60).Under(tab).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        r.nextIcon = Icon(ctx, tab, "NextIcon", new Vector2(0.5f, 1), new Vector2(130, -170));
        var (cur, next) = PercentTable(tab, -240);
        r.curStat.AddRange(cur);
        r.nextStat.AddRange(next);
        r.title2 = Themed.Label("Title2", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(30).InsetX(40, 40).Pos(0, -440).Under(tab).Node.GetComponent<Text>();
        // Aligned to the upper left, so a text of several lines grows downwards from the title,
        // which ends at 440 + 30 = 470.
        r.skillConent = Themed.Label("SkillConent", "", TextRole.Body, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(80).InsetX(40, 40).Pos(0, -474).Under(tab).Node.GetComponent<Text>();
        var (cost, group) = ShardCost(ctx, tab, "RarityCost", out var icon);
        r.cost = cost;
        r.costIcon = icon;
        PressButton(tab, "RarityUpButton", Localization.Get("FormationLevelUp_RarityUpButton"), page.OnClickUpRarity, page);
        return tab;
    }

    static Node BuildAwakeningTab(TemplateContext ctx, FormationLevelUpPage page, Node area)
    {
        var a = page.awakeningUpPage;
        var tab = TabPage(area, "AwakeningTab", Localization.Get("FormationLevelUp_Tab_Awakening"));
        a.curIcon = Icon(ctx, tab, "CurIcon", new Vector2(0.5f, 1), new Vector2(-130, -130));
        Themed.Label("Arrow", "▶", TextRole.Display).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -104).Size(60, 60).Under(tab).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        a.nextIcon = Icon(ctx, tab, "NextIcon", new Vector2(0.5f, 1), new Vector2(130, -130));
        // Stands in the place of the next icon, 130 to the right of the centre, so it starts
        // hidden; label and icon are not meant to show together.
        var max = Themed.Label("Max", Localization.Get("FormationLevelUp_AwakeningMax"), TextRole.Title).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(130, -110).Size(200, 60).Active(false).Under(tab).Node;
        max.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        a.max = max;
        var (cur, next) = PercentTable(tab, -206);
        a.curStat.AddRange(cur);
        a.nextStat.AddRange(next);
        var skills = UI.Column("AwakeSkills", spacing: 6, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -408).Size(500, 150).Under(tab).Node;
        // Each row adds one entry to skillicon and one to skillConent, so the same index means the
        // same row in both.
        for (var i = 0; i < 3; i++)
        {
            var row = UI.Node("AwakeSkill" + i).Size(500, 46).Under(skills).Node;
            a.skillicon.Add(Themed.Image("SkillIcon", new MaskArt(MaskShape.Star, Color.White)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(8, 0).Size(30, 30).Under(row).Node.GetComponent<ThemedImage>()!);
            var text = Themed.Label("SkillConent", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(48, 0, 0, 0).Under(row).Node.GetComponent<Text>()!;
            text.BestFit = true;
            text.MinSize = 12;
            text.MaxSize = UiTheme.TextSize.Small;
            a.skillConent.Add(text);
        }
        var (cost, group) = ShardCost(ctx, tab, "AwakeningCost", out var icon);
        a.cost = cost;
        a.costIcon = icon;
        // Unlike the star and rarity tabs, this one keeps the panel. The second cost becomes its
        // child below, so hiding the panel hides both costs.
        a.costGo = group;
        var extra = CostPrefab.Build(ctx);
        // The second cost is tied to the panel's right middle, and the scale of 0.8 draws it in
        // towards that edge, away from the shard count on the left.
        extra.AnchorMin = extra.AnchorMax = extra.Pivot = new Vector2(1, 0.5f);
        extra.AnchoredPosition = new Vector2(-10, 0);
        extra.LocalScale = new Vector2(0.8f, 0.8f);
        extra.SetParent(group);
        // Halves the text's width from 220 to 110, because the second cost now takes the right
        // part of the same panel. The height is left as it was.
        cost.Node.SizeDelta = cost.Node.SizeDelta with { X = 110 };
        a.costpf = extra.GetComponent<CostPrefab>();
        PressButton(tab, "AwakeningUpButton", Localization.Get("FormationLevelUp_AwakeningButton"), page.OnClickUpAwakening, page);
        return tab;
    }
}
