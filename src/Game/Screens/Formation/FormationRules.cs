using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Formation;

/// <summary>What a hero-list drop on a position asks of the formation manager.</summary>
public enum FormationDropAction
{
    /// <summary>The position already shows that hero.</summary>
    None,
    /// <summary>The hero stands on the board: it moves there, the one standing there takes its old place.</summary>
    Swap,
    /// <summary>The hero comes from the list: it stands there and takes over that position's record.</summary>
    Set,
}

/// <summary>The formation page's decisions: what a drop asks, the record shown at once, and the gates of the views.</summary>
public static class FormationRules
{
    /// <summary>
    /// The drop of hero <paramref name="heroId"/> on a position whose cell shows <paramref name="heroOnPosition"/>
    /// (none when the position has no cell); <paramref name="heroOnBoard"/> says whether the hero already stands somewhere.
    /// </summary>
    public static FormationDropAction Decide(string? heroOnPosition, string heroId, bool heroOnBoard)
    {
        if (!string.IsNullOrEmpty(heroOnPosition) && heroOnPosition == heroId) return FormationDropAction.None;
        return heroOnBoard ? FormationDropAction.Swap : FormationDropAction.Set;
    }

    /// <summary>
    /// The record a list drop shows before the reply: the hero on position <paramref name="position"/> with the grade,
    /// grade id and souls of the record last known under that key (an empty grade when none is known).
    /// </summary>
    public static UserFormationPosition Preview(int position, string heroId, UserFormationPosition? saved) => new()
    {
        positionType = (FormationPositionType)position,
        heroId = heroId,
        formationGradeId = saved?.formationGradeId ?? position,
        positionGrade = saved?.positionGrade ?? new UserFormationPositionGrade { formationGradeId = position, heroLevel = 1, userGears = [] },
        userSoulSlot = saved?.userSoulSlot ?? new UserSoulSlot(),
    };

    /// <summary>The gear tab opens past battle 10 of chapter 4 (so at 4-11 or in chapter 5 and later).</summary>
    public static bool IsGearUnlocked(UserProfile? profile) => profile != null && profile.HasCompletedChapter(4, 10);

    /// <summary>The detail and team edit views need all six positions filled.</summary>
    public static bool HasSixHeroes(UserFormation? formation) => formation?.teamMemberCount == 6;
}

/// <summary>Why a level-up press sends nothing.</summary>
public enum LevelUpRefusal
{
    None,
    /// <summary>At the player's level or the last level, or the target level has no row.</summary>
    LevelMax,
    /// <summary>No experience item owned, or not enough of them for the target.</summary>
    NoItem,
}

/// <summary>A level-up request as the page would send it: the target level and the items, or why nothing goes.</summary>
public sealed record LevelUpPlan(LevelUpRefusal Refusal, int Target, CostData[] Items)
{
    public bool CanSend => Refusal == LevelUpRefusal.None;
}

/// <summary>
/// The level-up press of a position: the target level and the experience items to spend. Row k of the level table
/// holds the experience from level k - 1 to k, so level L with experience E reaches T after rows L + 1 to T.
/// </summary>
public static class LevelUpWalk
{
    public static LevelUpPlan Plan(int level, int exp, int playerLevel, int levels, IReadOnlyList<HeroLevelSetting> levelRows,
        IReadOnlyList<HeroLevelExpCostSetting> expRows, Func<CostData, long> owned)
    {
        var none = new LevelUpPlan(LevelUpRefusal.LevelMax, level, []);
        if (levelRows.Count == 0) return none;
        var last = levelRows[^1].heroLevel;
        if (!(level < playerLevel && level < last)) return none;
        var target = Math.Min(Math.Min(playerLevel, level + levels), last);
        var byLevel = new Dictionary<int, int>();
        foreach (var row in levelRows) byLevel.TryAdd(row.heroLevel, row.exp);
        if (!byLevel.ContainsKey(target)) return none;

        if (!expRows.Any(r => r.expCost != null && owned(r.expCost) >= 1)) return none with { Refusal = LevelUpRefusal.NoItem };

        long need = -exp;
        for (var k = level + 1; k <= target; k++) need += byLevel.GetValueOrDefault(k);

        var items = new List<CostData>();
        foreach (var row in expRows)
        {
            if (row.expCost is not { } cost) continue;
            var have = owned(cost);
            if (have < 1) continue;
            var step = Math.Max(1, cost.amount);
            var taken = 0;
            // A step is taken only while the units stay within the owned count.
            while (need > 0 && taken + step <= have)
            {
                taken += step;
                need -= row.costExp;
            }
            items.Add(new CostData("ITEM", cost.assetId, taken));
        }
        if (need > 0) return new LevelUpPlan(LevelUpRefusal.NoItem, target, []);
        return new LevelUpPlan(LevelUpRefusal.None, target, [.. items]);
    }

    /// <summary>The experience bar of level L with experience E: E over row L + 1, or full without that row.</summary>
    public static (float fill, string text) Bar(int level, int exp, Func<int, HeroLevelSetting?> row)
    {
        if (row(level + 1) is not { } next) return (1, "-/-");
        var fill = next.exp <= 0 ? 1 : Math.Clamp(exp / (float)next.exp, 0, 1);
        return (fill, $"{exp}/{next.exp}");
    }
}

/// <summary>The sweep popups' counts, derived from a sweep row and the stamina.</summary>
public static class SweepMath
{
    /// <summary>What one sweep gives of the material: the first fixed reward's amount (at least 1).</summary>
    public static int PerSweep(BlitzSetting setting) => Math.Max(1, setting.fixedRewards is { Length: > 0 } r ? r[0].amount : 1);

