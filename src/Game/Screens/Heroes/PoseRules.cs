using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Heroes;

/// <summary>The rules of the pose page: which poses are locked, what the lock notice says, and the chooser's cell widths.</summary>
public static class PoseRules
{
    public const string HeroPoseUnlockStarKey = "MonsterGodPosePage_HeroPoseUnlock1";
    public const string HeroPoseUnlockAwakenKey = "MonsterGodPosePage_HeroPoseUnlock2";
    public const string GodPoseUnlockKey = "MonsterGodPosePage_GodPoseUnlock";
    /// <summary>A locked pose with no unlock row: nothing names what unlocks it.</summary>
    public const string PoseLockedKey = "MonsterGodPosePage_PoseLocked";
    /// <summary>The stars a monster god's pose asks for when the table names none.</summary>
    public const int DefaultGodStars = 3;

    /// <summary>An id beginning with "2" is a monster god.</summary>
    public static bool IsMonsterGod(string? characterId) => !string.IsNullOrEmpty(characterId) && characterId[0] == '2';

    /// <summary>"0" (the character's own look) for an empty or "0" skin id, else the id.</summary>
    public static string SkinOf(string? skinId) => string.IsNullOrEmpty(skinId) ? "0" : skinId;

    /// <summary>The unlock request's character type, as text.</summary>
    public static string CharacterType(bool isMonsterGod) => isMonsterGod ? "GOD" : "HERO";

    /// <summary>Pose 1 is always open; any other is locked until a record of the default look shows it obtained.</summary>
    public static bool IsLocked(int poseId, IEnumerable<PoseSkinUserRecord> records) =>
        poseId != 1 && !records.Any(r => r.poseId == poseId && r.obtained);

    /// <summary>The lock notice of a hero's pose: the stars, or the awakening, its unlock row asks for; none without a row.</summary>
    public static (string key, int value)? HeroNotice(CharacterPoseUnlockSetting? row) =>
        row == null ? null : row.awakeningRequirement <= 0 ? (HeroPoseUnlockStarKey, row.starRequirement) : (HeroPoseUnlockAwakenKey, row.awakeningRequirement);

    /// <summary>The lock notice of a monster god's pose: the stars of the SSR pose-2 row, or three.</summary>
    public static (string key, int value) GodNotice(CharacterPoseUnlockSetting? ssrPose2) => (GodPoseUnlockKey, ssrPose2?.starRequirement ?? DefaultGodStars);

    /// <summary>
    /// The width of a chooser cell <paramref name="distance"/> world units from the centre: it grows from
    /// <c>cellWidth × min</c> to <c>cellWidth × max</c> as it nears, and is full within <paramref name="clamp"/>.
    /// </summary>
    public static float CellWidth(float distance, float cellWidth, float min, float max, float clamp)
    {
        float d = MathF.Abs(distance);
        float t = d == 0 ? 1 : Math.Clamp(clamp / d, 0, 1);
        return cellWidth * (min + (max - min) * t);
    }

    /// <summary>A cell this close to the centre (world units, either side) becomes the choice.</summary>
    public const float SelectReach = 1f;
}
