namespace Game.Data.Modes;

/// <summary>The player's record of one companion.</summary>
public class UserApostleRecord
{
    public string? id { get; set; }
    public string? apostleId { get; set; }
    /// <summary>The obedience level.</summary>
    public int level { get; set; }
    public int exp { get; set; }
    public int relationshipLevel { get; set; }
    public int chapter { get; set; }
    public int[]? rewardClaimed { get; set; }
}
