/*
 * Checks stat cells, their groups and the hero star row through what they display: texts, active
 * flags and sprite keys. Each test builds a widget through WidgetHost.Show, fills it with Setup
 * and reads its fields, running another frame where the widget writes something late. The expected
 * names come from the texts that WidgetTexts installs for the lifetime of the test.
 */
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Tests.Ui.Common;

[Collection(CoreStatics.Name)]
public sealed class StatCellTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the texts are in place before the host
    /// exists; Dispose takes them down in reverse.
    /// </summary>
    readonly LocalizationScope _texts = WidgetTexts.Install();
    readonly WidgetHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    StatCell Cell() => _host.Show(StatCell.Build).GetComponent<StatCell>()!;

    [Fact]
    public void A_cell_writes_the_format_with_the_whole_value_and_names_itself_after_a_frame()
    {
        var cell = Cell();
        cell.Setup("ATK", 12.9f);
        // The text drops the fraction, 12.9 to "12", while Value keeps the full number.
        Assert.Equal("12", cell.statValueText!.Value);
        Assert.Equal(12.9f, cell.Value);
        // The name is still empty here because the cell writes it during the next frame.
        Assert.Equal("", cell.statNameText!.Value);
        _host.Frames();
        Assert.Equal("攻擊", cell.statNameText.Value);
    }

    [Fact]
    public void The_type_wins_over_the_key_for_name_format_and_pushed_values()
    {
        var cell = Cell();
        // Gives the cell a key as well as a type, so the checks below can tell which of the two it
        // follows.
        cell.statKey = "something";
        cell.Setup(StatType.EVA_RATE, 30, null, null);
        var pushes = new R3.Subject<(string, float)>();
        cell.SetupUpdateEvent(pushes);
        _host.Frames();
        Assert.Equal("閃避", cell.statNameText!.Value);
        Assert.Equal("30%", cell.statValueText!.Value);
        // A push under the key is ignored; the next one, under the name of the type, is taken.
        pushes.OnNext(("something", 5));
        Assert.Equal("30%", cell.statValueText.Value);
        pushes.OnNext(("EVA_RATE", 41.7f));
        Assert.Equal("41%", cell.statValueText.Value);
        // A push changes the text and leaves Value at the number given to Setup.
        Assert.Equal(30, cell.Value);
    }

    [Fact]
    public void A_cell_without_type_or_key_shows_the_text_of_the_empty_key()
    {
        var cell = Cell();
        // Starts from a visible text, so the empty result proves that the name was written and not
        // just left blank.
        cell.statNameText!.Value = "old";
        cell.Setup("", 1);
        _host.Frames();
        Assert.Equal("", cell.statNameText.Value);
    }

    [Fact]
    public void The_added_value_shows_only_when_given()
    {
        var cell = Cell();
        cell.Setup("HP", 100, 25.8f);
        Assert.True(cell.AddValueGroup!.ActiveSelf);
        Assert.Equal("25", cell.AddValueText!.Value);
        // The cast makes this a missing float, which hides the added-value group again after it
        // was shown.
        cell.Setup("HP", 100, (float?)null);
        Assert.False(cell.AddValueGroup.ActiveSelf);
    }

    StatCellGroup Group() => _host.Show(c => StatCellGroup.Build(c)).GetComponent<StatCellGroup>()!;

    /// <summary>
    /// A repeated id throws in ToDictionary, so each stat can be given once per fill.
    /// </summary>
    static Dictionary<string, float> Stats(params (string id, float v)[] entries) => entries.ToDictionary(e => e.id, e => e.v);

    /// <summary>
    /// Positions count from one: ODD lights the first, third and fifth rows.
    /// </summary>
    [Theory]
    [InlineData(CellBGType.ODD, new[] { true, false, true, false, true })]
    [InlineData(CellBGType.EVEN, new[] { false, true, false, true, false })]
    [InlineData(CellBGType.ALL, new[] { true, true, true, true, true })]
    [InlineData(CellBGType.NONE, new[] { false, false, false, false, false })]
    public void Rows_are_striped_by_their_position(CellBGType type, bool[] expected)
    {
        var group = Group();
        group.Setup(Stats(("HP", 1), ("ATK", 2), ("PHY_DEF", 3), ("MAG_DEF", 4), ("EVA_RATE", 5)), null, true, type);
        var shown = group.cellDict.Values.Select(c => c.bgImage!.Node.ActiveSelf).ToArray();
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Notset_leaves_backgrounds_alone_and_a_smaller_fill_leaves_earlier_rows_as_they_were()
    {
        var group = Group();
        group.Setup(Stats(("HP", 1), ("ATK", 2), ("PHY_DEF", 3)), null, true, CellBGType.ODD);
        // The second fill covers HP alone. The other two rows keep their values, and NOTSET keeps
        // the stripes from the first fill.
        group.Setup(Stats(("HP", 10)), Stats(("HP", 4)), true, CellBGType.NOTSET);
        Assert.True(group.cellDict["HP"].bgImage!.Node.ActiveSelf);
        Assert.False(group.cellDict["ATK"].bgImage!.Node.ActiveSelf);
        Assert.Equal("10", group.cellDict["HP"].statValueText!.Value);
        Assert.Equal("3", group.cellDict["PHY_DEF"].statValueText!.Value);
        Assert.True(group.cellDict["HP"].AddValueGroup!.ActiveSelf);
        Assert.False(group.cellDict["ATK"].AddValueGroup!.ActiveSelf);
        Assert.Equal(3, group.cellDict.Count);
    }

    [Fact]
    public void Without_spawning_an_empty_group_fills_nothing()
    {
        var group = Group();
        // The false argument forbids creating rows, and a new group has none to reuse.
        group.Setup(Stats(("HP", 1)), null, false, CellBGType.ALL);
        Assert.Empty(group.cellDict);
    }

    [Fact]
    public void Hero_stat_group_shows_the_stats_it_finds_and_zero_elsewhere()
    {
        var group = _host.Show(HeroStatCellGroup.Build).GetComponent<HeroStatCellGroup>()!;
        group.Setup(new HeroStat(new() { [StatType.ATK] = 1_234_567.8f }));
        var byType = group.heroStatCells.ToDictionary(c => c.statType);
        // Large values are shown in units of 10,000 with one rounded decimal: 1,234,567.8 gives
        // 123.5萬, whereas statValue holds the whole number 1,234,567.
        Assert.Equal("123.5萬", byType[StatType.ATK].statText!.Value);
        Assert.Equal("攻擊", byType[StatType.ATK].statTitle!.Value);
        Assert.Equal("0", byType[StatType.HP].statText!.Value);
        Assert.Equal(1_234_567, byType[StatType.ATK].statValue.Value);
    }

    /// <summary>
    /// Gives one entry per star image: its sprite name when active, null when hidden.
    /// </summary>
    static string?[] Stars(HeroStarListBase row) =>
        row.starList.Select(i => i.Node.ActiveSelf ? ((ThemedImage)i).SpriteKey?.Sprite : null).ToArray();

    /// <summary>
    /// Five stars light five small images, and needDisplayOff decides whether the remaining two are
    /// hidden or drawn unlit. With an awakening of 2, two large stars replace the five small ones.
    /// </summary>
    [Theory]
    [InlineData(false, 0, new[] { "herostar_s_on", "herostar_s_on", "herostar_s_on", "herostar_s_on", "herostar_s_on", null, null })]
    [InlineData(true, 0, new[] { "herostar_s_on", "herostar_s_on", "herostar_s_on", "herostar_s_on", "herostar_s_on", "herostar_s_off", "herostar_s_off" })]
    [InlineData(false, 2, new[] { "herostar_l_on", "herostar_l_on", null, null, null, null, null })]
    public void Star_row_lights_the_stars_or_the_awakening(bool needDisplayOff, int awakening, string?[] expected)
    {
        var row = _host.Show(HeroStarListBase.Build).GetComponent<HeroStarListBase>()!;
        row.needDisplayOff = needDisplayOff;
        row.Setup(new UserHero { heroId = "1205", star = 5, awakening = awakening, rarity = HeroRarity.SSR });
        _host.Frames();
        Assert.Equal(expected, Stars(row));
        Assert.Equal("FrameHero", ((ThemedImage)row.starList[0]).SpriteKey?.Atlas);
    }

    [Fact]
    public void Awakening_to_the_same_count_switches_to_large_stars()
    {
        var row = _host.Show(HeroStarListBase.Build).GetComponent<HeroStarListBase>()!;
        row.Setup(HeroRarity.SR, 2, 0);
        _host.Frames();
        // The lit count is 2 before and after, first from stars and then from the awakening, so an
        // update that compared counts alone would keep the small sprites. No frame is run before
        // the check.
        row.Setup(HeroRarity.SR, 5, 2);
        Assert.Equal("herostar_l_on", Stars(row)[0]);
    }
}
