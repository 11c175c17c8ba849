/*
 * Builds the node tree for the formation page and hands the page component the nodes, lists and
 * templates that its other methods work on. Build creates the root and component first, then
 * passes both down to one builder per area, and each builder stores what it makes in the page's
 * fields. Handlers are attached partly here, for parts made in loops, and partly in Start, which
 * reads the button fields, so those must be filled before it runs. List order carries meaning
 * throughout: team buttons and name fields are indexed by team id, drop bases by position number.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Formation;

// The formation page's tree, back to front: backdrop and header, the team bar, the board of six positions with
// its two drop groups, the view buttons, the hero list, the team list panel and the detail view.
public partial class FormationMainPage
{
    /// <summary>
    /// CellPitchX is the distance between the centres of neighbouring columns. BoardTop is negative
    /// because the plates are anchored to the board's top edge and y grows upwards.
    /// </summary>
    const float CellPitchX = 212, BoardTop = -214;

    /// <summary>Where a position sits on the board: the back row above, the front row below; left, centre, right.</summary>
    public static Vector2 BoardSpot(FormationPositionType type)
    {
        // The arithmetic relies on the enum's numbers: 0 to 2 are the front row and 3 to 5 the
        // back row, each from left to right. For example, 4 gives column 1 in the back row, so x
        // is 0; 0 gives x = -212 and a centre one cell height plus 18 lower. The result is a
        // centre point, so the node placed there needs a pivot of (0.5, 0.5).
        var t = (int)type;
        var column = t % 3;
        var back = t >= 3;
        return new Vector2((column - 1) * CellPitchX, BoardTop - FormationMainPagePetCell.Height / 2 - (back ? 0 : FormationMainPagePetCell.Height + 18));
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = FormationUi.PageRoot(nameof(FormationMainPage));
        var page = ctx.Add<FormationMainPage>(root);
        page.pageSignature = PageSignature.FormationPage;
        var (header, _, back, help) = FormationUi.Header(root, Localization.Get("FormationMainPage_Title"));
        page.backButton = back;
        // The parts that stand still are drawn once and shown as pictures; the header's shadow reaches past it.
        Keep(header).Margin = 20;
        Keep(root.Find("Backdrop"));
        page.helpButton = help;

        // Everything used for editing hangs under this one node, so switching between the edit and
        // detail views only toggles it against detailPage.
        var edit = UI.Node("EditPage").Stretch().Under(root).Node;
        page.editPage = edit;
        BuildTeamBar(page, edit);
        BuildBoard(ctx, page, edit);
        BuildList(ctx, page, edit);
        BuildTeamList(ctx, page, edit);
        // A lifted icon or cell draws above the list and the team list.
        edit.FindDeep("DragLayer")?.SetAsLastSibling();
        // These run after the builders because they look up nodes, or read page fields, that the
        // builders create.
        Keep(edit.Find("TeamBar"));
        Keep(edit.Find("ViewButtons"));
        Keep(page.bottomPetListHideShowButton);
        // The tab bar changes its look with the chosen tab, so FilterList invalidates this node's
        // drawing; without that the kept picture would go on showing the old tab.
        Keep(page.bottomPetTabList?.Node);

        var detail = FormationDetailPage.Build(ctx, page);
        detail.SetParent(root);
        page.detailPage = detail;
        page.formationDetail = detail.GetComponent<FormationDetailPage>();
        // The page starts in the edit view. Setup opens the detail view when asked to, and only if
        // the current team has six heroes.
        detail.SetActive(false);
        // The header stays over both views.
        root.FindDeep("Header")?.SetAsLastSibling();
        return root;
    }

    static BufferedContainer Keep(Node? node) => FormationUi.Keep(node);

    static void BuildTeamBar(FormationMainPage page, Node edit)
    {
        var bar = UI.Node("TeamBar").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(78).Pos(0, -FormationUi.HeaderHeight - 8).Under(edit).Node;
        // The width is five 60-wide buttons plus four gaps of 10, 340 in all. The 5 is written out
        // here, so a change to Teams has to be carried over by hand.
        var buttons = UI.Row("TeamButtons", spacing: 10, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(5 * 60 + 40, 64).Under(bar).Node;
        for (var i = 0; i < Teams; i++)
        {
            // Each button starts with the unselected look; UpdateTeamArrayBtn applies the selected
            // one once the current team is known.
            var b = Themed.Image("TeamButton" + i, page.teamBtnSprite[0], raycast: true).Size(60, 60).Under(buttons).Node;
            Themed.Label("Label", (i + 1).ToString(CultureInfo.InvariantCulture), TextRole.Heading).Fill().Under(b);
            b.AddComponent(new CommonButton { scaler = true });
            page.teamBtnImages.Add(b.GetComponent<ThemedImage>()!);
            // Team ids count from 0 while the labels count from 1, so the button marked 3 sends
            // "2". The local is new on each pass; a handler capturing i itself would see its final
            // value, 5.
            var team = i.ToString(CultureInfo.InvariantCulture);
            Clicks.Bind(b, () => page.OnChangeTeamId(team), page);
        }
        var name = Themed.Panel("TeamNamePlate", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(320, 64).Under(bar).Node;
        // The right inset of 74 keeps the name clear of the edit button, which takes up 56 + 6 =
        // 62 from that edge.
        page.curteamName = Themed.Label("CurTeamName", "", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(18, 0, 74, 0).Under(name).Node.GetComponent<Text>();
        page.curteamName!.Color = UiTheme.Colors.GoldLight;
        page.formationArrayPopupButton = FormationUi.Button("FormationArrayPopupButton", "✎", ButtonStyle.Secondary, 56, 52).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-6, 0).Under(name).Node;
        // Anchored to the plate's left edge with its pivot on its own right side, the button
        // stands outside the plate, 8 to the left. Setup hides it.
        page.formationListButton = FormationUi.Button("FormationListButton", "≡", ButtonStyle.Secondary, 56, 52).Anchor(AnchorPreset.Left).Pivot(1, 0.5f).Pos(-8, 0).Under(name).Node;
    }

    static void BuildBoard(TemplateContext ctx, FormationMainPage page, Node edit)
    {
        var board = UI.Node("Board").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(600).Under(edit).Node;
        Themed.Label("BackRowLabel", Localization.Get("FormationMainPage_BackRow"), TextRole.Caption).Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, BoardTop + 2).Size(200, 24).Under(board);
        var cells = UI.Node("PetCellDragDrop").Fill().Under(board).Node;
        // This group holds the placed heroes' cells: a drop in it reports a base index, which
        // OnClickFormationDragDrop sends as a swap.
        var group = cells.AddComponent(ctx.Create<Game.Ui.Common.CommonDragDrop>());
        group.CellPrefabs = new UiTemplate(nameof(FormationMainPagePetCell), FormationMainPagePetCell.Build);
        var drops = UI.Node("HerobackpackDragDrop").Fill().Under(board).Node;
        // The second group has bases on the same six spots but receives icons dragged from the
        // hero list, whose drops go through OnListDrop, so the two kinds of drag keep separate
        // handling.
        var listGroup = drops.AddComponent(ctx.Create<Game.Ui.Common.CommonDragDrop>());
        for (var t = 0; t < 6; t++)
        {
            var spot = BoardSpot((FormationPositionType)t);
            var cellBase = Themed.Image("PetBase" + t, PositionPlate(t)).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(spot.X, spot.Y)
                .Size(FormationMainPagePetCell.Width, FormationMainPagePetCell.Height).Under(cells).Node;
            // Bases must be added in position order, because BoardBase uses the position's number
            // as the index into this list.
            group.commonDragDropBases.Add(FormationUi.DropBase(cellBase, t, group, 6));
            // An empty position's "+" takes the tap: it says how a hero gets there (a placed hero's cell lies over it).
            cellBase.GetComponent<ThemedImage>()!.RaycastTarget = true;
            var position = (FormationPositionType)t;
            Clicks.Bind(cellBase, () => page.OnClickEmptyPosition(position), page);
            // A position and the cell on it are one picture until the cell is set up again or moves; its light glows past it.
            Keep(cellBase).Margin = 16;
            var dropBase = UI.Node("ListBase" + t).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(spot.X, spot.Y)
                .Size(FormationMainPagePetCell.Width, FormationMainPagePetCell.Height).Under(drops).Node;
            listGroup.commonDragDropBases.Add(FormationUi.DropBase(dropBase, t, listGroup, 6));
        }
        page.petCellDragDrop = group;
        page.herobackpackDragDrop = listGroup;
        // The tutorial uses this base as its drag target and to place its pointers. It is read by
        // index, so it has to come after the loop has added the bases.
        page.formationPetCell = listGroup.commonDragDropBases[(int)FormationPositionType.BACK_RIGHT].Node;
        // The drag layer of both groups lies over the whole page, so a lifted icon or cell draws above the list too.
        var layer = UI.Node("DragLayer").Stretch().Under(edit).Node;
        group.dragTF = layer;
        listGroup.dragTF = layer;

        // The row leaves the right edge to the list's hide/show toggle, which stands at its height.
        var views = UI.Row("ViewButtons", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(72).Pos(0, -786)
            .InsetX(20, ListToggleRight + ListToggleSize + 16).Under(edit).Node;
        page.detailButton = FormationUi.Button("DetailButton", Localization.Get("FormationMainPage_Detail"), ButtonStyle.Secondary, 184, 64).Under(views).Node;
        // Start shows this button only if a template for the team edit page can be found.
        page.teamEditButton = FormationUi.Button("TeamEditButton", Localization.Get("FormationMainPage_TeamEdit"), ButtonStyle.Secondary, 184, 64).Under(views).Node;
        page.heroListButton = FormationUi.Button("HeroListButton", Localization.Get("FormationMainPage_HeroList"), ButtonStyle.Secondary, 184, 64).Under(views).Node;
    }

    // A position's empty plate: a recessed slot with its place's name.
    static Art PositionPlate(int type) => new PanelArt(new ShapeStyle
    {
        Top = UiTheme.Colors.Well.WithAlpha(0.85f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Well, 0.3f).WithAlpha(0.85f), Radius = UiTheme.Metrics.PanelRadius,
        Edge = UiTheme.Colors.GoldDark.Fade(0.6f), EdgeWidth = 2, InnerEdge = new Color(255, 255, 255, 12), InnerInset = 8,
    }, "+", UiTheme.Colors.GoldDark.Fade(0.6f));

    /// <summary>
    /// Shared with the view button row, whose right inset is 20 + 56 + 16 = 92 so that it ends
    /// short of the toggle.
    /// </summary>
    const float ListToggleSize = 56, ListToggleRight = 20;

    static void BuildList(TemplateContext ctx, FormationMainPage page, Node edit)
    {
        // The toggle belongs to the edit node, not to the list panel, so it stays available to
        // bring the panel back. At 414 it stands 4 above the panel's top edge, 10 + 400.
        var toggle = FormationUi.Button("BottomPetListHideShowButton", "▾", ButtonStyle.Close, ListToggleSize, ListToggleSize).Anchor(AnchorPreset.BottomRight).Pivot(1, 0)
            .Pos(-ListToggleRight, 414).Under(edit).Node;
        page.bottomPetListHideShowButton = toggle;
        var panel = Themed.Panel("BottomPetList", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(400).InsetX(10, 10).Pos(0, 10).Under(edit).Node;
        page.bottomPetList = panel;
        // Labels and indexes pair up by order. Filter takes -1 as all heroes and compares the
        // other indexes with the number of a hero's campsite, so reordering one array means
        // reordering the other.
        var tabs = TabBarTemplates.Build(panel, "BottomPetTabList", [
            Localization.Get("FormationMainPage_Faction_All"), Localization.Get("Campsite_OLYMPUS"), Localization.Get("Campsite_THEBES"),
            Localization.Get("Campsite_OCEAN"), Localization.Get("Campsite_UNDERWORLD"),
        ], new Vector2(124, 56), spacing: 8, indexes: [-1, 0, 1, 2, 3]);
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = tabs.Node.Pivot = new Vector2(0.5f, 1);
        tabs.Node.AnchoredPosition = new Vector2(0, -14);
        tabs.Node.SizeDelta = new Vector2(5 * 124 + 4 * 8, 56);
        page.bottomPetTabList = tabs;
        // The inset of 84 clears the tab bar: 14 above it, 56 for its height and 14 below.
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(14, 14, 14, 84).Under(panel).Node;
        // Two rows of 120 with a gap of 16 need 256 of the 300 height. Columns repeat every 134,
        // so about five fit in 672; ListCellsInView, 10, depends on these sizes and should change
        // with them.
        var list = UIScrollModule.Build(ctx, "BackpackScrollView", new Vector2(672, 300), new Vector2(120, 120), new Vector2(14, 16), new Padding(14, 14, 16, 16),
            constraintCount: 2, type: UIScrollModule.ScrollViewType.Horizontal);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.SetParent(well);
        // A still icon is drawn once and shown as its picture while the list scrolls.
        list.keepCellPictures = true;
        page.backpackScrollView = list;
        // Hidden at first; FilterList shows it whenever the chosen tab leaves no rows.
        page.listEmptyText = Themed.Label("EmptyText", Localization.Get("FormationMainPage_List_Empty"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Fill().Active(false).Under(well).Node;
        // FilterList does nothing until both this template and the scroll view are set. The
        // tutorial also instantiates it for its draggable copy.
        page.heroBackPackCell = new UiTemplate(nameof(FormationHeroIconController), FormationHeroIconController.Build);
    }

    static void BuildTeamList(TemplateContext ctx, FormationMainPage page, Node edit)
    {
        // Rows are 64 high and start every 76 from 16 down, so the fifth ends at 16 + 304 + 64 =
        // 384 within the height of 410.
        var popup = Themed.Panel("FormationArrayPopup", PanelStyle.Dark).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -FormationUi.HeaderHeight - 90).Size(420, 5 * 76 + 30)
            .Active(false).Under(edit).Node;
        popup.GetComponent<ThemedImage>()!.RaycastTarget = true;
        page.formationArrayPopup = popup;
        // The list lies over the board while it is open: a tap anywhere but on its rows closes it.
        var closer = FullPageButton.Build(ctx);
        closer.SetParent(popup);
        // As the first child the closer lies behind the rows, so their edit buttons get their taps
        // before it does.
        closer.SetSiblingIndex(0);
        closer.GetComponent<FullPageButton>()!.Clicked += () => popup.SetActive(false);
        for (var i = 0; i < Teams; i++)
        {
            var row = UI.Node("TeamRow" + i).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(64).InsetX(14, 14).Pos(0, -16 - 76 * i).Under(popup).Node;
            var number = Themed.Image("Number", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, (i + 1).ToString(CultureInfo.InvariantCulture), UiTheme.Colors.GoldLight))
                .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(48, 48).Raycast(false).Under(row);
            // The insets leave room for the 48-wide number on the left and the 58-wide edit button
            // on the right.
            var fieldNode = UI.InputField("TeamName" + i, "", UiTheme.TextSize.Body, characterLimit: 12).Anchor(AnchorPreset.StretchMiddle).Height(56).InsetX(58, 70).Under(row).Node;
            var field = FieldLook.ShowsOff(fieldNode.GetComponent<InputField>()!);
            if (fieldNode.GetComponent<Image>() is { } bg) bg.Color = UiTheme.Colors.Well;
            if (field.TextComponent != null) field.TextComponent.Color = UiTheme.Colors.Text;
            // The index in this list is the team id: ShowTeams fills names by it and Setup sends a
            // finished edit with it.
            page.teamName.Add(field);
            var editButton = FormationUi.Button("EditNameButton" + i, "✎", ButtonStyle.Primary, 58, 52).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Under(row).Node;
            // EditName unlocks the field and focuses it; the handler Setup attaches to the end of
            // editing locks it again and sends the name.
            Clicks.Bind(editButton, () => page.EditName(field), page);
        }
    }
}
