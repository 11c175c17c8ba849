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

namespace Game.Screens.Formation.TeamEdit;

/// <summary>The parts of a team editor's tree, back to front: header, enemy anchors, grid with its hidden base, buttons, hero list.</summary>
static class TeamEditView
{
    public const float GridPitchX = 218, GridTop = -620;

    /// <summary>A grid position's place: the back row above, the front row below; left, centre, right.</summary>
    public static Vector2 GridSpot(int t, float top = GridTop)
    {
        var column = t % 3;
        var back = t >= 3;
        return new Vector2((column - 1) * GridPitchX, top - FormationTeamEditPagePetCell.Height / 2 - (back ? 0 : FormationTeamEditPagePetCell.Height + 14));
    }

    public static Node Root(TeamEditPageBase page, Node root, string title)
    {
        page.bg = Themed.Image("Bg", new FormationBackdropArt(), raycast: true).Stretch().Under(root).Node.GetComponent<ThemedImage>();
        page.bg!.Color = Color.White;
        var (header, _, back, _) = FormationUi.Header(root, title);
        header.FindDeep("HelpButton")?.SetActive(false);
        page.backButton = back;
        // The parts that stand still are shown from kept pictures; the header's shadow reaches past it.
        FormationUi.Keep(header, 20);
        return header;
    }

