/*
 * Checks how stat modifiers are levelled, folded, compared and looked up. StatModify holds a flat
 * value, a multiplier and an extra value; StatModifyHelper works on lists of them. SimplifyList
 * changes the list it is given, whereas Compare returns its result, which may contain the very
 * objects passed in.
 */
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Tests.Core.Records;

public class StatModifyTests
{
    static StatModify S(StatType t, float value, float multiplier = 0, float extra = 0) =>
        new() { statType = t, value = value, multiplier = multiplier, extraValue = extra };

    [Fact]
    public void Levelled_modifier_adds_growth_and_drops_the_multiplier()
    {
        var m = new StatModify(S(StatType.ATK, 10, multiplier: 2, extra: 1.5f), 5);
        // At level 5 a multiplier of 2 adds 10 to the value 10, giving 20. The multiplier is then
        // 0, and the extra value is carried over as it was.
        Assert.Equal((StatType.ATK, 20f, 0f, 1.5f), (m.statType, m.value, m.multiplier, m.extraValue));
        // The multiplier is a factor here: once it is 0 the result is 0, while value 10 with
        // multiplier 2 gives 20.
        Assert.Equal(0f, m.StatCalculate());
        Assert.Equal(20f, S(StatType.HP, 10, multiplier: 2).StatCalculate());
    }

    [Fact]
    public void SimplifyList_folds_flat_entries_of_one_type()
    {
        var list = new List<StatModify> { S(StatType.PHY_DEF, 1), S(StatType.ATK, 5), S(StatType.ATK, 3) };
        StatModifyHelper.SimplifyList(list);
        // 5 + 3 folds into 8, and ATK now comes before PHY_DEF although it was added after it, so
        // the order of the list is not kept.
        Assert.Equal([(StatType.ATK, 8f), (StatType.PHY_DEF, 1f)], list.Select(x => (x.statType, x.value)));
    }

    [Fact]
    public void SimplifyList_keeps_entries_with_a_multiplier_but_lets_them_absorb()
    {
        var list = new List<StatModify> { S(StatType.HP, 100, multiplier: 2), S(StatType.HP, 5, extra: 1), S(StatType.HP, 7, multiplier: 1) };
        StatModifyHelper.SimplifyList(list);
        // the flat entry folds forward; the second growing entry stays on its own
        Assert.Equal(2, list.Count);
        Assert.Contains(list, x => x.multiplier == 1 && x.value == 7);
        // The flat 5 and its extra 1 move into a growing entry. Since the entry of 7 is unchanged,
        // the other must hold 105, and 105 + 7 makes 112.
        Assert.Equal(112f, list.Sum(x => x.value));
        Assert.Equal(1f, list.Sum(x => x.extraValue));
    }

    [Fact]
    public void Compare_gives_differences_the_same_entry_or_nothing()
    {
        var atk12 = S(StatType.ATK, 12);
        var diff = StatModifyHelper.Compare([atk12], [S(StatType.ATK, 10)]);
        // 12 - 10 leaves 2, in a new object so that the input stays as it was.
        Assert.Equal((StatType.ATK, 2f), (diff.Single().statType, diff.Single().value));
        Assert.NotSame(atk12, diff.Single());

        var atk10 = S(StatType.ATK, 10);
        // With no difference, or no entry of that type to compare with, the first list's own
        // object is returned. Changing such a result changes the input.
        Assert.Same(atk10, StatModifyHelper.Compare([atk10], [S(StatType.ATK, 10)]).Single());
        Assert.Same(atk10, StatModifyHelper.Compare([atk10], [S(StatType.HP, 3)]).Single());

        // An entry worth 0 without a counterpart is dropped rather than returned.
        Assert.Empty(StatModifyHelper.Compare([S(StatType.ATK, 0)], [S(StatType.HP, 4)]));
        Assert.Empty(StatModifyHelper.Compare([S(StatType.ATK, 0)], null));
    }

    [Fact]
    public void Compare_takes_the_first_counterpart_and_ignores_entries_only_in_the_second()
    {
        var diff = StatModifyHelper.Compare(
            [S(StatType.HP, 5, multiplier: 1)],
            [S(StatType.HP, 5, multiplier: 3), S(StatType.HP, 5, multiplier: 1), S(StatType.ATK, 9)]);
        // The first HP entry is the counterpart, though the second matches exactly: 5 - 5 is 0 and
        // 1 - 3 is -2.
        Assert.Equal((StatType.HP, 0f, -2f), (diff.Single().statType, diff.Single().value, diff.Single().multiplier));
    }

    [Fact]
    public void Lookups_answer_none_and_zero_when_missing()
    {
        var list = new List<StatModify> { S(StatType.HP, 3), S(StatType.HP, 9) };
        // The first HP entry wins, so the answer is 3, neither 9 nor the sum 12.
        Assert.Equal(3f, StatModifyHelper.GetStatModifyValueInList(list, StatType.HP));
        Assert.Null(StatModifyHelper.FindStatModifyInList(list, StatType.ATK));
        Assert.Equal(0f, StatModifyHelper.GetStatModifyValueInList(list, StatType.ATK));
        // A null list is treated like one without the stat.
        Assert.Equal(0f, StatModifyHelper.GetStatModifyValueInList(null, StatType.ATK));
    }
}
