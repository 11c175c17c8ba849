using Game.Core;
using Game.Core.Records;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common;
using R3;

namespace Game.Data.Progression;

/// <summary>The campsite bonus of a hero (kept by the campsite manager of the game modes); without it the bonus is 0.</summary>
public interface ICampsiteBonus
{
    /// <summary>The bonus row of the hero's rarity and star; an all-zero row for no hero or no row.</summary>
    CampsiteSystemBonusSetting GetBonusSetting(UserHero? hero);
}

/// <summary>The campsite manager's bonus rows for the power: an all-zero row where it has none.</summary>
public sealed class CampsiteBonus(Game.Data.Modes.CampsiteManager campsiteManager) : ICampsiteBonus
{
    public CampsiteSystemBonusSetting GetBonusSetting(UserHero? hero) =>
        (hero == null ? null : campsiteManager.GetBonusSetting(hero)) ?? new CampsiteSystemBonusSetting();
}

/// <summary>
/// The battle power of the current team: every source of stats of its positions (hero, gear, gallery, spirits,
/// horoscope, souls) and of the team (monster gods, gear-master tiers, title, tactic skills, talents, resonances,
/// campsite), weighted by the four conversion factors; single precision throughout, the ceiling taken last. The
/// managers announce on <see cref="powerChange"/> that it may have moved; it is computed anew on every call.
/// </summary>
public sealed class TotlePowerManager(
    Lazy<UserFormationManager> userFormationManager,
    Lazy<UserHeroManager> userHeroManager,
    Lazy<HeroStatManager> heroStatManager,
    Lazy<GearStatManager> gearStatManager,
    Lazy<HeroGalleryManager> heroGalleryManager,
    Lazy<TitleManager> titleManager,
    Lazy<TacticSkillManager> tacticSkillManager,
    Lazy<UserSpiritManager> userSpiritManager,
    Lazy<HoroscopeManager> horoscopeManager,
    Lazy<UserMonsterGodManager> userMonsterGodManager,
    Lazy<UserSoulManager> userSoulManager,
    ICampsiteBonus? campsiteManager = null) : IBattlePower
{
    /// <summary>A bonus: value added to a sum, multiplier (in percent, except the soul bonus) and value added last.</summary>
    public sealed class GroupStat
    {
        public float value;
        public float multiplier;
        public float extraValue;
    }

    public readonly float converATK = 0.7f;
    public readonly float converHP = 1.0f;
    public readonly float converPHY_DEF = 0.55f;
    public readonly float converMAG_DEF = 0.55f;

    /// <summary>The last team power computed; 0 at start and whenever there is no current formation.</summary>
    public float powerRecord { get; private set; }

    // Whether powerRecord holds a computed power: before the first one there is no earlier power to count a change from.
    bool _recorded;

    /// <summary>Fires true whenever a power source changed.</summary>
    public Subject<bool> powerChange { get; } = new();

    Observable<bool> IBattlePower.powerChange => powerChange;

    public float power => GetPower();

    /// <summary>A new record: the power before this call and the power now.</summary>
    public PowerData powerData => GetPowerData();

    public HeroStat AllStat => GetAllStat();

    UserFormation? CurrentFormation => userFormationManager.Value.curUserFormation?.Value;

    public float GetPower()
    {
        var formation = CurrentFormation;
        if (formation == null)
        {
            powerRecord = 0;
            _recorded = false;
            return 0;
        }
        float a = FormationPowerCalculation(formation, StatType.ATK, converATK);
        float h = FormationPowerCalculation(formation, StatType.HP, converHP);
        float p = FormationPowerCalculation(formation, StatType.PHY_DEF, converPHY_DEF);
        float m = FormationPowerCalculation(formation, StatType.MAG_DEF, converMAG_DEF);
        float sum = a + h;
        sum += p;
        sum += m;
        powerRecord = MathF.Ceiling(sum);
        _recorded = true;
        return powerRecord;
    }

    /// <summary>
    /// The power now and its change from the power recorded last. With no power recorded yet the change is none:
    /// the power displays would otherwise show a jump from 0 to the whole power.
    /// </summary>
    public PowerData GetPowerData()
    {
        var recorded = _recorded;
        var data = new PowerData { originPower = powerRecord };
        var now = GetPower();
        if (!recorded) data.originPower = now;
        data.setPower(now);
        return data;
    }

    /// <summary>The team totals of the four stats, every bonus in and factor 1; empty without a current formation.</summary>
    public HeroStat GetAllStat()
    {
        var stat = new HeroStat();
        var formation = CurrentFormation;
        if (formation == null) return stat;
        foreach (var type in new[] { StatType.ATK, StatType.HP, StatType.PHY_DEF, StatType.MAG_DEF })
            stat.AddStat(type, FormationPowerCalculation(formation, type, 1f));
        return stat;
    }

    public string GetPowerSimplify() => Simplify(power);

    public float GetHeroPower(UserFormationPosition formationPosition)
    {
        if (CurrentFormation == null) return 0;
        float a = GetStat(formationPosition, StatType.ATK) * converATK;
        float h = GetStat(formationPosition, StatType.HP) * converHP;
        float p = GetStat(formationPosition, StatType.PHY_DEF) * converPHY_DEF;
        float m = GetStat(formationPosition, StatType.MAG_DEF) * converMAG_DEF;
        float sum = a + h;
        sum += p;
        sum += m;
        return MathF.Ceiling(sum);
    }

    public string GetHeroPowerSimplify(UserFormationPosition formationPosition) => Simplify(GetHeroPower(formationPosition));

    /// <summary>The power as whole text; a power outside the 64-bit range is held at its ends (NaN counts as 0).</summary>
    static string Simplify(float value) => NumberHelper.SimplifyAsChinese(ToLong(value), "0.0");

    static long ToLong(float value) => float.IsNaN(value) ? 0 : value >= 9.223372E18f ? long.MaxValue : value <= -9.223372E18f ? long.MinValue : (long)value;

    /// <summary>The team's sum of one stat (positions and the team's gods once per position), with the team bonuses, times the factor.</summary>
    public float FormationPowerCalculation(UserFormation userFormation, StatType type, float powerConverMultiplier)
    {
        var slots = TeamGods(userFormation);
        var key = GodStatKey(type);
        float sum = 0;
        foreach (var position in userFormation.formationPosition ?? [])
        {
            sum += GetStat(position, type);
            if (slots == null || key == null) continue;
            foreach (var slot in slots)
                if (userMonsterGodManager.Value.GetCurMonsterGodSetting(slot)?.stats is { } stats && stats.TryGetValue(key, out var v)) sum += v;
        }
        var g = GetMultiplierStat(userFormation, type);
        float total = sum + g.value;
        float scale = g.multiplier / 100f + 1f;
        total *= scale;
        total = g.extraValue + total;
        return total * powerConverMultiplier;
    }

    /// <summary>The non-empty god slots of the formation's team (filed under its team number); null when the team has none.</summary>
    string[]? TeamGods(UserFormation formation) =>
        userMonsterGodManager.Value.userProfile.TryGetValue(formation.teamId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var profile) && profile != null
            ? new[] { profile.slot1, profile.slot2, profile.slot3 }.Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToArray()
            : null;

    static string? GodStatKey(StatType type) => type switch
    {
        StatType.HP => "hp",
        StatType.ATK => "atk",
        StatType.PHY_DEF or StatType.MAG_DEF => "def",
        _ => null,
    };

    /// <summary>
    /// One position's stat: hero, gear, gallery, spirits and horoscope summed, then the last soul entry of the type
    /// (its multiplier used as it stands, not in percent). A position without a hero gives 0.
    /// </summary>
    public float GetStat(UserFormationPosition? formationPosition, StatType type)
    {
        if (formationPosition == null || string.IsNullOrEmpty(formationPosition.heroId)) return 0;
        float hero = heroStatManager.Value.GetStatDic(formationPosition).GetStat(type);
        float gear = gearStatManager.Value.GetGearStat(formationPosition).GetStat(type);
        float gallery = heroGalleryManager.Value.GetTotalStat().TryGetValue(type, out var g) ? g : 0;
        float spirit = userSpiritManager.Value.GetTotalStat().GetStat(type);
        float horoscope = horoscopeManager.Value.GetHeroStat().GetStat(type);
        var s = new GroupStat();
        if (formationPosition.userSoulSlot is { } slot)
            foreach (var m in userSoulManager.Value.GetEquipedStatModify(slot))
                if (m.statType == type) s = new GroupStat { value = m.value, multiplier = m.multiplier, extraValue = m.extraValue };
        float sum = hero + gear;
        sum += gallery;
        sum += spirit;
        sum += horoscope;
        sum += s.value;
        float scale = s.multiplier + 1f;
        sum *= scale;
        return s.extraValue + sum;
    }

    /// <summary>The team bonuses of one stat: title, tactic skills, god talents, resonances, campsite, then the gear-master tiers of every position.</summary>
    public GroupStat GetMultiplierStat(UserFormation userFormation, StatType type)
    {
        var positions = userFormation.formationPosition ?? [];
        float gm = 0;
        foreach (var position in positions) gm += gearStatManager.Value.GetGearMasterStat(position).GetStat(type);
        var g = new GroupStat();
        if (titleManager.Value.userTitleRecord.Value is { } title
            && titleManager.Value.GetTitleSetting(title.titleRank) is { } row
            && row.StatDict.TryGetValue(type.ToString(), out var titleValue))
            g.value += titleValue;
        var tactics = tacticSkillManager.Value;
        foreach (var (name, level) in tactics.userSkillData)
            foreach (var stat in tactics.GetSkillStatList(name, level))
            {
                if (stat.statType != type) continue;
                g.multiplier += stat.percentageIncrease ?? 0;
                g.value += stat.valueIncrease ?? 0;
            }
        var gods = userMonsterGodManager.Value;
        foreach (var slot in TeamGods(userFormation) ?? [])
            if (gods.GetMonsterGodTalentStat(slot).TryGetValue(type, out var talent)) g.value += talent;
        foreach (var m in gods.GetActivatedResonanceStat())
        {
            if (m.statType != type) continue;
            g.value += m.value;
            g.multiplier += m.multiplier;
            g.extraValue += m.extraValue;
        }
        if (campsiteManager != null)
            foreach (var position in positions)
                g.multiplier += campsiteManager.GetBonusSetting(userHeroManager.Value.GetUserHero(position?.heroId)).bonusValue;
        g.value += gm * positions.Length;
        return g;
    }
}
