using Game.Data.Progression;

namespace Game.Net.Records;

/// <summary>The user's hero record (wire record).</summary>
public class UserHero
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? heroId { get; set; }
    public HeroRarity rarity { get; set; }
    public int grade { get; set; }
    public int star { get; set; }
    public string? skinId { get; set; }
    public int itemValue { get; set; }
    public float might { get; set; }
    public int awakening { get; set; }

    /// <summary>The effective rarity: UR once awakened, else the record's own.</summary>
    public HeroRarity heroRarity => awakening > 0 ? HeroRarity.UR : rarity;
}