    /// <summary>Six enemy anchors in the upper half, the front row nearer the player's grid.</summary>
    public static void Enemies(TeamEditPageBase page, Node root)
    {
        var area = UI.Node("EnemyArea").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(420).Pos(0, -FormationUi.HeaderHeight - 70).Under(root).Node;
        Themed.Label("EnemyCaption", Localization.Get("BattleCoreTeamEdit_Enemy"), TextRole.Secondary).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(300, 30).Under(area);
        for (var t = 0; t < 6; t++)
        {
            // Enemies face the player: their back row stands above, mirrored left to right.
            var column = 2 - t % 3;
            var back = t >= 3;
            var anchor = UI.Node("EnemyBase" + t).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f)
                .Pos((column - 1) * GridPitchX * 0.8f, -40 - FormationTeamEditPagePetCell.Height * 0.4f - (back ? 0 : FormationTeamEditPagePetCell.Height * 0.85f))
                .Size(FormationTeamEditPagePetCell.Width, FormationTeamEditPagePetCell.Height).Scale(0.8f).Under(area).Node;
            page.enemyBases.Add(anchor);
        }
        page.enemyArea = area;
    }

    /// <summary>The grid of six drop bases, the hidden base with its cell and the drag layer.</summary>
    public static void Grid(TemplateContext ctx, TeamEditPageBase page, Node root, float top = GridTop)
    {
        var board = UI.Node("Grid").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(520).Under(root).Node;
        page.gridBoard = board;
        var cells = UI.Node("PetCellDragDrop").Fill().Under(board).Node;
        var group = cells.AddComponent(ctx.Create<CommonDragDrop>());
        group.CellPrefabs = new UiTemplate("TeamEditPetCell", FormationTeamEditPagePetCell.Build);
        page.teamEditPetCellPrefab = group.CellPrefabs;
        for (var t = 0; t < 6; t++)
        {
            var spot = GridSpot(t, top);
            // The plate takes taps: an empty position ("+") opens the hero list, as a tap on a placed hero does.
            var b = Themed.Image("PetBase" + t, Plate(), raycast: true).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(spot.X, spot.Y)
                .Size(FormationTeamEditPagePetCell.Width, FormationTeamEditPagePetCell.Height).Under(cells).Node;
            group.commonDragDropBases.Add(FormationUi.DropBase(b, t, group, 6));
        }
        page.petCellDragDrop = group;
        // The hidden base lies off the grid; it is not one of the group's bases, so nothing can be dropped on it.
        var hidden = UI.Node("HiddenBase").Anchor(AnchorPreset.BottomLeft).Pivot(0.5f, 0.5f).Pos(-400, -400)
            .Size(FormationTeamEditPagePetCell.Width, FormationTeamEditPagePetCell.Height).Under(root).Node;
        var hiddenBase = hidden.AddComponent<CommonDragDropBase>();
        hiddenBase.index = -1;
        hiddenBase.cellTf = hidden;
        hiddenBase.main = group;
        page.hiddenBase = hiddenBase;
        var hiddenCell = FormationTeamEditPagePetCell.Build(ctx);
        hiddenCell.SetParent(hidden);
        hiddenCell.AnchorMin = hiddenCell.AnchorMax = new Vector2(0.5f, 0.5f);
        page.hiddenCell = hiddenCell.GetComponent<FormationTeamEditPagePetCell>();
        if (page.hiddenCell?.dragDropCell is { } hc) hiddenBase.cell.Value = hc;
        if (page.hiddenCell?.dragDropCell is { } drop) drop.cellBase = hiddenBase;
        var layer = UI.Node("DragLayer").Stretch().Under(root).Node;
        group.dragTF = layer;
    }

    static Art Plate() => new PanelArt(new ShapeStyle
    {
        Top = UiTheme.Colors.Well.WithAlpha(0.6f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Well, 0.3f).WithAlpha(0.6f), Radius = 40,
        Edge = UiTheme.Colors.GoldDark.Fade(0.5f), EdgeWidth = 2,
    }, "+", UiTheme.Colors.GoldDark.Fade(0.5f));

    /// <summary>The hero list below: faction tabs over a horizontal, recycling list of icons; closed at first.</summary>
    public static void HeroList(TemplateContext ctx, TeamEditPageBase page, Node root)
    {
        var panel = Themed.Panel("BottomPetList", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(360).InsetX(10, 10).Pos(0, 10)
            .Active(false).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        page.bottomPetList = panel;
        var tabs = TabBarTemplates.Build(panel, "FilterBar", [
            Localization.Get("FormationMainPage_Faction_All"), Localization.Get("Campsite_OLYMPUS"), Localization.Get("Campsite_THEBES"),
            Localization.Get("Campsite_OCEAN"), Localization.Get("Campsite_UNDERWORLD"),
        ], new Vector2(112, 52), spacing: 8, indexes: [-1, 0, 1, 2, 3]);
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = new Vector2(0, 1);
        tabs.Node.Pivot = new Vector2(0, 1);
        tabs.Node.AnchoredPosition = new Vector2(16, -12);
        tabs.Node.SizeDelta = new Vector2(5 * 112 + 4 * 8, 52);
        page.filterBar = tabs;
        FormationUi.Keep(tabs.Node);
        page.petListCloseButton = FormationUi.Button("PetListCloseButton", "▾", ButtonStyle.Close, 56, 52).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-12, -12).Under(panel).Node;
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(14, 14, 14, 76).Under(panel).Node;
        var list = UIScrollModule.Build(ctx, "BackpackScrollView", new Vector2(672, 264), new Vector2(120, 120), new Vector2(14, 12), new Padding(14, 14, 6, 6),
            constraintCount: 2, type: UIScrollModule.ScrollViewType.Horizontal);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.SetParent(well);
        // A still icon is drawn once and shown as its picture while the list scrolls.
        list.keepCellPictures = true;
        page.backpackScrollView = list;
        page.listEmptyText = Themed.Label("EmptyText", Localization.Get("FormationMainPage_List_Empty"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Fill().Active(false).Under(well).Node;
        page.heroBackPackCell = new UiTemplate(nameof(TeamEditHeroIconController), TeamEditHeroIconController.Build);
    }

    /// <summary>The row of buttons above the list: the hero list and detail buttons on the left; the battle editors add theirs.</summary>
    public static Node ButtonRow(TeamEditPageBase page, Node root, float y)
    {
        var row = UI.Node("ButtonRow").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, y).Under(root).Node;
        page.petListButton = FormationUi.Button("PetListButton", Localization.Get("TeamEdit_HeroList"), ButtonStyle.Secondary, 150, 64).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Under(row).Node;
        page.detailButton = FormationUi.Button("AdjustDetailButton", Localization.Get("FormationMainPage_Detail"), ButtonStyle.Secondary, 150, 64).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(180, 0).Under(row).Node;
        FormationUi.Keep(row);
        return row;
    }

    /// <summary>The battle editors' controls: round buttons, refresh, next and start, and the condition texts.</summary>
    public static void BattleControls(TeamEditPageBase page, Node root, Node row)
    {
        page.startButton = FormationUi.Button("StartButton", Localization.Get("BattleCoreTeamEdit_Start"), ButtonStyle.Primary, 190, 70).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Under(row).Node;
        page.nextButton = FormationUi.Button("NextButton", Localization.Get("BattleCoreTeamEdit_Next"), ButtonStyle.Primary, 190, 70).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Active(false).Under(row).Node;
        page.refreshButton = FormationUi.Button("RefreshButton", "⇅", ButtonStyle.Secondary, 64, 64).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-222, 0).Active(false).Under(row).Node;
        var rounds = UI.Row("RoundButtonGroup", spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(0, TeamEditView.GridTop + 56).Size(3 * 150 + 20, 52).Active(false).Under(root).Node;
        page.roundButtonGroup = rounds;
        page.gridRiders.Add(rounds);
        for (var i = 0; i < 3; i++)
        {
            var b = Themed.Button("RoundButton" + i, ButtonStyle.Secondary).Size(150, 52).Under(rounds).Node;
            b.GetComponent<ThemedImage>()!.RaycastTarget = true;
            b.AddComponent(new CommonButton { scaler = true });
            var text = Themed.Label("Label", Localization.Format("BattleCoreTeamEdit_Round", i + 1), TextRole.ButtonLabel).Fill().Under(b).Node.GetComponent<Text>()!;
            var glow = Themed.Image("Effect", ArtCatalog.Selection).Fill().Stretch(-4, -4, -4, -4).Active(false).Under(b).Node;
            page.roundButtons.Add(b);
            page.roundButtonTexts.Add(text);
            page.roundButtonEffects.Add(glow);
        }
        // Ends 8 units above the enemy caption, which starts 70 below the header.
        var req = Themed.Panel("RequirementGroup", PanelStyle.Dark).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(14, -FormationUi.HeaderHeight - 6).Size(420, 56)
            .Active(false).Under(root).Node;
        page.requirementGroup = req;
        // Two caption lines, each row a little taller than the window font's line (22.25 for its 17): 2 + 24 + 4 + 24 + 2.
        page.teamConditionText = Themed.Label("TeamConditionText", "", TextRole.Caption, TextAnchor.UpperLeft).Fill().Stretch(12, 30, 12, 2).Under(req).Node.GetComponent<Text>();
        page.teamConditionText!.RichText = true;
        page.tempBackgrounds = [new FormationBackdropArt(), new PanelArt(new ShapeStyle { Top = UiTheme.Colors.NightDeep, Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Night, 0.2f), Radius = 0 })];
    }

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
