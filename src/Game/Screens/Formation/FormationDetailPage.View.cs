/*
 * Builds the node tree of the detail view and wires it to the page component that runs it. Build
 * makes the tabs, five drag groups and six rows, each row holding a level, an equipment and a soul
 * group, and stores them in fields the rest of the class reads. GradeBase, SetBase and SlotBase
 * each make one drop slot for a group, and Hold puts a draggable cell in it. Two numberings run
 * side by side: rows and single slots go by position index, whole-row slots by position type, and
 * type is 5 minus index.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Screens.Formation.Widgets;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Formation;

// The detail view's tree: the mode tabs, one row per position (back right first), and the drag layers.
public partial class FormationDetailPage
{
    /// <summary>
    /// Single slots start at 96, 204, 312 and 420 from the left of their set, so slots 100 wide
    /// leave gaps of 8. SlotsLeft also clears the 86-wide grip that SetBase puts at the left edge.
    /// </summary>
    const float RowHeight = 160, RowGap = 8, SlotSize = 100, SlotStep = 108, SlotsLeft = 96;

    /// <summary>
    /// Listed in position index order. Each key completes the name of a FormationPosition_ text, so
    /// a changed order would label the wrong rows.
    /// </summary>
    static readonly string[] PositionKeys = ["BACK_RIGHT", "BACK_CENTRE", "BACK_LEFT", "FRONT_RIGHT", "FRONT_CENTRE", "FRONT_LEFT"];

    /// <summary>
    /// mainPage may be null, and the back button then only hides this view. The component is added
    /// first and its fields are filled afterwards, so all of this has to be done before Start reads
    /// them.
    /// </summary>
    public static Node Build(TemplateContext ctx, FormationMainPage? mainPage)
    {
        var root = UI.Node(nameof(FormationDetailPage)).Stretch(0, 0, 0, FormationUi.HeaderHeight).Node;
        var page = ctx.Add<FormationDetailPage>(root);
        page.mainPage = mainPage;
        // The order of the texts matters: Start casts the chosen tab's index straight to
        // DisplayType, so level, equipment and soul have to stay at 0, 1 and 2.
        var tabs = TabBarTemplates.Build(root, "ModeTabs", [
            Localization.Get("FormationDetailPage_Tab_Level"), Localization.Get("FormationDetailPage_Tab_Equipment"), Localization.Get("FormationDetailPage_Tab_Soul"),
        ], new Vector2(200, 64), spacing: 12);
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = tabs.Node.Pivot = new Vector2(0.5f, 1);
        tabs.Node.AnchoredPosition = new Vector2(0, -12);
        // Three tabs of 200 and two gaps of 12 make 624. A further tab would need 212 more to keep
        // the bar centred.
        tabs.Node.SizeDelta = new Vector2(3 * 200 + 24, 64);
        page.tabBar = tabs;

        var rows = UI.Node("Rows").Stretch(16, 96, 16, 90).Under(root).Node;
        // Whole-row slots and single slots sit in separate groups, because Start attaches the drag
        // highlight to the two single-slot groups alone.
        page.lvDragDrop = Group(ctx, rows, "LvDragDrop");
        page.GearDragDrop = Group(ctx, rows, "GearDragDrop");
        page.gearCellDragDrop = Group(ctx, rows, "GearCellDragDrop");
        page.soulEquipmentDragDrop = Group(ctx, rows, "SoulEquipmentDragDrop");
        page.soulCellDragDrop = Group(ctx, rows, "SoulCellDragDrop");

        // Bases are listed by position type (the lists' order), rows drawn by position index.
        var lvBases = new CommonDragDropBase?[6];
        var gearSets = new CommonDragDropBase?[6];
        var soulSets = new CommonDragDropBase?[6];
        // Single slots are listed by position index, four to a row, while the three lists above go
        // by type. In row 2, slot 1 is entry 1 + 4 * 2 = 9, but the row's set base is entry 5 - 2
        // = 3.
        var gearSlots = new CommonDragDropBase?[24];
        var soulSlots = new CommonDragDropBase?[24];
        for (var index = 0; index < 6; index++)
        {
            // Row 0, back right, is type 5 and row 5, front left, is type 0. SetupLabels repeats
            // this conversion, so the two must change together.
            var type = 5 - index;
            // Rows hang from the top in steps of 168, so row 3 sits at -504 and the six rows take
            // 6 * 160 + 5 * 8 = 1000.
            var row = UI.Node("Row" + index).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(RowHeight).Pos(0, -index * (RowHeight + RowGap)).Under(rows).Node;
            Themed.Panel("RowBg", PanelStyle.Card).Fill().Under(row);
            var label = UI.Node("HeroLabel").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(120, 146).Under(row).Node;
            var portrait = Themed.Image("Portrait").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -4).Size(96, 96).Under(label).Node.GetComponent<ThemedImage>()!;
            var name = Themed.Label("Name", "", TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(22).Pos(0, 22).Under(label).Node.GetComponent<Text>()!;
            Themed.Label("Position", Localization.Get("FormationPosition_" + PositionKeys[index]), TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(20).Pos(0, 0)
                .Under(label).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
            // Added in row order, which SetupLabels relies on when it turns a place in the list
            // back into a position type.
            page.heroLabels.Add((portrait, name));

            var level = UI.Node("LevelGroup").Fill().Stretch(140, 6, 8, 6).Under(row).Node;
            page.lvGoList.Add(level);
            lvBases[type] = GradeBase(ctx, page.lvDragDrop, level, type);

            // Only the level group starts active, which agrees with the mode field's default of
            // Level until a tab is chosen.
            var gear = UI.Node("EquipmentGroup").Fill().Stretch(140, 6, 8, 6).Active(false).Under(row).Node;
            page.equipmentGoList.Add(gear);
            gearSets[type] = SetBase(page.GearDragDrop, gear, type, Localization.Get("FormationDetailPage_WholeSet"));
            // The slots are children of the set base, not of the row, because
            // PositionOfEnclosingSet climbs from a slot to that base to learn its position. Their
            // indexes run from 1 to 4 and repeat in each row, which lets DragEffect find the same
            // slot in all six rows.
            for (var g = 0; g < 4; g++)
                gearSlots[g + 4 * index] = SlotBase(page.gearCellDragDrop, gearSets[type]!.Node, g, g + 1, FormationArt.EmptyGearSlots[g], UiTheme.Colors.Gold);

            var soul = UI.Node("SoulEquipmentGroup").Fill().Stretch(140, 6, 8, 6).Active(false).Under(row).Node;
            page.soulEquipmentGoList.Add(soul);
            soulSets[type] = SetBase(page.soulEquipmentDragDrop, soul, type, Localization.Get("FormationDetailPage_WholeSet"));
            for (var s = 0; s < 4; s++)
                soulSlots[4 * index + s] = SlotBase(page.soulCellDragDrop, soulSets[type]!.Node, s, s + 1, FormationArt.EmptySoulSockets[s], UiTheme.Colors.Info);
        }
        // OfType drops nulls, which would shift the later entries. The loop has filled each entry,
        // so a slot's place in its list is still its type, or 4 * index plus the slot number for
        // single slots.
        page.lvDragDrop.commonDragDropBases.AddRange(lvBases.OfType<CommonDragDropBase>());
        page.GearDragDrop.commonDragDropBases.AddRange(gearSets.OfType<CommonDragDropBase>());
        page.soulEquipmentDragDrop.commonDragDropBases.AddRange(soulSets.OfType<CommonDragDropBase>());
        page.gearCellDragDrop.commonDragDropBases.AddRange(gearSlots.OfType<CommonDragDropBase>());
        page.soulCellDragDrop.commonDragDropBases.AddRange(soulSlots.OfType<CommonDragDropBase>());

        // The dim comes after the rows and before the drag layer among the root's children.
        // DragEffect moves the matching slots under it, so they stand out from the rows while a
        // piece is dragged.
        var dim = Themed.Image("DragBG", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Dim, Bottom = UiTheme.Colors.Dim, Radius = 0 })).Stretch().Active(false).Under(root).Node;
        page.dragBG = dim;
        var layer = UI.Node("DragLayer").Stretch().Under(root).Node;
        // The five groups share one drag layer that fills the page, so a dragged cell is not tied
        // to the row it came from.
        foreach (var group in new[] { page.lvDragDrop, page.GearDragDrop, page.gearCellDragDrop, page.soulEquipmentDragDrop, page.soulCellDragDrop }) group.dragTF = layer;

        page.backButton = FormationUi.Button("DetailBackButton", Localization.Get("FormationDetailPage_Back"), ButtonStyle.Secondary, 260, 72)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 12).Under(root).Node;
        return root;
    }

    static CommonDragDrop Group(TemplateContext ctx, Node parent, string name) =>
        UI.Node(name).Fill().Under(parent).Node.AddComponent(ctx.Create<CommonDragDrop>());

    /// <summary>
    /// Links slot and cell both ways: the cell knows its base, and the set-up passes reach the cell
    /// through the slot's cell property. They skip a slot that holds no cell.
    /// </summary>
    static void Hold(CommonDragDropBase slot, Node cellNode)
    {
        cellNode.AddComponent<OverlapArea>();
        var cell = cellNode.AddComponent<CommonDragDropCell>();
        cell.cellBase = slot;
        cell.droppedOnlyCallSelf = true;
        slot.cell.Value = cell;
    }

    // A grade cell: the hero's picture, frame and stars, and the position's level and talent.
    static CommonDragDropBase GradeBase(TemplateContext ctx, CommonDragDrop group, Node parent, int type)
    {
        var node = UI.Node("GradeBase" + type).Fill().Under(parent).Node;
        // The position type serves as the slot's index, by which SetupGrade finds the record to
        // show and SwapGrade names the target.
        var slot = FormationUi.DropBase(node, type, group, 4);
        // Cells keep their own size: a dragged cell rides on the page-wide drag layer.
        var cellNode = Themed.Panel("GradeCell", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(540, RowHeight - 12).Under(node).Node;
        cellNode.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // Hold adds the CommonDragDropCell that is fetched for dropCell just below, so it has to
        // come first.
        Hold(slot, cellNode);
        var grade = ctx.Add<FormationGradeCell>(cellNode);
        grade.dropCell = cellNode.GetComponent<CommonDragDropCell>();
        grade.heroImage = Themed.Image("HeroImage").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(120, 120).Under(cellNode).Node.GetComponent<ThemedImage>();
        grade.rare = Themed.Image("Rare").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(144, -12).Size(70, 34).Under(cellNode).Node.GetComponent<ThemedImage>();
        grade.heroType = Themed.Image("HeroType").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(222, -12).Size(34, 34).Under(cellNode).Node.GetComponent<ThemedImage>();
        grade.heroCampsite = Themed.Image("HeroCampsite").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(262, -12).Size(34, 34).Under(cellNode).Node.GetComponent<ThemedImage>();
        var stars = HeroStarListBase.Build(7, 22);
        stars.AnchorMin = stars.AnchorMax = stars.Pivot = new Vector2(0, 0);
        stars.AnchoredPosition = new Vector2(144, 14);
        stars.SetParent(cellNode);
        grade.heroStarList = stars.GetComponent<HeroStarListBase>();
        Themed.Label("LevelCaption", Localization.Get("FormationDetailPage_Level"), TextRole.Caption, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-160, 24).Size(80, 30).Under(cellNode);
        // Level and talent start empty. The subscription made in FormationGradeCell.SetupHero
        // fills them when a grade is set.
        grade.heroLevelText = Themed.Label("HeroLevelText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-70, 24).Size(86, 40).Under(cellNode).Node.GetComponent<Text>();
        grade.heroLevelText!.FontSize = UiTheme.TextSize.Heading;
        Themed.Label("GradeCaption", Localization.Get("FormationDetailPage_Talent"), TextRole.Caption, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-160, -24).Size(80, 30).Under(cellNode);
        grade.gradeLevelText = Themed.Label("GradeLevelText", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-70, -24).Size(86, 40).Under(cellNode).Node.GetComponent<Text>();
        grade.gradeLevelText!.FontSize = UiTheme.TextSize.Heading;
        grade.gradeLevelText.Color = UiTheme.Colors.Info;
        Themed.Label("Grip", "⇅", TextRole.Title).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-12, 0).Size(44, 60).Under(cellNode).Node.GetComponent<Text>()!.Color = UiTheme.Colors.TextMuted;
        return slot;
    }

    // The whole set of a position: a grip on the left that carries all four pieces at once.
    static CommonDragDropBase SetBase(CommonDragDrop group, Node parent, int type, string label)
    {
        var node = UI.Node("SetBase" + type).Fill().Under(parent).Node;
        var slot = FormationUi.DropBase(node, type, group, 4);
        // A cell put back after a tap or a drop sits on its holder's pivot: the holder keeps the grip at the left,
        // clear of the slots, where the set base's own pivot (its centre) would put it over the third slot.
        var holder = UI.Node("SetHolder").Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(43, 0).Size(86, 140).Under(node).Node;
        // The holder is 86 wide and centred on 43, so it spans 0 to 86 and ends 10 short of the
        // first slot.
        slot.cellTf = holder;
        var grip = Themed.Panel("SetCell", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(86, 140).Under(holder).Node;
        grip.GetComponent<ThemedImage>()!.RaycastTarget = true;
        Themed.Label("Grip", "⇅", TextRole.Title).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -16).Size(60, 50).Under(grip).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        var text = Themed.Label("Label", label, TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(50).InsetX(4, 4).Pos(0, 14).Under(grip).Node.GetComponent<Text>()!;
        // The insets leave the label 78 of the grip's 86 units. A longer translation shrinks to
        // fit, but not below size 12.
        text.BestFit = true;
        text.MinSize = 12;
        text.MaxSize = UiTheme.TextSize.Caption;
        Hold(slot, grip);
        return slot;
    }

    // A slot of a set: the empty slot behind, the piece's cell over it with the accent's ring.
    static CommonDragDropBase SlotBase(CommonDragDrop group, Node set, int k, int index, Art empty, Color accent)
    {
        var node = Themed.Image("SlotBase" + k, empty).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(SlotsLeft + k * SlotStep, 0).Size(SlotSize, SlotSize).Under(set).Node;
        // The index here is the slot number from 1 to 4, not a position type. The gear drop
        // handler subtracts 1 from it to get the GearType.
        var slot = FormationUi.DropBase(node, index, group, 4);
        var cellNode = UI.Node("SlotCell").Anchor(AnchorPreset.Center).Size(SlotSize, SlotSize).Under(node).Node;
        var hit = cellNode.AddComponent<ThemedImage>();
        // The image is invisible but still takes the pointer, so an empty slot can be tapped as
        // well as a filled one.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        // The page looks this node up by its name and shows it only while the slot holds a piece.
        // It is the cell's first child, and icons are inserted after it at child index 1.
        Themed.Image("SlotImage", FormationArt.SlotRing(accent)).Fill().Active(false).Under(cellNode);
        Hold(slot, cellNode);
        return slot;
    }
}
