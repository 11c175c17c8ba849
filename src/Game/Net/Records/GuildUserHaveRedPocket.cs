namespace Game.Net.Records;

/// <summary>A red pocket the player holds (wire record).</summary>
public class GuildUserHaveRedPocket
{
    public string? userHaveRedPocketId { get; set; }
    public string? userId { get; set; }
    public string? redPocketId { get; set; }
    public bool canUse { get; set; }
    public long expireTime { get; set; }
}
