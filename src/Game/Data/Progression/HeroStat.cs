using System.Text.Json.Serialization;

namespace Game.Data.Progression;

/// <summary>
/// A bag of stats by type. Keeps the map it is given (no copy); read from files as an object with one member
/// "statDic". Sums are single precision, and entries keep the order in which their types were first added.
/// </summary>
public class HeroStat
{
    public Dictionary<StatType, float> statDic { get; set; }

    public HeroStat() => statDic = new Dictionary<StatType, float>();

    [JsonConstructor]
    public HeroStat(Dictionary<StatType, float> statDic) => this.statDic = statDic ?? new Dictionary<StatType, float>();

    /// <summary>Adds <paramref name="value"/> to the entry of the type, creating it when absent.</summary>
    public void AddStat(StatType statType, float value) =>
        statDic[statType] = statDic.TryGetValue(statType, out var current) ? current + value : value;

    /// <summary>Adds every entry of <paramref name="stats"/>, in its order.</summary>
    public void AddStat(IEnumerable<KeyValuePair<StatType, float>>? stats)
    {
        if (stats == null) return;
        foreach (var (type, value) in stats) AddStat(type, value);
    }

    /// <summary>The entry of the type, 0 when absent.</summary>
    public float GetStat(StatType statType) => statDic.TryGetValue(statType, out var value) ? value : 0;
}
