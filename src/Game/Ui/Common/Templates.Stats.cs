/*
 * Builds the node trees of stat rows, a column that grows with its rows, a grid of four main stats
 * and a row of stars. Larger templates reuse smaller ones: StatCellGroup keeps StatCell.Build as a
 * template for later rows, while HeroStatCellGroup calls HeroStatCell.Build at once for its cells.
 * Each Build adds the component to its root and then fills the component's fields with the child
 * nodes or lists it works on. The added value and the stars start inactive, so they stay unseen
 * until something switches them on.
 */
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Ui.Theme;

namespace Game.Ui.Common;

// Templates of the stat rows, star rows and bars: the look in code, the fields wired as the widgets expect.

public partial class StatCell
{
    /// <summary>A stat row: striped background, name on the left, value and the added value on the right.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var row = UI.Node("StatCell").Size(520, 46).Node;
        var cell = row.AddComponent<StatCell>();
        var bg = Themed.Panel("Bg", PanelStyle.Card).Fill().Under(row);
        // Replaces the card style's art with a faint white gradient, alpha 14 down to 8 of 255, so
        // the row only tints what lies behind it.
        bg.Node.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = new Color(255, 255, 255, 14), Bottom = new Color(255, 255, 255, 8), Radius = 8 });
        cell.bgImage = bg.Node.GetComponent<ThemedImage>();
        // Across the 520 width the name spans 18 to 280 and the value 240 to 400. The boxes share
        // 40 units, which works because the texts are aligned to opposite sides, but a long name
        // can meet a long value.
        cell.statNameText = Themed.Label("Name", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(18, 0, 240, 0).Under(row).Node.GetComponent<Text>();
        cell.statValueText = Themed.Label("Value", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(240, 0, 120, 0).Under(row).Node.GetComponent<Text>();
        // Spans 408 to 508, just right of the value's box. Arrow and text share this node, so one
        // SetActive call shows or hides both.
        var add = UI.Node("AddValueGroup").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-12, 0).Size(100, 40).Under(row).Node;
        Themed.Image("Arrow", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Positive)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(14, 14).Under(add);
        var addText = Themed.Label("AddValueText", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 0, 0).Under(add).Node.GetComponent<Text>()!;
        addText.Color = UiTheme.Colors.Positive;
        cell.AddValueGroup = add;
        cell.AddValueText = addText;
        add.SetActive(false);
        return row;
    }
}

public partial class StatCellGroup
{
    /// <summary>A column of stat rows made from <see cref="StatCell.Build"/> on demand.</summary>
    public static Node Build(TemplateContext ctx)
    {
        // Height starts at 0 and the vertical fit sets it from the rows: three rows of 46 with two
        // gaps of 4 come to 146. The pivot at the top makes the column grow downwards.
        var column = UI.Column("StatCellGroup", spacing: 4).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(0)
            .Fit(FitMode.Unconstrained, FitMode.PreferredSize).Node;
        var group = ctx.Add<StatCellGroup>(column);
        group.statObject = new UiTemplate("StatCell", StatCell.Build);
        // The column is its own container, so rows become direct children of the fitted node and
        // count towards its height.
        group.statCellContainer = column;
        return column;
    }
}

public partial class HeroStatCell
{
    /// <summary>
    /// Matches the one-argument shape the other templates have; the cell carries NONE until its
    /// statType is set.
    /// </summary>
    public static Node Build(TemplateContext ctx) => Build(ctx, StatType.NONE);

    public static Node Build(TemplateContext ctx, StatType type)
    {
        var row = UI.Node("HeroStatCell_" + type).Size(250, 40).Node;
        var cell = row.AddComponent<HeroStatCell>();
        cell.statType = type;
        cell.icon = Themed.Image("Icon", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(4, 0).Size(16, 16).Under(row).Node.GetComponent<ThemedImage>();
        // The title spans 28 to 140, clear of the icon that ends at 20, and the value spans 120 to
        // 246 of the 250 width.
        cell.statTitle = Themed.Label("Title", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(28, 0, 110, 0).Under(row).Node.GetComponent<Text>();
        cell.statText = Themed.Label("Value", "0", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(120, 0, 4, 0).Under(row).Node.GetComponent<Text>();
        return row;
    }
}

public partial class HeroStatCellGroup
{
    /// <summary>Two columns of the four main stats.</summary>
    public static Node Build(TemplateContext ctx)
    {
        // The size follows from the cells: 2 * 250 + 16 = 516 wide and 2 * 40 + 6 = 86 high. A
        // fifth stat would need a third row and a height of 132.
        var grid = UI.Grid("HeroStatCellGroup", new System.Numerics.Vector2(250, 40), new System.Numerics.Vector2(16, 6), columns: 2).Size(516, 86).Node;
        var group = grid.AddComponent<HeroStatCellGroup>();
        // This order fixes both the place in the grid and the index in heroStatCells.
        foreach (var type in new[] { StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF })
        {
            var cell = HeroStatCell.Build(ctx, type);
            cell.SetParent(grid);
            group.heroStatCells.Add(cell.GetComponent<HeroStatCell>()!);
        }
        return grid;
    }
}

public partial class HeroStarListBase
{
    /// <summary>
    /// Used by the context overload only; ConditionController passes its own 7, so changing this
    /// leaves that tile alone.
    /// </summary>
    public const int DefaultSlots = 7;

    public static Node Build(TemplateContext ctx) => Build(DefaultSlots, 24);

    /// <summary>A centred row of <paramref name="slots"/> star images.</summary>
    public static Node Build(int slots, float size)
    {
        // Each star is counted with one unit of spacing: 7 slots of 24 give 175, one more than the
        // 174 the stars and their six gaps take.
        var row = UI.Row("HeroStar", spacing: 1, alignment: TextAnchor.MiddleCenter).Size((size + 1) * slots, size).Node;
        var stars = row.AddComponent<HeroStarListBase>();
        for (int i = 0; i < slots; i++)
        {
            var star = Themed.Image("Star" + i).Size(size, size).Under(row).Node;
            var image = star.GetComponent<ThemedImage>()!;
            // The list index equals the slot number, counted along the row.
            stars.starList.Add(image);
            star.SetActive(false);
        }
        return row;
    }
}
