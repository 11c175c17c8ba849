using System.Text.Json.Serialization;

namespace Game.Data.Progression;

/// <summary>A bag of stats by type. Keeps the map it is given (no copy); read from files as an object with one member "statDic".</summary>
public class HeroStat
{
    public Dictionary<StatType, float> statDic { get; set; }

    [JsonConstructor]
    public HeroStat(Dictionary<StatType, float> statDic) => this.statDic = statDic ?? new Dictionary<StatType, float>();
}
