/*
 * Holds one gear piece as plain values with no logic; a grade, rank or exp below 0 makes WireJson
 * refuse the record.
 */
using Game.Data.Progression;

namespace Game.Net.Records;

/// <summary>The user's gear piece record (wire record).</summary>
public class UserGear
{
    public string? id { get; set; }
    public string? userGearId { get; set; }
    public string? userId { get; set; }
    public int formationGradeId { get; set; }
    public string? positionType { get; set; }
    public GearType gearType { get; set; }
    public int levelRank { get; set; }
    public int rarityRank { get; set; }
    public int valueRank { get; set; }
    public int valueExp { get; set; }
    public int upgradeRank { get; set; }
    public int qualityRank { get; set; }
    /// <summary>
    /// A null or missing time reads as the default DateTime, not as an error.
    /// </summary>
    public DateTime createTime { get; set; }
}