    /// <summary>Sweeps that cover the shortage, or as many as the stamina pays when nothing is missing (0 at no stamina cost).</summary>
    public static int Offered(long missing, BlitzSetting setting, int stamina)
    {
        if (missing > 0) return (int)Math.Ceiling(missing / (double)PerSweep(setting));
        return Affordable(setting, stamina);
    }

    /// <summary>Sweeps the stamina pays for; 0 when a sweep costs none.</summary>
    public static int Affordable(BlitzSetting setting, int stamina) => setting.stamina == 0 ? 0 : stamina / setting.stamina;

    public static bool IsEnoughStamina(BlitzSetting setting, int times, int stamina) => times > 0 && stamina >= times * setting.stamina;

    /// <summary>The running count of result line <paramref name="line"/> (from 1): the count before the sweep plus the lines' gains.</summary>
    public static long RunningCount(long before, int line, int perSweep) => before + (long)line * perSweep;
}

/// <summary>The exchanges of the detail view: gear and soul lists of two positions, as the server is asked to swap them.</summary>
public static class FormationExchange
{
    static IEnumerable<UserGear> Gears(UserFormationPosition? p) => p?.positionGrade?.userGears?.Where(g => g != null) ?? [];

    /// <summary>All gear of A goes to B's grade and all of B's to A's; none when a position is missing or neither has gear.</summary>
    public static SwapGearQuery? WholeSetGear(UserFormationPosition? a, UserFormationPosition? b)
    {
        if (a == null || b == null) return null;
        var first = Gears(a).Select(g => new SwapGearData(g)).ToArray();
        var second = Gears(b).Select(g => new SwapGearData(g)).ToArray();
        if (first.Length + second.Length == 0) return null;
        return new SwapGearQuery
        {
            currGears = [.. first, .. second],
            desiredGears = [.. first.Select(g => Moved(g, b.formationGradeId)), .. second.Select(g => Moved(g, a.formationGradeId))],
        };
    }

    /// <summary>The pieces of one gear type of A and B change grades; none when neither has that piece.</summary>
    public static SwapGearQuery? SingleGear(UserFormationPosition? a, UserFormationPosition? b, GearType type)
    {
        if (a == null || b == null) return null;
        var curr = Gears(a).Concat(Gears(b)).Where(g => g.gearType == type).Select(g => new SwapGearData(g)).ToArray();
        if (curr.Length == 0) return null;
        return new SwapGearQuery
        {
            currGears = curr,
            desiredGears = curr.Select(g => Moved(g, g.formationGradeId == a.formationGradeId ? b.formationGradeId : a.formationGradeId)).ToArray(),
        };
    }

    static SwapGearData Moved(SwapGearData g, int gradeId) => new() { userGearId = g.userGearId, formationGradeId = gradeId, gearType = g.gearType };

    /// <summary>A copy of the slot's ids (the creation time is not copied).</summary>
    public static UserSoulSlot CopyUserSoulSlot(UserSoulSlot? slot) => new()
    {
        soulSlotId = slot?.soulSlotId,
        userId = slot?.userId,
        userFormationPositionId = slot?.userFormationPositionId,
        p1UserSoulId = slot?.p1UserSoulId,
        p2UserSoulId = slot?.p2UserSoulId,
        p3UserSoulId = slot?.p3UserSoulId,
        p4UserSoulId = slot?.p4UserSoulId,
    };

    /// <summary>A's four souls go to B's slot and B's to A's.</summary>
    public static SwapSoulQuery WholeSetSoul(string? formationId, UserSoulSlot? a, UserSoulSlot? b)
    {
        var desiredA = CopyUserSoulSlot(a);
        var desiredB = CopyUserSoulSlot(b);
        for (var n = 1; n <= 4; n++) Exchange(desiredA, desiredB, n);
        return new SwapSoulQuery { formationId = formationId, currSoulPositions = [CopyUserSoulSlot(a), CopyUserSoulSlot(b)], desiredSoulPositions = [desiredA, desiredB] };
    }

    /// <summary>The souls of socket <paramref name="socket"/> change slots; any other socket value changes nothing.</summary>
    public static SwapSoulQuery SingleSoul(string? formationId, UserSoulSlot? a, UserSoulSlot? b, SoulPositionType socket)
    {
        var desiredA = CopyUserSoulSlot(a);
        var desiredB = CopyUserSoulSlot(b);
        if ((int)socket is >= 1 and <= 4) Exchange(desiredA, desiredB, (int)socket);
        return new SwapSoulQuery { formationId = formationId, currSoulPositions = [CopyUserSoulSlot(a), CopyUserSoulSlot(b)], desiredSoulPositions = [desiredA, desiredB] };
    }

    /// <summary>The soul id of socket n (1 to 4) of a slot.</summary>
    public static string? SoulId(UserSoulSlot? slot, int n) => n switch
    {
        1 => slot?.p1UserSoulId,
        2 => slot?.p2UserSoulId,
        3 => slot?.p3UserSoulId,
        4 => slot?.p4UserSoulId,
        _ => null,
    };

    static void SetSoulId(UserSoulSlot slot, int n, string? id)
    {
        switch (n)
        {
            case 1: slot.p1UserSoulId = id; break;
            case 2: slot.p2UserSoulId = id; break;
            case 3: slot.p3UserSoulId = id; break;
            case 4: slot.p4UserSoulId = id; break;
        }
    }

    static void Exchange(UserSoulSlot a, UserSoulSlot b, int n)
    {
        var id = SoulId(a, n);
        SetSoulId(a, n, SoulId(b, n));
        SetSoulId(b, n, id);
    }
}
