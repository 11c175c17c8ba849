/*
 * Holds one soul as plain values with no logic; a rank, level or exp below 0 makes WireJson refuse
 * the record.
 */
using Game.Data.Progression;

namespace Game.Net.Records;

/// <summary>The user's soul record (wire record).</summary>
public class UserSoul
{
    public string? userSoulId { get; set; }
    public SoulPositionType soulPosition { get; set; }
    public string? typeId { get; set; }
    public int rank { get; set; }
    public int level { get; set; }
    public int exp { get; set; }
    public DateTime createTime { get; set; }
    public bool isLocked { get; set; }
}
