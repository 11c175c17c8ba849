using Game.Data.Progression;

namespace Game.Core.Records;

/// <summary>
/// One stat change. In a settings row <see cref="multiplier"/> is the growth per level; a
/// modifier levelled from a row has multiplier 0 and the value at that level.
/// </summary>
public class StatModify
{
    public StatType statType { get; set; }
    public float multiplier { get; set; }
    public float value { get; set; }
    public float extraValue { get; set; }

    public StatModify() { }

    public StatModify(StatModify copy)
    {
        statType = copy.statType;
        multiplier = copy.multiplier;
        value = copy.value;
        extraValue = copy.extraValue;
    }

    /// <summary>The modifier of a settings row at a level: value + multiplier × level, multiplier 0.</summary>
    public StatModify(StatModify setting, int level)
    {
        statType = setting.statType;
        extraValue = setting.extraValue;
        value = setting.value + setting.multiplier * level;
        multiplier = 0;
    }

    public float StatCalculate() => value * multiplier;

    public override string ToString() => $"{statType} v={value} m={multiplier} x={extraValue}";
}

/// <summary>An enemy's stat block in the enemy rows of the tower, boss and stage tables.</summary>
public class EnemyStat
{
    public float hp { get; set; }
    public float atk { get; set; }
    public float def { get; set; }
    public float mDef { get; set; }
    public float acc { get; set; }
    public float dodge { get; set; }
    public float critRate { get; set; }
    public float critDmg { get; set; }
    public float dmgReduction { get; set; }
    public float dmgIncrease { get; set; }
}
